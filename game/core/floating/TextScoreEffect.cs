namespace CakeGame;

/// <summary>
/// The floating score label: shows "+score" (a negative score as the bare number, in red), then
/// rises, punches, shrinks and fades out, and is gone when the rise ends: destroyed, or hidden back in
/// its scene's <see cref="ScoreLabelPool"/> when it came from one.
/// </summary>
public sealed class TextScoreEffect : Component
{
    public static readonly Color NegativeColor = new(224, 87, 58, 255);
    public static readonly Color NegativeOutline = new(125, 30, 38, 255);
    /// <summary>How far a label rises on a camera or world canvas, in world units.</summary>
    public const float CameraCanvasRise = 30f;
    /// <summary>The scale a label has shrunk to when its rise ends, and how far past its size its punch may take it.</summary>
    public const float EndScale = 0.5f, Punch = 0.5f;

    /// <summary>The label, with an outline; set on the template.</summary>
    public Text? text;
    /// <summary>The value shown; set by the spawning operation.</summary>
    public int score;

    private ScoreLabelPool? _pool;
    private Color _restColor, _restOutline;
    private bool _rising;
    private Action? _completeMove;

    /// <summary>True for a label kept by a pool (made with the scene).</summary>
    internal bool pooled => _pool is not null;
    /// <summary>The path of the template the label was made from (its pool's shelf).</summary>
    internal string templatePath { get; private set; } = "";

    protected override void Start() => Flatten();

    /// <summary>The label sits on its canvas's plane.</summary>
    internal void Flatten()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Kept by <paramref name="pool"/>: the template's colours are remembered for the next use.</summary>
    internal void Keep(ScoreLabelPool pool, string path)
    {
        _pool = pool;
        templatePath = path;
        _completeMove = CompleteMove;
        // Its font is found now, not on its first draw in play.
        if (text) _ = text!.font;
        if (text) _restColor = text!.color;
        if (text && text!.GetComponent<Outline>() is { } outline) _restOutline = outline.effectColor;
    }

    /// <summary>Back to the template's look (a negative score turned it red, the fade cleared it).</summary>
    internal void Restore()
    {
        _rising = true;
        if (!text) return;
        text!.color = _restColor;
        if (text.GetComponent<Outline>() is { } outline) outline.effectColor = _restOutline;
    }

    /// <summary>Shows the score and starts the rise of <paramref name="time"/> seconds: 30 units on a camera
    /// canvas, <paramref name="hight"/> units otherwise.</summary>
    public void Action(bool isCanvasCamera, float time, float hight)
    {
        time = float.IsNaN(time) || time < 0 ? 0 : time;
        if (text)
        {
            var t = text!;
            t.text = ScoreLabels.Text(score);
            if (score < 0)
            {
                t.color = NegativeColor;
                if (t.GetComponent<Outline>() is { } outline) outline.effectColor = NegativeOutline;
            }
            t.DOFade(0f, time * 0.5f).SetEase(Ease.Linear).Forget();
        }
        float rise = isCanvasCamera ? CameraCanvasRise : hight;
        transform.DOMoveY(transform.position.Y + rise, time).SetEase(Ease.Linear).OnComplete(_completeMove ??= CompleteMove).Forget();
        transform.DOPunchScale(new Vector3(Punch, Punch, 1f), time, 5, 1f).Forget();
        transform.DOScale(EndScale, time).Forget();
    }

    /// <summary>The jump game's label: the same animation.</summary>
    public void Action2(bool isCanvasCamera, float time, float hight) => Action(isCanvasCamera, time, hight);

    public void CompleteMove()
    {
        if (!gameObject) return;
        if (_pool is not null)
        {
            // A second end (the move completed by hand, then by the tween) must not shelve it twice.
            if (!_rising) return;
            _rising = false;
            if (_pool.PutAway(this)) return;
        }
        Destroy(gameObject);
    }
}
