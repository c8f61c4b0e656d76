using Microsoft.Xna.Framework;

namespace CakeGame.Tools.AtlasGen;

/// <summary>What a page loses in its blocks, block by block (RMS over the 16 pixels' four channels):
/// over the page, in the blocks that hold something, and in those that hold an edge of the art (where the
/// block must also keep transparency, so an outline next to a fill is what suffers first).</summary>
public readonly record struct BlockLoss(double Psnr, double WorstBlock, double Over16, double EdgesOver12, int Blocks)
{
    /// <summary>From each block's squared error over its four channels (-1: nothing drawn in the block)
    /// and whether it holds an edge.</summary>
    public static BlockLoss Of(int[] blockErrors, bool[] edges, int w, int h)
    {
        var tally = new Tally();
        for (int i = 0; i < blockErrors.Length; i++) tally.Add(blockErrors[i], edges[i]);
        return tally.Loss(w, h);
    }

    /// <summary>The same figures from a picture and its decoded blocks.</summary>
    public static BlockLoss Measure(Color[] before, Color[] after, int w, int h)
    {
        var tally = new Tally();
        for (int by = 0; by < (h + 3) / 4; by++)
            for (int bx = 0; bx < (w + 3) / 4; bx++)
            {
                long sum = 0;
                bool drawn = false, edge = false;
                for (int y = by * 4; y < Math.Min(h, by * 4 + 4); y++)
                    for (int x = bx * 4; x < Math.Min(w, bx * 4 + 4); x++)
                    {
                        var a = before[y * w + x];
                        var b = after[y * w + x];
                        drawn |= a.A != 0;
                        edge |= a.A != 255;
                        int dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
                        sum += dr * dr + dg * dg + db * db + da * da;
                    }
                tally.Add(drawn ? (int)sum : -1, edge && drawn);
            }
        return tally.Loss(w, h);
    }

    private sealed class Tally
    {
        private double _total, _worst;
        private int _drawn, _over16, _edges, _edgesOver12;

        public void Add(int error, bool edge)
        {
            if (error < 0) return;
            _total += error;
            _drawn++;
            double rms = Math.Sqrt(error / 64.0);
            _worst = Math.Max(_worst, rms);
            if (rms > 16) _over16++;
            if (!edge) return;
            _edges++;
            if (rms > 12) _edgesOver12++;
        }

        public BlockLoss Loss(int w, int h)
        {
            double mse = _total / (4.0 * w * h);
            return new BlockLoss(mse <= 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / mse), _worst,
                _drawn == 0 ? 0 : (double)_over16 / _drawn, _edges == 0 ? 0 : (double)_edgesOver12 / _edges, _drawn);
        }
    }

    public override string ToString() =>
        FormattableString.Invariant($"psnr {Psnr:F1}, worst block {WorstBlock:F1}, over 16 {Over16:P2}, edges over 12 {EdgesOver12:P2}, {Blocks} blocks");
}
