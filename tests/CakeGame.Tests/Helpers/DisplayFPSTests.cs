/*
 * Checks DisplayFPS, which sets the target frame rate to 60, prepares a label sized from the
 * screen and then removes itself. Rate, rectangle and style are ready as soon as Build returns;
 * the first step destroys the object, so the tests read the label before stepping. OnGUI is called
 * directly to turn deltaTime into the text.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Helpers;

public class DisplayFPSTests
{
    /// <summary>
    /// The label is 2 percent of the screen height and the font 4 percent, both cut to whole
    /// pixels: for 1080 that is 21.6 to 21 and 43.2 to 43.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 21, 43)]
    [InlineData(1280, 720, 14, 28)]
    [InlineData(2048, 1536, 30, 61)]
    public void TheLabelIsSizedFromTheScreenHeight(int width, int height, int labelHeight, int fontSize)
    {
        using var t = new CoreTestRuntime(screenWidth: width, screenHeight: height);
        // Starts from another rate, so that the 60 below can only have been set by the component.
        t.Runtime.Time.targetFrameRate = 30;
        var fps = t.Runtime.Build(() => new GameObject("FPS").AddComponent<DisplayFPS>());

        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(new Rect(0, 0, width, labelHeight), fps.rect);
        Assert.Equal(fontSize, fps.style.Size);
        Assert.Equal(TextAnchor.UpperLeft, fps.style.Anchor);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), fps.style.Color);
    }

    [Fact]
    public void ASecondCopyGoesAtOnceAndTheFirstOnItsFirstFrame()
    {
        using var t = new CoreTestRuntime();
        var (first, second) = t.Runtime.Build(() =>
            (new GameObject("FPS1").AddComponent<DisplayFPS>(), new GameObject("FPS2").AddComponent<DisplayFPS>()));
        Assert.Same(first, DisplayFPS.instance);
        t.Step();
        // Uses == because a destroyed engine object compares equal to null although the C#
        // reference is still set; Assert.Null would look at the reference and fail.
        Assert.True(second == null);
        Assert.True(first == null); // the frame rate was all it was there for
        Assert.Null(DisplayFPS.instance);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void TheLabelReadsTheSmoothedFrameTime()
    {
        using var t = new CoreTestRuntime();
        var fps = t.Runtime.Build(() => new GameObject("FPS").AddComponent<DisplayFPS>());
        fps.OnGUI();
        Assert.Equal("0.0 ms (0 fps)", fps.text); // no frame yet: no division by zero

        // 0.02 s is 20 ms, and 1 / 0.02 = 50 frames a second.
        fps.deltaTime = 0.02f;
        fps.OnGUI();
        Assert.Equal("20.0 ms (50 fps)", fps.text);
    }
}
