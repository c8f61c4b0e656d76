namespace CakeGame.Engine;

/// <summary>Where the game keeps its files; the folder names and variables come from its identity.</summary>
public static class DataPaths
{
    /// <summary>$PREFIX_DATA_DIR, else $XDG_DATA_HOME/Folder, else ~/.local/share/Folder.</summary>
    public static string DefaultDataPath(AppIdentity app)
    {
        var env = Environment.GetEnvironmentVariable(app.DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, app.DataFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", app.DataFolder);
    }

    /// <summary>$PREFIX_ASSETS_DIR, else "assets" beside the executable, else the repository's assets/
    /// (the folder beside a solution file).</summary>
    public static string DefaultContentRoot(AppIdentity app)
    {
        var env = Environment.GetEnvironmentVariable(app.ContentDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && Directory.EnumerateFiles(d.FullName, "*.slnx").Any()) return candidate;
        }
        return beside;
    }

    /// <summary>
    /// True when <paramref name="path"/> lies inside <paramref name="root"/> after normalisation and no
    /// existing part of it below the root is a symbolic link (a link there could lead anywhere; it is
    /// refused with a log line). The root itself may be a link: the user chose where it lives.
    /// </summary>
    public static bool IsInside(string root, string path)
    {
        if (!IsInsideByName(root, path)) return false;
        if (FindLink(root, path) is not { } link) return true;
        Debug.LogWarning($"Refused '{path}': '{link}' is a symbolic link");
        return false;
    }

    /// <summary>The first existing part of <paramref name="path"/> below <paramref name="root"/> that is a
    /// symbolic link, or null.</summary>
    public static string? FindLink(string root, string path)
    {
        var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        var p = Path.GetFullPath(path);
        if (!p.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var current = r;
        foreach (var part in p[(r.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            try
            {
                if (new FileInfo(current).LinkTarget is not null) return current;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null; // not a folder we can look into: nothing below it can be opened either
            }
            if (!Path.Exists(current)) return null; // nothing below a missing part exists either
        }
        return null;
    }

    /// <summary>
    /// Makes the data folder and checks that a file can be created in it. Null when it can; else what
    /// is wrong, in words for the player's console.
    /// </summary>
    internal static string? PrepareDataFolder(string path, IFileSystem fs)
    {
        if (fs.FileExists(path)) return "is a file, not a folder";
        try { fs.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be made ({e.Message})";
        }
        var probe = SafeFile.TempNameFor(Path.Combine(path, ".write-check"));
        try
        {
            fs.CreateNew(probe).Dispose();
            fs.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message})";
        }
    }

    private static bool IsInsideByName(string root, string path)
    {
        var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var p = Path.GetFullPath(path);
        return p.StartsWith(r, StringComparison.Ordinal);
    }
}
