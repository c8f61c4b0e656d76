/*
 * Starts runtimes on data folders that are a file, refuse new files or contain symbolic links, and
 * checks that the game goes on from memory and nothing lands where it must not. Runtime creates
 * the GameRuntime while holding the console's error output, since trouble with the folder is told
 * during construction, before a log handler can be attached. Later messages go to the shared list.
 * Path checks and safe writes are also called directly, under a TestRuntime whose log is listened
 * to.
 */
namespace CakeGame.Engine.Tests.Storage;

/// <summary>A data folder the game cannot use, and links planted in one it can.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh GUID gives each one a folder that no
    /// other test touches.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public DataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be deleted is left in the temp directory rather than failing a test
        // that has already passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // The runtime and what it said on the console while it was made.
    private (GameRuntime, string) Runtime(string dataPath, IFileSystem? files = null)
    {
        var console = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally below has to put it back even
        // when the constructor throws.
        Console.SetError(console);
        try
        {
            // Console logging is off, yet the tests expect the folder's trouble on the error
            // output: that message does not depend on the option.
            var rt = new GameRuntime(new RuntimeOptions { DataPath = dataPath, LogToConsole = false, Files = files ?? DiskFileSystem.Instance });
            rt.Log.MessageLogged += (_, m) => _log.Add(m);
            // The text is taken now, so the caller sees only what was said during construction.
            return (rt, console.ToString());
        }
        finally { Console.SetError(before); }
    }

    private static byte[] FileWithCoins(int coins) => PreferenceStore.Serialize(new Dictionary<string, object> { ["keyCoin"] = coins });

    [Fact]
    public void ADataFolderThatIsAFileLeavesTheGameRunningFromMemory()
    {
        var file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "keep me");
        var (rt, console) = Runtime(file);

        Assert.False(rt.DataWritable);
        Assert.Contains("is a file, not a folder", console);
        Assert.Contains("saving off", console);
        rt.Prefs.SetInt("keyCoin", 4);
        Assert.Equal(4, rt.Prefs.GetInt("keyCoin"));
        Assert.False(rt.Prefs.Flush());
        rt.Dispose();
        Assert.Equal("keep me", File.ReadAllText(file));
        // The list is exact: no folder or file was made beside the one in the way.
        Assert.Equal(["not-a-folder"], Directory.GetFileSystemEntries(_root).Select(Path.GetFileName));
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenIsReadButNeverWritten()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllBytes(prefs, FileWithCoins(9));
        var files = new FaultyFileSystem();
        // Only new files directly in this folder fail. Reads still reach the disk, which is why
        // the 9 coins load.
        files.ReadOnlyFolders.Add(data);

        var (rt, console) = Runtime(data, files);
        Assert.False(rt.DataWritable);
        Assert.Contains("cannot be written", console);
        Assert.Equal(9, rt.Prefs.GetInt("keyCoin")); // the player's progress still shows
        rt.Prefs.SetInt("keyCoin", 10);
        Assert.False(rt.Prefs.Flush());
        Assert.False(rt.Prefs.Flush());
        rt.Dispose();

        Assert.Equal(FileWithCoins(9), File.ReadAllBytes(prefs));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        // Two flushes, one line. The handler was attached after construction, so only messages
        // from then on are counted.
        Assert.Single(_log, l => l.StartsWith("Preferences: saving is off"));
    }

    [Fact]
    public void ALinkBelowTheRootIsRefusedWhileALinkedRootIsTheUsersChoice()
    {
        var data = Path.Combine(_root, "data");
        var outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        Directory.CreateSymbolicLink(Path.Combine(data, "Saves"), outside);
        using var t = new TestRuntime();
        t.Runtime.Log.MessageLogged += (_, m) => _log.Add(m);

        var target = Path.Combine(data, "Saves", "cake.txt");
        // By its text the path lies inside the data folder. Only following the Saves link shows
        // that it ends up in the outside folder.
        Assert.False(DataPaths.IsInside(data, target));
        Assert.Contains(_log, l => l.Contains("Saves' is a symbolic link"));
        Assert.Throws<IOException>(() => SafeFile.Write(data, target, "x"u8));
        // The folder "new" does not exist yet, so this also covers creating folders through the
        // link. The empty listing below shows that none was made.
        Assert.Throws<IOException>(() => SafeFile.Write(data, Path.Combine(data, "Saves", "new", "deep.txt"), "x"u8));
        Assert.Empty(Directory.GetFileSystemEntries(outside));

        // A root that is a link (a data folder on another disk) is fine, and so are real folders in it.
        var linkedRoot = Path.Combine(_root, "linked-data");
        Directory.CreateSymbolicLink(linkedRoot, outside);
        // Draw does not exist yet, so the write has to create it below the linked root.
        var inside = Path.Combine(linkedRoot, "Draw", "a.png");
        Assert.True(DataPaths.IsInside(linkedRoot, inside));
        SafeFile.Write(linkedRoot, inside, "png"u8);
        Assert.Equal("png", File.ReadAllText(Path.Combine(outside, "Draw", "a.png")));
        // Only the finished file remains, with no temporary one beside it.
        Assert.Equal(["a.png"], Directory.GetFiles(Path.Combine(outside, "Draw")).Select(Path.GetFileName));
    }

    [Fact]
    public void TheLogIsNotWrittenThroughALinkAtItsName()
    {
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "precious");
        File.CreateSymbolicLink(Path.Combine(data, "log.txt"), outside);

        var rt = new GameRuntime(new RuntimeOptions { DataPath = data, LogToConsole = false });
        rt.Log.Write(LogLevel.Error, "a line that must not land outside");
        // Disposed before the check, so lines written while closing are covered as well.
        rt.Dispose();

        Assert.Equal("precious", File.ReadAllText(outside));
    }
}
