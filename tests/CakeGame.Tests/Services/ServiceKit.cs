using CakeGame.Engine;

namespace CakeGame.Tests.Services;

/// <summary>Builds a runtime whose cloud service is set up by the test instead of the environment.</summary>
internal static class ServiceKit
{
    public static GameTestRuntime New(FakeCheckMode mode = FakeCheckMode.Ok, Task? gate = null,
        long maxFileBytes = CloudSdkSettings.DefaultMaxFileBytes, bool writeFile = true, TimeProvider? clock = null)
    {
        var t = new GameTestRuntime(clock);
        ServiceState.Of(t.Runtime).Sdk = new CloudSdk(new CloudSdkSettings
        {
            CheckMode = mode,
            Gate = gate,
            Folder = Path.Combine(t.DataPath, "analytics"),
            MaxFileBytes = maxFileBytes,
            WriteFile = writeFile,
        }, t.Runtime.LocalClock);
        return t;
    }

    public static CloudSdk Sdk(GameTestRuntime t) => ServiceState.Of(t.Runtime).Sdk;

    /// <summary>The first scene's starter, as the boot scene would carry it.</summary>
    public static VeskoRuntimeManager AddStarter(string name = "Boot") =>
        new GameObject(name).AddComponent<VeskoRuntimeManager>();

    /// <summary>Waits (real time) until the worker thread has handed the verdict over, without stepping.</summary>
    public static void WaitForHandOver(GameTestRuntime t) =>
        Assert.True(SpinWait.SpinUntil(() => t.Runtime.MainThread.Pending > 0, TimeSpan.FromSeconds(10)),
            "the dependency check never completed");

    /// <summary>Starts the services and steps until the check's verdict was applied.</summary>
    public static void StartAndSettle(GameTestRuntime t)
    {
        AddStarter();
        t.Step();
        WaitForHandOver(t);
        t.Step();
    }

    public static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
