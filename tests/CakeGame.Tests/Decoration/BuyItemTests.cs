/*
 * Checks buying locked stamps and plates through PopupBuyItem, with coins, diamonds or a watched
 * video. A click on a locked item makes it the popup's pending item; ClickYes then pays in the
 * item's own currency, while ClickWatchVideoToUnlock asks for a video. The tests compare the
 * wallet, the item's lock and the popup, and several read the preferences from disk to prove that
 * the unlock was really stored. The last test swaps the decoration table for AdsKit, whose fake
 * network lets it decide when a video is rewarded and closed.
 */
using CakeGame.Engine;
using CakeGame.Tests.Services;

namespace CakeGame.Tests.Decoration;

public class BuyItemTests
{
    /// <summary>
    /// Sets the balances before the table is shown. UpdateCoin and UpdateDiamond add to what is
    /// there, so the difference is passed: going from 20 coins to 500 takes +480.
    /// </summary>
    private static DecorKit Table(TypeCake type, int coins, int diamonds)
    {
        var k = new DecorKit(type, configure: gm => { });
        k.Runtime.Build(() => new GameObject("PopupManager").AddComponent<PopupManager>());
        k.Gm.UpdateCoin(coins - k.Gm.coins);
        k.Gm.UpdateDiamond(diamonds - k.Gm.diamond);
        k.ToTable();
        return k;
    }

    private static PopupBuyItem Popup() => EngineObject.FindObjectOfType<PopupBuyItem>()!;

    /// <summary>
    /// Finds a stamp that can be bought in the given currency and leaves its category open. The "is
    /// ... or ..." pattern binds tighter than &amp;&amp;, so either stamp type will do, but the
    /// other two conditions still have to hold. If no category has such a stamp, the test stops
    /// with an exception.
    /// </summary>
    private static ItemStamp LockedStamp(DecorKit k, TypeCoin coin)
    {
        foreach (var kind in Enum.GetValues<TypeToggleStamp>())
        {
            var list = k.OpenCategory(kind);
            var icon = list.items.FirstOrDefault(i => !i.isUnlock && i.typeCoin == coin && i.typeStamp is TypeStamp.Top or TypeStamp.Top_Free);
            if (icon is not null) return icon;
        }
        throw new InvalidOperationException("no locked stamp priced in " + coin);
    }

    /// <summary>
    /// The true argument takes in inactive items as well; First throws if no item carries that
    /// picture.
    /// </summary>
    private static ItemPlate PlateItem(string name) => EngineObject.FindObjectsOfType<ItemPlate>(true).First(i => i.image!.sprite!.name == name);

    /// <summary>
    /// Reads the preferences as stored on disk, not the values in memory, so a change that was not
    /// flushed does not show up here.
    /// </summary>
    private static PreferenceStore Disk(DecorKit k) => k.Runtime.Prefs.OnDisk(readOnly: true);

    [Fact]
    public void ACoinStampIsNeverPaidInDiamondsAndTooFewCoinsOpenTheNotEnoughPopupWithNothingPaid()
    {
        using var k = Table(TypeCake.CakeShort, coins: 0, diamonds: 999);
        var stamp = LockedStamp(k, TypeCoin.Coin);
        stamp.Click(); // the icon may lie below the list's view; a tap on it posts the same
        k.Seconds(0.5f);
        var popup = Popup();
        Assert.True(popup.IsOpen);
        Assert.Same(stamp, popup.itemStamp);
        Assert.Contains("COIN", popup.text!.text);
        Assert.Equal("-" + stamp.price, popup.textPrice!.text);
        Assert.Same(popup.coinSprite, popup.imageIconTypeCoin!.sprite);

        k.Tap(popup.btYes!.transform);
        k.Step(3);
        // The 999 diamonds must stay whole: a shortage in one currency is not covered from the
        // other. The popup also stays open on the same stamp.
        Assert.Equal((0, 999), (k.Gm.coins, k.Gm.diamond));
        Assert.False(stamp.isUnlock);
        Assert.True(popup.IsOpen);
        Assert.Same(stamp, popup.itemStamp);
        Assert.Equal(TypeCoin.Coin, EngineObject.FindObjectOfType<PopupNotEnoughCoin>()!.typeCoin);
        Assert.Contains(k.Cut.Logs, l => l.text == "money_spend_not_enough");
    }

