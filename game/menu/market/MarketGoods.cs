namespace CakeGame;

/// <summary>
/// What the market's goods cost and grant, and the one-hot use of tools and houses. Every purchase
/// grants first and pays last: the ownership, use and record keys are written without a flush, and the
/// wallet operation's flush stores them with the payment, so a stop at any moment either keeps both or
/// neither. The balance is tested before anything is written: a balance equal to the price pays, a
/// price of 0 goes through, and nothing owned is ever charged again.
/// </summary>
public static class MarketGoods
{
    public enum Outcome { Bought, PutInUse, AlreadyOwned, ShortOfMoney, NotForSale }

    // ---------------------------------------------------------------- families and keys
    /// <summary>The level-0 tool of a tool's family (the one every player has and never buys).</summary>
    public static TypeItemTool BaseOf(TypeItemTool t) => t < TypeItemTool.Oven0 ? TypeItemTool.EggWhisk0 : TypeItemTool.Oven0;
    public static TypeItemHouse BaseOf(TypeItemHouse h) => h < TypeItemHouse.Minigame0 ? TypeItemHouse.Bakery0 : TypeItemHouse.Minigame0;
    public static int LevelOf(TypeItemTool t) => t - BaseOf(t);
    public static int LevelOf(TypeItemHouse h) => h - BaseOf(h);

    public static string OwnKey(TypeItemTool t) => "keyUnlock" + t;
    public static string UseKey(TypeItemTool t) => "keyUse" + t;
    public static string OwnKey(TypeItemHouse h) => "keyUnlock" + h;
    public static string UseKey(TypeItemHouse h) => "keyUse" + h;
    public static string IndexKey(TypeItemHouse h) => BaseOf(h) == TypeItemHouse.Bakery0 ? MyConstant.keyBakeryHouseIndexNow : MyConstant.keyMinigameHouseIndexNow;

    /// <summary>The tools and houses of a family, level 0 first.</summary>
    public static IEnumerable<TypeItemTool> FamilyOf(TypeItemTool t)
    {
        for (int i = 0; i < 4; i++) yield return BaseOf(t) + i;
    }

    public static IEnumerable<TypeItemHouse> FamilyOf(TypeItemHouse h)
    {
        for (int i = 0; i < 4; i++) yield return BaseOf(h) + i;
    }

    /// <summary>Level-0 tools have no keys: never owned, never in use as market goods.</summary>
    public static bool IsOwned(TypeItemTool t) => LevelOf(t) > 0 && StoredValues.ReadInt(OwnKey(t)) > 0;
    public static bool IsInUse(TypeItemTool t) => LevelOf(t) > 0 && StoredValues.ReadInt(UseKey(t)) > 0;
    /// <summary>The level-0 bakery and mini-game house are owned from the start.</summary>
    public static bool IsOwned(TypeItemHouse h) => LevelOf(h) == 0 || StoredValues.ReadInt(OwnKey(h)) > 0;
    public static bool IsInUse(TypeItemHouse h) => StoredValues.ReadInt(UseKey(h)) > 0;

    // ---------------------------------------------------------------- using
    /// <summary>Puts an owned tool in use: its use key 1, the family's other keys 0, the manager's field; flushed at once.</summary>
    public static Outcome UseTool(Gamemanager gm, TypeItemTool t)
    {
        if (!IsOwned(t)) return Outcome.NotForSale;
        SetToolInUse(gm, t);
        PlayerPrefs.Save();
        return Outcome.PutInUse;
    }

    public static Outcome UseHouse(Gamemanager gm, TypeItemHouse h)
    {
        if (!IsOwned(h)) return Outcome.NotForSale;
        SetHouseInUse(gm, h);
        PlayerPrefs.Save();
        return Outcome.PutInUse;
    }

    private static void SetToolInUse(Gamemanager gm, TypeItemTool t)
    {
        foreach (var other in FamilyOf(t))
            if (LevelOf(other) > 0) PlayerPrefs.SetInt(UseKey(other), other == t ? MyConstant.unlockValue : MyConstant.lockValue);
        if (BaseOf(t) == TypeItemTool.EggWhisk0) gm.typeEggWhisk = t;
        else gm.typeOven = t;
    }

    private static void SetHouseInUse(Gamemanager gm, TypeItemHouse h)
    {
        foreach (var other in FamilyOf(h))
            PlayerPrefs.SetInt(UseKey(other), other == h ? MyConstant.unlockValue : MyConstant.lockValue);
        if (BaseOf(h) == TypeItemHouse.Bakery0) gm.typeBakeryHouse = h;
        else gm.typeMinigameHouse = h;
    }

    // ---------------------------------------------------------------- buying
    public static bool CanPay(Gamemanager gm, int price, TypeCoin currency) =>
        price >= 0 && (currency == TypeCoin.Diamond ? gm.diamond : gm.coins) >= price;

    private static void Pay(Gamemanager gm, int price, TypeCoin currency)
    {
        if (currency == TypeCoin.Diamond) gm.UpdateDiamond(-price);
        else gm.UpdateCoin(-price);
    }

    /// <summary>Buys a tool and puts it in use; an owned one is only put in use.</summary>
    public static Outcome BuyTool(Gamemanager gm, TypeItemTool t, int price, TypeCoin currency)
    {
        if (LevelOf(t) == 0) return Outcome.NotForSale;
        if (IsOwned(t)) return UseTool(gm, t);
        if (!CanPay(gm, price, currency)) return Outcome.ShortOfMoney;
        PlayerPrefs.SetInt(OwnKey(t), MyConstant.unlockValue);
        SetToolInUse(gm, t);
        Pay(gm, price, currency);
        return Outcome.Bought;
    }

    /// <summary>Buys a house (its index key set to its level) and puts it in use; an owned one is only put in use.</summary>
    public static Outcome BuyHouse(Gamemanager gm, TypeItemHouse h, int price, TypeCoin currency)
    {
        if (IsOwned(h)) return UseHouse(gm, h);
        if (!CanPay(gm, price, currency)) return Outcome.ShortOfMoney;
        PlayerPrefs.SetInt(OwnKey(h), MyConstant.unlockValue);
        PlayerPrefs.SetInt(IndexKey(h), LevelOf(h));
        SetHouseInUse(gm, h);
        Pay(gm, price, currency);
        return Outcome.Bought;
    }

    /// <summary>Buys one unit of an ingredient (the manager stores the stock before its payment's flush).</summary>
    public static Outcome BuyIngredient(Gamemanager gm, BakingMaterial m, int price, TypeCoin currency) =>
        gm.BuyBakingMaterial(m, 1, price, currency) ? Outcome.Bought : Outcome.ShortOfMoney;

    /// <summary>
    /// Buys the topper at <paramref name="position"/> of its category. The record is read again from the
    /// store just before it is written, so toppers unlocked elsewhere meanwhile are kept; it is padded to
    /// the catalogue's size.
    /// </summary>
    public static Outcome BuyTopper(Gamemanager gm, TypeTopper type, int position, int catalogueCount, int price, TypeCoin currency)
    {
        var key = InfoTypeTopper.KeyOf(type);
        var record = InfoTypeTopper.Load(key) ?? InfoTypeTopper.CreateDefault(catalogueCount);
        if (record.IsUnlocked(position)) return Outcome.AlreadyOwned;
        if (!CanPay(gm, price, currency)) return Outcome.ShortOfMoney;
        record.SetUnlocked(position, true);
        record.PadTo(catalogueCount);
        PlayerPrefs.SetString(key, record.ToJson());
        Pay(gm, price, currency);
        return Outcome.Bought;
    }
}
