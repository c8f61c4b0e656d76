/*
 * Draws the boot card on a headless host and judges the saved picture by a few pixel colours, then
 * checks which screen points count as a tap on the cake. Host builds a runtime that throws
 * component errors, so a failure inside a component ends the test. The Graphics collection ties
 * the drawing tests to one shared device.
 */
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Tests.Boot;

/// <summary>The process's one offscreen device for the game's drawing tests.</summary>
public sealed class GraphicsFixture
{
    public GraphicsServices Graphics { get; } = GraphicsServices.Shared;
}

/// <summary>
/// The body stays empty: xUnit reads the attribute and the interface, creates the fixture once for
/// the collection and runs the collection's tests one after another.
/// </summary>
[CollectionDefinition("Graphics")]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture> { }

[Collection("Graphics")]
public class BootCardTests
{
    private static HeadlessHost Host(int w, int h, string data) => new(new RuntimeOptions
    {
        DataPath = data,
        ThrowOnComponentError = true,
        LogToConsole = false,
        LogToFile = false,
        ScreenWidth = w,
        ScreenHeight = h,
    });

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void CardCapturesBrightWithTheCakeInTheMiddle(int w, int h)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = Host(w, h, data))
        {
            // Subscribed before the scene loads, so that a warning about an asset missing during
            // the load is caught too.
            host.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
            BootCard.Register();
            host.Runtime.LoadSceneNow(BootCard.SceneName);
            host.Step(5);
            var png = Path.Combine(data, "boot.png");
            Assert.True(host.Capture(png));
            var frame = Texture.FromImage(File.ReadAllBytes(png))!;
            Assert.Equal((w, h), (frame.width, frame.height));

            // Pastel background in the corners, the cake's pink icing near the centre, the green button below.
            var corner = frame.GetPixel(w / 40, h - h / 40);
            Assert.True(corner.R > 230 && corner.G > 200 && corner.B > 200, $"corner {corner}");
            Assert.True(IsPink(frame, w / 2, h / 2 - h / 20, w / 20), "no pink icing near the centre");
            // Rows count up from the bottom: at 1920 by 1080 this probes (720, 135), low in the
            // picture and left of its middle.
            Assert.True(IsGreen(frame, w / 2 - w / 8, h / 8), "no green start button");
            Assert.Empty(warnings); // every asset was found
        }
        // Runs after the host is disposed. A folder that still cannot be removed is left in the
        // temp directory without failing the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void TapOnTheCakeCountsTapsElsewhereDoNot()
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        using var host = Host(1920, 1080, data);
        BootCard.Register();
        host.Runtime.LoadSceneNow(BootCard.SceneName);
        host.Step();
        var card = EngineObject.FindObjectOfType<BootCard>()!;
        Assert.True(card.Tap(new Vector2(960, 540)));
        Assert.False(card.Tap(new Vector2(40, 1040)));
        Assert.Equal(1, card.taps);
        host.Step(30); // the bounce settles without trouble
    }

    /// <summary>
    /// One matching pixel is enough. Reading every fourth pixel keeps it cheap: a radius of 96
    /// gives 49 by 49 points.
    /// </summary>
    private static bool IsPink(Texture t, int cx, int cy, int radius)
    {
        for (int y = cy - radius; y <= cy + radius; y += 4)
            for (int x = cx - radius; x <= cx + radius; x += 4)
            {
                var c = t.GetPixel(x, y);
                if (c.R > 230 && c.G is > 130 and < 200 && c.B is > 160 and < 230) return true;
            }
        return false;
    }

    private static bool IsGreen(Texture t, int x, int y)
    {
        var c = t.GetPixel(x, y);
        return c.G > 180 && c.R < 200 && c.B < 160;
    }
}
