using System.Buffers.Binary;

namespace CakeGame.Engine;

/// <summary>
/// A sound as interleaved 16-bit PCM. Made from WAV (PCM 8 or 16 bit, mono or stereo) or Ogg Vorbis
/// files, or from samples. Backends build their own playable object from it on first play, so loading
/// a clip never touches the sound device. A clip loaded from a WAV file keeps only its format and reads
/// its samples from the file when they are asked for: the backend holds its own copy once it plays,
/// and most clips never play in a run.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[]? _pcm16;
    private readonly string? _file;      // where the samples are read again (a WAV clip from a file)
    private readonly WavLayout _layout;

    private AudioClip(string name, byte[]? pcm16, int channels, int frequency, int samples, string? file = null, WavLayout layout = default)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        _pcm16 = pcm16;
        _file = file;
        _layout = layout;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    private AudioClip(string name, byte[] pcm16, int channels, int frequency)
        : this(name, pcm16, channels, frequency, pcm16.Length / (2 * channels)) { }

    public string name { get; set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>Seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Bytes of the 16-bit PCM.</summary>
    internal int Pcm16Length => samples * channels * 2;

    /// <summary>True when the samples are held in memory (not read from the file when asked for).</summary>
    internal bool HoldsSamples => _pcm16 is not null;

    /// <summary>
    /// The 16-bit PCM from byte <paramref name="fromByte"/> on, at the start of <paramref name="buffer"/> for
    /// <paramref name="count"/> bytes: the sound device copies from a buffer's first byte whatever offset it is
    /// given, so the samples always begin there. Call it holding <see cref="ScratchGate"/> and use the buffer before
    /// letting go: apart from a held clip's whole samples it is the shared scratch, overwritten by the next call.
    /// A clip backed by its file reads it now; false, with one warning, when the file cannot be read or no longer
    /// holds this sound.
    /// </summary>
    internal bool TryGetPcm16(int fromByte, out byte[] buffer, out int count)
    {
        fromByte = Math.Clamp(fromByte - fromByte % 2, 0, Pcm16Length);
        count = Pcm16Length - fromByte;
        if (_pcm16 is not null)
        {
            if (fromByte == 0) { buffer = _pcm16; return true; }
            buffer = Scratch(count);
            _pcm16.AsSpan(fromByte, count).CopyTo(buffer);
            return true;
        }
        buffer = [];
        if (_file is null) return false;
        try
        {
            using var handle = File.OpenHandle(_file);
            if (ReadLayout(name, _file, handle, s_head, warn: null) != _layout)
                throw new InvalidDataException("the file was changed since it was loaded");
            if (_layout.bits == 16)
            {
                buffer = Scratch(count);
                if (RandomAccess.Read(handle, buffer.AsSpan(0, count), _layout.dataStart + fromByte) != count)
                    throw new InvalidDataException("the file was cut short since it was loaded");
                return true;
            }
            var raw = new byte[count / 2];
            if (RandomAccess.Read(handle, raw, _layout.dataStart + fromByte / 2) != raw.Length)
                throw new InvalidDataException("the file was cut short since it was loaded");
            buffer = Scratch(count);
            Widen8(raw, buffer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (Interlocked.Exchange(ref _unreadableNoted, 1) == 0)
                Log(LogLevel.Warning, $"Audio: cannot read '{_file}' again: {e.Message}; '{name}' stays silent");
            buffer = [];
            count = 0;
            return false;
        }
    }

    // A first play reads its samples here rather than into a new array. Loading a clip from its file makes room
    // for it (on the loading thread), so a first play in the middle of a game makes nothing: the largest
    // clip's size is held once for the run.
    internal static readonly object ScratchGate = new();
    private static byte[] s_scratch = new byte[4096];
    private static readonly byte[] s_head = new byte[4096];

    private static byte[] Scratch(int n) => s_scratch.Length >= n ? s_scratch : s_scratch = new byte[n];

    private static void MakeRoomFor(int pcm16Bytes) { lock (ScratchGate) Scratch(pcm16Bytes); }

    private int _unreadableNoted;

    /// <summary>What the backend built from this clip (e.g. a SoundEffect), made on first play.</summary>
    internal object? BackendData { get; set; }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";

    // ------------------------------------------------------------------ creation
    /// <summary>A clip from interleaved samples in -1..1 (clamped).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var pcm = new byte[(interleaved.Length - interleaved.Length % channels) * 2];
        for (int i = 0; i < pcm.Length / 2; i++)
        {
            float s = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>Copies samples as -1..1 floats, interleaved, starting at sample frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        lock (ScratchGate)
        {
            if (!TryGetPcm16(start * 2, out var pcm, out _)) return false;
            int n = Math.Min(data.Length, samples * channels - start);
            for (int i = 0; i < n; i++)
                data[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(i * 2)) / 32768f;
        }
        return true;
    }

    /// <summary>Where a WAV file's samples are and what they are.</summary>
    private readonly record struct WavLayout(int channels, int rate, int bits, int dataStart, int dataLength);

    /// <summary>Parses a RIFF WAVE file. Throws <see cref="InvalidDataException"/> for what it cannot play.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> file, Action<string>? warn = null)
    {
        var layout = ParseWav(name, file, file.Length, warn)!.Value;
        var data = file.Slice(layout.dataStart, layout.dataLength);
        byte[] pcm;
        if (layout.bits == 16) pcm = data.ToArray();
        else Widen8(data, pcm = new byte[data.Length * 2]);
        return new AudioClip(name, pcm, layout.channels, layout.rate);
    }

    /// <summary>
    /// The layout of a WAV file of <paramref name="fileLength"/> bytes from its first bytes <paramref name="file"/>;
    /// null when those end before the format and the data's start (read more of the file).
    /// </summary>
    private static WavLayout? ParseWav(string name, ReadOnlySpan<byte> file, long fileLength, Action<string>? warn)
    {
        if (fileLength < 12 || file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("big-endian hosts");

        int format = -1, ch = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= fileLength)
        {
            if (pos + 8 > file.Length) return null;
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = fileLength - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new InvalidDataException("format chunk too short");
                if (body + 40 > file.Length && file.Length < fileLength) return null;
                var f = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                ch = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE) // WAVE_FORMAT_EXTENSIBLE: the real format leads the sub-format GUID
                {
                    if (size < 40 || available < 40) throw new InvalidDataException("extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataStart = body;
                if (size > available)
                {
                    dataLength = (int)available;
                    warn?.Invoke($"'{name}': the sound data is cut short ({available} of {size} bytes); playing what is there");
                }
                else dataLength = (int)size;
                if (format >= 0) break;
            }
            long next = (long)body + size + (size & 1);
            if (next > fileLength) break;
            pos = (int)next;
        }

        if (format < 0) throw new InvalidDataException("no format chunk");
        if (format != 1) throw new InvalidDataException($"compressed WAV (format {format}) is not supported; use PCM");
        if (ch is not (1 or 2)) throw new InvalidDataException($"{ch} channels; mono or stereo only");
        if (bits is not (8 or 16)) throw new InvalidDataException($"{bits}-bit samples; 8 or 16 bit only");
        if (rate <= 0 || rate > 384_000) throw new InvalidDataException($"bad sample rate {rate}");
        if (blockAlign != ch * bits / 8) throw new InvalidDataException("inconsistent block size");
        if (dataStart < 0) throw new InvalidDataException("no data chunk");
        return new WavLayout(ch, rate, bits, dataStart, dataLength - dataLength % blockAlign);
    }

    private static void Widen8(ReadOnlySpan<byte> data, Span<byte> pcm)
    {
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)((data[i] - 128) << 8));
    }

    /// <summary>The layout of the WAV file open as <paramref name="handle"/>, from its first bytes read into
    /// <paramref name="head"/>: the format and the data's start are there in any WAV this game ships; a file with
    /// more before its data is read whole. A cut-short warning goes to <paramref name="warn"/> once.</summary>
    private static WavLayout ReadLayout(string name, string path, Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte[] head, Action<string>? warn)
    {
        long length = RandomAccess.GetLength(handle);
        int read = RandomAccess.Read(handle, head.AsSpan(0, (int)Math.Min(length, head.Length)), 0);
        string? cutShort = null;
        var layout = ParseWav(name, head.AsSpan(0, read), length, m => cutShort = m);
        if (layout is not null)
        {
            if (cutShort is not null) warn?.Invoke(cutShort);
            return layout.Value;
        }
        var whole = File.ReadAllBytes(path);
        return ParseWav(name, whole, whole.Length, warn)!.Value;
    }

    /// <summary>A clip of a WAV file that keeps its format and where its samples are, not the samples.</summary>
    private static AudioClip FromWavFile(string name, string filePath, Action<string> warn)
    {
        using var handle = File.OpenHandle(filePath);
        var l = ReadLayout(name, filePath, handle, new byte[4096], warn);
        int frames = l.dataLength / (l.channels * l.bits / 8);
        MakeRoomFor(frames * l.channels * 2);
        return new AudioClip(name, null, l.channels, l.rate, frames, filePath, l);
    }

    /// <summary>Decodes an Ogg Vorbis stream (the decoder ships with MonoGame).</summary>
    public static AudioClip FromOgg(string name, Stream stream)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(stream, false);
            int ch = reader.Channels;
            if (ch is not (1 or 2)) throw new InvalidDataException($"{ch} channels; mono or stereo only");
            var all = new List<float>(checked((int)Math.Max(0, Math.Min(reader.TotalSamples * ch, 50_000_000))));
            var buffer = new float[4096 * ch];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < n; i++) all.Add(buffer[i]);
            return Create(name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(all), ch, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"not a readable Ogg Vorbis file ({e.Message})", e);
        }
    }

    private static readonly string[] s_contentExtensions = { ".wav", ".ogg" };

    // The content loader of clips: it hands over the full path without extension.
    internal static object? LoadContent(string pathWithoutExtension)
    {
        foreach (var ext in s_contentExtensions)
            if (File.Exists(pathWithoutExtension + ext)) return Load(pathWithoutExtension + ext);
        return null;
    }

    /// <summary>Loads a .wav or .ogg file; logs and returns null when it cannot.</summary>
    public static AudioClip? Load(string filePath)
    {
        var clipName = Path.GetFileNameWithoutExtension(filePath);
        try
        {
            if (string.Equals(Path.GetExtension(filePath), ".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var fs = File.OpenRead(filePath);
                return FromOgg(clipName, fs);
            }
            return FromWavFile(clipName, filePath, m => Log(LogLevel.Warning, m));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log(LogLevel.Warning, $"Audio: cannot load '{filePath}': {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a clip by content path without extension ("Sounds/BG/bgHome"), trying .wav then .ogg
    /// under the runtime's content folder; logs and returns null when missing or unreadable.</summary>
    public static AudioClip? LoadFromContent(string contentPath) => LoadFromContent(contentPath, GameRuntime.Current.ContentRoot);

    /// <summary>As <see cref="LoadFromContent(string)"/> under <paramref name="root"/> (from a worker, which has no current runtime).</summary>
    public static AudioClip? LoadFromContent(string contentPath, string root)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = Path.Combine(root, contentPath + ext);
            if (!DataPaths.IsInside(root, path)) break;
            if (!File.Exists(path)) continue;
            var clip = Load(path);
            if (clip is not null) clip.name = Path.GetFileName(contentPath);
            return clip;
        }
        Log(LogLevel.Warning, $"Audio: no sound at content path '{contentPath}'");
        return null;
    }

    private static void Log(LogLevel level, string message)
    {
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Write(level, message);
        else Debug.LogWarning(message);
    }
}
