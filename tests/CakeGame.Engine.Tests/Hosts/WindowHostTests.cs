using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Hosts;

public class WindowHostTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]  // room to spare: the wanted size
    [InlineData(1280, 720, 1152, 648)]   // exactly the wanted size: 90 % of it
    [InlineData(1024, 768, 921, 518)]    // a narrow screen: the width decides, the shape stays
    [InlineData(3840, 800, 1280, 720)]   // a wide, low screen: never above the wanted size
    [InlineData(1366, 700, 1120, 630)]   // the height decides
    [InlineData(0, 0, 1280, 720)]        // display unknown
    public void TheWindowOpensAtTheLargestSizeOfItsShapeWithinTheDisplay(int dw, int dh, int w, int h)
    {
        Assert.Equal(new Point(w, h), WindowHost.WindowSizeFor(new Point(dw, dh), 1280, 720));
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("45", 45, false)]
    [InlineData("0", 0, false)]
    [InlineData("slow", 0, true)]
    [InlineData("-5", 0, true)]
    [InlineData("5000", 0, true)]
    public void TheFrameDelaySettingIsReadInMillisecondsAndABadOneIsLogged(string? value, int ms, bool warned)
    {
        var log = new Logger(null, console: false);
        var lines = new List<(LogLevel level, string text)>();
        log.MessageLogged += (l, t) => lines.Add((l, t));
        Assert.Equal(ms, WindowHost.FrameDelayFrom(value, log));
        Assert.Equal(warned, lines.Any(l => l.level == LogLevel.Warning && l.text.Contains(WindowHost.FrameDelayVariable)));
    }
}
