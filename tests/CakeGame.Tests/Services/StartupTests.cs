/*
 * Exercises the start of the services: the object a starter builds, the dependency check run by
 * VeskoCheckInitFirebase, and what its verdict releases, such as the consent request and
 * analytics. Tests create the runtime through ServiceKit before they add a starter. The check ends
 * on a worker, and its result takes effect only in a later Step, hence the recurring order Step,
 * WaitForHandOver, Step. FakeCheckMode picks the outcome, and a gate holds the check open where a
 * test needs to act before the verdict.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Services;

public class StartupTests
{
    /// <summary>
    /// Log line counted as the trace of one consent request.
    /// </summary>
    private const string Consent = "UMP check ATT 2";

    [Fact]
    public void StarterBuildsOnePersistentServiceObjectWithCheckerFirst()
    {
        using var t = ServiceKit.New();
        ServiceKit.AddStarter();

        var service = GameObject.Find(VeskoRuntimeManager.ServiceObjectName);
        Assert.NotNull(service);
        Assert.True(service!.scene!.isPersistent);
        var kinds = service.GetComponents<Component>().Select(c => c.GetType()).ToArray();
        // Compared as a sequence, so a changed order or an extra component fails too. The checker
        // has to stay first.
        Assert.Equal(new[]
        {
            typeof(VeskoCheckInitFirebase), typeof(AdsManager), typeof(VeskoAdvertising),
            typeof(VeskoAnalytics), typeof(VeskoRemoteConfig), typeof(VeskoBaseAds),
        }, kinds);
        // Singletons are registered while the starter wakes, before anything starts.
        Assert.Same(service.GetComponent<VeskoCheckInitFirebase>(), VeskoCheckInitFirebase.GetInstance());
        Assert.Same(service.GetComponent<VeskoAnalytics>(), VeskoAnalytics.GetInstance());
        Assert.Same(service.GetComponent<VeskoRemoteConfig>(), VeskoRemoteConfig._instance);
        Assert.Same(service.GetComponent<AdsManager>(), AdsManager.instance);
        Assert.Same(service.GetComponent<VeskoAdvertising>(), VeskoAdvertising._instance);
        Assert.Same(service.GetComponent<VeskoBaseAds>(), VeskoBaseAds.instance);
        Assert.True(VeskoRuntimeManager.mIsInitialized);
        // One line each shows that configuration and initialization ran a single time.
        Assert.Equal(1, t.CountLines("Vesko Configure."));
        Assert.Equal(1, t.CountLines("Vesko runtime has been initialized."));
    }

    [Fact]
    public void LaterLoadOfTheFirstSceneCreatesNothingButAsksForConsentAgain()
    {
        using var t = ServiceKit.New();
        // Scenes are registered through a static call, so a fresh name keeps this one from
        // colliding with a scene of another test.
        var boot = "ServicesBoot-" + Guid.NewGuid().ToString("N");
        SceneManager.Register(boot, _ => ServiceKit.AddStarter());

        t.Runtime.LoadSceneNow(boot);
        t.Step();
        // Waits for the worker's result; the Step after it applies that result.
        ServiceKit.WaitForHandOver(t);
        t.Step();
        Assert.True(VeskoCheckInitFirebase.IsInitialized);
        Assert.Equal(1, t.CountLines(Consent));
        var checker = VeskoCheckInitFirebase.GetInstance()!;
        // Taken before the reload, to show afterwards that the new starter added no subscription.
        int subscribers = checker.SuccessSubscriberCount;

        t.Runtime.LoadSceneNow(boot); // the starter's scene again: its old starter is gone
        t.Run(2);

        Assert.Single(EngineObject.FindObjectsOfType<VeskoCheckInitFirebase>());
        Assert.Single(EngineObject.FindObjectsOfType<VeskoAnalytics>());
        Assert.Same(checker, VeskoCheckInitFirebase.GetInstance());
        Assert.Equal(1, t.CountLines("Vesko Configure."));
        Assert.Equal(2, t.CountLines(Consent));
        // Ready already: the new starter acted at once instead of subscribing.
        Assert.Equal(subscribers, checker.SuccessSubscriberCount);
        // The second load reuses the earlier verdict instead of checking again.
        Assert.Equal(1, ServiceKit.Sdk(t).CheckCount);
    }

    /// <summary>
    /// A starter's request for consent must outlive the starter itself, since its scene may be left
    /// before the check ends.
    /// </summary>
    [Fact]
    public void ConsentWaitsForALaterSuccessEvenWhenTheStarterIsGone()
    {
        var gate = ServiceKit.NewGate();
        // The check cannot finish until the gate's task completes, so both starters are still
        // waiting after three frames.
        using var t = ServiceKit.New(gate: gate.Task);
        var starter = ServiceKit.AddStarter();
        var second = ServiceKit.AddStarter("Boot again");
        t.Run(3);
        Assert.False(VeskoCheckInitFirebase.IsInitialized);
        Assert.Equal(0, t.CountLines(Consent));
        Assert.Equal(4, VeskoCheckInitFirebase.GetInstance()!.SuccessSubscriberCount); // two starters, the logger, remote configuration

        // Destroyed while its subscription is pending; the subscription must stay.
        EngineObject.Destroy(starter.gameObject);
        t.Step();
        gate.SetResult();
        ServiceKit.WaitForHandOver(t);
        t.Step();

        Assert.True(VeskoCheckInitFirebase.IsInitialized);
        // One request comes from the destroyed starter and one from the second. A count of 1 would
        // mean that destroying the object had dropped its handler.
        Assert.Equal(2, t.CountLines(Consent));
        Assert.True(second != null);
    }

    /// <summary>
    /// A failed check leads to one fix and one more check, and that second answer is final. Fix
    /// therefore counts 2 checks and 1 fix and ends ready; Fail has the same counts but ends not
    /// ready; Ok needs neither fix nor recheck.
    /// </summary>
    [Theory]
    [InlineData(FakeCheckMode.Ok, true, 1, 0)]
    [InlineData(FakeCheckMode.Fix, true, 2, 1)]
    [InlineData(FakeCheckMode.Fail, false, 2, 1)]
    public void CheckFixAndRecheck(FakeCheckMode mode, bool ready, int checks, int fixes)
    {
        using var t = ServiceKit.New(mode);
        int succeeded = 0, failed = 0;
        ServiceKit.AddStarter();
        var checker = VeskoCheckInitFirebase.GetInstance()!;
        // The checker exists as soon as the starter has been added, so handlers attached before
        // the first Step cannot miss the verdict.
        checker.OnInitSuccessful += () => succeeded++;
        checker.OnInitFailed += () => failed++;
        t.Step();
        ServiceKit.WaitForHandOver(t);
        t.Run(70); // past several 1 s looks

        var sdk = ServiceKit.Sdk(t);
        Assert.Equal((checks, fixes), (sdk.CheckCount, sdk.FixCount));
        Assert.Equal(ready, VeskoCheckInitFirebase.IsInitialized);
        // Exactly one of the two events fires, and only once, however long the game runs on.
        Assert.Equal((ready ? 1 : 0, ready ? 0 : 1), (succeeded, failed));
        Assert.Equal(ready, VeskoAnalytics.GetInstance().IsReady);
        Assert.Equal(ready ? 1 : 0, t.CountLines(Consent));
        Assert.Equal(!ready, t.HasLine(LogLevel.Error, "Could not resolve all Firebase dependencies: UnavailableMissing"));
    }

    [Fact]
    public void FailedCheckKeepsEventsQueuedForTheRestOfTheProcess()
    {
        using var t = ServiceKit.New(FakeCheckMode.Fail);
        // Logged before any starter exists, so GetInstance must already return an object that can
        // queue.
        VeskoAnalytics.GetInstance().LogEvent("early");
        ServiceKit.StartAndSettle(t);
        VeskoAnalytics.GetInstance().LogEvent("late", "coin", 3);
        t.Run(120);

        Assert.False(VeskoCheckInitFirebase.IsInitialized);
        // Both events are held, the one from before the failure and the one from after it; neither
        // reaches the SDK or the events file.
        Assert.Equal(2, VeskoAnalytics.GetInstance().QueuedCount);
        Assert.Empty(ServiceKit.Sdk(t).Recent);
        Assert.False(File.Exists(Path.Combine(t.DataPath, "analytics", "events.jsonl")));
    }

    /// <summary>
    /// A check that ends with no status is not a failed one: it gives a warning, raises neither
    /// event and leaves the flag unset.
    /// </summary>
    [Fact]
    public void CheckWithoutAnyStatusLeavesNoVerdictAndNoFailure()
    {
        using var t = ServiceKit.New(FakeCheckMode.Error);
        // Both handlers raise the same counter, so zero rules out success and failure together.
        int raised = 0;
        ServiceKit.AddStarter();
        var checker = VeskoCheckInitFirebase.GetInstance()!;
        checker.OnInitSuccessful += () => raised++;
        checker.OnInitFailed += () => raised++;
        t.Step();
        ServiceKit.WaitForHandOver(t);
        t.Step();

        Assert.Equal(0, raised);
        Assert.False(VeskoCheckInitFirebase.IsInitialized);
        Assert.True(t.HasLine(LogLevel.Warning, "Cloud service dependency check ended without a status"));
        Assert.False(t.HasLine(LogLevel.Error, "Could not resolve"));
    }

    [Fact]
    public void VerdictReachesHandlersOnlyInsideStepOnTheMainThread()
    {
        var gate = ServiceKit.NewGate();
        using var t = ServiceKit.New(gate: gate.Task);
        ServiceKit.AddStarter();
        t.Step();
        var checker = VeskoCheckInitFirebase.GetInstance()!;
        int mainThread = Environment.CurrentManagedThreadId;
        // True only around Step, so a handler can record whether it was called from inside one.
        bool stepping = false;
        var calls = new List<(int thread, bool inStep, bool flagSet)>();
        checker.OnInitSuccessful += () => calls.Add((Environment.CurrentManagedThreadId, stepping, VeskoCheckInitFirebase.IsInitialized));

        gate.SetResult();
        ServiceKit.WaitForHandOver(t);
        // The worker has finished, but nothing has been applied off the main thread.
        Assert.Empty(calls);
        Assert.False(VeskoCheckInitFirebase.IsInitialized);

        // Runs more steps than the verdict needs, to catch a handler that is called again.
        for (int i = 0; i < 3; i++)
        {
            stepping = true;
            t.Step();
            stepping = false;
        }

        // One call, on the test's own thread, inside Step, and with IsInitialized already true:
        // the flag must be set before the event is raised, or handlers would read the old value.
        Assert.Equal(new[] { (mainThread, true, true) }, calls);
    }

    /// <summary>
    /// The singleton that came first wins, and a later checker must give way without starting a
    /// check of its own.
    /// </summary>
    [Fact]
    public void SecondCheckerRemovesItsObjectAndRunsNoCheck()
    {
        using var t = ServiceKit.New();
        ServiceKit.StartAndSettle(t);
        var first = VeskoCheckInitFirebase.GetInstance();
        var stray = new GameObject("stray").AddComponent<VeskoCheckInitFirebase>();
        t.Run(2);

        // Equality with null is how a destroyed component shows; the variable itself still holds a
        // reference.
        Assert.True(stray == null);
        Assert.Same(first, VeskoCheckInitFirebase.GetInstance());
        Assert.Equal(1, ServiceKit.Sdk(t).CheckCount);
    }
}
