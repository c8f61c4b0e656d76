/*
 * Drives the decoration screen with graphics switched on, through DecorKit's taps and drags, and
 * saves pictures to the temp folder where a person can look at them. The pattern, colour and
 * drawing cases assert little beyond a successful capture, while the booth case reads pixels and
 * the stored plate record. That case follows the whole path: dress the floors, finish the design,
 * take the booth's snapshot, then find the floors in it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

/// <summary>
/// xUnit runs the tests of one named collection one after another, so these do not overlap with
/// other tests in the Graphics collection.
/// </summary>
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

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheDrawingModeShowsThePaperInItsFrame(int w, int h)
    {
        using var k = new DecorKit(TypeCake.CakeShort, graphics: true, width: w, height: h);
        k.ToTable(play: true);
        k.Tap(GameObject.Find("btColorDraw")!.transform);
        k.Seconds(1.2f);
        var frame = k.Menu.rectToCanvasPosition!.transform;
        var c = k.ScreenOf(frame);
        k.Drag(c + new Vector2(-w * 0.15f, h * 0.1f), c + new Vector2(w * 0.15f, -h * 0.1f));
        // The first stroke is drawn before the pencil is tapped and the second after it, so the
        // picture shows the result of both.
        k.Tap(k.ScreenOf(k.Menu.btPencil!.transform));
        k.Seconds(0.7f);
        k.Drag(c + new Vector2(-w * 0.15f, -h * 0.1f), c + new Vector2(w * 0.1f, h * 0.12f));
        k.Seconds(0.3f);
        Capture(k, $"draw-mode-{w}");
        k.Tap(k.ScreenOf(k.Menu.btDone!.transform));
        k.Seconds(1f);
        Capture(k, $"draw-done-{w}");
    }

    [Fact]
    public void TheBoothSnapshotShowsTheColouredAndPatternedFloors()
    {
        using var k = new DecorKit(TypeCake.CakeWedding, graphics: true);
        k.ToTable(play: true);
        var plate = EngineObject.FindObjectOfType<PlateCake>()!;
        k.Tap(GameObject.Find("btBodyCake")!.transform);
        k.Seconds(0.5f);
        var dots = k.Menu.scrollBodyCakeWedding!.GetComponentsInChildren<ItemBodyCake>().First(i => i.typeBodyCake == TypeBodyCake.WeddingFloor1 && i.PatternName!.EndsWith("_dots", StringComparison.Ordinal));
        k.Tap(dots.transform);
        k.Tap(GameObject.Find("btColorBodyCake")!.transform);
        k.Seconds(0.5f);
        var blue = new Color(60, 110, 240, 255);
        k.Menu.toolColorBodyCake!.GetComponent<ColorHub>()!.selectedColor = ColorMath.ToVector(blue);   // the top floor is selected
        k.Step(2);
        var top = k.Menu.groupBodyColorCake!.weding2Body!.transform.position;
        var low = plate.floor1CakeWeddingObj!.transform.position + new Vector3(0.3f, -0.5f, 0);
        k.Tap(k.Menu.btFinishDesign!.transform);
        k.Seconds(0.5f);
        var booth = PhotoBoothTests.Booth;
        k.Tap(booth.btShowTakeScrenshot!.transform);
        // The snapshot and the new plate record are read below, so the wait must end with the cake
        // stored; after 10 seconds the test fails.
        Assert.True(k.Until(() => booth.isCakeStored, 10f));
        var rect = booth.CaptureRect();
        var shot = booth.textureScreen!;
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "body-booth-snapshot.png"), shot.EncodeToPNG());
        // The snapshot holds just the capture rectangle, so its corner is taken off the screen
        // point: with rect.x at 400, screen x 960 would be column 560.
        var tp = k.ScreenOfWorld(top) - new Vector2(rect.x, rect.y);
        var colored = shot.GetPixel((int)tp.X, (int)tp.Y);
        // The chosen blue has B 240 against R 60; a margin of 40 and an alpha above 200 leave room
        // for how the colour is blended.
        Assert.True(colored.B > colored.R + 40 && colored.A > 200, $"the top floor should be blue in the snapshot, was {colored}");
        Assert.Equal(dots.PatternName, k.Gm.plateDatasObj.plateDatas[^1].floor1CakeWeddingName);
        var lp = k.ScreenOfWorld(low) - new Vector2(rect.x, rect.y);
        var patterned = shot.GetPixel((int)lp.X, (int)lp.Y);
        Assert.True(patterned.A > 200 && patterned.G > patterned.R, $"the lower floor should show its mint dots pattern, was {patterned}");
        Assert.Null(k.Gm.plateDatasObj.plateDatas[^1].floor2CakeWeddingName);           // a colour is no pattern name
    }

    private static void Capture(DecorKit k, string name)
    {
        // The capture must succeed in the kit's data folder before it is copied. The copy gets a
        // further prefix, so body-patterns-CakeWedding-1920 ends up as
        // body-body-patterns-CakeWedding-1920.png, and a later run replaces it.
        var file = Path.Combine(k.Cut.DataPath, name + ".png");
        Assert.True(k.Cut.Host!.Capture(file));
        File.Copy(file, Path.Combine(Path.GetTempPath(), "body-" + name + ".png"), overwrite: true);
    }
}
