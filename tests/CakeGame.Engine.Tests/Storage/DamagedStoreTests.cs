/*
 * Plants readable, unreadable, malformed or linked preference files in a folder of its own, opens
 * a PreferenceStore on them and checks what it loaded and what is left on the disk. Loading
 * happens in the store's constructor, so files and faults have to be in place before Open is
 * called. Open always passes the same FaultyFileSystem, whose faults therefore outlast a reopening
 * within a test. Stores made without it read back the result free of those faults. Messages are
 * gathered through the log of the test's runtime, which has to be listened to before the first
 * store opens.
 */
using System.Text;

namespace CakeGame.Engine.Tests.Storage;

/// <summary>Stores damaged on purpose: what loads, and what stays on disk.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _log = new();
    private readonly FaultyFileSystem _fs = new();
    private readonly string _dir, _main, _bak;

    public DamagedStoreTests()
    {
        _dir = Path.Combine(_t.DataPath, "damaged");
        Directory.CreateDirectory(_dir);
        _main = Path.Combine(_dir, "prefs.json");
        _bak = _main + ".bak";
        // Attached here because a store already logs while it loads, before a test gets hold of
        // it.
        _t.Runtime.Log.MessageLogged += (_, m) => _log.Add(m);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Goes through the store's own serializer, and equal coins give equal bytes: tests call it
    /// again with the same number to check that a file was left untouched.
    /// </summary>
    private static byte[] FileWithCoins(int coins) =>
        PreferenceStore.Serialize(new Dictionary<string, object> { ["keyCoin"] = coins, ["keyName"] = "Mia" });

    /// <summary>
    /// Every call loads afresh from the disk, so a second call in a test plays the part of the next
    /// launch.
    /// </summary>
    private PreferenceStore Open() => new(_main, null, readOnly: false, _fs);

    // ------------------------------------------------------------------ files that cannot be read

    [Theory]
    // the unreadable main is renamed aside; the backup becomes the next main
    [InlineData(true, "good", "backup", 5)]
    [InlineData(true, "missing", "empty", 0)]
    // not even a rename works: the main stays where it is and the backup takes the saves
    [InlineData(false, "good", "backup", 5)]
    public void AMainFileThatCannotBeReadIsNeverWrittenOver(bool canMoveAside, string backup, string expectedFrom, int expectedCoins)
    {
        var newer = FileWithCoins(9);
        File.WriteAllBytes(_main, newer);
        if (backup == "good") File.WriteAllBytes(_bak, FileWithCoins(5));
        _fs.UnreadableFiles.Add(_main);
        if (!canMoveAside) _fs.UnmovableFiles.Add(_main);

        var store = Open();
        Assert.Equal(expectedFrom, store.LoadedFrom);
        Assert.Equal(expectedCoins, store.GetInt("keyCoin"));
        // Two saves, because the second one has files of the first to deal with: a store that
        // spares the old file once might still replace it on the next flush.
        for (int coins = 6; coins <= 7; coins++)
        {
            store.SetInt("keyCoin", coins);
            Assert.True(store.Flush());
        }

        // The newer progress is still on disk, byte for byte, under a name that says why.
        var kept = canMoveAside ? _main + ".unreadable" : _main;
        Assert.Equal(newer, File.ReadAllBytes(kept));
        // What was played since is not lost either: the next start finds it (the files written
        // since are new ones, readable unless the old one was never moved away).
        if (canMoveAside) _fs.UnreadableFiles.Clear();
        // With the rename refused, main is still unreadable here, so the 7 can only come from the
        // backup, which took both saves.
        Assert.Equal(7, Open().GetInt("keyCoin"));
        Assert.Contains(_log, l => l.StartsWith("Preferences: prefs.json could not be read") && l.Contains(canMoveAside ? "moved aside to prefs.json.unreadable" : "left untouched"));
    }

    [Fact]
    public void AMovedAsideFileIsNeverReplacedByALaterOne()
    {
        // The name a moved file would get is already taken by an earlier one, so the second has to
        // go to a numbered name.
        File.WriteAllBytes(_main + ".unreadable", FileWithCoins(1));
        File.WriteAllBytes(_main, FileWithCoins(2));
        _fs.UnreadableFiles.Add(_main);

        // The store itself is not needed: its constructor does the renaming.
        Open();

        Assert.Equal(FileWithCoins(1), File.ReadAllBytes(_main + ".unreadable"));
        Assert.Equal(FileWithCoins(2), File.ReadAllBytes(_main + ".unreadable2"));
    }

    [Fact]
    public void NeitherFileReadableNorMovableMeansSavingOffSaidOnce()
    {
        File.WriteAllBytes(_main, FileWithCoins(9));
        File.WriteAllBytes(_bak, FileWithCoins(5));
        // With both files unreadable and unmovable, no name is left that a save could take without
        // destroying something.
        foreach (var f in new[] { _main, _bak }) { _fs.UnreadableFiles.Add(f); _fs.UnmovableFiles.Add(f); }

        var store = Open();
        store.SetInt("keyCoin", 3);
        Assert.False(store.Flush());
        // Repeated on purpose: the single log line checked below has to hold for two refused
        // flushes.
        Assert.False(store.Flush());

        Assert.False(store.CanSave);
        Assert.Equal(3, store.GetInt("keyCoin"));
        Assert.Equal(FileWithCoins(9), File.ReadAllBytes(_main));
        Assert.Equal(FileWithCoins(5), File.ReadAllBytes(_bak));
        Assert.Single(_log, l => l.Contains("saving is off"));
        // The exact list shows that the refused flushes left no temporary or renamed file behind.
        // It is sorted first because GetFiles promises no order.
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnreadableBackupBesideAGoodMainIsNeverReplaced(bool canMoveAside)
    {
        File.WriteAllBytes(_main, FileWithCoins(9));
        File.WriteAllBytes(_bak, FileWithCoins(5));
        _fs.UnreadableFiles.Add(_bak);
        if (!canMoveAside) _fs.UnmovableFiles.Add(_bak);

        var store = Open();
        Assert.Equal(9, store.GetInt("keyCoin"));
        // A flush normally turns the previous main into the backup, which would replace the 5
        // here. Two rounds check that the second save spares it as well.
        for (int coins = 10; coins <= 11; coins++)
        {
            store.SetInt("keyCoin", coins);
            Assert.True(store.Flush());
        }

        Assert.Equal(FileWithCoins(5), File.ReadAllBytes(canMoveAside ? _bak + ".unreadable" : _bak));
        // Opened without the faulty file system, so the planted faults have no say in this read.
        Assert.Equal(11, new PreferenceStore(_main).GetInt("keyCoin"));
    }

    // ------------------------------------------------------------------ values that do not parse

    private static string FileWithCoinEntry(string coinEntry) =>
        $"{{\"format\":\"{AppIdentity.Unnamed.PreferencesFormat}\",\"version\":1,\"count\":3,\"values\":{{"
        + $"\"keyCoin\":{coinEntry},\"keyDiamon\":{{\"int\":3}},\"keyName\":{{\"string\":\"Mia\"}}}}}}";

    /// <summary>
    /// Each row is the raw entry of keyCoin and a piece of the reason logged for it. The ranges are
    /// missed narrowly or plainly: -2147483649 is one below the smallest int, 3000000000 is above
    /// 2147483647, and 1e39 is above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":1.5}", "whole number")]
    [InlineData("{\"int\":3000000000}", "int range")]
    [InlineData("{\"int\":-2147483649}", "int range")]
    [InlineData("{\"int\":\"NaN\"}", "whole number")]
    [InlineData("{\"float\":1e39}", "float range")]
    [InlineData("{\"float\":\"lots\"}", "not a number")]
    [InlineData("{\"string\":5}", "not a text")]
    [InlineData("{\"bool\":true}", "unknown kind 'bool'")]
    [InlineData("{}", "is empty")]
    [InlineData("7", "not typed")]
    public void ABadValueIsDroppedAloneAndItsTextKept(string coinEntry, string why)
    {
        var text = FileWithCoinEntry(coinEntry);
        File.WriteAllText(_main, text);
        // A good backup is at hand, so a store that gave up the whole main file for one bad value
        // would load 5 coins and no keyDiamon.
        File.WriteAllBytes(_bak, FileWithCoins(5));

        var store = Open();

        // Everything else loads from the main file.
        Assert.Equal("main", store.LoadedFrom);
        Assert.Equal((3, "Mia"), (store.GetInt("keyDiamon"), store.GetString("keyName")));
        Assert.False(store.HasKey("keyCoin"));
        // The entry's JSON text is kept as a string under a second key, so the next save carries
        // it along.
        Assert.Equal(coinEntry, store.GetString("keyCoin_unreadable"));
        // Assert.Single returns the one match, so the reason and the new key name have to stand in
        // that same line.
        var line = Assert.Single(_log, l => l.Contains("'keyCoin'"));
        Assert.Contains(why, line);
        Assert.Contains("keyCoin_unreadable", line);

        // On disk nothing changes until the next flush, which keeps the text and drops the value.
        Assert.Equal(text, File.ReadAllText(_main));
        Assert.True(store.Flush());
        var back = new PreferenceStore(_main);
        Assert.Equal((false, coinEntry, 3), (back.HasKey("keyCoin"), back.GetString("keyCoin_unreadable"), back.GetInt("keyDiamon")));
        // The flush made the previous main the backup, so the damaged text survives there byte for
        // byte.
        Assert.Equal(text, File.ReadAllText(_bak));
    }

    [Fact]
    public void TheSameBadValueTwiceIsKeptOnceAndAnotherIsKeptBesideIt()
    {
        var store = new PreferenceStore(null);
        Assert.True(store.KeepUnreadable("keyCoin", "a", out var first));
        // The result says whether the text was newly stored. The name comes back either way, so a
        // repeated load can still tell where the text is.
        Assert.False(store.KeepUnreadable("keyCoin", "a", out var again));
        Assert.True(store.KeepUnreadable("keyCoin", "b", out var second));
        Assert.Equal(("keyCoin_unreadable", "keyCoin_unreadable", "keyCoin_unreadable2"), (first, again, second));
    }

    [Fact]
    public void TypedReadsTellAbsentFromAnotherKind()
    {
        var store = new PreferenceStore(null);
        store.SetInt("i", 0);
        store.SetFloat("f", 0.25f);
        store.SetString("s", "");

        // Tuple items are evaluated from left to right, so the out variable is set before it is
        // read. The stored 0 is also what a plain GetInt gives for a missing key: only the bool
        // tells the two apart.
        Assert.Equal((true, 0), (store.TryGetInt("i", out var i), i));
        Assert.Equal((true, 0.25f), (store.TryGetFloat("f", out var f), f));
        Assert.Equal((true, ""), (store.TryGetString("s", out var s), s));
        Assert.False(store.TryGetInt("f", out _));
        // No conversion between kinds: an int is not handed out as a float, even though 0 would
        // fit.
        Assert.False(store.TryGetFloat("i", out _));
        Assert.False(store.TryGetString("i", out _));
        Assert.False(store.TryGetInt("absent", out _));
        Assert.Equal(("0", "0.25", "", null), (store.ValueText("i"), store.ValueText("f"), store.ValueText("s"), store.ValueText("absent")));
    }

    // ------------------------------------------------------------------ damaged copies

    [Fact]
    public void ADamagedMainIsCopiedOncePerDistinctContent()
    {
        File.WriteAllBytes(_bak, FileWithCoins(5));
        var first = new byte[300];
        // Valid JSON this time, but without the format, version and values members of a store's
        // file, so it counts as damaged too.
        var second = Encoding.UTF8.GetBytes("{\"keyCoin\": 5}");
        var corrupt = _main + ".corrupt";

        File.WriteAllBytes(_main, first);
        Open();
        Assert.Equal(first, File.ReadAllBytes(corrupt));

        // Launches that end before a flush find the same damage: no new copy is written.
        var past = DateTime.UtcNow.AddDays(-1);
        // Dated back a day, so a copy written again with the same bytes would still show by its
        // newer time.
        File.SetLastWriteTimeUtc(corrupt, past);
        Open();
        Open();
        Assert.Equal(past, File.GetLastWriteTimeUtc(corrupt));

        // Another damaged file is kept beside the first, never over it, and once too.
        File.WriteAllBytes(_main, second);
        Open();
        Open();
        // Sorting puts the plain .corrupt name before any longer one, so copies[1] is the later
        // copy whatever its ending.
        var copies = Directory.GetFiles(_dir, "prefs.json.corrupt*").Order().ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Equal(first, File.ReadAllBytes(corrupt));
        Assert.Equal(second, File.ReadAllBytes(copies[1]));
    }

    [Fact]
    public void AFileTooLargeToBeOursIsRenamedNotCopied()
    {
        File.WriteAllBytes(_bak, FileWithCoins(5));
        // One byte over the limit. The stream is closed at the end of this statement, before the
        // store comes to rename the file.
        using (var f = File.Create(_main)) f.SetLength(PreferenceStore.MaxFileBytes + 1);

        var store = Open();

        Assert.Equal(("backup", 5), (store.LoadedFrom, store.GetInt("keyCoin")));
        Assert.False(File.Exists(_main));
        // The full length under the new name shows that nothing was cut off.
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(_main + ".corrupt").Length);
        Assert.True(store.Flush());
        Assert.Equal(5, new PreferenceStore(_main).GetInt("keyCoin"));
    }

    // ------------------------------------------------------------------ links

    [Theory]
    [InlineData("prefs.json.tmp")] // where the temporary file used to go
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    public void AFlushNeverWritesThroughALinkPlantedBesideTheStore(string planted)
    {
        var outside = Path.Combine(_t.DataPath, "precious.txt");
        File.WriteAllText(outside, "precious");
        File.CreateSymbolicLink(Path.Combine(_dir, planted), outside);

        var store = new PreferenceStore(_main);
        // The first flush creates the main file and the later ones also move it to the backup
        // name, so a link at either name is met.
        for (int coins = 1; coins <= 3; coins++)
        {
            store.SetInt("keyCoin", coins);
            Assert.True(store.Flush());
        }

        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Equal(3, new PreferenceStore(_main).GetInt("keyCoin"));
    }
}
