namespace CakeGame;

/// <summary>What a stamp picture's name says: order, pivot, kind and price. All tests are case-sensitive substrings.</summary>
public readonly record struct StampName(int order, TypePivot pivot, TypeStamp? kind, int? price, TypeCoin? currency)
{
    /// <summary>Order of a name without a leading number: after every numbered one.</summary>
    public const int NoOrder = int.MaxValue;

    public static StampName Parse(string name)
    {
        int order = NoOrder;
        int space = name.IndexOf(' ');
        if (space > 0 && int.TryParse(name.AsSpan(0, space), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            order = n;
        // The name after the order number: a digit of the order must not read as a price mark.
        var rest = order == NoOrder ? name : name[(space + 1)..];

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

        int? price = null;
        TypeCoin? currency = null;
        if (rest.Contains("10c")) (price, currency) = (10, TypeCoin.Coin);
        else if (rest.Contains("20c")) (price, currency) = (20, TypeCoin.Coin);
        else if (rest.Contains("30c")) (price, currency) = (30, TypeCoin.Coin);
        if (rest.Contains("1d")) (price, currency) = (1, TypeCoin.Diamond);
        else if (rest.Contains("2d")) (price, currency) = (2, TypeCoin.Diamond);
        else if (rest.Contains("3d")) (price, currency) = (3, TypeCoin.Diamond);
        return new StampName(order, pivot, kind, price, currency);
    }

    /// <summary>Sorts sprites by the order of their names; equal orders (and unnumbered names) keep their place.</summary>
    public static List<Sprite> SortByOrder(IEnumerable<Sprite> sprites)
    {
        var list = new List<(int order, int at, Sprite s)>();
        int i = 0;
        foreach (var s in sprites) list.Add((Parse(s.name).order, i++, s));
        list.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.at.CompareTo(b.at));
        var result = new List<Sprite>(list.Count);
        foreach (var e in list) result.Add(e.s);
        return result;
    }
}
