/*
 * Runs the cut, catch and plate stages in CutKit at 60 frames a second and checks their timing,
 * their order and the saved plate. Some tests leave the input alone and let the stages advance by
 * themselves; others pass k.Play to Until, which acts as the player before each step. The timing
 * test has no events to go by, so it compares the manager's counters and the time scale from frame
 * to frame. Most tests run on to the Finish state, and some wait a little longer so that late
 * effects are counted too.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

public class CatchAndPlateTests
{
    /// <summary>
    /// No player is passed, so this also relies on the cutting stage moving on without a single
    /// swipe.
    /// </summary>
    private static void ToCatch(CutKit k) => Assert.True(k.Until(() => k.M.state == StateCutAndCatch.CatchCake, 60f));

    [Fact]
    public void FourSlicesAreDroppedCaughtThrownAndSwitchedToThePlateOnTime()
    {
        using var k = new CutKit(TypeCake.CakeRotund);
        var m = k.M;
        ToCatch(k);
        Assert.Equal(4, m.listSlices.Count);
        double t0 = k.Runtime.Time.timeAsDouble;
        var drops = new List<(double t, int index, float y)>();
        var throws = new List<(long frame, int index)>();
        double swipeAt = -1, fadeAt = -1, nextAt = -1;
        // Starts from the current value, so that only a change of dem is recorded as a drop.
        int lastDem = m.dem, lastDem2 = -1;
        Assert.True(k.Until(() => nextAt > 0, 30f, () =>
        {
            double t = k.Runtime.Time.timeAsDouble - t0;
            if (m.dem != lastDem) { lastDem = m.dem; drops.Add((t, m.dem, m.listSlices[m.dem].transform.position.Y)); }
            if (m.state == StateCutAndCatch.SwipeCake && swipeAt < 0) { swipeAt = t; lastDem2 = m.dem2; }
            // Throws are logged by frame number, because they come one frame apart and must be
            // shown to be consecutive.
            if (swipeAt >= 0 && m.dem2 != lastDem2) { lastDem2 = m.dem2; throws.Add((k.Runtime.FrameCount, m.dem2)); }
            // The rise of the time scale to 3 marks the fade, and its return to 1 marks the switch
            // to the plate, which ends the loop.
            if (fadeAt < 0 && Time.timeScale == 3f) fadeAt = t;
            if (fadeAt > 0 && nextAt < 0 && Time.timeScale == 1f) nextAt = t;
        }));
        // One a second from height 0, the last slice of the last floor first.
        Assert.Equal(new[] { 3, 2, 1, 0 }, drops.Select(d => d.index));
        // Slice i is due i + 1 seconds after the catch begins, so the first at 1 s and the last at
        // 4 s. The 0.04 s allowed is a little over two frames.
        for (int i = 0; i < 4; i++) Assert.InRange(drops[i].t, i + 1 - 0.001, i + 1 + 0.04);
        Assert.All(drops, d => Assert.InRange(d.y, -0.2f, 0.01f));
        // The last drop is at 4 s and the swipe follows 3 s later, at 7 s.
        Assert.InRange(swipeAt, 4 + 3 - 0.001, 4 + 3 + 0.04);
        // Thrown last-first, one per frame, 0.65 s after the basket starts its throw.
        Assert.Equal(new[] { 3, 2, 1, 0 }, throws.Select(t => t.index));
        for (int i = 1; i < 4; i++) Assert.Equal(throws[i - 1].frame + 1, throws[i].frame);
        Assert.All(m.listSlices, s => Assert.True(s.GetComponent<SliceCake>()!.isMove || s.transform.position.Y > 0));
        // The fade at 3x 1 s after the last throw, the plate 4 s after it.
        Assert.InRange(fadeAt - swipeAt, 0.65 + 1 - 0.001, 0.65 + 1 + 0.06);
        // The window is wider here because one frame at time scale 3 covers 0.05 s of game time.
        Assert.InRange(nextAt - swipeAt, 0.65 + 4 - 0.001, 0.65 + 4 + 0.06);
    }

    [Fact]
    public void TheSlicesArcThenDropOntoTheirPlacesInOrderAndTheCakeIsHandedOverOnce()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var m = k.M;
        int handOvers = 0, hideHint = 0;
        var landings = new List<int>();
        k.Step();
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnFinishMoveSliceCakeToPlate, _ => handOvers++);
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnHideTutorialCatchSliceCake, _ => hideHint++);
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnSliceMovedToPlate, p => landings.Add((int)p!));
        Assert.True(k.Until(() => m.state == StateCutAndCatch.Finish, 120f));
        // The extra seconds give a second hand-over the chance to happen and be counted.
        k.Seconds(3);
        Assert.Equal(1, handOvers);
        Assert.Equal(1, hideHint);
        Assert.Equal(new[] { 0, 1, 2 }, landings);
        var plate = m.plateCake!;
        // Compares the order too: slot i on the plate must hold slice i of the manager's list.
        Assert.Equal(m.listSlices.Select(s => s.GetComponent<SliceCake>()), plate.sliceCakes);
        for (int i = 0; i < 3; i++)
        {
            var s = m.listSlices[i];
            Assert.True(Vector3.Distance(plate.listPos[i].position, s.transform.position) < 0.01f, $"slice {i} at {s.transform.position}");
            Assert.Same(plate.transform, s.transform.parent);
            Assert.Null(s.GetComponent<BoxCollider2D>());
            Assert.Equal(0f, s.transform.eulerAngles.Z, 1);
        }
        Assert.Equal(m.sizeCameraViewAll, k.Cam.orthographicSize, 2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameObject.Find("popupTotalScore")!.activeSelf, "the tally did not open on the plated cake");
        // The scenery of the cut and the catch is gone; the table backdrop was picked.
        Assert.Null(GameObject.Find("bgMountain"));
        Assert.NotNull(GameObject.Find("BGs"));
        Assert.Contains("cake_CakeShort_deco_btn_changeBG", k.Analytics);
    }

    [Theory]
    [InlineData(TypeCake.CakeShort)]
    [InlineData(TypeCake.CakeRotund)]
    [InlineData(TypeCake.Cake3Floor)]
    [InlineData(TypeCake.CakeWedding)]
    public void APlayerSlicesCatchesAndPlatesEveryCakeType(TypeCake type)
    {
        using var k = new CutKit(type);
        k.Step();
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.Finish, 150f, k.Play), "stuck in " + k.M.state);
        k.Seconds(2.5f);
        var plate = k.M.plateCake!;
        int n = k.Cake.numberPiecesAfterSlash;
        Assert.Equal(n, plate.sliceCakes.Count);
        Assert.All(plate.sliceCakes, s => Assert.Same(plate.transform, s.transform.parent));
        Assert.True(k.Cake.numberCutSuccess > 0, "no cut");
        Assert.True(k.Cake.numberCatchSuccess > 0, "no catch");
        // The player need not land each slash, so any count from one up to the number of slashes
        // passes.
        Assert.InRange(k.Cake.numberCutSuccess, 1, k.Cake.numberSlashes);
        // A slice flagged isMissCatch is included in numberCatchSuccess but earns no score. With 6
        // successes, one of them flagged, the score must be 5.
        Assert.Equal(k.Gm.scoreCatchCake, k.Cake.numberCatchSuccess - k.M.listSlices.Count(s => s.GetComponent<SliceCake>()!.isMissCatch));
        Assert.True(k.Gm.scoreSpreadCream > 0, "no cream");
        // Any warning or error fails the run, except those that mention sound.
        Assert.DoesNotContain(k.Logs, l => l.level >= LogLevel.Warning && !l.text.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void APlateWithTooFewSlotsTakesTheFirstSlicesAndStillHandsOver()
    {
        using var k = new CutKit(TypeCake.CakeRotund, build: false);
        k.Build();
        var plate = (PlateCake)k.M.plateCake;
        // Two of the four slots are removed and the list is set again before the first step, so
        // the manager counts 2 places for 4 slices.
        plate.listPosCakeCircle.RemoveRange(2, 2);
        plate.SetListPositionSlice();
        k.Step();
        Assert.Equal(2, k.M.numberSlicesOnPlate);
        Assert.Contains(k.Logs, l => l.level == LogLevel.Error && l.text.Contains("2 slots for 4 slices"));
        // Reaching Finish shows that the stage does not wait for the slices that have no slot.
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.Finish, 120f));
        k.Seconds(1);
        Assert.Equal(2, plate.sliceCakes.Count);
        Assert.False(k.M.listSlices[3].activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SavingTwiceStoresTwoRecordsThatReadBack()
    {
        using var k = new CutKit(TypeCake.CakeWedding);
        k.Step();
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.Finish, 120f, k.Play));
        k.Cake.levelComplete = LevelComplete.Great;
        var plate = (PlateCake)k.M.plateCake;
        // A different index before each save lets the two records be told apart when they are read
        // back.
        plate.indexSaveScrenshot = 3;
        k.M.SavePlateCake();
        plate.indexSaveScrenshot = 4;
        k.M.SavePlateCake();
        var text = k.Runtime.Prefs.GetString(MyConstant.keyPlateDatas, "");
        Assert.True(PlateDataObj.TryParse(text, out var back, out bool lossy, out _));
        Assert.False(lossy);
        Assert.Equal(2, back.plateDatas.Count);
        Assert.Equal(new[] { 0, 1 }, back.plateDatas.Select(p => p.ID));
        Assert.Equal(new[] { 3, 4 }, back.plateDatas.Select(p => p.indexSaveScrenshot));
        var r = back.plateDatas[0];
        Assert.Equal((int)TypeCake.CakeWedding, r.typeCake);
        // This equals 200 × 1.7, the Great rate without the bonus in the price table below.
        Assert.Equal(340, r.price);
        Assert.Equal(4, r.sliceCakeDatas.Count);
        Assert.Equal(new[] { 11, 12, 13, 14 }, r.sliceCakeDatas.Select(s => s.typeSlice));
        Assert.Equal("plate", r.nameFilePlate);
        Assert.Equal("stand_1", r.nameFileFoot);
        Assert.Equal("stand_2", r.nameFileVip);
        Assert.Equal(0, r.showFootVip);
        // The record stores the cream as 0 or 1, so the sum is the number of slices with visible
        // cream.
        Assert.Equal(plate.sliceCakes.Count(s => s.cream is not null && s.cream.activeSelf), r.sliceCakeDatas.Sum(s => s.isShowCream));
        Assert.Equal(plate.sliceCakes.Select(s => s.isSlice ? 1 : 0), r.sliceCakeDatas.Select(s => s.isCut));
        // The store was saved: a fresh read of the file sees both.
        var reopened = k.Runtime.Prefs.OnDisk();
        Assert.Equal(text, reopened.GetString(MyConstant.keyPlateDatas, ""));
    }

    /// <summary>
    /// The rows fit a rate per grade, with the bonus adding a tenth of the base: Bad 1, Good 1.4,
    /// Great 1.7, Perfect 2. For example, 80 at Great with the bonus is 136 + 8 = 144. A grade
    /// outside the enum has rate 0, so 200 leaves just the bonus of 20.
    /// </summary>
    [Theory]
    [InlineData(80, LevelComplete.Bad, false, 80)]
    [InlineData(80, LevelComplete.Good, false, 112)]
    [InlineData(80, LevelComplete.Great, true, 144)]
    [InlineData(120, LevelComplete.Great, false, 204)]
    [InlineData(160, LevelComplete.Perfect, true, 336)]
    [InlineData(200, LevelComplete.Great, true, 360)]
    [InlineData(200, (LevelComplete)9, true, 20)]
    public void ThePriceTable(int p, LevelComplete grade, bool bonus, int expected) =>
        Assert.Equal(expected, PlateCake.PriceFor(p, grade, bonus));
}
