using static CakeGame.Tools.SoundGen.Synth;

namespace CakeGame.Tools.SoundGen;

/// <summary>An instrument: the sample at <paramref name="t"/> seconds after the onset of a note of
/// frequency <paramref name="freq"/> held for <paramref name="held"/> seconds.</summary>
public delegate float Instrument(float t, float freq, float held);

/// <summary>
/// A loop of whole beats. Notes are mixed in circularly: a tail that runs past the end continues at
/// the start, so the loop joins without a seam.
/// </summary>
public sealed class Loop
{
    private readonly int _rate;
    private readonly float _beatSeconds;

    public Loop(int rate, float bpm, int beats)
    {
        _rate = rate;
        _beatSeconds = 60f / bpm;
        Samples = new float[(int)MathF.Round(beats * _beatSeconds * rate)];
    }

    public float[] Samples { get; }

    public void Note(float beat, float beats, float midi, Instrument instrument, float gain, float tail = 1f)
    {
        float held = beats * _beatSeconds;
        int start = (int)MathF.Round(beat * _beatSeconds * _rate);
        int count = Math.Min(Samples.Length, (int)((held + tail) * _rate));
        float freq = Midi(midi);
        for (int i = 0; i < count; i++)
            Samples[(start + i) % Samples.Length] += gain * instrument((float)i / _rate, freq, held);
    }

    /// <summary>The finished loop: smoothed across the join and brought to a gentle level.</summary>
    public float[] Finish(float cutoff, float peak) => Normalize(LowPass(Samples, _rate, cutoff, circular: true), peak);

    // ------------------------------------------------------------------ instruments
    public static float Marimba(float t, float f, float held) =>
        (MathF.Sin(TwoPi * f * t) + 0.25f * MathF.Sin(TwoPi * 4f * f * t) * MathF.Exp(-t / 0.04f)) * Pluck(t, 0.004f, 0.32f);

    public static float SoftPluck(float t, float f, float held) =>
        (MathF.Sin(TwoPi * f * t) + 0.45f * MathF.Sin(TwoPi * 2f * f * t) * MathF.Exp(-t / 0.08f)
         + 0.15f * MathF.Sin(TwoPi * 3f * f * t) * MathF.Exp(-t / 0.04f)) * Pluck(t, 0.003f, 0.2f);

    public static float RoundBass(float t, float f, float held)
    {
        float env = Math.Min(1f, t / 0.012f) * (t < held ? MathF.Exp(-t / 0.9f) : MathF.Exp(-held / 0.9f) * MathF.Exp(-(t - held) / 0.05f));
        return (MathF.Sin(TwoPi * f * t) + 0.2f * MathF.Sin(TwoPi * 2f * f * t)) * env;
    }

    public static Instrument Shaker(uint seed)
    {
        var noise = new Noise(seed);
        return (t, _, _) => noise.Next() * Pluck(t, 0.002f, 0.02f);
    }
}

/// <summary>The music loops.</summary>
public static class Songs
{
    /// <summary>The hub: a bouncy marimba tune over C - G - Am - F, 4 bars at 100 beats a minute.</summary>
    public static float[] Home(int rate)
    {
        var loop = new Loop(rate, bpm: 100f, beats: 16);

        (int root, int[] chord)[] bars =
        [
            (48, [60, 64, 67]), // C
            (43, [59, 62, 67]), // G
            (45, [57, 60, 64]), // Am
            (41, [57, 60, 65]), // F
        ];
        var shaker = Loop.Shaker(5);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            float b0 = bar * 4;
            var (root, chord) = bars[bar];
            loop.Note(b0, 0.9f, root, Loop.RoundBass, 0.55f, tail: 0.3f);
            loop.Note(b0 + 2, 0.9f, root + 7, Loop.RoundBass, 0.45f, tail: 0.3f);
            for (int off = 0; off < 4; off++)
                for (int n = 0; n < chord.Length; n++)
                    loop.Note(b0 + off + 0.5f + n * 0.012f, 0.4f, chord[n], Loop.SoftPluck, 0.11f, tail: 0.8f);
            for (int e = 0; e < 8; e++)
                loop.Note(b0 + e * 0.5f, 0.1f, 0, shaker, e % 2 == 1 ? 0.06f : 0.03f, tail: 0.1f);
        }

        (float beat, float len, int note)[] melody =
        [
            (0, 0.5f, 67), (0.5f, 0.5f, 72), (1, 1, 76), (2, 0.5f, 74), (2.5f, 0.5f, 72), (3, 1, 76),
            (4, 0.5f, 74), (4.5f, 0.5f, 79), (5, 1, 74), (6, 1, 71), (7, 1, 74),
            (8, 0.5f, 72), (8.5f, 0.5f, 76), (9, 1, 81), (10, 0.5f, 79), (10.5f, 0.5f, 76), (11, 1, 72),
            (12, 1, 69), (13, 0.5f, 72), (13.5f, 0.5f, 77), (14, 1, 76), (15, 1, 74),
        ];
        foreach (var (beat, len, note) in melody) loop.Note(beat, len, note, Loop.Marimba, 0.5f, tail: 1.2f);

        return loop.Finish(cutoff: 6000f, peak: 0.4f);
    }
}
