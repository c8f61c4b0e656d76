/*
 * Plays one three-floor cake through the drawn oven scene and saves a picture at six stages, from
 * the moulds going in to the first ejection. Each wait for an oven state or head animation must
 * succeed before the next picture is taken, so a stalled cycle fails at the stage it never
 * reached. The pictures are checked only for magenta pixels.
 */
using CakeGame.Engine;
using CakeGame.Tests.Boot;

namespace CakeGame.Tests.Baking.Oven;

[Collection("Graphics")]
public class OvenCaptureTests
{
    private static void Capture(OvenKit k, string name)
    {
        var file = Path.Combine(k.DataPath, name + ".png");
        var frame = k.Capture(file);
        // Overwriting lets a repeated run replace the picture left by the last one.
        File.Copy(file, "/tmp/" + name + ".png", overwrite: true);
        Assert.DoesNotContain(frame.GetPixels(), c => c.R > 240 && c.G < 30 && c.B > 240); // no missing-art magenta
    }

    [Fact]
    public void TheOvenCapturesThroughLidFireDoneAndEjection()
    {
        using var k = new OvenKit(TypeCake.Cake3Floor, scene: true, draw: true, configure: g => g.isTestMode = true);
        k.SendMouldsIn();
        k.RunSeconds(0.5f);
        Capture(k, "baking-oven-moulds");
        k.RunSeconds(1.7f);
        Capture(k, "baking-oven-lid");
        k.Slam();
        k.RunSeconds(1.2f);
        k.WindKnob();
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.OnFire, 5f));
        k.RunSeconds(3f);
        Capture(k, "baking-oven");
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        k.RunSeconds(1f);
        Capture(k, "baking-oven-done");
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin3, 30f));
        k.RunSeconds(1.5f);
        Capture(k, "baking-oven-burning");
        k.TapSwitch();
        Assert.True(k.RunUntil(() => k.P.Head.CurrentAnimation == "nhaBanh1", 3f));
        k.Step(3);
        Capture(k, "baking-oven-eject");
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 20f));
        // Checked last, so a warning logged at any stage fails the test.
        Assert.DoesNotContain(k.Log, l => l.level == LogLevel.Warning);
    }
}
