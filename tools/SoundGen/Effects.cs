/*
 * Renders short sound effects as arrays of float samples at the caller's sample rate. Each public
 * method allocates a buffer, fills it sample by sample from sines, filtered noise or both, then
 * passes it through Normalize and FadeEdges, in that order. Noise seeds are fixed and oscillator
 * and filter state is local, so calls share nothing. Bell differs: it mixes into a buffer it is
 * given, which lets Chime overlap two notes before finishing them together.
 */
using static CakeGame.Tools.SoundGen.Synth;

namespace CakeGame.Tools.SoundGen;

/// <summary>Short effects: soft, rounded, never harsh (peaks well below full scale).</summary>
public static class Effects
{
    /// <summary>A soft wooden tick for buttons.</summary>
    public static float[] Click(int rate)
    {
        var x = Buffer(rate, 0.04f);
        var noise = new Noise(11);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / rate;
            float body = MathF.Sin(TwoPi * 1400f * t) + 0.35f * MathF.Sin(TwoPi * 2900f * t);
            // The filter carries state between samples, so it must run once per sample, before
            // Band is read below.
            f.Process(noise.Next(), 2500f, 1.5f, rate);
            x[i] = (body * Pluck(t, 0.0008f, 0.006f)) + 0.6f * f.Band * Pluck(t, 0.0003f, 0.002f);
        }
        return FadeEdges(Normalize(x, 0.45f), rate, 0.0005f, 0.005f);
    }

    /// <summary>A bubble pop: a quick upward pitch sweep.</summary>
    public static float[] Pop(int rate)
    {
        var x = Buffer(rate, 0.11f);
        float phase = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / rate;
            // Glides from 380 Hz towards 1280 Hz; after 0.018 s it has covered about 63% of the
            // way, near 949 Hz.
            float freq = 380f + 900f * (1f - MathF.Exp(-t / 0.018f));
            // Phase is accumulated because the frequency moves; computing sin(TwoPi * freq * t)
            // instead would distort the sweep.
            phase += TwoPi * freq / rate;
            x[i] = (MathF.Sin(phase) + 0.15f * MathF.Sin(2f * phase)) * Pluck(t, 0.002f, 0.028f);
        }
        return FadeEdges(Normalize(x, 0.5f), rate);
    }

    /// <summary>A two-note bell "ding-ding" (G5 then C6).</summary>
    public static float[] Chime(int rate)
    {
        var x = Buffer(rate, 1.3f);
        Bell(x, rate, 0f, Midi(79), 0.8f);
        Bell(x, rate, 0.11f, Midi(84), 1f);
        return FadeEdges(Normalize(x, 0.45f), rate, 0.001f, 0.15f);
    }

    /// <summary>
    /// Adds to what x already holds, ringing until the buffer ends. A start beyond the end adds
    /// nothing; a negative one would index out of range.
    /// </summary>
    internal static void Bell(float[] x, int rate, float start, float freq, float gain)
    {
        // Partials of a small glockenspiel bar, each dying at its own speed.
        ReadOnlySpan<float> ratio = [1f, 2.0f, 3.0f, 4.16f];
        ReadOnlySpan<float> amp = [1f, 0.35f, 0.12f, 0.06f];
        ReadOnlySpan<float> tau = [0.45f, 0.25f, 0.12f, 0.07f];
        int s0 = (int)(start * rate);
        for (int i = s0; i < x.Length; i++)
        {
            float t = (float)(i - s0) / rate;
            float v = 0f;
            for (int p = 0; p < ratio.Length; p++)
                v += amp[p] * MathF.Sin(TwoPi * freq * ratio[p] * t) * Pluck(t, 0.003f, tau[p]);
            x[i] += gain * v;
        }
    }

    /// <summary>Air swept past: band-passed noise rising and falling.</summary>
    public static float[] Whoosh(int rate)
    {
        const float length = 0.55f;
        var x = Buffer(rate, length);
        var noise = new Noise(23);
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / rate;
            float u = t / length;
            // Peaks at 2550 Hz near u = 0.43. The Min holds the sine at its zero from u = 0.87 on;
            // without it the cutoff would turn negative by the end.
            float cutoff = 350f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            f.Process(noise.Next(), cutoff, 1.4f, rate);
            x[i] = f.Band * Hump(t, length, 0.4f);
        }
        return FadeEdges(Normalize(x, 0.4f), rate);
    }

    /// <summary>Batter on a warm pan: soft hiss with little crackles.</summary>
    public static float[] Sizzle(int rate)
    {
        const float length = 1.2f;
        var x = Buffer(rate, length);
        var noise = new Noise(37);
        var crackleDice = new Noise(41);
        var hiss = new Svf();
        float crackle = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = (float)i / rate;
            hiss.Process(noise.Next(), 4200f, 0.6f, rate);
            // A hit resets the level to 1 instead of adding, so close crackles don't stack; the
            // decay below halves it about every 86 samples.
            if (crackleDice.Next() > 0.9993f) crackle = 1f;
            crackle *= 0.992f;
            // Stays between 0.5 and 1, so the hiss wavers but never drops out.
            float tremble = 0.75f + 0.25f * MathF.Sin(TwoPi * 7f * t) * MathF.Sin(TwoPi * 2.3f * t);
            // Draws a second value per sample from the hiss generator, so removing it would also
            // change the hiss.
            x[i] = (0.5f * hiss.Band * tremble + 0.8f * crackle * noise.Next()) * Hump(t, length, 0.15f);
        }
        return FadeEdges(Normalize(x, 0.3f), rate);
    }
}
