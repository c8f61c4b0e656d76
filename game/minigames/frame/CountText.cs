namespace CakeGame;

/// <summary>The texts of whole numbers a count-up shows, made once each so counting makes no garbage.</summary>
public static class CountText
{
    private const int Cached = 2048;
    private static readonly string?[] s_texts = new string?[Cached];

    public static string Of(int n)
    {
        if (n < 0 || n >= Cached) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_texts[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
