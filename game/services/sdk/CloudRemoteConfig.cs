using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using CakeGame.Engine;
using static CakeGame.CloudSdkSettings;

namespace CakeGame;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Unknown, Error, Throttled }

/// <summary>The record of the last fetch. <see cref="FetchTime"/> is the time of the last successful one.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason,
    DateTimeOffset ThrottledEndTime, DateTimeOffset FetchTime);

/// <summary>A fetch that ended without a configuration; the record says why.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
    /// <summary>The normal case on the desktop (no source set up): noted, not warned about.</summary>
    internal bool Expected { get; init; }
}

/// <summary>
/// The remote-configuration side of our local cloud stand-in. The configuration comes from
/// <c>CAKEGAME_REMOTE_CONFIG</c> (a file path, or an https address, or http on this machine), default
/// <c>&lt;data&gt;/remote-config/source.json</c>: one JSON object of key to value. A fetch brings it
/// in as the fetched set, activation makes that the active set the getters read. Both sets, the fetch
/// time and a throttle end are kept in <c>&lt;data&gt;/remote-config/state.json</c>, so the active set
/// outlives the process and the cache counts across launches.
///
/// Fetches and activation run on worker threads. The active set is an immutable dictionary swapped
/// in whole, on the main thread at the start of a frame, so readers take no lock and one frame
/// never sees two configurations.
/// </summary>
public sealed class CloudRemoteConfig
{
    /// <summary>What fetch-and-activate asks of its own fetch: a fresh fetch just before is reused.</summary>
    public static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(12);
    /// <summary>How long a 429 answer without Retry-After holds further fetches back.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromHours(1);
    public const string StateFileName = "state.json";
    public const string DefaultSourceFileName = "source.json";
    private const int StateVersion = 1;

    private sealed record ConfigSet(FrozenDictionary<string, string> Values, DateTimeOffset FetchTime)
    {
        public static readonly ConfigSet None = new(FrozenDictionary<string, string>.Empty, default);
    }

    private readonly CloudSdkSettings _settings;
    private readonly TimeProvider _clock;
    private readonly Reachability _reachability;
    private readonly MainThreadQueue? _mainThread;
    private readonly BoundedHttpReader _reader;
    private readonly SemaphoreSlim _oneFetch = new(1, 1);

    // Guarded by _lock (workers): what is on disk.
    private readonly object _lock = new();
    private ConfigSet? _fetched;
    private ConfigSet _committedActive = ConfigSet.None;
    private DateTimeOffset? _throttledUntil;

    // Read without locks: replaced whole, never changed.
    private volatile ConfigSet _active = ConfigSet.None;
    private volatile ConfigInfo _info;

    public CloudRemoteConfig(CloudSdkSettings settings, TimeProvider clock, Reachability reachability, MainThreadQueue? mainThread)
    {
        _settings = settings;
        _clock = clock;
        _reachability = reachability;
        _mainThread = mainThread;
        _reader = new BoundedHttpReader(settings.RemoteConfigTimeout, settings.RemoteConfigMaxBytes);
        Load();
        _active = _committedActive;
        _info = new ConfigInfo(LastFetchStatus.Pending, FetchFailureReason.Unknown, default, _fetched?.FetchTime ?? default);
    }

    public string StatePath => Path.Combine(_settings.RemoteConfigFolder, StateFileName);

    // The state lives below the data folder; no link on the way there is followed.
    private string DataFolder => Path.GetDirectoryName(Path.GetFullPath(_settings.RemoteConfigFolder))!;

    /// <summary>The record of the last fetch (safe from any thread).</summary>
    public ConfigInfo Info => _info;

    /// <summary>The active set (main thread; it changes only between frames).</summary>
    public IReadOnlyDictionary<string, string> Active => _active.Values;

    public bool TryGetValue(string key, out string value)
    {
        if (key is not null && _active.Values.TryGetValue(key, out var v)) { value = v; return true; }
        value = "";
        return false;
    }

    // ------------------------------------------------------------------ fetch (worker thread)

    /// <summary>
    /// Fetches the configuration on a worker; within <paramref name="cacheExpiration"/> of the last
    /// successful fetch the source is not read. Faults with <see cref="RemoteConfigFetchException"/>;
    /// <see cref="Info"/> tells the outcome either way.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() => Fetch(cacheExpiration));

    /// <summary>The latest fetch-and-activate (tests wait for it).</summary>
    internal Task<bool>? LastActivation { get; private set; }

