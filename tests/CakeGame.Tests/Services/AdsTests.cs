/*
 * Drives ads from the VeskoAdvertising show calls through AdsManager and the bridge down to a
 * network, which is DesktopAdNetwork in the first test and a scripted FakeAdNetwork wherever an
 * AdsKit is used. The usual pattern is to set what the fake answers, make a show call, fire the
 * fake's Rewarded or Closed callback, step the runtime and read the collected events. The step
 * matters, because a network callback only leaves an outcome with the bridge, whose update then
 * passes it to the facade. Shows that cannot start are different: they end before the call
 * returns, so those asserts come without a step. The last tests drive the bridge's hand-off
 * directly, for threading and allocation.
 */
using CakeGame.Engine;
using static CakeGame.Constants;

namespace CakeGame.Tests.Services;

public class AdsTests
{
    [Fact]
    public void OnTheDesktopTheLogicRunsAndEndsHonestly()
    {
        using var t = ServiceKit.New(ads: new DesktopAdNetwork());
        ServiceKit.AddStarter();
        // The failures come from a worker, so the number of frames they take is not fixed; the
        // test steps until the count gets there instead of running a set number.
        ServiceKit.StepUntil(t, () => AdsManager.instance!.num_load_inter_fail >= AdsManager.MAX_LOAD_ADS_FAIL, "the first chain");
        t.Run(3);
        ServiceKit.StepUntil(t, () => VeskoAnalytics.GetInstance().IsReady, "analytics");
        int completed = 0, rewarded = 0, noReady = 0;
        VeskoAdvertising.InterstitialAdCompleted += () => completed++;
        VeskoAdvertising.RewardedAdCompleted += _ => rewarded++;
        VeskoAdvertising.OnAdsNoReady += () => noReady++;

        Assert.False(VeskoAdvertising.HasAdNetwork);
        Assert.False(VeskoAdvertising.IsInterstitialAdReady());
        Assert.False(VeskoAdvertising.IsRewardedAdReady());
        Assert.False(VeskoAdvertising.IsReachVideoLimit());
        VeskoAdvertising.ShowInterstitialAd(PourIntoBowlManager.SkipAdReason);
        Assert.Equal(1, completed); // before the call returned
        VeskoAdvertising.ShowRewardedAd("show_video_get_coin");
        Assert.Equal(1, noReady);
        // The show's one attempt fails from a worker too.
        ServiceKit.StepUntil(t, () => AdsManager.instance!.num_load_inter_fail > AdsManager.MAX_LOAD_ADS_FAIL, "the show's attempt");
        // These extra frames give a second completion or a late reward time to arrive, so the
        // counts checked next mean exactly one and none.
        t.Run(3);

        Assert.Equal((1, 0), (completed, rewarded));
        var names = ServiceKit.Sdk(t).Recent.Select(e => e.Name).ToList();
        Assert.Contains("ads_InterAd_show_ads_skip_pull_in_bowl", names);
        Assert.Contains("show_ads_inter_error", names);
        Assert.DoesNotContain("show_ads_inter", names);
        Assert.DoesNotContain("show_ads_video", names);
        // HasKey is stricter than reading a count of 0: a failed show must not even create the
        // counter.
        Assert.False(PlayerPrefs.HasKey(VeskoBaseAds.NUM_OF_ADS_INTER_SHOW));
        Assert.Equal(0, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
        // The chain stopped at 15 failures; the show made one more attempt, which failed too.
        Assert.Equal(AdsManager.MAX_LOAD_ADS_FAIL + 1, AdsManager.instance!.num_load_inter_fail);
        // Sixteen loads have failed by now, 15 in the chain and one for the show, yet the
        // network's explanation is logged once.
        Assert.Equal(1, t.CountLines("Ads: " + DesktopAdNetwork.NoNetwork));
        // The log file: the network's one line; the failures came after the bridge quietened the log.
        t.Runtime.Log.Dispose();
        var file = File.ReadAllText(Path.Combine(t.DataPath, "log.txt"));
        Assert.Single(file.Split('\n'), l => l.Contains(DesktopAdNetwork.NoNetwork, StringComparison.Ordinal));
    }

    [Fact]
    public void AFaultySubscriberDoesNotStopTheOthers()
    {
        using var t = new GameTestRuntime();
        int reached = 0;
        // The throwing handler is subscribed first on purpose. A plain multicast call would stop
        // at its exception and never reach the counter, so each handler has to be called and
        // guarded on its own.
        VeskoAdvertising.InterstitialAdCompleted += () => throw new InvalidOperationException("boom");
        VeskoAdvertising.InterstitialAdCompleted += () => reached++;
        VeskoAdvertising.ShowInterstitialAd("x");
        Assert.Equal(1, reached);
        Assert.True(t.HasLine(LogLevel.Error, "System.InvalidOperationException: boom"));
    }

    [Fact]
    public void EveryRequestCarriesTheSameTargetingAndNoIdReachesTheLog()
    {
        using var k = new AdsKit();
        // With no fill, the chain keeps loading, which yields the three or more requests that are
        // compared below.
        k.Net.InterstitialAnswer = _ => LoadAnswer.NoFill;
        VeskoAdvertising.ShowInterstitialAd("x");
        k.T.Run(3);
        // A second initialisation after the bridge's own must not reach the network again, so
        // Initialized stays at 1.
        k.Ads.InitADS();

        Assert.Equal(1, k.Net.Initialized);
        Assert.Equal(true, k.Net.PauseOnBackground);
        Assert.True(k.Net.Requests.Count >= 3);
        Assert.Equal(k.Net.Requests.Count, k.Net.Requests.Distinct().Count()); // built anew for every load
        foreach (var r in k.Net.Requests)
        {
            Assert.Equal(AdsSettings.EmulatorDevice, r.TestDevices[0]);
            // Fourteen keywords of which thirteen are distinct means one is listed twice. Removing
            // the duplicate changes what is sent and fails this check.
            Assert.Equal(14, r.Keywords.Count);
            Assert.Equal(13, r.Keywords.Distinct().Count());
            Assert.True(r.TagForChildDirectedTreatment);
            Assert.Equal(new Dictionary<string, string> { ["color_bg"] = "9B30FF" }, r.Extras);
        }
        string[] ids = [AdsSettings.AppId, AdsSettings.BannerUnitId, AdsSettings.InterstitialUnitId, AdsSettings.RewardedUnitId];
        Assert.DoesNotContain(k.T.Messages, m => ids.Any(id => m.text.Contains(id, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(int.MaxValue, 15, false)] // no fill ever: the chain ends after 15 loads
    [InlineData(3, 4, true)]             // the first three fail, the fourth fills
    [InlineData(0, 1, true)]
    public void TheInterstitialChainRetriesAtOnceUpToFifteenLoads(int failFirst, int loads, bool loaded)
    {
        // The answer function gets the load's number, counted from 1. With failFirst at 3, loads 1
        // to 3 fail and load 4 fills, so four loads are expected; with 0 the first load already
        // fills.
        using var k = new AdsKit(new FakeAdNetwork
        {
            Delivery = Delivery.Pool,
            InterstitialAnswer = n => n <= failFirst ? LoadAnswer.NoFill : LoadAnswer.Fill,
        });
        // Twenty frames are more than the longest chain needs, so a sixteenth load would show up
        // in the count.
        k.T.Run(20);
        Assert.Equal(loads, k.Net.InterstitialLoads);
        Assert.Equal(loaded, VeskoAdvertising.IsInterstitialAdReady());
        // Every replaced interstitial was destroyed before its successor was made.
        Assert.All(k.Net.Interstitials.SkipLast(1), i => Assert.True(i.Destroyed));
    }

    [Fact]
    public void AfterAFullChainAShowMakesOneAttemptAndAShownAdOpensANewChain()
    {
        using var k = new AdsKit(new FakeAdNetwork { InterstitialAnswer = _ => LoadAnswer.NoFill });
        k.T.Run(20);
        Assert.Equal(15, k.Net.InterstitialLoads);

        // The failure count already stands at its limit, so this show may ask for load 16 but its
        // failure must not start another chain.
        VeskoAdvertising.ShowInterstitialAd("again");
        k.T.Run(5);
        Assert.Equal(16, k.Net.InterstitialLoads);

        // One fills and is shown: the count is 0 again and the next failures may run a whole chain.
        k.Net.InterstitialAnswer = n => n == 17 ? LoadAnswer.Fill : LoadAnswer.NoFill;
        // Nothing is loaded yet, so this call only triggers load 17, which fills. The next call
        // finds that ad and shows it, and showing is what puts the count back to 0.
        VeskoAdvertising.ShowInterstitialAd("fills");
        k.T.Run(2);
        VeskoAdvertising.ShowInterstitialAd("shown");
        Assert.Equal(0, k.Ads.num_load_inter_fail);
        // The close asks for the next ad. With the count at 0, loads 18 to 32 all fail before the
        // chain stops, which gives 17 + 15.
        k.Net.Interstitials[^1].Closed();
        k.T.Run(20);
        Assert.Equal(17 + 15, k.Net.InterstitialLoads);
    }

    [Fact]
    public void ARequestKeepsALoadedAdAndReplacesALoadingOneWhoseLateCallbacksAreDropped()
    {
        using var k = new AdsKit();
        Assert.Single(k.Net.Interstitials); // the bridge asked for one at start; it is still loading
        var first = k.Net.Interstitials[0];

        // The first ad has not answered yet, so this request destroys it and makes a second. The
        // test keeps a reference to the old one in order to fire its callbacks afterwards.
        k.Ads.RequestInterstitial();
        var second = k.Net.Interstitials[1];
        Assert.True(first.Destroyed);
        first.Loaded();   // late, from the replaced ad
        first.Closed();
        k.T.Run(2);
        Assert.False(VeskoAdvertising.IsInterstitialAdReady());
        Assert.DoesNotContain("interstitial", k.Events);

        second.Loaded();
        k.T.Step();
        Assert.True(VeskoAdvertising.IsInterstitialAdReady());
        // The second ad is loaded now, so the same request leaves it alone and the number of ads
        // made stays at 2.
        k.Ads.RequestInterstitial();
        Assert.Equal(2, k.Net.Interstitials.Count);

        k.Ads.destroyInterstitial();
        second.Closed(); // late, from a destroyed ad
        k.T.Run(2);
        Assert.DoesNotContain("interstitial", k.Events);
    }

    [Fact]
    public void ShowingWhatIsNotLoadedReportsACloseBeforeReturning()
    {
        using var k = new AdsKit();
        var heard = new List<string>();
        Action<int, double> video = (s, a) => heard.Add($"video {s} {a}");
        Action<int> inter = s => heard.Add($"inter {s}");
        AdsManager.rewardedVideoEvent += video;
        AdsManager.interstitialEvent += inter;
        k.Ads.ShowRewardBasedVideo();
        k.Ads.ShowInterstitial();
        // No step runs between the calls and this check, so both reports must come synchronously.
        // State 0 stands for a close; a reward arrives as state 1.
        Assert.Equal(["video 0 0", "inter 0"], heard);
        // Both events are static, so the handlers are taken off here instead of staying attached
        // after this test.
        AdsManager.rewardedVideoEvent -= video;
        AdsManager.interstitialEvent -= inter;
    }

    // ------------------------------------------------------------------ the two show calls

    [Fact]
    public void ALoadedInterstitialIsCountedShownAndCompletesOnlyWhenItCloses()
    {
        using var k = new AdsKit(new FakeAdNetwork { InterstitialAnswer = _ => LoadAnswer.Fill });
        // One step delivers the fill for the ad the bridge asked for at start, so the first round
        // has something to show.
        k.T.Step();
        for (int i = 1; i <= 3; i++)
        {
            VeskoAdvertising.ShowInterstitialAd("show_ads_making_to_deco");
            Assert.DoesNotContain("interstitial", k.Events);
            // Each shown ad is replaced by a new one after its close, so the last in the list is
            // the one just shown, and its Shows is 1 in every round.
            var ad = k.Net.Interstitials[^1];
            Assert.Equal(1, ad.Shows);
            ad.Closed();
            k.T.Step(); // the close reaches the bridge; its update hands it on
            Assert.Equal(["interstitial"], k.Events);
            k.Events.Clear();
            k.T.Step(); // the bridge's next load fills
        }
        // The numbered event goes out for shows 1 and 2 only, so the third round has two entries
        // instead of three, while the stored count carries on to 3.
        Assert.Equal(
        [
            "ads_InterAd_show_ads_making_to_deco", "show_ads_inter_at_1", "show_ads_inter:NumberShow=1",
            "ads_InterAd_show_ads_making_to_deco", "show_ads_inter_at_2", "show_ads_inter:NumberShow=2",
            "ads_InterAd_show_ads_making_to_deco", "show_ads_inter:NumberShow=3",
        ], k.AdAnalytics);
        Assert.Equal(3, PlayerPrefs.GetInt(VeskoBaseAds.NUM_OF_ADS_INTER_SHOW));
    }

    [Theory]
    // loaded video, network reachable -> events, analytics, loads asked after start, shows
    [InlineData(true, true, "", "ads_RewardAd_r|show_ads_video_at_1|show_ads_video:NumberShow=1", 0, 1)]
    [InlineData(false, true, "noReady", "ads_RewardAd_r|show_ads_video_error", 1, 0)]
    [InlineData(false, false, "noInternet", "ads_RewardAd_r", 0, 0)]
    public void TheRewardedShowEndsInOneOutcome(bool loaded, bool online, string events, string analytics, int extraLoads, int shows)
    {
        using var k = new AdsKit();
        // Holds makes the fake's video ready without going through a load, so the load count stays
        // untouched.
        if (loaded) k.Net.Video.Holds = true;
        k.Online = online;
        // The bridge may already have asked for a video at start, so only the loads added by the
        // show are counted.
        int loadsBefore = k.Net.Video.Loads;
        var done = new List<AdsStatus>();

        VeskoAdvertising.ShowRewardedAd("r", done.Add);

        // Joining turns an empty list into an empty string, which lets the attribute rows state
        // "no events" as "".
        Assert.Equal(events, string.Join("|", k.Events)); // before it returned
        Assert.Equal(analytics, string.Join("|", k.AdAnalytics));
        Assert.Equal(extraLoads, k.Net.Video.Loads - loadsBefore);
        Assert.Equal(shows, k.Net.Video.Shows);
        // A loaded video is still open here, so its requester has heard nothing yet. Otherwise the
        // answer has already come, and being offline takes precedence: it reports NotInternet,
        // logs no error event and asks for no load.
        Assert.Equal(loaded ? [] : [online ? AdsStatus.NotAvailable : AdsStatus.NotInternet], done);
    }

    [Fact]
    public void WithoutTheBridgeNothingIsReadyAndEveryShowEndsAtOnce()
    {
        using var t = new GameTestRuntime();
        var events = new List<string>();
        VeskoAdvertising.RewardedAdSkipped += () => events.Add("skipped");
        VeskoAdvertising.InterstitialAdCompleted += () => events.Add("interstitial");
        VeskoAdvertising.BannerAdCompleted += h => events.Add("banner");
        var done = new List<AdsStatus>();

        Assert.False(VeskoAdvertising.IsInterstitialAdReady());
        Assert.False(VeskoAdvertising.IsRewardedAdReady());
        VeskoAdvertising.ShowRewardedAd("r", done.Add);
        VeskoAdvertising.ShowInterstitialAd("i");
        VeskoAdvertising.ShowBannerAd("b");
        VeskoAdvertising.HideBannerAd("b");

        // The banner handler is subscribed as well, so its absence here shows that banner calls
        // without the bridge raise nothing.
        Assert.Equal(["skipped", "interstitial"], events);
        Assert.Equal([AdsStatus.NotAvailable], done);
        // Any queued event turns into a one-item array and fails the check: the show calls above
        // must not leave analytics behind when there is no bridge.
        Assert.Empty(VeskoAnalytics.GetInstance().QueuedCount > 0 ? ["queued"] : Array.Empty<string>());
    }

    [Fact]
    public void AVideoWatchedToTheEndPaysItsRequesterOnceBeforeTheCloseInOneFrame()
    {
        using var k = new AdsKit(new FakeAdNetwork { Delivery = Delivery.Pool });
        k.Net.Video.Holds = true;
        var done = new List<AdsStatus>();
        VeskoAdvertising.ShowRewardedAd("show_video_get_coin", done.Add);

        // Reward and close are both fired before the single step, so one update has to deliver the
        // two, reward first. In the other order the requester would hear a cancel for a video that
        // was watched to the end.
        k.Net.Video.Rewarded(60);
        k.Net.Video.Closed();
        k.T.Step();

        // The skip event follows a close even after a reward, so a listener cannot read it as "not
        // watched". The requester's own callback tells the two apart and gets Completed alone.
        Assert.Equal(["completed:show_video_get_coin", "skipped"], k.Events);
        Assert.Equal([AdsStatus.Completed], done);
        Assert.Equal(1, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
        Assert.True(k.Net.Video.Loads >= 2); // the close asked for the next video

        // Closed early: only the skip, nothing counted; the requester hears it was cancelled.
        k.Events.Clear();
        k.Net.Video.Holds = true;
        VeskoAdvertising.ShowRewardedAd("show_video_unlock_item", done.Add);
        k.Net.Video.Closed();
        k.T.Step();
        Assert.Equal(["skipped"], k.Events);
        // The list spans both shows: Completed belongs to the first and Cancel to the second.
        Assert.Equal([AdsStatus.Completed, AdsStatus.Cancel], done);
        Assert.Equal(1, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
    }

    [Fact]
    public void ANewRequestEndsAnEarlierOneSoTheRewardGoesOnlyToTheLatest()
    {
        using var k = new AdsKit();
        var shop = new List<AdsStatus>();
        var unlock = new List<AdsStatus>();
        k.Net.Video.Holds = true;
        VeskoAdvertising.ShowRewardedAd("show_video_get_coin", shop.Add);
        k.Net.Video.Holds = true;
        // The first request is still open at this point. Only one reward and one close follow for
        // the two shows, and both must count for this later request.
        VeskoAdvertising.ShowRewardedAd("show_video_unlock_item", unlock.Add);
        k.Net.Video.Rewarded(1);
        k.Net.Video.Closed();
        k.T.Step();
        Assert.Equal([AdsStatus.Cancel], shop);
        Assert.Equal([AdsStatus.Completed], unlock);
        Assert.Equal(["completed:show_video_unlock_item", "skipped"], k.Events);
    }

    [Fact]
    public void AThrowingRewardSubscriberStopsNeitherTheOthersNorTheCount()
    {
        using var k = new AdsKit();
        // The throwing handler comes first again, so both the second handler and the daily count
        // depend on its exception being contained.
        VeskoAdvertising.RewardedAdCompleted += _ => throw new InvalidOperationException("boom");
        int after = 0;
        VeskoAdvertising.RewardedAdCompleted += _ => after++;
        k.Net.Video.Holds = true;
        VeskoAdvertising.ShowRewardedAd("r");
        k.Net.Video.Rewarded(1);
        k.T.Step();
        Assert.Equal(1, after);
        Assert.Equal(1, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
        Assert.True(k.T.HasLine(LogLevel.Error, "System.InvalidOperationException: boom"));
    }

    [Fact]
    public void OnlyTheFirstTwoVideosEverAreLoggedByNumber()
    {
        using var k = new AdsKit();
        // No video is rewarded in this loop: the numbered events and the stored total follow
        // shows, whereas WATCHED_VIDEO_TODAY follows rewards.
        for (int i = 0; i < 3; i++)
        {
            k.Net.Video.Holds = true;
            VeskoAdvertising.ShowRewardedAd("r");
            k.Net.Video.Closed();
            k.T.Step();
        }
        Assert.Equal(
        [
            "ads_RewardAd_r", "show_ads_video_at_1", "show_ads_video:NumberShow=1",
            "ads_RewardAd_r", "show_ads_video_at_2", "show_ads_video:NumberShow=2",
            "ads_RewardAd_r", "show_ads_video:NumberShow=3",
        ], k.AdAnalytics);
        Assert.Equal(3, PlayerPrefs.GetInt(VeskoBaseAds.NUM_OF_ADS_VIDEO_SHOW));
    }

    [Fact]
    public void ABannerLoadsOnceAndHandsItsRoundedHeightOnOnTheMainThread()
    {
        // A height of 49.5 must come out as 50; cutting off the fraction would give 49.
        using var k = new AdsKit(new FakeAdNetwork { Delivery = Delivery.Pool, BannerAnswer = _ => LoadAnswer.Fill, BannerHeight = 49.5f });
        VeskoAdvertising.ShowBannerAd("top");
        Assert.Empty(k.Events);
        k.T.Step();
        Assert.Equal(["banner:50"], k.Events);
        Assert.True(AdsManager.IsBannerShowing);
        // The banner is already visible, so asking again neither makes a second one nor shows the
        // first one twice.
        VeskoAdvertising.ShowBannerAd("top");
        Assert.Single(k.Net.Banners);
        Assert.Equal(1, k.Net.Banners[0].Shows);

        VeskoAdvertising.HideBannerAd("top");
        Assert.True(k.Net.Banners[0].Destroyed);
        Assert.False(AdsManager.IsBannerShowing);

        k.Online = false;
        k.Events.Clear();
        // Offline the banner event still comes, with height 0 and before any step, so a layout
        // waiting for the height gets an answer.
        VeskoAdvertising.ShowBannerAd("top");
        Assert.Equal(["banner:0"], k.Events);
        Assert.Contains("bannerAds_top", k.Analytics);
    }

    // ------------------------------------------------------------------ the hand-off

    [Fact]
    public void CallbacksFromAnyThreadReachTheFacadeOnlyInsideAStepOnTheMainThread()
    {
        using var k = new AdsKit(new FakeAdNetwork { Delivery = Delivery.Pool });
        int main = Environment.CurrentManagedThreadId;
        bool stepping = false;
        var seen = new List<(int thread, bool inStep)>();
        VeskoAdvertising.RewardedAdCompleted += _ => seen.Add((Environment.CurrentManagedThreadId, stepping));
        k.Net.Video.Holds = true;
        VeskoAdvertising.ShowRewardedAd("r");
        k.Net.Video.Rewarded(1);
        // The reward has been fired but no step has run, so nothing may have reached the
        // subscriber. The flag around the step below then proves that delivery happened inside it.
        Assert.Empty(seen);
        stepping = true;
        k.T.Step();
        stepping = false;
        Assert.Equal([(main, true)], seen);
    }

    [Fact]
    public async Task AnOutcomeLandingWhileTheUpdateRunsIsDeliveredExactlyOnce()
    {
        using var k = new AdsKit();
        var bridge = k.Bridge;
        int delivered = 0;
        bridge.RewardAdsCallback = _ => delivered++;
        const int rounds = 2000;
        using var stop = new CancellationTokenSource();
        var worker = Task.Run(() =>
        {
            for (int i = 0; i < rounds && !stop.IsCancellationRequested; i++)
            {
                // The worker posts one outcome and waits until the flag is cleared before posting
                // the next, so two rewards never share the single flag and every post should give
                // one delivery.
                bridge.onRewardedVideoEvent(1, 1);
                SpinWait.SpinUntil(() => !bridge.isRewardedComplete || stop.IsCancellationRequested);
            }
        });
        // This thread plays the game loop. The 20-second limit, together with the stop token that
        // the worker's loop and its spin both check, keeps a lost outcome from hanging the test.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!worker.IsCompleted && DateTime.UtcNow < until) bridge.TakeOutcomes();
        stop.Cancel();
        await worker;
        // A last call picks up anything still pending when the worker ended. Equality with 2000
        // then catches lost outcomes as well as doubled ones.
        bridge.TakeOutcomes();
        Assert.Equal(rounds, delivered);
    }

    [Fact]
    public void TheBridgesUpdateAllocatesNothing()
    {
        using var k = new AdsKit();
        var bridge = k.Bridge;
        bridge.RewardAdsCallback = static _ => { };
        bridge.InterAdsCallback = static _ => { };
        // Warm-up rounds let compilation and first-use allocations happen before the baseline is
        // read.
        for (int i = 0; i < 100; i++) { bridge.onRewardedVideoEvent(1, 1); bridge.TakeOutcomes(); bridge.TakeOutcomes(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            // An outcome is posted on every third pass, 3,334 times in 10,000, so updates with
            // something to deliver and idle ones are both measured.
            if (i % 3 == 0) bridge.onRewardedVideoEvent(1, 1);
            bridge.TakeOutcomes();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
