using System.Reflection;

namespace CakeGame;

/// <summary>
/// The ad ids and targeting of this build. The ids are set when the game is built (assembly metadata
/// "CakeGameAds..."); the repository holds only neutral placeholders and the emulator marker. The ids
/// are never written to the log.
/// </summary>
public static class AdsSettings
{
    public const string EmulatorDevice = "SIMULATOR";

    public static readonly string AppId = Build("CakeGameAdsAppId", "app-id-placeholder");
    public static readonly string BannerUnitId = Build("CakeGameAdsBannerId", "banner-unit-placeholder");
    public static readonly string InterstitialUnitId = Build("CakeGameAdsInterstitialId", "interstitial-unit-placeholder");
    public static readonly string RewardedUnitId = Build("CakeGameAdsRewardedId", "rewarded-unit-placeholder");

    /// <summary>The emulator marker first, then the build's device ids (semicolon separated).</summary>
    public static readonly IReadOnlyList<string> TestDevices =
        new[] { EmulatorDevice }.Concat(Build("CakeGameAdsTestDevices", "")
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();

    /// <summary>Fourteen keywords, "cake" twice: the network weighs a repeated keyword more.</summary>
    public static readonly IReadOnlyList<string> Keywords = new[]
    {
        "cake", "baking", "cooking", "kids", "children", "dessert", "birthday", "cupcake",
        "decorating", "sweets", "bakery", "family", "cake", "chef",
    };

    public const string ExtraColorKey = "color_bg";
    public const string ExtraColorValue = "9B30FF";

    private static string Build(string key, string placeholder)
    {
        foreach (var m in typeof(AdsSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (m.Key == key && !string.IsNullOrWhiteSpace(m.Value)) return m.Value.Trim();
        return placeholder;
    }
}
