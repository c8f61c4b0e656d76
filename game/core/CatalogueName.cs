using System.Globalization;
using System.Text.RegularExpressions;

namespace CakeGame;

/// <summary>
/// What a catalogue picture's name says of its place and price, shared by the decoration's stamp lists and
/// the market's topper lists: a leading number and a space give the order; price tags are whole words,
/// "10c", "20c", "30c" or "0c" for coins (first hit in that order), then "1d", "2d" or "3d" for diamonds,
/// which win over a coin tag. So "40c" is no price and "10c" inside a longer word is none either.
/// </summary>
public static partial class CatalogueName
{
    /// <summary>Order of a name without a leading number: after every numbered one.</summary>
    public const int NoOrder = int.MaxValue;

    private static readonly (Regex tag, int price)[] s_coins =
    {
        (Coin10(), 10), (Coin20(), 20), (Coin30(), 30), (Coin0(), 0),
    };
    private static readonly (Regex tag, int price)[] s_diamonds = { (Diamond1(), 1), (Diamond2(), 2), (Diamond3(), 3) };

    /// <summary>The leading number and the rest of the name after its space (the whole name when it has none).</summary>
    public static (int order, string rest) Split(string name)
    {
        int space = name.IndexOf(' ');
        if (space > 0 && int.TryParse(name.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return (n, name[(space + 1)..]);
        return (NoOrder, name);
    }

    /// <summary>The price tag of a name (after its order number, whose digits are never a tag); null when it has none.</summary>
    public static (int price, TypeCoin currency)? PriceOf(string rest)
    {
        (int, TypeCoin)? found = null;
        foreach (var (tag, price) in s_coins)
            if (tag.IsMatch(rest)) { found = (price, TypeCoin.Coin); break; }
        foreach (var (tag, price) in s_diamonds)
            if (tag.IsMatch(rest)) { found = (price, TypeCoin.Diamond); break; }
        return found;
    }

    /// <summary>Sorts by the leading number; equal numbers (and unnumbered names) keep their load order.</summary>
    public static List<T> SortByOrder<T>(IEnumerable<T> items, Func<T, string> nameOf)
    {
        var list = new List<(int order, int at, T item)>();
        int i = 0;
        foreach (var it in items) list.Add((Split(nameOf(it)).order, i++, it));
        list.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.at.CompareTo(b.at));
        var result = new List<T>(list.Count);
        foreach (var e in list) result.Add(e.item);
        return result;
    }

    [GeneratedRegex(@"\b10c\b", RegexOptions.CultureInvariant)] private static partial Regex Coin10();
    [GeneratedRegex(@"\b20c\b", RegexOptions.CultureInvariant)] private static partial Regex Coin20();
    [GeneratedRegex(@"\b30c\b", RegexOptions.CultureInvariant)] private static partial Regex Coin30();
    [GeneratedRegex(@"\b0c\b", RegexOptions.CultureInvariant)] private static partial Regex Coin0();
    [GeneratedRegex(@"\b1d\b", RegexOptions.CultureInvariant)] private static partial Regex Diamond1();
    [GeneratedRegex(@"\b2d\b", RegexOptions.CultureInvariant)] private static partial Regex Diamond2();
    [GeneratedRegex(@"\b3d\b", RegexOptions.CultureInvariant)] private static partial Regex Diamond3();
}
