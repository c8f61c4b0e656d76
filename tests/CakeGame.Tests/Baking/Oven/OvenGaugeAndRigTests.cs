/*
 * Checks that the menu's gauge, the parts' animation lengths and the oven's state agree with each
 * other. The first test loads the rigs as plain data and compares their durations with the menu's
 * own timings; the others run an OvenKit and read the fill and the button as the cycle goes on. A
 * change to an animation's length therefore has to be matched in Menu_Mixbaking, or the gauge
 * drifts from the state it shows.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>The rigs' animation lengths as data, the gauge built on them, and the turn-off button.</summary>
public class OvenGaugeAndRigTests
{
    private static readonly string[] PartRigs = { OvenRig.BodyRig, OvenRig.HeadRig, OvenRig.TailRig, OvenRig.LidRig };
    private static readonly string[] CycleAnimations =
        { "batLo", "lenLua", "baoChin1", "baoChin2", "baoChin3", "tat1", "tat2", "nhaBanh1", "nhaBanh2", "dongNapManh", "dongNapNhe", "chuaDongNap" };

    /// <summary>
    /// Loads one rig inside a short-lived runtime, which is disposed on return while the data stays
    /// in use. A path that gives no data throws with that path as its message.
    /// </summary>
    private static SkeletonData Rig(string path)
    {
        using var t = new GameTestRuntime();
        return SkeletonAnimation.LoadData(path) ?? throw new InvalidOperationException(path);
    }

    [Fact]
    public void EveryPartGivesEachCycleAnimationTheSameLengthAndTheGaugeAgrees()
    {
        var rigs = PartRigs.Select(Rig).ToArray();
        // The four parts play the same cycle side by side, so an animation that is longer in one
        // rig would put that part out of step with the rest.
        foreach (var name in CycleAnimations)
        {
            var lengths = rigs.Select(r => r.FindAnimation(name)?.Duration).ToArray();
            Assert.All(lengths, l => Assert.NotNull(l));
            Assert.All(lengths, l => Assert.Equal(lengths[0]!.Value, l!.Value, 4));
        }
        float L(string n) => rigs[0].FindAnimation(n)!.Duration;
        var menu = new Menu_Mixbaking();
        Assert.Equal(L("lenLua"), menu.timeFireOnOven, 3);
        Assert.Equal(L("baoChin1") + L("baoChin2") + L("baoChin3"), menu.timeBaoChin, 3);

        // The gauge's picture has its zones where the lengths put the windows.
        float done = menu.timeBaoChin, fire = Menu_Mixbaking.FireZoneEnd;
        // The bar above FireZoneEnd is shared among the three done windows by length. The first
        // window ends at the fire zone's end plus its share of the remainder, and the next line
        // adds the second window's share.
        Assert.Equal(0.6753f, fire + (1 - fire) * L("baoChin1") / done, 3);
        Assert.Equal(0.841f, fire + (1 - fire) * (L("baoChin1") + L("baoChin2")) / done, 3);

        // The head's own animations exist, and the smoke loops.
        var head = rigs[1];
        foreach (var n in new[] { "wait1", "wait2", "wait3", "gapGian1", "gapGian2", "dapGian" }) Assert.NotNull(head.FindAnimation(n));
        Assert.NotNull(rigs[2].FindAnimation("lenDayCot"));
        Assert.NotNull(Rig(OvenRig.SmokeRig).FindAnimation("khoi"));
    }

    [Theory]
    [InlineData(TypeItemTool.Oven0)]
    [InlineData(TypeItemTool.Oven60)]
    public void TheGaugeReachesTheFireZonesEndWithTheThirdFireLoopAndStopsAtTheTurnOff(TypeItemTool oven)
    {
        using var k = new OvenKit(oven: oven);
        var fill = k.P.Menu.imageMaskNotifi!;
        var button = k.P.Menu.btTurnOffOven!;
        Assert.False(k.P.Menu.uiTurnOven!.activeSelf);
        k.Light();
        Assert.True(k.P.Menu.uiTurnOven.activeSelf);
        Assert.False(button.interactable);
        k.P.Menu.ClickTurnOffOven(); // not cooked: nothing
        Assert.Equal(0, k.Count(EventID.OnClickTurnOffOven));

        float atCooked = -1;
        // The listener reads the fill at the moment the event is posted. Reading it after RunUntil
        // could pick up a later value. The start value of -1 marks that the event has not come
        // yet.
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnNotifiCakeCooked, _ => atCooked = fill.fillAmount);
        Assert.True(k.RunUntil(() => atCooked >= 0, 30f));
        Assert.InRange(atCooked, Menu_Mixbaking.FireZoneEnd - 0.004f, Menu_Mixbaking.FireZoneEnd + 0.004f);
        Assert.True(button.interactable);

        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin2, 30f));
        // Goes some way into the second window, so the stopped fill lies between that window's two
        // edges.
        k.RunSeconds(0.4f);
        button.onClick.Invoke();
        float stopped = fill.fillAmount;
        Assert.InRange(stopped, 0.6753f, 0.841f); // in the over-done zone, where the oven was
        Assert.False(button.interactable);
        Assert.False(k.P.Menu.clickTurnOffOvenAble);
        k.RunSeconds(2f);
        // Exact equality is meant: after the turn-off the fill may not creep at all.
        Assert.Equal(stopped, fill.fillAmount);
        button.onClick.Invoke();
        Assert.Equal(1, k.Count(EventID.OnClickTurnOffOven));
        Assert.Equal(StateAfterGrill.ScorchNormal, k.Game.cake.stateAfterGrill);
    }

    [Fact]
    public void UntouchedTheGaugeFillsToTheEndAsTheCakeBurns()
    {
        using var k = new OvenKit(oven: TypeItemTool.Oven20);
        k.Light();
        Assert.True(k.RunUntil(() => k.O.isBurnt, 40f));
        // Compared to two decimals, so a fill that stops just short of the end on the last frame
        // still passes.
        Assert.Equal(1f, k.P.Menu.imageMaskNotifi!.fillAmount, 2);
        Assert.False(k.P.Menu.btTurnOffOven!.interactable);
    }

    [Theory]
    [InlineData(Weather.Rain, true)]
    [InlineData(Weather.Pink, false)]
    public void TheRainShowsOnlyInTheRainyTheme(Weather weather, bool shown)
    {
        using var k = new OvenKit(scene: true, configure: g => g.weather = weather);
        Assert.Equal(shown, k.P.Menu.rainEffect!.activeSelf);
        Assert.Equal(2, k.P.Menu.rainEffect.transform.childCount); // behind both kitchen windows
    }
}
