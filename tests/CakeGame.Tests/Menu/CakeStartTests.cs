/*
 * Presses the hub's start button through a HubRig and checks what a start does to the stock, the
 * scene list, the logged events and the popups. Most tests go the same way: Choose writes the
 * unlock preference and sets the type, the stock is filled to suit, ClickStart is called, then the
 * rig's records are read. Those records also hold what the setup caused, so tests that compare the
 * event list exactly clear it just before the press. Stock snapshots show whether ingredients were
 * taken.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class CakeStartTests
{
    private static void Choose(HubRig rig, TypeCake type, bool unlocked = true)
    {
        // A type without an unlock entry gives a null key, the pattern fails and no preference is
        // written. The key goes in before SetTypeCake, so the type is already unlocked when it
        // becomes the current one.
        if (unlocked && Cake3FloorKey(type) is { } key) rig.T.Runtime.Prefs.SetInt(key, 1);
        rig.Gm.SetTypeCake(type);
    }

    /// <summary>
    /// Answers for whatever type is passed, not just the three-floor cake; null means that UnlockOf
    /// has no entry for it.
    /// </summary>
    private static string? Cake3FloorKey(TypeCake t) => PopupUnlockCake.UnlockOf((int)t)?.key;

    /// <summary>
    /// Lists the stored amounts in enum order. Recipes are indexed by the material's number, so the
    /// result can be compared directly with Cake.RecipeOf.
    /// </summary>
    private static int[] Stock(HubRig rig) =>
        Enum.GetValues<BakingMaterial>().Select(MainMenu.StoredStockOf).ToArray();

    [Fact]
    public void TheShortCakeStartsFromAnEmptyStockAndLogsItsEventsInOrder()
    {
        using var rig = new HubRig();
        rig.SetAllStock(0);
        Choose(rig, TypeCake.CakeShort);
        rig.Events.Clear();

        rig.Menu.ClickStart();

        Assert.Equal(new[] { MyConstant.sceneChooseBakingmaterial }, rig.Scenes);
        Assert.Equal(new[] { "cake_CakeShort_start", "cake_maker_open" }, rig.Events);
        // Still zero after a start: the short cake neither needs stock nor pushes an amount below
        // zero.
        Assert.All(Stock(rig), n => Assert.Equal(0, n));
        Assert.Contains("OnHideTutorial", rig.Posted);
        Assert.Contains("click", rig.PlayedClips());
    }

    [Theory]
    [InlineData(TypeCake.CakeRotund)]
    [InlineData(TypeCake.Cake3Floor)]
    [InlineData(TypeCake.CakeWedding)]
    public void AStockExactlyEqualToTheRecipeStartsAndReachesZeroOnDisk(TypeCake type)
    {
        using var rig = new HubRig();
        Choose(rig, type);
        rig.SetStockToRecipe(type);
        // Must follow SetStockToRecipe, which sets the milk too. If the recipe took 1 carton, 3
        // would be stocked and 2 left, so a start that simply emptied the stock would fail.
        rig.SetStock(BakingMaterial.Milk, Cake.RecipeOf(type)[(int)BakingMaterial.Milk] + 2); // a spare carton stays

        rig.Menu.ClickStart();

        Assert.Single(rig.Scenes);
        foreach (var m in Enum.GetValues<BakingMaterial>())
        {
            int expected = m == BakingMaterial.Milk ? 2 : 0;
            Assert.Equal(expected, rig.Gm.GetNumberBakingMaterial(m));
            // The amount in memory and the one on disk are checked separately, since a start that
            // forgot to save would pass the first check alone.
            Assert.Equal(expected, rig.StoredOnDisk(Gamemanager.StockKeyOf(m)));
        }
        Assert.False(rig.T.Runtime.Prefs.IsDirty);
    }

    [Fact]
    public void AShortfallListsTheShortIngredientsInCheckOrderAndTakesNothing()
    {
        using var rig = new HubRig();
        Choose(rig, TypeCake.CakeRotund);
        rig.SetStockToRecipe(TypeCake.CakeRotund);
        rig.SetStock(BakingMaterial.Milk, 0);
        rig.SetStock(BakingMaterial.Eggs, 1);
        // Taken after the two shortages are set, so it is the state that a refused start must
        // leave untouched.
        var before = Stock(rig);
        rig.Events.Clear();

        rig.Menu.ClickStart();
        rig.Step(2);

        Assert.Empty(rig.Scenes);
        Assert.Equal(before, Stock(rig));
        // Eggs come before Milk although Milk was emptied first: the order is that of the check,
        // not of the shortages. One egg is still too few, so a partial amount counts as missing.
        Assert.Equal(new[] { "cake_CakeRotund_start_miss_Eggs", "cake_CakeRotund_start_miss_Milk" }, rig.Events);
        var logs = rig.T.Logs.Select(l => l.Message).Where(m => m.StartsWith("not enough ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "not enough Eggs", "not enough Milk" }, logs);
        var popup = Assert.Single(rig.Live<PopupNotEnoughBakingMaterial>());
        // Sorted before comparing, so this checks which materials the popup holds and not their
        // order.
        Assert.Equal(new[] { BakingMaterial.Eggs, BakingMaterial.Milk }, popup.missing.Select(x => x.material).OrderBy(m => m));
        Assert.True(rig.Menu.notEnoughMaterialToStartMakeCake);

        // A second press while the list is up opens no second one.
        rig.Menu.ClickStart();
        rig.Step(2);
        Assert.Single(rig.Live<PopupNotEnoughBakingMaterial>());

        // Yes goes to the market.
        rig.RunSeconds(0.5f);
        rig.Tap(popup.btYes!);
        rig.RunSeconds(0.6f);
        Assert.Contains("OnShowMarket", rig.Posted);
        Assert.True(HubRig.ParentActive(rig.Menu.popupMarket));
        Assert.Empty(rig.Live<PopupNotEnoughBakingMaterial>());
    }

    [Fact]
    public void TwoRefusedStartsThenASuccessfulOneLogStartAgainOnce()
    {
        // A refusal sets notEnoughMaterialToStartMakeCake, and closing the popup must not lose it.
        // The next successful start logs the extra start_again event ahead of the usual two and
        // clears the flag, so two refusals still give one such event.
        using var rig = new HubRig();
        Choose(rig, TypeCake.CakeRotund);
        rig.SetAllStock(0);
        rig.Menu.ClickStart();
        rig.RunSeconds(0.2f);
        foreach (var p in rig.Live<PopupNotEnoughBakingMaterial>()) p.ClickNo();
        rig.RunSeconds(0.6f);
        rig.Menu.ClickStart();
        rig.SetStockToRecipe(TypeCake.CakeRotund);
        // Drops the miss events of both refusals, leaving the list to the successful press.
        rig.Events.Clear();

        rig.Menu.ClickStart();

        Assert.Equal(new[] { "cake_CakeRotund_start_again", "cake_CakeRotund_start", "cake_maker_open" }, rig.Events);
        Assert.False(rig.Menu.notEnoughMaterialToStartMakeCake);
    }

    [Fact]
    public void TheComingSoonEntryIsRefusedWithItsSoundAndNothingElse()
    {
        using var rig = new HubRig();
        var before = Stock(rig);
        Choose(rig, TypeCake.CommingSoon);
        rig.Menu.ClickStart();
        rig.Step(2);
        Assert.Contains("clickCanNotItem", rig.PlayedClips());
        Assert.Empty(rig.Scenes);
        Assert.Empty(rig.Live<PopupNotEnoughBakingMaterial>());
        Assert.False(rig.UnlockCake.isOpen);
        Assert.Equal(before, Stock(rig));
    }

    [Fact]
    public void ALockedTypeOffersItsUnlockAndStartsNothing()
    {
        using var rig = new HubRig();
        // With the full recipe in stock, the lock is the only thing left that can stop this start.
        rig.SetStockToRecipe(TypeCake.Cake3Floor);
        Choose(rig, TypeCake.Cake3Floor, unlocked: false);
        rig.Menu.ClickStart();
        Assert.True(rig.UnlockCake.isOpen);
        Assert.Equal(2, rig.UnlockCake.indexCake);
        Assert.Empty(rig.Scenes);
    }

    [Fact]
    public void ACakeStartsOnceHoweverFastTheTapsCome()
    {
        using var rig = new HubRig();
        Choose(rig, TypeCake.CakeRotund);
        var recipe = Cake.RecipeOf(TypeCake.CakeRotund);
        rig.SetStockToRecipe(TypeCake.CakeRotund);
        // With twice the recipe, a second start would not be stopped by a shortage. An ingredient
        // that needs 3 is stocked at 6 and must end at 3; a double start would leave 0.
        foreach (var m in Enum.GetValues<BakingMaterial>()) rig.SetStock(m, 2 * recipe[(int)m]); // enough for two

        rig.ChooseInSpinner(TypeCake.CakeRotund);
        var start = rig.Menu.btStart!;
        var p = HubRig.ScreenPointOf(start.gameObject);
        IInputSink sink = rig.T.Runtime.GetSystem<InputSystem>();
        // Both taps are fed in with no frame between them, so the guard can't depend on a frame
        // having passed. The direct ClickStart after two frames tries the later case.
        sink.PointerDown(0, p);
        sink.PointerUp(0, p);
        sink.PointerDown(0, p);
        sink.PointerUp(0, p);
        rig.Step(2);
        rig.Menu.ClickStart();

        Assert.Single(rig.Scenes);
        Assert.Equal(recipe, Stock(rig));
        // Counts only entries equal to this name, so other events may stand beside it.
        Assert.Single(rig.Events, "cake_CakeRotund_start");
    }

    [Fact]
    public void ASceneChangeTheLoaderRefusesTakesNoStock()
    {
        using var rig = new HubRig();
        Choose(rig, TypeCake.CakeRotund);
        rig.SetStockToRecipe(TypeCake.CakeRotund);
        rig.SceneChangeAllowed = false;
        rig.Menu.ClickStart();
        Assert.Empty(rig.Scenes);
        Assert.Equal(Cake.RecipeOf(TypeCake.CakeRotund), Stock(rig));
        // If this stayed true after a refusal, the guard against double starts could block the
        // retry below.
        Assert.False(rig.Menu.isStartingCake);

        rig.SceneChangeAllowed = true;
        // The retry gets no new stock, so it can only succeed because the refused attempt took
        // none.
        rig.Menu.ClickStart();
        Assert.Single(rig.Scenes);
    }

    [Fact]
    public void ThePanelShowsTheRecipeWithShortIngredientsHalfCoveredAndTheCakesRewards()
    {
        using var rig = new HubRig();
        Choose(rig, TypeCake.Cake3Floor);
        rig.SetStockToRecipe(TypeCake.Cake3Floor);
        rig.SetStock(BakingMaterial.Vanilla, 0);
        // Chosen after the stock is set, so that the panel is filled from the amounts under test.
        rig.ChooseInSpinner(TypeCake.Cake3Floor);

        var m = rig.Menu;
        Assert.Equal(0.5f, m.imageItemVanilla!.fillAmount);
        Assert.Equal(0f, m.imageItemEggs!.fillAmount);
        Assert.True(m.itemVanilla!.activeSelf && m.itemEggs!.activeSelf);
        var cake = rig.Gm.cake;
        // Each reward icon must be on exactly when its amount is above zero; comparing tuples
        // checks the three pairs at once.
        Assert.Equal((cake.giftCoin > 0, cake.giftDiamond > 0, cake.boxGift > 0),
            (m.itemCoin!.activeSelf, m.itemDiamond!.activeSelf, m.itemGiftBox!.activeSelf));
        Assert.Equal(cake.star, m.starsObj.Count(s => s.activeSelf));
        // Together with the count above, this proves that the lit stars are the first ones in the
        // list, with no gap.
        Assert.True(m.starsObj.Take(cake.star).All(s => s.activeSelf));

        // The shake: only the short icon turns.
        m.ShakeShortIngredients();
        rig.RunSeconds(0.3f);
        // The remainder by 360 makes a whole turn read as 0, so only a real tilt counts.
        Assert.NotEqual(0f, MathF.Abs(m.itemVanilla.transform.localEulerAngles.Z % 360f));
        Assert.Equal(0f, m.itemEggs.transform.localEulerAngles.Z % 360f);

        // Back to the short cake: nothing is short.
        rig.ChooseInSpinner(TypeCake.CakeShort);
        Assert.Equal(0f, m.imageItemVanilla.fillAmount);
        Assert.Equal(2, m.starsObj.Count(s => s.activeSelf));
        Assert.False(m.itemDiamond.activeSelf);
    }
}