    [Fact]
    public void PayingUnlocksAStampFlushedWithThePaymentPutsItOnTheCakeAndADoubleTapPaysOnce()
    {
        using var k = Table(TypeCake.CakeShort, coins: 500, diamonds: 0);
        var stamp = LockedStamp(k, TypeCoin.Coin);
        int placed = k.Placed().Count;
        stamp.Click(); // the icon may lie below the list's view; a tap on it posts the same
        k.Seconds(0.5f);
        var popup = Popup();
        string? onDiskWhenPaid = null;
        // The listener reads the disk at the moment the coins are announced. That proves the
        // order: the unlock is stored by then, not in some later flush.
        SceneManager.GetActiveScene().Events.RegisterListener((int)EventID.OnUpdateCoins, _ => onDiskWhenPaid = Disk(k).GetString(stamp.key, ""));
        var yes = k.ScreenOf(popup.btYes!.transform);
        k.Input.PointerDown(0, yes); k.Step(); k.Input.PointerUp(0, yes); k.Step();
        popup.ClickYes(); // a second tap after the first paid
        k.Step(3);

        // The price is taken once, although yes was given twice.
        Assert.Equal(500 - stamp.price, k.Gm.coins);
        Assert.True(stamp.isUnlock);
        Assert.Equal(Color.White, stamp.image!.color);
        Assert.False(popup.IsOpen);
        Assert.Null(popup.itemStamp);
        Assert.Equal(placed + 1, k.Placed().Count); // on the cake at once
        // The wallet's flush stored the unlock with the payment: on disk by the time the coins were announced.
        Assert.True(InfoTypeTopper.FromJson(onDiskWhenPaid!, out _)!.IsUnlocked(stamp.index));
        Assert.Equal(500 - stamp.price, Disk(k).GetInt(MyConstant.keyCoin, -1));
        Assert.Contains("Item_unlock_" + stamp.image.sprite!.name, k.Analytics);
        Assert.Contains(EngineObject.FindObjectsOfType<ParticleEmitter>(), e => e.transform.parent?.name == "effect_unlockStamp");
        Assert.Equal(1, k.Played("unlockItemInSceneDesignCake"));
    }

    [Fact]
    public void AVipStandIsPaidInDiamondsAndItsKeyIsStoredWithThePayment()
    {
        using var k = Table(TypeCake.CakeWedding, coins: 999, diamonds: 10);
        k.Tap(GameObject.Find("btPlate")!.transform);
        k.Seconds(0.5f);
        var vip = PlateItem("vip_rose");
        Assert.False(vip.isUnlock);
        vip.Click();
        k.Step();
        var popup = Popup();
        Assert.Contains("DIAMOND", popup.text!.text);
        Assert.Same(popup.diamondSprite, popup.imageIconTypeCoin!.sprite);
        popup.ClickYes();
        k.Step(2);
        Assert.Equal((999, 10 - vip.price), (k.Gm.coins, k.Gm.diamond));
        // The key is a prefix followed by the item's index, and 1 means unlocked. The key and the
        // new balance are both read from disk, so neither may be left in memory alone.
        Assert.Equal(1, Disk(k).GetInt(PlateCatalogue.KeyUnlockPlateItem + vip.index, 0));
        Assert.Equal(10 - vip.price, Disk(k).GetInt(MyConstant.keyDiamond, -1));
        Assert.True(vip.isUnlock);
        Assert.Equal("vip_rose", EngineObject.FindObjectOfType<PlateCake>()!.vip!.sprite!.name);
    }

