/*
 * Checks the two controllers that push pixels about in a picture, TwistController with its swirl
 * and LiquifyController with its smear, and two small helpers, the pixel-perfect camera and the
 * box that goes away when touched. The builders Twist and Liquify place a picture at a known
 * screen point, set the radii and step once before a test uses them. Screen offsets from that
 * point are then picture pixels from its middle, so the tests compare pixel arrays before and
 * after a touch.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Mix;

public class TextureEffectTests
{
    /// <summary>
    /// Pixels are stored row by row, so (x, y) is at x + y * w; the tests below use the same index.
    /// </summary>
    private static Texture Picture(int w, int h, Func<int, int, Color> at)
    {
        var t = new Texture(w, h);
        var px = new Color[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) px[x + y * w] = at(x, y);
        t.SetPixels(px);
        return t;
    }

    /// <summary>
    /// Neighbouring pixels differ, so a moved colour shows up in a comparison. At the largest size
    /// used, 80, the highest value is 79 * 3 = 237, which fits in a byte; from x = 86 on it would
    /// wrap round.
    /// </summary>
    private static Color Gradient(int x, int y) => new((byte)(x * 3), (byte)(y * 3), (byte)((x * 7 + y * 5) % 256), (byte)255);

    /// <summary>
    /// The fields are set inside Build and the step comes after, because the controller makes its
    /// own textureInput and clamps the radii from them. A test must therefore read both from the
    /// returned controller and not from the values it passed in.
    /// </summary>
    private static TwistController Twist(GameTestRuntime t, Texture picture, int r, int R, Vector2 imageAt)
    {
        var c = t.Runtime.Build(() =>
        {
            var go = new GameObject("Twist");
            go.transform.position = new Vector3(imageAt, 0);
            var img = go.AddComponent<Image>();
            var tw = go.AddComponent<TwistController>();
            tw.resourceTexture = picture;
            tw.materialImage = img;
            tw.imageRect = go.transform;
            tw.effectRadius = r;
            tw.bowlRadius = R;
            return tw;
        });
        t.Step();
        return c;
    }

    [Fact]
    public void TheFlatSwirlChangesNothingOutsideTheRingYetWritesTheSquareBack()
    {
        using var t = new GameTestRuntime();
        var tw = Twist(t, Picture(80, 80, Gradient), 16, 20, new Vector2(500, 400));
        var before = tw.textureInput.GetPixels();
        // Equal pixels alone cannot tell a skipped write from a write of the same colours. The
        // version number can, as it grows with the write.
        int v0 = tw.textureInput.Version;
        tw.OnHoldOnScreen(500 + 30, 400); // 30 px from the middle, outside the ring of 20
        Assert.Equal(before, tw.textureInput.GetPixels());
        Assert.True(tw.textureInput.Version > v0);
        Assert.Equal(0f, tw.materialBackingBowl!.GetFloat(TwistController.FadeProperty));

        // Inside: pixels within r of the pointer swirl, nothing outside the bowl square or circle moves.
        tw.OnHoldOnScreen(500 + 12, 400 + 3);
        Assert.Equal(0.1f, tw.materialBackingBowl.GetFloat(TwistController.FadeProperty));
        var after = tw.textureInput.GetPixels();
        int changed = 0;
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 80; x++)
            {
                // The picture's middle is pixel (40, 40) and 400 is the ring's radius of 20
                // squared, which saves the square root.
                bool inCircle = (x - 40) * (x - 40) + (y - 40) * (y - 40) <= 400;
                if (!inCircle) Assert.Equal(before[x + y * 80], after[x + y * 80]);
                else if (before[x + y * 80] != after[x + y * 80]) changed++;
            }
        Assert.True(changed > 10, $"{changed} pixels swirled");
    }

    [Fact]
    public void ARingLargerThanThePictureIsClampedBeforeItsSquareIsRead()
    {
        using var t = new GameTestRuntime();
        var tw = Twist(t, Picture(40, 24, Gradient), 30, 100, new Vector2(300, 300));
        // The shorter side is 24, so the bowl radius falls from 100 to 12, and then the effect
        // radius from 30 to 12 as it may not exceed the bowl's. The square read is twice the
        // radius on each side, 24 by 24.
        Assert.Equal((12, 12), (tw.effectRadius, tw.bowlRadius));
        Assert.Equal(24 * 24, tw.pixelColorArr.Length);
        // No assertion follows: the two calls at the rim of the square pass if they do not throw,
        // as an index outside the pixel array would.
        tw.OnHoldOnScreen(300 + 11, 300 - 11); // at the square's corner
        tw.OnHoldOnScreen(300 - 12, 300);
    }

    [Fact]
    public void TheFlatSwirlFollowsTheHeldPointer()
    {
        using var t = new GameTestRuntime();
        var tw = Twist(t, Picture(64, 64, Gradient), 10, 32, new Vector2(400, 400));
        var before = tw.textureInput.GetPixels();
        IInputSink sink = t.Runtime.GetSystem<InputSystem>();
        // Goes through the input system instead of calling OnHoldOnScreen, so this also covers the
        // controller's own reading of the pointer on each frame.
        sink.PointerDown(0, new Vector2(405, 398));
        t.Run(5);
        Assert.NotEqual(before, tw.textureInput.GetPixels());
        sink.PointerUp(0, new Vector2(405, 398));
        // The release is only noticed on the next step, which then sets the fade back to 0.
        t.Step();
        Assert.Equal(0f, tw.materialBackingBowl!.GetFloat(TwistController.FadeProperty));
    }

    /// <summary>
    /// The circle has radius 10 about the origin. On the vertical line x = 3 it is met at y = √(100
    /// - 9) = 9.539392, above or below depending on which end lies outside. A vertical line has no
    /// slope, so it gets rows of its own.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 0f, 10f, 0f)]        // from the centre to the right: the right edge
    [InlineData(-20f, 0f, 0f, 0f, -10f, 0f)]      // from the left into the centre: the left edge
    [InlineData(3f, -20f, 3f, 0f, 3f, -9.539392f)] // vertical
    [InlineData(3f, 0f, 3f, 20f, 3f, 9.539392f)]
    public void TheCrossingWithTheBowlCircleLiesOnTheSegment(float x1, float y1, float x2, float y2, float ex, float ey)
    {
        var p = LiquifyController.Crossing(new Vector2(x1, y1), new Vector2(x2, y2), Vector2.Zero, 10f);
        Assert.NotNull(p);
        Assert.Equal(ex, p!.Value.X, 3);
        Assert.Equal(ey, p.Value.Y, 3);
    }

    /// <summary>
    /// The first line runs at height 15 and the second at x = 12, both beyond the radius of 10. In
    /// the last row the two points coincide, so there is no direction to follow.
    /// </summary>
    [Theory]
    [InlineData(-20f, 15f, 20f, 15f)] // passes above the circle
    [InlineData(12f, -20f, 12f, 20f)] // vertical, beside it
    [InlineData(5f, 5f, 5f, 5f)]      // not a line
    public void ALineThatMissesTheCircleHasNoCrossing(float x1, float y1, float x2, float y2)
    {
        Assert.Null(LiquifyController.Crossing(new Vector2(x1, y1), new Vector2(x2, y2), Vector2.Zero, 10f));
    }

    /// <summary>
    /// Unlike the swirl builder, this one hands the picture over as textureInput directly, so the
    /// test looks at the same texture that it made.
    /// </summary>
    private static LiquifyController Liquify(GameTestRuntime t, Texture picture, Vector2 imageAt)
    {
        var c = t.Runtime.Build(() =>
        {
            var go = new GameObject("Liquify");
            go.transform.position = new Vector3(imageAt, 0);
            var l = go.AddComponent<LiquifyController>();
            l.textureInput = picture;
            l.imageRect = go.transform;
            l.effectRadius = 10;
            l.touchRadius = 4;
            l.bowlRadius = 20;
            return l;
        });
        t.Step();
        return c;
    }

    [Fact]
    public void TheSmearDragsColourAlongTheDragAndNeverPastTheCircle()
    {
        using var t = new GameTestRuntime();
        // Left half red, right half white: a drag from the red into the white paints red to the right.
        var l = Liquify(t, Picture(60, 60, (x, _) => x < 30 ? Color.Red : Color.White), new Vector2(300, 300));
        var before = l.textureInput.GetPixels();
        // The move is about 0.64 px long. The next drag runs from 40 to 35 px left of the middle,
        // beyond the bowl radius of 20 at both ends.
        l.OnDragOnScreen(300, 300, 300.5f, 300.4f); // under a pixel: nothing
        l.OnDragOnScreen(300 - 40, 300, 300 - 35, 300); // both outside the circle: nothing
        Assert.Equal(before, l.textureInput.GetPixels());

        // Starts at pixel 28, which is red, and crosses the colour border at 30. Pixel 38 was
        // white before, so red found there can only have been dragged in.
        l.OnDragOnScreen(300 - 2, 300, 300 + 40, 300); // leaves the circle on the right
        var after = l.textureInput.GetPixels();
        Assert.Equal(Color.Red, after[(30 + 8) + 30 * 60]); // red carried to the right
        // The limit is 21 and not the bowl radius of 20, which leaves one pixel of play for
        // rounding at the rim.
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 60; x++)
                if ((x - 30) * (x - 30) + (y - 30) * (y - 30) > 21 * 21) Assert.Equal(before[x + y * 60], after[x + y * 60]);
    }

    /// <summary>
    /// The orthographic size is half the view's height in units: 1080 px are 10.8 units at 100 px
    /// each, so the size is 5.4.
    /// </summary>
    [Theory]
    [InlineData(1080, 5.4f)]
    [InlineData(720, 3.6f)]
    public void ThePixelPerfectCameraShowsAHundredPixelsAUnit(int height, float size)
    {
        using var t = new GameTestRuntime(screenWidth: height * 16 / 9, screenHeight: height);
        var cam = t.Runtime.Build(() =>
        {
            var go = new GameObject("Cam");
            var c = go.AddComponent<Camera>();
            go.AddComponent<UPixelPerfectCamera>();
            return c;
        });
        Assert.Equal(size, cam.orthographicSize, 4);
    }

    [Fact]
    public void TheBoxGoesAwayOnItsSecondEntryWithThePointerHeld()
    {
        using var t = new GameTestRuntime();
        var box = t.Runtime.Build(() => new GameObject("Box").AddComponent<BoxCheckMixBakingFull>());
        var e = new PointerEventData();
        box.OnPointerEnter(e);
        box.OnPointerExit(e);
        box.OnPointerEnter(e); // pointer not held: these do not count
        Assert.Equal(2, box.number);
        IInputSink sink = t.Runtime.GetSystem<InputSystem>();
        // The press has to pass through a step before the box can see the pointer as held.
        sink.PointerDown(0, new Vector2(10, 10));
        t.Step();
        box.OnPointerEnter(e);
        // The first entry with the pointer held only marks the box as over. The exit clears the
        // mark, and the second entry switches the box off.
        Assert.True(box.isOver && box.gameObject.activeSelf);
        box.OnPointerExit(e);
        Assert.False(box.isOver);
        box.OnPointerEnter(e);
        Assert.False(box.gameObject.activeSelf);
    }
}
