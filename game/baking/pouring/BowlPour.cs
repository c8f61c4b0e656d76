namespace CakeGame;

/// <summary>
/// What an ingredient leaves in its bowl: when the pour shows, the ingredient's rig tips over the bowl
/// and what it pours gathers inside. The rig leaves at the end of the pour, the filling stays.
/// </summary>
public sealed class BowlPour : Component
{
    public const string PourEndEvent = "pour_end";

    public SkeletonAnimation? rig;
    public Transform? fill;
    public Vector3 fillScale = Vector3.One;
    /// <summary>Seconds after the pour starts before the filling begins to gather, and how long it takes.</summary>
    public float fillDelay = 0.45f, fillSeconds = 0.7f;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        if (fill is not null)
        {
            fill.localScale = Vector3.Zero;
            fill.DOScale(fillScale, fillSeconds).SetDelay(fillDelay).SetEase(Ease.OutBack).Forget();
        }
        if (rig)
        {
            rig!.Initialize();
            var shadow = rig.skeleton?.FindSlot("shadow");
            if (shadow is not null) shadow.Tint = new Color(255, 255, 255, 0); // it pours in the air: no shadow
            if (rig.AnimationState is not null)
            {
                rig.AnimationState.Event += OnRigEvent;
                rig.AnimationState.Completed += OnRigComplete;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (rig && rig!.AnimationState is not null)
        {
            rig.AnimationState.Event -= OnRigEvent;
            rig.AnimationState.Completed -= OnRigComplete;
        }
    }

    private void OnRigEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e.Name == PourEndEvent) Leave();
    }

    private void OnRigComplete(string animationName) => Leave();

    private void Leave()
    {
        if (rig && rig!.gameObject.activeSelf) rig.gameObject.SetActive(false);
    }
}
