/*
 * Plays Jump Chicken through its scene and checks the start, the sliding pieces, jumping,
 * landings, deaths, candies, the camera and a whole visit. Tests build a JumpRig, and most call
 * Play, which leaves the chicken shown and one piece in the pool. From there they place pieces,
 * chicken or candy by hand, send presses, and step time until a condition holds or a set time has
 * passed. A step is normally a sixtieth of a second while physics moves in steps of 0.02 s, so a
 * frame can hold one or two physics steps and several ranges allow for both. ParkPiece clears the
 * newest piece out of the way, and DropOnto sets up a landing on it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Minigames;

/// <summary>Jump Chicken in its real scene with physics running, a seeded random and scripted presses.</summary>
public sealed class JumpChickenTests
{
    // ------------------------------------------------------------------ tables
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(7, 0f)]
    [InlineData(8, 0.01f)]
    [InlineData(15, 0.01f)]
    [InlineData(16, 0.02f)]
    [InlineData(24, 0.03f)]
    [InlineData(31, 0.03f)]
    [InlineData(32, 0.04f)]
    [InlineData(34, 0.04f)]
    [InlineData(35, 0f)]
    [InlineData(80, 0f)]
    public void TheSpeedBoundGrowsByTheStacksEighthsUpToTheThirtyFourthPiece(int n, float step) =>
        Assert.Equal(step, GameManager_Jump.SpeedBoundStep(n), 5);

    /// <summary>
    /// The upper speed bound grows by n / 8 hundredths per piece: eight pieces at 0.01, eight at
    /// 0.02, eight at 0.03 and three at 0.04 add up to 0.60, the distance from the lower bound 0.4
    /// to the 1.0 checked after the loop.
    /// </summary>
    [Fact]
    public void TheBoundEndsAtOneAndEachPiecesSpeedAndPullFollowIt()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        // With one piece in the pool the counter already reads 2, which is where the forty
        // additions below start; they carry it well past 34, the last piece that raises the bound.
        Assert.Equal(2, g.numberPieceCakeNow);
        // Gravity scale per speed with the default lower bound 0.4: 10 at the bound, 12.5 slow, 25 at 1.0.
        foreach (var (speed, gravity) in new[] { (0.4f, 10f), (0.5f, 12.5f), (1.0f, 25f) })
        {
            k.Chicken.SetGravity(speed);
            Assert.Equal(gravity, k.Chicken.gravityNow, 3);
            Assert.Equal(gravity, k.Chicken.body.gravityScale, 3);
        }
        for (int i = 0; i < 40; i++)
        {
            g.AddPieceCake(false);
            var p = k.Last;
            // The small margin only absorbs float rounding at the two bounds.
            Assert.InRange(p.speed, g.speedPieceCakeMin - 1e-5f, g.speedPieceCake + 1e-5f);
            // Adding a piece also sets the chicken's gravity in proportion to that piece's speed,
            // 25 times it: 10 at 0.4 and 25 at 1.0.
            Assert.Equal(p.speed * 10f / 0.4f, k.Chicken.gravityNow, 3);
        }
        Assert.Equal(1.0f, g.speedPieceCake, 4);
        // Each stands on the one before, at the depth of the stack, from an edge.
        for (int i = 1; i < g.poolPieceCakes.Count; i++)
        {
            var below = g.poolPieceCakes[i - 1].GetComponent<PieceCake_Jump>()!;
            var t = g.poolPieceCakes[i].transform.position;
            // A piece's position is its bottom edge, so position plus height is the top on which
            // the next one must stand.
            Assert.Equal(below.transform.position.Y + below.worldHeight, t.Y, 3);
            Assert.Equal(-1f, t.Z);
        }
        // Passing true asks for the slow piece, whose speed is fixed at 0.5 even though the bound
        // has reached 1.0 by now.
        g.AddPieceCake(true);
        Assert.Equal(0.5f, k.Last.speed);
    }

    /// <summary>
    /// One point at levels 0 and 9, two at 12, three from 20 on. Level 40 shows that the last value
    /// holds instead of the lookup running off its end.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(12, 2)]
    [InlineData(20, 3)]
    [InlineData(24, 3)]
    [InlineData(25, 3)]
    [InlineData(40, 3)]
    public void PointsPerLandingComeByLevelAndHoldPastTheTable(int level, int points)
    {
        using var k = new JumpRig();
        Assert.Equal(points, k.Game.PointsAt(level));
        // Adding 30 takes even level 0 past the end of the landings table, where the last entry
        // must be returned.
        Assert.Equal(k.Game.listNumberCheckUpLevel[^1], k.Game.LandingsFor(level + 30));
    }

    // ------------------------------------------------------------------ the start
    [Fact]
    public void TheOverlayThenTheChickenThenOneFirstPiece()
    {
        using var k = new JumpRig();
        var g = k.Game;
        Assert.Equal(StateGame.None, k.Gm.stateGame);
        Assert.False(k.Chicken.gameObject.activeSelf);
        // StepUntil stops at the first step where the condition holds, so the clock read
        // afterwards marks that moment; the extra 0.1 s is slack for whole frames.
        Assert.True(k.Rig.StepUntil(() => g.startGame, GameManager_Jump.OverlaySeconds + 0.1f));
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        float closed = k.Rig.Now;
        Assert.True(k.Rig.StepUntil(() => k.Chicken.gameObject.activeSelf));
        // Compared to one decimal, since the moment can only be seen at a frame boundary.
        Assert.Equal(GameManager_Jump.ShowChickenSeconds, k.Rig.Now - closed, 1);
        float shown = k.Rig.Now;
        Assert.True(k.Rig.StepUntil(() => g.poolPieceCakes.Count > 0));
        Assert.Equal(GameManager_Jump.FirstPieceSeconds, k.Rig.Now - shown, 1);
        Assert.Single(g.poolPieceCakes);
        Assert.True(k.Last.move);
        Assert.Equal(0.4f, g.speedPieceCakeMin);
        // The chicken stood on the stopped start the whole time: no slow piece follows.
        k.Chicken.gameObject.SetActive(false); // out of the piece's way
        k.Run(4f);
        // Four seconds without a landing bring no second piece.
        Assert.Single(g.poolPieceCakes);
        Assert.Equal(0, g.scores);
    }

    [Fact]
    public void AReplayShowsTheChickenAtOnceAndThePieceTwoSecondsLater()
    {
        using var k = new JumpRig();
        k.Play();
        // Arrived waits for the reloaded scene, so the checks that follow look at the new run.
        k.Frame.Replay();
        k.Arrived();
        // On a replay there is no overlay and no ShowChickenSeconds wait before the chicken
        // appears.
        Assert.True(k.Chicken.gameObject.activeSelf);
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        Assert.False(k.Game.touchTutorial!.activeSelf);
        // The wait for the piece counts from the loading of the level, so the time already spent
        // since then is taken off and 0.05 s added to step past it.
        k.Run(GameManager_Jump.FirstPieceSeconds - Time.timeSinceLevelLoad + 0.05f);
        Assert.Single(k.Game.poolPieceCakes);
    }

    // ------------------------------------------------------------------ pieces
    [Fact]
    public void APieceSlowsTowardTheFarEdgeTurnsNearItAndStaysBetweenTheEdges()
    {
        using var k = new JumpRig();
        k.Play();
        k.Chicken.gameObject.SetActive(false); // out of the piece's way
        var p = k.Last;
        float from = p.transform.position.X;
        // A piece heads for the mirror image of its starting place.
        Assert.Equal(-from, p.posTarget.X);
        // Each physics step covers step x speed of what is left.
        float before = p.transform.position.X;
        k.Run(0.02f);
        float after = p.transform.position.X;
        float share = (after - before) / (p.posTarget.X - before);
        // One or two physics steps may fall into the run, hence 0.9 to 2.1 steps' worth. At speed
        // 0.4 one step covers 0.008 of the remaining way.
        Assert.InRange(share, 0.02f * p.speed * 0.9f, 0.02f * p.speed * 2.1f);
        float sign = MathF.Sign(p.look!.localScale.X);
        // The target flips back to the starting side when the piece turns; the result is not
        // tested here because the next assertion fails if it never did.
        k.Rig.StepUntil(() => MathF.Sign(p.posTarget.X) == MathF.Sign(from), 20f);
        Assert.Equal(from, p.posTarget.X);
        Assert.Equal(-sign, MathF.Sign(p.look.localScale.X));
        // The far edge is at -from, so the sum is the distance left to it at the moment of
        // turning.
        Assert.True(MathF.Abs(p.transform.position.X + from) < PieceCake_Jump.TurnDistance + 0.01f);
        // Ten seconds of frames, to see that the piece does not overshoot the edges at 15 on
        // either side.
        for (int i = 0; i < 600; i++)
        {
            k.Step();
            Assert.InRange(p.transform.position.X, -15.01f, 15.01f);
        }
    }

    [Fact]
    public void AMissingTemplateIsToldOnceAndTheOthersAreUsed()
    {
        using var k = new JumpRig();
        var warnings = new List<string>();
        // Listening starts before the template is broken, so a warning raised by the very first
        // piece is caught too.
        k.Rig.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
        // Index 2 is the template whose pieces are named PieceCake_3, the name looked for at the
        // end.
        k.Game.pieceCakes[2] = Prefab.At("Prefabs/JumpChicken/NoSuchPiece");
        k.Play();
        for (int i = 0; i < 20; i++) k.Game.AddPieceCake(false);
        Assert.Single(warnings, w => w.Contains("NoSuchPiece"));
        // The first piece and the twenty added ones: a pick of the missing template must still
        // yield a piece from another.
        Assert.Equal(21, k.Game.poolPieceCakes.Count);
        Assert.DoesNotContain(k.Game.poolPieceCakes, p => p.name.StartsWith("PieceCake_3"));
    }

    [Fact]
    public void PiecesComeFromTheStockMadeWithTheSceneEachOnceAndPastItAreMadeAsBefore()
    {
        using var k = new JumpRig();
        // A snapshot of the pieces made with the scene, including inactive ones because the stock
        // waits switched off. Later, whatever is not in this list must have been newly made.
        var all = EngineObject.FindObjectsOfType<PieceCake_Jump>(includeInactive: true);
        // The starting cake and every template's stock, all waiting switched off.
        Assert.Equal(1 + GameManager_Jump.StockPerTemplate * JumpChickenScene.PieceTemplates, all.Count);
        Assert.Single(all, p => p.gameObject.activeInHierarchy);
        k.Play();
        k.Chicken.gameObject.SetActive(false); // out of the pieces' way
        // One template only, so its stock runs out.
        k.Game.pieceCakes = new[] { k.Game.pieceCakes[0] };
        // Three more than one template can supply, so the stock runs out whichever template the
        // first piece came from.
        int n = GameManager_Jump.StockPerTemplate + 3;
        while (k.Game.poolPieceCakes.Count < n) k.Game.AddPieceCake(false);
        k.Step();

        var pieces = k.Game.poolPieceCakes;
        // No stocked piece may be handed out twice while it still stands in the stack.
        Assert.Equal(pieces.Count, pieces.Distinct().Count());
        var now = EngineObject.FindObjectsOfType<PieceCake_Jump>(includeInactive: true);
        var made = pieces.Where(go => !all.Contains(go.GetComponent<PieceCake_Jump>()!)).ToList();
        // The first piece was of any template; the rest are template 1's stock until it is used up.
        int fromStock = pieces.Count - made.Count;
        // If the first piece was already of template 1, it used up one of that stock and the total
        // is StockPerTemplate; if it was of another template, the total is one more. That leaves
        // three or two pieces to be made.
        Assert.InRange(fromStock, GameManager_Jump.StockPerTemplate, GameManager_Jump.StockPerTemplate + 1);
        // The scene may grow only by the pieces that were made, so taking from the stock creates
        // nothing.
        Assert.Equal(all.Count + made.Count, now.Count);
        Assert.True(made.Count >= 2);
        Assert.All(made.Skip(1), go => Assert.True(pieces.IndexOf(go) >= fromStock, "a new piece while the stock had some"));
        // Taken or made, each stands on the one below, moves and is solid where it is.
        for (int i = 1; i < pieces.Count; i++)
        {
            var p = pieces[i].GetComponent<PieceCake_Jump>()!;
            var below = pieces[i - 1].GetComponent<PieceCake_Jump>()!;
            Assert.True(p.gameObject.activeInHierarchy);
            Assert.StartsWith("PieceCake_", p.name);
            Assert.Equal(below.transform.position.Y + below.worldHeight, p.transform.position.Y, 4);
            Assert.True(p.move && !p.stop);
            // The picture must face the way the piece is going, for a stocked piece as much as for
            // a new one.
            Assert.Equal(MathF.Sign(p.posTarget.X - p.transform.position.X), MathF.Sign(p.look!.localScale.X));
            var centre = new Vector2(p.centreX, p.transform.position.Y + p.worldHeight / 2f);
            // Asking physics for the collider at the middle of the piece shows that its box really
            // is there, and not still where the piece waited in the stock.
            Assert.Same(p.box, Physics2D.OverlapPoint(centre));
        }
    }

    // ------------------------------------------------------------------ jumping
    /// <summary>Parks the newest piece far off to the side so the chicken jumps in peace.</summary>
    private static void ParkPiece(JumpRig k)
    {
        // Stopping it first keeps it from sliding back. X = 40 lies far outside the edges at 15,
        // and the two steps let physics take up the new place.
        var p = k.Last;
        p.move = false;
        p.transform.position = new Vector3(40f, p.transform.position.Y, p.transform.position.Z);
        k.Step(2);
    }

    [Fact]
    public void ATapJumpsOnceWithTheForceOfOneStepASecondTapJumpsAgainAndAThirdDoesNothing()
    {
        using var k = new JumpRig();
        k.Play();
        ParkPiece(k);
        var c = k.Chicken;
        // The chicken must be standing first, because the tap count and the right to jump are
        // given back by a landing.
        Assert.True(k.Settle());
        k.Tap();
        Assert.Equal(1, c.numberTap);
        Assert.True(k.Rig.StepUntil(() => c.body.velocity.Y > 0f, 0.2f));
        // 1350 x 0.02 s / mass 1, less one step of gravity (9.81 x 10 x 0.02).
        Assert.InRange(c.body.velocity.Y, 27f - 2f - 0.1f, 27f);
        Assert.Contains(k.Sounds, s => s.Contains("chickenJumpClips"));
        // The second tap comes in mid-air, before a landing could reset the count to 0.
        k.Run(0.2f);
        k.Tap();
        Assert.Equal(2, c.numberTap);
        Assert.False(c.jumpAble);
        Assert.True(c.effectJump!.activeSelf);
        Assert.Equal(2f, c.anim!.timeScale);
        Assert.Contains(k.Sounds, s => s.Contains("chickenJumpCombo"));
        k.Run(0.1f);
        // Read after the second jump's push is over, so that only gravity should change it from
        // here on.
        float vy = c.body.velocity.Y;
        k.Tap();
        // The third tap is still counted although it does nothing; after it, further taps leave
        // the count at 3.
        Assert.Equal(3, c.numberTap);
        k.Step();
        Assert.True(c.body.velocity.Y < vy, "a third tap neither jumps nor stops the fall");
        k.Tap(); // nothing is read until the landing
        Assert.Equal(3, c.numberTap);
        Assert.True(k.Settle());
        // The landing is what clears the count and allows jumping again.
        Assert.Equal(0, c.numberTap);
        Assert.True(c.jumpAble);
        k.Run(EffectOff);
        Assert.False(c.effectJump.activeSelf);
    }

    private const float EffectOff = Chicken_Jump.EffectSeconds;

    [Fact]
    public void HoldingTheFirstJumpHoversOnceAndTheReleaseOrTheLongHoldGivesTheGravityBack()
    {
        using var k = new JumpRig();
        k.Play();
        ParkPiece(k);
        var c = k.Chicken;
        Assert.True(k.Settle());
        // Pressed and not released, so the whole hold can be recorded frame by frame.
        k.Down();
        var zero = new List<float>();
        // Seventy frames are about 1.17 s, enough to see gravity before the hover, during it and
        // after it ends at 0.9 s.
        for (int i = 0; i < 70; i++) { k.Step(); zero.Add(c.body.gravityScale); }
        // Hover from 0.3 s to 0.9 s held, then the piece's gravity again while still held.
        Assert.Equal(c.gravityNow, zero[5]);
        Assert.Contains(0f, zero);
        int first = zero.IndexOf(0f);
        // The index of the first weightless frame divided by 60 gives seconds; the range accepts
        // frames 17 to 20, around the 0.3 s mark.
        Assert.InRange(first / 60f, 0.28f, 0.34f);
        Assert.Equal(c.gravityNow, zero[^1]);
        // The hover is used up for this jump.
        Assert.False(c.addForceAble);
        k.Up();
        Assert.True(k.Settle());

        // A release in the hover ends it at once.
        k.Down();
        // 0.5 s lies inside the hover, which runs from 0.3 s to 0.9 s.
        k.Run(0.5f);
        Assert.Equal(0f, c.body.gravityScale);
        k.Up();
        Assert.Equal(c.gravityNow, c.body.gravityScale);
        // The second jump never hovers.
        k.Down();
        // The same hold as before, now on the second jump: long enough to hover if that were
        // allowed.
        k.Run(0.5f);
        Assert.Equal(2, c.numberTap);
        Assert.NotEqual(0f, c.body.gravityScale);
        k.Up();
        Assert.True(k.Settle());
    }

    [Fact]
    public void TapsOnTheHudWithTwoFingersWhileDeadOrBeforePlayDoNotJump()
    {
        using var k = new JumpRig();
        var c = k.Chicken;
        // Under the overlay nothing is read.
        k.Tap();
        Assert.Equal(0, c.numberTap);
        k.Play();
        ParkPiece(k);
        Assert.True(k.Settle());
        // The pause button is the HUD's.
        var pause = Scenes.SceneRig.ScreenPointOf(GameObject.Find("BtPause")!);
        k.Down(0, pause);
        // Held for half a second, so a jump would have time to show in the count or the velocity.
        k.Run(0.5f);
        k.Up(0, pause);
        Assert.Equal(0, c.numberTap);
        Assert.Equal(0f, c.body.velocity.Y, 2);
        // The press has paused the game; left that way, the two-finger check below would pass
        // without proving anything.
        k.Frame.Resume();
        k.Step();
        // Ctrl-drag's second finger: two fingers, no jump.
        IInputSink sink = k.Rig.Runtime.GetSystem<InputSystem>();
        // Both fingers go down before the next step, so no frame sees a single finger that could
        // count as a tap.
        sink.PointerDown(0, JumpRig.Spot);
        sink.PointerDown(1, JumpRig.Spot + new Vector2(300, 0));
        k.Step(5);
        // Both are lifted without a step in between, for the same reason.
        sink.PointerUp(1, JumpRig.Spot + new Vector2(300, 0));
        sink.PointerUp(0, JumpRig.Spot);
        k.Step();
        Assert.Equal(0, c.numberTap);
        // Dead: nothing.
        c.OnDie();
        k.Tap();
        Assert.Equal(0, c.numberTap);
    }

    // ------------------------------------------------------------------ landings
    /// <summary>Holds the newest piece (still "moving") under x = <paramref name="x"/> and drops the chicken onto it.</summary>
    private static void DropOnto(JumpRig k, PieceCake_Jump p, float dx, float height, float speedDown = 0f)
    {
        p.speed = 0f; // moving, but holding still for the drop
        var at = p.transform.position;
        // Centred on x = 0, so dx is the chicken's offset from the piece's position.
        p.transform.position = new Vector3(0f, at.Y, at.Z);
        var c = k.Chicken;
        c.transform.position = new Vector3(dx, p.topY + height, c.transform.position.Z);
        // The caller gives a downward speed as a positive number, and 0 drops the chicken from
        // rest.
        c.body.velocity = new Vector2(0f, -speedDown);
    }

    /// <summary>
    /// With speedDown 90 the chicken falls at least 1.8 units in one physics step of 0.02 s, so a
    /// check of end positions alone could miss the piece.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10f, 0f)]      // the lower bound's pull, dropped gently
    [InlineData(12, 2, 62.5f, 0f)]   // the highest pull the game sets (25 x 2.5 in a jump off a 1.0 piece)
    [InlineData(12, 2, 62.5f, 90f)]  // and falling fast besides: one step covers more than the piece is tall
    public void ALandingFromAboveOnAMovingPieceStopsItScoresByLevelAndBringsTheNextPiece(int level, int points, float gravity, float speedDown)
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        // Set directly, so that the landing pays by this level without playing up to it.
        g.levels = level;
        var p = k.Last;
        DropOnto(k, p, 0f, 3f, speedDown);
        // Must follow the drop's setup and replaces the gravity that the piece's speed had given.
        k.Chicken.body.gravityScale = gravity;
        Assert.True(k.Rig.StepUntil(() => p.stop, 2f), "never landed");
        Assert.False(p.move);
        Assert.Equal(points, g.scores);
        Assert.Contains(points, k.Payloads(EventID.OnUpdateScoresMiniGame));
        // Checked on contact and again half a second later, since a body may stop at first and
        // then sink; 0.05 is the depth allowed.
        Assert.True(k.Chicken.transform.position.Y >= p.topY - 0.05f, "went into the piece");
        k.Run(0.5f);
        Assert.True(k.Chicken.transform.position.Y >= p.topY - 0.05f, "sank through the piece");
        // The next piece comes with a delay: none after 0.5 s, one after 1.1 s.
        Assert.Single(g.poolPieceCakes);
        k.Run(0.6f);
        Assert.Equal(2, g.poolPieceCakes.Count);
        Assert.False(k.Chicken.isDie);
    }

    /// <summary>
    /// Half the width is the very edge, so 0.47 lands just inside it. The second value is the side
    /// the chicken must face, the one it landed on.
    /// </summary>
    [Theory]
    [InlineData(0.47f, 1f)]
    [InlineData(-0.47f, -1f)]
    public void ALandingFarOutOnAPieceWobblesAndStillScores(float share, float facing)
    {
        using var k = new JumpRig();
        k.Play();
        var p = k.Last;
        // The share is turned into units with the piece's own width, so the case holds for
        // whichever template came up.
        DropOnto(k, p, share * p.worldWidth, 1f);
        Assert.True(k.Rig.StepUntil(() => p.stop, 2f));
        Assert.Equal(1, k.Game.scores);
        Assert.Equal("mat_thang_bang", k.Chicken.anim!.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal(facing, MathF.Sign(k.Chicken.look!.localScale.X));
        Assert.Contains(k.Sounds, s => s.EndsWith("contactEdge"));
    }

    [Fact]
    public void APieceThatHitsTheChickenFromTheSideKnocksItOffAndItComesBackForASlowLanding()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        var c = k.Chicken;
        var p = k.Last;
        // The sign of the side the piece comes from: -1 for the left, in which case the knock must
        // be to the right.
        float fromLeft = MathF.Sign(p.transform.position.X);
        Assert.True(k.Rig.StepUntil(() => c.isDie, 5f), "the piece never reached the chicken");
        Assert.Equal(1, k.Count(EventID.OnDieChickenJump));
        // Exactly one life is taken, which brings the four at the start down to three.
        Assert.Equal(new[] { -1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));
        Assert.Equal(3, g.lifes);
        Assert.Equal("ga_nga", c.anim!.AnimationState!.GetCurrent(0)!.Name);
        k.Run(0.1f);
        // Knocked away from the piece and up.
        Assert.True(MathF.Sign(c.body.velocity.X) == -fromLeft && c.body.velocity.Y > 0f, $"knock {c.body.velocity}");
        // 0.1 s of the wait has already run, so it is taken off; the 0.02 s on top steps just past
        // the return.
        k.Run(Chicken_Jump.RespawnSeconds - 0.1f + 0.02f);
        Assert.False(c.isDie);
        Assert.False(c.jumpAble);
        // On the chicken's return the piece that hit it has been brought to the middle and halted,
        // ready to be landed on.
        Assert.Equal(0f, p.transform.position.X, 3);
        Assert.False(p.move);
        // The chicken comes back between 9 and 10 units above the piece.
        Assert.InRange(c.transform.position.Y, p.transform.position.Y + 9f, p.transform.position.Y + 10.01f);
        // A tap before the landing stops the fall for that moment without a jump.
        k.Run(0.2f);
        k.Tap();
        // At a gravity scale of 10, a fall of 0.2 s reaches about 19.6 units a second, so a value
        // near zero shows that the tap stopped it.
        Assert.InRange(c.body.velocity.Y, -3f, 0.01f);
        Assert.True(k.Rig.StepUntil(() => p.stop, 3f), "never came down on the stopped piece");
        // Landing after a return pays nothing, and the piece that follows is the slow one, after
        // its own delay.
        Assert.Equal(0, g.scores);
        Assert.Single(g.poolPieceCakes);
        k.Run(GameManager_Jump.SlowPieceSeconds + 0.05f);
        Assert.Equal(2, g.poolPieceCakes.Count);
        Assert.Equal(GameManager_Jump.SlowSpeed, k.Last.speed);
        Assert.Equal(1, k.Count(EventID.OnDieChickenJump));
    }

    [Fact]
    public void AJumpIntoAPieceFromBelowKills()
    {
        using var k = new JumpRig();
        k.Play();
        var p = k.Last;
        p.speed = 0f;
        // Raised by 3 to open a gap underneath, where the chicken can be placed.
        p.transform.position = new Vector3(0f, p.transform.position.Y + 3f, -1f);
        var c = k.Chicken;
        c.transform.position = new Vector3(0f, p.transform.position.Y - 2f, c.transform.position.Z);
        c.body.gravityScale = 62.5f;
        // At 60 upward the chicken covers about 1.2 units per physics step, so this also tests
        // that it cannot pass through.
        c.body.velocity = new Vector2(0f, 60f);
        Assert.True(k.Rig.StepUntil(() => c.isDie, 1f));
        Assert.True(c.transform.position.Y < p.transform.position.Y, "went through the piece");
        // A hit from below must not count as a landing.
        Assert.False(p.stop);
    }

    [Fact]
    public void TheLastLifeGoesOnceTheChickenStaysDownAndTheFrameEndsTheRunOnce()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        // Three of the four lives are taken by hand, so the next hit is the last.
        for (int i = 0; i < 3; i++) g.UpdateLife(-1);
        // Forgets those three changes, so the lists below hold only what the final death posts.
        k.Events.Clear();
        Assert.True(k.Rig.StepUntil(() => k.Chicken.isDie, 5f));
        // A second death on top of the first must change nothing; the counts below stay at one.
        k.Chicken.OnDie();
        // Longer than the wait for a return, so a chicken that still came back would be caught.
        k.Run(3f);
        Assert.True(k.Chicken.isDie);
        Assert.Equal(new[] { -1 }, k.Payloads(EventID.OnUpdateHeartMiniGame));
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        Assert.Equal(1, k.Count(EventID.OnDieChickenJump));
        // Nothing more is added or scored.
        int pieces = g.poolPieceCakes.Count;
        g.AddPieceCake(false);
        g.UpdateScore(3);
        Assert.Equal(pieces, g.poolPieceCakes.Count);
        Assert.Equal(0, g.scores);
    }

    // ------------------------------------------------------------------ levels and gifts
    [Fact]
    public void LandingsFillTheLevelAndGiftLevelsSendACandyThatDriftsFasterHigherUp()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        var sent = new List<(int level, float speed)>();
        // Stops at 24 because level 25 ends the run; the limit of 60 only keeps a stuck level from
        // looping forever.
        for (int i = 0; i < 60 && g.levels < 24; i++)
        {
            // A candy is noticed by the rise in their number, compared before and after a single
            // step.
            int before = EngineObject.FindObjectsOfType<Gift_Jump>().Count;
            g.UpdateScore(1);
            k.Step();
            var gifts = EngineObject.FindObjectsOfType<Gift_Jump>();
            // Speed rises with the level, so the fastest candy present is the one just sent.
            if (gifts.Count > before) sent.Add((g.levels, gifts.Max(x => x.speed)));
        }
        Assert.Equal(GameManager_Jump.GiftLevels, sent.Select(s => s.level));
        // The division is in whole numbers: level 10 gives 10 / 5 * 0.1 + 0.25 = 0.45.
        foreach (var (level, speed) in sent) Assert.Equal(level / 5 * 0.1f + 0.25f, speed, 4);
        // Each level is announced once and in order, with none skipped.
        Assert.Equal(Enumerable.Range(1, 24), k.Payloads(EventID.OnUpdateEnergyBar));
    }

    [Fact]
    public void ACandyGivesALifeOnlyToARisingChickenAndOnlyOnce()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        ParkPiece(k);
        g.levels = 10;
        var gift = g.AddGiftCake()!;
        Assert.Equal(0.45f, gift.speed, 4);
        k.Step();
        // Held still, so that the chicken's direction alone decides what happens on contact.
        gift.move = false;
        var c = k.Chicken;
        // Falling into it: nothing.
        gift.transform.position = new Vector3(0f, c.transform.position.Y + 4f, -1f);
        // Starts 1.2 above the candy and moves down through it.
        c.transform.position = new Vector3(0f, gift.transform.position.Y + 1.2f, c.transform.position.Z);
        c.body.velocity = new Vector2(0f, -5f);
        k.Run(0.4f);
        Assert.False(gift.isDie);
        Assert.Equal(0, g.numberGift);
        // Rising through it: one candy, one life, maybe one more life or 15 points.
        Assert.True(k.Settle());
        k.Tap();
        Assert.True(k.Rig.StepUntil(() => gift.isDie, 1f), "the jump never reached the candy");
        k.Run(0.5f);
        Assert.Equal(1, g.numberGift);
        var lives = k.Payloads(EventID.OnUpdateHeartMiniGame).ToList();
        // The extra prize is random. Two lives in the list mean it was a life, and then the score
        // must be 0; with one life the score may be 0 or GiftPoints.
        Assert.True(lives.SequenceEqual(new[] { 1 }) || lives.SequenceEqual(new[] { 1, 1 }), string.Join(",", lives));
        Assert.True(g.scores is 0 or GameManager_Jump.GiftPoints);
        if (lives.Count == 2) Assert.Equal(0, g.scores);
        // Its trigger is off, so the rest of the jump and the fall back cannot collect it again.
        Assert.False(gift.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Contains(k.Sounds, s => s.EndsWith("chickenContackCandy"));
        k.Run(Gift_Jump.DestroySeconds);
        Assert.True(gift == null || gift.IsDestroyed);
    }

    [Fact]
    public void AGiftOnScreenWhenTheChickenDiesIsVoidAndItsTriggerGoesOff()
    {
        using var k = new JumpRig();
        k.Play();
        var g = k.Game;
        g.levels = 5;
        var gift = g.AddGiftCake()!;
        k.Step();
        // Killed directly, with the candy still in play.
        k.Chicken.OnDie();
        Assert.True(gift.isDie);
        Assert.False(gift.GetComponent<BoxCollider2D>()!.enabled);
        k.Run(1f); // respawned
        // Clears the life lost above, leaving only what the meeting with the void candy might
        // post.
        k.Events.Clear();
        gift.move = false;
        var c = k.Chicken;
        gift.transform.position = new Vector3(c.transform.position.X, c.transform.position.Y + 1f, -1f);
        // Rising from one unit below, which is how a live candy is won; here it must give nothing.
        c.body.velocity = new Vector2(0f, 8f);
        k.Run(0.3f);
        Assert.DoesNotContain(k.Payloads(EventID.OnUpdateHeartMiniGame), d => d > 0);
        Assert.Equal(0, g.numberGift);
    }

    [Fact]
    public void ReachingLevelTwentyFiveAddsTwentyFiveWithoutALandingAndTheFrameEndsTheRunASecondLater()
    {
        using var k = new JumpRig();
        k.Play();
        k.Last.speed = 0f; // held off to the side until the landing below
        var g = k.Game;
        g.levels = 24;
        // One landing short of a full level, so the next score raises it to 25.
        g.numberCheckUpLevel = g.LandingsFor(24) - 1;
        g.UpdateScore(3);
        Assert.Equal(25, g.levels);
        // 3 for the landing plus the bonus of 25, posted as two updates: first 3, then 28.
        Assert.Equal(28, g.scores);
        Assert.Equal(0, g.numberCheckUpLevel);
        Assert.Equal(new[] { 3, 28 }, k.Payloads(EventID.OnUpdateScoresMiniGame));
        // The end is due one second after the level was reached. At 0.6 s it has not come, and the
        // landing below must happen within the next 0.3 s to fall before it.
        k.Run(0.6f);
        Assert.Equal(0, k.Count(EventID.OnGameOver));
        // A landing in that second has no table entry of its own: the last holds.
        var p = k.Last;
        DropOnto(k, p, 0f, 0.3f);
        Assert.True(k.Rig.StepUntil(() => p.stop, 0.3f));
        Assert.Equal(0, k.Count(EventID.OnGameOver));
        // 28 plus the 3 points of the last table entry.
        Assert.Equal(31, g.scores);
        // Passes the one-second mark; the longer run after it shows that the end is not repeated.
        k.Run(0.5f);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        k.Run(2f);
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        Assert.Equal(31, g.scores);
        Assert.Single(g.poolPieceCakes); // the next piece was called off by the end
    }

    // ------------------------------------------------------------------ the camera and the sky
    [Fact]
    public void TheCameraClimbsAfterTheLivingChickenAndWaitsForADeadOne()
    {
        using var k = new JumpRig();
        k.Play();
        ParkPiece(k);
        var cam = Camera.main!.transform;
        var c = k.Chicken;
        var follow = k.Game.cameraFollow_Jump!;
        Assert.Equal(JumpChickenScene.FirstOffset, follow.offset);
        // With the counter at 3, adding the next piece is what switches the camera to its climbing
        // offset.
        k.Game.numberPieceCakeNow = 3;
        k.Game.AddPieceCake(false);
        Assert.Equal(CameraFollow_Jump.ClimbOffset, follow.offset);
        ParkPiece(k);
        // Lifted 10 up: the camera follows an eighth of the way per physics step.
        c.transform.position += new Vector3(0, 10f, 0);
        // Without pull or speed the chicken stays where it was put, so the camera has a fixed goal
        // to measure against.
        c.body.gravityScale = 0f;
        c.body.velocity = Vector2.Zero;
        float y0 = cam.position.Y;
        k.Run(0.02f);
        float want = c.transform.position.Y + 2f;
        // One or two physics steps ran: an eighth of the gap each.
        float moved = (cam.position.Y - y0) / (want - y0);
        // One step closes 0.125 of the gap; two close 1 - 0.875 x 0.875, about 0.234.
        Assert.True(MathF.Abs(moved - 0.125f) < 1e-3f || MathF.Abs(moved - (1f - 0.875f * 0.875f)) < 1e-3f, $"moved {moved}");
        // About a hundred further steps, after which next to nothing of the gap is left.
        k.Run(2f);
        Assert.Equal(want, cam.position.Y, 1);
        Assert.Equal(-10f, cam.position.Z);
        Assert.NotEqual(SkyClimb_Jump.SkyColours[0], Camera.main!.backgroundColor);
        c.OnDie();
        // Taken right after the death; the camera must then stay at exactly this height.
        float held = cam.position.Y;
        k.Run(0.5f);
        Assert.Equal(held, cam.position.Y);
    }

    /// <summary>
    /// Heights 0, 40 and 80 meet the three colours exactly, and 500 shows that the last one holds
    /// above that.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(40f, 1)]
    [InlineData(80f, 2)]
    [InlineData(500f, 2)]
    public void TheSkyTurnsToEveningAsTheCameraClimbs(float height, int colour) =>
        Assert.Equal(SkyClimb_Jump.SkyColours[colour], SkyClimb_Jump.SkyAt(height));

    // ------------------------------------------------------------------ the whole visit
    [Fact]
    public void FromTheHubToALostRunAndHomeWithTheScorePaidOnce()
    {
        using var k = new JumpRig(coins: 100);
        Assert.DoesNotContain(MyConstant.sceneChickenJump, CakeGameDefinition.ScaffoldScenes);
        // The price of the visit is taken on the way in, before play begins.
        Assert.Equal(100 - MyConstant.pricePlayMinigameChickenJump, k.Gm.coins);
        k.Play();
        var g = k.Game;
        var p = k.Last;
        DropOnto(k, p, 0f, 1f);
        Assert.True(k.Rig.StepUntil(() => p.stop, 2f));
        Assert.Equal(1, g.scores);
        // Each new piece knocks the standing chicken off until the hearts are gone.
        Assert.True(k.Rig.StepUntil(() => g.lifes == 0, 60f), $"lives left {g.lifes}");
        // One death for each of the four lives, and a single end for all of them.
        Assert.Equal(4, k.Count(EventID.OnDieChickenJump));
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        Assert.True(k.Rig.StepUntil(() => k.Frame.gameOver, 8f));
        k.Run(1.5f);
        // The end screen counts the slices (the score) and the candies.
        var counters = EngineObject.FindObjectsOfType<ItemScore>().Where(i => i.gameObject.activeInHierarchy).ToList();
        Assert.Equal(1, Assert.Single(counters, i => i.typeItemScore == TypeItemScore.SliceCake).number);
        Assert.Equal(0, Assert.Single(counters, i => i.typeItemScore == TypeItemScore.GiftCandy).number);
        // Read before leaving, because the score is paid on the way home and not when the end
        // screen opens.
        int coins = k.Gm.coins, score = g.scores;
        Assert.Equal(1, score);
        k.Rig.Tap(k.Frame.btHome!.gameObject);
        k.Run(0.5f);
        var ask = Assert.Single(EngineObject.FindObjectsOfType<PopupAsk>());
        k.Rig.Tap(ask.btYes!.gameObject);
        k.Rig.Arrive(MyConstant.sceneMainMenu);
        Assert.Equal(coins + score, k.Gm.coins);
        // Two more seconds in the main menu, to catch a payment made a second time.
        k.Run(2f);
        Assert.Equal(coins + score, k.Gm.coins);
    }

    /// <summary>
    /// The first value is how many seconds before contact the tap comes, the second the length of a
    /// frame. At 0.061 s one frame holds about three physics steps, so landing and side contact
    /// must be told apart within a frame.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1f / 60f)]
    [InlineData(0.3f, 1f / 60f)]
    [InlineData(0.2f, 1f / 60f)]
    [InlineData(0.1f, 1f / 60f)]
    [InlineData(0.3f, 0.061f)]
    [InlineData(0.25f, 0.061f)]
    [InlineData(0.2f, 0.061f)]
    [InlineData(0.15f, 0.061f)]
    public void AHopOntoASlidingPieceScoresAndTheChickenStaysOnItAtAnyFrameRate(float early, float dt)
    {
        using var k = new JumpRig();
        k.Play();
        var p = k.Last;
        // Its side meets the chicken ln(30 / 17) / speed after it comes: the tap comes a little before.
        float meet = MathF.Log(30f / 17.05f) / p.speed;
        // The distance to the target shrinks exponentially from 30, and the side touches at about
        // 17.05 left. At speed 0.4 that is 0.565 / 0.4, about 1.41 s, so a tap 0.35 s early comes
        // at about 1.06 s.
        k.Rig.Runtime.RunSeconds(meet - early, dt);
        // The press lasts one frame of the tested length, so its hold also varies with the frame
        // rate.
        k.Rig.Runtime.GetSystem<InputSystem>().PointerDown(0, JumpRig.Spot);
        k.Rig.Step(dt);
        k.Rig.Runtime.GetSystem<InputSystem>().PointerUp(0, JumpRig.Spot);
        k.Rig.Runtime.RunSeconds(2f, dt);
        // No death and exactly one point: the chicken came down on top, and nothing knocked it off
        // in the two seconds after the tap.
        Assert.Equal(0, k.Count(EventID.OnDieChickenJump));
        Assert.True(p.stop);
        Assert.Equal(1, k.Game.scores);
    }
}
