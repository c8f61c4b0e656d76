/*
 * Checks that a scene woken and started in small slices over many frames behaves like one
 * activated in a single frame. Rig builds a runtime with a slice budget, a persistent camera and a
 * next scene whose Probe components write all they experience into one shared log. Play runs that
 * scene from load to its first frames, and the main test compares the logs of a budget of 0 (one
 * frame) and of 1e-9 ms (one call a slice). The other tests step until the activation is part-way,
 * then interrupt it with another load, a destroy or a slow frame. They find their place by
 * searching the log text, so the note format is part of the contract.
 */
using CakeGame.Engine;
using CakeGame.Engine.Tests.UI;

namespace CakeGame.Engine.Tests.Core;

/// <summary>A scene loaded in the background, woken and started over several frames (one call a slice here),
/// against the same scene activated in one frame.</summary>
public class SlicedActivationTests
{
    private const float Dt = 0.02f; // one physics step a frame, so both runs step the world alike

    // Notes what scene code can see: its lifecycle, its clock, its routines, timed calls, tweens and body.
    private sealed class Probe : Component
    {
        /// <summary>
        /// Assigned by the scene's build callback after AddComponent returns, so Awake must not run
        /// until the build is over; otherwise its first note would hit null.
        /// </summary>
        public List<string> log = null!;
        private int _updates;
        private float _tweened;

        /// <summary>
        /// Tests search for pieces such as " start t=" and "p1 awake", so the order of name, event
        /// and time and the single spaces must stay. The scene clock in each note makes a shift in
        /// time show up as a difference between runs.
        /// </summary>
        private void Note(string what) => log.Add($"{name} {what} t={Time.timeSinceLevelLoad:F4}");

        protected internal override void Awake()
        {
            Note("awake");
            // 0.05 s is two and a half frames of 0.02, so the call falls due shortly after the
            // scene begins to run, provided its clock was held until then.
            Invoke(() => Note("invoked"), 0.05f);
            StartCoroutine(Every("awake routine"));
        }

        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");

        protected internal override void Start()
        {
            Note("start");
            // Runs 0 to 1 over five frames, longer than the four updates that are noted, so those
            // notes compare the tween's progress as well.
            DOTween.To(() => _tweened, v => _tweened = v, 1f, 0.1f).SetEase(Ease.Linear);
            StartCoroutine(Wait());
            StartCoroutine(Every("start routine"));
        }

        protected internal override void Update()
        {
            // Stops after four notes, which keeps the log short while the later frames still run.
            if (++_updates > 4) return;
            // Only a probe with a body reports a height; in the scene built here that is p2.
            var y = GetComponent<Rigidbody2D>() is { } rb ? $" y={rb.transform.position.Y:F4}" : "";
            Note($"update{_updates} tween={_tweened:F3}{y}");
        }

        private IEnumerator<object?> Every(string what)
        {
            for (int i = 0; i < 3; i++) { yield return null; Note(what); }
        }

        private IEnumerator<object?> Wait()
        {
            yield return new WaitForSeconds(0.1f);
            Note("waited");
        }
    }

    /// <summary>
    /// Draws nothing: it exists so that its presence in the camera's draw order tells whether the
    /// new scene is being rendered.
    /// </summary>
    private sealed class Drawn : Renderer
    {
        public override void Draw(RenderContext context) { }
    }

    private static string Unique(string n) => n + Guid.NewGuid().ToString("N")[..8];

    private sealed class Rig : IDisposable
    {
        public readonly UiRig ui = new();
        /// <summary>
        /// One list for all three probes, so it records the order between objects as well as within
        /// each.
        /// </summary>
        public readonly List<string> log = new();
        public readonly string boot = Unique("Boot"), next = Unique("Next");
        public Camera camera = null!;
        public GameRuntime Runtime => ui.Runtime;

