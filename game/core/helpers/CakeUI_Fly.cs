using CakeGame.Engine;

namespace CakeGame;

/// <summary>A picture that floats up and down for ever, squashing slightly as it goes (its shadow also narrows).</summary>
public sealed class CakeUI_Fly : Component
{
    public const float Duration = 1.5f;
    public const float Squash = 0.95f;

    /// <summary>The local height the picture floats to; set on the scene object.</summary>
    public float Y;
    /// <summary>A shadow also shrinks in width; set on the scene object.</summary>
    public bool isShadow;

    protected override void Start()
    {
        transform.DOLocalMoveY(Y, Duration).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).Forget();
        transform.DOScaleY(Squash, Duration).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).Forget();
        if (isShadow) transform.DOScaleX(Squash, Duration).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).Forget();
    }
}
