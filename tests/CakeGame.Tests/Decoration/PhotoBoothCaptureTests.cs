/*
 * Drives the photo booth with rendering on and checks the pixels and files that come out of it.
 * The long test is one chain of taps: finish the cake, store its snapshot, cycle backdrops, record
 * a GIF, then share and save screenshots, so each step relies on the state the earlier ones left.
 * Pictures are encoded on a worker, so a file is read only after PhotoBoothTests.Worker has seen
 * pendingWrites fall to zero or the awaited result appear. The ten-frame GIF routine is tested
 * apart, by calling it directly. Both classes share one xUnit collection and so do not run in
 * parallel with each other.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

/// <summary>The photo booth with graphics: the snapshot of the plate, screenshots with thumbnails, sharing; captures to look at.</summary>
[Collection("Graphics")]
public class PhotoBoothCaptureTests
{
    /// <summary>
    /// Records each folder instead of opening a window, and reports success, so a test can tell
    /// that a share has finished by the count in Folders.
    /// </summary>
    private sealed class NoDesktop : IDesktopOpener
    {
        public readonly List<string> Folders = new();
        public bool IsAvailable => true;
        public bool OpenFolder(string path) { Folders.Add(path); return true; }
        public bool OpenUrl(string url) => false;
    }

    /// <summary>
    /// Subtracts the rectangle's corner from the screen position: with a corner at (100, 50),
    /// screen point (130, 90) becomes (30, 40). This fits only a texture with one pixel per screen
    /// pixel of the rectangle, which the size check on the snapshot establishes first.
    /// </summary>
    private static Vector2 PixelIn(DecorKit k, Rect r, Vector3 world)
    {
        var s = k.ScreenOfWorld(world);
        return new Vector2(s.X - r.x, s.Y - r.y);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheSnapshotHoldsTheCakeOnATransparentGroundAndScreenshotsAreSavedWholeWithThumbnails(int w, int h)
    {
        using var k = new DecorKit(TypeCake.CakeShort, graphics: true, width: w, height: h);
        k.ToTable(play: true);
        // Grade and stars end up in the screenshot file names checked below, so they are set
        // before any picture is taken.
        k.Gm.cake.levelComplete = LevelComplete.Perfect;
        k.Gm.cake.star = 4;
        var onTop = PlacedItemTests.TapTopper(k);
        var onTable = PlacedItemTests.TapTopper(k, index: 1);
        var plateX = CutAndCatchCakeScene.PlateX;
        // The spot must lie in a Table zone and also inside the capture rectangle, because the
        // snapshot is later read at this stamp's place.
        PlacedItemTests.Move(k, onTable, new Vector3(plateX + 3.95f, -12.4f, 0));
        Assert.Equal(TypeStamp.Table, onTable.checkAddStamp!.typeStamp);
        k.Tap(k.Menu.btFinishDesign!.transform);
        k.Seconds(0.5f);
        Capture(k, $"booth-finish-{w}");
        var booth = PhotoBoothTests.Booth;
        k.Tap(booth.btShowTakeScrenshot!.transform);
        k.Seconds(0.5f);
        Capture(k, $"booth-saving-{w}");
        Assert.True(k.Until(() => booth.isCakeStored, 10f));
        // The stored flag does not prove that the file is there; the worker must also have
        // finished before 1.png is read.
        Assert.True(PhotoBoothTests.Worker(k, () => booth.pendingWrites == 0));

        // The snapshot: the capture rectangle at half size, PNG with transparency.
        var rect = booth.CaptureRect();
        // Kept in a local because the same field holds the full-window picture once a screenshot
        // is taken further down.
        var shot = booth.textureScreen!;
        Assert.Equal(((int)rect.width, (int)rect.height), (shot.width, shot.height));
        var file = Path.Combine(k.Cut.DataPath, "Screnshots_SaveCake", "1.png");
        var png = ImageCodec.Decode(File.ReadAllBytes(file), out int pw, out int ph);
        Assert.NotNull(png);
        Assert.Equal(SaveSystem.SaveCakeSize(shot.width, shot.height), (pw, ph));
        File.Copy(file, Path.Combine(Path.GetTempPath(), $"booth-snapshot-{w}.png"), overwrite: true);
        // Empty above the cake; the topper on the cake is in the picture (the stamps' canvas is captured).
        Assert.Equal(0, shot.GetPixel(2, shot.height - 3).A);
        // Toppers stand on their lower edge, so the point is raised by 0.35 to fall on the art and
        // not on its border.
        var top = PixelIn(k, rect, onTop.transform.position + new Vector3(0, 0.35f, 0));
        Assert.True(shot.GetPixel((int)top.X, (int)top.Y).A > 200, "the topper is missing from the snapshot");
        // The table stamp was hidden for it: a capture with the stamp shown differs there, one with it hidden does not.
        var tablePx = PixelIn(k, rect, onTable.transform.position + new Vector3(0, 0.35f, 0));
        // Repeats the conditions of the stored snapshot, so that the two captures differ only in
        // the table stamp. A backdrop or effect left on could also break the comparison with the
        // stored picture.
        booth.Bgs!.SetActive(false);
        booth.Effects!.SetActive(false);
        booth.hideWhileCapturing.ForEach(g => g.SetActive(false));
        var shown = TransparentCapture.Capture(booth.camera!, rect)!;
        onTable.imageStamp!.SetActive(false);
        var hidden = TransparentCapture.Capture(booth.camera!, rect)!;
        onTable.imageStamp.SetActive(true);
        booth.Bgs.SetActive(true);
        booth.Effects.SetActive(true);
        booth.hideWhileCapturing.ForEach(g => g.SetActive(true));
        int tx = (int)tablePx.X, ty = (int)tablePx.Y;
        // This inequality proves that the pixel really lies on the stamp. Without it, the equality
        // below would also pass for a point that misses the stamp.
        Assert.NotEqual(shown.GetPixel(tx, ty), hidden.GetPixel(tx, ty));
        Assert.Equal(hidden.GetPixel(tx, ty), shot.GetPixel(tx, ty));
        // The newest plate record carries the number of its snapshot file, here 1 for 1.png.
        Assert.Equal(1, k.Gm.plateDatasObj.plateDatas[^1].indexSaveScrenshot);
        k.Seconds(1f);
        Capture(k, $"booth-panel-{w}");
        // Each backdrop and effect is drawn with its own art.
        for (int i = 0; i < 4; i++)
        {
            k.Tap(booth.btChangeBg!.transform);
            k.Tap(booth.btChangeEffect!.transform);
            k.Seconds(2.5f);
            Capture(k, $"booth-look{i}-{w}");
        }

        // The GIF panel while recording and its preview.
        booth.gifRecordManager!.picturesRoot = Path.Combine(k.Cut.DataPath, "Pictures");
        k.Tap(booth.btTakeVideo!.transform);
        k.Seconds(2.2f);
        Capture(k, $"booth-gif-record-{w}");
        k.Tap(booth.gifRecordManager.btn_ShowGifPanel!.transform);
        // The Save button appears only when the preview is ready, so the wait gives the worker
        // real time and does not just step frames.
        Assert.True(PhotoBoothTests.Worker(k, () => booth.gifRecordManager.btSave!.gameObject.activeSelf));
        k.Seconds(0.5f);
        Capture(k, $"booth-gif-preview-{w}");
        k.Tap(booth.gifRecordManager.btSave!.transform);
        Assert.True(booth.canvas!.activeSelf);

        // A screenshot: flash, preview, then Share and Save.
        var share = k.Runtime.Build(() => new GameObject("Share").AddComponent<SocialShare_Manager>());
        share.picturesRoot = Path.Combine(k.Cut.DataPath, "Pictures");
        var desktop = new NoDesktop();
        // Replaced before Share is tapped; the waits below depend on this recorder.
        share.opener = desktop;
        k.Tap(booth.btTakeScrenshot!.transform);
        Assert.True(k.Until(() => booth.popupSaveScrenshot!.activeSelf, 3f));
        k.Seconds(2f);
        Capture(k, $"booth-popup-{w}");
        // A screenshot covers the whole window, unlike the snapshot, which covers only the capture
        // rectangle.
        Assert.Equal((w, h), (booth.textureScreen!.width, booth.textureScreen.height));
        k.Tap(booth.btShare!.transform);
        Assert.True(PhotoBoothTests.Worker(k, () => desktop.Folders.Count == 1), string.Join("\n", k.Cut.Logs.Select(l => l.text).TakeLast(8)));
        k.Tap(booth.btSave!.transform);
        // The popup closes at once, while the files may still be on their way; hence the wait that
        // follows.
        Assert.False(booth.popupSaveScrenshot!.activeSelf);
        Assert.True(PhotoBoothTests.Worker(k, () => booth.pendingWrites == 0));
        // The name is counter, grade and stars: first screenshot, Perfect as 3, four stars gives
        // 1_3_4. The thumbnail has the same name in its own folder.
        var full = Path.Combine(k.Cut.DataPath, "Screnshots", "1_3_4.jpg");
        var thumb = Path.Combine(k.Cut.DataPath, "Screnshots_Thumbs", "1_3_4.jpg");
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(full), out int fw, out int fh));
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(thumb), out int thw, out int thh));
        Assert.Equal((w, h), (fw, fh));
        Assert.Equal(SaveSystem.ThumbnailSize(w, h), (thw, thh));

        // Share after Save still sends the whole picture, with our own words beside it.
        booth.ClickShare();
        Assert.True(PhotoBoothTests.Worker(k, () => desktop.Folders.Count == 2));
        var shared = Directory.GetFiles(share.ShareFolder, "*.png");
        // Two shares leave two pictures, so the second did not overwrite the first.
        Assert.Equal(2, shared.Length);
        foreach (var p in shared)
        {
            Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(p), out int sw, out int sh));
            Assert.Equal((w, h), (sw, sh));
            Assert.Equal(TakeScreenShot.ShareMessage, File.ReadAllText(Path.ChangeExtension(p, ".txt")));
        }

        // A second screenshot of the same cake takes the next number with the same grade and stars.
        k.Tap(booth.btTakeScrenshot!.transform);
        Assert.True(k.Until(() => booth.popupSaveScrenshot!.activeSelf, 3f));
        k.Seconds(1.5f);
        k.Tap(booth.btSave!.transform);
        Assert.True(PhotoBoothTests.Worker(k, () => booth.pendingWrites == 0));
        Assert.True(File.Exists(Path.Combine(k.Cut.DataPath, "Screnshots", "2_3_4.jpg")));
        Assert.DoesNotContain(k.Cut.Logs, l => l.level >= LogLevel.Warning && l.text.Contains("Missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// A fresh kit has no stored counters, so planting files first gives the state after a reset.
    /// Snapshots 1 and 2 exist, so the next is 3; screenshot 1 exists, so the next is 2.
    /// </summary>
    [Fact]
    public void AfterAPreferenceResetTheCountersMovePastPicturesThatExist()
    {
        using var k = new DecorKit(TypeCake.CakeShort, graphics: true);
        PhotoBoothTests.ToFinish(k);
        var data = k.Cut.DataPath;
        Directory.CreateDirectory(Path.Combine(data, "Screnshots_SaveCake"));
        Directory.CreateDirectory(Path.Combine(data, "Screnshots"));
        // The bytes are no real images: only the file names matter for choosing a number, and the
        // odd content shows later that nothing was overwritten.
        File.WriteAllBytes(Path.Combine(data, "Screnshots_SaveCake", "1.png"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(data, "Screnshots_SaveCake", "2.png"), [4, 5, 6]);
        File.WriteAllBytes(Path.Combine(data, "Screnshots", "1_0_1.jpg"), [7, 8, 9]);
        var booth = PhotoBoothTests.Booth;
        PhotoBoothTests.Enter(k);
        Assert.Equal(3, k.Runtime.Prefs.GetInt(MyConstant.keyNumberScrenshotSaveCake, 0));
        Assert.Equal(3, k.Gm.plateDatasObj.plateDatas[^1].indexSaveScrenshot);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(data, "Screnshots_SaveCake", "1.png")));
        Assert.True(File.Exists(Path.Combine(data, "Screnshots_SaveCake", "3.png")), string.Join("\n", k.Cut.Logs.Where(l => l.level >= LogLevel.Info).Select(l => l.text).TakeLast(15)));
        k.Tap(booth.btTakeScrenshot!.transform);
        Assert.True(k.Until(() => booth.popupSaveScrenshot!.activeSelf, 3f));
        booth.ClickSave();
        Assert.True(PhotoBoothTests.Worker(k, () => booth.pendingWrites == 0));
        Assert.Equal(2, k.Runtime.Prefs.GetInt(MyConstant.keyNumberScrenshot, 0));
        Assert.Equal([7, 8, 9], File.ReadAllBytes(Path.Combine(data, "Screnshots", "1_0_1.jpg")));
        // The pattern fixes only the counter and leaves grade and stars open.
        Assert.Single(Directory.GetFiles(Path.Combine(data, "Screnshots"), "2_*.jpg"));
    }

    /// <summary>
    /// Fails the test if the window cannot be captured, then passes the file to CaptureCopy under
    /// the same name. Callers in the sized test put the width in the name to keep its two cases
    /// apart.
    /// </summary>
    private static void Capture(DecorKit k, string name)
    {
        var file = Path.Combine(k.Cut.DataPath, name + ".png");
        Assert.True(k.Cut.Host!.Capture(file));
        CaptureCopy.Keep(file, name);
    }
}

[Collection("Graphics")]
public class TenFrameGifTests
{
    [Fact]
    public void TheTenFrameRoutineEndsAtOnceAtZeroAndOtherwiseBuildsAHalfSizeGifThatSaveWrites()
    {
        using var k = new DecorKit(TypeCake.CakeShort, graphics: true, width: 640, height: 360);
        k.Step(2);
        var booth = PhotoBoothTests.Booth;
        // A plain hidden object serves as the popup; its turning active is the sign that the
        // routine has run to its end.
        booth.popupSaveGif = new GameObject("popupSaveGif");
        booth.popupSaveGif.SetActive(false);
        // With no frames to take, the routine must be done within one step, leaving the popup
        // hidden and no GIF bytes.
        booth.numberImageInGifNow = 0;
        var run = booth.StartCoroutine(booth.TakeScrenshotGif());
        k.Step();
        Assert.True(run.IsDone);
        Assert.False(booth.popupSaveGif.activeSelf);
        Assert.Null(booth.gif);

        booth.numberImageInGifNow = 3;
        booth.StartCoroutine(booth.TakeScrenshotGif());
        Assert.True(k.Until(() => booth.popupSaveGif.activeSelf, 2f));
        var gif = GifCodec.Decode(booth.gif!);
        Assert.True(gif.Ok, gif.Error);
        // Half of the 640 by 360 window is 320 by 180, with one GIF frame for each of the three
        // requested. Restoring the background clears each frame before the next, so transparent
        // frames do not pile up.
        Assert.Equal((320, 180, 3), (gif.Width, gif.Height, gif.Frames.Count));
        Assert.All(gif.Frames, f => Assert.Equal((10, GifDisposal.RestoreBackground), (f.Delay, f.Disposal)));
        // Saving is finished when the call returns, so the file is checked without waiting for a
        // worker.
        booth.SaveGif();
        Assert.False(booth.popupSaveGif.activeSelf);
        Assert.True(File.Exists(Path.Combine(k.Cut.DataPath, SaveSystem.GifFolderName, "1.gif")));
        // Hidden by hand first, so that finding it active afterwards shows that CloseGif brought
        // it back.
        booth.screnshotUI!.SetActive(false);
        booth.CloseGif();
        Assert.True(booth.screnshotUI.activeSelf);
    }
}
