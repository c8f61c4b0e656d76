namespace CakeGame;

/// <summary>
/// The bonus cockroach of the baking scenes. Its scene shows it; it comes out, idles, mocks a press
/// next to it and dies from a press on its body (one kill, one point of
/// <see cref="Gamemanager.scoreKillCrockroach"/>). Three looks hang under it, one shown at a time:
/// living, dying and flying.
/// </summary>
public sealed class CockroachMainGame : Component
{
    public CockroachType type = CockroachType.Normal;
    public bool isShow;
    public int score;
    /// <summary>The bottle it came out of (smash game only).</summary>
    public ICockroachBottle? bottle;
    /// <summary>The spawn point it holds (smash game only).</summary>
    public PositionAddCockroach? positionAddCockroach;
    /// <summary>The scene's waypoint holder, looked up on the first frame.</summary>
    public ICockroachPaths? paths;
    public SkeletonAnimation? animLive, animDie, animFly;
    public bool isDie;
    public string appearAnim = "xuat hien";
    public string flyAnim = "animation";
    public string idle1Anim = "cho 1", idle2Anim = "cho 2";
    public string smash1Anim = "kieu chet 1", smash2Anim = "kieu chet 2";
    public string trollAnim = "lose 1", trollAnim2 = "lose 2";

    /// <summary>Seconds a flight along one of the curves takes.</summary>
    public const float FlyDuration = 5f;

    /// <summary>Where the coin flips come from (tests seed it).</summary>
    public Random random = Random.Shared;

    private readonly HashSet<SkeletonAnimation> _listening = new();
    private Tween? _flight;

    protected override void Start()
    {
        foreach (var c in FindObjectsOfType<Component>())
            if (c is ICockroachPaths p) { paths = p; break; }
        if (animLive) Listen(animLive!);
    }

    /// <summary>A press on the body: a kill at <paramref name="position"/>, once.</summary>
    public void OnTouch(Vector3 position)
    {
        Debug.Log("tap the kill");
        if (isDie) return;
        isDie = true;
        if (type == CockroachType.Normal)
        {
            this.PostEvent(EventID.OnTapCockroach, this);
            AddKill();
        }
        else if (type == CockroachType.Fly)
        {
            AddKill();
            this.PostEvent(EventID.OnTapCockroach, this);
            // It drops where it was hit.
            _flight?.Kill();
            _flight = null;
        }
        PlayAnimDie();
        var slap = Instantiate(Prefab.At(CockroachPrefabs.SlapPath), position, Quaternion.Identity);
        slap.transform.localScale = Vector3.One;
        var sound = SoundManager.instance;
        if (sound) sound.PlayRandom(sound.smashCockroach, false, 1f);
    }

    /// <summary>A press on the ring around it: it mocks the player and stays.</summary>
    public void OnTouchFail()
    {
        Debug.Log("tap fail ");
        if (isDie) return;
        this.PostEvent(EventID.OnTapCockroachFail, this);
        if (type == CockroachType.Normal && animLive) PlayAnim(animLive!, trollAnim);
    }

    /// <summary>Takes the cockroach away: a flyer is destroyed, a sitter hidden (freeing its spawn point).</summary>
    public void Hide()
    {
        switch (type)
        {
            case CockroachType.Fly:
                Destroy(gameObject);
                break;
            case CockroachType.Normal:
                if (animLive) animLive!.enabled = false;
                if (positionAddCockroach)
                {
                    positionAddCockroach!.haveCockroach = false;
                    if (bottle is not null) bottle.numberCockroach = Math.Max(0, bottle.numberCockroach - 1);
                }
                gameObject.SetActive(false);
                break;
        }
    }

    public void ShowLive() => ShowOnly(animLive);
    public void ShowDie() => ShowOnly(animDie);
    public void ShowFly() => ShowOnly(animFly);

    private void ShowOnly(SkeletonAnimation? shown)
    {
        foreach (var s in new[] { animLive, animDie, animFly })
            if (s) s!.gameObject.SetActive(ReferenceEquals(s, shown));
    }

