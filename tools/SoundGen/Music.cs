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

    public static float Flute(float t, float f, float held)
    {
        float env = Math.Min(1f, t / 0.04f) * (t < held ? 1f - 0.2f * Math.Min(1f, t / 0.4f) : 0.8f * MathF.Exp(-(t - held) / 0.08f));
        float vib = 1f + 0.005f * MathF.Sin(TwoPi * 5f * t) * Math.Min(1f, t / 0.25f);
        return (MathF.Sin(TwoPi * f * vib * t) + 0.12f * MathF.Sin(TwoPi * 2f * f * vib * t) + 0.05f * MathF.Sin(TwoPi * 3f * f * t)) * env;
    }

    public static float Glock(float t, float f, float held) =>
        (MathF.Sin(TwoPi * f * t) * Pluck(t, 0.002f, 0.5f) + 0.3f * MathF.Sin(TwoPi * 2f * f * t) * Pluck(t, 0.002f, 0.2f)
         + 0.1f * MathF.Sin(TwoPi * 4.16f * f * t) * Pluck(t, 0.001f, 0.06f));

    public static float Pizz(float t, float f, float held) =>
        (MathF.Sin(TwoPi * f * t) + 0.5f * MathF.Sin(TwoPi * 2f * f * t) * MathF.Exp(-t / 0.05f)) * Pluck(t, 0.002f, 0.11f);

    /// <summary>A soft, rounded square-ish lead (odd harmonics only, quickly mellowing).</summary>
    public static float Chip(float t, float f, float held)
    {
        float env = Math.Min(1f, t / 0.006f) * (t < held ? MathF.Exp(-t / 0.6f) : MathF.Exp(-held / 0.6f) * MathF.Exp(-(t - held) / 0.03f));
        float bright = MathF.Exp(-t / 0.15f);
        return (MathF.Sin(TwoPi * f * t) + bright * (0.3f * MathF.Sin(TwoPi * 3f * f * t) + 0.15f * MathF.Sin(TwoPi * 5f * f * t))) * env;
    }

    public static float Kick(float t, float f, float held) =>
        MathF.Sin(TwoPi * (55f * t + 1.9f * (1f - MathF.Exp(-t / 0.02f)))) * Pluck(t, 0.002f, 0.09f);

    public static float Block(float t, float f, float held) =>
        (MathF.Sin(TwoPi * 900f * t) + 0.4f * MathF.Sin(TwoPi * 2300f * t)) * Pluck(t, 0.001f, 0.025f);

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

    /// <summary>Cooking with the clock running: busy pizzicato over a marimba comp, F - C - Dm - Bb - F - C, 120 a minute.</summary>
    public static float[] FireCake(int rate) => Make(rate, new SongPlan
    {
        Bpm = 120f, Seed = 3, Lead = Loop.Pizz, LeadGain = 0.5f, Comp = Loop.Marimba, CompGain = 0.12f,
        Bars = [(41, [60, 65, 69]), (36, [60, 64, 67]), (38, [62, 65, 69]), (34, [62, 65, 70]), (41, [60, 65, 69]), (36, [60, 64, 67])],
        Tonic = 77, Busy = 0.8f, Kick = true,
    });

    /// <summary>The cut-cake game: a quick, bright chip tune, C - Am - F - G twice, 128 a minute.</summary>
    public static float[] CutCake(int rate) => Make(rate, new SongPlan
    {
        Bpm = 128f, Seed = 11, Lead = Loop.Chip, LeadGain = 0.32f, Comp = Loop.SoftPluck, CompGain = 0.1f,
        Bars = [(48, [60, 64, 67]), (45, [60, 64, 69]), (41, [60, 65, 69]), (43, [62, 67, 71]),
                (48, [60, 64, 67]), (45, [60, 64, 69]), (41, [60, 65, 69]), (43, [62, 67, 71])],
        Tonic = 72, Busy = 0.9f, Kick = true,
    });

    /// <summary>The cockroach game: a sneaky-silly bounce, Am - F - C - G and back, 116 a minute.</summary>
    public static float[] SmashCockroach(int rate) => Make(rate, new SongPlan
    {
        Bpm = 116f, Seed = 17, Lead = Loop.Marimba, LeadGain = 0.5f, Comp = Loop.Pizz, CompGain = 0.14f,
        Bars = [(45, [57, 60, 64]), (41, [57, 60, 65]), (48, [60, 64, 67]), (43, [59, 62, 67]), (45, [57, 60, 64]), (43, [59, 62, 67])],
        Tonic = 69, Busy = 0.7f, Kick = true, Block = true,
    });

    /// <summary>The egg-catching game: a light flute over soft plucks, G - Em - C - D, 96 a minute.</summary>
    public static float[] CatchEgg(int rate) => Make(rate, new SongPlan
    {
        Bpm = 96f, Seed = 23, Lead = Loop.Flute, LeadGain = 0.4f, Comp = Loop.SoftPluck, CompGain = 0.11f,
        Bars = [(43, [59, 62, 67]), (40, [59, 64, 67]), (36, [60, 64, 67]), (38, [62, 66, 69])],
        Tonic = 79, Busy = 0.45f,
    });

    /// <summary>The chicken-jump game: springy and quick, C - F - G - C - Am - F - G - C, 132 a minute.</summary>
    public static float[] ChickenJump(int rate) => Make(rate, new SongPlan
    {
        Bpm = 132f, Seed = 29, Lead = Loop.Chip, LeadGain = 0.3f, Comp = Loop.Marimba, CompGain = 0.12f,
        Bars = [(48, [60, 64, 67]), (41, [60, 65, 69]), (43, [62, 67, 71]), (48, [60, 64, 67]),
                (45, [60, 64, 69]), (41, [60, 65, 69]), (43, [62, 67, 71]), (48, [60, 64, 67])],
        Tonic = 72, Busy = 0.85f, Kick = true, Block = true,
    });

    /// <summary>The photo booth: a slow, happy glockenspiel waltz-feel, F - Dm - Bb - C, 88 a minute.</summary>
    public static float[] TakeScreenshot(int rate) => Make(rate, new SongPlan
    {
        Bpm = 88f, Seed = 31, Lead = Loop.Glock, LeadGain = 0.45f, Comp = Loop.SoftPluck, CompGain = 0.1f,
        Bars = [(41, [60, 65, 69]), (38, [62, 65, 69]), (34, [62, 65, 70]), (36, [60, 64, 67])],
        Tonic = 77, Busy = 0.4f,
    });

    public sealed class SongPlan
    {
        public float Bpm;
        public uint Seed;
        public (int root, int[] chord)[] Bars = [];
        public Instrument Lead = Loop.Marimba, Comp = Loop.SoftPluck;
        public float LeadGain = 0.5f, CompGain = 0.11f;
        /// <summary>The note the tune comes home to.</summary>
        public int Tonic = 72;
        /// <summary>0..1: how many eighth notes the tune fills.</summary>
        public float Busy = 0.6f;
        public bool Kick, Block;
    }

    /// <summary>
    /// A loop from a chord list: bass on beats 1 and 3, the chord on the off-beats, a shaker, and a
    /// tune that walks the major pentatonic of the key, landing on chord notes on strong beats and
    /// on the tonic at the end (so the loop turns around naturally).
    /// </summary>
    public static float[] Make(int rate, SongPlan s)
    {
        int beats = s.Bars.Length * 4;
        var loop = new Loop(rate, s.Bpm, beats);
        var shaker = Loop.Shaker(s.Seed + 100);
        for (int bar = 0; bar < s.Bars.Length; bar++)
        {
            float b0 = bar * 4;
            var (root, chord) = s.Bars[bar];
            loop.Note(b0, 0.9f, root, Loop.RoundBass, 0.55f, tail: 0.3f);
            loop.Note(b0 + 2, 0.9f, root + 7, Loop.RoundBass, 0.45f, tail: 0.3f);
            for (int off = 0; off < 4; off++)
                for (int n = 0; n < chord.Length; n++)
                    loop.Note(b0 + off + 0.5f + n * 0.012f, 0.4f, chord[n], s.Comp, s.CompGain, tail: 0.8f);
            for (int e = 0; e < 8; e++)
                loop.Note(b0 + e * 0.5f, 0.1f, 0, shaker, e % 2 == 1 ? 0.06f : 0.03f, tail: 0.1f);
            if (s.Kick) { loop.Note(b0, 0.2f, 0, Loop.Kick, 0.35f, tail: 0.3f); loop.Note(b0 + 2, 0.2f, 0, Loop.Kick, 0.3f, tail: 0.3f); }
            if (s.Block) { loop.Note(b0 + 1, 0.1f, 0, Loop.Block, 0.12f, tail: 0.1f); loop.Note(b0 + 3, 0.1f, 0, Loop.Block, 0.12f, tail: 0.1f); }
        }

        // The tune, eighth by eighth.
        var dice = new Noise(s.Seed);
        int key = s.Tonic % 12;
        var scale = new List<int>();
        for (int m = 60; m <= 88; m++)
        {
            int d = ((m - key) % 12 + 12) % 12;
            if (d is 0 or 2 or 4 or 7 or 9) scale.Add(m);
        }
        int Nearest(int target, IEnumerable<int> pool) => pool.OrderBy(m => Math.Abs(m - target)).First();
        int current = s.Tonic;
        float Roll() => (dice.Next() + 1f) * 0.5f;
        for (int bar = 0; bar < s.Bars.Length; bar++)
        {
            var chordTones = new List<int>();
            foreach (var c in s.Bars[bar].chord)
                for (int o = 0; o <= 24; o += 12) if (c + o >= 64 && c + o <= 86) chordTones.Add(c + o);
            bool lastBar = bar == s.Bars.Length - 1;
            int e = 0;
            while (e < 8)
            {
                float beat = bar * 4 + e * 0.5f;
                if (lastBar && e >= 4)
                {
                    loop.Note(beat, 1.6f, s.Tonic, s.Lead, s.LeadGain, tail: 1f);
                    break;
                }
                bool strong = e % 2 == 0;
                if (!strong && Roll() > s.Busy) { e++; continue; }
                int len = strong && Roll() > 0.6f ? 2 : 1;
                int next;
                if (strong) next = Nearest(current + (int)MathF.Round(dice.Next() * 4f), chordTones);
                else
                {
                    int i = Math.Max(0, scale.IndexOf(Nearest(current, scale)) + (Roll() > 0.5f ? 1 : -1));
                    next = scale[Math.Min(scale.Count - 1, i)];
                }
                if (next > 84) next -= 12;
                if (next < 64) next += 12;
                loop.Note(beat, len * 0.5f * 0.9f, next, s.Lead, s.LeadGain, tail: 1f);
                current = next;
                e += len;
            }
        }
        return loop.Finish(cutoff: 6000f, peak: 0.4f);
    }
}
