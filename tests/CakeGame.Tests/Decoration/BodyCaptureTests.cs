using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

[Collection("Graphics")]
public class BodyCaptureTests
{
    [Theory]
    [InlineData(TypeCake.CakeWedding, 1920, 1080)]
    [InlineData(TypeCake.Cake3Floor, 1280, 720)]
    [InlineData(TypeCake.CakeShort, 1920, 1080)]
    public void PatternsAndColoursAreDrawnOnTheFloors(TypeCake type, int w, int h)
    {
        using var k = new DecorKit(type, graphics: true, width: w, height: h);
        k.ToTable(play: true);
        k.Tap(GameObject.Find("btBodyCake")!.transform);
        k.Seconds(0.5f);
        var items = k.Menu.BodyListOf(type)!.GetComponentsInChildren<ItemBodyCake>().ToList();
        k.Tap(items[1].transform);
        k.Seconds(0.3f);
        Capture(k, $"body-patterns-{type}-{w}");
        k.Tap(GameObject.Find("btColorBodyCake")!.transform);
        k.Seconds(0.5f);
        var field = k.Menu.toolColorBodyCake!.GetComponentInChildren<SaturationValueField>()!;
        var bar = k.Menu.toolColorBodyCake!.GetComponentInChildren<HueBar>()!;
        k.Drag(k.ScreenOf(bar.transform), k.ScreenOf(bar.transform) + new Vector2(0, h * 0.1f));
        k.Drag(k.ScreenOf(field.transform), k.ScreenOf(field.transform) + new Vector2(w * 0.05f, h * 0.1f));
        k.Seconds(0.6f);
        Capture(k, $"body-colours-{type}-{w}");
        Assert.DoesNotContain(k.Cut.Logs, l => l.level >= LogLevel.Warning && l.text.Contains("Missing", StringComparison.Ordinal));
    }

    private static void Capture(DecorKit k, string name)
    {
        var file = Path.Combine(k.Cut.DataPath, name + ".png");
        Assert.True(k.Cut.Host!.Capture(file));
        File.Copy(file, Path.Combine(Path.GetTempPath(), "body-" + name + ".png"), overwrite: true);
    }
}
