/*
 * Checks what the PopupManager opens and how the popups behave, with engine objects on a PopupRig
 * instead of pictures. A table holds one entry per opening operation, and one theory runs them
 * all: it opens the popup, checks template name, parent and transform, steps a frame so the sound
 * arrives, then runs the entry's own check. The other tests follow single behaviours: opening and
 * closing during a pause, body scale, repeated presses, refusals to open, and notices prepared
 * ahead. Every test makes its own rig, so coins, open popups and recorded clips do not carry over.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

public class PopupManagerTests
{
    // Each operation: how to open it, the template's name, the sound it plays, what it must have been handed.
    private static readonly Dictionary<string, (Func<PopupRig, Component?> open, string template, Func<SoundManager, AudioClip?> sound, Action<PopupRig, Component> check)> s_cases = new()
    {
        ["SeeYouAgain"] = (r => r.Popups.OnShowPopupSeeYouAgain(), "PopupSeeYouAgain", s => s.goodBye,
            (r, c) => Assert.Equal("See you again soon!", ((PopupBase)c).text!.text)),
        ["LimitVideo"] = (r => r.Popups.OnShowLimitVideoReward(), "PopupMaxVideo", s => s.openPopupNormal, (r, c) =>
        {
            // The popup is stretched over its parent by anchors from zero to one, and the offsets
            // push it 5 units past each edge, so it is 10 units wider and higher than the canvas.
            var rt = RectTransform.Of(c.gameObject);
            Assert.Equal((Vector2.Zero, Vector2.One), (rt.anchorMin, rt.anchorMax));
            Assert.Equal((new Vector2(-5, -5), new Vector2(5, 5)), (rt.offsetMin, rt.offsetMax));
        }),
        ["NotEnoughDiamond"] = (r => r.Popups.OnShowPopupNotEnoughCoin(TypeCoin.Diamond), "popupNotEnoughCoin", s => s.clickItemLock, (r, c) =>
        {
            var p = (PopupNotEnoughCoin)c;
            Assert.Equal(TypeCoin.Diamond, p.typeCoin);
            Assert.Equal("Oops! You need more diamonds.", p.text!.text);
            Assert.Equal(r.Gm.diamond.ToString(), p.textValue!.text);
            // Exactly one currency picture may be on. The pair is compared as a whole, so leaving
            // both on fails as well.
            Assert.Equal((true, false), (p.imageDiamond!.activeSelf, p.imageCoin!.activeSelf));
        }),
        ["Shop"] = (r => r.Popups.OnShowShop(TypeCoin.Diamond), "PopupShops", s => s.openPopupNormal, (r, c) =>
        {
            var p = (ShopUI)c;
            Assert.Equal(TypeCoin.Diamond, p.typeCoin);
            // The currency passed in decides which half of the shop is highlighted. The theory
            // steps one frame before this check runs.
            Assert.True(p.highlightDiamond!.gameObject.activeSelf);
            Assert.False(p.highlightCoin!.gameObject.activeSelf);
        }),
        ["NotEnoughBaking"] = (r => r.Popups.OnShowPopupNotEnoughBakingMaterial(), "PopupNotEnoughBakingmaterial", s => s.clickItemLock, (r, c) =>
        {
            var p = (PopupNotEnoughBakingMaterial)c;
            Assert.Equal("You need more ingredients!", p.text!.text);
            // The tuple reads material, amount owned, amount needed. The theory empties the egg
            // stock and sets the recipe to 2 eggs, which gives (Eggs, 0, 2). Milk must not be
            // listed.
            Assert.Contains((BakingMaterial.Eggs, 0, 2), p.missing);
            Assert.DoesNotContain(p.missing, m => m.material == BakingMaterial.Milk);
        }),
        ["Notifi"] = (r => r.Popups.OnShowPopupNotifi("Hello there"), "PopupNotifi", s => s.openPopupNormal,
            (r, c) => Assert.Equal("Hello there", ((PopupBase)c).text!.text)),
        ["Ask"] = (r => r.Popups.OnShowPopupAsk(ActionPopupAsk.GoHome, "ignored"), "PopupAsk", s => s.openPopupNormal, (r, c) =>
        {
            Assert.Equal(ActionPopupAsk.GoHome, ((PopupAsk)c).actionPopupAsk);
            // The sentence comes from the action. The text argument, here "ignored", must not show
            // up for GoHome.
            Assert.Equal("Go back home?", ((PopupAsk)c).text!.text);
        }),
        ["UnlockCake"] = (r => r.Popups.OnShowPopupNotifiUnlockCake(3), "PopupNotifiUnlockCake", s => s.unlockCake, (r, c) =>
        {
            var p = (PopupNotifiUnlockCake)c;
            Assert.Equal(3, p.indexCake);
            // Index 3 selects the wedding cake, so its picture is active with the right sprite
            // while the circle and three-floor pictures stay off.
            Assert.Equal("cake_wedding", p.cakeWedding!.GetComponent<Image>()!.sprite!.name);
            Assert.Equal((true, false, false), (p.cakeWedding.activeSelf, p.cakeCircle!.activeSelf, p.cake3Floor!.activeSelf));
            Assert.Equal("Wedding Cake", p.text!.text);
        }),
        ["UnlockMinigame"] = (r => r.Popups.OnShowPopupNotifiUnlockMinigame(TypeMinigame.ChickenJump), "PopupNotifiUnlockMinigame", s => s.unlockMinigame, (r, c) =>
        {
            var p = (PopupNotifiUnlockMinigame)c;
            Assert.Equal(TypeMinigame.ChickenJump, p.typeMinigame);
            Assert.Equal("Jumping Chicken", p.textName!.text);
            Assert.Equal("Hooray! You unlocked a new game!", p.text!.text);
            Assert.Equal("chicken_jump", p.chickenJump!.GetComponent<Image>()!.sprite!.name);
            // The four game pictures are alternatives, so the three that do not belong to the
            // unlocked game have to be inactive.
            Assert.Equal((true, false, false, false), (p.chickenJump.activeSelf, p.catchEgg!.activeSelf, p.cutCake!.activeSelf, p.findChicken!.activeSelf));
        }),
        ["PaymentSuccess"] = (r => r.Popups.OnShowPopupNotifiPaymentSuccess(TypeCoin.Coin, 60), "PopupNotifiPaymentSuccess", s => s.paymentSuccess, (r, c) =>
        {
            var p = (PopupNotifiPaymentSuccess)c;
            Assert.Equal((TypeCoin.Coin, 60), (p.typeCoin, p.value));
            // The amount paid, 60, is only carried in value. The two texts show the balances the
            // game manager holds, and opening the popup is not expected to change them.
            Assert.Equal((r.Gm.coins.ToString(), r.Gm.diamond.ToString()), (p.textCoin!.text, p.textDiamond!.text));
        }),
        ["AccessToSave"] = (r => { PopupLinks.Current.checkPermission = () => false; return r.Popups.OnShowPopupNotifiAccessMemmory(); },
            "PopupNotifiAccessToSave", s => s.openPopupNormal, (r, c) => { }),
        ["BuyItemSuccess"] = (r => r.Popups.OnShowPopupBuyItemSuccess(Content.LoadSprite("UI/Common/heart")), "PopupNotifiBuyItemSuccess", s => s.buySuccessItemInMarket,
            (r, c) => Assert.Equal("heart", ((PopupNotifiBuyItemSuccess)c).imageItem!.sprite!.name)),
        ["GiftDay"] = (r => r.Popups.OnShowPopupGiftDay(7), "PopupNotifiGiftDay", s => s.gifDiamondPopup, (r, c) =>
        {
            Assert.Equal(7, ((PopupNotifiGiftDay)c).diamondGift);
            Assert.Equal("+7", ((PopupNotifiGiftDay)c).textDiamond!.text);
        }),
        ["GiftLevel"] = (r => r.Popups.OnShowPopupGiftLevel(30, 2, 5, Content.LoadSprite("UI/Common/icon_coin"), Content.LoadSprite("UI/Common/heart")),
            "PopupNotifiGiftLevel", s => s.gifLevel, (r, c) =>
        {
            var p = (PopupNotifiGiftLevel)c;
            // The opening call takes the two values first and the level third, so (30, 2, 5) has
            // to arrive as level 5 with values 30 and 2. Three different numbers make a swap
            // visible.
            Assert.Equal((5, 30, 2), (p.Level, p.value1, p.value2));
            Assert.Equal(("icon_coin", "heart"), (p.iconItem1!.sprite!.name, p.iconItem2!.sprite!.name));
            Assert.Equal("Well done! A gift for level 5!", p.text!.text);
            Assert.True(r.T.Logged(LogLevel.Info, "OnShowPopupGiftLevel: 5"));
        }),
        ["AskBuyTool"] = (r => r.Popups.OnShowPopupAskBuyTool(NewItem(r, 500, TypeCoin.Diamond)), "PopupAskUpgradeOven", s => s.openPopupNormal, (r, c) =>
        {
            var p = (PopupAskBuyTool)c;
            Assert.Equal(500, p.itemBuy!.price);
            // The price and the currency word both come from the item: 500 and Diamond. The icon
            // has to agree with the word.
            Assert.Equal("Buy it for 500 DIAMOND?", p.text!.text);
            Assert.True(p.diamond!.gameObject.activeSelf);
            Assert.False(p.coin!.gameObject.activeSelf);
        }),
        ["SellCakeSuccess"] = (r => r.Popups.OnShowPopupSellCakeSuccess(3), "PopupSellCakeSuccess", s => s.sellCakeSuccess, (r, c) =>
        {
            Assert.Equal(3, ((PopupSellCakeSuccess)c).numberCakeSellSuccess);
            Assert.Equal("Great job! Cakes sold: 3", ((PopupBase)c).text!.text); // the placeholder replaced
        }),
    };

    /// <summary>
    /// Hands xUnit only the keys, because the table's values are delegates. The test looks its
    /// entry up again by name, so a new entry in the table becomes a new test case by itself.
    /// </summary>
    public static TheoryData<string> Cases() => new(s_cases.Keys);

    /// <summary>
    /// Makes a tool item on an object of its own, outside the canvas. Price and currency vary
    /// between callers, while the tool stays Oven40.
    /// </summary>
    internal static ItemBuy NewItem(PopupRig r, int price, TypeCoin coin)
    {
        var item = new GameObject("Item").AddComponent<ItemBuy>();
        item.price = price;
        item.typeCoin = coin;
        item.type = TypeItemBuy.Tools;
        item.typeItemTool = TypeItemTool.Oven40;
        return item;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachOperationOpensItsTemplateUnderTheCanvasWithItsValuesAndSound(string name)
    {
        using var r = new PopupRig();
        // The method takes a change and not a new total, so passing the negated stock brings it to
        // zero.
        r.Gm.UpdateBakingMaterial(BakingMaterial.Eggs, -r.Gm.numberEggs); // the short cake needs two eggs in this check
        r.Gm.cake.dictionaryBakingMaterial[BakingMaterial.Eggs] = 2;
        var (open, template, sound, check) = s_cases[name];

        var popup = open(r);
        Assert.NotNull(popup);
        // A prefix is enough because an instantiated template carries a suffix such as "(Clone)"
        // after its name.
        Assert.StartsWith(template, popup!.gameObject.name);
        Assert.Same(r.Canvas.transform, popup.transform.parent);
        Assert.Equal(Vector3.Zero, popup.transform.localPosition);
        // The root keeps scale one. Growing and fitting to the screen happen on the content object
        // below it, which the body scale test covers.
        Assert.Equal(Vector3.One, popup.transform.localScale);

        r.Step(); // the popup starts; its sound reaches the audio system
        // Compares the whole list, so a second clip fails as much as a wrong one. The rig cleared
        // its record after start-up, so nothing older is in it.
        Assert.Equal([sound(r.Sound)!.name], r.PlayedClips());
        check(r, popup);
        Assert.DoesNotContain(r.T.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryTemplateIsRegisteredUnderItsPath()
    {
        using var r = new PopupRig();
        foreach (var path in PopupTemplates.Paths) Assert.True(Prefab.Exists(path), path);
        // A path listed twice would pass the loop above but lower the distinct count below 16.
        Assert.Equal(16, PopupTemplates.Paths.Distinct().Count());
    }

    [Fact]
    public void OpensAndClosesOnRealTimeOverAPausedGameAndThenIsGone()
    {
        using var r = new PopupRig();
        // Stops game time, so an animation driven by it would stay at its first frame and both
        // checks after the 0.6 seconds would fail.
        Time.timeScale = 0f;
        var popup = r.Popups.OnShowPopupNotifi("paused")!;
        r.RunSeconds(0.6f);
        Assert.Equal(PopupBase.BackdropAlpha, popup.bg!.alpha, 2);
        Assert.Equal(1f, popup.content!.transform.localScale.X, 3);
        // Drops the opening sound, so the next comparison sees only what closing plays.
        r.Audio.ClearPlayed();

        popup.btYes!.Press();
        r.Step();
        Assert.Equal([r.Sound.closePopup!.name], r.PlayedClips());
        Assert.True(popup.isClosing);
        r.RunSeconds(0.6f);
        // Engine objects compare equal to null once destroyed, even though this variable still
        // holds the reference.
        Assert.True(popup == null, "a closed popup destroys itself when its backdrop has faded");
    }

    /// <summary>
    /// The expected values follow 16:9 divided by the screen's own ratio, capped at 1. For
    /// 2960x1440 that is 1.7778 / 2.0556 = 0.8648649. For 1024x768 it would be 1.333, so the body
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(2960, 1440, 0.8648649f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 1f)]
    public void TheBodyGrowsToThePopupScaleOfTheScreen(int w, int h, float expected)
    {
        using var r = new PopupRig(w, h);
        var popup = r.Popups.OnShowPopupGiftDay(1)!;
        r.RunSeconds(0.5f);
        Assert.Equal(expected, popup.content!.transform.localScale.X, 4);
        Assert.Equal(expected, popup.content.transform.localScale.Y, 4);
    }

    [Fact]
    public void ASecondTapOnYesWhileClosingDoesNothing()
    {
        using var r = new PopupRig();
        var popup = r.Popups.OnShowPopupNotEnoughCoin(TypeCoin.Coin)!;
        // Waits until the popup has opened and forgets its opening sound, so the later counts
        // cover the taps alone.
        r.RunSeconds(0.4f);
        r.Audio.ClearPlayed();

        r.Tap(popup.btYes!);
        r.Tap(popup.btYes!);  // the same frame
        r.Step();
        r.Tap(popup.btYes!);  // the next frame, while it fades
        r.Step();

        // Each accepted Yes would open a shop, so one shop and one opening clip show that the
        // other two taps were dropped.
        Assert.Single(EngineObject.FindObjectsOfType<ShopUI>());
        Assert.Equal(0, r.PlayedClips().Count(c => c == r.Sound.closePopup!.name)); // its buttons make no sound
        Assert.Equal(1, r.PlayedClips().Count(c => c == r.Sound.openPopupNormal!.name));
    }

    [Fact]
    public void AskBuyToolBuysOnceThroughTheItemAndNoBuysNothing()
    {
        using var r = new PopupRig();
        // Adds the difference to 100, which sets the balance to exactly 100 whatever the player
        // starts with. The local function below reads the amount spent from that.
        r.Gm.UpdateCoin(100 - r.Gm.coins);
        var item = NewItem(r, 20, TypeCoin.Coin);
        r.Step();
        item.isSelect = true; // the market's selected item
        int bought() => 100 - r.Gm.coins;

        var ask = r.Popups.OnShowPopupAskBuyTool(item)!;
        r.Step();
        ask.btYes!.Press();
        // Pressed again with no frame in between. If it counted, 40 coins would be gone and not
        // 20.
        ask.btYes!.Press();
        Assert.Equal(20, bought());

        var ask2 = r.Popups.OnShowPopupAskBuyTool(item)!;
        r.Step();
        ask2.btNo!.Press();
        // After No the popup is already closing, so a late Yes must not buy either, and the total
        // spent stays at the first 20.
        ask2.btYes!.Press();
        Assert.Equal(20, bought());
    }

    [Fact]
    public void WithoutASceneCanvasNothingOpensAndTheLogSaysWhy()
    {
        using var r = new PopupRig(withCanvas: false);
        Assert.Null(r.Popups.OnShowPopupGiftDay(3));
        Assert.True(r.T.Logged(LogLevel.Error, "no object named \"Canvas\""));
        // Clips reach the audio system on a step, so without this one the empty list would prove
        // nothing.
        r.Step();
        Assert.Empty(r.PlayedClips());
    }

    [Fact]
    public void TheStorageNoticeOpensOnlyWithoutThePermission()
    {
        using var r = new PopupRig();
        // The rig starts with the permission granted, so the notice has nothing to report and
        // returns null. The delegate is then swapped to take the permission away.
        Assert.True(r.Popups.CheckPeimission());
        Assert.Null(r.Popups.OnShowPopupNotifiAccessMemmory());
        PopupLinks.Current.checkPermission = () => false;
        Assert.NotNull(r.Popups.OnShowPopupNotifiAccessMemmory());
    }

    [Fact]
    public void AMondayPayoutOpensTheGiftDayPopupWithTheDiamondsPaid()
    {
        using var r = new PopupRig();
        // The stored value and the manager's field are both set to 3, so they agree when the
        // payout runs, and the popup has to report that same number.
        r.T.Runtime.Prefs.SetInt(MyConstant.keyNumberGiftWeek, 3);
        r.Gm.numberGiftWeek = 3; // the rig's clock stands on a Monday
        r.Gm.CheckOpenGiftWeek();
        var gift = EngineObject.FindObjectOfType<PopupNotifiGiftDay>();
        Assert.NotNull(gift);
        Assert.Equal(3, gift!.diamondGift);
    }

    [Fact]
    public void NotEnoughCoinsYesOpensTheShopForThatCurrency()
    {
        using var r = new PopupRig();
        var p = r.Popups.OnShowPopupNotEnoughCoin(TypeCoin.Diamond)!;
        r.Step();
        p.btYes!.Press();
        // Looked up without another step: the press opens the shop at once, and it takes over the
        // popup's currency.
        var shop = EngineObject.FindObjectOfType<ShopUI>();
        Assert.Equal(TypeCoin.Diamond, shop!.typeCoin);
    }

    // A notice made ahead (hidden, its parts and texts made) against one made when shown: the same texts, the
    // same buttons and children, and the same close. The texts made ahead are used only for their level and
    // language.
    [Theory]
    [InlineData(5, 5, "English")]
    [InlineData(5, 10, "English")]
    [InlineData(5, 5, "French")]
    public void ANoticeMadeAheadShowsAndClosesAsOneMadeWhenShown(int preparedLevel, int shownLevel, string languageAtShow)
    {
        // The first row lets the prepared texts be reused. The second changes the level from 5 to
        // 10 and the third the language to French, and in both the stale text has to be replaced
        // when the notice is shown.
        using var r = new PopupRig();
        var ahead = r.Popups.PrepareGiftLevel()!;
        ahead.PrepareTexts(preparedLevel, new[] { 30, 1250 });
        r.Step();
        r.Language.SetLanguage(languageAtShow);

        var coin = Content.LoadSprite("UI/Common/icon_coin");
        // With the prepared notice passed in, the call returns that same object. The next call
        // leaves it out and gets a new one, which serves as the pattern to compare with.
        Assert.Same(ahead, r.Popups.OnShowPopupGiftLevel(30, 1250, shownLevel, coin, coin, ahead));
        var inPlay = r.Popups.OnShowPopupGiftLevel(30, 1250, shownLevel, coin, coin)!;
        r.Step();
        foreach (var n in new[] { ahead, inPlay })
        {
            Assert.Equal(inPlay.text!.text, n.text!.text);
            Assert.Equal(("+30", "+1250"), (n.textValue1!.text, n.textValue2!.text));
            // A prepared notice goes through both preparation and showing, and a second ButtonAnim
            // would mean its button was set up twice.
            Assert.Single(n.btYes!.GetComponents<ButtonAnim>());
            Assert.Equal(inPlay.listOfChildren.Select(c => c.name), n.listOfChildren.Select(c => c.name));
        }
        Assert.Contains(PopupKit.Number(shownLevel), ahead.text!.text);
        r.RunSeconds(0.6f);

        ahead.btYes!.Press(); // through its listener (the one made in play covers it for a tap)
        r.Step();
        Assert.True(ahead.isClosing);
        // Closing one notice must not touch the other, although both come from the same template
        // and are open together.
        Assert.False(inPlay.isClosing);
        inPlay.ClickYes();
        r.RunSeconds(0.3f);
        // By 0.3 seconds every text and image has faded out except the backdrop, which is left out
        // of the check because it takes longer. After 0.4 seconds more both notices have to be
        // destroyed.
        foreach (var n in new[] { ahead, inPlay })
            Assert.All(n.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => g is Text or Image && !ReferenceEquals(g, n.bg)),
                g => Assert.Equal(0f, g.alpha, 3));
        r.RunSeconds(0.4f);
        Assert.True(ahead == null && inPlay == null, "both are gone once their backdrops have faded");
    }
}
