/*
 * Saves values through a PreferenceStore and reads them back with a second store on the same path,
 * so each check rests on the file and not on what the first store still holds in memory. Whole
 * files are also compared with a fixed text or with the output of PreferenceStore.Serialize, which
 * ties the bytes of a flush to both. The later tests let a save fail, remove the folder or plant a
 * link at a temporary name, and then check that the next flush succeeds with the newest values.
 * FaultyFileSystem is passed in only where a test needs its faults or its list of created names.
 */
using System.Text;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Storage;

/// <summary>What a save puts on the disk: every kind of value read back as it was, the file the game has
/// always written, and saves that go on after a failed one.</summary>
public sealed class PreferenceFileTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly string _dir, _main;

    public PreferenceFileTests()
    {
        _dir = Path.Combine(_t.DataPath, "prefs-file");
        Directory.CreateDirectory(_dir);
        _main = Path.Combine(_dir, "prefs.json");
    }

    public void Dispose() => _t.Dispose();

    // A file as the game wrote it before its saves kept their buffers: a newer game must read it, and
    // write the same values to the same bytes.
    private const string OldFile = """
        {
          "format": "Engine.Prefs",
          "version": 1,
          "count": 6,
          "values": {
            "Zebra": {
              "int": -2147483648
            },
            "keyCoin": {
              "int": 1250
            },
            "keyName": {
              "string": "Mia \u0022the baker\u0022 \u00FC\\n"
            },
            "nan": {
              "float": "NaN"
            },
            "volume": {
              "float": 0.35
            },
            "\u00E9clair": {
              "float": "-Infinity"
            }
          }
        }
        """;

    [Fact]
    public void AFileOfTheOldWriterLoadsAndIsWrittenAgainToTheSameBytes()
    {
        File.WriteAllText(_main, OldFile);
        var store = new PreferenceStore(_main);
        Assert.Equal("main", store.LoadedFrom);
        Assert.Equal(int.MinValue, store.GetInt("Zebra"));
        Assert.Equal(1250, store.GetInt("keyCoin"));
        Assert.Equal("Mia \"the baker\" ü\\n", store.GetString("keyName"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal(0.35f, store.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("éclair"));

        // Ordinal key order ("Z" before "k", "é" last), indented as before, nothing after the last brace.
        store.SetInt("keyCoin", 1);
        store.SetInt("keyCoin", 1250);
        // The changes up to the flush cancel out: they give the store something to write, yet
        // leave the six loaded values. Deleting a key that was never there must not disturb this.
        store.DeleteKey("gone");
        store.SetString("extra", "x");
        store.DeleteKey("extra");
        Assert.True(store.Flush());
        // A raw string takes its line ends from this source file, so saving the source with other
        // line ends changes what is expected here.
        Assert.Equal(OldFile, File.ReadAllText(_main));
    }

    /// <summary>
    /// The boxed type of each value decides which setter and which typed read is used, so 0 and
    /// 0.5f must keep their literal types. The key doubles as a readable name for the case.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int zero", 0 },
        { "int max", int.MaxValue },
        { "int min", int.MinValue },
        { "float half", 0.5f },
        { "float negative zero", -0f },
        { "float smallest", float.Epsilon },
        { "float max", float.MaxValue },
        { "float third", 1f / 3f },
        { "float NaN", float.NaN },
        { "float infinity", float.PositiveInfinity },
        { "float minus infinity", float.NegativeInfinity },
        { "text empty", "" },
        { "text quotes and escapes", "a \"b\" \\ c\n\t\u0001 </script>" },
        { "text beyond the basic plane", "cake \U0001F382 \u4E2D\u6587" },
        { "text long", new string('x', 20_000) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryKindOfValueReadsBackAsItWasStored(string key, object value)
    {
        var store = new PreferenceStore(_main);
        Set(store, key, value);
        store.SetInt("keyCoin", 7); // a neighbour, so the value is not alone in the file
        Assert.True(store.Flush());

        var again = new PreferenceStore(_main);
        // Rules out a store that came up empty or fell back to the backup.
        Assert.Equal("main", again.LoadedFrom);
        Assert.Equal(2, again.Count);
        Assert.Equal(7, again.GetInt("keyCoin"));
        switch (value)
        {
            case int i:
                Assert.True(again.TryGetInt(key, out var gi));
                Assert.Equal(i, gi);
                Assert.False(again.TryGetFloat(key, out _));
                break;
            case float f:
                Assert.True(again.TryGetFloat(key, out var gf));
                // Compared by bits because ordinary equality is too loose and too strict: -0f ==
                // 0f is true although the sign bit differs, and NaN == NaN is false.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(gf));
                Assert.False(again.TryGetInt(key, out _));
                break;
            case string s:
                Assert.True(again.TryGetString(key, out var gs));
                Assert.Equal(s, gs);
                Assert.False(again.TryGetInt(key, out _));
                break;
        }
        // The store's flush and the static Serialize have to agree byte for byte, key order
        // included: "int zero" goes before "keyCoin" and "text empty" after it, whatever the order
        // of insertion.
        Assert.Equal(PreferenceStore.Serialize(new Dictionary<string, object> { [key] = value, ["keyCoin"] = 7 }), File.ReadAllBytes(_main));
    }

    [Fact]
    public void EachSaveWritesOnlyItsOwnValuesWhenTheStoreShrinks()
    {
        // The writer keeps its buffer between saves: a short save after a long one must not keep the long one's tail.
        var store = new PreferenceStore(_main);
        store.SetString("long", new string('y', 10_000));
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        store.DeleteKey("long");
        store.SetFloat("a", 2.5f); // the same key, now of another kind
        Assert.True(store.Flush());

        // A tail left over from the 10,000 characters would make the file longer than these bytes.
        Assert.Equal(PreferenceStore.Serialize(new Dictionary<string, object> { ["a"] = 2.5f }), File.ReadAllBytes(_main));
        var again = new PreferenceStore(_main);
        Assert.Equal(1, again.Count);
        Assert.Equal(2.5f, again.GetFloat("a"));
        // A float is not rounded for an int read: 2.5 gives the default 0, not 2 or 3.
        Assert.Equal(0, again.GetInt("a"));
    }

    [Fact]
    public void ASaveAfterAFailedOneWritesEverythingStoredMeanwhile()
    {
        var fs = new FaultyFileSystem();
        var store = new PreferenceStore(_main, null, false, fs);
        store.SetInt("keyCoin", 10);
        Assert.True(store.Flush());

        // The set is matched against the exact folder of a new file, so from here on the temporary
        // file of a save cannot be created.
        fs.ReadOnlyFolders.Add(_dir);
        store.SetInt("keyCoin", 25);
        store.SetString("cake", "choco");
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        // A separate store reads the disk: the failed save has left the main file with its old
        // value.
        Assert.Equal(10, new PreferenceStore(_main).GetInt("keyCoin"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        fs.ReadOnlyFolders.Clear();
        // Stored after the failure, so the next flush has to write this together with the two
        // values that did not get through.
        store.SetFloat("volume", 0.5f);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        var again = new PreferenceStore(_main);
        Assert.Equal(25, again.GetInt("keyCoin"));
        Assert.Equal("choco", again.GetString("cake"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        // The last good file before the failure is the backup.
        Assert.Equal(10, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
    }

    [Fact]
    public void ASaveAfterTheFolderWasRemovedMakesItAgain()
    {
        var store = new PreferenceStore(_main);
        store.SetInt("keyCoin", 3);
        Assert.True(store.Flush());
        // Takes the main file and any backup along, so the next flush finds neither its folder nor
        // a file to move to the backup name.
        Directory.Delete(_dir, recursive: true);

        store.SetInt("keyCoin", 4);
        Assert.True(store.Flush());
        Assert.Equal(4, new PreferenceStore(_main).GetInt("keyCoin"));
    }

    [Fact]
    public void SomethingPlantedAtTheLastTempNameIsNeitherOpenedNorRemovedAndTheSaveGoesOn()
    {
        // Saves use their temporary name again once it is renamed away; one seen by someone else
        // may have a link put there before the next save.
        var fs = new FaultyFileSystem();
        var store = new PreferenceStore(_main, null, false, fs);
        store.SetInt("keyCoin", 1);
        Assert.True(store.Flush());
        // The last name asked for is the temporary file of the save just made. It has been renamed
        // to the main file, so the name is free for the link below.
        var seen = fs.Created[^1];
        var victim = Path.Combine(_t.DataPath, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(seen, victim);

        store.SetInt("keyCoin", 2);
        Assert.True(store.Flush());
        store.SetInt("keyCoin", 3);
        Assert.True(store.Flush());

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The link is still there and still points to the same file, so the store did not clear it
        // away to get its name back.
        Assert.Equal(victim, new FileInfo(seen).LinkTarget);
        Assert.Equal(3, new PreferenceStore(_main).GetInt("keyCoin"));
        Assert.Equal(2, PreferenceStore.Deserialize(File.ReadAllBytes(_main + ".bak"))["keyCoin"]);
        // The file system notes a name before trying it. Entry 0 is the first save and entry 1 the
        // second save's first try, which may run into the link, so the name is ruled out from
        // entry 2 on.
        Assert.DoesNotContain(seen, fs.Created.Skip(2)); // once passed over, that name is not tried again
        Assert.All(fs.Created, n => Assert.True(SafeFile.IsTempOf(Path.GetFileName(n), "prefs.json"), n));
    }

    [Fact]
    public void ATempNameIsTheTargetADotTwelveLowerHexDigitsAndTheEnding()
    {
        // Only names are made here, no files, so uniqueness has to come from the name itself and
        // not from a look at the disk.
        var names = Enumerable.Range(0, 50).Select(_ => SafeFile.TempNameFor(_main)).ToList();
        Assert.All(names, n => Assert.True(SafeFile.IsTempOf(Path.GetFileName(n), "prefs.json"), n));
        Assert.All(names, n => Assert.True(SafeFile.IsTempName(Path.GetFileName(n)), n));
        // Beside the target, so the later rename stays within one folder.
        Assert.All(names, n => Assert.Equal(_dir, Path.GetDirectoryName(n)));
        // Twelve hex digits allow 16^12 names, about 2.8e14, so a repeat among fifty would mean
        // that they hardly vary.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    private static void Set(PreferenceStore store, string key, object value)
    {
        // Chosen by the runtime type of the boxed value. Any other type stores nothing and throws
        // nothing, so a new kind in Values needs a case here and in the test's own switch.
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }
    }
}
