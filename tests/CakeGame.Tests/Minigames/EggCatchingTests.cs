/*
 * Runs the egg-catching minigame in an EggRig, which each test builds where it needs the scene,
 * and checks the rules for laying, catching, missing, levels, basket control and payout. A test
 * usually calls Play first, then either advances the scene with Step and Run or calls the game
 * manager directly, so one rule can be tried without waiting for chance. Results are read from the
 * manager's fields, the basket and egg transforms, and the recorded event payloads, whose order
 * matters as much as their values. Random parts are pinned by putting the whole mix on one kind,
 * by setting fields by hand, or by accepting a range. Many waits sit just before and just after a
 * timer's end, so changing a duration in the game means changing the matching waits here.
 */
using CakeGame.Engine;
using CakeGame.Tests.Scenes;

namespace CakeGame.Tests.Minigames;

/// <summary>Egg Catching in its real scene with physics running, a seeded random and scripted tilt and presses.</summary>
public sealed class EggCatchingTests
{
    // ------------------------------------------------------------------ the mix
    [Theory]
    [InlineData(0, TypeEgg.EggRotten, TypeEgg.EggRotten)]
    [InlineData(9, TypeEgg.EggRotten, TypeEgg.EggRotten)]
    [InlineData(10, TypeEgg.EggNormal, TypeEgg.EggRotten)]
    [InlineData(29, TypeEgg.EggNormal, TypeEgg.EggRotten)]
    [InlineData(30, TypeEgg.EggNormal, TypeEgg.EggNormal)]
    [InlineData(69, TypeEgg.EggNormal, TypeEgg.EggNormal)]
    [InlineData(70, TypeEgg.EggGold, TypeEgg.EggGold)]
    [InlineData(79, TypeEgg.EggGold, TypeEgg.EggGold)]
    [InlineData(80, TypeEgg.EggGold, TypeEgg.EggDiamond)]
    [InlineData(89, TypeEgg.EggGold, TypeEgg.EggDiamond)]
    [InlineData(90, TypeEgg.EggDiamond, TypeEgg.EggDiamond)]
    [InlineData(99, TypeEgg.EggDiamond, TypeEgg.EggDiamond)]
    public void TheRollPicksTheKindFromTheStartingAndTheFinalMix(int roll, TypeEgg atStart, TypeEgg atEnd)
    {
        // The mix is a list of shares in the order rotten, normal, gold, diamond, and the roll
        // falls into their running total. Here the bounds are 10, 70, 90 and 100, each exclusive:
        // 9 is still rotten, 10 is the first normal, 70 the first gold and 90 the first diamond.
        Assert.Equal(atStart, EggCatchingEgg.KindFor(roll, new[] { 10, 60, 20, 10 }));
        // The final mix has running totals 30, 70, 80 and 100, so roll 29 turns from normal to
        // rotten and roll 80 from gold to diamond, while 69 and 70 stay as they were.
        Assert.Equal(atEnd, EggCatchingEgg.KindFor(roll, new[] { 30, 40, 10, 20 }));
    }

    /// <summary>
    /// One drift adds 2, -2, -1 and 1 to the four shares. Those add up to zero, so the total stays
    /// at 100, and ten of them turn 10, 60, 20, 10 into 30, 40, 10, 20.
    /// </summary>
    [Fact]
    public void TheMixDriftsEveryEighteenSecondsForThreeMinutesThenHolds()
    {
        using var k = new EggRig();
        var g = k.Game;
        Assert.Equal(new[] { 2, -2, -1, 1 }, g.listProportionIncrease);
        Assert.Equal(18, g.timeChange);
        Assert.Equal(new[] { 10, 60, 20, 10 }, g.listProportionCurrent);
        float t0 = g.timeStart;
        var steps = new List<float>();
        // A quarter of a second has an exact float value, so the sum gathers no rounding error.
        // Running to 240 s leaves a minute after the tenth drift in which an eleventh would show.
        for (float t = 0f; t < 240f; t += 0.25f)
        {
            // Watching the rotten share alone is enough, because a drift changes it by 2.
            int before = g.listProportionCurrent[0];
            g.Drift(t0 + t);
            if (g.listProportionCurrent[0] != before) steps.Add(t);
        }
        // A drift shows on the first sample past a multiple of 18 s, not on the multiple itself:
        // the first at 18.25 and the tenth at 180.25.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 18f * i + 0.25f), steps);
        Assert.Equal(new[] { 30, 40, 10, 20 }, g.listProportionCurrent);
        Assert.Equal(100, g.listProportionCurrent.Sum());
    }

    [Fact]
    public void TheMixDriftsOnTheGameClockWhilePlaying()
    {
        using var k = new EggRig();
        k.Play();
        // Subtracting the time already gone since timeStart puts the clock at 18.5 s however long
        // Play took, which is just past the first drift.
        k.Run(18.5f - (k.Rig.Now - k.Game.timeStart));
        Assert.Equal(new[] { 12, 58, 19, 11 }, k.Game.listProportionCurrent);
        k.Frame.Pause();
        // Twenty more seconds would pass the second drift at 36 s if the mix followed real time,
        // so unchanged shares show that the pause holds its clock.
        k.Run(20f);
        Assert.Equal(new[] { 12, 58, 19, 11 }, k.Game.listProportionCurrent);
    }

