namespace CakeGame.Engine;

/// <summary>
/// Runs the tweens of one runtime, in the frame's Update phase (after the components' Update and the
/// routines). The rule, so every value can be computed:
/// <list type="bullet">
/// <item>A tween created before this frame's tween phase (in Awake, Start, Update, a routine, or before the
/// first frame) takes its first step in this phase: it first works off its delay, then reads its start
/// value and advances by what is left of the frame's delta. So after frame N of a tween created before
/// frame 1, Elapsed() is N x delta (minus the delay).</item>
/// <item>A tween created during the tween phase (in another tween's callback) or later in the frame takes
/// its first step in the next frame's tween phase.</item>
/// <item>Scaled tweens advance by the frame's scaled delta (time scale 0 freezes them, 2 doubles them);
/// tweens with SetUpdate(true) by the real delta. A frame that gives a tween no time leaves it untouched
/// (no start value read, no callbacks).</item>
/// <item>A tween whose target is a scene object, a transform or a component dies with it: it is killed
/// (OnKill runs, its setter is never called again) when the object is destroyed, or before its next step
/// when a destroyed component is found.</item>
/// <item>Callbacks, getters and setters that throw are logged; a throwing getter or setter kills its tween,
/// a throwing callback does not stop it.</item>
/// <item>A tween handed over with <see cref="Tween.Forget"/> (the end of the chain that made it, nothing keeps it)
/// goes back to a pool once it is dead and its object serves a later tween; any other tween is never reused.
/// The pools are filled when the system starts.</item>
/// </list>
/// Steady stepping allocates nothing: the list is reused and compacted in place.
/// </summary>
public sealed class TweenSystem : RuntimeSystem
{
    private readonly List<Tween> _tweens = new(256); // a busy mini-game runs over a hundred at once

    /// <summary>Ease of tweeners that set none (OutQuad, as scene code expects by default).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Randomness of shakes; reseed for repeatable runs.</summary>
    public Random Random { get; private set; } = new();

    public void Seed(int seed) => Random = new Random(seed);

