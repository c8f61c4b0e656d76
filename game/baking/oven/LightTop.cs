namespace CakeGame;

/// <summary>The lamp hanging over the oven, swinging gently for ever.</summary>
public sealed class LightTop : Component
{
    /// <summary>Where the lamp hangs in its parent's space (higher on a tablet, which shows more).</summary>
    public Vector2 posIphone;

    public static readonly Vector2 PhonePlace = new(8f, 7.3f), TabletPlace = new(8f, 8.85f);
    public const float SwingSeconds = 3f, SwingDegrees = -1.5f, SwingShift = 0.5f;

    protected override void Start()
    {
        posIphone = BakingManagers.IsIpadSize ? TabletPlace : PhonePlace;
        transform.localPosition = new Vector3(posIphone, 0f);
        transform.DOLocalRotate(new Vector3(0, 0, SwingDegrees), SwingSeconds).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo).Forget();
        transform.DOLocalMoveX(posIphone.X - SwingShift, SwingSeconds).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo).Forget();
    }
}
