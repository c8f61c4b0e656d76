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

    /// <summary>True when <paramref name="path"/> lies inside <paramref name="root"/> after normalisation.</summary>
    public static bool IsInside(string root, string path)
    {
        var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var p = Path.GetFullPath(path);
        return p.StartsWith(r, StringComparison.Ordinal);
    }
}
