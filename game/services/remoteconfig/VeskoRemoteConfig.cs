using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Settings the makers change without a new release. Once the cloud service's check has succeeded it
/// fetches once per process (a fetch within 6 h of the last success is answered from the cache), has
/// the service activate the result, and answers typed questions with the caller's default as fallback.
/// The fetch ends on a worker; its outcome, the flags and both events are handled on the main thread.
/// </summary>
public sealed class VeskoRemoteConfig : Component
{
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromHours(6);

    private readonly List<Action> _onFetchSuccessful = new();
    private readonly List<Action> _onFetchFailed = new();

    internal static VeskoRemoteConfig? _instance
    {
        get => ServiceState.Current.remoteConfig is { } r && r ? r : null;
        private set => ServiceState.Current.remoteConfig = value;
    }

    /// <summary>The reader; looked up among the live objects while none has registered (null when there is none).</summary>
    public static VeskoRemoteConfig? GetInstance() => _instance ??= FindObjectOfType<VeskoRemoteConfig>();

    /// <summary>True once a fetch has succeeded in this process.</summary>
    public static bool IsFetched
    {
        get => ServiceState.Current.remoteConfigFetched;
        private set => ServiceState.Current.remoteConfigFetched = value;
    }

    /// <summary>True once the reader works with a ready service; until then every getter answers its default.</summary>
    public static bool InitSuccess
    {
        get => ServiceState.Current.remoteConfigInitSuccess;
        private set => ServiceState.Current.remoteConfigInitSuccess = value;
    }

    /// <summary>Raised on the main thread when the fetch succeeded, before the new values are active.</summary>
    public event Action OnFetchSuccessful { add => _onFetchSuccessful.Add(value); remove => _onFetchSuccessful.Remove(value); }

    /// <summary>Raised on the main thread when the fetch failed (an error or throttling).</summary>
    public event Action OnFetchFailed { add => _onFetchFailed.Add(value); remove => _onFetchFailed.Remove(value); }

    protected override void OnEnable()
    {
        if (_instance is null) _instance = this;
        else if (_instance != this) Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        StartCoroutine(VeskoCheckInitFirebase.ReadinessWait(FetchData, Initialize));
    }

    /// <summary>Subscribed to the checker's success.</summary>
    public void Initialize() => FetchData();

    /// <summary>Asks the service for the configuration; once per process, without retry.</summary>
    public void FetchData()
    {
        if (InitSuccess) return;
        InitSuccess = true;
        Debug.Log("Fetching data...");
        var runtime = GameRuntime.Current;
        var config = CloudSdk.Current.RemoteConfig;
        _ = config.FetchAsync(CacheExpiration).ContinueWith(
            t => runtime.MainThread.Enqueue(() => FetchComplete(t, config)), TaskScheduler.Default);
    }

    /// <summary>The fetch's outcome, on the main thread.</summary>
    internal void FetchComplete(Task fetchTask, CloudRemoteConfig config)
    {
        if (fetchTask.IsCanceled) Debug.Log("Fetch canceled.");
        else if (fetchTask.IsFaulted) Debug.Log("Fetch encountered an error.");
        else Debug.Log("Fetch completed successfully!");

        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                Raise(_onFetchFailed);
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Debug.Log("Fetch throttled until " + CloudRemoteConfig.Stamp(info.ThrottledEndTime));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Debug.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                // Not awaited: handlers read the set that was active before this fetch.
                var runtime = GameRuntime.Current;
                _ = config.FetchAndActivateAsync().ContinueWith(
                    t => runtime.MainThread.Enqueue(() =>
                        Debug.LogWarning("Remote config: activation failed: " + t.Exception?.GetBaseException().Message)),
                    CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                IsFetched = true;
                Raise(_onFetchSuccessful);
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).",
                    CloudRemoteConfig.Stamp(info.FetchTime)));
                break;
        }
    }

    private static void Raise(List<Action> handlers)
    {
        // One faulty handler must not keep the others from hearing the outcome.
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ------------------------------------------------------------------ getters (main thread)

    private static bool TryGet(string key, out string value)
    {
        value = "";
        return InitSuccess && CloudSdk.Current.RemoteConfig.TryGetValue(key, out value);
    }

    public string GetStringConfig(string key, string defaultValue) =>
        TryGet(key, out var v) ? v : defaultValue;

    public bool GetBoolConfig(string key, bool defaultValue) =>
        TryGet(key, out var v) && ReadBool(v) is { } b ? b : defaultValue;

    public float GetFloatConfig(string key, float defaultValue) =>
        TryGet(key, out var v) && ReadFloat(v) is { } f ? f : defaultValue;

    public int GetIntConfig(string key, int defaultValue) =>
        TryGet(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    internal static bool? ReadBool(string text)
    {
        if (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (text == "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return null;
    }

    /// <summary>Culture-free; commas are digit-group separators. NaN, infinities and values past float's range are no number.</summary>
    internal static float? ReadFloat(string text) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : null;
}
