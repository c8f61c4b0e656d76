using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The game's entry to ads. The desktop build has no ad network, so there is never a bridge: nothing
/// is ever ready, nothing is shown or counted, and a requested interstitial completes at once so that
/// callers go on. The events are static; each game runtime keeps its own subscribers.
/// </summary>
public sealed class VeskoAdvertising : Component
{
    internal static VeskoAdvertising? _instance
    {
        get => ServiceState.Current.advertising is { } a && a ? a : null;
        private set => ServiceState.Current.advertising = value;
    }

    public static VeskoAdvertising? GetInstance() => _instance ??= FindObjectOfType<VeskoAdvertising>();

    /// <summary>A rewarded video earned its reward (raised once the ad network exists).</summary>
    public static event Action RewardedAdCompleted
    {
        add => ServiceState.Current.rewardedAdCompleted += value;
        remove => ServiceState.Current.rewardedAdCompleted -= value;
    }

    /// <summary>A rewarded video closed, or one was asked for with no ad bridge.</summary>
    public static event Action RewardedAdSkipped
    {
        add => ServiceState.Current.rewardedAdSkipped += value;
        remove => ServiceState.Current.rewardedAdSkipped -= value;
    }

    /// <summary>An interstitial closed, or none could be shown.</summary>
    public static event Action InterstitialAdCompleted
    {
        add => ServiceState.Current.interstitialAdCompleted += value;
        remove => ServiceState.Current.interstitialAdCompleted -= value;
    }

    protected override void Awake()
    {
        if (_instance is null) _instance = this;
        else Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    // No ad bridge exists on the desktop yet; every question answers as "bridge missing".
    private static bool HasBridge => false;

    public static bool IsInterstitialAdReady() => HasBridge;

    public static bool IsRewardedAdReady() => HasBridge;

    /// <summary>With no ad network no video can be watched, so today's allowance cannot be used up.</summary>
    public static bool IsReachVideoLimit() => false;

    /// <summary>Returns at once; <see cref="InterstitialAdCompleted"/> has been raised by then.</summary>
    public static void ShowInterstitialAd(string reasonShow)
    {
        Debug.Log($"Interstitial '{reasonShow}': no ad network on the desktop");
        Raise(ServiceState.Current.interstitialAdCompleted);
    }

    /// <summary>With no bridge the request ends as skipped, before this returns; nothing is paid.</summary>
    public static void ShowRewardedAd(string reasonShow)
    {
        Debug.Log($"Rewarded video '{reasonShow}': no ad network on the desktop");
        Raise(ServiceState.Current.rewardedAdSkipped);
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
