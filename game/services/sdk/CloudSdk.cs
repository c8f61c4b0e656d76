using CakeGame.Engine;

namespace CakeGame;

/// <summary>An event as the cloud service received it.</summary>
public sealed record SentEvent(string Name, CloudParameter[] Parameters, DateTimeOffset Time);

/// <summary>
/// Our local stand-in for the cloud analytics and remote-configuration service. It has the shape the
/// services code expects of such a service: a dependency check and fix that complete on a worker
/// thread with a status, event logging with parameters, and remote configuration
/// (<see cref="CloudRemoteConfig"/>). On the desktop the events go, without any personal or device
/// identifier, into a JSON-lines file in the data folder (see <see cref="AnalyticsEventFile"/>).
/// One per runtime; reached through <see cref="Current"/>.
/// </summary>
public sealed class CloudSdk
{
    public const string EventEarnVirtualCurrency = "earn_virtual_currency";
    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string EventScreenView = "screen_view";
    private const int RecentLimit = 256;

    private readonly CloudSdkSettings _settings;
    private readonly TimeProvider _clock;
    private readonly AnalyticsEventFile? _file;
    private readonly List<SentEvent> _recent = new();
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private int _checks, _fixes, _lastStatus = -1;
    private volatile bool _repaired;

    private readonly Reachability _reachability;
    private readonly MainThreadQueue? _mainThread;
    private CloudRemoteConfig? _remoteConfig;

    /// <param name="mainThread">Where results from workers are handed over; without one they apply at once.</param>
    public CloudSdk(CloudSdkSettings settings, TimeProvider? clock = null, Reachability? reachability = null, MainThreadQueue? mainThread = null)
    {
        _settings = settings;
        _clock = clock ?? TimeProvider.System;
        _reachability = reachability ?? new Reachability();
        _mainThread = mainThread;
        if (settings.WriteFile)
            _file = new AnalyticsEventFile(Path.Combine(settings.Folder, "events.jsonl"), settings.MaxFileBytes);
    }

    /// <summary>The service of the current runtime, made from the environment on first use.</summary>
    public static CloudSdk Current => ServiceState.Current.Sdk;

    public CloudSdkSettings Settings => _settings;

    /// <summary>The remote configuration, its saved state read on first use (main thread).</summary>
    public CloudRemoteConfig RemoteConfig => _remoteConfig ??= new CloudRemoteConfig(_settings, _clock, _reachability, _mainThread);
    public AnalyticsEventFile? File => _file;
    public int CheckCount => Volatile.Read(ref _checks);
    public int FixCount => Volatile.Read(ref _fixes);
    public bool CollectionEnabled { get; private set; }
    public string? UserId { get; private set; }
    public string? CurrentScreen { get; private set; }
    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;
    /// <summary>The latest events received (diagnostics and tests).</summary>
    public IReadOnlyList<SentEvent> Recent => _recent;
    public event Action<SentEvent>? EventSent;

    // ------------------------------------------------------------------ dependencies (worker thread)

    /// <summary>Checks the service's dependencies on a worker thread.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(async () =>
    {
        if (_settings.Gate is { } gate) await gate.ConfigureAwait(false);
        Interlocked.Increment(ref _checks);
        var status = _settings.CheckMode switch
        {
            FakeCheckMode.Ok => DependencyStatus.Available,
            FakeCheckMode.Fix => _repaired ? DependencyStatus.Available : DependencyStatus.UnavailableMissing,
            FakeCheckMode.Fail => DependencyStatus.UnavailableMissing,
            _ => throw new InvalidOperationException("the cloud service gave no answer"),
        };
        Volatile.Write(ref _lastStatus, (int)status);
        return status;
    });

    /// <summary>Tries to repair missing dependencies on a worker thread.</summary>
    public Task FixDependenciesAsync() => Task.Run(async () =>
    {
        if (_settings.Gate is { } gate) await gate.ConfigureAwait(false);
        Interlocked.Increment(ref _fixes);
        if (_settings.CheckMode == FakeCheckMode.Fix) _repaired = true;
    });

    // ------------------------------------------------------------------ analytics (main thread)

    /// <summary>Switches collection on or off; refused while the dependencies are not known to be available.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (enabled && Volatile.Read(ref _lastStatus) != (int)DependencyStatus.Available)
            throw new InvalidOperationException("analytics dependencies are not available");
        CollectionEnabled = enabled;
    }

    public void LogEvent(string name, CloudParameter[]? parameters = null)
    {
        if (!CollectionEnabled) return;
        var e = new SentEvent(name ?? "", parameters ?? [], _clock.GetUtcNow());
        if (_recent.Count == RecentLimit) _recent.RemoveAt(0);
        _recent.Add(e);
        if (_file is not null && !FileSwitchedOff()) _file.Append(e);
        EventSent?.Invoke(e);
    }

    public void SetCurrentScreen(string screenName, string className)
    {
        if (!CollectionEnabled) return;
        CurrentScreen = screenName;
        LogEvent(EventScreenView, [CloudParameter.Of("screen_name", screenName), CloudParameter.Of("screen_class", className)]);
    }

    /// <summary>Kept in memory only; user properties never reach the file.</summary>
    public void SetUserProperty(string name, string value) => _userProperties[name ?? ""] = value ?? "";

    /// <summary>Kept in memory only; the identifier never reaches the file.</summary>
    public void SetUserId(string? id) => UserId = id;

    private static bool FileSwitchedOff() =>
        GameRuntime.CurrentOrNull is { } rt && rt.Prefs.GetInt(CloudSdkSettings.FileOffKey) == 1;
}