    /// <summary>Fetches (a recent fetch is reused) and activates on a worker; true when the active set changed.</summary>
    public Task<bool> FetchAndActivateAsync()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        LastActivation = done.Task;
        _ = Task.Run(async () =>
        {
            try
            {
                await Fetch(DefaultCacheExpiration).ConfigureAwait(false);
                ConfigSet? next = null;
                lock (_lock)
                {
                    if (_fetched is { } f && !ReferenceEquals(f, _committedActive))
                    {
                        _committedActive = f;
                        next = f;
                        Save();
                    }
                }
                if (next is null) done.SetResult(false);
                else OnMainThread(() => { _active = next; done.SetResult(true); });
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    private async Task Fetch(TimeSpan cacheExpiration)
    {
        await _oneFetch.WaitAsync().ConfigureAwait(false);
        try
        {
            var before = _info;
            _info = before with { LastFetchStatus = LastFetchStatus.Pending };
            if (_settings.HoldFetchPending) return;

            var now = _clock.GetUtcNow();
            ConfigSet? fetched;
            DateTimeOffset? throttledUntil;
            lock (_lock) { fetched = _fetched; throttledUntil = _throttledUntil; }

            // A clock set back before the last fetch makes the cache expired: better one fetch too many.
            if (fetched is not null && now >= fetched.FetchTime && now - fetched.FetchTime < cacheExpiration)
            {
                _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, before.ThrottledEndTime, fetched.FetchTime);
                return;
            }
            if (throttledUntil is { } until && now < until)
                throw Throttled(until, fetched, $"Remote config: still throttled until {Stamp(until)}; the source was not asked");

            byte[] bytes;
            try { bytes = await ReadSource(now).ConfigureAwait(false); }
            catch (ThrottledAnswer t)
            {
                lock (_lock) { _throttledUntil = t.Until; Save(); }
                throw Throttled(t.Until, fetched, $"Remote config: the source answered 429; throttled until {Stamp(t.Until)}");
            }
            var set = new ConfigSet(Parse(bytes), now);
            lock (_lock)
            {
                _fetched = set;
                _throttledUntil = null;
                Save();
            }
            _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, before.ThrottledEndTime, now);
        }
        catch (RemoteConfigFetchException e) when (e.Reason == FetchFailureReason.Throttled)
        {
            throw;
        }
        catch (Exception e)
        {
            // Whatever went wrong (a path the system rejects too), the record says "error", never "pending".
            var error = e as RemoteConfigFetchException ?? Error($"the fetch failed ({e.GetType().Name}: {e.Message})");
            _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            Log(error.Expected ? LogLevel.Info : LogLevel.Warning, error.Message);
            if (ReferenceEquals(error, e)) throw;
            throw error;
        }
        finally
        {
            _oneFetch.Release();
        }
    }

    private RemoteConfigFetchException Throttled(DateTimeOffset until, ConfigSet? fetched, string message)
    {
        _info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, until, fetched?.FetchTime ?? default);
        Log(LogLevel.Warning, message);
        return new RemoteConfigFetchException(FetchFailureReason.Throttled, message);
    }

    private sealed class ThrottledAnswer(DateTimeOffset until) : Exception
    {
        public DateTimeOffset Until { get; } = until;
    }

    private static RemoteConfigFetchException Error(string message) =>
        new(FetchFailureReason.Error, "Remote config: " + message);

    /// <summary>The source's bytes; every problem is a general error, a 429 answer a throttle.</summary>
    private async Task<byte[]> ReadSource(DateTimeOffset now)
    {
        var source = _settings.RemoteConfigSource;
        if (string.IsNullOrWhiteSpace(source))
        {
            var standard = Path.Combine(_settings.RemoteConfigFolder, DefaultSourceFileName);
            if (!File.Exists(standard))
                throw new RemoteConfigFetchException(FetchFailureReason.Error,
                    $"Remote config: no source ({RemoteConfigVariable} is not set and {standard} does not exist); the kept configuration stays active")
                { Expected = true };
            return await ReadFile(standard).ConfigureAwait(false);
        }
        // A rooted path is a file even though it also reads as a file: address; a file: address is refused.
        if (Path.IsPathRooted(source) || !Uri.TryCreate(source, UriKind.Absolute, out var address))
            return await ReadFile(Path.GetFullPath(source)).ConfigureAwait(false);

        if (AddressRule.WhyRefused(address) is { } why) throw Error($"refused {address}: {why}; no request was made");
        if (!_reachability.IsNetworkAvailable)
            throw Error(_reachability.IsForcedOffline ? $"{Reachability.OfflineVariable}=1; {address} was not asked" : $"no network; {address} was not asked");
        HttpAnswer answer;
        try { answer = await _reader.GetAsync(address).ConfigureAwait(false); }
        catch (HttpReadException e) { throw Error(e.Message); }
        if ((int)answer.Status == 429) throw new ThrottledAnswer(answer.RetryAfter(now) ?? now + DefaultThrottle);
        if (!answer.IsSuccess) throw Error($"{address} answered {(int)answer.Status}");
        return answer.Body;
    }

