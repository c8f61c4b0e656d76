namespace CakeGame;

/// <summary>
/// A cockroach of the smash game, pooled by the game on the baking cockroach's looks: it comes out at a
/// bottle's spawn point, waits through two idles and leaves; a press on its body kills it, one beside it
/// makes it taunt. The same object also flies across the screen on one of three curves.
/// </summary>
public sealed class Cockroach : Component
{
    public CockroachType type = CockroachType.Normal;
    public int score = 1;
    public Bottle? bottle;
    public PositionAddCockroach? positionAddCockroach;
    public SkeletonAnimation? animLive, animDie, animFly;
    public bool isDie;
    public bool killByTapFly;
    public string appearAnim = "xuat hien";
    public string idle1Anim = "cho 1", idle2Anim = "cho 2";
    public string smash1Anim = "kieu chet 1", smash2Anim = "kieu chet 2";
    public string trollAnim = "lose 1", trollAnim2 = "lose 2";
    public string flyAnim = "animation";
    /// <summary>Keeps idling instead of leaving (the tutorial cockroach waits to be killed).</summary>
    public bool waitUntilKilled;

    public const float FlyDuration = 5f;
    public const float ScoreLabelSeconds = 4f;

    /// <summary>Where the coin flips come from (the game hands its seeded one on).</summary>
    public Random random = Random.Shared;

    private bool _listening;

    private static StateGameSmashCockroach GameState =>
        GameManagerSmashCockroach.instance is { } g ? g.state : StateGameSmashCockroach.GameOver;

    protected override void Start() => Listen();

    /// <summary>Builds its rigs and listens to them and to the game; the pool calls it as it fills, so no
    /// cockroach does this in the frame it first comes out. One waiting in the pool ignores the game's calls.</summary>
    internal void Listen()
    {
        if (_listening) return;
        _listening = true;
        this.RegisterListener(EventID.OnTapBottle, OnTapBottle);
        this.RegisterListener(EventID.OnTimeOverSmashCockroach, OnTimeOverSmashCockroach);
        foreach (var s in new[] { animLive, animDie, animFly })
        {
            if (!s) continue;
            s!.Initialize();
            if (s.AnimationState is { } state) state.Completed += AnimationCompleteListener;
        }
    }

    /// <summary>Brings a placed cockroach out.</summary>
    public void Show()
    {
        Listen();
        isDie = false;
        type = CockroachType.Normal;
        ShowOnly(animLive);
        Play(animLive, appearAnim);
    }

    /// <summary>Crosses the screen on curve 0, 1 (left to right) or 2 (right to left).</summary>
    public void Fly(int typeFly)
    {
        Listen();
        isDie = false;
        type = CockroachType.Fly;
        ShowOnly(animFly);
        Vector3[]? path = typeFly switch
        {
            0 => MyConstant.waypointsLeft1,
            1 => MyConstant.waypointsLeft2,
            2 => MyConstant.waypointsRight,
            _ => null,
        };
        if (path is null)
        {
            Debug.LogWarning($"Cockroach flight {typeFly} has no curve (0 to 2); the flyer is put away");
            OnFlyFinish();
            return;
        }
        var s = transform.localScale;
        s.X = typeFly == 2 ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        transform.localScale = s;
        transform.DOKill();
        transform.DOPath(path, FlyDuration, PathType.CatmullRom, PathMode.TopDown2D, 10)
            .SetEase(Ease.Linear)
            .OnComplete(OnFlyFinish).Forget();
        PlayLooped(animFly, flyAnim);
    }

    /// <summary>The flight ended: kept for the next one.</summary>
    public void OnFlyFinish()
    {
        transform.DOKill();
        gameObject.SetActive(false);
    }

