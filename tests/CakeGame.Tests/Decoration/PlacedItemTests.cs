/*
 * Checks what happens to a decoration after it has been placed: which zone holds and counts it,
 * how it is moved, mirrored, ordered, selected, hidden and forgotten. Most tests go to the table,
 * place items with TapTopper and drag them with Move, then read the item and its zone. Where a
 * test needs a scene-wide change, it posts the event itself, and it listens to the same event hub
 * to count selections. The two helpers also serve the photo booth captures.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class PlacedItemTests
{
    /// <summary>
    /// Opens the category, taps one icon and waits until the appearing punch is over, since taps
    /// during it select nothing. The tap must add exactly one item, and the one returned is the
    /// item the icon itself refers to, so the order of the placed list does not matter.
    /// </summary>
    internal static ItemDraw TapTopper(DecorKit k, TypeToggleStamp category = TypeToggleStamp.Animal, int index = 0)
    {
        var list = k.OpenCategory(category);
        int before = k.Placed().Count;
        k.Tap(list.items[index].transform);
        k.Seconds(0.5f);
        var placed = k.Placed();
        Assert.Equal(before + 1, placed.Count);
        return placed.First(p => p.gameObject == list.items[index].stamp);
    }

    /// <summary>Presses a placed item a little above its pivot (toppers stand on their lower edge), drags it so the lifted point ends on <paramref name="world"/> and lets go.</summary>
    internal static void Move(DecorKit k, ItemDraw item, Vector3 world)
    {
        var from = k.ScreenOfWorld(item.transform.position) + new Vector2(0, 40);
        k.Drag(from, k.FingerFor(world), steps: 24);
        k.Step(2);
    }

    [Fact]
    public void AStampMovedWithinItsZoneStaysAndCountsNothingMovedAcrossIsRecountedAndRefusedGoesBack()
    {
        using var k = new DecorKit();
        k.ToTable();
        var item = TapTopper(k);
        var top = item.checkAddStamp!;
        Assert.Equal(TypeStamp.Top, top.typeStamp);
        var table = k.Zones(TypeStamp.Table).First();
        var free = k.Zones(TypeStamp.Free).First();

        // Within its own zone: accepted, the count left alone.
        var inTop = top.transform.position + new Vector3(1.2f, 0, 0);
        Move(k, item, inTop);
        // Compared to one decimal because the drag goes through screen pixels.
        Assert.Equal(inTop.X, item.transform.position.X, 1);
        Assert.Same(top, item.checkAddStamp);
        // Still 1: a move inside the zone must not count the item a second time.
        Assert.Equal(1, top.numberItem);
        Assert.False(item.moveAble);

        // A top stamp onto a free place goes back to where it rested, silently.
        var rest = item.transform.position;
        int refused = k.Played("itemStampNotImplant");
        Move(k, item, free.transform.position);
        Assert.Equal(rest, item.transform.position);
        Assert.Same(top, item.checkAddStamp);
        Assert.Equal(refused, k.Played("itemStampNotImplant"));

        // Onto the table: it moves there and the counts follow.
        Move(k, item, table.transform.position);
        Assert.Same(table, item.checkAddStamp);
        Assert.Equal(0, top.numberItem);
        Assert.Equal(1, table.numberItem);
    }

    [Fact]
    public void MirrorToggleAndFrontBackSwapTheDrawingOrder()
    {
        using var k = new DecorKit();
        k.ToTable();
        var a = TapTopper(k);
        var b = TapTopper(k, index: 1);
        bool was = a.flipping;
        a.FlipX();
        Assert.Equal(!was, a.flipping);
        // An item that began unflipped now stands at 180 degrees, and one that began flipped
        // stands at 0.
        Assert.Equal(was ? 0f : 180f, a.imageStamp!.transform.localEulerAngles.Y, 1);
        a.FlipX();
        Assert.Equal(was, a.flipping);
        var parent = a.transform.parent!;
        // Later siblings are drawn over earlier ones, so the item added last starts in front, at
        // childCount - 1.
        Assert.Equal(parent.childCount - 1, b.transform.GetSiblingIndex());
        b.ChangeSiblingIndex(); // the front-most goes behind all
        Assert.Equal(0, b.transform.GetSiblingIndex());
        b.ChangeSiblingIndex(); // any other comes to the front
        Assert.Equal(parent.childCount - 1, b.transform.GetSiblingIndex());
    }

    [Fact]
    public void TheSnapshotShowsOnlyStampsOnTheCake()
    {
        using var k = new DecorKit();
        k.ToTable();
        var onTop = TapTopper(k);
        var onFree = TapTopper(k, TypeToggleStamp.Other);
        var onTable = TapTopper(k, index: 1);
        Move(k, onTable, k.Zones(TypeStamp.Table).Last().transform.position);
        Assert.Equal(TypeStamp.Table, onTable.checkAddStamp!.typeStamp);
        var events = SceneManager.GetActiveScene().Events;
        // Posting the pair of events by hand tests the hiding without a booth. Only the stamp's
        // image is switched off, so the item stays placed and the success event can show it again.
        events.PostEvent(EventID.OnSaveCake);
        Assert.True(onTop.imageStamp!.activeSelf);
        Assert.False(onFree.imageStamp!.activeSelf);
        Assert.False(onTable.imageStamp!.activeSelf);
        events.PostEvent(EventID.OnSaveCakeSuccess);
        Assert.All(new[] { onTop, onFree, onTable }, i => Assert.True(i.imageStamp!.activeSelf));
    }

    [Fact]
    public void TwoTapsWithinTheAppearingPunchSelectOnceAndDrawingHidesEveryItem()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        var selections = new List<object?>();
        // Registered before the tap, so that the selection made by the adding itself is counted
        // too.
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnClickItemDraw, selections.Add);
        k.Tap(list.items[0].transform);
        // Read straight after the tap, without TapTopper's half second, so that the next click
        // still falls within the punch.
        var item = k.Placed().Single();
        // The add selects it; taps before its punch has ended select nothing more.
        item.Click();
        k.Step();
        Assert.Single(selections);
        k.Seconds(0.3f);
        item.Click();
        k.Step();
        Assert.Equal(2, selections.Count);
        Assert.Equal(0, k.Design.numberStampAddNew); // a tap on a placed item starts a new series
        // Drawing disables the item's images and leaves the item in place; after the return to
        // None they are given 0.6 seconds to come back.
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.Drawing);
        Assert.False(item.image!.enabled);
        Assert.False(item.imageStampUI!.enabled);
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        k.Seconds(0.6f);
        Assert.True(item.image.enabled);
        Assert.True(item.imageStampUI.enabled);
    }

    [Fact]
    public void EveryHolderForgetsAPlacedItemThatIsDestroyed()
    {
        using var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        var icon = list.items[0];
        k.Tap(icon.transform);
        var item = k.Placed().Single();
        var holder = EngineObject.FindObjectOfType<CheckAddStampManager>()!;
        // Set by hand so that the holder surely refers to the item when it is destroyed; otherwise
        // the null check below would prove nothing.
        holder.itemDraw = item;
        EngineObject.Destroy(item.gameObject);
        k.Step(2);
        Assert.Null(holder.itemDraw);
        var selections = new List<object?>();
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnClickItemDraw, selections.Add);
        // The icon still outlives its stamp, so its event must not announce an item that is gone.
        icon.PostEvent();
        Assert.Empty(selections);
        // Another item can be pressed and moved again.
        k.Tap(icon.transform);
        k.Seconds(0.5f);
        var next = k.Placed().Single();
        // One unit left of the zone's position, so a drag that did nothing is told apart from one
        // that worked.
        var at = next.checkAddStamp!.transform.position + new Vector3(-1f, 0, 0);
        k.Drag(k.ScreenOfWorld(next.transform.position) + new Vector2(0, 40), k.FingerFor(at), steps: 24);
        Assert.Equal(at.X, next.transform.position.X, 1);
    }
}
