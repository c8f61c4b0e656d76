using System.Globalization;

namespace CakeGame;

/// <summary>
/// The localisation facility behind <see cref="MyLanguageManager"/>: the text table, the list of
/// languages, the current language (kept in the preference store across launches) and the
/// translation of a term. Held per runtime, so tests running side by side do not share it.
/// </summary>
public static class LanguageTexts
{
    // Belongs with the game's preference keys; kept here as a literal until they meet.
    public const string PrefKeyLanguage = "keyLanguage";

    private static LanguageState State =>
        GameRuntime.CurrentOrNull is { } rt ? rt.GetSystem<LanguageState>() : throw new InvalidOperationException("No GameRuntime");

    /// <summary>The loaded table (read from the content on first use).</summary>
    public static LanguageTable Table => State.Table;

    /// <summary>Replaces the table (tests, or a table read from elsewhere); the current language is kept when it still exists.</summary>
    public static void UseTable(LanguageTable table) => State.UseTable(table);

    /// <summary>The languages the player can pick, in table order.</summary>
    public static IReadOnlyList<string> Languages => State.Table.Languages;

    /// <summary>Every term of the table.</summary>
    public static IReadOnlyList<string> Terms => State.Table.Terms;

    /// <summary>The current language: the stored choice, else the system's language when the table has it, else English.</summary>
    public static string CurrentLanguage => State.Current;

    /// <summary>Makes <paramref name="language"/> current and stores it. An unknown name changes nothing (logged).</summary>
    public static bool SetLanguage(string language) => State.Set(language);

    public static bool IsRightToLeft => LanguageFonts.IsRightToLeft(CurrentLanguage);

    /// <summary>
    /// The text of <paramref name="term"/> in the current language, with the right-to-left fix for
    /// right-to-left languages. A term the table lacks shows as its own name (logged once), so a
    /// missing text is visible rather than blank; null or empty gives "".
    /// </summary>
    public static string GetValue(string? term) => State.Translate(term);

    /// <summary>Replaces every "@WORD@" of <paramref name="text"/>; <paramref name="placeholder"/> may be given with or without the "@" signs.</summary>
    public static string ReplacePlaceholder(string text, string placeholder, string? value)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(placeholder)) return text ?? "";
        var mark = placeholder.StartsWith('@') && placeholder.EndsWith('@') && placeholder.Length > 1 ? placeholder : "@" + placeholder.Trim('@') + "@";
        return text.Replace(mark, value ?? "", StringComparison.Ordinal);
    }

    internal static LanguageState StateOf(GameRuntime runtime) => runtime.GetSystem<LanguageState>();

    /// <summary>Reads and parses the game's table on a worker (the window opening meanwhile); its first use takes it.</summary>
    public static void ReadTableAhead(GameRuntime runtime) =>
        runtime.StartAhead(LanguageState.TableAhead, () => LanguageState.LoadGameTable(runtime));
}

/// <summary>Per-runtime localisation state.</summary>
internal sealed class LanguageState : RuntimeSystem
{
    private LanguageTable? _table;
    private string? _current;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public MyLanguageManager? manager;

    public LanguageTable Table => _table ??= Runtime.TakeAhead<LanguageTable>(TableAhead, out var read) ? read : LoadGameTable(Runtime);

    internal const string TableAhead = "language table";

    internal static LanguageTable LoadGameTable(GameRuntime runtime)
    {
        var path = Path.Combine(runtime.ContentRoot, LanguageTable.ContentPath + LanguageTable.FileExtension);
        return LanguageTable.Load(path, line => runtime.Log.Write(LogLevel.Warning, line));
    }

    public void UseTable(LanguageTable table)
    {
        _table = table;
        _reportedMissing.Clear();
        if (_current is not null && !table.HasLanguage(_current)) _current = null;
    }

    public string Current => _current ??= ChooseStartLanguage();

    private string ChooseStartLanguage()
    {
        var table = Table;
        var stored = PlayerPrefs.GetString(LanguageTexts.PrefKeyLanguage, "");
        if (stored.Length > 0)
        {
            if (table.HasLanguage(stored)) return stored;
            Runtime.Log.Write(LogLevel.Warning, $"Texts: the stored language '{stored}' is not in the table; using {table.Languages[0]}");
            return table.Languages[0];
        }
        // First launch: the system's language when we have it.
        var code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        foreach (var lang in table.Languages)
            if (string.Equals(LanguageFonts.CodeOf(lang), code, StringComparison.OrdinalIgnoreCase)) return lang;
        return table.HasLanguage(LanguageTable.FallbackLanguage) ? LanguageTable.FallbackLanguage : table.Languages[0];
    }

    public bool Set(string language)
    {
        if (string.IsNullOrEmpty(language) || !Table.HasLanguage(language))
        {
            Runtime.Log.Write(LogLevel.Warning, $"Texts: there is no language '{language}'; staying with {Current}");
            return false;
        }
        _current = language;
        PlayerPrefs.SetString(LanguageTexts.PrefKeyLanguage, language);
        // A language switch is rare and the player expects it to stick even if the game is killed.
        PlayerPrefs.Save();
        return true;
    }

    public string Translate(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        var lang = Current;
        var text = Table.Get(term, lang);
        if (text is null)
        {
            if (_reportedMissing.Add(term)) Runtime.Log.Write(LogLevel.Warning, $"Texts: no term '{term}'; its name is shown");
            return term;
        }
        return LanguageFonts.IsRightToLeft(lang) ? RightToLeftText.Fix(text) : text;
    }
}
