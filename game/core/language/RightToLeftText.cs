using System.Globalization;
using System.Text;

namespace CakeGame;

/// <summary>
/// Turns an Arabic or Hebrew text (stored in reading order) into the order our text drawing
/// needs. The drawing lays glyphs out left to right one by one and knows neither joining nor
/// direction, so: Arabic letters are replaced by their joined shapes (initial, medial, final,
/// isolated, and the lam-alef ligatures), then each line is turned round so that it reads right
/// to left. Runs of digits and Latin words, and "@WORD@" placeholders, keep their own order, so a
/// number reads the right way and a placeholder can still be replaced afterwards. Lines are not
/// wrapped; line breaks stay where they are.
/// </summary>
public static class RightToLeftText
{
    // Joining shapes: the isolated form in Arabic Presentation Forms; final = +1, initial = +2,
    // medial = +3 for letters that join on both sides.
    private enum Joining { None, Right, Dual }

    private static readonly Dictionary<char, (char isolated, Joining joining)> s_letters = new()
    {
        ['\u0621'] = ('\uFE80', Joining.None),  // hamza
        ['\u0622'] = ('\uFE81', Joining.Right), // alef with madda
        ['\u0623'] = ('\uFE83', Joining.Right), // alef with hamza above
        ['\u0624'] = ('\uFE85', Joining.Right), // waw with hamza
        ['\u0625'] = ('\uFE87', Joining.Right), // alef with hamza below
        ['\u0626'] = ('\uFE89', Joining.Dual),  // yeh with hamza
        ['\u0627'] = ('\uFE8D', Joining.Right), // alef
        ['\u0628'] = ('\uFE8F', Joining.Dual),  // beh
        ['\u0629'] = ('\uFE93', Joining.Right), // teh marbuta
        ['\u062A'] = ('\uFE95', Joining.Dual),  // teh
        ['\u062B'] = ('\uFE99', Joining.Dual),  // theh
        ['\u062C'] = ('\uFE9D', Joining.Dual),  // jeem
        ['\u062D'] = ('\uFEA1', Joining.Dual),  // hah
        ['\u062E'] = ('\uFEA5', Joining.Dual),  // khah
        ['\u062F'] = ('\uFEA9', Joining.Right), // dal
        ['\u0630'] = ('\uFEAB', Joining.Right), // thal
        ['\u0631'] = ('\uFEAD', Joining.Right), // reh
        ['\u0632'] = ('\uFEAF', Joining.Right), // zain
        ['\u0633'] = ('\uFEB1', Joining.Dual),  // seen
        ['\u0634'] = ('\uFEB5', Joining.Dual),  // sheen
        ['\u0635'] = ('\uFEB9', Joining.Dual),  // sad
        ['\u0636'] = ('\uFEBD', Joining.Dual),  // dad
        ['\u0637'] = ('\uFEC1', Joining.Dual),  // tah
        ['\u0638'] = ('\uFEC5', Joining.Dual),  // zah
        ['\u0639'] = ('\uFEC9', Joining.Dual),  // ain
        ['\u063A'] = ('\uFECD', Joining.Dual),  // ghain
        ['\u0641'] = ('\uFED1', Joining.Dual),  // feh
        ['\u0642'] = ('\uFED5', Joining.Dual),  // qaf
        ['\u0643'] = ('\uFED9', Joining.Dual),  // kaf
        ['\u0644'] = ('\uFEDD', Joining.Dual),  // lam
        ['\u0645'] = ('\uFEE1', Joining.Dual),  // meem
        ['\u0646'] = ('\uFEE5', Joining.Dual),  // noon
        ['\u0647'] = ('\uFEE9', Joining.Dual),  // heh
        ['\u0648'] = ('\uFEED', Joining.Right), // waw
        ['\u0649'] = ('\uFEEF', Joining.Right), // alef maksura
        ['\u064A'] = ('\uFEF1', Joining.Dual),  // yeh
        // Persian letters (Presentation Forms-A, same order of shapes)
        ['\u067E'] = ('\uFB56', Joining.Dual),  // peh
        ['\u0686'] = ('\uFB7A', Joining.Dual),  // tcheh
        ['\u0698'] = ('\uFB8A', Joining.Right), // jeh
        ['\u06A9'] = ('\uFB8E', Joining.Dual),  // keheh
        ['\u06AF'] = ('\uFB92', Joining.Dual),  // gaf
        ['\u06CC'] = ('\uFBFC', Joining.Dual),  // farsi yeh
    };

