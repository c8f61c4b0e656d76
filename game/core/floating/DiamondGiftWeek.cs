namespace CakeGame;

/// <summary>
/// One diamond of the weekly-gift row. <see cref="Unlock"/> shows its glow, and 1.25 s later the
/// diamond flies to <see cref="targetMove"/> growing to twice its size, then bobs there for good;
/// an icon with extra children spreads its second and third child out beside it.
/// </summary>
public sealed class DiamondGiftWeek : Component
{
    public const float UnlockDelay = 1.25f;
    public const float BobSeconds = 2f;

    /// <summary>The unlock glow; hidden until the icon unlocks.</summary>
    public GameObject? anim;
    /// <summary>Where the icon flies.</summary>
    public Transform? targetMove;
    /// <summary>Seconds of the flight.</summary>
    public float timeMove = 0.5f;

    /// <summary>True from the first <see cref="Unlock"/>: a second one does nothing.</summary>
    public bool isUnlocked { get; private set; }

    public void Unlock()
    {
        if (isUnlocked) return;
        isUnlocked = true;
        if (anim) anim!.SetActive(true);
        Invoke(Fly, UnlockDelay);
    }

    private void Fly()
    {
        if (targetMove is null || !targetMove.gameObject)
        {
            Debug.LogWarning($"Weekly gift: '{name}' has no target to fly to; it stays where it is");
            return;
        }
        var target = targetMove!.position;
        transform.DOMove(target, timeMove).SetEase(Ease.OutCubic).OnComplete(() => Arrive(target)).Forget();
        transform.DOScale(2f, timeMove).SetEase(Ease.OutCubic).Forget();
    }

    private void Arrive(Vector3 target)
    {
        transform.DOMove(new Vector3(target.X, target.Y + 0.1f, 0f), BobSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Forget();
        transform.DOScale(1.8f, BobSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).Forget();
        if (anim) anim!.SetActive(false);
        if (transform.childCount < 3) return;
        Spread(transform.GetChild(1), new Vector3(target.X - 0.3f, target.Y + 0.2f, target.Z));
        Spread(transform.GetChild(2), new Vector3(target.X + 0.3f, target.Y + 0.2f, target.Z));
    }

    private static void Spread(Transform child, Vector3 to)
    {
        child.gameObject.SetActive(true);
        child.DOMove(to, 1f).SetEase(Ease.OutCubic).Forget();
    }
}