        public Rig(double sliceMs)
        {
            // Set before any scene loads. 0 activates in one frame; a value too small to fit any
            // work leaves one call per slice.
            Runtime.ActivationSliceMilliseconds = sliceMs;
            SceneManager.Register(boot, _ =>
            {
                camera = new GameObject("camera").AddComponent<Camera>();
                camera.transform.position = new Vector3(0, 0, -10);
                // The camera is made in the boot scene but used to collect the draw order after
                // the next scene has replaced it, so it must persist.
                EngineObject.DontDestroyOnLoad(camera.gameObject);
            });
            SceneManager.Register(next, _ =>
            {
                var probes = new[] { "p1", "p2", "p3" }.Select(n => new GameObject(n)).ToArray();
                foreach (var p in probes) p.AddComponent<Probe>().log = log;
                probes[1].AddComponent<Rigidbody2D>();
                probes[2].AddComponent<Drawn>();
                var canvas = CakeGame.Engine.UI.CreateCanvas("canvas", RenderMode.ScreenSpaceOverlay, null, 0);
                UiRig.Box(canvas.transform, "box", Vector2.Zero, new Vector2(400, 400));
            });
            Runtime.LoadSceneNow(boot);
        }

        public bool NewSceneDrawn()
        {
            var order = new List<Renderer>();
            Runtime.GetSystem<RenderSystem>().CollectDrawOrder(camera, order);
            return order.Any(r => r is Drawn);
        }

        /// <summary>
        /// The probed point lies inside the 400 by 400 box, so it hits as soon as the canvas takes
        /// part in raycasts; a miss gives a null object and false.
        /// </summary>
        public bool NewSceneHit() => Runtime.GetSystem<UISystem>().Raycast(new Vector2(960, 540)).gameObject?.name == "box";

        public void Dispose() => ui.Dispose();
    }

    /// <summary>
    /// Loads the next scene under the given slice budget, checks on each frame before completion
    /// that it stays held, then runs ten more frames. Returns the log, the number of frames the
    /// load took, and how many probes had started just before it was allowed.
    /// </summary>
    private static (List<string> log, int frames, int startedBeforeAllowed) Play(double sliceMs)
    {
        using var rig = new Rig(sliceMs);
        var op = SceneManager.LoadSceneAsync(rig.next);
        long completedAt = -1;
        op.completed += _ => completedAt = Time.frameCount;
        // Prepared behind a closed curtain, allowed 30 frames later: in slices it is built, woken and started
        // meanwhile, in one frame it is activated when allowed.
        op.allowSceneActivation = false;
        op.prepareActivation = true;
        int frames = 0, startedBeforeAllowed = -1;
        while (!op.isDone)
        {
            Assert.True(frames++ < 100, "the load never completed");
            // The counter has already been raised, so this is the 30th pass; the starts are
            // counted before that pass steps.
            if (frames == 30)
            {
                op.allowSceneActivation = true;
                startedBeforeAllowed = rig.log.Count(l => l.Contains(" start t="));
            }
            rig.Runtime.Step(Dt);
            // The step that completes the load also runs the scene, so the held-back checks below
            // no longer apply to it.
            if (op.isDone) break;
            // Until the scene runs, nothing of it is updated, drawn or hit, and what it started waits.
            Assert.DoesNotContain(rig.log, l => l.Contains("update") || l.Contains("routine") || l.Contains("invoked") || l.Contains("waited"));
            Assert.False(rig.NewSceneDrawn());
            Assert.False(rig.NewSceneHit());
            // p2 does not exist until the scene is built, hence the fallback to 0; afterwards a
            // height other than 0 would mean physics had already moved it.
            Assert.Equal(0f, GameObject.Find("p2")?.transform.position.Y ?? 0f);
        }
        int firstUpdate = rig.log.FindIndex(l => l.Contains("update1"));
        // Applies to sliced runs that have noted an update: completion must then have fired in the
        // frame just stepped, not in an earlier one.
        Assert.True(firstUpdate < 0 || sliceMs == 0 || completedAt == Time.frameCount, "the load completes in the scene's first running frame");
        rig.Runtime.Run(10, Dt);
        Assert.True(rig.NewSceneDrawn());
        Assert.True(rig.NewSceneHit());
        // The log is copied because the rig is disposed on return, and anything noted during that
        // must not reach the comparison.
        return (rig.log.ToList(), frames, startedBeforeAllowed);
    }

