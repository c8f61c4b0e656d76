using System.Globalization;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame;

// Wallet, ingredient stock, unlock checks, house bonuses and floating score labels. The coins, the
// diamonds and the stock are written here and nowhere else, so every change meets the flush rules below.
public sealed partial class Gamemanager
{
    /// <summary>
    /// Adds coins (negative spends; no balance test, callers compare first), stores and flushes the
    /// total, announces it with OnUpdateCoins and feeds the analytics totals.
    /// </summary>
    public void UpdateCoin(int c)
    {
        coins = AddClamped(coins, c);
        PlayerPrefs.SetInt(MyConstant.keyCoin, coins);
        // The analytics totals are counted before the flush so a report is never sent twice.
        var report = c == 0 ? null : CountForReport(c,
            MyConstant.keyCoinIncome, MyConstant.keyCoinIncomePush, "money_income_",
            MyConstant.keyCoinSpend, MyConstant.keyCoinSpendPush, "money_spend_", MyConstant.valueRoundLog);
        PlayerPrefs.Save();
        this.PostEvent(EventID.OnUpdateCoins, coins);
        if (report is not null) sendAnalytics(report);
        PlayBuySound();
    }

    /// <summary>The same for diamonds, announced with OnUpdateDiamond, reported in steps of 5.</summary>
    public void UpdateDiamond(int c)
    {
        diamond = AddClamped(diamond, c);
        PlayerPrefs.SetInt(MyConstant.keyDiamond, diamond);
        var report = c == 0 ? null : CountForReport(c,
            MyConstant.keyDiamondIncome, MyConstant.keyDiamondIncomePush, "diamond_income_",
            MyConstant.keyDiamondSpend, MyConstant.keyDiamondSpendPush, "diamond_spend_", MyConstant.valueRoundDiamondLog);
        PlayerPrefs.Save();
        this.PostEvent(EventID.OnUpdateDiamond, diamond);
        if (report is not null) sendAnalytics(report);
        PlayBuySound();
    }

    private static void PlayBuySound()
    {
        if (SoundManager.instance is { } sound) sound.PlayAudioClip(sound.buyItem);
    }

