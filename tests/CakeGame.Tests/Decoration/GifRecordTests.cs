/*
 * Follows the photo booth's GIF recording from the video button through pause, stop and preview to
 * saving, deleting, cancelling or a failed write. ToRecording finishes a cake, enters the booth
 * and returns with the recorder running, and PhotoBoothTests.Worker then waits for the save to
 * end. The progress, preview and folder tests skip that path and call the manager, its player or
 * GifFiles directly. Stop must come at least two seconds after recording starts, which is why the
 * tests wait before tapping it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

/// <summary>The booth's GIF recording on a temporary data folder and pictures folder.</summary>
public class GifRecordTests
{
    /// <summary>
    /// The caller owns the returned kit and must dispose it. The checks on the way make sure that
    /// each test starts with the panel open, the booth's canvas hidden and the recorder running.
    /// </summary>
    private static (DecorKit k, TakeScreenShot booth, GifRecordManager m) ToRecording()
    {
        var k = new DecorKit();
        PhotoBoothTests.ToFinish(k);
        PhotoBoothTests.Enter(k);
        var booth = PhotoBoothTests.Booth;
        var m = booth.gifRecordManager!;
        // Set before recording starts, so that the album copy lands under the kit's own data
        // folder.
        m.picturesRoot = Path.Combine(k.Cut.DataPath, "Pictures");
        k.Tap(booth.btTakeVideo!.transform);
        Assert.True(k.Until(() => booth.gifRecordUI!.activeSelf, 2f), "the GIF panel never opened");
        Assert.False(booth.canvas!.activeSelf);
        Assert.Equal(GifRecorderState.Recording, m.recorder!.State); // it records at once
        return (k, booth, m);
    }

    private static string GifFolder(DecorKit k) => Path.Combine(k.Cut.DataPath, SaveSystem.GifFolderName);

    [Fact]
    public void TheRecordButtonWaitsTwoSecondsThenStopsEvenWhilePausedAndSaveKeepsBothCopies()
    {
        var (k, booth, m) = ToRecording();
        using var _ = k;
        k.Tap(m.btn_ShowGifPanel!.transform); // straight after: ignored
        Assert.Equal(GifRecorderState.Recording, m.recorder!.State);
        k.Seconds(1f);
        k.Tap(m.btn_PauseRecord!.transform);
        Assert.Equal(GifRecorderState.Paused, m.recorder.State);
        int frames = m.recorder.FrameCount;
        // One second of recording gives about ten frames; the range allows for where the taps fall
        // between them.
        Assert.InRange(frames, 9, 12);
        // Together with the second before the pause this passes the two-second wait, so the stop
        // below shows that paused time counts towards it.
        k.Seconds(1.2f);
        Assert.Equal(frames, m.recorder.FrameCount);
        k.Tap(m.btn_ShowGifPanel.transform); // paused, 2 s on: stops and saves
        Assert.True(m.previewPanel!.activeSelf);
        Assert.True(m.player!.IsLoaded); // the preview plays before the file exists
        // The save button stays hidden until the file is written, and so its appearance is what
        // the next line waits for.
        Assert.False(m.btSave!.gameObject.activeSelf);
        Assert.True(PhotoBoothTests.Worker(k, () => m.btSave.gameObject.activeSelf), "the GIF was never saved");
        Assert.Equal(1f, m.sld_Progress!.value);
        Assert.Equal("100 %", m.text_Progress!.text);
        var local = Path.Combine(GifFolder(k), "1.gif");
        Assert.Equal(local, m.pathFile);
        Assert.True(File.Exists(local));
        Assert.True(File.Exists(m.androidNativeSavePath));
        Assert.Equal(GifFiles.AlbumFolder(m.picturesRoot), Path.GetDirectoryName(m.androidNativeSavePath));
        var gif = GifCodec.Decode(File.ReadAllBytes(local));
        Assert.True(gif.Ok, gif.Error);
        // The decoded file must hold as many frames as were counted at the pause: none lost in
        // saving, none added by stopping.
        Assert.Equal(frames, gif.Frames.Count);
        Assert.Equal(GifFolder(k), k.Runtime.Prefs.GetString(MyConstant.keyGifFolder, ""));
        // Both files exist before this tap. Save just has to leave them in place and bring the
        // booth's canvas back.
        k.Tap(m.btSave.transform);
        Assert.True(File.Exists(local) && File.Exists(m.androidNativeSavePath));
        Assert.False(booth.gifRecordUI!.activeSelf);
        Assert.True(booth.canvas!.activeSelf);
    }

    [Fact]
    public void DeleteRemovesBothCopiesAndCancelKeepsNothing()
    {
        var (k, booth, m) = ToRecording();
        using var _ = k;
        k.Seconds(2.1f);
        k.Tap(m.btn_ShowGifPanel!.transform);
        Assert.True(PhotoBoothTests.Worker(k, () => m.btDelete!.gameObject.activeSelf));
        // Both paths are copied before the tap, so the checks do not depend on what the manager's
        // fields hold after deletion.
        var local = m.pathFile;
        var album = m.androidNativeSavePath;
        k.Tap(m.btDelete!.transform);
        Assert.False(File.Exists(local));
        Assert.False(File.Exists(album));
        Assert.True(booth.canvas!.activeSelf);

        // A second recording in the same booth also shows that deleting left it ready to record
        // again.
        k.Tap(booth.btTakeVideo!.transform);
        Assert.True(k.Until(() => booth.gifRecordUI!.activeSelf, 2f));
        k.Seconds(0.5f);
        k.Tap(m.btn_CancelRecord!.transform);
        Assert.Equal(GifRecorderState.Stopped, m.recorder!.State);
        Assert.False(booth.gifRecordUI!.activeSelf);
        Assert.True(booth.canvas.activeSelf);
        // Covers both recordings, the deleted and the cancelled one. GetFiles throws if the folder
        // is gone, so the folder itself must remain.
        Assert.Empty(Directory.GetFiles(GifFolder(k), "*.gif"));
    }

    [Fact]
    public void AFullDiskLeavesNoHalfFileTurnsTheBarRedAndSkipsTheAlbum()
    {
        var (k, _, m) = ToRecording();
        using var __ = k;
        // The GIF folder's place is taken by a file: nothing can be written there.
        Directory.Delete(GifFolder(k), recursive: true);
        File.WriteAllText(GifFolder(k), "in the way");
        k.Seconds(2.1f);
        k.Tap(m.btn_ShowGifPanel!.transform);
        Assert.True(PhotoBoothTests.Worker(k, () => k.Cut.Logs.Any(l => l.text.StartsWith("GIF: not saved", StringComparison.Ordinal))));
        Assert.Equal(GifRecordManager.Red, m.progressFill!.color);
        // Once the local file has failed, no album copy may be tried: its path stays empty and the
        // album folder is not even created.
        Assert.Equal("", m.androidNativeSavePath);
        Assert.False(Directory.Exists(GifFiles.AlbumFolder(m.picturesRoot)));
        Assert.Contains(k.Cut.Logs, l => l.text.Contains(LanguageTexts.GetValue(PhotoBooth.TermGifFailed)));
    }

    [Fact]
    public void TheProgressBarStopsShortOfNinetyFivePercentWhileTheTextGoesOn()
    {
        using var k = new DecorKit();
        k.Step(2);
        var m = PhotoBoothTests.Booth.gifRecordManager!;
        // The rows run in order on one manager. The 0.97 and 1.4 rows leave the bar at the 0.5 set
        // by the first row while the text goes on, capped at 100 %. The 0.2 row shows that the bar
        // can also move back.
        foreach (var (p, bar, text) in new[] { (0.5f, 0.5f, "50 %"), (0.97f, 0.5f, "97 %"), (1.4f, 0.5f, "100 %"), (0.2f, 0.2f, "20 %") })
        {
            m.UpdateRecordOrSaveProgress(p);
            Assert.Equal(bar, m.sld_Progress!.value, 3);
            Assert.Equal(text, m.text_Progress!.text);
        }
    }

    [Fact]
    public void ThePingPongPreviewTurnsRoundAtTheFirstFrame()
    {
        using var k = new DecorKit();
        k.Step(2);
        var m = PhotoBoothTests.Booth.gifRecordManager!;
        // This test does not go through the booth, so it switches the manager's object on itself
        // and gives it a step before using the player.
        m.gameObject.SetActive(true);
        k.Step();
        // Three frames of 2 x 2 pixels with red values of 0, 100 and 200, so red divided by 100
        // tells which frame was shown.
        var frames = Enumerable.Range(0, 3).Select(i => Enumerable.Repeat(new Color(i * 100, 0, 0, 255), 4).ToArray()).ToList();
        var seen = new List<int>();
        var p = m.player!;
        p.SetFrames(frames, 2, 2, 10);
        // The player's own handler is kept and called first by the new one, so the preview still
        // draws while the test listens.
        var shownBy = p.onFrame!;
        p.onFrame = (i, f) => { shownBy(i, f); seen.Add(p.FrameList[i == 0 ? 0 : i].Pixels[0].R / 100); };
        for (int i = 0; i < 60; i++) k.Step(); // a second: ten frames of 0.1 s
        // Back and forth: 2 1 0 | 0 1 2 | 2 1 0 ...
        Assert.Equal(new[] { 1, 0, 0, 1, 2, 2, 1, 0, 0 }, seen.Take(9));
    }

    [Fact]
    public void TheStoredGifFolderIsTheDataFoldersAndAnyOtherValueIsRewritten()
    {
        using var k = new DecorKit();
        k.Runtime.Prefs.SetString(MyConstant.keyGifFolder, "/tmp/elsewhere");
        // The call must return the data folder's path, overwrite the foreign value in prefs and
        // leave a warning naming the old one.
        Assert.Equal(GifFolder(k), GifFiles.SyncFolderKey());
        Assert.Equal(GifFolder(k), k.Runtime.Prefs.GetString(MyConstant.keyGifFolder, ""));
        Assert.Equal(GifFolder(k), k.Gm.pathGifForder);
        Assert.Contains(k.Cut.Logs, l => l.level == LogLevel.Warning && l.text.Contains("/tmp/elsewhere"));
    }

    [Fact]
    public void DeletingTakesOnlyARealGifDirectlyInsideTheKnownFolders()
    {
        // A fresh random folder for each run keeps runs apart, and the finally block removes it
        // even when a check fails.
        var root = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var gifs = Path.Combine(root, "CakeGifs");
        var other = Path.Combine(root, "other");
        Directory.CreateDirectory(Path.Combine(gifs, "sub"));
        Directory.CreateDirectory(other);
        string Make(string rel) { var p = Path.Combine(root, rel); File.WriteAllText(p, "x"); return p; }
        try
        {
            var ok = Make("CakeGifs/1.gif");
            var deep = Make("CakeGifs/sub/2.gif");
            var text = Make("CakeGifs/3.txt");
            var outside = Make("other/4.gif");
            var link = Path.Combine(gifs, "5.gif");
            // The link has the right place and extension but leads outside, so it must be refused
            // and its target must survive. On Windows, creating one can need extra rights, and the
            // test then throws here.
            File.CreateSymbolicLink(link, outside);
            // Each refused row breaks a rule: a subfolder, another extension, another folder, a
            // link, a climb out through "..", an empty path, a missing file. The plain GIF
            // directly in the folder is the one that goes. The path is passed as the message, so a
            // failure names its row.
            foreach (var (path, deleted) in new[]
            {
                (deep, false), (text, false), (outside, false), (link, false), (Path.Combine(gifs, "..", "other", "4.gif"), false),
                ("", false), (Path.Combine(gifs, "missing.gif"), false), (ok, true),
            })
                Assert.True(GifFiles.DeleteGuarded(path, gifs) == deleted, path);
            Assert.True(File.Exists(outside));
            Assert.True(File.Exists(deep));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
