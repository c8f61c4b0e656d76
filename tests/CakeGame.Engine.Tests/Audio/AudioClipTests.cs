/*
 * Checks how AudioClip reads WAV data, both from bytes in memory and from files on disk. Wav
 * assembles a file chunk by chunk, with switches for unusual layouts, and the tests pass the
 * result to FromWav or write it out for Load. A clip read by Load holds no samples and goes back
 * to its file for them, so several tests compare it with a clip held in memory or change the file
 * underneath it. Buffers from TryGetPcm16 are used only while AudioClip.ScratchGate is locked.
 */
using System.Buffers.Binary;
using System.Text;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A RIFF WAVE file with the given format and data, optionally an odd-sized chunk before the data.</summary>
    internal static byte[] Wav(int format, int channels, int rate, int bits, byte[] data,
        bool extensible = false, bool oddChunkFirst = false, int? declaredDataSize = null, bool dataBeforeFmt = false)
    {
        var fmt = new MemoryStream();
        var w = new BinaryWriter(fmt);
        // 0xFFFE marks the extensible layout, in which the real format code moves into the
        // extension written below.
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, then bytes per sample frame: 22050 Hz mono at 16 bits gives 44100 and
        // 2.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // The extension is 22 bytes long: 2 for the valid bits, 4 for the channel mask and 16
            // for the sub-format, whose first two bytes hold the format code. The other 14 are
            // left at zero.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0u);
            w.Write((ushort)format);
            w.Write(new byte[14]);
        }
        var chunks = new List<byte[]>();
        byte[] fmtChunk = Chunk("fmt ", fmt.ToArray(), null);
        byte[] dataChunk = Chunk("data", data, declaredDataSize);
        if (oddChunkFirst) chunks.Add(Chunk("LIST", Encoding.ASCII.GetBytes("odd"), null));
        if (dataBeforeFmt) { chunks.Add(dataChunk); chunks.Add(fmtChunk); }
        else { chunks.Add(fmtChunk); chunks.Add(dataChunk); }
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new MemoryStream();
        file.Write("RIFF"u8);
        // The RIFF size leaves out the 8 bytes of its own header but counts the 4 of "WAVE".
        file.Write(BitConverter.GetBytes(4 + body.Length));
        file.Write("WAVE"u8);
        file.Write(body);
        return file.ToArray();

        static byte[] Chunk(string id, byte[] payload, int? declared)
        {
            var ms = new MemoryStream();
            ms.Write(Encoding.ASCII.GetBytes(id));
            ms.Write(BitConverter.GetBytes(declared ?? payload.Length));
            ms.Write(payload);
            // Chunks start on even offsets, so an odd payload gets a pad byte that its size field
            // does not count. "odd" has 3 bytes and takes up 12 with its header; a reader that
            // ignored the padding would look for the next chunk one byte too early.
            if (payload.Length % 2 == 1 && declared is null) ms.WriteByte(0);
            return ms.ToArray();
        }
    }

    private static byte[] Pcm16(params short[] samples)
    {
        // WAV samples are little-endian whatever the machine, hence the explicit write.
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    [Theory]
    [InlineData("pcm16 mono", 1, 1, 4)]
    [InlineData("pcm16 stereo", 2, 2, 2)]
    [InlineData("pcm8 mono", 1, 1, 4)]
    [InlineData("extensible pcm16", 1, 1, 4)]
    [InlineData("odd chunk first", 1, 1, 4)]
    [InlineData("data before fmt", 1, 1, 4)]
    public void ReadsPcmWav(string kind, int channels, int expectChannels, int expectSamples)
    {
        // Zero, half scale and both ends of the range. The 8 bytes make 4 samples in mono but 2
        // per channel in stereo, since clip.samples counts each channel's own.
        var samples16 = Pcm16(0, 16384, -32768, 32767);
        byte[] file = kind switch
        {
            "pcm16 mono" => Wav(1, 1, 22050, 16, samples16),
            "pcm16 stereo" => Wav(1, channels, 22050, 16, samples16),
            "pcm8 mono" => Wav(1, 1, 22050, 8, new byte[] { 128, 192, 0, 255 }),
            "extensible pcm16" => Wav(1, 1, 22050, 16, samples16, extensible: true),
            "odd chunk first" => Wav(1, 1, 22050, 16, samples16, oddChunkFirst: true),
            "data before fmt" => Wav(1, 1, 22050, 16, samples16, dataBeforeFmt: true),
            _ => throw new ArgumentException(kind),
        };
        var clip = AudioClip.FromWav("c", file);
        Assert.Equal(expectChannels, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(expectSamples, clip.samples);
        Assert.Equal(expectSamples / 22050f, clip.length, 6);

        var data = new float[expectSamples * expectChannels];
        Assert.True(clip.GetData(data, 0));
        // 8-bit samples are unsigned around 128, so 192 becomes 64 / 128 = 0.5 and 255 becomes 127
        // / 128. 16-bit samples are divided by 32768, so in both widths only the negative end
        // reaches a full 1.
        if (kind == "pcm8 mono") Assert.Equal(new[] { 0f, 0.5f, -1f, 127f / 128f }, data);
        else Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f }, data);
    }

    [Fact]
    public void ACutDataChunkPlaysWhatIsThereAndWarns()
    {
        // The header promises 1000 bytes and 6 follow, which still make 3 whole samples.
        var file = Wav(1, 1, 8000, 16, Pcm16(1, 2, 3), declaredDataSize: 1000);
        var warnings = new List<string>();
        var clip = AudioClip.FromWav("cut", file, warnings.Add);
        Assert.Equal(3, clip.samples);
        Assert.Contains("cut short", Assert.Single(warnings));
    }

    [Theory]
    [InlineData("pcm16 mono")]
    [InlineData("pcm8 stereo")]
    [InlineData("odd chunk first")]
    [InlineData("data before fmt")]
    [InlineData("cut short")]
    [InlineData("a long chunk before the data")]
    public void AClipFromAFileHoldsNoSamplesAndReadsTheFilesOwn(string kind)
    {
        using var t = new TestRuntime();
        // The ramp runs from -29000 to 29103, which fits a short without wrapping, and no two
        // samples are equal, so a read from a wrong offset shows.
        var samples16 = Pcm16(Enumerable.Range(0, 600).Select(i => (short)(i * 97 - 29000)).ToArray());
        byte[] file = kind switch
        {
            "pcm16 mono" => Wav(1, 1, 22050, 16, samples16),
            "pcm8 stereo" => Wav(1, 2, 11025, 8, Enumerable.Range(0, 600).Select(i => (byte)(i * 7)).ToArray()),
            "odd chunk first" => Wav(1, 1, 22050, 16, samples16, oddChunkFirst: true),
            "data before fmt" => Wav(1, 1, 22050, 16, samples16, dataBeforeFmt: true),
            "cut short" => Wav(1, 1, 22050, 16, samples16, declaredDataSize: 5000),
            "a long chunk before the data" => WithChunkFirst(Wav(1, 1, 22050, 16, samples16), 9000),
            _ => throw new ArgumentException(kind),
        };
        var path = Path.Combine(t.DataPath, "clip.wav");
        Directory.CreateDirectory(t.DataPath);
        File.WriteAllBytes(path, file);
        var lines = new List<string>();
        // Attached before Load, so the warning about the cut chunk is caught. It must come once,
        // although the samples are read again afterwards.
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);

        var fromFile = AudioClip.Load(path)!;
        var inMemory = AudioClip.FromWav("clip", file);
        Assert.False(fromFile.HoldsSamples);
        Assert.Equal((inMemory.channels, inMemory.frequency, inMemory.samples), (fromFile.channels, fromFile.frequency, fromFile.samples));
        Assert.Equal(Samples(inMemory), Samples(fromFile));
        Assert.Equal(kind == "cut short" ? 1 : 0, lines.Count(l => l.Contains("cut short")));
        // The bytes handed to the device are the ones a clip read in memory holds, from the buffer's first byte
        // (the device ignores an offset), for the whole clip and for the rest of it from part way.
        lock (AudioClip.ScratchGate)
        {
            Assert.True(inMemory.TryGetPcm16(0, out var held, out int whole));
            // Copied, so that the expected bytes do not depend on the buffer that later calls hand
            // out.
            held = held.AsSpan(0, whole).ToArray();
            // Offsets are bytes of 16-bit data, also for the 8-bit clip, which is widened. The
            // last one is the middle on a whole frame: 600 for 600 mono samples, and 2 * 150 * 2 =
            // 600 for 300 stereo frames.
            foreach (int from in new[] { 0, 2, 2 * (fromFile.samples / 2) * fromFile.channels })
                foreach (var clip in new[] { fromFile, inMemory })
                {
                    Assert.True(clip.TryGetPcm16(from, out var pcm, out int count));
                    Assert.Equal(held.AsSpan(from).ToArray(), pcm.AsSpan(0, count).ToArray());
                }
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("another format")]
    [InlineData("not a wave any more")]
    public void AClipWhoseFileWentOrChangedIsSilentWithOneWarning(string kind)
    {
        using var t = new TestRuntime();
        Directory.CreateDirectory(t.DataPath);
        var path = Path.Combine(t.DataPath, "gone.wav");
        File.WriteAllBytes(path, Wav(1, 1, 22050, 16, Pcm16(1, 2, 3, 4)));
        // Loaded while the file is still good and before the log is watched, so the lines gathered
        // below come only from the later reads.
        var clip = AudioClip.Load(path)!;
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        switch (kind)
        {
            case "deleted": File.Delete(path); break;
            // Still a valid wave, but the clip has already reported its channels and rate, so data
            // in another format must be refused too.
            case "another format": File.WriteAllBytes(path, Wav(1, 2, 44100, 16, Pcm16(1, 2, 3, 4))); break;
            default: File.WriteAllText(path, "hello"); break;
        }

        // Both ways of reading fail, yet a single warning may appear between them, or a clip
        // played often would flood the log.
        Assert.False(clip.GetData(new float[4], 0));
        lock (AudioClip.ScratchGate) Assert.False(clip.TryGetPcm16(0, out _, out _));
        Assert.Contains("'gone' stays silent", Assert.Single(lines));
    }

    private static float[] Samples(AudioClip clip)
    {
        // Values of the channels are interleaved, so the array needs samples times channels.
        var data = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(data, 0));
        return data;
    }

    /// <summary>The file with a chunk of <paramref name="size"/> bytes put before its format.</summary>
    private static byte[] WithChunkFirst(byte[] wav, int size)
    {
        var chunk = new byte[8 + size];
        "junk"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(4), size);
        // The new chunk goes in after the 12 bytes of "RIFF", size and "WAVE", ahead of every
        // other chunk. The RIFF size is then written again to match: 1244 bytes plus 9008 make
        // 10252, so the field holds 10244.
        var file = wav[..12].Concat(chunk).Concat(wav[12..]).ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("zero-filled")]
    [InlineData("float format")]
    [InlineData("24 bit")]
    [InlineData("3 channels")]
    [InlineData("no data")]
    [InlineData("no fmt")]
    public void RejectsWhatItCannotPlay(string kind)
    {
        // The float, 24-bit and 3-channel files are well formed, so they can fail only for their
        // format. The last two are cut at a chunk border: 36 bytes end right after the format
        // chunk, and 12 + 8 + 8 = 28 end right after the data.
        byte[] file = kind switch
        {
            "not riff" => Encoding.ASCII.GetBytes("OggS this is no wave at all"),
            "zero-filled" => new byte[200],
            "float format" => Wav(3, 1, 44100, 32, new byte[16]),
            "24 bit" => Wav(1, 1, 44100, 24, new byte[12]),
            "3 channels" => Wav(1, 3, 44100, 16, new byte[12]),
            "no data" => Wav(1, 1, 44100, 16, Array.Empty<byte>())[..36],
            "no fmt" => Wav(1, 1, 44100, 16, new byte[8], dataBeforeFmt: true)[..(12 + 8 + 8)],
            _ => throw new ArgumentException(kind),
        };
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", file));
    }

    [Fact]
    public void LoadingBadOrMissingFilesLogsAndGivesNull()
    {
        using var t = new TestRuntime();
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var dir = Path.Combine(t.DataPath, "snd");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "fake.ogg"), "not vorbis");
        File.WriteAllBytes(Path.Combine(dir, "fake.wav"), new byte[64]);

        Assert.Null(AudioClip.Load(Path.Combine(dir, "fake.ogg")));
        Assert.Null(AudioClip.Load(Path.Combine(dir, "fake.wav")));
        Assert.Null(AudioClip.Load(Path.Combine(dir, "absent.wav")));
        Assert.Null(AudioClip.LoadFromContent("../../outside"));
        // FromWav throws on bad data, but loading turns every failure into null and one log line,
        // so four attempts give exactly four.
        Assert.Equal(4, lines.Count(l => l.StartsWith("Audio:")));
    }

    [Fact]
    public void TheGeneratedSoundsLoadFromContentAndTheMusicLoopsSeamlessly()
    {
        using var t = new TestRuntime();
        foreach (var path in new[] { "Sounds/click", "Sounds/pop", "Sounds/chime", "Sounds/whoosh" })
        {
            var clip = AudioClip.LoadFromContent(path);
            Assert.NotNull(clip);
            Assert.Equal((1, 44100), (clip!.channels, clip.frequency));
            Assert.InRange(clip.length, 0.02f, 2.5f);
            Assert.InRange(Peak(clip), 0.05f, 0.9f); // audible, never clipping
        }

        var music = AudioClip.LoadFromContent("Sounds/BG/bgHome");
        Assert.NotNull(music);
        // The clip is named after the last part of its content path.
        Assert.Equal("bgHome", music!.name);
        Assert.InRange(music.length, 8f, 16f);
        var data = new float[music.samples];
        music.GetData(data, 0);
        // Seamless: the jump from the last sample back to the first is no bigger than an ordinary step.
        float wrap = Math.Abs(data[0] - data[^1]);
        // The largest step between neighbouring samples is the yardstick: a bigger jump at the
        // loop point would be heard as a click.
        float maxStep = 0f;
        for (int i = 1; i < data.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(data[i] - data[i - 1]));
        Assert.True(wrap <= maxStep, $"wrap step {wrap} > largest step {maxStep}");
    }

    private static float Peak(AudioClip clip)
    {
        // The result of GetData is not checked here; a failed read leaves zeros, and a peak of 0
        // then falls below the caller's lower limit.
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data.Max(Math.Abs);
    }
}
