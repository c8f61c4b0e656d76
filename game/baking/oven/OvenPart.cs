namespace CakeGame;

/// <summary>
/// One animated part of the oven (body, head, tail, lid): a child of the oven object with its own rig. It
/// plays the step animations when the bus says so and reacts to the end of its own animations by name.
/// </summary>
public abstract class OvenPart : Component
{
    public SkeletonAnimation? anim;
    public string baoChin1 = "baoChin1", baoChin2 = "baoChin2", baoChin3 = "baoChin3", chuaDongNap = "chuaDongNap",
        dongNapManh = "dongNapManh", dongNapNhe = "dongNapNhe", nhaBanh1 = "nhaBanh1", nhaBanh2 = "nhaBanh2",
        tat1 = "tat1", tat2 = "tat2", batLo = "batLo", lenLua = "lenLua";
    public Oven? oven;
    /// <summary>Floors still to eject; the cake's floor count when the part starts.</summary>
    public int numberCakeFloor = 3;

    private protected readonly OvenBus bus;
    private AnimationState? _listened;

    protected OvenPart() => bus = new OvenBus(this);

    protected override void Start()
    {
        oven = GetComponentInParent<Oven>();
        if (oven is null) Debug.LogError($"Oven part '{name}' has no oven above it");
        numberCakeFloor = Oven.FloorCount(oven?.Moulds);
        if (anim is not null && anim)
        {
            anim.Initialize();
            _listened = anim.AnimationState;
            if (_listened is not null) _listened.Complete += OnComplete;
        }
        OnStart();
    }

    protected override void OnDestroy()
    {
        if (_listened is not null) _listened.Complete -= OnComplete;
        bus.Clear();
    }

    /// <summary>Registers the part's bus listeners.</summary>
    protected abstract void OnStart();

    /// <summary>The end of one of the part's own animations (looping ones are not reported).</summary>
    protected abstract void OnAnimationEnd(string animation);

    private void OnComplete(TrackEntry entry)
    {
        if (entry.Loop) return;
        OnAnimationEnd(entry.Name);
    }

    /// <summary>Clears the part's animation and plays <paramref name="animation"/> once.</summary>
    public void PlayAnim(string animation) => Oven.PlayAnim(anim, animation);

    /// <summary>The animation the part plays now, or null.</summary>
    public string? CurrentAnimation => anim?.AnimationState?.GetCurrent(0)?.Name;

    protected bool TurnedOff => oven is not null && oven.isTurnedOff;
}
