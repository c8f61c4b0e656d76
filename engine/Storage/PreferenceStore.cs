using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace CakeGame.Engine;

/// <summary>
/// Integers, floats and strings by key, kept in memory and written to one file on <see cref="Save"/>
/// (by the store's writer, off the caller's thread) or <see cref="Flush"/> (before it returns).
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
/// Game code saves where its progress must become durable (coins, saved cakes): a save only copies
/// the values, so a frame that saves twice pays no disk time. The values are touched on the game
/// thread; the writer reads only its snapshot. The runtime saves when a scene ends and flushes when
/// it is disposed (the window host disposes it on exit, also on SIGTERM and SIGINT): a flush waits
/// for the writer and writes what is pending, so the last values always reach the disk.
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

    // Guards the values and the hand-over of snapshots; held only for copies, never for file work.
    private readonly object _lock = new();
    // Held for a whole write, by the background writer or a flush: one write at a time, and its holder
    // owns the snapshot being written, the writer's buffer and the file state below.
    private readonly object _diskLock = new();
    private readonly Dictionary<string, Pref> _values = new(StringComparer.Ordinal);
    private readonly PrefWriter _writer = new();
    // Two kept snapshots: the newest one asked for (under _lock) and the one being written (under _diskLock).
    private Snapshot _pending = new(), _writing = new();
    private bool _hasPending, _inFlight, _writerQueued, _lastWriteFailed;
    // The runtime whose log hears the background writer (a pool thread has no current runtime).
    private GameRuntime? _logTo;
    private readonly BackgroundWriter _backgroundWriter;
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
        _backgroundWriter = new BackgroundWriter(this);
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

    /// <summary>True while values changed since the last successful write (or load) are not on disk yet.</summary>
    public bool IsDirty { get { lock (_lock) return _dirty || _hasPending || _inFlight; } }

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

    // ------------------------------------------------------------------ saving
    /// <summary>
    /// Hands the values to the store's writer and returns at once: the caller's thread only copies the
    /// values into a kept snapshot (no garbage), and the file work (see <see cref="Flush"/>) is done on
    /// a worker. Saves asked for while a write runs become one more write, of the newest values. A write
    /// that fails is logged and the values stay to be written by the next save or flush.
    /// </summary>
    public void Save()
    {
        if (FilePath is null) return;
        if (_target is null)
        {
            SaySavingOff();
            return;
        }
        lock (_lock)
        {
            if (!_dirty) return; // what is on disk, or on its way there, is the newest
            TakeSnapshotLocked();
            _logTo = GameRuntime.CurrentOrNull;
            if (_writerQueued) return; // the writer takes this snapshot when its write ends
            _writerQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_backgroundWriter, preferLocal: false);
    }

    /// <summary>
    /// Writes the store to disk atomically before it returns: a write of the writer still running is
    /// waited for, and whatever is not on disk yet is written on the caller's thread. Returns false
    /// (and logs) when the write failed; the values stay in memory and the files on disk are left as
    /// they were. Nothing is written when everything is on disk already.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null) return true;
        if (_target is null)
        {
            SaySavingOff();
            return false;
        }
        lock (_diskLock)
        {
            lock (_lock)
            {
                if (_dirty || (!_hasPending && !(_targetIsGood && _fs.FileExists(_target)))) TakeSnapshotLocked();
                if (!_hasPending) return true;
                TakePendingLocked();
            }
            return WriteTaken(_target, GameRuntime.CurrentOrNull);
        }
    }

    /// <summary>
    /// Waits until every save asked for so far has reached the disk, writing on the caller's thread
    /// what the writer has not started yet; values stored since the last save are left for the next one.
    /// False when the last write failed (it was logged; the next save or flush tries again).
    /// </summary>
    public bool WaitForWrites()
    {
        if (FilePath is null) return true;
        if (_target is null) return false;
        lock (_diskLock)
        {
            lock (_lock)
            {
                if (!_hasPending) return !_lastWriteFailed;
                TakePendingLocked();
            }
            return WriteTaken(_target, GameRuntime.CurrentOrNull);
        }
    }

    private void SaySavingOff()
    {
        if (_savingOffLogged) return;
        _savingOffLogged = true;
        Log(LogLevel.Warning, $"Preferences: saving is off ({_savingOff}); changes stay in memory until the game ends");
    }

    private void TakeSnapshotLocked()
    {
        _pending.Fill(_values);
        _hasPending = true;
        _dirty = false;
    }

    // The newest snapshot becomes the one being written; called holding both locks.
    private void TakePendingLocked()
    {
        (_pending, _writing) = (_writing, _pending);
        _hasPending = false;
        _inFlight = true;
    }

    // The writer's work, on a pool thread: the newest snapshot, then the one asked for meanwhile, if any.
    private void WriteInBackground()
    {
        while (true)
        {
            lock (_diskLock)
            {
                GameRuntime? logTo;
                lock (_lock)
                {
                    if (!_hasPending)
                    {
                        _writerQueued = false;
                        return;
                    }
                    TakePendingLocked();
                    logTo = _logTo;
                }
                WriteTaken(_target!, logTo);
            }
        }
    }

    private sealed class BackgroundWriter(PreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteInBackground();
    }

    // Writes the taken snapshot; called holding the disk lock, which owns the snapshot and the buffers.
    // Whatever goes wrong is logged and reported, never thrown: nothing may escape the writer's pool
    // thread, and a flush fails the same way a save does.
    private bool WriteTaken(string target, GameRuntime? logTo)
    {
        bool ok = false;
        try { ok = WriteFile(target, _writer.Write(_writing, FormatName), logTo); }
        catch (Exception e) { Log(logTo, LogLevel.Error, $"Preferences: could not write {target}: {e.GetType().Name}: {e.Message}"); }
        finally
        {
            _lastWriteFailed = !ok;
            lock (_lock)
            {
                _inFlight = false;
                // The values stay in memory: the next save or flush writes them (and anything newer).
                if (!ok) _dirty = true;
            }
        }
        return ok;
    }

    private bool WriteFile(string target, ReadOnlySpan<byte> bytes, GameRuntime? logTo)
    {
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
        catch (Exception e)
        {
            var why = e is IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            Log(logTo, LogLevel.Error, $"Preferences: could not write {target}: {why}");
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
        var snapshot = new Snapshot();
        snapshot.Fill(typed);
        return new PrefWriter().Write(snapshot, formatName ?? AppIdentity.Unnamed.PreferencesFormat).ToArray();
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

    private static void Log(LogLevel level, string message) => Log(GameRuntime.CurrentOrNull, level, message);

    private static void Log(GameRuntime? rt, LogLevel level, string message)
    {
        if (rt is not null) rt.Log.Write(level, message);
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
    /// The values as they were when a save was asked for, in arrays kept from save to save (they grow
    /// only when the store does). Texts are shared with the store: they never change.
    /// </summary>
    private sealed class Snapshot
    {
        public string[] Keys = [];
        public Pref[] Values = [];
        public int Count;

        public void Fill(Dictionary<string, Pref> values)
        {
            if (Keys.Length < values.Count)
            {
                int room = Math.Max(64, values.Count + values.Count / 2);
                Keys = new string[room];
                Values = new Pref[room];
            }
            int n = 0;
            foreach (var (key, value) in values)
            {
                Keys[n] = key;
                Values[n++] = value;
            }
            // Texts of keys gone since the last save are let go.
            if (n < Count)
            {
                Array.Clear(Keys, n, Count - n);
                Array.Clear(Values, n, Count - n);
            }
            Count = n;
        }
    }

    /// <summary>
    /// Writes the file into a buffer it keeps, with a JSON writer it keeps, so a save makes nothing but
    /// what the disk needs. The bytes are valid until the next write.
    /// </summary>
    private sealed class PrefWriter
    {
        private readonly ArrayBufferWriter<byte> _buffer = new(4096);
        private readonly Utf8JsonWriter _json;

        public PrefWriter() => _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });

        /// <summary>Writes <paramref name="values"/>, sorting it by key in place.</summary>
        public ReadOnlySpan<byte> Write(Snapshot values, string formatName)
        {
            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            Array.Sort(values.Keys, values.Values, 0, values.Count, StringComparer.Ordinal);
            var w = _json;
            w.WriteStartObject();
            w.WriteString("format", formatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("count", values.Count);
            w.WriteStartObject("values");
            for (int i = 0; i < values.Count; i++)
            {
                var value = values.Values[i];
                w.WriteStartObject(values.Keys[i]);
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
