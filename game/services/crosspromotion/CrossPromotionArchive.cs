using System.IO.Compression;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>
/// Unpacks downloaded material without trusting it: every entry is unpacked into a fresh temporary
/// folder first, checked, and only a complete, readable set of files replaces the live ones.
/// </summary>
public static class CrossPromotionArchive
{
    public const int MaxEntries = 1000;
    public const long MaxEntryBytes = 8L * 1024 * 1024;
    public const long MaxTotalBytes = 64L * 1024 * 1024;
    public const string CatalogueEntry = "CrossPromotion/moregames.json";

    /// <summary>
    /// Unpacks <paramref name="zipPath"/> into <paramref name="tempDir"/> (emptied first). Unsafe
    /// entries are skipped with a log line; a broken archive or one over a cap throws
    /// <see cref="InvalidDataException"/> or <see cref="IOException"/>.
    /// </summary>
    public static void UnpackTo(string zipPath, string tempDir, Action<string> log)
    {
        DeleteFolder(tempDir);
        Directory.CreateDirectory(tempDir);
        using var zip = ZipFile.OpenRead(zipPath);
        if (zip.Entries.Count > MaxEntries)
            throw new InvalidDataException($"the archive has {zip.Entries.Count} entries, more than {MaxEntries}");
        long total = 0;
        var buffer = new byte[64 * 1024];
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) continue; // a folder: made on demand
            if (WhyRefused(entry.FullName) is { } why) { log($"More games: entry '{Shown(entry.FullName)}' not written: {why}"); continue; }
            if (!IsPlainFile(entry)) { log($"More games: entry '{Shown(entry.FullName)}' not written: not a plain file"); continue; }
            var target = Path.Combine(tempDir, entry.FullName.Replace('\\', '/'));
            if (!DataPaths.IsInside(tempDir, target)) { log($"More games: entry '{Shown(entry.FullName)}' not written: outside the folder"); continue; }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (File.Exists(target)) File.Delete(target); // a repeated name: the later one wins
            using var input = entry.Open();
            using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
            long size = 0;
            uint crc = 0xFFFFFFFFu;
            int n;
            // Counted on what comes out of the inflater: a header can claim any size.
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                size += n;
                total += n;
                if (size > MaxEntryBytes) throw new InvalidDataException($"entry '{Shown(entry.FullName)}' inflates past {MaxEntryBytes} bytes");
                if (total > MaxTotalBytes) throw new InvalidDataException($"the archive inflates past {MaxTotalBytes} bytes");
                crc = Crc32.Update(crc, buffer.AsSpan(0, n));
                output.Write(buffer, 0, n);
            }
            // The zip reader does not check this itself.
            if (~crc != entry.Crc32) throw new InvalidDataException($"entry '{Shown(entry.FullName)}' fails its checksum");
        }
    }

    /// <summary>Null for a relative name that stays inside; else why the entry is not written.</summary>
    public static string? WhyRefused(string rawName)
    {
        var name = rawName.Replace('\\', '/');
        if (name.Length == 0) return "empty name";
        foreach (var c in name) if (char.IsControl(c)) return "control character in the name";
        if (name.StartsWith('/')) return "rooted path";
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])) return "drive letter";
        foreach (var part in name.Split('/'))
        {
            if (part == "..") return "climbs out through ..";
            if (part.Contains(':')) return "':' in the name";
        }
        return null;
    }

    /// <summary>
    /// Moves every file of <paramref name="tempDir"/> over the file of the same name in
    /// <paramref name="liveDir"/>; files the archive lacks stay. A rename replaces a link at the target
    /// instead of writing through it, and no folder on the way may be a link.
    /// </summary>
    public static int ReplaceInto(string tempDir, string liveDir, Action<string> log)
    {
        Directory.CreateDirectory(liveDir);
        int moved = 0;
        foreach (var file in Directory.EnumerateFiles(tempDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(tempDir, file);
            var target = Path.Combine(liveDir, relative);
            if (DataPaths.FindLink(liveDir, Path.GetDirectoryName(target)!) is not null)
            {
                log($"More games: '{relative}' not replaced: its folder passes a link");
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (Directory.Exists(target)) { log($"More games: '{relative}' not replaced: a folder has that name"); continue; }
            File.Move(file, target, overwrite: true);
            moved++;
        }
        return moved;
    }

    /// <summary>Removes a folder and what is in it; a link in its place is removed, never followed.</summary>
    public static void DeleteFolder(string path)
    {
        var info = new DirectoryInfo(path);
        if (info.LinkTarget is not null) { info.Delete(); return; }
        if (File.Exists(path)) { File.Delete(path); return; }
        if (info.Exists) info.Delete(recursive: true);
    }

    // Unix archivers keep the file type in the high half of the external attributes.
    private static bool IsPlainFile(ZipArchiveEntry entry)
    {
        int type = (entry.ExternalAttributes >> 16) & 0xF000;
        return type is 0 or 0x8000;
    }

    private static string Shown(string name) => MoreGame.OneLine(name);

    /// <summary>The zip checksum (reflected polynomial 0xEDB88320).</summary>
    private static class Crc32
    {
        private static readonly uint[] s_table = Enumerable.Range(0, 256).Select(i =>
        {
            uint c = (uint)i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
