using CakeGame.Engine;

namespace CakeGame.Tests.Services;

public class AdsTests
{
    [Fact]
    public void WithoutAnAdNetworkNothingIsReadyAndInterstitialsCompleteAtOnce()
    {
        using var t = ServiceKit.New();
        ServiceKit.StartAndSettle(t);
        var before = ServiceKit.Sdk(t).Recent.Count;
        int completed = 0, rewarded = 0, skipped = 0;
        Action onCompleted = () => completed++;
        VeskoAdvertising.InterstitialAdCompleted += onCompleted;
        VeskoAdvertising.RewardedAdCompleted += () => rewarded++;
        VeskoAdvertising.RewardedAdSkipped += () => skipped++;

        Assert.False(VeskoAdvertising.IsInterstitialAdReady());
        Assert.False(VeskoAdvertising.IsRewardedAdReady());
        Assert.False(VeskoAdvertising.IsReachVideoLimit());

        VeskoAdvertising.ShowInterstitialAd("show_ads_making_to_deco");
        Assert.Equal(1, completed); // before the call returned
        VeskoAdvertising.ShowRewardedAd("show_video_get_coin");
        t.Run(5);

        Assert.Equal((1, 0, 1), (completed, rewarded, skipped));
        Assert.True(t.HasLine(LogLevel.Info, "Interstitial 'show_ads_making_to_deco': no ad network on the desktop"));
        // Nothing pretends an ad was shown: no counters, no ad analytics.
        Assert.False(PlayerPrefs.HasKey("numberOfAdsInterShow"));
        Assert.False(PlayerPrefs.HasKey("WATCHED_VIDEO_TODAY"));
        Assert.Equal(before, ServiceKit.Sdk(t).Recent.Count);

        VeskoAdvertising.InterstitialAdCompleted -= onCompleted;
        VeskoAdvertising.ShowInterstitialAd("again");
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AFaultySubscriberDoesNotStopTheOthers()
    {
        using var t = new GameTestRuntime();
        int reached = 0;
        VeskoAdvertising.InterstitialAdCompleted += () => throw new InvalidOperationException("boom");
        VeskoAdvertising.InterstitialAdCompleted += () => reached++;
        VeskoAdvertising.ShowInterstitialAd("x");
        Assert.Equal(1, reached);
        Assert.True(t.HasLine(LogLevel.Error, "System.InvalidOperationException: boom"));
    }
}