    [Fact]
    public void ASceneStartedInSlicesSeesWhatItSeesStartedInOneFrameAndStaysHeldTillItRuns()
    {
        var (oneFrame, oneFrameLoad, oneFrameEarly) = Play(0);
        var (sliced, slicedLoad, slicedEarly) = Play(1e-9);
        Assert.Equal(oneFrame, sliced);
        // In slices everything but running it happened before the load was allowed: it runs at once.
        Assert.Equal((0, 3), (oneFrameEarly, slicedEarly));
        Assert.Equal(oneFrameLoad, slicedLoad);
        // The log itself holds the order scene code relies on.
        int lastAwake = sliced.FindLastIndex(l => l.Contains(" awake t=")), firstStart = sliced.FindIndex(l => l.Contains(" start t="));
        Assert.True(lastAwake < firstStart);
        // Guards against two logs that agree only because the body never moved: by its third
        // update p2 must have left height 0.
        Assert.Contains(sliced, l => l.StartsWith("p2 update3") && !l.Contains("y=0.0000"));
    }

    [Theory]
    [InlineData("direct", 2)]  // while waking
    [InlineData("direct", 5)]  // while starting
    [InlineData("now", 2)]
    [InlineData("now", 5)]
    public void ASceneLoadedWhileAnotherIsSlicedEndsItTheWayAOneFrameActivationWould(string how, int afterFrames)
    {
        using var rig = new Rig(1e-9);
        string third = Unique("Third");
        SceneManager.Register(third, _ => new GameObject("third"));
        var op = SceneManager.LoadSceneAsync(rig.next);
        int frames = 0;
        while (!rig.log.Any()) { rig.Runtime.Step(Dt); Assert.True(frames++ < 10); }
        rig.Runtime.Run(afterFrames - 1, Dt);
        Assert.True(rig.Runtime.IsActivatingScene);

        if (how == "now")
        {
            // Right now: every Awake has run (as at a one-frame build), nothing more starts, all of it is destroyed.
            rig.Runtime.LoadSceneNow(third);
            Assert.Equal(third, SceneManager.GetActiveScene().name);
            Assert.True(op.isDone);
            foreach (var p in new[] { "p1", "p2", "p3" })
            {
                Assert.Contains(rig.log, l => l.StartsWith($"{p} awake"));
                Assert.Contains(rig.log, l => l.StartsWith($"{p} destroy"));
            }
            // Ten more frames give any leftover routine, timed call or update of the destroyed
            // scene the chance to show itself.
            rig.Runtime.Run(10, Dt);
            Assert.DoesNotContain(rig.log, l => l.Contains("update") || l.Contains("routine") || l.Contains("invoked") || l.Contains("waited"));
        }
        else
        {
            // Asked for at the end of a frame: it waits till the scene has started and run its first frame.
            SceneManager.LoadScene(third);
            while (SceneManager.GetActiveScene().name != third) { rig.Runtime.Step(Dt); Assert.True(frames++ < 60); }
            foreach (var p in new[] { "p1", "p2", "p3" })
            {
                Assert.Single(rig.log, l => l.StartsWith($"{p} start"));
                Assert.Single(rig.log, l => l.StartsWith($"{p} update1"));
                // A second update would mean the switch came later than the end of the scene's
                // first running frame.
                Assert.DoesNotContain(rig.log, l => l.StartsWith($"{p} update2"));
            }
        }
        Assert.False(rig.Runtime.IsActivatingScene);
        // Holds for both ways of loading: cutting the activation short must not destroy an object
        // twice.
        Assert.Single(rig.log, l => l.StartsWith("p1 destroy"));
    }

