using System.Buffers.Binary;

namespace CakeGame.Engine;

/// <summary>
/// A sound held in memory as interleaved 16-bit PCM. Made from WAV (PCM 8 or 16 bit, mono or stereo)
/// or Ogg Vorbis files, or from samples. Backends build their own playable object from it on first
/// play, so loading a clip never touches the sound device.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[] _pcm16;

    private AudioClip(string name, byte[] pcm16, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        _pcm16 = pcm16;
        this.channels = channels;
        this.frequency = frequency;
        samples = pcm16.Length / (2 * channels);
    }

    public string name { get; set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>Seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Little-endian interleaved 16-bit PCM, as sound devices take it. Do not modify.</summary>
    internal byte[] Pcm16 => _pcm16;

    /// <summary>What a backend built from this clip (e.g. a SoundEffect), made on first play.</summary>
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
        int n = Math.Min(data.Length, samples * channels - start);
        for (int i = 0; i < n; i++)
            data[i] = BinaryPrimitives.ReadInt16LittleEndian(_pcm16.AsSpan((start + i) * 2)) / 32768f;
        return true;
    }

    /// <summary>Parses a RIFF WAVE file. Throws <see cref="InvalidDataException"/> for what it cannot play.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> file, Action<string>? warn = null)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int format = -1, ch = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw new InvalidDataException("format chunk too short");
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
                if (size > (uint)available)
                {
                    dataLength = available;
                    warn?.Invoke($"'{name}': the sound data is cut short ({available} of {size} bytes); playing what is there");
                }
                else dataLength = (int)size;
                if (format >= 0) break;
            }
            long next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }

        if (format < 0) throw new InvalidDataException("no format chunk");
        if (format != 1) throw new InvalidDataException($"compressed WAV (format {format}) is not supported; use PCM");
        if (ch is not (1 or 2)) throw new InvalidDataException($"{ch} channels; mono or stereo only");
        if (bits is not (8 or 16)) throw new InvalidDataException($"{bits}-bit samples; 8 or 16 bit only");
        if (rate <= 0 || rate > 384_000) throw new InvalidDataException($"bad sample rate {rate}");
        if (blockAlign != ch * bits / 8) throw new InvalidDataException("inconsistent block size");
        if (dataStart < 0) throw new InvalidDataException("no data chunk");

        var data = file.Slice(dataStart, dataLength - dataLength % blockAlign);
        byte[] pcm;
        if (bits == 16) pcm = data.ToArray();
        else
        {
            pcm = new byte[data.Length * 2];
            for (int i = 0; i < data.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)((data[i] - 128) << 8));
        }
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("big-endian hosts");
        return new AudioClip(name, pcm, ch, rate);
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
            return FromWav(clipName, File.ReadAllBytes(filePath), m => Log(LogLevel.Warning, m));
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
