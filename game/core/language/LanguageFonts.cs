namespace CakeGame;

/// <summary>
/// What the game knows about a language beyond its texts: its code (to match the system's
/// language on the first launch), whether it reads right to left, and which font draws it.
///
/// Fonts: DejaVu Sans (Debian package fonts-dejavu-core) draws Latin, Greek, Cyrillic, Armenian,
/// Georgian, Hebrew and Arabic including the Arabic joined shapes the right-to-left fix produces,
/// so one system font serves every language the game ships. It is found on the file system, not
/// bundled; when it is missing the texts keep the font their scene gave them and one log line
/// says so. A font file dropped into assets/Fonts/ under the same name is preferred.
/// </summary>
public static class LanguageFonts
{
    public const string FontFileName = "DejaVuSans.ttf";

    /// <summary>Places the font is looked for, in order, after assets/Fonts/.</summary>
    public static readonly string[] SystemFontFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/usr/share/fonts",
    ];

    private sealed record Info(string Code, bool RightToLeft, bool LatinScript);

    private static readonly Dictionary<string, Info> s_known = new(StringComparer.OrdinalIgnoreCase)
    {
        ["English"] = new("en", false, true),
        ["French"] = new("fr", false, true),
        ["Spanish"] = new("es", false, true),
        ["German"] = new("de", false, true),
        ["Italian"] = new("it", false, true),
        ["Portuguese"] = new("pt", false, true),
        ["Dutch"] = new("nl", false, true),
        ["Polish"] = new("pl", false, true),
        ["Turkish"] = new("tr", false, true),
        ["Vietnamese"] = new("vi", false, true),
        ["Indonesian"] = new("id", false, true),
        ["Greek"] = new("el", false, false),
        ["Russian"] = new("ru", false, false),
        ["Ukrainian"] = new("uk", false, false),
        ["Arabic"] = new("ar", true, false),
        ["Hebrew"] = new("he", true, false),
        ["Persian"] = new("fa", true, false),
        ["Urdu"] = new("ur", true, false),
    };

    /// <summary>The two-letter code of a language name ("Arabic" gives "ar"), or null when unknown.</summary>
    public static string? CodeOf(string? language) =>
        language is not null && s_known.TryGetValue(language, out var i) ? i.Code : null;

    /// <summary>True for languages written right to left (Arabic, Hebrew, Persian, Urdu).</summary>
    public static bool IsRightToLeft(string? language) =>
        language is not null && s_known.TryGetValue(language, out var i) && i.RightToLeft;

    /// <summary>
    /// True when the game's own (Latin) fonts cannot be trusted to draw the language, so texts
    /// switch to <see cref="GetFontFile"/>. Unknown languages are treated as needing it.
    /// </summary>
    public static bool NeedsOwnFont(string? language) =>
        language is null || !s_known.TryGetValue(language, out var i) || !i.LatinScript;

    private static string? s_found;
    private static bool s_searched;
    private static readonly object s_lock = new();

    /// <summary>
    /// The font file that draws <paramref name="language"/>: assets/Fonts/DejaVuSans.ttf when the
    /// content carries it, else the system's DejaVu Sans; null (logged once) when neither exists,
    /// and the text keeps the font its scene gave it.
    /// </summary>
    public static string? GetFontFile(string? language)
    {
        _ = language; // one font covers every language we ship; the parameter keeps room for more
        var rt = GameRuntime.CurrentOrNull;
        if (rt is not null)
        {
            var bundled = Path.Combine(rt.ContentRoot, "Fonts", FontFileName);
            if (File.Exists(bundled)) return bundled;
        }
        lock (s_lock)
        {
            if (!s_searched)
            {
                s_searched = true;
                s_found = FindSystemFont();
                if (s_found is null)
                    Debug.LogWarning($"Fonts: {FontFileName} not found (install fonts-dejavu-core); texts keep their scene font");
            }
            return s_found;
        }
    }

    /// <summary>Looks through <see cref="SystemFontFolders"/> (the last ones one level deep).</summary>
    public static string? FindSystemFont(IEnumerable<string>? folders = null)
    {
        foreach (var folder in folders ?? SystemFontFolders)
        {
            try
            {
                var direct = Path.Combine(folder, FontFileName);
                if (File.Exists(direct)) return direct;
                if (!Directory.Exists(folder)) continue;
                foreach (var sub in Directory.EnumerateDirectories(folder))
                {
                    var inSub = Path.Combine(sub, FontFileName);
                    if (File.Exists(inSub)) return inSub;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an unreadable font folder is simply not a place to find the font
            }
        }
        return null;
    }
}
