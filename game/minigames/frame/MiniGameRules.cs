namespace CakeGame;

/// <summary>
/// The frame's numbers, kept apart from its drawing so every game shares one reading of them: how
/// hearts show, which level icon and gift target a level gives, and where the energy bar stands.
/// </summary>
public static class MiniGameRules
{
    /// <summary>Heart icons on the HUD.</summary>
    public const int HeartIcons = 4;
    /// <summary>The level whose reaching wins the run.</summary>
    public const int WinLevel = 25;

    /// <summary>
    /// What the hearts show for <paramref name="n"/> hearts: which icons are on and the "X" count (null when
    /// hidden). Over four hearts the first three icons stay and the count takes the fourth place, so the
    /// row never reads one heart more than there is. Below zero nothing changes (null icons).
    /// </summary>
    public static (IReadOnlyList<bool>? icons, string? xText) HeartDisplay(int n)
    {
        if (n > HeartIcons)
            return (s_heartRows[HeartIcons + 1], "X" + (n - 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (n < 0) return (null, null);
        return (s_heartRows[n], null);
    }

    // Every row the hearts can show, made once: hearts come and go in play.
    private static readonly IReadOnlyList<bool>[] s_heartRows = HeartRows();

    private static IReadOnlyList<bool>[] HeartRows()
    {
        var rows = new IReadOnlyList<bool>[HeartIcons + 2];
        for (int n = 0; n <= HeartIcons; n++)
        {
            var icons = new bool[HeartIcons];
            for (int i = 0; i < HeartIcons; i++) icons[i] = i < n;
            rows[n] = Array.AsReadOnly(icons);
        }
        rows[HeartIcons + 1] = Array.AsReadOnly(new[] { true, true, true, false });
        return rows;
    }

    /// <summary>The level icon (0, 1, 2) for the highest level reached.</summary>
    public static int LevelIconIndex(int levels) => levels <= 9 ? 0 : levels <= 14 ? 1 : 2;

    /// <summary>The level of the next gift, shown beside the bar.</summary>
    public static int NextGiftLevel(int level, int levelPerEnergy) => levelPerEnergy * (FloorDiv(level, levelPerEnergy) + 1);

    /// <summary>The bar's fill at the start of <paramref name="level"/> (0 right after a gift).</summary>
    public static float BarFill(int level, int levelPerEnergy) => levelPerEnergy <= 0 ? 0f : (float)Mod(level, levelPerEnergy) / levelPerEnergy;

    /// <summary>
    /// The bar inside a level: <paramref name="done"/> of <paramref name="needed"/> adds up to one level's
    /// step to the fill; with nothing needed it stands at the level's start.
    /// </summary>
    public static float PartialFill(int levels, int levelPerEnergy, int done, int needed)
    {
        float q = needed <= 0 ? 0f : (float)done / needed;
        return BarFill(levels, levelPerEnergy) + (levelPerEnergy <= 0 ? 0f : q / levelPerEnergy);
    }

    /// <summary>Whether posting <paramref name="level"/> brings a gift flash.</summary>
    public static bool IsGiftLevel(int level, int levelPerEnergy) => level > 0 && levelPerEnergy > 0 && Mod(level, levelPerEnergy) == 0;

    /// <summary>What a run's score pays into the coins: never a loss.</summary>
    public static int Payment(int scoreTotal) => Math.Max(0, scoreTotal);

    private static int FloorDiv(int a, int b) => b <= 0 ? 0 : (int)Math.Floor((double)a / b);
    private static int Mod(int a, int b) => b <= 0 ? 0 : ((a % b) + b) % b;
}
