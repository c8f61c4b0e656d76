/*
 * Checks how a PreferenceStore loads, saves and recovers, using real files on disk. xUnit builds a
 * new instance for each case, so each one gets its own runtime, folder and message list. The
 * constructor fixes the main path, and the tests reach the neighbouring files by adding .bak, .tmp
 * or .corrupt to it. Typical tests plant files through WriteState or by hand, open a store on the
 * path, and then reopen the path with a second store to see what really reached the disk. Each
 * planted file carries its own coin number, so the number read back tells which file it came from.
 */
using System.Text;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestRuntime _t = new();
    /// <summary>
    /// Filled by the handler attached in the constructor. The stores are given only a path, so
    /// their messages arrive here through the current runtime's log.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly string _dir;
    private readonly string _main;

    public PreferenceStoreTests()
    {
        _dir = Path.Combine(_t.DataPath, "prefs-case");
        Directory.CreateDirectory(_dir);
        _main = Path.Combine(_dir, "prefs.json");
        _t.Runtime.Log.MessageLogged += (_, m) => _log.Add(m);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Goes through the store's own serializer, so a "good" file follows the current format. It
    /// holds exactly two entries, which the "count-mismatch" damage relies on.
    /// </summary>
    private static byte[] FileWithCoins(int coins) =>
        PreferenceStore.Serialize(new Dictionary<string, object> { ["keyCoin"] = coins, ["keyName"] = "Mia" });

    /// <summary>
    /// Turns valid bytes into one kind of broken file. "cut-last-byte" drops the final two bytes,
    /// "zero-filled" keeps the length but loses the content, and "not-ours" is valid JSON without
    /// the store's own layout. "count-mismatch" replaces the exact text "count": 2, so if the
    /// serializer's spacing or the number of entries changed, the replacement would match nothing
    /// and the file would stay good. An unknown kind throws, so a misspelt state in the test data
    /// can't pass unnoticed.
    /// </summary>
    private static byte[] Damaged(string kind, byte[] good) => kind switch
    {
        "truncated" => good[..(good.Length / 2)],
        "cut-last-byte" => good[..^2],
        "zero-filled" => new byte[good.Length],
        "empty" => Array.Empty<byte>(),
        "not-ours" => Encoding.UTF8.GetBytes("{\"keyCoin\": 5}"),
        "count-mismatch" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"count\": 2", "\"count\": 3")),
        "garbage" => Encoding.UTF8.GetBytes("\u0001\u0002 not json at all"),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Puts one file into the named state. "missing" deletes the path, which File.Delete accepts
    /// even when no such file exists; any name other than "good" and "missing" is handed to
    /// Damaged.
    /// </summary>
    private void WriteState(string state, string path, int coins)
    {
        var good = FileWithCoins(coins);
        if (state == "missing") { File.Delete(path); return; }
        File.WriteAllBytes(path, state == "good" ? good : Damaged(state, good));
    }

    /// <summary>
    /// Main carries 7 coins and the backup 5, so 7, 5 and 0 stand for main, backup and neither. The
    /// rows show that a good main wins whatever the backup looks like, that a missing or damaged
    /// main falls through to a good backup, and that two unusable files give an empty store instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("good", "good", "main", 7)]
    [InlineData("good", "missing", "main", 7)]
    [InlineData("good", "garbage", "main", 7)]
    [InlineData("truncated", "good", "backup", 5)]
    [InlineData("cut-last-byte", "good", "backup", 5)]
    [InlineData("zero-filled", "good", "backup", 5)]
    [InlineData("empty", "good", "backup", 5)]
    [InlineData("not-ours", "good", "backup", 5)]
    [InlineData("count-mismatch", "good", "backup", 5)]
    [InlineData("missing", "good", "backup", 5)]
    [InlineData("truncated", "zero-filled", "empty", 0)]
    [InlineData("garbage", "missing", "empty", 0)]
    [InlineData("missing", "missing", "empty", 0)]
    public void LoadsMainThenBackupThenEmpty(string mainState, string backupState, string expectedFrom, int expectedCoins)
    {
        WriteState(mainState, _main, 7);
        WriteState(backupState, _main + ".bak", 5);

        var store = new PreferenceStore(_main);

        Assert.Equal(expectedFrom, store.LoadedFrom);
        Assert.Equal(expectedCoins, store.GetInt("keyCoin"));
        // Both planted files hold the name "Mia", so an empty string here means that neither was
        // read.
        Assert.Equal(expectedFrom == "empty" ? "" : "Mia", store.GetString("keyName"));
        // One line says which file was used and why.
        var line = Assert.Single(_log, l => l.StartsWith("Preferences:"));
        Assert.Contains(expectedFrom switch { "main" => "loaded prefs.json", "backup" => "loaded the backup", _ => "empty" }, line);
        // A damaged main has to be named in the message even when the backup was loaded. A missing
        // one is exempt, as there is no broken file to report.
        if (mainState is not "good" and not "missing") Assert.Contains("prefs.json", line);
    }

    /// <summary>
    /// Each row is the set of files left behind if a save stopped at a certain point. The old main
    /// holds 7, a new main 9, the backup 5 and the temp 11. No row expects 11, so a leftover temp
    /// is not loaded even when it is complete and main is gone.
    /// </summary>
    [Theory]
    // temp written and flushed, the rename never happened: the old main still counts
    [InlineData("good", "good", "good", 7)]
    // temp only half written
    [InlineData("good", "good", "truncated", 7)]
    // main replaced, the backup is an older generation
    [InlineData("good-new", "good", "missing", 9)]
    // main moved away before the temp arrived: the backup is the last good state
    [InlineData("missing", "good", "good", 5)]
    // the rename reached the disk before the data did
    [InlineData("zero-filled", "good", "missing", 5)]
    public void RecoversFromAWriterInterruptedBetweenSteps(string mainState, string backupState, string tempState, int expectedCoins)
    {
        // "good-new" is known only here. WriteState would pass it on to Damaged, which throws for
        // it.
        if (mainState == "good-new") File.WriteAllBytes(_main, FileWithCoins(9));
        else WriteState(mainState, _main, 7);
        WriteState(backupState, _main + ".bak", 5);
        WriteState(tempState, _main + ".tmp", 11);

        var store = new PreferenceStore(_main);
        Assert.Equal(expectedCoins, store.GetInt("keyCoin"));

        // The next flush completes cleanly from there: main holds the new state, no temp remains,
        // and the reopened store agrees.
        store.SetInt("keyCoin", 42);
        Assert.True(store.Flush());
        Assert.False(File.Exists(_main + ".tmp"));
        Assert.Equal(42, new PreferenceStore(_main).GetInt("keyCoin"));
    }

    /// <summary>
    /// Saves 1, 2 and 3 in turn. Main ends with 3 and the backup with 2, so the backup trails by
    /// one save and the 1 is gone.
    /// </summary>
    [Fact]
    public void EachFlushKeepsThePreviousGoodFileAsBackup()
    {
        var store = new PreferenceStore(_main);
        for (int coins = 1; coins <= 3; coins++)
        {
            store.SetInt("keyCoin", coins);
            Assert.True(store.Flush());
        }
        Assert.Equal(3, PreferenceStore.Deserialize(File.ReadAllBytes(_main))["keyCoin"]);
        Assert.Equal(2, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
    }

    /// <summary>
    /// Main is 300 zero bytes, so the store starts from the backup's 5. The first flush must move
    /// the broken main to .corrupt and leave .bak alone; rotating as usual would overwrite the last
    /// good copy with zeros.
    /// </summary>
    [Fact]
    public void ABrokenMainNeverBecomesTheBackup()
    {
        File.WriteAllBytes(_main, new byte[300]);
        File.WriteAllBytes(_main + ".bak", FileWithCoins(5));

        var store = new PreferenceStore(_main);
        Assert.True(store.IsDirty); // the recovered state is rewritten on the next flush
        store.SetInt("keyCoin", 6);
        Assert.True(store.Flush());

        Assert.Equal(6, new PreferenceStore(_main).GetInt("keyCoin"));
        Assert.Equal(5, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
        Assert.Equal(new byte[300], File.ReadAllBytes(_main + ".corrupt"));

        // One more flush rotates normally: the good 6 becomes the backup.
        store.SetInt("keyCoin", 7);
        Assert.True(store.Flush());
        Assert.Equal(6, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
    }

    /// <summary>
    /// Uses the extremes of each type along with text that is awkward in JSON: quotes, control
    /// characters, a NUL, joined emoji and a 20000-character string.
    /// </summary>
    [Fact]
    public void AllThreeTypesRoundTripExactly()
    {
        var ints = new[] { 0, 1, -1, int.MaxValue, int.MinValue };
        var floats = new[] { 0f, -0f, 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -float.MaxValue, 123456.79f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        var strings = new[] { "", " ", "Crème brûlée 🎂 日本語 Привет", "{\"not\":\"json\"}\n\t\\\"", "emoji 👩‍🍳 zwj", new string('x', 20000), "\u0000nul inside" };

        var store = new PreferenceStore(_main);
        for (int i = 0; i < ints.Length; i++) store.SetInt($"i{i}", ints[i]);
        for (int i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
        for (int i = 0; i < strings.Length; i++) store.SetString($"s{i}", strings[i]);
        Assert.True(store.Flush());

        var back = new PreferenceStore(_main);
        Assert.Equal("main", back.LoadedFrom);
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], back.GetInt($"i{i}"));
        // Compares bit patterns because an ordinary comparison treats -0 and 0 as equal. The
        // fallback 99 is not among the values, so a lost key fails instead of looking like a
        // stored 0.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat($"f{i}", 99f)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], back.GetString($"s{i}", "?"));
    }

    /// <summary>
    /// A null path gives a store that is used here purely in memory. Reading a key as another type
    /// acts as if it were absent and returns the caller's default, while HasKey still reports it.
    /// </summary>
    [Fact]
    public void ValuesAreStrictlyTyped()
    {
        var store = new PreferenceStore(null);
        store.SetInt("k", 5);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal("dflt", store.GetString("k", "dflt"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.True(store.HasKey("k"));

        store.SetString("k", "5"); // another type replaces the value
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("5", store.GetString("k"));

        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal("", store.GetString("absent"));
        // Null is stored as an empty string. The key therefore exists, and the read returns "" and
        // not the fallback "x".
        store.SetString("n", null!);
        Assert.Equal("", store.GetString("n", "x"));

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        store.DeleteAll();
        Assert.False(store.HasKey("n"));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void ABrokenStringDoesNotStopLaterFlushes()
    {
        var store = new PreferenceStore(_main);
        store.SetString("name", "ab\uD800cd");
        store.SetInt("keyCoin", 3);
        Assert.True(store.Flush());
        var back = new PreferenceStore(_main);
        Assert.Equal("ab\uFFFDcd", back.GetString("name")); // the writer replaces the lone half
        Assert.Equal(3, back.GetInt("keyCoin"));
    }

    [Fact]
    public void AFailedWriteReportsFalseAndKeepsValuesAndFiles()
    {
        // The "folder" of the file is a plain file, so nothing can be written there.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("keyCoin", 9);

        Assert.False(store.Flush());
        // Staying dirty after a failure keeps the change pending, so a later flush still has
        // something to write.
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("keyCoin"));
        Assert.Contains(_log, l => l.Contains("could not write"));
    }

    [Fact]
    public void DisposingTheRuntimeFlushesThePreferences()
    {
        var dir = Path.Combine(_dir, "rt");
        var rt = new GameRuntime(new RuntimeOptions { DataPath = dir, LogToConsole = false, LogToFile = false });
        rt.Prefs.SetInt("keyCoin", 12);
        rt.Dispose();
        // Makes the fixture's runtime current again after the nested one was created and disposed,
        // before another store is opened.
        _t.Runtime.MakeCurrent();
        Assert.Equal(12, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("keyCoin"));
    }

    /// <summary>
    /// The file's time is set back one hour, so a rewrite would show up as a newer time. The
    /// missing .bak is a second sign, since another write would have rotated the first file into
    /// it. Flush still returns true when there is nothing to do.
    /// </summary>
    [Fact]
    public void AFlushWithoutChangesWritesNothing()
    {
        var store = new PreferenceStore(_main);
        store.SetInt("keyCoin", 1);
        Assert.True(store.Flush());
        var stamp = File.GetLastWriteTimeUtc(_main);
        File.SetLastWriteTimeUtc(_main, stamp.AddHours(-1));
        store.SetInt("keyCoin", 1); // same value: still clean
        Assert.True(store.Flush());
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(_main));
        Assert.False(File.Exists(_main + ".bak"));
    }
    /// <summary>
    /// Twenty rounds give the two writers many chances to overlap. In round 3 the background save
    /// is requested with 3 coins and the flush follows with 103; if the older write landed last,
    /// the reopened store would show 3.
    /// </summary>
    [Fact]
    public async Task ABackgroundSaveAndAFlushRightAfterLeaveTheNewestValuesOnDisk()
    {
        var store = new PreferenceStore(_main);
        for (int round = 0; round < 20; round++)
        {
            store.SetInt("keyCoin", round);
            store.SetString("keyName", "Mia" + round);
            var background = store.FlushInBackground();
            // Changed while the worker may be writing: the foreground flush waits for it, then writes these.
            store.SetInt("keyCoin", round + 100);
            Assert.True(store.Flush());
            Assert.True(await background);
            var onDisk = new PreferenceStore(_main);
            Assert.Equal(round + 100, onDisk.GetInt("keyCoin"));
            Assert.Equal("Mia" + round, onDisk.GetString("keyName"));
            Assert.False(store.IsDirty);
        }
    }

    /// <summary>
    /// The failure must come back as a false result. If the task threw instead, the await would end
    /// the test before the values were checked.
    /// </summary>
    [Fact]
    public async Task AFailedBackgroundSaveReportsFalseAndKeepsTheValues()
    {
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "x");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("keyCoin", 9);

        Assert.False(await store.FlushInBackground());
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("keyCoin"));
    }
}
