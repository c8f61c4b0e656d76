/*
 * Checks pictures taken from the running game, and the background worker and pixel scaling. The
 * capture tests build a scene, step one frame so it is in place, then capture and compare pixels.
 * The worker tests step a runtime by hand, because finished work hands over its result during a
 * frame.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>
/// Classes in the same xunit collection do not run in parallel with each other, which keeps those
/// that use the shared graphics device apart.
/// </summary>
[Collection("Graphics")]
public class CaptureTests
{
    [Fact]
    public void ACaptureDrawsAPageStillOnItsWayInThatTheScreenSkips()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(new Color(30, 60, 90));
        var page = Solid(20, 20, Color.Red);
        SpriteAt(page, Vector2.Zero);
        t.Runtime.Step(1f / 60f);
        page.Streaming = true; // its pixels arrive over the next frames; a kept picture cannot wait for them

        var shot = TransparentCapture.Capture(Camera.main!, new Rect(0, 0, 200, 100))!;
        Assert.Equal(Color.Red, shot.GetPixel(100, 50));
        // The capture finishes the page instead of skipping it, and the page then counts as fully
        // arrived.
        Assert.False(page.Streaming);
    }

    [Fact]
    public void ATransparentCaptureHoldsTheCameraAndItsWorldCanvasNeverTheOverlayAndIsClampedToTheScreen()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(new Color(30, 60, 90));
        // 20x20 px red sprite at the centre; a green world-canvas image to its right; a blue overlay on the left.
        SpriteAt(Solid(20, 20, Color.Red), Vector2.Zero);
        var world = Engine.UI.CreateCanvas("CanvasStamp", RenderMode.WorldSpace);
        world.transform.localScale = new Vector3(0.1f, 0.1f, 1);
        var stamp = Engine.UI.CreateImage(world.transform, "stamp", Sprite.Create(Solid(4, 4, Color.Lime), new Vector2(0.5f, 0.5f), 1f), new Vector2(20, 20));
        // At canvas scale 0.1 and ten pixels per unit, one canvas unit is one pixel, so the stamp
        // is centred at x 130 and covers 120..140.
        stamp.rectTransform.anchoredPosition = new Vector2(30, 0);
        var overlay = Engine.UI.CreateCanvas("Saving", RenderMode.ScreenSpaceOverlay);
        Engine.UI.CreateImage(overlay.transform, "cover", Sprite.Create(Solid(4, 4, Color.Blue), new Vector2(0.5f, 0.5f), 1f), new Vector2(400, 400));
        t.Runtime.Step(1f / 60f);

        var shot = TransparentCapture.Capture(Camera.main!, new Rect(-50, 0, 200, 100))!; // runs off the left edge
        // The part from -50 to 0 is cut away, leaving x 0..150. The picture therefore starts at
        // screen x 0, and its coordinates match the screen's.
        Assert.Equal((150, 100), (shot.width, shot.height));
        Assert.Equal(Color.Red, shot.GetPixel(100, 50));   // screen x 100
        Assert.Equal(Color.Lime, shot.GetPixel(130, 50));  // the world canvas is in
        Assert.Equal(0, shot.GetPixel(5, 5).A);            // the background is gone, the overlay is not drawn
        // A rectangle wholly outside the screen leaves nothing to capture and gives null.
        Assert.Null(TransparentCapture.Capture(Camera.main!, new Rect(250, 0, 20, 20)));

        // The whole screen without alpha: the overlay is there, every pixel opaque.
        var frame = ScreenCapture.CaptureOpaqueScreenshot()!;
        Assert.Equal((200, 100), (frame.width, frame.height));
        Assert.All(frame.GetPixels(), p => Assert.Equal(255, p.A));
        // The 400x400 cover spans the whole screen, so it hides the red sprite at the centre.
        Assert.Equal(Color.Blue, frame.GetPixel(100, 50));
    }
}

public class WorkerTests
{
    [Fact]
    public void WorkRunsOffTheMainThreadAndItsResultOrFailureArrivesOnTheMainThreadAtAFrame()
    {
        using var t = new TestRuntime();
        int main = Environment.CurrentManagedThreadId;
        int workThread = -1, doneThread = -1, failedThread = -1;
        string? result = null;
        var logged = new List<string>();
        t.Runtime.Log.MessageLogged += (_, m) => logged.Add(m);
        // The gate holds the first job until it is set, so the check that no result has arrived
        // does not depend on timing.
        using var gate = new ManualResetEventSlim();
        Worker.Run("Test work", () => { workThread = Environment.CurrentManagedThreadId; gate.Wait(); return "ok"; }, r => { result = r; doneThread = Environment.CurrentManagedThreadId; });
        Worker.Run<int>("Broken work", () => throw new InvalidDataException("bad bytes"), _ => { }, _ => failedThread = Environment.CurrentManagedThreadId);
        t.Step();
        Assert.Null(result); // still working: nothing waits for it
        gate.Set();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The two jobs may finish in either order, so the loop steps frames until both callbacks
        // have run. The five-second limit turns a lost callback into a failed check instead of a
        // hang.
        while ((result is null || failedThread < 0) && clock.ElapsedMilliseconds < 5000) { Thread.Sleep(2); t.Step(); }
        Assert.Equal("ok", result);
        Assert.NotEqual(main, workThread);
        Assert.Equal(main, doneThread);
        Assert.Equal(main, failedThread);
        Assert.Contains(logged, m => m.Contains("Broken work failed: bad bytes"));
    }

    /// <summary>
    /// Scaling works on plain arrays without a runtime, so it can run on a pool thread. An even
    /// colour must come out unchanged, without rounding drift, and a target width of 0 is refused.
    /// </summary>
    [Fact]
    public async Task ScalingPixelsKeepsSizeAndColourOnAnyThread()
    {
        var px = Enumerable.Repeat(new Color(200, 100, 50, 255), 40 * 30).ToArray();
        var small = await Task.Run(() => ImageCodec.Scale(px, 40, 30, 12, 9));
        Assert.Equal(12 * 9, small.Length);
        Assert.All(small, c => Assert.Equal(new Color(200, 100, 50, 255), c));
        Assert.Throws<ArgumentException>(() => ImageCodec.Scale(px, 40, 30, 0, 9));
    }
}