    private async Task<byte[]> ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path)) throw Error($"no configuration source ({path} does not exist)");
            await using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            using var ms = new MemoryStream();
            // The file may grow while it is read: the cap counts what was read, not its length.
            if (!await BoundedHttpReader.CopyCappedAsync(fs, ms, _settings.RemoteConfigMaxBytes, default).ConfigureAwait(false))
                throw Error($"{path} is larger than {_settings.RemoteConfigMaxBytes} bytes");
            return ms.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Error($"cannot read {path}: {e.Message}");
        }
    }

    // ------------------------------------------------------------------ the document

    /// <summary>
    /// One JSON object of key to value: a string as it stands, a number, boolean, object or array as
    /// its JSON text; null drops the key.
    /// </summary>
    internal static FrozenDictionary<string, string> Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes)) throw Error("the configuration is not valid UTF-8");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(bytes);
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw Error($"the configuration is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Null: values.Remove(p.Name); break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    default: values[p.Name] = p.Value.GetRawText(); break;
                }
            }
            if (reader.Read()) throw Error("the configuration has more after its object");
        }
        catch (JsonException e)
        {
            throw Error($"the configuration is not JSON ({e.Message})");
        }
        return values.ToFrozenDictionary(StringComparer.Ordinal);
    }

    // ------------------------------------------------------------------ state file

    private void Load()
    {
        var path = StatePath;
        try
        {
            if (DataPaths.FindLink(DataFolder, path) is { } link) throw new IOException($"'{link}' is a symbolic link");
            var info = new FileInfo(path);
            if (!info.Exists) return;
            // Two sets of at most the source's cap each; anything far larger is not ours.
            if (info.Length > 16 * _settings.RemoteConfigMaxBytes) throw new InvalidDataException($"{info.Length} bytes is too large");
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() != StateVersion) throw new InvalidDataException("unknown version");
            var fetched = ReadSet(root, "fetched");
            var active = ReadSet(root, "active");
            DateTimeOffset? throttled = root.TryGetProperty("throttledUntilUtc", out var t) && t.ValueKind == JsonValueKind.String
                ? ParseStamp(t.GetString()!) : null;
            _fetched = fetched;
            _committedActive = active ?? ConfigSet.None;
            _throttledUntil = throttled;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                      or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log(LogLevel.Warning, $"Remote config: {path} is unreadable ({e.Message}); starting without saved configuration");
        }
    }

    private static ConfigSet? ReadSet(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var set) || set.ValueKind == JsonValueKind.Null) return null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in set.GetProperty("values").EnumerateObject()) values[p.Name] = p.Value.GetString() ?? throw new InvalidDataException("a null value");
        return new ConfigSet(values.ToFrozenDictionary(StringComparer.Ordinal), ParseStamp(set.GetProperty("fetchTimeUtc").GetString()!));
    }

    /// <summary>Writes both sets and the throttle end; called under <see cref="_lock"/>.</summary>
    private void Save()
    {
        if (!_settings.KeepRemoteConfig) return;
        using var ms = new MemoryStream();
        // Quotes and non-ASCII letters as they stand: the file is read by people too.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", StateVersion);
            WriteSet(w, "fetched", _fetched);
            WriteSet(w, "active", ReferenceEquals(_committedActive, ConfigSet.None) ? null : _committedActive);
            if (_throttledUntil is { } t) w.WriteString("throttledUntilUtc", Stamp(t));
            w.WriteEndObject();
        }
        try
        {
            SafeFile.Write(DataFolder, StatePath, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The configuration still works for this launch; only the next one starts without it.
            Log(LogLevel.Warning, $"Remote config: cannot keep the configuration in {StatePath}: {e.Message}");
        }
    }

    private static void WriteSet(Utf8JsonWriter w, string name, ConfigSet? set)
    {
        if (set is null) return;
        w.WriteStartObject(name);
        w.WriteString("fetchTimeUtc", Stamp(set.FetchTime));
        w.WriteStartObject("values");
        foreach (var (k, v) in set.Values) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    internal static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseStamp(string text) =>
        DateTimeOffset.ParseExact(text, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    // ------------------------------------------------------------------ hand-over

    private void OnMainThread(Action action)
    {
        if (_mainThread is { } q) q.Enqueue(action);
        else action();
    }

    // Lines from a worker are written on the main thread, where the log's listeners expect them.
    private void Log(LogLevel level, string text) => OnMainThread(() =>
    {
        if (level >= LogLevel.Warning) Debug.LogWarning(text);
        else Debug.Log(text);
    });
}
