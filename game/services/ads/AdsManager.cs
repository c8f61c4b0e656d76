/*
 * Drives the ads from game code to the network and back. Awake claims the singleton and wraps
 * every handler for the main thread, so it must run before InitADS, which obtains the network that
 * the request and show methods need. A network event then travels through the main-thread queue to
 * its Handle method, which updates the flags in ServiceState and, for some outcomes, raises a
 * delegate there. Interstitials and banners are created here and can be replaced, so their
 * handlers first compare the sender with the ad now held; the rewarded video is one object taken
 * at start-up and has no such check.
 */
using System.Globalization;

namespace CakeGame;

/// <summary>
/// The one component that talks to the ad network: starts it once, builds every request with the same
/// targeting, loads and shows interstitials, rewarded videos and a banner, retries a failed
/// interstitial up to <see cref="MAX_LOAD_ADS_FAIL"/> loads in a row, and reports through three static
/// delegates to the bridge <see cref="VeskoBaseAds"/>.
/// The network may call back on any thread: each callback is queued for the main thread in arrival
/// order together with the ad object it came from, so the wrapper's state is only ever touched there,
/// and a late callback of an ad that has been replaced or destroyed is dropped.
/// </summary>
public sealed class AdsManager : Component
{
    public const int MAX_LOAD_ADS_FAIL = 15;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardBasedVideoAd? rewardBasedVideo;
    /// <summary>
    /// Empty until InitADS copies them from AdsSettings.
    /// </summary>
    public string banner_and_ads_id = "", interstitial_and_ads_id = "", rewarded_video_and_ads_id = "";
    /// <summary>Failed interstitial loads in a row since the last interstitial was shown.</summary>
    public int num_load_inter_fail;
    /// <summary>
    /// Awake sets this to true again, so only a change made between Awake and InitADS decides
    /// whether the rewarded video is hooked up.
    /// </summary>
    public bool is_using_rewarded_video = true;

    /// <summary>
    /// Null until InitADS has run on this component; while it is null, RequestInterstitial and a
    /// first ShowBanner return without doing anything.
    /// </summary>
    private IAdNetwork? _network;
    private MainThreadQueue? _mainThread;

    // The handlers as the network sees them, made once so they can be taken off again.
    private EventHandler<EventArgs>? _interLoaded, _interOpened, _interClosed, _interLeft;
    private EventHandler<AdFailedToLoadEventArgs>? _interFailed;
    private EventHandler<EventArgs>? _videoLoaded, _videoOpened, _videoStarted, _videoClosed, _videoLeft;
    private EventHandler<AdFailedToLoadEventArgs>? _videoFailed;
    private EventHandler<Reward>? _videoRewarded;
    private EventHandler<EventArgs>? _bannerLoaded, _bannerOpened, _bannerClosed, _bannerLeft;
    private EventHandler<AdFailedToLoadEventArgs>? _bannerFailed;

    /// <summary>
    /// Looked up anew on each use, so flags and delegates belong to the runtime that is current at
    /// that moment. A subscription made under one runtime is not seen by another.
    /// </summary>
    private static ServiceState S => ServiceState.Current;

    public static AdsManager? instance
    {
        // A stored component that tests false is reported as null, so Awake can let a new one take
        // its place.
        get => S.adsManager is { } a && a ? a : null;
        private set => S.adsManager = value;
    }

    /// <summary>An interstitial has loaded and has not been shown yet.</summary>
    internal static bool _is_loaded_inter { get => S.interstitialLoaded; private set => S.interstitialLoaded = value; }

    /// <summary>The network has been started in this process.</summary>
    public static bool is_init_ads { get => S.adsInitialized; private set => S.adsInitialized = value; }

    public static bool IsBannerShowing => S.bannerShowing;

    /// <summary>A banner loaded; its height in pixels.</summary>
    public static event Action<float> bannerEvent { add => S.bannerEvent += value; remove => S.bannerEvent -= value; }

    /// <summary>An interstitial closed, or one was asked to show while none was loaded; status 0.</summary>
    public static event Action<int> interstitialEvent { add => S.interstitialEvent += value; remove => S.interstitialEvent -= value; }

