using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>The sizes glyphs are rasterised at: text at rest at its own size, moving text from a few shared sizes
/// scaled to the exact one, and neither changing where the letters land.</summary>
[Collection("Graphics")]
public class TextRasterTests
{
    // The ink of a frame: its box (left, bottom, right, top, in pixels from the lower left) and its summed coverage.
    private readonly record struct Ink(int Left, int Bottom, int Right, int Top, long Amount);

    private static Ink InkOf(Texture frame)
    {
        var px = frame.GetPixels();
        int l = int.MaxValue, b = int.MaxValue, r = -1, top = -1;
        long amount = 0;
        for (int y = 0; y < frame.height; y++)
            for (int x = 0; x < frame.width; x++)
            {
                int v = px[y * frame.width + x].R;
                if (v < 64) continue;
                amount += v;
                l = Math.Min(l, x); r = Math.Max(r, x); b = Math.Min(b, y); top = Math.Max(top, y);
            }
        return new Ink(l, b, r, top, amount);
    }

    // White text on black at the screen's centre, drawn as the UI and the world draw it.
    private static Ink Draw(ContentRuntime t, string text, float size, bool moving)
    {
        var style = TextStyle.Of(size, Color.White);
        style.Moving = moving;
        using var pass = t.Runtime.GetSystem<RenderSystem>().AddOverlayPass(10, ctx =>
            ctx.DrawText(text, null, Matrix.CreateTranslation(ctx.TargetWidth / 2f, ctx.TargetHeight / 2f, 0), style));
        return InkOf(ScreenCapture.CaptureScreenshotAsTexture()!);
    }

    [Theory]
    // size asked, text, how far the ink's edges may move (px), how much more or less ink: below the coarse sizes
    // (a raster three times larger sampled without averaging: bolder, in the same box), between them, at a whole
    // size, between the rest sizes' steps, and past the largest raster
    [InlineData(4f, "cake", 1, 2.0)]
    [InlineData(13f, "Well done!", 1, 0.15)]
    [InlineData(37.3f, "Well done!\nSee you", 1, 0.15)]
    [InlineData(60f, "Mmm, 123", 2, 0.15)]
    [InlineData(141.7f, "Yum", 2, 0.15)]
    [InlineData(700f, "W", 4, 0.15)]
    public void MovingTextLandsOnTheSamePixelsAsTheSameTextAtRest(float size, string text, int edge, double ink)
    {
        using var t = new ContentRuntime(1920, 1080);
        if (Font.Default is null) return; // no font on this machine: nothing is drawn
        PixelCamera(Color.Black);
        var rest = Draw(t, text, size, moving: false);
        var moving = Draw(t, text, size, moving: true);
        Assert.True(rest.Right > rest.Left, $"nothing drawn at {size}");
        Assert.InRange(moving.Left, rest.Left - edge, rest.Left + edge);
        Assert.InRange(moving.Right, rest.Right - edge, rest.Right + edge);
        Assert.InRange(moving.Bottom, rest.Bottom - edge, rest.Bottom + edge);
        Assert.InRange(moving.Top, rest.Top - edge, rest.Top + edge);
        // As much ink: a raster scaled to the size, not one drawn at its own
        Assert.InRange(moving.Amount, rest.Amount * (1 - ink), rest.Amount * (1 + ink));
    }

