/*
 * Checks the cake that Gamemanager fills for each type and the grade a run earns. SetTypeCake
 * writes a type's values into gm.cake and posts OnSetTypeCake; the step scores are then set by
 * hand, GetTotalScore adds them up and SetLevelCompleteCake stores the grade on the cake.
 * SetTypeCake has to come before grading, because the grade is measured against that type's
 * maxScore. Each test boots its own CoreTestRuntime, so no preferences or manager state carry
 * over.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class CakeTests
{
    /// <summary>
    /// The order in which the recipe map must list its materials. Keys and values are compared as
    /// sequences, so the right amounts added in another order fail.
    /// </summary>
    private static readonly BakingMaterial[] InsertionOrder =
    {
        BakingMaterial.Wheatflour, BakingMaterial.Eggs, BakingMaterial.Butter, BakingMaterial.Sugar, BakingMaterial.Milk,
        BakingMaterial.Cornstarch, BakingMaterial.Bakingpowder, BakingMaterial.Oil, BakingMaterial.Vanilla,
    };

    /// <summary>
    /// The grade depends on the total as a share of the type's maximum. CakeShort has 20, so 8 is
    /// 40 % and Good while 7 is 35 % and Bad; 14 is 70 % and Great while 13 is 65 % and Good.
    /// Cake3Floor has 34, so 13 is about 38 % and Bad while 14 is about 41 % and Good. A total may
    /// pass the maximum: 28 of 20 is still Perfect.
    /// </summary>
    [Theory]
    // type, choose, grill, cuts, catch, cream, cockroach, total, grade
    [InlineData(TypeCake.CakeShort, 5, 2, 3, 2, 0, 0, 12, LevelComplete.Good)]
    [InlineData(TypeCake.CakeShort, 4, 2, 2, 0, 0, 0, 8, LevelComplete.Good)] // exactly 40 %
    [InlineData(TypeCake.CakeShort, 4, 2, 1, 0, 0, 0, 7, LevelComplete.Bad)]
    [InlineData(TypeCake.CakeShort, 5, 2, 3, 2, 2, 0, 14, LevelComplete.Great)] // exactly 70 %
    [InlineData(TypeCake.CakeShort, 5, 2, 3, 2, 1, 0, 13, LevelComplete.Good)]
    [InlineData(TypeCake.CakeShort, 9, 2, 3, 3, 2, 1, 20, LevelComplete.Perfect)]
    [InlineData(TypeCake.CakeShort, 9, 2, 3, 3, 2, 9, 28, LevelComplete.Perfect)]
    [InlineData(TypeCake.Cake3Floor, 5, 2, 6, 0, 0, 0, 13, LevelComplete.Bad)]
    [InlineData(TypeCake.Cake3Floor, 5, 2, 6, 1, 0, 0, 14, LevelComplete.Good)]
    [InlineData(TypeCake.CakeShort, -4, -1, 3, -2, -5, 0, 3, LevelComplete.Bad)] // negatives count as 0
    [InlineData(TypeCake.CakeShort, 0, 0, 0, 0, 0, 0, 0, LevelComplete.Bad)]
    public void TheRunIsGradedAgainstTheTypesMaximum(TypeCake type, int choose, int grill, int cuts, int catchScore, int cream, int cockroach, int total, LevelComplete grade)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        gm.SetTypeCake(type);
        (gm.scoreChooseBaking, gm.scoreGrilledCake, gm.cake.numberCutSuccess, gm.scoreCatchCake, gm.scoreSpreadCream, gm.scoreKillCrockroach)
            = (choose, grill, cuts, catchScore, cream, cockroach);
        gm.scoreCutCake = 50; // the cut step's own score is not part of the total

        // The first row adds 5 + 2 + 3 + 2 + 0 + 0 = 12. Cuts count through numberCutSuccess; if
        // scoreCutCake were added too, the total would be 62. In the row with negatives only the 3
        // cuts are left.
        Assert.Equal(total, gm.GetTotalScore());
        gm.SetLevelCompleteCake();
        Assert.Equal(grade, gm.cake.levelComplete);
    }

    [Theory]
    // type, floors, cuts, slices, price, coin, diamond, star, box, sell time, cream, max score, recipe by BakingMaterial
    [InlineData(TypeCake.CakeShort, 1, 2, 3, 80, 20, 0, 2, 0, 80, 2, 20, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(TypeCake.CakeRotund, 1, 3, 4, 120, 20, 1, 2, 0, 120, 3, 23, new[] { 2, 2, 1, 3, 1, 1, 1, 2, 2 })]
    [InlineData(TypeCake.Cake3Floor, 3, 6, 9, 160, 50, 3, 3, 1, 160, 6, 34, new[] { 3, 2, 1, 4, 1, 1, 2, 3, 2 })]
    [InlineData(TypeCake.CakeWedding, 2, 2, 4, 200, 50, 1, 4, 1, 200, 2, 21, new[] { 3, 2, 1, 4, 2, 2, 3, 3, 3 })]
    public void EachTypeFillsItsRowAndARecipeOfAllNineInOrder(TypeCake type, int floors, int cuts, int slices, int price, int coin, int diamond,
        int star, int box, int sellTime, int cream, int maxScore, int[] recipe)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        // Registered after Boot, which already posts this event once for the starting cake, so the
        // single entry expected below comes from this test's own call.
        var heard = new List<object?>();
        t.Runtime.ActiveScene.Events.RegisterListener(EventID.OnSetTypeCake, heard.Add);

        gm.SetTypeCake(type);

        var c = gm.cake;
        Assert.Equal((type, type), (gm.typeCake, c.typeCake));
        Assert.Equal((floors, cuts, slices, price, coin, diamond, star, box, sellTime, cream, maxScore),
            (c.numberCakeFloor, c.numberSlashes, c.numberPiecesAfterSlash, c.price, c.giftCoin, c.giftDiamond, c.star, c.boxGift, c.timeSecondSell, c.numberCreamSlash, c.maxScore));
        Assert.Equal(InsertionOrder, c.dictionaryBakingMaterial.Keys);
        // The row lists amounts by the enum's numeric value, the map by insertion order, so each
        // amount is looked up by its material before comparing.
        Assert.Equal(InsertionOrder.Select(m => recipe[(int)m]), c.dictionaryBakingMaterial.Values);
        Assert.Same(c, Assert.Single(heard));
    }

    /// <summary>
    /// CommingSoon sets every value checked here except the sell time and the maximum, which stay
    /// as the previous type left them: 200 and 21 are the wedding cake's. The wedding cake must
    /// therefore be set first, and another type before it would give other numbers.
    /// </summary>
    [Fact]
    public void CommingSoonAfterTheWeddingCakeKeepsItsSellTimeAndMaximum()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        gm.SetTypeCake(TypeCake.CakeWedding);
        // Keeps the wedding cake's own map, to show later that the next type neither reused nor
        // changed it.
        var weddingRecipe = gm.cake.dictionaryBakingMaterial;

        gm.SetTypeCake(TypeCake.CommingSoon);

        var c = gm.cake;
        Assert.Equal((200, 21, 20, true), (c.timeSecondSell, c.maxScore, c.price, c.isOpen));
        Assert.Equal((1, 2, 3, 20, 0, 2, 0, 2), (c.numberCakeFloor, c.numberSlashes, c.numberPiecesAfterSlash, c.giftCoin, c.giftDiamond, c.star, c.boxGift, c.numberCreamSlash));
        Assert.Equal(new[] { 2, 2, 2, 1, 2, 2, 2, 2, 1 }, c.dictionaryBakingMaterial.Values); // Wheatflour .. Vanilla
        Assert.NotSame(weddingRecipe, c.dictionaryBakingMaterial);
        Assert.Equal(3, weddingRecipe[BakingMaterial.Milk]); // a new map each time: the old one is left alone
    }

    /// <summary>
    /// A null means the key is not stored at all. The round cake opens as soon as its key exists,
    /// even at 0, whereas the three-floor cake stays shut at 2 and opens at 1.
    /// </summary>
    [Theory]
    [InlineData(TypeCake.CakeRotund, MyConstant.keyUnlockCakeRound, null, false)]
    [InlineData(TypeCake.CakeRotund, MyConstant.keyUnlockCakeRound, 0, true)] // present with any value
    [InlineData(TypeCake.Cake3Floor, MyConstant.keyUnlockCake3Floor, 2, false)]
    [InlineData(TypeCake.Cake3Floor, MyConstant.keyUnlockCake3Floor, 1, true)]
    [InlineData(TypeCake.CakeWedding, MyConstant.keyUnlockCakeWedding, 1, true)]
    [InlineData(TypeCake.CakeWedding, MyConstant.keyUnlockCakeWedding, null, false)]
    public void TheOpenFlagFollowsTheUnlockKey(TypeCake type, string key, int? stored, bool open)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        // Stored after Boot and before SetTypeCake, so the flag has to be read when the type is
        // set, not when the manager wakes.
        if (stored is { } v) PlayerPrefs.SetInt(key, v);
        gm.SetTypeCake(type);
        Assert.Equal(open, gm.cake.isOpen);
    }

    /// <summary>
    /// Each counter starts at a different value other than zero, so one that Reset forgets shows
    /// up. The grill state is no counter and must survive.
    /// </summary>
    [Fact]
    public void ResetClearsTheRunCounters()
    {
        using var t = new CoreTestRuntime();
        var c = t.Boot().cake;
        (c.numberCutSuccess, c.numberCatchSuccess, c.numberFillCreamSuccess, c.numberBakingMaterialChooseSuccess, c.numberCockroachKill, c.numberEggFound) = (1, 2, 3, 4, 5, 6);
        c.stateAfterGrill = StateAfterGrill.Ripe;
        c.Reset();
        Assert.Equal((0, 0, 0, 0, 0, 0), (c.numberCutSuccess, c.numberCatchSuccess, c.numberFillCreamSuccess, c.numberBakingMaterialChooseSuccess, c.numberCockroachKill, c.numberEggFound));
        Assert.Equal(StateAfterGrill.Ripe, c.stateAfterGrill);
    }
}
