namespace CakeGame.Engine;

/// <summary>
/// Who the game is, as the engine needs to know it: <paramref name="Name"/> titles the window and names the
/// preference file's format, <paramref name="DataFolder"/> is the data folder's name under the user's data
/// home, <paramref name="EnvironmentPrefix"/> starts the environment variables that override folders
/// (prefix + "DATA_DIR", prefix + "ASSETS_DIR"), and <paramref name="Version"/> is the application's version.
/// </summary>
public sealed record AppIdentity(string Name, string DataFolder, string EnvironmentPrefix, string Version)
{
    /// <summary>For runtimes that belong to no game (the engine's own tests and benchmarks).</summary>
    public static readonly AppIdentity Unnamed = new("Engine", "Engine", "ENGINE_", "0.0.0");

    /// <summary>Overrides the data folder (tests, portable installs).</summary>
    public string DataDirVariable => EnvironmentPrefix + "DATA_DIR";
    /// <summary>Overrides the content folder.</summary>
    public string ContentDirVariable => EnvironmentPrefix + "ASSETS_DIR";
    /// <summary>Written into the preference file and checked when it is read, so a foreign file is refused.</summary>
    public string PreferencesFormat => Name + ".Prefs";
    /// <summary>The application's id on the desktop ("com.name.desktop").</summary>
    public string Identifier => "com." + Name.ToLowerInvariant() + ".desktop";
}
