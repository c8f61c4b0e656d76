/*
 * Drives the ingredient choice through ChooseKit, with a fresh kit for each case. A test steps
 * until the fuse shows a chosen second, taps shelf ingredients, and then reads the score, the
 * placed state and what the kit recorded. The fuse only counts down, so the calls to RunUntilFuse
 * must go from high to low: a value already passed would never come again and would fail at the
 * time limit. The kit's loadScene only notes the name, so the scene runs on after its end unless a
 * test replaces it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>Taps on the shelf against the three waves, the finish and its one-time rules.</summary>
public class PickTests
{
    /// <summary>
    /// One frame of 0.05 s plus 0.01 s for float rounding: an event is seen at the end of the frame
    /// in which it falls.
    /// </summary>
    private const float Tol = ChooseKit.Dt + 0.01f;

    [Fact]
    public void ScoreLabelsAreMadeWithTheSceneAndAPicksLabelIsOneOfThem()
    {
        using var k = new ChooseKit();
        var waiting = EngineObject.FindObjectsOfType<TextScoreEffect>(includeInactive: true);
        Assert.Equal(ChooseBakingMaterialManager.ScoreLabelsMadeAhead, waiting.Count);
        Assert.All(waiting, l => Assert.False(l.gameObject.activeSelf));
        var shown = k.Gm.AddTextScoreEffect(MyConstant.scoreChooseBakingRight, Vector3.Zero, 5f);
        Assert.Contains(shown, waiting);
        Assert.True(shown!.gameObject.activeSelf);
        // A second more than the 5 s the label was asked to show.
        k.RunSeconds(6f); // its rise is over: back on the shelf, hidden
        Assert.False(shown.gameObject.activeSelf);
        // The label is hidden, not destroyed, so it can be used again.
        Assert.True(shown);
    }

    // Waves for s = 1.3: T >= 15.6 eggs and flour; T from 8 to 15 sugar, vanilla, milk, oil; below 8 the rest.
    // A wave stays open in the later waves.
    [Theory]
    [InlineData(29f, BakingMaterial.Eggs, 28f, true)]
    [InlineData(29f, BakingMaterial.Wheatflour, 16f, true)]
    [InlineData(29f, BakingMaterial.Sugar, 16f, false)]
    [InlineData(29f, BakingMaterial.Sugar, 15f, true)]
    [InlineData(29f, BakingMaterial.Milk, 8f, true)]
    [InlineData(29f, BakingMaterial.Butter, 8f, false)]
    [InlineData(29f, BakingMaterial.Cornstarch, 7f, true)]
    [InlineData(29f, BakingMaterial.Oil, 7f, true)]
    [InlineData(29f, BakingMaterial.Bakingpowder, 1f, true)]
    [InlineData(16f, BakingMaterial.Eggs, 15f, false)]   // T0 = 16: eggs and flour never light up
    [InlineData(16f, BakingMaterial.Wheatflour, 15f, false)]
    [InlineData(16f, BakingMaterial.Vanilla, 15f, true)]
    public void ATapCountsOnlyOnceItsWaveHasCome(float t0, BakingMaterial m, float tapAt, bool counts)
    {
        // The fuse takes the whole part of 1.3 times this length. For 29 that is 22.318 * 1.3 =
        // 29.01, so 29; without the added 0.01 a rounding error could drop it to 28.
        using var k = new ChooseKit(fuseSeconds: t0 / 1.3f + 0.01f);
        Assert.Equal(t0, k.M.timeFinishChoose);
        // The first tick already shows T0 - 1. A fuse of 16 therefore starts ticking at 15, below
        // the 15.6 that eggs and flour need.
        k.RunUntilFuse(tapAt);
        var item = k.M.ShelfItem(m)!;
        k.TapShelf(m);
        Assert.Equal(counts ? 1 : 0, k.Gm.scoreChooseBaking);
        Assert.Equal(counts, k.Placed(m));
        Assert.Equal(!counts, k.M.ShelfObject(m)!.activeSelf);
        if (counts)
        {
            Assert.Single(k.Played("chooseRight"));
            var plus = Assert.Single(k.ScoreTexts, s => s.score > 0);
            Assert.Equal((1, item.transform.position, 5f), (plus.score, plus.position, plus.seconds));
            Assert.Equal(m, Assert.Single(k.Events, e => e.id == EventID.OnClickBakingMaterialItem).payload);
            Assert.Equal(ChooseBakingMaterialManager.ChosenColor, k.M.Icon(m)!.GetComponent<SpriteRenderer>()!.color);
            // Nine less this pick, less those already placed for the player with a "-1".
            // Cornstarch at 7 comes after eggs and flour were placed at 14, so 8 - 2 = 6 remain.
            Assert.Equal(8 - k.ScoreTexts.Count(s => s.score < 0), k.M.numberBakingMaterial);
        }
        else
        {
            Assert.Single(k.Played("chooseFail"));
            Assert.False(item.shakeAble); // shaking
            Assert.DoesNotContain(k.ScoreTexts, s => s.score > 0);
            // A refused tap takes nothing off the count; only the placed ones do. Butter at 8
            // leaves 9 - 2 = 7.
            Assert.Equal(9 - k.ScoreTexts.Count, k.M.numberBakingMaterial);
        }
    }

    [Fact]
    public void AShakeRunsItsCourseBeforeTheNextOneAndTapsBeforeTheFirstTickOnlyShake()
    {
        using var k = new ChooseKit();
        // The fuse is lit at 5 s and first ticks at 6 s, so this tap falls between the two.
        k.RunSeconds(5.5f); // lit, no tick yet: nothing is tappable
        var item = k.M.ShelfItem(BakingMaterial.Wheatflour)!;
        k.TapShelf(BakingMaterial.Wheatflour);
        k.RunSeconds(0.3f);
        k.TapShelf(BakingMaterial.Wheatflour); // still shaking: a sound, no second shake
        Assert.Equal(2, k.Played("chooseFail").Count());
        Assert.False(item.shakeAble);
        k.RunSeconds(1f);
        Assert.True(item.shakeAble);
        // The shake must give back the starting scale, or repeated shakes would leave the item at
        // a wrong size.
        Assert.Equal(item.scaleBegin, item.parent!.localScale);
        Assert.Equal(0, k.Gm.scoreChooseBaking);
    }

    [Fact]
    public void TapsOnNothingOrWhileNotPlayingDoNothing()
    {
        using var k = new ChooseKit();
        k.RunUntilFuse(28f);
        k.Tap(new Vector3(0f, -0.5f, 0f)); // the window
        // Eggs can be picked at 28, so nothing but the pause stops this tap. It is ignored
        // outright, without even the sound of a refused one.
        k.Gm.stateGame = StateGame.Pause;
        k.TapShelf(BakingMaterial.Eggs);
        Assert.Equal(0, k.Gm.scoreChooseBaking);
        Assert.Empty(k.Played("chooseFail"));
        Assert.True(k.M.ShelfObject(BakingMaterial.Eggs)!.activeSelf);
    }

    [Fact]
    public void NinePicksFinishOneSecondAfterTheLastAndLeaveThreeSecondsLater()
    {
        using var k = new ChooseKit();
        k.RunUntilFuse(28f);
        k.TapShelf(BakingMaterial.Eggs);
        k.TapShelf(BakingMaterial.Eggs); // gone from the shelf: no second point
        k.TapShelf(BakingMaterial.Wheatflour);
        // 15 is the first whole second of the second wave and 7 the first of the third. Four taps
        // take 0.4 s, so each group is done before the next tick.
        k.RunUntilFuse(15f);
        foreach (var m in new[] { BakingMaterial.Sugar, BakingMaterial.Vanilla, BakingMaterial.Milk, BakingMaterial.Oil }) k.TapShelf(m);
        k.RunUntilFuse(7f);
        foreach (var m in new[] { BakingMaterial.Bakingpowder, BakingMaterial.Cornstarch, BakingMaterial.Butter }) k.TapShelf(m);
        // Read after the release frame, which may be a frame later than the pick itself; Tol
        // allows for that.
        float last = k.Now;
        Assert.All(ChooseBakingMaterialManager.Order, m => Assert.False(k.M.ShelfObject(m)!.activeSelf, m + " still on the shelf"));
        Assert.Equal(9, k.Gm.scoreChooseBaking);
        Assert.True(k.M.isFinishChoose);
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 10f));
        var finish = Assert.Single(k.Events, e => e.id == EventID.OnFinishChooseBakingMaterial);
        Assert.InRange(finish.at - last, 1f - Tol, 1f + Tol);
        Assert.InRange(k.Now - finish.at, 3f - Tol, 3f + Tol);
        Assert.Equal(9, k.ScoreTexts.Count(s => s.score == 1));
        Assert.DoesNotContain(k.ScoreTexts, s => s.score == -1);
        // Every counter ingredient jumps, eggs and flour at their places.
        var eggs = k.M.EggsItem!.GetComponentInChildren<BakingMaterialItem>()!;
        Assert.True(eggs.isFinishChoose);
        Assert.Equal("boom", eggs.anim!.AnimationState!.GetCurrent(0)!.Name);
        // Double speed plays the test rig's 0.8 s "boom" in 0.4 s.
        Assert.Equal(2f, eggs.anim.timeScale);
        Assert.Equal(-5f, k.M.EggsItem.transform.localPosition.X);
        Assert.Equal(0f, k.M.WheatflourItem!.transform.localPosition.X);
    }

    [Theory]
    [InlineData(1f)] // the ninth pick less than 2 s before the fuse's end: both finishes fall together
    [InlineData(2f)]
    public void TheFinishRunsOnceWhenTheLastPickAndTheFuseEndMeet(float lastPickAt)
    {
        using var k = new ChooseKit();
        k.RunUntilFuse(28f);
        k.TapShelf(BakingMaterial.Eggs);
        k.TapShelf(BakingMaterial.Wheatflour);
        k.RunUntilFuse(15f);
        foreach (var m in new[] { BakingMaterial.Sugar, BakingMaterial.Vanilla, BakingMaterial.Milk, BakingMaterial.Oil }) k.TapShelf(m);
        k.RunUntilFuse(7f);
        k.TapShelf(BakingMaterial.Bakingpowder);
        k.TapShelf(BakingMaterial.Cornstarch);
        // Butter can wait this long because its wave is placed for the player only at 0. Picked at
        // 2, it makes its finish due around 1, while the time-out's own finish would come 2 s
        // after 0.
        k.RunUntilFuse(lastPickAt);
        k.TapShelf(BakingMaterial.Butter);
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 10f));
        // Long enough for the time-out's finish to show itself if it were not held back by the
        // first.
        k.RunSeconds(6f);
        Assert.Equal(1, k.CountEvents(EventID.OnFinishChooseBakingMaterial));
        Assert.Single(k.Played("timeOutChooseBaking"));
        Assert.Equal(["PourIntoBowl"], k.Loads);
        Assert.Equal(9, k.Gm.scoreChooseBaking);
    }

    [Fact]
    public void WhenTheLastIngredientIsPlacedForThePlayerTheStepFinishesASecondLater()
    {
        using var k = new ChooseKit();
        k.RunUntilFuse(28f);
        k.TapShelf(BakingMaterial.Eggs);
        k.TapShelf(BakingMaterial.Wheatflour);
        // Passes over the whole second wave without a tap, so four ingredients are left for the
        // placing at 6.
        k.RunUntilFuse(7f);
        foreach (var m in new[] { BakingMaterial.Bakingpowder, BakingMaterial.Cornstarch, BakingMaterial.Butter }) k.TapShelf(m);
        k.RunUntilFuse(6f); // sugar, vanilla, oil and milk are placed: nothing is left
        float placed = k.Now;
        // Five picks and four placed ones: 9 - 5 - 4 = 0. Reaching zero starts the finish, whoever
        // placed the last one.
        Assert.Equal(0, k.M.numberBakingMaterial);
        Assert.Equal(4, k.ScoreTexts.Count(s => s.score == -1));
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 10f));
        var finish = Assert.Single(k.Events, e => e.id == EventID.OnFinishChooseBakingMaterial);
        Assert.InRange(finish.at - placed, 1f - Tol, 1f + Tol);
        Assert.Equal(5, k.Gm.scoreChooseBaking);
        // The scene load came about 4 s after 6 was shown, so near 2. The time-out's finish would
        // be due some 4 s later, well within these 8.
        k.RunSeconds(8f); // past the fuse's end: no second finish
        Assert.Equal(1, k.CountEvents(EventID.OnFinishChooseBakingMaterial));
        Assert.Single(k.Loads);
    }

    [Fact]
    public void APickDuringAHintStopsItAndTurnsTheIconGreen()
    {
        using var k = new ChooseKit();
        k.RunUntilFuse(24f);
        var icon = k.M.EggsItemNotifi!.GetComponent<SpriteRenderer>()!;
        k.RunSeconds(1f);
        Assert.NotEqual(Color.White, icon.color); // on its way to orange and clear
        k.TapShelf(BakingMaterial.Eggs);
        // A hint still running would have written over the green by now.
        k.RunSeconds(2f);
        Assert.Equal(ChooseBakingMaterialManager.ChosenColor, icon.color);
        // The flour's hint, not picked, has faded out.
        k.RunSeconds(3f);
        Assert.Equal(0, k.M.WheatflourItemNotifi!.GetComponent<SpriteRenderer>()!.color.A);
    }

    [Fact]
    public void AShortFuseLeavesEggsAndFlourToTheTimeOutWithoutAMinusOne()
    {
        using var k = new ChooseKit(fuseSeconds: 10f); // T0 = 13: no hint at 24, no placing at 14
        Assert.Equal(13f, k.M.timeFinishChoose);
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 30f));
        Assert.All(ChooseBakingMaterialManager.Order, m => Assert.True(k.Placed(m)));
        // Four at 6 and three at 0 give a "-1". Eggs and flour, placed at the time-out, give none
        // and are not taken off the count, hence the 2 below.
        Assert.Equal(7, k.ScoreTexts.Count(s => s.score == -1));
        Assert.Equal(2, k.M.numberBakingMaterial);
        Assert.Equal(1, k.CountEvents(EventID.OnFinishChooseBakingMaterial));
    }

    [Fact]
    public void TheEndOfTheStepTakesItsRoutinesAndTimedCallsWithIt()
    {
        // A new name for each run, so that the registration cannot meet one left by another test.
        var next = "AfterChoose-" + Guid.NewGuid().ToString("N");
        using var k = new ChooseKit();
        SceneManager.Register(next, _ => new GameObject("Empty"));
        // Here the scene really changes, which ends the objects whose routines are being tested.
        k.M.loadScene = name => { k.Loads.Add(name); SceneManager.LoadScene(next); };
        k.RunUntilFuse(28f);
        k.M.ClickSkip();
        k.Step();
        Assert.Equal(next, SceneManager.GetActiveScene().name);
        int texts = k.ScoreTexts.Count;
        // From 28 the fuse needs 28 s to reach 0, 2 s more to the finish and 3 s to the load: 33 s
        // in all.
        k.RunSeconds(40f); // past every moment of the fuse
        Assert.Equal(texts, k.ScoreTexts.Count);
        Assert.Equal(["PourIntoBowl"], k.Loads);
        Assert.Empty(k.Played("timeOutChooseBaking"));
        Assert.Equal(0, k.CountEvents(EventID.OnFinishChooseBakingMaterial));
        Assert.Empty(k.T.Logs.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message));
    }
}
