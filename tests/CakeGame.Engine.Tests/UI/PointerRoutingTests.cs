/*
 * Checks which object a screen point hits and which pointer events follow from that. Some tests
 * query directly through UISystem.Raycast or the event system's RaycastAll, while others send
 * taps, hovers or raw touch phases and read what handler components recorded. Boxes are placed
 * around the centre of a 1920x1080 screen unless a test picks another size, so one canvas unit is
 * one pixel and the expected hits can be worked out from offsets and sizes. Input given to
 * Input.Sink is seen by the event system after the next Step.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class PointerRoutingTests
{
    private static Vector2 Centre => new(960, 540);

    [Fact]
    public void TopMostHitWinsByCanvasOrderThenSiblingOrder()
    {
        using var rig = new UiRig();
        var low = rig.Canvas("Low", sortingOrder: 0);
        var high = rig.Canvas("High", sortingOrder: 5);
        var under = UiRig.Box(low.transform, "under", Vector2.Zero, new Vector2(300, 300));
        var a = UiRig.Box(high.transform, "a", Vector2.Zero, new Vector2(200, 200));
        // Shifted by 50 and 200 wide, b spans -50 to 150 around the centre, so it overlaps a there
        // and only the drawing order can decide.
        var b = UiRig.Box(high.transform, "b", new Vector2(50, 0), new Vector2(200, 200));

        Assert.Equal("b", rig.Runtime.GetSystem<UISystem>().Raycast(Centre).gameObject!.name); // later sibling on top
        // Neither this reorder nor the sortingOrder change below is followed by a Step, so Raycast
        // has to read the current order and not one saved by the last frame.
        b.transform.SetAsFirstSibling();
        Assert.Equal("a", rig.Runtime.GetSystem<UISystem>().Raycast(Centre).gameObject!.name);
        high.sortingOrder = -1;
        Assert.Equal("under", rig.Runtime.GetSystem<UISystem>().Raycast(Centre).gameObject!.name);

        // A child is drawn over its parent, so it is hit first; the event bubbles to the parent's handler.
        var parentLog = under.gameObject.AddComponent<PointerLog>();
        // The child has no handler of its own, which is why the click can reach the log on its
        // parent.
        var child = UiRig.Box(under.transform, "child", Vector2.Zero, new Vector2(50, 50));
        Assert.Equal("child", rig.Runtime.GetSystem<UISystem>().Raycast(Centre).gameObject!.name);
        rig.Tap(Centre);
        Assert.Contains("click", parentLog.Events);
    }

    [Fact]
    public void BackdropBlocksWhatLiesBehindItAndCountsAsOverTheUi()
    {
        using var rig = new UiRig(1280, 720);
        var canvas = rig.Canvas();
        int clicks = 0;
        var button = CakeGame.Engine.UI.CreateButton(canvas.transform, "Play", null, new Vector2(300, 120), onClick: () => clicks++);
        var at = new Vector2(640, 360);
        // A first tap proves that the button works at this point, so the unchanged count after the
        // backdrop appears can only mean that the tap was blocked.
        rig.Tap(at);
        Assert.Equal(1, clicks);

        var popup = CakeGame.Engine.UI.CreateObject("Popup", canvas.transform);
        CakeGame.Engine.UI.Stretch(popup);
        var bg = CakeGame.Engine.UI.CreateBackdrop(popup.transform); // fully transparent, still takes taps
        rig.Tap(at);
        Assert.Equal(1, clicks);
        // This corner is far from the button, so only the stretched backdrop can account for the
        // hit.
        Assert.True(rig.Events.IsScreenPointOverUI(new Vector2(3, 3)));

        // World code asks before acting on a tap.
        CakeGame.Engine.Input.Sink.PointerDown(0, new Vector2(10, 10));
        // The step delivers the press before the query. The pointer is then released and stepped
        // again, so the taps that follow start with no finger held down.
        rig.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject(0));
        CakeGame.Engine.Input.Sink.PointerUp(0, new Vector2(10, 10));
        rig.Step();

        // The popup object has no graphic of its own, so switching off the backdrop's
        // raycastTarget opens the way to the button again.
        bg.raycastTarget = false;
        rig.Tap(at);
        Assert.Equal(2, clicks);

        // The backdrop becomes a target again here, so the tap gets through only because the group
        // on its parent stops the whole subtree from blocking.
        popup.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        bg.raycastTarget = true;
        rig.Tap(at);
        Assert.Equal(3, clicks);

        EngineObject.Destroy(popup.gameObject);
        button.gameObject.SetActive(false);
        // Destroying the popup and hiding the button leave the canvas with nothing to hit, and the
        // step lets the destruction take effect before the pointer goes down.
        rig.Step();
        CakeGame.Engine.Input.Sink.PointerDown(0, new Vector2(10, 10));
        rig.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject(0));
    }


    /// <summary>
    /// The filter is asked about game objects, and a match removes that object and its descendants
    /// from the hits. It applies to a single call and changes nothing in the scene.
    /// </summary>
    [Fact]
    public void AHitQueryLeavesOutThePickedObjectsWithEverythingUnderThem()
    {
        using var rig = new UiRig();
        var back = rig.Canvas("Back");
        var front = rig.Canvas("Front", sortingOrder: 3);
        var panel = UiRig.Box(back.transform, "panel", Vector2.Zero, new Vector2(400, 400));
        var placed = UiRig.Box(front.transform, "placed", Vector2.Zero, new Vector2(200, 200));
        var placedChild = UiRig.Box(placed.transform, "placedChild", Vector2.Zero, new Vector2(100, 100));
        var dragged = UiRig.Box(front.transform, "dragged", Vector2.Zero, new Vector2(100, 100));
        var hits = new List<RaycastResult>();

        rig.Events.RaycastAll(Centre, hits);
        // Front to back: the higher canvas comes first, within it the later sibling, and a child
        // ahead of its parent.
        Assert.Equal(new[] { "dragged", "placedChild", "placed", "panel" }, hits.Select(h => h.gameObject!.name));

        // The placed item goes with its child; the dragged picture by reference; what is left keeps its order.
        rig.Events.RaycastAll(Centre, hits, go => go.name == "placed" || ReferenceEquals(go, dragged.gameObject));
        Assert.Equal(new[] { "panel" }, hits.Select(h => h.gameObject!.name));
        Assert.True(rig.Events.IsScreenPointOverUI(Centre, go => go.name == "placed" || ReferenceEquals(go, dragged.gameObject)));

        // A left-out canvas takes nothing of its own; with the panel gone too nothing is over the interface.
        Assert.False(rig.Events.IsScreenPointOverUI(Centre, go => ReferenceEquals(go, front.gameObject) || ReferenceEquals(go, panel.gameObject)));
        // With the front canvas left out, the panel on the back canvas still counts as interface.
        // In the query before this one both are left out, so the answer is false.
        Assert.True(rig.Events.IsScreenPointOverUI(Centre, go => ReferenceEquals(go, front.gameObject)));

        // The plain queries are untouched by a query that left objects out.
        Assert.Equal("dragged", rig.Runtime.GetSystem<UISystem>().Raycast(Centre).gameObject!.name);
        Assert.NotNull(placedChild);
    }

    [Theory]
    [InlineData(0.5f, 5, 5, false)]   // transparent corner of a round button
    [InlineData(0.5f, 50, 50, true)]  // its opaque middle
    [InlineData(0f, 5, 5, true)]      // no threshold: the whole rect
    public void AlphaThresholdUsesTheSpritePixels(float threshold, int px, int py, bool hit)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        // A 100x100 disc: opaque inside radius 45, transparent outside.
        var tex = new Texture(100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                tex.SetPixel(x, y, (x - 49.5f) * (x - 49.5f) + (y - 49.5f) * (y - 49.5f) < 45 * 45 ? Color.White : Color.Transparent);
        var sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f));
        // This larger box lies under the image, so a point refused by the alpha test must fall
        // through to it and not end the search.
        var behind = UiRig.Box(canvas.transform, "behind", Vector2.Zero, new Vector2(400, 400));
        var round = CakeGame.Engine.UI.CreateImage(canvas.transform, "round", sprite);
        round.alphaHitTestMinimumThreshold = threshold;
        // The image's lower-left corner is at the screen centre minus half its size.
        var screen = new Vector2(960 - 50 + px, 540 - 50 + py);
        var top = rig.Runtime.GetSystem<UISystem>().Raycast(screen).gameObject;
        Assert.Equal(hit ? "round" : "behind", top!.name);
    }

    [Fact]
    public void MaskClipsHitsAndEnterExitFollowThePointer()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var view = CakeGame.Engine.UI.CreateObject("view", canvas.transform, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        // The item spans 50 to 250 right of the centre but the mask ends at 100, so +80 is in
        // both, while +180 is on the item and clipped away.
        var inside = UiRig.Box(view.transform, "item", new Vector2(150, 0), new Vector2(200, 100));
        var log = inside.gameObject.AddComponent<PointerLog>();
        var ui = rig.Runtime.GetSystem<UISystem>();
        Assert.Equal("item", ui.Raycast(new Vector2(960 + 80, 540)).gameObject!.name);
        Assert.False(ui.Raycast(new Vector2(960 + 180, 540)).isValid); // beyond the mask

        rig.Events.ProcessHover(0, new Vector2(960 + 80, 540));
        // This second move stays on the item and must add no event, since the log is expected to
        // hold exactly one enter and one exit.
        rig.Events.ProcessHover(0, new Vector2(960 + 90, 540));
        rig.Events.ProcessHover(0, new Vector2(960 + 180, 540));
        Assert.Equal(new[] { "enter", "exit" }, log.Events);
    }

    /// <summary>
    /// Copies the count out during the click, so the record does not depend on what happens to the
    /// event data later.
    /// </summary>
    private sealed class ClickCounts : Component, IPointerClickHandler
    {
        public readonly List<int> Counts = new();
        public void OnPointerClick(PointerEventData e) => Counts.Add(e.clickCount);
    }

    [Fact]
    public void QuickTapsOnOneObjectCountUpAndASlowTapOrAnotherObjectStartsAgain()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var a = UiRig.Box(canvas.transform, "a", new Vector2(-300, 0), new Vector2(200, 200)).gameObject.AddComponent<ClickCounts>();
        var b = UiRig.Box(canvas.transform, "b", new Vector2(300, 0), new Vector2(200, 200)).gameObject.AddComponent<ClickCounts>();
        // Canvas offsets of -300 and +300 from the screen centre at 960.
        var atA = new Vector2(660, 540);
        var atB = new Vector2(1260, 540);
        const int mouse = InputSystem.MouseFingerId;
        rig.Tap(atA, mouse); rig.Step(); rig.Tap(atA, mouse); rig.Step(); rig.Tap(atA, mouse); // a double, then a triple tap
        rig.Step(30); // half a second: the next tap is a first tap again
        rig.Tap(atA, mouse); rig.Step(); rig.Tap(atB, mouse);
        Assert.Equal(new[] { 1, 2, 3, 1 }, a.Counts);
        Assert.Equal(new[] { 1 }, b.Counts);
    }

    /// <summary>
    /// Keeps the data of the first press only. Later presses on the same box leave Kept alone, so
    /// the test can look at the first touch after others have followed.
    /// </summary>
    private sealed class KeepsPointer : Component, IPointerDownHandler
    {
        public PointerEventData? Kept;
        public void OnPointerDown(PointerEventData e) => Kept ??= e;
    }

    [Fact]
    public void PointerDataIsReusedOnlyWhenNoHandlerWasGivenIt()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var box = UiRig.Box(canvas.transform, "box", Vector2.Zero, new Vector2(200, 200));
        var keeper = box.gameObject.AddComponent<KeepsPointer>();
        var empty = new Vector2(100, 100);

        // A touch of the empty screen: nobody got its data, so the next touch takes it, clean.
        rig.Events.ProcessPointer(3, TouchPhase.Began, empty);
        // The move leaves a changed position in the data, so the checks below can tell whether it
        // was reset before its next use.
        rig.Events.ProcessPointer(3, TouchPhase.Moved, empty + new Vector2(40, 0));
        // Peeking must not count as handing the data out, otherwise the next touch would get a new
        // object and Assert.Same would fail.
        var first = rig.Events.PeekPointer(3);
        rig.Events.ProcessPointer(3, TouchPhase.Ended, empty + new Vector2(40, 0));
        rig.Events.ProcessPointer(4, TouchPhase.Began, Centre);
        var kept = keeper.Kept!;
        Assert.Same(first, kept);
        // Everything belongs to touch 4: its id, its position as both current and press point, a
        // first click and no drag left over from touch 3.
        Assert.Equal((4, Centre, Centre, 1, false), (kept.pointerId, kept.position, kept.pressPosition, kept.clickCount, kept.dragging));
        Assert.Equal(box.gameObject, kept.pointerPress);
        rig.Events.ProcessPointer(4, TouchPhase.Ended, Centre);

        // The handler keeps the data of its touch: later touches never write into it.
        for (int i = 0; i < 3; i++) rig.Gesture(6 + i, empty, empty + new Vector2(0, 30));
        // Touch 9 presses the same box, so its data is given to the handler too. It must be
        // another object, because the one kept from touch 4 has to go on showing id 4 and the
        // centre.
        rig.Events.ProcessPointer(9, TouchPhase.Began, Centre + new Vector2(20, 0));
        Assert.Equal((4, Centre), (kept.pointerId, kept.position));
        Assert.NotSame(kept, rig.Events.GetPointer(9));
        Assert.Equal(Centre + new Vector2(20, 0), rig.Events.GetPointer(9)!.position);
    }
}