    /// <summary>Top-level tweens and sequences still alive.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.active && t.sequenceParent is null) n++;
            return n;
        }
    }

    private bool _anyHeld;

    internal void Register(Tween t)
    {
        // Made by a scene being activated over several frames: its first step waits for the scene to run.
        if (Runtime.InActivationSlice) { t.held = true; _anyHeld = true; }
        _tweens.Add(t);
    }

    internal void ReleaseHeld()
    {
        if (!_anyHeld) return;
        _anyHeld = false;
        foreach (var t in _tweens) t.held = false;
    }

    protected internal override void Update()
    {
        var clock = Runtime.Time;
        double scaled = clock.scaledDeltaTime, real = clock.unscaledDeltaTime;
        int n = _tweens.Count; // tweens added from callbacks wait for the next frame
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.active || t.sequenceParent is not null) continue;
                if (!IsTargetAlive(t.target)) { t.KillInternal(); continue; }
                if (!t.isPlaying || t.held) continue;
                t.Advance((t.isIndependentUpdate ? real : scaled) * t.timeScale);
            }
        }
        finally { Compact(); }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.sequenceParent is not null) continue;
            if (!t.active)
            {
                // Dead and held by no one (handed over with Forget): leaves the list and waits for a later tween.
                if (t.recycle && t.Reusable && !t.pooled) Recycle(t);
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    // ------------------------------------------------------------------ reuse
    // Only tweens no caller can hold come back here (see Tween.Forget), so a reused object is never driven or
    // killed by an old reference. One stack per tween class; a pooled tween is reset and in no list.
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();

    /// <summary>Blanks made when the system starts, so the first tweens of play take them rather than grow the pools
    /// (Cut Cake's relay, cut at full speed, has over 32 moves, turns and scales running at once).</summary>
    internal const int FloatBlanks = 48, Vector3Blanks = 64, Vector2Blanks = 8, ColorBlanks = 8, SequenceBlanks = 16, PunchBlanks = 16;

    protected internal override void Initialize()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TransformTweenExtensions).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TargetTweenExtensions).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(UITweenExtensions).TypeHandle);
        Fill(FloatBlanks, static s => new ValueTweener<float, FloatMath>(s));
        Fill(Vector3Blanks, static s => new ValueTweener<Vector3, Vector3Math>(s));
        Fill(Vector2Blanks, static s => new ValueTweener<Vector2, Vector2Math>(s));
        Fill(ColorBlanks, static s => new ValueTweener<Vector4, Vector4Math>(s));
        Fill(SequenceBlanks, static s => new Sequence(s));
        Fill(PunchBlanks, static s => new OffsetsTweener(s));
    }

    private void Fill<T>(int count, Func<TweenSystem, T> blank) where T : Tween
    {
        var stack = PoolOf(typeof(T));
        for (int i = 0; i < count; i++)
        {
            var t = blank(this);
            t.pooled = true;
            stack.Push(t);
        }
    }

    private Stack<Tween> PoolOf(Type type)
    {
        if (!_pools.TryGetValue(type, out var stack)) _pools[type] = stack = new Stack<Tween>(64);
        return stack;
    }

    /// <summary>A reset tween of this class from the pool, or null when it has none.</summary>
    internal T? TakePooled<T>() where T : Tween
    {
        if (!_pools.TryGetValue(typeof(T), out var stack) || !stack.TryPop(out var t)) return null;
        t.pooled = false;
        return (T)t;
    }

    internal void Recycle(Tween t)
    {
        t.ResetForReuse();
        t.pooled = true;
        PoolOf(t.GetType()).Push(t);
    }

    /// <summary>Tweens of a class waiting in the pool (for tests).</summary>
    internal int PooledCount<T>() where T : Tween => _pools.TryGetValue(typeof(T), out var stack) ? stack.Count : 0;

    protected internal override void OnObjectDestroyed(GameObject go)
    {
        // Runs for each object of a destroyed subtree, children first, while the object itself is still
        // flagged alive: match by owner, not by liveness.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.active || t.sequenceParent is not null) continue;
            if (ReferenceEquals(OwnerOf(t.target), go) || !IsTargetAlive(t.target)) t.KillInternal();
        }
    }

    protected internal override void Shutdown()
    {
        foreach (var t in _tweens) t.active = false;
        _tweens.Clear();
        _pools.Clear();
    }

    // ------------------------------------------------------------------ operations by id or target
    /// <summary>
    /// Whether a top-level tween answers to <paramref name="idOrTarget"/>: its id equals it, or its target is
    /// that very object, or (given a scene object) its target is that object's transform or one of its
    /// components. Tweens inside a sequence are reached through the sequence.
    /// </summary>
    internal static bool Matches(Tween t, object idOrTarget)
    {
        if (t.id is not null && t.id.Equals(idOrTarget)) return true;
        if (t.target is null) return false;
        if (ReferenceEquals(t.target, idOrTarget)) return true;
        return idOrTarget is GameObject go && ReferenceEquals(OwnerOf(t.target), go);
    }

    private int ForEachMatch(object? idOrTarget, Action<Tween> op)
    {
        if (idOrTarget is null) return 0;
        int count = 0;
        // Callbacks may create or kill tweens: walk the tweens that existed when the call began.
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.active || t.sequenceParent is not null || !Matches(t, idOrTarget)) continue;
            op(t);
            count++;
        }
        return count;
    }

    private int ForEachActive(Action<Tween> op)
    {
        int count = 0, n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.active || t.sequenceParent is not null) continue;
            op(t);
            count++;
        }
        return count;
    }

    private static readonly Action<Tween> s_kill = static t => t.Kill();
    private static readonly Action<Tween> s_killComplete = static t => t.Kill(true);
    private static readonly Action<Tween> s_complete = static t => t.Complete();
    private static readonly Action<Tween> s_pause = static t => t.PauseCore();
    private static readonly Action<Tween> s_play = static t => t.PlayCore();
    private static readonly Action<Tween> s_restart = static t => t.Restart();
    private static readonly Action<Tween> s_rewind = static t => t.Rewind();

    /// <summary>Kills every tween with this id or target (after completing it when asked); returns how many.</summary>
    public int Kill(object? idOrTarget, bool complete = false) => ForEachMatch(idOrTarget, complete ? s_killComplete : s_kill);
    public int Complete(object? idOrTarget) => ForEachMatch(idOrTarget, s_complete);
    public int Pause(object? idOrTarget) => ForEachMatch(idOrTarget, s_pause);
    public int Play(object? idOrTarget) => ForEachMatch(idOrTarget, s_play);
    public int Restart(object? idOrTarget) => ForEachMatch(idOrTarget, s_restart);
    public int Rewind(object? idOrTarget) => ForEachMatch(idOrTarget, s_rewind);
    public int KillAll(bool complete = false) => ForEachActive(complete ? s_killComplete : s_kill);
    public int PauseAll() => ForEachActive(s_pause);
    public int PlayAll() => ForEachActive(s_play);

    /// <summary>Whether a live tween has this id or target (and is playing, when asked).</summary>
    public bool IsTweening(object? idOrTarget, bool alsoCheckIfIsPlaying = false)
    {
        if (idOrTarget is null) return false;
        foreach (var t in _tweens)
        {
            if (!t.active || t.sequenceParent is not null || !Matches(t, idOrTarget)) continue;
            if (!IsTargetAlive(t.target)) continue;
            if (!alsoCheckIfIsPlaying || t.isPlaying) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ targets
    internal static GameObject? OwnerOf(object? target) => target switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        Transform t => t.gameObject,
        _ => null,
    };

    /// <summary>Scene objects, components and transforms are alive until destroyed; anything else always.</summary>
    internal static bool IsTargetAlive(object? target) => target switch
    {
        null => true,
        EngineObject o => !o.IsDestroyed,
        Transform t => !t.gameObject.IsDestroyed,
        _ => true,
    };
}
