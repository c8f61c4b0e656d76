using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Press feedback that popups add to their buttons: a short punch of the scale on pointer down. A press
/// while the punch runs does nothing, so a double tap punches once.
/// </summary>
public class ButtonAnim : Component, IPointerDownHandler
{
    public const float PunchDuration = 0.4f;

    public Button? button;
    /// <summary>Punch strength.</summary>
    public Vector2 scale;
    public bool clickAble;
    /// <summary>The local scale the punch starts from and returns to.</summary>
    public Vector3 scaleBegin;

    protected override void Start()
    {
        button = GetComponent<Button>();
        scaleBegin = transform.localScale;
        clickAble = true;
        scale = new Vector2(0.2f, 0.2f);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!clickAble) return;
        clickAble = false;
        transform.localScale = scaleBegin;
        transform.DOPunchScale(new Vector3(scale.X, scale.Y, 0f), PunchDuration, 10, 1f)
            .SetEase(Ease.OutBounce)
            .OnComplete(() => clickAble = true)
            // A punch killed early (its popup closing) must not leave the button without feedback.
            .OnKill(() => clickAble = true).Forget();
    }
}
