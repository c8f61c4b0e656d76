/*
 * Runs the GIF recorder and player inside a real runtime. The first test films a moving sprite,
 * pauses and resumes, fills the ring, saves the file, then loads that same file into a player and
 * checks its frames. Saving and loading report through callbacks, so the tests keep stepping the
 * runtime until one arrives. The second test gives the player files it cannot use and expects a
 * broken picture.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Images;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in "Graphics".
/// </summary>
[Collection("Graphics")]
public class GifRecorderTests
{
    /// <summary>
    /// Steps the runtime until done() holds, since a result may need further frames to be
    /// delivered; the short sleep leaves time for work on other threads. Returns false after ms
    /// milliseconds, so a lost callback fails the test instead of hanging it.
    /// </summary>
    private static bool Wait(GameRuntime rt, Func<bool> done, int ms = 15000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done()) { if (clock.ElapsedMilliseconds > ms) return false; rt.Step(1f / 60f); Thread.Sleep(2); }
        return true;
    }

    [Fact]
    public void ARecordingGrabsTenFramesASecondIntoABoundedRingAndSavesAGifThatPlaysBackAndForth()
    {
        using var t = new Rendering.ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        var mover = SpriteAt(Solid(20, 20, Color.Red), Vector2.Zero);
        var recorder = new GameObject("recorder").AddComponent<GifRecorder>();
        recorder.maxDuration = 1f;
        int main = Environment.CurrentManagedThreadId;
        bool max = false;
        var progress = new List<float>();
        recorder.onMaxDuration = () => max = true;
        recorder.onProgress = progress.Add;
        recorder.Record();
        Assert.Equal((100, 50), (recorder.Width, recorder.Height));
        for (int i = 0; i < 30; i++) { mover.transform.position = new Vector3(i * 0.2f - 3, 0, 0); t.Runtime.Step(1f / 60f); }
        Assert.InRange(recorder.FrameCount, 5, 6); // half a second at 10 a second, plus the first at once
        recorder.Pause();
        for (int i = 0; i < 30; i++) t.Runtime.Step(1f / 60f);
        int paused = recorder.FrameCount;
        recorder.Resume();
        // Two seconds of frames against a maxDuration of one: the ring fills, reports it, and is
        // then given more time in which it must not grow.
        for (int i = 0; i < 120; i++) t.Runtime.Step(1f / 60f);
        Assert.True(max, $"{recorder.FrameCount}/{recorder.Capacity} {recorder.State} paused at {paused}");
        Assert.Equal(recorder.Capacity, recorder.FrameCount); // never beyond the ring
        Assert.True(paused < recorder.Capacity);
        Assert.Equal(1f, progress[^1]);
        Assert.NotNull(recorder.LatestFrame);
        // The loop left the sprite at x = 29 * 0.2 - 3 = 2.8, which lies 14 pixels right of the
        // middle in the half-size recording.
        Assert.Equal(Color.Red, recorder.LatestFrame!.GetPixel(recorder.Width / 2 + 14, 25)); // the sprite, moved right

        string? saved = null; int savedThread = -1; var encodeProgress = new List<float>();
        bool pre = false;
        var folder = Path.Combine(t.DataPath, "Gifs");
        recorder.StopAndSave(t.DataPath, folder, "clip", () => pre = true, encodeProgress.Add, p => { saved = p; savedThread = Environment.CurrentManagedThreadId; }, e => Assert.Fail(e));
        // Checked straight after the call, with no step between: the first callback runs and the
        // state changes before StopAndSave returns.
        Assert.True(pre);
        Assert.Equal(GifRecorderState.Stopped, recorder.State);
        Assert.True(Wait(t.Runtime, () => saved is not null));
        // The finished callback must arrive on the thread that steps the runtime, so that it may
        // touch game objects.
        Assert.Equal(main, savedThread);
        Assert.Equal(Path.Combine(folder, "clip.gif"), saved);
        Assert.NotEmpty(encodeProgress);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        var player = new GameObject("player").AddComponent<GifPlayer>();
        var shown = new List<int>();
        player.onFrame = (i, _) => shown.Add(i);
        bool? ok = null;
        player.Load(saved!, null, r => ok = r);
        Assert.True(Wait(t.Runtime, () => ok is not null));
        Assert.True(ok);
        Assert.Equal(recorder.Capacity, player.FrameList.Count);
        Assert.Equal((100, 50), (player.Width, player.Height));
        var first = player.FrameList[0];
        for (int i = 0; i < 40; i++) t.Runtime.Step(1f / 60f);
        // Forty steps are two thirds of a second, about six frames at ten a second; five leaves
        // some slack.
        Assert.True(shown.Count >= 5, string.Join(",", shown));
        player.ReverseFrames();
        // Assert.Same shows that the list is reordered and the frame objects themselves are kept.
        Assert.Same(first, player.FrameList[^1]);
        var tex = new Texture(1, 1);
        player.CopyFrameTo(first, tex);
        // The texture starts at 1 x 1, so the copy must also resize it to the frame.
        Assert.Equal((100, 50), (tex.width, tex.height));
    }

    [Theory]
    [InlineData("missing.gif", null)]
    [InlineData("text.gif", "not a picture at all")]
    [InlineData("cut.gif", "GIF89a\u0010\u0000\u0010\u0000")]
    public void AMissingTruncatedOrForeignFileIsABrokenPictureNeverAThrow(string name, string? content)
    {
        using var t = new Rendering.ContentRuntime(64, 64);
        var path = Path.Combine(t.DataPath, name);
        // Null content leaves the file missing. The "cut.gif" text is written one byte per
        // character: a valid signature and a size of 16 x 16, and then the file ends.
        if (content is not null) { Directory.CreateDirectory(t.DataPath); File.WriteAllText(path, content); }
        var player = new GameObject("player").AddComponent<GifPlayer>();
        bool? ok = null;
        player.Load(path, null, r => ok = r);
        Assert.True(Wait(t.Runtime, () => ok is not null));
        Assert.False(ok);
        Assert.True(player.IsBroken);
        Assert.Contains(t.Log, l => l.Contains("broken picture"));
    }
}
