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

    private void ShowRow(RectTransform row)
    {
        const float step = 180;
        int n = Math.Min(missing.Count, 5);
        for (int i = 0; i < n; i++)
        {
            var (m, have, need) = missing[i];
            var at = new Vector2((i - (n - 1) / 2f) * step, 20);
            PopupKit.Icon(row.transform, m.ToString(), "Menu/Ingredients/" + m.ToString().ToLowerInvariant(), at, 150);
            PopupKit.Label(row.transform, m + "Count", PopupKit.Number(have) + "/" + PopupKit.Number(need), at + new Vector2(0, -105),
                52, PopupKit.Ink, TextAnchor.MiddleCenter, 160);
        }
    }
}
