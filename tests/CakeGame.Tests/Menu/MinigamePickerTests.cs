/*
 * Plays through the hub's minigame panel: its five looping spinner cells, the start button, the
 * coin fee and the purchase of a locked game. Each test builds its own HubRig and drives it with
 * taps or direct calls. OpenPanel and Choose put the panel into a known state, with the wanted
 * game in the middle and held by the manager. Results are then read from the wallet, the stored
 * prefs, the posted events and the list of requested scenes. Simulated time has to run between
 * steps, because a tap during an animation may be handled differently from one after it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class MinigamePickerTests
{
    private static LoopingSpinnerMinigame Spinner(HubRig rig) => rig.Menu.loopingSpinnerMinigame;

    /// <summary>
    /// Finds the cell by its type number and not by its place in the list. Single throws when no
    /// holder or more than one has that type, so a missing or doubled cell fails right here.
    /// </summary>
    private static MyItemViewsHolderMinigame Cell(HubRig rig, TypeMinigame t) => Spinner(rig).holders.Single(h => h.TypeOfCell == (int)t);

    /// <summary>
    /// Opening takes two taps on the same button, with time to run after each. The closing
    /// assertion makes a panel that failed to open show up here and not as a puzzling failure later
    /// in the test.
    /// </summary>
    private static void OpenPanel(HubRig rig)
    {
        rig.Tap(rig.Menu.btMinigame);
        rig.RunSeconds(0.4f);
        rig.Tap(rig.Menu.btMinigame);
        rig.RunSeconds(0.6f);
        Assert.True(HubRig.ParentActive(rig.Menu.popupMinigame));
    }

    /// <summary>Opens the panel and brings <paramref name="t"/> to the middle.</summary>
    private static void Choose(HubRig rig, TypeMinigame t)
    {
        // Skipping the opening when the popup is already up lets one test call Choose several
        // times.
        if (!HubRig.ParentActive(rig.Menu.popupMinigame)) OpenPanel(rig);
        // The spinner stops updating some seconds after the last release, so it is switched on by
        // hand; frozen, it could not turn the scroll into a new choice.
        Spinner(rig).updateAble = true;
        Spinner(rig).ScrollTo((int)t);
        rig.Step(2);
        Assert.Equal(t, rig.Gm.typeMinigame);
    }

    /// <summary>
    /// Writes the unlock key directly, so no coins are spent and no question pops up. The game must
    /// have an unlock entry in the table: a null entry, as for a game that is free from the start,
    /// would throw here.
    /// </summary>
    private static void Unlock(HubRig rig, TypeMinigame t) => PlayerPrefs.SetInt(MinigameTable.Of(t)!.unlock!.key, MyConstant.unlockValue);

    private static int Count(List<string> list, string item) => list.Count(x => x == item);

    [Fact]
    public void WithNoUnlocksTheCellsShowTheirLocksPricesAndCurrencies()
    {
        using var rig = new HubRig();
        var holders = Spinner(rig).holders;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, holders.Select(h => h.TypeOfCell));
        // List order, type number and sibling order must agree, because Choose hands the enum
        // number to ScrollTo as a cell index.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, holders.Select(h => h.root.transform.GetSiblingIndex()));
        // A price is compared only for locked games, so the empty text of SmashCockroach is just a
        // filler. CatchEgg is the row that is paid in diamonds.
        var expected = new (TypeMinigame game, bool locked, string price, bool coin, bool diamond)[]
        {
            (TypeMinigame.CatchEgg, true, "20", false, true),
            (TypeMinigame.ChickenFinding, true, "350", true, false),
            (TypeMinigame.SmashCockroach, false, "", false, false),
            (TypeMinigame.CutCake, true, "300", true, false),
            (TypeMinigame.ChickenJump, true, "400", true, false),
        };
        foreach (var e in expected)
        {
            var h = Cell(rig, e.game);
            // The locked flag stands twice in the tuple because the price label must be visible
            // exactly when the lock is.
            Assert.Equal((e.game, e.locked, e.locked, e.coin, e.diamond),
                (h.typeMinigame, h.lockImage!.activeSelf, h.price!.gameObject.activeSelf, h.imageCoin!.activeSelf, h.imageDiamond!.activeSelf));
            if (e.locked) Assert.Equal(e.price, h.price.text);
            // The table holds a path while the sprite carries a bare name, so the last segment
            // after the slashes is compared.
            Assert.Equal(MinigameTable.Of(e.game)!.picture.Split('/')[^1], h.background!.sprite!.name);
        }
    }

    /// <summary>
    /// The fee per start is separate from the unlock price: CutCake costs 300 to unlock but 50 to
    /// play, and SmashCockroach costs 0.
    /// </summary>
    [Theory]
    [InlineData(TypeMinigame.CutCake, "Cake Cutter", "50")]
    [InlineData(TypeMinigame.SmashCockroach, "Bug Smash", "0")]
    [InlineData(TypeMinigame.CatchEgg, "Catch the Eggs", "50")]
    [InlineData(TypeMinigame.ChickenJump, "Jumping Chicken", "50")]
    [InlineData(TypeMinigame.ChickenFinding, "Find the Chick", "50")]
    public void TheCentredGameIsTheChoiceWithItsNameAndFee(TypeMinigame game, string name, string fee)
    {
        using var rig = new HubRig();
        Choose(rig, TypeMinigame.ChickenFinding == game ? TypeMinigame.CutCake : TypeMinigame.ChickenFinding); // a change of choice first
        Choose(rig, game);
        Assert.Equal((int)game, Spinner(rig).selectedItem);
        Assert.Equal(name, Spinner(rig).textNameMinigame!.text);
        Assert.Equal(fee, Spinner(rig).textPriceMinigame!.text);
        // Bringing a game to the middle only chooses it; no scene may be requested before a start.
        Assert.Empty(rig.Scenes);
    }

    [Fact]
    public void ThePanelOpensOnTheLastGameWithItsNameAndFee()
    {
        // Back from a game: the manager still holds it when the hub wakes.
        using var rig = new HubRig(beforeBuild: r => r.Gm.typeMinigame = TypeMinigame.CutCake);
        OpenPanel(rig);
        Assert.Equal((int)TypeMinigame.CutCake, Spinner(rig).centeredIndex);
        Assert.Equal(TypeMinigame.CutCake, rig.Gm.typeMinigame);
        Assert.Equal(("Cake Cutter", "50"), (Spinner(rig).textNameMinigame!.text, Spinner(rig).textPriceMinigame!.text));

        // Reopened after the spinner was moved while hidden, it scrolls back again.
        Choose(rig, TypeMinigame.ChickenJump);
        rig.Menu.ClickCloseMinigame();
        rig.RunSeconds(0.6f);
        // The spinner is moved behind the manager's back. Reopening must follow the manager's
        // typeMinigame and not the position left here.
        Spinner(rig).ScrollTo(1);
        OpenPanel(rig);
        Assert.Equal((int)TypeMinigame.ChickenJump, Spinner(rig).centeredIndex);
        Assert.Equal(TypeMinigame.ChickenJump, rig.Gm.typeMinigame);
    }

    /// <summary>
    /// The rows surround the fee of 50: 49 is one short, 50 pays exactly and leaves 0, and 51
    /// leaves 1.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(51, true)]
    public void ChickenFindingStartsWhenTheCoinsCoverTheFee(int coins, bool starts)
    {
        using var rig = new HubRig();
        // Without the unlock the tap would lead to the purchase question and never reach the fee.
        Unlock(rig, TypeMinigame.ChickenFinding);
        rig.SetCoins(coins);
        Choose(rig, TypeMinigame.ChickenFinding);
        // Cleared after the choice so that only the start attempt is recorded; the 49 case
        // compares the whole list.
        rig.Events.Clear();
        rig.Tap(Cell(rig, TypeMinigame.ChickenFinding).root);

        Assert.True(rig.Gm.isPlayingMinigame); // set by the attempt, paid or not
        Assert.Contains(nameof(EventID.OnHideTutorial), rig.Posted);
        if (starts)
        {
            // The wallet is compared in memory and on disk, so a fee that was taken but not saved
            // fails too.
            Assert.Equal((coins - 50, coins - 50), (rig.Gm.coins, rig.StoredOnDisk(MyConstant.keyCoin)));
            Assert.Equal(new[] { MyConstant.sceneFindEgg }, rig.Scenes);
            Assert.Contains("minigame_open", rig.Events);
            Assert.Contains("minigame_ChickenFinding_start", rig.Events);
            Assert.Empty(rig.Live<PopupNotEnoughCoin>());
        }
        else
        {
            Assert.Equal(49, rig.Gm.coins);
            Assert.Empty(rig.Scenes);
            Assert.Equal(TypeCoin.Coin, Assert.Single(rig.Live<PopupNotEnoughCoin>()).typeCoin);
            Assert.Equal(new[] { "money_spend_not_enough" }, rig.Events);
            // Tapping again while the notice is up opens no second one.
            rig.Tap(rig.Menu.btStartMinigame);
            Assert.Single(rig.Live<PopupNotEnoughCoin>());
        }
    }

    /// <summary>
    /// The fee is 0, so an empty wallet covers it. The coin update is still posted and the wallet
    /// still written, although the amount stays the same.
    /// </summary>
    [Fact]
    public void TheSmashGameStartsWithNoCoinsAndStillStoresTheWallet()
    {
        using var rig = new HubRig();
        rig.SetCoins(0);
        Choose(rig, TypeMinigame.SmashCockroach);
        rig.Events.Clear();
        rig.Posted.Clear();
        rig.Tap(Cell(rig, TypeMinigame.SmashCockroach).root);
        Assert.Equal(new[] { MyConstant.sceneSmashCockroaches }, rig.Scenes);
        // The whole list is compared, so the order counts: the open event comes before the start
        // event, with nothing else around them.
        Assert.Equal(new[] { "minigame_open", "minigame_SmashCockroach_start" }, rig.Events);
        Assert.Contains(nameof(EventID.OnUpdateCoins), rig.Posted);
        Assert.Equal((0, 0), (rig.Gm.coins, rig.StoredOnDisk(MyConstant.keyCoin)));
        Assert.Equal(TypeMinigame.SmashCockroach, rig.Gm.typeMinigame);
    }

    [Fact]
    public void ATapBesideTheMiddleOnlyScrollsAndTheNextOnTheLockedEggGameAsksTwentyDiamonds()
    {
        using var rig = new HubRig();
        rig.SetCoins(500);
        rig.SetDiamonds(100);
        Choose(rig, TypeMinigame.ChickenJump);
        // CatchEgg is beside the middle at this point, so the tap may only scroll to it; the run
        // afterwards lets the scroll finish.
        rig.Tap(Cell(rig, TypeMinigame.CatchEgg).root);
        rig.RunSeconds(0.6f);
        Assert.Equal(TypeMinigame.CatchEgg, rig.Gm.typeMinigame);
        Assert.Empty(rig.Live<PopupUnlockMinigame>());

        rig.Tap(Cell(rig, TypeMinigame.CatchEgg).root);
        rig.Tap(Cell(rig, TypeMinigame.CatchEgg).root); // one question at a time
        var popup = Assert.Single(rig.Live<PopupUnlockMinigame>());
        Assert.Equal((TypeMinigame.CatchEgg, 20, TypeCoin.Diamond), (popup.typeMinigame, popup.price, popup.typeCoin));
        Assert.Empty(rig.Scenes);
        // Asking is free: both balances stay as set, since nothing is paid before a Yes.
        Assert.Equal((500, 100), (rig.Gm.coins, rig.Gm.diamond));
    }

    [Fact]
    public void BuyingAGameDropsOnlyItsCellsLockAndThenItStartsForItsFee()
    {
        using var rig = new HubRig();
        // 350 pays the unlock price of 300 and leaves 50, which is exactly one fee, so the final
        // start ends at 0.
        rig.SetCoins(350);
        Choose(rig, TypeMinigame.CutCake);
        rig.Tap(rig.Menu.btStartMinigame);
        rig.RunSeconds(0.5f);
        var question = Assert.Single(rig.Live<PopupUnlockMinigame>());
        rig.Tap(question.btYes!);
        Assert.Equal(50, rig.Gm.coins);

        var cut = Cell(rig, TypeMinigame.CutCake);
        // False over an "or" demands that all three parts are hidden; the check on the next cell
        // uses "and" to demand that all three are still shown.
        Assert.False(cut.lockImage!.activeSelf || cut.imageCoin!.activeSelf || cut.price!.gameObject.activeSelf);
        var jump = Cell(rig, TypeMinigame.ChickenJump);
        Assert.True(jump.lockImage!.activeSelf && jump.imageCoin!.activeSelf && jump.price!.gameObject.activeSelf);
        Assert.True(Cell(rig, TypeMinigame.CatchEgg).imageDiamond!.activeSelf);
        var notice = Assert.Single(rig.Live<PopupNotifiUnlockMinigame>());
        Assert.Equal(TypeMinigame.CutCake, notice.typeMinigame);

        // The notice gets time to settle and is closed before the start button is tapped.
        rig.RunSeconds(0.5f);
        rig.Tap(notice.btYes!);
        rig.RunSeconds(0.6f);
        rig.Tap(rig.Menu.btStartMinigame);
        Assert.Equal(new[] { MyConstant.sceneCutCake }, rig.Scenes);
        Assert.Equal(0, rig.Gm.coins);
    }

    [Fact]
    public void ADoubleTapThePlayButtonAndAFlickTogetherChargeOnce()
    {
        using var rig = new HubRig();
        Unlock(rig, TypeMinigame.ChickenFinding);
        rig.SetCoins(200);
        Choose(rig, TypeMinigame.ChickenFinding);
        rig.Events.Clear();
        // Events go straight to the input sink with no step in between, so three complete taps are
        // queued up before the next frame runs.
        IInputSink sink = rig.T.Runtime.GetSystem<InputSystem>();
        var cell = HubRig.ScreenPointOf(Cell(rig, TypeMinigame.ChickenFinding).root.gameObject);
        var play = HubRig.ScreenPointOf(rig.Menu.btStartMinigame.gameObject);
        sink.PointerDown(0, cell);
        sink.PointerUp(0, cell);
        sink.PointerDown(0, cell);
        sink.PointerUp(0, cell);
        sink.PointerDown(0, play);
        sink.PointerUp(0, play);
        rig.Step(2);
        // These direct calls go round the buttons, so the guard against a second start must sit in
        // the start path itself and not only in the input handling.
        rig.Menu.ClickStartMinigame();
        Spinner(rig).ClickStart();
        // The flick and the drag both try to bring another game to the middle after the fee was
        // paid.
        rig.FindComponent<LoopingSpinnersSceneEntryMinigame>().ClickItemTypeCake(true);
        rig.Drag(cell, cell + new Vector2(-700, 0), 20);
        rig.RunSeconds(1f);

        // Five start attempts were made, three by tap and two by call, and 200 - 50 = 150 shows
        // that one was charged.
        Assert.Equal(150, rig.Gm.coins);
        Assert.Equal(new[] { MyConstant.sceneFindEgg }, rig.Scenes);
        Assert.Equal(1, Count(rig.Events, "minigame_open"));
        Assert.Equal(TypeMinigame.ChickenFinding, rig.Gm.typeMinigame); // the game paid for is the game that loads
        Assert.Equal((int)TypeMinigame.ChickenFinding, Spinner(rig).centeredIndex);
    }

    [Fact]
    public void AStartTheLoaderCannotTakeNowCostsNothing()
    {
        using var rig = new HubRig();
        Unlock(rig, TypeMinigame.ChickenJump);
        rig.SetCoins(100);
        Choose(rig, TypeMinigame.ChickenJump);
        // The loader refuses here, so whether a scene can load has to be known before the fee is
        // kept.
        rig.SceneChangeAllowed = false;
        rig.Tap(rig.Menu.btStartMinigame);
        Assert.Equal(100, rig.Gm.coins);
        Assert.Empty(rig.Scenes);
        // A refused start must leave this flag clear, because the same button is used again below
        // and has to work.
        Assert.False(Spinner(rig).hasStarted);

        rig.SceneChangeAllowed = true;
        rig.Tap(rig.Menu.btStartMinigame);
        Assert.Equal(50, rig.Gm.coins);
        Assert.Equal(new[] { MyConstant.sceneChickenJump }, rig.Scenes);
    }

    [Fact]
    public void FiveSecondsAfterTheReleaseTheSpinnerFreezesUntilTheNextPress()
    {
        using var rig = new HubRig();
        OpenPanel(rig);
        rig.TapAt(new Vector2(100, 100));
        // The two runs end 0.2 s before and 0.2 s after the deadline, which leaves room for frame
        // rounding on both sides.
        rig.RunSeconds(LoopingSpinnerMinigame.ReleaseRunSeconds - 0.2f);
        Assert.True(Spinner(rig).updateAble);
        rig.RunSeconds(0.4f);
        Assert.False(Spinner(rig).updateAble);
        rig.TapAt(new Vector2(100, 100));
        Assert.True(Spinner(rig).updateAble);
    }
}
