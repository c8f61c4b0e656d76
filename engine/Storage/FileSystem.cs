using Microsoft.Win32.SafeHandles;

namespace CakeGame.Engine;

/// <summary>
/// The file operations the preference store and the data-folder check go through. The real one is
/// the disk; tests put a failing one in its place, because a test running as root cannot make a file
/// unreadable or a folder unwritable with permissions.
/// </summary>
internal interface IFileSystem
{
    bool FileExists(string path);
    /// <summary>Opens an existing file for reading.</summary>
    Stream OpenRead(string path);
    /// <summary>Renames a file; fails when the target exists.</summary>
    void Move(string from, string to);
    void CreateDirectory(string path);
    /// <summary>Creates a new file for writing; fails when anything (a link too) is at the path.</summary>
    SafeFileHandle CreateNew(string path);
    void Delete(string path);
}

internal sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    public void Move(string from, string to) => File.Move(from, to, overwrite: false);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    // A bare handle: every caller writes its whole content in one call, so a stream would only wrap it.
    public SafeFileHandle CreateNew(string path) => File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    public void Delete(string path) => File.Delete(path);
}
