using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>Cut Cake with physics running: arcs, the relay, catches and reservations, cuts, levels, slow motion, misses and the blade.</summary>
public sealed class CutCakeTests
{
    [Theory]
    [InlineData(-10.6f, -2.8f, -7f, -1.4f, 25f, false)] // the first throw, right and a little up
    [InlineData(7f, -1.4f, 2.2f, -1.4f, 30f, false)] // to the left: it flies left
    [InlineData(0f, 0f, 1f, 4f, 25f, true)]          // too high for 25 degrees: raised
    [InlineData(0f, 0f, -1f, 4f, 30f, true)]
    [InlineData(-2.2f, -1.4f, 9.4f, -1.4f, 22f, false)]
    public void AThrowReachesItsTargetUpwardAndTowardIt(float sx, float sy, float tx, float ty, float angle, bool raised)
    {
        var (v, t, used, wasRaised) = CutCakeRules.Launch(new Vector2(sx, sy), new Vector2(tx, ty), angle, 9.81f);
        Assert.Equal(raised, wasRaised);
        Assert.True(v.Y > 0, "never a downward launch");
        Assert.Equal(MathF.Sign(tx - sx), MathF.Sign(v.X));
        Assert.True(used >= angle);
        // Flown in physics steps (1.5 times fast) the arc passes within a step of the target.
        float x = sx, y = sy, vy = v.Y, dt = 0.02f, best = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            vy -= 9.81f * dt * 1.5f;
            x += v.X * dt * 1.5f;
            y += vy * dt * 1.5f;
            best = MathF.Min(best, MathF.Sqrt((x - tx) * (x - tx) + (y - ty) * (y - ty)));
        }
        Assert.True(best < 0.35f, $"closest {best}");
    }

    [Fact]
    public void TheRelayTriesTheAntsBehindInTheTablesOrder()
    {
        string Row(TypeAnt a, int d) => string.Join(" ", CutCakeRules.Tries(a, d).ToArray().Select(t => (int)t + 1));
        Assert.Equal(new[] { "3 4 5 6", "4 5 6", "5 6", "6" }, Enumerable.Range(1, 4).Select(d => Row(TypeAnt.Ant1, d)));
        Assert.Equal(new[] { "4 5 6", "5 6", "6" }, Enumerable.Range(1, 3).Select(d => Row(TypeAnt.Ant2, d)));
        Assert.Equal(new[] { "4 5 6", "5 6", "6" }, Enumerable.Range(0, 3).Select(d => Row(TypeAnt.Ant3, d)));
        Assert.Equal("", Row(TypeAnt.Ant5, 0));
        Assert.Equal(new[] { 30f, 30f, 22f, 29.7f, 30f }, new[] { (TypeAnt.Ant1, 0), (TypeAnt.Ant3, 19), (TypeAnt.Ant4, 0), (TypeAnt.Ant5, 7), (TypeAnt.Ant6, 8) }
            .Select(p => MathF.Round(CutCakeRules.ThrowAngle(p.Item1, p.Item2), 2)));
    }

    [Fact]
    public void KindsComeByBandAndSpeedRisesAtThirtyItemsApart()
    {
        string Band(int n) => string.Concat(Enumerable.Range(0, 100).Select(r => "CKGDS"[(int)CutCakeRules.Kind(n, r)]).Distinct());
        Assert.Equal("CK", Band(9));
        Assert.Equal("CKGS", Band(10));
        Assert.Equal("CKGDS", Band(30));
        Assert.Equal(TypeThrowItem.DiamondEgg, CutCakeRules.Kind(60, 83));
        Assert.Equal(new[] { 30, 60, 90, 120 }, Enumerable.Range(1, 200).Where(CutCakeRules.RaisesSpeed));
        Assert.Equal(new[] { (1, 0), (0, -1), (5, 0), (5, 0), (0, -1) }, Enum.GetValues<TypeThrowItem>().Select(CutCakeRules.Value));
        Assert.Equal(new[] { 5.4f, 7.2f, 5.4f }, new[] { 16f / 9f, 4f / 3f, 2f }.Select(a => MathF.Round(CutCakeRules.FitSize(5.4f, a), 2)));
    }

    [Fact]
    public void AnItemReservesItsCatcherIsCaughtHeldAndThrownOnToAFreeAntBehind()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        k.Game.AddItem();
        var item = k.Items.Single();
        var ant1 = k.Game.ants[0]!;
        Assert.Same(item, ant1.itemThrowNext);
        Assert.False(ant1.DontHasItemThrow());
        Assert.True(k.Rig.StepUntil(() => ReferenceEquals(ant1.itemThrow, item), 5f));
        Assert.False(item.isMove);          // held: it cannot be cut
        Assert.False(item.Cutting());
        Assert.True(k.Rig.StepUntil(() => item.isMove, 5f));
        var behind = k.Game.ants.Skip(2).First(a => ReferenceEquals(a!.itemThrowNext, item));
        Assert.NotNull(behind);
        // The thrower's full hand lets the item leave its own catch area; then the hand is empty.
        k.Run(0.5f);
        Assert.Null(ant1.itemThrow);
        // On it goes: an ant on its way with an empty hand catches it, else the one it was aimed at.
        Assert.True(k.Rig.StepUntil(() => !item || k.Game.ants.Skip(1).Any(a => ReferenceEquals(a!.itemThrow, item)), 5f));
        // The reserved ant frees itself when its item is gone.
        EngineObject.Destroy(item.gameObject);
        k.Rig.Step();
        Assert.True(behind!.DontHasItemThrow());
        Assert.True(k.Rig.StepUntil(() => ant1.DontHasItemThrow(), 3f));
    }

    [Fact]
    public void TheRelaysItemsAreMadeWithTheSceneAndWaitSwitchedOff()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        int All() => EngineObject.FindObjectsOfType<ItemThrow_CutCake>(includeInactive: true).Count;
        // The replay's first throws were cleared away (destroyed); the rest of the scene's spares wait.
        int templates = k.Game.cakePrefabs.Length + 4;
        int made = All();
        Assert.InRange(made, templates * CutCakeManager.SpareItemsPerTemplate - 3, templates * CutCakeManager.SpareItemsPerTemplate);
        Assert.Empty(k.Items);
        for (int i = 0; i < 3; i++) k.Game.AddItem();
        Assert.Equal(3, k.Items.Count);
        Assert.Equal(made, All());
        // Each thrown one is whole and at rest before its throw, as a new one is.
        Assert.All(k.Items, item => Assert.False(item.isCut));
        Assert.All(k.Items, item => Assert.True(item.rb!.simulated));
    }

    [Fact]
    public void AllFrontAntsBusyMeansNoItemAndNothingCounted()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        int before = k.Game.numberItem;
        for (int i = 0; i < 3; i++) { k.Game.AddItem(); }
        Assert.Equal(before + 3, k.Game.numberItem);
        k.Game.AddItem();
        Assert.Equal(before + 3, k.Game.numberItem);
    }

    [Fact]
    public void EachItemIsCutOnceAndTheFirstCutMakesLevelOneAKnifeCostsAHeart()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var knife = k.Throw("Knife", TypeThrowItem.Knife, new Vector3(-3, 0, 0), k.Game.endPos);
        Assert.True(knife.Cutting());
        Assert.False(knife.Cutting());
        k.Rig.Step();
        Assert.Equal(1, k.Count(EventID.OnCuttingItem));
        Assert.Equal(new object?[] { 1 }, k.Payloads(EventID.OnUpdateEnergyBar));
        Assert.Equal(new object?[] { -1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));
        Assert.Equal(new object?[] { 0 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        Assert.Equal(1, k.Game.numberKnife);

        var cake = k.Throw("Cake2", TypeThrowItem.Cake, new Vector3(-3, 0, 0), k.Game.endPos);
        cake.Cutting();
        k.Rig.Step();
        Assert.Single(k.Payloads(EventID.OnUpdateHeartMiniGame)); // a change of 0 is not posted
        Assert.Equal(1, k.Game.totalScore);
        Assert.Equal(2, k.Game.levels); // the cake was level 1's one cake
        Assert.True(k.Game.TryGetCounter(TypeItemScore.Cupcake, out int cakes) && cakes == 1);
        Assert.False(k.Game.TryGetCounter(TypeItemScore.EggNormal, out _));
        k.Run(1f);
        Assert.False(cake); // the halves faded and the item is gone
    }

    [Fact]
    public void LevelTenGivesTenPointsBeforeTheScoreAndAHeart()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        k.Game.levels = 9;
        k.Game.numberCakeLevel = 8;
        var cake = k.Throw("Cake1", TypeThrowItem.Cake, new Vector3(-3, 0, 0), k.Game.endPos);
        cake.Cutting();
        k.Rig.Step();
        Assert.Equal(new object?[] { 10 }, k.Payloads(EventID.OnUpdateEnergyBar));
        Assert.Equal(new object?[] { 11 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        Assert.Equal(new object?[] { 1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));
    }

    [Fact]
    public void ADiamondEggSlowsTimeZoomsRainsBonusItemsAndThePauseKeepsTheSpeed()
    {
        using var k = new CutCakeRig(seed: 3);
        k.Quiet();
        var clock = k.Rig.Runtime.Time;
        Assert.Equal(0.75f, clock.timeScale, 2);
        var egg = k.Throw("DiamondEgg", TypeThrowItem.DiamondEgg, new Vector3(-3, 0, 0), k.Game.endPos);
        egg.Cutting();
        k.Rig.Step();
        Assert.Equal(0.6375f, clock.timeScale, 2);
        k.Frame.Pause();
        Assert.Equal(0f, clock.timeScale);
        k.Frame.Resume();
        Assert.Equal(0.6375f, clock.timeScale, 2);
        k.Run(1.6f);
        Assert.Equal(k.Game.cameraSize * 0.7f, Camera.main!.orthographicSize, 2);
        var bonus = EngineObject.FindObjectsOfType<ItemThrow_CutCake>().Where(i => i.isBonusItem).ToList();
        Assert.NotEmpty(bonus);
        k.Run(1f);
        Assert.Equal(15, k.Game.numberBonusItem);
        Assert.All(bonus, b => Assert.True(b.rb!.gravityScale > 0));
        // Ants ignore the rain: nothing is taken in hand.
        Assert.All(k.Game.ants, a => Assert.Null(a!.itemThrow));
        k.Run(6f);
        Assert.Equal(0, k.Game.timeSlow);
        Assert.Equal(0.75f, clock.timeScale, 2);
        Assert.Equal(k.Game.cameraSize, Camera.main!.orthographicSize, 2);
        // Bonus cakes that fell cost nothing.
        Assert.Empty(k.Payloads(EventID.OnUpdateHeartMiniGame));
    }

    [Fact]
    public void ARegularCakeThatFallsCostsAHeartAndAnItemLeavingTheViewIsPutAway()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var target = new GameObject("low").transform;
        target.position = new Vector3(0, -9, 0);
        // Between the front and the back ants, clear of their catch areas.
        var cake = k.Throw("Cake3", TypeThrowItem.Cake, new Vector3(0, 1.5f, 0), target, 40f);
        Assert.True(k.Rig.StepUntil(() => !cake, 5f));
        Assert.Equal(new object?[] { -1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));

        var far = new GameObject("far").transform;
        far.position = new Vector3(30, 4, 0);
        var knife = k.Throw("Knife", TypeThrowItem.Knife, new Vector3(5, 2, 0), far, 20f);
        Assert.True(k.Rig.StepUntil(() => !knife, 5f));
        Assert.Single(k.Payloads(EventID.OnUpdateHeartMiniGame));
    }

    [Fact]
    public void TheBladeCutsWhatAFastSwipeCrossesButNotASlowDragOrAPressOnTheHud()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var hold = new GameObject("hold").transform;
        hold.position = new Vector3(0, 1, 0);
        var cake = k.Throw("Cake1", TypeThrowItem.Cake, new Vector3(0, 1, 0), hold, 80f);

        // A slow drag through it (0.05 units a frame = 3 units a second): nothing.
        k.Swipe(Enumerable.Range(0, 40).Select(i => new Vector2(-1 + 0.05f * i, cake.transform.position.Y)).ToArray());
        Assert.False(cake.isCut);
        // A flick whose two frames land on either side of it: the sweep cuts it.
        var y = cake.transform.position.Y;
        k.Swipe(new Vector2(-4, y), new Vector2(-3.9f, y), new Vector2(4, y));
        Assert.True(cake.isCut);
        Assert.Equal(1, k.Blade.cuts);
        Assert.False(k.Blade.isCutting);
        Assert.True(k.Blade.trail!.positionCount > 0); // the trail stays where it was drawn
        Assert.Null(k.Blade.trail.transform.parent);

        // The slow drag as a mouse reports it to a fast window: a jump of 0.25 units every fifth frame,
        // still frames between (one frame's time would read each jump as 15 units a second): nothing.
        var second = k.Throw("Cake1", TypeThrowItem.Cake, new Vector3(0, 1, 0), hold, 80f);
        k.Swipe(Enumerable.Range(0, 40).Select(i => new Vector2(-1 + 0.25f * (i / 5), second.transform.position.Y)).ToArray());
        Assert.True(second);
        Assert.False(second.isCut);

        // The slow drag across frames the machine stalled on (a quarter second each, the pointer moving
        // 0.75 units in each, 3 units a second): nothing. Timing such a move by the pause window read 7.5.
        var third = k.Throw("Cake1", TypeThrowItem.Cake, new Vector3(0, 1, 0), hold, 80f);
        y = third.transform.position.Y;
        IInputSink pointer = k.Rig.Runtime.GetSystem<InputSystem>();
        Vector2 Screen(float x) { var s = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }
        pointer.PointerDown(0, Screen(-1.5f));
        k.Rig.Step();
        for (int i = 1; i <= 4; i++) { pointer.PointerMove(0, Screen(-1.5f + 0.75f * i)); k.Rig.Step(0.25f); }
        pointer.PointerUp(0, Screen(1.5f));
        k.Rig.Step();
        Assert.True(third);
        Assert.False(third.isCut);

        // A press on the pause button never starts a swipe.
        var pause = GameObject.Find("BtPause")!.GetComponent<RectTransform>()!;
        var p = RectTransformUtility.WorldToScreenPoint(pause, pause.transform.position);
        IInputSink sink = k.Rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, p);
        k.Rig.Step();
        Assert.False(k.Blade.isCutting);
        sink.PointerUp(0, p);
        k.Rig.Step();
    }

    [Fact]
    public void AMissingTemplateIsLoggedOnceAndItsKindSkipped()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        int before = k.Game.numberItem;
        var logs = new List<string>();
        k.Rig.Runtime.Log.MessageLogged += (_, m) => logs.Add(m);
        k.Game.knifePrefab = "Prefabs/CutCake/NoSuchKnife";
        k.Game.cakePrefabs = Array.Empty<string>();
        for (int i = 0; i < 40; i++) { k.Game.AddItem(); foreach (var it in k.Items) EngineObject.Destroy(it.gameObject); k.Rig.Step(); }
        Assert.Equal(1, logs.Count(m => m.Contains("no template for Knife")));
        Assert.Equal(1, logs.Count(m => m.Contains("no template for Cake")));
        Assert.Equal(before, k.Game.numberItem);
    }

    // What a new item of the template looks like, part by part: the root's scale, each part's place,
    // turn, size, colour and switch, the body's motion and the collider.
    private static string Look(ItemThrow_CutCake i)
    {
        string Part(SpriteRenderer? r) => r is null ? "-" : $"{r.transform.localPosition} {r.transform.localRotation} {r.transform.localScale} {r.color} {r.enabled}";
        var parts = string.Join(" | ", new[] { i.whole, i.halfLeft, i.halfRight, i.flash, i.smokeA, i.smokeB }.Select(Part));
        return $"{i.transform.localScale} {i.transform.rotation} parent:{i.transform.parent is not null} | {parts} | rb {i.rb!.velocity} {i.rb.gravityScale} {i.rb.simulated}"
            + $" | collider {i.GetComponent<Collider2D>()!.enabled} | cut {i.isCut} move {i.isMove} held {i.isHeld} bonus {i.isBonusItem} target {i.targetPos is not null}";
    }

    [Theory]
    [InlineData("Cake1", TypeThrowItem.Cake, false)]      // halves flying apart and fading
    [InlineData("Gas", TypeThrowItem.Gas, false)]         // a flash, then a puff waiting on a delay
    [InlineData("GoldEgg", TypeThrowItem.GoldEgg, true)]  // a bonus: falling under gravity when cut
    public void AnItemPutAwayMidCutComesBackAsNewAndItsNextCutCountsOnce(string template, TypeThrowItem kind, bool bonus)
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var path = CutCakeScene.ItemPath + template;
        var fresh = EngineObject.Instantiate(Prefab.At(path)).GetComponent<ItemThrow_CutCake>()!;
        string asNew = Look(fresh);
        EngineObject.Destroy(fresh.gameObject);

        // Thrown by the game to the first ant (reserved), scaled up, turned in flight, cut, put away half way through its ending.
        k.Game.cakePrefabs = new[] { path };
        var item = k.Game.Take(path);
        item.typeThrowItem = kind;
        item.transform.position = new Vector3(0, 3, 0); // clear of the catch areas
        item.transform.localScale *= 1.35f;
        item.targetPos = k.Game.GetPosBegin(item);
        item.StartThrow(25f);
        if (bonus) { item.isBonusItem = true; item.rb!.gravityScale = 1f; }
        k.Run(0.1f);
        Assert.True(item.Cutting());
        k.Run(0.3f);
        Assert.True(item.gameObject.activeSelf, "still ending");
        item.PutAway();
        Assert.False(item.gameObject.activeSelf);
        Assert.True(item, "kept for reuse, not destroyed");
        Assert.All(k.Game.ants, a => Assert.True(a!.DontHasItemThrow()));
        item.PutAway(); // twice: still one item in the pool

        var again = k.Game.Take(path);
        Assert.Same(item, again);
        Assert.NotSame(item, k.Game.Take(path));
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(asNew, Look(again));
        // Its old ending is over: no tween moves its parts and no late put away ends it.
        k.Run(1.6f);
        Assert.Equal(asNew, Look(again));
        Assert.True(again.gameObject.activeSelf);

        // Thrown again it flies, catches and cuts like a new item: one cut, counted once.
        k.Events.Clear();
        int cakes = k.Game.numberCake;
        again.typeThrowItem = TypeThrowItem.Cake;
        (again.score, again.heart) = CutCakeRules.Value(TypeThrowItem.Cake);
        again.transform.position = new Vector3(0, 3, 0);
        again.targetPos = k.Game.endPos;
        again.StartThrow(25f);
        k.Run(0.1f);
        Assert.True(again.Cutting());
        Assert.False(again.Cutting());
        k.Rig.Step();
        Assert.Equal(1, k.Count(EventID.OnCuttingItem));
        Assert.Equal(cakes + 1, k.Game.numberCake);
        k.Run(1f);
        Assert.False(again.gameObject.activeSelf);
    }

    [Fact]
    public void ThePoolSkipsAnItemDestroyedWhileItWaitedAndTheRelayNeverHoldsAPutAwayItem()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var path = CutCakeScene.ItemPath + "Cake2";
        var first = k.Game.Take(path);
        first.PutAway();
        EngineObject.Destroy(first.gameObject);
        k.Rig.Step();
        var next = k.Game.Take(path);
        Assert.NotSame(first, next);
        Assert.True(next && next.gameObject.activeSelf);

        // An item caught by the first ant and put away in its hand: the hand is empty, the ant throws nothing,
        // and the same item thrown anew is not mistaken for the one it held.
        k.Game.cakePrefabs = new[] { path };
        next.PutAway();
        k.Game.AddItem();
        var item = k.Items.Single();
        Assert.Same(next, item);
        var ant1 = k.Game.ants[0]!;
        Assert.True(k.Rig.StepUntil(() => ReferenceEquals(ant1.itemThrow, item), 5f));
        item.PutAway();
        Assert.Null(item.transform.parent);
        Assert.True(ant1.DontHasItemThrow());
        var reused = k.Game.Take(path);
        Assert.Same(item, reused);
        reused.transform.position = new Vector3(0, 3, 0);
        k.Run(1.5f); // the ant's throw would have come by now
        Assert.False(reused.isMove);
        Assert.Equal(new Vector3(0, 3, 0), reused.transform.position);
        Assert.True(ant1.DontHasItemThrow());
    }

    [Fact]
    public void ACutEffectIsPutAwayAfterItsLifeAndPlaysAgainFromItsStartWhenReused()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var fx = k.Game.ShowEffect(CutCakeScene.EffectCutPath, new Vector3(1, 1, -1));
        var sr = fx.GetComponent<SpriteRenderer>()!;
        var color = sr.color;
        k.Run(1f); // game time runs at 0.75: three quarters of its second, fading
        Assert.True(fx.activeSelf);
        Assert.NotEqual(color, sr.color);
        k.Run(0.6f);
        Assert.False(fx.activeSelf);
        Assert.True(fx, "kept for the next cut");

        var again = k.Game.ShowEffect(CutCakeScene.EffectCutPath, new Vector3(-2, 0, -1));
        Assert.Same(fx, again);
        Assert.True(fx.activeSelf);
        Assert.Equal(color, sr.color);
        Assert.Equal(Vector3.Zero, fx.transform.localScale); // it pops out again
        Assert.Equal(new Vector3(-2, 0, -1), fx.transform.position);
        Assert.NotSame(fx, k.Game.ShowEffect(CutCakeScene.EffectKnifeGasPath, Vector3.Zero)); // each template its own
        k.Run(0.5f);
        Assert.True(fx.transform.localScale.X > 0.9f);
        k.Run(1.2f);
        Assert.False(fx.activeSelf);
        Assert.Empty(EngineObject.FindObjectsOfType<TapBurst>());
    }

    [Fact]
    public void CutEffectsAndScoreLabelsAreMadeWithTheSceneAndATakenBurstPopsOnce()
    {
        using var k = new CutCakeRig();
        k.Quiet();
        var bursts = EngineObject.FindObjectsOfType<TapBurst>(includeInactive: true);
        Assert.Equal(2 * CutCakeManager.SpareEffectsPerTemplate, bursts.Count);
        Assert.All(bursts, b => Assert.False(b.gameObject.activeSelf));
        var labels = EngineObject.FindObjectsOfType<TextScoreEffect>(includeInactive: true);
        Assert.Equal(CutCakeManager.ScoreLabelsMadeAhead, labels.Count);
        Assert.All(labels, l => Assert.False(l.gameObject.activeSelf));

        var shown = Enumerable.Range(0, CutCakeManager.SpareEffectsPerTemplate)
            .Select(i => k.Game.ShowEffect(CutCakeScene.EffectCutPath, new Vector3(i, 0, -1))).ToList();
        Assert.All(shown, fx => Assert.Contains(fx.GetComponent<TapBurst>(), bursts));
        Assert.Equal(shown.Count, shown.Distinct().Count());

        // It grows from nothing once: its first frame out does not start it again.
        var fx = shown[0].transform;
        var scales = new List<float>();
        for (int f = 0; f < 6; f++) { k.Rig.Step(); scales.Add(fx.localScale.X); }
        Assert.True(scales[0] > 0f);
        for (int f = 1; f < scales.Count; f++) Assert.True(scales[f] > scales[f - 1], $"frame {f}: {string.Join(", ", scales)}");

        // Past the pool a burst is made as before.
        var extra = k.Game.ShowEffect(CutCakeScene.EffectCutPath, Vector3.Zero);
        Assert.DoesNotContain(extra.GetComponent<TapBurst>(), bursts);
    }
}
