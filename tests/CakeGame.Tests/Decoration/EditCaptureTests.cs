/*
 * Plays the decoration screen with graphics on at two window sizes and keeps a picture after each
 * stage: toolbar, plate list, tutorial hint and buy popup. The stages share one session, so each
 * picture depends on the taps before it. The pictures are not compared with anything; the checks
 * are that each capture succeeds and that no log of warning level or above mentions "Missing".
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

[Collection("Graphics")]
public class EditCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheToolbarThePlateListAndAVipStandAreDrawnWithTheirOwnArt(int w, int h)
    {
        using var k = new DecorKit(TypeCake.CakeWedding, graphics: true, width: w, height: h);
        k.ToTable(play: true);
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        k.Tap(list.items[0].transform);
        k.Seconds(0.8f);
        Capture(k, $"decor-toolbar-{w}");
        k.Tap(GameObject.Find("btPlate")!.transform);
        k.Seconds(0.5f);
        EngineObject.FindObjectsOfType<ItemPlate>(true).First(i => i.type == TypeItemPlate.VipPlate).Unlock();
        EngineObject.FindObjectsOfType<ItemPlate>(true).First(i => i.type == TypeItemPlate.VipPlate).Click();
        k.Seconds(0.8f);
        Capture(k, $"decor-plates-{w}");
        k.Tap(GameObject.Find("btPlate")!.transform);
        TutorialDesign.instance!.ShowTutorial(3);
        k.Step(30);
        Capture(k, $"decor-hint-{w}");
        EngineObject.FindObjectsOfType<ItemPlate>(true).First(i => i.image!.sprite!.name == "plate_gold").Click();
        k.Seconds(0.6f);
        // The popup must be found 0.6 s after the plate_gold click; if it did not open, this line
        // throws and the test fails here.
        EngineObject.FindObjectOfType<PopupBuyItem>()!.ClickWatchVideoToUnlock();
        k.Step(2);
        Capture(k, $"decor-buy-{w}");
        Assert.DoesNotContain(k.Cut.Logs, l => l.level >= LogLevel.Warning && l.text.Contains("Missing", StringComparison.Ordinal));
    }

    private static void Capture(DecorKit k, string name)
    {
        var file = Path.Combine(k.Cut.DataPath, name + ".png");
        Assert.True(k.Cut.Host!.Capture(file));
        CaptureCopy.Keep(file, name);
    }
}
