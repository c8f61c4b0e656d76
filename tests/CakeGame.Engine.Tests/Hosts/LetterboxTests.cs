/*
 * Checks how a 1920 x 1080 picture is scaled and centred in windows of other shapes, and how
 * points convert between the window, measured from the top left, and the picture, measured from
 * the bottom left.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Hosts;

public class LetterboxTests
{
    [Theory]
    // window, expected destination (top-left origin)
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 1024, 0, 152, 1280, 720)]   // bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]  // bars left and right
    public void ReferenceScreenFitsCentred(int ww, int wh, int x, int y, int w, int h)
    {
        var box = new Letterbox(ww, wh, 1920, 1080);
        Assert.Equal(new Rectangle(x, y, w, h), box.Destination);
    }

    [Fact]
    public void WindowPointsBecomeBottomLeftScreenPixels()
    {
        // The scale is the smaller of 1280/1920 and 1024/1080, so 2/3: the picture is 720 high
        // with bars of (1024 - 720) / 2 = 152, and spans window rows 152 to 872.
        var box = new Letterbox(1280, 1024, 1920, 1080);
        Assert.Equal(new Vector2(0, 1080), box.WindowToScreen(new Vector2(0, 152)));    // top-left of the picture
        Assert.Equal(new Vector2(1920, 0), box.WindowToScreen(new Vector2(1280, 872)));  // bottom-right
        Assert.Equal(new Vector2(960, 540), box.WindowToScreen(new Vector2(640, 512)));
        Assert.True(box.WindowToScreen(new Vector2(640, 10)).Y > 1080);                 // on the bar: off-screen
        var p = new Vector2(333, 777);
        Assert.True(Vector2.Distance(p, box.WindowToScreen(box.ScreenToWindow(p))) < 1e-3f);
    }
}
