namespace CakeGame;

/// <summary>A stamp that breathes: it bounces to full size and fades in, and back, without end.</summary>
public sealed class testStamp : Component
{
    public Transform? target;

    protected override void Start()
    {
        if (!target.Alive()) return;
        target!.DOScale(Vector3.One, 0.5f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo).Forget();
        if (target!.gameObject.GetComponent<SpriteRenderer>() is { } r)
            r.DOFade(1f, 0.5f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo).Forget();
    }
}
