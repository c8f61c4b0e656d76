/*
 * Writes a texture page, an atlas and a rig to disk as a download would leave them, and checks
 * what the game makes of them. The first class loads one anim directly through
 * CrossPromotionMaterial.Load, both good and broken in many ways. The other two build the whole
 * hub with Download run beforehand, so the wall finds a catalogue whose three entries have good,
 * unreadable and incomplete material. They reuse the Page, Atlas and Rig samples of the first
 * class, and their expected rects, slot order and pixel counts all follow from those samples.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;
using CakeGame.Tests.Menu;
using com.vesko.utils.crosspromotion;
using SkiaSharp;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Services;

/// <summary>Downloaded material: a texture page, its atlas and a rig, read from the data folder.</summary>
public class CrossPromotionMaterialTests
{
    // A 128x64 page: a red square on the left, a blue strip top right, yellow below it.
    internal static byte[] Page(int w = 128, int h = 64)
    {
        // The rectangles keep their fixed size whatever w and h are. For other sizes, such as
        // 4097x2, they are cut off at the edge, and just the dimensions matter.
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is closed before the bitmap is turned into an image, so the drawing is
        // complete by then.
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Yellow);
            using var red = new SKPaint { Color = SKColors.Red };
            using var blue = new SKPaint { Color = SKColors.Blue };
            c.DrawRect(0, 0, 64, 64, red);
            c.DrawRect(64, 0, 64, 32, blue);
        }
        using var img = SKImage.FromBitmap(bmp);
        return img.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    // A small JPEG whose frame header claims 60000x60000: refused before anything is decoded.
    private static byte[] HugeJpeg()
    {
        using var bmp = new SKBitmap(16, 16);
        using var img = SKImage.FromBitmap(bmp);
        var b = img.Encode(SKEncodedImageFormat.Jpeg, 80).ToArray();
        // Looks for the frame header marker, FF C0 or FF C2. Stopping 9 short of the end keeps the
        // writes up to sof + 8 inside the array.
        int sof = Enumerable.Range(0, b.Length - 9).First(i => b[i] == 0xFF && b[i + 1] is 0xC0 or 0xC2);
        // After the marker come two length bytes and one for precision, then height and width with
        // the high byte first. 0xEA60 is 60000, written to both.
        b[sof + 5] = b[sof + 7] = 0xEA;
        b[sof + 6] = b[sof + 8] = 0x60;
        return b;
    }

    internal const string Atlas = """
        # name x y w h [pivotX pivotY]
        body 0 0 64 64
        hat 64 0 64 32 0.5 0
        """;

    /// <summary>
    /// Tests lean on details here: body is slot 0 and hat slot 1, and an animation called action
    /// must exist. Some rows of BadMaterial replace the exact text of the idle animation or the
    /// word "animations", so a change of spacing would leave those rows with a good rig.
    /// </summary>
    internal const string Rig = """
        { "bones": [ { "name": "root" }, { "name": "hat", "parent": "root", "y": 32 } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" }, { "name": "hat", "bone": "hat", "attachment": "hat" } ],
          "animations": {
            "idle": { "duration": 1 },
            "action": { "bones": { "hat": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1.5, "angle": 10 }, { "time": 3, "angle": 0 } ] } } } } }
        """;

    /// <summary>
    /// Plain joining, so the constant has to bring its own leading separator. Path.Combine would
    /// discard dataPath if the second part began with one.
    /// </summary>
    internal static string Folder(string dataPath) => dataPath + CrossPromotionManager.moreGamesFolderPath;

    /// <summary>Writes what is not null of an anim's three files.</summary>
    internal static void Write(string dataPath, string anim, byte[]? png, string? atlas, string? rig)
    {
        // The game's own FileStem names the files, so they lie where Load looks for them. A null
        // argument leaves its file out, which is how the "missing" rows are made.
        var stem = CrossPromotionMaterial.FileStem(Folder(dataPath), anim);
        Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
        if (png is not null) File.WriteAllBytes(stem + ".png", png);
        if (atlas is not null) File.WriteAllText(stem + ".atlas.txt", atlas);
        if (rig is not null) File.WriteAllText(stem + ".json", rig);
    }

    [Fact]
    public void GoodMaterialGivesARigDrawingRegionsOfItsPage()
    {
        using var t = new CoreTestRuntime();
        Write(t.DataPath, "NewThing", Page(), Atlas, Rig);
        var rig = CrossPromotionMaterial.Load(Folder(t.DataPath), "NewThing")!;
        Assert.NotNull(rig);
        // The page is named after the anim in lower case.
        Assert.Equal("newthing", rig.Page.name);
        var body = rig.Data.Sprites!("body")!;
        var hat = rig.Data.Sprites!("hat")!;
        // Regions share the one page texture instead of having copies cut out of it.
        Assert.Same(rig.Page, body.texture);
        // Atlas rows count from the top; sprite rects from the bottom.
        Assert.Equal(new Rect(0, 0, 64, 64), body.rect);
        // Page height 64 minus row 0 minus height 32 gives y = 32. For body it is 64 - 0 - 64 = 0,
        // which hides the flip, so hat is the region that proves it.
        Assert.Equal(new Rect(64, 32, 64, 32), hat.rect);
        Assert.Equal(new Vector2(0.5f, 0f), hat.pivot);
        // GetPixel counts from the bottom too: y = 40 lies between 32 and 64, in the upper half
        // where the blue is.
        Assert.True(rig.Page.GetPixel(70, 40).B > 200, "the hat region is the blue strip");
        // An unknown region name gives null and not an exception.
        Assert.Null(rig.Data.Sprites!("nothing"));
        Assert.DoesNotContain(t.Logs, l => l.Level >= LogLevel.Warning);
    }

    public static TheoryData<string, Action<string>, string> BadMaterial => new()
    {
        { "page missing", d => Write(d, "A", null, Atlas, Rig), "has no texture page" },
        { "page corrupt", d => Write(d, "A", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3], Atlas, Rig), "is not a PNG or JPEG picture" },
        { "page over 8 MiB", d => Write(d, "A", new byte[8 * 1024 * 1024 + 1], Atlas, Rig), "bytes; no texture" },
        { "page over 4096 wide", d => Write(d, "A", Page(4097, 2), Atlas, Rig), "larger than 4096x4096" },
        { "page claiming 60000x60000", d => Write(d, "A", HugeJpeg(), Atlas, Rig), "larger than 4096x4096" },
        { "atlas missing", d => Write(d, "A", Page(), null, Rig), "has no atlas" },
        { "atlas over 1 MiB", d => Write(d, "A", Page(), new string('#', 1024 * 1024 + 1), Rig), "is over 1048576 bytes" },
        { "atlas of comments only", d => Write(d, "A", Page(), "# nothing\n\n", Rig), "names no region" },
        { "region leaves the page", d => Write(d, "A", Page(), "body 0 0 64 64\nhat 100 0 64 32", Rig), "line 2: the region 100,0 64x32 leaves the 128x64 page" },
        { "region not whole pixels", d => Write(d, "A", Page(), "body 0 0 64 64\nhat 64 0 -64 32", Rig), "line 2: '-64' is not a whole number" },
        { "region empty", d => Write(d, "A", Page(), "body 0 0 64 64\nhat 64 0 0 32", Rig), "line 2: the region is empty" },
        { "region pivot outside", d => Write(d, "A", Page(), "body 0 0 64 64\nhat 64 0 64 32 0.5 2", Rig), "line 2: the pivot is not two numbers from 0 to 1" },
        { "region named badly", d => Write(d, "A", Page(), "body 0 0 64 64\nh\u00e4t 64 0 64 32", Rig), "line 2: the name is not" },
        { "region named twice", d => Write(d, "A", Page(), "body 0 0 64 64\nbody 64 0 64 32", Rig), "line 2: region 'body' is named twice" },
        { "region short", d => Write(d, "A", Page(), "body 0 0 64 64\nhat 64 0", Rig), "line 2: expected 'name x y w h [pivotX pivotY]'" },
        { "rig missing", d => Write(d, "A", Page(), Atlas, null), "has no rig" },
        { "rig not JSON", d => Write(d, "A", Page(), Atlas, "{ bones"), "rig of 'A' is unreadable" },
        { "rig of the wrong shape", d => Write(d, "A", Page(), Atlas, """{ "bones": 5 }"""), "rig of 'A' is unreadable" },
        { "rig without action", d => Write(d, "A", Page(), Atlas, """{ "slots": [ { "name": "body", "attachment": "body" } ], "animations": { "idle": {} } }"""), "has no 'action' animation" },
        { "rig shows a region the atlas lacks", d => Write(d, "A", Page(), "body 0 0 64 64", Rig), "shows 'hat', which its atlas lacks" },
        { "rig swaps to a region the atlas lacks", d => Write(d, "A", Page(), Atlas, Rig.Replace("\"idle\": { \"duration\": 1 }", "\"idle\": { \"slots\": { \"body\": { \"attachment\": [ { \"time\": 0.5, \"name\": \"wink\" } ] } } }")), "shows 'wink', which its atlas lacks" },
        { "skin maps to a region the atlas lacks", d => Write(d, "A", Page(), Atlas, Rig.Replace("\"animations\"", "\"skins\": { \"default\": { \"body\": { \"body\": \"other\" } } }, \"animations\"")), "shows 'other', which its atlas lacks" },
    };

    [Theory]
    [MemberData(nameof(BadMaterial))]
    public void BadMaterialGivesNoRigAndSaysWhy(string _, Action<string> write, string line)
    {
        // The runtime comes first because the row's action needs its data folder.
        using var t = new CoreTestRuntime();
        write(t.DataPath);
        Assert.Null(CrossPromotionMaterial.Load(Folder(t.DataPath), "A"));
        // One line for the problem; a dropped atlas line leaves the rig short of a region, which is a second one.
        var warnings = t.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        // Exactly one warning may carry the expected text, so a problem reported twice fails as
        // well.
        Assert.Single(warnings, m => m.Contains(line, StringComparison.Ordinal));
        Assert.All(warnings, m => Assert.True(m.Contains(line, StringComparison.Ordinal) || m.Contains("which its atlas lacks", StringComparison.Ordinal), m));
    }

    [Fact]
    public void ABadLineIsDroppedAndTheRestOfTheAtlasServes()
    {
        using var t = new CoreTestRuntime();
        // The extra region is 999 wide on a 128 page, and its line ends in a carriage return that
        // must not upset the count. No slot of the rig uses spare, so losing it does no further
        // harm.
        Write(t.DataPath, "A", Page(), Atlas + "\nspare 0 0 999 1\r\n", Rig);
        var rig = CrossPromotionMaterial.Load(Folder(t.DataPath), "A");
        Assert.NotNull(rig);
        // One warning in all: here the dropped line has no follow-up about a region the rig lacks.
        Assert.Single(t.Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains(t.Logs, l => l.Message.Contains("line 4: the region 0,0 999x1 leaves", StringComparison.Ordinal));
    }
}

/// <summary>The hub's wall with a downloaded catalogue whose entries bring material of their own.</summary>
public class CrossPromotionDownloadedWallTests
{
    /// <summary>
    /// Start weights fall in the order of the entries, the order in which the wall is expected to
    /// list those that remain.
    /// </summary>
    private const string Catalogue = """
        {"English":{"items":[
          {"name":"New Thing","anim":"NewThing","downloadAndroid":"com.sprinklebear.newthing","startWeight":99},
          {"name":"Broken Thing","anim":"BrokenThing","downloadAndroid":"com.sprinklebear.brokenthing","startWeight":98},
          {"name":"Bee Garden","anim":"BeeGarden","downloadAndroid":"com.sprinklebear.beegarden","startWeight":97}]}}
        """;

    /// <summary>
    /// Passed to HubRig as beforeBuild, so the files are in place when the wall is built and reads
    /// them.
    /// </summary>
    internal static void Download(HubRig r)
    {
        var folder = CrossPromotionMaterialTests.Folder(r.T.DataPath);
        Directory.CreateDirectory(folder);
        File.WriteAllText(folder + "/moregames.json", Catalogue);
        CrossPromotionMaterialTests.Write(r.T.DataPath, "NewThing", CrossPromotionMaterialTests.Page(), CrossPromotionMaterialTests.Atlas, CrossPromotionMaterialTests.Rig);
        // Unreadable material without a template of ours: left out. With one: drawn with it.
        CrossPromotionMaterialTests.Write(r.T.DataPath, "BrokenThing", [1, 2, 3], CrossPromotionMaterialTests.Atlas, CrossPromotionMaterialTests.Rig);
        CrossPromotionMaterialTests.Write(r.T.DataPath, "BeeGarden", CrossPromotionMaterialTests.Page(), null, CrossPromotionMaterialTests.Rig);
    }

    /// <summary>
    /// includeInactive finds the manager even while the wall is closed.
    /// </summary>
    private static CrossPromotionManager Wall() =>
        GameObject.Find("CrossPromotionDimmer")!.GetComponentInChildren<CrossPromotionManager>(includeInactive: true)!;

    [Fact]
    public void ADownloadedEntryIsDrawnWithItsOwnPageAndBadMaterialFallsBackOrIsLeftOut()
    {
        using var rig = new HubRig(beforeBuild: Download);
        var w = Wall();
        // False means the downloaded catalogue was taken and not the built-in one.
        Assert.False(w._isLoadDefault);
        Assert.Equal(["New Thing", "Bee Garden"], w._itemPromotionalWalls.Select(i => i.Name));
        Assert.Contains(rig.T.Logs, l => l.Message.Contains("'Broken Thing' left out", StringComparison.Ordinal));
        Assert.Contains(rig.T.Logs, l => l.Message.Contains("'BeeGarden' has no atlas", StringComparison.Ordinal));

        w.OpenView();
        // Gives the opening time to run before the current view is inspected.
        rig.RunSeconds(0.35f);
        var own = Assert.IsType<SkeletonGraphic>(w._currSkeletonGraphic);
        Assert.Equal("New Thing", own.gameObject.name);
        // Slot 0 is body, the first slot of the sample rig; its image is kept because the page is
        // read from it again further down.
        var body = own.slotViews[0].image;
        Assert.True(body.enabled);
        Assert.Equal("newthing", body.sprite!.texture.name);
        Assert.Equal(new Rect(0, 0, 64, 64), body.sprite.rect);
        // The image is as large as the region, one unit per page pixel.
        Assert.Equal(new Vector2(64, 64), body.rectTransform.sizeDelta);
        Assert.Equal(new Rect(64, 32, 64, 32), own.slotViews[1].image.sprite!.rect);

        // The next entry's material is unreadable: our own template of the same anim draws it.
        w.NextGame();
        rig.RunSeconds(0.7f);
        var template = w._currSkeletonGraphic!;
        Assert.Equal(CrossPromotionWall.RigOf("BeeGarden"), template.dataPath);
        // No sprite lookup of its own: the template takes nothing from the downloaded page,
        // although BeeGarden's page was readable.
        Assert.Null(template.skeletonData!.Sprites);

        // Back to the downloaded one: a fresh view of the same page.
        w.NextGame();
        // Two entries are left, so a second NextGame wraps round to the first.
        rig.RunSeconds(0.7f);
        var page = body.sprite.texture;
        // The page comes from the first view's image. Being the same object, it was kept and not
        // decoded again for the new view.
        Assert.Same(page, ((SkeletonGraphic)w._currSkeletonGraphic!).slotViews[0].image.sprite!.texture);

        // The page goes with the wall.
        EngineObject.Destroy(w.gameObject);
        rig.Step();
        // The wall owns the page texture, so destroying the wall has to release it as well; the
        // step before lets that happen.
        Assert.True(page.IsDestroyed);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection("Graphics")]
public class CrossPromotionDownloadedWallCaptureTests
{
    [Fact]
    public void TheWallCapturesADownloadedEntryWithItsOwnPicture()
    {
        using var rig = new HubRig(withGraphics: true, beforeBuild: CrossPromotionDownloadedWallTests.Download);
        rig.RunSeconds(0.2f);
        // Goes through the real button instead of calling OpenView, so the whole way from tap to
        // picture is covered. The second that follows lets the wall finish opening.
        rig.Tap(GameObject.Find("btMoreGames")!);
        rig.RunSeconds(1.0f);
        var png = Path.Combine(rig.T.DataPath, "wall-downloaded.png");
        Assert.True(rig.Host!.Capture(png));
        KeepForLooking(png, "wall-downloaded", 1920);
        var shot = Texture.FromImage(File.ReadAllBytes(png))!;
        AssertNoPlaceholder(shot);
        // The entry's red square and blue strip are drawn at their size (64x64 and 64x32 reference pixels).
        int red = 0, blue = 0;
        // Counts nearly pure red and blue over the whole capture. Blended edge pixels fall outside
        // the limits, and strong red or blue elsewhere in the hub would be counted too.
        foreach (var px in shot.GetPixels())
        {
            if (px.R > 220 && px.G < 30 && px.B < 30) red++;
            if (px.B > 220 && px.R < 30 && px.G < 30) blue++;
        }
        // From 3276 to 4915 around the ideal 4096, assuming one captured pixel per reference
        // pixel. Multiplying before dividing matters, as 8 / 10 alone is 0 in whole numbers.
        Assert.InRange(red, 64 * 64 * 8 / 10, 64 * 64 * 12 / 10);
        // From 1433 to 2457 around 2048. The lower bound is looser because the hat can be turned
        // by its animation, which blends more of its edges.
        Assert.InRange(blue, 64 * 32 * 7 / 10, 64 * 32 * 12 / 10);
    }
}
