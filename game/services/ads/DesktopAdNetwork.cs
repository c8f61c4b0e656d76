/*
 * Implements the ad network contract with inert ad objects whose one reaction is a failed load. A
 * caller creates an interstitial or banner, or takes the shared video, subscribes to
 * OnAdFailedToLoad and then calls LoadAd. All three kinds pass their handlers to FailLater, which
 * raises the event with the NoNetwork reason. Subscribing has to come first, because a load
 * without a listener reports nothing.
 */
namespace CakeGame;

/// <summary>
/// The desktop has no ad network and none is faked: this one says so once when started, answers every
/// load with a failure (from a worker thread, as a real network would), never holds an ad and sends
/// nothing anywhere.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    /// <summary>
    /// Also ends the log lines the facade writes when a show is requested without a network, so the
    /// wording is shared.
    /// </summary>
    public const string NoNetwork = "no ad network on the desktop";

    private bool _announced;

    public bool CanShowAds => false;

    /// <summary>
    /// Created once per network, so handlers added to it stay across loads, whereas each Create
    /// call returns a fresh object.
    /// </summary>
    public IRewardBasedVideoAd RewardBasedVideo { get; } = new Video();

    public void SetAppPauseOnBackground(bool pause) { }

    public void Initialize(string appId)
    {
        if (_announced) return;
        _announced = true;
        Debug.Log("Ads: " + NoNetwork);
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial();

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new Banner();

    /// <summary>
    /// The delegate is captured when the load is called: a handler added afterwards misses this
    /// failure, and one removed before the task runs can still be called. The task is discarded, so
    /// an exception from a handler does not reach the caller of LoadAd.
    /// </summary>
    private static void FailLater(object sender, EventHandler<AdFailedToLoadEventArgs>? failed)
    {
        if (failed is null) return;
        var args = new AdFailedToLoadEventArgs(NoNetwork);
        _ = Task.Run(() => failed(sender, args));
    }

    private sealed class Interstitial : IInterstitialAd
    {
        /// <summary>
        /// Empty accessors satisfy the interface without storing handlers for an event that is
        /// never raised here.
        /// </summary>
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }
        public void LoadAd(AdRequest request) => FailLater(this, OnAdFailedToLoad);
        public void Show() { }
        public void Destroy() { }
    }

    private sealed class Video : IRewardBasedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdStarted { add { } remove { } }
        public event EventHandler<Reward>? OnAdRewarded { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }
        public void LoadAd(AdRequest request, string unitId) => FailLater(this, OnAdFailedToLoad);
        public bool IsLoaded() => false;
        public void Show() { }
    }

    private sealed class Banner : IBannerView
    {
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }
        public void LoadAd(AdRequest request) => FailLater(this, OnAdFailedToLoad);
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
        public float GetHeightInPixels() => 0f;
    }
}
