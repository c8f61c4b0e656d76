namespace CakeGame.Engine;

/// <summary>Where the game keeps its files.</summary>
public static class DataPaths
{
    /// <summary>Overrides the data folder (tests, portable installs).</summary>
    public const string DataDirVariable = "CAKEGAME_DATA_DIR";
    /// <summary>Overrides the content folder.</summary>
    public const string ContentDirVariable = "CAKEGAME_ASSETS_DIR";

    /// <summary>$CAKEGAME_DATA_DIR, else $XDG_DATA_HOME/CakeGame, else ~/.local/share/CakeGame.</summary>
    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "CakeGame");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "CakeGame");
    }

    /// <summary>$CAKEGAME_ASSETS_DIR, else "assets" beside the executable, else the repository's assets/.</summary>
    public static string DefaultContentRoot()
    {
        var env = Environment.GetEnvironmentVariable(ContentDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "CakeGame.slnx"))) return candidate;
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
