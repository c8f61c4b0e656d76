using CakeGame.Engine;
using CakeGame.Tests.Baking.Choose;

namespace CakeGame.Tests.Baking.Cockroach;

/// <summary>The cockroach of the ingredient choice: hidden until 7 s are left, then a kill counts once.</summary>
public class ChoiceCockroachTests
{
    [Fact]
    public void TheCockroachShowsAtSevenSecondsLeftAndAKillReachesThePourStep()
    {
        using var k = new ChooseKit();
        var c = k.S.cockroach;
        k.RunUntilFuse(8f);
        Assert.False(c.gameObject.activeSelf);
        var middle = c.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0f);
        k.Tap(middle); // not there yet: nothing
        Assert.Equal(0, k.Gm.scoreKillCrockroach);
        k.RunUntilFuse(7f);
        Assert.True(c.gameObject.activeSelf);
        Assert.Equal("xuat hien", c.animLive!.AnimationState!.GetCurrent(0)!.Name);
        k.RunSeconds(0.6f);
        k.Tap(middle + new Vector3(0f, 1.2f, 0f)); // the ring: a mock
        k.Tap(middle);
        k.Tap(middle);
        Assert.Equal(1, k.Gm.scoreKillCrockroach);
        Assert.Equal((1, 1), (k.CountEvents(EventID.OnTapCockroach), k.CountEvents(EventID.OnTapCockroachFail)));
        // A press on the cockroach never reaches an ingredient, and the step goes on to the pour.
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 20f));
        Assert.Equal(0, k.Gm.scoreChooseBaking);
        Assert.Equal(1, k.Gm.scoreKillCrockroach);
        Assert.False(c.gameObject.activeSelf); // its death ended long before
    }
}
