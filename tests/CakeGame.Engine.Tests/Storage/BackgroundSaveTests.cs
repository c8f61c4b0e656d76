using System.Collections.Concurrent;

namespace CakeGame.Engine.Tests.Storage;

/// <summary>Saves written by the store's writer while the game goes on: what reaches the disk, and when.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly FaultyFileSystem _fs = new();
    private readonly string _dir, _main;

    public BackgroundSaveTests()
    {
        _dir = Path.Combine(_t.DataPath, "background");
        Directory.CreateDirectory(_dir);
        _main = Path.Combine(_dir, "prefs.json");
        _t.Runtime.Log.MessageLogged += (_, m) => _log.Enqueue(m);
    }

    public void Dispose()
    {
        _fs.Open.Set(); // a test that failed midway must not leave a writer stopped
        _t.Dispose();
    }

    private PreferenceStore Open() => new(_main, null, readOnly: false, _fs);

    private int CoinsOnDisk() => PreferenceStore.Deserialize(File.ReadAllBytes(_main)).TryGetValue("keyCoin", out var c) ? (int)c : -1;

    private int Created() { lock (_fs.Created) return _fs.Created.Count; }

    // Holds the writer inside its next write (a slow disk) until the test opens the gate.
    private void HoldTheNextWrite()
    {
        _fs.Writing.Reset();
        _fs.Open.Reset();
    }

    private void WaitUntilTheWriterIsHeld() => Assert.True(_fs.Writing.Wait(10_000), "the writer never started");

    [Fact]
    public void SavesAskedForDuringAWriteBecomeOneMoreWriteOfTheNewestValues()
    {
        var store = Open();
        HoldTheNextWrite();
        store.SetInt("keyCoin", 1);
        store.Save();
        WaitUntilTheWriterIsHeld();

        // The game goes on while the disk is busy: three more coin changes, each saved.
        for (int coins = 2; coins <= 4; coins++)
        {
            store.SetInt("keyCoin", coins);
            store.Save();
        }
        store.SetString("keyName", "Mia"); // stored after the last save: not part of any write yet
        Assert.True(store.IsDirty);
        _fs.Open.Set();

        Assert.True(store.WaitForWrites());
        Assert.Equal(2, Created()); // the held write, then one for all three saves
        Assert.Equal(4, CoinsOnDisk());
        Assert.Equal(1, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
        Assert.False(PreferenceStore.Deserialize(File.ReadAllBytes(_main)).ContainsKey("keyName"));
        Assert.True(store.IsDirty);

        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal("Mia", new PreferenceStore(_main).GetString("keyName"));
        Assert.Equal(3, Created());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void ASaveOfUnchangedValuesWritesNothing()
    {
        var store = Open();
        store.SetInt("keyCoin", 5);
        store.Save();
        Assert.True(store.WaitForWrites());
        store.SetInt("keyCoin", 5);
        store.Save();
        store.Save();
        Assert.True(store.WaitForWrites());
        Assert.Equal(1, Created());
    }

    [Fact]
    public void DisposingTheRuntimeWaitsForTheWriterAndWritesTheLastValues()
    {
        var dir = Path.Combine(_dir, "rt");
        var rt = new GameRuntime(new RuntimeOptions { DataPath = dir, LogToConsole = false, LogToFile = false, Files = _fs });
        HoldTheNextWrite();
        rt.Prefs.SetInt("keyCoin", 10);
        rt.Prefs.Save();
        WaitUntilTheWriterIsHeld();
        rt.Prefs.SetInt("keyCoin", 20);
        rt.Prefs.Save(); // waits for the held write
        rt.Prefs.SetInt("keyDiamon", 3); // never saved: the final flush takes it too

        // The disk frees up a moment after the game began to close.
        using var release = new Timer(_ => _fs.Open.Set(), null, 200, Timeout.Infinite);
        rt.Dispose();
        Assert.True(_fs.Open.IsSet); // it did wait
        _t.Runtime.MakeCurrent();

        var onDisk = new PreferenceStore(Path.Combine(dir, "prefs.json"));
        Assert.Equal("main", onDisk.LoadedFrom);
        Assert.Equal(20, onDisk.GetInt("keyCoin"));
        Assert.Equal(3, onDisk.GetInt("keyDiamon"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("flush")]
    public void AFailedBackgroundWriteIsLoggedReportedByAFlushAndRetried(string retry)
    {
        var store = Open();
        store.SetInt("keyCoin", 10);
        Assert.True(store.Flush());

        _fs.ReadOnlyFolders.Add(_dir);
        store.SetInt("keyCoin", 25);
        store.Save();
        Assert.False(store.WaitForWrites());
        Assert.Contains(_log, l => l.StartsWith("Preferences: could not write", StringComparison.Ordinal));
        Assert.True(store.IsDirty);
        Assert.Equal(25, store.GetInt("keyCoin"));
        // A flush while the disk still fails says so; the old file is left as it was.
        Assert.False(store.Flush());
        Assert.Equal(10, CoinsOnDisk());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        _fs.ReadOnlyFolders.Clear();
        if (retry == "save")
        {
            store.Save(); // nothing changed since the failure: the values are written all the same
            Assert.True(store.WaitForWrites());
        }
        else Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(25, CoinsOnDisk());
        Assert.Equal(10, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
    }

    [Fact]
    public void AnUnexpectedFaultInTheWriterEndsNothingAndKeepsTheValuesToWrite()
    {
        var store = Open();
        _fs.CreateThrows = new NotSupportedException("no such thing here");
        store.SetInt("keyCoin", 30);
        store.Save();
        Assert.False(store.WaitForWrites());
        Assert.Contains(_log, l => l.StartsWith("Preferences: could not write", StringComparison.Ordinal) && l.Contains("no such thing here"));
        Assert.True(store.IsDirty);
        // A flush meets the same fault and says so; it never reports what it could not write as written.
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(_main));

        _fs.CreateThrows = null;
        Assert.True(store.Flush());
        Assert.Equal(30, CoinsOnDisk());
    }

    [Fact]
    public void AStoreThatMayNotWriteSaysSoOnceAndItsFlushReportsFalse()
    {
        File.WriteAllBytes(_main, PreferenceStore.Serialize(new Dictionary<string, object> { ["keyCoin"] = 9 }));
        var store = new PreferenceStore(_main, null, readOnly: true, _fs);
        store.SetInt("keyCoin", 3);
        store.Save();
        store.Save();
        Assert.False(store.WaitForWrites());
        Assert.False(store.Flush());
        Assert.Single(_log, l => l.Contains("saving is off"));
        Assert.Equal(0, Created());
        Assert.Equal(9, CoinsOnDisk());
    }
}
