/*
 * Plays a three-floor cake with drawing switched on and saves a picture at five stages. CutPlayer
 * does the playing through k.Play, and each picture is read back and searched for the magenta of a
 * placeholder.
 */
using CakeGame.Engine;
using CakeGame.Tests.Boot;

namespace CakeGame.Tests.Baking.Cut;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this one does not overlap with
/// others in "Graphics".
/// </summary>
[Collection("Graphics")]
public class CutCaptureTests
{
    [Fact]
    public void TheRunIsDrawnWithItsOwnArtAtEveryStage()
    {
        using var k = new CutKit(TypeCake.Cake3Floor, StateAfterGrill.ScorchNormal, graphics: true);
        k.Step();
        // Listed in the order the run reaches them, since the game cannot step back to an earlier
        // stage.
        var stages = new (string name, Func<bool> reached)[]
        {
            ("intro", () => k.Runtime.Time.time > 2.2f),
            ("cut", () => k.M.isSlowSpeed && k.M.cakeFloor2!.indexCutting >= 0),
            ("catch", () => k.M.state == StateCutAndCatch.CatchCake && k.M.dem <= 5),
            ("plate", () => k.M.state == StateCutAndCatch.ThrowSliceCakeToPlate && k.M.dem4 >= 3),
            ("done", () => k.M.state == StateCutAndCatch.Finish),
        };
        foreach (var (name, reached) in stages)
        {
            Assert.True(k.Until(reached, 120f, k.Play), $"never reached {name} (state {k.M.state})");
            if (name == "done") k.Seconds(3);
            var file = Path.Combine(k.DataPath, name + ".png");
            Assert.True(k.Host!.Capture(file));
            // The copy outlives the kit, whose Dispose deletes DataPath.
            File.Copy(file, Path.Combine(Path.GetTempPath(), $"baking-cut-{name}.png"), overwrite: true);
            if (name == "cut") File.Copy(file, Path.Combine(Path.GetTempPath(), "baking-cut.png"), overwrite: true);
            var frame = Texture.FromImage(File.ReadAllBytes(file))!;
            Assert.False(HasMagenta(frame), name + " shows a placeholder");
        }
        Assert.DoesNotContain(k.Logs, l => l.level >= LogLevel.Warning && l.text.Contains("Missing", StringComparison.Ordinal));
    }

    private static bool HasMagenta(Texture t)
    {
        // Sampling each sixth pixel both ways still hits any solid patch of 6 by 6.
        for (int y = 0; y < t.height; y += 6)
            for (int x = 0; x < t.width; x += 6)
            {
                var c = t.GetPixel(x, y);
                if (c.R > 240 && c.G < 20 && c.B > 240) return true;
            }
        return false;
    }
}
