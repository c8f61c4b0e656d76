namespace CakeGame;

/// <summary>"You need more ingredients": each ingredient of the chosen cake's recipe that the stock
/// does not cover, with what is there and what the recipe needs.</summary>
public sealed class PopupNotEnoughBakingMaterial : PopupBase
{
    /// <summary>Where the short ingredients are laid out in a row.</summary>
    public RectTransform? rowMissing;

    /// <summary>The ingredients the stock is short of, in recipe order, with the stock and the need.</summary>
    public List<(BakingMaterial material, int have, int need)> missing = new();

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "not_enough_ingredients");
        missing.Clear();
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is not null && gm.cake)
            foreach (var (m, need) in gm.cake.dictionaryBakingMaterial)
            {
                int have = gm.GetNumberBakingMaterial(m);
                if (have < need) missing.Add((m, have, need));
            }
        if (rowMissing) ShowRow(rowMissing!);
        base.Start();
    }

    /// <summary>Up to five a row; a cake short of more gets a second, smaller row, so every missing
    /// ingredient shows.</summary>
    private void ShowRow(RectTransform row)
    {
        int n = missing.Count;
        bool twoRows = n > 5;
        float step = twoRows ? 160 : 180, icon = twoRows ? 105 : 150;
        int label = twoRows ? 40 : 52;
        for (int i = 0; i < n; i++)
        {
            int r = twoRows && i >= 5 ? 1 : 0;
            int inRow = twoRows ? (r == 0 ? 5 : n - 5) : n;
            int col = r == 0 ? i : i - 5;
            var (m, have, need) = missing[i];
            var at = new Vector2((col - (inRow - 1) / 2f) * step, twoRows ? 75 - r * 150 : 20);
            PopupKit.Icon(row.transform, m.ToString(), Ingredients.Of(m).icon, at, icon);
            PopupKit.Label(row.transform, m + "Count", PopupKit.Number(have) + "/" + PopupKit.Number(need),
                at + new Vector2(0, -(icon / 2 + 30)), label, PopupKit.Ink, TextAnchor.MiddleCenter, 160);
        }
    }
}
