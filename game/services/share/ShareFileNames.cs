using System.Text;

namespace CakeGame;

/// <summary>Turns any caller-given name into one safe file name inside the share folder.</summary>
public static class ShareFileNames
{
    public const string Fallback = "cake";
    /// <summary>Bytes of UTF-8 kept from a name; leaves room for a counter and the extension under the usual 255.</summary>
    public const int MaxStemBytes = 120;

    /// <summary>
    /// The stem of a safe file name: no folders, no separators, no control characters, no leading
    /// dot (so neither "..", nor a hidden file), at most <see cref="MaxStemBytes"/> bytes, never empty.
    /// A given extension is dropped; the share decides the file's kind.
    /// </summary>
    public static string Stem(string? name)
    {
        var text = name ?? "";
        // Only the last path part counts; "../x" and "a/b" may not climb or descend.
        int cut = Math.Max(text.LastIndexOf('/'), text.LastIndexOf('\\'));
        if (cut >= 0) text = text[(cut + 1)..];
        var ext = Path.GetExtension(text);
        if (ext.Length is > 1 and <= 5 && IsPlain(ext.AsSpan(1))) text = text[..^ext.Length];

        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            // A broken UTF-16 pair arrives as the replacement character; it becomes '_' like any other bad character.
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar || rune.Value is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
                sb.Append('_');
            else if (Rune.IsWhiteSpace(rune))
                sb.Append(' ');
            else
                sb.Append(rune.ToString());
        }
        var stem = sb.ToString().Trim().TrimStart('.', ' ', '-').TrimEnd('.', ' ');
        stem = Truncate(stem, MaxStemBytes).TrimEnd('.', ' ');
        return stem.Length == 0 ? Fallback : stem;
    }

    /// <summary>A path in <paramref name="folder"/> that did not exist a moment ago: stem.ext, stem-2.ext, ...</summary>
    public static string FreePath(string folder, string stem, string extension, Func<string, bool>? taken = null)
    {
        taken ??= p => File.Exists(p) || Directory.Exists(p);
        for (int i = 1; i < 1000; i++)
        {
            var candidate = Path.Combine(folder, (i == 1 ? stem : $"{stem}-{i}") + extension);
            if (!taken(candidate) && !taken(Path.ChangeExtension(candidate, ".txt"))) return candidate;
        }
        return Path.Combine(folder, $"{stem}-{Guid.NewGuid():N}{extension}");
    }

    private static bool IsPlain(ReadOnlySpan<char> ext)
    {
        foreach (var c in ext) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static string Truncate(string s, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(s) <= maxBytes) return s;
        var sb = new StringBuilder();
        int bytes = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            int n = rune.Utf8SequenceLength;
            if (bytes + n > maxBytes) break;
            bytes += n;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
