namespace CakeGame;

/// <summary>
/// A hen on the beam: lays on her timer ("birth"), lets the egg go at the rig's "shot" event, and
/// flinches ("gethit") when another hen's egg bumps her.
/// </summary>
public sealed class EggCatchingChicken : Component, ITriggerEnter2D
{
    public SkeletonAnimation? anim;
    public string eventName = "shot";
    public Transform? trnInsEgg;
    public Vector2[] vecForceEgg = Array.Empty<Vector2>();
    public float[] nextTimeToInsEgg = { 2f, 4f, 8f };
    public float timeToInsEgg;
    public bool canInsEgg;
    public bool onBirth;
    public EggCatchingGameManager? game;
    public const float BirthSeconds = 0.8f, GetHitSeconds = 0.5f;
    public const string BirthAnimation = "birth";

    private readonly Action _backToIdle;   // one delegate for every lay and hit, made with the hen
    private bool _listening;

    public EggCatchingChicken()
    {
        _backToIdle = BackToIdle;
    }

    protected override void Start() => Listen();

    // Heard without taking the lay's entry, so the rig plays its entries again lay after lay.
    private void Listen()
    {
        if (_listening || anim?.AnimationState is not { } state) return;
        _listening = true;
        state.Keyed += OnKeyed;
    }

    /// <summary>Starts laying with the first lay at game time <paramref name="at"/>.</summary>
    public void Begin(float at)
    {
        timeToInsEgg = at;
        canInsEgg = true;
    }

    protected override void Update()
    {
        if (!canInsEgg || !game || !game!.isPlaying) return;
        float now = Time.time;
        if (now < timeToInsEgg) return;
        Birth();
        // A time that fell behind (the tutorial's seconds) counts from now: one lay, not one per frame.
        timeToInsEgg = Math.Max(timeToInsEgg, now) + Pick(nextTimeToInsEgg, game.random);
    }

    private void Birth()
    {
        onBirth = true;
        if (anim?.AnimationState is { } state)
        {
            Listen();
            state.ClearTracks();
            state.Play(0, BirthAnimation, false);
        }
        else InsEgg(); // no rig, no event: the egg leaves at once
        CancelInvoke(_backToIdle);
        Invoke(_backToIdle, BirthSeconds);
    }

    private void BackToIdle()
    {
        onBirth = false;
        anim?.AnimationState?.Play(0, "idle", true);
    }

    private void OnKeyed(string animation, AnimationEvent e)
    {
        if (animation == BirthAnimation && e.Name == eventName) InsEgg();
    }

    /// <summary>Lays one egg and throws it.</summary>
    public EggCatchingEgg? InsEgg()
    {
        if (!game || !game!.isPlaying) return null;
        return game.LayEgg(this);
    }

    public static float Pick(float[] list, Random random) => list.Length == 0 ? 2f : list[random.Next(list.Length)];

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (onBirth || other.GetComponentInParent<EggCatchingEgg>() is not { } egg || ReferenceEquals(egg.layer, this)) return;
        anim?.AnimationState?.Play(0, "gethit", false);
        CancelInvoke(_backToIdle);
        Invoke(_backToIdle, GetHitSeconds);
    }
}
