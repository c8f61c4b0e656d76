/*
 * Saves generated textures through SaveSystem and loads them back, checking sizes, pixels, sprite
 * pivots and which texture objects are shared. Each test first creates a GameTestRuntime, held
 * until the test ends, and Pattern supplies the pictures. Cake snapshots, screenshots with
 * thumbnails, and drawings are separate routes with their own save and load calls. Failed saves
 * and loads are expected to answer false or null rather than throw.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

/// <summary>The file store's texture and sprite operations, round trip through the data folder.</summary>
public class TextureFileStoreTests
{
    /// <summary>
    /// Colours are derived from the pixel index and wrap at 256, so neighbouring pixels differ and
    /// a shifted or reordered copy is noticed. Pixel 40, for example, gets red 280 % 256 = 24 and
    /// green 520 % 256 = 8.
    /// </summary>
    private static Texture Pattern(int w, int h)
    {
        var px = new Color[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color((i * 7) % 256, (i * 13) % 256, 200, 255);
        var t = new Texture(w, h) { name = "pattern" };
        t.SetPixels(px);
        return t;
    }

    [Fact]
    public void SavedCakeSnapshotComesBackAtHalfSizeAsACentredSprite()
    {
        using var t = new GameTestRuntime();
        var snap = Pattern(40, 21);
        Assert.True(SaveSystem.SaveScrenshot_SaveCake(snap, "3"));
        Assert.Equal((40, 21), (snap.width, snap.height)); // the caller's picture is left as it was

        var sprite = SaveSystem.LoadSpriteScrenshot_SaveCake(3);
        Assert.NotNull(sprite);
        // Halving 40 x 21 gives 20 x 10: the odd height, 10.5, loses its fraction.
        Assert.Equal((20, 10), (sprite!.texture.width, sprite.texture.height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Null(SaveSystem.LoadSpriteScrenshot_SaveCake(4));
    }

    [Fact]
    public void ScreenshotAndThumbnailShareTheLibraryTextures()
    {
        using var t = new GameTestRuntime();
        Assert.True(SaveSystem.SaveScrenshot(Pattern(100, 50), "a"));
        Assert.True(SaveSystem.SaveScrenshot(Pattern(60, 30), "b"));
        var fullA = Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot, "a.jpg");
        var fullB = Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot, "b.jpg");
        var thumbA = Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, "a.jpg");

        var first = SaveSystem.LoadSpriteScrenshot(fullA)!;
        Assert.Equal((100, 50), (first.texture.width, first.texture.height));
        var second = SaveSystem.LoadSpriteScrenshot(fullB)!;
        Assert.Same(first.texture, second.texture); // one full-size texture, reloaded
        // The sprite loaded first now shows picture b, 60 wide instead of 100, because loading
        // overwrote the shared texture. A caller must not keep an earlier sprite and expect its
        // old picture.
        Assert.Equal(60, first.texture.width);

        var cell3 = SaveSystem.LoadSpriteScrenshotThumb(thumbA, 3)!;
        var cell15 = SaveSystem.LoadSpriteScrenshotThumb(thumbA, 15)!;
        var cell4 = SaveSystem.LoadSpriteScrenshotThumb(thumbA, 4)!;
        // The 100 x 50 screenshot has a 30 x 15 thumbnail, three tenths of each side.
        Assert.Equal((30, 15), (cell3.texture.width, cell3.texture.height));
        // Cell 15 reuses the texture of cell 3, twelve places earlier, while the neighbouring cell
        // 4 has its own. Thumbnail textures are thus recycled among cells, and a later cell can
        // replace what an earlier one shows.
        Assert.Same(cell3.texture, cell15.texture);
        Assert.NotSame(cell3.texture, cell4.texture);

        Assert.Null(SaveSystem.LoadSpriteScrenshot(""));
        Assert.Null(SaveSystem.LoadSpriteScrenshotThumb(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, "none.jpg"), 0));
    }

    [Fact]
    public void ADrawingRoundTripsPixelForPixel()
    {
        using var t = new GameTestRuntime();
        var drawing = Pattern(17, 9);
        var path = SaveSystem.SaveDrawTextureToPNG(drawing, "doodle");
        Assert.NotNull(path);
        var back = SaveSystem.LoadTextureDraw("doodle")!;
        // Exact equality is possible because PNG is lossless; the tests on .jpg files compare
        // sizes only.
        Assert.Equal(drawing.GetPixels(), back.GetPixels());
        Assert.NotNull(SaveSystem.LoadSpriteDraw("doodle"));
        Assert.Null(SaveSystem.LoadTextureDraw("missing"));
    }

    [Fact]
    public void BadNamesAndEmptyTexturesAreRefused()
    {
        using var t = new GameTestRuntime();
        Assert.False(SaveSystem.SaveScrenshot(Pattern(8, 8), "../escape"));
        Assert.False(SaveSystem.SaveScrenshot_SaveCake((Texture)null!, "1"));
        Assert.Null(SaveSystem.SaveDrawTextureToPNG((Texture)null!, "x"));
    }

    [Fact]
    public void ScaledCopiesLeaveTheSourceAndScaleResizesInPlace()
    {
        using var t = new GameTestRuntime();
        var src = Pattern(20, 10);
        var copy = SaveSystem.ScaleTexture(src, 10, 5);
        Assert.Equal((10, 5, 20, 10), (copy.width, copy.height, src.width, src.height));
        // Unlike ScaleTexture, which returns a new texture, scale changes the one passed in, so it
        // has to run after the check that src is still 20 x 10.
        SaveSystem.scale(src, 4, 2);
        Assert.Equal((4, 2), (src.width, src.height));
    }
}
