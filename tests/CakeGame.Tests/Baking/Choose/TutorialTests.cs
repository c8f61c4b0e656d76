/*
 * Checks which of the three hand hints are active after a pick, a camera move or a stretch of the
 * countdown. ChooseKit builds the choice scene and steps its time, so each test runs to a chosen
 * moment, acts, and then reads the hands from the tutorial object. One test sets firstPlay to 2,
 * where the tutorial is not running and the hands must stay away.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>The hands of the first cake.</summary>
public class TutorialTests
{
    /// <summary>
    /// The three flags are the flour, move-left and egg hands expected after the pick. Flour swaps
    /// its own hand for the other two, eggs leave the flour hand up, and sugar clears all three.
    /// </summary>
    [Theory]
    [InlineData(BakingMaterial.Wheatflour, false, true, true)]
    [InlineData(BakingMaterial.Eggs, true, false, false)]
    [InlineData(BakingMaterial.Sugar, false, false, false)]
    public void APickMovesTheHands(BakingMaterial picked, bool flourHand, bool moveLeft, bool eggHand)
    {
        using var k = new ChooseKit(firstPlay: 1);
        var t = k.S.tutorial;
        t.handEggMeshRenderer = null; // the move-left hand is left as the events set it
        Assert.True(t.isRunning);
        k.RunSeconds(4.6f);
        Assert.True(t.handWheaflour!.activeSelf); // with the countdown gone
        Assert.False(t.handEgg!.activeSelf);
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnClickBakingMaterialItem, picked);
        Assert.Equal((flourHand, moveLeft, eggHand), (t.handWheaflour.activeSelf, t.handMoveLeft!.activeSelf, t.handEgg.activeSelf));
    }

    [Fact]
    public void TheMoveLeftHandGoesOnceTheEggHandIsOnScreen()
    {
        using var k = new ChooseKit();
        var t = k.S.tutorial;
        Assert.NotNull(t.handEggMeshRenderer);
        k.RunUntilFuse(28f);
        k.S.camera.transform.position = new Vector3(7f, 0f, -10f); // the eggs' end of the shelf is off screen
        k.M.ShelfItem(BakingMaterial.Wheatflour)!.OnClick();
        Assert.Equal(1, k.Gm.scoreChooseBaking);
        // Seeing the hand still up while the camera is away gives the later check its meaning:
        // otherwise a hand that was never shown would pass too.
        k.RunSeconds(0.5f);
        Assert.True(t.handMoveLeft!.activeSelf);
        Assert.True(t.handEgg!.activeSelf);
        k.S.camera.transform.position = new Vector3(0f, 0f, -10f);
        k.RunSeconds(0.2f);
        Assert.False(t.handMoveLeft.activeSelf);
        Assert.True(t.handEgg.activeSelf);
    }

    [Fact]
    public void TheTimerTakesTheFlourAndEggHandsWhenItPlacesThem()
    {
        using var k = new ChooseKit();
        k.RunSeconds(4.6f);
        Assert.True(k.S.tutorial.handWheaflour!.activeSelf);
        // Nothing is picked in this test, so the countdown alone has to take the hands away.
        k.RunUntilFuse(14f);
        Assert.False(k.S.tutorial.handWheaflour.activeSelf);
        Assert.False(k.S.tutorial.handEgg!.activeSelf);
    }

    [Fact]
    public void FromTheSecondCakeThereAreNoHands()
    {
        using var k = new ChooseKit(firstPlay: 2);
        var t = k.S.tutorial;
        Assert.False(t.isRunning);
        k.RunUntilFuse(28f);
        k.TapShelf(BakingMaterial.Wheatflour);
        k.RunUntilFuse(13f);
        Assert.False(t.handWheaflour!.activeSelf);
        Assert.False(t.handMoveLeft!.activeSelf);
        Assert.False(t.handEgg!.activeSelf);
    }
}
