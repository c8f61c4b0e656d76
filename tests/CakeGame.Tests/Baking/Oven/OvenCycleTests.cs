/*
 * Drives a new OvenKit in each test, mostly by lighting the oven, running to a chosen ovenState
 * and then turning it off or letting it burn. The outcome is read from the game's stored result
 * and score, the posted events, the recorded scene loads and the moulds themselves. Plays listens
 * to the four parts' animations and must be built before the animations it is to count. Many tests
 * keep running after the scene change, so that a repeated load or a late change to the result
 * would show.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>The cycle from the shut lid to the scene change: the result table, the fire loops, the time scale,
/// the ejections and the one scene change.</summary>
public class OvenCycleTests
{
    /// <summary>Counts the animations each part starts, by name.</summary>
    private sealed class Plays
    {
        private readonly Dictionary<string, List<string>> _byPart = new();

        public Plays(OvenParts p)
        {
            foreach (var (part, anim) in new (string, SkeletonAnimation?)[] { ("body", p.Body.anim), ("head", p.Head.anim), ("tail", p.Tail.anim), ("lid", p.Lid.anim) })
            {
                // The list is declared inside the loop, so each handler captures its own part's
                // list. The handler adds a name at every start and keeps repeats, which is what
                // lets Count tell two ejections from one.
                var list = _byPart[part] = new List<string>();
                anim!.AnimationState!.Start += e => list.Add(e.Name);
            }
        }

        public int Count(string part, string animation) => _byPart[part].Count(n => n == animation);
        public IEnumerable<string> Parts => _byPart.Keys;
    }

    /// <summary>
    /// Turns the oven off by one of its two routes: the menu button's click listeners or a tap on
    /// the switch. Tests run both because they must give the same result.
    /// </summary>
    private static void TurnOff(OvenKit k, bool button)
    {
        if (button) k.P.Menu.btTurnOffOven!.onClick.Invoke();
        else k.TapSwitch();
    }

    /// <summary>
    /// Each window is tried by both routes. The score starts at 5, so a turn-off in BaoChin2 must
    /// end at 5 + 1 = 6, and a burnt cake must leave it at 5. A null window means nobody turns the
    /// oven off.
    /// </summary>
    [Theory]
    [InlineData(OvenState.BaoChin1, false, StateAfterGrill.Ripe, 2)]
    [InlineData(OvenState.BaoChin1, true, StateAfterGrill.Ripe, 2)]
    [InlineData(OvenState.BaoChin2, false, StateAfterGrill.ScorchNormal, 1)]
    [InlineData(OvenState.BaoChin2, true, StateAfterGrill.ScorchNormal, 1)]
    [InlineData(OvenState.BaoChin3, false, StateAfterGrill.ScorchedHigh, 0)]
    [InlineData(OvenState.BaoChin3, true, StateAfterGrill.ScorchedHigh, 0)]
    [InlineData(null, false, StateAfterGrill.ScorchedHigh, 0)] // never turned off: it burns and goes out by itself
    public void TheWindowOpenAtTheTurnOffDecidesTheResultAndItsPoints(OvenState? offIn, bool button, StateAfterGrill result, int points)
    {
        using var k = new OvenKit(TypeCake.CakeWedding, configure: g =>
        {
            g.cake.stateAfterGrill = StateAfterGrill.Unripe; // the last cake's result must not survive
            g.scoreGrilledCake = 5;
        });
        var plays = new Plays(k.P);
        k.Light();
        if (offIn is { } window)
        {
            Assert.True(k.RunUntil(() => k.O.ovenState == window, 30f));
            // Moves a little way into the window, so the turn-off does not fall on the very frame
            // where the state changed.
            k.RunSeconds(0.3f);
            TurnOff(k, button);
            Assert.Equal(window, k.O.ovenState); // the state stays put until the result is written
            Assert.Equal(1f, Time.timeScale);
        }
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 30f), "the oven never moved on");
        // Runs on past the scene change, so a second load or a second award of points would be
        // caught by the checks below.
        k.RunSeconds(4f);

        Assert.Equal(result, k.Game.cake.stateAfterGrill);
        Assert.Equal(5 + points, k.Game.scoreGrilledCake);
        Assert.Equal(OvenState.FinishCook, k.O.ovenState);
        Assert.Equal([CakeGame.Oven.NextScene], k.Loads);
        // Just one of two endings happens: a turn-off posts OnClickTurnOffOven and the last window
        // never finishes, or OnFinishBaoChin3 is posted and there was no turn-off.
        Assert.Equal(offIn is null ? 0 : 1, k.Count(EventID.OnClickTurnOffOven));
        Assert.Equal(offIn is null ? 1 : 0, k.Count(EventID.OnFinishBaoChin3));
        // The ending also picks the ejection animation: nhaBanh1 after a turn-off, nhaBanh2 after
        // burning. The wedding cake has two floors, so each part must start it twice.
        string eject = offIn is null ? "nhaBanh2" : "nhaBanh1";
        foreach (var part in plays.Parts) Assert.Equal(2, plays.Count(part, eject));
        Assert.Empty(k.Moulds.listCakeMolds);
        k.O.SetStateFinish(); // a late second call changes nothing
        Assert.Equal(5 + points, k.Game.scoreGrilledCake);
    }

    [Fact]
    public void ThreeFireLoopsOfTheRigsLengthComeBeforeTheCakeIsCookedAndEachStepComesOnce()
    {
        using var k = new OvenKit(TypeCake.CakeShort);
        // The expected time comes from the rig's own lenLua length, so the test still holds if the
        // animation is made longer or shorter.
        var lenLua = k.P.Body.anim!.skeletonData!.FindAnimation("lenLua")!.Duration;
        k.Light();
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        Assert.Equal(3, k.P.Body.numberFinishOnfire);
        // Both times are game times, so the measured span does not depend on how fast the test
        // itself runs.
        float fire = k.At(EventID.OnNotifiCakeCooked).game - k.At(EventID.OnFireOven).game;
        Assert.InRange(fire, 3 * lenLua - 0.05f, 3 * lenLua + 0.05f);
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 30f));
        var steps = new[] { EventID.OnPlayDongNapManh, EventID.OnClosedOven, EventID.OnHideTutorialTurnOnOven, EventID.OnTurnOnOven,
            EventID.OnFireOven, EventID.OnNotifiCakeCooked, EventID.OnFinishBaoChin1, EventID.OnFinishBaoChin2, EventID.OnFinishBaoChin3 };
        // The filter keeps the order and any repeats of the listed events, so a step that is
        // missing, doubled or out of place makes the sequences differ.
        Assert.Equal(steps, k.Posted.Where(steps.Contains));
    }

    /// <summary>
    /// Each oven has one time scale for the fire and another for the done windows. With Oven20 the
    /// fire runs at 1.4 and the windows at 0.8, so one game second of a window lasts 1 / 0.8 = 1.25
    /// real seconds and leaves more time to react. The scale holds across windows and returns to 1
    /// at the turn-off.
    /// </summary>
    [Theory]
    [InlineData(TypeItemTool.Oven0, 1f, 1f)]
    [InlineData(TypeItemTool.Oven20, 1.4f, 0.8f)]
    [InlineData(TypeItemTool.Oven40, 1.8f, 0.6f)]
    [InlineData(TypeItemTool.Oven60, 2.4f, 0.4f)]
    public void TheOvenInUseSpeedsTheFireAndSlowsTheDoneWindowsUntilItIsOff(TypeItemTool oven, float firing, float cooked)
    {
        using var k = new OvenKit(oven: oven);
        k.Light();
        Assert.Equal(firing, Time.timeScale);
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        Assert.Equal(cooked, Time.timeScale);
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin2, 30f));
        Assert.Equal(cooked, Time.timeScale);
        k.TapSwitch();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void OnAFreshStoreTheOvenInUseIsTheLevelZeroOven()
    {
        // A null oven leaves the kit without a chosen one, so typeOven must fall back to Oven0 by
        // itself, and without the log line about a tool that is not an oven.
        using var k = new OvenKit(oven: null);
        Assert.Equal(TypeItemTool.Oven0, k.Game.typeOven);
        k.Light();
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(k.Log, l => l.text.Contains("is not an oven", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TypeItemTool.Oven60)]
    [InlineData(TypeItemTool.EggWhisk40)] // not an oven: the time scale is left alone
    public void BurningPutsTheTimeScaleBackToOne(TypeItemTool oven)
    {
        using var k = new OvenKit(oven: oven);
        k.Light();
        // isBurnt is the moment to check: nobody turned the oven off here, so the burning itself
        // has to restore the scale.
        Assert.True(k.RunUntil(() => k.O.isBurnt, 40f));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, 1, 1)]
    [InlineData(TypeCake.CakeWedding, 2, 2)]
    [InlineData(TypeCake.Cake3Floor, 3, 3)]
    [InlineData(TypeCake.CakeShort, 3, 1)] // more moulds than floors: only the floors come out
    [InlineData(TypeCake.Cake3Floor, 2, 3)] // fewer moulds: every part still counts three floors, two moulds move
    public void EachPartEjectsOncePerFloorAndTheSceneChangesHalfASecondAfterTheLastEjectionStarts(TypeCake cake, int moulds, int floors)
    {
        using var k = new OvenKit(cake, moulds: moulds);
        var plays = new Plays(k.P);
        // A copy, because ejected moulds leave listCakeMolds and their final positions are still
        // needed below.
        var all = k.Moulds.listCakeMolds.ToList();
        float lastStart = 0;
        // Each start overwrites the time, so after the run it holds the start of the tail's last
        // ejection.
        k.P.Tail.anim!.AnimationState!.Start += e => { if (e.Name == "nhaBanh1") lastStart = Time.time; };
        float changedAt = -1;
        // Replaces the kit's scene change to note the time as well. It must still add to Loads,
        // since the wait and the single-load check below read that list.
        k.O.changeScene = s => { k.Loads.Add(s); changedAt = Time.time; };
        k.Light();
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        k.RunSeconds(0.5f);
        k.TapSwitch();
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 20f));
        k.RunSeconds(3f);

        foreach (var part in plays.Parts) Assert.Equal(floors, plays.Count(part, "nhaBanh1"));
        Assert.Single(k.Loads);
        Assert.InRange(changedAt - lastStart, 0.5f - 0.02f, 0.5f + 0.02f);
        // The smaller number wins. Three moulds and one floor eject one and leave two in the list;
        // two moulds and three floors eject both and leave none, though each part still plays
        // three ejections.
        int ejected = Math.Min(moulds, floors);
        Assert.Equal(moulds - ejected, k.Moulds.listCakeMolds.Count);
        foreach (var m in all.Take(ejected))
        {
            Assert.True(m.activeSelf);
            Assert.Equal(1.2f, m.transform.localScale.X, 3);
            Assert.Equal(0.4f, m.transform.localScale.Y, 3); // squashed after a turn-off
            // An ejected mould must end well to the right of the head, more than 15 units away.
            Assert.True(m.transform.position.X > k.P.Head.transform.position.X + 15f);
        }
        foreach (var m in all.Skip(ejected)) Assert.False(m.activeSelf); // still inside, behind the shut lid
    }

    [Fact]
    public void AfterBurningTheMouldsComeOutSquashedLess()
    {
        using var k = new OvenKit(TypeCake.CakeWedding);
        var all = k.Moulds.listCakeMolds.ToList();
        k.Light();
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 60f));
        k.RunSeconds(1f);
        // The height scale is 0.7 after burning, against 0.4 after a turn-off.
        Assert.All(all, m => Assert.Equal(0.7f, m.transform.localScale.Y, 3));
    }

    [Fact]
    public void TheOvenTurnsOffOnceAndNotAfterTheCakeBurnt()
    {
        using var k = new OvenKit(TypeCake.Cake3Floor);
        k.Light();
        k.TapSwitch(); // not cooked yet: nothing
        Assert.Equal(0, k.Count(EventID.OnClickTurnOffOven));
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        k.RunSeconds(0.5f);
        k.TapSwitch();
        k.TapSwitch();
        // Two taps, the button's listeners and the handler called directly make four attempts, and
        // only the first may post the event.
        k.P.Menu.btTurnOffOven!.onClick.Invoke();
        k.P.Menu.ClickTurnOffOven();
        Assert.Equal(1, k.Count(EventID.OnClickTurnOffOven));
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 20f));
        Assert.Equal(StateAfterGrill.Ripe, k.Game.cake.stateAfterGrill);

        // A second kit covers the other ending: once the cake is burnt, neither the switch nor the
        // handler may post a turn-off or soften the result.
        using var burnt = new OvenKit(TypeCake.CakeShort);
        burnt.Light();
        Assert.True(burnt.RunUntil(() => burnt.O.isBurnt, 40f));
        burnt.RunSeconds(0.2f);
        burnt.TapSwitch();
        burnt.P.Menu.ClickTurnOffOven();
        Assert.Equal(0, burnt.Count(EventID.OnClickTurnOffOven));
        Assert.False(burnt.P.Menu.btTurnOffOven!.interactable);
        Assert.True(burnt.RunUntil(() => burnt.Loads.Count > 0, 20f));
        Assert.Equal(StateAfterGrill.ScorchedHigh, burnt.Game.cake.stateAfterGrill);
        Assert.Single(burnt.Loads);
    }

    [Fact]
    public void LateCycleEventsDoNotMoveTheStateBack()
    {
        using var k = new OvenKit();
        k.Light();
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin2, 30f));
        // Both events belong to steps before BaoChin2. Posting them again must not take the state
        // back to the fire or to the first window.
        k.O.PostEvent(EventID.OnNotifiCakeCooked);
        k.O.PostEvent(EventID.OnFireOven);
        Assert.Equal(OvenState.BaoChin2, k.O.ovenState);
        k.TapSwitch();
        k.O.PostEvent(EventID.OnFinishBaoChin2); // a stray step after the turn-off
        // Long enough for the result to be written. It must be that of the window where the oven
        // was turned off, not of the one after the stray event.
        k.RunSeconds(1.5f);
        Assert.Equal(StateAfterGrill.ScorchNormal, k.Game.cake.stateAfterGrill);
    }

    /// <summary>
    /// The score starts at 3 and the stored result at ScorchedHigh. Skipping at once gives Ripe and
    /// leaves 3; both later cases were turned off in BaoChin2, so they give ScorchNormal and 3 + 1
    /// = 4, with the point added once.
    /// </summary>
    [Theory]
    [InlineData(0)] // skipped before anything: a plain ripe cake, no points
    [InlineData(1)] // skipped a moment after the turn-off: the turn-off's result
    [InlineData(2)] // skipped during the ejections: the result already written stays
    public void SkipNeverCarriesTheLastCakesResultAndChangesSceneOnce(int when)
    {
        using var k = new OvenKit(configure: g =>
        {
            g.cake.stateAfterGrill = StateAfterGrill.ScorchedHigh;
            g.scoreGrilledCake = 3;
        });
        if (when > 0)
        {
            k.Light();
            Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin2, 30f));
            k.TapSwitch();
            if (when == 2) k.RunSeconds(1.2f);
        }
        k.P.Menu.ClickSkip();
        // The second press is there to show that skipping twice still loads one scene.
        k.P.Menu.ClickSkip();
        k.RunSeconds(4f);
        Assert.Equal([CakeGame.Oven.NextScene], k.Loads);
        Assert.Equal(when == 0 ? StateAfterGrill.Ripe : StateAfterGrill.ScorchNormal, k.Game.cake.stateAfterGrill);
        Assert.Equal(when == 0 ? 3 : 4, k.Game.scoreGrilledCake);
    }
}
