/*
 * Stands in for an ad network so that ad code can be tested without one. The code under test
 * creates or fetches ads here and subscribes to their events; a load is recorded, counted and
 * answered by the function set for its kind. Tests can also raise callbacks themselves through
 * methods such as Closed or Rewarded. Both ways go through Raise, which picks the thread. Handlers
 * must be attached before the load, because a filled answer arrives before LoadAd returns.
 */
namespace CakeGame.Tests.Services;

/// <summary>How a double answers a load.</summary>
public enum LoadAnswer { Fill, NoFill, Silent }

/// <summary>Where a double raises its callbacks: inside the call (the main thread) or on a pool thread.</summary>
public enum Delivery { Inline, Pool }

/// <summary>
/// An ad network for tests: answers loads as told, records what it was asked, and lets the test raise
/// any callback from the main thread or a pool thread. By default it stays silent, so a test that does
/// not care about ads sees nothing of them.
/// </summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    public bool CanShowAds => true;
    public int Initialized;
    /// <summary>
    /// Null until Initialize is called. PauseOnBackground is null in the same way, which tells a
    /// setting never made from one set to false.
    /// </summary>
    public string? AppId;
    public bool? PauseOnBackground;
    public Delivery Delivery = Delivery.Inline;
    /// <summary>The answer to the n-th interstitial load (counted from 1).</summary>
    public Func<int, LoadAnswer> InterstitialAnswer = _ => LoadAnswer.Silent;
    /// <summary>
    /// Receives the load count of the single video object, starting at 1.
    /// </summary>
    public Func<int, LoadAnswer> VideoAnswer = _ => LoadAnswer.Silent;
    /// <summary>
    /// Receives the banner's own load count, so a newly created banner starts at 1 again, unlike
    /// interstitials, which are counted together.
    /// </summary>
    public Func<int, LoadAnswer> BannerAnswer = _ => LoadAnswer.Silent;
    public float BannerHeight = 50f;

    /// <summary>
    /// Kept in order of creation, destroyed ones included, so a test can still reach an old ad and
    /// raise a late callback on it.
    /// </summary>
    public readonly List<FakeInterstitial> Interstitials = new();
    /// <summary>
    /// Shared by interstitials, video and banners, in the order of their loads.
    /// </summary>
    public readonly List<AdRequest> Requests = new();
    public FakeVideo Video { get; }
    public readonly List<FakeBanner> Banners = new();
    /// <summary>
    /// Summed over the created interstitials, because code may make a new object for each load. If
    /// the first ad loaded once and was replaced, the first load of the second is number 2.
    /// </summary>
    public int InterstitialLoads => Interstitials.Sum(i => i.Loads);

    /// <summary>
    /// The video is made once and handed out by RewardBasedVideo on each request, so handlers and
    /// counts stay on one object.
    /// </summary>
    public FakeAdNetwork() => Video = new FakeVideo(this);

    public IRewardBasedVideoAd RewardBasedVideo => Video;

    public void SetAppPauseOnBackground(bool pause) => PauseOnBackground = pause;

    public void Initialize(string appId)
    {
        Initialized++;
        AppId = appId;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new FakeInterstitial(this);
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(this);
        Banners.Add(b);
        return b;
    }

    /// <summary>
    /// With Pool the call still waits for the handlers, so a test can check their effect on the
    /// next line. A handler that in turn waits for the calling thread would hang here. An exception
    /// from a handler comes out as it is with Inline, but wrapped in an AggregateException with
    /// Pool.
    /// </summary>
    internal void Raise(Action raise)
    {
        if (Delivery == Delivery.Inline) raise();
        else Task.Run(raise).Wait();
    }

    public sealed class FakeInterstitial(FakeAdNetwork net) : IInterstitialAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;
        public int Loads, Shows;
        public bool Destroyed;

        public void LoadAd(AdRequest request)
        {
            net.Requests.Add(request);
            // Counted before the answer is asked for, since InterstitialLoads sums this field; the
            // other way round the first load would be number 0.
            Loads++;
            switch (net.InterstitialAnswer(net.InterstitialLoads))
            {
                case LoadAnswer.Fill: Loaded(); break;
                case LoadAnswer.NoFill: Fail("no fill"); break;
            }
        }

        /// <summary>
        /// Raises nothing. The test calls Opening and Closed itself and so decides when they come
        /// and in which order.
        /// </summary>
        public void Show() => Shows++;
        public void Destroy() => Destroyed = true;
        /// <summary>
        /// Serves the filled answer and can also be called by a test, for instance to let a Silent
        /// load arrive late.
        /// </summary>
        public void Loaded() => net.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        public void Fail(string why) => net.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(why)));
        public void Opening() => net.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        public void Closed() => net.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        public void Left() => net.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }

    public sealed class FakeVideo(FakeAdNetwork net) : IRewardBasedVideoAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdStarted;
        public event EventHandler<Reward>? OnAdRewarded;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;
        public int Loads, Shows;
        /// <summary>Holds a video; set by a filled load, cleared by a show.</summary>
        public volatile bool Holds;

        public void LoadAd(AdRequest request, string unitId)
        {
            net.Requests.Add(request);
            Loads++;
            switch (net.VideoAnswer(Loads))
            {
                case LoadAnswer.Fill:
                    // Set before the callback, so a handler that asks IsLoaded at once is told
                    // true.
                    Holds = true;
                    net.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                    break;
                // Leaves Holds alone: a video from an earlier filled load stays available after a
                // failed one.
                case LoadAnswer.NoFill:
                    net.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no fill")));
                    break;
            }
        }

        public bool IsLoaded() => Holds;

        public void Show()
        {
            Shows++;
            // Showing uses the video up; IsLoaded stays false until another load is filled.
            Holds = false;
        }

        /// <summary>
        /// Separate from Closed, so a test can raise the reward before the close, after it or not
        /// at all.
        /// </summary>
        public void Rewarded(double amount) => net.Raise(() => OnAdRewarded?.Invoke(this, new Reward("coins", amount)));
        public void Closed() => net.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        public void Started() => net.Raise(() => OnAdStarted?.Invoke(this, EventArgs.Empty));
        public void Opening() => net.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        public void Left() => net.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
    }

    public sealed class FakeBanner(FakeAdNetwork net) : IBannerView
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;
        public int Loads, Shows, Hides;
        public bool Destroyed;

        public void LoadAd(AdRequest request)
        {
            net.Requests.Add(request);
            Loads++;
            // Fill is the one answer that raises a callback here; a test reports a failed banner
            // by calling Fail.
            if (net.BannerAnswer(Loads) == LoadAnswer.Fill) Loaded();
        }

        public void Loaded() => net.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        public void Fail(string why) => net.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(why)));
        public void Opening() => net.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        public void Closed() => net.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        public void Left() => net.Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
        /// <summary>
        /// Show and Hide count calls and keep no visible state, so tests compare the two counts.
        /// </summary>
        public void Show() => Shows++;
        public void Hide() => Hides++;
        public void Destroy() => Destroyed = true;
        /// <summary>
        /// Read from the network at each call, so changing BannerHeight also affects banners
        /// already created.
        /// </summary>
        public float GetHeightInPixels() => net.BannerHeight;
    }
}
