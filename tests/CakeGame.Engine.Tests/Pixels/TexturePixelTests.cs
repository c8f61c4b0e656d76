using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine.Tests.Pixels;

public class TexturePixelTests
{
    /// <summary>Every pixel different: red = x, green = y.</summary>
    internal static Texture Numbered(int w, int h)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x * 10, y * 10, 100, 255));
        return t;
    }

    [Theory]
    [InlineData(0, 0, 8, 6)]     // the whole texture
    [InlineData(2, 1, 3, 4)]     // an inner block
    [InlineData(5, 3, 3, 3)]     // touching the top-right corner
    [InlineData(1.4f, 0.6f, 2.2f, 1.8f)] // fractional edges round to whole pixels: (1, 1) .. (4, 2)
    public void SpriteCopiesIntoAnEditableTextureOfItsRect(float x, float y, float w, float h)
    {
        var src = Numbered(8, 6);
        var sprite = Sprite.Create(src, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), 100f, "batter");
        var copy = Texture.FromSprite(sprite);
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y);
        int cw = (int)MathF.Round(x + w) - x0, ch = (int)MathF.Round(y + h) - y0;
        Assert.Equal((cw, ch), (copy.width, copy.height));
        Assert.Equal("batter", copy.name);
        Assert.Equal(src.GetPixels(x0, y0, cw, ch), copy.GetPixels());
        Assert.Equal(src.GetPixel(x0, y0), copy.GetPixel(0, 0)); // the rect's bottom row stays row 0

        copy.SetPixel(0, 0, Color.Black); // the copy is its own picture
        Assert.NotEqual(Color.Black, src.GetPixel(x0, y0));
    }

    [Fact]
    public void DegenerateSpriteRectGivesAOnePixelCopy()
    {
        var src = Numbered(4, 4);
        var copy = Texture.FromSprite(Sprite.Create(src, new Rect(4, 4, 3, 3), Vector2.Zero)); // clamped to nothing at the corner
        Assert.Equal((1, 1), (copy.width, copy.height));
        Assert.Equal(src.GetPixel(3, 3), copy.GetPixel(0, 0));
    }

    [Fact]
    public void WholePictureReadsIntoAGivenArrayInRowOrder()
    {
        var t = Numbered(5, 3);
        var into = new Color[15];
        t.GetPixels(into);
        Assert.Equal(t.GetPixels(), into);
        Assert.Equal(new Color(40, 20, 100, 255), into[4 + 2 * 5]); // x + y * width, y from the bottom
        Assert.Throws<ArgumentException>(() => t.GetPixels(new Color[14]));
    }
}

/// <summary>What reaches the GPU when pixels change: only the block written, and exactly the CPU picture.</summary>
[Collection("Graphics")]
public class TextureUploadTests
{
    private static Texture2D Upload(Texture t)
    {
        var gs = GraphicsServices.Shared;
        return gs.Invoke(() => t.GetNativeTexture(gs.Device));
    }

    private static Color[] GpuPixels(Texture2D gpu)
    {
        var gs = GraphicsServices.Shared;
        var data = new Color[gpu.Width * gpu.Height];
        gs.Invoke(() => gpu.GetData(data));
        return data;
    }

    [Theory]
    // Block (x, y, w, h) from the bottom-left of a 32x16 texture; the GPU counts rows from the top.
    [InlineData(0, 0, 4, 2, 0, 14)]
    [InlineData(10, 5, 7, 3, 10, 8)]
    [InlineData(28, 12, 4, 4, 28, 0)]
    [InlineData(0, 7, 32, 2, 0, 7)]   // full-width rows go up in one piece
    [InlineData(31, 15, 1, 1, 31, 0)]
    public void ApplyUploadsOnlyTheWrittenBlock(int x, int y, int w, int h, int gpuX, int gpuY)
    {
        using var rt = new ContentRuntime(64, 64);
        var tex = TexturePixelTests.Numbered(32, 16);
        var gpu = Upload(tex);
        int uploads = tex.UploadCount;
        long pixels = tex.UploadedPixels;
        Assert.Equal(32 * 16, pixels);

        tex.SetPixels(x, y, w, h, Enumerable.Repeat(Color.Magenta, w * h).ToArray());
        Upload(tex);
        Assert.Equal(uploads, tex.UploadCount); // written but not applied: nothing goes up
        tex.Apply();
        Assert.Same(gpu, Upload(tex));
        Assert.Equal(uploads + 1, tex.UploadCount);
        Assert.Equal(new Rectangle(gpuX, gpuY, w, h), tex.LastUpload);
        Assert.Equal(pixels + w * h, tex.UploadedPixels);
        Assert.Equal(tex.TopDownPixels.ToArray(), GpuPixels(gpu));
        tex.Apply();
        Upload(tex);
        Assert.Equal(uploads + 1, tex.UploadCount); // nothing changed since: no second upload
    }

    [Fact]
    public void EditsBetweenTwoAppliesUploadTheirUnionAndEmptyWritesAddNothing()
    {
        using var rt = new ContentRuntime(64, 64);
        var tex = TexturePixelTests.Numbered(32, 16);
        var gpu = Upload(tex);
        tex.SetPixel(2, 3, Color.Red);
        tex.SetPixels(8, 6, 2, 2, Enumerable.Repeat(Color.Blue, 4).ToArray());
        tex.SetPixels(30, 0, 0, 0, Array.Empty<Color>()); // an empty block far away must not widen the upload
        tex.Apply(false);
        Upload(tex);
        Assert.Equal(new Rectangle(2, 16 - 8, 8, 5), tex.LastUpload); // x 2..9, bottom-up rows 3..7
        Assert.Equal(tex.TopDownPixels.ToArray(), GpuPixels(gpu));
    }

    [Fact]
    public void AppliedRegionShowsInTheDrawnFrame()
    {
        using var rt = new ContentRuntime(200, 100);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.Black;
        cam.transform.position = new Vector3(0, 0, -10);
        var tex = new Texture(20, 20) { filterMode = FilterMode.Point };
        tex.SetPixels(Enumerable.Repeat(Color.White, 400).ToArray());
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f), 10f); // screen 90..110 x 40..60
        ScreenCapture.CaptureScreenshotAsTexture();
        tex.SetPixels(15, 15, 5, 5, Enumerable.Repeat(Color.Lime, 25).ToArray()); // top-right corner
        tex.Apply();
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(new Rectangle(15, 0, 5, 5), tex.LastUpload);
        Assert.Equal(Color.Lime, frame.GetPixel(107, 57));
        Assert.Equal(Color.White, frame.GetPixel(103, 57));
        Assert.Equal(Color.White, frame.GetPixel(107, 42));
    }
}
