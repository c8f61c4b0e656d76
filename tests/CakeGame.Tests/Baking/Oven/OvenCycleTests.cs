using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>The cycle from the shut lid to the scene change: the result table, the fire loops, the ejections.</summary>
public class OvenCycleTests
{
    [Fact]
    public void Smoke()
    {
        using var k = new OvenKit(TypeCake.Cake3Floor);
        k.Light();
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 25f));
        k.RunSeconds(1.2f);
        k.TapSwitch();
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 10f), string.Join("\n", k.Log.Select(l => l.text)));
        Assert.Equal(StateAfterGrill.Ripe, k.Game.cake.stateAfterGrill);
        Assert.Equal(2, k.Game.scoreGrilledCake);
    }
}
