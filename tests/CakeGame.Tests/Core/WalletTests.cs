/*
 * Checks how the game manager changes coins, diamonds and stock, what it writes to PlayerPrefs and
 * which analytics events it sends, along with its unlock checks and house bonuses. Each test boots
 * a fresh CoreTestRuntime, where the wallet starts at 20 coins and 2 diamonds unless a test stores
 * another balance, then calls the manager and compares fields, stored keys and recorded events. A
 * coin balance has to be stored before Boot, because the manager picks it up there, while the
 * income and spend counters can be stored after it.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class WalletTests
{
    /// <summary>
    /// An event goes out when the new counter is at least 50 past the last-logged value, and its
    /// name carries the counter rounded down to a multiple of 50. From 40 with 0 logged, +15 gives
    /// 55, so 50 is named but 55 is remembered. From 90 with 60 logged, -10 gives 100, just 40
    /// further, so nothing is sent although 100 was reached; -20 gives 110 and reports 100.
    /// </summary>
    [Theory]
    // start counter, start last-logged, change, expected event (null: none), last-logged after
    [InlineData(40, 0, 15, "money_income_50", 55)]
    [InlineData(55, 55, 40, null, 55)]
    [InlineData(0, 0, 150, "money_income_150", 150)]
    [InlineData(0, 0, 49, null, 0)]
    [InlineData(0, 0, -120, "money_spend_100", 120)]
    [InlineData(90, 60, -10, null, 60)]
    [InlineData(90, 60, -20, "money_spend_100", 110)]
    public void CoinChangesReportTheirTotalsInStepsOfFifty(int counter, int last, int change, string? expected, int lastAfter)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        var (counterKey, pushKey) = change > 0
            ? (MyConstant.keyCoinIncome, MyConstant.keyCoinIncomePush)
            : (MyConstant.keyCoinSpend, MyConstant.keyCoinSpendPush);
        PlayerPrefs.SetInt(counterKey, counter);
        PlayerPrefs.SetInt(pushKey, last);

        gm.UpdateCoin(change);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, t.Analytics);
        Assert.Equal(counter + Math.Abs(change), PlayerPrefs.GetInt(counterKey));
        Assert.Equal(lastAfter, PlayerPrefs.GetInt(pushKey));
        Assert.Equal(20 + change, PlayerPrefs.GetInt(MyConstant.keyCoin));
    }

    /// <summary>
    /// The rule is the coin one with a step of 5: 12 + 2 = 14 lies 5 past the 9 logged last and
    /// reports 10, while 12 + 1 = 13 lies 4 past it and stays silent.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, "diamond_spend_5")]
    [InlineData(0, 0, -4, null)]
    [InlineData(3, 0, 4, "diamond_income_5")]
    [InlineData(12, 9, 2, "diamond_income_10")]
    [InlineData(12, 9, 1, null)]
    public void DiamondChangesReportInStepsOfFive(int counter, int last, int change, string? expected)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        var (counterKey, pushKey) = change > 0
            ? (MyConstant.keyDiamondIncome, MyConstant.keyDiamondIncomePush)
            : (MyConstant.keyDiamondSpend, MyConstant.keyDiamondSpendPush);
        PlayerPrefs.SetInt(counterKey, counter);
        PlayerPrefs.SetInt(pushKey, last);

        gm.UpdateDiamond(change);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, t.Analytics);
        Assert.Equal(2 + change, gm.diamond);
        Assert.Equal(gm.diamond, PlayerPrefs.GetInt(MyConstant.keyDiamond));
    }

    [Fact]
    public void AnIncomeSequenceReportsOnlyWholeSteps()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        PlayerPrefs.SetInt(MyConstant.keyCoinIncome, 40);
        gm.UpdateCoin(15); // 55: reports 50
        gm.UpdateCoin(40); // 95: 40 past the last report, nothing
        gm.UpdateCoin(10); // 105: reports 100
        Assert.Equal(new[] { "money_income_50", "money_income_100" }, t.Analytics);
    }

    [Fact]
    public void ChangesAreAnnouncedWithTheNewTotalEvenWhenZero()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        var coinTotals = new List<object?>();
        var diamondTotals = new List<object?>();
        t.Runtime.ActiveScene.Events.RegisterListener(EventID.OnUpdateCoins, coinTotals.Add);
        t.Runtime.ActiveScene.Events.RegisterListener(EventID.OnUpdateDiamond, diamondTotals.Add);

        gm.UpdateCoin(0);
        gm.UpdateCoin(-30); // no balance test: callers compare first
        gm.UpdateDiamond(0);

        Assert.Equal(new object?[] { 20, -10 }, coinTotals);
        Assert.Equal(new object?[] { 2 }, diamondTotals);
        // A change of 0 creates no counter key on either side. The coin spend key is left out of
        // the check because the -30 above counts as spending.
        Assert.False(PlayerPrefs.HasKey(MyConstant.keyCoinIncome));
        Assert.False(PlayerPrefs.HasKey(MyConstant.keyDiamondIncome) || PlayerPrefs.HasKey(MyConstant.keyDiamondSpend));
    }

    [Fact]
    public void AWalletAtTheEdgeOfTheNumberRangeDoesNotWrapAround()
    {
        using var t = new CoreTestRuntime();
        // The balance goes in before Boot so that the manager starts with it. Adding 10 to
        // int.MaxValue - 1 must stop at int.MaxValue, where plain int addition would turn
        // negative.
        PlayerPrefs.SetInt(MyConstant.keyCoin, int.MaxValue - 1);
        var gm = t.Boot();
        gm.UpdateCoin(10);
        Assert.Equal(int.MaxValue, gm.coins);
    }

    [Fact]
    public void StockChangesAreStoredAndBoughtStockGoesWithItsPayment()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();

        gm.UpdatenumberEggs(3);
        gm.UpdatenumberVanilla(-2); // no lower bound
        Assert.Equal((4, -1), (gm.numberEggs, gm.numberVanilla));
        Assert.Equal((4, -1), (PlayerPrefs.GetInt(MyConstant.keyNumberEggs), PlayerPrefs.GetInt(MyConstant.keyNumberVanilla)));

        // Milk goes from 1 to 3 while the coins fall from 20 to 4, so the purchase takes 16 coins,
        // and both new values are stored.
        Assert.True(gm.BuyBakingMaterial(BakingMaterial.Milk, 2, MyConstant.priceMilk / 2));
        Assert.Equal((3, 4), (gm.numberMilk, gm.coins));
        Assert.Equal((3, 4), (PlayerPrefs.GetInt(MyConstant.keyNumberMilk), PlayerPrefs.GetInt(MyConstant.keyCoin)));

        Assert.False(gm.BuyBakingMaterial(BakingMaterial.Sugar, 1, 5)); // 4 coins left
        Assert.False(gm.BuyBakingMaterial(BakingMaterial.Sugar, 1, 3, TypeCoin.Diamond)); // 2 diamonds
        Assert.Equal((1, 4, 2), (gm.numberSugar, gm.coins, gm.diamond));
        // Paying exactly what is left is allowed: 2 diamonds cover a price of 2 and leave 0, with
        // the 4 coins untouched.
        Assert.True(gm.BuyBakingMaterial(BakingMaterial.Sugar, 1, 2, TypeCoin.Diamond));
        Assert.Equal((2, 4, 0), (gm.numberSugar, gm.coins, gm.diamond));
    }

    [Theory]
    [InlineData(0, null, true)]
    [InlineData(4, null, true)]
    [InlineData(1, null, false)]
    [InlineData(1, 2, true)] // the rotund cake wants any value above 0
    [InlineData(1, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)] // the others want exactly 1
    [InlineData(3, 1, true)]
    [InlineData(3, null, false)]
    [InlineData(5, 1, false)]
    [InlineData(-1, 1, false)]
    public void CakeTypeUnlockChecks(int index, int? stored, bool open)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        // Indexes without a key of their own get null. A value stored for such a row goes into all
        // three keys, which shows that 5 and -1 stay shut whatever is unlocked; a null value
        // leaves the keys absent.
        string? key = index switch
        {
            1 => MyConstant.keyUnlockCakeRound, 2 => MyConstant.keyUnlockCake3Floor, 3 => MyConstant.keyUnlockCakeWedding, _ => null,
        };
        if (stored is { } v)
            foreach (var k in key is null ? new[] { MyConstant.keyUnlockCakeRound, MyConstant.keyUnlockCake3Floor, MyConstant.keyUnlockCakeWedding } : new[] { key })
                PlayerPrefs.SetInt(k, v);
        Assert.Equal(open, gm.CheckUnlockTypeCake(index));
        Assert.Equal(open, gm.CheckUnlockTypeCake((TypeCake)index));
    }

    [Theory]
    [InlineData(TypeMinigame.SmashCockroach, null, true)]
    [InlineData(TypeMinigame.CatchEgg, null, false)]
    [InlineData(TypeMinigame.CatchEgg, 1, true)]
    [InlineData(TypeMinigame.ChickenFinding, 1, true)]
    [InlineData(TypeMinigame.CutCake, 2, false)]
    [InlineData(TypeMinigame.ChickenJump, 1, true)]
    [InlineData((TypeMinigame)7, 1, false)]
    public void MinigameUnlockChecks(TypeMinigame game, int? stored, bool open)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        // The value goes into all four keys at once, so a row shows how a game judges its value,
        // not which key it reads. A stored 2 does not open CutCake, and the undefined game 7 stays
        // shut with all four keys at 1.
        if (stored is { } v)
            foreach (var k in new[] { MyConstant.keyUnlockMinigameCatchEgg, MyConstant.keyUnlockMinigameFindChicken, MyConstant.keyUnlockMinigameCutCake, MyConstant.keyUnlockMinigameChickenJump })
                PlayerPrefs.SetInt(k, v);
        Assert.Equal(open, gm.CheckUnlockMinigame(game));
    }

    [Theory]
    [InlineData(TypeItemHouse.Bakery0, 0f)]
    [InlineData(TypeItemHouse.Bakery1, 0.1f)]
    [InlineData(TypeItemHouse.Bakery2, 0.15f)]
    [InlineData(TypeItemHouse.Bakery3, 0.2f)]
    [InlineData(TypeItemHouse.Minigame2, 0f)]
    [InlineData((TypeItemHouse)12, 0f)]
    public void BakeryBonus(TypeItemHouse house, float bonus)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        // A house of the other kind or an undefined value earns 0. The comparison is exact, so the
        // method must return the very float in the row, not a sum that comes near it.
        gm.typeBakeryHouse = house;
        Assert.Equal(bonus, gm.GetPercentUpCoinMakeCake());
    }

    [Theory]
    [InlineData(TypeItemHouse.Minigame0, 0f)]
    [InlineData(TypeItemHouse.Minigame1, 0.1f)]
    [InlineData(TypeItemHouse.Minigame2, 0.15f)]
    [InlineData(TypeItemHouse.Minigame3, 0.2f)]
    [InlineData(TypeItemHouse.Bakery3, 0f)]
    [InlineData((TypeItemHouse)8, 0f)]
    public void MinigameHouseBonus(TypeItemHouse house, float bonus)
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        gm.typeMinigameHouse = house;
        Assert.Equal(bonus, gm.GetPercentUpCoinMinigame());
    }

    [Fact]
    public void LogEventCoinDiamondSendsTheFourTotalsUnrounded()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        gm.UpdateCoin(37);
        gm.UpdateDiamond(-1);
        gm.UpdateNumberSellCakeSuccess();
        // Events sent so far are dropped, so the list below holds just the four from
        // LogEventCoinDiamond. The totals are named as they stand: 37 and 1, though below the
        // steps of 50 and 5, and 0 where nothing was counted.
        t.Analytics.Clear();
        gm.LogEventCoinDiamond();
        Assert.Equal(new[] { "money_income_37", "money_spend_0", "diamond_income_0", "diamond_spend_1" }, t.Analytics);
        Assert.Equal(1, gm.numberCakeSellSuccess);
    }
}
