using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

public class ShortfallPopupTests
{
    [Fact]
    public void ACakeShortOfEveryIngredientShowsThemAllInsideTheCard()
    {
        using var r = new PopupRig();
        r.Gm.SetTypeCake(TypeCake.CakeWedding); // needs all nine; the first-run stock covers hardly any
        var p = r.Popups.OnShowPopupNotEnoughBakingMaterial()!;
        r.Step();
        var shortfall = (PopupNotEnoughBakingMaterial)p;
        Assert.InRange(shortfall.missing.Count, 6, 9); // more than one row holds
        var icons = shortfall.rowMissing!.GetComponentsInChildren<Image>();
        Assert.Equal(shortfall.missing.Count, icons.Length);
        // Two rows within the 900-pixel card: nothing spills over its edges.
        Assert.All(icons, i => Assert.InRange(Math.Abs(i.GetComponent<RectTransform>()!.anchoredPosition.X), 0, 450 - 60));
        Assert.Equal(2, icons.Select(i => i.GetComponent<RectTransform>()!.anchoredPosition.Y).Distinct().Count());
    }
}