    [Fact]
    public void ADirectLoadWhileAPreparedSceneWaitsForItsAllowanceRunsItAFrameAndThenLoads()
    {
        using var rig = new Rig(1e-9);
        string third = Unique("Third");
        SceneManager.Register(third, _ => new GameObject("third"));
        var op = SceneManager.LoadSceneAsync(rig.next);
        op.allowSceneActivation = false;
        op.prepareActivation = true; // and nobody ever allows it
        // Long enough for every probe to be started one call at a time, leaving only the
        // permission outstanding.
        rig.Runtime.Run(40, Dt);
        Assert.Equal(3, rig.log.Count(l => l.Contains(" start t=")));
        Assert.False(op.isDone);
        SceneManager.LoadScene(third);
        int frames = 0;
        while (SceneManager.GetActiveScene().name != third) { rig.Runtime.Step(Dt); Assert.True(frames++ < 10, "the direct load waited for an allowance that never comes"); }
        Assert.True(op.isDone);
        Assert.Equal(3, rig.log.Count(l => l.Contains(" update1 ")));
        Assert.Equal(3, rig.log.Count(l => l.Contains(" destroy ")));
    }

    [Fact]
    public void AnObjectDestroyedWhileItsSceneIsSlicedIsNeitherWokenNorStartedAfterward()
    {
        using var rig = new Rig(1e-9);
        var op = SceneManager.LoadSceneAsync(rig.next);
        int frames = 0;
        // Stops at the point where p1 is awake and enabled but p3 is untouched, so the two
        // destroys below hit objects in different stages.
        while (!rig.log.Any(l => l.StartsWith("p1 enable"))) { rig.Runtime.Step(Dt); Assert.True(frames++ < 10); }
        Assert.DoesNotContain(rig.log, l => l.StartsWith("p3"));
        EngineObject.Destroy(GameObject.Find("p1")!); // woken, not started
        EngineObject.Destroy(GameObject.Find("p3")!); // not woken yet
        while (!op.isDone) { rig.Runtime.Step(Dt); Assert.True(frames++ < 60); }
        rig.Runtime.Run(5, Dt);
        // Cuts each note at its time to compare events alone. p1 gets disable and destroy because
        // it had been enabled, and no start lies between.
        Assert.Equal(new[] { "p1 awake", "p1 enable", "p1 disable", "p1 destroy" }, rig.log.Where(l => l.StartsWith("p1")).Select(l => l[..l.IndexOf(" t=")]));
        Assert.DoesNotContain(rig.log, l => l.StartsWith("p3"));
        Assert.Contains(rig.log, l => l.StartsWith("p2 update1"));
    }

    // Work the frame does before its slice (a system's early update) uses the same frame budget.
    private sealed class SlowEarlyUpdate : RuntimeSystem
    {
        public int sleepMs;
        protected internal override void EarlyUpdate() { if (sleepMs > 0) Thread.Sleep(sleepMs); }
    }

    [Fact]
    public void AFrameWhoseEarlyWorkUsedItsBudgetWakesOneComponentAndNoMore()
    {
        using var rig = new Rig(20);
        var slow = rig.Runtime.GetSystem<SlowEarlyUpdate>();
        var op = SceneManager.LoadSceneAsync(rig.next);
        // 30 ms of early work exceeds the 20 ms budget, so nothing is left of it when the slice
        // begins.
        slow.sleepMs = 30;
        var awakePerFrame = new List<int>();
        int frames = 0;
        while (!op.isDone)
        {
            int before = rig.log.Count(l => l.Contains(" awake t="));
            rig.Runtime.Step(Dt);
            awakePerFrame.Add(rig.log.Count(l => l.Contains(" awake t=")) - before);
            Assert.True(frames++ < 200, "the load never completed");
        }
        slow.sleepMs = 0;
        Assert.Equal(3, awakePerFrame.Sum());
        // The sum of 3 above shows that a spent budget still lets the activation advance; this
        // shows it advances by at most one Awake a frame.
        Assert.All(awakePerFrame, n => Assert.InRange(n, 0, 1));
    }
}
