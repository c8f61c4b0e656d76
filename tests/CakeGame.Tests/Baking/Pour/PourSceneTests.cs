/*
 * Builds the pouring scene through PourKit and checks what its manager settles by itself: camera,
 * pour order, play counter, bonus cockroach and rain. A test sets preferences, dice and scene
 * fields first and then calls Build; the manager takes them up on the first Step, so a value set
 * later can miss its moment. Tests that need a later stage pour real ingredients with PourUntil.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Pour;

/// <summary>The camera fit, the check of the tap order, the skip and the cockroach's chances.</summary>
public class PourSceneTests
{
    /// <summary>
    /// The visible half width stays at 9.6 world units, so the size is 9.6 divided by the aspect:
    /// 9.6 / (1024 / 768) = 7.2 and 9.6 / (2560 / 1080) = 4.05. The camera rises to y 1 below an
    /// aspect of 1.4, and the row at exactly 1.4 keeps that comparison strict.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5.4f, 0f)]   // 16:9: as built
    [InlineData(1024, 768, 7.2f, 1f)]    // 4:3, below 1.4: taller and higher
    [InlineData(1400, 1000, 6.857f, 0f)] // exactly 1.4: not narrow
    [InlineData(2560, 1080, 4.05f, 0f)]  // 21:9: the same width, less height
    public void TheCameraIsFittedToTheScreen(int w, int h, float size, float y)
    {
        using var k = new PourKit(width: w, height: h).Build();
        k.Step();
        var cam = k.M.camera;
        Assert.Equal(size, cam.orthographicSize, 2);
        Assert.Equal(new Vector3(0, y, -10), cam.transform.position);
    }

    /// <summary>
    /// Positions count from zero. The rejected rows have the Eggs at 0 instead of 8, the Milk at 2,
    /// and Vanilla at 7, between a Milk rightly at 6 and the Eggs. The string is a fragment to find
    /// in the reported problem; null marks an order that must be kept.
    /// </summary>
    public static TheoryData<BakingMaterial[], string?> Orders() => new()
    {
        { PourIntoBowlManager.DefaultPourOrder, null },
        { [BakingMaterial.Butter, BakingMaterial.Oil, BakingMaterial.Sugar, BakingMaterial.Cornstarch, BakingMaterial.Vanilla,
           BakingMaterial.Wheatflour, BakingMaterial.Bakingpowder, BakingMaterial.Milk, BakingMaterial.Eggs], null }, // Milk at 7
        { [BakingMaterial.Eggs, BakingMaterial.Butter, BakingMaterial.Sugar, BakingMaterial.Oil, BakingMaterial.Vanilla,
           BakingMaterial.Wheatflour, BakingMaterial.Milk, BakingMaterial.Cornstarch, BakingMaterial.Bakingpowder], "not last" },
        { [BakingMaterial.Butter, BakingMaterial.Sugar, BakingMaterial.Milk, BakingMaterial.Vanilla, BakingMaterial.Oil,
           BakingMaterial.Wheatflour, BakingMaterial.Cornstarch, BakingMaterial.Bakingpowder, BakingMaterial.Eggs], "not 6 or 7" },
        { [BakingMaterial.Butter, BakingMaterial.Sugar, BakingMaterial.Oil, BakingMaterial.Cornstarch, BakingMaterial.Wheatflour,
           BakingMaterial.Bakingpowder, BakingMaterial.Milk, BakingMaterial.Vanilla, BakingMaterial.Eggs], "after the Milk" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheTapOrderIsCheckedWhenTheSceneStartsAndMendedWhenItCannotWork(BakingMaterial[] order, string? problem)
    {
        using var k = new PourKit().Build(order);
        // Copied before the first frame, because the manager may rearrange the pool when it
        // starts.
        var asBuilt = k.M.bakingMaterialItemPourBowlsPool.ToArray();
        var found = PourIntoBowlManager.PourOrderProblem(asBuilt);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        k.Step();
        var now = k.M.bakingMaterialItemPourBowlsPool.Select(i => i.typeBakingMaterial).ToArray();
        Assert.Equal(problem is null ? order : PourIntoBowlManager.DefaultPourOrder, now);
        Assert.Equal(problem is not null, k.T.HasLine(LogLevel.Error, "The pour order on the scene cannot work"));
    }

    [Fact]
    public void AnOrderMissingAnIngredientIsReportedAndLeftToTheSkip()
    {
        using var k = new PourKit().Build(configure: m => m.bakingMaterialItemPourBowlsPool = m.bakingMaterialItemPourBowlsPool.Take(8).ToArray());
        k.Step();
        Assert.True(k.T.HasLine(LogLevel.Error, "The pour order on the scene cannot work (it holds 8 entries, not 9) and the scene lacks"));
        Assert.Contains("8 entries", PourIntoBowlManager.PourOrderProblem(k.M.bakingMaterialItemPourBowlsPool));
        // The 8 entries and a null at index 2 make 9, so the count check passes and the empty slot
        // is what gets reported.
        Assert.Contains("entry 2 is empty", PourIntoBowlManager.PourOrderProblem([.. k.M.bakingMaterialItemPourBowlsPool.Take(2), null, .. k.M.bakingMaterialItemPourBowlsPool.Skip(2)]));
    }

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(7, 8, true)]
    public void ThePlayCounterGrowsAndShowsTheSkipFromItsThird(int? stored, int after, bool shown)
    {
        // The counter is raised before it is compared: a stored 2 becomes 3 and shows the button
        // in the same run, while an absent key counts as 0.
        using var k = new PourKit(playCount: stored).Build();
        k.Step();
        Assert.Equal(after, PlayerPrefs.GetInt(MyConstant.keyNumberCountPlayCakeShort));
        Assert.Equal(shown, k.M.btSkip!.gameObject.activeSelf);
    }

    [Fact]
    public void SkipAsksForTheAdAndLoadsTheMixingSceneOnce()
    {
        using var k = new PourKit(playCount: 5).Build();
        k.Step();
        // Both clicks come before the next frame, while this scene is still open, so the scene
        // change cannot be what stops the second one.
        k.M.btSkip!.onClick.Invoke();
        k.M.btSkip.onClick.Invoke(); // a double tap
        Assert.Equal(1, k.T.CountLines("Interstitial 'show_ads_skip_pull_in_bowl': no ad network on the desktop"));
        k.Step();
        Assert.Equal(MyConstant.sceneMixBakingMaterial, SceneManager.GetActiveScene().name);
        Assert.Equal(1, k.T.CountLines("finish into bowls"));
    }

    [Theory]
    [InlineData(0, 39, true, false)]  // chance 1: when bowl 2 comes
    [InlineData(0, 40, false, false)]
    [InlineData(1, 39, false, true)]  // chance 2: at the flour's tap
    [InlineData(1, 40, false, false)]
    public void OneCockroachChanceIsOpenAndAtMostOneShows(int chance, int draw, bool first, bool second)
    {
        using var k = new PourKit();
        k.Dice.Coins.Enqueue(chance);
        k.Build(configure: m =>
        {
            m.cockroach1 = new GameObject("Cockroach1");
            m.cockroach2 = new GameObject("Cockroach2");
            m.cockroach1.SetActive(false);
            m.cockroach2.SetActive(false);
        });
        // Pouring this far spends the draws of the scene's start on the default 99, so the mouse
        // stays away and the draw queued next reaches a cockroach chance.
        k.PourUntil(BakingMaterial.Vanilla);
        k.Dice.Percents.Enqueue(draw); // for whichever chance comes first
        k.Dice.DefaultPercent = 0;      // every later draw would say yes: only the open chance may use it
        k.PourUntil(BakingMaterial.Cornstarch);
        k.Seconds(3f);
        // In the row (1, 40) a closed first chance that drew anyway would take the 40 and leave a
        // 0 to the second, so a cockroach would show and the test would fail.
        Assert.Equal((first, second), (k.M.cockroach1!.activeSelf, k.M.cockroach2!.activeSelf));
    }

    [Fact]
    public void TheSceneCockroachComesFromTheSharedTemplate()
    {
        using var k = new PourKit();
        // An unscripted coin gives 0, which opens the first chance, and a percent of 0 says yes to
        // it, so cockroach1 is the one to expect.
        k.Dice.DefaultPercent = 0;
        k.Build();
        Assert.NotNull(k.M.cockroach1!.GetComponent<CockroachMainGame>());
        Assert.False(k.M.cockroach1.activeSelf);
        k.PourUntil(BakingMaterial.Cornstarch);
        k.Seconds(1f);
        Assert.True(k.M.cockroach1.activeSelf);
        Assert.False(k.M.cockroach2!.activeSelf);
    }

    [Fact]
    public void WithoutCockroachesTheChancePassesQuietly()
    {
        using var k = new PourKit();
        k.Dice.DefaultPercent = 0;
        k.Build(configure: m => m.cockroach1 = m.cockroach2 = null);
        k.PourUntil(BakingMaterial.Cornstarch);
        k.Seconds(3f);
        Assert.True(k.T.HasLine(LogLevel.Info, "No bonus cockroach in this scene"));
    }

    [Fact]
    public void RainShowsOnlyWithTheRainTheme()
    {
        using var k = new PourKit();
        k.Gm.weather = Weather.Rain;
        k.Build();
        k.Step();
        Assert.True(k.M.rainEffect!.activeSelf);
    }

    [Fact]
    public void TheRegisteredSceneLoadsByName()
    {
        using var k = new PourKit();
        // Loading by name goes around Build, which leaves the kit's M unset, so the manager is
        // reached through its static instance.
        k.T.Runtime.LoadSceneNow(MyConstant.scenePourIntoBowl);
        k.Step();
        Assert.NotNull(PourIntoBowlManager.instance);
        Assert.True(Prefab.Exists(EggThief.EffectChooseRightPath));
    }
}
