/*
 * Plays the decoration screen through DecorKit and reads back the plate, the panels, the camera,
 * the hints and the run counters. Each test that needs the screen builds its own kit, brings it to
 * the table with ToTable, then taps, drags or scrolls and lets frames pass before asserting,
 * because panels, punches and effects take time. Item and Plate look objects up in the live scene,
 * so they need a kit that has already built it. OpenPlates comes between ToTable and any drag of a
 * plate icon, and FinishAndStore carries a run on to the point where Home and Restart can be
 * pressed.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class PlateAndScreenTests
{
    /// <summary>
    /// Matches on the sprite's name, not the object's. The true argument includes inactive objects,
    /// so a test can also look at items that the current cake hides; First throws when no item
    /// carries the name.
    /// </summary>
    private static ItemPlate Item(string name) => EngineObject.FindObjectsOfType<ItemPlate>(true).First(i => i.image!.sprite!.name == name);

    private static PlateCake Plate() => EngineObject.FindObjectOfType<PlateCake>()!;

    /// <summary>
    /// Expects the plate tab to be closed, since a press on the open tab closes it. After the 0.4
    /// seconds of sliding, the list is stopped and put at its top (1 is the top, 0 the bottom), so
    /// a later drag starts from an icon that is no longer moving.
    /// </summary>
    private static void OpenPlates(DecorKit k)
    {
        k.Tap(GameObject.Find("btPlate")!.transform);
        k.Seconds(0.4f);
        var s = k.Menu.scrollPlate!.GetComponent<ScrollViewPlate>()!.scroll!;
        s.velocity = Vector2.Zero;
        s.verticalNormalizedPosition = 1f;
        k.Step(2);
    }

    [Fact]
    public void ThePlateListOrderIsFrozenContentAndEveryItemExistsWhereTheMarketLoadsIt()
    {
        // Positions are unlock keys: changing this order would hand bought items to other plates.
        Assert.Equal(new[]
        {
            "plate", "plate_pink", "plate_mint", "plate_yellow", "plate_purple", "plate_orange", "plate_green", "plate_gold",
            "stand_1", "stand_mint", "stand_blue", "stand_wood", "stand_2", "vip_rose",
        }, PlateCatalogue.Items.Select(e => e.name));
        foreach (var e in PlateCatalogue.Items)
        {
            // The folder is worked out from the item's type, so this checks FolderOf together with
            // the name. The path is also the failure message, which shows the file that was not
            // found.
            var file = Path.Combine(AppContext.BaseDirectory, "assets", PlateCatalogue.FolderOf(e.type) + e.name + ".svg");
            Assert.True(File.Exists(file), file);
            // Comparing two booleans tests both directions: a VIP item lies in the VIP folder, and
            // an item of another type does not.
            Assert.Equal(e.type == TypeItemPlate.VipPlate, PlateCatalogue.FolderOf(e.type) == PlateCatalogue.VipFolder);
        }
    }

    [Fact]
    public void OnTheWeddingCakeAVipStandReplacesPlateAndFootAndAPlateBringsTheFootBackWithItsOldSprite()
    {
        using var k = new DecorKit(TypeCake.CakeWedding, configure: gm => { });
        // The key ends in the item's position in the frozen list: eight plates take 0 to 7, four
        // stands 8 to 11, so 12 is stand_2. vip_rose, at 13, gets no key and must stay locked.
        k.Runtime.Prefs.SetInt(PlateCatalogue.KeyUnlockPlateItem + 12, 1);
        k.ToTable();
        OpenPlates(k);
        var plate = Plate();
        Assert.True(Item("stand_2").gameObject.activeSelf);
        Assert.True(Item("stand_2").isUnlock);
        Assert.Equal(TypeCoin.Diamond, Item("stand_2").typeCoin);
        Assert.False(Item("vip_rose").isUnlock);

        // A foot other than the default stand_1 is chosen first. Otherwise the later check could
        // not tell a remembered foot from one that was reset.
        Item("stand_mint").Click();
        k.Step();
        Assert.Equal("stand_mint", plate.foot!.sprite!.name);
        Item("stand_2").Click();
        k.Step();
        Assert.True(plate.vip!.gameObject.activeSelf);
        Assert.False(plate.foot.gameObject.activeSelf);
        Assert.False(plate.plate!.gameObject.activeSelf);
        Assert.Equal(1, plate.GetPlateData().showFootVip);
        // No foot is clicked again after the VIP stand, so the stand_mint seen below must have
        // been kept while the foot was hidden.
        Item("plate_pink").Click();
        k.Step();
        Assert.True(plate.plate.gameObject.activeSelf);
        Assert.True(plate.foot.gameObject.activeSelf);
        Assert.Equal("stand_mint", plate.foot.sprite!.name);
        Assert.False(plate.vip.gameObject.activeSelf);
        var record = plate.GetPlateData();
        // The record still names stand_2 after the VIP stand is gone. What tells whether it shows
        // is showFootVip, 1 or 0, not an empty name.
        Assert.Equal(("plate_pink", "stand_mint", "stand_2", 0), (record.nameFilePlate, record.nameFileFoot, record.nameFileVip, record.showFootVip));
        Assert.Equal(3, k.Menu.numberActionDesign);
        Assert.Contains("Item_use_stand_2", k.Analytics);
    }

    [Fact]
    public void OnAShortCakeOnlyPlatesShowAndTheSameSpriteCountsButNeitherPunchesNorSparkles()
    {
        using var k = new DecorKit(TypeCake.CakeShort);
        k.ToTable();
        OpenPlates(k);
        Assert.All(EngineObject.FindObjectsOfType<ItemPlate>(true).Where(i => i.type != TypeItemPlate.Plate), i => Assert.False(i.gameObject.activeSelf));
        var plate = Plate();
        // Counts anew at each call, so the same function can follow effects as they appear and
        // die. The prefix match accepts any ending after the effect's name.
        int effects() => EngineObject.FindObjectsOfType<ParticleEmitter>().Count(e => e.gameObject.name.StartsWith("effectChangeBodyCake", StringComparison.Ordinal));
        // The plate already shows this sprite, so the click adds an action and an analytics entry
        // but leaves the scale at one and starts no effect.
        Item("plate").Click();
        k.Step();
        Assert.Equal(0, effects());
        Assert.Equal(Vector3.One, plate.plate!.transform.localScale);
        Assert.Equal(1, k.Menu.numberActionDesign);
        Assert.Contains("Item_use_plate", k.Analytics);

        // Two changes within half a second: both punch, one effect.
        Item("plate_pink").Click();
        // Three frames in, the punch is still running, so the scale must differ from one.
        k.Step(3);
        Assert.NotEqual(Vector3.One, plate.plate.transform.localScale);
        Item("plate_mint").Click();
        k.Step();
        Assert.Equal(1, effects());
        // Waiting 0.6 seconds passes the half-second limit, so the next change gets its own effect
        // while the first one is still alive: two in all. After 4.5 seconds more both are gone and
        // the punch has ended at exactly full size.
        k.Seconds(0.6f);
        Item("plate_pink").Click();
        k.Step();
        Assert.Equal(2, effects());
        k.Seconds(4.5f);
        Assert.Equal(0, effects());
        Assert.Equal(Vector3.One, plate.plate.transform.localScale);
    }

    [Fact]
    public void APictureDroppedNearThePlateOnTheLiftedPointChoosesItAFarDropDoesNothingAndALockedOneAsksToBuy()
    {
        using var k = new DecorKit(TypeCake.CakeShort);
        k.ToTable();
        OpenPlates(k);
        var plate = Plate();
        object? asked = null;
        // The listener keeps the last payload, which must be the locked item's own game object:
        // the buy question needs to know what is for sale.
        SceneManager.GetActiveScene().Events.RegisterListener((int)EventID.OnClickPlateItemLock, o => asked = o);
        var pink = Item("plate_pink");
        var from = k.ScreenOf(pink.transform);
        // The finger ends 2.7 units right and 50 px below the plate: the lifted point is 2.7 units away.
        var nearFinger = k.FingerFor(plate.transform.position + new Vector3(2.7f, 0, 0));
        // FingerFor turns a wanted lifted point into the finger position that produces it. With
        // 2.7 units accepted here and 3.2 refused below, the reach of the plate must stay between
        // those two.
        k.Drag(from, nearFinger, steps: 24);
        Assert.Equal("plate_pink", plate.plate!.sprite!.name);
        // 3.2 units away: nothing.
        k.Drag(k.ScreenOf(Item("plate_mint").transform), k.FingerFor(plate.transform.position + new Vector3(3.2f, 0, 0)), steps: 24);
        Assert.Equal("plate_pink", plate.plate.sprite!.name);
        // A locked one dropped near the plate asks to buy and changes nothing.
        var gold = Item("plate_gold");
        Assert.False(gold.isUnlock);
        Assert.Equal(new Color(128, 128, 128), gold.image!.color);
        // plate_gold is the last of the eight plates, so the list is scrolled to its bottom and
        // stopped. Only then does ScreenOf give a place where the icon can be picked up.
        var list = k.Menu.scrollPlate!.GetComponent<ScrollViewPlate>()!.scroll!;
        list.verticalNormalizedPosition = 0f;
        list.velocity = Vector2.Zero;
        k.Step(2);
        k.Drag(k.ScreenOf(gold.transform), k.FingerFor(plate.transform.position), steps: 24);
        Assert.Same(gold.gameObject, asked);
        Assert.Equal("plate_pink", plate.plate.sprite!.name);
    }

    [Fact]
    public void AnUnknownOrPathLikeSavedNameGivesTheDefaultSpriteLogged()
    {
        // Find is called directly on the catalogue; the kit is needed because its log is where the
        // warning is read.
        using var k = new DecorKit();
        Assert.Equal("plate_gold", PlateCatalogue.Find(TypeItemPlate.Plate, "plate_gold")!.name);
        Assert.Equal("stand_2", PlateCatalogue.Find(TypeItemPlate.VipPlate, null)!.name);
        // stand_blue and stand_2 are real items, but a name with a folder in front equals no
        // item's name, so each type falls back to its own default: plate or stand_1. A null name
        // does the same for the VIP type and gives stand_2.
        Assert.Equal("plate", PlateCatalogue.Find(TypeItemPlate.Plate, "../cakestand/stand_blue")!.name);
        Assert.Equal("stand_1", PlateCatalogue.Find(TypeItemPlate.FootPlate, "vip/stand_2")!.name);
        Assert.Contains(k.Cut.Logs, l => l.level == LogLevel.Warning && l.text.Contains("'../cakestand/stand_blue'", StringComparison.Ordinal));
    }

    [Fact]
    public void TabsLightOneAtATimeAndASecondPressPutsTheGlowOutAndClosesThePanel()
    {
        using var k = new DecorKit();
        k.ToTable();
        var stamp = GameObject.Find("btStamp")!.GetComponent<ToggleItem>()!;
        var plateTab = GameObject.Find("btPlate")!.GetComponent<ToggleItem>()!;
        k.Tap(stamp.transform);
        Assert.True(stamp.selected && stamp.light!.activeSelf);
        k.Tap(plateTab.transform);
        k.Seconds(0.4f);
        Assert.True(plateTab.selected);
        // Both parts must be false: the selected flag and the glow are separate states and have to
        // go out together.
        Assert.False(stamp.selected || stamp.light!.activeSelf);
        Assert.True(k.Menu.isShowPlate);
        Assert.False(k.Menu.isShowStamp);
        Assert.False(k.Menu.stampTypes!.activeSelf);
        k.Tap(plateTab.transform);
        k.Seconds(0.4f);
        Assert.False(plateTab.selected || plateTab.light!.activeSelf);
        Assert.False(k.Menu.isShowPlate);
        // A closed panel rests at minus anchorXPlate, compared to one decimal once the slide has
        // had its 0.4 seconds.
        Assert.Equal(-k.Menu.anchorXPlate, k.Menu.scrollPlate!.anchoredPosition.X, 1);
        k.Tap(stamp.transform);
        k.Seconds(0.4f);
        Assert.True(k.Menu.isShowStamp);
        Assert.False(k.Menu.scrollPlate.gameObject.activeSelf);
    }

    /// <summary>
    /// At 16:9 and wider the limit stays 4.9. Narrower screens scale it to keep the table's width:
    /// at 1.6 it is 4.9 x 1.7778 / 1.6 = 5.444. At 4:3 the same sum would give 6.533, but the
    /// result is held at 5.7. An aspect of 0 gives 4.9 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(4f / 3f, 5.7f)]
    [InlineData(1.6f, 5.444f)]
    [InlineData(16f / 9f, 4.9f)]
    [InlineData(21f / 9f, 4.9f)]
    [InlineData(0f, 4.9f)]
    public void TheWidestZoomFitsTheTableOnNarrowScreens(float aspect, float expected) =>
        Assert.Equal(expected, CameraHandler.ZoomOutMaxFor(aspect), 3);

    [Fact]
    public void TheCameraZoomsOnlyAtTheTableWithNothingSelectedAndGoesBackToItsSizeOnFinish()
    {
        using var k = new DecorKit();
        var cam = k.Cut.Cam;
        k.ToPlate();
        k.Step(5);
        var handler = cam.gameObject.GetComponent<CameraHandler>()!;
        k.Input.Scroll(new Vector2(0, 1));
        k.Step(2);
        Assert.Null(handler.baseSize); // before the table nothing zooms
        Assert.True(k.Until(() => k.Menu.btContinue!.gameObject.activeInHierarchy, 10f));
        k.Tap(k.Menu.btContinue!.transform);
        Assert.True(k.Until(() => k.Menu.panelTools!.activeInHierarchy, 5f));
        // A point over the table, clear of the panels, because where the pointer stands decides
        // whether the wheel may zoom.
        var table = new Vector2(1300, 700);
        k.Input.PointerMove(0, table);
        k.Step();
        k.Input.Scroll(new Vector2(0, 1));
        k.Step(2);
        Assert.Equal(4.9f - CameraHandler.WheelStep, cam.orthographicSize, 3);
        // Ten notches outwards ask for more than the range allows, so the size must stop exactly
        // at zoomOutMax.
        for (int i = 0; i < 10; i++) { k.Input.Scroll(new Vector2(0, -1)); k.Step(2); }
        Assert.Equal(handler.zoomOutMax, cam.orthographicSize, 3);

        // Dragging a stamp icon, or an item selected: no zoom.
        SceneManager.GetActiveScene().Events.PostEvent((int)EventID.OnMovingItempStamp, true);
        k.Input.Scroll(new Vector2(0, 1)); k.Step(2);
        Assert.Equal(handler.zoomOutMax, cam.orthographicSize, 3);
        // Ends the dragging state, so that the next refusal can come only from the selected item.
        SceneManager.GetActiveScene().Events.PostEvent((int)EventID.OnMovingItempStamp, false);
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        k.Tap(list.items[0].transform);
        k.Seconds(0.3f);
        // The tap was on the list, so the pointer goes back over the table. Otherwise the panel
        // under it could be the reason for no zoom.
        k.Input.PointerMove(0, table); k.Step();
        k.Input.Scroll(new Vector2(0, 1)); k.Step(2);
        Assert.Equal(handler.zoomOutMax, cam.orthographicSize, 3);

        k.Menu.ClickFinishDesign();
        Assert.Equal(4.9f, cam.orthographicSize, 3);
    }

    [Fact]
    public void TwoFingersOverTheTablePinchTheCameraAndOneOverAPanelDoesNot()
    {
        using var k = new DecorKit();
        k.ToTable();
        var cam = k.Cut.Cam;
        // Moves finger 5 left and finger 6 right by the given pixels each, over ten frames, so the
        // gap grows by twice that amount in small changes, as in a real pinch. Both go down before
        // the first step and therefore start together.
        void Spread(Vector2 a, Vector2 b, float by)
        {
            k.Input.PointerDown(5, a);
            k.Input.PointerDown(6, b);
            k.Step();
            for (int i = 1; i <= 10; i++)
            {
                k.Input.PointerMove(5, a - new Vector2(by * i / 10, 0));
                k.Input.PointerMove(6, b + new Vector2(by * i / 10, 0));
                k.Step();
            }
            k.Input.PointerUp(5, a - new Vector2(by, 0)); // lifted where they are
            k.Input.PointerUp(6, b + new Vector2(by, 0));
            k.Step(2);
        }
        // Spreading by 2 x 50 pixels brings the camera 100 x 0.01 = 1 unit closer.
        Spread(new Vector2(1200, 700), new Vector2(1400, 700), 50);
        Assert.Equal(4.9f - 1f, cam.orthographicSize, 2);
        // One finger on the tab bar: no zoom.
        var tab = k.ScreenOf(GameObject.Find("btPlate")!.transform);
        // Uses the same kit, so the size to keep is the 3.9 left by the first pinch, not 4.9.
        Spread(tab, new Vector2(1400, 700), 50);
        Assert.Equal(3.9f, cam.orthographicSize, 2);
    }

    [Fact]
    public void HintsMoveOneStepAtATimeAndATabLeadingElsewhereHidesTheHandButKeepsThePlace()
    {
        using var k = new DecorKit();
        var hints = TutorialDesign.instance!;
        Assert.Equal(-1, hints.index);
        k.ToTable();
        Assert.Equal(0, hints.index);
        Assert.True(hints.hands[0]!.activeSelf);
        k.Tap(GameObject.Find("btPlate")!.transform); // hides the hand, keeps the place
        Assert.DoesNotContain(hints.hands, h => h!.activeSelf);
        Assert.Equal(0, hints.index);
        var list = k.OpenCategory(TypeToggleStamp.Animal); // stamp tab (1), a category (2)
        Assert.Equal(2, hints.index);
        Assert.True(hints.hands[2]!.activeSelf);
        k.Tap(list.items[0].transform);
        k.Seconds(0.3f);
        Assert.Equal(3, hints.index);
        k.Tap(k.Menu.btStamps[1]!.transform); // a category again: no step back
        Assert.Equal(3, hints.index);
        k.Menu.ClickFinishDesign();
        Assert.Equal(4, hints.index);
        Assert.True(hints.hands[4]!.activeSelf);
    }

    /// <summary>Finish, the booth's entry stores the cake, and Home and Restart show.</summary>
    private static void FinishAndStore(DecorKit k)
    {
        // The order matters: finishing shows the booth, its button starts the storing, and Home
        // appears afterwards. Both waits poll with a time limit, so a run that hangs fails with
        // its own message.
        k.Menu.ClickFinishDesign();
        k.Seconds(0.5f);
        var booth = k.Menu.takeScreenShot!;
        k.Tap(booth.btShowTakeScrenshot!.transform);
        Assert.True(k.Until(() => booth.isCakeStored, 10f), "the cake was never stored");
        Assert.True(k.Until(() => k.Menu.btHome!.gameObject.activeSelf, 6f), "Home never showed");
    }

    [Fact]
    public void RestartReplaysTheSceneWithTheRunCountersClearedWhileHomeKeepsThem()
    {
        using var k = new DecorKit();
        k.ToTable();
        // Values other than zero, set after the way to the table so that nothing on that way can
        // overwrite them, make a reset visible.
        k.Gm.cake.numberCutSuccess = 4;
        k.Gm.scoreCutCake = 7;
        FinishAndStore(k);
        Assert.True(k.Menu.btRestart!.gameObject.activeSelf);
        k.Tap(k.Menu.btRestart.transform);
        Assert.Equal((0, 0), (k.Gm.cake.numberCutSuccess, k.Gm.scoreCutCake));
        Assert.False(k.Menu.btRestart.interactable); // a second press resets nothing again

        // Home needs a fresh run because the first kit's counters are already cleared. Both kits
        // live to the end of the method, where h is disposed before k.
        using var h = new DecorKit();
        h.ToTable();
        h.Gm.cake.numberCutSuccess = 4;
        h.Gm.scoreCutCake = 7;
        FinishAndStore(h);
        h.Menu.ClickHome();
        Assert.Equal((4, 7), (h.Gm.cake.numberCutSuccess, h.Gm.scoreCutCake));
    }
}
