/*
 * Follows remote configuration from its source to the getters: fetching, activation, the state
 * file kept on disk, throttling and value parsing. A DataFolder plays the disk and a Launch plays
 * one run of the game on it, so tests about what survives run several launches on one folder at
 * different clock times. Launch builds the runtime through ServiceKit, adds the starter and counts
 * the reader's events; Settle then steps frames until the outcome, and after a success the
 * activation, is through. Most checks need Settle first, because results come from worker threads.
 * The reader is reached through static members, and one launch is disposed before the next is
 * built.
 */
using System.Globalization;
using System.Text;
using CakeGame.Engine;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// These texts must match the reader's log lines exactly. Settle also waits for Completed or
    /// Errored, so rewording either in the reader shows up as a 30 second wait that fails, not as a
    /// plain mismatch.
    /// </summary>
    private const string Fetching = "Fetching data...";
    private const string Completed = "Fetch completed successfully!";
    private const string Errored = "Fetch encountered an error.";
    private const string UnknownReason = "Fetch failed for unknown reason";
    /// <summary>
    /// Start of the fake clock. Later launches that must really fetch add seven hours, which is
    /// past the six hours during which an earlier success is reused.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 12, 1, 9, 0, 0, TimeSpan.Zero);

    /// <summary>A data folder that outlives one runtime, as the disk outlives a launch.</summary>
    private sealed class DataFolder : IDisposable
    {
        public string Path { get; } = GameTestRuntime.NewDataPath();
        public string StateFile => System.IO.Path.Combine(Path, "remote-config", CloudRemoteConfig.StateFileName);

        public string Write(string name, byte[] bytes)
        {
            // Sources get a folder apart from remote-config, so writing one cannot disturb the
            // state a launch has kept. Writing the same name again replaces the file.
            var file = System.IO.Path.Combine(Path, "sources", name);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            return file;
        }

        public string Write(string name, string json) => Write(name, Encoding.UTF8.GetBytes(json));

        public void Dispose()
        {
            // Cleanup must not decide a test's result. A missing folder is covered as well, since
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One launch of the game's services at a given time on a data folder.</summary>
    private sealed class Launch : IDisposable
    {
        public GameTestRuntime T { get; }
        public FakeTimeProvider Clock { get; }
        public VeskoRemoteConfig Reader { get; }
        /// <summary>
        /// Raised by the handlers added in the constructor. Tests compare them as a pair, so (1, 0)
        /// also proves that the failure event stayed silent.
        /// </summary>
        public int Succeeded, Failed;

        public Launch(DataFolder data, DateTimeOffset at, string? source = null, Action<VeskoRemoteConfig>? subscribe = null,
            bool holdPending = false, TimeSpan? timeout = null, Reachability? reachability = null)
        {
            Clock = new FakeTimeProvider(at);
            T = ServiceKit.New(clock: Clock, remote: new RemoteConfigSetup
            {
                DataPath = data.Path, Source = source, HoldPending = holdPending, Timeout = timeout, Reachability = reachability,
            });
            // The starter has to exist before GetInstance is asked, as the result is used without
            // a null check. No frame is stepped in this constructor, so the handlers are in place
            // before an outcome can be handed over.
            ServiceKit.AddStarter();
            Reader = VeskoRemoteConfig.GetInstance()!;
            Reader.OnFetchSuccessful += () => Succeeded++;
            Reader.OnFetchFailed += () => Failed++;
            // Runs after the counters are hooked up, so a test's own handler is called after the
            // count has gone up.
            subscribe?.Invoke(Reader);
        }

        public CloudRemoteConfig Config => ServiceKit.Sdk(T).RemoteConfig;

        /// <summary>Steps until the fetch's outcome was handled, and after a success until the activation ended.</summary>
        public Launch Settle()
        {
            // A cancelled fetch ends the wait too, so it fails quickly on the caller's checks
            // instead of using up the 30 seconds.
            ServiceKit.StepUntil(T, () => Lines.Any(l => l is Completed or Errored or "Fetch canceled."), "the fetch's outcome");
            // Seeing the outcome line does not prove that the rest of its handling has run, so one
            // more frame passes before IsFetched is read.
            T.Step();
            // After a failure or a pending fetch IsFetched is false and no activation is awaited;
            // waiting would run into the time limit. A null LastActivation counts as not yet
            // ended.
            if (VeskoRemoteConfig.IsFetched)
                ServiceKit.StepUntil(T, () => Config.LastActivation?.IsCompleted == true, "the activation");
            return this;
        }

        /// <summary>
        /// Built anew from the messages at each call, so an array taken earlier does not grow with
        /// later lines.
        /// </summary>
        public string[] Lines => T.Messages.Select(m => m.text).ToArray();

        /// <summary>The reader's own lines, in order (the service's and the other components' left out).</summary>
        public string[] ReaderLines => Lines.Where(l => s_readerLine.Any(p => l.StartsWith(p, StringComparison.Ordinal))).ToArray();

        /// <summary>
        /// Matched by prefix: "Fetch" covers the fetching, completed, error, failed, throttled and
        /// canceled lines. The service's own lines start with "Remote config:" and fall through. A
        /// new reader line with another beginning must be added here, or the tests will not see it.
        /// </summary>
        private static readonly string[] s_readerLine = ["Fetch", "Remote data loaded", "Latest Fetch"];

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Uses the service's own Stamp, so tests check which time is reported and not how it is
    /// formatted.
    /// </summary>
    private static string LoadedLine(DateTimeOffset t) => $"Remote data loaded and ready (last fetch time {CloudRemoteConfig.Stamp(t)}).";

    [Fact]
    public void SuccessFromAFileAndFromAnAddressRaisesOnceAndKeepsTheValues()
    {
        using var data = new DataFolder();
        using var server = new LoopbackHttpServer();
        server.Answer("/config.json", ScriptedAnswer.Json("{\"from\":\"server\"}"));
        var file = data.Write("config.json", "{\"from\":\"file\"}");

        // Both rounds share one folder. The second is seven hours later because within six hours
        // the kept set would be reused: the server would not be asked and "from" would still read
        // "file".
        foreach (var (source, from, at) in new[] { (file, "file", T0), (server.Url("/config.json").ToString(), "server", T0.AddHours(7)) })
        {
            using var launch = new Launch(data, at, source).Settle();
            Assert.Equal(new[] { Fetching, Completed, LoadedLine(at) }, launch.ReaderLines);
            Assert.Equal((1, 0), (launch.Succeeded, launch.Failed));
            Assert.True(VeskoRemoteConfig.IsFetched);
            Assert.Equal(from, launch.Reader.GetStringConfig("from", "none"));
            Assert.True(File.Exists(data.StateFile));
        }
        Assert.Equal(1, server.HitsOf("/config.json"));
    }

    [Fact]
    public void HandlersReadTheEarlierSetAndGettersAfterActivationTheNewOne()
    {
        using var data = new DataFolder();
        var seen = new List<string>();
        // Reads the value while the event is being raised, which is before the fetched set becomes
        // active.
        void Subscribe(VeskoRemoteConfig r) => r.OnFetchSuccessful += () => seen.Add(r.GetStringConfig("k", "default"));

        using (new Launch(data, T0, data.Write("a.json", "{\"k\":\"A\"}"), Subscribe).Settle()) { }
        using (var second = new Launch(data, T0.AddHours(7), data.Write("b.json", "{\"k\":\"B\"}"), Subscribe).Settle())
            Assert.Equal("B", second.Reader.GetStringConfig("k", "default"));

        // In the first launch nothing is active yet, so the handler gets its default. In the
        // second it gets A although B has just been fetched. Code that needs the new values must
        // read them after activation, not in the handler.
        Assert.Equal(new[] { "default", "A" }, seen);
    }

    [Fact]
    public void TheActiveSetOutlivesTheProcessButNotTheWaitForTheService()
    {
        using var data = new DataFolder();
        using (new Launch(data, T0, data.Write("a.json", "{\"Ads_LimitRewardAdsConfig\":{\"RewardAdsLimit\":5}}")).Settle()) { }

        // The next launch has no source at all: its fetch fails, the getters answer from the kept set.
        using var next = new Launch(data, T0.AddHours(7));
        Assert.Equal("fallback", next.Reader.GetStringConfig("Ads_LimitRewardAdsConfig", "fallback")); // service not ready yet
        next.Settle();
        Assert.Equal((0, 1), (next.Succeeded, next.Failed));
        Assert.False(VeskoRemoteConfig.IsFetched);
        // The fetch failed and IsFetched is false, yet the value kept by the earlier launch is
        // returned: the getters do not depend on this launch's fetch. A value that is a JSON
        // object comes back as its JSON text.
        Assert.Equal("{\"RewardAdsLimit\":5}", next.Reader.GetStringConfig("Ads_LimitRewardAdsConfig", "fallback"));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below; a name without one ends in its
    /// throwing default.
    /// </summary>
    public static TheoryData<string> BadSources => new()
    {
        "not json", "top-level array", "over 64 KiB", "invalid UTF-8", "no such file", "status 500",
        "silent past the timeout", "refusing", "closing mid-body",
        "http to another machine", "file address", "ftp address", "forced offline", "path the system rejects",
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourcesFailAsAnErrorAndChangeNothingKept(string kind)
    {
        using var data = new DataFolder();
        using var server = new LoopbackHttpServer();
        using (new Launch(data, T0, data.Write("good.json", "{\"k\":\"kept\"}")).Settle()) { }
        // Taken after the good launch was disposed. Comparing bytes at the end also catches a
        // failed fetch that rewrites the same values with a new time.
        var stateBefore = File.ReadAllBytes(data.StateFile);

        TimeSpan? timeout = null;
        Reachability? reachability = null;
        string source;
        switch (kind)
        {
            case "not json": source = data.Write("bad.json", "{\"k\": nope"); break;
            case "top-level array": source = data.Write("bad.json", "[{\"k\":\"v\"}]"); break;
            // Valid JSON, so size alone must reject it: 65,536 letters plus 8 characters around
            // them make 65,544 bytes, just past 64 KiB.
            case "over 64 KiB": source = data.Write("bad.json", "{\"k\":\"" + new string('x', 64 * 1024) + "\"}"); break;
            // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one. A lenient decoder
            // would put in a replacement character and accept the rest as valid JSON.
            case "invalid UTF-8": source = data.Write("bad.json", [(byte)'{', (byte)'"', (byte)'k', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}']); break;
            case "no such file": source = Path.Combine(data.Path, "nowhere.json"); break;
            case "status 500":
                // The body is a usable configuration, so the status has to be what fails the
                // fetch.
                server.Answer("/c", new ScriptedAnswer { Status = 500, Body = "{\"k\":\"v\"}"u8.ToArray() });
                source = server.Url("/c").ToString();
                break;
            case "silent past the timeout":
                server.Answer("/c", ScriptedAnswer.Json("{\"k\":\"v\"}") with { Delay = TimeSpan.FromSeconds(60) });
                source = server.Url("/c").ToString();
                // Without this override the wait would last as long as the default timeout, set
                // against the 30 seconds StepUntil allows.
                timeout = TimeSpan.FromMilliseconds(300);
                break;
            case "refusing": source = LoopbackHttpServer.RefusingUrl("/c").ToString(); break;
            case "closing mid-body":
                // Eight bytes end inside the value, leaving {"k":"a and a space.
                server.Answer("/c", ScriptedAnswer.Json("{\"k\":\"a much longer value\"}") with { CloseAfterBodyBytes = 8 });
                source = server.Url("/c").ToString();
                break;
            case "http to another machine": source = "http://192.0.2.10/config.json"; break;
            // The file exists and holds valid JSON, and its plain path would be accepted; the
            // file: form of the address is what gets refused.
            case "file address": source = new Uri(data.Write("fine.json", "{\"k\":\"v\"}")).ToString(); break;
            // The port is the running server's, so a request that went out after all would have
            // somewhere to arrive.
            case "ftp address": source = $"ftp://127.0.0.1:{server.Port}/c"; break;
            case "forced offline":
                server.Answer("/c", ScriptedAnswer.Json("{\"k\":\"v\"}"));
                source = server.Url("/c").ToString();
                // The probe reports a network and the server has a good answer, so the variable
                // alone keeps the fetch from happening.
                reachability = new Reachability(() => true, n => n == Reachability.OfflineVariable ? "1" : null);
                break;
            // A NUL character makes .NET's file-opening calls throw ArgumentException, not
            // IOException, and that too must end as an ordinary failed fetch.
            case "path the system rejects": source = "config\0.json"; break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }

        // Seven hours after the good launch. Within six, the kept set would count as fresh and the
        // bad source would not be looked at.
        using var launch = new Launch(data, T0.AddHours(7), source, timeout: timeout, reachability: reachability).Settle();

        Assert.Equal(new[] { Fetching, Errored, UnknownReason }, launch.ReaderLines);
        Assert.Equal((0, 1), (launch.Succeeded, launch.Failed));
        Assert.False(VeskoRemoteConfig.IsFetched);
        Assert.Equal("kept", launch.Reader.GetStringConfig("k", "default"));
        Assert.Equal(stateBefore, File.ReadAllBytes(data.StateFile));
        // The reader's lines are the same for every kind, so the service's warning is what tells a
        // refused address from other failures.
        if (kind is "http to another machine" or "file address" or "ftp address")
            Assert.True(launch.T.HasLine(LogLevel.Warning, "Remote config: refused "));
        if (kind is "ftp address" or "forced offline") Assert.Equal(0, server.Hits);
    }

    [Fact]
    public void ThrottledUntilRetryAfterAndNotAskedBeforeThen()
    {
        using var data = new DataFolder();
        using var server = new LoopbackHttpServer();
        // The wait of 120 seconds starts at the launch's fake time, so it ends at T0 + 120 s
        // whatever the real clock says.
        server.Answer("/c", new ScriptedAnswer { Status = 429, Headers = [("Retry-After", "120")] });
        var source = server.Url("/c").ToString();
        var until = "Fetch throttled until " + CloudRemoteConfig.Stamp(T0.AddSeconds(120));

        using (var first = new Launch(data, T0, source).Settle())
        {
            Assert.Equal(new[] { Fetching, Errored, until }, first.ReaderLines);
            Assert.Equal((0, 1), (first.Succeeded, first.Failed));
        }
        // A new launch at 60 seconds still knows the limit, so it was kept in the data folder. It
        // reports the same end time, which shows that asking early does not extend the wait, and
        // the server still counts one hit.
        using (var early = new Launch(data, T0.AddSeconds(60), source).Settle())
            Assert.Equal(new[] { Fetching, Errored, until }, early.ReaderLines);
        Assert.Equal(1, server.Hits);

        server.Answer("/c", ScriptedAnswer.Json("{\"k\":\"v\"}"));
        // At 121 seconds the wait is over and the source is asked again, which makes the second
        // hit.
        using (var later = new Launch(data, T0.AddSeconds(121), source).Settle())
            Assert.Equal((1, 0), (later.Succeeded, later.Failed));
        Assert.Equal(2, server.Hits);
    }

    [Fact]
    public void PendingRecordWritesItsLineRaisesNothingAndIsNotRetried()
    {
        using var data = new DataFolder();
        using var server = new LoopbackHttpServer();
        server.Answer("/c", ScriptedAnswer.Json("{\"k\":\"v\"}"));
        // Settle returns on the Completed line, and as IsFetched stays false it does not wait for
        // an activation.
        using var launch = new Launch(data, T0, server.Url("/c").ToString(), holdPending: true).Settle();
        launch.T.Run(120); // two seconds of game time

        // Completed says that the call ended, not that it succeeded: the pending status is
        // reported after it, and neither event follows.
        Assert.Equal(new[] { Fetching, Completed, "Latest Fetch call still pending." }, launch.ReaderLines);
        Assert.Equal((0, 0), (launch.Succeeded, launch.Failed));
        Assert.False(VeskoRemoteConfig.IsFetched);
        Assert.Equal(0, server.Hits);
    }

    [Fact]
    public void AFetchWithinSixHoursOfTheLastSuccessAsksNothing()
    {
        using var data = new DataFolder();
        using var server = new LoopbackHttpServer();
        server.Answer("/c", ScriptedAnswer.Json("{\"k\":\"v\"}"));
        var source = server.Url("/c").ToString();

        // (launch time, source reads so far, time of the last real fetch)
        var launches = new[]
        {
            (T0, 1, T0),
            (T0.AddHours(6).AddSeconds(-1), 1, T0),
            (T0.AddHours(-1), 2, T0.AddHours(-1)), // clock set back before the last fetch: a real fetch
            (T0.AddHours(5), 3, T0.AddHours(5)),   // exactly six hours later: expired
        };
        // The rows build on one another through the shared folder, so their order matters. At
        // 5:59:59 the set is reused and the line still shows T0. The launch at T0 - 1 h fetches
        // and becomes the last success, which puts T0 + 5 h exactly six hours later; that fetches
        // again, so the window excludes its end.
        foreach (var (at, hits, lastFetch) in launches)
        {
            using var launch = new Launch(data, at, source).Settle();
            Assert.Equal(new[] { Fetching, Completed, LoadedLine(lastFetch) }, launch.ReaderLines);
            Assert.Equal(hits, server.Hits);
            Assert.Equal("v", launch.Reader.GetStringConfig("k", "default"));
        }
    }

    [Fact]
    public void GettersReadTheInvariantFormatUnderADecimalCommaCulture()
    {
        using var data = new DataFolder();
        var json = """
            {
              "text": "plain text", "gone": null,
              "f_point": "3.5", "f_number": 3.5, "f_comma": "3,5", "f_group": "1,234.5", "f_exp": "-2.5e3",
              "f_nan": "NaN", "f_inf": "Infinity", "f_big": "1e39", "f_word": "abc",
              "i_number": 12, "i_text": "12", "i_neg": "-7", "i_frac": "12.5", "i_exp": "1e3", "i_big": "2147483648",
              "b_json": true, "b_upper": "TRUE", "b_one": "1", "b_zero": 0, "b_False": "False", "b_yes": "yes", "b_two": "2",
              "obj": {"RewardAdsLimit": 5}, "arr": [1, 2], "obj_text": "{\"RewardAdsLimit\":5}"
            }
            """;
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the point for groups, so a parse by the
            // current culture would read "3.5" as 35 and fail the first row.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var launch = new Launch(data, T0, data.Write("c.json", json)).Settle();
            var r = launch.Reader;

            // In the invariant format a comma is a group separator and is skipped, so "3,5" gives
            // 35 and "1,234.5" gives 1234.5. NaN, infinity and 1e39, which is beyond float's
            // largest value of about 3.4e38, yield the fallback. A JSON null counts as a missing
            // key.
            var floats = new (string key, float expected)[]
            {
                ("f_point", 3.5f), ("f_number", 3.5f), ("f_comma", 35f), ("f_group", 1234.5f), ("f_exp", -2500f),
                ("f_nan", -1f), ("f_inf", -1f), ("f_big", -1f), ("f_word", -1f), ("absent", -1f), ("gone", -1f),
            };
            Assert.Equal(floats, floats.Select(c => (c.key, r.GetFloatConfig(c.key, -1f))));

            // Whole numbers are read more strictly than floats: a fraction, an exponent or a comma
            // gives the fallback, so "3,5" is 35 as a float but -1 here. 2147483648 is one past
            // int.MaxValue.
            var ints = new (string key, int expected)[]
            {
                ("i_number", 12), ("i_text", 12), ("i_neg", -7), ("i_frac", -1), ("i_exp", -1), ("i_big", -1), ("f_comma", -1),
            };
            Assert.Equal(ints, ints.Select(c => (c.key, r.GetIntConfig(c.key, -1))));

            // Both fallbacks are needed: with false alone, "yes" read as false would look the same
            // as "yes" not understood.
            foreach (var fallback in new[] { true, false })
            {
                var bools = new (string key, bool expected)[]
                {
                    ("b_json", true), ("b_upper", true), ("b_one", true), ("b_zero", false), ("b_False", false),
                    ("b_yes", fallback), ("b_two", fallback), ("absent", fallback),
                };
                Assert.Equal(bools, bools.Select(c => (c.key, r.GetBoolConfig(c.key, fallback))));
            }

            // Objects and arrays come back as written in the source, including the space after the
            // colon, while a JSON string is unescaped first. Hence obj and obj_text differ by that
            // one space.
            var texts = new (string key, string expected)[]
            {
                ("text", "plain text"), ("f_number", "3.5"), ("b_json", "true"), ("obj", "{\"RewardAdsLimit\": 5}"),
                ("arr", "[1, 2]"), ("obj_text", "{\"RewardAdsLimit\":5}"), ("gone", "default"), ("absent", "default"),
            };
            Assert.Equal(texts, texts.Select(c => (c.key, r.GetStringConfig(c.key, "default"))));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when a check fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OutcomesReachHandlersOnlyInsideStepOnTheMainThread(bool good)
    {
        using var data = new DataFolder();
        int mainThread = Environment.CurrentManagedThreadId;
        bool stepping = false;
        var calls = new List<(int thread, bool inStep, bool fetched)>();
        // IsFetched is captured inside the handler, so the final check also proves that it is
        // already true when the success event runs, and false for a failure.
        void Record() => calls.Add((Environment.CurrentManagedThreadId, stepping, VeskoRemoteConfig.IsFetched));
        var source = good ? data.Write("c.json", "{\"k\":\"v\"}") : data.Write("c.json", "[]");
        using var launch = new Launch(data, T0, source, r => { r.OnFetchSuccessful += Record; r.OnFetchFailed += Record; });

        // The stepping flag is left false here, so a handler called this early would be recorded
        // and fail the empty check below.
        ServiceKit.StepUntil(launch.T, () => launch.Lines.Contains(Fetching), "the fetch");
        // Let the worker finish with no frame running: nothing may be handed out meanwhile.
        // (a failure hands over the service's own line first, then the outcome)
        Assert.True(SpinWait.SpinUntil(() => launch.T.Runtime.MainThread.Pending >= (good ? 1 : 2), TimeSpan.FromSeconds(30)));
        Assert.Empty(calls);
        // One step would be enough to deliver the outcome; the others would expose a second call.
        for (int i = 0; i < 3; i++)
        {
            stepping = true;
            launch.T.Step();
            stepping = false;
        }

        Assert.Equal(new[] { (mainThread, true, good) }, calls);
    }

    [Fact]
    public void TheSourceComesFromTheEnvironmentWithTheDataFolderAsDefault()
    {
        var set = CloudSdkSettings.FromEnvironment("/data", n => n == CloudSdkSettings.RemoteConfigVariable ? "https://example.org/c.json" : null);
        Assert.Equal("https://example.org/c.json", set.RemoteConfigSource);
        Assert.Equal(Path.Combine("/data", "remote-config"), set.RemoteConfigFolder);
        // An unset variable leaves the source null instead of naming the default file, so users of
        // the settings must handle null.
        Assert.Null(CloudSdkSettings.FromEnvironment("/data", _ => null).RemoteConfigSource);
    }

    [Fact]
    public void AnUnreadableStateFileCountsAsAbsentWithOneLine()
    {
        using var data = new DataFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(data.StateFile)!);
        // The last closing brace is missing, so the text does not parse as JSON.
        File.WriteAllText(data.StateFile, "{\"version\":1,\"active\":{\"values\":{\"k\":5}}");
        using var launch = new Launch(data, T0, data.Write("c.json", "{\"k\":\"new\"}")).Settle();

        Assert.Single(launch.Lines, l => l.StartsWith("Remote config: " + data.StateFile + " is unreadable", StringComparison.Ordinal));
        Assert.Equal((1, 0), (launch.Succeeded, launch.Failed));
        // A damaged state file does not stop the launch from fetching and using a new set.
        Assert.Equal("new", launch.Reader.GetStringConfig("k", "default"));
    }

    [Fact]
    public void AStateFolderThatIsALinkIsNeitherReadNorWritten()
    {
        using var data = new DataFolder();
        using var elsewhere = new DataFolder();
        Directory.CreateDirectory(elsewhere.Path);
        // Well-formed state under the expected file name, so a service that followed the link
        // would find a set it could load.
        File.WriteAllText(Path.Combine(elsewhere.Path, CloudRemoteConfig.StateFileName),
            "{\"version\":1,\"active\":{\"fetchTimeUtc\":\"2026-01-01T00:00:00.000Z\",\"values\":{\"k\":\"planted\"}}}");
        var planted = File.ReadAllBytes(Path.Combine(elsewhere.Path, CloudRemoteConfig.StateFileName));
        // The data folder has to exist before a link can be created in it. On Windows, creating
        // the link may need extra rights.
        Directory.CreateDirectory(data.Path);
        Directory.CreateSymbolicLink(Path.Combine(data.Path, "remote-config"), elsewhere.Path);

        using var launch = new Launch(data, T0, data.Write("c.json", "{\"k\":\"fetched\"}")).Settle();

        Assert.Equal((1, 0), (launch.Succeeded, launch.Failed));
        Assert.Equal("fetched", launch.Reader.GetStringConfig("k", "default")); // for this launch
        // Unchanged bytes show that the fetched set was not written through the link.
        Assert.Equal(planted, File.ReadAllBytes(Path.Combine(elsewhere.Path, CloudRemoteConfig.StateFileName)));
        Assert.True(launch.T.HasLine(LogLevel.Warning, "Remote config: cannot keep the configuration"));
    }

    [Fact]
    public void ALaterCopyRemovesItsObjectAndFetchesNothing()
    {
        using var data = new DataFolder();
        using var launch = new Launch(data, T0, data.Write("c.json", "{\"k\":\"v\"}")).Settle();
        var stray = new GameObject("stray").AddComponent<VeskoRemoteConfig>();
        // 70 frames are a little over a second of game time, enough for the copy to start and be
        // removed.
        launch.T.Run(70);

        // The variable still holds a reference, so this passes just through an == that treats a
        // destroyed object as null. Assert.Null looks at the reference itself and would fail.
        Assert.True(stray == null);
        Assert.Same(launch.Reader, VeskoRemoteConfig.GetInstance());
        Assert.Equal(1, launch.T.CountLines(Fetching));
        Assert.Equal(1, launch.Succeeded);
    }
}
