/*
 * Checks the hub's library against real files, from listing and cell reuse to opening, sharing and
 * deleting, for both screenshots and GIFs. Tests write pictures into the rig's data folder, open
 * the library, and then compare the grid's data and cells with what is on disk. Images may arrive
 * several frames after a cell does, so those checks go through `Worker`, which keeps stepping the
 * game while real time passes. One test starts in the photo booth to show that its saved file is
 * understood by the hub. A separate class draws the library offscreen and keeps the captures.
 */
using CakeGame.Engine;
using CakeGame.Tests.Decoration;

namespace CakeGame.Tests.Menu;

/// <summary>The hub's picture library on a temporary data folder.</summary>
public class LibraryTests
{
    /// <summary>
    /// A picture of one solid colour, built from w * h equal pixels.
    /// </summary>
    private static byte[] Jpeg(int w, int h, Color c) => ImageCodec.EncodeJpeg(Enumerable.Repeat(c, w * h).ToArray(), w, h);

    /// <summary>
    /// Writes a full picture and its thumbnail under the same name, which is how the library pairs
    /// them. Setting `thumb` or `full` to false leaves one half out; `thumbBytes` replaces only the
    /// thumbnail's content. Both folders are created in every case, and their spelling must stay as
    /// it is to match what the library reads.
    /// </summary>
    private static void Picture(string data, string name, bool thumb = true, bool full = true, byte[]? thumbBytes = null)
    {
        Directory.CreateDirectory(Path.Combine(data, "Screnshots"));
        Directory.CreateDirectory(Path.Combine(data, "Screnshots_Thumbs"));
        if (full) File.WriteAllBytes(Path.Combine(data, "Screnshots", name), Jpeg(64, 36, new Color(200, 120, 160)));
        if (thumb) File.WriteAllBytes(Path.Combine(data, "Screnshots_Thumbs", name), thumbBytes ?? Jpeg(19, 10, new Color(200, 120, 160)));
    }

    /// <summary>
    /// Shows the library directly, without tapping its house, and returns once it has settled. The
    /// tests put their files in place before calling it, so that the listing finds them.
    /// </summary>
    private static MenuLibrary Open(HubRig rig)
    {
        rig.Menu.ShowLibrary();
        rig.RunSeconds(1.5f); // the popup comes in
        return rig.Menu.menuLibrary!;
    }

