using System.Text.Json;
using System.Text.Json.Serialization;

namespace CakeGame;

/// <summary>One app's store-link presses not yet followed by an install.</summary>
public sealed class AppLog
{
    [JsonInclude] public string appName = "";
    [JsonInclude] public int clickCount;
    [JsonInclude] public bool installed;
}

/// <summary>The click log of the more-games wall.</summary>
public sealed class ActivityLog
{
    [JsonInclude] public List<AppLog> appLogs = new();

    public string ToJson() => JsonSerializer.Serialize(this, CrossPromotionJson.Default.ActivityLog);

    /// <summary>An empty log for an absent or unreadable text.</summary>
    public static ActivityLog FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new ActivityLog();
        try
        {
            var log = JsonSerializer.Deserialize(text, CrossPromotionJson.Default.ActivityLog) ?? new ActivityLog();
            log.appLogs = (log.appLogs ?? new()).Where(a => a is not null && a.appName is not null).ToList();
            return log;
        }
        catch (JsonException)
        {
            return new ActivityLog();
        }
    }
}
