namespace CakeGame;

/// <summary>
/// What the ad wrapper needs of an ad network. Any event may be raised on any thread; the wrapper
/// hands each one to the main thread before it touches anything. The sender of an event is the ad
/// object it belongs to.
/// </summary>
public interface IAdNetwork
{
    /// <summary>False for a stand-in that can never show an ad (the desktop's).</summary>
    bool CanShowAds { get; }

    /// <summary>Asks the app to pause while a full-screen ad covers it (only some platforms care).</summary>
    void SetAppPauseOnBackground(bool pause);

    void Initialize(string appId);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The network's single rewarded-video object, kept for the whole process.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
}

public enum AdSize { Banner }

public enum AdPosition { Top, Bottom }

/// <summary>A failed load and the network's reason.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video paid.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}

public interface IRewardBasedVideoAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdStarted;
    event EventHandler<Reward>? OnAdRewarded;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();
    void Show();
}

public interface IBannerView
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    float GetHeightInPixels();
}
