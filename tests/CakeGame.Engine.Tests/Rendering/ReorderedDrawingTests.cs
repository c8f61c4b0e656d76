using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>
/// Draws kept and regrouped by state (a list of items drawn from a few textures): the picture is the one
/// drawn in submission order, pixel for pixel, with fewer draw calls where nothing overlaps.
/// </summary>
[Collection("Graphics")]
public class ReorderedDrawingTests
{
    private const int W = 200, H = 100;

    // Half-transparent tints, so any two draws that meet show their order in the pixels.
    private static readonly Color Red = new(255, 0, 0, 140), Blue = new(0, 80, 255, 170), Green = new(0, 200, 60, 120);

    private sealed class Kit(ContentRuntime t)
    {
        public readonly Texture A = Solid(4, 4, Color.White), B = Solid(4, 4, Color.White), C = Solid(4, 4, Color.White);
        public readonly ContentRuntime Runtime = t;
    }

    /// <summary>Items of a list: a tile (A), a picture on it (B) and a tag over both (A again), <paramref name="step"/> apart.</summary>
    private static void Row(RenderContext ctx, Kit k, int items, float step)
    {
        for (int i = 0; i < items; i++)
        {
            float x = 4 + i * step;
            ctx.DrawTexture(k.A, new Rect(x, 20, 24, 60), new Rect(0, 0, 1, 1), Red);
            ctx.DrawTexture(k.B, new Rect(x + 4, 30, 16, 30), new Rect(0, 0, 1, 1), Blue);
            ctx.DrawTexture(k.A, new Rect(x + 10, 50, 14, 12), new Rect(0, 0, 1, 1), Green);
        }
    }

    public static TheoryData<string> Scenes => new() { "row", "overlapping row", "multiply between", "clipped list", "rotated and nested clips" };

    private static void Draw(string scene, RenderContext ctx, Kit k)
    {
        switch (scene)
        {
            case "row":
                Row(ctx, k, 6, 30);
                break;
            case "overlapping row":
                Row(ctx, k, 8, 13); // each item over half of the one before
                break;
            case "multiply between":
                Row(ctx, k, 3, 30);
                ctx.UseBlend(BlendMode.Multiply);
                ctx.DrawTexture(k.C, new Rect(20, 10, 60, 80), new Rect(0, 0, 1, 1), new Color(120, 200, 255));
                ctx.UseBlend(BlendMode.Normal);
                ctx.DrawTexture(k.B, new Rect(50, 40, 60, 20), new Rect(0, 0, 1, 1), Blue);
                break;
            case "clipped list":
                ctx.FillRect(new Rect(0, 0, W, H), new Color(30, 30, 30));
                ctx.PushClip(new Rect(10, 10, 100, 80));
                Row(ctx, k, 6, 30); // the last two lie wholly outside the clip
                ctx.PopClip();
                ctx.DrawTexture(k.A, new Rect(90, 0, 40, 100), new Rect(0, 0, 1, 1), Red); // over the clip's edge
                break;
            case "rotated and nested clips":
                ctx.PushClip(new Rect(0, 0, 150, 100));
                ctx.DrawQuad(k.A, new Vector3(20, 10, 0), new Vector3(60, 90, 0), new Vector3(140, 70, 0), new Vector3(100, 0, 0),
                    Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, Red);
                ctx.PushClip(new Rect(40, 20, 60, 60));
                ctx.DrawTexture(k.B, new Rect(30, 30, 100, 40), new Rect(0, 0, 1, 1), Blue);
                ctx.PopClip();
                ctx.DrawTexture(k.A, new Rect(70, 40, 20, 20), new Rect(0, 0, 1, 1), Green);
                ctx.PopClip();
                break;
        }
    }

