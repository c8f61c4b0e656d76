/*
 * Exercises the hub alone through `HubRig`, whose links record events, scene changes and opened
 * addresses instead of carrying them out. Most tests tap a house, let simulated time run so that a
 * bubble or panel finishes moving, then read the state of the menu and its `PopupButton` bubbles.
 * A house normally needs two counted taps: the first pops its bubble, the second opens its panel.
 * The remaining tests cover the reset at start, screen shape, weak devices, links, quitting, sales
 * notices and the mini-game play button. Waits are chosen against animation lengths, so changing a
 * duration in the hub can break a test here.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class HubTests
{
    [Fact]
    public void StartingTheHubResetsTheRunAndLogsItsOpening()
    {
        // `beforeBuild` runs once the managers exist but before `MainMenu` is built, so these
        // leftovers of an earlier run are what the hub's start has to clear.
        using var rig = new HubRig(beforeBuild: r =>
        {
            r.Gm.cake.numberCutSuccess = 4;
            r.Gm.scoreCutCake = 9;
            r.Gm.isPlayingMinigame = r.Gm.isRePlayMinigame = r.Gm.isPlayingMainGame = true;
            r.T.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayMakeCake, 1);
        });
        Assert.Equal((0, 0), (rig.Gm.cake.numberCutSuccess, rig.Gm.scoreCutCake));
        Assert.False(rig.Gm.isPlayingMinigame || rig.Gm.isRePlayMinigame);
        // The stored value goes from 1 to 2 as the hub starts.
        Assert.Equal(2, rig.T.Runtime.Prefs.GetInt(MyConstant.keyFirstTimePlayMakeCake));
        Assert.Equal(new[] { "Main_Menu_open" }, rig.Events);
        rig.RunSeconds(0.3f);
        // Checked only after a further 0.3 s, unlike the mini-game flags above, which must be
        // clear as soon as the rig is ready.
        Assert.False(rig.Gm.isPlayingMainGame);
        foreach (var p in new[] { rig.Menu.popupChooseCake, rig.Menu.popupMinigame, rig.Menu.popupMarket, rig.Menu.popupLibrary })
            Assert.False(HubRig.ParentActive(p));
        Assert.All(rig.Live<PopupButton>(), b => Assert.False(b.isShow));
    }

    /// <summary>
    /// 1920x1080 is 16:9 and keeps scale 1; 1024x768 is 4:3 and gets 1.15. The last argument of
    /// `Assert.Equal` is the number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 1.15f)]
    public void ANarrowScreenScalesTheHubUp(int w, int h, float scale)
    {
        using var rig = new HubRig(w, h);
        Assert.Equal(scale, rig.Menu.panelMainMenu!.transform.localScale.X, 3);
    }

    /// <summary>
    /// The bakery's count runs 1 (bubble), 0 (library tapped), 1 (bubble again), and the next tap
    /// opens the panel and leaves it at 0. Without the reset, the third step would already open the
    /// panel.
    /// </summary>
    [Fact]
    public void TwoTapsOnAHouseOpenItsPanelAndATapElsewhereRestartsTheCount()
    {
        using var rig = new HubRig();
        var bakery = rig.Bubble("PopupBakery");
        var library = rig.Bubble("PopupLibrary");

        rig.Tap(rig.Menu.btBakery!);
        // Longer than the 0.25 s growth, after which the bubble becomes clickable.
        rig.RunSeconds(0.4f);
        Assert.True(bakery.isShow && bakery.clickAble);
        Assert.True(bakery.anim!.activeSelf);

        rig.Tap(rig.Menu.btLibrary!); // another house: the bakery's bubble goes, its count restarts
        Assert.False(bakery.isShow);
        // The bubble is at zero size within the two frames that `Tap` runs, so it does not shrink
        // over time.
        Assert.Equal(Vector3.Zero.X, bakery.transform.localScale.X);
        Assert.True(library.isShow);
        rig.RunSeconds(0.4f);

        rig.Tap(rig.Menu.btBakery!); // pops the bubble again, opens nothing
        rig.RunSeconds(0.4f);
        Assert.True(bakery.isShow);
        Assert.False(HubRig.ParentActive(rig.Menu.popupChooseCake));

        rig.Tap(rig.Menu.btBakery!);
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Menu.popupChooseCake));
        Assert.False(bakery.isShow);
        Assert.Equal(0, bakery.numberClick);
    }

    /// <summary>
    /// Follows `numberClick` tap by tap: 1, then 0 for the early second tap, then 1 again with no
    /// panel, and only the fourth tap opens it. The bubble is already showing at the third tap,
    /// which is why that tap has nothing visible to do.
    /// </summary>
    [Fact]
    public void ASecondTapDuringTheBubbleGrowingDoesNothingAndResetsTheCount()
    {
        using var rig = new HubRig();
        var market = rig.Bubble("PopupMarket");
        rig.Tap(rig.Menu.btMarket!);
        // `Tap` advances two frames, about 0.033 s, so this one lands while the bubble is still
        // growing.
        rig.Tap(rig.Menu.btMarket!); // within the 0.25 s growth
        Assert.Equal(0, market.numberClick);
        rig.RunSeconds(0.4f);
        rig.Tap(rig.Menu.btMarket!); // only counts
        rig.RunSeconds(0.4f);
        Assert.False(HubRig.ParentActive(rig.Menu.popupMarket));
        Assert.Equal(1, market.numberClick);
        rig.Tap(rig.Menu.btMarket!);
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Menu.popupMarket));
    }

    /// <summary>
    /// The bubble is a tap target of its own: once grown, one tap on it does the work of the second
    /// tap on the house. While it grows, the tap is ignored.
    /// </summary>
    [Fact]
    public void ATapOnTheGrownBubbleOpensThePanel()
    {
        using var rig = new HubRig();
        var bubble = rig.Bubble("PopupLibrary");
        rig.Tap(rig.Menu.btLibrary!);
        rig.Tap(bubble); // still growing: nothing
        Assert.False(HubRig.ParentActive(rig.Menu.popupLibrary));
        rig.RunSeconds(0.4f);
        rig.Tap(bubble);
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Menu.popupLibrary));
        // Opening the library also tells its listeners and logs the event, whichever of the two
        // targets was tapped.
        Assert.Contains("OnShowLibrary", rig.Posted);
        Assert.Contains("photo_open", rig.Events);
    }

    /// <summary>
    /// First-run rules differ in two ways: other houses do not dismiss the bakery's bubble, and a
    /// bakery tap does not dismiss theirs. The remaining houses still dismiss each other. The rig
    /// switches off the tutorial veil's raycasts, so the taps reach every house.
    /// </summary>
    [Fact]
    public void OnTheFirstRunTheBakeryBubbleStaysUpAndTheBakeryLeavesTheOthersUp()
    {
        using var rig = new HubRig(firstRun: true);
        var bakery = rig.Bubble("PopupBakery");
        var market = rig.Bubble("PopupMarket");
        rig.Tap(rig.Menu.btBakery!);
        rig.RunSeconds(0.4f);
        foreach (var house in new[] { rig.Menu.btLibrary!, rig.Menu.btMarket!, rig.Menu.btMinigame! })
        {
            rig.Tap(house);
            rig.RunSeconds(0.4f);
            Assert.True(bakery.isShow);
        }
        Assert.True(rig.Bubble("PopupMinigames").isShow);
        // The mini-game house, tapped last in the loop, took the market's bubble down while the
        // bakery's stayed.
        Assert.False(market.isShow);
        rig.Tap(rig.Menu.btMarket!);
        rig.RunSeconds(0.4f);
        rig.Tap(rig.Menu.btMarket!); // the market's second tap: its panel
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Menu.popupMarket));
        rig.Tap(rig.Menu.btCloseMarket!);
        rig.RunSeconds(0.6f);
        rig.Tap(rig.Menu.btMarket!);
        rig.RunSeconds(0.4f);
        Assert.True(market.isShow);
        rig.Tap(rig.Menu.btBakery!); // the bakery's count was reset by the other houses: pops only
        Assert.True(market.isShow);
        // `Posted` gathers everything since the rig was built, so this shows that the event was
        // raised by now, not which tap raised it.
        Assert.Contains("OnNextTutorial", rig.Posted);
        rig.RunSeconds(0.4f);
        rig.Tap(rig.Menu.btBakery!); // opens the choose-cake panel, bubble stays
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Menu.popupChooseCake));
        // On later runs, opening the panel hides the bakery's bubble; here it must remain.
        Assert.True(bakery.isShow);
    }

    /// <summary>
    /// Names only, since the buttons and panels exist only once a rig is built; the test maps each
    /// name to its three objects.
    /// </summary>
    public static TheoryData<string> Houses => new() { "Bakery", "Library", "Market", "Minigame" };

    [Theory]
    [MemberData(nameof(Houses))]
    public void EachPanelSlidesInOverADimmedHubAndItsCloseButtonTakesItAway(string house)
    {
        using var rig = new HubRig();
        var m = rig.Menu;
        var (button, panel, close) = house switch
        {
            "Bakery" => (m.btBakery!, m.popupChooseCake!, m.btCloseChooseCake!),
            "Library" => (m.btLibrary!, m.popupLibrary!, m.btCloseLibrary!),
            "Market" => (m.btMarket!, m.popupMarket!, m.btCloseMarket!),
            _ => (m.btMinigame!, m.popupMinigame!, m.btClosePopupMinigame!),
        };
        rig.Tap(button);
        rig.RunSeconds(0.4f);
        rig.Tap(button);
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(panel));
        // `transform.position` is the world position, compared with the resting height while shown
        // and with `HiddenY` once closed.
        Assert.Equal(m.YPositionShow, panel.transform.position.Y, 3);
        var backdrop = HubRig.Backdrop(panel);
        Assert.Equal(m.fadePopup, backdrop.alpha, 2);
        Assert.True(backdrop.raycastTarget);
        // On a good device the hub stays drawn behind the dimmed backdrop; the test for other
        // devices expects the opposite.
        Assert.True(m.panelBg!.activeSelf);
        if (house == "Bakery") Assert.True(rig.Spinner.updateAble);

        rig.Tap(close);
        if (house == "Bakery") Assert.False(rig.Spinner.updateAble);
        // Within the two frames of the tap, the backdrop stops catching touches, so the hub is
        // usable while the panel is still sliding away.
        Assert.False(backdrop.raycastTarget);
        rig.RunSeconds(0.6f);
        Assert.False(HubRig.ParentActive(panel));
        Assert.Equal(MainMenu.HiddenY, panel.transform.position.Y, 2);
        Assert.Equal(0f, backdrop.alpha, 2);
        Assert.Contains("closePopup", rig.PlayedClips());
    }

    /// <summary>
    /// Here the backdrop ends fully opaque, so the hub behind it can be switched off without a
    /// visible gap. The order matters: it goes dark only after the fade ends, and returns before
    /// the panel slides out, or the player would see an empty background.
    /// </summary>
    [Fact]
    public void OnADeviceThatIsNotGoodTheHubGoesDarkBehindAnOpenPanel()
    {
        using var rig = new HubRig(goodDevice: false);
        rig.Menu.ShowHidePopupChooseCake(true);
        rig.RunSeconds(0.3f);
        Assert.True(rig.Menu.panelBg!.activeSelf); // until the fade ends
        rig.RunSeconds(0.3f);
        Assert.False(rig.Menu.panelBg!.activeSelf);
        Assert.Equal(1f, HubRig.Backdrop(rig.Menu.popupChooseCake).alpha, 2);
        rig.Menu.ShowHidePopupChooseCake(false);
        Assert.True(rig.Menu.panelBg!.activeSelf); // back at once, under the sliding panel
    }

    [Fact]
    public void TheAboutPanelOpensAndClosesAndOpensOnlyWebLinks()
    {
        using var rig = new HubRig();
        rig.Tap(rig.Menu.btAboutUs!);
        rig.RunSeconds(0.5f);
        var about = rig.Menu.popupAboutUs!;
        Assert.Equal(MainMenu.AboutScale, about.transform.localScale.X, 3);
        Assert.True(HubRig.Backdrop(about).raycastTarget);
        rig.Tap(rig.FindComponent<Button>(b => b.name == "btLink"));
        // The rig's `openUrl` adds the prefix "url:" and opens nothing, so link openings share the
        // list with scene changes.
        Assert.Contains("url:" + MainMenuScene.AboutLink, rig.Scenes);

        var menuAbout = about.GetComponent<MenuAboutUs>()!;
        // Refused here are other schemes (file, script, mail), text that begins like a
        // command-line option, and a web address with a line break inside. Each must return false.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "mailto:a@b.c", "-x https://a.b", "", "https://a.b/\nx" })
            Assert.False(menuAbout.ClickOpenLink(bad));
        // Still only the good link from before: no refused text reached `openUrl`.
        Assert.Single(rig.Scenes);

        rig.Tap(rig.Menu.btCloseAbout!);
        rig.RunSeconds(0.5f);
        Assert.Equal(0f, about.transform.localScale.X, 3);
        Assert.False(HubRig.Backdrop(about).raycastTarget);
    }

    /// <summary>
    /// The road is question, goodbye popup, then quit about 2.6 s later. The rig's `quit` link only
    /// records the word, so the test survives it and calls `Application.Quit` itself to check the
    /// final write.
    /// </summary>
    [Fact]
    public void QuittingAsksFirstSaysGoodbyeAndWritesTheStoreBeforeTheGameEnds()
    {
        using var rig = new HubRig();
        rig.Tap(rig.Menu.btExit!);
        rig.RunSeconds(0.6f);
        var ask = Assert.Single(rig.Live<PopupAsk>());
        Assert.Equal(ActionPopupAsk.QuitGame, ask.actionPopupAsk);
        rig.Tap(ask.btYes!);
        Assert.Single(rig.Live<PopupSeeYouAgain>());
        rig.RunSeconds(2.6f);
        Assert.Contains("quit", rig.Scenes);

        // The game's end itself: whatever was still only in memory reaches the disk.
        rig.T.Runtime.Prefs.SetInt("keyUnsavedProbe", 42);
        Application.Quit();
        // `StoredOnDisk` gives -1 for a missing key, so 42 can only come from a write to disk.
        Assert.Equal(42, rig.StoredOnDisk("keyUnsavedProbe"));
    }

    /// <summary>
    /// With 5 sold and 12 stored, one popup carries 5, the event is "shop_sell_cake_12", and the
    /// store stays at 12 rather than becoming 17. With nothing sold there is neither popup nor
    /// event.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 12)]
    public void SoldCakesAreAnnouncedOnceWithOnePopup(int sold, int before)
    {
        using var rig = new HubRig(beforeBuild: r => r.T.Runtime.Prefs.SetInt(MyConstant.keyTotalCakeSell, before));
        rig.Gm.numberCakeSellSuccess = sold;
        rig.RunSeconds(3.1f);
        // A second wait gives a repeated announcement the chance to appear; none may, as the first
        // one sets `numberCakeSellSuccess` back to 0.
        rig.RunSeconds(3.1f);
        var popups = rig.Live<PopupSellCakeSuccess>();
        if (sold == 0)
        {
            Assert.Empty(popups);
            Assert.DoesNotContain(rig.Events, e => e.StartsWith("shop_sell_cake_", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(sold, Assert.Single(popups).numberCakeSellSuccess);
        // Each sale counted itself in the store when it completed; the poll only announces the total.
        Assert.Equal(before, rig.T.Runtime.Prefs.GetInt(MyConstant.keyTotalCakeSell));
        Assert.Equal(new[] { "shop_sell_cake_" + before }, rig.Events.Where(e => e.StartsWith("shop_sell", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Gm.numberCakeSellSuccess);
    }

    [Fact]
    public void TheMiniGamePanelsPlayButtonStartsAnUnlockedGameAndAsksAboutALockedGameOnce()
    {
        using var rig = new HubRig();
        rig.Menu.ShowHidePopupMinigame(true);
        rig.RunSeconds(0.6f);
        Assert.Contains("OnShowPopupMinigame", rig.Posted);

        // Set directly instead of turning the spinner, because the play button goes by
        // `typeMinigame` in the game manager.
        rig.Gm.typeMinigame = TypeMinigame.CutCake;
        rig.Menu.ClickStartMinigame();
        rig.Menu.ClickStartMinigame();
        // Two presses, one question: the second press must not stack another popup on the first.
        var popup = Assert.Single(rig.Live<PopupUnlockMinigame>());
        Assert.Equal((TypeMinigame.CutCake, 300, TypeCoin.Coin), (popup.typeMinigame, popup.price, popup.typeCoin));
        Assert.Empty(rig.Scenes);

        rig.Gm.typeMinigame = TypeMinigame.SmashCockroach; // never locked
        rig.Menu.ClickStartMinigame();
        Assert.Equal(new[] { MyConstant.sceneSmashCockroaches }, rig.Scenes);
        Assert.True(rig.Gm.isPlayingMinigame);
    }
}