    /// <summary>
    /// Waits for work that finishes in real time rather than in simulated frames. Each round runs
    /// one frame, so results can reach the cells, and sleeps 2 ms. `done` is tested first, so a
    /// condition that already holds costs no frame; after 15 s of wall-clock time the result is
    /// false and the caller's assert fails.
    /// </summary>
    private static bool Worker(HubRig rig, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done()) { if (clock.ElapsedMilliseconds > 15000) return false; rig.Step(); Thread.Sleep(2); }
        return true;
    }

    private static string Data(HubRig rig) => rig.T.Runtime.DataPath;

    /// <summary>
    /// Names read as number_grade_stars. The number is compared as a number, so 10 comes before 3,
    /// which text order would reverse. "4_9_1" fails on its grade and "5_1_6" on its stars, since
    /// grades run from 0 to 3 and stars from 0 to 5. Pictures 6 and 7 are well named but lack their
    /// other half, so they are left out as well.
    /// </summary>
    [Fact]
    public void PicturesAreListedByNumberNewestFirstPairedByNameWithStraysLeftOutAndLogged()
    {
        using var rig = new HubRig();
        var data = Data(rig);
        foreach (var n in new[] { "1_0_1.jpg", "2_3_5.jpg", "10_1_0.jpg", "3_2_2.jpg", "cat.jpg", "4_9_1.jpg", "5_1_6.jpg" }) Picture(data, n);
        Picture(data, "6_1_1.jpg", thumb: false);   // a picture without its thumbnail
        Picture(data, "7_1_1.jpg", full: false);    // a thumbnail without its picture
        var lib = Open(rig);
        Assert.Equal(new[] { 10, 3, 2, 1 }, lib.grid!.Data.Select(d => d.number));
        Assert.All(lib.grid.Data, d => Assert.Equal(Path.GetFileName(d.pathFileFull), Path.GetFileName(d.pathFileThumb)));
        foreach (var stray in new[] { "cat.jpg", "4_9_1.jpg", "5_1_6.jpg" })
            Assert.Contains(rig.T.Logs, l => l.Message.Contains(stray) && l.Message.Contains("not a screenshot name"));
        Assert.False(lib.grid.emptyPicture!.activeSelf);
    }

    /// <summary>
    /// Scrolling hands existing cells to other pictures, so anything a cell fails to set again
    /// would still show the previous one. The names vary in grade and stars to expose that: picture
    /// 7 is "7_3_1", which must light status image 3 alone and one star.
    /// </summary>
    [Fact]
    public void RecycledCellsShowTheirOwnStickerAndStarsAndThumbnails()
    {
        using var rig = new HubRig();
        var data = Data(rig);
        for (int i = 1; i <= 40; i++) Picture(data, $"{i}_{i % 4}_{i % 6}.jpg");
        var lib = Open(rig);
        var grid = lib.grid!.grid!;
        Assert.True(Worker(rig, () => grid.AliveCells.All(c => ((MyGridItemViewsHolder)c).backgroundImage!.sprite is not null)));
        Assert.True(grid.AliveCells.Count <= SaveSystem.maxItemInOSAView);
        for (int step = 0; step < 8; step++)
        {
            grid.scroll!.content!.anchoredPosition = new Vector2(0, step * 400);
            // Two frames let the grid give its cells new items before they are compared.
            rig.Step(2);
            foreach (MyGridItemViewsHolder cell in grid.AliveCells)
            {
                var item = lib.grid.Data[cell.ItemIndex];
                Assert.Same(item, cell.item);
                for (int g = 0; g < 4; g++) Assert.Equal(g == (int)item.grade, cell.imagesStatus[g]!.activeSelf);
                Assert.Equal(item.stars, cell.stars.Count(s => s!.activeSelf));
            }
        }
        // Counts the cells created over the whole scroll, not just those alive now, so it also
        // catches a grid that discards cells and makes new ones.
        Assert.True(grid.CellsMade <= SaveSystem.maxItemInOSAView, $"{grid.CellsMade} cells");
    }

    [Fact]
    public void OpenZoomShareAndDeleteAPictureAndOpeningWithNothingSelectedOpensNothing()
    {
        using var rig = new HubRig();
        var data = Data(rig);
        Picture(data, "1_2_3.jpg");
        Picture(data, "2_3_4.jpg");
        var lib = Open(rig);
        // A baseline, because the rig's sound list keeps growing; only the one extra refusal sound
        // matters.
        int denied = rig.Audio.Played.Count(p => p.clip.StartsWith("clickCanNotItem", StringComparison.Ordinal));
        lib.ClickOpenScrenshot();
        Assert.False(lib.popupDetailScrenshot!.activeSelf);
        Assert.Equal(denied + 1, rig.Audio.Played.Count(p => p.clip.StartsWith("clickCanNotItem", StringComparison.Ordinal)));

        var grid = lib.grid!.grid!;
        // Sorted by `ItemIndex`, as the order of `AliveCells` is not relied on. Index 0 is the
        // newest picture, number 2.
        var first = grid.AliveCells.OrderBy(c => c.ItemIndex).First();
        rig.Tap(first.root);
        rig.RunSeconds(0.8f); // the buttons come in
        Assert.True(lib.popupDetailScrenshot.activeSelf);
        Assert.False(lib.btCloseLibrary!.gameObject.activeSelf);
        Assert.EndsWith("2_3_4.jpg", lib.pathScrenshotImage);
        // 64 is the width of the full picture that `Picture` writes, not the 19 of its thumbnail.
        Assert.Equal(MenuLibrary.DetailScale(1920, 1080, 64), lib.imageDetailScrenshot!.transform.localScale.X, 3);
        var zoom = lib.popupDetailScrenshot.GetComponentInChildren<ScrollBarScrenshotZoom>()!;
        zoom.scrollbar!.value = 0.5f;
        // The bar maps linearly to scale: 0 gives `minScale`, and 0.5 adds half of `detalScale`.
        Assert.Equal(zoom.minScale + zoom.detalScale * 0.5f, lib.imageDetailScrenshot.transform.localScale.X, 3);

        var share = rig.T.Runtime.Build(() => new GameObject("Share").AddComponent<SocialShare_Manager>());
        // Keeps the shared copy inside the rig's own data folder instead of the user's pictures.
        share.picturesRoot = Path.Combine(data, "Pictures");
        share.opener = new NoDesktop();
        rig.Tap(lib.btShareScrenshot!);
        Assert.Single(Directory.GetFiles(share.ShareFolder, "*.jpg"));

        Assert.NotNull(EngineObject.FindObjectOfType<PopupBase>()); // the notice says where the picture went
        lib.DeleteScrenshot(); // under the notice: pressed directly
        // Deleting must remove both halves of the pair; the older picture stays and becomes the
        // only entry in the grid.
        Assert.False(File.Exists(Path.Combine(data, "Screnshots", "2_3_4.jpg")));
        Assert.False(File.Exists(Path.Combine(data, "Screnshots_Thumbs", "2_3_4.jpg")));
        Assert.True(File.Exists(Path.Combine(data, "Screnshots", "1_2_3.jpg")));
        Assert.Equal(new[] { 1 }, lib.grid.Data.Select(d => d.number));
        Assert.True(lib.btCloseLibrary.gameObject.activeSelf);
        Assert.False(lib.popupDetailScrenshot.activeSelf);
    }

    /// <summary>
    /// Reports that no desktop is present and refuses both calls, so sharing opens no window on the
    /// machine running the tests.
    /// </summary>
    private sealed class NoDesktop : IDesktopOpener
    {
        public bool IsAvailable => false;
        public bool OpenFolder(string path) => false;
        public bool OpenUrl(string url) => false;
    }

    /// <summary>
    /// The two 4:3 screens give the same 1.14 despite their different sizes. On 16:9 the scale
    /// offsets the picture's width: 1920 * 0.9375 and 1280 * 1.40625 both come to 1800.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 1920, 1.14f)]
    [InlineData(1024, 768, 1920, 1.14f)]
    [InlineData(1920, 1080, 1920, 0.9375f)]
    [InlineData(1280, 720, 1280, 1.40625f)]
    public void TheDetailScaleFollowsTheScreensShape(int w, int h, int picture, float scale) =>
        Assert.Equal(scale, MenuLibrary.DetailScale(w, h, picture), 4);

    [Fact]
    public void ACorruptThumbnailShowsThePlaceholderAndItsPictureStillOpensAsThePlaceholderAndDeletes()
    {
        using var rig = new HubRig();
        var data = Data(rig);
        Picture(data, "3_1_2.jpg", thumbBytes: "not a picture"u8.ToArray());
        // Replaces the valid picture just written, so both the thumbnail and the full file are
        // undecodable.
        File.WriteAllText(Path.Combine(data, "Screnshots", "3_1_2.jpg"), "not a picture either");
        var lib = Open(rig);
        var cell = (MyGridItemViewsHolder)lib.grid!.grid!.AliveCells.Single();
        Assert.True(Worker(rig, () => cell.backgroundImage!.sprite is not null));
        Assert.Same(lib.brokenPicture, cell.backgroundImage!.sprite);
        rig.Tap(cell.root);
        rig.RunSeconds(0.8f);
        Assert.True(lib.popupDetailScrenshot!.activeSelf);
        Assert.Same(lib.brokenPicture, lib.imageDetailScrenshot!.sprite);
        // An unreadable picture must still be removable, so the delete button has to be there for
        // it.
        Assert.True(lib.btDeleteScrenshot!.gameObject.activeInHierarchy);
        rig.Tap(lib.btDeleteScrenshot);
        Assert.Empty(lib.grid.Data);
        Assert.True(lib.grid.emptyPicture!.activeSelf);
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "Screnshots")));
    }

    [Fact]
    public void TheGifTabShowsStillsABrokenFrameForACorruptGifAndOpensAndDeletesOne()
    {
        using var rig = new HubRig();
        var gifs = Path.Combine(Data(rig), SaveSystem.GifFolderName);
        Directory.CreateDirectory(gifs);
        // Four frames of 32 x 18 pixels whose red rises by 60 each (0, 60, 120, 180), so no two
        // are alike.
        var frames = Enumerable.Range(0, 4).Select(i => Enumerable.Repeat(new Color(60 * i, 100, 200), 32 * 18).ToArray()).ToList();
        File.WriteAllBytes(Path.Combine(gifs, "1.gif"), GifCodec.Encode(frames, 32, 18, new[] { 10, 10, 10, 10 }));
        // Starts with a GIF signature, so a check of the header alone would accept it; decoding is
        // what has to fail.
        File.WriteAllText(Path.Combine(gifs, "2.gif"), "GIF89a and then nothing useful");
        var lib = Open(rig);
        rig.Tap(lib.btShowVideo!);
        Assert.True(lib.videoPanel!.activeSelf);
        Assert.False(lib.screnshotPanel!.activeSelf);
        var cells = lib.gridGif!.grid!.AliveCells.Cast<MyGridItemViewsHolderGif>().ToList();
        Assert.Equal(2, cells.Count);
        // Both cells end up with a sprite: the good one its first frame, the corrupt one the
        // placeholder.
        Assert.True(Worker(rig, () => cells.All(c => c.backgroundImage!.sprite is not null)));
        var good = cells.Single(c => c.pathFile.EndsWith("1.gif", StringComparison.Ordinal));
        var bad = cells.Single(c => c.pathFile.EndsWith("2.gif", StringComparison.Ordinal));
        Assert.Same(lib.brokenPicture, bad.backgroundImage!.sprite);
        Assert.Single(good.player!.FrameList); // the still: the first frame only
        Assert.False(good.player.playing);
        rig.Tap(good.root);
        Assert.True(lib.popupDetailVideo!.activeSelf);
        // The detail view loads the whole animation, not just the still, so the test waits for all
        // four frames before asking whether it plays.
        Assert.True(Worker(rig, () => lib.detailPlayer!.FrameList.Count == 4));
        Assert.True(lib.detailPlayer!.playing);
        rig.Tap(lib.btDeleteVideo!);
        Assert.False(File.Exists(Path.Combine(gifs, "1.gif")));
        Assert.True(File.Exists(Path.Combine(gifs, "2.gif")));
        Assert.Single(lib.gridGif.Data);
    }

    /// <summary>
    /// `PanelGif` goes by the folder stored under `keyGifFolder`. The GIF exists from the start,
    /// yet the first `Fill` lists nothing because no folder is stored; the second finds the file
    /// once the key is set.
    /// </summary>
    [Fact]
    public void ThePlainGifListIsEmptyWithoutAStoredFolderAndListsTheGameFolderWithIt()
    {
        using var rig = new HubRig();
        var gifs = Path.Combine(Data(rig), SaveSystem.GifFolderName);
        Directory.CreateDirectory(gifs);
        File.WriteAllBytes(Path.Combine(gifs, "1.gif"), GifCodec.Encode(new[] { new Color[4] }, 2, 2, new[] { 10 }));
        var panel = rig.T.Runtime.Build(() => new GameObject("PanelGif").AddComponent<PanelGif>());
        panel.Fill();
        Assert.Empty(panel.listFileName);
        rig.T.Runtime.Prefs.SetString(MyConstant.keyGifFolder, gifs);
        panel.Fill();
        Assert.Single(panel.listFileName);
    }

    /// <summary>
    /// Ties the booth's writing to the library's reading: grade and stars are set on the cake,
    /// travel through the saved file, and must come back as number 1, Great, 2 stars. Each `Until`
    /// waits for a step that the next one depends on.
    /// </summary>
    [Fact]
    public void AScreenshotSavedInTheBoothIsTheFirstCellOfTheHubsLibrary()
    {
        using var k = new DecorKit(TypeCake.CakeShort, graphics: true, width: 640, height: 360);
        PhotoBoothTests.ToFinish(k);
        PhotoBoothTests.Enter(k);
        var booth = PhotoBoothTests.Booth;
        k.Gm.cake.levelComplete = LevelComplete.Great;
        k.Gm.cake.star = 2;
        k.Tap(booth.btTakeScrenshot!.transform);
        Assert.True(k.Until(() => booth.popupSaveScrenshot!.activeSelf, 3f));
        booth.ClickSave();
        // The files must be written before leaving for the hub, whose library lists what is on
        // disk.
        Assert.True(PhotoBoothTests.Worker(k, () => booth.pendingWrites == 0));
        Assert.True(k.Until(() => k.Menu.btHome!.gameObject.activeSelf, 6f));
        k.Tap(k.Menu.btHome!.transform);
        Assert.True(k.Until(() => SceneManager.GetActiveScene().name == MyConstant.sceneMainMenu, 8f));
        k.Step(5);
        var hub = EngineObject.FindObjectOfType<MainMenu>()!;
        hub.ShowLibrary();
        k.Step(3);
        var lib = hub.menuLibrary!;
        var first = lib.grid!.Data[0];
        Assert.Equal((1, LevelComplete.Great, 2), (first.number, first.grade, first.stars));
        var cell = (MyGridItemViewsHolder)lib.grid.grid!.AliveCells.Single(c => c.ItemIndex == 0);
        // Status images are indexed by grade, and Great is index 2.
        Assert.True(cell.imagesStatus[2]!.activeSelf);
        Assert.Equal(2, cell.stars.Count(s => s!.activeSelf));
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because captures draw
/// through one offscreen device per process.
/// </summary>
[Collection("Graphics")]
public class LibraryCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheLibraryAndItsDetailAreDrawnWithTheirOwnArt(int w, int h)
    {
        using var rig = new HubRig(width: w, height: h, withGraphics: true);
        var data = rig.T.Runtime.DataPath;
        Directory.CreateDirectory(Path.Combine(data, "Screnshots"));
        Directory.CreateDirectory(Path.Combine(data, "Screnshots_Thumbs"));
        for (int i = 1; i <= 7; i++)
        {
            // A different colour for each picture, so the captures show which cell holds which;
            // for i up to 7 all channels stay within 0 to 255.
            var c = new Color(120 + i * 15, 180, 255 - i * 20);
            File.WriteAllBytes(Path.Combine(data, "Screnshots", $"{i}_{i % 4}_{i % 6}.jpg"), ImageCodec.EncodeJpeg(Enumerable.Repeat(c, 192 * 108).ToArray(), 192, 108));
            File.WriteAllBytes(Path.Combine(data, "Screnshots_Thumbs", $"{i}_{i % 4}_{i % 6}.jpg"), ImageCodec.EncodeJpeg(Enumerable.Repeat(c, 57 * 32).ToArray(), 57, 32));
        }
        rig.Menu.ShowLibrary();
        rig.RunSeconds(1.5f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Three seconds of real time for the thumbnails to load, stepping frames meanwhile;
        // simulated time alone would pass too quickly for that.
        while (clock.ElapsedMilliseconds < 3000) { rig.Step(); Thread.Sleep(2); }
        Capture(rig, $"library-{w}");
        var lib = rig.Menu.menuLibrary!;
        rig.Tap(lib.grid!.grid!.AliveCells.OrderBy(c => c.ItemIndex).First().root);
        rig.RunSeconds(1f);
        Capture(rig, $"library-detail-{w}");
    }

    /// <summary>
    /// Needs a rig built with `withGraphics`, as `Host` is null otherwise. The image is drawn into
    /// the rig's data folder first and then handed to `CaptureCopy` under the same name, which
    /// includes the width so that the two screen sizes do not overwrite each other.
    /// </summary>
    private static void Capture(HubRig rig, string name)
    {
        var file = Path.Combine(rig.T.Runtime.DataPath, name + ".png");
        Assert.True(rig.Host!.Capture(file));
        CaptureCopy.Keep(file, name);
    }
}