    /// <summary>Adds to a running total; returns the analytics event due once it moved a whole step.</summary>
    private static string? CountForReport(int c, string incomeKey, string incomePushKey, string incomePrefix,
        string spendKey, string spendPushKey, string spendPrefix, int step)
    {
        bool income = c > 0;
        string counterKey = income ? incomeKey : spendKey;
        string pushKey = income ? incomePushKey : spendPushKey;
        int counter = ClampToInt(StoredValues.ReadInt(counterKey) + Math.Abs((long)c));
        PlayerPrefs.SetInt(counterKey, counter);
        int last = StoredValues.ReadInt(pushKey);
        if (Math.Abs((long)counter - last) < step) return null;
        PlayerPrefs.SetInt(pushKey, counter);
        return (income ? incomePrefix : spendPrefix) + (counter / step * step).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the four running totals to analytics as they stand.</summary>
    public void LogEventCoinDiamond()
    {
        sendAnalytics("money_income_" + Decimal(StoredValues.ReadInt(MyConstant.keyCoinIncome)));
        sendAnalytics("money_spend_" + Decimal(StoredValues.ReadInt(MyConstant.keyCoinSpend)));
        sendAnalytics("diamond_income_" + Decimal(StoredValues.ReadInt(MyConstant.keyDiamondIncome)));
        sendAnalytics("diamond_spend_" + Decimal(StoredValues.ReadInt(MyConstant.keyDiamondSpend)));
    }

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int ClampToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    // A wallet edited to the edge of the number range must not wrap around to a negative balance.
    private static int AddClamped(int a, int b) => ClampToInt((long)a + b);

    // ------------------------------------------------------------------ stock
    // Stock changes are stored without a flush. A purchase goes through BuyBakingMaterial, whose
    // coin change flushes the stock together with the payment.

    public void UpdatenumberEggs(int n) => UpdateBakingMaterial(BakingMaterial.Eggs, n);
    public void UpdatenumberButter(int n) => UpdateBakingMaterial(BakingMaterial.Butter, n);
    public void UpdatenumberOil(int n) => UpdateBakingMaterial(BakingMaterial.Oil, n);
    public void UpdatenumberWheatflour(int n) => UpdateBakingMaterial(BakingMaterial.Wheatflour, n);
    public void UpdatenumberSugar(int n) => UpdateBakingMaterial(BakingMaterial.Sugar, n);
    public void UpdatenumberVanilla(int n) => UpdateBakingMaterial(BakingMaterial.Vanilla, n);
    public void UpdatenumberMilk(int n) => UpdateBakingMaterial(BakingMaterial.Milk, n);
    public void UpdatenumberCornstarch(int n) => UpdateBakingMaterial(BakingMaterial.Cornstarch, n);
    public void UpdatenumberBakingpowder(int n) => UpdateBakingMaterial(BakingMaterial.Bakingpowder, n);

    /// <summary>Adds n units (negative uses them; no lower bound) and stores the counter, without a flush.</summary>
    public void UpdateBakingMaterial(BakingMaterial material, int n)
    {
        ref int counter = ref StockOf(material);
        counter = AddClamped(counter, n);
        PlayerPrefs.SetInt(StockKeyOf(material), counter);
    }

    public int GetNumberBakingMaterial(BakingMaterial material) => StockOf(material);

    /// <summary>
    /// Buys units of an ingredient: the stock is stored first and the payment's flush makes both
    /// durable at once. Refuses (false, nothing changes) when the balance is short.
    /// </summary>
    public bool BuyBakingMaterial(BakingMaterial material, int units, int price, TypeCoin currency = TypeCoin.Coin)
    {
        if (price < 0 || units < 0) return false;
        int balance = currency == TypeCoin.Coin ? coins : diamond;
        if (balance < price) return false;
        UpdateBakingMaterial(material, units);
        if (currency == TypeCoin.Coin) UpdateCoin(-price);
        else UpdateDiamond(-price);
        return true;
    }

    public static string StockKeyOf(BakingMaterial material) => Ingredients.Of(material).stockKey;

    private ref int StockOf(BakingMaterial material) => ref _stock[Ingredients.Index(material)];

    // ------------------------------------------------------------------ choices and unlocks
    public void SetTypeMinigame(TypeMinigame t) => typeMinigame = t;

    /// <summary>Announces the current cake again so displays refresh after a purchase.</summary>
    public void SetTypeCakeAfterBuyItem() => this.PostEvent(EventID.OnSetTypeCake, cake);

    public bool CheckUnlockTypeCake(int index) => index switch
    {
        (int)TypeCake.CakeShort or (int)TypeCake.CommingSoon => true,
        (int)TypeCake.CakeRotund => StoredValues.ReadInt(MyConstant.keyUnlockCakeRound) > 0,
        (int)TypeCake.Cake3Floor => StoredValues.ReadInt(MyConstant.keyUnlockCake3Floor) == MyConstant.unlockValue,
        (int)TypeCake.CakeWedding => StoredValues.ReadInt(MyConstant.keyUnlockCakeWedding) == MyConstant.unlockValue,
        _ => false,
    };

    public bool CheckUnlockTypeCake(TypeCake type) => CheckUnlockTypeCake((int)type);

    public bool CheckUnlockMinigame(TypeMinigame t) => t switch
    {
        TypeMinigame.SmashCockroach => true,
        TypeMinigame.CatchEgg => StoredValues.ReadInt(MyConstant.keyUnlockMinigameCatchEgg) == MyConstant.unlockValue,
        TypeMinigame.ChickenFinding => StoredValues.ReadInt(MyConstant.keyUnlockMinigameFindChicken) == MyConstant.unlockValue,
        TypeMinigame.CutCake => StoredValues.ReadInt(MyConstant.keyUnlockMinigameCutCake) == MyConstant.unlockValue,
        TypeMinigame.ChickenJump => StoredValues.ReadInt(MyConstant.keyUnlockMinigameChickenJump) == MyConstant.unlockValue,
        _ => false,
    };

    /// <summary>Extra coins (a fraction) of the mini-game house in use.</summary>
    public float GetPercentUpCoinMinigame() => typeMinigameHouse switch
    {
        TypeItemHouse.Minigame1 => 0.1f,
        TypeItemHouse.Minigame2 => 0.15f,
        TypeItemHouse.Minigame3 => 0.2f,
        _ => 0f,
    };

    /// <summary>Extra coins (a fraction) of the bakery in use, paid on a sold cake.</summary>
    public float GetPercentUpCoinMakeCake() => typeBakeryHouse switch
    {
        TypeItemHouse.Bakery1 => 0.1f,
        TypeItemHouse.Bakery2 => 0.15f,
        TypeItemHouse.Bakery3 => 0.2f,
        _ => 0f,
    };

    public void UpdateNumberSellCakeSuccess() => numberCakeSellSuccess++;

    // ------------------------------------------------------------------ floating score labels
    /// <summary>A floating "+score" label over a world position, animated over <paramref name="time"/> seconds.
    /// Returns the label, or null (logged) when the scene has no "Canvas".</summary>
    public TextScoreEffect? AddTextScoreEffect(int s, Vector3 p, float time) =>
        ScoreLabels.Spawn(ScoreLabels.TemplateFor(this, jump: false), s, p, time, overlayRise: 800f, jump: false);

    /// <summary>The jump game's variant: it rises less on an overlay canvas.</summary>
    public TextScoreEffect? AddTextScoreEffectChikenJump(int s, Vector3 p, float time) =>
        ScoreLabels.Spawn(ScoreLabels.TemplateFor(this, jump: true), s, p, time, overlayRise: 200f, jump: true);
}
