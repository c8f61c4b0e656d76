using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Checks (and if needed repairs) the cloud service's dependencies once per process. Analytics,
/// remote configuration and the consent request wait for its verdict through <see cref="ReadinessWait"/>.
/// The check ends on a worker thread; the verdict is applied on the main thread, once.
/// </summary>
public sealed class VeskoCheckInitFirebase : Component
{
    private bool _checkStarted, _verdictApplied;
    private readonly List<Action> _onSuccess = new();
    private readonly List<Action> _onFailed = new();

    /// <summary>The singleton, empty until the checker has woken.</summary>
    internal static VeskoCheckInitFirebase? _instance
    {
        get => ServiceState.Current.checker is { } c && c ? c : null;
        private set => ServiceState.Current.checker = value;
    }

    public static VeskoCheckInitFirebase? GetInstance() => _instance;

    /// <summary>The verdict so far: false while the check runs and after a failed check.</summary>
    public static bool IsInitialized
    {
        get => ServiceState.Current.sdkInitialized;
        internal set => ServiceState.Current.sdkInitialized = value;
    }

    /// <summary>Raised once on the main thread when the dependencies are available; handlers run in subscription order.</summary>
    public event Action OnInitSuccessful { add => _onSuccess.Add(value); remove => _onSuccess.Remove(value); }

    /// <summary>Raised once on the main thread when they are not.</summary>
    public event Action OnInitFailed { add => _onFailed.Add(value); remove => _onFailed.Remove(value); }

    internal int SuccessSubscriberCount => _onSuccess.Count;

    /// <summary>Final status, for diagnostics; null until the verdict is applied.</summary>
    public DependencyStatus? FinalStatus { get; private set; }

    protected override void Awake()
    {
        if (_instance is null) _instance = this;
        else Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // A later copy is already on its way out; it must not run a second check.
        if (_instance != this || _checkStarted) return;
        _checkStarted = true;
        var runtime = GameRuntime.Current;
        var sdk = CloudSdk.Current;
        _ = RunCheck(sdk).ContinueWith(t =>
        {
            // Worker thread: nothing here touches game state; the outcome goes to the main thread.
            if (t.IsCompletedSuccessfully) runtime.MainThread.Enqueue(() => ApplyVerdict(t.Result));
            else runtime.MainThread.Enqueue(() => NoVerdict(t.Exception?.GetBaseException()));
        }, TaskScheduler.Default);
    }

    private static async Task<DependencyStatus> RunCheck(CloudSdk sdk)
    {
        var status = await sdk.CheckDependenciesAsync().ConfigureAwait(false);
        if (status == DependencyStatus.Available) return status;
        await sdk.FixDependenciesAsync().ConfigureAwait(false);
        return await sdk.CheckDependenciesAsync().ConfigureAwait(false);
    }

    private void ApplyVerdict(DependencyStatus status)
    {
        if (_verdictApplied) return;
        _verdictApplied = true;
        FinalStatus = status;
        if (status == DependencyStatus.Available)
        {
            IsInitialized = true;
            Raise(_onSuccess);
        }
        else
        {
            IsInitialized = false;
            Raise(_onFailed);
            Debug.LogError("Could not resolve all Firebase dependencies: " + status);
        }
    }

    private void NoVerdict(Exception? error)
    {
        if (_verdictApplied) return;
        _verdictApplied = true;
        // No status means no verdict: the game goes on, events keep waiting in the queue, nothing is raised.
        Debug.LogWarning("Cloud service dependency check ended without a status: " + (error?.Message ?? "unknown error"));
    }

    private static void Raise(List<Action> handlers)
    {
        // One faulty handler must not keep the others from learning the verdict.
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static readonly WaitForSeconds s_oneSecond = new(1f);

    /// <summary>
    /// The wait every SDK user runs: look for the checker at once and then every 1 s of game time;
    /// once found, run <paramref name="whenReady"/> now if the check already succeeded, else subscribe
    /// <paramref name="onInitSuccessful"/>, which then runs when (and only if) the check succeeds.
    /// </summary>
    public static IEnumerator<object?> ReadinessWait(Action whenReady, Action onInitSuccessful)
    {
        VeskoCheckInitFirebase? checker;
        while ((checker = GetInstance()) is null) yield return s_oneSecond;
        if (IsInitialized) whenReady();
        else checker.OnInitSuccessful += onInitSuccessful;
    }
}
