using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The cake being made: its type with the type's fixed parameters, the bake result and grade of the
/// run, and the run's counters. One lives on the game manager's object and persists with it.
/// </summary>
public sealed class Cake : Component
{
    public TypeCake typeCake;
    public StateAfterGrill stateAfterGrill;
    public LevelComplete levelComplete;
    /// <summary>Units of each of the nine ingredients, always all nine, walked in insertion order.</summary>
    public OrderedDictionary<BakingMaterial, int> dictionaryBakingMaterial = new();
    public bool isOpen;
    public int numberCakeFloor;
    public int numberSlashes;
    public int numberPiecesAfterSlash;
    public int price;
    public int giftCoin;
    public int giftDiamond;
    public int star;
    public int boxGift;
    public int timeSecondSell;
    public int numberCreamSlash;
    public int maxScore;
    public int numberCutSuccess;
    public int numberCatchSuccess;
    public int numberFillCreamSuccess;
    public int numberBakingMaterialChooseSuccess;
    public int numberCockroachKill;
    public int numberEggFound;

    /// <summary>The order the recipe lists its ingredients in (the ingredient screens show them so).</summary>
    public static readonly BakingMaterial[] RecipeOrder =
    {
        BakingMaterial.Wheatflour, BakingMaterial.Eggs, BakingMaterial.Butter, BakingMaterial.Sugar, BakingMaterial.Milk,
        BakingMaterial.Cornstarch, BakingMaterial.Bakingpowder, BakingMaterial.Oil, BakingMaterial.Vanilla,
    };

    // Indexed by BakingMaterial; not one of the stored recipe tables.
    private static readonly int[] s_recipeCommingSoon = { 2, 2, 2, 2, 1, 1, 2, 2, 2 };

    /// <summary>Clears the run's counters.</summary>
    public void Reset()
    {
        numberCutSuccess = 0;
        numberCatchSuccess = 0;
        numberFillCreamSuccess = 0;
        numberBakingMaterialChooseSuccess = 0;
        numberCockroachKill = 0;
        numberEggFound = 0;
    }

    /// <summary>The recipe of a cake type, indexed by <see cref="BakingMaterial"/>.</summary>
    public static int[] RecipeOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort => MyConstant.bakingMaterials_cakeShort,
        TypeCake.CakeRotund => MyConstant.bakingMaterials_cakeCircle,
        TypeCake.Cake3Floor => MyConstant.bakingMaterials_cake3Floor,
        TypeCake.CakeWedding => MyConstant.bakingMaterials_cakeWedding,
        _ => s_recipeCommingSoon,
    };

    /// <summary>Fills the type's parameters and a new recipe map (the manager's SetTypeCake).</summary>
    internal void ApplyType(TypeCake type)
    {
        typeCake = type;
        var recipe = RecipeOf(type);
        var map = new OrderedDictionary<BakingMaterial, int>(RecipeOrder.Length);
        foreach (var m in RecipeOrder) map.Add(m, recipe[(int)m]);
        dictionaryBakingMaterial = map;

        switch (type)
        {
            case TypeCake.CakeShort:
                Set(true, 1, 2, 3, MyConstant.priceSellCakeShort, 20, 0, 2, 0, 2);
                timeSecondSell = MyConstant.timeSellCakeShort;
                maxScore = MyConstant.maxScoreCakeShort;
                break;
            case TypeCake.CakeRotund:
                // Any stored value counts here, unlike the unlock check, which wants a value above 0.
                Set(StoredValues.TryGetInt(MyConstant.keyUnlockCakeRound, out _),
                    1, 3, 4, MyConstant.priceSellCakeCircle, 20, 1, 2, 0, 3);
                timeSecondSell = MyConstant.timeSellCakeCircle;
                maxScore = MyConstant.maxScoreCakeCircle;
                break;
            case TypeCake.Cake3Floor:
                Set(StoredValues.ReadInt(MyConstant.keyUnlockCake3Floor) == MyConstant.unlockValue,
                    3, 6, 9, MyConstant.priceSellCake3Floor, 50, 3, 3, 1, 6);
                timeSecondSell = MyConstant.timeSellCake3Floor;
                maxScore = MyConstant.maxScoreCake3Floor;
                break;
            case TypeCake.CakeWedding:
                Set(StoredValues.ReadInt(MyConstant.keyUnlockCakeWedding) == MyConstant.unlockValue,
                    2, 2, 4, MyConstant.priceSellCakeWedding, 50, 1, 4, 1, 2);
                timeSecondSell = MyConstant.timeSellCakeWedding;
                maxScore = MyConstant.maxScoreCakeWedding;
                break;
            default:
                // The placeholder type keeps the sell time and maximum score of the type before it.
                Set(true, 1, 2, 3, 20, 20, 0, 2, 0, 2);
                break;
        }
    }

    private void Set(bool open, int floors, int cuts, int slices, int basePrice, int coin, int diamond, int stars, int boxes, int creamSlices)
    {
        isOpen = open;
        numberCakeFloor = floors;
        numberSlashes = cuts;
        numberPiecesAfterSlash = slices;
        price = basePrice;
        giftCoin = coin;
        giftDiamond = diamond;
        star = stars;
        boxGift = boxes;
        numberCreamSlash = creamSlices;
    }
}
