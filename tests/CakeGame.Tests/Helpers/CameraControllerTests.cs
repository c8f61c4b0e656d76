/*
 * Checks how CameraController fits its view and limits to the screen, and how it follows drags and
 * flicks. Build makes a main camera with given limits, and a first step runs its start. The tests
 * then feed pointer events through Input.Sink, stepping a frame after each so the controller sees
 * press, move and release apart. They read the aim from target_position, the remaining pace from
 * speed and the result from the transform. At the default screen height of 1080 and size 5.4, 100
 * pixels are one world unit.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Helpers;

public class CameraControllerTests
{
    /// <summary>
    /// Passed to each step, so that distances can be worked out as speed times Dt.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The default limits of -20 and 20 lie far enough out that the drags and flicks below do not
    /// reach them. The height 1 and depth -10 are there to show that only x moves.
    /// </summary>
    private static CameraController Build(CoreTestRuntime t, float x = 0f, float minX = -20f, float maxX = 20f, float size = 5.4f) =>
        t.Runtime.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(x, 1f, -10f);
            go.AddComponent<Camera>().orthographicSize = size;
            var cc = go.AddComponent<CameraController>();
            (cc.minX, cc.maxX) = (minX, maxX);
            return cc;
        });

    /// <summary>
    /// Compares by distance, because targets computed from pixels carry float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is 16:9 divided by the screen's aspect. For 2400 x 1080 that is 1.778 / 2.222 =
    /// 0.8: size 7 becomes 5.6 and limits of 10 become 8, but 5.4 would become 4.32 and is kept.
    /// For 1024 x 768 it is 1.333, so 5.4 becomes 7.2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5.4f, 5.4f, -10f, 10f)]   // 16:9: unchanged
    [InlineData(2400, 1080, 5.4f, 5.4f, -8f, 8f)]     // wider: 4.32 would be under 5, so only the limits shrink
    [InlineData(2400, 1080, 7f, 5.6f, -8f, 8f)]
    [InlineData(1024, 768, 5.4f, 7.2f, -10f, 10f)]    // tablet: the view grows, the limits stay
    public void TheStartFitsTheViewToTheScreen(int w, int h, float size, float expectedSize, float expectedMin, float expectedMax)
    {
        using var t = new CoreTestRuntime(screenWidth: w, screenHeight: h);
        var cc = Build(t, minX: -10f, maxX: 10f, size: size);
        t.Step(Dt);
        Assert.Equal(expectedSize, cc.camera!.orthographicSize, 3);
        Assert.Equal(expectedMin, cc.minX, 3);
        Assert.Equal(expectedMax, cc.maxX, 3);
        Assert.Equal(1f, cc.yCamera);
    }

    [Theory]
    [InlineData(15f, 10f)]
    [InlineData(-12f, -10f)]
    public void ACameraOutsideItsLimitsStartsAtTheLimit(float x, float expected)
    {
        using var t = new CoreTestRuntime();
        var cc = Build(t, x, -10f, 10f);
        t.Step(Dt);
        // Only x is pulled back to the limit; y and z must come through untouched.
        Assert.Equal(new Vector3(expected, 1f, -10f), cc.transform.position);
    }

    [Fact]
    public void DraggingTargetsTheViewUnderThePointerAndSlowsDown()
    {
        using var t = new CoreTestRuntime();
        var cc = Build(t);
        t.Step(Dt);
        Input.Sink.PointerDown(0, new Vector2(1000, 500));
        t.Step(Dt);
        // The pace is set to speedMax on the press, and the same frame already takes 0.6 off.
        Assert.Equal(cc.speedMax - 0.6f, cc.speed, 4);

        // 100 pixels left is 1 unit of a 10.8-unit-high view: the camera aims 1 unit right.
        Input.Sink.PointerMove(0, new Vector2(900, 500));
        t.Step(Dt);
        Near(new Vector3(1f, 1f, -10f), cc.target_position);
        Assert.True(cc.flag);
        Assert.Equal(1.8f * Dt, cc.transform.position.X, 4);   // at most speed x frame time

        // Counting the press frame, the speed goes 2.4, 1.8, 1.2, 0.6, 0. The last three moving
        // frames add up to 3.6 x Dt = 0.06 units, so the camera stops far short of its target 1
        // unit away, and the target itself stays put.
        t.Run(10, Dt);                                            // the speed runs out after five frames
        Assert.Equal((1.8f + 1.2f + 0.6f) * Dt, cc.transform.position.X, 4);
        Assert.True(cc.speed <= 1e-4f);
        Near(new Vector3(1f, 1f, -10f), cc.target_position);
    }

    [Fact]
    public void ASpeedRunBelowZeroNeverBacksAway()
    {
        using var t = new CoreTestRuntime();
        var cc = Build(t);
        // A negative speed used as the step length would push the camera away from its target, so
        // x is compared frame by frame and may stand still but not fall.
        cc.speedMax = 3.5f;                                        // 3.5 - 6 x 0.6 ends below zero
        t.Step(Dt);
        Input.Sink.PointerDown(0, new Vector2(1000, 500));
        t.Step(Dt);
        Input.Sink.PointerMove(0, new Vector2(900, 500));
        float last = 0f;
        for (int i = 0; i < 20; i++)
        {
            t.Step(Dt);
            Assert.True(cc.transform.position.X >= last, $"frame {i}: {cc.transform.position.X} < {last}");
            last = cc.transform.position.X;
        }
        Assert.True(cc.speed < 0f);
    }

    /// <summary>
    /// The view moves against the finger: a swipe to the left (dx below zero) sends the target to
    /// the right, while currentSwipe keeps the sign of the finger's own movement.
    /// </summary>
    [Theory]
    [InlineData(-300f, 10f, "left swipe")]
    [InlineData(300f, -10f, "right swipe")]
    public void AQuickFlickTargetsTenUnitsAway(float dx, float targetX, string log)
    {
        using var t = new CoreTestRuntime();
        var cc = Build(t);
        t.Step(Dt);
        Input.Sink.PointerDown(0, new Vector2(1000, 500));
        t.Step(Dt);
        // 300 pixels would be 3 units as a drag, so a target of 10 can only come from the flick on
        // release. The 20 pixels of height show that a swipe need not be perfectly level.
        Input.Sink.PointerMove(0, new Vector2(1000 + dx, 520));
        t.Step(Dt);
        Input.Sink.PointerUp(0, new Vector2(1000 + dx, 520));
        t.Step(Dt);
        // The camera has already moved a little during the drag, so a target of exactly 10 shows
        // that the ten units count from where it stood at x = 0.
        Near(new Vector3(targetX, 1f, -10f), cc.target_position);
        Assert.True(t.Logged(LogLevel.Info, log));
        Assert.True(cc.currentSwipe.X * dx > 0);
    }

    [Fact]
    public void ASlowDragOrATapIsNoSwipe()
    {
        using var t = new CoreTestRuntime();
        var cc = Build(t);
        t.Step(Dt);
        Input.Sink.PointerDown(0, new Vector2(1000, 500));
        t.Step(Dt);
        // 300 pixels at 100 to the unit put the drag's target at x = 3. Held this long, the
        // release must not replace it with the flick's ten units.
        Input.Sink.PointerMove(0, new Vector2(700, 500));
        t.Run(20, Dt);                                             // a third of a second
        Input.Sink.PointerUp(0, new Vector2(700, 500));
        t.Step(Dt);
        Assert.Equal(3f, cc.target_position.X, 4);                 // still the drag's target
        Assert.False(t.Logged(LogLevel.Info, "swipe"));

        // A tap without movement has a swipe vector of length zero; dividing by that length would
        // give NaN, so the direction must come out as zero.
        Input.Sink.PointerDown(0, new Vector2(500, 500));
        t.Step(Dt);
        Input.Sink.PointerUp(0, new Vector2(500, 500));
        t.Step(Dt);
        Assert.Equal(Vector2.Zero, cc.currentSwipe);               // no direction, and no NaN
        Assert.False(t.Logged(LogLevel.Info, "swipe"));
    }

    [Fact]
    public void ATargetPastALimitStopsTheMoveWithoutMoving()
    {
        using var t = new CoreTestRuntime();
        var cc = Build(t, x: 9.5f, minX: -10f, maxX: 10f);
        t.Step(Dt);
        Input.Sink.PointerDown(0, new Vector2(1000, 500));
        t.Step(Dt);
        // 200 pixels are 2 units, and 9.5 + 2 = 11.5. The target is stored as it is, not clamped
        // to 10; the camera refuses the move, clears flag and stays at 9.5 rather than sliding on
        // to the limit.
        Input.Sink.PointerMove(0, new Vector2(800, 500));          // aims at 11.5, past the right limit
        t.Step(Dt);
        Assert.Equal(11.5f, cc.target_position.X, 4);
        Assert.False(cc.flag);
        Assert.Equal(9.5f, cc.transform.position.X, 4);
    }
}
