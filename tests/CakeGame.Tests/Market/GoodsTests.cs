/*
 * Checks what buying and using goods does to the balances and to the stored own and use flags, by
 * calling MarketGoods directly with no market panel open. A test boots a game on its own runtime,
 * sets the money through Boot, makes its calls and then compares the running Gamemanager with the
 * store read back through Disk. Reading the file as well as memory matters, because a grant or
 * payment that was never flushed would look right in the game and be lost at the next launch. The
 * last test goes further and looks at the file at the very moment the coins change.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Market;

/// <summary>Buying and using the market's goods: grant then pay, one-hot use, balances.</summary>
public class GoodsTests
{
    /// <summary>
    /// Call this after the action under test: it gives the stored values as they stand on disk, so
    /// unsaved changes do not show.
    /// </summary>
    private static PreferenceStore Disk(CoreTestRuntime t) => t.Runtime.Prefs.OnDisk();

    /// <summary>
    /// UpdateCoin and UpdateDiamond take a change, not a total, so the difference from the booted
    /// balance is passed and the result is exactly the amount asked for.
    /// </summary>
    private static Gamemanager Boot(CoreTestRuntime t, int coins, int diamonds = 0)
    {
        var gm = t.Boot();
        gm.UpdateCoin(coins - gm.coins);
        gm.UpdateDiamond(diamonds - gm.diamond);
        return gm;
    }

    /// <summary>
    /// Within a family one use flag at most is set among the three sizes. In the second row Oven20
    /// is in use and Oven60 is bought, so the flags must go from 1, 0, 0 to 0, 0, 1.
    /// </summary>
    [Theory]
    // tool bought, tool in use before -> use keys of the family after (20, 40, 60)
    [InlineData(TypeItemTool.Oven40, null, 0, 1, 0)]
    [InlineData(TypeItemTool.Oven60, TypeItemTool.Oven20, 0, 0, 1)]
    [InlineData(TypeItemTool.EggWhisk20, TypeItemTool.EggWhisk40, 1, 0, 0)]
    public void ABoughtToolIsTheOneOfItsFamilyInUse(TypeItemTool tool, TypeItemTool? before, int use20, int use40, int use60)
    {
        using var t = new CoreTestRuntime();
        var gm = Boot(t, 500);
        if (before is { } b)
        {
            // UseTool is expected to accept an owned tool, so ownership is written straight to the
            // store; buying it would change the balance checked later.
            PlayerPrefs.SetInt(MarketGoods.OwnKey(b), 1);
            Assert.Equal(MarketGoods.Outcome.PutInUse, MarketGoods.UseTool(gm, b));
        }
        // A tool from the family not being bought: a whisk when the purchase is an oven, otherwise
        // an oven. Its use flag is noted now to prove the purchase leaves it alone.
        var other = MarketGoods.BaseOf(tool) == TypeItemTool.Oven0 ? TypeItemTool.EggWhisk40 : TypeItemTool.Oven40;
        var otherBefore = StoredValues.ReadInt(MarketGoods.UseKey(other));

        Assert.Equal(MarketGoods.Outcome.Bought, MarketGoods.BuyTool(gm, tool, 300, TypeCoin.Coin));
        // The family starts with its base tool, which is skipped so that the three values left
        // line up with the 20, 40 and 60 columns.
        var family = MarketGoods.FamilyOf(tool).Skip(1).Select(f => Disk(t).GetInt(MarketGoods.UseKey(f))).ToArray();
        Assert.Equal(new[] { use20, use40, use60 }, family);
        Assert.Equal(1, Disk(t).GetInt(MarketGoods.OwnKey(tool)));
        Assert.Equal(tool, MarketGoods.BaseOf(tool) == TypeItemTool.Oven0 ? gm.typeOven : gm.typeEggWhisk);
        Assert.Equal(otherBefore, StoredValues.ReadInt(MarketGoods.UseKey(other))); // the other family is untouched
        // 500 - 300 = 200 coins, and the repeated purchase below must leave the same 200.
        Assert.Equal(200, Disk(t).GetInt(MyConstant.keyCoin));

        // Owned now: buying again only puts it in use, free.
        Assert.Equal(MarketGoods.Outcome.PutInUse, MarketGoods.BuyTool(gm, tool, 300, TypeCoin.Coin));
        Assert.Equal(200, gm.coins);
    }

    [Fact]
    public void UsingAnOwnedBakeryMovesTheUseAndLeavesTheMiniGameHouse()
    {
        using var t = new CoreTestRuntime();
        var gm = Boot(t, 0);
        PlayerPrefs.SetInt(MarketGoods.OwnKey(TypeItemHouse.Bakery1), 1);
        PlayerPrefs.SetInt(MarketGoods.OwnKey(TypeItemHouse.Bakery2), 1);
        // Bakery1 is put in use first so that the move to Bakery2 has a flag to clear; without it
        // the expected 0, 0, 1, 0 would not show that the old one was reset.
        MarketGoods.UseHouse(gm, TypeItemHouse.Bakery1);
        Assert.Equal(MarketGoods.Outcome.PutInUse, MarketGoods.UseHouse(gm, TypeItemHouse.Bakery2));
        Assert.Equal(new[] { 0, 0, 1, 0 }, MarketGoods.FamilyOf(TypeItemHouse.Bakery0).Select(h => Disk(t).GetInt(MarketGoods.UseKey(h))));
        Assert.Equal(TypeItemHouse.Bakery2, gm.typeBakeryHouse);
        Assert.Equal(TypeItemHouse.Minigame0, gm.typeMinigameHouse);
        Assert.Equal(1, Disk(t).GetInt(MarketGoods.UseKey(TypeItemHouse.Minigame0)));
        // A house not owned cannot be put in use.
        Assert.Equal(MarketGoods.Outcome.NotForSale, MarketGoods.UseHouse(gm, TypeItemHouse.Bakery3));
        Assert.Equal(TypeItemHouse.Bakery2, gm.typeBakeryHouse);
    }

    [Fact]
    public void ABoughtHouseStoresItsLevelAndIsInUse()
    {
        using var t = new CoreTestRuntime();
        var gm = Boot(t, 0, diamonds: 7);
        Assert.Equal(MarketGoods.Outcome.Bought, MarketGoods.BuyHouse(gm, TypeItemHouse.Minigame3, 7, TypeCoin.Diamond));
        var disk = Disk(t);
        // In order: owned is 1, the stored house level is 3 for Minigame3, and the diamonds are 7
        // - 7 = 0.
        Assert.Equal((1, 3, 0), (disk.GetInt(MarketGoods.OwnKey(TypeItemHouse.Minigame3)), disk.GetInt(MyConstant.keyMinigameHouseIndexNow), disk.GetInt(MyConstant.keyDiamond)));
        Assert.Equal(new[] { 0, 0, 0, 1 }, MarketGoods.FamilyOf(TypeItemHouse.Minigame0).Select(h => disk.GetInt(MarketGoods.UseKey(h))));
        Assert.Equal(TypeItemHouse.Minigame3, gm.typeMinigameHouse);
    }

    [Theory]
    [InlineData(10, 10, true)]  // a balance equal to the price pays, leaving 0
    [InlineData(9, 10, false)]
    [InlineData(0, 0, true)]    // free goes through
    public void ABalanceEqualToThePricePaysAndAShortOneBuysNothing(int coins, int price, bool bought)
    {
        using var t = new CoreTestRuntime();
        var gm = Boot(t, coins);
        int eggs = gm.numberEggs;
        // Two purchases at the same price share one balance. With 10 coins and a price of 10 the
        // eggs leave 0, so the oven is refused; at a price of 0 both go through.
        var stock = MarketGoods.BuyIngredient(gm, BakingMaterial.Eggs, price, TypeCoin.Coin);
        var tool = MarketGoods.BuyTool(gm, TypeItemTool.Oven20, price, TypeCoin.Coin);
        var expected = bought ? MarketGoods.Outcome.Bought : MarketGoods.Outcome.ShortOfMoney;
        if (bought && price > 0) Assert.Equal(MarketGoods.Outcome.ShortOfMoney, tool); // the eggs took the money
        else Assert.Equal(expected, tool);
        Assert.Equal(expected, stock);
        Assert.Equal(eggs + (bought ? 1 : 0), Disk(t).GetInt(MyConstant.keyNumberEggs));
        Assert.Equal(bought ? coins - price : coins, Disk(t).GetInt(MyConstant.keyCoin));
        Assert.True(gm.coins >= 0);
        // The oven is owned only in the free row; a refused purchase must not leave the grant
        // behind.
        Assert.Equal(bought && price == 0, MarketGoods.IsOwned(TypeItemTool.Oven20));
    }

    [Fact]
    public void ATopperBoughtKeepsAnUnlockMadeElsewhereMeanwhile()
    {
        using var t = new CoreTestRuntime();
        var gm = Boot(t, 50);
        var key = InfoTypeTopper.KeyOf(TypeTopper.Animal);
        // The decoration unlocked position 9 after the market read the record.
        var elsewhere = InfoTypeTopper.Load(key)!;
        elsewhere.SetUnlocked(9, true);
        elsewhere.Save(key, 12);

        // Position 6 of 12 for 20 coins, so 50 - 20 = 30 remain. The purchase has to add to the
        // record as stored now, since saving a copy read earlier would lock position 9 again.
        Assert.Equal(MarketGoods.Outcome.Bought, MarketGoods.BuyTopper(gm, TypeTopper.Animal, 6, 12, 20, TypeCoin.Coin));
        var stored = InfoTypeTopper.FromJson(Disk(t).GetString(key), out _)!;
        Assert.Equal(12, stored.listUnlock.Count);
        Assert.True(stored.IsUnlocked(6) && stored.IsUnlocked(9) && stored.IsUnlocked(0));
        Assert.False(stored.IsUnlocked(7));
        Assert.Equal(30, gm.coins);
        // A topper already unlocked answers AlreadyOwned, where an owned tool answers PutInUse;
        // neither takes money.
        Assert.Equal(MarketGoods.Outcome.AlreadyOwned, MarketGoods.BuyTopper(gm, TypeTopper.Animal, 6, 12, 20, TypeCoin.Coin));
        Assert.Equal(30, gm.coins);
    }

    [Fact]
    public void TheGrantReachesTheDiskOnlyWithThePayment()
    {
        using var t = new CoreTestRuntime();
        var gm = Boot(t, 100);
        // One entry is added per coin event, so the final comparison checks both the file's
        // content and that the event came once.
        var seen = new List<(int own, int use, int coins)>();
        t.Runtime.Build(() =>
        {
            var go = new GameObject("probe");
            go.AddComponent<CoinProbe>().onCoins = () =>
            {
                var d = Disk(t);
                seen.Add((d.GetInt(MarketGoods.OwnKey(TypeItemTool.Oven40)), d.GetInt(MarketGoods.UseKey(TypeItemTool.Oven40)), d.GetInt(MyConstant.keyCoin)));
            };
            return go;
        });
        // The probe registers in Start, so a frame must pass before the purchase or it would hear
        // nothing and the list would stay empty.
        t.Runtime.Step(1f / 60f);
        var before = Disk(t);
        Assert.Equal((0, 0), (before.GetInt(MarketGoods.OwnKey(TypeItemTool.Oven40)), before.GetInt(MarketGoods.UseKey(TypeItemTool.Oven40))));

        MarketGoods.BuyTool(gm, TypeItemTool.Oven40, 60, TypeCoin.Coin);
        // The one flush of the purchase (the wallet's) carried the ownership, the use and the payment together.
        Assert.Equal(new[] { (1, 1, 40) }, seen);
    }

    /// <summary>
    /// Useful only because the coin event is posted after the wallet's flush: what the callback
    /// reads from disk is the state that flush wrote.
    /// </summary>
    private sealed class CoinProbe : Component
    {
        public Action? onCoins;
        protected override void Start() => this.RegisterListener(EventID.OnUpdateCoins, _ => onCoins?.Invoke());
    }
}
