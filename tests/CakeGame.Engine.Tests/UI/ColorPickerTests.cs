/*
 * Checks colour conversion and the colour picker's controls. The first tests call ColorMath
 * directly on vectors and byte colours; the later ones put a control on a canvas, feed it a colour
 * through Follow or a finger through the rig, and read back its state and events. Widget builds a
 * control with its marker, steps one frame and hands the rig over for the caller to dispose.
 * Pointer positions are screen pixels, so the expected fractions follow from a control centred on
 * a 1920x1080 screen.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class ColorPickerTests
{
    [Theory]
    [InlineData(255, 0, 0)]
    [InlineData(0, 255, 0)]
    [InlineData(0, 0, 255)]
    [InlineData(255, 0, 255)]   // hue wraps past 300 degrees
    [InlineData(146, 226, 179)]
    [InlineData(223, 139, 146)]
    [InlineData(1, 2, 3)]
    [InlineData(128, 128, 128)] // grey: no hue
    [InlineData(0, 0, 0)]
    [InlineData(255, 255, 255)]
    public void HsvRoundTripsKeepTheColourInEightBitSteps(byte r, byte g, byte b)
    {
        // RgbToHsv yields three components, so alpha is not carried through; the comparison holds
        // only if HsvToRgb gives back an opaque colour.
        var c = ColorMath.ToVector(new Color(r, g, b, (byte)255));
        var back = ColorMath.HsvToRgb(ColorMath.RgbToHsv(c));
        Assert.Equal(new Color(r, g, b, (byte)255), ColorMath.ToColor32(back));
    }

    [Fact]
    public void HsvCornersAreTheNamedColours()
    {
        Assert.Equal(new Color(255, 0, 0), ColorMath.ToColor32(ColorMath.HsvToRgb(0, 1, 1)));
        // Hue runs from 0 to 1 around the wheel, so 1 must land on red again, and 0.5 is 180
        // degrees, cyan.
        Assert.Equal(new Color(255, 0, 0), ColorMath.ToColor32(ColorMath.HsvToRgb(1, 1, 1)));
        Assert.Equal(new Color(0, 255, 255), ColorMath.ToColor32(ColorMath.HsvToRgb(0.5f, 1, 1)));
        Assert.Equal(new Vector3(0, 0, 0), ColorMath.RgbToHsv(new Vector4(0, 0, 0, 1)));
    }

    [Theory]
    [InlineData(0.999f, 255)]   // rounded, not cut to 254
    [InlineData(0.5f, 128)]
    [InlineData(0.002f, 1)]
    [InlineData(0.001f, 0)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void FloatsBecomeTheNearestEightBitStep(float v, byte expected)
    {
        // The value is scaled by 255 and rounded: 0.5 gives 127.5 and goes up to 128, 0.002 gives
        // 0.51 and becomes 1, 0.001 gives 0.255 and becomes 0.
        Assert.Equal(expected, ColorMath.ToColor32(new Vector4(v, v, v, v)).R);
    }

    [Fact]
    public void SameColourIsDecidedInEightBitSteps()
    {
        // 0.5 and 0.5001 both become step 128, and 0.2 and 0.2001 both become 51; a whole 1/255
        // more red must count as different.
        Assert.True(ColorMath.Same32(new Vector4(0.5f, 0.2f, 0.1f, 1), new Vector4(0.5001f, 0.2001f, 0.1f, 1)));
        Assert.False(ColorMath.Same32(new Vector4(0.5f, 0.2f, 0.1f, 1), new Vector4(0.5f + 1 / 255f, 0.2f, 0.1f, 1)));
    }

    /// <summary>
    /// The marker is attached before the step, so the first frame already sees a complete control.
    /// </summary>
    private static (UiRig rig, T widget) Widget<T>(Vector2 size) where T : ColorPickerControl, new()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var rt = CakeGame.Engine.UI.CreateObject("w", canvas.transform, size);
        var w = rt.gameObject.AddComponent<T>();
        w.handleRect = CakeGame.Engine.UI.CreateObject("marker", rt.transform, new Vector2(20, 20));
        rig.Step();
        return (rig, w);
    }

    [Fact]
    public void TheSquareReportsSaturationAndValueUnderTheFingerAndItsMarkerFollows()
    {
        var (rig, field) = Widget<SaturationValueField>(new Vector2(200, 200));
        using var _ = rig;
        var got = new List<(float s, float v)>();
        field.onValueChanged.AddListener((s, v) => got.Add((s, v)));
        int released = 0;
        field.onReleased.AddListener(() => released++);
        field.SetHue(0.5f);
        // The square is centred on the 1920x1080 screen: its lower-left corner at (860, 440).
        rig.Gesture(0, new Vector2(860 + 50, 440 + 150), new Vector2(860 + 150, 440 + 50), new Vector2(2000, 300));
        // One report per point and none for the release. The first point gives 50/200 and 150/200;
        // the last lies beyond the right edge and 140 below the bottom.
        Assert.Equal(3, got.Count);
        Assert.Equal(0.25f, got[0].s, 3); Assert.Equal(0.75f, got[0].v, 3);
        Assert.Equal(0.75f, got[1].s, 3); Assert.Equal(0.25f, got[1].v, 3);
        Assert.Equal((1f, 0f), got[2]);                    // dragged past the edge: clamped
        Assert.Equal(new Vector2(1, 0), field.handleRect!.anchorMin);
        Assert.Equal(1, released);
        Assert.Equal(0.5f, field.hue, 3);                  // the square's own hue is kept
    }

    [Fact]
    public void FollowingKeepsTheHueWhereTheColourHasNone()
    {
        var (rig, bar) = Widget<HueBar>(new Vector2(40, 300));
        using var _ = rig;
        bar.Follow(ColorMath.HsvToRgb(0.6f, 1, 1));
        Assert.Equal(0.6f, bar.hue, 3);
        // RgbToHsv gives hue 0 for black, so taking over the converted hue would throw the bar
        // back to red.
        bar.Follow(new Vector4(0.5f, 0.5f, 0.5f, 1));   // grey
        Assert.Equal(0.6f, bar.hue, 3);
        bar.Follow(new Vector4(0, 0, 0, 1));              // black
        Assert.Equal(0.6f, bar.hue, 3);
        Assert.Equal(0f, bar.value, 3);
    }

    [Theory]
    [InlineData(ColorChannel.R, 0.25f)]
    [InlineData(ColorChannel.A, 0.25f)]
    [InlineData(ColorChannel.V, 0.25f)]
    public void AChannelSliderSetsItsChannelOnly(ColorChannel channel, float at)
    {
        var (rig, slider) = Widget<ColorChannelSlider>(new Vector2(400, 40));
        using var _ = rig;
        slider.channel = channel;
        // R, A and V are all 1 in this colour, so a tap at 0.25 is a real change in every case.
        slider.Follow(new Vector4(1, 0.5f, 0, 1));
        float got = -1;
        slider.onValueChanged.AddListener(v => got = v);
        // The track is 400 wide around x = 960, so it starts at 760 and 0.25 lies at 860.
        rig.Tap(new Vector2(760 + 400 * at, 540));
        Assert.Equal(at, got, 3);
        Assert.Equal(at, slider.channelValue, 3);
        // The track is drawn from its own vertex colours: no texture, a colour at each end.
        var mesh = slider.BuildMesh();
        Assert.True(mesh.vertices.Count >= 4);
        Assert.Null(slider.mainTexture);
    }

    [Theory]
    [InlineData(ColorChannel.R, "128")]
    [InlineData(ColorChannel.A, "255")]
    [InlineData(ColorChannel.H, "0")]
    [InlineData(ColorChannel.S, "100")]
    [InlineData(ColorChannel.V, "50")]
    public void NumericFieldsShowTheChannelInItsOwnUnit(ColorChannel channel, string expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var text = CakeGame.Engine.UI.CreateText(canvas.transform, "n", "");
        var field = text.gameObject.AddComponent<ColorValueField>();
        field.channel = channel;
        // R and A count to 255, S and V in percent: red 0.5 shows 128, while value 0.5 shows 50.
        field.Follow(new Vector4(0.5f, 0, 0, 1));
        Assert.Equal(expected, text.text);
    }
}
