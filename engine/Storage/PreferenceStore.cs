using System.Globalization;
using System.Text.Json;

namespace CakeGame.Engine;

/// <summary>
/// Integers, floats and strings by key, kept in memory and written to one file on <see cref="Flush"/>.
///
/// Values are strictly typed: a key stored as an int reads as the default through GetString or
/// GetFloat, and storing a value of another type replaces the old one. Absent keys read as the given
/// default (0, 0f or "").
///
/// On disk (one JSON file, see <see cref="Serialize"/>) a flush is atomic: the new content goes to
/// "name.tmp" in the same folder and is flushed to the disk, the previous good main file becomes
/// "name.bak" and the temp file is renamed over the main file. So at every instant the folder holds a
/// complete main file or a complete backup. On construction the store loads the main file, else the
/// backup, else starts empty, and logs which one it used and why. A main file that failed to load is
/// copied to "name.corrupt" for inspection and never becomes the backup.
///
/// The runtime flushes the store when it is disposed (the window host disposes it on exit); the host
/// may also call <c>runtime.Prefs.Flush()</c> from its Exiting handler. Game code flushes where its
/// progress must become durable (coins, saved cakes).
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The format the file names and a read checks (the game's identity gives it).</summary>
    public string FormatName { get; }
    public const int FormatVersion = 1;

    private readonly object _lock = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // True when the main file on disk is one we know to be complete (loaded from it or wrote it).
    private bool _mainIsGood;

    /// <summary>Opens the store of <paramref name="filePath"/>; null keeps it in memory only. The runtime
    /// passes its game's format; without one the store belongs to no game.</summary>
    public PreferenceStore(string? filePath, string? formatName = null)
    {
        FormatName = formatName ?? AppIdentity.Unnamed.PreferencesFormat;
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Where the values came from: "main", "backup", "empty" or "memory".</summary>
    public string LoadedFrom { get; private set; } = "memory";

    /// <summary>True when values changed since the last successful flush (or load).</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    public int Count { get { lock (_lock) return _values.Count; } }

    // ------------------------------------------------------------------ values
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return key is not null && _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return key is not null && _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return key is not null && _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        lock (_lock) return key is not null && _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (_lock) { if (_values.Remove(key)) _dirty = true; }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>The keys currently stored (a copy), for diagnostics.</summary>
    public string[] Keys { get { lock (_lock) return _values.Keys.ToArray(); } }

    private void Set(string key, object value)
    {
        if (key is null)
        {
            Log(LogLevel.Error, "Preferences: ignored a value stored under a null key");
            return;
        }
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    // ------------------------------------------------------------------ flush
    /// <summary>
    /// Writes the store to disk atomically. Returns false (and logs) when the write failed; the values
    /// stay in memory and the files on disk are left as they were. Nothing is written when nothing
    /// changed since the last successful flush.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null) return true;
        byte[] bytes;
        lock (_lock)
        {
            if (!_dirty && _mainIsGood && File.Exists(FilePath)) return true;
            bytes = Serialize(_values, FormatName);
            _dirty = false;
        }
        try
        {
            WriteAtomically(bytes);
            _mainIsGood = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            Log(LogLevel.Error, $"Preferences: could not write {FilePath}: {e.Message}");
            try { File.Delete(TempPath!); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        string main = FilePath!, tmp = TempPath!, bak = BackupPath!;
        var dir = Path.GetDirectoryName(Path.GetFullPath(main));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }

        if (_mainIsGood && File.Exists(main))
        {
            // The previous good file becomes the backup and the new one takes its name; the main
            // name never points at nothing (on Unix the backup is a hard link made before the rename).
            File.Replace(tmp, main, bak, ignoreMetadataErrors: true);
        }
        else
        {
            // No main yet, or a broken one: replace it and keep the backup we have.
            File.Move(tmp, main, overwrite: true);
        }
    }

    // ------------------------------------------------------------------ load
    private void Load(string main)
    {
        string bak = main + ".bak", tmp = main + ".tmp";
        var mainResult = TryRead(main, out var mainValues);
        if (mainResult is null)
        {
            Adopt(mainValues!, "main", true);
            Log(LogLevel.Info, $"Preferences: loaded {Path.GetFileName(main)} ({mainValues!.Count} keys){LeftoverNote(tmp)}");
            return;
        }

        bool mainExists = File.Exists(main);
        if (mainExists) KeepCorrupt(main);
        var bakResult = TryRead(bak, out var bakValues);
        if (bakResult is null)
        {
            Adopt(bakValues!, "backup", false);
            // The backup becomes the next main file, so a broken main never outlives the next flush.
            _dirty = true;
            Log(LogLevel.Warning, $"Preferences: {Path.GetFileName(main)} {mainResult}; loaded the backup {Path.GetFileName(bak)} ({bakValues!.Count} keys){LeftoverNote(tmp)}");
            return;
        }

        Adopt(new Dictionary<string, object>(StringComparer.Ordinal), "empty", false);
        bool anyFile = mainExists || File.Exists(bak);
        Log(anyFile ? LogLevel.Error : LogLevel.Info,
            anyFile
                ? $"Preferences: {Path.GetFileName(main)} {mainResult} and the backup {bakResult}; starting with empty preferences"
                : $"Preferences: no saved preferences yet ({Path.GetFileName(main)} missing); starting empty");
    }

    private void Adopt(Dictionary<string, object> values, string from, bool mainGood)
    {
        foreach (var (k, v) in values) _values[k] = v;
        LoadedFrom = from;
        _mainIsGood = mainGood;
        _dirty = false;
    }

    private static string LeftoverNote(string tmp) =>
        File.Exists(tmp) ? " (an unfinished write was left behind and is ignored)" : "";

    private static void KeepCorrupt(string main)
    {
        try { File.Copy(main, main + ".corrupt", overwrite: true); } catch (Exception) { /* diagnostics only */ }
    }

    /// <summary>Reads a file; returns null on success, else why it was not usable.</summary>
    private string? TryRead(string path, out Dictionary<string, object>? values)
    {
        values = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return "is missing";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be read ({e.Message})";
        }
        if (bytes.Length == 0) return "is empty";
        try
        {
            values = Deserialize(bytes, FormatName);
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            return $"is damaged ({e.Message})";
        }
    }

    // ------------------------------------------------------------------ format
    /// <summary>
    /// The file: <c>{"format":"Name.Prefs","version":1,"count":N,"values":{"key":{"int":5},
    /// "key2":{"float":0.5},"key3":{"string":"text"}}}</c>. Floats are written in their shortest
    /// round-trip form; NaN and infinities as the strings "NaN", "Infinity", "-Infinity". The count
    /// must match, so a file that was cut short but still parses is rejected.
    /// </summary>
    internal static byte[] Serialize(IReadOnlyDictionary<string, object> values, string? formatName = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", formatName ?? AppIdentity.Unnamed.PreferencesFormat);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("count", values.Count);
            w.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                    case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("string", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    internal static Dictionary<string, object> Deserialize(byte[] bytes, string? formatName = null)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        if (!root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != (formatName ?? AppIdentity.Unnamed.PreferencesFormat))
            throw new InvalidDataException("not a preferences file");
        if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out int version) || version > FormatVersion)
            throw new InvalidDataException("unknown version");
        if (!root.TryGetProperty("count", out var cnt) || !cnt.TryGetInt32(out int count))
            throw new InvalidDataException("no entry count");
        if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no values");

        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var prop in vals.EnumerateObject())
        {
            var entry = prop.Value;
            if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry '{prop.Name}' is not typed");
            using var e = entry.EnumerateObject();
            if (!e.MoveNext()) throw new InvalidDataException($"entry '{prop.Name}' is empty");
            var typed = e.Current;
            object value = typed.Name switch
            {
                "int" => typed.Value.GetInt32(),
                "float" => typed.Value.ValueKind == JsonValueKind.String
                    ? float.Parse(typed.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : typed.Value.GetSingle(),
                "string" => typed.Value.GetString() ?? throw new InvalidDataException($"entry '{prop.Name}' has no text"),
                _ => throw new InvalidDataException($"entry '{prop.Name}' has unknown type '{typed.Name}'"),
            };
            result[prop.Name] = value;
        }
        if (result.Count != count) throw new InvalidDataException($"holds {result.Count} entries, expected {count}");
        return result;
    }

    private static void Log(LogLevel level, string message)
    {
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Write(level, message);
        else if (level >= LogLevel.Warning) Debug.LogWarning(message);
        else Debug.Log(message);
    }
}
