/*
 * Plays the cake-mixing scene from the first frame to the moulds in the oven and checks what it
 * draws, saving pictures along the way for the eye. MixKit drives it all: simulated touches stir
 * each bowl in turn, right swipes pour the batter and an up swipe sends the moulds off. The steps
 * depend on each other, since a bowl takes stirring only once the manager has reached it.
 */
using CakeGame.Engine;
using CakeGame.Tests.Boot;

namespace CakeGame.Tests.Baking.Mix;

[Collection("Graphics")]
public class MixSceneCaptureTests
{
    [Fact]
    public void TheSceneCapturesBrightWithASwirledBowlTheMouldsAndTheOven()
    {
        using var k = new MixKit(TypeCake.Cake3Floor, draw: true);
        k.Step();
        k.Capture("/tmp/baking-mix-start.png");
        k.RunSeconds(3.5f); // the camera settles on bowl 1
        var bowl = k.Scene.Bowls[0];
        var before = bowl.textureInput.GetPixels();
        var c0 = bowl.transform.position;
        k.Down(k.ScreenOf(c0));
        k.Step();
        for (int f = 0; f < 150; f++)
        {
            // The finger circles by 0.12 rad a frame, about 2.9 turns in 150 frames, while its
            // radius grows from 0.3 to 1.08 units and starts again every 50 frames.
            float a = f * 0.12f, rr = 0.3f + 0.8f * (f % 50) / 50f;
            k.Move(k.ScreenOf(c0 + new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0)));
            k.Step();
        }
        // Captured before the release, so the picture shows the bowl in mid-stir.
        var frame = k.Capture(Path.Combine(k.DataPath, "mix.png"));
        File.Copy(Path.Combine(k.DataPath, "mix.png"), "/tmp/baking-mix.png", overwrite: true);
        k.Up(k.ScreenOf(c0));
        k.Step();

        int changed = before.Zip(bowl.textureInput.GetPixels()).Count(p => p.First != p.Second);
        Assert.True(changed > 2000, $"the swirl changed only {changed} pixels");
        // numberCheckFull counts the points still left, so a value below CheckPointCount means at
        // least one was wiped.
        Assert.True(bowl.numberCheckFull < bowl.CheckPointCount, "stirring wiped no point");
        // Batter yellow in the middle of the screen, no magenta anywhere.
        var mid = frame.GetPixel(frame.width / 2, frame.height / 2);
        Assert.True(mid.R > 230 && mid.G > 190 && mid.B < 200, $"centre {mid}");
        Assert.DoesNotContain(frame.GetPixels(), c => c.R > 240 && c.G < 30 && c.B > 240);

        // On to the pouring view and the oven.
        foreach (var b in k.Scene.Bowls)
        {
            if (b.typeBowlBaking == TypeBowlBaking.Bowl_big)
            {
                Assert.True(k.RunUntil(() => k.M.indexBowlNow == 4, 8f));
                k.RunSeconds(3.2f);
                k.Capture("/tmp/baking-mix-merge.png");
            }
            // The big bowl must also have taken its batter, and no camera tween may run, or the
            // bowl would shift on screen under the finger.
            Assert.True(k.RunUntil(() => b && b.mixManager!.indexBowlNow == b.indexBowl && (b.typeBowlBaking != TypeBowlBaking.Bowl_big || b.mixBigBowlAble) && !DOTween.IsTweening(k.Scene.Camera.transform), 12f));
            Assert.True(k.StirUntilFull(b), $"{b.name}: {b.numberCheckFull} of {b.CheckPointCount} left, {b.timeNearCheckFull}s");
        }
        Assert.True(k.RunUntil(() => k.M.swipeAble, 10f));
        k.SwipeRight();
        k.RunSeconds(0.3f);
        k.Capture("/tmp/baking-mix-pour.png");
        // Cake3Floor needs three pours, so two more swipes follow the first.
        k.SwipeRight();
        k.SwipeRight();
        Assert.True(k.RunUntil(() => k.M.swipeCakeMoldToOvenAble, 12f));
        k.Capture("/tmp/baking-mix-oven.png");
        k.SwipeUp();
        k.RunSeconds(2.5f);
        k.Capture("/tmp/baking-mix-inoven.png");
        Assert.True(k.M.cakeMoldIsInOven);
        Assert.DoesNotContain(k.Log, l => l.level == LogLevel.Warning);
    }
}
