using Microsoft.Win32.SafeHandles;

namespace CakeGame.Engine.Tests.Storage;

/// <summary>The disk, except that reads, renames or new files of chosen paths fail as a real disk would.
/// The sets are changed by a test only while no write runs; <see cref="Created"/> is read the same way.</summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    public HashSet<string> UnreadableFiles { get; } = new();
    public HashSet<string> UnmovableFiles { get; } = new();
    /// <summary>Folders in which no file can be created.</summary>
    public HashSet<string> ReadOnlyFolders { get; } = new();
    /// <summary>Every path a new file was asked for, in order.</summary>
    public List<string> Created { get; } = new();
    /// <summary>While closed, a write stops as it creates its file (a slow disk), after setting <see cref="Writing"/>.</summary>
    public ManualResetEventSlim Open { get; } = new(true);
    public ManualResetEventSlim Writing { get; } = new(false);
    /// <summary>When set, thrown by every new file: a fault that is no I/O error.</summary>
    public Exception? CreateThrows { get; set; }

    public bool FileExists(string path) => File.Exists(path);

    public Stream OpenRead(string path)
    {
        if (UnreadableFiles.Contains(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return DiskFileSystem.Instance.OpenRead(path);
    }

    public void Move(string from, string to)
    {
        if (UnmovableFiles.Contains(from)) throw new IOException($"Input/output error : '{from}'");
        DiskFileSystem.Instance.Move(from, to);
    }

    public void CreateDirectory(string path) => DiskFileSystem.Instance.CreateDirectory(path);

    public SafeFileHandle CreateNew(string path)
    {
        Writing.Set();
        Open.Wait();
        lock (Created) Created.Add(path);
        if (CreateThrows is { } e) throw e;
        if (ReadOnlyFolders.Contains(Path.GetDirectoryName(path)!)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return DiskFileSystem.Instance.CreateNew(path);
    }

    public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
}
