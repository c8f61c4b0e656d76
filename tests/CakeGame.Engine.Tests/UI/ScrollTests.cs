/*
 * Drives a scroll view with simulated pointers and checks gliding, clamping, springing back and
 * the link with a scrollbar. List builds a 400-high view over 2000-high content, so the content's
 * Y runs from 0 at the top to 1600 at the bottom, while the normalized position runs the other
 * way, from 1 to 0. Flick feeds one pointer sample per frame through the input sink, and the tests
 * then step the rig and read the content's position.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>
    /// The centre of the rig's default 1920x1080 screen, and so of the view and, while the list is
    /// at its top, of the button.
    /// </summary>
    private static readonly Vector2 C = new(960, 540);

    private static (ScrollRect scroll, RectTransform content, Button button) List(UiRig rig, ScrollRect.MovementType movement)
    {
        var canvas = rig.Canvas();
        var view = UiRig.Box(canvas.transform, "view", Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = CakeGame.Engine.UI.CreateObject("content", view.transform);
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 2000);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        var button = CakeGame.Engine.UI.CreateButton(content.transform, "item", null, new Vector2(300, 150));
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.5f, 1);
        button.rectTransform.anchoredPosition = new Vector2(0, -200); // at the middle of the view
        rig.Step();
        return (scroll, content, button);
    }

    private static void Flick(UiRig rig, Vector2 start, Vector2 perFrame, int frames)
    {
        var sink = CakeGame.Engine.Input.Sink;
        var p = start;
        // Each sample gets its own frame, so the list sees steady movement over time and can
        // derive a speed from it: 40 pixels per frame at 60 frames a second is 2400 a second.
        sink.PointerDown(0, p); rig.Step();
        for (int i = 0; i < frames; i++) { p += perFrame; sink.PointerMove(0, p); rig.Step(); }
        sink.PointerUp(0, p); rig.Step();
    }

    [Fact]
    public void FlickGlidesOnSlowingDownAndADragOverAButtonDoesNotClickIt()
    {
        using var rig = new UiRig();
        var (scroll, content, button) = List(rig, ScrollRect.MovementType.Elastic);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Flick(rig, C, new Vector2(0, 40), 5);
        Assert.Equal(0, clicks);
        float released = content.anchoredPosition.Y;
        // Five moves of 40 make 200, and one further frame at that speed would bring it to about
        // 240.
        Assert.InRange(released, 200, 260); // followed the finger from where it went down, plus one frame of glide
        Assert.True(scroll.velocity.Y > 500, $"velocity {scroll.velocity.Y}");
        var speeds = new List<float>();
        float last = released;
        // Stores the distance covered in each frame, so the check below can demand that no frame
        // moves further than the one before, apart from rounding.
        for (int i = 0; i < 30; i++) { rig.Step(); speeds.Add(content.anchoredPosition.Y - last); last = content.anchoredPosition.Y; }
        Assert.True(last > released + 100, "keeps gliding after the release");
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] + 1e-3f, "slows down");
        rig.Step(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);

        // A tap on the same button (no drag) clicks it.
        scroll.verticalNormalizedPosition = 1;
        rig.Step();
        rig.Tap(C);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClampedListNeverLeavesItsBounds()
    {
        using var rig = new UiRig();
        var (scroll, content, _) = List(rig, ScrollRect.MovementType.Clamped);
        // Eight moves of 300 ask for 2400, well over the 1600 available.
        Flick(rig, C, new Vector2(0, 300), 8); // far past the end
        for (int i = 0; i < 120; i++)
        {
            // Checked before every step, so an overshoot that is corrected later would still fail.
            Assert.InRange(content.anchoredPosition.Y, -0.01f, 1600.01f);
            rig.Step();
        }
        Assert.Equal(1600, content.anchoredPosition.Y, 1);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3); // the bottom of the content shows

        Flick(rig, C, new Vector2(0, -300), 8);
        rig.Step(120);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticListStretchesPastTheEdgeAndSpringsBack()
    {
        using var rig = new UiRig();
        var (scroll, content, _) = List(rig, ScrollRect.MovementType.Elastic);
        var sink = CakeGame.Engine.Input.Sink;
        sink.PointerDown(0, C); rig.Step();
        sink.PointerMove(0, C - new Vector2(0, 300)); rig.Step(); // pull down past the top
        float pulled = content.anchoredPosition.Y;
        // The finger moved 300 past the edge; staying above -290 proves resistance, and going
        // below -50 proves that the list does give way.
        Assert.InRange(pulled, -290, -50); // rubber band: less than the finger
        sink.PointerUp(0, C - new Vector2(0, 300)); rig.Step();
        rig.Step(60);
        Assert.Equal(0, content.anchoredPosition.Y, 0);

        scroll.verticalNormalizedPosition = 0.5f;
        // Read without a frame in between: setting the normalized position moves the content at
        // once, here to half of 1600.
        Assert.Equal(800, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ScrollbarFollowsAndDrivesTheList()
    {
        using var rig = new UiRig();
        var (scroll, content, _) = List(rig, ScrollRect.MovementType.Clamped);
        var canvas = scroll.GetComponentInParent<Canvas>()!;
        // The bar hangs from the canvas beside the view, covering x 235 to 265 while the view ends
        // at 200, so the view's mask does not cut it.
        var barImg = UiRig.Box(canvas.transform, "bar", new Vector2(250, 0), new Vector2(30, 400));
        var bar = barImg.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        var handle = CakeGame.Engine.UI.CreateObject("handle", barImg.transform);
        bar.handleRect = handle;
        scroll.verticalScrollbar = bar;
        rig.Step();
        // The handle's share is view over content, 400 / 2000.
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);
        bar.value = 0.25f;
        // The value counts from the bottom, so 0.25 means (1 - 0.25) * 1600 = 1200 down from the
        // top.
        Assert.Equal(1200, content.anchoredPosition.Y, 1);
    }
}
