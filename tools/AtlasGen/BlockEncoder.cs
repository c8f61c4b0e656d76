using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Tools.AtlasGen;

/// <summary>
/// S3TC block compression of a page, done once at build time: DXT5/BC3 (colour and its own alpha block)
/// or DXT1/BC1 for a page with no transparency. Each 4x4 block's two colours are fitted along the
/// principal axis of its colours, then refined by least squares and a small search over the 5:6:5
/// neighbours of the endpoints. The pixels are encoded as the page holds them (premultiplied), which the
/// draw expects; a fully transparent pixel stays black, so it adds nothing where it is blended.
/// Also decodes, so the build can measure what a page loses and keep it plain where that shows.
/// </summary>
public static class BlockEncoder
{
    /// <summary>The blocks of a picture (top row first), row of blocks by row of blocks.</summary>
    public static byte[] Encode(ReadOnlySpan<Color> pixels, int width, int height, PageFormat format) => Encode(pixels, width, height, format, out _);

    /// <summary>As <see cref="Encode(ReadOnlySpan{Color}, int, int, PageFormat)"/>, with what the blocks lose.</summary>
    public static byte[] Encode(ReadOnlySpan<Color> pixels, int width, int height, PageFormat format, out BlockLoss loss)
    {
        if (format is not (PageFormat.Bc1 or PageFormat.Bc3)) throw new ArgumentOutOfRangeException(nameof(format));
        var output = new byte[TexturePages.BlockBytes(format, width, height)];
        var source = pixels.ToArray();
        int bw = (width + 3) / 4, bh = (height + 3) / 4, size = format == PageFormat.Bc1 ? 8 : 16;
        var errors = new int[bw * bh]; // squared error of each block; -1: nothing drawn in it
        var edges = new bool[bw * bh];
        Parallel.For(0, bh, () => new Block(), (by, _, block) =>
        {
            for (int bx = 0; bx < bw; bx++)
            {
                block.Load(source, width, height, bx * 4, by * 4);
                var dst = output.AsSpan((by * bw + bx) * size, size);
                int error = format == PageFormat.Bc3 ? block.EncodeAlpha(dst[..8]) + block.EncodeColour(dst[8..]) : block.EncodeColour(dst);
                errors[by * bw + bx] = block.Drawn ? error : -1;
                edges[by * bw + bx] = block.Edge;
            }
            return block;
        }, _ => { });
        for (int i = 0; i < errors.Length; i++) edges[i] &= errors[i] >= 0; // an edge has something drawn
        loss = BlockLoss.Of(errors, edges, width, height);
        return output;
    }

    /// <summary>The picture the blocks stand for (top row first), as a decoder following the S3TC rules gives it.</summary>
    public static Color[] Decode(ReadOnlySpan<byte> blocks, int width, int height, PageFormat format)
    {
        var pixels = new Color[width * height];
        int bw = (width + 3) / 4, bh = (height + 3) / 4, size = format == PageFormat.Bc1 ? 8 : 16;
        Span<Color> palette = stackalloc Color[4];
        Span<byte> alphas = stackalloc byte[8];
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
            {
                var b = blocks.Slice((by * bw + bx) * size, size);
                var colour = format == PageFormat.Bc3 ? b[8..] : b;
                ushort c0 = (ushort)(colour[0] | colour[1] << 8), c1 = (ushort)(colour[2] | colour[3] << 8);
                Palette(c0, c1, format == PageFormat.Bc1 && c0 <= c1, palette);
                uint colourBits = (uint)(colour[4] | colour[5] << 8 | colour[6] << 16 | colour[7] << 24);
                ulong alphaBits = 0;
                if (format == PageFormat.Bc3)
                {
                    AlphaPalette(b[0], b[1], alphas);
                    for (int i = 0; i < 6; i++) alphaBits |= (ulong)b[2 + i] << (8 * i);
                }
                for (int i = 0; i < 16; i++)
                {
                    int x = bx * 4 + (i & 3), y = by * 4 + (i >> 2);
                    if (x >= width || y >= height) continue;
                    var c = palette[(int)(colourBits >> (2 * i)) & 3];
                    if (format == PageFormat.Bc3) c.A = alphas[(int)(alphaBits >> (3 * i)) & 7];
                    pixels[y * width + x] = c;
                }
            }
        return pixels;
    }

    private static Color Expand(ushort c)
    {
        int r = c >> 11 & 31, g = c >> 5 & 63, b = c & 31;
        return new Color(r << 3 | r >> 2, g << 2 | g >> 4, b << 3 | b >> 2, 255);
    }

