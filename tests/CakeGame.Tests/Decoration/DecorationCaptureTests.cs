/*
 * Renders the decoration screen with real graphics at two window sizes and saves a picture of the
 * tally and of the stamp table. The checks are that each capture succeeds and that no art was
 * reported missing; the pictures themselves are not compared.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

/// <summary>
/// Tests sharing an xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Graphics")]
public class DecorationCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheTallyAndTheStampTableAreDrawnWithTheirOwnArt(int w, int h)
    {
        using var k = new DecorKit(TypeCake.CakeShort, graphics: true, width: w, height: h);
        k.ToPlate(play: true);
        Assert.True(k.Until(() => k.Menu.stampEffect!.gameObject.activeInHierarchy, 10f));
        k.Seconds(1f);
        Capture(k, $"decor-tally-{w}");
        k.Tap(k.Menu.btContinue!.transform);
        k.Seconds(3.5f);
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        k.Tap(list.items[0].transform);
        k.Seconds(0.6f);
        Capture(k, $"decor-table-{w}");
        Assert.DoesNotContain(k.Cut.Logs, l => l.level >= LogLevel.Warning && l.text.Contains("Missing", StringComparison.Ordinal));
    }

    private static void Capture(DecorKit k, string name)
    {
        var file = Path.Combine(k.Cut.DataPath, name + ".png");
        Assert.True(k.Cut.Host!.Capture(file));
        CaptureCopy.Keep(file, name);
    }
}
