namespace CakeGame;

/// <summary>
/// A bottle on the pantry shelf: it carries spawn points, shakes ("Rung") when the hammer lands near it
/// and breaks ("Vo") when pressed once play has begun, costing the player a life.
/// </summary>
public sealed class Bottle : Component
{
    public const string HitBottlePath = "Prefabs/hitBottle";

    public List<PositionAddCockroach> positions = new();
    public int numberCockroachMax;
    public int numberCockroach;
    public bool isBreaked;
    public bool tapAble;
    public SkeletonAnimation? anim;
    public string vibrateAnim = "Rung";
    public string breakAnim = "Vo";
    public float distanceVibrate = 3f;
    public bool isGlass;

    public const float CrashDelay = 0.1f;

    /// <summary>Where the difficulty draws come from (the game hands its seeded one on).</summary>
    public Random random = Random.Shared;

    protected override void Start()
    {
        GetListPosition();
        this.RegisterListener(EventID.OnTapHammerOnScreen, OnTapHammerOnScreen);
        Init();
    }

    /// <summary>Collects the spawn points on the bottle and its active descendants, in hierarchy order.</summary>
    public void GetListPosition()
    {
        positions = GetComponentsInChildren<PositionAddCockroach>().ToList();
        numberCockroachMax = positions.Count;
    }

    public void Init()
    {
        if (anim && anim!.AnimationState is { } s)
        {
            s.Completed -= AnimationCompleteListener;
            s.Completed += AnimationCompleteListener;
        }
        isBreaked = false;
        numberCockroach = 0;
        foreach (var p in positions) p.haveCockroach = false;
    }

    /// <summary>How hard a point the game's current level asks for.</summary>
    public LevelDiffcultPosition GetLevelDiffcult() =>
        DifficultyFor(GameManagerSmashCockroach.instance is { } g ? g.levels : 0, random.Next(100));

    /// <summary>The difficulty a draw <paramref name="r"/> (0..99) picks at <paramref name="level"/>.</summary>
    public static LevelDiffcultPosition DifficultyFor(int level, int r)
    {
        (int easy, int normal) = level switch
        {
            1 => (60, 90),
            2 => (40, 80),
            3 => (20, 70),
            >= 4 and <= 9 => (0, 60 - 10 * (level - 4)),
            _ => (0, 0),
        };
        if (r < easy) return LevelDiffcultPosition.Easy;
        if (r < normal) return LevelDiffcultPosition.Normal;
        return LevelDiffcultPosition.Diffcult;
    }

    /// <summary>A free spawn point whose difficulty matches a fresh draw, marked taken; or none.</summary>
    public PositionAddCockroach? GetPositionToAddCockroach()
    {
        if (numberCockroach >= numberCockroachMax) return null;
        foreach (var p in positions)
        {
            if (p.haveCockroach) continue;
            if (p.levelDiffcult != GetLevelDiffcult()) continue;
            p.haveCockroach = true;
            return p;
        }
        return null;
    }

    private void OnTapHammerOnScreen(object? p)
    {
        if (p is not Vector3 at || isBreaked) return;
        var d = new Vector2(transform.position.X - at.X, transform.position.Y - at.Y);
        if (d.Length() <= distanceVibrate) PlayFresh(vibrateAnim);
    }

    /// <summary>Breaks the bottle once, while play runs and the bottle may be broken.</summary>
    public void OnTouch(Vector3 p)
    {
        var gm = Gamemanager.instance;
        if (gm is null || gm.stateGame != StateGame.Playing || isBreaked || !tapAble) return;
        // Broken before the news goes out, so whoever hears it counts this bottle as broken.
        isBreaked = true;
        this.PostEvent(EventID.OnTapBottle, gameObject);
        Invoke(PlayAnimCrash, CrashDelay);
        var hit = Instantiate(Prefab.At(HitBottlePath), p, Quaternion.Identity);
        hit.transform.localScale = Vector3.One;
        PlaySoundOnTouch();
    }

    public void PlayAnimCrash()
    {
        // Without a rig there is nothing to watch end: the bottle goes at once.
        if (!PlayFresh(breakAnim)) gameObject.SetActive(false);
    }

    public void PlaySoundOnTouch()
    {
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(isGlass ? sm.smashGlass : sm.smashCeramic);
    }

    private void AnimationCompleteListener(string animationName)
    {
        if (animationName == breakAnim) gameObject.SetActive(false);
    }

    private bool PlayFresh(string animation)
    {
        if (!anim || anim!.AnimationState is not { } s) return false;
        anim.enabled = true;
        s.ClearTracks();
        return s.Play(0, animation, false);
    }
}
