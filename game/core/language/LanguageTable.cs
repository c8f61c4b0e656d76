using System.Text.RegularExpressions;

namespace CakeGame;

/// <summary>
/// The game's texts: one row per term, one column per language, read from a tab-separated UTF-8
/// file (assets/Localization/Texts.tsv; the format is in the README beside it).
///
/// Every cell is settled when the table loads: an empty cell, a short row, or a translation that
/// lost one of the English text's "@WORD@" placeholders (the number would never be shown) takes
/// the English text instead, and each such term is reported once in the log. After loading, a
/// lookup never fails: a term the table does not know gives the term itself.
/// </summary>
public sealed partial class LanguageTable
{
    /// <summary>The first language column; every missing text falls back to it.</summary>
    public const string FallbackLanguage = "English";
    /// <summary>The content path of the game's table (under the content root, without extension).</summary>
    public const string ContentPath = "Localization/Texts";
    public const string FileExtension = ".tsv";

    private readonly List<string> _languages = new();
    private readonly List<string> _terms = new();
    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();

    private LanguageTable() { }

    /// <summary>The language columns in file order (the fallback language first).</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Every term, in file order.</summary>
    public IReadOnlyList<string> Terms => _terms;

    /// <summary>One line per problem found while loading (missing cells, lost placeholders, bad rows).</summary>
    public IReadOnlyList<string> Problems => _problems;

    public bool HasTerm(string term) => term is not null && _rows.ContainsKey(term);

    public bool HasLanguage(string language) => IndexOfLanguage(language) >= 0;

    public int IndexOfLanguage(string language) => language is null ? -1 : _languages.IndexOf(language);

    /// <summary>The text of <paramref name="term"/> in <paramref name="language"/>, or null when the term is unknown.</summary>
    public string? Get(string term, string language)
    {
        if (term is null || !_rows.TryGetValue(term, out var row)) return null;
        if (row.Length == 0) return term;
        int col = IndexOfLanguage(language);
        return row[col < 0 ? 0 : col];
    }

    /// <summary>The placeholders ("@WORD@") of a text, in order of appearance.</summary>
    public static IReadOnlyList<string> PlaceholdersOf(string text) =>
        string.IsNullOrEmpty(text) ? [] : Placeholder().Matches(text).Select(m => m.Value).ToArray();

    [GeneratedRegex("@[A-Za-z0-9_]+@")]
    private static partial Regex Placeholder();

    /// <summary>An empty table with only the fallback language (nothing could be read).</summary>
    public static LanguageTable Empty()
    {
        var t = new LanguageTable();
        t._languages.Add(FallbackLanguage);
        return t;
    }

    /// <summary>Reads the table file; a missing or unreadable file gives an empty table and a log line.</summary>
    public static LanguageTable Load(string filePath, Action<string>? log = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(filePath, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Invoke($"Texts: cannot read {filePath} ({e.Message}); every term shows as its own name");
            return Empty();
        }
        return Parse(text, log, filePath);
    }

    /// <summary>
    /// Parses the table text. Lines starting with "#" and blank lines are skipped; the first other
    /// line is the header ("term", then the language names); "\n" in a cell stands for a line break.
    /// </summary>
    public static LanguageTable Parse(string text, Action<string>? log = null, string source = "texts")
    {
        var t = new LanguageTable();
        var lines = (text ?? "").Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        bool haveHeader = false;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (n == 0 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (!haveHeader)
            {
                haveHeader = true;
                t.ReadHeader(cells, source);
                continue;
            }
            t.ReadRow(cells, n + 1, source);
        }
        if (!haveHeader) t.Problem($"{source}: no header line; every term shows as its own name");
        if (t._languages.Count == 0) t._languages.Add(FallbackLanguage);
        if (log is not null) foreach (var p in t._problems) log(p);
        return t;
    }

    // The file column (1-based cell index) of each language.
    private readonly List<int> _columnOf = new();

    private void ReadHeader(string[] cells, string source)
    {
        for (int i = 1; i < cells.Length; i++)
        {
            var name = cells[i].Trim();
            if (name.Length == 0 || _languages.Contains(name))
            {
                Problem($"{source}: language column {i} is {(name.Length == 0 ? "unnamed" : "a repeat of " + name)}; it is ignored");
                continue;
            }
            _languages.Add(name);
            _columnOf.Add(i);
        }
        if (_languages.Count == 0 || _languages[0] != FallbackLanguage)
            Problem($"{source}: the first language column should be {FallbackLanguage}; missing texts fall back to the first column");
    }

    private void ReadRow(string[] cells, int lineNumber, string source)
    {
        var term = cells[0].Trim();
        if (term.Length == 0)
        {
            Problem($"{source}:{lineNumber}: a row without a term is ignored");
            return;
        }
        if (_rows.ContainsKey(term))
        {
            Problem($"{source}:{lineNumber}: term '{term}' appears twice; the first row is kept");
            return;
        }

        var raw = new string?[_languages.Count];
        for (int lang = 0; lang < raw.Length; lang++)
        {
            int col = _columnOf[lang];
            var cell = col < cells.Length ? cells[col] : null;
            raw[lang] = string.IsNullOrWhiteSpace(cell) ? null : Unescape(cell.Trim());
        }

        var fallback = raw.Length > 0 ? raw[0] : null;
        var fallbackMarks = fallback is null ? null : PlaceholdersOf(fallback).Distinct().OrderBy(p => p, StringComparer.Ordinal).ToArray();
        var row = new string[raw.Length];
        var missing = new List<string>();
        var lost = new List<string>();
        for (int i = 0; i < raw.Length; i++)
        {
            var cell = raw[i];
            if (cell is not null && i > 0 && fallbackMarks is not null &&
                !PlaceholdersOf(cell).Distinct().OrderBy(p => p, StringComparer.Ordinal).SequenceEqual(fallbackMarks))
            {
                lost.Add(_languages[i]);
                cell = null;
            }
            else if (cell is null) missing.Add(_languages[i]);
            row[i] = cell ?? fallback ?? term;
        }
        if (missing.Count > 0)
            Problem($"{source}:{lineNumber}: term '{term}' has no {string.Join(", ", missing)} text; " +
                    (fallback is null ? "the term's name is shown" : FallbackLanguage + " is shown"));
        if (lost.Count > 0)
            Problem($"{source}:{lineNumber}: term '{term}' in {string.Join(", ", lost)} does not carry the placeholders " +
                    $"{string.Join(" ", fallbackMarks!)}; {FallbackLanguage} is shown");
        _rows[term] = row;
        _terms.Add(term);
    }

    private void Problem(string line) => _problems.Add(line);

    private static string Unescape(string cell) => cell.Contains('\\') ? cell.Replace("\\n", "\n").Replace("\\t", "\t") : cell;
}
