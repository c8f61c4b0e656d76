/*
 * Follows the smoke and the head through the events that link them: the fire starts the smoke, the
 * smoke calls the cockroach, and the head reacts to it unless it is busy with a step of the cycle.
 * Some tests light the oven and wait, while others post events straight to the oven to reach a
 * moment at once. Smoke is read from the tint of its first slot, and the head from its current
 * animation.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>The smoke by game time, the cockroach it calls, and the head's idles and reactions.</summary>
public class OvenHeadAndSmokeTests
{
    [Theory]
    [InlineData(TypeItemTool.Oven0)]
    [InlineData(TypeItemTool.Oven60)]
    public void TheSmokeFadesInByGameTimeAndCallsTheCockroachAfterTwoSeconds(TypeItemTool oven)
    {
        using var k = new OvenKit(oven: oven);
        var slot = k.P.Smoke.anim!.skeleton!.Slots[0];
        Assert.Equal(0, slot.Tint.A);
        k.Light();
        Assert.True(k.RunUntil(() => k.Count(EventID.OnShowCockroachNearOven) > 0, 10f));
        var (fireGame, fireReal) = k.At(EventID.OnFireOven);
        var (game, real) = k.At(EventID.OnShowCockroachNearOven);
        Assert.InRange(game - fireGame, 2f - 0.05f, 2f + 0.05f);
        // At Oven60's firing scale of 2.4, two game seconds take about 2 / 2.4 = 0.83 real
        // seconds. A smoke timed by the real clock would need two and fail here.
        if (oven == TypeItemTool.Oven60) Assert.True(real - fireReal < 1f, $"{real - fireReal} s of real time");
        // The fade is linear over five seconds, so after two the alpha is about 255 * 0.4 = 102.
        Assert.InRange(slot.Tint.A, 255 * 0.4f - 6, 255 * 0.4f + 6); // 2 of 5 seconds
        k.RunUntil(() => k.P.Smoke.time > 5f, 10f);
        Assert.Equal(255, slot.Tint.A);
        Assert.Equal(255, slot.Tint.R);
        // Time for a second call, which must not come.
        k.RunSeconds(5f);
        Assert.Equal(1, k.Count(EventID.OnShowCockroachNearOven));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void TheSmokeDarkensByElapsedTimeWhateverTheFrameRate(float dt)
    {
        using var k = new OvenKit();
        // Posting the two events directly starts the smoke and then its darkening, with no need to
        // play the lid, the lighting or the fire.
        k.O.PostEvent(EventID.OnFireOven);
        k.O.PostEvent(EventID.OnFinishBaoChin2);
        k.RunSeconds(3f, dt);
        var slot = k.P.Smoke.anim!.skeleton!.Slots[0];
        // The tint falls from 1 to 0.4 over six seconds, so halfway, at three, it is 0.7 at either
        // frame rate.
        Assert.InRange(slot.Tint.R, 255 * 0.7f - 3, 255 * 0.7f + 3);
        k.RunSeconds(10f, dt);
        Assert.InRange(slot.Tint.R, 255 * 0.4f - 3, 255 * 0.4f + 3); // darkest after six seconds
        Assert.Equal(slot.Tint.R, slot.Tint.B);
    }

    [Fact]
    public void TheHeadIdlesOnWait1ForTheFirstSecondsThenPicksIdles()
    {
        using var k = new OvenKit();
        // A fixed seed makes the picked idles the same on each run.
        k.P.Head.random = new Random(7);
        var started = new List<string>();
        k.P.Head.anim!.AnimationState!.Start += e => started.Add(e.Name);
        k.P.Smoke.isShowCockroach = true; // no cockroach this time
        k.Light();
        k.RunSeconds(10f);
        // Drops the animations started before the first idle, such as the lighting, so the checks
        // below see idles only.
        var idles = started.SkipWhile(n => n != "wait1").ToList();
        Assert.Equal("wait1", idles[0]);
        Assert.All(idles, n => Assert.Contains(n, new[] { "wait1", "wait2", "wait3" }));
        Assert.Contains(idles, n => n != "wait1");
        // The idle time must have passed FirstIdleSeconds, or the head would still be held on
        // wait1 and no other idle could be expected.
        Assert.True(k.P.Head.timeWait1 > OvenHead.FirstIdleSeconds);
    }

    [Fact]
    public void TheHeadWatchesTheCockroachAndCheersWhenItIsSwatted()
    {
        using var k = new OvenKit();
        k.Light();
        // The smoke calls the cockroach two seconds after the fire, so half a second later the
        // head is still in its first reaction. Another second brings it to the looping one.
        k.RunSeconds(2.5f);
        Assert.Equal("gapGian1", k.P.Head.CurrentAnimation); // the smoke called it
        k.RunSeconds(1f);
        Assert.Equal("gapGian2", k.P.Head.CurrentAnimation);
        Assert.True(k.P.Head.anim!.AnimationState!.GetCurrent(0)!.Loop);
        k.O.PostEvent(EventID.OnHideCockroachNearOven); // changes nothing
        Assert.Equal("gapGian2", k.P.Head.CurrentAnimation);
        k.O.PostEvent(EventID.OnTapCockroach);
        Assert.Equal("dapGian", k.P.Head.CurrentAnimation);
        k.RunSeconds(1f);
        Assert.Contains(k.P.Head.CurrentAnimation, new[] { "wait1", "wait2", "wait3" });
    }

    [Fact]
    public void TheCockroachNeverSwallowsAStepOfTheCycle()
    {
        using var k = new OvenKit();
        k.Slam();
        k.RunSeconds(0.8f);
        k.WindKnob();
        k.Step(10);
        // Mid-lighting: the head's lighting must still end and light the fire.
        k.O.PostEvent(EventID.OnShowCockroachNearOven);
        k.O.PostEvent(EventID.OnTapCockroach);
        // The head's lighting animation ends the lighting step, so a reaction that replaced it
        // would leave the oven unlit. The done window below has the same rule.
        Assert.Equal("batLo", k.P.Head.CurrentAnimation);
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        // In the done window: the head keeps showing it and ends it.
        k.O.PostEvent(EventID.OnShowCockroachNearOven);
        k.O.PostEvent(EventID.OnTapCockroach);
        Assert.Equal("baoChin1", k.P.Head.CurrentAnimation);
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin2, 5f));
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 30f));
        // With nobody at the switch, the cycle must still run through every window to the burnt
        // result.
        Assert.Equal(StateAfterGrill.ScorchedHigh, k.Game.cake.stateAfterGrill);
    }

    [Fact]
    public void TheLampHangsByScreenShapeAndSwings()
    {
        using var phone = new OvenKit();
        Assert.Equal(LightTop.PhonePlace, phone.P.Lamp.posIphone);
        // Kept before the run, because the swing is judged by how far the lamp moves from here and
        // by its turn.
        var x0 = phone.P.Lamp.transform.localPosition.X;
        phone.RunSeconds(1.5f);
        Assert.True(phone.P.Lamp.transform.localPosition.X < x0);
        Assert.True(phone.P.Lamp.transform.localEulerAngles.Z != 0);
        using var tablet = new OvenKit(ipad: true);
        Assert.Equal(LightTop.TabletPlace, tablet.P.Lamp.posIphone);
    }
}
