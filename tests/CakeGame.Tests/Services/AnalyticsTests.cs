/*
 * Follows analytics calls from VeskoAnalytics into CloudSdk, whose Recent list and events.jsonl
 * file are read back. Before the services are ready, events are queued and go out with the next
 * LogEvent after readiness, while user properties and the current screen are handed over on their
 * own within a second. Tests of that waiting state hold start-up back with a gate task, release it
 * and wait for the hand-over before checking; others call StartAndSettle first. The rest covers
 * the file's format, size cap and off switches, and logging with no service object at all.
 */
using System.Text.Json;
using CakeGame.Engine;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Renders an event as one comparable string: the name alone without parameters, otherwise for
    /// example B(coin=7), with parameters joined by commas in the order they were sent.
    /// </summary>
    private static string Describe(SentEvent e) =>
        e.Name + (e.Parameters.Length == 0 ? "" : "(" + string.Join(",", e.Parameters) + ")");

    [Fact]
    public void EventsBeforeReadinessGoOutInOrderAheadOfTheNextOne()
    {
        var gate = ServiceKit.NewGate();
        using var t = ServiceKit.New(gate: gate.Task);
        var early = VeskoAnalytics.GetInstance(); // before the service object exists
        early.LogEvent("A");
        ServiceKit.AddStarter();
        var log = VeskoAnalytics.GetInstance();
        // The logger object changes once the service object exists, yet A, logged through the old
        // one, must survive, so the queue cannot belong to either logger.
        Assert.NotSame(early, log);
        log.LogEvent("B", "coin", 7);
        early.LogEvent("B2"); // a caller that kept the early logger still lands in the same queue
        t.Run(2);

        gate.SetResult();
        ServiceKit.WaitForHandOver(t);
        t.Run(3);
        var sdk = ServiceKit.Sdk(t);
        Assert.True(log.IsReady);
        Assert.Empty(sdk.Recent); // becoming ready sends nothing by itself
        Assert.Equal(3, log.QueuedCount);

        // A, B and B2 are still queued. This call has to send them first and itself last, or the
        // recorded order would differ from the order of the calls.
        log.LogEvent("C", "name", "cake");
        Assert.Equal(new[] { "A", "B(coin=7)", "B2", "C(name=\"cake\")" }, sdk.Recent.Select(Describe));
        Assert.Equal(0, log.QueuedCount);
        Assert.Equal(CloudValueKind.Long, sdk.Recent[1].Parameters[0].Kind);
    }

    [Fact]
    public void EveryFormHandsOverItsTypedParameters()
    {
        using var t = ServiceKit.New();
        ServiceKit.StartAndSettle(t);
        var log = VeskoAnalytics.GetInstance();
        Assert.True(log.IsReady);

        log.LogEvent("plain");
        log.LogEvent("d", "v", 1.5);
        log.LogEvent("l", "v", long.MaxValue);
        log.LogEvent("i", "v", int.MinValue);
        log.LogEvent("s", "v", "text");
        // The last entry's type is overwritten with 7, and the expected event has no "bad"
        // parameter: that entry is dropped while the other four still go out.
        log.LogEvent("list", new List<AnalyticsParam>
        {
            new("a", "x"), new("b", 2.5), new("c", 9L), new("d", 4), new("bad", 1) { Type = 7 },
        });
        log.EarnCoin(5);
        log.SpendCoin(3);

        var sdk = ServiceKit.Sdk(t);
        Assert.Equal(new[]
        {
            "plain", "d(v=1.5)", $"l(v={long.MaxValue})", $"i(v={int.MinValue})", "s(v=\"text\")",
            "list(a=\"x\",b=2.5,c=9,d=4)",
            CloudSdk.EventEarnVirtualCurrency + "(coin=5)", CloudSdk.EventSpendVirtualCurrency + "(coin=3)",
        }, sdk.Recent.Select(Describe));
        // Integers are handed over as Long: index 3 is the int.MinValue event, and index 5 is the
        // list event, whose fourth parameter is the int 4.
        Assert.Equal(CloudValueKind.Long, sdk.Recent[3].Parameters[0].Kind);
        Assert.Equal(CloudValueKind.Long, sdk.Recent[5].Parameters[3].Kind);
    }

    [Fact]
    public void AnalyticsParamTypeFollowsTheLastValueSet()
    {
        var p = new AnalyticsParam("n", "x");
        Assert.Equal(AnalyticsParam.TypeString, p.Type);
        p.LongValue = 3;
        Assert.Equal(AnalyticsParam.TypeLong, p.Type);
        // The value stays 3, so only the setter used last can explain the change of type.
        p.IntValue = 3;
        Assert.Equal(AnalyticsParam.TypeInt, p.Type);
        Assert.Equal(AnalyticsParam.TypeDouble, new AnalyticsParam("n", 0.5).Type);
    }

    [Fact]
    public void UserPropertyAndScreenWaitForReadinessAndLandWithinASecond()
    {
        var gate = ServiceKit.NewGate();
        using var t = ServiceKit.New(gate: gate.Task);
        ServiceKit.AddStarter();
        t.Step();
        var log = VeskoAnalytics.GetInstance();
        log.SetUserProperty("house", 2);
        log.LogCurrentScreen("MainMenu", "MainMenu");
        // Ninety frames are about a second and a half, longer than the hand-over takes once ready,
        // so the empty result shows a wait for readiness and not for time.
        t.Run(90);
        var sdk = ServiceKit.Sdk(t);
        Assert.Empty(sdk.UserProperties);

        gate.SetResult();
        ServiceKit.WaitForHandOver(t);
        t.Run(61); // 1 s of game time after readiness

        Assert.Equal("2", sdk.UserProperties["house"]);
        Assert.Equal("MainMenu", sdk.CurrentScreen);
        Assert.Equal(1, log.QueuedCount); // the screen's own event waits for the next event, like any other
    }

    [Fact]
    public void FileHoldsOneJsonLinePerEventWithoutIdentifiers()
    {
        // A fixed clock makes the written timestamp exact, down to the milliseconds.
        var clock = new FakeTimeProvider(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero));
        using var t = ServiceKit.New(clock: clock);
        ServiceKit.StartAndSettle(t);
        var log = VeskoAnalytics.GetInstance();
        log.SetUserId("player-123");
        log.LogEvent("cake_CakeShort_start");
        log.LogEvent("show_ads_inter", "NumberShow", 2);
        // JSON has no number for NaN, so it is expected in the file as the string "NaN".
        log.LogEvent("odd", "v", double.NaN);

        var path = Path.Combine(t.DataPath, "analytics", "events.jsonl");
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[1]);
        Assert.Equal("show_ads_inter", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(2, first.RootElement.GetProperty("params").GetProperty("NumberShow").GetInt64());
        Assert.Equal("2024-05-06T07:08:09.000Z", first.RootElement.GetProperty("time").GetString());
        // Properties are enumerated in document order, so this fixes both the set of fields and
        // their sequence; an added identifier would fail here.
        Assert.Equal(new[] { "time", "name", "params" }, first.RootElement.EnumerateObject().Select(p => p.Name));
        using var odd = JsonDocument.Parse(lines[2]);
        Assert.Equal("NaN", odd.RootElement.GetProperty("params").GetProperty("v").GetString());
        Assert.DoesNotContain("player-123", File.ReadAllText(path));
    }

    [Fact]
    public void FileIsCappedWithOneRotatedFile()
    {
        const long cap = 2048;
        using var t = ServiceKit.New(maxFileBytes: cap);
        ServiceKit.StartAndSettle(t);
        var log = VeskoAnalytics.GetInstance();
        // At 70 bytes or more a line, 200 events exceed 14,000 bytes, far beyond two files of
        // 2,048. Rotation therefore happens several times, and the oldest lines are lost by
        // design.
        for (int i = 0; i < 200; i++) log.LogEvent("event_" + i, "index", i);
        log.LogEvent("huge", "v", new string('x', 5000)); // larger than the cap: dropped with a warning

        var folder = Path.Combine(t.DataPath, "analytics");
        var main = Path.Combine(folder, "events.jsonl");
        var old = Path.Combine(folder, "events.1.jsonl");
        Assert.Equal(new[] { "events.1.jsonl", "events.jsonl" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(main).Length, 1, cap);
        Assert.InRange(new FileInfo(old).Length, 1, cap);
        // Nothing lost at the seam: the rotated file ends right before the current one begins.
        int Index(string line) => JsonDocument.Parse(line).RootElement.GetProperty("params").GetProperty("index").GetInt32();
        var current = File.ReadAllLines(main);
        // The huge event was logged after number 199, so finding 199 last shows that it was not
        // written.
        Assert.Equal(199, Index(current[^1]));
        Assert.Equal(Index(current[0]) - 1, Index(File.ReadAllLines(old)[^1]));
        Assert.True(t.HasLine(LogLevel.Warning, "analytics event 'huge' is larger than the file cap"));
    }

    [Theory]
    [InlineData("off", false)]
    [InlineData("0", false)]
    [InlineData("on", true)]
    [InlineData(null, true)]
    public void FileSettingFromTheEnvironment(string? value, bool writes)
    {
        // The lookup answers for this one variable and gives null for others. A null value leaves
        // writing on.
        var s = CloudSdkSettings.FromEnvironment("/data", name => name == CloudSdkSettings.FileVariable ? value : null);
        Assert.Equal(writes, s.WriteFile);
        Assert.Equal(Path.Combine("/data", "analytics"), s.Folder);
    }

    /// <summary>
    /// The " FIX " row requires surrounding spaces and letter case to be ignored; an unknown word
    /// falls back to Ok, as a missing value does.
    /// </summary>
    [Theory]
    [InlineData(null, FakeCheckMode.Ok)]
    [InlineData("fail", FakeCheckMode.Fail)]
    [InlineData(" FIX ", FakeCheckMode.Fix)]
    [InlineData("error", FakeCheckMode.Error)]
    [InlineData("nonsense", FakeCheckMode.Ok)]
    public void CheckModeFromTheEnvironment(string? value, FakeCheckMode mode) =>
        Assert.Equal(mode, CloudSdkSettings.FromEnvironment("/d", n => n == CloudSdkSettings.CheckVariable ? value : null).CheckMode);

    [Fact]
    public void FileSwitchedOffBySettingOrPreference()
    {
        using (var t = ServiceKit.New(writeFile: false))
        {
            ServiceKit.StartAndSettle(t);
            VeskoAnalytics.GetInstance().LogEvent("x");
            // Switching the file off must not stop delivery: the SDK still records the event, and
            // not even the folder is created.
            Assert.Single(ServiceKit.Sdk(t).Recent);
            Assert.False(Directory.Exists(Path.Combine(t.DataPath, "analytics")));
        }
        using (var t = ServiceKit.New())
        {
            // Here the setting still allows the file, so the preference alone has to stop it. It
            // is stored before the services start.
            PlayerPrefs.SetInt(CloudSdkSettings.FileOffKey, 1);
            ServiceKit.StartAndSettle(t);
            VeskoAnalytics.GetInstance().LogEvent("x");
            Assert.False(File.Exists(Path.Combine(t.DataPath, "analytics", "events.jsonl")));
        }
    }

    [Fact]
    public void WithoutAnyServiceObjectLoggingIsHarmless()
    {
        using var t = new GameTestRuntime();
        VeskoAnalytics.GetInstance().LogEvent("from_another_test");
        t.Run(3);
        // The event stays queued because nothing is there to send it, and logging must not create
        // the service object by itself.
        Assert.Equal(1, VeskoAnalytics.GetInstance().QueuedCount);
        Assert.Null(GameObject.Find(VeskoRuntimeManager.ServiceObjectName));
    }
}
