using System.Globalization;

namespace CakeGame;

/// <summary>
/// The floating score label: shows "+score" (a negative score as the bare number, in red), then
/// rises, punches, shrinks and fades out, and is gone when the rise ends.
/// </summary>
public sealed class TextScoreEffect : Component
{
    public static readonly Color NegativeColor = new(224, 87, 58, 255);
    public static readonly Color NegativeOutline = new(125, 30, 38, 255);
    /// <summary>How far a label rises on a camera or world canvas, in world units.</summary>
    public const float CameraCanvasRise = 30f;

    /// <summary>The label, with an outline; set on the template.</summary>
    public Text? text;
    /// <summary>The value shown; set by the spawning operation.</summary>
    public int score;

    protected override void Start()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Shows the score and starts the rise of <paramref name="time"/> seconds: 30 units on a camera
    /// canvas, <paramref name="hight"/> units otherwise.</summary>
    public void Action(bool isCanvasCamera, float time, float hight)
    {
        time = float.IsNaN(time) || time < 0 ? 0 : time;
        if (text)
        {
            var t = text!;
            if (score < 0)
            {
                t.text = score.ToString(CultureInfo.InvariantCulture);
                t.color = NegativeColor;
                if (t.GetComponent<Outline>() is { } outline) outline.effectColor = NegativeOutline;
            }
            else t.text = "+" + score.ToString(CultureInfo.InvariantCulture);
            t.DOFade(0f, time * 0.5f).SetEase(Ease.Linear).Forget();
        }
        float rise = isCanvasCamera ? CameraCanvasRise : hight;
        transform.DOMoveY(transform.position.Y + rise, time).SetEase(Ease.Linear).OnComplete(CompleteMove).Forget();
        transform.DOPunchScale(new Vector3(0.5f, 0.5f, 1f), time, 5, 1f).Forget();
        transform.DOScale(0.5f, time).Forget();
    }

    /// <summary>The jump game's label: the same animation.</summary>
    public void Action2(bool isCanvasCamera, float time, float hight) => Action(isCanvasCamera, time, hight);

    public void CompleteMove()
    {
        if (gameObject) Destroy(gameObject);
    }
}
