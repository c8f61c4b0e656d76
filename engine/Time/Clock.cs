namespace CakeGame.Engine;

/// <summary>
/// Frame time of one runtime. Game time advances by the real delta times the global time scale;
/// physics runs on fixed steps of <see cref="fixedDeltaTime"/> seconds of game time.
/// </summary>
public sealed class Clock
{
    private readonly GameRuntime _runtime;
    private float _timeScale = 1f;
    private Scene? _timeScaleOwner;
    private double _fixedAccumulator;
    // A pause hold stops time on top of whatever scale is set; the scale set underneath is kept apart.
    // Each hold has an id never given again, so a token kept past its release matches nothing.
    private readonly List<(long id, Scene owner)> _pauseHolds = new(4);
    private long _lastHoldId;

    internal bool inFixedStep;

    public const float MaximumDeltaTime = 0.25f;
    public const int MaxFixedStepsPerFrame = 12;

    internal Clock(GameRuntime runtime) => _runtime = runtime;

    public float unscaledDeltaTime { get; private set; }
    public float scaledDeltaTime { get; private set; }
    public float deltaTime => inFixedStep ? fixedDeltaTime : scaledDeltaTime;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double fixedTimeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    public float realtimeSinceStartup => (float)unscaledTimeAsDouble;
    public long frameCount { get; private set; }
    public int targetFrameRate { get; set; } = 60;
    public float timeSinceLevelLoad => (float)(timeAsDouble - _runtime.ActiveScene.loadedAt);

    /// <summary>The global time scale; 0 pauses all scaled time. Scene code setting it owns the value
    /// until its scene unloads, when it returns to 1. While a pause hold is taken it reads 0.</summary>
    public float timeScale
    {
        get => _pauseHolds.Count > 0 ? 0f : _timeScale;
        set => SetTimeScale(value, _runtime.ActiveScene);
    }

    /// <summary>Sets the scale without tying it to the active scene (the loader and pauses across scenes).</summary>
    public void SetTimeScalePersistent(float value) => SetTimeScale(value, null);

    /// <summary>Whether any pause hold is taken.</summary>
    public bool isPauseHeld => _pauseHolds.Count > 0;

    /// <summary>
    /// Stops scaled time until every hold taken is released. Holds are counted, so two pauses that
    /// overlap (a menu and a notice) never resume each other's time, and the scale set underneath
    /// comes back with the last release. A hold belongs to the scene active when it was taken and is
    /// dropped when that scene unloads, so a pause left behind never freezes the next scene.
    /// </summary>
    public PauseHold HoldPause()
    {
        long id = ++_lastHoldId;
        _pauseHolds.Add((id, _runtime.ActiveScene));
        return new PauseHold(this, id);
    }

    /// <summary>Gives back the latest hold still taken. Owners that may overlap keep their
    /// <see cref="PauseHold"/> and release that instead, so none gives back another's.</summary>
    public void ReleasePause()
    {
        if (_pauseHolds.Count == 0)
        {
            _runtime.Log.Write(LogLevel.Warning, "Pause released with no hold taken");
            return;
        }
        _pauseHolds.RemoveAt(_pauseHolds.Count - 1);
    }

    internal bool IsHeld(long id) => IndexOfHold(id) >= 0;

    internal void Release(long id)
    {
        int i = IndexOfHold(id);
        if (i >= 0) _pauseHolds.RemoveAt(i);
    }

    private int IndexOfHold(long id)
    {
        for (int i = 0; i < _pauseHolds.Count; i++)
            if (_pauseHolds[i].id == id) return i;
        return -1;
    }

    /// <summary>The scene whose code set the current scale, or null.</summary>
    public Scene? TimeScaleOwner => _timeScaleOwner;

    private void SetTimeScale(float value, Scene? owner)
    {
        if (float.IsNaN(value) || value < 0f)
        {
            _runtime.Log.Write(LogLevel.Warning, $"Ignored time scale {value}");
            return;
        }
        _timeScale = Math.Min(value, 100f);
        _timeScaleOwner = owner;
    }

