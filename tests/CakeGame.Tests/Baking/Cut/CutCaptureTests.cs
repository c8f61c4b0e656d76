using CakeGame.Engine;
using CakeGame.Tests.Boot;

namespace CakeGame.Tests.Baking.Cut;

[Collection("Graphics")]
public class CutCaptureTests
{
    [Fact]
    public void ExploreRun()
    {
        using var k = new CutKit(TypeCake.Cake3Floor, graphics: true);
        var shots = new Dictionary<string, Func<bool>>
        {
            ["intro"] = () => k.Runtime.Time.time > 2.5f,
            ["cut"] = () => k.M.isSlowSpeed && k.Runtime.Time.time > 0 && k.M.cakeFloor1!.indexCutting >= 0,
            ["catch"] = () => k.M.state == StateCutAndCatch.CatchCake && k.M.dem <= 5,
            ["plate"] = () => k.M.state == StateCutAndCatch.ThrowSliceCakeToPlate && k.M.dem4 >= 3,
            ["done"] = () => k.M.state == StateCutAndCatch.Finish,
        };
        foreach (var (name, cond) in shots)
        {
            Assert.True(k.Until(cond, 90f, k.Play), "never reached " + name + " state " + k.M.state);
            if (name == "done") k.Seconds(3);
            Assert.True(k.Host!.Capture($"/tmp/baking-cut-{name}.png"));
        }
    }
}
