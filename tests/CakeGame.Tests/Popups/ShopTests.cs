/*
 * Runs the coin shop together with the ad components, from a tap on Buy to the coins paid. Rig
 * adds those components to a PopupRig, either over a FakeAdNetwork or with the desktop's network.
 * A test sets Holds so a video is available, opens the shop, taps Buy, and lets Complete report
 * the video as watched and step until the reward arrives. The cases cover which side the shop
 * opens on, who gets paid, the daily limit, a computer without videos, and the limit of one open
 * shop. The last test checks the reward notice alone, during a pause.
 */
using CakeGame.Engine;
using CakeGame.Tests.Services;

namespace CakeGame.Tests.Popups;

/// <summary>
/// The coin shop over the real ad facade: with an ad network double that holds videos when told, and
/// with the desktop's, which has none.
/// </summary>
public class ShopTests
{
    /// <summary>The popup rig with the ad wrapper, facade and bridge started over <paramref name="net"/> (none: the desktop's).</summary>
    private static PopupRig Rig(FakeAdNetwork? net)
    {
        var r = new PopupRig();
        // Set before the ad components are built, so they start with this network. When net is
        // null, nothing is replaced.
        if (net is not null) ServiceState.Of(r.T.Runtime).AdNetwork = net;
        r.T.Runtime.Build(() =>
        {
            var go = new GameObject("Services");
            go.AddComponent<AdsManager>();
            go.AddComponent<VeskoAdvertising>();
            go.AddComponent<VeskoBaseAds>();
            return go;
        });
        // One frame lets the new components start. Clips played so far are then dropped, so tests
        // count only their own.
        r.Step();
        r.Audio.ClearPlayed();
        return r;
    }

    private static ShopUI OpenShop(PopupRig r, TypeCoin side)
    {
        var shop = r.Popups.OnShowShop(side)!;
        r.RunSeconds(0.2f); // opened, scrolled, the side's item selected
        return shop;
    }

    /// <summary>The network hands over a completed video; the bridge pays it on the main thread.</summary>
    private static void Complete(PopupRig r, FakeAdNetwork net)
    {
        // The reward is reported before the close, as for a video watched to its end. The three
        // steps give the bridge frames in which to pay, because it does not pay inside these
        // calls.
        net.Video.Rewarded(60);
        net.Video.Closed();
        r.Step(3);
    }

    [Theory]
    [InlineData(TypeCoin.Coin, true, 1f, 1)]
    [InlineData(TypeCoin.Diamond, false, 0f, 0)]
    public void TheSideItOpensOnDecidesTheScrollTheSelectionAndWhetherBuyStartsAVideo(TypeCoin side, bool selected, float scroll, int shows)
    {
        var net = new FakeAdNetwork();
        using var r = Rig(net);
        // A video is ready in both rows, so zero shows on the diamond side comes from the missing
        // selection and not from an empty network.
        net.Video.Holds = true;
        var shop = OpenShop(r, side);

        // Opening on coins selects the video item and puts the scrollbar at 1, so Buy starts one
        // video. Opening on diamonds leaves it unselected at 0, and Buy starts none.
        Assert.Equal(selected, shop.itemAdsReward!.isSelect);
        Assert.Equal(selected, shop.itemAdsReward.borderLight!.gameObject.activeSelf);
        Assert.Equal(scroll, shop.scrollbar!.value);
        Assert.DoesNotContain(r.Sound.click!.name, r.PlayedClips()); // selected without the click
        Assert.False(shop.textNoVideo!.gameObject.activeSelf);

        r.Tap(shop.btBuy!);
        r.Step();
        Assert.Equal(shows, net.Video.Shows);
        Assert.True(shop); // the shop stays open while the video plays
    }

