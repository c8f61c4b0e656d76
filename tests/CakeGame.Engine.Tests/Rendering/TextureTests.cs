/*
 * Checks a texture's pixels as the CPU holds them: how they are addressed, copied in blocks,
 * resized and carried through PNG and JPEG, plus the recovery of alpha from two captures. Those
 * tests build small images of known colours, run an operation and compare pixels by index or
 * coordinate. The device test stands apart: its whole body runs on the graphics thread through the
 * shared graphics services, and it looks at disposal instead of pixels.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void TheDeviceHasRoomToLetGoOfAFramesPagesAndTheyGoWhenLetGoOf()
    {
        // MonoGame's lists of what is let go of start empty; they are found and sized when the device is had
        // (if MonoGame's inside changes, this says so). Pages let go of on the graphics thread still go.
        GraphicsServices.Shared.Invoke(() =>
        {
            var device = GraphicsServices.Shared.Device;
            Assert.True(GraphicsServices.ReleaseRoom(device, "_disposeThisFrame") >= GraphicsServices.ReleasesAhead);
            Assert.True(GraphicsServices.ReleaseRoom(device, "_disposeNextFrame") >= GraphicsServices.ReleasesAhead);
            var pages = Enumerable.Range(0, 3).Select(_ => new Microsoft.Xna.Framework.Graphics.Texture2D(device, 4, 4)).ToArray();
            // The check below follows in the same call, so on this thread Release must have
            // disposed each page by the time it returns.
            foreach (var p in pages) GraphicsServices.Shared.Release(p);
            Assert.All(pages, p => Assert.True(p.IsDisposed));
        });
    }

    [Fact]
    public void RowZeroIsTheBottomRow()
    {
        var t = new Texture(3, 2);
        t.SetPixel(0, 0, Color.Red);     // bottom-left
        t.SetPixel(2, 1, Color.Blue);    // top-right
        var all = t.GetPixels();
        Assert.Equal(Color.Red, all[0]);
        // Rows follow one another from the bottom, so (2, 1) in a texture 3 wide is index 2 + 1 *
        // 3 = 5.
        Assert.Equal(Color.Blue, all[2 + 1 * 3]);
        // Files and the GPU list the top row first.
        Assert.Equal(Color.Blue, t.TopDownPixels[2]);
        // With the top row first, y = 1 fills indices 0 to 2 and the bottom row starts at 3.
        Assert.Equal(Color.Red, t.TopDownPixels[3]);
        var decoded = ImageCodec.Decode(t.EncodeToPNG(), out _, out _)!;
        Assert.Equal(Color.Blue, decoded[2]);
        Assert.Equal(Color.Red, decoded[3]);
    }

    [Fact]
    public void BlocksRoundTripAndOutOfRangeIsHandled()
    {
        var t = new Texture(4, 4);
        // Red is ten times the index, so a swapped row or column shows: block[0] lands at (1, 2)
        // with 0 and block[5] at (3, 3) with 50.
        var block = Enumerable.Range(0, 6).Select(i => new Color(i * 10, 0, 0, 255)).ToArray();
        t.SetPixels(1, 2, 3, 2, block);
        Assert.Equal(block, t.GetPixels(1, 2, 3, 2));
        Assert.Equal(new Color(0, 0, 0, 255), t.GetPixel(1, 2));
        Assert.Equal(new Color(50, 0, 0, 255), t.GetPixel(3, 3));
        t.SetPixel(-1, 0, Color.White); // ignored
        t.SetPixel(4, 0, Color.White);
        Assert.Equal(t.GetPixel(0, 0), t.GetPixel(-5, -5)); // reads clamp
        // A block must fit whole, as 2 + 3 passes the edge at 4; unlike single reads, it is not
        // clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(2, 2, 3, 3));
        Assert.Throws<ArgumentException>(() => t.SetPixels(0, 0, 2, 2, new Color[3]));
    }

    [Fact]
    public void PngRoundTripIsExactIncludingPremultipliedAlpha()
    {
        var t = new Texture(16, 9);
        var rnd = new Random(3);
        var pixels = new Color[16 * 9];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Every third pixel is opaque so the exact branch below is sure to be exercised; the
            // rest take any alpha from 0 to 255.
            var straight = new Color(rnd.Next(256), rnd.Next(256), rnd.Next(256), i % 3 == 0 ? 255 : rnd.Next(256));
            pixels[i] = ImageCodec.Premultiply(straight);
        }
        t.SetPixels(pixels);
        // Starts at another size, so the 16 by 9 checked below can only come from the file.
        var back = new Texture(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPNG()));
        Assert.Equal((16, 9), (back.width, back.height));
        var got = back.GetPixels();
        for (int i = 0; i < pixels.Length; i++)
        {
            if (pixels[i].A == 255) Assert.Equal(pixels[i], got[i]);
            else
            {
                // Premultiplied -> straight -> premultiplied may round by one step.
                Assert.Equal(pixels[i].A, got[i].A);
                Assert.InRange(got[i].R - pixels[i].R, -1, 1);
                Assert.InRange(got[i].G - pixels[i].G, -1, 1);
                Assert.InRange(got[i].B - pixels[i].B, -1, 1);
            }
        }
    }

    [Fact]
    public void JpegRoundTripIsCloseAndOpaque()
    {
        var t = new Texture(32, 32);
        var px = new Color[32 * 32];
        // The colours meet at x = 16, far from the sampled (4, 4) and (28, 28), so compression
        // smearing at the edge does not reach the checks.
        for (int i = 0; i < px.Length; i++) px[i] = i % 32 < 16 ? new Color(250, 120, 160, 255) : new Color(120, 200, 250, 255);
        t.SetPixels(px);
        var back = Texture.FromImage(t.EncodeToJPG(95))!;
        Assert.Equal(255, back.GetPixel(4, 4).A);
        var c = back.GetPixel(4, 4);
        Assert.InRange(c.R, 240, 255);
        Assert.InRange(c.G, 110, 130);
        Assert.InRange(back.GetPixel(28, 28).B, 240, 255);
    }

    [Fact]
    public void LoadImageOfGarbageKeepsTheTexture()
    {
        var t = new Texture(2, 2);
        t.SetPixel(1, 1, Color.Green);
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4 }));
        Assert.False(t.LoadImage(null));
        Assert.Equal((2, 2), (t.width, t.height));
        Assert.Equal(Color.Green, t.GetPixel(1, 1));
    }

    [Fact]
    public void ResizeSamplesTheCpuPixels()
    {
        var t = new Texture(2, 2);
        t.SetPixels(new[] { Color.Red, Color.Red, Color.Blue, Color.Blue }); // bottom red, top blue
        // Each source pixel becomes a 2 by 2 square: (3, 0) reads source (1, 0), and (0, 3) reads
        // source (0, 1).
        t.Resize(4, 4, FilterMode.Point);
        Assert.Equal(Color.Red, t.GetPixel(3, 0));
        Assert.Equal(Color.Blue, t.GetPixel(0, 3));
        // The lower two of the four rows are all red, so the new bottom pixel is red whether the
        // filter picks or averages.
        t.Resize(1, 2);
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
    }

    [Fact]
    public void TransparentCaptureCombineRecoversAlpha()
    {
        // Half-transparent red (premultiplied 128,0,0,128) over black and over white.
        var overBlack = new[] { new Color(128, 0, 0, 255), new Color(0, 0, 0, 255), new Color(10, 200, 30, 255) };
        // White shows through by 255 minus alpha: 127 more in each channel gives alpha 128, 255
        // more gives 0, and no difference gives 255.
        var overWhite = new[] { new Color(255, 127, 127, 255), new Color(255, 255, 255, 255), new Color(10, 200, 30, 255) };
        var c = TransparentCapture.Combine(overBlack, overWhite);
        Assert.Equal(new Color(128, 0, 0, 128), c[0]);
        Assert.Equal(0, c[1].A);
        Assert.Equal(new Color(10, 200, 30, 255), c[2]);
    }
}
