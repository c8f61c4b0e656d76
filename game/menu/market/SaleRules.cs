using CakeGame.Engine;

namespace CakeGame;

/// <summary>The sums and checks of the cake sale: what a sale pays, how long a sale has run, which stored names may be loaded.</summary>
public static class SaleRules
{
    /// <summary>Price plus the bakery's bonus: the bonus is the price times the rate in single precision, truncated.</summary>
    public static int Payout(int price, float rate) => price + (int)(price * rate);

    /// <summary>
    /// Seconds since the stored start of a sale on the runtime's clock, counted in UTC so a change of
    /// time zone or daylight saving never moves it. A start in the future counts from 0. Null when the
    /// text is no time stamp.
    /// </summary>
    public static double? SecondsOnSale(string? stamp)
    {
        var seconds = TimeStampText.SecondsSince(stamp);
        if (seconds is not { } s || double.IsNaN(s)) return null;
        return Math.Max(0, s);
    }

    /// <summary>
    /// Whether a name taken from a saved record is a single file name: a record is data the player's
    /// store holds, so it may never reach outside its picture folder.
    /// </summary>
    public static bool IsFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(s_separators) < 0 && name != "." && name != "..";

    private static readonly char[] s_separators = { '/', '\\', ':', '\0' };

    /// <summary>
    /// The sprite <paramref name="folder"/> + <paramref name="name"/> when the name is a file name and
    /// the picture exists; otherwise null with one log line (the image then stays empty).
    /// </summary>
    public static Sprite? SpriteFromRecord(string folder, string? name, string what)
    {
        if (!IsFileName(name))
        {
            Debug.LogWarning($"Market: the saved {what} name '{name}' is not a picture name; left empty");
            return null;
        }
        var path = folder + name;
        if (!Content.Exists(path, ".svg", ".png"))
        {
            Debug.LogWarning($"Market: no {what} picture '{path}'; left empty");
            return null;
        }
        return Content.LoadSprite(path);
    }
}
