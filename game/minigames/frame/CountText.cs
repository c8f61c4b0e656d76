namespace CakeGame;

/// <summary>The texts of whole numbers a count-up shows, made once each so counting makes no garbage.</summary>
public static class CountText
{
    /// <summary>Every character a count shows.</summary>
    public const string Digits = "0123456789";

    private const int Cached = 2048;
    private static readonly string?[] s_texts = new string?[Cached];

    /// <summary>Makes every cached text at once (a mini-game's start, behind the curtain): a count-up in
    /// play then shows texts that exist instead of making one a frame.</summary>
    public static void Prepare()
    {
        for (int n = 0; n < Cached; n++) Of(n);
    }

    public static string Of(int n)
    {
        if (n < 0 || n >= Cached) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s_texts[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
