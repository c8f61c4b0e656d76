using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// What the services keep "for the process": the singletons, the start-up flag and the SDK's
/// verdict. The game runs one runtime per process, so per runtime is per process there; tests run
/// several runtimes side by side and each gets its own, untouched by the others.
/// </summary>
internal sealed class ServiceState : RuntimeSystem
{
    // Used when no runtime exists at all (a caller outside any frame): events wait, nothing is sent.
    private static readonly ServiceState s_orphan = new();

    public static ServiceState Current =>
        GameRuntime.CurrentOrNull is { } rt ? rt.GetSystem<ServiceState>() : s_orphan;

    public static ServiceState Of(GameRuntime runtime) => runtime.GetSystem<ServiceState>();

    // start-up
    public bool runtimeInitialized;
    public VeskoCheckInitFirebase? checker;
    public bool sdkInitialized;

    // analytics
    public VeskoAnalytics? analytics;
    /// <summary>Holds events logged before the service object exists; the real logger adopts them.</summary>
    public VeskoAnalytics? detachedAnalytics;

    // remote configuration
    public VeskoRemoteConfig? remoteConfig;
    public bool remoteConfigFetched, remoteConfigInitSuccess;

    // sharing
    public SocialShare_Manager? share;

    // ads: the wrapper, its process-wide flags and delegates (main thread only)
    public AdsManager? adsManager;
    public bool adsInitialized, interstitialLoaded, bannerShowing;
    public Action<float>? bannerEvent;
    public Action<int>? interstitialEvent;
    public Action<int, double>? rewardedVideoEvent;

    // ads: the bridge and the facade
    public VeskoBaseAds? baseAds;
    public VeskoAdvertising? advertising;
    public VeskoBaseAds? facadeBridge;
    public Action? interstitialAdCompleted, rewardedAdSkipped, adsNoReady, noInternet;
    public Action<string>? rewardedAdCompleted;
    public Action<int>? bannerAdCompleted;
    /// <summary>The rewarded request waiting for its outcome: its reason and its caller's callback.</summary>
    public string? rewardReason;
    public Action<Constants.AdsStatus>? rewardDone;

    private IAdNetwork? _adNetwork;

    /// <summary>The ad network; the desktop's (which has none) unless a test puts a double in its place.</summary>
    public IAdNetwork AdNetwork
    {
        get => _adNetwork ??= new DesktopAdNetwork();
        set => _adNetwork = value;
    }

    // cross-promotion
    public com.vesko.utils.crosspromotion.DownloadZipResource? downloader;
    public com.vesko.utils.crosspromotion.CrossPromotionWeightManager? weights;

    private CloudSdk? _sdk;
    private Reachability? _reachability;

    /// <summary>Whether the network may be used; tests put their own in its place.</summary>
    public Reachability Reachability
    {
        get => _reachability ??= new Reachability();
        set => _reachability = value;
    }

    public CloudSdk Sdk
    {
        get => _sdk ??= CreateSdk();
        set => _sdk = value;
    }

    private CloudSdk CreateSdk()
    {
        var data = Runtime?.DataPath ?? Path.Combine(Path.GetTempPath(), "CakeGame");
        // With saving off the events and the configuration stay in memory like everything else.
        return new CloudSdk(CloudSdkSettings.FromEnvironment(data, canWrite: Runtime?.DataWritable ?? true),
            Runtime?.LocalClock, Reachability, Runtime?.MainThread);
    }
}
