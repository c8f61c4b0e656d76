/*
 * Lets the ingredient choice run from its first frame to the scene load without a tap and checks
 * when each thing happens. A loop steps ChooseKit one frame at a time and notes the moment of each
 * change; the assertions afterwards compare those moments with the expected timetable. Events,
 * sounds, score texts and loads come from the kit's own records.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>A run in which the player taps nothing, watched frame by frame.</summary>
public class TimelineTests
{
    /// <summary>
    /// Times are read after a whole frame of 0.05 s, so a moment may be seen up to a frame late;
    /// the 0.01 s covers float rounding.
    /// </summary>
    private const float Tol = ChooseKit.Dt + 0.01f;

    [Fact]
    public void AnUntouchedRunPlacesEverythingAtItsMomentAndLeavesForThePourStep()
    {
        // 23 * 1.3 = 29.9, and the whole part is taken.
        using var k = new ChooseKit(fuseSeconds: 23f); // T0 = 29
        Assert.Equal(29f, k.M.timeFinishChoose);
        Assert.Equal(StateGame.Playing, k.Gm.stateGame);
        Assert.Equal(["cake_CakeShort_material_1"], k.Analytics);
        Assert.Single(k.Played("countDown"));
        Assert.Equal("3", k.S.menu.textTimeStart!.text);
        // The wick stands still until the fuse is lit after the countdown.
        Assert.Equal(0f, k.M.animWickLeft!.timeScale);

        var texts = new List<(string text, float at)>();
        var placedAt = new Dictionary<BakingMaterial, float>();
        var ticks = new List<(float t, float at)>();
        // -1 means not seen yet, so each of these keeps the first frame in which its change shows.
        // One that never shows stays at -1 and fails its range below.
        float panelHidden = -1, lit = -1, cockroachAt = -1, flourHintAt = -1;
        string lastText = k.S.menu.textTimeStart.text;
        float lastT = k.M.timeFinishChoose;
        var flourIcon = k.M.WheatflourItemNotifi!.GetComponent<SpriteRenderer>()!;
        // The load is expected at 39 s; the limit of 45 s ends the loop if it never comes.
        while (k.Loads.Count == 0 && k.Now < 45f)
        {
            k.Step();
            var text = k.S.menu.textTimeStart;
            if (text.gameObject.activeSelf && text.text != lastText) texts.Add((lastText = text.text, k.Now));
            // A hidden label is noted as an empty text, once, which gives the fourth entry checked
            // below.
            if (!text.gameObject.activeSelf && lastText != "") texts.Add((lastText = "", k.Now));
            if (panelHidden < 0 && !k.S.menu.panelCountDown!.activeSelf) panelHidden = k.Now;
            if (lit < 0 && k.M.effectFires!.activeSelf) lit = k.Now;
            // Only changes are noted, so a skipped second would leave a gap in the list.
            if (k.M.timeFinishChoose != lastT) ticks.Add((lastT = k.M.timeFinishChoose, k.Now));
            if (cockroachAt < 0 && k.S.cockroach.gameObject.activeSelf) cockroachAt = k.Now;
            if (flourHintAt < 0 && flourIcon.color != Color.White) flourHintAt = k.Now;
            foreach (var m in ChooseBakingMaterialManager.Order)
                if (!placedAt.ContainsKey(m) && k.Placed(m)) placedAt[m] = k.Now;
        }

        // Countdown: "2", "1", "start" a second apart, gone at 4 s, its panel at 4.5 s.
        Assert.Equal(["2", "1", "start", ""], texts.Select(x => x.text));
        // Entry i is due at i + 1 seconds: "2" at 1 s, the hidden label at 4 s.
        for (int i = 0; i < 4; i++) Assert.InRange(texts[i].at, i + 1 - Tol, i + 1 + Tol);
        Assert.InRange(panelHidden, 4.5f - Tol, 4.5f + Tol);
        var hide = Assert.Single(k.Events, e => e.id == EventID.OnHideCountdownChooseBaking);
        Assert.InRange(hide.at, 4.5f - Tol, 4.5f + Tol);

        // The fuse is lit at 5 s, burning at 0.7, and ticks once a second from 6 s down to 0.
        Assert.InRange(lit, 5f - Tol, 5f + Tol);
        Assert.Contains(k.T.Runtime.GetSystem<AudioSystem>().Played, p => p.clip == "bgChooseBaking_FireCake");
        Assert.Equal(28f, ticks[0].t);
        Assert.InRange(ticks[0].at, 6f - Tol, 6f + Tol);
        Assert.Equal(Enumerable.Range(0, 29).Reverse().Select(i => (float)i), ticks.Select(x => x.t));
        // Each tick is measured from the first, not from the one before, so small delays may not
        // add up over the 28 s.
        Assert.All(ticks, x => Assert.InRange(x.at, 6f + (28 - x.t) - Tol, 6f + (28 - x.t) + Tol));
        // The scene time at which the fuse shows t: At(24) = 10 s, At(14) = 20 s, At(7) = 27 s,
        // At(6) = 28 s and At(0) = 34 s.
        float At(float t) => 6f + (28f - t);

        // The flour's hint at T = 24, the cockroach at T = 7.
        Assert.InRange(flourHintAt, At(24) - Tol, At(24) + Tol);
        Assert.InRange(cockroachAt, At(7) - Tol, At(7) + Tol);

        // Placed for the player: eggs and flour at 14, sugar, vanilla, oil, milk at 6, the rest at 0.
        foreach (var m in new[] { BakingMaterial.Eggs, BakingMaterial.Wheatflour }) Assert.InRange(placedAt[m], At(14) - Tol, At(14) + Tol);
        foreach (var m in new[] { BakingMaterial.Sugar, BakingMaterial.Vanilla, BakingMaterial.Oil, BakingMaterial.Milk }) Assert.InRange(placedAt[m], At(6) - Tol, At(6) + Tol);
        foreach (var m in new[] { BakingMaterial.Bakingpowder, BakingMaterial.Cornstarch, BakingMaterial.Butter }) Assert.InRange(placedAt[m], At(0) - Tol, At(0) + Tol);
        Assert.All(ChooseBakingMaterialManager.Order, m => Assert.False(k.M.ShelfObject(m)!.activeSelf));

        // Nine "-1" over the icons, no point.
        Assert.Equal(9, k.ScoreTexts.Count);
        Assert.All(k.ScoreTexts, s => Assert.Equal((-1, 5f), (s.score, s.seconds)));
        // One position is checked as a sample: the "-1" of the eggs stands at their icon.
        Assert.Contains(k.ScoreTexts, s => s.position == k.M.EggsItemNotifi!.transform.position);
        Assert.Equal(0, k.Gm.scoreChooseBaking);
        Assert.Equal(0, k.M.numberBakingMaterial);
        Assert.False(k.M.animWickLeft.gameObject.activeSelf);

        // The finish 2 s after T reached 0, the pour step 3 s later, each once.
        var finish = Assert.Single(k.Events, e => e.id == EventID.OnFinishChooseBakingMaterial);
        // So the finish is due at 36 s and the load at 39 s.
        Assert.InRange(finish.at, At(0) + 2f - Tol, At(0) + 2f + Tol);
        Assert.Single(k.Played("timeOutChooseBaking"));
        Assert.Equal(["PourIntoBowl"], k.Loads);
        Assert.InRange(k.Now, At(0) + 5f - Tol, At(0) + 5f + Tol);
        // The kit only notes the load and the scene runs on, so a second one would show up here.
        k.RunSeconds(5f);
        Assert.Equal(["PourIntoBowl"], k.Loads);
    }
}
