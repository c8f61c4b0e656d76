/*
 * Runs the cut-and-catch scene through a CutKit and checks what its manager, k.M, decides between
 * the intro and the fall of the floors: moulds, camera sizes and points, release, launch and slow
 * motion. The usual path is to make a kit for one cake type, step once so that start-up has run,
 * then assert at once or poll with k.Until up to a given state. The callback given to Until
 * samples values on the way, because facts such as a mould's position at release are gone by the
 * time the state changes. The tests read the manager's fields, the counters on k.Cake and the
 * global Time.timeScale.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

public class DirectorTests
{
    [Theory]
    [InlineData(TypeCake.CakeShort, "cakeMoldShort", null, null, 3)]
    [InlineData(TypeCake.CakeRotund, "cakeMoldCircle", null, null, 4)]
    [InlineData(TypeCake.Cake3Floor, "cakeMoldFlat", "cakeMoldCircle", "cakeMoldCylinder", 9)]
    [InlineData(TypeCake.CakeWedding, "cakeMoldWeding", "cakeMoldWedingSmall", null, 4)]
    public void EachCakeTypeRunsItsMouldsAndFloors(TypeCake type, string m1, string? m2, string? m3, int slices)
    {
        using var k = new CutKit(type);
        k.Step();
        var m = k.M;
        Assert.Equal(m1, m.cakeMold1?.name);
        Assert.Equal(m2, m.cakeMold2?.name);
        Assert.Equal(m3, m.cakeMold3?.name);
        // The first mould is there in all four rows, and each further name adds a floor.
        // Cake3Floor gives 1 + 1 + 1 = 3 floors, so its 9 slices allow 9 - 3 = 6 cuts.
        int floors = 1 + (m2 is null ? 0 : 1) + (m3 is null ? 0 : 1);
        Assert.Equal(floors, m.numberCakefloorFix);
        Assert.Equal(floors, k.Cake.numberCakeFloor);
        Assert.Equal(slices, m.SlicesInUse().Count);
        Assert.Equal(k.Cake.numberPiecesAfterSlash, slices);
        // Cuts available (every floor's slices but one) match the cake's cream slashes.
        Assert.Equal(k.Cake.numberCreamSlash, slices - floors);
        // The comparison allows 0.1 because one step of the intro has already run.
        Assert.True(Vector3.Distance(m.posStart1!.position, m.cakeMold1!.transform.position) < 0.1f);
        float scale = type == TypeCake.CakeRotund ? 1.235f : 1f;
        Assert.Equal(scale, m.cakeMold1.transform.localScale.X, 3);
        Assert.Equal(StateCutAndCatch.Intro, m.state);
        Assert.Equal(1.5f, Time.timeScale);
        // Single throws unless exactly one event ends in _cut_4, so a repeated event fails here as
        // well as a wrong name.
        Assert.Equal("cake_" + type + "_cut_4", k.Analytics.Single(a => a.EndsWith("_cut_4")));
        // Unused moulds are put away.
        var used = new[] { m1, m2, m3 };
        // Both directions are checked: a chosen mould must be active and an unchosen one inactive.
        // For CakeShort only cakeMoldShort may be on. The nulls in used match no mould name.
        foreach (var mold in new[] { m.cakeMoldShort, m.cakeMoldCircle, m.cakeMoldFlat, m.cakeMoldCylinder, m.cakeMoldWeding, m.cakeMoldWedingSmall })
            Assert.Equal(used.Contains(mold!.name), mold.activeSelf);
    }

    [Fact]
    public void TheFloorsFallOutOneByOneAndTheCameraGoesToTheCut()
    {
        using var k = new CutKit(TypeCake.Cake3Floor);
        k.Step();
        var m = k.M;
        // Holds one entry per floor, added the first time the poll sees isFall, with the X its
        // mould had then. The Exists test keeps later polls from adding the same floor again while
        // it goes on falling.
        var fell = new List<(int floor, float x)>();
        Assert.True(k.Until(() => m.state == StateCutAndCatch.CutCake, 30f, () =>
        {
            var floors = new[] { m.cakeFloor1, m.cakeFloor2, m.cakeFloor3 };
            var molds = new[] { m.cakeMold1, m.cakeMold2, m.cakeMold3 };
            for (int i = 0; i < 3; i++)
                if (floors[i]!.isFall && !fell.Exists(f => f.floor == i)) fell.Add((i, molds[i]!.transform.position.X));
        }));
        Assert.Equal(3, fell.Count);
        // Entries stand in the order of falling, so 5 is the limit for the first mould and -1 for
        // the two after it, the same limits that MoldReleasesFloor applies.
        Assert.True(fell[0].x > 5f && fell[1].x > -1f && fell[2].x > -1f, string.Join(" ", fell));
        // This counter has run down to 0 by the cut, unlike numberCakefloorFix, which holds the
        // total.
        Assert.Equal(0, m.numberCakefloor);
        Assert.Equal(1f, Time.timeScale); // the intro's 1.5 is given back at the cut
        Assert.Equal(m.posCameraCutCake.position.X, k.Cam.transform.position.X, 3);
    }

    [Fact]
    public void CommingSoonChoosesNothingAndStaysInTheIntro()
    {
        using var k = new CutKit(TypeCake.CommingSoon);
        // Twenty simulated seconds give a wrong state change time to show itself; with no mould
        // chosen there is no floor to let go and nothing to end the intro.
        k.Seconds(20);
        Assert.Null(k.M.cakeMold1);
        Assert.Equal(0, k.M.numberCakefloorFix);
        Assert.Equal(StateCutAndCatch.Intro, k.M.state);
    }

    /// <summary>
    /// The limits are exclusive. Mould 1 releases beyond 5, so 5.01 passes and 5 does not; mould 2
    /// releases beyond -1, so -0.99 passes and -1 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 5.01f, true)]
    [InlineData(1, 5f, false)]
    [InlineData(2, -0.99f, true)]
    [InlineData(2, -1f, false)]
    [InlineData(3, 2f, true)]
    public void AMouldLetsItsFloorGoPastItsTippingPoint(int mold, float x, bool expected)
    {
        using var k = new CutKit(TypeCake.CakeShort);
        if (mold == 1 && x == 0) { Assert.False(k.M.MoldReleasesFloor(1, x)); return; }
        Assert.Equal(expected, k.M.MoldReleasesFloor(mold, x));
    }

    [Fact]
    public void TheFallDoesNotDependOnTheMouldsAngle()
    {
        // A mould that starts at an angle the old rule read as "not tipped" (0..90) still lets go at its x.
        using var k = new CutKit(TypeCake.CakeWedding, build: false);
        // The angles are set after the build and before the first step, so the moulds are already
        // tilted when the intro starts to move them.
        k.Build();
        k.M.cakeMoldWedingSmall!.transform.localEulerAngles = new Vector3(0, 0, 45);
        k.M.cakeMoldWeding!.transform.localEulerAngles = new Vector3(0, 0, 30);
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.CutCake, 30f));
    }

    /// <summary>
    /// On screens narrower than 16:9 the cut and plate sizes grow by (16/9) / aspect, which keeps
    /// the same width in view. For 1440x1080 that is 1.7778 / 1.3333 = 1.3333, giving 4 x 1.3333 =
    /// 5.3333 and 2.5 x 1.3333 = 3.3333. Wider screens keep 4 and 2.5. The view-all size does not
    /// scale but switches from 4.9 to 5.7.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 4f, 2.5f, 4.9f, false)]
    [InlineData(2560, 1080, 4f, 2.5f, 4.9f, false)]
    [InlineData(1440, 1080, 5.3333f, 3.3333f, 5.7f, true)]
    [InlineData(1620, 1080, 4.7407f, 2.963f, 5.7f, true)]
    public void TheCameraSizesFitTheScreen(int w, int h, float cut, float plate, float all, bool narrow)
    {
        using var k = new CutKit(TypeCake.CakeShort, width: w, height: h);
        k.Step();
        Assert.Equal(cut, k.M.sizeCameraCutCake, 3);
        Assert.Equal(plate, k.M.sizeCameraViewPlate, 3);
        Assert.Equal(all, k.M.sizeCameraViewAll, 3);
        float plateY = k.M.plateCake!.transform.position.Y;
        // The plate view point sits at a fixed height on narrow screens and follows the plate on
        // others, while the zoom point below follows the plate on both.
        Assert.Equal(narrow ? -8.7f : plateY + 1.95f, k.M.posCameraViewPlate.position.Y, 3);
        Assert.Equal(plateY + 2.5f, k.M.posCameraZoomToPlate.position.Y, 3);
    }

    [Fact]
    public void TheWeddingCakesCameraPointsSitHigher()
    {
        using var k = new CutKit(TypeCake.CakeWedding);
        k.Step();
        Assert.Equal(PlateCake.PlateYWedding, k.M.plateCake!.transform.position.Y);
        // The wedding cake uses offsets of 2 and 5 above its plate, where the short cake on a wide
        // screen uses 1.95 and 2.5.
        Assert.Equal(PlateCake.PlateYWedding + 2f, k.M.posCameraViewPlate.position.Y, 3);
        Assert.Equal(PlateCake.PlateYWedding + 5f, k.M.posCameraZoomToPlate.position.Y, 3);
    }

    [Theory]
    [InlineData(TypeCake.CakeShort)]
    [InlineData(TypeCake.CakeRotund)]
    [InlineData(TypeCake.Cake3Floor)]
    [InlineData(TypeCake.CakeWedding)]
    public void EveryLaunchedFloorFallsThroughTheViewApartFromTheOthers(TypeCake type)
    {
        using var k = new CutKit(type);
        k.Step();
        var m = k.M;
        var floors = new List<CakeFloor>();
        Assert.True(k.Until(() => m.state == StateCutAndCatch.CutCake, 30f));
        // Floors that this cake does not use may be null or inactive, so both are left out before
        // the count is compared.
        foreach (var f in new[] { m.cakeFloor1, m.cakeFloor2, m.cakeFloor3 })
            if (f is not null && f.gameObject.activeInHierarchy) floors.Add(f);
        Assert.Equal(k.Cake.numberCakeFloor, floors.Count);
        // Once the positions are sorted, checking each neighbour is enough to prove that every
        // pair is more than 2 apart.
        var xs = floors.Select(f => f.transform.position.X).Order().ToArray();
        for (int i = 1; i < xs.Length; i++) Assert.True(xs[i] - xs[i - 1] > 2f, $"floors launched at {xs[i - 1]} and {xs[i]} overlap");
        // Each floor falls through the camera's view before its slices are swiped away.
        var seen = floors.ToDictionary(f => f, _ => 0);
        // The poll runs through both the cut and the catch, since floors may reach the view at
        // different times. Viewport coordinates run from 0 to 1, and one frame with the floor's
        // centre inside is enough.
        Assert.True(k.Until(() => m.state is not (StateCutAndCatch.CutCake or StateCutAndCatch.CatchCake), 60f, () =>
        {
            foreach (var f in floors)
            {
                var v = k.Cam.WorldToViewportPoint(f.transform.position);
                if (v.X is > 0f and < 1f && v.Y is > 0f and < 1f) seen[f]++;
            }
        }));
        Assert.All(floors, f => Assert.True(seen[f] > 0, $"{f.name} never came into view"));
    }

    [Theory]
    [InlineData(TypeCake.CakeShort)]
    [InlineData(TypeCake.CakeWedding)]
    [InlineData(TypeCake.Cake3Floor)]
    public void TheFloorsAreLaunchedAboveTheCutAtTheirPlaces(TypeCake type)
    {
        using var k = new CutKit(type);
        k.Step();
        var m = k.M;
        var speeds = new Dictionary<CakeFloor, Vector2>();
        Assert.True(k.Until(() => m.state == StateCutAndCatch.CutCake, 30f, () =>
        {
            // Each poll overwrites the entry, so what remains is the last velocity seen while the
            // floor was falling out of its mould. The launch speed is checked against it below.
            foreach (var f in new[] { m.cakeFloor1, m.cakeFloor2, m.cakeFloor3 })
                if (f is not null && f.isFall) speeds[f] = f.GetComponent<Rigidbody2D>()!.velocity;
        }));
        var table = CutAndCatchCakeManager.LaunchTable(k.Cake.numberCakeFloor)!.Value;
        var list = new[] { m.cakeFloor1, m.cakeFloor2, m.cakeFloor3 };
        for (int i = 0; i < table.f.Length; i++)
        {
            var floor = list[i]!;
            var p = floor.transform.position;
            // The table's f values are fractions of the span from minX to maxX: 0 would be the
            // left end, 0.5 the middle and 1 the right end.
            Assert.Equal(m.minX + table.f[i] * (m.maxX - m.minX), p.X, 2);
            Assert.Equal(m.posCameraCutCake.position.Y + 10f, p.Y, 2);
            var rb = floor.GetComponent<Rigidbody2D>()!;
            Assert.Equal(0.1f, rb.gravityScale, 4);
            // One more fixed step of the slowed fall may have passed since the launch.
            Assert.InRange(rb.velocity.Y, speeds[floor].Y * table.v - 0.35f, speeds[floor].Y * table.v + 0.05f);
        }
    }

    /// <summary>
    /// More floors drift further and for longer, and a count of 0 gets the same values as one
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, 1.5f)]
    [InlineData(2, 3f, 3f)]
    [InlineData(3, 6f, 5f)]
    [InlineData(0, 2f, 1.5f)]
    public void TheSlowMotionDriftTable(int floors, float distance, float time)
    {
        Assert.Equal((distance, time), CutAndCatchCakeManager.SlowMotionDrift(floors));
    }

    [Fact]
    public void TheSlowMotionComesOnceWithItsDrift()
    {
        using var k = new CutKit(TypeCake.CakeWedding);
        var m = k.M;
        int shown = 0;
        Assert.True(k.Until(() => m.state == StateCutAndCatch.CutCake, 30f));
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnShowtutorialCutCake, _ => shown++);
        var rb = m.cakeFloor1!.GetComponent<Rigidbody2D>()!;
        // Read before the slow motion begins, so that the same product can be checked when it
        // starts and again after the drift. A second slowing would multiply by speedSlow twice.
        float g = rb.gravityScale;
        Vector2 before = default;
        Assert.True(k.Until(() => m.isSlowSpeed, 20f, () => before = rb.velocity));
        Assert.Equal(g * m.speedSlow, rb.gravityScale, 4);
        Assert.Equal(3f, m.timeSlowSpeed);
        Assert.True(m.cakeFloor1.transform.position.Y <= m.checkSlowSpeedCakeFloor.position.Y + 0.2f);
        // The 3 is the drift distance for the wedding cake's two floors, as timeSlowSpeed above is
        // their drift time.
        float target = m.posCameraCutCake.position.Y - 3f;
        k.Seconds(3.2f / 0.5f * 0.5f); // the hint halves the speed; the drift is done after its 3 s of game time
        // Seconds above ran for 3.2, just over the drift's 3. This allows up to 10 more and also
        // accepts a state that has moved on, since the camera may then have left the target.
        Assert.True(k.Until(() => MathF.Abs(k.Cam.transform.position.Y - target) < 0.05f || m.state != StateCutAndCatch.CutCake, 10f));
        Assert.Equal(1, shown);
        Assert.Equal(g * m.speedSlow, rb.gravityScale, 4); // not slowed twice
        Assert.True(before.Length() > 0);
    }
}