    [Fact]
    public void TappingTheSelectedItemAgainKeepsItSelectedAndReplaysTheSelectScale()
    {
        using var r = Rig(new FakeAdNetwork());
        // Opening on the diamond side leaves the video item unselected, which is the resting scale
        // of 0.95 checked below. The first tap then brings it to 1.
        var shop = OpenShop(r, TypeCoin.Diamond);
        var item = shop.itemAdsReward!;
        r.RunSeconds(0.6f);
        Assert.Equal(0.95f, item.transform.localScale.X, 3);

        r.Tap(item.button!);
        r.RunSeconds(0.6f);
        Assert.True(item.isSelect);
        Assert.Equal(1f, item.transform.localScale.X, 3);

        // The item already rests at 1, where a repeated tween would not be seen. Shrinking it to
        // 0.5 by hand makes the second tap's animation measurable: between 0.5 and 1 after 0.1
        // seconds, and 1 at the end.
        item.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        r.Tap(item.button!);
        r.RunSeconds(0.1f);
        Assert.True(item.transform.localScale.X is > 0.5f and < 1f, "the select tween runs again");
        r.RunSeconds(0.5f);
        Assert.True(item.isSelect);
        Assert.True(item.borderLight!.gameObject.activeSelf);
        Assert.Equal(Vector3.One, item.transform.localScale);
        // Two taps, two clicks: tapping an item that is already selected still makes the sound.
        Assert.Equal(2, r.PlayedClips().Count(c => c == r.Sound.click!.name));
    }

    [Fact]
    public void TwoVideosOfTheShopPayTwiceWithTwoNoticesAndAnotherCallersVideoPaysNothing()
    {
        var net = new FakeAdNetwork();
        using var r = Rig(net);
        var shop = OpenShop(r, TypeCoin.Coin);
        int coins = r.Gm.coins;

        var notices = new List<PopupNotifiPaymentSuccess>();
        for (int i = 0; i < 2; i++)
        {
            net.Video.Holds = true;
            r.Tap(shop.btBuy!);
            r.Step();
            Complete(r, net);
            // Except leaves out notices collected in earlier rounds, so the count grows by one per
            // video and a doubled notice would fail the next check.
            notices.AddRange(EngineObject.FindObjectsOfType<PopupNotifiPaymentSuccess>().Except(notices));
            Assert.Equal(i + 1, notices.Count);
            r.RunSeconds(0.6f);
            r.Tap(notices[^1].btYes!); // the child closes the notice that covers the shop
            r.RunSeconds(0.6f);
        }
        // Two rewards of 60 make 120. The shop's own coin text has to follow while it stays open.
        Assert.Equal(coins + 120, r.Gm.coins);
        Assert.Equal(2, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
        Assert.Equal(PopupKit.Number(coins + 120), shop.textCoin!.text);

        // The decoration's unlock asks for its own video while the shop is open.
        net.Video.Holds = true;
        // This video is started by another caller, not by Buy. Its completion must neither pay the
        // shop's 60 coins nor open a notice, even with the shop on screen.
        VeskoAdvertising.ShowRewardedAd("show_video_unlock_item");
        Complete(r, net);
        Assert.Equal(coins + 120, r.Gm.coins);
        Assert.Empty(EngineObject.FindObjectsOfType<PopupNotifiPaymentSuccess>());

        // A shop's video still pays after the shop has closed: the player watched it.
        net.Video.Holds = true;
        r.Tap(shop.btBuy!);
        r.Step();
        // Closes the shop between the start of the video and its end. The reward must not depend
        // on the shop object, which is destroyed by then, so the total rises to 3 x 60 = 180.
        shop.ClickClose();
        r.RunSeconds(0.6f);
        Assert.True(shop == null);
        Complete(r, net);
        Assert.Equal(coins + 180, r.Gm.coins);
    }

    [Fact]
    public void WithTheAllowanceUsedUpEveryBuyOpensTheLimitPopupAndNoVideoStarts()
    {
        var net = new FakeAdNetwork();
        using var r = Rig(net);
        VeskoAdvertising.IsReachVideoLimit(); // today's day is stored
        // Puts the count of watched videos right at the limit. This comes after the call above, so
        // the count belongs to the stored day.
        PlayerPrefs.SetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY, VeskoAdvertising.RewardAdsLimit);
        net.Video.Holds = true;
        var shop = OpenShop(r, TypeCoin.Coin);

        for (int i = 0; i < 3; i++)
        {
            r.Tap(shop.btBuy!);
            r.Step();
            var limit = Assert.Single(EngineObject.FindObjectsOfType<PopupLimitVideoAds>());
            r.RunSeconds(0.6f);
            // The limit popup is closed in each round, because the next tap has to reach the
            // shop's Buy button and Single allows no leftover popup.
            r.Tap(limit.btClose!);
            r.RunSeconds(0.6f);
            Assert.True(limit == null);
        }
        // Zero although the network held a video the whole time, so it was the limit that stopped
        // it.
        Assert.Equal(0, net.Video.Shows);
        Assert.True(shop);
    }

