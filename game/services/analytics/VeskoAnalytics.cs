using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The analytics logger the whole game uses: <c>VeskoAnalytics.GetInstance().LogEvent(...)</c>.
/// It lives on the service object; it becomes ready once the cloud service's check has succeeded.
/// </summary>
public sealed class VeskoAnalytics : AnalyticsManager
{
    /// <summary>The logger on the service object, or null before it has woken.</summary>
    internal static VeskoAnalytics? _instance
    {
        get => ServiceState.Current.analytics is { } a && a ? a : null;
        private set => ServiceState.Current.analytics = value;
    }

    /// <summary>
    /// The logger. Never null: before the service object exists (or without one, as in a test of
    /// another part of the game) a stand-in keeps the events waiting, and the real logger takes
    /// them over, in order, when it wakes.
    /// </summary>
    public static VeskoAnalytics GetInstance()
    {
        if (_instance is { } live) return live;
        var state = ServiceState.Current;
        return state.detachedAnalytics ??= new VeskoAnalytics();
    }

    // A caller may have kept the early stand-in; what it logs later still reaches the real logger, in order.
    private protected override AnalyticsManager? Successor =>
        gameObject is null && _instance is { } live && !ReferenceEquals(live, this) ? live : null;

    protected override void Awake()
    {
        if (_instance is not null)
        {
            // Only the start-up adds a logger, and only once; a stray second one keeps nothing.
            // Just this component goes: the object it sits on may carry other services.
            Destroy(this);
            return;
        }
        _instance = this;
        var state = ServiceState.Current;
        if (state.detachedAnalytics is { } early)
        {
            state.detachedAnalytics = null;
            AdoptFrom(early);
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        StartCoroutine(VeskoCheckInitFirebase.ReadinessWait(InitializeFirebase, Initialize));
    }

    /// <summary>Subscribed to the checker's success.</summary>
    public void Initialize() => InitializeFirebase();
}
