using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace CakeGame.Engine;

/// <summary>
/// Integers, floats and strings by key, kept in memory and written to one file on <see cref="Flush"/>.
///
/// Values are strictly typed: a key stored as an int reads as the default through GetString or
/// GetFloat, and storing a value of another type replaces the old one. Absent keys read as the given
/// default (0, 0f or ""); the TryGet reads tell "absent or of another kind" from a stored value.
///
/// On disk (one JSON file, see <see cref="Serialize"/>) a flush is atomic: the new content goes to a
/// new temporary file of a unique name in the same folder and is flushed to the disk, the previous
/// good main file becomes "name.bak" and the temporary file is renamed over the main file. So at every
/// instant the folder holds a complete main file or a complete backup. On construction the store loads
/// the main file, else the backup, else starts empty, and logs which one it used and why.
///
/// A file is read value by value: a value that does not parse as its kind is dropped alone and its
/// text kept under "key_unreadable" (one log line each). A damaged main file is copied to
/// "name.corrupt" for inspection (once per distinct content) and never becomes the backup. A file that
/// cannot be read at all (permissions, an I/O error) may hold newer progress than the backup, so it is
/// never written over: it is renamed aside, or, when even that fails, left alone while the store runs
/// from the backup and saves there.
///
/// The runtime flushes the store when a scene ends and when it is disposed (the window host disposes
/// it on exit, also on SIGTERM and SIGINT); the host may also call <c>runtime.Prefs.Flush()</c> from
/// its Exiting handler. Game code flushes where its
/// progress must become durable (coins, saved cakes).
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The format the file names and a read checks (the game's identity gives it).</summary>
    public string FormatName { get; }
    public const int FormatVersion = 1;
    /// <summary>A file larger than this is not ours (the saved cakes take a few KiB each): it is damaged.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>The text of a value that could not be read is kept under its key with this ending.</summary>
    public const string UnreadableSuffix = "_unreadable";

    private readonly object _lock = new();
    // Held for a whole flush: the writer's buffer is reused, and two flushes must not race to the disk.
    private readonly object _flushLock = new();
    private readonly Dictionary<string, Pref> _values = new(StringComparer.Ordinal);
    private readonly PrefWriter _writer = new();
    // The folder of the target, worked out once per target; it is made again only after a failed write.
    private string? _folderOf, _folder;
    // The temporary name of the last write to the target, used again: renamed away, it is free.
    private string? _temp;
    private bool _folderMade;
    private readonly IFileSystem _fs;
    private bool _dirty;
    // Where flushes go: the main file; the backup while the main can neither be read nor moved
    // aside; null when nothing may be written (saving off).
    private string? _target;
    // True when the target on disk is one we know to be complete (loaded from it or wrote it).
    private bool _targetIsGood;
    // False while the backup can neither be read nor moved aside: then it is never replaced.
    private bool _rotateBackup = true;
    private string? _savingOff;
    private bool _savingOffLogged, _leftoversSwept;

    /// <summary>
    /// Opens the store of <paramref name="filePath"/>; null keeps it in memory only. The runtime passes
    /// its game's format; without one the store belongs to no game. A read-only store loads as usual
    /// but writes nothing at all (the data folder cannot be written); its flushes report false.
    /// </summary>
    public PreferenceStore(string? filePath, string? formatName = null, bool readOnly = false)
        : this(filePath, formatName, readOnly, DiskFileSystem.Instance) { }

    internal PreferenceStore(string? filePath, string? formatName, bool readOnly, IFileSystem fs)
    {
        FormatName = formatName ?? AppIdentity.Unnamed.PreferencesFormat;
        FilePath = filePath;
        BackupPath = filePath is null ? null : filePath + ".bak";
        _fs = fs;
        if (filePath is null) return;
        _target = filePath;
        if (readOnly) TurnSavingOff("the data folder cannot be written");
        Load(filePath, readOnly);
    }

    public string? FilePath { get; }
    public string? BackupPath { get; }

    /// <summary>Where the values came from: "main", "backup", "empty" or "memory".</summary>
    public string LoadedFrom { get; private set; } = "memory";

    /// <summary>False when the store keeps its values in memory only because nothing may be written.</summary>
    public bool CanSave => FilePath is null || _target is not null;

    /// <summary>True when values changed since the last successful flush (or load).</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    public int Count { get { lock (_lock) return _values.Count; } }

    // ------------------------------------------------------------------ values
    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    /// <summary>True when the key holds an int.</summary>
    public bool TryGetInt(string key, out int value)
    {
        bool found = TryGet(key, PrefKind.Int, out var v);
        value = v.Int;
        return found;
    }

    /// <summary>True when the key holds a float.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        bool found = TryGet(key, PrefKind.Float, out var v);
        value = v.Float;
        return found;
    }

    /// <summary>True when the key holds a string.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = TryGet(key, PrefKind.Text, out var v);
        value = v.Text ?? "";
        return found;
    }

    private bool TryGet(string key, PrefKind kind, out Pref value)
    {
        lock (_lock)
        {
            if (key is not null && _values.TryGetValue(key, out value) && value.Kind == kind) return true;
        }
        value = default;
        return false;
    }

    /// <summary>The stored value as text, whatever its kind (numbers in invariant form); null when absent.</summary>
    public string? ValueText(string key)
    {
        lock (_lock)
        {
            if (key is null || !_values.TryGetValue(key, out var v)) return null;
            return v.Kind switch
            {
                PrefKind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
                PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
                _ => v.Text,
            };
        }
    }

    public void SetInt(string key, int value) => Set(key, Pref.Of(value));
    public void SetFloat(string key, float value) => Set(key, Pref.Of(value));
    public void SetString(string key, string value) => Set(key, Pref.Of(value ?? ""));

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

    /// <summary>
    /// Keeps a text that could not be read under "<paramref name="key"/>_unreadable" (then
    /// "_unreadable2", "_unreadable3", ... so an older copy is never replaced). False when the same
    /// text is already kept; <paramref name="keptUnder"/> names the key either way.
    /// </summary>
    public bool KeepUnreadable(string key, string text, out string keptUnder)
    {
        lock (_lock) return KeepUnreadableLocked(key, text, out keptUnder);
    }

    private bool KeepUnreadableLocked(string key, string text, out string keptUnder)
    {
        for (int i = 1; ; i++)
        {
            keptUnder = key + UnreadableSuffix + (i == 1 ? "" : i.ToString(CultureInfo.InvariantCulture));
            if (_values.TryGetValue(keptUnder, out var old))
            {
                if (old.Kind == PrefKind.Text && old.Text == text) return false;
                continue;
            }
            _values[keptUnder] = Pref.Of(text);
            _dirty = true;
            return true;
        }
    }

    private void Set(string key, Pref value)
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
        if (_target is null)
        {
            if (!_savingOffLogged)
            {
                _savingOffLogged = true;
                Log(LogLevel.Warning, $"Preferences: saving is off ({_savingOff}); changes stay in memory until the game ends");
            }
            return false;
        }
        lock (_flushLock) return FlushTo(_target);
    }

    /// <summary>
    /// <see cref="Flush"/> on a worker; returns at once. For values that may become durable a moment later
    /// (a launch stopped before the write leaves the file as it was), written off the game thread: the write
    /// and its disk sync are several milliseconds. The values written are the ones at the moment the worker
    /// writes; a later <see cref="Flush"/> waits for it and then writes what changed since.
    /// </summary>
    public Task<bool> FlushInBackground() => Task.Run(() =>
    {
        try { return Flush(); }
        catch (Exception e)
        {
            Log(LogLevel.Error, $"Preferences: the background save failed: {e.Message}");
            return false;
        }
    });

    private bool FlushTo(string target)
    {
        ReadOnlySpan<byte> bytes;
        lock (_lock)
        {
            if (!_dirty && _targetIsGood && _fs.FileExists(target)) return true;
            bytes = _writer.Write(_values, FormatName);
            _dirty = false;
        }
        string? temp = null;
        try
        {
            bool folderKnown = _folderMade && _folderOf == target;
            if (!folderKnown) MakeFolder(target);
            try { temp = SafeFile.WriteTemp(_fs, target, bytes, _temp); }
            catch (DirectoryNotFoundException) when (folderKnown)
            {
                // The folder went away since the last save: made again, as every save used to.
                MakeFolder(target);
                temp = SafeFile.WriteTemp(_fs, target, bytes, _temp);
            }
            _temp = temp;
            if (target == FilePath && _rotateBackup && _targetIsGood && _fs.FileExists(target))
            {
                // The previous good file becomes the backup and the new one takes its name; the main
                // name never points at nothing (on Unix the backup is a hard link made before the rename).
                File.Replace(temp, target, BackupPath!, ignoreMetadataErrors: true);
            }
            else
            {
                // No main yet, a broken one, or a backup that must stay as it is: replace the target only.
                File.Move(temp, target, overwrite: true);
            }
            _targetIsGood = true;
            SweepLeftovers();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            Log(LogLevel.Error, $"Preferences: could not write {target}: {e.Message}");
            if (temp is not null) try { _fs.Delete(temp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    private void MakeFolder(string target)
    {
        _folderMade = false;
        if (_folderOf != target)
        {
            _folder = Path.GetDirectoryName(Path.GetFullPath(target));
            _folderOf = target;
            _temp = null;
        }
        if (!string.IsNullOrEmpty(_folder)) _fs.CreateDirectory(_folder);
        _folderMade = true;
    }

    // Temporary files of writers that were stopped halfway (older versions used "name.tmp").
    private void SweepLeftovers()
    {
        if (_leftoversSwept) return;
        _leftoversSwept = true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;
            var name = Path.GetFileName(FilePath!);
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            {
                var n = Path.GetFileName(f);
                if (n == name + SafeFile.TempSuffix || SafeFile.IsTempName(n)) _fs.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* they are ignored when loading anyway */ }
    }

    private void TurnSavingOff(string why)
    {
        _target = null;
        _savingOff = why;
    }

    // ------------------------------------------------------------------ load
    private enum ReadKind { Read, Missing, Unreadable, Damaged }

    private readonly record struct ReadResult(ReadKind Kind, string Why, Dictionary<string, object>? Values = null, List<BadValue>? Bad = null, byte[]? Bytes = null);

    internal readonly record struct BadValue(string Key, string Text, string Why);

    private void Load(string main, bool readOnly)
    {
        string bak = main + ".bak", file = Path.GetFileName(main), bakFile = Path.GetFileName(bak);
        var m = TryRead(main);
        if (m.Kind == ReadKind.Read)
        {
            Adopt(m, "main", true);
            if (!readOnly) GuardBackup(bak);
            Log(LogLevel.Info, $"Preferences: loaded {file} ({m.Values!.Count} keys){LeftoverNote(main)}");
            SetAsideBadValues(m.Bad!, file);
            return;
        }

        string mainNote = m.Why;
        if (m.Kind == ReadKind.Unreadable)
        {
            if (readOnly) mainNote += "; it is left as it is";
            else if (MoveAside(main) is { } aside) mainNote += $"; moved aside to {Path.GetFileName(aside)}";
            else
            {
                // Never written over: it may hold newer progress than the backup.
                _target = bak;
                mainNote += " nor be moved aside; it is left untouched and saves go to the backup";
            }
        }
        else if (m.Kind == ReadKind.Damaged && !readOnly) KeepCorrupt(main, m.Bytes);

        var b = TryRead(bak);
        if (b.Kind == ReadKind.Unreadable && !readOnly)
        {
            if (MoveAside(bak) is { } aside) b = b with { Why = b.Why + $"; moved aside to {Path.GetFileName(aside)}" };
            else if (_target == bak)
            {
                TurnSavingOff($"neither {file} nor {bakFile} can be read or moved aside");
                _savingOffLogged = true; // said by the line below
                b = b with { Why = b.Why + " nor be moved aside; saving is off and both are left untouched" };
            }
            else _rotateBackup = false;
        }
        if (b.Kind == ReadKind.Read)
        {
            bool savesToBackup = _target == bak;
            Adopt(b, "backup", savesToBackup);
            // The backup becomes the next main file, so a broken main never outlives the next flush.
            if (!savesToBackup) _dirty = true;
            Log(LogLevel.Warning, $"Preferences: {file} {mainNote}; loaded the backup {bakFile} ({b.Values!.Count} keys){LeftoverNote(main)}");
            SetAsideBadValues(b.Bad!, bakFile);
            return;
        }

        Adopt(new ReadResult(ReadKind.Read, "", new Dictionary<string, object>(StringComparer.Ordinal), new()), "empty", false);
        bool anyFile = m.Kind != ReadKind.Missing || b.Kind != ReadKind.Missing;
        Log(anyFile ? LogLevel.Error : LogLevel.Info,
            anyFile
                ? $"Preferences: {file} {mainNote} and the backup {b.Why}; starting with empty preferences"
                : $"Preferences: no saved preferences yet ({file} missing); starting empty");
    }

    private void Adopt(ReadResult r, string from, bool targetGood)
    {
        foreach (var (k, v) in r.Values!) _values[k] = Pref.FromObject(v);
        LoadedFrom = from;
        _targetIsGood = targetGood;
        _dirty = false;
    }

    private void SetAsideBadValues(List<BadValue> bad, string file)
    {
        foreach (var v in bad)
        {
            bool added;
            string under;
            lock (_lock) added = KeepUnreadableLocked(v.Key, v.Text, out under);
            if (added) lock (_lock) _dirty = true;
            Log(LogLevel.Warning, $"Preferences: the value of '{v.Key}' in {file} {v.Why}; it is dropped and its text {v.Text} kept under '{under}'");
        }
    }

    // A main file we read fine, with a backup we cannot open: the next flush would replace it.
    private void GuardBackup(string bak)
    {
        if (!_fs.FileExists(bak)) return;
        try { _fs.OpenRead(bak).Dispose(); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var aside = MoveAside(bak);
        if (aside is null) _rotateBackup = false;
        Log(LogLevel.Warning, aside is null
            ? $"Preferences: the backup {Path.GetFileName(bak)} cannot be read nor moved aside; it is left untouched and no new backup is kept"
            : $"Preferences: the backup {Path.GetFileName(bak)} cannot be read; moved aside to {Path.GetFileName(aside)}");
    }

    /// <summary>Renames a file to "name.unreadable" (or "name.unreadable2", ...); null when it cannot.</summary>
    private string? MoveAside(string path, string ending = ".unreadable")
    {
        for (int i = 1; i <= 20; i++)
        {
            var aside = path + ending + (i == 1 ? "" : i.ToString(CultureInfo.InvariantCulture));
            if (_fs.FileExists(aside)) continue;
            try
            {
                _fs.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_fs.FileExists(aside)) return null; // the rename itself failed, not a name taken meanwhile
            }
        }
        return null;
    }

    private static string LeftoverNote(string main)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(main))!;
            var name = Path.GetFileName(main);
            bool any = Directory.EnumerateFiles(dir, name + ".*").Any(f =>
                Path.GetFileName(f) is var n && (n == name + SafeFile.TempSuffix || SafeFile.IsTempOf(n, name)));
            return any ? " (an unfinished write was left behind and is ignored)" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>
    /// Keeps a copy of a damaged main file: "name.corrupt", or "name.corrupt-HASH" when that holds
    /// another damaged file. A file already kept is not copied again; one too large to read is
    /// renamed instead of copied.
    /// </summary>
    private void KeepCorrupt(string main, byte[]? bytes)
    {
        try
        {
            if (bytes is null)
            {
                MoveAside(main, ".corrupt");
                return;
            }
            var first = main + ".corrupt";
            var hash = Convert.ToHexString(SHA256.HashData(bytes), 0, 8).ToLowerInvariant();
            string target;
            if (!_fs.FileExists(first)) target = first;
            else if (SameContent(first, bytes)) return;
            else
            {
                target = first + "-" + hash;
                if (_fs.FileExists(target)) return;
            }
            var temp = SafeFile.WriteTemp(_fs, target, bytes);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* diagnostics only */ }
    }

    private bool SameContent(string path, byte[] bytes)
    {
        using var s = _fs.OpenRead(path);
        if (s.Length != bytes.Length) return false;
        var other = new byte[bytes.Length];
        s.ReadExactly(other);
        return other.AsSpan().SequenceEqual(bytes);
    }

    /// <summary>Reads a file and tells a read failure (the disk, permissions) from damage (the content).</summary>
    private ReadResult TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (!_fs.FileExists(path)) return new(ReadKind.Missing, "is missing");
            using var s = _fs.OpenRead(path);
            if (s.Length > MaxFileBytes) return new(ReadKind.Damaged, $"is damaged (larger than {MaxFileBytes / (1024 * 1024)} MiB)");
            bytes = new byte[s.Length];
            s.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(ReadKind.Missing, "is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(ReadKind.Unreadable, $"could not be read ({e.Message})");
        }
        if (bytes.Length == 0) return new(ReadKind.Damaged, "is empty", Bytes: bytes);
        try
        {
            var values = Deserialize(bytes, FormatName, out var bad);
            return new(ReadKind.Read, "", values, bad);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            return new(ReadKind.Damaged, $"is damaged ({e.Message})", Bytes: bytes);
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
        var typed = new Dictionary<string, Pref>(values.Count, StringComparer.Ordinal);
        foreach (var (k, v) in values) typed[k] = Pref.FromObject(v);
        return new PrefWriter().Write(typed, formatName ?? AppIdentity.Unnamed.PreferencesFormat).ToArray();
    }

    internal static Dictionary<string, object> Deserialize(byte[] bytes, string? formatName = null) => Deserialize(bytes, formatName, out _);

    /// <summary>Runs the writer's code once on nothing (no file touched), so the first flush, in the
    /// boot's first frame, does not pay for its first use; for a worker at start-up.</summary>
    public static void WarmUp()
    {
        var sample = new Dictionary<string, object>(StringComparer.Ordinal) { ["i"] = 1, ["f"] = 0.5f, ["n"] = float.NaN, ["s"] = "" };
        Deserialize(Serialize(sample, "WarmUp"), "WarmUp");
        _ = SafeFile.TempNameFor("warm-up");
    }

    /// <summary>
    /// Reads a file. The frame (format, version, count, values) must be whole or the file is damaged;
    /// a single value that does not parse as its kind lands in <paramref name="bad"/> instead.
    /// </summary>
    internal static Dictionary<string, object> Deserialize(byte[] bytes, string? formatName, out List<BadValue> bad)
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
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bad = new List<BadValue>();
        foreach (var prop in vals.EnumerateObject())
        {
            seen.Add(prop.Name);
            if (ReadValue(prop.Value, out var value) is { } why)
            {
                result.Remove(prop.Name);
                bad.Add(new BadValue(prop.Name, prop.Value.GetRawText(), why));
            }
            else result[prop.Name] = value!;
        }
        // Counted before the values are judged, so a file cut short is still told from one bad value.
        if (seen.Count != count) throw new InvalidDataException($"holds {seen.Count} entries, expected {count}");
        return result;
    }

    /// <summary>Null when the entry holds a value of its kind, else why not.</summary>
    private static string? ReadValue(JsonElement entry, out object? value)
    {
        value = null;
        if (entry.ValueKind != JsonValueKind.Object) return "is not typed";
        using var e = entry.EnumerateObject();
        if (!e.MoveNext()) return "is empty";
        var typed = e.Current.Value;
        switch (e.Current.Name)
        {
            case "int":
                if (typed.ValueKind != JsonValueKind.Number || !typed.TryGetInt32(out int i)) return "is not a whole number in the int range";
                value = i;
                return null;
            case "float":
                float f;
                if (typed.ValueKind == JsonValueKind.String)
                {
                    // Only the three texts the writer uses for values JSON has no number for.
                    if (typed.GetString() is not ("NaN" or "Infinity" or "-Infinity") || !float.TryParse(typed.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                        return "is not a number";
                }
                else if (typed.ValueKind != JsonValueKind.Number || !typed.TryGetSingle(out f) || !float.IsFinite(f)) return "is not a number in the float range";
                value = f;
                return null;
            case "string":
                if (typed.ValueKind != JsonValueKind.String) return "is not a text";
                value = typed.GetString()!;
                return null;
            default:
                return $"has the unknown kind '{e.Current.Name}'";
        }
    }

    private static void Log(LogLevel level, string message)
    {
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Write(level, message);
        else if (level >= LogLevel.Warning) Debug.LogWarning(message);
        else Debug.Log(message);
    }

    private enum PrefKind : byte { Int = 1, Float, Text }

    /// <summary>One stored value, unboxed.</summary>
    private readonly record struct Pref(PrefKind Kind, int Int, float Float, string? Text)
    {
        public static Pref Of(int v) => new(PrefKind.Int, v, 0f, null);
        public static Pref Of(float v) => new(PrefKind.Float, 0, v, null);
        public static Pref Of(string v) => new(PrefKind.Text, 0, 0f, v);

        public static Pref FromObject(object v) => v switch
        {
            int i => Of(i),
            float f => Of(f),
            string s => Of(s),
            _ => throw new ArgumentException($"a preference cannot hold a {v?.GetType().Name ?? "null"}"),
        };
    }

    /// <summary>
    /// Writes the file into a buffer it keeps, with a JSON writer and a key list it keeps, so a save
    /// in play makes nothing but what the disk needs. The bytes are valid until the next write.
    /// </summary>
    private sealed class PrefWriter
    {
        private static readonly Comparison<string> Ordinal = string.CompareOrdinal;
        private readonly ArrayBufferWriter<byte> _buffer = new(4096);
        private readonly Utf8JsonWriter _json;
        private readonly List<string> _keys = new();

        public PrefWriter() => _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });

        public ReadOnlySpan<byte> Write(Dictionary<string, Pref> values, string formatName)
        {
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            _keys.Clear();
            foreach (var key in values.Keys) _keys.Add(key);
            _keys.Sort(Ordinal);
            var w = _json;
            w.WriteStartObject();
            w.WriteString("format", formatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("count", values.Count);
            w.WriteStartObject("values");
            foreach (var key in _keys)
            {
                var value = values[key];
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", value.Int); break;
                    case PrefKind.Float when float.IsFinite(value.Float): w.WriteNumber("float", value.Float); break;
                    case PrefKind.Float: w.WriteString("float", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity"); break;
                    case PrefKind.Text: w.WriteString("string", value.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            return _buffer.WrittenSpan;
        }
    }
}
