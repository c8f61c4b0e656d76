using System.Diagnostics;

namespace CakeGame.Engine;

/// <summary>
/// A scene loaded in the background is activated over several frames while the loading curtain is closed,
/// so no frame carries the whole of it: the build in one frame, then its components' Awake (with OnEnable)
/// in slices of <see cref="GameRuntime.ActivationSliceMilliseconds"/>, then their Start calls in slices
/// from the next frame on (after the frame's layout, as in a one-frame activation). Meanwhile the scene is
/// held: its components get no Update, its renderers, cameras and canvases are not drawn or hit, what its
/// code starts (routines, timed calls, tweens) waits and the physics world does not step. Its code sees
/// the times of a one-frame activation: Awake the frame of the build, Start the frame after. A host that
/// draws then draws it ahead offscreen. Once its load is allowed (<see cref="AsyncOperation.prepareActivation"/>
/// lets all this start before), the next frame runs it: everything held goes on, its timeline moved to that
/// frame, and the load's operation completes.
/// </summary>
public sealed partial class GameRuntime
{
    /// <summary>How long a frame may spend activating a background-loaded scene before it goes on in the
    /// next one. 0 (headless hosts, tests, captures): the scene is woken at once and started with its first frame.</summary>
    public double ActivationSliceMilliseconds { get; set; }

    private SceneActivation? _activation;

    /// <summary>True while a scene is being woken and started over several frames.</summary>
    public bool IsActivatingScene => _activation is not null;

    /// <summary>True inside a slice of a scene's activation: what is made here waits for the scene to run.</summary>
    internal bool InActivationSlice => _activation is { inSlice: true };

    private sealed class SceneActivation(Scene scene, AsyncOperation op, Clock.FrameValues woke)
    {
        public readonly Scene scene = scene;
        public readonly AsyncOperation op = op;
        /// <summary>What its code reads of the clock: the build's frame while waking, the next while starting.</summary>
        public readonly Clock.FrameValues wokeAt = woke, startAt = woke.Next();
        public readonly List<Component> wake = new(), starts = new(), lateStarts = new(), held = new();
        public int next;
        public bool waking = true, inSlice, done, rehearsed;
        /// <summary>The frame after the build wakes nothing: the build already made its frame a long one.</summary>
        public bool built = true;
        public int rehearsalFrames;
    }

    private void BeginActivation(Scene scene, AsyncOperation op)
    {
        AdoptBuildRoots();
        var a = new SceneActivation(scene, op, Time.Capture());
        a.wake.AddRange(_buildQueue);
        _buildQueue.Clear();
        foreach (var c in a.wake) Hold(a, c); // held before it wakes: a renderer is drawn from when it is made
        _activation = a;
    }

    private void Hold(SceneActivation a, Component c)
    {
        c.held = true;
        a.held.Add(c);
    }

    /// <summary>Set by hosts that draw: after its last Start call a scene waits, still held, until the host
    /// has drawn it offscreen part by part (<see cref="RenderSystem.RehearseHeldPart"/>) and called
    /// <see cref="SceneRehearsed"/>, so its first real frame does not carry its first draw's one-time work.</summary>
    public bool RehearsesHeldScenes { get; set; }

    /// <summary>True in the frames between the scene's last Start call and its first frame while a host draws it ahead.</summary>
    public bool IsRehearsingScene => _activation is { done: true, rehearsed: false, rehearsalFrames: > 0 };

    /// <summary>The host has drawn every part of the scene being activated; it runs from the next frame on.</summary>
    public void SceneRehearsed()
    {
        if (_activation is { done: true } a) a.rehearsed = true;
    }

    /// <summary>Frames a host may take to draw the scene ahead before it runs anyway.</summary>
    public const int MaxRehearsalFrames = 10;

    private void ContinueActivation()
    {
        var a = _activation!;
        if (a.built) a.built = false;
        else if (a.done)
        {
            if (RehearsesHeldScenes && !a.rehearsed && a.rehearsalFrames < MaxRehearsalFrames) a.rehearsalFrames++;
            else if (a.op.allowSceneActivation) ReleaseActivation(a);
        }
        // The slice counts from the frame's start: what the frame did before it (pages released, uploads)
        // is part of the same budget, so the two do not stack into one long frame.
        else RunActivationSlice(a, _stepStartedAt + (long)(ActivationSliceMilliseconds * Stopwatch.Frequency / 1000.0));
    }

    /// <summary>True in the frame after a scene's build behind the curtain (its end carried the build):
    /// work that can wait a frame, such as letting go of the old scene's content, waits.</summary>
    internal bool SceneBuiltLastFrame => _activation is { built: true };

    /// <summary>True from a scene's build behind the curtain until its last Start call: what its Awake and
    /// Start calls load is not asked for yet.</summary>
    internal bool SceneStillWaking => _activation is { done: false };

    /// <summary>Runs Awake calls, or Start calls, until <paramref name="deadline"/> passes (at least one).
    /// The last Awake ends its slice, so the Start calls begin after a frame's layout.</summary>
    private void RunActivationSlice(SceneActivation a, long deadline)
    {
        var now = Time.Capture();
        var inFixed = Time.inFixedStep;
        Time.inFixedStep = false;
        a.inSlice = true;
        try
        {
            if (a.waking)
            {
                Time.Restore(a.wokeAt);
                while (a.next < a.wake.Count)
                {
                    ActivateComponent(a.wake[a.next++]);
                    if (Stopwatch.GetTimestamp() >= deadline) return;
                }
                a.waking = false;
                a.next = 0;
                SceneLoaded?.Invoke(a.scene);
                return;
            }
            Time.Restore(a.startAt);
            while (a.next < a.starts.Count)
            {
                var c = a.starts[a.next++];
                if (c.started || c.IsDestroyed || c.markedForDestroy || !c.isActiveAndEnabled) continue;
                c.started = true;
                Call(c, Lifecycle.Start);
                if (Stopwatch.GetTimestamp() >= deadline) break;
            }
            a.done = a.next >= a.starts.Count;
        }
        finally
        {
            a.inSlice = false;
            Time.Restore(now);
            Time.inFixedStep = inFixed;
        }
    }

    // The scene runs from this frame on: its timeline moves from the frame its Start calls saw to this one.
    private void ReleaseActivation(SceneActivation a)
    {
        _activation = null;
        // Never back: an activation ended early (a scene loaded right now) is the one-frame case.
        long frames = Math.Max(0, Time.frameCount - a.startAt.frame);
        double seconds = Math.Max(0, Time.timeAsDouble - a.startAt.time);
        double realSeconds = Math.Max(0, Time.unscaledTimeAsDouble - a.startAt.unscaledTime);
        foreach (var c in a.held) c.held = false;
        Routines.ReleaseHeld(frames, seconds, realSeconds);
        TryGetSystem<TweenSystem>()?.ReleaseHeld();
        a.scene.loadedAt += seconds;
        // Made by Start calls: they start with this frame's first pass, as they would have.
        foreach (var c in a.lateStarts) _pendingStart.Add(c);
        Log.Write(LogLevel.Info, $"Scene '{a.scene.name}' runs ({frames + 1} frames after its build)");
        a.op.Complete();
    }

    /// <summary>Ends an activation still in slices at once (a scene loaded right now): the rest of its Awake
    /// calls run, and what has not started waits for its frame, as after a one-frame activation.</summary>
    private void FinishActivation()
    {
        if (_activation is not { } a) return;
        if (a.waking) RunActivationSlice(a, long.MaxValue);
        for (; a.next < a.starts.Count; a.next++) _pendingStart.Add(a.starts[a.next]);
        ReleaseActivation(a);
    }
}
