using static CakeGame.Constants;

namespace CakeGame;

/// <summary>
/// The game's entry to ads: whether an interstitial or a rewarded video is ready, showing one with a
/// reason that is logged for analytics, today's allowance of rewarded videos, and the outcome events,
/// always raised on the main thread. Behind it sits the bridge <see cref="VeskoBaseAds"/>.
/// On the desktop there is no ad network (<see cref="HasAdNetwork"/> is false): the same logic runs and
/// ends honestly; an interstitial request goes straight on and no video is ever ready.
/// The events are static; each game runtime keeps its own subscribers.
/// </summary>
public sealed class VeskoAdvertising : Component
{
    public const string WATCHED_VIDEO_LIMITED_OLD_CONFIG = "WATCHED_VIDEO_LIMITED_OLD_CONFIG";
    public const string WATCHED_VIDEO_TODAY = "WATCHED_VIDEO_TODAY";
    public const string LAST_WATCHED_VIDEO_TIME = "LAST_WATCHED_VIDEO_TIME";
    public const string RemoteConfigKey = "Ads_LimitRewardAdsConfig";
    public const string LimitAsset = "RemoteConfig/Ads_LimitRewardAdsConfig";

    private Ads_LimitRewardAdsConfig config = Ads_LimitRewardAdsConfig.BuiltIn;
    private VeskoRemoteConfig? _subscribedTo;

    private static ServiceState S => ServiceState.Current;

    // Made once: the bridge is handed the same callbacks every time.
    private static readonly Action<AdsStatus> s_rewardStatus = OnRewardStatus;
    private static readonly Action<AdsStatus> s_interStatus = static _ => Raise(S.interstitialAdCompleted);
    private static readonly Action<AdsStatus, int> s_bannerStatus = static (_, height) => Raise(S.bannerAdCompleted, height);
    private static readonly WaitForSeconds s_oneSecond = new(1f);

    internal static VeskoAdvertising? _instance
    {
        get => S.advertising is { } a && a ? a : null;
        private set => S.advertising = value;
    }

    public static VeskoAdvertising? GetInstance() => _instance ??= FindObjectOfType<VeskoAdvertising>();

    /// <summary>The bridge, looked up by type; a call that finds it missing looks again for later calls.</summary>
    public static VeskoBaseAds? BBManager
    {
        get
        {
            var s = S;
            if (s.facadeBridge is { } b && b) return b;
            s.facadeBridge = FindObjectOfType<VeskoBaseAds>();
            return null;
        }
    }

    /// <summary>False where no ad can ever be shown (the desktop): video buttons say so instead of waiting.</summary>
    public static bool HasAdNetwork => S.AdNetwork.CanShowAds;

    /// <summary>A rewarded video earned its reward; the argument is the reason its requester gave.
    /// The daily count rises right after the subscribers ran.</summary>
    public static event Action<string> RewardedAdCompleted
    {
        add => S.rewardedAdCompleted += value;
        remove => S.rewardedAdCompleted -= value;
    }

    /// <summary>A rewarded video closed (after a completed one too), or one was asked for with no bridge.</summary>
    public static event Action RewardedAdSkipped { add => S.rewardedAdSkipped += value; remove => S.rewardedAdSkipped -= value; }

    /// <summary>An interstitial closed, or none could be shown.</summary>
    public static event Action InterstitialAdCompleted { add => S.interstitialAdCompleted += value; remove => S.interstitialAdCompleted -= value; }

    /// <summary>No video was loaded although the network is reachable (a load has been asked for).</summary>
    public static event Action OnAdsNoReady { add => S.adsNoReady += value; remove => S.adsNoReady -= value; }

    /// <summary>No video was loaded and the network is not reachable.</summary>
    public static event Action OnNoInternet { add => S.noInternet += value; remove => S.noInternet -= value; }

    /// <summary>A banner loaded (its height in pixels), or 0 when the network is not reachable.</summary>
    public static event Action<int> BannerAdCompleted { add => S.bannerAdCompleted += value; remove => S.bannerAdCompleted -= value; }

    /// <summary>The limit in force.</summary>
    internal static int RewardAdsLimit => (_instance?.config ?? Ads_LimitRewardAdsConfig.BuiltIn).RewardAdsLimit;

    protected override void Awake()
    {
        if (_instance is { } live && live != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        S.facadeBridge = FindObjectOfType<VeskoBaseAds>();
        config = StoredConfig();
        StartCoroutine(WaitForRemoteConfig());
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo) _subscribedTo!.OnFetchSuccessful -= setRemoteData;
    }

    // ------------------------------------------------------------------ the limit