    internal void ReleaseOwnedBy(Scene scene)
    {
        for (int i = _pauseHolds.Count - 1; i >= 0; i--)
        {
            if (_pauseHolds[i].owner != scene) continue;
            _runtime.Log.Write(LogLevel.Info, $"Pause hold of scene '{scene.name}' dropped as it unloads");
            _pauseHolds.RemoveAt(i);
        }
        if (_timeScaleOwner != scene) return;
        _timeScale = 1f;
        _timeScaleOwner = null;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = Math.Min(unscaledDelta, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = unscaledDelta;
        unscaledTimeAsDouble += unscaledDelta;
        scaledDeltaTime = unscaledDelta * timeScale;
        timeAsDouble += scaledDeltaTime;
        _fixedAccumulator += scaledDeltaTime;
    }

    /// <summary>The frame's values as scene code reads them; a scene activated over several frames sees
    /// the frame it was activated in while it wakes, and the one after while it starts.</summary>
    internal readonly record struct FrameValues(long frame, double time, double unscaledTime, double fixedTime, float scaledDelta, float unscaledDelta)
    {
        /// <summary>The frame after this one, had it been as long.</summary>
        public FrameValues Next() => new(frame + 1, time + scaledDelta, unscaledTime + unscaledDelta, fixedTime, scaledDelta, unscaledDelta);
    }

    internal FrameValues Capture() => new(frameCount, timeAsDouble, unscaledTimeAsDouble, fixedTimeAsDouble, scaledDeltaTime, unscaledDeltaTime);

    internal void Restore(in FrameValues v)
    {
        frameCount = v.frame;
        timeAsDouble = v.time;
        unscaledTimeAsDouble = v.unscaledTime;
        fixedTimeAsDouble = v.fixedTime;
        scaledDeltaTime = v.scaledDelta;
        unscaledDeltaTime = v.unscaledDelta;
    }

    internal int ConsumeFixedSteps()
    {
        int n = 0;
        // A small epsilon keeps 1/60 s frames from drifting a step late through rounding.
        while (_fixedAccumulator + 1e-9 >= fixedDeltaTime && n < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDeltaTime;
            fixedTimeAsDouble += fixedDeltaTime;
            n++;
        }
        if (n == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, fixedDeltaTime);
        return n;
    }
}

/// <summary>One pause hold of a <see cref="Clock"/>, a value that costs nothing to take. Releasing it more
/// than once (or through a copy) changes nothing, so an owner may release it both when it closes and when
/// it is destroyed, and a token kept after its release never gives back a later hold.</summary>
public readonly struct PauseHold
{
    private readonly Clock? _clock;
    private readonly long _id;

    internal PauseHold(Clock clock, long id)
    {
        _clock = clock;
        _id = id;
    }

    /// <summary>Whether this hold still stops time.</summary>
    public bool isHeld => _clock is not null && _clock.IsHeld(_id);

    public void Release() => _clock?.Release(_id);
}

/// <summary>Frame time of the current runtime, as scene code reads it.</summary>
public static class Time
{
    private static Clock C => GameRuntime.Current.Time;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float time => C.time;
    public static double timeAsDouble => C.timeAsDouble;
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static long frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static void SetTimeScalePersistent(float value) => C.SetTimeScalePersistent(value);
    /// <summary>Local "now" from the injected clock (gift days, sale clocks).</summary>
    public static DateTime LocalNow => GameRuntime.Current.LocalClock.GetLocalNow().DateTime;
}

/// <summary>Application-wide facts and actions.</summary>
public static class Application
{
    public static int targetFrameRate { get => GameRuntime.Current.Time.targetFrameRate; set => GameRuntime.Current.Time.targetFrameRate = value; }
    public static string persistentDataPath => GameRuntime.Current.DataPath;
    public static string contentPath => GameRuntime.Current.ContentRoot;
    public static string identifier => GameRuntime.Current.App.Identifier;
    public static string version => GameRuntime.Current.App.Version;
    public static bool isHeadless => GameRuntime.Current.IsHeadless;

    /// <summary>Asks the host to close after this frame. Raised once per request.</summary>
    public static void Quit() => GameRuntime.Current.RequestQuit();
}