    /// <summary>A kill at <paramref name="p"/>; <paramref name="isTouchFly"/> marks one by the flying cockroach's sweep.</summary>
    public void OnTouch(Vector3 p, bool isTouchFly = false)
    {
        killByTapFly = isTouchFly;
        if (GameState != StateGameSmashCockroach.Playing || isDie) return;
        isDie = true;
        if (type == CockroachType.Fly)
        {
            this.PostEvent(EventID.OnTapCockroach, this);
            transform.DOKill();
            PlayAnimDie();
        }
        else
        {
            if (isTouchFly) score = 0;
            this.PostEvent(EventID.OnTapCockroach, this);
            PlayAnimDie();
            // A sweep kill is worth nothing, so it shows nothing.
            if (!isTouchFly && Gamemanager.instance is { } gm) gm.AddTextScoreEffectChikenJump(Math.Max(1, score), transform.position, ScoreLabelSeconds);
        }
        // The sweep has its own sound (the game plays it once); each swept cockroach stays quiet.
        if (isTouchFly) return;
        var slap = Instantiate(Prefab.At(CockroachPrefabs.SlapPath), p, Quaternion.Identity);
        slap.transform.localScale = Vector3.One;
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.smashCockroach);
    }

    /// <summary>A press beside the body: it taunts.</summary>
    public void OnTouchFail()
    {
        if (isDie) return;
        this.PostEvent(EventID.OnTapCockroachFail, this);
        if (type != CockroachType.Normal) return;
        Play(animLive, random.Next(2) == 0 ? trollAnim : trollAnim2);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.laughClips);
    }

    /// <summary>Takes it away: a flyer is destroyed, a sitter goes back to the pool and frees its point.</summary>
    public void Hide()
    {
        if (type == CockroachType.Fly)
        {
            Destroy(gameObject);
            return;
        }
        if (animLive) animLive!.enabled = false;
        if (positionAddCockroach)
        {
            positionAddCockroach!.haveCockroach = false;
            if (bottle) bottle!.numberCockroach = Math.Max(0, bottle.numberCockroach - 1);
        }
        gameObject.SetActive(false);
    }

    public void PlayAnimDie()
    {
        ShowOnly(animDie);
        animDie?.AnimationState?.ClearTracks();
        // No death to watch end: it just goes.
        if (!Play(animDie, random.Next(2) == 0 ? smash1Anim : smash2Anim)) Hide();
    }

    /// <summary>The idle chain: out or a first taunt, then the two waits, then away; a finished death hides it.</summary>
    public void AnimationCompleteListener(string animationName)
    {
        var n = animationName;
        if (n == appearAnim || n == trollAnim) Play(animLive, idle1Anim);
        else if (n == idle1Anim) Play(animLive, idle2Anim);
        else if (n == idle2Anim)
        {
            if (waitUntilKilled && !isDie) Play(animLive, idle1Anim);
            else Hide();
        }
        else if (n == smash1Anim || n == smash2Anim) Hide();
    }

    private void OnTapBottle(object? pressed)
    {
        if (!bottle || bottle!.numberCockroach == 0 || isDie || !ReferenceEquals(bottle.gameObject, pressed)) return;
        if (type == CockroachType.Normal && gameObject.activeInHierarchy) Play(animLive, trollAnim);
    }

    private void OnTimeOverSmashCockroach(object? _)
    {
        // Only a cockroach on screen laughs: one back in the pool is neither seen nor heard.
        if (type != CockroachType.Normal || !gameObject.activeInHierarchy || isDie) return;
        if (random.Next(2) != 0) return;
        PlayLooped(animLive, random.Next(2) == 0 ? trollAnim : trollAnim2);
        if (ManagerSlots.Get<SoundManager>() is { } sm) sm.PlayRandom(sm.laughClips);
    }

    private void ShowOnly(SkeletonAnimation? shown)
    {
        ShowIf(animLive, shown);
        ShowIf(animDie, shown);
        ShowIf(animFly, shown);
    }

    private static void ShowIf(SkeletonAnimation? look, SkeletonAnimation? shown)
    {
        if (look) look!.gameObject.SetActive(ReferenceEquals(look, shown));
    }

    private static bool Play(SkeletonAnimation? skeleton, string animation)
    {
        if (!skeleton) return false;
        skeleton!.enabled = true;
        return skeleton.AnimationState?.Play(0, animation, false) == true;
    }

    private static void PlayLooped(SkeletonAnimation? skeleton, string animation)
    {
        if (!skeleton) return;
        if (!skeleton!.enabled)
        {
            skeleton.enabled = true;
            skeleton.AnimationState?.ClearTracks();
        }
        skeleton.AnimationState?.Play(0, animation, true);
    }
}
