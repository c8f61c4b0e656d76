/*
 * Drives the toolbar that opens for a selected stamp by simulated pointer input: hold to zoom and
 * turn, mirror, front and back order, deletion, and closing by idling or a double tap. Each test
 * builds its own DecorKit, goes to the table and selects a stamp, mostly through TapStamp, and
 * then compares the toolbar, the item and the design state. Waits are part of what is checked, so
 * changing a k.Seconds value can change what a test proves.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class EditToolbarTests
{
    /// <summary>
    /// Taps an icon in the category's list and waits 0.6 s, by which time the icon must hold its
    /// stamp. Each call with another index adds another item and makes it the toolbar's target.
    /// </summary>
    private static ItemDraw TapStamp(DecorKit k, TypeToggleStamp category = TypeToggleStamp.Animal, int index = 0)
    {
        var list = k.OpenCategory(category);
        k.Tap(list.items[index].transform);
        k.Seconds(0.6f);
        return list.items[index].stamp!.GetComponent<ItemDraw>()!;
    }

    /// <summary>Degrees from <paramref name="a"/> to <paramref name="b"/>, counter-clockwise positive, within +-180.</summary>
    public static float Turned(float a, float b) => ((b - a) % 360f + 540f) % 360f - 180f;

    private static ToolEditStamp Toolbar() => EngineObject.FindObjectOfType<ToolEditStamp>()!;

    /// <summary>
    /// The button's screen position is read once, before the press, and used for the release too.
    /// The two steps afterwards let the game handle the release before the caller reads the item.
    /// </summary>
    private static void Hold(DecorKit k, Button b, float seconds)
    {
        var at = k.ScreenOf(b.transform);
        k.Input.PointerDown(0, at);
        k.Seconds(seconds);
        k.Input.PointerUp(0, at);
        k.Step(2);
    }

    [Fact]
    public void ASelectedStampOpensTheToolbarWhoseHoldButtonsZoomAndTurnAtTheirRatesAndStopExactlyAtTheItemsLimits()
    {
        using var k = new DecorKit();
        k.ToTable();
        var item = TapStamp(k);
        var bar = Toolbar();
        Assert.True(bar.isShow);
        Assert.Same(item.transform, bar.target);
        Assert.Equal(StateDesignCake.EditImage, k.Design.state);
        k.Seconds(0.6f);
        Assert.Equal(1f, bar.btZoomIn!.transform.localScale.X, 2);

        float before = item.transform.localScale.X;
        Hold(k, bar.btZoomIn!, 0.2f);
        Assert.InRange(item.transform.localScale.X - before, 0.15f, 0.26f); // one scale unit a second
        // At one unit a second this hold would add about 5, so the scale must be stopped at
        // maxZoomIn. Four decimals leave no room for overshooting by even one frame's share.
        Hold(k, bar.btZoomIn!, 5f);
        Assert.Equal(item.maxZoomIn, item.transform.localScale.X, 4);
        Hold(k, bar.btZoomOut!, 6f);
        Assert.Equal(item.minZoomOut, item.transform.localScale.X, 4);

        float z = item.transform.localEulerAngles.Z;
        Hold(k, bar.btRotateLeft!, 0.5f);
        // Turned copes with the wrap at 360: from 350 to 10 it gives (-340 + 540) % 360 - 180 =
        // 20. Half a second at 40 degrees a second is also 20, the middle of the accepted range.
        float turned = Turned(z, item.transform.localEulerAngles.Z);
        Assert.InRange(turned, 16f, 24f); // 40 degrees a second, counter-clockwise
        // Holding the other button for the same time must undo the turn, so the angle is compared
        // with the first one, z, with 3 degrees of slack.
        Hold(k, bar.btRotateRight!, 0.5f);
        Assert.InRange(Turned(z, item.transform.localEulerAngles.Z), -3f, 3f);
    }

    [Fact]
    public void MirrorAndFrontBackActOnTheTargetAndTheIconShowsWhereItWent()
    {
        using var k = new DecorKit();
        k.ToTable();
        var a = TapStamp(k, index: 0);
        var b = TapStamp(k, index: 1);
        var c = TapStamp(k, index: 2);
        var bar = Toolbar();
        Assert.Same(c.transform, bar.target);
        k.Seconds(0.6f);
        bool flipped = c.flipping;
        k.Tap(bar.btFlipX!.transform);
        Assert.Equal(!flipped, c.flipping);

        k.Tap(bar.btChangeIndex!.transform); // the front-most goes behind the others
        Assert.Equal(0, c.transform.GetSiblingIndex());
        Assert.Same(bar.backIconSprite, bar.imageChangeIndex!.sprite);
        k.Tap(bar.btChangeIndex!.transform); // the back-most comes to the front
        Assert.Equal(c.transform.parent!.childCount - 1, c.transform.GetSiblingIndex());
        Assert.Same(bar.frontIconSprite, bar.imageChangeIndex!.sprite);
        // The two other items must still be live engine objects, so reordering c removed neither.
        Assert.True(a && b);
    }

    [Fact]
    public void DeleteFreesTheZoneClosesTheToolbarAndEveryHolderForgetsTheItem()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Flower); // flower stamps go on the body
        var icon = list.items.First(i => i.typeStamp == TypeStamp.Body);
        k.Tap(icon.transform);
        k.Seconds(0.6f);
        var item = icon.stamp!.GetComponent<ItemDraw>()!;
        var zone = item.checkAddStamp!;
        Assert.Equal(1, zone.numberItem);
        var bar = Toolbar();
        // The count is read before the tap because the check below is on the difference, not on a
        // total.
        int deleted = k.Played("deleteItem");
        k.Tap(bar.btDelete!.transform);
        k.Step(2);
        // The test still holds the C# reference, so this checks the engine object's own conversion
        // to bool, which is false once it is destroyed.
        Assert.False(item);
        Assert.Equal(0, zone.numberItem);
        Assert.True(zone.CheckAddAble());
        Assert.False(bar.isShow);
        Assert.Null(bar.target);
        Assert.Equal(deleted + 1, k.Played("deleteItem"));
        Assert.Equal(StateDesignCake.None, k.Design.state);
        // Whatever had the item as its subject must drop it, or later input would reach a
        // destroyed object.
        Assert.All(EngineObject.FindObjectsOfType<ToolEditDrawItem>(), h => Assert.Null(h.itemDraw));
        var gestures = EngineObject.FindObjectOfType<TouchController_Quo>()!;
        Assert.Null(gestures.itemDraw);
        Assert.Null(gestures.target);
        Assert.Null(EngineObject.FindObjectOfType<CheckAddStampManager>()!.selected);
        // The next selection opens the toolbar again.
        var again = TapStamp(k, TypeToggleStamp.Animal);
        Assert.True(bar.isShow);
        Assert.Same(again.transform, bar.target);
    }

    [Fact]
    public void FiveIdleSecondsCloseTheToolbarAndAHeldFingerKeepsItOpen()
    {
        using var k = new DecorKit();
        k.ToTable();
        TapStamp(k);
        var bar = Toolbar();
        // A finger resting on the empty table keeps it open.
        var table = new Vector2(1000, 900);
        k.Input.PointerDown(0, table);
        k.Seconds(7f);
        Assert.True(bar.isShow);
        k.Input.PointerUp(0, table);
        k.Step(2);
        // Counted from the release, 3.5 s is under the five-second limit and the further 2.5 s
        // goes past it. Had the seven held seconds counted, the bar would already be closed here.
        k.Seconds(3.5f);
        Assert.True(bar.isShow);
        k.Seconds(2.5f);
        Assert.False(bar.isShow);
        Assert.Equal(StateDesignCake.None, k.Design.state);
    }

    [Fact]
    public void ADoubleTapOnTheEmptyTableDeselectsAndASingleTapDoesNot()
    {
        using var k = new DecorKit();
        k.ToTable();
        TapStamp(k);
        var bar = Toolbar();
        var table = k.ScreenOfWorld(new Vector3(MenuCutAndCatch.TableX + 5f, -8f, 0));
        k.Tap(table);
        Assert.True(bar.isShow);
        // A second's pause keeps the single tap above from pairing with the first of the two quick
        // taps below.
        k.Seconds(1f);
        k.Input.PointerDown(0, table); k.Step(); k.Input.PointerUp(0, table); k.Step();
        k.Input.PointerDown(0, table); k.Step(); k.Input.PointerUp(0, table); k.Step(2);
        Assert.False(bar.isShow);
    }
}
