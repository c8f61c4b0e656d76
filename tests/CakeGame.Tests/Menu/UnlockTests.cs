/*
 * Buys cakes and mini-games through the hub's question popups and checks that a price is taken
 * once, stored together with the unlock, and refused when the purchase is not valid. The cake
 * question is one popup that the rig holds and Show reuses, while the mini-game question is
 * created for the type set in the game manager and removed after its answer. Tests let a popup run
 * for half a second before tapping it, then look up the notices that followed with Live.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class UnlockTests
{
    /// <summary>
    /// Finds a cell by its cake type and not by its place in the spinner. Single throws when no
    /// holder, or more than one, shows that type.
    /// </summary>
    private static MyItemViewsHolder Cell(HubRig rig, int type) => rig.Spinner.holders.Single(h => h.TypeOfCell == type);

    [Fact]
    public void With99CoinsTheRotundQuestionOffersTheShopClosesAndPaysNothing()
    {
        using var rig = new HubRig();
        // One coin short of the price of 100, the nearest balance that must be refused.
        rig.SetCoins(99);
        rig.Events.Clear();
        rig.UnlockCake.Show(1);
        rig.RunSeconds(0.5f);
        rig.Tap(rig.UnlockCake.btYes!);

        Assert.Equal(99, rig.Gm.coins);
        Assert.Equal(TypeCoin.Coin, Assert.Single(rig.Live<PopupNotEnoughCoin>()).typeCoin);
        Assert.Contains("money_spend_not_enough", rig.Events);
        // The cake question closes even when the coins fall short, unlike the mini-game question,
        // which stays open for another try.
        Assert.False(rig.UnlockCake.isOpen);
        Assert.False(rig.Gm.CheckUnlockTypeCake(1));
        rig.RunSeconds(0.3f);
        // The popup is not removed but shrunk to zero scale, so the same object can ask again.
        Assert.Equal(0f, rig.UnlockCake.transform.localScale.X);
    }

    [Fact]
    public void With100CoinsTheRotundCakeIsBoughtStoredWithItsPaymentAndItsCellUnlocked()
    {
        using var rig = new HubRig();
        rig.SetCoins(100);
        // The panel is opened before the purchase, so the cell already exists and has to change in
        // place when the unlock is announced.
        rig.OpenChooseCake();
        rig.Posted.Clear();
        rig.UnlockCake.Show(1);
        Assert.True(rig.UnlockCake.cakeCircle!.activeSelf);
        Assert.False(rig.UnlockCake.textPrice!.gameObject.activeSelf);
        rig.RunSeconds(0.5f);
        rig.Tap(rig.UnlockCake.btYes!);

        Assert.Equal(0, rig.Gm.coins);
        // Both the emptied purse and the unlock must be on disk at this point; one without the
        // other would lose either the coins or the cake on the next start.
        Assert.Equal((0, 1), (rig.StoredOnDisk(MyConstant.keyCoin), rig.StoredOnDisk(MyConstant.keyUnlockCakeRound)));
        Assert.Contains(nameof(EventID.OnUnlockCake), rig.Posted);
        var notice = Assert.Single(rig.Live<PopupNotifiUnlockCake>());
        Assert.Equal(1, notice.indexCake);
        var cell = Cell(rig, 1);
        Assert.False(cell.lockImage!.activeSelf || cell.imageCoin!.activeSelf || cell.price!.gameObject.activeSelf);
        Assert.True(Cell(rig, 2).lockImage!.activeSelf);
    }

    [Theory]
    [InlineData(1, "Unlock this cake for 100 COIN?")]
    [InlineData(2, "Unlock this cake for 360 COIN?")]
    [InlineData(3, "Unlock this cake for 800 COIN?")]
    public void TheQuestionNamesThePriceInCoins(int type, string question)
    {
        using var rig = new HubRig();
        rig.UnlockCake.Show(type);
        Assert.Equal(question, rig.UnlockCake.text!.text);
        // The price label shows the cost with a minus sign, so type 2 reads -360, taken from the
        // same table the purchase uses.
        Assert.Equal("-" + PopupUnlockCake.UnlockOf(type)!.Value.price, rig.UnlockCake.textPrice!.text);
    }

    [Fact]
    public void ACakeQuestionIsAnsweredOnceAndNeverAskedAboutWhatCannotBeBought()
    {
        using var rig = new HubRig();
        rig.SetCoins(1000);
        // Types 1 to 3 have a price; the values on either side of that range must not open a
        // question.
        foreach (var bad in new[] { 0, 4, 7, -1 })
        {
            rig.UnlockCake.Show(bad);
            Assert.False(rig.UnlockCake.isOpen);
        }
        rig.UnlockCake.Show(2);
        rig.UnlockCake.Show(3); // one question at a time
        Assert.Equal(2, rig.UnlockCake.indexCake);
        rig.RunSeconds(0.5f);
        var yes = HubRig.ScreenPointOf(rig.UnlockCake.btYes!.gameObject);
        IInputSink sink = rig.T.Runtime.GetSystem<InputSystem>();
        // Two complete taps reach the input system with no frame between them, and a direct
        // ClickYes follows. One payment leaves 1000 - 360 = 640; a second would leave 280.
        sink.PointerDown(0, yes);
        sink.PointerUp(0, yes);
        sink.PointerDown(0, yes);
        sink.PointerUp(0, yes);
        rig.Step(2);
        rig.UnlockCake.ClickYes();
        Assert.Equal(640, rig.Gm.coins);
        Assert.Single(rig.Live<PopupNotifiUnlockCake>());

        // A question about a type already bought pays nothing.
        rig.RunSeconds(0.5f);
        // Whatever Show does with a bought type, ClickYes after it must leave the 640 coins alone.
        rig.UnlockCake.Show(2);
        rig.UnlockCake.ClickYes();
        Assert.Equal(640, rig.Gm.coins);
    }

    [Fact]
    public void NoForgetsTheTypeAndPlaysTheCloseSound()
    {
        using var rig = new HubRig();
        rig.SetCoins(1000);
        rig.UnlockCake.Show(3);
        rig.Audio.ClearPlayed();
        rig.UnlockCake.ClickNo();
        // ClickNo has set the type back to 0, which has no price, so this late yes finds nothing
        // to buy.
        rig.UnlockCake.ClickYes();
        Assert.Equal(0, rig.UnlockCake.indexCake);
        Assert.Equal(1000, rig.Gm.coins);
        Assert.Contains("closePopup", rig.PlayedClips());
    }

    [Fact]
    public void UnlockedWithCoinsTheRotundCakeStartsFromTheSpinnerAndTakesItsStockOnce()
    {
        using var rig = new HubRig();
        rig.SetCoins(150);
        rig.SetStockToRecipe(TypeCake.CakeRotund);
        rig.OpenChooseCake();
        // The first tap brings the cell to the middle; only a tap on the middle cell asks or
        // starts.
        rig.Tap(Cell(rig, 1).root);
        rig.RunSeconds(0.6f);
        rig.Tap(Cell(rig, 1).root); // the middle, locked: the question
        rig.RunSeconds(0.5f);
        rig.Tap(rig.UnlockCake.btYes!);
        rig.RunSeconds(0.6f);
        foreach (var n in rig.Live<PopupNotifiUnlockCake>()) n.ClickYes();
        rig.RunSeconds(0.6f);

        rig.Tap(rig.Menu.btStart!); // the start button knows at once that the cake is open
        Assert.Single(rig.Scenes);
        // The start tap has already loaded the scene and used the stock, which was exactly one
        // recipe. This extra tap must not add a second scene, and the coins stay at 150 - 100 =
        // 50.
        rig.Tap(Cell(rig, 1).root);
        Assert.Equal(new[] { MyConstant.sceneChooseBakingmaterial }, rig.Scenes);
        Assert.Equal(50, rig.Gm.coins);
        Assert.All(Enum.GetValues<BakingMaterial>(), m => Assert.Equal(0, rig.Gm.GetNumberBakingMaterial(m)));
    }

    /// <summary>
    /// Sets the type directly instead of turning the spinner, then asks for the start as the button
    /// would. The half second lets the question open before a caller taps it; exactly one must
    /// exist.
    /// </summary>
    private static PopupUnlockMinigame OpenMinigameQuestion(HubRig rig, TypeMinigame type)
    {
        rig.Gm.typeMinigame = type;
        rig.Menu.ClickStartMinigame();
        rig.Step();
        rig.RunSeconds(0.5f);
        return Assert.Single(rig.Live<PopupUnlockMinigame>());
    }

    [Theory]
    [InlineData(TypeMinigame.ChickenJump, "Unlock this game for 400 COIN?")]
    [InlineData(TypeMinigame.ChickenFinding, "Unlock this game for 350 COIN?")]
    [InlineData(TypeMinigame.CatchEgg, "Unlock this game for 20 DIAMOND?")]
    public void TheMiniGameQuestionNamesItsPrice(TypeMinigame type, string question)
    {
        using var rig = new HubRig();
        var popup = OpenMinigameQuestion(rig, type);
        Assert.Equal(question, popup.textDetail!.text);
        Assert.Equal(MinigameTable.Of(type)!.unlock!.price, popup.price);
        Assert.Equal(type == TypeMinigame.CatchEgg, popup.catchEgg!.activeSelf);
        Assert.Equal(type == TypeMinigame.ChickenJump, popup.chickenJump!.activeSelf);
    }

    [Fact]
    public void ShortOfDiamondsTheEggGameQuestionStaysOpenAndPaysAfterToppingUp()
    {
        using var rig = new HubRig();
        // One diamond short of the price of 20.
        rig.SetDiamonds(19);
        var popup = OpenMinigameQuestion(rig, TypeMinigame.CatchEgg);
        rig.Events.Clear();
        rig.Tap(popup.btYes!);
        Assert.Equal(new[] { "buy_CatchEgg_Yes", "money_spend_not_enough" }, rig.Events);
        var shortNotice = Assert.Single(rig.Live<PopupNotEnoughCoin>());
        Assert.Equal(TypeCoin.Diamond, shortNotice.typeCoin);
        Assert.False(popup.isClosing);
        Assert.Equal(19, rig.Gm.diamond);

        // A yes is ignored while the shortage notice is up, so no second notice is stacked on the
        // first. The notice has to be closed and gone before the next try can pay.
        popup.ClickYes(); // while the notice is up: nothing more
        Assert.Single(rig.Live<PopupNotEnoughCoin>());

        rig.RunSeconds(0.5f);
        shortNotice.ClickNo();
        rig.RunSeconds(0.6f);
        rig.SetDiamonds(20);
        rig.Posted.Clear();
        rig.Events.Clear();
        rig.Tap(popup.btYes!);

        Assert.Equal(0, rig.Gm.diamond);
        Assert.Equal((0, 1), (rig.StoredOnDisk(MyConstant.keyDiamond), rig.StoredOnDisk(MyConstant.keyUnlockMinigameCatchEgg)));
        Assert.Contains(nameof(EventID.OnUnlockMinigameCatchEgg), rig.Posted);
        // The question also closes after a payment, and that closing must not be logged as a
        // refusal.
        Assert.DoesNotContain(rig.Events, e => e.EndsWith("_No", StringComparison.Ordinal));
        Assert.Equal(TypeMinigame.CatchEgg, Assert.Single(rig.Live<PopupNotifiUnlockMinigame>()).typeMinigame);
        rig.RunSeconds(0.6f);
        Assert.Empty(rig.Live<PopupUnlockMinigame>());
    }

    [Fact]
    public void NoOnTheCutCakeQuestionLogsItAndTheQuestionGoesAfterHalfASecond()
    {
        using var rig = new HubRig();
        var popup = OpenMinigameQuestion(rig, TypeMinigame.CutCake);
        rig.Events.Clear();
        rig.Tap(popup.btNo!);
        Assert.Equal(new[] { "buy_CutCake_No" }, rig.Events);
        // The two waits bracket the half second: the question is still there at 0.3 s and gone by
        // 0.6 s.
        rig.RunSeconds(0.3f);
        Assert.Single(rig.Live<PopupUnlockMinigame>());
        rig.RunSeconds(0.3f);
        Assert.Empty(rig.Live<PopupUnlockMinigame>());
    }

    [Fact]
    public void ACoinGameIsPaidOnceHoweverFastYesIsTapped()
    {
        using var rig = new HubRig();
        rig.SetCoins(1000);
        var popup = OpenMinigameQuestion(rig, TypeMinigame.ChickenJump);
        var yes = HubRig.ScreenPointOf(popup.btYes!.gameObject);
        IInputSink sink = rig.T.Runtime.GetSystem<InputSystem>();
        // Three taps arrive before the next frame, and a direct call comes after it. Only one may
        // pay: 1000 - 400 = 600.
        for (int i = 0; i < 3; i++) { sink.PointerDown(0, yes); sink.PointerUp(0, yes); }
        rig.Step(2);
        popup.ClickYes();
        Assert.Equal(600, rig.Gm.coins);
        Assert.Equal(1, rig.StoredOnDisk(MyConstant.keyUnlockMinigameChickenJump));
        Assert.Single(rig.Live<PopupNotifiUnlockMinigame>());
    }

    /// <summary>
    /// Each row breaks the price table in its own way. The first has the right number in the wrong
    /// currency; the last has a negative price, which plain subtraction would turn into a gain,
    /// 1000 + 300 = 1300.
    /// </summary>
    [Theory]
    [InlineData(TypeMinigame.CatchEgg, TypeCoin.Coin, 20)]
    [InlineData(TypeMinigame.CutCake, TypeCoin.Diamond, 3)]
    [InlineData(TypeMinigame.SmashCockroach, TypeCoin.Coin, 100)]
    [InlineData(TypeMinigame.CutCake, TypeCoin.Coin, -300)]
    public void AQuestionOutsideThePriceTablePaysNothingAndUnlocksNothing(TypeMinigame type, TypeCoin coin, int price)
    {
        using var rig = new HubRig();
        // The balances cover every price in the rows, so a refusal cannot come from a lack of
        // money.
        rig.SetCoins(1000);
        rig.SetDiamonds(50);
        // Creates the popup from its prefab and fills in its fields by hand, since
        // ClickStartMinigame would take the price from the table.
        var popup = rig.T.Runtime.Build(() =>
        {
            var go = EngineObject.Instantiate(Prefab.At(MainMenu.PathUnlockMinigame), GameObject.Find("Canvas")!.transform);
            var p = go.GetComponent<PopupUnlockMinigame>()!;
            (p.typeMinigame, p.typeCoin, p.price) = (type, coin, price);
            return p;
        });
        rig.RunSeconds(0.5f);
        popup.ClickYes();
        Assert.Equal((1000, 50), (rig.Gm.coins, rig.Gm.diamond));
        Assert.False(rig.Gm.CheckUnlockMinigame(TypeMinigame.CatchEgg) || rig.Gm.CheckUnlockMinigame(TypeMinigame.CutCake));
        Assert.Empty(rig.Live<PopupNotifiUnlockMinigame>());
    }
}
