/*
 * Checks that work started early on a worker gives the same outcome as work done on first use. The
 * first test hands jobs to StartAhead and collects them by name with TakeAhead, covering a
 * missing, finished, failed and wrongly typed result. The others open the preferences ahead and
 * compare them with a runtime that opens them when first asked, or delete the file to prove it was
 * already read. Fixture puts the data folder into a named state and must run before the
 * preferences are opened.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

public sealed class StartAheadTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<(LogLevel level, string text)> _log = new();

    /// <summary>
    /// Messages can come from a worker thread, so every use of the list takes the same lock.
    /// </summary>
    public StartAheadTests() => _t.Runtime.Log.MessageLogged += (l, m) => { lock (_log) _log.Add((l, m)); };

    public void Dispose() => _t.Dispose();

    private string[] Warnings() { lock (_log) return _log.Where(e => e.level >= LogLevel.Warning).Select(e => e.text).ToArray(); }

    [Theory]
    [InlineData("none", false, 0)]
    [InlineData("done", true, 0)]
    [InlineData("throws", false, 1)]
    [InlineData("other type", false, 1)]
    public void WorkIsTakenOnceAndAFailureLeavesItToTheCaller(string kind, bool taken, int warnings)
    {
        var rt = _t.Runtime;
        switch (kind)
        {
            // The sleep makes it likely that TakeAhead asks while the job is still running, so it
            // has to wait for the 42 instead of reporting nothing.
            case "done": rt.StartAhead("work", () => { Thread.Sleep(20); return 42; }); break;
            case "throws": rt.StartAhead<int>("work", () => throw new IOException("disk gone")); break;
            // The job succeeds with a string but is taken as an int, so the caller gets false, a
            // result of 0 and one warning.
            case "other type": rt.StartAhead("work", () => "text"); break;
        }

        Assert.Equal(taken, rt.TakeAhead<int>("work", out var result));
        Assert.Equal(taken ? 42 : 0, result);
        Assert.Equal(warnings, Warnings().Length);
        if (kind == "throws") Assert.Contains("'work' failed on its worker (IOException: disk gone)", Warnings()[0]);
        // Once only: a second take (a second manager) does the work itself.
        Assert.False(rt.TakeAhead<int>("work", out _));
        Assert.False(rt.HasAhead("work"));
    }

    [Theory]
    [InlineData("fresh")]
    [InlineData("saved")]
    [InlineData("bad value")]
    [InlineData("damaged main")]
    public void PreferencesOpenedAheadAreTheOnesOpenedOnFirstUse(string state)
    {
        // Each runtime gets its own data folder with identical contents, so neither can read what
        // the other wrote.
        var ahead = new TestRuntime();
        var onUse = new TestRuntime();
        try
        {
            foreach (var t in new[] { ahead, onUse }) Fixture(state, t.DataPath);
            var aheadLog = LogOf(ahead.Runtime);
            var onUseLog = LogOf(onUse.Runtime);

            ahead.Runtime.OpenPrefsAhead();
            var a = ahead.Runtime.Prefs;
            var b = onUse.Runtime.Prefs;

            Assert.Equal(b.LoadedFrom, a.LoadedFrom);
            Assert.Equal(b.Keys.Order(StringComparer.Ordinal), a.Keys.Order(StringComparer.Ordinal));
            foreach (var k in b.Keys) Assert.Equal(b.ValueText(k), a.ValueText(k));
            Assert.Equal(b.IsDirty, a.IsDirty);
            // Order and wording must match too, including what is logged about bad or damaged
            // files.
            lock (onUseLog) lock (aheadLog) Assert.Equal(onUseLog, aheadLog);
            // Both write the same file.
            Assert.True(a.Flush());
            Assert.True(b.Flush());
            Assert.Equal(File.ReadAllBytes(Path.Combine(onUse.DataPath, "prefs.json")), File.ReadAllBytes(Path.Combine(ahead.DataPath, "prefs.json")));
        }
        finally
        {
            ahead.Dispose();
            onUse.Dispose();
        }
    }

    [Fact]
    public void PreferencesOpenedAheadAreReadBeforeTheirFirstUse()
    {
        var rt = _t.Runtime;
        Fixture("saved", _t.DataPath);
        rt.OpenPrefsAhead();
        // The store says what it loaded as it finishes opening.
        Assert.True(SpinWait.SpinUntil(() => { lock (_log) return _log.Any(e => e.text.StartsWith("Preferences: loaded prefs.json", StringComparison.Ordinal)); }, 10_000));
        File.Delete(Path.Combine(_t.DataPath, "prefs.json"));
        Assert.Equal("main", rt.Prefs.LoadedFrom);
        // With the file gone, the 7 can only come from the copy read ahead.
        Assert.Equal(7, rt.Prefs.GetInt("keyCoin"));
    }

    private static List<string> LogOf(GameRuntime rt)
    {
        var lines = new List<string>();
        // The two data folders differ, so their paths are replaced by one word to make the lines
        // comparable.
        rt.Log.MessageLogged += (_, m) => { lock (lines) lines.Add(m.Replace(rt.DataPath, "DATA")); };
        return lines;
    }

    /// <summary>
    /// "fresh" matches no case and leaves the folder without a preferences file.
    /// </summary>
    private static void Fixture(string state, string dataPath)
    {
        Directory.CreateDirectory(dataPath);
        var main = Path.Combine(dataPath, "prefs.json");
        var good = PreferenceStore.Serialize(new Dictionary<string, object> { ["keyCoin"] = 7, ["keyName"] = "Mia" }, AppIdentity.Unnamed.PreferencesFormat);
        switch (state)
        {
            case "saved": File.WriteAllBytes(main, good); break;
            case "bad value":
                // The replaced text must match the serializer's spacing exactly; if that changed,
                // the file would stay valid and this state would test nothing new.
                File.WriteAllText(main, System.Text.Encoding.UTF8.GetString(good).Replace("{\"int\": 7}", "{\"int\": \"seven\"}"));
                break;
            case "damaged main":
                // Half the bytes leave the JSON cut off. The backup holds 5 where the main file
                // had 7, so the loaded value tells which one was used.
                File.WriteAllBytes(main, good[..(good.Length / 2)]);
                File.WriteAllBytes(main + ".bak", PreferenceStore.Serialize(new Dictionary<string, object> { ["keyCoin"] = 5 }, AppIdentity.Unnamed.PreferencesFormat));
                break;
        }
    }
}