    /// <summary>Enables the skeleton, clears it and plays <paramref name="animName"/> once on track 0.</summary>
    public void PlayAnim(SkeletonAnimation skeleton, string animName, bool loop = false) => TryPlay(skeleton, animName, loop);

    private bool TryPlay(SkeletonAnimation? skeleton, string animName, bool loop = false)
    {
        if (skeleton is null || !skeleton) return false;
        skeleton.enabled = true;
        Listen(skeleton);
        var state = skeleton.AnimationState;
        if (state is null)
        {
            Debug.LogWarning($"Cockroach '{name}': its look '{skeleton.name}' has no animation data; '{animName}' not played");
            return false;
        }
        state.ClearTracks();
        return state.Play(0, animName, loop);
    }

    public void ClearAnim(SkeletonAnimation skeleton)
    {
        if (skeleton) skeleton.enabled = false;
    }

    public void PlayAnimDie()
    {
        ShowDie();
        // No death to watch end: it just goes.
        if (!TryPlay(animDie, random.Next(2) == 0 ? smash1Anim : smash2Anim)) Hide();
    }

    /// <summary>The idle chain: appear or mock, then the two waits in turn; a finished death hides it.</summary>
    public void AnimationCompleteListener(string animationName)
    {
        var n = animationName;
        if (n == appearAnim || n == trollAnim || n == idle2Anim) { if (animLive) PlayAnim(animLive!, idle1Anim); }
        else if (n == idle1Anim) { if (animLive) PlayAnim(animLive!, idle2Anim); }
        else if (n == smash1Anim || n == smash2Anim) Hide();
    }

    // ---------------------------------------------------------------- walking and flying (smash game)
    public void Show()
    {
        isDie = false;
        type = CockroachType.Normal;
        ShowLive();
        if (animLive) PlayAnim(animLive!, appearAnim);
    }

    /// <summary>Flies along one of the three curves (0, 1: left to right; 2: right to left, mirrored).</summary>
    public void Fly(int typeFly)
    {
        isDie = false;
        type = CockroachType.Fly;
        ShowFly();
        Vector3[]? path = null;
        var s = transform.localScale;
        switch (typeFly)
        {
            case 0: s.X = MathF.Abs(s.X); path = MyConstant.waypointsLeft1; break;
            case 1: s.X = MathF.Abs(s.X); path = MyConstant.waypointsLeft2; break;
            case 2: s.X = -MathF.Abs(s.X); path = MyConstant.waypointsRight; break;
        }
        transform.localScale = s;
        if (animFly) PlayAnim(animFly!, flyAnim, loop: true);
        if (path is null) return;
        _flight?.Kill();
        _flight = transform.DOPath(path, FlyDuration, PathType.CatmullRom, PathMode.TopDown2D, 10)
            .SetEase(Ease.Linear)
            .OnComplete(OnFlyFinish);
    }

    public void OnFlyFinish()
    {
        transform.DOKill();
        _flight = null;
        gameObject.SetActive(false);
    }

    public void FinishFlyBoss()
    {
        Debug.Log("FinishFlyBoss");
        this.PostEvent(EventID.OnFlyBossFinish);
        gameObject.SetActive(false);
    }

    /// <summary>Its own bottle was pressed while it is out: it mocks.</summary>
    public void OnTapBottle(GameObject pressedBottle)
    {
        if (bottle is null || bottle.numberCockroach <= 0 || isDie || !ReferenceEquals(bottle.gameObject, pressedBottle)) return;
        Debug.Log("tap fail OnTapBottle");
        if (type == CockroachType.Normal && animLive) PlayAnim(animLive!, trollAnim);
    }

    // ---------------------------------------------------------------- helpers
    // The chain is heard on every look, so a finished death (on the dying look) takes the cockroach away.
    private void Listen(SkeletonAnimation skeleton)
    {
        if (!_listening.Add(skeleton)) return;
        skeleton.Initialize();
        if (skeleton.AnimationState is { } state) state.Completed += AnimationCompleteListener;
        else _listening.Remove(skeleton);
    }

    private static void AddKill()
    {
        var gm = Gamemanager.instance;
        if (gm) gm.scoreKillCrockroach += 1;
        else Debug.LogWarning("Cockroach killed with no game manager: the kill is not counted");
    }
}
