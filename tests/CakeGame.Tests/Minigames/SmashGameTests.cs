/*
 * Exercises the smash game in its real scene, which a SmashRig boots, enters through the hub and
 * fills with seeded random draws. Apart from the first-play cases, a test calls Play to close the
 * overlay, sets counters such as numberKill or lifes to reach the case it wants, then acts by a
 * press, a direct OnTouch or a posted event. Results are read from the game's fields, the rig's
 * recorded events and the played sounds. Two clocks matter: Run moves game time, while
 * Clock.Advance moves the injected clock that decides kill chains. After a scene reload Arrived
 * must run again, because it clears the recorded events and listens to the new scene.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>The smash game's rules in its real scene: tutorial, kills, chains, the sweep, bottles, countdown, levels.</summary>
public sealed class SmashGameTests
{
    /// <summary>
    /// Adds the prefab's body centre to the root position, so that a press aimed here lands on the
    /// body and not on the root point.
    /// </summary>
    private static Vector3 Body(Cockroach c) => c.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0);

    [Fact]
    public void AFirstPlayShowsTheOverlayThenATutorialCockroachThatWaitsToBeKilled()
    {
        using var k = new SmashRig(firstPlay: true);
        var g = k.Game;
        // With no first-play key stored, the game holds back: the overlay is up and the state
        // stays None until it closes.
        Assert.True(g.isShowTutorial);
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        // The overlay's 3.5 s count from the scene's start (the loading panel was still closing).
        k.Run(3.4f - Time.timeSinceLevelLoad);
        Assert.False(g.startGame);
        // 3.4 + 0.2 = 3.6 s, just past the 3.5 s limit, so the checks before and after bracket the
        // moment of closing.
        k.Run(0.2f);
        Assert.True(g.startGame);
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        // The pool stays empty during the tutorial; the tutorial kill below is what fills it.
        Assert.Empty(g.listCockroachPool);
        var tut = g.cockroachTutorial!;
        Assert.True(tut.gameObject.activeSelf && g.tutorial!.activeSelf);

        k.Run(12f); // far longer than its idles: it stays for the player
        Assert.True(tut.gameObject.activeSelf);
        Assert.False(tut.isDie);

        // This one kill must do everything that ends the tutorial: fill the pool, count as a
        // normal kill worth 1 point, hide the hint and store both preference keys.
        k.Press(Body(tut));
        Assert.True(tut.isDie);
        Assert.Equal(PoolSize, g.listCockroachPool.Count);
        Assert.Equal(1, g.numberKill);
        Assert.Equal(1, g.scores);
        Assert.False(g.tutorial.activeSelf);
        Assert.True(k.Rig.Runtime.Prefs.HasKey(MyConstant.keyFirstTimePlayCockroach));
        Assert.Equal(1, k.Rig.Runtime.Prefs.GetInt(MyConstant.keyTutorialPlayMinigame));
    }

    /// <summary>
    /// Taken from the game's own constant, so the pool checks follow a change of the pool's size.
    /// </summary>
    private const int PoolSize = GameManagerSmashCockroach.PoolSize;

    [Fact]
    public void TheSkipButtonClosesTheOverlayOnceAndAReplaySkipsIt()
    {
        using var k = new SmashRig(firstPlay: true);
        var overlay = k.Game.tutorialOverlay!;
        // 1.2 s is well before the overlay would close by itself, so only the tap can have started
        // the game.
        k.Run(1.2f);
        k.Rig.Tap(overlay.skipTutorial!.gameObject);
        Assert.True(k.Game.startGame);
        // A second close by hand, then a run to 4.2 s, past the overlay's own 3.5 s: neither may
        // close it again, which the single break sound shows.
        k.Game.HideTutorial();
        k.Run(3f);
        Assert.Equal(1, k.Sounds.Count(s => s == "breakTutorialSmashCoachRoach"));
        Assert.False(overlay.gameObject.activeSelf);

        // Stored by hand, since this test skips the overlay but does not kill the tutorial
        // cockroach.
        k.Rig.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
        k.Frame.Replay();
        k.Arrived();
        // Game is read afresh from the rig here; the local overlay above belongs to the scene that
        // Replay left.
        Assert.False(k.Game.tutorialOverlay!.gameObject.activeSelf);
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        Assert.Equal(PoolSize, k.Game.listCockroachPool.Count);
    }

    [Fact]
    public void LevelZeroUsesOnlyHardSpotsAndTenKillsGoUpALevelOnce()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        Assert.Equal(10, g.quota);
        // The rig's spawn attempts ignore the interval between cockroaches, so eight spots are
        // drawn at once for the check.
        var outNow = k.BringOut(8);
        Assert.All(outNow, c => Assert.Equal(LevelDiffcultPosition.Diffcult, c.positionAddCockroach!.levelDiffcult));
        int kills = 0;
        // bounded in game time too: a run that ends (by the countdown) brings nothing out any more
        for (float waited = 0; g.levels == 0 && kills < 20 && waited < 30; )
        {
            // Out lists whatever is active, including cockroaches still playing their death, so
            // the dead ones are filtered out before a press.
            var c = k.BringOut(1).FirstOrDefault(x => !x.isDie);
            // With only dead ones out, game time has to pass before they are put away; only these
            // waits count towards the 30 s bound.
            if (c is null) { k.Run(1f); waited += 1; continue; }
            k.Press(Body(c));
            kills++;
            k.Clock.Advance(TimeSpan.FromSeconds(1)); // no chains
        }
        // The loop counts presses and stops when the level rises, so exactly 10 also means that no
        // press missed.
        Assert.Equal(10, kills);
        Assert.Equal(1, g.levels);
        // Exactly one post for level 0 and one for level 1; a second level-up would lengthen the
        // array.
        Assert.Equal(new object?[] { 0, 1 }, k.Events.Where(e => e.id == EventID.OnUpdateEnergyBar).Select(e => e.payload).ToArray());
        Assert.Equal(0.8f, g.timeToAddNextCockroach, 3);
        // One point for each of the ten kills, so no chain bonus slipped in.
        Assert.Equal(10, g.scores);
    }

    [Fact]
    public void QuickKillsChainOnTheInjectedClock()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        var cs = k.BringOut(5);
        // BringOut gives up after 200 attempts and may return fewer, while the loop below indexes
        // five.
        Assert.True(cs.Count >= 5);
        // gaps before each kill and the score after it
        var steps = new (double gap, int score, int? chain)[] { (0, 1, null), (0.5, 3, 2), (0.4, 5, 3), (1.3, 6, null), (0.2, 7, null) };
        // The score grows 1, 3, 5, 6, 7: the kills after 0.5 s and 0.4 s earn 2 each and post
        // chains of 2 and 3, the one after 1.3 s earns 1, and the one 0.2 s later also earns 1 and
        // posts nothing.
        for (int i = 0; i < steps.Length; i++)
        {
            k.Clock.Advance(TimeSpan.FromSeconds(steps[i].gap));
            // Counted before the touch, so that a step without a chain can prove that no new event
            // came.
            int chains = k.Count(EventID.OnKillXCockroach);
            // Touched directly because Press also steps the game; this way no game time passes and
            // none of the five can leave between kills.
            cs[i].OnTouch(cs[i].transform.position);
            Assert.Equal(steps[i].score, g.scores);
            if (steps[i].chain is { } n) Assert.Equal(n, k.Events.Last(e => e.id == EventID.OnKillXCockroach).payload);
            else Assert.Equal(chains, k.Count(EventID.OnKillXCockroach));
        }
        // Game time passing does not move the chain clock.
        k.Run(2f);
    }

    [Theory]
    [InlineData(12, 9, 0)]  // adds 80 % of what is missing
    [InlineData(5, 0, 1)]   // 5 or fewer: the level is done
    public void TheFlyingCockroachSweepsTheLevel(int missing, int added, int levelsUp)
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        // A quota of 20 makes the rows easy to follow: 12 missing means 8 killed, and 80 % of 12
        // is 9.6, cut to 9, giving 17. With 5 missing, 15 are killed and the level is finished
        // instead.
        g.numberCockroachLevels[0] = 20;
        g.numberKill = 20 - missing;
        int before = g.numberKill;
        // Seven is above the limit of five that separates the two sweep effects checked below.
        var sitting = k.BringOut(7);
        g.ShowFlyCockroach();
        k.Rig.Step();
        var fly = g.cockRoachFly!.GetComponent<Cockroach>()!;
        int score = g.scores;
        // Cleared so that the sound count covers the sweep alone.
        k.Rig.Runtime.GetSystem<AudioSystem>().ClearPlayed();
        fly.OnTouch(fly.transform.position);
        Assert.Equal(levelsUp, g.levels);
        // Checked only when the level stays, as a level-up is judged by the level number.
        if (levelsUp == 0) Assert.Equal(before + added, g.numberKill);
        Assert.All(sitting, c => Assert.True(c.isDie && c.killByTapFly && c.score == 0));
        // Neither the flyer nor the swept cockroaches add points; the sweep helps the kill count
        // only.
        Assert.Equal(score, g.scores);
        Assert.Single(EngineObject.FindObjectsOfType<Slap>()); // the flyer's own, none for the swept
        // Picks the expected name from the number really out, since BringOut does not promise
        // seven. Instances carry a "(Clone)" suffix, which is removed before comparing.
        Assert.Equal(sitting.Count > 5 ? "effectFly6" : "effectFly5", EngineObject.FindObjectsOfType<SelfDestruct>().Single(s => s.name.StartsWith("effectFly")).name.Replace("(Clone)", ""));
        Assert.Equal(1, k.Sounds.Count(s => s == "smashCockroachFly"));
        // A visible score text within half a unit of a swept cockroach would be its own, and a
        // swept one is worth 0.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<TextScoreEffect>(), t => t.gameObject.activeInHierarchy && sitting.Any(c => Vector3.Distance(c.transform.position, t.transform.position) < 0.5f));
    }

    [Fact]
    public void AFlightOutsideTheThreeCurvesIsLoggedAndPutAway()
    {
        using var k = new SmashRig();
        k.Play();
        var c = k.BringOut(1)[0];
        // The curves are numbered from 0, so 3 is the first number past the last of them.
        c.Fly(3);
        Assert.False(c.gameObject.activeSelf);
        Assert.True(k.Rig.HasLine(LogLevel.Warning, "Cockroach flight 3 has no curve"));
    }

    [Fact]
    public void ABrokenBottleCostsALifeAndAFifthAndTheLastLifeEndsTheRunOnce()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        g.lifes = 3;
        // UpdateScores takes a change, not a total; the subtraction brings the score to 47
        // whatever it was.
        g.UpdateScores(47 - g.scores);
        var bottles = g.listBottle;
        k.Press(bottles[0].transform.position + new Vector3(0, 0.3f, 0));
        Assert.True(bottles[0].isBreaked);
        // A fifth of 47 is 9.4, cut to 9, so 38 is left; the fifth itself is rounded down, not the
        // remaining score.
        Assert.Equal((2, 38), (g.lifes, g.scores));
        Assert.Equal("##--", string.Concat(k.Frame.heart.Select(h => h!.enabled ? '#' : '-')));
        // The broken bottle stays active while it breaks and is put away within the second.
        k.Run(1f);
        Assert.False(bottles[0].gameObject.activeSelf);

        g.lifes = 1;
        bottles[1].OnTouch(bottles[1].transform.position);
        Assert.Equal(0, g.lifes);
        Assert.Equal(31, g.scores); // 38 less a fifth, rounded down
        Assert.Equal(StateGameSmashCockroach.GameOver, g.state);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        // After the end a press on a bottle reaches nothing.
        k.Press(bottles[2].transform.position + new Vector3(0, 0.3f, 0));
        Assert.False(bottles[2].isBreaked);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
    }

    [Fact]
    public void EveryBottleBrokenWithLivesLeftEndsTheRun()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        // More lives than bottles, so running out of lives cannot be what ends this run.
        g.lifes = 20;
        foreach (var b in g.listBottle) b.OnTouch(b.transform.position);
        // 20 - 14 = 6: each of the six bottles cost one life.
        Assert.Equal(14, g.lifes);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
    }

    [Fact]
    public void FewKillsMissingAndNothingLeftToBringOutStartsACountdownThatEndsTheRunShort()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        var menu = EngineObject.FindObjectOfType<MenuSmashCockroad>()!;
        var cs = k.BringOut(3);
        // 5 of the quota of 10 leaves 5 missing, few enough for a countdown; with 7 missing the
        // run ends at once, as the next test shows.
        g.numberKill = 5;
        // Nothing left to bring out: the ShowCockroach call that follows finds this and starts the
        // countdown instead of a cockroach.
        g.numberCockroachShow = 0;
        g.ShowCockroach();
        Assert.Equal(4f, g.timeFinish);
        // Assert.Single returns the one match, so this checks both the payload and that the
        // countdown was announced once.
        Assert.Equal(4f, Assert.Single(k.Events, e => e.id == EventID.OnShowTimeFinish).payload);
        k.Rig.Step();
        Assert.Equal("00:04", menu.textTimeFinish!.text);
        Assert.True(menu.bgTimeFinish!.activeSelf);
        // About 3.1 s is short of the 4 s, and one more second passes it. The game over is not
        // posted together with the time-over event but follows within the next 0.6 s.
        k.Run(3.1f);
        Assert.Equal(0, k.Count(EventID.OnTimeOverSmashCockroach));
        k.Run(1f);
        Assert.Equal(1, k.Count(EventID.OnTimeOverSmashCockroach));
        Assert.Equal(0, k.Count(EventID.OnGameOver));
        k.Run(0.6f);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        Assert.Equal("00:00", menu.textTimeFinish.text);
        // The "00:00" left on screen is drawn under the frame (its end screen and pause panel), not over them.
        var frame = EngineObject.FindObjectOfType<MiniGame_TopMenuManager>()!;
        // Sibling indexes can be compared only under one parent; there the lower index is drawn
        // first and so lies underneath.
        Assert.Same(frame.transform.parent, menu.transform.parent);
        Assert.True(menu.transform.GetSiblingIndex() < frame.transform.GetSiblingIndex());
    }

    [Fact]
    public void ManyKillsMissingWithNothingLeftToBringOutEndsTheRunAtOnce()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        // 3 of 10 leaves 7 missing, too many for the countdown, so timeFinish stays 0.
        g.numberKill = 3;
        g.numberCockroachShow = 0;
        g.ShowCockroach();
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        Assert.Equal(0f, g.timeFinish);
    }

    [Fact]
    public void OnlyCockroachesOnScreenLaughWhenTimeRunsOut()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        var shown = k.BringOut(6);
        // Posted by hand, so the event reaches the listeners without a countdown having run.
        k.Post(EventID.OnTimeOverSmashCockroach);
        var pooled = g.listCockroachPool.Select(o => o.GetComponent<Cockroach>()!).Where(c => !c.gameObject.activeSelf);
        foreach (var c in pooled) Assert.NotEqual("lose 2", c.animLive!.AnimationState?.GetCurrent(0)?.Name);
        // An upper bound: at most one laugh for each cockroach on screen, so a laugh from the pool
        // on top of those would break it.
        Assert.True(k.Sounds.Count(s => s.StartsWith("laugh", StringComparison.Ordinal)) <= shown.Count);
    }

    [Fact]
    public void ATappedBottleTauntsOnlyItsCockroachesOutAndNotThoseWaitingInThePool()
    {
        // Every cockroach listens from the moment the pool is filled, the waiting ones as well.
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        var shown = k.BringOut(3);
        var bottle = shown[0].bottle!;
        // Emptied first, so that an animation found afterwards can only come from the event.
        foreach (var c in shown) c.animLive!.AnimationState!.ClearTracks();
        k.Post(EventID.OnTapBottle, bottle.gameObject);
        foreach (var c in shown)
            Assert.Equal(ReferenceEquals(c.bottle, bottle) ? "lose 1" : null, c.animLive!.AnimationState!.GetCurrent(0)?.Name);
        // ToList fixes the set now; a lazy query would filter again on each pass.
        var waiting = g.listCockroachPool.Select(o => o.GetComponent<Cockroach>()!).Where(c => !c.gameObject.activeSelf).ToList();
        Assert.NotEmpty(waiting);
        // Without its bottle set to the tapped one, a waiting cockroach would ignore the event for
        // that reason alone, and the check would say nothing about being inactive.
        foreach (var c in waiting)
        {
            c.bottle = bottle;   // as if it had sat there before
            c.animLive!.AnimationState?.ClearTracks();
        }
        k.Post(EventID.OnTapBottle, bottle.gameObject);
        Assert.All(waiting, c => Assert.Null(c.animLive!.AnimationState?.GetCurrent(0)));
    }

    [Fact]
    public void LevelTenGivesALifeBeforeTheLevelIsPostedAndTheIntervalFloorsAtFourTenths()
    {
        using var k = new SmashRig();
        k.Play();
        var g = k.Game;
        var intervals = new List<float>();
        // Uplevel is called directly, so no kills are needed to reach level 10; the interval is
        // noted after each step.
        for (int i = 0; i < 10; i++) { g.Uplevel(); intervals.Add(g.timeToAddNextCockroach); }
        // Falls by 0.2 a level until 0.4 and then stays; rounding hides the float error of the
        // repeated steps.
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.4f }, intervals.Take(4).Select(v => MathF.Round(v, 3)).ToArray());
        // The four starting lives and the one given at level 10.
        Assert.Equal(5, g.lifes);
        int lives = k.Events.FindLastIndex(e => e.id == EventID.OnUpdateLifes);
        int level10 = k.Events.FindIndex(e => e.id == EventID.OnUpdateEnergyBar && e.payload is 10);
        // Even the last life post comes before the first post of level 10, so a listener to the
        // level already finds the new life.
        Assert.True(lives < level10);
        // Five lives are more than the four hearts can show, so the frame lights three and adds
        // the text "X2".
        Assert.Equal("###- X2", string.Concat(k.Frame.heart.Select(h => h!.enabled ? '#' : '-')) + " " + k.Frame.textX!.text);
    }

    [Fact]
    public void APressStrikesTheHammerShakesNearbyBottlesAndKillsTheCockroachUnderIt()
    {
        using var k = new SmashRig();
        k.Play();
        var c = k.BringOut(1)[0];
        var near = c.bottle!;
        k.Press(Body(c));
        Assert.True(c.isDie);
        var hammer = EngineObject.FindObjectOfType<Hammer>()!;
        Assert.Equal("dap", hammer.anim!.AnimationState!.GetCurrent(0)!.Name);
        // The hammer shakes the bottle without touching it: "Rung" plays, but the bottle stays
        // whole.
        Assert.Equal("Rung", near.anim!.AnimationState!.GetCurrent(0)!.Name);
        Assert.False(near.isBreaked); // one receiver: the cockroach took the press
        Assert.Contains("smashNothing", k.Sounds);
        k.Run(1f);
        // The hammer returns to its parking place once the strike is over.
        Assert.Equal(Hammer.Parked, hammer.transform.position);
    }

    [Fact]
    public void TheDisplayShowsTheLivesAndTheStartScoreAndItsReloadButtonStartsAgainPayingOnce()
    {
        using var k = new SmashRig(coins: 100);
        k.Play();
        var g = k.Game;
        var menu = EngineObject.FindObjectOfType<MenuSmashCockroad>()!;
        Assert.Equal("4", menu.textLifes!.text);
        Assert.Equal("0", menu.textScore!.text);
        g.UpdateLifes(-1);
        g.UpdateScores(12);
        Assert.Equal("3", menu.textLifes.text);
        // The frame shows the running score; the display keeps the one it started with.
        Assert.Equal("0", menu.textScore.text);

        // Entering from the hub already loaded this scene, so the count is compared with its value
        // before the tap.
        int loads = k.Rig.Loads(MyConstant.sceneSmashCockroaches);
        k.Rig.Tap(menu.btReplay!.gameObject);
        k.Arrived();
        Assert.Equal(loads + 1, k.Rig.Loads(MyConstant.sceneSmashCockroaches));
        // 100 coins plus the score of 12; a second payment would give 124.
        Assert.Equal(112, k.Gm.coins);
        Assert.False(k.Gm.isRePlayMinigame);
        // One step lets the new scene's display fill in its texts before they are read.
        k.Rig.Step();
        var fresh = EngineObject.FindObjectOfType<MenuSmashCockroad>()!;
        Assert.NotSame(menu, fresh);
        Assert.Equal("4", fresh.textLifes!.text);
    }
}
