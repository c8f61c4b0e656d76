/*
 * Plays one whole decoration session through taps and drags, from the real cut and catch to the
 * main menu. The steps depend on each other: stamps need the table, and Home shows only after the
 * booth has stored the cake.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class DecorationRoadTests
{
    /// <summary>From the plate the player filled through the tally, a tapped and a dragged stamp, Finish, the booth's entry and Home.</summary>
    [Fact]
    public void TheFilledPlateGoesThroughTheTallyToPlacedStampsAndHome()
    {
        using var k = new DecorKit(TypeCake.CakeRotund);
        k.ToTable(play: true);
        Assert.Equal(k.Gm.cake.numberPiecesAfterSlash, k.Cut.M.plateCake.sliceCakes.Count);
        k.Seconds(1.2f);
        var list = k.OpenCategory(TypeToggleStamp.Food);
        k.Tap(list.items[0].transform);
        k.Seconds(0.5f);
        var top = k.Zones(TypeStamp.Top).Single();
        // The target is 0.8 units to the side of the top zone's centre, and FingerFor allows for
        // the icon floating above the finger.
        k.DragIcon(list.items[1], k.FingerFor(top.transform.position + new Vector3(0.8f, 0, 0)));
        Assert.Equal(2, k.Placed().Count);
        Assert.All(k.Placed(), p => Assert.True(p.checkAddStamp!.numberItem > 0));
        k.Tap(k.Menu.btFinishDesign!.transform);
        // Home waits for the stored cake: the booth's entry stores it.
        int records = k.Gm.plateDatasObj.plateDatas.Count;
        k.Tap(EngineObject.FindObjectOfType<TakeScreenShot>()!.btShowTakeScrenshot!.transform);
        Assert.True(k.Until(() => k.Menu.btHome!.gameObject.activeInHierarchy, 5f));
        Assert.Equal(records + 1, k.Gm.plateDatasObj.plateDatas.Count);
        k.Tap(k.Menu.btHome!.transform);
        Assert.True(k.Until(() => SceneManager.GetActiveScene().name == MyConstant.sceneMainMenu, 5f));
        // The listed messages are logged at error level during a normal run, so they are let
        // through by their text; any other error fails the test.
        Assert.DoesNotContain(k.Cut.Logs, l => l.level >= LogLevel.Error && !l.text.StartsWith("count listslice", StringComparison.Ordinal)
            && !l.text.StartsWith("DropSlicesToPlate", StringComparison.Ordinal) && !l.text.StartsWith("slice drop dem4", StringComparison.Ordinal)
            && l.text is not ("DropToPlate" or "CompleteDrop"));
    }
}
