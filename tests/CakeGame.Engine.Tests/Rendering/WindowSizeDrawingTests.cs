using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>The screen drawn straight onto a surface of another size, as the window draws it.</summary>
[Collection("Graphics")]
public class WindowSizeDrawingTests
{
    [Theory]
    [InlineData(420, 300)] // wider screen than window: bars above and below
    [InlineData(500, 100)] // bars left and right
    [InlineData(100, 50)]  // smaller than the screen, no bars
    public void TheScreenLandsScaledInTheLetterboxWithClipsAndClearsKeptInside(int surfaceW, int surfaceH)
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Blue);
        // Red over the screen's left half: screen pixels 0..100.
        SpriteAt(Solid(100, 100, Color.Red), new Vector2(-5, 0));
        using var pass = t.Runtime.GetSystem<RenderSystem>().AddOverlayPass(10, ctx =>
        {
            ctx.PushClip(new Rect(120, 20, 40, 40));
            ctx.FillRect(new Rect(0, 0, 200, 100), Color.Lime); // only the clip's 40x40 shows
            ctx.PopClip();
        });

        var box = new Letterbox(surfaceW, surfaceH, 200, 100);
        var gs = GraphicsServices.Shared;
        var pixels = gs.Invoke(() =>
        {
            var d = gs.Device;
            using var surface = new RenderTarget2D(d, surfaceW, surfaceH, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            d.SetRenderTarget(surface);
            d.Clear(Color.Magenta); // what the bars hold before the frame: the frame must not touch it
            t.Runtime.GetSystem<RenderSystem>().Render(d, 200, 100, box.Destination);
            d.SetRenderTarget(null);
            var data = new Color[surfaceW * surfaceH];
            surface.GetData(data);
            return data;
        });
        Color At(float screenX, float screenY)
        {
            var w = box.ScreenToWindow(new Vector2(screenX, screenY));
            return pixels[(int)w.Y * surfaceW + (int)w.X];
        }

        Assert.Equal(Color.Red, At(50, 50));
        Assert.Equal(Color.Blue, At(180, 80));
        Assert.Equal(Color.Lime, At(140, 40));
        Assert.Equal(Color.Blue, At(140, 70));   // above the clip
        Assert.Equal(Color.Blue, At(170, 40));   // right of it
        if (box.Destination.Y > 0) Assert.Equal(Color.Magenta, pixels[surfaceW / 2]);
        if (box.Destination.X > 0) Assert.Equal(Color.Magenta, pixels[(surfaceH / 2) * surfaceW]);
    }

    [Theory]
    // asked, rasterised: whole sizes as they are; others on whole pixels (small) or a grid under 3 %
    [InlineData(40f, 40f)]
    [InlineData(150f, 150f)]
    [InlineData(12.4f, 12f)]
    [InlineData(0.2f, 1f)]
    public void TextIsRasterisedAtWholeSizesOrOnAGrid(float asked, float raster) =>
        Assert.Equal(raster, RenderContext.RasterSize(asked));

    [Fact]
    public void APulsingTextRasterisesFewSizesCloseToTheAskedOne()
    {
        // A button breathing around 285 px: every frame a new size, but few rasters (the grid's, and the
        // whole sizes the breath happens to touch), each within 1.5 % of what is asked.
        HashSet<float> Rasters(int frames)
        {
            var sizes = new HashSet<float>();
            for (int i = 0; i < frames; i++)
            {
                float asked = 285f + 8f * MathF.Sin(i * 0.1f) + 0.37f;
                float raster = RenderContext.RasterSize(asked);
                Assert.InRange(raster / asked, 0.985f, 1.015f);
                sizes.Add(raster);
            }
            return sizes;
        }
        Assert.InRange(Rasters(6000).Count, 1, 24);
    }
}
