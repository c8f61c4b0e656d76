/*
 * Exercises the drawing mode of the decoration table: opening and closing it, painting strokes,
 * choosing brushes and colours, and turning a painting into a placed item. Rig brings the scene to
 * the table, then records the events of interest; Open and Stroke act through real taps and drags,
 * so the input path is covered too. Done reads the painted layer into a texture, finds the box
 * around the painted pixels and crops it into a new ItemDraw, while closing throws the strokes
 * away. Two further groups check the crop box and the viewport margins from plain numbers.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class DrawingTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DecorKit Kit;
        public readonly List<(EventID id, object? p)> Posted = new();
        public MenuCutAndCatch M => Kit.Menu;

        public Rig(int width = 1920, int height = 1080)
        {
            Kit = new DecorKit(TypeCake.CakeShort, width: width, height: height);
            Kit.ToTable();
            // Registered only once the table is reached, so the events of the way there stay out
            // of Posted.
            var events = SceneManager.GetActiveScene().Events;
            foreach (var id in new[] { EventID.OnChangeStateDesignCakeManager, EventID.OnClickItemDraw, EventID.OnClearColor, EventID.OnSwitchTypePen, EventID.OnHideSliderScale, EventID.OnClickButtonTypeTool })
                events.RegisterListener((int)id, p => Posted.Add((id, p)));
        }

        public void Open()
        {
            // The tap goes to the draw tab, and half a second of game time lets the mode finish
            // opening before anything is checked.
            Kit.Tap(GameObject.Find("btColorDraw")!.transform);
            Kit.Seconds(0.5f);
        }

        /// <summary>A finger stroke across the frame, from and to shares of its size around its centre.</summary>
        public void Stroke(Vector2 from, Vector2 to)
        {
            // Shares count from the centre, with 1 at the edge: -0.5 to 0.5 covers the middle half
            // of the frame. The rect's size is added to screen pixels as it is, which needs a
            // canvas scale of one; tests that call this keep the default 1920 by 1080 screen.
            var frame = M.rectToCanvasPosition!.GetComponent<RectTransform>()!;
            var c = Kit.ScreenOf(frame.transform);
            var size = frame.rect.size;
            Kit.Drag(c + from * size / 2, c + to * size / 2, steps: 10);
        }

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void OpeningAndClosingSwitchTheModeAndWipeTheStrokes()
    {
        using var r = new Rig();
        r.Open();
        Assert.Equal(StateDesignCake.Drawing, r.M.designCakeManager!.state);
        Assert.Contains((EventID.OnChangeStateDesignCakeManager, (object?)StateDesignCake.Drawing), r.Posted);
        Assert.Contains((EventID.OnClickItemDraw, (object?)null), r.Posted);
        Assert.True(r.M.cameraDraw!.activeSelf);
        Assert.True(r.M.colorPickerMenu!.gameObject.activeSelf);
        Assert.False(r.M.panelTools!.activeSelf);
        Assert.False(r.M.btFinishDesign!.gameObject.activeSelf);

        // Leaves something to undo, so that the CanUndo check after closing proves the strokes
        // were wiped.
        r.Stroke(new Vector2(-0.5f, 0), new Vector2(0.5f, 0));
        Assert.True(r.M.canvasController!.canvas!.CanUndo);
        // Emptied so that the events checked below can only come from closing.
        r.Posted.Clear();
        r.Kit.Tap(r.M.btCloseColorPicker!.transform);
        r.Kit.Seconds(0.5f);
        Assert.Equal(StateDesignCake.None, r.M.designCakeManager.state);
        Assert.Contains(r.Posted, p => p.id == EventID.OnClearColor);
        Assert.Contains((EventID.OnClickButtonTypeTool, (object?)null), r.Posted);   // the draw tab lets go of its glow
        Assert.False(r.M.cameraDraw.activeSelf);
        Assert.False(r.M.colorPickerMenu.gameObject.activeSelf);
        Assert.True(r.M.panelTools.activeSelf);
        Assert.False(r.M.canvasController.canvas.CanUndo);                         // closing without Done discards the strokes
        Assert.Empty(r.Kit.Placed());
        // The next press on the draw tab opens the mode again.
        r.Open();
        Assert.Equal(StateDesignCake.Drawing, r.M.designCakeManager.state);
    }

    [Fact]
    public void DoneCropsThePaintingIntoANewSelectedDrawing()
    {
        using var r = new Rig();
        r.Open();
        int actions = r.M.numberActionDesign;
        r.Stroke(new Vector2(-0.4f, 0.2f), new Vector2(0.4f, 0.2f));
        r.Posted.Clear();
        r.Kit.Tap(r.M.btDone!.transform);
        r.Kit.Seconds(0.5f); // its arrival bounce is over
        // Single both demands exactly one placed item and returns it.
        var item = Assert.Single(r.Kit.Placed());
        Assert.Equal(TypeStamp.Draw, item.typeStamp);
        Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), item.transform.localScale);
        // The zoom limits are tied to the starting scale of 0.6: one and a half times gives 0.9,
        // half gives 0.3.
        Assert.Equal(0.9f, item.maxZoomIn, 4);
        Assert.Equal(0.3f, item.minZoomOut, 4);
        Assert.Equal(0, item.image!.color.A);                                        // a clear touch area
        // The item is two objects: an invisible root that takes the touches and a separate
        // picture. The picture must carry no ItemDraw or Button of its own, or it would count as a
        // second item or take presses meant for the root.
        var picture = item.imageStampUI!;
        Assert.Same(item.imageStamp, picture.gameObject);
        Assert.Null(picture.GetComponent<ItemDraw>());
        Assert.Null(picture.GetComponent<Button>());
        // The crop: the stroke's length (0.8 of the half-frame each way: 400 px) plus its round caps, by its width.
        var crop = r.M.textureCrop!;
        Assert.InRange(crop.width, 410, 440);
        Assert.InRange(crop.height, 20, 34);
        // The stroke is level, so the middle of the crop lies on the line and must be fully
        // opaque.
        Assert.Equal(255, crop.GetPixel(crop.width / 2, crop.height / 2).A);
        Assert.True(r.M.texture!.IsDestroyed);                                      // the read-back layer is gone
        // The new item's own object is the payload, which is what selects it; opening the mode
        // posts the same event with null.
        Assert.Contains(r.Posted, p => p.id == EventID.OnClickItemDraw && ReferenceEquals(p.p, item.gameObject));
        Assert.True(r.M.numberActionDesign > actions);
        Assert.True(r.M.btFinishDesign!.gameObject.activeSelf);
        Assert.Equal(StateDesignCake.EditImage, r.M.designCakeManager!.state);
    }

    [Fact]
    public void DoneWithNothingPaintedClosesAndMakesNothing()
    {
        using var r = new Rig();
        r.Open();
        r.Kit.Tap(r.M.btDone!.transform);
        r.Kit.Step(3);
        Assert.Empty(r.Kit.Placed());
        Assert.Equal(StateDesignCake.None, r.M.designCakeManager!.state);
        // The texture read back from the layer must be released on this early way out as well as
        // after a crop.
        Assert.True(r.M.texture!.IsDestroyed);
        Assert.Contains(r.Kit.Cut.Logs, l => l.text.Contains("Done with nothing painted", StringComparison.Ordinal));
    }

    public static TheoryData<string, (int, int, int, int)?> Layers => new()
    {
        // a hand-made 60x50 layer: painted pixels (x, y, alpha); the expected box (xMin, yMin, xMax, yMax)
        { "one pixel", (7, 9, 7, 9) },
        { "a one-pixel vertical stroke of 40", (30, 5, 30, 44) },
        { "two corners", (0, 0, 59, 49) },
        { "only faint pixels", null },
        { "faint around a strong one", (20, 20, 20, 20) },
    };

    /// <summary>
    /// Pixels left unset are expected to count as unpainted; only those written through P may shape
    /// the box.
    /// </summary>
    private static Texture Layer(string name)
    {
        var t = new Texture(60, 50);
        void P(int x, int y, int a) => t.SetPixel(x, y, new Color((byte)a, (byte)0, (byte)0, (byte)a));
        switch (name)
        {
            case "one pixel": P(7, 9, 255); break;
            // The loop ends before 45, so the last painted row is 44, the yMax expected above.
            case "a one-pixel vertical stroke of 40": for (int y = 5; y < 45; y++) P(30, y, 200); break;
            case "two corners": P(0, 0, 100); P(59, 49, 100); break;
            case "only faint pixels": for (int x = 0; x < 60; x++) P(x, 25, 12); break;  // 0.047: not painted
            // Alpha 12 is 0.047 and alpha 13 is 0.051, so the threshold lies between them. If the
            // faint neighbours counted, the box would run from 19 to 21 instead of staying at 20.
            case "faint around a strong one": P(19, 20, 12); P(21, 20, 12); P(20, 20, 13); break;
        }
        return t;
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void TheCropBoxHoldsEveryPixelAboveTheThreshold(string layer, (int, int, int, int)? box)
    {
        using var r = new Rig();
        // Stands in for the layer that Done would read back, so the box search runs without any
        // painting.
        r.M.texture = Layer(layer);
        r.M.GetBoundSizeCropImage();
        var (x0, y0, x1, y1) = (r.M.xMin, r.M.yMin, r.M.xMax, r.M.yMax);
        // The box includes both its ends, so one pixel at (7, 9) has a width of 7 - 7 + 1 = 1.
        // With nothing painted, the maximum stays below the minimum on both axes and the size
        // falls under 1.
        if (box is null) Assert.True(x1 - x0 + 1 < 1 && y1 - y0 + 1 < 1);
        else Assert.Equal(box.Value, (x0, y0, x1, y1));
    }

    [Fact]
    public void TheChosenBrushSlidesOutAndTheSliderShowsBesideItUntilTheNextStrokeOrColour()
    {
        using var r = new Rig();
        r.Open();
        var m = r.M;
        r.Kit.Tap(m.btPencil!.transform);
        Assert.Contains((EventID.OnSwitchTypePen, (object?)TypeBrush.Pencil), r.Posted);
        Assert.Equal(TypeBrush.Pencil, m.typeBrush);
        // Long enough for the pen to slide out and the slider to appear beside it.
        r.Kit.Seconds(1.1f);
        Assert.True(m.sliderScale!.gameObject.activeSelf);
        // Equal heights are what place the slider next to the chosen pen.
        Assert.Equal(m.btPencil.rectTransform.anchoredPosition.Y, m.sliderScale.anchoredPosition.Y);
        Assert.Equal(MenuCutAndCatch.PenChosenX, m.btPencil.rectTransform.anchoredPosition.X, 1);
        Assert.Equal(0, m.btPencil.transform.GetChild(0).gameObject.GetComponent<Image>()!.color.A);   // its cap is off
        Assert.Equal(255, m.btPenInk!.transform.GetChild(0).gameObject.GetComponent<Image>()!.color.A);
        Assert.Equal(PaintBrush.Pencil, m.canvasController!.canvas!.brush);
        Assert.All(m.sliderChildImages, i => Assert.Equal(255, i.color.A));

        // The eraser: the pencil goes back, the eraser's sleeve fades, the slider moves beside it.
        r.Kit.Tap(m.btEraser!.transform);
        r.Kit.Seconds(1.1f);
        Assert.Equal(MenuCutAndCatch.PenRestX, m.btPencil.rectTransform.anchoredPosition.X, 1);
        // The eraser's sleeve is the button's own image, whereas a pen's cap is its first child.
        Assert.Equal(0, m.btEraser.image!.color.A);
        Assert.Equal(m.btEraser.rectTransform.anchoredPosition.Y, m.sliderScale.anchoredPosition.Y);
        Assert.True(m.sliderScale.gameObject.activeSelf);
        Assert.Equal(PaintBrush.Eraser, m.canvasController.canvas.brush);

        // A stroke's end hides the slider (and the sleeve comes back).
        r.Stroke(new Vector2(-0.2f, 0), new Vector2(0.2f, 0));
        r.Kit.Seconds(0.7f);
        Assert.False(m.sliderScale.gameObject.activeSelf);
        Assert.Equal(255, m.btEraser.image.color.A);

        // So does a colour change in the palette.
        r.Kit.Tap(m.btPenInk.transform);
        // Choosing another pen brings the slider back, so its hiding below can only be due to the
        // colour.
        r.Kit.Seconds(1.1f);
        Assert.True(m.sliderScale.gameObject.activeSelf);
        // Setting the colour makes the hub post OnHideSliderScale, with no release needed.
        m.colorPickerMenu!.GetComponentInChildren<ColorHub>()!.selectedColor = new Vector4(0, 0, 1, 1);
        r.Kit.Seconds(0.7f);
        Assert.False(m.sliderScale.gameObject.activeSelf);
    }

    [Fact]
    public void TheSliderSetsTheLineWidthAndAPickedColourReachesTheBrushOnRelease()
    {
        using var r = new Rig();
        r.Open();
        var canvas = r.M.canvasController!.canvas!;
        // The argument is a share of the range, so 1 gives the widest line.
        r.M.canvasController.SetLineSize(1f);
        Assert.Equal(r.M.canvasController.maxLineSize, canvas.lineSize);
        var field = r.M.colorPickerMenu!.GetComponentInChildren<SaturationValueField>()!;
        var at = r.Kit.ScreenOf(field.transform);
        // Drag ends by lifting the finger, and that release is what sends the colour on to the
        // brush and the recent slots.
        r.Kit.Drag(at, at + new Vector2(60, 60), steps: 6);
        var picked = ColorMath.ToColor32(r.M.colorPickerMenu.GetComponentInChildren<ColorHub>()!.selectedColor);
        // Both sides are 8-bit colours, so the comparison is exact.
        Assert.Equal(picked, canvas.lineColor);
        Assert.Contains(picked, r.M.colorPickerMenu.GetComponentInChildren<MenuColorPicker>()!.listColors);   // a new recent colour
    }

    [Fact]
    public void ASecondFingerEndsTheStrokeInsteadOfSmearing()
    {
        using var r = new Rig();
        r.Open();
        Input.multiTouchEnabled = true; // the screen reports one finger; this case is for a platform that reports two
        var canvas = r.M.canvasController!.canvas!;
        var frame = r.M.rectToCanvasPosition!.GetComponent<RectTransform>()!;
        var c = r.Kit.ScreenOf(frame.transform);
        // The finger is driven by hand here because the second one has to land while the stroke is
        // still open.
        r.Kit.Input.PointerDown(0, c);
        r.Kit.Step();
        r.Kit.Input.PointerMove(0, c + new Vector2(100, 0));
        r.Kit.Step();
        Assert.True(canvas.IsPainting);
        r.Kit.Input.PointerDown(1, c + new Vector2(0, 200));
        r.Kit.Step();
        Assert.False(canvas.IsPainting);
        r.Kit.Input.PointerMove(0, c + new Vector2(300, 100));
        r.Kit.Step();
        r.Kit.Input.PointerUp(1, c + new Vector2(0, 200));
        r.Kit.Input.PointerUp(0, c + new Vector2(300, 100));
        r.Kit.Step(2);
        // The part drawn before the second finger is kept as a single undo step, and the later
        // movement adds no other.
        Assert.Equal(1, canvas.UndoCount);
        // Had the stroke gone on from (100, 0) to (300, 100), it would have passed (250, 75), so
        // this point, five pixels above, would lie within a normal line's width.
        var p = r.M.canvasController.ToLayer(c + new Vector2(250, 80))!.Value;
        Assert.Equal(0, canvas.GetPixel((int)p.X, (int)p.Y).A);                      // nothing drawn after the second finger
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void ThePaintingCameraDrawsIntoTheFrame(int width, int height)
    {
        using var r = new Rig(width, height);
        r.Open();
        var frame = r.M.rectToCanvasPosition!.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        frame.GetWorldCorners(corners);
        // Corners 0 and 2 are the bottom left and the top right, enough to span the frame.
        var min = RectTransformUtility.WorldToScreenPoint(frame, corners[0]);
        var max = RectTransformUtility.WorldToScreenPoint(frame, corners[2]);
        var px = r.M.cameraDraw!.GetComponent<Camera>()!.pixelRect;
        Assert.Equal((int)min.X, px.xMin, 0);
        Assert.Equal((int)min.Y, px.yMin, 0);
        // Each margin drops its fraction, so the viewport can be up to one pixel larger on either
        // side, two in all.
        Assert.InRange(px.width, max.X - min.X - 2, max.X - min.X + 2);   // whole-pixel margins
        Assert.InRange(px.height, max.Y - min.Y - 2, max.Y - min.Y + 2);
        // Its corners map to the layer's corners.
        var p0 = r.M.canvasController!.ToLayer(min + new Vector2(1, 1))!.Value;
        // Taken one pixel inside the frame, like the first corner, because ToLayer may return null
        // for a point off the layer.
        var p1 = r.M.canvasController.ToLayer(max - new Vector2(1, 1))!.Value;
        Assert.InRange(p0.X, -2, 4);
        Assert.InRange(p0.Y, -2, 4);
        Assert.InRange(p1.X, DecorationDraw.LayerWidth - 4, DecorationDraw.LayerWidth + 2);
        Assert.InRange(p1.Y, DecorationDraw.LayerHeight - 4, DecorationDraw.LayerHeight + 2);
    }

    [Theory]
    [InlineData(100f, 50f, 300f, 250f, 400, 300, 100, 50, 100, 50)]
    [InlineData(0f, 0f, 400f, 300f, 400, 300, 0, 0, 0, 0)]
    [InlineData(10.7f, 20.9f, 390.2f, 280.5f, 400, 300, 10, 20, 9, 19)]
    public void ViewportOffsetsFromAFrameRect(float x0, float y0, float x1, float y1, int sw, int sh, int left, int bottom, int right, int top)
    {
        // The result is four margins, in the order left, bottom, right, top, with fractions cut
        // off. In the last row the right margin is 400 - 390.2 = 9.8, giving 9, and the top is 300
        // - 280.5 = 19.5, giving 19. Cutting down keeps the viewport from being smaller than the
        // frame.
        Assert.Equal((left, bottom, right, top), RectToCanvasPosition.ViewportOffsets(new Vector2(x0, y0), new Vector2(x1, y1), sw, sh));
    }
}
