/*
 * Plays the Chick Finding scene through ChickRig and checks its rules, its timing and its reuse of
 * scene objects. The stage table and the camera fit are checked by direct calls; the other tests
 * boot a rig, get the tutorial out of the way, drive the game and read its state or the events the
 * rig recorded. To jump to a stage by NextLv, a test first sets lvCount to the stage before it and
 * Victory to true. A press shows its result only after the egg has opened, so tests run the clock
 * before they check it. VoiceCount replaces the audio output in the last test alone.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>Chick Finding: the stage table, the reveal, the swaps, picks, hearts, "Fail" and the way out.</summary>
public sealed class ChickFindingTests
{
    [Fact]
    public void TheStageTableGivesEggsPointsSwapsSpeedsAndTimings()
    {
        // The stages sit on both sides of each change in the table: 5 and 6, 10 and 11, 15 and 16,
        // 20 and 21, 25 and 26. Stages 13 and 14 show where the first swap time stops falling: it
        // drops 0.02 a stage from 0.5, reaches 0.26 at stage 13, and then stays at 0.25 where
        // another step would give 0.24.
        var stages = new[] { 1, 2, 3, 4, 5, 6, 10, 11, 13, 14, 15, 16, 20, 21, 25, 26, 40 };
        string Row(int r)
        {
            var (right, wrong) = ChickFindingRules.Points(r);
            var (min, max) = ChickFindingRules.SwapDraw(r);
            // SwapSpeed returns null for stages that swap at normal speed, and the row then prints
            // "1" in place of a range.
            var speed = ChickFindingRules.SwapSpeed(r) is { } s ? $"{s.min}-{s.max}" : "1";
            var (x, y) = ChickFindingRules.SwapTimes(r);
            return FormattableString.Invariant($"{r}: {ChickFindingRules.Eggs(r)} eggs {min}-{max} swaps x{speed} {right}/{wrong} {x:0.###}/{y:0.###}{(ChickFindingRules.GivesHeart(r) ? " +heart" : "")}");
        }
        Assert.Equal(new[]
        {
            "1: 2 eggs 3-4 swaps x1 1/-1 0.5/0.25",
            "2: 3 eggs 3-4 swaps x1 2/-1 0.48/0.24",
            "3: 4 eggs 3-4 swaps x1 2/-1 0.46/0.23",
            "4: 5 eggs 3-4 swaps x1 2/-1 0.44/0.22",
            "5: 5 eggs 3-4 swaps x1 2/-1 0.42/0.21",
            "6: 5 eggs 5-6 swaps x1.5-2 6/-1 0.4/0.2",
            "10: 5 eggs 5-6 swaps x1.5-2 6/-1 0.32/0.16 +heart",
            "11: 5 eggs 7-9 swaps x1.8-3 8/-2 0.3/0.15",
            "13: 5 eggs 7-9 swaps x1.8-3 8/-2 0.26/0.13",
            "14: 5 eggs 7-9 swaps x1.8-3 8/-2 0.25/0.125",
            "15: 5 eggs 7-9 swaps x1.8-3 8/-2 0.25/0.125 +heart",
            "16: 5 eggs 10-14 swaps x2-3.5 10/-3 0.25/0.125",
            "20: 5 eggs 10-14 swaps x2-3.5 10/-3 0.25/0.125 +heart",
            "21: 5 eggs 10-14 swaps x2-3.5 20/-4 0.25/0.125",
            "25: 5 eggs 10-14 swaps x2-3.5 20/-4 0.25/0.125",
            "26: 5 eggs 10-14 swaps x2-3.5 10/-4 0.25/0.125",
            "40: 5 eggs 10-14 swaps x2-3.5 10/-4 0.25/0.125",
        }, stages.Select(Row));
    }

    /// <summary>
    /// At aspect 1.5 the size becomes 1.7778 / 1.5 x 5.4 = 6.4. The same formula at 1.3333 would
    /// give 7.2, so the expected 5.4 there pins that so narrow a view is left as it is. The last
    /// argument of Assert.Equal compares to two decimals.
    /// </summary>
    [Theory]
    [InlineData(1.7777778f, 5.4f, 5.4f)]
    [InlineData(2.1666667f, 5.4f, 5.4f)]    // (16/9) / a x s = 4.43: no change
    [InlineData(1.5f, 5.4f, 6.4f)]          // a little wider than 1.4: the view grows to fit
    [InlineData(1.3333333f, 5.4f, 5.4f)]
    public void TheCameraFitsOnce(float aspect, float size, float fitted) =>
        Assert.Equal(fitted, Camera_ChickenFinding.Fit(size, aspect, 16f / 9f), 2);

    [Fact]
    public void TheChickCanStartInAnyEggEvenTheLast()
    {
        using var k = new ChickRig();
        k.Game.HideTutorial();
        k.Run(2.1f);
        // Stage 4 is the first with five eggs, which is why the indexes 0 to 4 are expected at the
        // end.
        k.Game.lvCount = 4;
        k.Game.StartGame(4);
        var seen = new HashSet<int>();
        // With an even draw, the chance that 200 tries miss one given egg of the five is 0.8 to
        // the power 200, about 4e-20, so a missing index means the draw cannot reach that egg.
        for (int i = 0; i < 200; i++)
        {
            k.Game.RandomChicksStart(4);
            // Each draw has to take the chick out of the egg that had it before. A flag left
            // behind would give two chicks here, and a layer left behind would fail the next
            // check.
            Assert.Single(k.Game.Eggs, e => e.hasChick);
            Assert.All(k.Game.Eggs, e => Assert.Equal(e.hasChick ? EggChicken.ChickLayer : 0, e.gameObject.layer));
            seen.Add(k.Game.Eggs.FindIndex(e => e.hasChick));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void AStageDropsRevealsShufflesThenOpensToPicksAtNormalSpeed()
    {
        using var k = new ChickRig();
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        k.Run(3.6f); // the tutorial closes by itself
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        // By now 5.6 s have run: the two eggs of stage 1 are out, but their colliders stay off
        // until the swaps are over, so an early press cannot pick.
        k.Run(2f);
        Assert.Equal(2, k.Game.Eggs.Count);
        Assert.Equal(2, k.Game.TopPos.Count);
        Assert.Equal(1, k.Count(EventID.OnDropEggs));
        Assert.All(k.Game.Eggs, e => Assert.False(e.colliderEnabled));
        k.Run(1f);
        Assert.Single(k.Game.Eggs, e => e.hasChick);
        Assert.Contains(k.Game.Eggs, e => e.anim!.AnimationState!.GetCurrent(0)!.Name == "open1");
        k.UntilPickable();
        Assert.All(k.Game.Eggs, e => Assert.True(e.colliderEnabled));
        // The speed-up belongs to the swaps. Both the time scale and the claim that sets it must
        // be back to normal before the player picks, or the opening of an egg would run at swap
        // speed.
        Assert.Equal(1f, k.Rig.Runtime.Time.timeScale);
        Assert.False(SceneTimeScale.Current.Holds(ChickFindController.SwapClaim));
        // The eggs end up in the row, one per nest.
        var xs = k.Game.Eggs.Select(e => MathF.Round(e.transform.position.X, 2)).Order().ToArray();
        // Swaps change which egg lies in which nest, so both lists are sorted before they are
        // compared. Rounding to two decimals absorbs small differences left by the moves.
        Assert.Equal(k.Game.TopPos.Select(t => MathF.Round(t.position.X, 2)).Order(), xs);
        Assert.False(k.Game.nextLevel!.gameObject.activeSelf);
    }

    [Fact]
    public void EveryStageUsesTheEggsAndNestsMadeWithTheSceneAsNew()
    {
        using var k = new ChickRig(seed: 2);
        // Counts the switched-off eggs too, unlike the plain FindObjectsOfType call below, which
        // finds active ones. Comparing the two tells a reused egg from a newly made one.
        int All() => EngineObject.FindObjectsOfType<EggChicken>(includeInactive: true).Count;
        Assert.Equal(ChickFindController.SpareSlots, All());
        Assert.Empty(EngineObject.FindObjectsOfType<EggChicken>());
        k.Game.HideTutorial();
        k.Run(2.1f);
        k.UntilPickable();
        // The copy keeps hold of the stage 1 eggs, whatever the game later does to its own list.
        var first = k.Game.Eggs.ToList();
        // Stage over mid-hop: an egg opened, turned and lifted, its chick shown.
        first[0].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // This move lasts 5 s and no frame runs before the first NextLv, so it is still under way
        // when the stage changes. If it were kept, it would pull the egg towards height 4 and away
        // from slotY, which the end of the loop checks.
        first[0].transform.DOMoveY(4f, 5f);
        first[0].Play("open1");
        for (int stage = 2; stage <= 6; stage++)
        {
            // Victory is set by hand because these stages are skipped, not won.
            k.Game.Victory = true;
            k.Game.NextLv();
            Assert.Equal(ChickFindController.SpareSlots, All());
            // Stages 2 and 3 need 3 and 4 eggs and stages 4 to 6 need 5, so the active count grows
            // while the total stays at SpareSlots.
            int eggs = ChickFindingRules.Eggs(k.Game.lvCount);
            Assert.Equal(eggs, k.Game.Eggs.Count);
            Assert.Equal(eggs, EngineObject.FindObjectsOfType<EggChicken>().Count);
            Assert.Equal(eggs, k.Game.TopPos.Count(t => t.gameObject.activeInHierarchy));
            // A reused egg must show nothing of the stage before: no pick, no chick, no open
            // collider, no turn and no leftover animation. These checks come before any frame
            // runs, so the reset has to happen inside NextLv.
            Assert.All(k.Game.Eggs, e => Assert.False(e.picked || e.hasChick || e.colliderEnabled));
            Assert.All(k.Game.Eggs, e => Assert.Equal(Quaternion.Identity, e.transform.rotation));
            Assert.All(k.Game.Eggs, e => Assert.Equal("idle", e.anim!.AnimationState!.GetCurrent(0)!.Name));
            k.UntilPickable();
            // Each egg lands in its row: nothing of an old move pulls it away.
            var xs = k.Game.Eggs.Select(e => MathF.Round(e.transform.position.X, 2)).Order().ToArray();
            Assert.Equal(k.Game.TopPos.Select(t => MathF.Round(t.position.X, 2)).Order(), xs);
            Assert.All(k.Game.Eggs, e => Assert.Equal(k.Game.slotY, e.transform.position.Y, 2));
        }
    }

    [Fact]
    public void LaterStagesSwapFasterUnderAClaimThePauseKeeps()
    {
        using var k = new ChickRig(seed: 4);
        k.Game.HideTutorial();
        k.Run(2.1f);
        k.Game.lvCount = 5;
        k.Game.Victory = true;
        k.Game.NextLv(); // stage 6
        Assert.Equal(6, k.Game.lvCount);
        Assert.True(k.Rig.StepUntil(() => k.Game.isSwapping, 10f));
        // The scale is drawn from stage 6's range of 1.5 to 2, so the exact value is kept here to
        // compare after the pause.
        float scale = k.Rig.Runtime.Time.timeScale;
        Assert.InRange(scale, 1.5f, 2f);
        k.Frame.Pause();
        Assert.Equal(0f, k.Rig.Runtime.Time.timeScale);
        k.Frame.Resume();
        // Resuming must bring back the very scale that was drawn. A resume that simply set 1 would
        // slow the rest of the swaps.
        Assert.Equal(scale, k.Rig.Runtime.Time.timeScale);
        k.UntilPickable();
        Assert.Equal(1f, k.Rig.Runtime.Time.timeScale);
        Assert.Equal(5, k.Game.Eggs.Count);
        Assert.Equal((0.4f, 0.2f), (k.Game.timeSwapX, k.Game.timeSwapY));
    }

    [Fact]
    public void AWrongPickCostsAHeartAndAPointAndTheOtherEggsStayOpenButNotTheOneOpened()
    {
        using var k = new ChickRig();
        k.Game.HideTutorial();
        k.UntilPickable();
        // Taken before the press, because Wrong() passes over picked eggs and stage 1 has only one
        // wrong egg.
        var wrong = k.Wrong();
        k.Press(wrong);
        // The pick closes every egg at once, so a second press cannot land while the first egg is
        // still opening.
        Assert.All(k.Game.Eggs, e => Assert.False(e.colliderEnabled));
        k.Run(1.6f);
        // The score event carries the running total and the heart event carries the change. Both
        // read -1 here, but the later right pick posts a total of -1 + 1 = 0.
        Assert.Equal(new object?[] { -1 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        Assert.Equal(new object?[] { -1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));
        // Play starts with four hearts, so one wrong pick leaves three.
        Assert.Equal(3, k.Probe.curhealth);
        Assert.False(wrong.colliderEnabled);
        Assert.True(k.Chick.colliderEnabled);
        Assert.False(k.Game.Victory);
        Assert.False(k.Game.nextLevel!.gameObject.activeSelf);

        k.Press(wrong); // the opened egg takes no second pick
        k.Run(2f);
        Assert.Single(k.Payloads(EventID.OnUpdateHeartMiniGame));

        // The chick: +1, the bar posts the next level, and the next stage comes with three eggs.
        k.Press(k.Chick);
        k.Run(1.6f);
        Assert.True(k.Game.Victory);
        Assert.True(k.Game.nextLevel.gameObject.activeSelf);
        Assert.Equal(new object?[] { -1, 0 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        // The bar's payload is the number of the stage to come, not of the one just won.
        Assert.Equal(new object?[] { 2 }, k.Payloads(EventID.OnUpdateEnergyBar));
        Assert.Equal(1, k.Count(EventID.OnClickEggHaveChicken));
        k.Run(2f);
        Assert.Equal(2, k.Game.lvCount);
        Assert.Equal(3, k.Game.Eggs.Count);
        Assert.False(k.Game.Victory);
        // The probe already holds the points of stage 2, 2 for right and -1 for wrong, as in the
        // stage table.
        Assert.Equal((2, -1), (k.Probe.ScoreTrue, k.Probe.ScoreFalse));
    }

    [Fact]
    public void TheNextButtonAndTheTimedCallMoveOnOnlyOnce()
    {
        using var k = new ChickRig();
        k.Game.HideTutorial();
        k.UntilPickable();
        k.Press(k.Chick);
        k.Run(1.6f);
        // Three calls ask for the next stage: two clicks in the same frame and the timed call. If
        // each one counted, lvCount would reach 4. The drop event is counted as well, since a
        // repeated start of the same stage would leave lvCount unchanged.
        k.Game.nextLevel!.onClick.Invoke();
        k.Game.nextLevel.onClick.Invoke();
        k.Run(3f); // the timed call comes too
        Assert.Equal(2, k.Game.lvCount);
        Assert.Equal(2, k.Count(EventID.OnDropEggs));
    }

    [Fact]
    public void EachRightPickShowsALabelAndABurstMadeWithTheSceneAndPutsThemBackAfterwards()
    {
        using var k = new ChickRig();
        var labels = k.Probe.ParentCanvas!.GetComponentsInChildren<Text>(includeInactive: true);
        Assert.Equal(EggClick.SpareLabels, labels.Length);
        var bursts = EngineObject.FindObjectsOfType<TapBurst>(includeInactive: true);
        Assert.Single(bursts);
        Assert.All(labels, l => Assert.False(l.gameObject.activeSelf));
        // Read before any label is used, so it is the untouched template size that stage 2's label
        // must start from again.
        var scale = labels[0].transform.localScale;
        k.Game.HideTutorial();
        k.Run(2.1f);

        for (int stage = 1; stage <= 2; stage++)
        {
            k.UntilPickable();
            k.Press(k.Chick);
            k.Run(1.6f);   // the egg's opening run, then the label rises
            var shown = labels.Where(l => l && l.gameObject.activeInHierarchy).ToList();
            Assert.Single(shown);
            Assert.Equal("+" + k.Probe.ScoreTrue, shown[0].text);
            Assert.InRange(shown[0].transform.localScale.X, scale.X, EggClick.LabelScale * 0.75f);   // grows from the template's size again
            Assert.True(bursts[0].gameObject.activeSelf, $"stage {stage}: the kept burst is out");
            k.Run(1f);
            Assert.All(labels, l => Assert.False(l.gameObject.activeSelf));
            // A tween left running would go on moving the label after it is handed out for the
            // next pick.
            Assert.False(DOTween.IsTweening(shown[0].transform));
            k.Run(0.5f);
            Assert.False(bursts[0].gameObject.activeSelf, $"stage {stage}: the burst is put away after its life");
            // Only 3.1 s have passed since the press. The extra time lets the timed call bring in
            // stage 2 before the loop waits for open eggs again.
            if (stage == 1) k.Run(1.5f);
        }
        // Nothing new was made: the same labels and the one burst, all put away.
        Assert.True(labels.ToHashSet().SetEquals(k.Probe.ParentCanvas.GetComponentsInChildren<Text>(includeInactive: true)));
        Assert.Equal(bursts, EngineObject.FindObjectsOfType<TapBurst>(includeInactive: true));
    }

    [Fact]
    public void TheRightPickOfStageTenGivesAHeartAndTheHealthPictureIsClamped()
    {
        using var k = new ChickRig();
        k.Game.HideTutorial();
        k.Run(2.1f);
        k.Game.lvCount = 9;
        k.Game.Victory = true;
        k.Game.NextLv();
        k.UntilPickable();
        k.Press(k.Chick);
        k.Run(1.6f);
        // Stage 10 posts 11 as the next stage. Its right pick is worth 6 points and one heart,
        // which takes the starting four to five.
        Assert.Equal(new object?[] { 11 }, k.Payloads(EventID.OnUpdateEnergyBar));
        Assert.Equal(new object?[] { 1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));
        Assert.Equal(5, k.Probe.curhealth);
        Assert.Equal(6, k.Probe.score);

        var hearts = EngineObject.FindObjectOfType<Hearts>(includeInactive: true)!;
        // Each pair is a health value and the index of the sprite expected for it: 9 is held to
        // the last index tested, 7, and -2 is raised to 0.
        foreach (var (health, shown) in new[] { (5, 5), (9, 7), (-2, 0) })
        {
            k.Probe.curhealth = health;
            // The picture follows curhealth on the next frame, not at the moment the field is set.
            k.Rig.Step();
            Assert.Same(hearts.heartSprites[shown], hearts.heartUI!.sprite);
        }
    }

    [Fact]
    public void LosingTheLastHeartShowsFailBlocksPicksAndEndsOnTheEndScreenPayingNothingForANegativeScore()
    {
        using var k = new ChickRig();
        k.Game.HideTutorial();
        k.Run(2.1f);
        k.Game.lvCount = 3;
        k.Game.Victory = true;
        k.Game.NextLv(); // stage 4: five eggs, four wrong ones
        k.UntilPickable();
        int coins = k.Gm.coins;
        for (int i = 0; i < 4; i++)
        {
            // Wrong() skips opened eggs, so each turn finds a fresh one. Four starting hearts need
            // all four wrong eggs of this stage.
            k.Press(k.Wrong());
            k.Run(1.6f);
        }
        Assert.Equal(0, k.Probe.curhealth);
        // Victory is true after a loss too, so read it as "this stage is decided" and not as "the
        // player won".
        Assert.True(k.Game.Victory);
        Assert.Equal("Fail", k.Probe.Vic!.GetComponentInChildren<Text>()!.text);
        Assert.False(k.Game.nextLevel!.gameObject.activeSelf); // the end screen leads on, not the game's own button
        Assert.Equal(-4, k.Probe.score);
        Assert.Equal(new object?[] { -1, -2, -3, -4 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        // The chick's egg is still unopened, so this press would score if losing did not close the
        // eggs.
        k.Press(k.Chick);
        k.Run(2f);
        Assert.Equal(0, k.Count(EventID.OnClickEggHaveChicken));
        Assert.All(k.Game.Eggs, e => Assert.False(e.colliderEnabled));
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        k.Run(8f);
        Assert.True(k.Frame.gameOver);
        Assert.Equal("0", k.Frame.textTotalScore!.text);
        k.Frame.Replay();
        k.Rig.Arrive(MyConstant.sceneFindEgg);
        // Coins are compared only after the replay has loaded, so a payment made on leaving the
        // end screen would be noticed as well. The total of -4 is shown and paid as 0.
        Assert.Equal(coins, k.Gm.coins);
    }

    [Fact]
    public void APressOnTheFramesButtonsPicksNothingAndADragOntoAnEggPicksIt()
    {
        using var k = new ChickRig(replay: true); // a replay skips the tutorial
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        k.UntilPickable();
        var pause = GameObject.Find("BtPause")!.GetComponent<RectTransform>()!;
        var p = RectTransformUtility.WorldToScreenPoint(pause, pause.transform.position);
        IInputSink sink = k.Rig.Runtime.GetSystem<InputSystem>();
        // Eggs under the HUD are never reached; put one there to prove it.
        var egg = k.Game.Eggs[0];
        var world = Camera.main!.ScreenToWorldPoint(new Vector3(p.X, p.Y, 10));
        // The egg is set 1.1 below the button's world point because its middle, where Press aims,
        // lies 1.1 above its position. The one press therefore falls on both the button and the
        // egg.
        egg.transform.position = new Vector3(world.X, world.Y - 1.1f, 0);
        k.Rig.Step();
        sink.PointerDown(0, p);
        k.Rig.Step();
        sink.PointerUp(0, p);
        k.Rig.Step();
        Assert.True(k.Frame.pause);
        Assert.False(egg.picked);
        k.Frame.Resume();

        // A press on the grass, then a slow drag onto the chick's egg.
        egg.transform.position = new Vector3(k.Game.TopPos[0].position.X, k.Game.slotY, 0);
        var target = k.Chick.transform.position + new Vector3(0, 1.1f, 0);
        // The drag starts straight below the egg and keeps the same x, so it rises from the grass
        // onto the chick's egg.
        var from = new Vector3(target.X, -4.6f, 0);
        var a = Camera.main!.WorldToScreenPoint(from);
        var b = Camera.main!.WorldToScreenPoint(target);
        sink.PointerDown(0, new Vector2(a.X, a.Y));
        k.Rig.Step();
        // Twenty moves with a frame after each let the game see the pointer arrive while held. No
        // PointerDown ever lands on the egg, so the pick can come only from the drag.
        for (int i = 1; i <= 20; i++)
        {
            sink.PointerMove(0, Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), i / 20f));
            k.Rig.Step();
        }
        sink.PointerUp(0, new Vector2(b.X, b.Y));
        k.Rig.Step();
        Assert.True(k.Chick.picked);
        Assert.Equal(1, k.Count(EventID.OnClickEggHaveChicken));
        // Once the pointer is released, the probe goes back to its parked place, out of reach of
        // the eggs.
        Assert.Equal(EggClick.Parked, k.Probe.transform.position);
    }

    [Fact]
    public void TheMushroomSquashesAtADropCheersAtTheChickAndRestsBetween()
    {
        using var k = new ChickRig(replay: true);
        var m = EngineObject.FindObjectOfType<Background_ChinkenFinding>()!;
        string Now() => m.animMushroom!.AnimationState!.GetCurrent(0)!.Name;
        k.Run(2f);
        Assert.Equal("wait", Now());
        k.Game.Victory = true;
        k.Game.NextLv(); // a new drop
        k.Run(0.9f);
        Assert.Equal("eggDropDown", Now());
        k.Run(1f);
        Assert.Equal("wait", Now());
        k.UntilPickable();
        k.Press(k.Chick);
        k.Run(1.1f);
        Assert.Equal("clickEggChicken", Now());
        Assert.Equal(0.5f, m.animMushroom!.AnimationState!.GetCurrent(0)!.MixDuration);
    }

    /// <summary>Counts the voices each clip had ready and the most that sounded at once.</summary>
    private sealed class VoiceCount : IAudioBackend
    {
        private sealed class Handle(AudioClip clip) { public readonly AudioClip Clip = clip; }
        /// <summary>
        /// Ready holds the voices prepared for a clip, Live those sounding now and Most the highest
        /// Live has been, each by clip name.
        /// </summary>
        public readonly Dictionary<string, int> Ready = new(), Live = new(), Most = new();
        public string Name => "counting";
        public bool IsAudible => false;
        /// <summary>
        /// Keeps the largest request, so preparing a clip again with fewer voices does not lower
        /// its count.
        /// </summary>
        public void Prepare(AudioClip clip, int voices) => Ready[clip.name] = Math.Max(voices, Ready.GetValueOrDefault(clip.name));
        public object? Start(AudioClip clip, float offset, in VoiceParams p)
        {
            // Two starts, one end and another start leave Live at 2 and Most at 2: voices that
            // follow one another do not raise the peak.
            int live = Live[clip.name] = Live.GetValueOrDefault(clip.name) + 1;
            Most[clip.name] = Math.Max(live, Most.GetValueOrDefault(clip.name));
            return new Handle(clip);
        }
        /// <summary>
        /// The handle carries its clip so that the right counter goes down. Stop and Release both
        /// come here, so the count holds only if a handle gets one of the two.
        /// </summary>
        private void End(object h) => Live[((Handle)h).Clip.name]--;
        public void Stop(object handle) => End(handle);
        public void Release(object handle) => End(handle);
        public void Apply(object handle, in VoiceParams p) { }
        public void Pause(object handle) { }
        public void Resume(object handle) { }
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void NoEffectOfAFullStageSoundsMoreTimesAtOnceThanTheSceneMadeVoicesReadyFor()
    {
        using var k = new ChickRig();
        k.Game.HideTutorial();
        var voices = new VoiceCount();
        // The counting backend goes in before PrepareSceneClips, because Ready is filled only by
        // Prepare calls that reach this object.
        k.Rig.Runtime.GetSystem<AudioSystem>().UseBackend(voices);
        SoundManager.instance.PrepareSceneClips(MyConstant.sceneFindEgg);
        k.UntilPickable();
        // Stages of five eggs, each dropped in together, swapped and picked right.
        for (int stage = 0; stage < 3; stage++)
        {
            // NextLv raises this to stage 16, which has five eggs and 10 to 14 swaps. Setting it
            // again on each turn repeats the same load.
            k.Game.lvCount = 15;
            k.Game.Victory = true;
            k.Game.NextLv();
            k.UntilPickable();
            k.Press(k.Chick);
            k.Run(1.5f);
        }
        var drop = SoundManager.instance.eggDrop!.name;
        Assert.Equal(ChickFindController.SpareSlots, voices.Most[drop]); // every egg's drop at once
        // Clips that were never prepared have no entry in Ready and are left out of the
        // comparison.
        Assert.All(voices.Most.Where(m => voices.Ready.ContainsKey(m.Key)), m => Assert.True(m.Value <= voices.Ready[m.Key], $"{m.Key}: {m.Value} at once, {voices.Ready[m.Key]} ready"));
    }
}
