/*
 * Tests the cake spinner: how cells are set up, how drags, flings and taps choose a cake, and when
 * the spinner freezes or scrolls back by itself. Most tests open the choosing panel, send input
 * through the rig or straight to the input sink, and run simulated time until the spinner rests.
 * The outcome is read from the spinner's position and indices and from the manager's typeCake,
 * which have to agree. Timing is counted from the last release, so the order of taps and runs is
 * part of each test.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Menu;

public class SpinnerTests
{
    private static MyItemViewsHolder Cell(HubRig rig, int type) => rig.Spinner.holders.Single(h => h.TypeOfCell == type);

    /// <summary>
    /// Counts posts since the rig was built or the list was last cleared, so callers compare two
    /// readings and not the bare number.
    /// </summary>
    private static int SetTypeCakeCount(HubRig rig) => rig.Posted.Count(p => p == nameof(EventID.OnSetTypeCake));

    [Fact]
    public void TheFiveCellsAreTypedInCreationOrderWithLocksPricesAndTheComingSoonCaption()
    {
        using var rig = new HubRig();
        var holders = rig.Spinner.holders;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, holders.Select(h => h.TypeOfCell));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, holders.Select(h => h.root.transform.GetSiblingIndex()));
        // The first and last entries are never compared, because those cells have no lock; the
        // last one shows its caption instead.
        var expectedPrice = new[] { "", "100", "360", "800", "" };
        for (int k = 0; k < 5; k++)
        {
            var h = holders[k];
            bool locked = k is >= 1 and <= 3;
            Assert.Equal(locked, h.lockImage!.activeSelf);
            Assert.Equal(locked, h.imageCoin!.activeSelf);
            Assert.Equal(locked, h.price!.gameObject.activeSelf);
            if (locked) Assert.Equal(expectedPrice[k], h.price.text);
            Assert.Equal(k == 4, h.commingSoonText!.gameObject.activeSelf);
            Assert.Equal(MenuTemplates.CakePictures[k].Split('/')[^1], h.background!.sprite!.name);
        }
        Assert.Equal("Coming soon!", holders[4].commingSoonText!.text);
    }

    [Fact]
    public void DraggingTheWeddingCakeToTheMiddleSetsTheTypeOnceAndNamesIt()
    {
        using var rig = new HubRig();
        rig.OpenChooseCake();
        var centre = HubRig.ScreenPointOf(rig.Spinner.gameObject);
        int before = SetTypeCakeCount(rig);
        // Three cells' width to the left, slowly (no glide): the fourth cake comes to the middle.
        rig.Drag(centre + new Vector2(480, 0), centre + new Vector2(-480, 0), 120);
        rig.RunSeconds(1f);

        Assert.Equal(3, rig.Spinner.selectedItem);
        Assert.Equal(TypeCake.CakeWedding, rig.Gm.cake.typeCake);
        int after = SetTypeCakeCount(rig);
        // A further second at rest must add no post, which separates posting on a change from
        // posting on each frame.
        rig.RunSeconds(1f);
        Assert.Equal(after, SetTypeCakeCount(rig));
        Assert.InRange(after - before, 1, 3); // once per cake passing the middle, not once per frame
        Assert.Equal("Wedding Cake", rig.FindComponent<NameCake>().textNameCake!.text);
    }

    [Fact]
    public void AfterAFlingTheCentredCellIsTheChosenType()
    {
        using var rig = new HubRig();
        rig.OpenChooseCake();
        var centre = HubRig.ScreenPointOf(rig.Spinner.gameObject);
        IInputSink sink = rig.T.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, centre);
        rig.Step();
        for (int i = 1; i <= 6; i++)
        {
            sink.PointerMove(0, centre + new Vector2(-60 * i, 0)); // fast: 3600 units a second
            rig.Step();
        }
        sink.PointerUp(0, centre + new Vector2(-360, 0));
        rig.Step();
        // Taken right after the release, so movement beyond this point comes from the glide and
        // not from the finger.
        float released = rig.Spinner.position;
        rig.RunSeconds(4f);

        Assert.True(rig.Spinner.position > released + 0.5f, "the spinner glides on after the finger lifts");
        // Position counts in cells, so a whole number means the spinner came to rest exactly on
        // one.
        Assert.Equal(rig.Spinner.position, MathF.Round(rig.Spinner.position), 3);
        Assert.Equal(rig.Spinner.centeredIndex, rig.Spinner.selectedItem);
        Assert.Equal((TypeCake)rig.Spinner.centeredIndex, rig.Gm.cake.typeCake);
    }

    [Fact]
    public void TenSecondsAfterTheFingerLiftsTheSpinnerFreezesMidGlideUntilTheNextPress()
    {
        using var rig = new HubRig();
        rig.OpenChooseCake();
        rig.TapAt(HubRig.ScreenPointOf(rig.Spinner.gameObject) + new Vector2(0, 200)); // a press and lift on the panel
        var entry = rig.FindComponent<LoopingSpinnersSceneEntry>();
        entry.ClickItemTypeCake(true); // a long slot-machine glide
        rig.RunSeconds(9.8f);
        Assert.True(rig.Spinner.updateAble);
        // 9.8 s and 0.4 s put the two checks on either side of the ten-second mark.
        rig.RunSeconds(0.4f);
        Assert.False(rig.Spinner.updateAble);
        // The freeze keeps the velocity and only stops applying it, which is why the next press
        // can carry the glide on.
        Assert.True(MathF.Abs(rig.Spinner.velocity) > 0, "still gliding when it froze");
        float frozenAt = rig.Spinner.position;
        var choice = rig.Gm.cake.typeCake;
        // While frozen, neither the position nor the chosen cake may change, even though the
        // velocity is not zero.
        rig.RunSeconds(1f);
        Assert.Equal(frozenAt, rig.Spinner.position);
        Assert.Equal(choice, rig.Gm.cake.typeCake);

        rig.TapAt(new Vector2(100, 100)); // anywhere
        Assert.True(rig.Spinner.updateAble);
        Assert.NotEqual(frozenAt, rig.Spinner.position);
    }

    [Theory]
    [InlineData(0.05f, 0.2f)]  // the freeze falls due while the finger is down
    [InlineData(0.2f, 0.01f)]  // the freeze fell due a moment before the press
    [InlineData(0.05f, 0.6f)]  // a long press through the due time
    public void AClickWhileAFreezeFallsDueCentresItsCellAndTheNextTapOnlyScrolls(float pressBeforeDue, float holdSeconds)
    {
        using var rig = new HubRig();
        rig.OpenChooseCake();
        rig.TapAt(HubRig.ScreenPointOf(rig.Spinner.gameObject) + new Vector2(0, 200)); // the last release before
        // In the first row the wait is 9.95 s and the hold 0.2 s, so the finger lifts about 0.15 s
        // after the old deadline.
        rig.RunSeconds(LoopingSpinnerExample.ReleaseRunSeconds - pressBeforeDue);
        Assert.Equal(0, rig.Spinner.centeredIndex);

        IInputSink sink = rig.T.Runtime.GetSystem<InputSystem>();
        var at = HubRig.ScreenPointOf(Cell(rig, 1).root.gameObject);
        sink.PointerDown(0, at);
        rig.Step();
        rig.RunSeconds(holdSeconds);
        sink.PointerUp(0, at);
        rig.Step();
        rig.RunSeconds(0.5f);
        // The click has to finish its scroll to cell 1; a freeze left over from the earlier
        // release would strand the spinner on the way.
        Assert.Equal(1, rig.Spinner.centeredIndex);
        Assert.Equal(1, rig.Spinner.selectedItem);
        Assert.False(rig.UnlockCake.isOpen);

        // The running period counts from that release: the next tap, 9 s later, only scrolls its own cell.
        rig.RunSeconds(9f);
        // About 9.5 s have passed since the last release, still inside the ten. Counted from the
        // release before it, the spinner would be frozen by now.
        Assert.True(rig.Spinner.updateAble);
        rig.Tap(Cell(rig, 2).root);
        rig.RunSeconds(0.5f);
        Assert.Equal(2, rig.Spinner.centeredIndex);
        Assert.Equal(2, rig.Spinner.selectedItem);
        Assert.False(rig.UnlockCake.isOpen);
        Assert.Empty(rig.Scenes);
    }

    [Fact]
    public void TheFlickSlowsLaterSpinnersSooner()
    {
        using var rig = new HubRig();
        var entry = rig.FindComponent<LoopingSpinnersSceneEntry>();
        entry.ClickItemTypeCake(false);
        // Read before any step runs, so the velocity is still the starting value and has not
        // decayed.
        Assert.Equal((-5000f, 0.865f), (rig.Spinner.velocity, rig.Spinner.decelerationRate));
        Assert.Equal(5, rig.Spinner.itemCount);
    }

    [Fact]
    public void ATapBesideTheMiddleOnlyScrollsAndTheNextTapAsksToUnlock()
    {
        using var rig = new HubRig();
        rig.OpenChooseCake();
        // The same cell is tapped twice. The first tap finds it beside the middle and scrolls; the
        // second finds it centred and, as it is locked, opens the question.
        rig.Tap(Cell(rig, 1).root);
        rig.RunSeconds(0.6f);
        Assert.Equal(1, rig.Spinner.selectedItem);
        Assert.False(rig.UnlockCake.isOpen);
        Assert.Empty(rig.Scenes);

        rig.Tap(Cell(rig, 1).root);
        Assert.True(rig.UnlockCake.isOpen);
        Assert.Equal(1, rig.UnlockCake.indexCake);
        Assert.Empty(rig.Scenes);
    }

    [Fact]
    public void ATapOnTheMiddleShortCakeStartsIt()
    {
        using var rig = new HubRig();
        rig.OpenChooseCake();
        rig.Gm.cake.isOpen = false; // stale: the tap chooses the type again before starting
        rig.Tap(Cell(rig, 0).root);
        Assert.Equal(TypeCake.CakeShort, rig.Gm.cake.typeCake);
        Assert.Equal(new[] { MyConstant.sceneChooseBakingmaterial }, rig.Scenes);
    }

    [Fact]
    public void OnTheFirstRunATapOnTheFirstCellMovesTheTutorialOn()
    {
        using var rig = new HubRig(firstRun: true);
        rig.OpenChooseCake();
        rig.Posted.Clear();
        // Moves the first cell out of the middle, so the tap below lands on a cell that is not
        // centred and must still advance the tutorial.
        rig.Spinner.SmoothScrollTo(2);
        rig.RunSeconds(0.6f);
        rig.Tap(Cell(rig, 0).root);
        Assert.Contains(nameof(EventID.OnNextTutorial), rig.Posted);
    }

    [Fact]
    public void AfterTheTutorialOnlyTheFirstTwoActivationsBringTheShortCakeBack()
    {
        using var rig = new HubRig(); // the build was the first activation
        // The counter rises with each scroll back: 1 after the build, 2 after the panel opens, and
        // it stays at 2 on the third activation.
        Assert.Equal(1, rig.Spinner.numberScrollTo);
        rig.ChooseInSpinner(TypeCake.Cake3Floor); // opens the panel: the second, which scrolled back first
        Assert.Equal(2, rig.Spinner.numberScrollTo);
        rig.Menu.ShowHidePopupChooseCake(false);
        rig.RunSeconds(0.6f);
        rig.OpenChooseCake(); // the third keeps the last position
        rig.RunSeconds(0.6f);
        // Index 2 is the three-floor cake chosen before closing, so the position survived.
        Assert.Equal(2, rig.Spinner.centeredIndex);
        Assert.Equal(2, rig.Spinner.numberScrollTo);
    }

    [Fact]
    public void DuringTheFirstRunEveryActivationBringsTheShortCakeBack()
    {
        using var rig = new HubRig(firstRun: true);
        // Three rounds go past the limit of two that holds after the tutorial. Each moves the
        // spinner to index 2 first, so a 0 on reopening proves that it scrolled back.
        for (int i = 0; i < 3; i++)
        {
            rig.ChooseInSpinner(TypeCake.Cake3Floor);
            rig.Menu.ShowHidePopupChooseCake(false);
            rig.RunSeconds(0.6f);
            rig.Menu.ShowHidePopupChooseCake(true);
            rig.RunSeconds(0.6f);
            Assert.Equal(0, rig.Spinner.centeredIndex);
        }
    }
}