    /// <summary>(1, amount): the video earned its reward; (0, 0): it closed, or none was loaded at a show.</summary>
    public static event Action<int, double> rewardedVideoEvent { add => S.rewardedVideoEvent += value; remove => S.rewardedVideoEvent -= value; }

    protected override void Awake()
    {
        // A second copy leaves before any handler is made and destroys its whole game object,
        // including the other components on it.
        if (instance is { } live && live != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        is_using_rewarded_video = true;
        // Must be set before the OnMain calls below, which read it while wrapping the handlers.
        _mainThread = GameRuntime.Current.MainThread;

        _interLoaded = OnMain<EventArgs>(HandleInterstitialLoaded);
        _interFailed = OnMain<AdFailedToLoadEventArgs>(HandleInterstitialFailedToLoad);
        _interOpened = OnMain<EventArgs>(HandleInterstitialOpened);
        _interClosed = OnMain<EventArgs>(HandleInterstitialClosed);
        _interLeft = OnMain<EventArgs>(HandleInterstitialLeftApplication);
        _videoLoaded = OnMain<EventArgs>(HandleRewardBasedVideoLoaded);
        _videoFailed = OnMain<AdFailedToLoadEventArgs>(HandleRewardBasedVideoFailedToLoad);
        _videoOpened = OnMain<EventArgs>(HandleRewardBasedVideoOpened);
        _videoStarted = OnMain<EventArgs>(HandleRewardBasedVideoStarted);
        _videoRewarded = OnMain<Reward>(HandleRewardBasedVideoRewarded);
        _videoClosed = OnMain<EventArgs>(HandleRewardBasedVideoClosed);
        _videoLeft = OnMain<EventArgs>(HandleRewardBasedVideoLeftApplication);
        _bannerLoaded = OnMain<EventArgs>(HandleAdLoaded);
        _bannerFailed = OnMain<AdFailedToLoadEventArgs>(HandleAdFailedToLoad);
        _bannerOpened = OnMain<EventArgs>(HandleAdOpened);
        _bannerClosed = OnMain<EventArgs>(HandleAdClosed);
        _bannerLeft = OnMain<EventArgs>(HandleAdLeftApplication);
    }

    private EventHandler<T> OnMain<T>(Action<object?, T> handler) where T : EventArgs
    {
        // The queue is captured now, on the main thread, so the network's thread never has to look
        // up the current runtime. The returned delegate only enqueues; the sender travels with the
        // call, because the ad held may have changed by the time the handler runs.
        var queue = _mainThread!;
        return (sender, e) => queue.Enqueue(() => handler(sender, e));
    }

    /// <summary>Starts the network once per process; later calls return at once.</summary>
    public bool InitADS()
    {
        if (is_init_ads) return true;
        _network = ServiceState.Current.AdNetwork;
        _network.SetAppPauseOnBackground(true);
        _network.Initialize(AdsSettings.AppId);
        banner_and_ads_id = AdsSettings.BannerUnitId;
        interstitial_and_ads_id = AdsSettings.InterstitialUnitId;
        rewarded_video_and_ads_id = AdsSettings.RewardedUnitId;
        if (is_using_rewarded_video)
        {
            // The network's single rewarded video object is kept from here on; unlike the other
            // two kinds, its handlers are not taken off again in this class.
            rewardBasedVideo = _network.RewardBasedVideo;
            rewardBasedVideo.OnAdLoaded += _videoLoaded;
            rewardBasedVideo.OnAdFailedToLoad += _videoFailed;
            rewardBasedVideo.OnAdOpening += _videoOpened;
            rewardBasedVideo.OnAdStarted += _videoStarted;
            rewardBasedVideo.OnAdRewarded += _videoRewarded;
            rewardBasedVideo.OnAdClosed += _videoClosed;
            rewardBasedVideo.OnAdLeavingApplication += _videoLeft;
        }
        // Set last, so if starting the network throws, the next call tries again instead of
        // reporting success.
        is_init_ads = true;
        return true;
    }

    /// <summary>A request with the build's targeting, made anew for every load.</summary>
    public AdRequest CreateAdRequest()
    {
        var b = new AdRequest.Builder();
        foreach (var d in AdsSettings.TestDevices) b.AddTestDevice(d);
        // The builder keeps duplicates, so a keyword listed twice in AdsSettings also goes out
        // twice.
        foreach (var k in AdsSettings.Keywords) b.AddKeyword(k);
        return b.TagForChildDirectedTreatment(true).AddExtra(AdsSettings.ExtraColorKey, AdsSettings.ExtraColorValue).Build();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        // Only a loaded, unshown ad stops a new request. One that is still loading or on screen is
        // replaced, and its later callbacks are dropped, so ask for the next interstitial after
        // the close has been reported.
        if (IsLoadedInterstitial() || _network is null) return;
        destroyInterstitial();
        var ad = _network.CreateInterstitial(interstitial_and_ads_id);
        interstitial = ad;
        // destroyInterstitial returns early when no ad is held, so the shared flag is cleared here
        // as well.
        _is_loaded_inter = false;
        // Handlers go on before LoadAd so that an outcome reported during the call is not missed.
        ad.OnAdLoaded += _interLoaded;
        ad.OnAdFailedToLoad += _interFailed;
        ad.OnAdOpening += _interOpened;
        ad.OnAdClosed += _interClosed;
        ad.OnAdLeavingApplication += _interLeft;
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Both parts are needed: the ad belongs to this component, while the flag lives in the shared
    /// state.
    /// </summary>
    public bool IsLoadedInterstitial() => interstitial is not null && _is_loaded_inter;

    public void ShowInterstitial()
    {
        if (!IsLoadedInterstitial())
        {
            // Sends the same 0 as a close, so a listener waiting for the interstitial to end can
            // go on when there was nothing to show.
            S.interstitialEvent?.Invoke(0);
            return;
        }
        // Cleared before Show, so one load gives one show. The ad itself stays held, because its
        // close callback must still pass the sender check; the next request destroys it.
        _is_loaded_inter = false;
        num_load_inter_fail = 0;
        interstitial!.Show();
    }

    /// <summary>Takes the handlers off the current interstitial, destroys it and forgets it.</summary>
    public void destroyInterstitial()
    {
        if (interstitial is not { } ad) return;
        ad.OnAdLoaded -= _interLoaded;
        ad.OnAdFailedToLoad -= _interFailed;
        ad.OnAdOpening -= _interOpened;
        ad.OnAdClosed -= _interClosed;
        ad.OnAdLeavingApplication -= _interLeft;
        // Forgotten before Destroy, so callbacks already waiting in the queue fail the sender
        // check when they run.
        interstitial = null;
        _is_loaded_inter = false;
        ad.Destroy();
    }

    // A callback queued before its ad was replaced or destroyed speaks of an ad we no longer hold.
    private bool IsCurrentInterstitial(object? sender, string what)
    {
        // The null test matters: with no ad held, a null sender would otherwise equal the null
        // field and be accepted.
        if (sender is not null && ReferenceEquals(sender, interstitial)) return true;
        DebugLog("Interstitial " + what + " of an ad no longer held; dropped");
        return false;
    }

    public void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
        if (!IsCurrentInterstitial(sender, "loaded")) return;
        _is_loaded_inter = true;
        DebugLog("Interstitial loaded");
    }

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        if (!IsCurrentInterstitial(sender, "load failure")) return;
        // RequestInterstitial relies on this being false; otherwise it would return without
        // loading again.
        _is_loaded_inter = false;
        num_load_inter_fail++;
        DebugLog("Interstitial failed to load: " + args.Message);
        // Counting from 0, failures 1 to 14 each start another load and the 15th stops the chain.
        // A successful load does not reset the count, only a show does; a request made after the
        // limit still loads once, but its failure (16) is not retried.
        if (num_load_inter_fail < MAX_LOAD_ADS_FAIL) RequestInterstitial();
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args)
    {
        if (IsCurrentInterstitial(sender, "opening")) DebugLog("Interstitial opening");
    }

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        if (!IsCurrentInterstitial(sender, "close")) return;
        DebugLog("Interstitial closed");
        S.interstitialEvent?.Invoke(0);
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args)
    {
        if (IsCurrentInterstitial(sender, "leaving the application")) DebugLog("Interstitial left the application");
    }

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardBasedVideo()
    {
        // Before InitADS, or with rewarded video switched off, there is no object and the request
        // is silently ignored.
        if (rewardBasedVideo is null || rewardBasedVideo.IsLoaded()) return;
        rewardBasedVideo.LoadAd(CreateAdRequest(), rewarded_video_and_ads_id);
    }

    public bool IsLoadedRewardedVideo() => rewardBasedVideo is not null && rewardBasedVideo.IsLoaded();

    public void ShowRewardBasedVideo()
    {
        if (IsLoadedRewardedVideo())
        {
            rewardBasedVideo!.Show();
            return;
        }
        DebugLog("Rewarded video asked to show while none is loaded");
        // Reports the same (0, 0) as a close, so whoever waits for the outcome gets an answer even
        // though no video ran.
        S.rewardedVideoEvent?.Invoke(0, 0);
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => DebugLog("Rewarded video loaded");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        DebugLog("Rewarded video failed to load: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => DebugLog("Rewarded video opening");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => DebugLog("Rewarded video started");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        DebugLog(string.Format(CultureInfo.InvariantCulture, "Rewarded video paid {0} {1}", args.Amount, args.Type));
        // This does not end the video: a reward of 5 is reported as (1, 5), and the later close
        // still adds (0, 0). Listeners have to remember that the reward came first.
        S.rewardedVideoEvent?.Invoke(1, args.Amount);
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        DebugLog("Rewarded video closed");
        S.rewardedVideoEvent?.Invoke(0, 0);
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => DebugLog("Rewarded video left the application");

    // ------------------------------------------------------------------ banner

    public void ShowBanner()
    {
        // A banner already held is only shown again, without a new load; destroyBanner must come
        // first to get a fresh one.
        if (bannerView is { } b)
        {
            b.Show();
            return;
        }
        if (_network is null) return;
        var view = _network.CreateBanner(banner_and_ads_id, AdSize.Banner, AdPosition.Top);
        bannerView = view;
        view.OnAdLoaded += _bannerLoaded;
        view.OnAdFailedToLoad += _bannerFailed;
        view.OnAdOpening += _bannerOpened;
        view.OnAdClosed += _bannerClosed;
        view.OnAdLeavingApplication += _bannerLeft;
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Keeps the view and its handlers, so ShowBanner can bring the same banner back.
    /// </summary>
    public void hideBanner() => bannerView?.Hide();

    public void destroyBanner()
    {
        if (bannerView is not { } view) return;
        view.OnAdLoaded -= _bannerLoaded;
        view.OnAdFailedToLoad -= _bannerFailed;
        view.OnAdOpening -= _bannerOpened;
        view.OnAdClosed -= _bannerClosed;
        view.OnAdLeavingApplication -= _bannerLeft;
        bannerView = null;
        // Cleared by hand, since with the handlers off no close callback will do it.
        S.bannerShowing = false;
        view.Destroy();
    }

    private bool IsCurrentBanner(object? sender, string what)
    {
        if (sender is not null && ReferenceEquals(sender, bannerView)) return true;
        DebugLog("Banner " + what + " of a banner no longer held; dropped");
        return false;
    }

    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        if (!IsCurrentBanner(sender, "loaded")) return;
        // Set before the event, so a listener that reads IsBannerShowing already sees true. The
        // view cannot be null below, because the sender check has just matched it.
        S.bannerShowing = true;
        S.bannerEvent?.Invoke(bannerView!.GetHeightInPixels());
    }

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        if (!IsCurrentBanner(sender, "load failure")) return;
        S.bannerShowing = false;
        DebugLog("Banner failed to load: " + args.Message);
    }

    public void HandleAdOpened(object? sender, EventArgs args)
    {
        if (IsCurrentBanner(sender, "opening")) S.bannerShowing = true;
    }

    public void HandleAdClosed(object? sender, EventArgs args)
    {
        if (IsCurrentBanner(sender, "close")) S.bannerShowing = false;
    }

    public void HandleAdLeftApplication(object? sender, EventArgs args)
    {
        if (IsCurrentBanner(sender, "leaving the application")) DebugLog("Banner left the application");
    }

    public void DebugLog(string log) => Debug.Log(log);
}
