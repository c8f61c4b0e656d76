namespace CakeGame.Tools.SoundGen;

/// <summary>Small building blocks for the recipes. Everything is deterministic (seeded noise).</summary>
public static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(int rate, float seconds) => new float[(int)MathF.Round(rate * seconds)];

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Pluck(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>A smooth 0..1..0 hump over <paramref name="length"/> seconds, peaking at <paramref name="peakAt"/> (0..1).</summary>
    public static float Hump(float t, float length, float peakAt)
    {
        float x = t / length;
        if (x <= 0f || x >= 1f) return 0f;
        float u = x < peakAt ? x / peakAt : (1f - x) / (1f - peakAt);
        return u * u * (3f - 2f * u);
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float max = 0f;
        foreach (var v in x) max = Math.Max(max, Math.Abs(v));
        if (max > 0f) for (int i = 0; i < x.Length; i++) x[i] *= peak / max;
        return x;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static float[] FadeEdges(float[] x, int rate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(x.Length, (int)(rate * inSeconds)), fout = Math.Min(x.Length, (int)(rate * outSeconds));
        for (int i = 0; i < fin; i++) x[i] *= (float)i / fin;
        for (int i = 0; i < fout; i++) x[x.Length - 1 - i] *= (float)i / fout;
        return x;
    }

    /// <summary>One-pole low-pass. Circular filtering runs the loop twice so the end flows into the start.</summary>
    public static float[] LowPass(float[] x, int rate, float cutoff, bool circular = false)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoff / rate);
        float y = 0f;
        if (circular) foreach (var v in x) y += a * (v - y);
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] = y; }
        return x;
    }
}

/// <summary>White noise from a xorshift generator: the same seed gives the same sound every run.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }
}

/// <summary>A state-variable filter (trapezoidal form), stable while its frequency is swept.</summary>
public struct Svf
{
    private float _ic1, _ic2;
    public float Low, Band, High;

    public void Process(float input, float cutoff, float q, int rate)
    {
        float g = MathF.Tan(MathF.PI * Math.Min(cutoff, rate * 0.45f) / rate);
        float k = 1f / q;
        float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
        float v3 = input - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
