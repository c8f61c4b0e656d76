namespace CakeGame;

/// <summary>What a stamp picture's name says: order, pivot, kind and price. All tests are case-sensitive substrings.</summary>
public readonly record struct StampName(int order, TypePivot pivot, TypeStamp? kind, int? price, TypeCoin? currency)
{
    /// <summary>Order of a name without a leading number: after every numbered one.</summary>
    public const int NoOrder = CatalogueName.NoOrder;

    public static StampName Parse(string name)
    {
        // The name after the order number: a digit of the order must not read as a price mark.
        var (order, rest) = CatalogueName.Split(name);

        var pivot = TypePivot.Center;
        if (rest.Contains("bottom")) pivot = TypePivot.DownCenter;
        if (rest.Contains("center")) pivot = TypePivot.Center;
        if (rest.Contains("x_bottom")) pivot = TypePivot.XDown;
        if (rest.Contains("x_left")) pivot = TypePivot.XLeft;
        if (rest.Contains("x_right")) pivot = TypePivot.XRight;
        if (rest.Contains("x_top")) pivot = TypePivot.XTop;

        TypeStamp? kind = null;
        bool top = rest.Contains("Top"), body = rest.Contains("Body"), free = rest.Contains("Free");
        if (top) kind = TypeStamp.Top;
        if (body) kind = TypeStamp.Body;
        if (free) kind = TypeStamp.Free;
        if (top && free) kind = TypeStamp.Top_Free;
        if (top && body) kind = TypeStamp.Top_Body;

        var tag = CatalogueName.PriceOf(rest);
        return new StampName(order, pivot, kind, tag?.price, tag?.currency);
    }

    /// <summary>Sorts sprites by the order of their names; equal orders (and unnumbered names) keep their place.</summary>
    public static List<Sprite> SortByOrder(IEnumerable<Sprite> sprites) => CatalogueName.SortByOrder(sprites, s => s.name);
}
