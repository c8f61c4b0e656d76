/*
 * Checks the renderer from end to end by reading pixels back. Each test makes its ContentRuntime
 * first, builds a scene in it, captures a frame and compares pixels whose colours follow from the
 * sprite positions and blend arithmetic. Rows count from the bottom in captures, textures and
 * overlay rectangles alike, so y 0 is the lowest row. Changes made after a capture show only in
 * the next one, which is why several tests capture again after each step.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because they
/// share the graphics device and static state such as Camera.main and RenderTexture.active.
/// </summary>
[Collection("Graphics")]
public class DrawingTests
{
    [Fact]
    public void SpritesLandWhereTheCameraSaysAndBlendPremultiplied()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        // A 20x20 px red square at world (0,0): screen pixels 90..110 x 40..60.
        SpriteAt(Solid(20, 20, Color.Red), Vector2.Zero);
        // Half-transparent white (tint alpha 0.5) above it, shifted right by 1 unit.
        var top = SpriteAt(Solid(20, 20, Color.White), new Vector2(1, 0), order: 1);
        // The tint covers x 100 to 120, so x 105 lies over the red square and x 115 over bare
        // background. White at 128/255 over red keeps R at 255 and lifts G to about 128; over
        // black, R is about 128.
        top.color = new Color(255, 255, 255, 128);

        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal((200, 100), (frame.width, frame.height));
        Assert.Equal(Color.Black, frame.GetPixel(5, 5));
        Assert.Equal(Color.Red, frame.GetPixel(92, 50));
        Assert.Equal(Color.Red, frame.GetPixel(95, 41));                  // bottom rows of the sprite are bottom rows on screen
        Assert.Equal(Color.Black, frame.GetPixel(95, 39));
        var mixed = frame.GetPixel(105, 50);                              // white at 0.5 over red
        Assert.InRange(mixed.R, 254, 255);
        Assert.InRange(mixed.G, 126, 129);
        var overBlack = frame.GetPixel(115, 50);
        Assert.InRange(overBlack.R, 126, 129);
    }

    /// <summary>Hears whether each quad is drawn without blending.</summary>
    private sealed class BlendLog : IDrawRecorder
    {
        public readonly List<bool> Opaque = new();
        /// <summary>
        /// Emptied at the start of each frame, so the list holds the quads of the latest capture
        /// only, in drawing order.
        /// </summary>
        public void BeginFrame(Rectangle output) => Opaque.Clear();
        public void Clear(Color premultiplied) { }
        public void Quad(Microsoft.Xna.Framework.Graphics.Texture2D texture, Microsoft.Xna.Framework.Graphics.SamplerState sampler,
            Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBL, Vector2 uvTR, Color color, bool opaque) => Opaque.Add(opaque);
        public void Triangles(Microsoft.Xna.Framework.Graphics.Texture2D texture, int count) { }
    }

    [Fact]
    public void AnOpaqueBackdropFromThePagesIsDrawnWithoutBlendingOnlyWhileNothingShowsThrough()
    {
        using var t = new ContentRuntime(200, 100);
        // At 10 pixels per unit the 200x100 picture measures 20x10 units, exactly the camera's
        // view.
        t.Write("Back/Wall.svg", ContentRuntime.Svg(200, 100, "#FF0000", "data-ppu=\"10\"")); // the whole screen
        t.Write("Back/Window.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"40\"><circle cx=\"20\" cy=\"20\" r=\"20\" fill=\"#0000FF\"/></svg>");
        // The pages are built from the files on disk, so both pictures must be written before this
        // call and the sprites loaded after it.
        CakeGame.Tools.AtlasGen.AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
        PixelCamera(Color.Lime);
        var wall = new GameObject("wall").AddComponent<SpriteRenderer>();
        wall.sprite = CakeGame.Engine.Content.LoadSprite("Back/Wall");
        var window = new GameObject("window").AddComponent<SpriteRenderer>();
        window.sprite = CakeGame.Engine.Content.LoadSprite("Back/Window");
        window.sortingOrder = 1;
        var log = new BlendLog();
        // The pixel checks below run with the recorder set: it listens to the drawing and does not
        // replace it.
        t.Runtime.GetSystem<RenderSystem>().Recorder = log;

        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(new[] { true, false }, log.Opaque);  // the round window lets the wall show at its corners
        Assert.Equal(Color.Red, frame.GetPixel(5, 5));

        wall.color = new Color(255, 255, 255, 128);       // see-through: blended over the camera's green
        frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(new[] { false, false }, log.Opaque);
        // Red at 128/255 over lime: R is 128 and G is 255 * 127 / 255 = 127.
        AssertColor(new Color(128, 127, 0, 255), frame.GetPixel(5, 5));

        // The tint is made opaque again first, so the painted texture is the only reason left for
        // the wall to be blended.
        wall.color = Color.White;
        wall.sprite.texture.SetPixel(0, 0, Color.Transparent); // painted: the table's word no longer holds
        ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(new[] { false, false }, log.Opaque);
    }

    [Fact]
    public void FlipsMirrorAboutThePivot()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        // Point filtering keeps the two texels from mixing, so exact colours can be compared.
        var tex = new Texture(2, 1) { filterMode = FilterMode.Point };
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Lime);
        var r = SpriteAt(tex, Vector2.Zero);
        r.transform.localScale = new Vector3(10, 10, 1); // 2x1 px sprite at 10 ppu -> 20x10 screen px
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(Color.Red, frame.GetPixel(95, 50));
        Assert.Equal(Color.Lime, frame.GetPixel(105, 50));
        // The pivot is the sprite's centre, at screen x 100. Flipping swaps the halves 90 to 100
        // and 100 to 110, while the area covered stays the same.
        r.flipX = true;
        frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(Color.Lime, frame.GetPixel(95, 50));
        Assert.Equal(Color.Red, frame.GetPixel(105, 50));
    }

    [Fact]
    public void OverlayPassesDrawAfterTheWorldInScreenPixelsAndClip()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        SpriteAt(Solid(200, 100, Color.Red), Vector2.Zero);
        var system = t.Runtime.GetSystem<RenderSystem>();
        var order = new List<int>();
        // Added before the pass numbered 10, so the order seen below must come from the numbers
        // and not from the order of adding.
        using var second = system.AddOverlayPass(20, ctx => { order.Add(20); ctx.FillRect(new Rect(0, 0, 10, 10), Color.Blue); });
        using var first = system.AddOverlayPass(10, ctx =>
        {
            order.Add(10);
            ctx.PushClip(new Rect(50, 50, 20, 20));
            ctx.FillRect(new Rect(0, 0, 200, 100), Color.Lime); // clipped to the 20x20 box
            ctx.PopClip();
        });
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        // Compared after the first capture only, since the list grows with every frame drawn.
        Assert.Equal(new[] { 10, 20 }, order);
        Assert.Equal(Color.Blue, frame.GetPixel(2, 2));
        Assert.Equal(Color.Lime, frame.GetPixel(55, 55));
        Assert.Equal(Color.Red, frame.GetPixel(45, 55));
        Assert.Equal(Color.Red, frame.GetPixel(75, 75));
        // Disposing takes the pass out of later frames, so the red sprite shows again in the
        // corner. The using declaration disposes it once more at the end of the test, so a second
        // Dispose must do no harm.
        second.Dispose();
        frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(Color.Red, frame.GetPixel(2, 2));
    }

    [Fact]
    public void TransparentCaptureKeepsWhatTheCameraShowsOnClearBackground()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(new Color(30, 200, 90));
        SpriteAt(Solid(20, 20, Color.Red), Vector2.Zero);
        var ghost = SpriteAt(Solid(20, 20, Color.White), new Vector2(5, 0));
        ghost.color = new Color(255, 255, 255, 64);
        // The rectangle starts at screen (80, 30), so capture pixel (x, y) is screen pixel (80 +
        // x, 30 + y).
        var cap = TransparentCapture.Capture(Camera.main!, new Rect(80, 30, 100, 40))!;
        Assert.Equal((100, 40), (cap.width, cap.height));
        Assert.Equal(Color.Red, cap.GetPixel(15, 15));       // screen (95, 45)
        Assert.Equal(0, cap.GetPixel(2, 2).A);               // background is gone
        var g = cap.GetPixel(65, 20);                        // screen (145, 50): quarter-white
        Assert.InRange(g.A, 62, 66);
        // R equals alpha because the capture holds premultiplied colour: white at alpha 64 reads
        // as 64, not 255.
        Assert.InRange(g.R, 62, 66);
    }

    [Fact]
    public void RenderTextureReadsBackIntoTextureAtTheRightRows()
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera(Color.Black);
        // The 20x5 unit sprite centred at y -2.5 fills world y -5 to 0, which is screen rows 0 to
        // 49.
        SpriteAt(Solid(200, 50, Color.Red), new Vector2(0, -2.5f)); // bottom half red
        var rt = new RenderTexture(200, 100);
        cam.targetTexture = rt;
        cam.Render();
        // ReadPixels takes its pixels from the active render texture, so this must be set after
        // rendering and before reading.
        RenderTexture.active = rt;
        var tex = new Texture(10, 10);
        // Reads screen rows 45 to 54 across the edge at row 50: rows 0 to 4 of the texture turn
        // red and rows 5 to 9 black. Upside-down rows would swap the two.
        try { tex.ReadPixels(new Rect(0, 45, 10, 10), 0, 0); }
        finally { RenderTexture.active = null; rt.Release(); }
        Assert.Equal(Color.Red, tex.GetPixel(0, 0));
        Assert.Equal(Color.Red, tex.GetPixel(9, 4));
        Assert.Equal(Color.Black, tex.GetPixel(0, 5));
    }

    [Fact]
    public void ApplyUploadsOnlyTheChangedRegion()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var tex = Solid(20, 20, Color.Red);
        tex.filterMode = FilterMode.Point;
        SpriteAt(tex, Vector2.Zero);
        // The first draw uploads the whole texture. Without it there would be no earlier upload
        // for the partial one to follow.
        ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(new Rectangle(0, 0, 20, 20), tex.LastUpload);
        tex.SetPixels(0, 0, 4, 2, Enumerable.Repeat(Color.Blue, 8).ToArray());
        tex.Apply();
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        // The block is 2 rows high at row 0 from the bottom, so its top row on the GPU is 20 - 0 -
        // 2 = 18.
        Assert.Equal(new Rectangle(0, 18, 4, 2), tex.LastUpload); // GPU rows count from the top
        // The sprite's lower left corner is at screen (90, 40), so this is texel (1, 1), inside
        // the 4x2 block; x 96 is texel 6, outside it.
        Assert.Equal(Color.Blue, frame.GetPixel(91, 41));
        Assert.Equal(Color.Red, frame.GetPixel(96, 41));
    }

    [Fact]
    public void WorldTextIsDrawnWithTheDefaultFont()
    {
        if (Font.Default is null) return; // machines without DejaVu: the fallback is covered by the content tests
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var text = new GameObject("t").AddComponent<TextRenderer>();
        text.text = "II";
        text.fontSize = 40;
        text.pixelsPerUnit = 10; // 1 font pixel = 1 screen pixel here
        text.color = Color.White;
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        var px = frame.GetPixels();
        // Only a range is checked, because the exact count depends on how the font's edges are
        // smoothed. The lower bound catches missing text, the upper one a filled block.
        int lit = px.Count(c => c.R > 128);
        Assert.InRange(lit, 50, 2000);
        // Everything lit lies around the centre where the text is anchored.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
                if (frame.GetPixel(x, y).R > 128) Assert.InRange(x, 70, 130);
    }
}

