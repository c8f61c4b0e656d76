/*
 * Writes JSON members straight into a StringBuilder and reads them back from parsed JsonElements.
 * The static methods each append one member, while the caller writes the braces around a record
 * and says which member is first. The nested Reader looks members up by name and, instead of
 * throwing on a wrong kind, returns a default and remembers the problem. That memory lasts as long
 * as the Reader, so one instance belongs to one text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CakeGame;

/// <summary>
/// The compact JSON of the saved records: members in declaration order, no white space, numbers in
/// invariant form, doubles always with a fractional part, null strings as null. Written by hand so
/// the text is byte for byte what other builds of the game write and read.
/// </summary>
internal static class RecordJson
{
    public static void Name(StringBuilder sb, string name, bool first)
    {
        if (!first) sb.Append(',');
        // The name goes in without escaping, so it must hold no quote, backslash or control
        // character.
        sb.Append('"').Append(name).Append("\":");
    }

    public static void Int(StringBuilder sb, string name, int value, bool first = false)
    {
        Name(sb, name, first);
        sb.Append(value.ToString(CultureInfo.InvariantCulture));
    }

    public static void Double(StringBuilder sb, string name, double value, bool first = false)
    {
        Name(sb, name, first);
        if (!double.IsFinite(value)) value = 0; // JSON has no NaN or infinity
        // "R" gives a text that parses back to the same double.
        var s = value.ToString("R", CultureInfo.InvariantCulture);
        sb.Append(s);
        // 3 gives "3" and becomes 3.0, while 0.5 and 1E+20 already have a point or an exponent and
        // stay as they are.
        if (s.IndexOfAny(['.', 'E', 'e']) < 0) sb.Append(".0");
    }

    public static void String(StringBuilder sb, string name, string? value, bool first = false)
    {
        Name(sb, name, first);
        if (value is null) { sb.Append("null"); return; }
        sb.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// A null list is written as [], unlike a null string, which is written as null.
    /// </summary>
    public static void IntList(StringBuilder sb, string name, List<int>? values, bool first = false)
    {
        Name(sb, name, first);
        sb.Append('[');
        if (values is not null)
            for (int i = 0; i < values.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(values[i].ToString(CultureInfo.InvariantCulture));
            }
        sb.Append(']');
    }

    /// <summary>
    /// Reads members by name. A member of the wrong kind keeps its default and marks the read as lossy,
    /// so the caller can keep the original text before anything overwrites it.
    /// </summary>
    public sealed class Reader
    {
        /// <summary>
        /// Once true it stays true.
        /// </summary>
        public bool Lossy { get; private set; }
        public readonly List<string> Problems = new();

        private void Problem(string what)
        {
            Lossy = true;
            Problems.Add(what);
        }

        /// <summary>
        /// Call this before reading members, because TryGetProperty throws on an element that is
        /// not an object.
        /// </summary>
        public bool Object(JsonElement e, string what)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Problem($"{what} is not an object");
            return false;
        }

        public int Int(JsonElement obj, string name, int fallback = 0)
        {
            // A missing or null member counts as absent, not as a problem, so Lossy is unchanged.
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (v.TryGetInt32(out int i)) return i;
                // Accepts whole numbers written another way, such as 5.0 or 1E3. 2.5 fails the
                // Floor test, and 3000000000 fails the range test that keeps the cast from
                // overflowing; both are reported below.
                if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            }
            Problem($"'{name}' is not a whole number");
            return fallback;
        }

        public double Double(JsonElement obj, string name, double fallback = 0)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return d;
            Problem($"'{name}' is not a number");
            return fallback;
        }

        /// <summary>
        /// Null comes back for an absent member and for one of the wrong kind; only the second is
        /// recorded.
        /// </summary>
        public string? String(JsonElement obj, string name)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Problem($"'{name}' is not a text");
            return null;
        }

        /// <summary>The array member's elements; empty when missing or null.</summary>
        public IEnumerable<JsonElement> Array(JsonElement obj, string name)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return [];
            // The copied elements still point into the JsonDocument, so they must be used before
            // it is disposed.
            if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToArray();
            Problem($"'{name}' is not a list");
            return [];
        }

        public List<int> IntList(JsonElement obj, string name)
        {
            var list = new List<int>();
            foreach (var e in Array(obj, name))
            {
                // A bad entry becomes 0 to keep the positions: [4,"x",6] reads as 4, 0, 6.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) list.Add(i);
                else { Problem($"an entry of '{name}' is not a whole number"); list.Add(0); }
            }
            return list;
        }
    }

    /// <summary>
    /// Saved cakes nest five levels deep (root, cake list, cake, slice list, slice), well under 16.
    /// Deeper text makes Parse throw a JsonException, which TryParse reports as unreadable.
    /// </summary>
    public static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 16 };
}