    /// <summary>The stored text, or the content asset's when nothing is stored; null when neither exists.</summary>
    private static string? FallbackText()
    {
        if (PlayerPrefs.TryGetString(WATCHED_VIDEO_LIMITED_OLD_CONFIG, out var stored)) return stored;
        return Content.LoadText(LimitAsset)?.text;
    }

    internal static Ads_LimitRewardAdsConfig StoredConfig(string asset = LimitAsset)
    {
        if (PlayerPrefs.TryGetString(WATCHED_VIDEO_LIMITED_OLD_CONFIG, out var stored))
        {
            if (Ads_LimitRewardAdsConfig.TryParse(stored, out var kept, out var why)) return kept;
            Debug.LogWarning($"Ads: the stored video limit cannot be read ({why}); using the game's own");
        }
        else if (PlayerPrefs.HasKey(WATCHED_VIDEO_LIMITED_OLD_CONFIG))
            Debug.LogWarning("Ads: the stored video limit is not a text; using the game's own");

        var text = Content.LoadText(asset)?.text;
        if (Ads_LimitRewardAdsConfig.TryParse(text, out var own, out var assetWhy)) return own;
        Debug.LogWarning(text is null
            ? $"Ads: no '{asset}'; the video limit is {Ads_LimitRewardAdsConfig.BuiltIn.RewardAdsLimit}"
            : $"Ads: '{asset}' cannot be read ({assetWhy}); the video limit is {Ads_LimitRewardAdsConfig.BuiltIn.RewardAdsLimit}");
        return Ads_LimitRewardAdsConfig.BuiltIn;
    }

    private IEnumerator<object?> WaitForRemoteConfig()
    {
        VeskoRemoteConfig? rc;
        while ((rc = VeskoRemoteConfig.GetInstance()) is null) yield return s_oneSecond;
        if (VeskoRemoteConfig.IsFetched) setRemoteData();
        else
        {
            _subscribedTo = rc;
            rc.OnFetchSuccessful += setRemoteData;
        }
    }

    /// <summary>Takes the limit from the remote configuration; a text that differs from the fallback is
    /// stored so that later launches start from it. An unreadable text changes nothing.</summary>
    public void setRemoteData()
    {
        if (_subscribedTo)
        {
            _subscribedTo!.OnFetchSuccessful -= setRemoteData;
            _subscribedTo = null;
        }
        var rc = VeskoRemoteConfig.GetInstance();
        if (rc is null) return;
        var fallback = FallbackText() ?? "";
        TakeLimitText(rc.GetStringConfig(RemoteConfigKey, fallback), fallback);
    }

    internal void TakeLimitText(string remote, string fallback)
    {
        if (!Ads_LimitRewardAdsConfig.TryParse(remote, out var parsed, out var why))
        {
            Debug.LogWarning($"Ads: the remote video limit is refused ({why}); the limit stays {config.RewardAdsLimit}");
            return;
        }
        config = parsed;
        if (string.Equals(remote, fallback, StringComparison.Ordinal)) return;
        PlayerPrefs.SetString(WATCHED_VIDEO_LIMITED_OLD_CONFIG, remote);
        PlayerPrefs.Save();
    }

    /// <summary>Day of the year of the local date; the year is not kept, as the stored key never had it.</summary>
    private static int Today() => GameRuntime.Current.LocalClock.GetLocalNow().DayOfYear;

    /// <summary>Restarts the daily count on a new day, then tells whether today's allowance is used up.</summary>
    public static bool IsReachVideoLimit()
    {
        int today = Today();
        if (PlayerPrefs.GetInt(LAST_WATCHED_VIDEO_TIME) != today)
        {
            PlayerPrefs.SetInt(WATCHED_VIDEO_TODAY, 0);
            PlayerPrefs.SetInt(LAST_WATCHED_VIDEO_TIME, today);
            PlayerPrefs.Save();
        }
        return PlayerPrefs.GetInt(WATCHED_VIDEO_TODAY) >= RewardAdsLimit;
    }

    /// <summary>Today's count as stored, without the day test.</summary>
    public int GetWatchRewardAdsNumberToday() => PlayerPrefs.GetInt(WATCHED_VIDEO_TODAY);

    private static void CountCompletedVideo()
    {
        int today = Today();
        if (PlayerPrefs.GetInt(LAST_WATCHED_VIDEO_TIME) != today)
        {
            PlayerPrefs.SetInt(WATCHED_VIDEO_TODAY, 1);
            PlayerPrefs.SetInt(LAST_WATCHED_VIDEO_TIME, today);
        }
        else
        {
            int n = PlayerPrefs.GetInt(WATCHED_VIDEO_TODAY);
            PlayerPrefs.SetInt(WATCHED_VIDEO_TODAY, n == int.MaxValue ? n : n + 1);
        }
        PlayerPrefs.Save();
    }

