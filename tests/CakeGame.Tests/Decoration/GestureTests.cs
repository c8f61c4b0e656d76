/*
 * Checks the gestures that change a selected stamp: two fingers scaling and twisting, one finger
 * turning it from the empty table, and the Ctrl drag that gives the mouse a second finger.
 * Selected places a stamp and returns it with its kit, Pinch plays a two-finger movement step by
 * step, and the tests then read the item's transform. Angles are compared through
 * EditToolbarTests.Turned, so passing 0 degrees does no harm.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

public class GestureTests
{
    /// <summary>
    /// The kit is returned undisposed and belongs to the caller, which is why each test puts it in
    /// a using variable at once.
    /// </summary>
    private static (DecorKit k, ItemDraw item) Selected()
    {
        var k = new DecorKit();
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        k.Tap(list.items[0].transform);
        k.Seconds(0.6f);
        return (k, list.items[0].stamp!.GetComponent<ItemDraw>()!);
    }

    private static readonly Vector2 Centre = new(1300, 700);

    /// <summary>Two fingers from a distance apart to another, in steps, about <see cref="Centre"/>.</summary>
    private static void Pinch(DecorKit k, float from, float to, int steps = 10, float turnDegrees = 0)
    {
        // Gives half the distance along the angle. One finger sits at Centre minus this and the
        // other at Centre plus it, so At(200, 0) puts them at x 1200 and 1400, 200 apart.
        Vector2 At(float d, float deg)
        {
            float r = deg * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r)) * (d / 2);
        }
        k.Input.PointerDown(5, Centre - At(from, 0));
        k.Input.PointerDown(6, Centre + At(from, 0));
        // Both fingers rest for one step, so the gesture begins from the distance given by from.
        k.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Distance and angle grow evenly with i, and the last step lands on the full values.
            float d = from + (to - from) * i / steps, deg = turnDegrees * i / steps;
            k.Input.PointerMove(5, Centre - At(d, deg));
            k.Input.PointerMove(6, Centre + At(d, deg));
            k.Step();
        }
        // Both fingers lift without a step between them, so there is no frame with one finger down
        // that could count as a one-finger turn.
        k.Input.PointerUp(5, Centre);
        k.Input.PointerUp(6, Centre);
        k.Step(2);
    }

    /// <summary>
    /// The scale is start times to / from, then held to the limits: 0.65 * 400 / 200 = 1.3, while
    /// 0.65 * 800 / 100 = 5.2 becomes 2 and 0.65 * 40 / 800 = 0.0325 becomes 0.3.
    /// </summary>
    [Theory]
    // start scale, finger distance from -> to, expected scale: the ratio of the distances, held within 0.3..2
    [InlineData(0.65f, 200f, 400f, 1.3f)]
    [InlineData(0.65f, 400f, 200f, 0.325f)]
    [InlineData(0.65f, 100f, 800f, 2f)]
    [InlineData(0.65f, 800f, 40f, 0.3f)]
    [InlineData(1.5f, 300f, 300f, 1.5f)]
    public void APinchScalesByTheDistanceRatioWithinItsOwnLimitsAndNeverMirrors(float start, float from, float to, float expected)
    {
        var (k, item) = Selected();
        using var _ = k;
        item.transform.localScale = new Vector3(start, start, start);
        Pinch(k, from, to, steps: 12);
        Assert.Equal(expected, item.transform.localScale.X, 3);
        Assert.Equal(item.transform.localScale.X, item.transform.localScale.Y, 5);
        Assert.True(item.transform.localScale.X > 0);
    }

    [Fact]
    public void TwoFingersTwistingTurnTheItemWithThem()
    {
        var (k, item) = Selected();
        using var _ = k;
        float z = item.transform.localEulerAngles.Z;
        // The distance stays at 300, so the fingers only turn, by 3 degrees in each of ten steps.
        Pinch(k, 300, 300, steps: 10, turnDegrees: 30);
        Assert.Equal(30f, EditToolbarTests.Turned(z, item.transform.localEulerAngles.Z), 1);
    }

    [Fact]
    public void OneFingerFromTheEmptyTableTurnsAtTenDegreesASecondButNotFromTheListOrWhileAtRest()
    {
        var (k, item) = Selected();
        using var _ = k;
        float z = item.transform.localEulerAngles.Z;
        // Left of where it came down, moving for one second: counter-clockwise.
        var start = new Vector2(1400, 800);
        k.Input.PointerDown(0, start);
        k.Step();
        // The finger moves one pixel in each of 60 steps, so it is never at rest during that
        // second, and ten degrees a second gives about 10.
        for (int i = 1; i <= 60; i++) { k.Input.PointerMove(0, start - new Vector2(1 + i, 0)); k.Step(); }
        Assert.InRange(EditToolbarTests.Turned(z, item.transform.localEulerAngles.Z), 9f, 11f);
        // Resting there turns nothing.
        float rested = item.transform.localEulerAngles.Z;
        k.Seconds(0.5f);
        Assert.Equal(rested, item.transform.localEulerAngles.Z, 3);
        // The last move left the finger 61 pixels to the left, so releasing it there adds no
        // movement.
        k.Input.PointerUp(0, start - new Vector2(61, 0));
        k.Step(2);

        // A finger that came down on the stamp list (scrolling it) turns nothing.
        var list = k.Menu.scrollViewStamps[(int)TypeToggleStamp.Animal]!;
        var onList = k.ScreenOf(list.transform);
        float before = item.transform.localEulerAngles.Z;
        k.Input.PointerDown(0, onList);
        k.Step();
        for (int i = 1; i <= 20; i++) { k.Input.PointerMove(0, onList + new Vector2(0, 8 * i)); k.Step(); }
        k.Input.PointerUp(0, onList + new Vector2(0, 160));
        k.Step(2);
        Assert.Equal(before, item.transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void TheDesktopCtrlDragPinchesTheSelectedItem()
    {
        var (k, item) = Selected();
        using var _ = k;
        item.transform.localScale = new Vector3(0.65f, 0.65f, 0.65f);
        // The second finger is the mouse mirrored through the screen's centre: dragging away from it spreads.
        var from = new Vector2(1160, 540);
        k.Input.PointerDown(0, from);
        k.Step();
        // Ctrl goes down a step after the pointer, so the mirrored finger joins a press that is
        // already under way.
        k.Input.KeyDown(KeyCode.LeftControl);
        k.Step();
        for (int i = 1; i <= 10; i++) { k.Input.PointerMove(0, from + new Vector2(20 * i, 0)); k.Step(); }
        k.Input.KeyUp(KeyCode.LeftControl);
        k.Step();
        k.Input.PointerUp(0, from + new Vector2(200, 0));
        k.Step(2);
        // About a screen centre at x 960, the mouse at 1160 mirrors to 760, a distance of 400.
        // After moving 200 to the right it is at 1360 against 560, a distance of 800, so the scale
        // doubles to 1.3.
        Assert.Equal(0.65f * 800f / 400f, item.transform.localScale.X, 2);
    }
}
