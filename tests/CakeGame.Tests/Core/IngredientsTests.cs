/*
 * Checks the table that ties each baking material to its icon, rig, stock key and places on shelf
 * and counter. The first two tests look at the table itself, through Ingredients.Of and
 * Ingredients.All. The last one boots a game and follows the stock from UpdateBakingMaterial to
 * the game's counters and PlayerPrefs.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class IngredientsTests
{
    [Fact]
    public void EveryIngredientHasItsOwnRowWithArtThatExists()
    {
        using var t = new CoreTestRuntime();
        var materials = Enum.GetValues<BakingMaterial>();
        Assert.Equal(Ingredients.Count, materials.Length);
        foreach (var m in materials)
        {
            var row = Ingredients.Of(m);
            // The row has to name the material it was asked for, so a row placed in the wrong
            // order shows up here.
            Assert.Equal(m, row.material);
            Assert.True(Content.Exists(row.icon), $"{m}: no icon at '{row.icon}'");
            Assert.True(Content.Exists(row.rig, ".anim.json"), $"{m}: no rig at '{row.rig}'");
        }
        // Two ingredients on one key or one shelf place would overwrite each other.
        Assert.Distinct(Ingredients.All.Select(r => r.stockKey));
        Assert.Distinct(Ingredients.All.Select(r => r.shelfPlace));
        Assert.Distinct(Ingredients.All.Select(r => r.counterX));
    }

    [Fact]
    public void AValueOutsideTheNineIsRefusedByName()
    {
        // C# lets any number be cast to an enum, so Of must do its own range check. The materials
        // run from 0 to 8, which makes 9 the first value outside.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Ingredients.Of((BakingMaterial)9));
        Assert.Contains("no such ingredient", e.Message);
    }

    [Fact]
    public void TheStockIsOneCounterPerIngredientUnderItsKey()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        // Every material gets a different amount, so two counters that were swapped or shared
        // could not both match below.
        foreach (var row in Ingredients.All) gm.UpdateBakingMaterial(row.material, (int)row.material * 10);
        foreach (var row in Ingredients.All)
        {
            Assert.Equal(1 + (int)row.material * 10, gm.GetNumberBakingMaterial(row.material));
            Assert.Equal(1 + (int)row.material * 10, PlayerPrefs.GetInt(row.stockKey));
        }
        // Each counter starts at 1, so eggs (0), vanilla (5) and baking powder (8) end at 1, 51
        // and 81. The named members must show the same stock as the lookup by material.
        Assert.Equal((1, 51, 81), (gm.numberEggs, gm.numberVanilla, gm.numberBakingpowder));
    }
}
