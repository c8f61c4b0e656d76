using System.Runtime.ExceptionServices;

namespace CakeGame.Engine;

/// <summary>
/// The headless heart of the engine: owns the objects, scenes, clock, routines and systems and
/// steps them frame by frame. A host (the window, or a test) creates one and calls <see cref="Step"/>.
///
/// Frame order: early systems (input, main-thread queue) -> a slice of a scene activated over several
/// frames, if one is -> fixed steps (components, physics) ->
/// Start of new components -> Update -> routines and timed calls -> systems' Update (tweens) ->
/// LateUpdate -> systems' LateUpdate (animation) -> [host renders] -> end-of-frame routines ->
/// deferred destruction -> pending scene activation.
/// </summary>
public sealed partial class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? t_current;
    private static GameRuntime? s_default;

    /// <summary>The runtime of this thread (tests), else the process's (the window host).</summary>
    public static GameRuntime Current => t_current ?? s_default
        ?? throw new InvalidOperationException("No GameRuntime: create one before touching scene objects");

    public static GameRuntime? CurrentOrNull => t_current ?? s_default;

    public RuntimeOptions Options { get; }
    public Clock Time { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadQueue MainThread { get; } = new();
    public Logger Log { get; }
    public string DataPath { get; }
    public string ContentRoot { get; }
    public TimeProvider LocalClock => Options.Clock;

    private readonly List<Component> _components = new(256);
    private readonly List<Component> _pendingStart = new(64);
    private Component?[] _startBatch = new Component?[64];
    private Component[] _snapshot = new Component[256];
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<GameObject> _destroying = new();
    private readonly List<Component> _destroyingComponents = new();
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private readonly List<RuntimeSystem> _systems = new();
    private readonly Dictionary<Type, RuntimeSystem> _systemsByType = new();
    private int _buildDepth;
    private readonly List<Component> _buildQueue = new();
    private bool _disposed;

    /// <summary>A runtime that belongs to no game (the engine's own tests and benchmarks).</summary>
    public GameRuntime(RuntimeOptions? options = null, bool makeProcessDefault = false)
        : this(GameDefinition.Empty(), options, makeProcessDefault) { }

    /// <summary>A runtime of the game <paramref name="definition"/> describes; it keeps its own copy of
    /// the game's scenes, templates and loaders, and runs the game's modules before it returns.</summary>
    public GameRuntime(GameDefinition definition, RuntimeOptions? options = null, bool makeProcessDefault = false)
    {
        App = definition.Identity;
        Options = options ?? new RuntimeOptions();
        DataPath = Options.DataPath ?? DataPaths.DefaultDataPath(App);
        ContentRoot = Options.ContentRoot ?? DataPaths.DefaultContentRoot(App);
        var dataProblem = DataPaths.PrepareDataFolder(DataPath, Options.Files);
        DataWritable = dataProblem is null;
        Log = new Logger(Options.LogToFile && DataWritable ? Path.Combine(DataPath, "log.txt") : null, Options.LogToConsole);
        if (dataProblem is not null) ReportSavingOff(dataProblem);
        Time = new Clock(this);
        Routines = new RoutineScheduler(this);
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        t_current = this;
        if (makeProcessDefault) s_default = this;
        _persistent = new Scene("DontDestroyOnLoad", this, isPersistent: true);
        _activeScene = new Scene("Boot", this, isPersistent: false);
        TakeDefinition(definition);
        foreach (var install in definition.modules) install(this);
    }

    public ScreenInfo Screen { get; }

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    // ------------------------------------------------------------------ systems
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Runtime = this };
        _systemsByType[typeof(T)] = sys;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= sys.Order) i++;
        _systems.Insert(i, sys);
        sys.Initialize();
        return sys;
    }

    public T? TryGetSystem<T>() where T : RuntimeSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<RuntimeSystem> Systems => _systems;

    // ------------------------------------------------------------------ the frame
    public long FrameCount => Time.frameCount;

    private long _stepStartedAt;

    /// <summary>Advances one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta, Action? render = null)
    {
        MakeCurrent();
        _stepStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        Time.BeginFrame(unscaledDelta);

        RunSystems(Phase.Early, 0);
        MainThread.Drain(this);
        ProcessDelayedDestroy();
        if (_activation is not null) ContinueActivation();

        int steps = Time.ConsumeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.inFixedStep = true;
            RunStarts();
            ForEachComponent(static c => c.FixedUpdate(), requireStarted: true);
            RunSystems(Phase.Fixed, Time.fixedDeltaTime);
            Routines.ResumeFixed();
            Time.inFixedStep = false;
        }

        RunStarts();
        ForEachComponent(static c => c.Update(), requireStarted: true);
        Routines.ResumeUpdate();
        RunSystems(Phase.Update, 0);
        ForEachComponent(static c => c.LateUpdate(), requireStarted: true);
        RunSystems(Phase.Late, 0);

        render?.Invoke();

        Routines.ResumeEndOfFrame();
        RunSystems(Phase.EndOfFrame, 0);
        ProcessDestroyQueue();
        ProcessPendingSceneLoad();
        CompactComponents();
    }

    /// <summary>Steps <paramref name="frames"/> frames of a fixed delta (tests).</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Run(frames, delta);
    }

    private enum Phase { Early, Fixed, Update, Late, EndOfFrame }

    // One loop for every system phase: no delegate is made per frame.
    private void RunSystems(Phase phase, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (_activation is not null && s.HeldWhileSceneActivates) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Early: s.EarlyUpdate(); break;
                    case Phase.Fixed: s.FixedStep(dt); break;
                    case Phase.Update: s.Update(); break;
                    case Phase.Late: s.LateUpdate(); break;
                    case Phase.EndOfFrame: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { OnComponentError(null, e); }
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may add components; those start on the next pass.
        var batch = _pendingStart.ToArrayCached(ref _startBatch);
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c is null) break;
            if (c.started || c.IsDestroyed || c.markedForDestroy) continue;
            if (!c.isActiveAndEnabled) continue; // re-queued when it becomes active and enabled
            c.started = true;
            Call(c, Lifecycle.Start);
        }
        Array.Clear(batch); // drop the references till the next batch
    }

    private void ForEachComponent(Action<Component> call, bool requireStarted)
    {
        int n = _components.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        _components.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            if (c is null || c.IsDestroyed || !c.isActiveAndEnabled) continue;
            if (requireStarted && (!c.started || c.held)) continue;
            try { call(c); }
            catch (Exception e) { OnComponentError(c, e); }
        }
    }

    internal void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { OnComponentError(null, e); }
    }

    private enum Lifecycle { Awake, OnEnable, Start, OnDisable, OnDestroy }

    // Guarded like Guard, without the delegate a method group makes on every call (renderers that
    // blink on and off run this every frame).
    private void Call(Component c, Lifecycle step)
    {
        try
        {
            switch (step)
            {
                case Lifecycle.Awake: c.Awake(); break;
                case Lifecycle.OnEnable: c.OnEnable(); break;
                case Lifecycle.Start: c.Start(); break;
                case Lifecycle.OnDisable: c.OnDisable(); break;
                case Lifecycle.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { OnComponentError(null, e); }
    }

    internal void OnComponentError(Component? c, Exception e)
    {
        if (Options.ThrowOnComponentError) ExceptionDispatchInfo.Capture(e).Throw();
        Log.Write(LogLevel.Error, c is null ? e.ToString() : $"{c.GetType().Name} on '{c.name}': {e}");
    }

    private void CompactComponents()
    {
        if (_removedComponents == 0) return;
        _components.RemoveAll(static c => c.IsDestroyed);
        _removedComponents = 0;
    }

    private int _removedComponents;

    // ------------------------------------------------------------------ lifecycle
    internal void RegisterObject(GameObject go)
    {
        go.sceneRoot = _buildDepth > 0 ? null : _activeScene;
        if (_buildDepth > 0) _buildRoots.Add(go);
        else _activeScene.roots.Add(go.transform);
    }

    private readonly List<GameObject> _buildRoots = new();

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        if (_buildDepth > 0) { _buildQueue.Add(c); return; }
        ActivateComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || c.markedForDestroy || !c.gameObject.activeInHierarchy) return;
        var activation = _activation;
        if (activation is not null && !c.held && (activation.inSlice || c.gameObject.scene == activation.scene)) Hold(activation, c);
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, Lifecycle.Awake);
        }
        if (c.enabled && !c.enabledCalled && c.gameObject.activeInHierarchy && !c.markedForDestroy)
        {
            c.enabledCalled = true;
            Call(c, Lifecycle.OnEnable);
        }
        if (!c.started && c.enabledCalled)
        {
            if (!c.held || activation is null) _pendingStart.Add(c);
            else (activation.waking ? activation.starts : activation.lateStarts).Add(c);
        }
    }

    private void DeactivateComponent(Component c, bool stopRoutines)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Lifecycle.OnDisable);
        }
        if (stopRoutines) Routines.StopAll(c);
    }

    /// <summary>Runs a builder with wake-up deferred until it returns, so the builder can set fields first.</summary>
    public T Build<T>(Func<T> build)
    {
        _buildDepth++;
        T result;
        try { result = build(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushBuild();
        return result;
    }

    private void FlushBuild()
    {
        AdoptBuildRoots();
        var queue = _buildQueue.ToArray();
        _buildQueue.Clear();
        foreach (var c in queue) ActivateComponent(c);
    }

    private void AdoptBuildRoots()
    {
        var roots = _buildRoots.ToArray();
        _buildRoots.Clear();
        foreach (var go in roots)
        {
            if (go.IsDestroyed || go.transform.parent is not null) continue;
            go.sceneRoot = _activeScene;
            _activeScene.roots.Add(go.transform);
        }
    }

    internal GameObject Instantiate(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        _buildDepth++;
        GameObject go;
        try
        {
            go = prefab.Build();
            if (parent is not null) go.transform.SetParent(parent, false);
            if (position is { } p) go.transform.position = p;
            if (rotation is { } r) go.transform.rotation = r;
        }
        finally { _buildDepth--; }
        if (_buildDepth == 0) FlushBuild();
        return go;
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (_buildDepth > 0) return; // the build flush wakes what is active at its end
        Walk(go, nowActive);

        // Copies into the runtime's own buffers, one pair per level of the walk (a walk started from a
        // callback inside another takes the levels below it), so switching pooled objects on and off every
        // few frames makes no garbage. The shared array pool handed them out per processor core: a deep
        // walk on a thread that had moved to another core made new ones.
        void Walk(GameObject g, bool active)
        {
            if (active && !g.activeSelf) return;
            int level = _walkLevel++;
            try
            {
                var comps = g.components;
                int nc = comps.Count;
                var cs = WalkBuffer(_walkComponents, level, nc);
                comps.CopyTo(cs);
                try
                {
                    for (int i = 0; i < nc; i++)
                    {
                        if (active) ActivateComponent(cs[i]);
                        else DeactivateComponent(cs[i], stopRoutines: true);
                    }
                }
                finally { Array.Clear(cs, 0, nc); }
                var children = g.transform.children;
                int nt = children.Count;
                var ts = WalkBuffer(_walkChildren, level, nt);
                children.CopyTo(ts);
                try
                {
                    for (int i = 0; i < nt; i++)
                    {
                        var child = ts[i];
                        if (!active && !child.gameObject.activeSelf) continue;
                        Walk(child.gameObject, active);
                    }
                }
                finally { Array.Clear(ts, 0, nt); }
            }
            finally { _walkLevel--; }
        }
    }

    // Made with the runtime for the levels scenes reach; a deeper or wider node grows its level once.
    private const int WalkLevelsAhead = 16, WalkWidthAhead = 16;
    private readonly List<Component[]> _walkComponents = MakeWalkBuffers<Component>();
    private readonly List<Transform[]> _walkChildren = MakeWalkBuffers<Transform>();
    private int _walkLevel;

    private static List<T[]> MakeWalkBuffers<T>()
    {
        var levels = new List<T[]>(WalkLevelsAhead * 2);
        for (int i = 0; i < WalkLevelsAhead; i++) levels.Add(new T[WalkWidthAhead]);
        return levels;
    }

    private static T[] WalkBuffer<T>(List<T[]> levels, int level, int size)
    {
        while (levels.Count <= level) levels.Add(new T[WalkWidthAhead]);
        var buffer = levels[level];
        if (buffer.Length < size) levels[level] = buffer = new T[Math.Max(size, buffer.Length * 2)];
        return buffer;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_buildDepth > 0 || !c.awoken || c.IsDestroyed) return;
        if (c.enabled) ActivateComponent(c);
        else DeactivateComponent(c, stopRoutines: false);
    }

    internal void OnParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        var go = t.gameObject;
        if (oldParent is null)
        {
            go.sceneRoot?.roots.Remove(t);
            _buildRoots.Remove(go);
        }
        if (newParent is null)
        {
            var scene = oldParent?.gameObject.scene ?? _activeScene;
            go.sceneRoot = scene;
            if (_buildDepth > 0 && oldParent?.gameObject.scene is null) _buildRoots.Add(go);
            else scene.roots.Add(t);
        }
        else go.sceneRoot = null;
    }

    internal void MarkDestroy(GameObject go)
    {
        if (go.markedForDestroy || go.IsDestroyed) return;
        go.markedForDestroy = true;
        _destroyQueue.Add(go);
    }

    internal void MarkDestroy(Component c)
    {
        if (c.markedForDestroy || c.IsDestroyed) return;
        c.markedForDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    internal void DestroyLater(EngineObject obj, float delay) => _delayedDestroy.Add((obj, Time.timeAsDouble + delay));

    private void ProcessDelayedDestroy()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroy[i];
            if (Time.timeAsDouble + 1e-9 < at) continue;
            _delayedDestroy.RemoveAt(i);
            EngineObject.Destroy(obj);
        }
    }

    private void ProcessDestroyQueue()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            // Walked from a kept copy (destroying may queue more), so a frame that destroys makes no array.
            _destroyingComponents.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            try { foreach (var c in _destroyingComponents) DestroyComponentNow(c); }
            finally { _destroyingComponents.Clear(); }
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            try { foreach (var go in _destroying) DestroyNow(go); }
            finally { _destroying.Clear(); }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c, stopRoutines: true);
        if (c.awoken) Call(c, Lifecycle.OnDestroy);
        Routines.CancelInvoke(c, null);
        c.IsDestroyed = true;
        c.gameObject.DetachComponent(c);
        _removedComponents++;
    }

    /// <summary>Destroys an object and its subtree now (scene unload and end of frame).</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Walked from copies in the walk's buffers, as switching a tree is (an object's end comes in play).
        int level = _walkLevel++;
        try
        {
            var children = go.transform.children;
            int nt = children.Count;
            var ts = WalkBuffer(_walkChildren, level, nt);
            children.CopyTo(ts);
            try { for (int i = 0; i < nt; i++) DestroyNow(ts[i].gameObject); }
            finally { Array.Clear(ts, 0, nt); }
            var comps = go.components;
            int nc = comps.Count;
            var cs = WalkBuffer(_walkComponents, level, nc);
            comps.CopyTo(cs);
            try
            {
                for (int i = 0; i < nc; i++)
                {
                    var c = cs[i];
                    DeactivateComponent(c, stopRoutines: true);
                    if (c.awoken) Call(c, Lifecycle.OnDestroy);
                    Routines.CancelInvoke(c, null);
                    c.IsDestroyed = true;
                    _removedComponents++;
                }
            }
            finally { Array.Clear(cs, 0, nc); }
        }
        finally { _walkLevel--; }
        foreach (var s in _systems)
        {
            try { s.OnObjectDestroyed(go); }
            catch (Exception e) { OnComponentError(null, e); }
        }
        go.components.Clear();
        go.IsDestroyed = true;
        var t = go.transform;
        if (t.parent is not null) t.parent.children.Remove(t);
        else go.sceneRoot?.roots.Remove(t);
    }

    /// <summary>Destroys everything, persistent objects included, and flushes the preference store
    /// (the host is closing: the window host disposes the runtime on exit).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        MakeCurrent();
        _activation = null;
        foreach (var t in _activeScene.roots.ToArray()) DestroyNow(t.gameObject);
        foreach (var t in _persistent.roots.ToArray()) DestroyNow(t.gameObject);
        foreach (var s in _systems) Guard(s.Shutdown);
        // Closing the window or quitting ends here: whatever was not flushed yet becomes durable.
        Guard(() => _prefs?.Flush());
        Log.Dispose();
        if (t_current == this) t_current = null;
        if (s_default == this) s_default = null;
    }
}

