namespace CakeGame;

/// <summary>A pointing hand that taps while it shows: a pulse that starts when it appears and stops when it goes.</summary>
public sealed class TutorialHand : Component
{
    public const float PulseSeconds = 0.45f;

    protected override void OnEnable()
    {
        transform.localScale = Vector3.One;
        transform.DOScale(new Vector3(0.82f, 0.82f, 1f), PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Forget();
    }

    protected override void OnDisable()
    {
        DOTween.Kill(transform);
        transform.localScale = Vector3.One;
    }
}
