using Microsoft.Xna.Framework;

namespace CakeGame.Tools.AtlasGen;

/// <summary>What a page loses in its blocks, block by block (RMS over the 16 pixels' four channels).</summary>
public readonly record struct BlockLoss(double Psnr, double WorstBlock, double Over8, double Over16, int Blocks)
{
    /// <summary>From each block's squared error over its four channels (-1: nothing drawn in the block).</summary>
    public static BlockLoss Of(int[] blockErrors, int w, int h)
    {
        double total = 0, worst = 0;
        int over8 = 0, over16 = 0, drawn = 0;
        foreach (var e in blockErrors)
        {
            if (e < 0) continue;
            total += e;
            drawn++;
            double rms = Math.Sqrt(e / 64.0);
            worst = Math.Max(worst, rms);
            if (rms > 8) over8++;
            if (rms > 16) over16++;
        }
        return Make(total, worst, over8, over16, drawn, w, h);
    }

    private static BlockLoss Make(double total, double worst, int over8, int over16, int drawn, int w, int h)
    {
        double mse = total / (4.0 * w * h);
        return new BlockLoss(mse <= 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / mse), worst,
            drawn == 0 ? 0 : (double)over8 / drawn, drawn == 0 ? 0 : (double)over16 / drawn, drawn);
    }

    public static BlockLoss Measure(Color[] before, Color[] after, int w, int h)
    {
        int bw = (w + 3) / 4, bh = (h + 3) / 4;
        double total = 0, worst = 0;
        int over8 = 0, over16 = 0, drawn = 0;
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
            {
                double sum = 0;
                bool any = false;
                for (int y = by * 4; y < Math.Min(h, by * 4 + 4); y++)
                    for (int x = bx * 4; x < Math.Min(w, bx * 4 + 4); x++)
                    {
                        var a = before[y * w + x];
                        var b = after[y * w + x];
                        any |= a.A != 0;
                        int dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
                        sum += dr * dr + dg * dg + db * db + da * da;
                    }
                total += sum;
                if (!any) continue;
                drawn++;
                double rms = Math.Sqrt(sum / 64);
                worst = Math.Max(worst, rms);
                if (rms > 8) over8++;
                if (rms > 16) over16++;
            }
        return Make(total, worst, over8, over16, drawn, w, h);
    }

    public override string ToString() =>
        FormattableString.Invariant($"psnr {Psnr:F1}\tworst {WorstBlock:F1}\tover8 {Over8:P2}\tover16 {Over16:P2}\tblocks {Blocks}");
}
