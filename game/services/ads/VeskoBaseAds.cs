using System.Globalization;
using static CakeGame.Constants;

namespace CakeGame;

/// <summary>
/// The bridge between the facade and the wrapper: keeps the latest show request's callback of each
/// kind, counts shows, and turns the wrapper's delegates into flags that its per-frame update takes.
/// A flag is set and taken in one atomic step, so an outcome that lands while the update runs is
/// delivered exactly once, in this frame or the next.
/// </summary>
public sealed class VeskoBaseAds : Component
{
    public const string NUM_OF_ADS_INTER_SHOW = "numberOfAdsInterShow";
    public const string NUM_OF_ADS_VIDEO_SHOW = "numberOfAdsVideoShow";

    private const int NoBanner = -1;

    // 1 when set; written by the wrapper's delegates, taken by the update.
    private int _isCloseInterstitial, _isRewardedComplete, _isRewardedCancel;
    private int _bannerHeight = NoBanner;

    public Action<AdsStatus>? InterAdsCallback, RewardAdsCallback;
    public Action<AdsStatus, int>? BannerAdsCallback;
    public AdsManager? ads;

    private Action<int>? _onInterstitial;
    private Action<int, double>? _onRewarded;
    private Action<float>? _onBanner;

    public bool isCloseInterstitial => Volatile.Read(ref _isCloseInterstitial) != 0;
    public bool isRewardedComplete => Volatile.Read(ref _isRewardedComplete) != 0;
    public bool isRewardedCancel => Volatile.Read(ref _isRewardedCancel) != 0;

    public static VeskoBaseAds? instance
    {
        get => ServiceState.Current.baseAds is { } b && b ? b : null;
        private set => ServiceState.Current.baseAds = value;
    }

    protected override void Awake()
    {
        if (instance is { } live && live != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        _onInterstitial = onInterstitialEvent;
        _onRewarded = onRewardedVideoEvent;
        _onBanner = onBannerEvent;
    }

    protected override void Start()
    {
        if (instance != this) return;
        ads = AdsManager.instance;
        ads?.InitADS();
        Subscribe();
        if (ads)
        {
            ads!.RequestInterstitial();
            ads.RequestRewardBasedVideo();
        }
        // The game's own chatter stays out of the log from here on; warnings and errors still go in.
        Debug.logEnabled = false;
    }

    protected override void OnEnable()
    {
        // Enabled again after a disable: hear the wrapper again (the first enable comes before Start).
        if (ads) Subscribe();
    }

    protected override void OnDisable()
    {
        AdsManager.interstitialEvent -= _onInterstitial!;
        AdsManager.rewardedVideoEvent -= _onRewarded!;
        AdsManager.bannerEvent -= _onBanner!;
    }

    private void Subscribe()
    {
        OnDisable(); // never twice
        AdsManager.interstitialEvent += _onInterstitial!;
        AdsManager.rewardedVideoEvent += _onRewarded!;
        AdsManager.bannerEvent += _onBanner!;
    }

    protected override void Update() => TakeOutcomes();

    /// <summary>The per-frame hand-off: each set flag is cleared first, then its callback runs.</summary>
    internal void TakeOutcomes()
    {
        if (Interlocked.Exchange(ref _isCloseInterstitial, 0) != 0) InterAdsCallback?.Invoke(AdsStatus.Completed);
        if (Interlocked.Exchange(ref _isRewardedComplete, 0) != 0) RewardAdsCallback?.Invoke(AdsStatus.Completed);
        if (Interlocked.Exchange(ref _isRewardedCancel, 0) != 0) RewardAdsCallback?.Invoke(AdsStatus.Cancel);
        int height = Interlocked.Exchange(ref _bannerHeight, NoBanner);
        if (height != NoBanner) BannerAdsCallback?.Invoke(AdsStatus.Completed, height);
    }

    // ------------------------------------------------------------------ the wrapper's delegates

    public void onInterstitialEvent(int status)
    {
        if (ads && !ads!.IsLoadedInterstitial()) ads.RequestInterstitial();
        Interlocked.Exchange(ref _isCloseInterstitial, 1);
    }

    public void onRewardedVideoEvent(int status, double amount)
    {
        if (status == 1)
        {
            Interlocked.Exchange(ref _isRewardedComplete, 1);
            return;
        }
        if (ads) ads!.RequestRewardBasedVideo();
        Interlocked.Exchange(ref _isRewardedCancel, 1);
    }

    public void onBannerEvent(float height)
    {
        // A network that reports no sensible height gets 0 rather than a wild number.
        int h = float.IsFinite(height) && height > 0 ? (int)Math.Min(Math.Round(height, MidpointRounding.AwayFromZero), int.MaxValue) : 0;
        Interlocked.Exchange(ref _bannerHeight, h);
    }

    // ------------------------------------------------------------------ what the facade calls

    public bool isFoundAds()
    {
        if (ads) return true;
        ads = AdsManager.instance;
        return false;
    }

    public bool IsInterstitialAdReady() => ads && ads!.IsLoadedInterstitial();

    public bool IsRewardedAdReady() => ads && ads!.IsLoadedRewardedVideo();

    public void ShowInterstitialAds(Action<AdsStatus> cb)
    {
        InterAdsCallback = cb;
        if (ads && ads!.IsLoadedInterstitial())
        {
            int n = NextCount(NUM_OF_ADS_INTER_SHOW);
            var log = VeskoAnalytics.GetInstance();
            if (n is 1 or 2) log.LogEvent("show_ads_inter_at_" + n.ToString(CultureInfo.InvariantCulture));
            log.LogEvent("show_ads_inter", "NumberShow", n);
            ads.ShowInterstitial();
            return;
        }
        if (ads)
        {
            ads!.RequestInterstitial();
            VeskoAnalytics.GetInstance().LogEvent("show_ads_inter_error");
            cb(AdsStatus.NotAvailable);
            return;
        }
        cb(AdsStatus.Completed);
    }

    public void ShowRewardAds(Action<AdsStatus> cb)
    {
        RewardAdsCallback = cb;
        if (ads && ads!.IsLoadedRewardedVideo())
        {
            int n = NextCount(NUM_OF_ADS_VIDEO_SHOW);
            var log = VeskoAnalytics.GetInstance();
            if (n is 1 or 2) log.LogEvent("show_ads_video_at_" + n.ToString(CultureInfo.InvariantCulture));
            log.LogEvent("show_ads_video", "NumberShow", n);
            ads.ShowRewardBasedVideo();
            return;
        }
        if (Reachability.Current.IsNetworkAvailable)
        {
            if (ads) ads!.RequestRewardBasedVideo();
            VeskoAnalytics.GetInstance().LogEvent("show_ads_video_error");
            cb(AdsStatus.NotAvailable);
            return;
        }
        cb(AdsStatus.NotInternet);
    }

    public void ShowBannerAds(Action<AdsStatus, int> cb)
    {
        BannerAdsCallback = cb;
        if (!Reachability.Current.IsNetworkAvailable)
        {
            cb(AdsStatus.NotInternet, 0);
            return;
        }
        if (ads) ads!.ShowBanner();
    }

    public void HideBannerAds()
    {
        if (ads) ads!.destroyBanner();
    }

    public void DestroyBannerAds()
    {
        if (ads) ads!.destroyBanner();
    }

    // Counted and flushed before the show, so a crash inside the ad never counts it twice.
    private static int NextCount(string key)
    {
        int stored = PlayerPrefs.GetInt(key);
        int n = stored == int.MaxValue ? stored : stored + 1;
        PlayerPrefs.SetInt(key, n);
        PlayerPrefs.Save();
        return n;
    }
}
