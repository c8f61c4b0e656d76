/*
 * Covers what surrounds the picking: the skip button, the stored play counters, the shelf layouts
 * and the window of the weather. Each test sets its starting state through ChooseKit's configure
 * or firstPlay, which take effect before the scene is built, because the scene reads them as it
 * starts. The skip test is the exception: it also sets AdReady and picks two ingredients before
 * skipping.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>The skip button with and without an ad, the play counter of the cake types, and the shelf layouts.</summary>
public class SkipAndCounterTests
{
    [Theory]
    [InlineData(true, 9)]   // an ad was ready: the choice counts as perfect, not 9 plus the picks
    [InlineData(false, 2)]  // no ad: the picks stay
    public void SkipEndsTheStepAtOnceAndScoresNineOnlyWithAnAd(bool adReady, int score)
    {
        using var k = new ChooseKit();
        k.AdReady = adReady;
        k.RunUntilFuse(28f);
        k.TapShelf(BakingMaterial.Eggs);
        k.TapShelf(BakingMaterial.Wheatflour);
        k.M.ClickSkip();
        // The loads and ads below still hold one entry each, so the second call changes nothing.
        k.M.ClickSkip(); // a second tap before the scene changes
        Assert.Equal(score, k.Gm.scoreChooseBaking);
        // The ad is asked for in both cases; only the score and the log line depend on its being
        // ready. The 9 replaces the two picks and does not make 11.
        Assert.Equal(["show_ads_skip_choose_baking"], k.Ads);
        Assert.Equal(["PourIntoBowl"], k.Loads);
        Assert.Equal(adReady ? 1 : 0, k.T.CountLines("show ads skip choose baking"));
    }

    [Fact]
    public void TheSkipButtonIsWiredToTheSkip()
    {
        // On a first play the button would be hidden; test mode shows it.
        using var k = new ChooseKit(configure: g => g.isTestMode = true);
        var skip = k.M.btSkip!;
        Assert.True(skip.gameObject.activeSelf);
        skip.onClick.Invoke();
        Assert.Equal(["PourIntoBowl"], k.Loads);
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, "keyNumberCountPlayCakeShort", null, false, 1, false)]
    [InlineData(TypeCake.CakeShort, "keyNumberCountPlayCakeShort", 1, false, 2, false)]
    [InlineData(TypeCake.CakeShort, "keyNumberCountPlayCakeShort", 2, false, 3, true)] // second cake after a pour
    [InlineData(TypeCake.CakeRotund, "keyNumberCountPlayCakeRound", 7, false, 8, true)]
    [InlineData(TypeCake.Cake3Floor, "keyNumberCountPlayCake3Floor", null, true, 1, true)] // test mode shows it always
    [InlineData(TypeCake.CakeWedding, "keyNumberCountPlayCakeWeding", 0, false, 1, false)]
    [InlineData(TypeCake.CommingSoon, null, null, false, null, false)]
    [InlineData(TypeCake.CommingSoon, null, null, true, null, true)]
    public void ThePlayCounterOfTheTypeGrowsAndDecidesTheSkipButton(TypeCake type, string? key, int? before, bool testMode, int? after, bool shown)
    {
        using var k = new ChooseKit(configure: g =>
        {
            // With no earlier value the key stays absent, and the count then goes from nothing to
            // 1.
            if (key is not null && before is { } b) PlayerPrefs.SetInt(key, b);
            g.isTestMode = testMode;
            g.SetTypeCake(type);
        });
        // The default of -1 tells a missing counter from a stored 0.
        if (key is not null) Assert.Equal(after, PlayerPrefs.GetInt(key, -1));
        // Only the counter of the chosen type may be written. CommingSoon has no key, so for it
        // all four must be absent.
        foreach (var other in new[] { "keyNumberCountPlayCakeShort", "keyNumberCountPlayCakeRound", "keyNumberCountPlayCake3Floor", "keyNumberCountPlayCakeWeding" })
            if (other != key) Assert.False(PlayerPrefs.HasKey(other));
        // The button shows from a count of 3, taken after this play is added: 2 before gives 3 and
        // shows it, 1 before gives 2 and does not.
        Assert.Equal(shown, k.M.btSkip!.gameObject.activeSelf);
        Assert.Equal(["cake_" + type + "_material_1"], k.Analytics);
    }

    [Fact]
    public void AnUnreadableCounterStartsAgainAtOne()
    {
        // Text stored where a number is expected is counted as no plays, so this play makes 1.
        using var k = new ChooseKit(configure: _ => PlayerPrefs.SetString("keyNumberCountPlayCakeShort", "lots"));
        Assert.Equal(1, PlayerPrefs.GetInt("keyNumberCountPlayCakeShort", -1));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void FromTheSecondCakeTheWholeShelfTakesOneOfThreeLayouts(int? firstPlay, bool shuffled)
    {
        using var k = new ChooseKit(firstPlay: firstPlay);
        // Listed in the fixed Order, so that position i always means the same ingredient when
        // compared with a layout.
        var now = ChooseBakingMaterialManager.Order.Select(m => Flat(k.M.ShelfObject(m)!.transform.position)).ToArray();
        var first = ChooseBakingMaterialManager.Order.Select(m =>
        {
            var (b, p) = ChooseBakingMaterialScene.ShelfPlaces[m];
            return ChooseBakingMaterialScene.ShelfPoint(b, p);
        }).ToArray();
        if (!shuffled)
        {
            Assert.Equal(first, now);
            return;
        }
        // All nine follow the same layout, and it fills the nine places once each.
        var layout = Assert.Single(ChooseBakingMaterialScene.ShelfLayouts, l =>
            l.Select(x => ChooseBakingMaterialScene.ShelfPoint(x.board, x.place)).SequenceEqual(now));
        Assert.Equal(9, layout.Distinct().Count());
    }

    [Theory]
    [InlineData(Weather.Pink, false)]
    [InlineData(Weather.Rain, true)]
    [InlineData(Weather.Viollet, false)]
    [InlineData(Weather.Yellow, false)]
    public void OnlyTheThemesWindowShowsAndItRainsOnlyInTheRain(Weather weather, bool rain)
    {
        using var k = new ChooseKit(configure: g => g.weather = weather);
        // The windows are indexed by the number of the Weather value, so the order of parts must
        // follow the enum.
        for (int i = 0; i < k.M.parts.Length; i++) Assert.Equal(i == (int)weather, k.M.parts[i]!.activeSelf);
        Assert.Equal(rain, k.S.menu.rainEffect!.activeSelf);
        Assert.True(k.Gm.isPlayingMainGame);
    }

    /// <summary>
    /// Drops the depth, since the shelf points are compared in the plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
