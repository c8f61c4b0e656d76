namespace CakeGame;

/// <summary>
/// The hint hands of the cut and the catch, shown on every run: the cutting hand (the game runs at half
/// speed while it is up), the basket hand and the cream hand. The half speed is a claim on the scene's
/// time scale, so hiding a hint gives back the speed that was there before rather than forcing 1.
/// </summary>
public sealed class TutorialCutAndCatch : Component
{
    public GameObject? handCutCake, handBaket, handSliceCake;

    public const float HintTimeScale = 0.5f;

    private readonly List<(EventID id, Action<object?> a)> _listeners = new();

    protected override void Start()
    {
        Listen(EventID.OnShowtutorialCutCake, OnShowtutorialCutCake);
        Listen(EventID.OnShowTutorialCatchCake, OnShowTutorialCatchCake);
        Listen(EventID.OnHideTutorialCatchCake, OnHideTutorialCatchCake);
        Listen(EventID.OnShowTutorialCutSliceCake, OnShowTutorialCutSliceCake);
        Listen(EventID.OnHideTutorialCatchSliceCake, OnHideTutorialCatchSliceCake);
        // A hint still up when the cake is handed over must not leave the decoration at half speed.
        Listen(EventID.OnFinishMoveSliceCakeToPlate, OnHideTutorialCatchSliceCake);
        // The hands show in play: their rigs are built now (behind the curtain), not on the frame each first shows.
        foreach (var hand in new[] { handCutCake, handBaket, handSliceCake })
            if (hand) hand!.GetComponent<SkeletonAnimation>()?.Initialize();
    }

    private void Listen(EventID id, Action a)
    {
        Action<object?> cb = _ => a();
        _listeners.Add((id, cb));
        this.RegisterListener(id, cb);
    }

    protected override void OnDestroy()
    {
        foreach (var (id, a) in _listeners) this.RemoveListener(id, a);
        _listeners.Clear();
    }

    public void OnShowtutorialCutCake()
    {
        SceneTimeScale.Current.Claim(SceneTimeScale.Hint, HintTimeScale);
        Show(handCutCake, true);
        // Start the gesture part-way so the first stroke is already on its way.
        var anim = handCutCake ? handCutCake!.GetComponent<SkeletonAnimation>() : null;
        anim?.Update(9f * Time.deltaTime);
    }

    public void OnShowTutorialCatchCake()
    {
        SceneTimeScale.Current.Release(SceneTimeScale.Hint);
        Show(handCutCake, false);
        Show(handBaket, true);
    }

    public void OnHideTutorialCatchCake()
    {
        SceneTimeScale.Current.Release(SceneTimeScale.Hint);
        Show(handBaket, false);
    }

    public void OnShowTutorialCutSliceCake()
    {
        SceneTimeScale.Current.Claim(SceneTimeScale.Hint, HintTimeScale);
        Show(handSliceCake, true);
    }

    public void OnHideTutorialCatchSliceCake()
    {
        SceneTimeScale.Current.Release(SceneTimeScale.Hint);
        Show(handSliceCake, false);
    }

    private static void Show(GameObject? hand, bool show)
    {
        if (hand) hand!.SetActive(show);
    }
}
