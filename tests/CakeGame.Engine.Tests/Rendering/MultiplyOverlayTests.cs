using Microsoft.Xna.Framework;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

[Collection("Graphics")]
public class MultiplyOverlayTests
{
    /// <summary>A 20x20 floor: a light fill inside a dark 3-pixel outline.</summary>
    private static Texture Floor()
    {
        var t = new Texture(20, 20) { filterMode = FilterMode.Point };
        var px = new Color[400];
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                px[y * 20 + x] = x < 3 || y < 3 || x >= 17 || y >= 17 ? new Color(110, 70, 40) : new Color(250, 220, 180);
        t.SetPixels(px);
        return t;
    }

    [Fact]
    public void AMultipliedFloorTakesTheColourAndKeepsItsDarkerOutline()
    {
        using var rt = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        SpriteAt(Floor(), Vector2.Zero);
        var mask = SpriteAt(Solid(20, 20, Color.White), new Vector3(0, 0, -1), order: 1, name: "mask");
        mask.enabled = false; // the overlay draws the mask itself
        var fx = mask.gameObject.AddComponent<SpriteColorOverlay>();
        fx.mode = BlendMode.Multiply;
        fx.amount = 1;
        fx.overlayColor = new Color(100, 150, 255);
        rt.Runtime.Run(1, 1 / 60f);

        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        var fill = frame.GetPixel(100, 50);
        var outline = frame.GetPixel(91, 50);
        AssertColor(new Color(250 * 100 / 255, 220 * 150 / 255, 180), fill, 3);
        AssertColor(new Color(110 * 100 / 255, 70 * 150 / 255, 40), outline, 3);
        Assert.True(outline.R < fill.R && outline.G < fill.G && outline.B < fill.B, "the outline stays darker than the fill");
        Assert.Equal(Color.Black, frame.GetPixel(80, 50));            // nothing beside the floor

        // Washed first, the colour reads brighter over the fill, and the outline stays darker still.
        fx.wash = 0.6f;
        rt.Runtime.Run(1, 1 / 60f);
        frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        var washedFill = frame.GetPixel(100, 50);
        var washedOutline = frame.GetPixel(91, 50);
        AssertColor(new Color((250 + (255 - 250) * 6 / 10) * 100 / 255, (220 + (255 - 220) * 6 / 10) * 150 / 255, 180 + (255 - 180) * 6 / 10), washedFill, 3);
        Assert.True(washedFill.G > fill.G && washedFill.B > fill.B);
        Assert.True(washedOutline.R < washedFill.R && washedOutline.G < washedFill.G);
        fx.wash = 0;

        // A clear overlay colour leaves the floor as it is; the blend goes back to normal for later draws.
        fx.overlayColor = new Color(0, 0, 0, 0);
        var half = SpriteAt(Solid(4, 4, Color.Red), new Vector3(5, 0, 0), order: 2);
        half.color = new Color(255, 255, 255, 128);
        rt.Runtime.Run(1, 1 / 60f);
        frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        AssertColor(new Color(250, 220, 180), frame.GetPixel(100, 50), 2);
        AssertColor(new Color(128, 0, 0), frame.GetPixel(150, 50), 2); // half red over black: alpha-blended, not multiplied
    }
}