    // Lam followed by one of these alefs becomes one glyph (isolated form; final = +1).
    private static readonly Dictionary<char, char> s_lamAlef = new()
    {
        ['\u0622'] = '\uFEF5',
        ['\u0623'] = '\uFEF7',
        ['\u0625'] = '\uFEF9',
        ['\u0627'] = '\uFEFB',
    };

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    /// <summary>Shapes and reorders every line of <paramref name="text"/> for left-to-right drawing.</summary>
    public static string Fix(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!text.Contains('\n')) return Reorder(Shape(text));
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Reorder(Shape(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>True when the text holds a right-to-left letter (Hebrew or Arabic).</summary>
    public static bool HasRightToLeftLetters(string? text)
    {
        if (text is null) return false;
        foreach (var c in text) if (IsRightToLeft(c)) return true;
        return false;
    }

    // ------------------------------------------------------------------ joining

    /// <summary>Replaces Arabic letters by the shape their neighbours call for (reading order kept).</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!s_letters.TryGetValue(c, out var info) && c != Tatweel)
            {
                sb.Append(c);
                continue;
            }
            bool joinsBefore = JoinsForward(Previous(text, i));
            if (c == Tatweel) { sb.Append(c); continue; }

            // lam + alef: one glyph that joins only to the letter before it
            if (c == Lam && Next(text, i, out int alefAt) is { } alef && s_lamAlef.TryGetValue(alef, out var ligature))
            {
                sb.Append((char)(ligature + (joinsBefore ? 1 : 0)));
                AppendMarks(text, i + 1, alefAt, sb);
                i = alefAt;
                continue;
            }

            bool joinsAfter = info.joining == Joining.Dual && JoinsBackward(Next(text, i, out _));
            int offset = info.joining switch
            {
                Joining.None => 0,
                Joining.Right => joinsBefore ? 1 : 0,
                _ => (joinsBefore, joinsAfter) switch
                {
                    (true, true) => 3,
                    (false, true) => 2,
                    (true, false) => 1,
                    _ => 0,
                },
            };
            sb.Append((char)(info.isolated + offset));
        }
        return sb.ToString();
    }

    private static void AppendMarks(string text, int from, int to, StringBuilder sb)
    {
        for (int k = from; k < to; k++) sb.Append(text[k]);
    }

    // Vowel marks sit on a letter without breaking the joining.
    private static bool IsMark(char c) => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark;

    private static char? Previous(string text, int i)
    {
        for (int k = i - 1; k >= 0; k--)
            if (!IsMark(text[k])) return text[k];
        return null;
    }

    private static char? Next(string text, int i, out int at)
    {
        for (int k = i + 1; k < text.Length; k++)
            if (!IsMark(text[k])) { at = k; return text[k]; }
        at = -1;
        return null;
    }

    // Does the letter before reach forward to join the current one?
    private static bool JoinsForward(char? c) =>
        c is { } ch && (ch == Tatweel || (s_letters.TryGetValue(ch, out var i) && i.joining == Joining.Dual));

    // Does the letter after accept a join from the current one?
    private static bool JoinsBackward(char? c) =>
        c is { } ch && (ch == Tatweel || (s_letters.TryGetValue(ch, out var i) && i.joining != Joining.None));

    // ------------------------------------------------------------------ direction

    private static bool IsRightToLeft(char c) =>
        (c >= '\u0590' && c <= '\u08FF' && !IsArabicDigit(c)) || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFC');

    private static bool IsArabicDigit(char c) => (c >= '\u0660' && c <= '\u0669') || (c >= '\u06F0' && c <= '\u06F9');

    private static bool IsDigit(char c) => char.IsDigit(c) || IsArabicDigit(c);

    // Characters that read left to right: Latin (and other) letters, digits, and the marks of a placeholder.
    private static bool IsLeftToRight(char c) =>
        !IsRightToLeft(c) && (char.IsLetterOrDigit(c) || c == '@' || c == '_' || IsArabicDigit(c));

    // Signs that belong to a number they touch: "+20%", "-5", "$3".
    private static bool IsNumberSign(char c) => c is '%' or '+' or '-' or '$' or '€' or '£' or '#';

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };

    /// <summary>
    /// Turns one line of a right-to-left paragraph into display order: the line is reversed, except
    /// that a left-to-right run (letters, digits and what lies between them without a right-to-left
    /// letter, plus number signs touching a digit) keeps its order, and a letter keeps its marks.
    /// </summary>
    public static string Reorder(string line)
    {
        if (string.IsNullOrEmpty(line)) return line ?? "";
        var units = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (IsLeftToRight(c) || (IsNumberSign(c) && i + 1 < line.Length && IsDigit(line[i + 1])))
            {
                int end = RunEnd(line, i);
                units.Add(line[i..end]);
                i = end;
                continue;
            }
            int next = i + 1;
            while (next < line.Length && IsMark(line[next])) next++;
            units.Add(next == i + 1 ? Mirror(c).ToString() : line[i..next]);
            i = next;
        }
        units.Reverse();
        return string.Concat(units);
    }

    // The end (exclusive) of the left-to-right run starting at start.
    private static int RunEnd(string line, int start)
    {
        int lastStrong = start;
        for (int k = start; k < line.Length; k++)
        {
            char c = line[k];
            if (IsRightToLeft(c)) break;
            if (IsLeftToRight(c)) lastStrong = k;
        }
        int end = lastStrong + 1;
        // a sign right after a number ("20%") stays with it
        while (end < line.Length && IsNumberSign(line[end]) && IsDigit(line[end - 1])) end++;
        return end;
    }
}