    [Fact]
    public void OnTheDesktopTheVideoItemIsGreyedBuySaysWhyAndNothingIsPaidOrCounted()
    {
        using var r = Rig(null);
        Assert.False(VeskoAdvertising.HasAdNetwork);
        int coins = r.Gm.coins;
        var shop = OpenShop(r, TypeCoin.Coin);
        var item = shop.itemAdsReward!;
        r.Audio.ClearPlayed();

        Assert.True(shop.textNoVideo!.gameObject.activeSelf);
        Assert.Equal("Videos cannot be watched on this computer.", shop.textNoVideo.text);
        Assert.Equal("video_coins_grey", item.picture!.sprite!.name);
        Assert.Equal(shop.colorNoVideo, item.bg!.color);
        // Greyed does not mean unselected: the item is still chosen, and that is the state in
        // which Buy is tapped next.
        Assert.True(item.isSelect);

        r.Tap(shop.btBuy!);
        r.Step();
        Assert.True(shop.noticeNoVideo!.gameObject.activeSelf);
        Assert.Equal("Videos cannot be watched on this computer.", shop.textNoticeNoVideo!.text);
        // Waits for the notice's own display time and 0.6 seconds more for it to fade and switch
        // itself off.
        r.RunSeconds(ShopUI.NoticeSeconds + 0.6f);
        Assert.False(shop.noticeNoVideo.gameObject.activeSelf);

        Assert.Equal(coins, r.Gm.coins);
        Assert.Equal(0, PlayerPrefs.GetInt(VeskoAdvertising.WATCHED_VIDEO_TODAY));
        Assert.Empty(EngineObject.FindObjectsOfType<PopupNotifiPaymentSuccess>());
        Assert.Empty(EngineObject.FindObjectsOfType<PopupLimitVideoAds>());

        r.Tap(shop.btClose!);
        r.RunSeconds(0.6f);
        Assert.True(shop == null);
        // The full list since the shop opened: one click and one closing sound. The notice adds no
        // clip of its own.
        Assert.Equal([r.Sound.click!.name, r.Sound.closePopup!.name], r.PlayedClips());
    }

    [Fact]
    public void AtMostOneShopIsOpen()
    {
        using var r = Rig(null);
        var first = r.Popups.OnShowShop(TypeCoin.Coin);
        // While a shop is open, a second request returns it instead of making another, even when
        // it asks for the other currency.
        Assert.Same(first, r.Popups.OnShowShop(TypeCoin.Diamond));
        r.Step();
        Assert.Single(EngineObject.FindObjectsOfType<ShopUI>());

        first!.ClickClose(); // a closing shop does not stop a new one
        Assert.NotSame(first, r.Popups.OnShowShop(TypeCoin.Coin));
    }

    [Fact]
    public void TheRewardNoticeOpensAndClosesAtTimeScaleZero()
    {
        using var r = new PopupRig();
        // The coins are added by hand, because the notice only shows a payment. Its balance text
        // is compared with the game manager's total below.
        r.Gm.UpdateCoin(60);
        // Holds game time at zero through the runtime's pause, and is kept until the end so the
        // test can see whether the notice ends a pause it did not start.
        var hold = r.T.Runtime.Time.HoldPause();
        var notice = r.Popups.OnShowPopupNotifiPaymentSuccess(TypeCoin.Coin, 60)!;
        r.RunSeconds(0.6f);

        Assert.Equal(PopupBase.BackdropAlpha, notice.bg!.alpha, 2);
        Assert.Equal(1f, notice.content!.transform.localScale.X, 3);
        Assert.Equal("+60", notice.textValue!.text);
        Assert.Equal(PopupKit.Number(r.Gm.coins), notice.textCoin!.text);
        Assert.False(notice.text!.gameObject.activeSelf);
        // The currency decides the effects and the icon: for coins the coin particles run and the
        // diamond ones stay off.
        Assert.True(notice.particleCoin!.activeSelf);
        Assert.False(notice.particleDiamond!.activeSelf);
        Assert.Same(notice.spCoin1, notice.icon!.sprite);
        // The icon takes the size of its sprite, so the picture is not stretched into a fixed box.
        Assert.Equal(notice.spCoin1!.rect.size, notice.icon.rectTransform.sizeDelta);

        r.Tap(notice.btYes!);
        r.RunSeconds(0.6f);
        Assert.True(notice == null);
        Assert.Equal(0f, Time.timeScale); // the pause was not the notice's to end
        hold.Release();
    }
}