    [Fact]
    public void ReopeningForAnotherItemReplacesPicturePriceCurrencyAndQuestion()
    {
        using var k = Table(TypeCake.CakeWedding, coins: 0, diamonds: 0);
        k.Tap(GameObject.Find("btPlate")!.transform);
        k.Seconds(0.5f);
        var gold = PlateItem("plate_gold");
        var vip = PlateItem("vip_rose");
        var popup = Popup();
        gold.Click();
        k.Step();
        // The popup is one object whose contents are replaced at the next opening, so the first
        // ones are copied out before it opens for the vip item.
        var first = (popup.imageItem!.sprite, popup.textPrice!.text, popup.imageIconTypeCoin!.sprite, popup.text!.text);
        popup.ClickNo();
        vip.Click();
        k.Step();
        Assert.Same(vip, popup.itemPlate);
        Assert.Equal((gold.image!.sprite, "-" + gold.price, popup.coinSprite), (first.Item1, first.Item2, first.Item3));
        Assert.Equal((vip.image!.sprite, "-" + vip.price, popup.diamondSprite), (popup.imageItem.sprite, popup.textPrice.text, popup.imageIconTypeCoin.sprite));
        Assert.NotEqual(first.Item4, popup.text.text);
    }

    [Fact]
    public void TheVideoButtonOnTheDesktopSaysSoAndAVideoForSomethingElseUnlocksNothing()
    {
        using var k = Table(TypeCake.CakeWedding, coins: 0, diamonds: 0);
        k.Tap(GameObject.Find("btPlate")!.transform);
        k.Seconds(0.5f);
        var gold = PlateItem("plate_gold");
        gold.Click();
        k.Step();
        var popup = Popup();
        popup.ClickWatchVideoToUnlock();
        Assert.True(popup.textNoVideo!.gameObject.activeSelf);
        Assert.Equal(LanguageTexts.GetValue(VideoTerms.NotOnThisComputer), popup.textNoVideo.text);
        Assert.False(gold.isUnlock);
        Assert.True(popup.IsOpen);
        // An absent key reads as 0, so this fails if an unlock was stored for the item.
        Assert.Equal(0, k.Runtime.Prefs.GetInt(PlateCatalogue.KeyUnlockPlateItem + gold.index, 0));
    }

    [Fact]
    public void OnlyThePopupsOwnVideoUnlocksItsPendingItemAndAVideoWatchedElsewhereUnlocksNothing()
    {
        using var k = new AdsKit(new FakeAdNetwork { Delivery = Delivery.Pool });
        var canvas = UI.CreateCanvas("CanvasDecoration");
        var popup = PopupBuyItemScene.Build(canvas.transform);
        // A plate item standing alone (no decoration screen around it).
        var plateGo = UI.CreateObject("ItemPlate_plate_gold", canvas.transform, new Vector2(240, 150)).gameObject;
        var plate = plateGo.AddComponent<ItemPlate>();
        plate.image = UI.CreateImage(plateGo.transform, "image", Content.LoadSprite(PlateCatalogue.PlateFolder + "plate_gold"));
        plate.price = 50;
        k.T.Step();
        Assert.False(plate.isUnlock);
        // The popup is opened by a direct call, since no decoration screen is there to pass on a
        // click.
        popup.OnClickPlateItemLock(plate);

        // The coin shop's video, completed while the question is open: not this popup's.
        k.Net.Video.Holds = true;
        VeskoAdvertising.ShowRewardedAd("show_video_get_coin", null);
        // The test plays the network's part and reports the reward and the closing itself, here
        // for a video that was started outside the popup.
        k.Net.Video.Rewarded(60);
        k.Net.Video.Closed();
        k.T.Step();
        Assert.False(plate.isUnlock);
        // The plate stays pending, so the popup can still unlock it with its own video.
        Assert.Same(plate, popup.itemPlate);

        // Its own video unlocks the pending item, stored at once.
        k.Net.Video.Holds = true;
        popup.ClickWatchVideoToUnlock();
        k.Net.Video.Rewarded(1);
        k.Net.Video.Closed();
        k.T.Step();
        Assert.True(plate.isUnlock);
        Assert.False(popup.IsOpen);
        var disk = k.T.Runtime.Prefs.OnDisk(readOnly: true);
        Assert.Equal(1, disk.GetInt(PlateCatalogue.KeyUnlockPlateItem + plate.index, 0));

        // A completion with nothing pending changes nothing.
        popup.WatchVideoAdSuccess();
        // With the item already unlocked and the popup closed, the extra call finds nothing to
        // unlock and leaves itemPlate null.
        Assert.Null(popup.itemPlate);
    }
}
