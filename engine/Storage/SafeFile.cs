using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace CakeGame.Engine;

/// <summary>
/// Writes that cannot be led out of the data folder. The new content goes to a temporary file with a
/// name nobody can guess, created new (so a file or a link planted there is never opened), flushed to
/// the disk and renamed over the target; a rename replaces a link at the target instead of following
/// it. Every existing part of the path under the root is checked for links first.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> inside <paramref name="root"/>.
    /// Throws <see cref="IOException"/> when the path is refused or the write fails; the target is then
    /// left as it was.
    /// </summary>
    public static void Write(string root, string path, ReadOnlySpan<byte> bytes)
    {
        if (!DataPaths.IsInside(root, path)) throw new IOException($"'{path}' is outside the folder '{root}' or passes a link");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = WriteTemp(DiskFileSystem.Instance, path, bytes);
        try { File.Move(temp, path, overwrite: true); }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort */ }
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="path"/>, flushed
    /// to the disk, and returns its name. Nothing is left behind when it fails. A writer that saves
    /// often passes the name it was given last time as <paramref name="reuse"/>: that file is gone
    /// once renamed, so the name is free again, and a new one is drawn only when something took it.
    /// </summary>
    internal static string WriteTemp(IFileSystem fs, string path, ReadOnlySpan<byte> bytes, string? reuse = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            var temp = attempt == 0 && reuse is not null ? reuse : TempNameFor(path);
            SafeFileHandle file;
            try { file = fs.CreateNew(temp); }
            catch (IOException) when (attempt < 3 && Exists(temp)) { continue; } // taken: draw another name
            try
            {
                // Written straight from the caller's bytes through the handle: no stream and no buffer.
                using (file)
                {
                    RandomAccess.Write(file, bytes, 0);
                    RandomAccess.FlushToDisk(file);
                }
                return temp;
            }
            catch
            {
                try { fs.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort */ }
                throw;
            }
        }
    }

    /// <summary>"name.0123456789ab.tmp" beside <paramref name="path"/>.</summary>
    public static string TempNameFor(string path) =>
        string.Create(path.Length + 1 + 12 + TempSuffix.Length, path, static (name, path) =>
        {
            // Made straight into the name: a save in play makes this one string and no parts of it.
            Span<byte> random = stackalloc byte[6];
            RandomNumberGenerator.Fill(random);
            path.AsSpan().CopyTo(name);
            name[path.Length] = '.';
            Convert.TryToHexStringLower(random, name.Slice(path.Length + 1, 12), out _);
            TempSuffix.AsSpan().CopyTo(name[(path.Length + 13)..]);
        });

    /// <summary>True for a temporary name <see cref="TempNameFor"/> made from <paramref name="baseName"/>.</summary>
    public static bool IsTempOf(string fileName, string baseName)
    {
        if (!fileName.StartsWith(baseName + ".", StringComparison.Ordinal) || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = fileName.AsSpan(baseName.Length + 1, fileName.Length - baseName.Length - 1 - TempSuffix.Length);
        if (middle.Length != 12) return false;
        foreach (var c in middle) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    /// <summary>True for any name <see cref="TempNameFor"/> makes.</summary>
    public static bool IsTempName(string fileName)
    {
        int end = fileName.Length - TempSuffix.Length, dot = end - 13;
        return dot > 0 && fileName[dot] == '.' && IsTempOf(fileName, fileName[..dot]);
    }

    private static bool Exists(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
