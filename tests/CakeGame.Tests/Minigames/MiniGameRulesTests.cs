/*
 * Pins the mini-games' arithmetic with fixed tables, calling the rule methods directly without
 * booting a scene. Most expectations go through MiniGameRules; the rest cover the bottle's
 * difficulty draw, the countdown text and the kill quotas. Rows sit on the edges where a result
 * changes, so moving a threshold by one should fail a row here.
 */
namespace CakeGame.Tests.Minigames;

/// <summary>The frame's and the smash game's numbers as tables.</summary>
public sealed class MiniGameRulesTests
{
    [Theory]
    [InlineData(0, "----", null)]
    [InlineData(1, "#---", null)]
    [InlineData(3, "###-", null)]
    [InlineData(4, "####", null)]
    [InlineData(5, "###-", "X2")]   // the count takes the fourth place
    [InlineData(6, "###-", "X3")]
    [InlineData(12, "###-", "X9")]
    public void HeartsShowIconsAndTheCountInTheFourthPlace(int n, string icons, string? x)
    {
        // The flags become a string, one character per place, so a wrong number of places fails as
        // well as a wrong flag.
        var (shown, text) = MiniGameRules.HeartDisplay(n);
        Assert.Equal(icons, string.Concat(shown!.Select(b => b ? '#' : '-')));
        Assert.Equal(x, text);
    }

    /// <summary>
    /// A null pair is distinct from zero hearts, which gives four unlit places and no text.
    /// </summary>
    [Fact]
    public void BelowZeroHeartsChangeNothing() => Assert.Equal((null, null), MiniGameRules.HeartDisplay(-1));

    /// <summary>
    /// The bar fills by the level's remainder over 5, so level 7 gives 2/5 = 0.4. The next gift is
    /// strictly above the level, so 5 points to 10. Level 0 divides by 5 too but is no gift. The
    /// icon stays at 2 from level 15 up to 25.
    /// </summary>
    [Theory]
    // level, icon, next gift, bar fill at the level's start, gift flash
    [InlineData(0, 0, 5, 0f, false)]
    [InlineData(4, 0, 5, 0.8f, false)]
    [InlineData(5, 0, 10, 0f, true)]
    [InlineData(7, 0, 10, 0.4f, false)]
    [InlineData(9, 0, 10, 0.8f, false)]
    [InlineData(10, 1, 15, 0f, true)]
    [InlineData(14, 1, 15, 0.8f, false)]
    [InlineData(15, 2, 20, 0f, true)]
    [InlineData(25, 2, 30, 0f, true)]
    public void ALevelGivesItsIconNextGiftAndBar(int level, int icon, int nextGift, float fill, bool gift)
    {
        Assert.Equal(icon, MiniGameRules.LevelIconIndex(level));
        Assert.Equal(nextGift, MiniGameRules.NextGiftLevel(level, 5));
        Assert.Equal(fill, MiniGameRules.BarFill(level, 5), 4);
        Assert.Equal(gift, MiniGameRules.IsGiftLevel(level, 5));
    }

    /// <summary>
    /// Whole levels and the part done share one scale: 0 levels with 5 of 10 done is half of a
    /// fifth, 0.1. A needed count of zero or less must not reach the division.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 10, 0.1f)]
    [InlineData(2, 10, 10, 0.6f)]   // a full level's progress is one step of the bar
    [InlineData(3, 4, 0, 0.6f)]     // nothing needed: the level's start
    [InlineData(3, 4, -2, 0.6f)]
    public void ProgressInsideALevelAddsToTheBar(int levels, int done, int needed, float fill) =>
        Assert.Equal(fill, MiniGameRules.PartialFill(levels, 5, done, needed), 4);

    [Theory]
    [InlineData(47, 47)]
    [InlineData(0, 0)]
    [InlineData(-12, 0)]
    public void TheScorePaysNeverBelowZero(int score, int paid) => Assert.Equal(paid, MiniGameRules.Payment(score));

    // The draw r (0..99) at each level: where Easy ends and where Normal ends.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 60, 90)]
    [InlineData(2, 40, 80)]
    [InlineData(3, 20, 70)]
    [InlineData(4, 0, 60)]
    [InlineData(5, 0, 50)]
    [InlineData(9, 0, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(24, 0, 0)]
    public void ABottlesDrawPicksTheDifficultyOfItsLevel(int level, int easyEnd, int normalEnd)
    {
        // Trying all 100 draws checks both boundaries exactly: at level 1, 59 is Easy, 60 Normal,
        // 89 Normal and 90 Diffcult.
        for (int r = 0; r < 100; r++)
        {
            var expected = r < easyEnd ? LevelDiffcultPosition.Easy : r < normalEnd ? LevelDiffcultPosition.Normal : LevelDiffcultPosition.Diffcult;
            Assert.Equal(expected, Bottle.DifficultyFor(level, r));
        }
    }

    /// <summary>
    /// Fractions of a second are dropped, not rounded: 75.9 reads as 01:15. Negative time reads as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(4f, "00:04")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(75.9f, "01:15")]
    public void TheCountdownReadsMinutesAndSeconds(float seconds, string text) =>
        Assert.Equal(text, MenuSmashCockroad.ConvertSecondsToTimeFormart(seconds));

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(25, 250)]
    [InlineData(40, 250)]   // past the list the last entry holds
    public void QuotasComeFromTheScenesTwentyFiveEntries(int level, int kills)
    {
        // The length is pinned because the row for level 40 relies on running past the list's end.
        Assert.Equal(25, SmashCockroachesScene.Quotas.Length);
        var g = new GameManagerSmashCockroach { numberCockroachLevels = SmashCockroachesScene.Quotas.ToList() };
        Assert.Equal(kills, g.Quota(level));
    }
}