public sealed partial class GameRuntime
{
    /// <summary>Set by hosts without a window.</summary>
    public bool IsHeadless { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    internal void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Write(LogLevel.Info, "Quit requested");
        Quitting?.Invoke();
    }
}

public sealed partial class GameRuntime
{
    private PreferenceStore? _prefs;

    /// <summary>The preference store, opened from the data folder on first use (or taken from
    /// <see cref="OpenPrefsAhead"/>). Dispose flushes it.</summary>
    public PreferenceStore Prefs => _prefs ??= TakeAhead<PreferenceStore>(PrefsAhead, out var opened) ? opened : OpenPrefs();

    private const string PrefsAhead = "preferences";

    private PreferenceStore OpenPrefs() => new(Path.Combine(DataPath, "prefs.json"), App.PreferencesFormat, readOnly: !DataWritable, Options.Files);

    /// <summary>Opens the preference store on a worker (the file read and parsed while the window opens);
    /// <see cref="Prefs"/> takes it. The store logs what it found as it does on the game thread.</summary>
    public void OpenPrefsAhead()
    {
        if (_prefs is not null || HasAhead(PrefsAhead)) return;
        StartAhead(PrefsAhead, () =>
        {
            var store = OpenPrefs();
            PreferenceStore.WarmUp();
            return store;
        });
    }

    /// <summary>
    /// False when the data folder could not be made or written: the game then runs from memory with
    /// saving off (what it can read is still read), and every writer leaves the disk alone.
    /// </summary>
    public bool DataWritable { get; }

    private void ReportSavingOff(string problem)
    {
        var message = $"The data folder '{DataPath}' {problem}. The game runs from memory with saving off: "
            + $"nothing made or earned is kept after it ends. Set {App.DataDirVariable} to a folder that can be written.";
        Log.Write(LogLevel.Error, message);
        if (!Options.LogToConsole) Console.Error.WriteLine(message);
    }
}
