/*
 * Checks the tweens that act on a transform: moves, scales, rotations, punches, shakes and paths.
 * Each runtime test creates a GameObject on a fresh TestRuntime, starts tweens on its transform
 * and steps time, then compares the transform with positions or angles worked out by hand. Linear
 * easing is set where a midpoint is checked; other tests look only at the end or at the range of
 * values collected through OnUpdate. The Catmull-Rom test needs no runtime, since it queries a
 * TweenPath directly.
 */
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Engine.Tests.Tweens;

public class TransformTweenTests
{
    /// <summary>
    /// Compares by distance, because parent scaling and easing leave small rounding errors that an
    /// exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent sits at x 10 with scale 2, so world x 14 is local (14 - 10) / 2 = 2. The two
    /// tweens run together, and each must write only its own axis or it would undo the other's
    /// progress. Halfway, local (1, 0.5) is world (12, 1).
    /// </summary>
    [Fact]
    public void SingleAxisMovesCombineAndWorldMovesRespectTheParent()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 1);
        var lamp = new GameObject("lamp").transform;
        lamp.SetParent(parent, false);

        lamp.DOMoveX(14f, 1f).SetEase(Ease.Linear);       // world x 10 -> 14 (local 0 -> 2)
        lamp.DOLocalMoveY(1f, 1f).SetEase(Ease.Linear);   // local y 0 -> 1 (world 0 -> 2)
        t.Run(2, 0.25f);
        Near(new Vector3(12, 1, 0), lamp.position);
        Near(new Vector3(1, 0.5f, 0), lamp.localPosition);
        t.Run(2, 0.25f);
        Near(new Vector3(14, 2, 0), lamp.position);
    }

    /// <summary>
    /// The targets are offsets: y goes from 5 to 5 - 2 = 3 and scale x from 1 to 1 + 0.5 = 1.5.
    /// Three steps make 0.75 s, just enough for the 0.25 s delay and the 0.5 s scale.
    /// </summary>
    [Fact]
    public void RelativeMovesAddToWhereTheTransformIsWhenTheyStart()
    {
        using var t = new TestRuntime();
        var camera = new GameObject("camera").transform;
        camera.position = new Vector3(1, 5, -10);
        camera.DOMove(new Vector3(0, -2, 0), 0.5f).SetRelative();
        camera.DOScaleX(0.5f, 0.5f).SetRelative().SetDelay(0.25f);
        t.Run(3, 0.25f);
        Near(new Vector3(1, 3, -10), camera.position);
        Near(new Vector3(1.5f, 1, 1), camera.localScale);
    }

    /// <summary>
    /// Fast takes the shorter way round. A target of -432 is the same angle as -72, so the midpoint
    /// is -36, read back as 324, and the end is 288. From 350 to 10 it turns 20 degrees forward
    /// through 0. FastBeyond360 keeps the full -360, so halfway it stands at 180.
    /// </summary>
    [Theory]
    [InlineData(0f, -432.00003f, RotateMode.Fast, 324f, 288f)]       // short way: -72 degrees
    [InlineData(0f, -360f, RotateMode.Fast, 0f, 0f)]                 // already there
    [InlineData(350f, 10f, RotateMode.Fast, 0f, 10f)]                // through 0, not back round
    [InlineData(0f, -360f, RotateMode.FastBeyond360, 180f, 0f)]      // a whole turn
    public void RotationTakesTheWayItsModeSays(float startZ, float endZ, RotateMode mode, float midZ, float finalZ)
    {
        using var t = new TestRuntime();
        var mould = new GameObject("mould").transform;
        mould.eulerAngles = new Vector3(0, 0, startZ);
        mould.DORotate(new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);
        t.Run(2, 0.25f);
        Assert.Equal(midZ, Wrap(mould.eulerAngles.Z), 2);
        t.Run(2, 0.25f);
        Assert.Equal(finalZ, Wrap(mould.eulerAngles.Z), 2);

        // An angle a hair under 360 is really 0 with a rounding error, so it is shifted to just
        // below 0 before the comparison.
        static float Wrap(float a) => a >= 359.995f ? a - 360f : a;
    }

    [Fact]
    public void PunchesSwingAndReturnToTheStart()
    {
        using var t = new TestRuntime();
        var button = new GameObject("button").transform;
        button.localScale = new Vector3(1.2f, 1.2f, 1);
        button.localPosition = new Vector3(3, 1, 0);
        var scales = new List<Vector3>();
        bool done = false;
        button.DOPunchScale(new Vector3(0.2f, 0.2f, 0), 0.4f, 10, 1).SetEase(Ease.OutBounce)
            .OnUpdate(() => scales.Add(button.localScale)).OnComplete(() => done = true);
        button.DOPunchPosition(new Vector3(0, -0.51f, 0), 0.4f, 8, 1);
        // Thirty frames of 1/60 s make 0.5 s, enough to finish both 0.4 s punches.
        t.Run(30);
        Assert.True(done);
        Assert.Contains(scales, s => s.X > 1.3f);
        Assert.Contains(scales, s => s.X < 1.1f); // it swings back past the start
        // The punch of 0.2 around the start of 1.2 allows 1.0 to 1.4, with 0.01 to spare on either
        // side. The start must then be restored exactly, or repeated punches would let the button
        // drift.
        Assert.All(scales, s => Assert.InRange(s.X, 0.99f, 1.41f));
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), button.localScale);
        Assert.Equal(new Vector3(3, 1, 0), button.localPosition);
    }

    [Fact]
    public void ShakesStayWithinTheirStrengthAndReturnToTheStart()
    {
        using var t = new TestRuntime();
        // A fixed seed makes the random shake the same on each run, so the checks for swings
        // beyond 5 degrees both ways don't depend on luck.
        t.Runtime.GetSystem<TweenSystem>().Seed(7);
        var icon = new GameObject("icon").transform;
        icon.localEulerAngles = new Vector3(0, 0, 10);
        var angles = new List<float>();
        icon.DOShakeRotation(1f, 30f, 5, 90f).OnUpdate(() => angles.Add(Signed(icon.localEulerAngles.Z - 10f)));
        icon.DOShakePosition(0.5f, 0.3f);
        t.Run(70);
        Assert.Contains(angles, a => a > 5f);
        Assert.Contains(angles, a => a < -5f);
        Assert.All(angles, a => Assert.InRange(a, -30.01f, 30.01f));
        Assert.Equal(10f, icon.localEulerAngles.Z, 3);
        Near(Vector3.Zero, icon.localPosition, 1e-6f);

        // Brings a difference into -180 to 180. A local angle of 350 against the start of 10 gives
        // 340, which is really a swing of -20.
        static float Signed(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }
    }

    /// <summary>
    /// FractionAtPoint turns a waypoint's index into a position along the path and PointAt turns
    /// that back into a point, so the two must agree at each waypoint, both ends included.
    /// </summary>
    [Fact]
    public void CatmullRomPathPassesThroughEveryWaypoint()
    {
        var points = new[]
        {
            new Vector3(0, 0, -5), new Vector3(-7.859418f, 3.247122f, -5), new Vector3(-2.194651f, -0.4944785f, -5),
            new Vector3(1.012472f, -0.07296324f, -5), new Vector3(4.852456f, 2.244961f, -5), new Vector3(11.36758f, 2.014539f, -5),
        };
        var path = new TweenPath(points, PathType.CatmullRom, 10);
        for (int i = 0; i < points.Length; i++)
            Near(points[i], path.PointAt(path.FractionAtPoint(i)));
        float legs = 0;
        for (int i = 1; i < points.Length; i++) legs += Vector3.Distance(points[i - 1], points[i]);
        Assert.True(path.Length > legs); // it bends through the points instead of cutting straight
    }

    /// <summary>
    /// The transform's own position is the start of the path and is not in the list. From the
    /// origin the legs are 2 and 2 units, covered in 2 s, so 1 s reaches the corner and 1.5 s is
    /// one unit up the second leg.
    /// </summary>
    [Fact]
    public void PathTweenRunsFromTheTransformThroughItsPoints()
    {
        using var t = new TestRuntime();
        var roach = new GameObject("roach").transform;
        var waypoints = new[] { new Vector3(2, 0, 0), new Vector3(2, 2, 0) };
        roach.DOPath(waypoints, 2f, PathType.Linear).SetEase(Ease.Linear);
        t.Run(4, 0.25f); // half the length
        Near(new Vector3(2, 0, 0), roach.position);
        t.Run(2, 0.25f);
        Near(new Vector3(2, 1, 0), roach.position);

        var fly = new GameObject("fly").transform;
        var curve = new[] { new Vector3(-7.86f, 3.25f, -5), new Vector3(-2.19f, -0.49f, -5), new Vector3(11.37f, 2.01f, -5) };
        var seen = new List<Vector3>();
        fly.DOPath(curve, 5f, PathType.CatmullRom, PathMode.TopDown2D, 10).SetEase(Ease.Linear).OnUpdate(() => seen.Add(fly.position));
        // 310 frames are about 5.17 s, a little more than the 5 s tween, so the fly has arrived
        // before its final position is checked.
        t.Run(310);
        Near(curve[^1], fly.position);
        // At 60 frames a second each frame covers under 0.15 units, so the samples pass within that of each point.
        foreach (var p in curve)
            Assert.Contains(seen, s => Vector3.Distance(s, p) < 0.15f);
    }
}