    // ------------------------------------------------------------------ laying, throw and spin
    [Fact]
    public void AHenLaysOnceWhenHerTimeHasFallenBehindAndThenOnHerIntervals()
    {
        using var k = new EggRig();
        var hen = k.Game.chicken[0];
        k.Play();
        // Her time fell behind while the tutorial showed.
        hen.timeToInsEgg = k.Rig.Now - 3f;
        hen.canInsEgg = true;
        int births = 0;
        bool was = false;
        void Watch(float seconds)
        {
            // Stepping frame by frame and counting only the change of onBirth from false to true
            // keeps a birth lasting several frames from counting more than once. The last state is
            // kept outside the function, so a birth under way between two calls is not counted
            // again.
            for (float s = 0; s < seconds; s += SceneRig.Dt)
            {
                k.Step();
                if (hen.onBirth && !was) births++;
                was = hen.onBirth;
            }
        }
        Watch(1.5f);
        // Three seconds of lag must give one egg, not a burst of eggs to catch up.
        Assert.Equal(1, births);
        Assert.Single(k.Eggs);
        Assert.True(hen.timeToInsEgg > k.Rig.Now, "her next lay is ahead of now");
        Watch(20f);
        // The count includes the first birth. Over about 21 s, gaps of 8 s give 3 births and gaps
        // of 2 s give 11.
        Assert.InRange(births, 3, 11); // 2, 4 or 8 s apart
    }

    [Fact]
    public void AnEggIsThrownOnceAlongItsHensDirectionAndSpinsEveryStep()
    {
        using var k = new EggRig();
        k.Play();
        var hen = k.Game.chicken[0];
        var egg = k.Game.LayEgg(hen)!;
        Assert.Contains(egg.force, hen.vecForceEgg);
        Assert.InRange(MathF.Abs(egg.torque), 0.2f, 0.35f);
        // The stored speed already contains the kind's multiple, so dividing by it gives back the
        // base speed. The push worked out below uses the multiple once more, on top of this speed.
        Assert.InRange(egg.speed / egg.speedMultiple, 75f, 149f);
        Assert.Equal(EggCatchingEgg.SpeedMultiples[(int)egg.typeEgg], egg.speedMultiple);
        // The wait is longer than one fixed step of 0.02 s, so the push has been applied and
        // gravity has begun to act. That is why the vertical speed is checked as a band below the
        // push and not as an equal value.
        k.Run(0.05f);
        var v = egg.body!.velocity;
        // The push: force x speed x multiple for one step of 0.02 s on a mass of 1; gravity is small by then.
        var push = egg.force * egg.speed * egg.speedMultiple * Time.fixedDeltaTime;
        Assert.Equal(push.X, v.X, 1);
        Assert.True(v.Y > push.Y - 1f && v.Y < push.Y, $"vy {v.Y} against {push.Y}");
        float w1 = egg.body.angularVelocity;
        k.Run(0.2f);
        // The torque acts in each fixed step, unlike the push, so the spin keeps its sign and goes
        // on growing.
        Assert.True(MathF.Sign(egg.torque) == MathF.Sign(egg.body.angularVelocity) && MathF.Abs(egg.body.angularVelocity) > MathF.Abs(w1), "the spin grows every step");
        Assert.Equal(v.X, egg.body.velocity.X, 1); // one push only
        // It passes through the hen that laid it.
        Assert.Equal(hen, egg.layer);
    }