    // ------------------------------------------------------------------ showing

    public static bool IsInterstitialAdReady() => BBManager is { } b && b.IsInterstitialAdReady();

    public static bool IsRewardedAdReady() => BBManager is { } b && b.IsRewardedAdReady();

    /// <summary>Returns at once; <see cref="InterstitialAdCompleted"/> has been raised by then unless an
    /// interstitial is really shown, and then it comes when that closes.</summary>
    public static void ShowInterstitialAd(string reasonShow)
    {
        if (!HasAdNetwork) Debug.Log($"Interstitial '{reasonShow}': " + DesktopAdNetwork.NoNetwork);
        if (BBManager is not { } bridge)
        {
            Raise(S.interstitialAdCompleted);
            return;
        }
        VeskoAnalytics.GetInstance().LogEvent("ads_InterAd_" + reasonShow);
        bridge.ShowInterstitialAds(s_interStatus);
    }

    /// <summary>Shows a rewarded video for <paramref name="reasonShow"/>.</summary>
    public static void ShowRewardedAd(string reasonShow) => ShowRewardedAd(reasonShow, null);

    /// <summary>
    /// Shows a rewarded video for <paramref name="reasonShow"/>. <paramref name="onDone"/> hears this
    /// request's outcome once: <see cref="AdsStatus.Completed"/> when the video paid (right after
    /// <see cref="RewardedAdCompleted"/>), otherwise why it did not. A caller that pays only there, or
    /// only on its own reason, never pays for a video another caller asked for.
    /// </summary>
    public static void ShowRewardedAd(string reasonShow, Action<AdsStatus>? onDone)
    {
        if (!HasAdNetwork) Debug.Log($"Rewarded video '{reasonShow}': " + DesktopAdNetwork.NoNetwork);
        // Only one video plays at a time: an earlier request still waiting will never be paid.
        EndRewardRequest(AdsStatus.Cancel);
        if (BBManager is not { } bridge)
        {
            Raise(S.rewardedAdSkipped);
            Finish(onDone, AdsStatus.NotAvailable);
            return;
        }
        VeskoAnalytics.GetInstance().LogEvent("ads_RewardAd_" + reasonShow);
        var s = S;
        s.rewardReason = reasonShow ?? "";
        s.rewardDone = onDone;
        bridge.ShowRewardAds(s_rewardStatus);
    }

    private static void OnRewardStatus(AdsStatus status)
    {
        var s = S;
        switch (status)
        {
            case AdsStatus.NotAvailable:
                Raise(s.adsNoReady);
                break;
            case AdsStatus.NotInternet:
                Raise(s.noInternet);
                break;
            case AdsStatus.Cancel:
                Raise(s.rewardedAdSkipped);
                break;
            case AdsStatus.Completed:
                var (reason, done) = TakeRewardRequest();
                Raise(s.rewardedAdCompleted, reason);
                CountCompletedVideo();
                Finish(done, AdsStatus.Completed);
                return;
        }
        EndRewardRequest(status);
    }

    private static (string reason, Action<AdsStatus>? done) TakeRewardRequest()
    {
        var s = S;
        var taken = (s.rewardReason ?? "", s.rewardDone);
        s.rewardReason = null;
        s.rewardDone = null;
        return taken;
    }

    private static void EndRewardRequest(AdsStatus status)
    {
        if (S.rewardReason is null) return;
        Finish(TakeRewardRequest().done, status);
    }

    private static void Finish(Action<AdsStatus>? done, AdsStatus status)
    {
        if (done is null) return;
        try { done(status); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void ShowBannerAd(string reasonShow)
    {
        if (BBManager is not { } bridge) return;
        VeskoAnalytics.GetInstance().LogEvent("ads_banner_" + reasonShow);
        bridge.ShowBannerAds(s_bannerStatus);
    }

    public static void HideBannerAd(string reasonShow)
    {
        if (BBManager is not { } bridge) return;
        VeskoAnalytics.GetInstance().LogEvent("bannerAds_" + reasonShow);
        bridge.HideBannerAds();
    }

    public static void DestroyBannerAd(string reasonShow)
    {
        if (BBManager is not { } bridge) return;
        VeskoAnalytics.GetInstance().LogEvent("bannerAds_" + reasonShow);
        bridge.DestroyBannerAds();
    }

    // ------------------------------------------------------------------ raising

    // One faulty subscriber must not keep the others from hearing the outcome.
    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<T>)h)(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