    private static void Palette(ushort c0, ushort c1, bool threeColours, Span<Color> palette)
    {
        Color a = Expand(c0), b = Expand(c1);
        palette[0] = a;
        palette[1] = b;
        if (threeColours)
        {
            palette[2] = new Color((a.R + b.R) / 2, (a.G + b.G) / 2, (a.B + b.B) / 2, 255);
            palette[3] = new Color(0, 0, 0, 0);
        }
        else
        {
            palette[2] = new Color((2 * a.R + b.R) / 3, (2 * a.G + b.G) / 3, (2 * a.B + b.B) / 3, 255);
            palette[3] = new Color((a.R + 2 * b.R) / 3, (a.G + 2 * b.G) / 3, (a.B + 2 * b.B) / 3, 255);
        }
    }

    private static void AlphaPalette(byte a0, byte a1, Span<byte> alphas)
    {
        alphas[0] = a0;
        alphas[1] = a1;
        if (a0 > a1)
            for (int i = 1; i < 7; i++) alphas[i + 1] = (byte)(((7 - i) * a0 + i * a1) / 7);
        else
        {
            for (int i = 1; i < 5; i++) alphas[i + 1] = (byte)(((5 - i) * a0 + i * a1) / 5);
            alphas[6] = 0;
            alphas[7] = 255;
        }
    }

    /// <summary>One 4x4 block being encoded; reused across the blocks of a row so encoding allocates nothing per block.</summary>
    private sealed class Block
    {
        private readonly int[] _r = new int[16], _g = new int[16], _b = new int[16], _a = new int[16];
        private readonly Color[] _palette = new Color[4];
        private readonly byte[] _alphas = new byte[8];
        private readonly int[] _indices = new int[16];

        /// <summary>Something in the block is not fully transparent.</summary>
        public bool Drawn;
        /// <summary>The block holds an edge of the art: some of it is transparent, or partly so.</summary>
        public bool Edge;

        public void Load(Color[] px, int width, int height, int x0, int y0)
        {
            Drawn = Edge = false;
            for (int i = 0; i < 16; i++)
            {
                // Past the picture's edge (a size that is not whole blocks): the edge pixel again.
                int x = Math.Min(x0 + (i & 3), width - 1), y = Math.Min(y0 + (i >> 2), height - 1);
                var c = px[y * width + x];
                (_r[i], _g[i], _b[i], _a[i]) = (c.R, c.G, c.B, c.A);
                Drawn |= c.A != 0;
                Edge |= c.A != 255;
            }
        }

        // ---------------------------------------------------------- alpha
        /// <summary>Writes the alpha block; returns its squared error.</summary>
        public int EncodeAlpha(Span<byte> dst)
        {
            int min = 255, max = 0, innerMin = 255, innerMax = 0;
            for (int i = 0; i < 16; i++)
            {
                int a = _a[i];
                min = Math.Min(min, a);
                max = Math.Max(max, a);
                if (a != 0 && a != 255) { innerMin = Math.Min(innerMin, a); innerMax = Math.Max(innerMax, a); }
            }
            // Eight steps between the extremes, or six between the inner values with exact 0 and 255.
            Span<int> best = stackalloc int[16];
            Span<int> trial = stackalloc int[16];
            int bestError = AlphaIndices((byte)max, (byte)min, best);
            byte e0 = (byte)max, e1 = (byte)min;
            if (innerMin > innerMax) (innerMin, innerMax) = (min, min);
            int sixError = AlphaIndices((byte)innerMin, (byte)innerMax, trial);
            if (sixError < bestError || max == min)
            {
                bestError = sixError;
                (e0, e1) = ((byte)innerMin, (byte)innerMax);
                trial.CopyTo(best);
            }
            dst[0] = e0;
            dst[1] = e1;
            ulong bits = 0;
            for (int i = 0; i < 16; i++) bits |= (ulong)best[i] << (3 * i);
            for (int i = 0; i < 6; i++) dst[2 + i] = (byte)(bits >> (8 * i));
            return bestError;
        }

        private int AlphaIndices(byte a0, byte a1, Span<int> indices)
        {
            AlphaPalette(a0, a1, _alphas);
            int total = 0;
            for (int i = 0; i < 16; i++)
            {
                int bestIndex = 0, bestError = int.MaxValue;
                for (int k = 0; k < 8; k++)
                {
                    int d = Math.Abs(_alphas[k] - _a[i]);
                    if (d < bestError) (bestError, bestIndex) = (d, k);
                }
                indices[i] = bestIndex;
                total += bestError * bestError;
            }
            return total;
        }

