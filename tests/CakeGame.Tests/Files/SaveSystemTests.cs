/*
 * Runs SaveSystem against real files: texts, screenshots with thumbnails, cake snapshots, GIFs and
 * drawings are written, read back, listed and deleted. SaveSystem is static, so a test that
 * touches files first makes a GameTestRuntime, whose throw-away data folder then holds the
 * SaveSystem folders. The later tests feed it names and paths that point elsewhere and expect
 * false, null or an empty list with a warning in the log, not an exception. Picture makes the
 * bitmaps, SizeOf and AssertNear check what was stored, and AllFiles shows whether anything was
 * written.
 */
using CakeGame.Engine;
using SkiaSharp;

namespace CakeGame.Tests.Files;

public class SaveSystemTests
{
    private static SKBitmap Picture(int w, int h, SKColor? color = null)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(color ?? new SKColor(250, 180, 200));
        return bmp;
    }

    /// <summary>
    /// Takes the size from the picture's header through the codec, without decoding the pixels.
    /// </summary>
    private static (int w, int h) SizeOf(string path)
    {
        using var codec = SKCodec.Create(path);
        return (codec.Info.Width, codec.Info.Height);
    }

    [Fact]
    public void FoldersLieInTheDataFolder()
    {
        using var t = new GameTestRuntime();
        SaveSystem.Init();
        string[] names = ["Saves", "Draw", "Screnshots", "Screnshots_Thumbs", "Screnshots_SaveCake", SaveSystem.GifFolderName];
        foreach (var n in names) Assert.True(Directory.Exists(Path.Combine(t.DataPath, n)), n);
        Assert.Equal(Path.Combine(t.DataPath, "Screnshots"), SaveSystem.SAVE_FOLDER_Screnshot);
        Assert.Equal(Path.Combine(t.DataPath, "Screnshots_SaveCake"), SaveSystem.SAVE_FOLDER_Screnshot_SaveCake);
    }

    /// <summary>
    /// A thumbnail side is three tenths of the picture's, cut to whole pixels: 1281 x 721 gives
    /// 384.3 x 216.3, so 384 x 216. For 3 x 2 the result is 0.9 x 0.6, which would be cut to 0 x 0,
    /// so the one-pixel minimum decides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 384, 216)]
    [InlineData(1281, 721, 384, 216)] // truncated
    [InlineData(1920, 1080, 576, 324)]
    [InlineData(3, 2, 1, 1)]          // never below one pixel
    public void ScreenshotAndThumbnail(int w, int h, int tw, int th)
    {
        using var t = new GameTestRuntime();
        using var snap = Picture(w, h);
        Assert.True(SaveSystem.SaveScrenshot(snap, "1_3_2"));

        Assert.Equal((w, h), SizeOf(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot, "1_3_2.jpg")));
        Assert.Equal((tw, th), SizeOf(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, "1_3_2.jpg")));
        // the caller still holds the full picture (it may share it next)
        Assert.Equal((w, h), (snap.Width, snap.Height));
    }

    [Fact]
    public void ThumbnailKeepsThePicture()
    {
        using var t = new GameTestRuntime();
        using var snap = Picture(400, 200, new SKColor(40, 120, 220));
        // left half a different colour: the thumbnail must show the same layout, not a crop
        using (var canvas = new SKCanvas(snap)) canvas.DrawRect(0, 0, 200, 200, new SKPaint { Color = new SKColor(240, 200, 40) });
        SaveSystem.SaveScrenshot(snap, "layout");
        using var thumb = SKBitmap.Decode(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, "layout.jpg"));
        Assert.Equal(2.0, (double)thumb.Width / thumb.Height, 2);
        // The thumbnail is 120 x 60 with the colour border at x = 60. Both samples lie 50 pixels
        // from it, clear of the blur that scaling and JPEG leave there, and the comparison is a
        // near one because JPEG is lossy.
        AssertNear(new SKColor(240, 200, 40), thumb.GetPixel(10, 30));
        AssertNear(new SKColor(40, 120, 220), thumb.GetPixel(110, 30));
    }

    /// <summary>
    /// Each side is halved and truncated: 801 gives 400.5, so 400. A single pixel stays one pixel
    /// instead of becoming zero.
    /// </summary>
    [Theory]
    [InlineData(1000, 801, 500, 400)]
    [InlineData(1, 1, 1, 1)]
    public void SavedCakeSnapshotAtHalfSizeWithTransparency(int w, int h, int hw, int hh)
    {
        using var t = new GameTestRuntime();
        using var snap = Picture(w, h, SKColors.Transparent);
        using (var canvas = new SKCanvas(snap)) canvas.DrawRect(0, 0, w / 2f, h, new SKPaint { Color = new SKColor(200, 50, 50) });
        Assert.True(SaveSystem.SaveScrenshot_SaveCake(snap, "7"));

        var path = Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_SaveCake, "7.png");
        Assert.Equal((hw, hh), SizeOf(path));
        Assert.Equal((w, h), (snap.Width, snap.Height));
        // The 1 x 1 case has no room for two sample points: hw - 2 would be -1.
        if (w > 4)
        {
            using var back = SKBitmap.Decode(SaveSystem.ReadScrenshot_SaveCake(7));
            // For the wide case this is x = 498 of 500, in the half left transparent. It reads
            // alpha 0 only if the file format and the scaling both keep transparency.
            Assert.Equal(0, back.GetPixel(hw - 2, hh / 2).Alpha);
            AssertNear(new SKColor(200, 50, 50), back.GetPixel(2, hh / 2));
        }
        Assert.Null(SaveSystem.ReadScrenshot_SaveCake(8));
    }

    [Fact]
    public void TextsGifsAndDrawings()
    {
        using var t = new GameTestRuntime();
        Assert.Null(SaveSystem.Load("never_saved"));
        Assert.True(SaveSystem.Save("hello cake", "note"));
        Assert.Equal("hello cake", SaveSystem.Load("note"));
        Assert.Equal(Path.Combine(t.DataPath, "Saves", "note.txt"), Path.Combine(SaveSystem.SAVE_FOLDER, "note.txt"));

        // A successful save returns the full path of the new file, which DeleteFile below takes as
        // it is; an empty array gives null.
        var gif = SaveSystem.SaveGif([0x47, 0x49, 0x46, 0x38, 0x39, 0x61], "3");
        Assert.Equal(Path.Combine(SaveSystem.SAVE_FOLDER_GIF, "3.gif"), gif);
        Assert.Null(SaveSystem.SaveGif([], "4"));

        using var drawing = Picture(20, 10);
        var png = SaveSystem.SaveDrawTextureToPNG(drawing, "doodle");
        // The log line for a saved drawing starts with its path, so the returned path serves as
        // the expected prefix.
        Assert.True(t.HasLine(LogLevel.Info, png!));
        using var back = SaveSystem.Decode(SaveSystem.ReadDraw("doodle"));
        Assert.Equal((20, 10), (back!.Width, back.Height));
        Assert.Null(SaveSystem.ReadDraw("missing"));

        Assert.True(SaveSystem.DeleteFile(gif!));
        Assert.False(File.Exists(gif));
        Assert.False(SaveSystem.DeleteFile(gif!)); // a missing file is ignored
        // No partial file may remain beside the GIFs after the save, the refused save and the
        // deletion.
        Assert.Empty(Directory.GetFiles(SaveSystem.SAVE_FOLDER_GIF, "*.part"));
    }

    [Fact]
    public void ListingIsNewestFirstWithATieRule()
    {
        using var t = new GameTestRuntime();
        using var snap = Picture(50, 30);
        foreach (var n in new[] { "1_0_1", "2_1_2", "10_3_3", "9_2_1" }) SaveSystem.SaveScrenshot(snap, n);
        // Files written in quick succession can get times too close to order, so fixed times are
        // stamped on them afterwards.
        var baseTime = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // Stamps the picture and its thumbnail alike, so the expected order does not depend on
        // which of the two is looked at.
        void Stamp(string name, int minutes)
        {
            File.SetLastWriteTimeUtc(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot, name + ".jpg"), baseTime.AddMinutes(minutes));
            File.SetLastWriteTimeUtc(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, name + ".jpg"), baseTime.AddMinutes(minutes));
        }
        Stamp("1_0_1", 0);
        Stamp("2_1_2", 5);
        Stamp("9_2_1", 9);  // same time as 10: the larger number is the newer picture
        Stamp("10_3_3", 9);
        File.Delete(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, "2_1_2.jpg")); // a picture without thumbnail

        var names = SaveSystem.ListFilesNewestFirst(SaveSystem.SAVE_FOLDER_Screnshot).Select(Path.GetFileNameWithoutExtension);
        // The tie at minute 9 is settled by numeric value, 10 above 9; descending text order would
        // put 9_2_1 first.
        Assert.Equal(new[] { "10_3_3", "9_2_1", "2_1_2", "1_0_1" }, names);

        var pairs = SaveSystem.ListScrenshots();
        // Only pictures with a thumbnail form a pair, so 2_1_2 drops out here though the plain
        // listing above still has it.
        Assert.Equal(new[] { "10_3_3", "9_2_1", "1_0_1" }, pairs.Select(p => Path.GetFileNameWithoutExtension(p.full)));
        Assert.All(pairs, p => Assert.Equal(Path.GetFileName(p.full), Path.GetFileName(p.thumb)));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("../../etc/passwd")]
    [InlineData("/tmp/abs")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\0name")]
    [InlineData("line\nbreak")]
    public void NamesThatCouldLeaveTheirFolderAreRefused(string name)
    {
        using var t = new GameTestRuntime();
        using var snap = Picture(10, 10);

        Assert.False(SaveSystem.Save("x", name));
        Assert.Null(SaveSystem.Load(name));
        Assert.False(SaveSystem.SaveScrenshot(snap, name));
        Assert.False(SaveSystem.SaveScrenshot_SaveCake(snap, name));
        Assert.Null(SaveSystem.SaveDrawTextureToPNG(snap, name));
        Assert.Null(SaveSystem.SaveGif([1, 2, 3], name));
        Assert.Null(SaveSystem.ReadDraw(name));

        // One check after all the calls: none of them may have left a file in the data folder,
        // under any name.
        Assert.Empty(AllFiles(t.DataPath));
        // A file name cannot hold a NUL character, so there is no path to probe for that case.
        if (!name.Contains('\0'))
        {
            string[] folders = [SaveSystem.SAVE_FOLDER, SaveSystem.SAVE_FOLDER_DRAW, SaveSystem.SAVE_FOLDER_GIF,
                SaveSystem.SAVE_FOLDER_Screnshot, SaveSystem.SAVE_FOLDER_Screnshot_Thumbs, SaveSystem.SAVE_FOLDER_Screnshot_SaveCake];
            // AllFiles sees only the data folder, so the places these names would lead to are
            // probed too. From Saves, "../../etc/passwd" climbs to a folder beside the data
            // folder, and "/tmp/abs" makes Path.Combine drop the folder altogether.
            foreach (var folder in folders)
            foreach (var ext in new[] { ".txt", ".jpg", ".png", ".gif" })
                Assert.False(File.Exists(Path.Combine(folder, name + ext)), name + ext);
        }
        Assert.True(t.HasLine(LogLevel.Warning, "Files: refused the name"));
    }

    [Fact]
    public void PathsOutsideTheDataFolderAreRefused()
    {
        using var t = new GameTestRuntime();
        var outside = Path.Combine(Path.GetTempPath(), "cakegame-outside-" + Guid.NewGuid().ToString("N") + ".jpg");
        File.WriteAllBytes(outside, [1, 2, 3]);
        // A bare text comparison would take this folder for a part of the data folder; only a
        // comparison that respects the separator tells them apart.
        var sibling = t.DataPath + "-sibling"; // shares the prefix of the data folder's name
        Directory.CreateDirectory(sibling);
        var siblingFile = Path.Combine(sibling, "a.jpg");
        File.WriteAllBytes(siblingFile, [4]);
        try
        {
            // The entry with two ".." steps climbs from the screenshot folder to the parent of the
            // data folder and comes down at siblingFile. It begins with the data folder's path and
            // names an existing file, so it is told apart only once the path is resolved.
            string[] refused =
            [
                outside,
                siblingFile,
                Path.Combine(t.DataPath, "..", Path.GetFileName(outside)),
                Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot, "..", "..", Path.GetFileName(t.DataPath) + "-sibling", "a.jpg"),
                "relative/../../x.jpg",
                "bad\0path",
                "",
            ];
            foreach (var p in refused)
            {
                Assert.False(SaveSystem.DeleteFile(p), p);
                Assert.Null(SaveSystem.ReadScrenshot(p));
                Assert.Null(SaveSystem.ReadScrenshotThumb(p));
            }
            Assert.True(File.Exists(outside));
            Assert.True(File.Exists(siblingFile));
            // The folder does hold a.jpg, so an empty list means the folder was refused, not that
            // nothing was found.
            Assert.Empty(SaveSystem.ListFilesNewestFirst(sibling));
            Assert.True(t.HasLine(LogLevel.Warning, "Files: refused the path"));

            // inside the data folder a path works, also when written in a roundabout way
            SaveSystem.Save("in", "ok");
            Assert.NotNull(SaveSystem.ReadScrenshot(Path.Combine(SaveSystem.SAVE_FOLDER_Screnshot, "..", "Saves", "ok.txt")));
            // ReadScrenshot also leaves the bytes it read in this static member. The exact match
            // shows the text was stored as UTF-8 without a byte order mark.
            Assert.Equal(SaveSystem.bytesScrenshot, "in"u8.ToArray());
        }
        finally
        {
            File.Delete(outside);
            Directory.Delete(sibling, recursive: true);
        }
    }

    /// <summary>
    /// The cases fit a wrap over twelve slots: 15 - 12 = 3 and 12 - 12 = 0. Cell -1 must give 11,
    /// where the plain % operator would give -1, which is no valid index.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(15, 3)]
    [InlineData(12, 0)]
    [InlineData(-1, 11)]
    public void ThumbnailPoolSlots(int cell, int slot) => Assert.Equal(slot, SaveSystem.PoolIndex(cell));

    [Fact]
    public void BrokenPicturesDecodeToNothing()
    {
        using var t = new GameTestRuntime();
        Assert.Null(SaveSystem.Decode([1, 2, 3, 4]));
        // Null is accepted so that the result of a read that found nothing, such as ReadDraw on a
        // missing name, can be passed straight to Decode.
        Assert.Null(SaveSystem.Decode(null));
        Assert.True(t.HasLine(LogLevel.Warning, "Files: a stored picture could not be decoded"));
    }

    /// <summary>
    /// Compares red, green and blue each within the tolerance and leaves alpha out, so transparency
    /// needs its own assertion.
    /// </summary>
    private static void AssertNear(SKColor expected, SKColor actual, int tolerance = 24)
    {
        Assert.True(Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance
            && Math.Abs(expected.Blue - actual.Blue) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Leaves out log.txt, which the runtime writes in the same folder; the refusals under test are
    /// logged themselves.
    /// </summary>
    private static string[] AllFiles(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("log.txt")).Order().ToArray();
}
