using CakeGame.Engine;

namespace CakeGame.Tests.Services;

/// <summary>Builds a runtime whose cloud service is set up by the test instead of the environment.</summary>
internal static class ServiceKit
{
    public static GameTestRuntime New(FakeCheckMode mode = FakeCheckMode.Ok, Task? gate = null,
        long maxFileBytes = CloudSdkSettings.DefaultMaxFileBytes, bool writeFile = true, TimeProvider? clock = null,
        RemoteConfigSetup? remote = null, IAdNetwork? ads = null)
    {
        remote ??= new RemoteConfigSetup();
        var t = new GameTestRuntime(clock, dataPath: remote.DataPath);
        var state = ServiceState.Of(t.Runtime);
        // Tests never ask the machine whether it is online.
        state.Reachability = remote.Reachability ?? new Reachability(() => true, _ => null);
        // A silent ad network unless the test brings its own: the desktop's would answer from workers.
        state.AdNetwork = ads ?? new FakeAdNetwork();
        state.Sdk = new CloudSdk(new CloudSdkSettings
        {
            CheckMode = mode,
            Gate = gate,
            Folder = Path.Combine(t.DataPath, "analytics"),
            MaxFileBytes = maxFileBytes,
            WriteFile = writeFile,
            RemoteConfigFolder = Path.Combine(t.DataPath, "remote-config"),
            RemoteConfigSource = remote.Source,
            RemoteConfigTimeout = remote.Timeout ?? BoundedHttpReader.DefaultTimeout,
            HoldFetchPending = remote.HoldPending,
        }, t.Runtime.LocalClock, state.Reachability, t.Runtime.MainThread);
        return t;
    }

    public static CloudSdk Sdk(GameTestRuntime t) => ServiceState.Of(t.Runtime).Sdk;

    /// <summary>The first scene's starter, as the boot scene would carry it.</summary>
    public static VeskoRuntimeManager AddStarter(string name = "Boot") =>
        new GameObject(name).AddComponent<VeskoRuntimeManager>();

    /// <summary>Waits (real time) until the worker thread has handed the verdict over, without stepping.</summary>
    public static void WaitForHandOver(GameTestRuntime t) =>
        Assert.True(SpinWait.SpinUntil(() => t.Runtime.MainThread.Pending > 0, TimeSpan.FromSeconds(30)),
            "the dependency check never completed");

    /// <summary>Starts the services and steps until the check's verdict was applied.</summary>
    public static void StartAndSettle(GameTestRuntime t)
    {
        AddStarter();
        t.Step();
        WaitForHandOver(t);
        t.Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds (results come from workers), at most 30 s of real time (generous: a loaded machine is slow, never wrong).</summary>
    public static void StepUntil(GameTestRuntime t, Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, what + " never happened");
            if (t.Runtime.MainThread.Pending == 0) Thread.Sleep(1);
            t.Step();
        }
    }

    public static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>Where a test's remote configuration comes from, and the data folder it keeps it in.</summary>
internal sealed record RemoteConfigSetup
{
    /// <summary>A file path or an address; null for the default file in the data folder.</summary>
    public string? Source { get; init; }
    /// <summary>A data folder shared by two runtimes (two launches); null for a fresh one.</summary>
    public string? DataPath { get; init; }
    public Reachability? Reachability { get; init; }
    public TimeSpan? Timeout { get; init; }
    public bool HoldPending { get; init; }
}
