using static CakeGame.Tools.SoundGen.Synth;

namespace CakeGame.Tools.SoundGen;

/// <summary>
/// A kit of small, soft sound makers with knobs, so each clip of the game is one line of the recipe
/// table: pops, bells, whooshes, boings, slaps, cracks, pours, stirring loops, voices and the like.
/// Everything ends normalised well below full scale with short fades at both ends.
/// </summary>
public static class Kit
{
    public const float Peak = 0.45f; // about -7 dBFS: gentle, and far from clipping

    private static float[] Done(float[] x, int rate, float peak = Peak, float fadeOut = 0.02f) =>
        FadeEdges(Normalize(x, peak), rate, 0.002f, fadeOut);

    private static float T(int i, int rate) => (float)i / rate;

    /// <summary>Adds <paramref name="part"/> into <paramref name="x"/> from <paramref name="at"/> seconds.</summary>
    public static void Add(float[] x, float[] part, int rate, float at, float gain = 1f)
    {
        int s0 = (int)(at * rate);
        for (int i = 0; i < part.Length && s0 + i < x.Length; i++) if (s0 + i >= 0) x[s0 + i] += gain * part[i];
    }

    /// <summary>Several sounds laid one after another or over each other, as one clip.</summary>
    public static float[] Layer(int rate, float seconds, params (Func<int, float[]> make, float at, float gain)[] parts)
    {
        var x = Buffer(rate, seconds);
        foreach (var (make, at, gain) in parts) Add(x, Normalize(make(rate), 1f), rate, at, gain);
        return Done(x, rate);
    }