        // ---------------------------------------------------------- colour
        /// <summary>Writes the colour block; returns its squared error.</summary>
        public int EncodeColour(Span<byte> dst)
        {
            if (Uniform()) return EncodeUniform(dst);
            float mr = 0, mg = 0, mb = 0;
            for (int i = 0; i < 16; i++) { mr += _r[i]; mg += _g[i]; mb += _b[i]; }
            mr /= 16; mg /= 16; mb /= 16;
            float crr = 0, crg = 0, crb = 0, cgg = 0, cgb = 0, cbb = 0;
            for (int i = 0; i < 16; i++)
            {
                float r = _r[i] - mr, g = _g[i] - mg, b = _b[i] - mb;
                crr += r * r; crg += r * g; crb += r * b; cgg += g * g; cgb += g * b; cbb += b * b;
            }
            // The principal axis by power iteration, starting from the luminance direction.
            float vr = 0.3f, vg = 0.59f, vb = 0.11f;
            for (int k = 0; k < 8; k++)
            {
                float nr = crr * vr + crg * vg + crb * vb, ng = crg * vr + cgg * vg + cgb * vb, nb = crb * vr + cgb * vg + cbb * vb;
                float len = MathF.Sqrt(nr * nr + ng * ng + nb * nb);
                if (len < 1e-6f) break;
                (vr, vg, vb) = (nr / len, ng / len, nb / len);
            }
            float tmin = float.MaxValue, tmax = float.MinValue;
            for (int i = 0; i < 16; i++)
            {
                float t = (_r[i] - mr) * vr + (_g[i] - mg) * vg + (_b[i] - mb) * vb;
                tmin = Math.Min(tmin, t);
                tmax = Math.Max(tmax, t);
            }
            ushort c0 = Quantise(mr + tmax * vr, mg + tmax * vg, mb + tmax * vb);
            ushort c1 = Quantise(mr + tmin * vr, mg + tmin * vg, mb + tmin * vb);
            int error = ColourError(c0, c1);

            // Refinement: endpoints that fit the chosen indices best (least squares), while that helps.
            for (int pass = 0; pass < 3 && error > 0; pass++)
            {
                if (!LeastSquares(out var n0, out var n1)) break;
                int e = ColourError(n0, n1);
                if (e >= error) { ColourError(c0, c1); break; }
                (c0, c1, error) = (n0, n1, e);
            }
            // Then each endpoint's 5:6:5 neighbours, one step on one channel at a time.
            for (int pass = 0; pass < 2 && error > 0; pass++)
            {
                bool better = false;
                for (int move = 0; move < 12; move++)
                {
                    ushort n0 = c0, n1 = c1;
                    if (move < 6) n0 = Step(c0, move); else n1 = Step(c1, move - 6);
                    if (n0 == c0 && n1 == c1) continue;
                    int e = ColourError(n0, n1);
                    if (e < error) { (c0, c1, error) = (n0, n1, e); better = true; }
                }
                if (!better) break;
            }
            error = ColourError(c0, c1); // the indices of the endpoints kept
            Write(dst, c0, c1);
            return error;
        }

        /// <summary>One colour (a fill, a near-flat backdrop, or nothing drawn). Its nearest 5:6:5 colour
        /// would step by up to 8 levels, and neighbouring blocks of a soft gradient would then show bands of
        /// another hue; a third of the way between two 5:6:5 colours hits it within a level or so.</summary>
        private int EncodeUniform(Span<byte> dst)
        {
            var c = Quantise(_r[0], _g[0], _b[0]);
            int exact = ColourError(c, c);
            var (r0, r1) = s_between5[_r[0]];
            var (g0, g1) = s_between6[_g[0]];
            var (b0, b1) = s_between5[_b[0]];
            ushort e0 = (ushort)(r0 << 11 | g0 << 5 | b0), e1 = (ushort)(r1 << 11 | g1 << 5 | b1);
            int between = e0 == e1 ? int.MaxValue : ColourError(e0, e1);
            if (exact <= between)
            {
                Array.Clear(_indices);
                Write(dst, c, c);
                return exact;
            }
            // Every pixel on the entry a third of the way from e0 to e1 (Write keeps it when it swaps them).
            Array.Fill(_indices, 2);
            Write(dst, e0, e1);
            return between;
        }

        // For each 8-bit value, the pair of 5- (6-) bit values whose expanded blend (2a + b) / 3 comes nearest.
        private static readonly (int a, int b)[] s_between5 = Between(5), s_between6 = Between(6);

