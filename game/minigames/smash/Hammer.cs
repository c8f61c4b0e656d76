namespace CakeGame;

/// <summary>
/// The hammer that strikes wherever the player presses during play: it tells the bottles where it
/// landed, swings ("dap") at a random tilt, and parks out of sight when the swing ends.
/// </summary>
public sealed class Hammer : Component
{
    public SkeletonAnimation? anim;
    public string animDap = "dap";

    public static readonly Vector3 Parked = new(-100, 0, 0);

    // The strike's point goes out in one box kept for the hammer's life: a strike makes no garbage.
    private readonly object _strikeBox = Vector3.Zero;

    /// <summary>Where the tilt and the mirror come from (the game hands its seeded one on).</summary>
    public Random random = Random.Shared;

    protected override void Start()
    {
        if (anim && anim!.AnimationState is { } s) s.Completed += AnimationCompleteListener;
    }

    protected override void Update()
    {
        var gm = Gamemanager.instance;
        if (gm is null || gm.stateGame != StateGame.Playing || !WorldPress.WorldPressedThisFrame()) return;
        var cam = Camera.main;
        if (cam is null) return;
        OnTap(cam.ScreenToWorldPoint(Input.mousePosition));
    }

    /// <summary>Strikes at the world point <paramref name="p"/>.</summary>
    public void OnTap(Vector3 p)
    {
        System.Runtime.CompilerServices.Unsafe.Unbox<Vector3>(_strikeBox) = p;
        this.PostEvent(EventID.OnTapHammerOnScreen, _strikeBox);
        transform.position = new Vector3(p.X, p.Y, 0);
        int c = random.Next(2);
        int d = random.Next(-300, 300);
        transform.localEulerAngles = new Vector3(0, 0, d / 10f);
        if (c == 0)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(-s.X, s.Y, s.Z);
        }
        if (anim && anim!.AnimationState is { } state)
        {
            anim.enabled = true;
            state.ClearTracks();
            state.Play(0, animDap, false);
        }
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayAudioClip(sm.smashNothing);
    }

    private void AnimationCompleteListener(string animationName)
    {
        if (animationName != animDap) return;
        transform.position = Parked;
        anim!.AnimationState?.ClearTracks();
        anim.enabled = false;
    }
}