    // ------------------------------------------------------------------ taps and knocks
    /// <summary>A soft tick: a short tone with a breath of noise. Higher <paramref name="freq"/> is brighter.</summary>
    public static float[] Tick(int rate, float freq = 1400f, float seconds = 0.05f, uint seed = 11, float peak = 0.4f)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            f.Process(noise.Next(), freq * 1.8f, 1.5f, rate);
            float body = MathF.Sin(TwoPi * freq * t) + 0.3f * MathF.Sin(TwoPi * 2.1f * freq * t);
            x[i] = body * Pluck(t, 0.0008f, seconds * 0.15f) + 0.5f * f.Band * Pluck(t, 0.0003f, 0.002f);
        }
        return FadeEdges(Normalize(x, peak), rate, 0.0005f, 0.005f);
    }

    /// <summary>A hollow wooden knock (or several), e.g. a lid or a mould set down.</summary>
    public static float[] Knock(int rate, float freq = 220f, int count = 1, float gap = 0.12f, float tau = 0.06f, uint seed = 3)
    {
        var x = Buffer(rate, gap * (count - 1) + tau * 8f + 0.02f);
        var noise = new Noise(seed);
        for (int k = 0; k < count; k++)
        {
            int s0 = (int)(k * gap * rate);
            float g = 1f - 0.25f * k / Math.Max(1, count);
            var f = new Svf();
            for (int i = 0; s0 + i < x.Length; i++)
            {
                float t = T(i, rate);
                f.Process(noise.Next(), freq * 4f, 1.2f, rate);
                float drop = freq * (1f + 0.4f * MathF.Exp(-t / 0.01f));
                x[s0 + i] += g * ((MathF.Sin(TwoPi * drop * t) + 0.4f * MathF.Sin(TwoPi * 2.7f * freq * t) * MathF.Exp(-t / 0.02f))
                    * Pluck(t, 0.001f, tau) + 0.3f * f.Band * Pluck(t, 0.0005f, 0.004f));
            }
        }
        return Done(x, rate);
    }

    /// <summary>A soft low thump whose pitch falls: something lands.</summary>
    public static float[] Thud(int rate, float freq = 110f, float seconds = 0.3f, float noiseAmount = 0.3f, uint seed = 5)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var f = new Svf();
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            phase += TwoPi * freq * (1f + 1.2f * MathF.Exp(-t / 0.025f)) / rate;
            f.Process(noise.Next(), 900f, 0.8f, rate);
            x[i] = MathF.Sin(phase) * Pluck(t, 0.002f, seconds * 0.25f) + noiseAmount * f.Low * Pluck(t, 0.001f, 0.03f);
        }
        return Done(x, rate);
    }

    /// <summary>A ratchet: evenly spaced little clicks, as a knob turns.</summary>
    public static float[] Ratchet(int rate, int count = 6, float interval = 0.07f, float freq = 2200f, bool rising = true)
    {
        var x = Buffer(rate, interval * count + 0.06f);
        for (int k = 0; k < count; k++)
        {
            float f = freq * (rising ? 1f + 0.04f * k : 1f - 0.03f * k);
            Add(x, Tick(rate, f, 0.03f, (uint)(17 + k)), rate, k * interval, 0.8f + 0.2f * (k % 2));
        }
        return Done(x, rate, 0.4f);
    }

    // ------------------------------------------------------------------ pops, bells, sparkles
    /// <summary>A bubble pop sweeping from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Pop(int rate, float from = 380f, float to = 1280f, float seconds = 0.11f, float peak = Peak)
    {
        var x = Buffer(rate, seconds);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            float freq = from + (to - from) * (1f - MathF.Exp(-t / (seconds * 0.16f)));
            phase += TwoPi * freq / rate;
            x[i] = (MathF.Sin(phase) + 0.15f * MathF.Sin(2f * phase)) * Pluck(t, 0.002f, seconds * 0.25f);
        }
        return Done(x, rate, peak, 0.01f);
    }

    /// <summary>Pops in a row (a little string of bubbles).</summary>
    public static float[] Pops(int rate, int count, float gap, float from, float to, float stepRatio = 1.12f)
    {
        var x = Buffer(rate, gap * (count - 1) + 0.14f);
        for (int k = 0; k < count; k++)
        {
            float r = MathF.Pow(stepRatio, k);
            Add(x, Pop(rate, from * r, to * r, 0.1f), rate, k * gap);
        }
        return Done(x, rate);
    }

    /// <summary>Glockenspiel notes (MIDI numbers) <paramref name="step"/> seconds apart; 0 rings them together.</summary>
    public static float[] Bells(int rate, float[] midis, float step = 0.1f, float seconds = 1f, float tau = 0.45f, float peak = Peak)
    {
        var x = Buffer(rate, seconds);
        for (int n = 0; n < midis.Length; n++)
            Bell(x, rate, n * step, Midi(midis[n]), n == midis.Length - 1 ? 1f : 0.8f, tau);
        return Done(x, rate, peak, Math.Min(0.15f, seconds * 0.2f));
    }

    private static void Bell(float[] x, int rate, float start, float freq, float gain, float tau)
    {
        ReadOnlySpan<float> ratio = [1f, 2.0f, 3.0f, 4.16f];
        ReadOnlySpan<float> amp = [1f, 0.35f, 0.12f, 0.06f];
        ReadOnlySpan<float> k = [1f, 0.55f, 0.27f, 0.15f];
        int s0 = (int)(start * rate);
        for (int i = Math.Max(0, s0); i < x.Length; i++)
        {
            float t = (float)(i - s0) / rate;
            float v = 0f;
            for (int p = 0; p < ratio.Length; p++)
                if (freq * ratio[p] < rate * 0.45f) v += amp[p] * MathF.Sin(TwoPi * freq * ratio[p] * t) * Pluck(t, 0.003f, tau * k[p]);
            x[i] += gain * v;
        }
    }

    /// <summary>A quick glittering run of bells over a major pentatonic scale, up or down.</summary>
    public static float[] Sparkle(int rate, float startMidi = 79f, int count = 6, float step = 0.055f, bool up = true, float seconds = 1f)
    {
        ReadOnlySpan<int> scale = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];
        var notes = new float[count];
        for (int n = 0; n < count; n++) notes[n] = startMidi + (up ? scale[n % scale.Length] : -scale[n % scale.Length]);
        return Bells(rate, notes, step, seconds, 0.3f);
    }

    /// <summary>An oven-timer "ding": one bright bell with a long shimmer.</summary>
    public static float[] Ding(int rate, float midi = 88f, int strikes = 1, float gap = 0.3f, float seconds = 1.3f) =>
        Bells(rate, Enumerable.Repeat(midi, strikes).ToArray(), gap, seconds, 0.6f);

    /// <summary>Coins: small metal discs ringing, scattered a little in time.</summary>
    public static float[] Jingle(int rate, int count = 5, float baseMidi = 91f, float spread = 0.22f, uint seed = 7, float seconds = 0.8f)
    {
        var x = Buffer(rate, seconds);
        var dice = new Noise(seed);
        ReadOnlySpan<float> ratio = [1f, 2.76f, 5.4f];
        for (int k = 0; k < count; k++)
        {
            float at = k == 0 ? 0f : spread * (k + 0.5f * dice.Next()) / count;
            float f = Midi(baseMidi + 3f * dice.Next());
            int s0 = Math.Max(0, (int)(at * rate));
            for (int i = s0; i < x.Length; i++)
            {
                float t = (float)(i - s0) / rate;
                float v = 0f;
                for (int p = 0; p < ratio.Length; p++)
                    if (f * ratio[p] < rate * 0.45f) v += MathF.Sin(TwoPi * f * ratio[p] * t) * Pluck(t, 0.001f, 0.12f / (p + 1)) / (p + 1);
                x[i] += v * (0.7f + 0.3f * MathF.Abs(dice.Next()));
            }
        }
        return Done(x, rate, 0.4f, 0.05f);
    }

    /// <summary>A little fanfare: soft brassy notes (few harmonics, gentle vibrato), the last one held.</summary>
    public static float[] Fanfare(int rate, float[] midis, float step = 0.12f, float seconds = 1.2f, float brightness = 0.5f)
    {
        var x = Buffer(rate, seconds);
        for (int n = 0; n < midis.Length; n++)
        {
            bool last = n == midis.Length - 1;
            float start = n * step, held = last ? seconds - start - 0.1f : step * 0.9f;
            float f = Midi(midis[n]);
            int s0 = (int)(start * rate);
            float phase = 0f;
            for (int i = s0; i < x.Length; i++)
            {
                float t = (float)(i - s0) / rate;
                if (t > held + 0.15f) break;
                float vib = 1f + (last ? 0.006f * MathF.Sin(TwoPi * 5.5f * t) * Math.Min(1f, t / 0.2f) : 0f);
                phase += TwoPi * f * vib / rate;
                float tone = MathF.Sin(phase) + brightness * 0.5f * MathF.Sin(2f * phase) + brightness * 0.25f * MathF.Sin(3f * phase)
                             + brightness * 0.12f * MathF.Sin(4f * phase);
                float env = Math.Min(1f, t / 0.015f) * (t < held ? 1f - 0.25f * Math.Min(1f, t / 0.3f) : 0.75f * MathF.Exp(-(t - held) / 0.04f));
                x[i] += tone * env * (last ? 1f : 0.8f);
            }
        }
        // a light chord bell under the last note makes it sparkle
        Bell(x, rate, (midis.Length - 1) * step, Midi(midis[^1] + 12), 0.25f, 0.5f);
        return Done(x, rate, Peak, 0.08f);
    }

    /// <summary>Short soft beeps (sine), e.g. a countdown.</summary>
    public static float[] Beeps(int rate, float[] midis, float step = 0.25f, float length = 0.12f, float seconds = 1f)
    {
        var x = Buffer(rate, seconds);
        for (int n = 0; n < midis.Length; n++)
        {
            float f = Midi(midis[n]);
            int s0 = (int)(n * step * rate);
            for (int i = s0; i < x.Length; i++)
            {
                float t = (float)(i - s0) / rate;
                if (t > length + 0.05f) break;
                float env = Math.Min(1f, t / 0.005f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.012f));
                x[i] += (MathF.Sin(TwoPi * f * t) + 0.2f * MathF.Sin(TwoPi * 2f * f * t)) * env;
            }
        }
        return Done(x, rate, 0.3f); // pure tones carry: kept a little lower than the rest
    }

    /// <summary>A gentle "uh-oh": two soft notes falling, for a try that did not work.</summary>
    public static float[] Bonk(int rate, float midi = 64f, float fall = 4f, float seconds = 0.45f)
    {
        var x = Buffer(rate, seconds);
        float half = seconds * 0.42f;
        for (int n = 0; n < 2; n++)
        {
            float f = Midi(midi - n * fall);
            int s0 = (int)(n * half * rate);
            float phase = 0f;
            for (int i = s0; i < x.Length; i++)
            {
                float t = (float)(i - s0) / rate;
                phase += TwoPi * f * (1f - 0.03f * Math.Min(1f, t / 0.2f)) / rate;
                x[i] += (MathF.Sin(phase) + 0.3f * MathF.Sin(3f * phase)) * Pluck(t, 0.006f, 0.12f + 0.08f * n);
            }
        }
        return Done(x, rate, 0.4f);
    }

    // ------------------------------------------------------------------ air, fire, dust
    /// <summary>Air swept past: band-passed noise whose centre rises (or falls) through the sweep.</summary>
    public static float[] Whoosh(int rate, float seconds = 0.5f, float low = 350f, float high = 2500f, bool rising = true,
        float peakAt = 0.45f, uint seed = 23, float q = 1.4f)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float u = T(i, rate) / seconds;
            float c = rising ? low + (high - low) * u : high - (high - low) * u;
            f.Process(noise.Next(), c, q, rate);
            x[i] = f.Band * Hump(T(i, rate), seconds, peakAt);
        }
        return Done(x, rate, 0.4f);
    }

    /// <summary>A whoosh with a soft tone gliding inside it (a zoom, a magic swish).</summary>
    public static float[] Swoop(int rate, float seconds = 0.5f, float fromMidi = 60f, float toMidi = 84f, uint seed = 29)
    {
        var air = Whoosh(rate, seconds, 400f, 3000f, toMidi > fromMidi, 0.5f, seed);
        var x = Buffer(rate, seconds);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float u = T(i, rate) / seconds;
            phase += TwoPi * Midi(fromMidi + (toMidi - fromMidi) * u) / rate;
            x[i] = 0.35f * MathF.Sin(phase) * Hump(T(i, rate), seconds, 0.6f) + air[i];
        }
        return Done(x, rate);
    }

    /// <summary>A soft puff of air or steam.</summary>
    public static float[] Puff(int rate, float seconds = 0.5f, float cutoff = 1200f, uint seed = 31, float peakAt = 0.15f)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            f.Process(noise.Next(), cutoff * (1f - 0.4f * t / seconds), 0.7f, rate);
            x[i] = f.Low * Hump(t, seconds, peakAt);
        }
        return Done(x, rate, 0.38f);
    }

    /// <summary>Hiss with little crackles: batter on a warm pan, a flame catching.</summary>
    public static float[] Sizzle(int rate, float seconds = 1.2f, float cutoff = 4200f, float crackles = 0.9993f, uint seed = 37, float peakAt = 0.15f)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var dice = new Noise(seed + 4);
        var hiss = new Svf();
        float crackle = 0f;
        float perSample = MathF.Pow(crackles, 44100f / rate);
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            hiss.Process(noise.Next(), cutoff, 0.6f, rate);
            if ((dice.Next() + 1f) * 0.5f > perSample) crackle = 1f;
            crackle *= MathF.Pow(0.992f, 44100f / rate);
            float tremble = 0.75f + 0.25f * MathF.Sin(TwoPi * 7f * t) * MathF.Sin(TwoPi * 2.3f * t);
            x[i] = (0.5f * hiss.Band * tremble + 0.8f * crackle * noise.Next()) * Hump(t, seconds, peakAt);
        }
        return Done(x, rate, 0.3f);
    }

    /// <summary>Flour or sugar poured: a dry soft hiss with a grainy patter.</summary>
    public static float[] Powder(int rate, float seconds = 0.9f, float bright = 2500f, float grain = 0.3f, uint seed = 41)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var dice = new Noise(seed * 3 + 1);
        var f = new Svf();
        var g = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            f.Process(noise.Next(), bright, 0.5f, rate);
            float grit = MathF.Abs(dice.Next()) > 0.985f ? dice.Next() : 0f;
            g.Process(grit, bright * 1.6f, 2f, rate);
            x[i] = (f.Band + grain * 4f * g.Band) * Hump(t, seconds, 0.25f);
        }
        return Done(x, rate, 0.35f);
    }

    /// <summary>A liquid pour: a soft stream with bubbles ("blup") at about <paramref name="glugsPerSecond"/>.</summary>
    public static float[] Pour(int rate, float seconds = 1f, float glugsPerSecond = 7f, float pitch = 500f, float stream = 0.35f, uint seed = 43)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var dice = new Noise(seed * 7 + 3);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            f.Process(noise.Next(), 700f, 0.7f, rate);
            x[i] = stream * f.Low * Hump(T(i, rate), seconds, 0.2f);
        }
        float at = 0.02f;
        while (at < seconds - 0.12f)
        {
            float p = pitch * (0.8f + 0.4f * MathF.Abs(dice.Next()));
            float env = Hump(at, seconds, 0.3f);
            Add(x, Blup(rate, p, 0.07f), rate, at, 0.6f * env + 0.1f);
            at += 1f / glugsPerSecond * (0.6f + 0.8f * MathF.Abs(dice.Next()));
        }
        return Done(x, rate);
    }

    private static float[] Blup(int rate, float freq, float seconds)
    {
        var x = Buffer(rate, seconds);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            phase += TwoPi * freq * (1f + 1.5f * t / seconds) / rate;
            x[i] = MathF.Sin(phase) * Pluck(t, 0.003f, seconds * 0.3f);
        }
        return x;
    }

    /// <summary>
    /// A stirring loop of exactly <paramref name="seconds"/>: filtered noise strokes at whole-number
    /// <paramref name="strokes"/> per loop, with wet bubbles for batters. The tail is cross-faded into
    /// the head, so the loop repeats without a seam.
    /// </summary>
    public static float[] StirLoop(int rate, float seconds = 1.2f, int strokes = 3, float cutoff = 900f, float wet = 0.4f,
        float clatter = 0f, uint seed = 47)
    {
        int n = (int)MathF.Round(seconds * rate);
        int overlap = rate / 10;
        var y = new float[n + overlap];
        var noise = new Noise(seed);
        var dice = new Noise(seed * 5 + 2);
        var f = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            float phase = (float)(i % n) / n * strokes;
            float stroke = 0.5f - 0.5f * MathF.Cos(TwoPi * phase);
            f.Process(noise.Next(), cutoff * (0.7f + 0.6f * stroke), 0.9f, rate);
            y[i] = f.Band * (0.25f + 0.75f * stroke * stroke);
        }
        if (wet > 0f)
        {
            int bubbles = (int)(seconds * 9f);
            for (int b = 0; b < bubbles; b++)
            {
                float at = (b + 0.5f * (dice.Next() + 1f)) / bubbles * seconds;
                var blup = Blup(rate, 300f + 250f * MathF.Abs(dice.Next()), 0.06f);
                int s0 = (int)(at * rate);
                for (int i = 0; i < blup.Length; i++) y[(s0 + i) % n] += wet * 0.3f * blup[i];
            }
        }
        if (clatter > 0f)
        {
            // wire whisk: tiny metallic ticks twice per stroke
            for (int k = 0; k < strokes * 2; k++)
            {
                var tick = Tick(rate, 3200f + 300f * (k % 3), 0.03f, (uint)(61 + k), 1f);
                int s0 = (int)((k + 0.3f) / (strokes * 2f) * n);
                for (int i = 0; i < tick.Length; i++) y[(s0 + i) % n] += clatter * 0.15f * tick[i];
            }
        }
        var x = new float[n];
        Array.Copy(y, x, n);
        for (int i = 0; i < overlap; i++)
        {
            float a = (float)i / overlap;
            x[i] = x[i] * MathF.Sin(a * MathF.PI / 2f) + y[n + i] * MathF.Cos(a * MathF.PI / 2f);
        }
        return Normalize(x, 0.35f); // no end fades: it loops
    }

    // ------------------------------------------------------------------ bumps, splats, breaks
    /// <summary>A spring "boing": a tone that glides and wobbles as it dies away.</summary>
    public static float[] Boing(int rate, float freq = 220f, float seconds = 0.45f, float glide = 1.8f, float wobble = 0.12f)
    {
        var x = Buffer(rate, seconds);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            float f = freq * (1f + (glide - 1f) * (1f - MathF.Exp(-t / 0.05f))) * (1f + wobble * MathF.Sin(TwoPi * 11f * t) * MathF.Exp(-t / 0.15f));
            phase += TwoPi * f / rate;
            x[i] = (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * Pluck(t, 0.003f, seconds * 0.3f);
        }
        return Done(x, rate);
    }

    /// <summary>A soft slap or splat: a damp noise burst with a body thump.</summary>
    public static float[] Slap(int rate, float tone = 180f, float seconds = 0.25f, float bright = 1800f, float wet = 0.3f, uint seed = 53)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            f.Process(noise.Next(), bright * (1f - 0.5f * Math.Min(1f, t / 0.05f)), 0.8f, rate);
            x[i] = f.Low * Pluck(t, 0.001f, 0.025f) + 0.6f * MathF.Sin(TwoPi * tone * t * (1f + MathF.Exp(-t / 0.01f))) * Pluck(t, 0.002f, 0.05f);
        }
        if (wet > 0f) Add(x, Blup(rate, 260f, 0.08f), rate, 0.03f, wet);
        return Done(x, rate);
    }

    /// <summary>An egg cracking: a few dry crackles, then a small wet plop.</summary>
    public static float[] Crack(int rate, uint seed = 59, int crackles = 4, float plop = 0.5f, float seconds = 0.4f)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var dice = new Noise(seed + 9);
        float at = 0f;
        for (int k = 0; k < crackles; k++)
        {
            var f = new Svf();
            int s0 = (int)(at * rate);
            float centre = 2800f + 1500f * MathF.Abs(dice.Next());
            for (int i = 0; i < rate / 60 && s0 + i < x.Length; i++)
            {
                float t = T(i, rate);
                f.Process(noise.Next(), centre, 2f, rate);
                x[s0 + i] += f.Band * Pluck(t, 0.0004f, 0.004f) * (1f - 0.15f * k);
            }
            at += 0.018f + 0.02f * MathF.Abs(dice.Next());
        }
        if (plop > 0f) Add(x, Blup(rate, 420f, 0.09f), rate, at + 0.04f, plop * 3f);
        return Done(x, rate);
    }

    /// <summary>Glass tinkles: a bright crash and little shards ringing.</summary>
    public static float[] Glass(int rate, uint seed = 67, float seconds = 0.9f, int shards = 9)
    {
        var x = Buffer(rate, seconds);
        var noise = new Noise(seed);
        var dice = new Noise(seed + 2);
        var hp = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            hp.Process(noise.Next(), 5000f, 0.7f, rate);
            x[i] = 0.6f * hp.High * Pluck(T(i, rate), 0.001f, 0.03f);
        }
        for (int k = 0; k < shards; k++)
        {
            float at = 0.01f + 0.35f * MathF.Pow(MathF.Abs(dice.Next()), 1.5f);
            float f = 2500f + 3500f * MathF.Abs(dice.Next());
            int s0 = (int)(at * rate);
            for (int i = s0; i < x.Length; i++)
            {
                float t = (float)(i - s0) / rate;
                x[i] += 0.35f * (MathF.Sin(TwoPi * f * t) + 0.5f * MathF.Sin(TwoPi * f * 2.32f * t)) * Pluck(t, 0.0005f, 0.05f + 0.05f * MathF.Abs(dice.Next()));
            }
        }
        return Done(x, rate, 0.35f, 0.05f);
    }

    /// <summary>Crockery: a duller clack with a couple of bouncing pieces.</summary>
    public static float[] Ceramic(int rate, uint seed = 71, float seconds = 0.6f)
    {
        var x = Buffer(rate, seconds);
        var dice = new Noise(seed);
        for (int k = 0; k < 4; k++)
        {
            float at = k == 0 ? 0f : 0.06f + 0.1f * k + 0.03f * dice.Next();
            Add(x, Knock(rate, 700f + 500f * MathF.Abs(dice.Next()), 1, 0.1f, 0.02f + 0.01f * k, (uint)(seed + k)), rate, at, 1f - 0.22f * k);
        }
        return Done(x, rate, 0.4f, 0.05f);
    }

    /// <summary>A blade through the air (and a faint ring when <paramref name="ring"/> is set).</summary>
    public static float[] Swish(int rate, float seconds = 0.22f, float from = 1500f, float to = 6000f, float ring = 0.2f, uint seed = 73)
    {
        var x = Whoosh(rate, seconds, from, to, to > from, 0.35f, seed, 2.2f);
        if (ring > 0f)
            for (int i = 0; i < x.Length; i++)
            {
                float t = T(i, rate);
                x[i] += ring * 0.3f * MathF.Sin(TwoPi * 3150f * t) * Pluck(t - seconds * 0.3f, 0.002f, 0.06f);
            }
        return Done(x, rate, 0.4f);
    }

    /// <summary>A camera shutter: two crisp clicks with a breath of air between.</summary>
    public static float[] Shutter(int rate, float gap = 0.07f)
    {
        var x = Buffer(rate, gap + 0.12f);
        Add(x, Tick(rate, 1900f, 0.04f, 5), rate, 0f);
        Add(x, Puff(rate, gap + 0.03f, 4000f, 9, 0.3f), rate, 0.005f, 0.4f);
        Add(x, Tick(rate, 1500f, 0.05f, 6), rate, gap, 0.9f);
        return Done(x, rate, 0.4f);
    }

    /// <summary>A firework: a whistle climbing, then a soft crackling burst.</summary>
    public static float[] Firework(int rate, uint seed = 79, float seconds = 1.4f)
    {
        var x = Buffer(rate, seconds);
        float phase = 0f, rise = 0.45f;
        for (int i = 0; i < (int)(rise * rate); i++)
        {
            float t = T(i, rate);
            phase += TwoPi * (900f + 1400f * t / rise) / rate;
            x[i] = 0.25f * MathF.Sin(phase) * Hump(t, rise, 0.7f);
        }
        Add(x, Thud(rate, 90f, 0.35f, 0.8f, seed), rate, rise, 0.6f);
        Add(x, Sizzle(rate, seconds - rise - 0.05f, 6000f, 0.996f, seed + 1, 0.05f), rate, rise + 0.02f, 0.8f);
        Add(x, Sparkle(rate, 84f, 5, 0.07f, false, 0.8f), rate, rise + 0.08f, 0.5f);
        return Done(x, rate, 0.42f, 0.08f);
    }

    /// <summary>A round, soft "boom": low thump and rumble, never harsh.</summary>
    public static float[] Boom(int rate, uint seed = 83, float seconds = 0.9f)
    {
        var x = Thud(rate, 60f, seconds, 0f, seed);
        Add(x, Puff(rate, seconds, 500f, seed + 1, 0.05f), rate, 0f, 0.8f);
        return Done(x, rate, 0.45f, 0.1f);
    }

    // ------------------------------------------------------------------ voices and creatures
    /// <summary>
    /// A cartoon voice: a buzzy source through two vowel formants (<paramref name="f1"/>, <paramref name="f2"/>),
    /// one syllable per pitch (MIDI) of <paramref name="syllable"/> seconds, each gliding by <paramref name="bend"/> semitones.
    /// </summary>
    public static float[] Voice(int rate, float[] pitches, float syllable = 0.15f, float f1 = 700f, float f2 = 1200f,
        float bend = -2f, float gap = 0.03f, float vibrato = 0.02f, float seconds = 0f)
    {
        float total = seconds > 0f ? seconds : pitches.Length * (syllable + gap) + 0.05f;
        var x = Buffer(rate, total);
        for (int n = 0; n < pitches.Length; n++)
        {
            int s0 = (int)(n * (syllable + gap) * rate);
            var a = new Svf();
            var b = new Svf();
            float phase = 0f;
            for (int i = 0; i < (int)(syllable * rate) && s0 + i < x.Length; i++)
            {
                float t = T(i, rate);
                float u = t / syllable;
                float f = Midi(pitches[n] + bend * u) * (1f + vibrato * MathF.Sin(TwoPi * 6f * t));
                phase += f / rate;
                phase -= MathF.Floor(phase);
                float src = 2f * phase - 1f; // buzz
                a.Process(src, f1, 4f, rate);
                b.Process(src, f2, 5f, rate);
                x[s0 + i] += (a.Band + 0.6f * b.Band) * Hump(t, syllable, 0.2f);
            }
        }
        return Done(x, rate, 0.42f);
    }

    /// <summary>A sad, friendly "aww": a long falling vowel with a wobble.</summary>
    public static float[] Aww(int rate, float fromMidi = 67f, float toMidi = 58f, float seconds = 1.1f) =>
        Voice(rate, [fromMidi], seconds - 0.06f, 750f, 1150f, toMidi - fromMidi, 0f, 0.035f, seconds);

    /// <summary>A giggle: quick "hee" syllables bobbing in pitch.</summary>
    public static float[] Giggle(int rate, float midi = 72f, int count = 5, float syllable = 0.09f, float f1 = 400f, float f2 = 2200f) =>
        Voice(rate, Enumerable.Range(0, count).Select(k => midi + (k % 2 == 0 ? 2f : 0f) - 0.5f * k).ToArray(), syllable, f1, f2, -3f, 0.035f);

    /// <summary>A hen's cluck ("bok"): short syllables with a quick falling pitch.</summary>
    public static float[] Cluck(int rate, float midi = 69f, int count = 2, float syllable = 0.08f, float gap = 0.06f) =>
        Voice(rate, Enumerable.Range(0, count).Select(k => midi + (k == count - 1 ? 3f : 0f)).ToArray(), syllable, 650f, 1700f, -5f, gap, 0f);

    /// <summary>A mouse squeak: little high chirps.</summary>
    public static float[] Squeak(int rate, int count = 2, float freq = 2600f, float syllable = 0.07f, float gap = 0.05f, bool rising = true)
    {
        var x = Buffer(rate, count * (syllable + gap) + 0.03f);
        for (int k = 0; k < count; k++)
        {
            int s0 = (int)(k * (syllable + gap) * rate);
            float phase = 0f;
            for (int i = 0; i < (int)(syllable * rate); i++)
            {
                float t = T(i, rate), u = t / syllable;
                float f = freq * (1f + (rising ? 0.3f : -0.25f) * u + 0.05f * k) * (1f + 0.03f * MathF.Sin(TwoPi * 30f * t));
                phase += TwoPi * f / rate;
                x[s0 + i] += MathF.Sin(phase) * Hump(t, syllable, 0.3f);
            }
        }
        return Done(x, rate, 0.3f);
    }

    /// <summary>An insect flying by: a soft buzzing hum with fluttering wings, passing.</summary>
    public static float[] Buzz(int rate, float seconds = 0.9f, float freq = 180f, float flutter = 32f, uint seed = 89)
    {
        var x = Buffer(rate, seconds);
        var lp = new Svf();
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = T(i, rate);
            phase += freq * (1f + 0.05f * MathF.Sin(TwoPi * 3f * t)) / rate;
            phase -= MathF.Floor(phase);
            lp.Process(2f * phase - 1f, 1100f, 1f, rate);
            float wings = 0.6f + 0.4f * MathF.Sin(TwoPi * flutter * t);
            x[i] = lp.Low * wings * Hump(t, seconds, 0.5f);
        }
        return Done(x, rate, 0.3f);
    }
}
