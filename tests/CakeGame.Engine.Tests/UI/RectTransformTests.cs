/*
 * Checks the arithmetic that turns anchors, offsets, pivots and canvas scaling into rects and
 * world positions. The tests build small hierarchies on a canvas with a 1920x1080 reference size
 * and compare the results with hand-worked numbers for several screens. On an overlay canvas world
 * positions are screen pixels, so a length in canvas units is multiplied by scaleFactor before it
 * is compared. Most values are read straight after a property is set; a Step is run where the
 * layout pass or a changed render mode matters.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The tolerance is absolute and in the unit of the compared values, so scale factors need a
    /// much tighter one than pixel positions.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.05f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Match 0 scales by width, 1024/1920 = 0.5333, and match 1 by height, 768/1080 = 0.7111. Half
    /// way is their geometric mean, about 0.6158; the plain average 0.6222 would miss the
    /// tolerance. The canvas size is the screen divided by the scale, so 768 / 0.5333 = 1440. At
    /// 1280x720 both ratios agree and match makes no difference.
    /// </summary>
    [Theory]
    // screen, match -> scale, canvas size in canvas units
    [InlineData(1920, 1080, 0f, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 0f, 0.666667f, 1920f, 1080f)]
    [InlineData(1280, 720, 1f, 0.666667f, 1920f, 1080f)]
    [InlineData(1024, 768, 0f, 0.533333f, 1920f, 1440f)]
    [InlineData(1024, 768, 1f, 0.711111f, 1440f, 1080f)]
    [InlineData(1024, 768, 0.5f, 0.615846f, 1662.72f, 1247.04f)]
    public void ScalerFitsTheReferenceScreen(int w, int h, float match, float scale, float cw, float ch)
    {
        using var rig = new UiRig(w, h);
        var canvas = rig.Canvas(match: match);
        Near(scale, canvas.scaleFactor, 1e-4f);
        var r = canvas.rectTransform.rect;
        Near(cw, r.width, 0.1f);
        Near(ch, r.height, 0.1f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void ExpandKeepsTheWholeReferenceAreaOnScreen(int w, int h)
    {
        using var rig = new UiRig(w, h);
        var canvas = CakeGame.Engine.UI.CreateCanvas("Canvas");
        var r = canvas.rectTransform.rect;
        Assert.True(r.width >= 1919.9f && r.height >= 1079.9f, $"canvas {r.width}x{r.height}");
        // One side must equal the reference, otherwise the canvas would be scaled down further
        // than needed. On 1024x768 the smaller ratio wins and gives 1920x1440.
        Assert.True(MathF.Abs(r.width - 1920) < 0.1f || MathF.Abs(r.height - 1080) < 0.1f);
    }

    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1024, 768, 1f)]
    public void AnchoredElementsLandOnTheRightScreenPixels(int w, int h, float match)
    {
        using var rig = new UiRig(w, h);
        var canvas = rig.Canvas(match: match);
        float s = canvas.scaleFactor;
        var corners = new Vector3[4];

        // Top-right corner, 20 in and 30 down.
        var badge = CakeGame.Engine.UI.CreateObject("badge", canvas.transform, new Vector2(200, 100));
        badge.anchorMin = badge.anchorMax = badge.pivot = Vector2.One;
        badge.anchoredPosition = new Vector2(-20, -30);
        badge.GetWorldCorners(corners);
        // Corner 2 is the upper right and corner 0 the lower left. The lower left adds the badge's
        // own size to the margins: 20 + 200 = 220 across and 30 + 100 = 130 down.
        Near(w - 20 * s, corners[2].X); Near(h - 30 * s, corners[2].Y);
        Near(w - 220 * s, corners[0].X); Near(h - 130 * s, corners[0].Y);

        // The popup backdrop: anchors 0..1, offsets -5/+5.
        var bg = CakeGame.Engine.UI.CreateBackdrop(canvas.transform).rectTransform;
        bg.GetWorldCorners(corners);
        Near(-5 * s, corners[0].X); Near(-5 * s, corners[0].Y);
        Near(w + 5 * s, corners[2].X); Near(h + 5 * s, corners[2].Y);
        Assert.Equal(new Vector2(-5, -5), bg.offsetMin);
        Assert.Equal(new Vector2(5, 5), bg.offsetMax);

        // Centred, nested under a stretched panel with padding-like offsets.
        var panel = CakeGame.Engine.UI.CreateObject("panel", canvas.transform);
        // The offsets are equal on opposite sides, so the panel's centre stays at the screen's
        // centre and the item's position can be counted from there, while the panel loses 2 * 100
        // in width.
        panel.Stretch(new Vector2(100, 50), new Vector2(-100, -50));
        var item = CakeGame.Engine.UI.CreateObject("item", panel.transform, new Vector2(40, 40));
        item.anchoredPosition = new Vector2(100, 50);
        Near(w / 2f + 100 * s, item.transform.position.X);
        Near(h / 2f + 50 * s, item.transform.position.Y);
        Near(canvas.rectTransform.rect.width - 200, panel.rect.width, 0.1f);
    }

    [Fact]
    public void OffsetsSizesAndPivotsFollowTheUsualArithmetic()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var parent = CakeGame.Engine.UI.CreateObject("parent", canvas.transform, new Vector2(400, 200));
        var rt = CakeGame.Engine.UI.CreateObject("child", parent.transform);
        rt.anchorMin = new Vector2(0, 0.5f);
        rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(-40, 60);
        rt.anchoredPosition = new Vector2(10, 5);
        // The anchors span the parent's 400 width, so the width is 400 - 40 = 360, while the
        // height is the plain 60. Pivot (0, 1) is the top left corner, which puts the rect at x
        // from 0 and y from -60 to 0.
        Assert.Equal(new Rect(0, -60, 360, 60), rt.rect);
        // offsetMin is the anchored position minus the pivot's share of sizeDelta: 5 - 60 = -55 in
        // y. offsetMax adds the remaining share: 10 - 40 = -30 in x.
        Assert.Equal(new Vector2(10, -55), rt.offsetMin);
        Assert.Equal(new Vector2(-30, 5), rt.offsetMax);

        // Setting offsets moves only that corner.
        rt.offsetMin = new Vector2(20, -100);
        Assert.Equal(new Vector2(-30, 5), rt.offsetMax);
        Assert.Equal(new Vector2(20, -100), rt.offsetMin);
        // The height follows from the offsets, 5 - (-100) = 105, as both vertical anchors are at
        // the same place.
        Assert.Equal(105, rt.rect.height, 3);

        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.width, 3);

        // Local position: left edge of the parent (-200) plus the anchored x.
        Assert.Equal(-200 + rt.anchoredPosition.X, rt.transform.localPosition.X, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndParentResizesReplaceChildren()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = CakeGame.Engine.UI.CreateObject("panel", canvas.transform, new Vector2(400, 400));
        var corner = CakeGame.Engine.UI.CreateObject("corner", panel.transform, new Vector2(10, 10));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        // The anchor is the panel's top right corner, 200 from its centre, and the anchored
        // position is still zero.
        Assert.Equal(200, corner.transform.localPosition.X, 3);

        corner.transform.localPosition += new Vector3(-15, 0, 0); // a tween of the transform
        Assert.Equal(new Vector2(-15, 0), corner.anchoredPosition);

        panel.sizeDelta = new Vector2(600, 400);
        // The anchor moves out to 600 / 2 = 300 and the offset of -15 is kept, giving 285, before
        // any Step has run.
        Assert.Equal(285, corner.transform.localPosition.X, 3);

        // A world position set by scene code (a label placed over something) is kept through the layout pass.
        corner.transform.position = new Vector3(100, 100, 0);
        rig.Step();
        Assert.Equal(100, corner.transform.position.X, 2);
        Assert.Equal(100, corner.transform.position.Y, 2);
    }

    [Fact]
    public void SwitchingTheRenderModeReplacesTheRoot()
    {
        using var rig = new UiRig(1280, 720);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        camGo.transform.position = new Vector3(0, 0, -10);
        var canvas = rig.Canvas();
        var dot = CakeGame.Engine.UI.CreateObject("dot", canvas.transform, new Vector2(10, 10));
        dot.anchoredPosition = new Vector2(960, 0); // right edge of the reference screen

        // The scale is 1280/1920, so 960 units right of the centre is 640 + 640 = 1280.
        Assert.Equal(1280, dot.transform.position.X, 1); // overlay: screen pixels

        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        rig.Step();
        // An orthographic size of 5.4 is half the height, so 10.8 * 1280/720 = 19.2 world units
        // fit across and the right edge is at 9.6.
        Assert.Equal(9.6f, dot.transform.position.X, 3); // world units: the camera shows 19.2 across
        var screen = RectTransformUtility.WorldToScreenPoint(dot, dot.transform.position);
        Assert.Equal(1280, screen.X, 1);
        // The image gives the dot something to hit. It is 10 units wide, about 6.7 pixels around
        // 1280, so 1277 lies just inside it and 1260 outside.
        dot.gameObject.AddComponent<Image>();
        Assert.Equal("dot", rig.Runtime.GetSystem<UISystem>().Raycast(new Vector2(1277, 360)).gameObject?.name); // hits go through the camera too
        Assert.False(rig.Runtime.GetSystem<UISystem>().Raycast(new Vector2(1260, 360)).isValid);

        canvas.renderMode = RenderMode.WorldSpace;
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        canvas.transform.position = new Vector3(2, 0, 0);
        // In world space the test gives the canvas its scale, position and size itself. The dot's
        // 960 units at 0.01 are 9.6, added to the canvas position of 2.
        canvas.rectTransform.sizeDelta = new Vector2(1920, 1080);
        rig.Step();
        Assert.Equal(2 + 9.6f, dot.transform.position.X, 3);
    }
}