        private static (int a, int b)[] Between(int bits)
        {
            int levels = 1 << bits;
            int Expand(int v) => bits == 5 ? v << 3 | v >> 2 : v << 2 | v >> 4;
            var best = new (int a, int b)[256];
            for (int v = 0; v < 256; v++)
            {
                int bestMiss = int.MaxValue, bestSpread = int.MaxValue;
                for (int a = 0; a < levels; a++)
                    for (int b = 0; b < levels; b++)
                    {
                        // Nearest first; then the closest pair, which leaves least to a decoder's rounding.
                        int miss = Math.Abs((2 * Expand(a) + Expand(b)) / 3 - v), spread = Math.Abs(a - b);
                        if (miss < bestMiss || miss == bestMiss && spread < bestSpread) (bestMiss, bestSpread, best[v]) = (miss, spread, (a, b));
                    }
            }
            return best;
        }

        private bool Uniform()
        {
            for (int i = 1; i < 16; i++)
                if (_r[i] != _r[0] || _g[i] != _g[0] || _b[i] != _b[0]) return false;
            return true;
        }

        private void Write(Span<byte> dst, ushort c0, ushort c1)
        {
            Span<int> map = stackalloc int[4] { 0, 1, 2, 3 };
            // Four colours need the first endpoint the larger; swapped, the in-between entries swap too.
            if (c0 < c1) { (c0, c1) = (c1, c0); map = stackalloc int[4] { 1, 0, 3, 2 }; }
            else if (c0 == c1) map = stackalloc int[4] { 0, 0, 0, 0 };
            uint bits = 0;
            for (int i = 0; i < 16; i++) bits |= (uint)map[_indices[i]] << (2 * i);
            dst[0] = (byte)c0; dst[1] = (byte)(c0 >> 8);
            dst[2] = (byte)c1; dst[3] = (byte)(c1 >> 8);
            dst[4] = (byte)bits; dst[5] = (byte)(bits >> 8); dst[6] = (byte)(bits >> 16); dst[7] = (byte)(bits >> 24);
        }

        private static ushort Step(ushort c, int move)
        {
            int r = c >> 11 & 31, g = c >> 5 & 63, b = c & 31;
            switch (move)
            {
                case 0: r = Math.Min(31, r + 1); break;
                case 1: r = Math.Max(0, r - 1); break;
                case 2: g = Math.Min(63, g + 1); break;
                case 3: g = Math.Max(0, g - 1); break;
                case 4: b = Math.Min(31, b + 1); break;
                default: b = Math.Max(0, b - 1); break;
            }
            return (ushort)(r << 11 | g << 5 | b);
        }

        private static ushort Quantise(float r, float g, float b)
        {
            int qr = Math.Clamp((int)MathF.Round(r * 31 / 255f), 0, 31);
            int qg = Math.Clamp((int)MathF.Round(g * 63 / 255f), 0, 63);
            int qb = Math.Clamp((int)MathF.Round(b * 31 / 255f), 0, 31);
            return (ushort)(qr << 11 | qg << 5 | qb);
        }

        /// <summary>Squared error of the block with these endpoints in four-colour mode (the order does not
        /// matter here); the nearest entry of each pixel is left in the indices.</summary>
        private int ColourError(ushort c0, ushort c1)
        {
            Palette(c0, c1, threeColours: false, _palette);
            int total = 0;
            for (int i = 0; i < 16; i++)
            {
                int bestIndex = 0, bestError = int.MaxValue;
                for (int k = 0; k < 4; k++)
                {
                    var p = _palette[k];
                    int dr = p.R - _r[i], dg = p.G - _g[i], db = p.B - _b[i];
                    int d = dr * dr + dg * dg + db * db;
                    if (d < bestError) (bestError, bestIndex) = (d, k);
                }
                _indices[i] = bestIndex;
                total += bestError;
            }
            return total;
        }

        /// <summary>Endpoints minimising the squared error for the current indices (each pixel a fixed blend of the two).</summary>
        private bool LeastSquares(out ushort c0, out ushort c1)
        {
            float aa = 0, ab = 0, bb = 0, ar = 0, ag = 0, abl = 0, br = 0, bg = 0, bbl = 0;
            for (int i = 0; i < 16; i++)
            {
                float w = _indices[i] switch { 0 => 1f, 1 => 0f, 2 => 2f / 3f, _ => 1f / 3f };
                float v = 1 - w;
                aa += w * w; ab += w * v; bb += v * v;
                ar += w * _r[i]; ag += w * _g[i]; abl += w * _b[i];
                br += v * _r[i]; bg += v * _g[i]; bbl += v * _b[i];
            }
            float det = aa * bb - ab * ab;
            c0 = c1 = 0;
            if (MathF.Abs(det) < 1e-6f) return false;
            float f = 1 / det;
            c0 = Quantise((ar * bb - br * ab) * f, (ag * bb - bg * ab) * f, (abl * bb - bbl * ab) * f);
            c1 = Quantise((br * aa - ar * ab) * f, (bg * aa - ag * ab) * f, (bbl * aa - abl * ab) * f);
            return true;
        }
    }
}
