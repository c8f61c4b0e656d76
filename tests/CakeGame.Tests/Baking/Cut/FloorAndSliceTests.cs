/*
 * Checks one floor and its slices: cutting, bandages and cut score, bake look, leaving the floor,
 * being thrown, and being caught or dropped. Most tests take a floor from LooseFloor, away from
 * the scene's own play, and call its methods directly, setting marks and counters by hand where
 * the rule under test needs them. Scores and cut counts are shared by the whole kit through k.Gm
 * and k.Cake, so they are set or read before the action and compared after it. The contact test is
 * the exception: it plays on to the catch phase and takes a real collision from the physics.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

public class FloorAndSliceTests
{
    /// <summary>A loose short-cake floor (three slices) in the scene, started.</summary>
    private static CakeFloor LooseFloor(CutKit k, CutAndCatchCakeScene.FloorKind? kind = null)
    {
        // Without a kind the short cake is built, which is what gives the three slices that the
        // tests index as 0 to 2.
        var floor = k.Runtime.Build(() => CutAndCatchCakeScene.BuildFloor(kind ?? CutAndCatchCakeScene.Short));
        // Y 40 keeps the floor clear of the scene's own play, and placing it before the step means
        // that its start-up code runs there.
        floor.transform.position = new Vector3(0, 40, 0);
        k.Step();
        return floor;
    }

    [Fact]
    public void CutsGoInSliceOrderWhereverTheBladeTouchesAndNeverTheLastSlice()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        var blade = new GameObject("blade");
        // The blade is put on the last slice on purpose: the first cut must still go to slice 0.
        blade.transform.position = floor.sliceCakes[2].transform.position;
        floor.CuttingSlice(blade);
        Assert.Equal(new[] { true, false, false }, floor.sliceCakes.Select(s => s.isSlice));
        // The pattern yields any reference still attached, and the bool test on it is false once
        // the object is destroyed, so a collider already marked for removal counts as null.
        Assert.Null(floor.GetComponent<BoxCollider2D>() is { } b && b ? b : null); // destroyed at the end of the frame
        floor.CuttingSlice(blade);
        floor.CuttingSlice(blade);
        floor.CuttingSlice(null);
        // Four calls on a three-slice floor make only two cuts. The other two leave the index at 3
        // without marking the last slice, and the null blade is accepted.
        Assert.Equal(new[] { true, true, false }, floor.sliceCakes.Select(s => s.isSlice));
        Assert.Equal(2, k.Cake.numberCutSuccess);
        Assert.Equal(3, floor.indexCutting);
        k.Step();
        Assert.Null(floor.GetComponent<BoxCollider2D>());
        // The cut slices are revealed over time: the mask shrinks to 0 in X and the slice gets its
        // own body, so these results cannot be read straight after the cut.
        k.Seconds(0.4f);
        // Both cut slices came apart: solid, with a body of their own, pushed away from the centre.
        foreach (var s in floor.sliceCakes.Take(2))
        {
            Assert.True(s.isPlayEffect);
            Assert.False(s.GetComponent<BoxCollider2D>()!.isTrigger);
            Assert.Equal(1f, s.GetComponent<BoxCollider2D>()!.size.Y);
            Assert.Equal(0.5f, s.GetComponent<Rigidbody2D>()!.gravityScale);
            Assert.Equal(0f, s.maskSlice!.transform.localScale.X, 3);
        }
        Assert.Null(floor.sliceCakes[2].GetComponent<Rigidbody2D>());
    }

    /// <summary>
    /// With slice 0 cut, dropping slice 0 gains a point, slice 1 changes nothing, and slice 2,
    /// still joined, loses one and shows a bandage: 5 - 1 = 4. With no cuts each slice loses a
    /// point, and with only slice 1 cut neither outer slice changes the score.
    /// </summary>
    [Theory]
    // c = cuts so far, cut = which slices are cut, dropped = slice settled, score change, bandage shown
    [InlineData(0, "---", 2, -1, true)]
    [InlineData(0, "---", 1, -1, true)]
    [InlineData(0, "---", 0, -1, true)]
    [InlineData(1, "x--", 2, -1, true)]
    [InlineData(1, "x--", 1, 0, false)]
    [InlineData(1, "x--", 0, 1, false)]
    [InlineData(1, "-x-", 0, 0, false)]
    [InlineData(1, "-x-", 2, 0, false)]
    public void TheCutScoreOfADroppedSlice(int cuts, string cutMap, int dropped, int change, bool bandage)
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        // The marks and the cut count are written directly, so no cutting effect runs and each row
        // sets the two independently.
        for (int i = 0; i < 3; i++) floor.sliceCakes[i].isSlice = cutMap[i] == 'x';
        k.Cake.numberCutSuccess = cuts;
        // Starting at 5 lets a loss show as clearly as a gain.
        k.Gm.scoreCutCake = 5;
        var s = floor.sliceCakes[dropped];
        s.ShowBandages();
        Assert.Equal(5 + change, k.Gm.scoreCutCake);
        Assert.Equal(bandage, s.bandages.Any(b => b.activeSelf));
        if (bandage) Assert.True(s.bandages[s.indexBandage].activeSelf);
    }

    [Fact]
    public void OnceTheCutsReachTheCreamSlashesEveryDropSetsTheScoreToThem()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        // Two is the number of cream slashes for the short cake: three slices on one floor.
        k.Cake.numberCutSuccess = 2;
        // The starting scores -7 and 9 lie on either side of 2, so ending at 2 both times shows
        // that the score is set and not added to.
        k.Gm.scoreCutCake = -7;
        floor.sliceCakes[2].ShowBandages();
        Assert.Equal(2, k.Gm.scoreCutCake);
        k.Gm.scoreCutCake = 9;
        floor.sliceCakes[0].ShowBandages();
        Assert.Equal(2, k.Gm.scoreCutCake);
        Assert.DoesNotContain(floor.sliceCakes, s => s.bandages.Any(b => b.activeSelf));
    }

    /// <summary>
    /// A blade exactly on the centre reveals to the left, and the two rows at 0.05 show that the
    /// change of side lies close to the centre.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, false)]
    [InlineData(-0.05f, false)]
    [InlineData(0f, false)]
    [InlineData(0.05f, true)]
    [InlineData(0.6f, true)]
    public void TheRevealSideFollowsTheNearerSideCheck(float bladeX, bool right)
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        var s = floor.sliceCakes[1];
        var c = s.transform.position;
        Assert.Equal(right, s.RevealsRight(new Vector2(c.X + bladeX, c.Y)));
    }

    [Fact]
    public void AMaskThatHasMovedIsNotRevealedAgainButTheSliceStillComesApart()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        var s = floor.sliceCakes[0];
        // A mask away from its starting place counts as already moved, so its scale must stay 1
        // while the slice still gets a body.
        s.maskSlice!.transform.localPosition = new Vector3(0.5f, 0, 0);
        s.Cutting(null);
        k.Seconds(0.5f);
        Assert.Equal(1f, s.maskSlice.transform.localScale.X);
        Assert.NotNull(s.GetComponent<Rigidbody2D>());
    }

    /// <summary>
    /// The bake result reaches the slices when the floor starts. ScorchNormal only switches on its
    /// overlay, while ScorchedHigh switches on the other one and tints the images too.
    /// </summary>
    [Theory]
    [InlineData(StateAfterGrill.Unripe, false, false, false)]
    [InlineData(StateAfterGrill.Ripe, false, false, false)]
    [InlineData(StateAfterGrill.ScorchNormal, true, false, false)]
    [InlineData(StateAfterGrill.ScorchedHigh, false, true, true)]
    public void TheLookFollowsTheBakeResult(StateAfterGrill grill, bool normal, bool high, bool tinted)
    {
        using var k = new CutKit(TypeCake.CakeShort, grill);
        var floor = LooseFloor(k);
        foreach (var s in floor.sliceCakes)
        {
            Assert.Equal(normal, s.scorchNormal!.activeSelf);
            Assert.Equal(high, s.scorchHigh!.activeSelf);
            Assert.Equal(tinted ? floor.colorScorch : Color.White, s.image!.color);
            Assert.DoesNotContain(s.bandages, b => b.activeSelf);
        }
        Assert.All(floor.imagesSliceNotCut, r => Assert.Equal(tinted ? floor.colorScorch : Color.White, r.color));
    }

    [Fact]
    public void AfterTheSlowMotionTheSlicesLeaveOneByOne()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        floor.AfterSlowSpeed();
        Assert.All(floor.imagesSliceNotCutMask, m => Assert.False(m.activeSelf));
        var leftAt = new List<double>();
        double t0 = k.Runtime.Time.timeAsDouble;
        Assert.True(k.Until(() => leftAt.Count == 3, 2f, () =>
        {
            // Several slices could leave within one frame, so the loop adds a time for each one
            // and the list always catches up with the count.
            int n = floor.sliceCakes.Count(s => s.isFall);
            while (leftAt.Count < n) leftAt.Add(k.Runtime.Time.timeAsDouble - t0);
        }));
        // The slices are due at 0.1, 0.2 and 0.3 s. The small margin below is for rounding and the
        // larger one above is for the frame in which the poll notices them.
        for (int i = 0; i < 3; i++) Assert.InRange(leftAt[i], 0.1 * (i + 1) - 0.001, 0.1 * (i + 1) + 0.04);
        Assert.All(floor.sliceCakes, s =>
        {
            // A slice has to be detached from the floor, or it would still be carried along by the
            // floor's transform.
            Assert.Null(s.transform.parent);
            Assert.Equal(3.5f, s.GetComponent<Rigidbody2D>()!.gravityScale);
            Assert.False(s.GetComponent<BoxCollider2D>()!.isTrigger);
        });
    }

    /// <summary>
    /// For 4 across and 1 up at 70 degrees, the launch line is 4 x tan 70 = 10.99 high at the
    /// target, so gravity must pull the slice down 9.99: t = sqrt(2 x 9.99 / 9.81) = 1.427 and v =
    /// 4 / (cos 70 x 1.427) = 8.195. A target to the left mirrors the angle to 180 - 70 = 110, and
    /// one straight above gives 90 with a fly time of 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 70f, 1.427f, 8.195f, 70f)]
    [InlineData(-4f, 1f, 70f, 1.427f, 8.195f, 110f)]
    [InlineData(0f, 3f, 70f, 0f, 21.70f, 90f)]
    public void TheThrowArithmetic(float dx, float dy, float angle, float fly, float speed, float thrownAt)
    {
        var (v, t, a) = SliceCake.ThrowFor(dx, dy, angle, 9.81f);
        Assert.Equal(fly, t, 2);
        Assert.Equal(speed, v, 2);
        Assert.Equal(thrownAt, a, 3);
    }

    [Fact]
    public void ASliceThrownToTheLeftStillFliesUpAndLandsOnItsTarget()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        var s = floor.sliceCakes[0];
        // The basket stands on the other side from the target, so landing near (-3, -5) shows that
        // the slice aims at the target and not at the basket.
        k.M.baket!.transform.position = new Vector3(3, -7, 0);
        k.M.targetPositionThrowSlice.position = new Vector3(-3, -5, 0);
        s.StartThrow(70, 1f);
        Assert.True(s.veloY > 0 && s.veloX < 0, $"{s.veloX}, {s.veloY}");
        float best = float.MaxValue;
        // The condition is never true, so the poll lasts the whole flight plus 0.3 s and best
        // keeps the closest approach.
        k.Until(() => false, s.flyTime + 0.3f, () => best = MathF.Min(best, Vector3.Distance(s.transform.position, new Vector3(-3, -5, 0))));
        Assert.True(best < 0.2f, "closest " + best);
    }

    [Fact]
    public void AnUnreachableTargetIsLoggedAndMirroredAboutTheLaunchLine()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        // 1 right and 10 up at 45 degrees: the launch line only reaches height 1 there.
        var (v, t, _) = SliceCake.ThrowFor(1f, 10f, 45f, 9.81f);
        Assert.Contains(k.Logs, l => l.level == LogLevel.Warning && l.text.Contains("cannot reach"));
        float vx = v * MathF.Cos(MathF.PI / 4), vy = v * MathF.Sin(MathF.PI / 4);
        Assert.Equal(1f, vx * t, 3);
        // The line's height less the target's is 1 - 10 = -9, and its size serves as the drop: t =
        // sqrt(18 / 9.81) = 1.355. The slice rises 1 along the line and falls 9, ending at -8.
        Assert.Equal(2f * 1f - 10f, vy * t - 0.5f * 9.81f * t * t, 2); // the target height mirrored: 2 x 1 - 10
    }

    [Fact]
    public void CatchAndGroundContactsCountOnce()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.CatchCake, 60f));
        var s = k.M.listSlices[0].GetComponent<SliceCake>()!;
        var basket = k.M.baket!.GetComponent<Baket_CutAndCatch>()!;
        var ground = GameObject.Find(SliceCake.NameBottomGround)!.GetComponent<Collider2D>()!;
        int before = k.Gm.scoreCatchCake, caughtBefore = k.Cake.numberCatchSuccess;
        s.OnTriggerEnter2D(ground);
        s.OnTriggerEnter2D(ground);
        Assert.Equal(before - 1, k.Gm.scoreCatchCake);
        var s2 = k.M.listSlices[1].GetComponent<SliceCake>()!;
        var contact = Collide(s2.gameObject, basket.bottom!);
        // Even if the physics has already given this contact to the slice inside Collide, the
        // catch must count once in all. The point gained cancels the one lost on the ground, so
        // the score is back at before.
        s2.OnCollisionEnter2D(contact);
        s2.OnCollisionEnter2D(contact);
        Assert.Equal(before, k.Gm.scoreCatchCake);
        Assert.Equal(caughtBefore + 1, k.Cake.numberCatchSuccess);
        // After the catch phase a ground contact costs nothing.
        var s3 = k.M.listSlices[2].GetComponent<SliceCake>()!;
        k.M.state = StateCutAndCatch.SwipeCake;
        // Set by hand so that the contact can be seen to stop the slice even though it no longer
        // costs a point. A third slice is used because the first has already had its ground
        // contact.
        s3.isMove = true;
        s3.OnTriggerEnter2D(ground);
        Assert.Equal(before, k.Gm.scoreCatchCake);
        Assert.False(s3.isMove);
    }

    private static Collision2D Collide(GameObject a, GameObject b)
    {
        // A real contact: drop a body onto the basket floor and take what the physics reports.
        Collision2D? got = null;
        Physics2D.reuseCollisionCallbacks = false;   // this record is kept past its call
        var probe = a.AddComponent<ContactProbe>();
        // Keeps the first contact with b and ignores contacts with anything else that the body
        // touches on the way.
        probe.onEnter = c => { if (c.gameObject == b) got ??= c; };
        var rb = a.GetComponent<Rigidbody2D>() ?? a.AddComponent<Rigidbody2D>();
        // A trigger collider reports no collisions, so it must be solid before the drop.
        a.GetComponent<BoxCollider2D>()!.isTrigger = false;
        rb.velocity = Vector2.Zero;
        rb.gravityScale = 1;
        a.transform.position = b.transform.position + new Vector3(0, 1f, 0);
        a.transform.localScale = Vector3.One;
        // Steps the runtime for at most 120 frames, or 2 s, so a drop that misses fails at the
        // assertion below and does not loop for ever.
        for (int i = 0; i < 120 && got is null; i++) GameRuntime.Current.Step(1f / 60f);
        Assert.NotNull(got);
        return got!;
    }

    /// <summary>
    /// Receives the engine's collision callback beside the slice's own component and hands the
    /// record to the test.
    /// </summary>
    private sealed class ContactProbe : Component, ICollisionEnter2D
    {
        public Action<Collision2D>? onEnter;
        public void OnCollisionEnter2D(Collision2D collision) => onEnter?.Invoke(collision);
    }

    [Fact]
    public void CreamShowsItsPlusOneOnceAndNotAfterTheSliceHasLanded()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var floor = LooseFloor(k);
        var s = floor.sliceCakes[0];
        s.ShowCream();
        s.ShowCream();
        Assert.True(s.cream!.activeSelf);
        // Two calls must leave one label, since Single fails on none as well as on two.
        Assert.Single(EngineObject.FindObjectsOfType<TextScoreEffect>(), l => l.score == 1);
        var last = floor.sliceCakes[2];
        Assert.Null(last.cream);
        last.ShowCream(); // no cream object: nothing
        var mid = floor.sliceCakes[1];
        // Marks the slice as landed without flying it, which is the condition under which cream is
        // refused.
        mid.GetComponent<Projectile>()!.isMoveFinish = true;
        mid.ShowCream();
        Assert.False(mid.cream!.activeSelf);
    }
}
