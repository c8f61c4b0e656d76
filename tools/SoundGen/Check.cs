/*
 * Reads each recipe's .wav back from a folder and tests its samples against fixed limits. Run
 * walks Recipes.All, ReadMono16 turns a file into floats, and Problems yields one message per
 * broken limit, which Run prints and counts. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace CakeGame.Tools.SoundGen;

/// <summary>
/// Measures the written clips, since nobody listens to them here: the peak must stay below -1 dBFS,
/// effects must be short, loops must join without a jump, and one-shots must start and end near
/// silence (a clip that starts or stops loud clicks).
/// </summary>
public static class Check
{
    public const double MaxPeakDb = -1.0;
    public const double MaxEffectSeconds = 1.5;
    public const double MinMusicSeconds = 8, MaxMusicSeconds = 16.5;

    /// <summary>
    /// A null or empty filter checks every recipe. Returns 0 with no faults and 2 otherwise; a
    /// missing file counts as one fault and the walk goes on.
    /// </summary>
    public static int Run(string folder, IReadOnlySet<string>? only = null)
    {
        int faults = 0;
        long bytes = 0;
        foreach (var recipe in Recipes.All)
        {
            if (only is { Count: > 0 } && !only.Contains(recipe.Path)) continue;
            var path = Path.Combine(folder, recipe.Path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
            if (!File.Exists(path)) { Console.WriteLine($"MISSING {recipe.Path}"); faults++; continue; }
            bytes += new FileInfo(path).Length;
            var (x, rate) = ReadMono16(path);
            foreach (var problem in Problems(recipe, x, rate))
            {
                Console.WriteLine($"FAULT   {recipe.Path}: {problem}");
                faults++;
            }
        }
        Console.WriteLine($"checked: {faults} fault(s); {bytes / (1024.0 * 1024.0):0.0} MiB");
        return faults == 0 ? 0 : 2;
    }

    public static IEnumerable<string> Problems(Recipe recipe, float[] x, int rate)
    {
        if (x.Length == 0) { yield return "empty"; yield break; }
        double seconds = (double)x.Length / rate;
        float peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        // The floor keeps the logarithm finite: pure silence gives -180 dB. A peak of about 0.891
        // sits at the -1 dB limit.
        double db = 20 * Math.Log10(Math.Max(peak, 1e-9));
        if (db > MaxPeakDb) yield return $"peak {db:0.0} dBFS";
        if (peak < 0.05f) yield return $"nearly silent (peak {db:0.0} dBFS)";
        bool music = recipe.Path.StartsWith("BG/", StringComparison.Ordinal);
        if (music && (seconds < MinMusicSeconds || seconds > MaxMusicSeconds)) yield return $"music of {seconds:0.00} s";
        if (!music && seconds > MaxEffectSeconds) yield return $"effect of {seconds:0.00} s";

        // typical step between neighbouring samples
        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        // Of 1000 sorted steps this takes index 990, so a few isolated clicks do not raise the
        // figure.
        float typical = steps[(int)(steps.Length * 0.99)];
        if (recipe.Loops)
        {
            // When looping, the last sample is followed by the first, so this is one more step.
            // The 0.01 floor spares quiet clips; a typical step of 0.02 allows 0.03.
            float seam = Math.Abs(x[0] - x[^1]);
            if (seam > Math.Max(typical * 1.5f, 0.01f)) yield return $"loop seam jumps {seam:0.000} (99% of steps are under {typical:0.000})";
        }
        else if (Math.Abs(x[0]) > 0.01f || Math.Abs(x[^1]) > 0.01f)
            yield return $"starts or ends loud ({x[0]:0.000} / {x[^1]:0.000})";
    }

    public static (float[] samples, int rate) ReadMono16(string path)
    {
        // Expects the plain 44-byte header: rate at byte 24, 16-bit mono samples from byte 44 to
        // the end.
        var b = File.ReadAllBytes(path);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int n = (b.Length - 44) / 2;
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)) / 32768f;
        return (x, rate);
    }
}
