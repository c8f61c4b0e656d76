namespace CakeGame;

/// <summary>How the dependency check of the local cloud service ends (a setting, so every path can be tried).</summary>
public enum FakeCheckMode
{
    /// <summary>The first check finds everything available.</summary>
    Ok,
    /// <summary>The first check finds a dependency missing; the fix repairs it.</summary>
    Fix,
    /// <summary>The dependencies stay missing after the fix.</summary>
    Fail,
    /// <summary>The check breaks down without giving a status.</summary>
    Error,
}

/// <summary>
/// Settings of the local cloud service. On the desktop they come from the environment:
/// <list type="bullet">
/// <item><c>CAKEGAME_FAKE_SDK_CHECK</c> = ok (default) | fix | fail | error: how the dependency check ends.</item>
/// <item><c>CAKEGAME_ANALYTICS_FILE</c> = off (also 0, false, no): no analytics file is written.</item>
/// <item><c>CAKEGAME_REMOTE_CONFIG</c> = a file path or an address: where remote configuration comes from.</item>
/// </list>
/// The preference key "ANALYTICS_FILE_OFF" set to 1 also stops the file.
/// </summary>
public sealed class CloudSdkSettings
{
    public const string CheckVariable = "CAKEGAME_FAKE_SDK_CHECK";
    public const string FileVariable = "CAKEGAME_ANALYTICS_FILE";
    public const string FileOffKey = "ANALYTICS_FILE_OFF";
    public const string RemoteConfigVariable = "CAKEGAME_REMOTE_CONFIG";
    public const int DefaultRemoteConfigMaxBytes = 64 * 1024;
    public const long DefaultMaxFileBytes = 1024 * 1024;

    public FakeCheckMode CheckMode { get; init; } = FakeCheckMode.Ok;
    /// <summary>Whether events are recorded in the analytics file at all.</summary>
    public bool WriteFile { get; init; } = true;
    /// <summary>Folder of the analytics file (the data folder's "analytics").</summary>
    public required string Folder { get; init; }
    /// <summary>Size at which the file is rotated; one previous file is kept.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;
    /// <summary>When set, the check and the fix hold until this task ends (tests decide "later").</summary>
    public Task? Gate { get; init; }

    /// <summary>Folder of the remote configuration's state (the data folder's "remote-config").</summary>
    public required string RemoteConfigFolder { get; init; }
    /// <summary>A file path or an address; empty means "source.json" in <see cref="RemoteConfigFolder"/>.</summary>
    public string? RemoteConfigSource { get; init; }
    public TimeSpan RemoteConfigTimeout { get; init; } = BoundedHttpReader.DefaultTimeout;
    public long RemoteConfigMaxBytes { get; init; } = DefaultRemoteConfigMaxBytes;
    /// <summary>Whether the remote configuration's state is written (false: kept for this launch only).</summary>
    public bool KeepRemoteConfig { get; init; } = true;
    /// <summary>Test hook: a fetch ends at once and leaves the record at pending.</summary>
    public bool HoldFetchPending { get; init; }

    /// <param name="canWrite">False when the data folder cannot be written: no analytics file, no kept configuration.</param>
    public static CloudSdkSettings FromEnvironment(string dataPath, Func<string, string?>? env = null, bool canWrite = true)
    {
        env ??= Environment.GetEnvironmentVariable;
        return new CloudSdkSettings
        {
            CheckMode = ParseMode(env(CheckVariable)),
            WriteFile = canWrite && !IsOff(env(FileVariable)),
            Folder = Path.Combine(dataPath, "analytics"),
            RemoteConfigFolder = Path.Combine(dataPath, "remote-config"),
            RemoteConfigSource = env(RemoteConfigVariable),
            KeepRemoteConfig = canWrite,
        };
    }

    internal static FakeCheckMode ParseMode(string? text)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "ok": return FakeCheckMode.Ok;
            case "fix": return FakeCheckMode.Fix;
            case "fail": return FakeCheckMode.Fail;
            case "error": return FakeCheckMode.Error;
            default:
                CakeGame.Engine.Debug.LogWarning($"{CheckVariable}='{text}' is not one of ok, fix, fail, error; using ok");
                return FakeCheckMode.Ok;
        }
    }

    private static bool IsOff(string? text) =>
        text?.Trim().ToLowerInvariant() is "off" or "0" or "false" or "no";
}
