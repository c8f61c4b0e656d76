/*
 * Turns catalogue text into plain objects, forgiving bad parts but not a bad whole. Read parses
 * the JSON, passes each element of the "items" array to ReadItem and a root-level "config" to
 * ReadConfig, and collects what they return. A bad entry is dropped and a bad number replaced by a
 * default, each with a log line, while text without the expected outer shape gives null. The
 * downloader refuses an archive on that null, and the weight manager seeds its list from the
 * entries.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>The wall's tuning; a catalogue's "config" replaces it member by member.</summary>
public sealed class CrossPromotionConfig
{
    public int NumberOfShownItems { get; set; } = 5;
    /// <summary>
    /// The weight settings are subtracted from an app's weight, so negative values such as these
    /// defaults raise it.
    /// </summary>
    public int ShowWeightToReduce { get; set; } = -1;
    public int ClickWeightToReduce { get; set; } = -30;
    /// <summary>
    /// The extra change comes when the count exceeds this number, not when it reaches it.
    /// </summary>
    public int ConsecutiveShowTimeToMassReduce { get; set; } = 30;
    public int ConsecutiveShowWeightToReduce { get; set; } = -30;
}

/// <summary>One promoted app as read from the catalogue.</summary>
public sealed class ItemPromotionalWall
{
    /// <summary>
    /// Also the key under which the app's weight is stored, so renaming an entry detaches it from
    /// its saved weight.
    /// </summary>
    public string Name { get; set; } = "";
    /// <summary>
    /// Picks the folder and, in lower case, the file names of the entry's material.
    /// </summary>
    public string Anim { get; set; } = "";
    /// <summary>Its store page (the maker's page for "Icon"); empty when no store address is set.</summary>
    public string DownloadLink { get; set; } = "";
    public int StartWeight { get; set; }
    /// <summary>The package identifier the installed-app query is asked about.</summary>
    public string Package { get; set; } = "";
}

/// <summary>The catalogue as read: its entries and, when it has one, its tuning.</summary>
public sealed partial class MoreGame
{
    /// <summary>
    /// Compared with an entry's name, not its anim, to choose the developer page as its link.
    /// </summary>
    public const string IconName = "Icon";

    public List<ItemPromotionalWall> ItemPromotionalWalls { get; set; } = new();
    /// <summary>
    /// Null when the catalogue has no "config" object; the weight manager then keeps the tuning it
    /// already has.
    /// </summary>
    public CrossPromotionConfig? CrossPromotionConfig { get; set; }

    /// <summary>Where links lead; both empty by default, and then nothing opens.</summary>
    public sealed record Links(string StorePage = "", string DeveloperPage = "");

    // Names become folder and file names, packages become link queries: keep both plain.
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex AnimPattern();
    [GeneratedRegex("^[A-Za-z0-9._]{1,150}$")]
    private static partial Regex PackagePattern();

    /// <summary>
    /// Deeper nesting makes the parser throw a JsonException, so Read reports such text as not
    /// being JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 16 };

    /// <summary>
    /// Reads a catalogue; null when the text is no JSON object or has no "English". Entries that lack
    /// a member or carry an unsafe anim or package are dropped with a log line each.
    /// </summary>
    public static MoreGame? Read(string? text, Links? links = null, Action<string>? log = null)
    {
        // Without a log the lines go out as warnings; the downloader passes an empty action
        // because it only needs to know whether the result is null.
        log ??= Debug.LogWarning;
        links ??= new Links();
        if (string.IsNullOrWhiteSpace(text)) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, s_options); }
        catch (JsonException e)
        {
            log("More games: the catalogue is not JSON: " + e.Message);
            return null;
        }
        // Elements are valid only until the document is disposed, so everything kept is copied
        // into strings and numbers inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // "English" need only exist: {"English": 1} gives a catalogue with no entries, not
            // null.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("English", out var english)) return null;
            var game = new MoreGame();
            if (english.ValueKind == JsonValueKind.Object && english.TryGetProperty("items", out var items)
                && items.ValueKind == JsonValueKind.Array)
            {
                int index = 0;
                foreach (var e in items.EnumerateArray())
                {
                    if (ReadItem(e, index, links, log) is { } item) game.ItemPromotionalWalls.Add(item);
                    // Dropped entries count too, so the index in a log line is the zero-based
                    // position in the catalogue's array.
                    index++;
                }
            }
            // Read from the root, beside "English" rather than inside it.
            if (root.TryGetProperty("config", out var config) && config.ValueKind == JsonValueKind.Object)
                game.CrossPromotionConfig = ReadConfig(config, log);
            return game;
        }
    }

    private static ItemPromotionalWall? ReadItem(JsonElement e, int index, Links links, Action<string> log)
    {
        // Must come before the Text calls, which would throw on an element that is not an object.
        if (e.ValueKind != JsonValueKind.Object) { log($"More games: entry {index} is not an object; dropped"); return null; }
        string? name = Text(e, "name"), anim = Text(e, "anim"), package = Text(e, "downloadAndroid");
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(anim) || string.IsNullOrEmpty(package))
        {
            log($"More games: entry {index} lacks name, anim or downloadAndroid; dropped");
            return null;
        }
        // Logs the position rather than the refused text.
        if (!AnimPattern().IsMatch(anim)) { log($"More games: entry {index} has an unsafe anim; dropped"); return null; }
        if (!PackagePattern().IsMatch(package)) { log($"More games: entry {index} has an unsafe package; dropped"); return null; }
        int weight = 0;
        // An absent startWeight gives 0 silently; one that is present but unusable, such as 1.5 or
        // "abc", gives 0 with a log line. Both 12 and "12" are accepted.
        if (e.TryGetProperty("startWeight", out var w))
        {
            if (ReadInt(w) is { } start) weight = start;
            else log($"More games: entry '{OneLine(name)}' has a startWeight that is not a whole number; 0 used");
        }
        // An entry named "Icon" links to the developer page whatever its package. The others get
        // the store page plus "?id=" and the package, or an empty link when no store page is set.
        return new ItemPromotionalWall
        {
            Name = name,
            Anim = anim,
            Package = package,
            StartWeight = weight,
            DownloadLink = name == IconName ? links.DeveloperPage
                : links.StorePage.Length == 0 ? "" : links.StorePage + "?id=" + Uri.EscapeDataString(package),
        };
    }

    private static CrossPromotionConfig ReadConfig(JsonElement c, Action<string> log)
    {
        // A fresh object supplies the fallbacks, so the defaults are written only in the class
        // above.
        var config = new CrossPromotionConfig();
        config.NumberOfShownItems = Member(c, "numberOfShownItems", config.NumberOfShownItems, log);
        config.ShowWeightToReduce = Member(c, "showWeightToReduce", config.ShowWeightToReduce, log);
        config.ClickWeightToReduce = Member(c, "clickWeightToReduce", config.ClickWeightToReduce, log);
        config.ConsecutiveShowTimeToMassReduce = Member(c, "consecutiveShowTimeToMassReduce", config.ConsecutiveShowTimeToMassReduce, log);
        config.ConsecutiveShowWeightToReduce = Member(c, "consecutiveShowWeightToReduce", config.ConsecutiveShowWeightToReduce, log);
        return config;
    }

    /// <summary>
    /// Only the type is checked, not the range: zero and negative numbers pass through unchanged.
    /// </summary>
    private static int Member(JsonElement c, string name, int fallback, Action<string> log)
    {
        if (c.TryGetProperty(name, out var v) && ReadInt(v) is { } i) return i;
        log($"More games: config '{name}' is missing or not a whole number; {fallback} used");
        return fallback;
    }

    /// <summary>A JSON integer, or a text of decimal digits (an optional minus sign).</summary>
    internal static int? ReadInt(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetInt32(out int i) => i,
        JsonValueKind.String when v.GetString() is { } s && IsDigits(s)
            && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int j) => j,
        _ => null,
    };

    /// <summary>
    /// Narrows what int.TryParse would accept: "+5" is refused here, while "-5" passes. Length is
    /// not checked, so "99999999999" passes too and then fails in the parse, giving null.
    /// </summary>
    private static bool IsDigits(string s)
    {
        var span = s.StartsWith('-') ? s.AsSpan(1) : s.AsSpan();
        // Catches both an empty text and a lone "-".
        if (span.IsEmpty) return false;
        foreach (var ch in span) if (!char.IsAsciiDigit(ch)) return false;
        return true;
    }

    /// <summary>
    /// A member that is absent or not a string gives null, so a numeric name is reported as
    /// lacking. The element must be an object.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Keeps catalogue text from breaking a log line: control characters, line breaks included,
    /// become spaces, and text over 80 characters is cut to 80 plus an ellipsis.
    /// </summary>
    internal static string OneLine(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return chars.Length > 80 ? new string(chars, 0, 80) + "…" : new string(chars);
    }
}