    [Fact]
    public void TextLargerThanAnAtlasPageIsDrawnScaledUpToTheSizeAsked()
    {
        using var t = new ContentRuntime(1920, 1080);
        if (Font.Default is null) return;
        PixelCamera(Color.Black);
        // A 'W' at 1200 px is wider than a glyph atlas page: drawn from the largest raster, scaled.
        var small = Draw(t, "W", 400f, moving: false);
        var huge = Draw(t, "W", 1200f, moving: false);
        float width = huge.Right - huge.Left + 1, smallWidth = small.Right - small.Left + 1;
        Assert.InRange(width / smallWidth, 2.9f, 3.1f);
        Assert.InRange((huge.Top - huge.Bottom + 1f) / (small.Top - small.Bottom + 1), 2.9f, 3.1f);
        Assert.Equal(RenderContext.MaxRasterSize, RenderContext.RasterSize(1e9f));
        Assert.Equal(RenderContext.MaxRasterSize, RenderContext.MovingRasterSize(1e9f));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    [InlineData(-20f)]
    [InlineData(1e-6f)]
    public void ASizeWithNothingToShowDrawsAtMostADotAndNeverFails(float size)
    {
        using var t = new ContentRuntime(400, 200);
        if (Font.Default is null) return;
        PixelCamera(Color.Black);
        foreach (bool moving in new[] { false, true })
        {
            var ink = Draw(t, "Hello", size, moving);
            // Sizes under a pixel draw at one pixel (as they always did); sizes that are not numbers draw nothing.
            if (!float.IsFinite(size)) Assert.Equal(-1, ink.Right);
            else if (ink.Right >= 0) Assert.True(ink.Right - ink.Left <= 6 && ink.Top - ink.Bottom <= 3, $"{size}: {ink}");
        }
    }

    // A canvas in screen pixels over a black camera.
    private static Canvas PixelCanvas(ContentRuntime t)
    {
        UiModule.Install(t.Runtime);
        PixelCamera(Color.Black);
        var canvas = CakeGame.Engine.UI.CreateCanvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        canvas.ForceUpdate();
        return canvas;
    }

    [Fact]
    public void APopupScalingInBuildsAFewRasterSizesOnceAndItsLabelsKeepTheirLayout()
    {
        using var t = new ContentRuntime(1280, 720);
        var font = Font.Default;
        if (font is null) return;
        var canvas = PixelCanvas(t);
        (RectTransform popup, Text[] labels) Build(string name)
        {
            var root = CakeGame.Engine.UI.CreateObject(name, canvas.transform, new Vector2(900, 600));
            var title = CakeGame.Engine.UI.CreateText(root.transform, "title", "Level up!", 72);
            var body = CakeGame.Engine.UI.CreateText(root.transform, "body", "You have a new gift waiting in the bakery", 40, size: new Vector2(520, 140));
            var fitted = CakeGame.Engine.UI.CreateText(root.transform, "button", "Open the present now", 44, size: new Vector2(260, 60));
            fitted.resizeTextForBestFit = true;
            fitted.resizeTextMinSize = 12;
            fitted.resizeTextMaxSize = 44;
            title.rectTransform.anchoredPosition = new Vector2(0, 200);
            fitted.rectTransform.anchoredPosition = new Vector2(0, -200);
            return (root, new[] { title, body, fitted });
        }
        var (popup, labels) = Build("Popup");
        string Layout(Text l) => $"{l.cachedFontSize}|{l.lineCount}|{l.wrappedText}";
        var atRest = labels.Select(Layout).ToArray();

        int Open(float seconds)
        {
            int before = font.RasterSizeCount;
            popup.transform.localScale = Vector3.Zero;
            popup.transform.DOScale(1f, seconds).SetEase(Ease.OutBack);
            for (int frame = 0; frame < seconds * 60 + 10; frame++)
            {
                t.Runtime.Step(1f / 60);
                ScreenCapture.CaptureScreenshotAsTexture();
                Assert.Equal(atRest, labels.Select(Layout).ToArray()); // wrap, best fit and lines as at rest
            }
            return font.RasterSizeCount - before;
        }

        var first = Open(0.35f);
        var settled = ScreenCapture.CaptureScreenshotAsTexture()!.GetPixels();
        // Three labels through twenty sizes each: the coarse sizes the motion passes, the first frame's and the
        // sizes they come to rest at (35 rasters when every size passed had its own).
        Assert.InRange(first, 3, 18);
        Assert.Equal(0, Open(0.35f)); // opened again: nothing new
        // More slowly, through other sizes: at most the few coarse sizes the quick one stepped over.
        Assert.InRange(Open(0.6f), 0, 3);
        // At rest the labels are drawn exactly as ones that never moved.
        popup.gameObject.SetActive(false);
        Build("Still");
        t.Runtime.Step(1f / 60);
        Assert.Equal(settled, ScreenCapture.CaptureScreenshotAsTexture()!.GetPixels());
    }

    [Fact]
    public void ALabelMadeReadyAheadGrowsInWithoutANewGlyphAndRestsAsOneNeverMadeReady()
    {
        using var t = new ContentRuntime(1280, 720);
        var font = Font.Default;
        if (font is null) return;
        var canvas = PixelCanvas(t);
        (RectTransform body, Text title, Text fitted) Build(string name)
        {
            var root = CakeGame.Engine.UI.CreateObject(name, canvas.transform, new Vector2(900, 600));
            var title = CakeGame.Engine.UI.CreateText(root.transform, "title", "", 58);
            var fitted = CakeGame.Engine.UI.CreateText(root.transform, "fitted", "", 44, size: new Vector2(300, 110));
            fitted.resizeTextForBestFit = true;
            fitted.resizeTextMinSize = 12;
            fitted.resizeTextMaxSize = 44;
            fitted.rectTransform.anchoredPosition = new Vector2(0, -180);
            return (root, title, fitted);
        }
        // Texts and sizes no other test draws, so every glyph here is new to the font.
        const string Title = "Qjx zqv #7!", Body = "Kwyjibo quizzed the jovial fox, level 83";
        var (body, title, fitted) = Build("Notice");
        body.transform.localScale = Vector3.Zero; // made hidden at nothing, to grow in
        title.PrepareGlyphs(Title, 1.25f, (body.transform, Vector3.One));
        fitted.PrepareGlyphs(Body, 1.25f, (body.transform, Vector3.One));
        t.Runtime.Step(1f / 60);
        ScreenCapture.CaptureScreenshotAsTexture(); // the frame that makes them
        Assert.Equal("", title.text); // the labels themselves are left as they were
        Assert.Equal("", fitted.text);

        int sizes = font.RasterSizeCount, atlases = font.System.Atlases.Count;
        var atlas = AtlasBytes(font);
        title.text = Title;
        fitted.text = Body;
        body.transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        for (int frame = 0; frame < 40; frame++)
        {
            t.Runtime.Step(1f / 60);
            ScreenCapture.CaptureScreenshotAsTexture();
        }
        Assert.Equal(sizes, font.RasterSizeCount);
        Assert.Equal(atlases, font.System.Atlases.Count);
        var after = AtlasBytes(font);
        Assert.Equal(atlas.Length, after.Length);
        for (int i = 0; i < atlas.Length; i++) Assert.True(atlas[i].AsSpan().SequenceEqual(after[i]), $"atlas {i} changed in play");
        var settled = ScreenCapture.CaptureScreenshotAsTexture()!.GetPixels();

        // At rest it is drawn exactly as the same labels that were never made ready and never moved.
        body.gameObject.SetActive(false);
        var (_, stillTitle, stillFitted) = Build("Still");
        stillTitle.text = Title;
        stillFitted.text = Body;
        t.Runtime.Step(1f / 60);
        Assert.Equal(settled, ScreenCapture.CaptureScreenshotAsTexture()!.GetPixels());
        Assert.Equal((stillFitted.cachedFontSize, stillFitted.wrappedText), (fitted.cachedFontSize, fitted.wrappedText));
    }

    [Fact]
    public void ALabelMadeReadyForItsRangeOfSizesMakesNothingInPlayAndNoRasterBelowTheRange()
    {
        using var t = new ContentRuntime(1280, 720);
        var file = Font.Default?.filePath;
        if (file is null) return;
        var canvas = PixelCanvas(t);
        // A font of its own for each label, so its raster sizes are this label's alone.
        Text Label(string name)
        {
            var label = CakeGame.Engine.UI.CreateText(canvas.transform, name, "", 77);
            label.font = Font.FromBytes(File.ReadAllBytes(file), name, file);
            return label;
        }
        void MakeReady(Action prepare)
        {
            prepare();
            t.Runtime.Step(1f / 60);
            ScreenCapture.CaptureScreenshotAsTexture(); // the frame that makes them
        }

        var ready = Label("Ready");
        MakeReady(() => ready.PrepareGlyphsBetween("+47", 0.5f, 1.5f));
        Assert.Equal("", ready.text);
        int made = ready.font!.RasterSizeCount;
        var atlas = AtlasBytes(ready.font);

        // Shown at rest, then punched and shrunk to half, gone when it ends: a score label's rise.
        ready.text = "+47";
        t.Runtime.Step(1f / 60);
        ScreenCapture.CaptureScreenshotAsTexture();
        ready.transform.DOPunchScale(new Vector3(0.5f, 0.5f, 1f), 1f, 5, 1f);
        ready.transform.DOScale(0.5f, 1f);
        for (int frame = 0; frame < 60; frame++)
        {
            t.Runtime.Step(1f / 60);
            ScreenCapture.CaptureScreenshotAsTexture();
        }
        Assert.Equal(made, ready.font.RasterSizeCount);
        var after = AtlasBytes(ready.font);
        Assert.Equal(atlas.Length, after.Length);
        for (int i = 0; i < atlas.Length; i++) Assert.True(atlas[i].AsSpan().SequenceEqual(after[i]), $"atlas {i} changed in play");

        // Its rest raster and the moving ones from half to one and a half times it; made ready to grow in from
        // nothing instead, it holds every moving raster from the smallest up.
        int Moving(float from, float to) => Enumerable.Range(0, 40)
            .Select(k => RenderContext.MinMovingRasterSize * MathF.Pow(2f, k / 4f))
            .Count(r => r >= RenderContext.MovingRasterSize(from) * (1f - 1e-4f) && r <= RenderContext.MovingRasterSize(to) * (1f + 1e-4f));
        Assert.Equal(1 + Moving(38.5f, 115.5f), made);
        var growing = Label("Growing");
        MakeReady(() => growing.PrepareGlyphs("+47", 1.5f));
        Assert.Equal(1 + Moving(RenderContext.MinMovingRasterSize, 115.5f), growing.font!.RasterSizeCount);
        Assert.True(made < growing.font.RasterSizeCount);
    }

    [Theory]
    // where the label stands on a 1920x1080 canvas (from its centre), and its size: a size read from the label's
    // point in pixels and a point one pixel beside it carried the rounding of numbers near a thousand, a hundredth
    // of a pixel at these sizes, which was a raster of its own
    [InlineData(900f, 500f, 250)]
    [InlineData(-930f, -510f, 250)]
    [InlineData(877f, -433f, 301)]
    [InlineData(0f, 0f, 250)]
    public void ALabelAnywhereOnTheScreenIsDrawnAtTheRasterOfItsOwnWholeSize(float x, float y, int size)
    {
        using var t = new ContentRuntime(1920, 1080);
        var file = Font.Default?.filePath;
        if (file is null) return;
        var canvas = PixelCanvas(t);
        var label = CakeGame.Engine.UI.CreateText(canvas.transform, "Far", "0", size, size: new Vector2(10, 10));
        label.font = Font.FromBytes(File.ReadAllBytes(file), "far", file);
        label.alignment = TextAnchor.MiddleCenter;
        label.rectTransform.anchoredPosition = new Vector2(x, y);
        for (int frame = 0; frame < 4; frame++)
        {
            t.Runtime.Step(1f / 60);
            ScreenCapture.CaptureScreenshotAsTexture();
        }
        Assert.True(label.font!.HasRaster(size), $"no raster at {size}");
        Assert.Equal(1, label.font.RasterSizeCount);
    }

    [Theory]
    // made ready between these shares of its size; then shown, and its punch and shrink started in the same
    // frame (as a score label does), or counting at rest through numbers made of its characters
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1f, 1f, false)]
    public void ALabelMadeReadyForItsCharactersShowsAnyStringOfThemWithNothingNew(float from, float to, bool moves)
    {
        using var t = new ContentRuntime(1280, 720);
        var file = Font.Default?.filePath;
        if (file is null) return;
        var canvas = PixelCanvas(t);
        var label = CakeGame.Engine.UI.CreateText(canvas.transform, "Score", "", 84, size: new Vector2(160, 100));
        label.font = Font.FromBytes(File.ReadAllBytes(file), "score", file);
        label.PrepareCharacters("+-0123456789", from, to);
        t.Runtime.Step(1f / 60);
        ScreenCapture.CaptureScreenshotAsTexture(); // the frame that makes them
        Assert.Equal("", label.text);
        int made = label.font!.RasterSizeCount;
        var atlas = AtlasBytes(label.font);

        foreach (var shown in new[] { "+47", "-19", "+80", "+1256", "-3" })
        {
            label.text = shown;
            if (moves)
            {
                label.transform.localScale = Vector3.One;
                label.transform.DOPunchScale(new Vector3(0.5f, 0.5f, 1f), 0.5f, 5, 1f);
                label.transform.DOScale(0.5f, 0.5f);
            }
            // Until just before its motion ends (a score label is put away when it does).
            for (int frame = 0; frame < 28; frame++)
            {
                t.Runtime.Step(1f / 60);
                ScreenCapture.CaptureScreenshotAsTexture();
            }
            label.transform.DOKill();
        }
        Assert.Equal(made, label.font.RasterSizeCount);
        var after = AtlasBytes(label.font);
        Assert.Equal(atlas.Length, after.Length);
        for (int i = 0; i < atlas.Length; i++) Assert.True(atlas[i].AsSpan().SequenceEqual(after[i]), $"atlas {i} changed in play");
    }

    // The atlases' pixels, read on the graphics thread.
    private static byte[][] AtlasBytes(Font font)
    {
        var gs = GraphicsServices.Shared;
        return font.System.Atlases.Where(a => a.Texture is not null).Select(a => gs.Invoke(() =>
        {
            var data = new byte[a.Texture.Width * a.Texture.Height * 4];
            a.Texture.GetData(data);
            return data;
        })).ToArray();
    }
}
