namespace CakeGame;

/// <summary>
/// Everything a screen needs to know of one ingredient. The hub, the market, the baking steps and the
/// mini-game rewards all read these rows, so a tenth ingredient is one more row, not a case in every file.
/// </summary>
public sealed record IngredientInfo(
    BakingMaterial material,
    // Preference key of the stock counter.
    string stockKey,
    // Coins one unit costs when bought from the shortfall popup.
    int unitPrice,
    // Translation terms of the market's title and description.
    string titleTerm, string descriptionTerm,
    // Where it waits on the ingredient shelf on the first cake: (board, place).
    (int board, int place) shelfPlace,
    // Its place on the counter once chosen, local to the counter row.
    float counterX,
    // Draw order of its rig on the pour table while it waits for its turn.
    int pourWaitOrder,
    // Draw order of its pour rig over the bowl.
    int pourRigOrder,
    // The tint of what it leaves in its bowl.
    Color fillTint,
    // Where and how big its filling sits in the bowl (bowl pixels from the rim centre).
    (float x, float y, float scale) fillSpot,
    // The effect played when it is tapped on the pour table.
    Func<SoundManager, AudioClip?> pourClip)
{
    public string lowerName { get; } = material.ToString().ToLowerInvariant();

    /// <summary>The icon sprite (recipe cards, popups, the market).</summary>
    public string icon => "Menu/Ingredients/" + lowerName;

    /// <summary>Its rig ("wait", "xuathien", "boom", "dovaobat"; the pour rigs share it).</summary>
    public string rig => "Anim/Baking/ingredient_" + lowerName;
}

/// <summary>The nine ingredients, indexed by <see cref="BakingMaterial"/>.</summary>
public static class Ingredients
{
    public const int Count = 9;

    private static readonly IngredientInfo[] s_rows =
    [
        new(BakingMaterial.Eggs, MyConstant.keyNumberEggs, MyConstant.priceEgg, "eggs", "egg_description",
            (0, 0), -5f, 1, 3, new Color(255, 211, 107), (10, -4, 0.75f), s => s.egg),
        new(BakingMaterial.Butter, MyConstant.keyNumberButter, MyConstant.priceButter, "butter", "butter_description",
            (0, 1), -3.75f, 1, 3, new Color(255, 233, 160), (-40, -6, 0.6f), s => s.butter),
        new(BakingMaterial.Oil, MyConstant.keyNumberOil, MyConstant.priceOil, "oil", "oil_description",
            (2, 0), 2.5f, 1, 3, new Color(255, 224, 102), (0, -10, 0.8f), s => s.oil),
        new(BakingMaterial.Wheatflour, MyConstant.keyNumberWheatflour, MyConstant.priceWhearfour, "flour", "flour_description",
            (0, 2), 0f, 1, 3, Color.White, (-20, -2, 0.85f), s => s.whearFlour),
        new(BakingMaterial.Sugar, MyConstant.keyNumberSugar, MyConstant.priceSuger, "sugar", "sugar_description",
            (1, 0), -2.5f, 0, 3, new Color(247, 244, 255), (40, 0, 0.55f), s => s.sugar),
        new(BakingMaterial.Vanilla, MyConstant.keyNumberVanilla, MyConstant.priceVani, "vanila_extract", "vanila_description",
            (1, 2), 1.25f, 0, 3, new Color(201, 141, 102), (20, -2, 0.35f), s => s.vanila),
        new(BakingMaterial.Milk, MyConstant.keyNumberMilk, MyConstant.priceMilk, "milk", "milk_description",
            (1, 1), -1.25f, 1, 6, Color.White, (0, -8, 0.9f), s => s.milk),
        new(BakingMaterial.Cornstarch, MyConstant.keyNumberCornstarch, MyConstant.priceCornstach, "corn_starch", "corn_starch_description",
            (2, 1), 3.75f, 0, 3, new Color(255, 248, 236), (40, 4, 0.5f), s => s.cornstarch),
        new(BakingMaterial.Bakingpowder, MyConstant.keyNumberBakingpowder, MyConstant.priceBakingPower, "baking_powder", "baking_powder_description",
            (2, 2), 5f, 0, 3, new Color(242, 246, 255), (-30, 2, 0.45f), s => s.baking),
    ];

    /// <summary>All nine rows in <see cref="BakingMaterial"/> order.</summary>
    public static IReadOnlyList<IngredientInfo> All => s_rows;

    /// <summary>The row of an ingredient; a value outside the nine throws, naming it.</summary>
    public static IngredientInfo Of(BakingMaterial m) =>
        (uint)m < Count ? s_rows[(int)m] : throw new ArgumentOutOfRangeException(nameof(m), m, "no such ingredient");

    /// <summary>The place of an ingredient in arrays indexed by <see cref="BakingMaterial"/>; refuses the same values.</summary>
    public static int Index(BakingMaterial m) => (int)Of(m).material;
}
