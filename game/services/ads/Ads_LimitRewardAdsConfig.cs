using System.Text.Json;

namespace CakeGame;

/// <summary>How many rewarded videos a player may complete per day. Its text is {"RewardAdsLimit": n}.</summary>
public sealed record Ads_LimitRewardAdsConfig(int RewardAdsLimit)
{
    public const string MemberName = "RewardAdsLimit";

    /// <summary>What holds when neither the stored text nor the content asset can be read.</summary>
    public static readonly Ads_LimitRewardAdsConfig BuiltIn = new(MyConstant.valueLimitVideoReward);

    /// <summary>
    /// Reads a limit text. An object without the member is a limit of 0; anything else that is not an
    /// object whose member is a whole number in 32 bits ("3", 3.5, true, a list, broken JSON) is refused
    /// with the reason, so a typing slip online never replaces a good limit.
    /// </summary>
    public static bool TryParse(string? text, out Ads_LimitRewardAdsConfig config, out string why)
    {
        config = BuiltIn;
        why = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "it is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "it is not a JSON object";
                return false;
            }
            JsonElement? member = null;
            // A repeated member: the last one counts, as the JSON reader would take it.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.NameEquals(MemberName)) member = p.Value;
            if (member is not { } m)
            {
                config = new Ads_LimitRewardAdsConfig(0);
                return true;
            }
            if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out var n))
            {
                why = $"\"{MemberName}\" is not a whole number";
                return false;
            }
            config = new Ads_LimitRewardAdsConfig(n);
            return true;
        }
        catch (JsonException)
        {
            why = "it is not JSON";
            return false;
        }
    }
}