    private static (Color[] pixels, int drawCalls) Frame(Kit k, string scene, bool reorder)
    {
        var render = k.Runtime.Runtime.GetSystem<RenderSystem>();
        using var pass = render.AddOverlayPass(10, ctx =>
        {
            if (reorder) ctx.BeginReorder();
            Draw(scene, ctx, k);
            if (reorder) ctx.EndReorder();
        });
        var gs = GraphicsServices.Shared;
        return gs.Invoke(() =>
        {
            var d = gs.Device;
            using var surface = new RenderTarget2D(d, W, H, false, SurfaceFormat.Color, DepthFormat.None);
            d.SetRenderTarget(surface);
            render.Render(d, W, H);
            d.SetRenderTarget(null);
            var data = new Color[W * H];
            surface.GetData(data);
            return (data, render.DrawCalls);
        });
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheRegroupedFrameIsTheFrameDrawnInOrder(string scene)
    {
        using var t = new ContentRuntime(W, H);
        PixelCamera(new Color(240, 230, 200));
        var k = new Kit(t);
        var (inOrder, callsInOrder) = Frame(k, scene, reorder: false);
        var (regrouped, calls) = Frame(k, scene, reorder: true);
        int differing = 0;
        for (int i = 0; i < inOrder.Length; i++) if (inOrder[i] != regrouped[i]) differing++;
        Assert.True(differing == 0, $"{scene}: {differing} pixels differ from the frame drawn in order");
        Assert.True(calls <= callsInOrder, $"{scene}: {calls} draw calls regrouped, {callsInOrder} in order");
    }

    [Fact]
    public void AListOfItemsTakesADrawCallPerLayerNotPerItem()
    {
        using var t = new ContentRuntime(W, H);
        PixelCamera(Color.Black);
        var k = new Kit(t);
        // In order a batch ends at every change of texture (a tag and the next tile share one); regrouped,
        // the tiles, the pictures and the tags are three batches however many items.
        Assert.Equal(13, Frame(k, "row", reorder: false).drawCalls);
        Assert.Equal(3, Frame(k, "row", reorder: true).drawCalls);
        // Items wholly outside the clip are not sent at all: the backdrop, the three layers of the four
        // items left, the red strip.
        var (_, clipped) = Frame(k, "clipped list", reorder: true);
        Assert.Equal(1 + 3 + 1, clipped);
    }

    [Fact]
    public void APopupScaledToNothingSendsNothing()
    {
        using var t = new ContentRuntime(W, H);
        PixelCamera(Color.Black);
        var k = new Kit(t);
        var render = t.Runtime.GetSystem<RenderSystem>();
        using var pass = render.AddOverlayPass(10, ctx =>
        {
            ctx.BeginReorder();
            ctx.DrawTexture(k.A, new Rect(50, 50, 0, 0), new Rect(0, 0, 1, 1), Red);          // closed: no size at all
            ctx.DrawTexture(k.B, new Rect(50.6f, 50.6f, 0.3f, 0.3f), new Rect(0, 0, 1, 1), Blue); // between pixel centres
            ctx.EndReorder();
        });
        var gs = GraphicsServices.Shared;
        int calls = gs.Invoke(() =>
        {
            var d = gs.Device;
            using var surface = new RenderTarget2D(d, W, H);
            d.SetRenderTarget(surface);
            render.Render(d, W, H);
            d.SetRenderTarget(null);
            return render.DrawCalls;
        });
        Assert.Equal(0, calls); // the camera's clear is no draw call
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGpuTextureMadeInTheFrameDoesNotStandInForOneDrawnBeforeIt(bool reorder)
    {
        using var t = new ContentRuntime(W, H);
        PixelCamera(Color.Black);
        var red = Solid(4, 4, Color.Red);
        var blue = Solid(4, 4, Color.Blue);
        var render = t.Runtime.GetSystem<RenderSystem>();
        using var pass = render.AddOverlayPass(10, ctx =>
        {
            if (reorder) ctx.BeginReorder();
            ctx.DrawTexture(red, new Rect(10, 60, 30, 30), new Rect(0, 0, 1, 1), Color.White);
            ctx.DrawTexture(blue, new Rect(100, 60, 30, 30), new Rect(0, 0, 1, 1), Color.White);
            ctx.Flush(); // red, then blue, sent: blue is the texture last bound
            ctx.DrawTexture(blue, new Rect(100, 10, 30, 30), new Rect(0, 0, 1, 1), Color.White);
            // A page's first draw makes its GPU texture, which binds it on the GPU, before the blue square is sent.
            using var made = new Texture2D(ctx.GraphicsDevice, 4, 4);
            ctx.DrawTexture(red, new Rect(10, 10, 30, 30), new Rect(0, 0, 1, 1), Color.White);
            if (reorder) ctx.EndReorder();
        });
        var gs = GraphicsServices.Shared;
        var frame = gs.Invoke(() =>
        {
            var d = gs.Device;
            using var surface = new RenderTarget2D(d, W, H);
            d.SetRenderTarget(surface);
            render.Render(d, W, H);
            d.SetRenderTarget(null);
            var data = new Color[W * H];
            surface.GetData(data);
            return data;
        });
        Assert.Equal(Color.Blue, frame[(H - 25) * W + 115]);
        Assert.Equal(Color.Red, frame[(H - 25) * W + 25]);
    }
}
