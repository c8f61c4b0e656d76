/*
 * Builds the whole WAV in memory, a 44-byte header followed by little-endian samples, then writes
 * it in one call that replaces any existing file at the path.
 */
using System.Buffers.Binary;

namespace CakeGame.Tools.SoundGen;

public static class Wav
{
    /// <summary>Writes samples in -1..1 as a 16-bit mono PCM WAV (rounded, clamped, no dither: the
    /// output is byte-for-byte repeatable).</summary>
    public static void WriteMono16(string path, float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size excludes the 8 bytes of the tag and this field: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second at 2 bytes per mono sample, so 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Full scale maps 1 to 32767 and -1 to -32767; a factor of 32768 would push 1 past the
            // range of short.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        File.WriteAllBytes(path, file);
    }
}