    [Theory]
    [InlineData(TypeEgg.EggRotten, "Minigames/CatchEgg/egg_rotten")]
    [InlineData(TypeEgg.EggGold, "Minigames/CatchEgg/egg_gold")]
    [InlineData(TypeEgg.EggDiamond, "Minigames/CatchEgg/egg_diamond")]
    public void EachKindWearsItsSpriteAndAMissingOneFallsBackToThePlainEgg(TypeEgg kind, string path)
    {
        using var k = new EggRig();
        var egg = k.Egg(kind, Vector3.Zero);
        Assert.Equal(Content.LoadSprite(path), egg.GetComponent<SpriteRenderer>()!.sprite);
        var bare = k.Egg(TypeEgg.EggNormal, Vector3.Zero);
        // Emptying one slot of the egg's sprite table forces the fallback for that kind.
        bare.sp[(int)kind] = null;
        int[] only = new int[4];
        // With all 100 shares on one kind, whatever the roll is, Init must choose it.
        only[(int)kind] = 100;
        bare.Init(new Random(1), only);
        // The second Init meets the same missing sprite again, yet the check below expects a
        // single message, so the warning must not repeat for each egg.
        bare.Init(new Random(1), only);
        Assert.Equal(Content.LoadSprite("Minigames/CatchEgg/egg_normal"), bare.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Single(k.Rig.Messages, m => m.text.Contains($"no sprite for {kind}"));
    }

    // ------------------------------------------------------------------ catching
    [Fact]
    public void CatchesCountByKindScoreAndNeverGoBelowZero()
    {
        using var k = new EggRig();
        k.Play();
        var g = k.Game;
        // This spot just above the basket's centre is where a new egg meets the catching collider.
        // The two steps after each egg let physics report the contact before the next one is made.
        var at = k.Basket.transform.position + new Vector3(0, 0.35f, 0);
        foreach (var kind in new[] { TypeEgg.EggNormal, TypeEgg.EggRotten, TypeEgg.EggGold, TypeEgg.EggDiamond, TypeEgg.EggRotten })
        {
            k.Egg(kind, at);
            k.Step(2);
        }
        Assert.Empty(k.Eggs);
        Assert.Equal((1, 1, 1, 2), (g.numberEggNormal, g.numberEggGold, g.numberEggDiamond, g.numberEggRotten));
        // 1, then 1 - 3 = 0 (floor), then 5, 10, 7.
        Assert.Equal(new[] { 1, 0, 5, 10, 7 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        // Three good eggs fill level 0; rotten ones bring no progress.
        Assert.Equal((1, 0), (g.level, g.numberCheckUpLevel));
        foreach (var (type, n) in new[] { (TypeItemScore.EggNormal, 1), (TypeItemScore.EggGold, 1), (TypeItemScore.EggDiamon, 1), (TypeItemScore.EggRotten, 2) })
        {
            Assert.True(g.TryGetCounter(type, out int v));
            Assert.Equal(n, v);
        }
        // A score type that this game does not count must be refused, so a caller can tell it from
        // a counter that stands at zero.
        Assert.False(g.TryGetCounter(TypeItemScore.SliceCake, out _));
    }

    [Fact]
    public void ARottenEggAtTwoPointsLeavesZeroAndShowsMinusThree()
    {
        using var k = new EggRig();
        k.Play();
        k.Game.score = 2;
        k.Game.CatchingRottenEggs(new Vector3(1, -3, 0));
        Assert.Equal(0, k.Game.score);
        var label = EngineObject.FindObjectsOfType<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text);
        // The floor takes only 2 points away here, but the label still shows the full penalty of
        // the rotten egg.
        Assert.Contains("-3", label);
    }

    [Fact]
    public void GoldKeepsTheBasketLargeUntilFourSecondsAfterTheLastAndRottenShrinksItForThree()
    {
        using var k = new EggRig();
        k.Play();
        var g = k.Game;
        var t = k.Basket.transform;
        g.CatchingGoldenEgg(Vector3.Zero);
        k.Run(2f);
        Assert.Equal(1.25f, t.localScale.X, 3);
        // The second gold egg comes at 2 s and restarts the four seconds. At 5.8 s the basket is
        // still large, though the first egg's time ran out at 4 s, and by 6.6 s it is back to
        // normal size.
        g.CatchingGoldenEgg(Vector3.Zero);
        k.Run(3.8f);
        Assert.Equal(1.25f, t.localScale.X, 3);
        k.Run(0.8f);
        Assert.Equal(1f, t.localScale.X, 3);
        g.CatchingRottenEggs(Vector3.Zero);
        // The rotten egg's three seconds are bracketed in the same way: still small at 2.8 s, back
        // to full size by 3.6 s.
        k.Run(2.8f);
        Assert.Equal(0.65f, t.localScale.X, 3);
        k.Run(0.8f);
        Assert.Equal(1f, t.localScale.X, 3);
    }

    [Fact]
    public void TheBangPlaysOnAChangeOfSizeAndComesBackToTheBasket()
    {
        using var k = new EggRig();
        k.Play();
        var b = k.Basket;
        var bang = b.effectBang!;
        k.Game.ChangeScaleBasket(1.25f);
        Assert.True(bang.gameObject.activeSelf);
        // While it plays, the bang has no parent, so the basket's moves and its change of scale do
        // not carry it along.
        Assert.Null(bang.transform.parent);
        Assert.Equal("animation", bang.AnimationState!.GetCurrent(0)!.Name);
        k.Run(1f);
        Assert.Equal(b.transform, bang.transform.parent);
        Assert.Equal(EggCatchingBasket.BangPlace, bang.transform.localPosition);
        // The same size again: no bang.
        k.Game.ChangeScaleBasket(1.25f);
        // Playing would have taken the bang off the basket, so a parent that is still set shows it
        // did not start.
        Assert.Equal(b.transform, bang.transform.parent);
    }

    [Fact]
    public void TheMagnetPullsGoodEggsAboveTheBasketForOneAndAHalfSecondsAndRestartsOnADiamond()
    {
        using var k = new EggRig();
        k.Play();
        var g = k.Game;
        var basket = k.Basket.transform.position;
        g.CatchingDiamonEgg(Vector3.Zero);
        Assert.True(g.magneticBasket);
        Assert.Equal("xhien", g.animMagnet!.AnimationState!.GetCurrent(0)!.Name);
        k.Run(1f);
        Assert.Equal("run", g.animMagnet.AnimationState.GetCurrent(0)!.Name);
        g.CatchingDiamonEgg(Vector3.Zero);
        // This is 2.2 s after the first diamond but only 1.2 s after the second. The magnet can
        // still be on only if the second one restarted its time.
        k.Run(1.2f);
        Assert.True(g.magneticBasket, "a second diamond restarts the 1.5 s");
        // The two eggs start at mirrored places, 6 units to each side of the basket, so only their
        // kind can explain why one moves sideways and the other does not.
        var good = k.Egg(TypeEgg.EggNormal, basket + new Vector3(6f, 4f, 0));
        var rotten = k.Egg(TypeEgg.EggRotten, basket + new Vector3(-6f, 4f, 0));
        k.Run(0.2f);
        Assert.True(MathF.Abs(good.transform.position.X - basket.X) < 5f, "the good egg is drawn in");
        Assert.Equal(-6f, rotten.transform.position.X - basket.X, 2);
        // The two short runs bring the time since the second diamond to 1.6 s, just past the
        // magnet's 1.5 s. The closing animation then gets half a second before its object must be
        // off.
        k.Run(0.2f);
        Assert.False(g.magneticBasket);
        Assert.Equal("bienmat", g.animMagnet.AnimationState.GetCurrent(0)!.Name);
        k.Run(0.5f);
        Assert.False(g.animMagnet.gameObject.activeSelf);
    }

    // ------------------------------------------------------------------ misses
    [Theory]
    [InlineData(TypeEgg.EggNormal, 0f, -8.5f, 1)]
    [InlineData(TypeEgg.EggGold, 3f, -8.5f, 1)]
    [InlineData(TypeEgg.EggDiamond, -3f, -8.5f, 1)]
    [InlineData(TypeEgg.EggRotten, 0f, -8.5f, 0)]
    [InlineData(TypeEgg.EggNormal, 16f, 0f, 0)]
    [InlineData(TypeEgg.EggNormal, -16f, 0f, 0)]
    [InlineData(TypeEgg.EggNormal, 0f, 16f, 0)]
    public void OnlyAGoodEggFallingBelowTheViewCostsAHeart(TypeEgg kind, float x, float y, int hearts)
    {
        using var k = new EggRig();
        k.Play();
        var egg = k.Egg(kind, new Vector3(x, y, 0));
        // Without gravity the egg stays where the case puts it, so its position alone decides
        // which edge it has left by.
        egg.body!.gravityScale = 0f;
        k.Step(3);
        // An egg beyond the sides or far above is taken out of play too, it just costs nothing.
        Assert.True(egg.isGone);
        // With zero hearts expected the list is empty, so these cases also fail if a heart event
        // of any other amount was posted.
        Assert.Equal(Enumerable.Repeat(-1, hearts), k.Payloads(EventID.OnUpdateHeartMiniGame));
    }

    [Fact]
    public void TheSideWallsKeepAnEggInPlay()
    {
        using var k = new EggRig();
        k.Play();
        float right = Camera.main!.ViewportToWorldPoint(new Vector3(1, 0.5f, 0)).X;
        var egg = k.Egg(TypeEgg.EggNormal, new Vector3(right - 1f, 0, 0));
        // At 20 units a second the egg would travel 10 units in the half second, far past the edge
        // it starts 1 unit away from, if no wall turned it back.
        egg.body!.velocity = new Vector2(20f, 0f);
        k.Run(0.5f);
        Assert.True(egg.transform.position.X < right, $"the egg left at {egg.transform.position.X}");
    }

    // ------------------------------------------------------------------ spare eggs
    [Fact]
    public void LaidEggsAreTheScenesSparesAndComeBackAsNewOnesOnceDone()
    {
        using var k = new EggRig();
        k.Play();
        // This counts inactive eggs as well, while k.Eggs holds those in play. Comparing the two
        // tells an egg taken from the spares from one newly made.
        int AllEggs() => EngineObject.FindObjectsOfType<EggCatchingEgg>(includeInactive: true).Count;
        int made = AllEggs();
        Assert.Equal(EggCatchingGameManager.SpareEggs, made);
        Assert.Empty(k.Eggs);

        var hen = k.Game.chicken[0];
        var first = k.Game.LayEgg(hen)!;
        Assert.Equal(made, AllEggs());
        k.Step(2);
        var thrown = first.body!.velocity;
        Assert.True(thrown.Length() > 0.5f, $"the throw gave {thrown}");
        // Spun and falling fast when it leaves below the view.
        first.body.velocity = new Vector2(0f, -30f);
        first.body.angularVelocity = 500f;
        // Below the view the egg counts as missed, which puts it back among the spares with its
        // fall and spin still on the body.
        first.transform.position = new Vector3(0f, -9f, -1f);
        k.Step(3);
        Assert.True(first.isGone);
        Assert.False(first.gameObject.activeSelf);

        var again = k.Game.LayEgg(hen)!;
        // The egg just put away is the next one handed out. The checks after this depend on that,
        // because they look for traces of its last flight.
        Assert.Same(first, again);
        Assert.False(again.isGone);
        Assert.Same(hen, again.layer);
        Assert.Equal(hen.trnInsEgg!.position.X, again.transform.position.X, 3);
        Assert.Equal(Quaternion.Identity, again.transform.rotation);
        k.Step(2);
        // The throw alone moves it: nothing of its last fall or spin is left.
        Assert.True(again.body!.velocity.Y > -5f, $"it came back with {again.body.velocity}");
        // The limits lie well inside the old fall of 30 and spin of 500, so a body that was not
        // reset would fail them.
        Assert.True(MathF.Abs(again.body.angularVelocity) < 100f, $"it came back spinning at {again.body.angularVelocity}");
        Assert.Single(k.Eggs);

        // More in the air than were kept: the rest are made as before, and kept in turn.
        for (int i = 0; i < EggCatchingGameManager.SpareEggs + 2; i++) Assert.NotNull(k.Game.LayEgg(hen));
        // One egg is still out when the loop lays SpareEggs + 2 more. The spares cover SpareEggs -
        // 1 of those, so three have to be made.
        Assert.Equal(made + 3, AllEggs());
        Assert.Equal(EggCatchingGameManager.SpareEggs + 3, k.Eggs.Count);
    }

    [Fact]
    public void AnEggCaughtTwiceInOneStepCountsOnceAndIsKeptOnce()
    {
        using var k = new EggRig();
        k.Play();
        var egg = k.Game.LayEgg(k.Game.chicken[0])!;
        egg.typeEgg = TypeEgg.EggNormal;
        int before = k.Count(EventID.OnUpdateScoresMiniGame);
        k.Game.Catch(egg);
        // Physics can report the same egg through more than one contact in a step, so a second
        // catch of an egg already gone must do nothing.
        k.Game.Catch(egg);
        Assert.Equal(before + 1, k.Count(EventID.OnUpdateScoresMiniGame));
        var next = k.Game.LayEgg(k.Game.chicken[0])!;
        var after = k.Game.LayEgg(k.Game.chicken[0])!;
        // Had the egg been put away twice, both of these calls would return the same object. Two
        // different eggs show that it was stored once.
        Assert.Same(egg, next);
        Assert.NotSame(next, after);
    }

    [Fact]
    public void CatchBurstsAndTheDiamondsFliesAreMadeWithTheSceneAndPutAwayAfterTheirLife()
    {
        using var k = new EggRig();
        k.Play(); // the tutorial's burst has come and gone
        List<GameObject> Effects() => EngineObject.FindObjectsOfType<SelfDestruct>(includeInactive: true).Select(s => s.gameObject).ToList();
        var made = Effects();
        Assert.Equal(EggCatchingGameManager.SpareTapEffects + EggCatchingGameManager.SpareFlyEffects, made.Count);
        Assert.All(made, fx => Assert.False(fx.activeSelf));

        GameObject Catch(TypeEgg kind, Vector3 at)
        {
            var egg = k.Game.LayEgg(k.Game.chicken[1])!;
            egg.typeEgg = kind;
            egg.transform.position = at;
            k.Game.Catch(egg);
            // Both effects carry a SelfDestruct, but only the burst has a TapBurst, which tells
            // the two apart. Single also demands that no earlier burst is still active.
            return Effects().Single(fx => fx.activeSelf && fx.GetComponent<TapBurst>() is not null);
        }
        var at = new Vector3(2f, -3f, -1f);
        var burst = Catch(TypeEgg.EggDiamond, at);
        var flies = Effects().Single(fx => fx.activeSelf && fx.GetComponent<TapBurst>() is null);
        Assert.Equal(new[] { at, at }, new[] { burst.transform.position, flies.transform.position });
        Assert.Equal(Vector3.One, flies.transform.localScale);
        Assert.Equal(Vector3.Zero, burst.transform.localScale); // it pops out from nothing
        k.Run(0.5f);
        Assert.True(burst.transform.localScale.X > 0.9f);
        // At 1.05 s the burst has ended and the flies have not. By 1.55 s the flies have ended
        // too.
        k.Run(0.55f);
        Assert.False(burst.activeSelf);
        Assert.True(flies.activeSelf); // the flies last half a second longer
        k.Run(0.5f);
        Assert.False(flies.activeSelf);

        // Taken again as new ones; past what was made, one more is made and kept too.
        var again = Catch(TypeEgg.EggNormal, Vector3.Zero);
        Assert.Contains(again, made);
        Assert.Equal(Vector3.Zero, again.transform.localScale);
        again.SetActive(false);
        // Switching a burst off by hand hides it from Single but does not give it back to the
        // pool. With the one taken above, SpareTapEffects + 1 are out, one more than was made, so
        // exactly one new burst appears.
        for (int i = 0; i < EggCatchingGameManager.SpareTapEffects; i++) Catch(TypeEgg.EggNormal, Vector3.Zero).SetActive(false);
        Assert.Equal(made.Count + 1, Effects().Count);
        Assert.Equal(0f, Effects().Except(made).Single().GetComponent<SelfDestruct>()!.selfdestruct_in); // the pool ends it, not its self-destruct
    }

    // ------------------------------------------------------------------ levels
    [Theory]
    [InlineData(4, 0, 10)]
    [InlineData(3, 1, 10)]
    public void LevelTenAddsAHeartOnlyAtThreeOrFewerAndTenPoints(int hearts, int heartsAdded, int bonus)
    {
        using var k = new EggRig();
        k.Play();
        var g = k.Game;
        k.Frame.amountOfHeart = hearts;
        g.level = 9;
        // One egg short of the need lets a single catch raise the level, so the points seen come
        // from one egg and one level bonus.
        g.numberCheckUpLevel = g.NeedFor(9) - 1;
        g.CatchingEgg(Vector3.Zero);
        Assert.Equal(10, g.level);
        // Only gains are counted, since the same event also carries -1 for a lost heart.
        Assert.Equal(heartsAdded, k.Payloads(EventID.OnUpdateHeartMiniGame).Count(d => d == 1));
        // The extra 1 is the point for the normal egg that raised the level.
        Assert.Equal(bonus + 1, g.score);
    }

    [Fact]
    public void LevelTwentyFiveAddsTwentyFiveAndNoHeartAndCatchesAfterItReadTheLastNeed()
    {
        using var k = new EggRig();
        k.Play();
        var g = k.Game;
        Assert.Equal(26, g.listNumberCheckUpLevel.Length);
        g.level = 24;
        g.numberCheckUpLevel = g.NeedFor(24) - 1;
        g.CatchingEgg(Vector3.Zero);
        Assert.Equal(25, g.level);
        // 25 for the level and 1 for the egg.
        Assert.Equal(26, g.score);
        Assert.DoesNotContain(1, k.Payloads(EventID.OnUpdateHeartMiniGame));
        // The table ends at index 25, so a higher level must read its last entry instead of
        // running off the end.
        Assert.Equal(g.listNumberCheckUpLevel[^1], g.NeedFor(40));
        k.Run(1.2f);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        // After the end nothing more counts.
        g.Catch(k.Egg(TypeEgg.EggGold, new Vector3(0, 30, 0)));
        // The egg is made far above the basket, so only this direct call could have counted it.
        Assert.Equal(26, g.score);
    }

    [Fact]
    public void HeartsWonBackAfterTheLastDoNotEndTheRunTwice()
    {
        using var k = new EggRig();
        k.Play();
        // Four misses use up the hearts and end the run once.
        for (int i = 0; i < 4; i++) k.Game.MissEgg(k.Egg(TypeEgg.EggNormal, new Vector3(0, 30, 0)));
        k.Step(2);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        k.Game.UpLevel();
        k.Frame.amountOfHeart = 0;
        k.Game.level = 9;
        // Level ten gives a heart back at three or fewer. The miss that follows could then bring
        // the hearts to zero a second time, and that must not post another game over.
        k.Game.UpLevel();
        k.Step(2);
        k.Game.MissEgg(k.Egg(TypeEgg.EggNormal, new Vector3(0, 30, 0)));
        k.Run(1f);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
    }

    // ------------------------------------------------------------------ the basket
    [Fact]
    public void TheTiltPathIsHighestInTheMiddleAndLowestAtTheWalls()
    {
        using var k = new EggRig();
        var b = k.Basket;
        float half = MathF.Abs(b.wallRight!.position.X - b.wallLeft!.position.X) / 2f;
        Assert.Equal(EggCatchingScene.TiltLimit, half, 3);
        Assert.Equal(b.yBegin + b.maxY, b.PathY(0f), 4);
        // Halfway to a wall the path has dropped by half of maxY, and it depends on the distance
        // from the middle, not on the side.
        Assert.Equal(b.yBegin + b.maxY / 2f, b.PathY(half / 2f), 4);
        Assert.Equal(b.PathY(-3f), b.PathY(3f), 4);
        Assert.Equal(b.yBegin, b.PathY(half), 4);
        // The basket's starting height is the top of the path, so the first tilt does not make it
        // jump.
        Assert.Equal(EggCatchingScene.BasketStart.Y, b.PathY(0f), 4);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.045f)]
    public void TheArrowTiltMovesTheBasketBrisklyAndTheSameAtAnyFrameRate(float dt)
    {
        using var k = new EggRig();
        k.Play();
        k.Tilt(0.6f);
        k.Run(1f, dt);
        var p = k.Basket.transform.position;
        // A fifth of 0.6 x 60 a second: 7.2 u/s.
        Assert.Equal(7.2f, p.X, 0);
        Assert.True(p.Y < EggCatchingScene.BasketStart.Y, "it goes down towards the edge");
        k.Run(3f, dt);
        // Four seconds at 7.2 units would carry the basket almost 29 units, so it must have been
        // stopped at the limit. A small overshoot is allowed.
        Assert.InRange(k.Basket.transform.position.X, EggCatchingScene.TiltLimit - 0.01f, EggCatchingScene.TiltLimit + 0.2f);
        k.Tilt(-0.6f);
        // At the same speed this covers about 10.8 units, enough to cross the middle from the
        // right limit.
        k.Run(1.5f, dt);
        Assert.True(k.Basket.transform.position.X < 0f);
    }

    [Theory]
    [InlineData(0.65f)]
    [InlineData(1f)]
    [InlineData(1.25f)]
    public void DraggingKeepsTheCollidersEdgesOnScreenAtEachSize(float scale)
    {
        using var k = new EggRig();
        k.Play();
        var b = k.Basket;
        b.transform.localScale = new Vector3(scale, scale, 1f);
        var start = k.ScreenOf(b.transform.position);
        k.Sink.PointerDown(0, start);
        k.Step();
        Assert.True(k.Game.moveBasket);
        foreach (float x in new[] { 1200f, 1900f, 1919f })
        {
            k.Sink.PointerMove(0, new Vector2(x, start.Y));
            k.Step();
        }
        float right = Camera.main!.ViewportToWorldPoint(new Vector3(1, 0.5f, 0)).X;
        // The collider's edge is what stops at the view, not the basket's centre, so a small
        // basket may move its centre further out than a large one.
        Assert.Equal(right, b.coll!.bounds.max.X, 2);
        k.Sink.PointerMove(0, new Vector2(1, start.Y));
        k.Step();
        Assert.Equal(-right, b.coll.bounds.min.X, 2);
        // Released anywhere: the drag ends.
        k.Sink.PointerUp(0, new Vector2(900, 900));
        k.Step();
        Assert.False(k.Game.moveBasket);
        float x0 = b.transform.position.X;
        k.Sink.PointerMove(0, new Vector2(1500, 900));
        k.Step(2);
        // A finger that moves on after release must leave the basket where the drag ended.
        Assert.Equal(x0, b.transform.position.X);
    }

    [Fact]
    public void APressOffTheBasketOnTheHudOrWhilePausedMovesNothing()
    {
        using var k = new EggRig();
        k.Play();
        var b = k.Basket;
        var start = k.ScreenOf(b.transform.position);
        // Beside the basket.
        k.Sink.PointerDown(0, start + new Vector2(500, 0));
        k.Step();
        Assert.False(k.Game.moveBasket);
        k.Sink.PointerUp(0, start + new Vector2(500, 0));
        k.Step();
        // While paused.
        k.Frame.Pause();
        k.Sink.PointerDown(0, start);
        k.Step();
        k.Sink.PointerMove(0, start + new Vector2(400, 0));
        // The press made during the pause must not start a drag, and the 400 pixel move after it
        // must have no effect either.
        k.Step(3);
        Assert.False(k.Game.moveBasket);
        Assert.Equal(0f, b.transform.position.X);
        k.Sink.PointerUp(0, start);
        k.Step();
        k.Frame.Resume();
        // On the trigger box: it drags too.
        var top = k.ScreenOf(b.transform.position + new Vector3(0, 0.5f, 0));
        k.Sink.PointerDown(0, top);
        k.Step();
        Assert.True(k.Game.moveBasket);
        k.Sink.PointerUp(0, top);
        k.Step();
    }

    [Fact]
    public void APressOnAnEggOverTheBasketTakesTheBasketAndEggsPassThroughEachOther()
    {
        using var k = new EggRig();
        k.Play();
        var b = k.Basket;
        var over = k.Egg(TypeEgg.EggNormal, b.transform.position + new Vector3(0.6f, -0.2f, 0));
        over.body!.gravityScale = 0f;
        // The egg's collider lies over the basket at this point, so the press has to look past it
        // to find the basket.
        k.Sink.PointerDown(0, k.ScreenOf(over.transform.position));
        k.Step();
        Assert.True(k.Game.moveBasket);
        k.Sink.PointerUp(0, k.ScreenOf(over.transform.position));
        k.Step();

        var upper = k.Egg(TypeEgg.EggNormal, new Vector3(3f, 2f, 0));
        var lower = k.Egg(TypeEgg.EggNormal, new Vector3(3f, 0.5f, 0));
        upper.body!.velocity = new Vector2(0f, -12f);
        lower.body!.gravityScale = 0f;
        // At 12 units a second the upper egg falls more than 3.6 units, well past the lower one
        // 1.5 units beneath it. Unchanged x values and an unmoved lower egg mean that no contact
        // took place.
        k.Run(0.3f);
        Assert.Equal(3f, upper.transform.position.X, 3);
        Assert.Equal(new Vector2(3f, 0.5f), new Vector2(lower.transform.position.X, lower.transform.position.Y));
    }

    // ------------------------------------------------------------------ the camera
    [Theory]
    [InlineData(1334, 750, 7f)]
    [InlineData(1280, 960, 9.338f)]
    [InlineData(2340, 1080, 7f)]
    [InlineData(1920, 1080, 7f)]
    [InlineData(1024, 768, 9.338f)]
    public void TheCameraWidensOnlyForNarrowScreens(int w, int h, float size)
    {
        using var k = new EggRig();
        var cam = Camera.main!;
        // Setting the size back to 7 removes whatever fitting the scene did when it opened, so the
        // result depends only on the given width and height.
        cam.orthographicSize = 7f;
        cam.GetComponent<EggCatchingCameraSize>()!.Fit(w, h);
        // The narrow size keeps the view as wide as on a 1334 by 750 screen: 7 x 1334 / 750 is
        // about 12.45 units to each side, and 12.45 divided by 4/3 gives 9.338.
        Assert.Equal(size, cam.orthographicSize, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 960)]
    public void TheSideWallsStandJustOutsideTheFittedView(int w, int h)
    {
        using var k = new EggRig(width: w, height: h);
        var cam = Camera.main!;
        // The integer comparison picks out 4:3 screens without rounding: 1280 x 3 equals 960 x 4.
        Assert.Equal(w * 3 == h * 4 ? 9.338f : 7f, cam.orthographicSize, 2);
        float right = cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 0)).X;
        Assert.Equal(right + 0.5f, k.Game.sideWallRight!.position.X, 3);
        Assert.Equal(-right - 0.5f, k.Game.sideWallLeft!.position.X, 3);
        Assert.True(EggCatchingScene.TiltLimit + k.Basket.HalfWidth < right, "the tilt keeps the basket in sight");
    }

    // ------------------------------------------------------------------ the parallax
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.045f)]
    public void TheBackgroundLeansAgainstTheTiltWithinItsLimitsAtAnyFrameRate(float dt)
    {
        using var k = new EggRig();
        var fence = GameObject.Find("Fence")!.GetComponent<MoveBgItem>()!;
        var t = fence.transform;
        float x0 = t.localPosition.X;
        for (float s = 0; s < 0.5f; s += dt) fence.Lean(0.6f, dt);
        float moved = t.localPosition.X - x0;
        Assert.True(moved < 0f, "it leans against the tilt");
        // Thirty seconds is meant to be far more than the lean needs, so the fence must end
        // exactly on minX and not drift beyond it.
        for (float s = 0; s < 30f; s += dt) fence.Lean(0.6f, dt);
        Assert.Equal(fence.minX, t.localPosition.X, 3);
        _ = moved;
    }

    // ------------------------------------------------------------------ the start and replay
    [Fact]
    public void TheTutorialHoldsPlayThenClosesOnceAndPlayBeginsTwoSecondsLater()
    {
        using var k = new EggRig();
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        Assert.Equal(50, 100 - k.Gm.coins);
        // The time already spent since the level loaded is taken off, so the checks fall at fixed
        // moments: 2.9 s still closed, 3.1 s startGame set, 4.7 s still waiting, 5.1 s playing.
        k.Run(2.9f - Time.timeSinceLevelLoad);
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        Assert.False(k.Game.startGame);
        k.Run(0.2f);
        Assert.True(k.Game.startGame);
        k.Run(1.6f);
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        k.Run(0.4f);
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        Assert.Contains(k.Rig.Runtime.GetSystem<AudioSystem>().Played, p => p.clip.Contains("breakTutorialCatchEgg"));
    }

    [Fact]
    public void AReplayStartsPlayAtOnceWithoutTheTutorial()
    {
        using var k = new EggRig();
        k.Play();
        k.Frame.Replay();
        k.Arrived();
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        // The game is read from the rig again after the arrival, not kept from before, because the
        // replay brings a fresh run.
        Assert.True(k.Game.startGame);
        Assert.False(k.Game.tutorialOverlay!.gameObject.activeSelf);
        Assert.Equal(0, k.Game.score);
    }

    // ------------------------------------------------------------------ the whole visit
    [Fact]
    public void FromTheHubToALostRunWithTheFourCountersAndHomeWithTheScorePaidOnce()
    {
        using var k = new EggRig(coins: 100);
        Assert.DoesNotContain(MyConstant.sceneCatchEgg, CakeGameDefinition.ScaffoldScenes);
        Assert.Equal(100 - MyConstant.pricePlayMinigameCatchEgg, k.Gm.coins);
        k.Play();
        var g = k.Game;
        var at = k.Basket.transform.position + new Vector3(0, 0.35f, 0);
        foreach (var kind in new[] { TypeEgg.EggGold, TypeEgg.EggNormal, TypeEgg.EggNormal, TypeEgg.EggRotten })
        {
            k.Egg(kind, at);
            k.Step(2);
        }
        // Gold 5, two normal eggs 1 each and a rotten one -3 make 4.
        Assert.Equal(4, g.score);
        // Good eggs fall beside the basket until the hearts are gone.
        for (int i = 0; i < 4; i++)
        {
            var egg = k.Egg(TypeEgg.EggNormal, new Vector3(9f, -6f, 0));
            egg.body!.velocity = new Vector2(0, -10f);
            // At 10 units a second or more the egg drops at least 5 units from -6, clear of the
            // view, and at x = 9 it passes beside the basket, which is still near the middle.
            k.Run(0.5f);
        }
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        // The game over event comes before the end screen does, so the test waits for the frame's
        // own flag and then gives the counters time to settle.
        Assert.True(k.Rig.StepUntil(() => k.Frame.gameOver, 8f));
        k.Run(1.5f);
        var counters = EngineObject.FindObjectsOfType<ItemScore>().Where(i => i.gameObject.activeInHierarchy).ToDictionary(i => i.typeItemScore, i => i.number);
        // The diamond counter is expected on screen although none was caught.
        Assert.Equal((2, 1, 0, 1), (counters[TypeItemScore.EggNormal], counters[TypeItemScore.EggGold], counters[TypeItemScore.EggDiamon], counters[TypeItemScore.EggRotten]));
        // On the end screen presses move nothing and catches count nothing.
        float x = k.Basket.transform.position.X;
        k.Sink.PointerDown(0, k.ScreenOf(k.Basket.transform.position));
        k.Step();
        Assert.False(g.moveBasket);
        k.Sink.PointerUp(0, k.ScreenOf(k.Basket.transform.position));
        g.Catch(k.Egg(TypeEgg.EggGold, new Vector3(0, 30, 0)));
        Assert.Equal(4, g.score);
        Assert.Equal(x, k.Basket.transform.position.X);
        // The coins are read after the run has ended but before Home is pressed, so the 4 added
        // below must be paid on the way out.
        int coins = k.Gm.coins;
        k.Rig.Tap(k.Frame.btHome!.gameObject);
        k.Run(0.5f);
        // Home asks first, and the scene changes only after Yes.
        var ask = Assert.Single(EngineObject.FindObjectsOfType<PopupAsk>());
        k.Rig.Tap(ask.btYes!.gameObject);
        k.Rig.Arrive(MyConstant.sceneMainMenu);
        Assert.Equal(coins + 4, k.Gm.coins);
        // Two more seconds in the main menu would bring out a second payment of the same score.
        k.Run(2f);
        Assert.Equal(coins + 4, k.Gm.coins);
    }
}
