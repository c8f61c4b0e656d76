/*
 * Drives a trail renderer by moving its object and stepping the runtime once per position, since
 * points are gathered and aged during steps. One test draws the ribbon and measures it in a
 * captured frame; the others read the points back in order, oldest first. Between them they cover
 * tapering, the spacing of points, expiry, the limit on their number, and a trail detached from
 * its parent and later put back.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps these apart
/// from others that draw.
/// </summary>
[Collection("Graphics")]
public class TrailRendererTests
{
    [Fact]
    public void TheRibbonIsWideAndBrightAtTheHeadAndThinsToTheTail()
    {
        using var t = new ContentRuntime(200, 100);
        DrawKit.PixelCamera(Color.Black);
        var go = new GameObject("blade");
        var trail = go.AddComponent<TrailRenderer>();
        // Long enough that no point expires during the nine steps, so the tail stays at world -8
        // (x 20).
        trail.time = 10f;
        trail.startWidth = 2f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0, 255, 255, 255);
        trail.endColor = new Color(0, 255, 255, 255);
        for (int i = 0; i <= 8; i++) { go.transform.position = new Vector3(-8 + 2 * i, 0, 0); t.Runtime.Step(1f / 60f); }
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        // Screen x = 100 + 10 * world x; the head at world 8 (x 180) is 2 units (20 px) wide.
        int Height(int x) => Enumerable.Range(0, 100).Count(y => frame.GetPixel(x, y).G > 128);
        // Width falls evenly from 20 px at x 180 to none at x 20: about 19 here, 10 at x 100 and 1
        // at x 30.
        Assert.InRange(Height(175), 16, 21);
        Assert.InRange(Height(100), 8, 12);
        Assert.InRange(Height(30), 0, 3);
        Assert.Equal(Color.Black, frame.GetPixel(100, 90));
    }

    private static Vector3[] Points(TrailRenderer t) => Enumerable.Range(0, t.positionCount).Select(t.GetPosition).ToArray();

    [Fact]
    public void PointsAreKeptAsTheObjectMovesFarEnoughAndTheNewestFollowsInBetween()
    {
        using var rt = new TestRuntime();
        var go = new GameObject("blade");
        var trail = go.AddComponent<TrailRenderer>();
        trail.minVertexDistance = 0.5f;
        trail.time = 10f;
        rt.Step();
        go.transform.position = new Vector3(0.2f, 0, 0); // a second point: a ribbon needs two
        rt.Step();
        go.transform.position = new Vector3(0.4f, 0, 0); // too close: the newest follows
        rt.Step();
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0.4f, 0, 0) }, Points(trail));
        // More than 0.5 from both earlier points, so a new point is added instead of the newest
        // being moved.
        go.transform.position = new Vector3(1.5f, 0, 0);
        rt.Step();
        Assert.Equal(3, trail.positionCount);
        Assert.Equal(new Vector3(1.5f, 0, 0), trail.GetPosition(2));
    }

    [Fact]
    public void OldPointsLeaveAfterTheirTimeAndAFullRingDropsTheOldest()
    {
        using var rt = new TestRuntime();
        var go = new GameObject("blade");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.1f;
        trail.minVertexDistance = 0.01f;
        // Each step moves a whole unit, well over the minimum distance, so each frame adds a point
        // and only age removes them.
        for (int i = 0; i < 10; i++) { go.transform.position = new Vector3(i, 0, 0); rt.Step(); }
        // At 60 frames a second a point lives six frames and a bit.
        Assert.InRange(trail.positionCount, 6, 7);
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(trail.positionCount - 1));

        // Nothing can expire in the 190 steps that follow, which leaves the ring's capacity as the
        // only limit.
        trail.time = 100f;
        for (int i = 10; i < 200; i++) { go.transform.position = new Vector3(i, 0, 0); rt.Step(); }
        Assert.Equal(64, trail.positionCount); // the default ring
        // The newest point is at 199, so the oldest of 64 is at 199 - 63 = 136.
        Assert.Equal(new Vector3(136, 0, 0), trail.GetPosition(0));
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void ADetachedTrailStaysWhereItWasDrawnAndFadesOut()
    {
        using var rt = new TestRuntime();
        var blade = new GameObject("blade");
        var holder = new GameObject("trail");
        holder.transform.SetParent(blade.transform, false);
        var trail = holder.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        for (int i = 0; i < 5; i++) { blade.transform.position = new Vector3(i, 1, 0); rt.Step(); }
        // Five frames take about 0.08 s of the 0.25 s lifetime, so the stroke is still complete
        // here and one step later.
        var drawn = Points(trail);

        // Detached before the blade moves, keeping its world position; otherwise the holder would
        // be carried along to (-5, -5).
        holder.transform.SetParent(null, true);
        trail.emitting = false;
        blade.transform.position = new Vector3(-5, -5, 0);
        rt.Step();
        Assert.Equal(drawn, Points(trail));
        rt.Run(20);
        Assert.Equal(0, trail.positionCount);

        // Back on the blade at the next press, it starts a fresh stroke there.
        holder.transform.SetParent(blade.transform, false);
        // The holder kept its own place while detached, so its offset is cleared to put it exactly
        // on the blade.
        holder.transform.localPosition = Vector3.Zero;
        trail.emitting = true;
        rt.Step();
        // A single point shows that nothing joins the new stroke to where the old one ended.
        Assert.Equal(new[] { new Vector3(-5, -5, 0) }, Points(trail));
    }
}
