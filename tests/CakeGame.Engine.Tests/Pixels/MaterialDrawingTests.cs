/*
 * Checks how material properties change what reaches the screen, by drawing, capturing the frame
 * and comparing single pixels with colours worked out by hand. Each test opens its own 200x100
 * ContentRuntime, places a camera over a plain background, sets named properties on a material and
 * then captures, so a property has to be set before the capture meant to show it. World position
 * zero falls on pixel (100, 50), and ten pixels make one world unit.
 */
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;
using CakeGame.Engine.Tests.Rendering;

namespace CakeGame.Engine.Tests.Pixels;

/// <summary>Drawn pixels of sprites, meshes and screen-space images whose materials set the standard properties.</summary>
[Collection("Graphics")]
public class MaterialDrawingTests
{
    /// <summary>
    /// Fade is limited to 0..1 before it scales alpha. With white over black the drawn channel
    /// equals that alpha, so 0.5 gives 127.5, rounded to 128, and 1.7 draws the same as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1f, 255)]
    [InlineData(1.7f, 255)]   // clamped
    [InlineData(-0.3f, 0)]    // clamped
    public void SpriteFadeScalesTheDrawnAlpha(float fade, int expected)
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var r = SpriteAt(Solid(20, 20, Color.White), Vector3.Zero);
        r.material.SetFloat("_SpriteFade", fade);
        var px = ScreenCapture.CaptureScreenshotAsTexture()!.GetPixel(100, 50);
        AssertColor(new Color(expected, expected, expected, 255), px); // white at that alpha over black
    }

    /// <summary>
    /// The three factors multiply per channel: green is 128 from the renderer times 255/255 from
    /// _Color, then halved by the fade to 64. Blue is 0 because _Color has none, whatever the
    /// renderer colour holds.
    /// </summary>
    [Fact]
    public void ColourPropertyMultipliesTheRendererColourAndFadeComesOnTop()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var r = SpriteAt(Solid(20, 20, Color.White), Vector3.Zero);
        r.color = new Color(255, 128, 255, 255);
        r.material.SetColor("_Color", new Color(255, 255, 0, 255));
        r.material.SetFloat("_SpriteFade", 0.5f);
        AssertColor(new Color(128, 64, 0, 255), ScreenCapture.CaptureScreenshotAsTexture()!.GetPixel(100, 50));
        r.material.SetFloat("_SpriteFade", float.NaN); // not a number: as if unset
        AssertColor(new Color(255, 128, 0, 255), ScreenCapture.CaptureScreenshotAsTexture()!.GetPixel(100, 50));
    }

    /// <summary>
    /// The overlay mixes colour first and alpha is applied afterwards. For the row with alpha 128
    /// and amount 0.5 over white, red goes 200 to 100, is scaled by 128/255 to about 50, and the
    /// white behind adds 127, which gives 177.
    /// </summary>
    [Theory]
    // sprite pixel (straight), overlay colour, amount, background -> expected screen pixel
    [InlineData(200, 40, 40, 255, 0f, 0, 0, 0, 200, 40, 40)]
    [InlineData(200, 40, 40, 255, 0.5f, 0, 0, 0, 100, 20, 148)]
    [InlineData(200, 40, 40, 255, 1f, 0, 0, 0, 0, 0, 255)]
    [InlineData(200, 40, 40, 128, 1f, 0, 0, 0, 0, 0, 128)]          // half-transparent pixel: the overlay keeps its alpha
    [InlineData(200, 40, 40, 128, 1f, 255, 255, 255, 127, 127, 255)] // ... seen over white
    [InlineData(200, 40, 40, 128, 0.5f, 255, 255, 255, 177, 137, 201)]
    [InlineData(200, 40, 40, 0, 1f, 255, 255, 255, 255, 255, 255)]  // empty pixels stay empty
    public void OverlayLerpsTheSpriteColourTowardTheOverlayKeepingAlpha(int r, int g, int b, int a, float amount,
        int bgR, int bgG, int bgB, int er, int eg, int eb)
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(new Color(bgR, bgG, bgB));
        var straight = new Color(r, g, b, a);
        // The rows list straight colours, but the texture is filled with premultiplied ones, so
        // the pixel is converted first. Without this the half-transparent rows would come out too
        // bright.
        var s = SpriteAt(Solid(20, 20, ImageCodec.Premultiply(straight)), Vector3.Zero);
        s.material.SetColor("_OverlayColor", Color.Blue);
        s.material.SetFloat("_OverlayAmount", amount);
        AssertColor(new Color(er, eg, eb, 255), ScreenCapture.CaptureScreenshotAsTexture()!.GetPixel(100, 50));
    }

    /// <summary>
    /// The overlay takes its shape from a mask derived from the texture's alpha. The mask is kept
    /// between frames and rebuilt after an applied edit, which the build counter makes visible.
    /// </summary>
    [Fact]
    public void OverlayFollowsTheTexturesOwnShapeAndItsEdits()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var tex = new Texture(2, 1) { filterMode = FilterMode.Point };
        tex.SetPixel(0, 0, Color.Red);          // left half opaque, right half empty
        var s = SpriteAt(tex, Vector3.Zero);
        // Each of the two texels becomes a 10x10 block: the left one covers x 90..100 and the
        // right one 100..110, so 95 and 105 sample their middles.
        s.transform.localScale = new Vector3(10, 10, 1);   // 20x10 screen pixels
        s.material.SetColor("_OverlayColor", Color.White);
        s.material.SetFloat("_OverlayAmount", 1f);
        // The counter is static and may already have counted other masks, so the checks compare
        // against this starting value instead of fixed numbers.
        int builds = OverlayMasks.Builds;
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        AssertColor(Color.White, frame.GetPixel(95, 50));
        AssertColor(Color.Black, frame.GetPixel(105, 50));
        ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(builds + 1, OverlayMasks.Builds); // the mask is made once per texture

        tex.SetPixel(1, 0, Color.Lime);          // the right half appears: the mask follows
        tex.Apply();
        frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        AssertColor(Color.White, frame.GetPixel(105, 50));
        Assert.Equal(builds + 2, OverlayMasks.Builds);
    }

    [Fact]
    public void ScreenSpaceImagesAndSolidFillsHonourTheMaterial()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var tex = Solid(4, 4, Color.White);
        var faded = new Material();
        faded.SetFloat("_SpriteFade", 0.5f);
        var tinted = new Material();
        tinted.SetColor("_OverlayColor", Color.Red);
        tinted.SetFloat("_OverlayAmount", 1f);
        // The callback runs while a frame is being captured, not here. The handle is disposed
        // before the runtime, since using declarations unwind in reverse order.
        using var pass = t.Runtime.GetSystem<RenderSystem>().AddOverlayPass(0, ctx =>
        {
            ctx.DrawTexture(tex, new Rect(0, 0, 50, 50), new Rect(0, 0, 1, 1), Color.White, faded);
            ctx.DrawTexture(tex, new Rect(50, 0, 50, 50), new Rect(0, 0, 1, 1), Color.White, tinted);
            // A null texture draws a plain fill. Its green turns fully red because the overlay
            // amount is 1, which shows that fills pass through the material too.
            ctx.DrawTexture(null, new Rect(100, 0, 50, 50), new Rect(0, 0, 1, 1), new Color(0, 255, 0, 255), tinted);
        });
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        AssertColor(new Color(128, 128, 128, 255), frame.GetPixel(25, 25));
        AssertColor(Color.Red, frame.GetPixel(75, 25));
        AssertColor(Color.Red, frame.GetPixel(125, 25));
        // x 175 lies right of the three rectangles, which end at 150, so the camera background
        // must remain.
        AssertColor(Color.Black, frame.GetPixel(175, 25));
    }

    /// <summary>
    /// A mesh takes its picture from the material's mainTexture, and the fade applies to it as it
    /// does to sprites.
    /// </summary>
    [Fact]
    public void MeshRendererShowsItsMaterialsTextureAndProperties()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var tex = new Texture(2, 2) { filterMode = FilterMode.Point };
        // Pixels run row by row from the bottom, so blue and white form the top row. On the 40x40
        // pixel quad each texel covers 20x20, and the four samples sit well inside their own
        // texel.
        tex.SetPixels(new[] { Color.Red, Color.Lime, Color.Blue, Color.White }); // bottom row red, lime
        var go = new GameObject("batter");
        go.transform.position = new Vector3(0, 0, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Quad(4, 4); // screen 80..120 x 30..70
        mr.material.mainTexture = tex;
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        AssertColor(Color.Red, frame.GetPixel(85, 35));
        AssertColor(Color.Lime, frame.GetPixel(115, 35));
        AssertColor(Color.Blue, frame.GetPixel(85, 65));
        AssertColor(Color.White, frame.GetPixel(115, 65));
        mr.material.SetFloat("_SpriteFade", 0.5f);
        AssertColor(new Color(128, 128, 128, 255), ScreenCapture.CaptureScreenshotAsTexture()!.GetPixel(115, 65));
    }
}
