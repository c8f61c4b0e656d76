/*
 * Converts between full-canvas pixel arrays and GIF bytes. When encoding, a frame's pixels become
 * palette indices, then LZW codes, then bits packed into length-prefixed sub-blocks written
 * straight to the output. When decoding, one position walks the file's blocks; a graphic control
 * extension sets delay, transparency and disposal for the next image, which is drawn on a shared
 * canvas and cloned into a frame. The LZW encoder and decoder share no state but must widen their
 * codes at the same point of the stream, so a change to one needs its match in the other.
 */
namespace CakeGame.Engine;

/// <summary>What happens to a frame's area before the next one is drawn (the GIF's disposal method).</summary>
public enum GifDisposal { None = 0, Keep = 1, RestoreBackground = 2, RestorePrevious = 3 }

/// <summary>One decoded frame: the whole canvas after the frame was drawn (premultiplied, top row first).</summary>
public sealed class GifFrame(Color[] pixels, int delayHundredths, GifDisposal disposal)
{
    /// <summary>
    /// Decoded frames each get their own clone of the canvas, so a frame can be shown alone,
    /// without replaying the earlier ones.
    /// </summary>
    public Color[] Pixels { get; } = pixels;
    /// <summary>How long the frame shows, in hundredths of a second.</summary>
    public int Delay { get; } = delayHundredths;
    /// <summary>
    /// The decoder applies this when it composes the following frame, so showing the frames in turn
    /// needs no further disposal work.
    /// </summary>
    public GifDisposal Disposal { get; } = disposal;
}

/// <summary>A decoded GIF: its frames in order, or what went wrong (frames read before a fault are kept).</summary>
public sealed class GifImage
{
    /// <summary>
    /// Width and Height stay 0 when decoding is refused at the header or ends in a caught
    /// exception.
    /// </summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public List<GifFrame> Frames { get; } = new();
    /// <summary>Loop count of the animation (0 = for ever), null when the file has no loop extension.</summary>
    public int? Loops { get; set; }
    /// <summary>Null when the file was read to its end; otherwise the reason it stopped (truncated, corrupt).</summary>
    public string? Error { get; set; }
    /// <summary>
    /// A damaged file can hold playable frames and still not be Ok; GifPlayer therefore tests
    /// Frames.Count and uses Error only for its log message.
    /// </summary>
    public bool Ok => Error is null && Frames.Count > 0;
}

/// <summary>Settings of an encoding.</summary>
public sealed class GifEncoderOptions
{
    /// <summary>Loop count written in the loop extension (0 = for ever); null writes no loop extension.</summary>
    public int? Loops { get; set; } = 0;
    /// <summary>
    /// Written the same for every frame of the encoding.
    /// </summary>
    public GifDisposal Disposal { get; set; } = GifDisposal.RestoreBackground;
    /// <summary>One palette per frame instead of one shared palette (better colours, larger file).</summary>
    public bool LocalPalettes { get; set; }
    /// <summary>Pixels with alpha below 128 become transparent (one palette entry is kept for them).</summary>
    public bool Transparency { get; set; }
    /// <summary>
    /// Clamped to 2..256 by Encode. The count includes the transparent entry, so 256 with
    /// Transparency leaves 255 for opaque colours.
    /// </summary>
    public int MaxColors { get; set; } = 256;
}

/// <summary>
/// Our own GIF codec. The encoder quantises the frames with a median cut over a sample of their pixels
/// (one global palette, or one per frame), maps every pixel to its nearest palette colour through a
/// 15-bit lookup table, and compresses with LZW (codes up to 12 bits, a clear code when the table is full).
/// The decoder reads global and local palettes, transparency, disposal 1 to 3 and interlacing, and
/// reports truncated or corrupt data in <see cref="GifImage.Error"/> instead of throwing. Pure code: safe on
/// any thread, one call at a time per object.
/// </summary>
public static class GifCodec
{
    // ------------------------------------------------------------------ encoding
    /// <summary>Encodes frames of <paramref name="width"/> x <paramref name="height"/> (premultiplied, top row
    /// first); <paramref name="delays"/> in hundredths of a second, one per frame.</summary>
    public static byte[] Encode(IReadOnlyList<Color[]> frames, int width, int height, IReadOnlyList<int> delays, GifEncoderOptions? options = null, Action<float>? progress = null)
    {
        options ??= new GifEncoderOptions();
        if (frames.Count == 0) throw new ArgumentException("A GIF needs at least one frame");
        // The file stores both sizes as unsigned 16-bit numbers, hence the limit of 65535.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentException($"GIF size {width}x{height}");
        if (delays.Count != frames.Count) throw new ArgumentException("One delay per frame");
        foreach (var f in frames)
            if (f.Length < width * height) throw new ArgumentException($"A frame holds {f.Length} pixels, not {width * height}");
        int maxColors = Math.Clamp(options.MaxColors, 2, 256);
        using var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        // Stays null when each frame brings its own palette; the later null tests choose between
        // the two layouts.
        Palette? global = null;
        if (!options.LocalPalettes)
        {
            global = Palette.Build(frames, width * height, maxColors, options.Transparency);
            // The low three bits hold the table size as a power of two less one: 256 colours give
            // Bits = 8, stored as 7, and the byte is 0xF7.
            w.Write((byte)(0x80 | 0x70 | (global.Bits - 1))); // global table, 8-bit colour resolution
        }
        else w.Write((byte)0x70);
        w.Write((byte)0); // background index
        w.Write((byte)0); // no aspect ratio
        if (global is not null) global.Write(w);
        if (options.Loops is { } loops)
        {
            // Application extension: an 11-byte name, then a 3-byte sub-block of the id 1 and the
            // 16-bit loop count, closed by an empty sub-block.
            w.Write((byte)0x21); w.Write((byte)0xFF); w.Write((byte)11);
            w.Write("NETSCAPE2.0"u8);
            w.Write((byte)3); w.Write((byte)1); w.Write((ushort)Math.Clamp(loops, 0, 65535)); w.Write((byte)0);
        }
        // One buffer serves all frames. Map overwrites every entry, and its length, not the
        // frame's, decides how many pixels are read, so a longer frame array is cut off.
        var indices = new byte[width * height];
        for (int f = 0; f < frames.Count; f++)
        {
            // A global palette also carries its lookup cache from frame to frame, while a local
            // one starts with an empty cache.
            var palette = global ?? Palette.Build(new[] { frames[f] }, width * height, maxColors, options.Transparency);
            palette.Map(frames[f], indices);
            // Graphic control: disposal, transparency, delay.
            w.Write((byte)0x21); w.Write((byte)0xF9); w.Write((byte)4);
            // Disposal sits in bits 2 to 4 and the transparency flag in bit 0: RestoreBackground
            // with a transparent entry gives 2 << 2 | 1 = 9.
            w.Write((byte)(((int)options.Disposal & 7) << 2 | (palette.TransparentIndex >= 0 ? 1 : 0)));
            w.Write((ushort)Math.Clamp(delays[f], 0, 65535));
            // Without transparency this writes 0, which means nothing because the flag bit above
            // is clear.
            w.Write((byte)Math.Max(0, palette.TransparentIndex));
            w.Write((byte)0);
            // Image descriptor.
            w.Write((byte)0x2C);
            // Every image starts at the top left corner and covers the whole canvas; no frame is
            // cropped to what changed.
            w.Write((ushort)0); w.Write((ushort)0);
            w.Write((ushort)width); w.Write((ushort)height);
            if (global is null)
            {
                w.Write((byte)(0x80 | (palette.Bits - 1)));
                palette.Write(w);
            }
            else w.Write((byte)0);
            // GIF allows no code size below 2, so a two-colour palette (Bits = 1) is still
            // compressed with 2, and Lzw.Decode refuses anything smaller.
            int minCode = Math.Max(2, palette.Bits);
            w.Write((byte)minCode);
            Lzw.Encode(indices, minCode, w);
            progress?.Invoke((f + 1) / (float)frames.Count);
        }
        // The trailer byte; DecodeCore reports a file that ends without it as truncated.
        w.Write((byte)0x3B);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>A palette of at most 256 colours with a fast nearest-colour lookup.</summary>
    private sealed class Palette
    {
        /// <summary>
        /// Opaque colours come first and the transparent entry, if there is one, last. Positions
        /// are the indices stored in the image, so the order must not change once Map has run.
        /// </summary>
        public readonly List<(byte r, byte g, byte b)> Colors = new();
        /// <summary>
        /// -1 means no transparent entry; Map, Nearest and the graphic control block all test for
        /// it.
        /// </summary>
        public int TransparentIndex = -1;
        /// <summary>
        /// Smallest power of two that holds all the colours, at least 1 and at most 8. It sets the
        /// written table's length and the LZW code size.
        /// </summary>
        public int Bits;
        /// <summary>
        /// Palette index for each colour cut to 5 bits per channel (32 x 32 x 32 cells), or -1
        /// while not yet looked up.
        /// </summary>
        private readonly short[] _lookup = new short[32768];

        public static Palette Build(IEnumerable<Color[]> frames, int pixelsPerFrame, int maxColors, bool transparency)
        {
            var p = new Palette();
            // One entry is held back for transparency, so the total never passes maxColors.
            int budget = transparency ? maxColors - 1 : maxColors;
            // A sample of at most about 200k pixels, spread evenly over every frame.
            var list = frames.ToList();
            // 100 frames of 640x480 are 30,720,000 pixels, so the step is 153 and each frame gives
            // 2,008 samples. The division rounds down, so up to 399,999 pixels the step stays 1.
            // The long cast keeps the product from overflowing.
            int step = Math.Max(1, (int)((long)pixelsPerFrame * list.Count / 200_000));
            var sample = new List<int>(Math.Min(pixelsPerFrame * list.Count / step + 1, 220_000));
            foreach (var frame in list)
                for (int i = 0; i < pixelsPerFrame; i += step)
                {
                    var c = frame[i];
                    // Pixels that will turn transparent must not use up palette colours; the test
                    // has to match the one in Map.
                    if (transparency && c.A < 128) continue;
                    var s = Straight(c);
                    sample.Add(s.R << 16 | s.G << 8 | s.B);
                }
            foreach (var box in MedianCut(sample, Math.Max(1, budget))) p.Colors.Add(box);
            // The sample is empty when every sampled pixel is transparent. One opaque entry is
            // still needed, because Nearest always returns an index to an opaque colour.
            if (p.Colors.Count == 0) p.Colors.Add((0, 0, 0));
            if (transparency)
            {
                // Taken before the entry is added, so it is the new entry's own index: at most
                // 255, which still fits a byte.
                p.TransparentIndex = p.Colors.Count;
                p.Colors.Add((0, 0, 0));
            }
            // Five colours give Bits = 3, a table of 8 whose last three entries Write fills with
            // black.
            p.Bits = 1;
            while ((1 << p.Bits) < p.Colors.Count) p.Bits++;
            Array.Fill(p._lookup, (short)-1);
            return p;
        }

        /// <summary>
        /// Palette colours carry no alpha, so semi-transparent pixels are brought back to their
        /// straight colour first; opaque ones are already straight.
        /// </summary>
        private static Color Straight(Color c) => c.A == 255 ? c : ImageCodec.Unpremultiply(c);

        public void Map(Color[] frame, byte[] indices)
        {
            for (int i = 0; i < indices.Length; i++)
            {
                var c = frame[i];
                // Tested before the lookup, since the cache key holds no alpha and would give the
                // pixel an opaque colour.
                if (TransparentIndex >= 0 && c.A < 128) { indices[i] = (byte)TransparentIndex; continue; }
                c = Straight(c);
                // Drops the low three bits of each channel and packs the rest into 15 bits: R =
                // 203 becomes 25 in bits 10 to 14.
                int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                int idx = _lookup[key];
                // The search uses the middle of the cell, not the pixel itself (R = 203 searches
                // as 204), so the cached answer does not depend on which pixel of the cell came
                // first.
                if (idx < 0) _lookup[key] = (short)(idx = Nearest((c.R & 0xF8) | 4, (c.G & 0xF8) | 4, (c.B & 0xF8) | 4));
                indices[i] = (byte)idx;
            }
        }

        private int Nearest(int r, int g, int b)
        {
            int best = 0, bestD = int.MaxValue;
            for (int i = 0; i < Colors.Count; i++)
            {
                // The transparent entry is stored as black; without this skip, dark opaque pixels
                // could become see-through.
                if (i == TransparentIndex) continue;
                var (cr, cg, cb) = Colors[i];
                int dr = cr - r, dg = cg - g, db = cb - b;
                // Squared distance weighted towards green, then blue. The largest value, 9 x 255 x
                // 255 = 585,225, fits an int.
                int d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
                // The strict comparison lets the lowest index win a tie.
                if (d < bestD) { bestD = d; best = i; }
            }
            return best;
        }

        public void Write(BinaryWriter w)
        {
            // The file gives the table's length only as a power of two, so the full length must be
            // written even when fewer colours exist.
            int n = 1 << Bits;
            for (int i = 0; i < n; i++)
            {
                var (r, g, b) = i < Colors.Count ? Colors[i] : ((byte)0, (byte)0, (byte)0);
                w.Write(r); w.Write(g); w.Write(b);
            }
        }

        /// <summary>Splits the colour space at the median of its widest channel until there are enough boxes.</summary>
        private static IEnumerable<(byte, byte, byte)> MedianCut(List<int> colors, int count)
        {
            if (colors.Count == 0) yield break;
            // Boxes are separate ranges of the one array arr. Sorting a box only moves colours
            // within its own range, so the others stay valid.
            var boxes = new List<(int start, int length)> { (0, colors.Count) };
            var arr = colors.ToArray();
            while (boxes.Count < count)
            {
                // The box with the widest channel range (weighted by its size) is split next.
                int pick = -1, pickChannel = 0; long pickScore = 0;
                for (int b = 0; b < boxes.Count; b++)
                {
                    var (s, l) = boxes[b];
                    // A single colour cannot be split; skipping it also keeps both halves of each
                    // split non-empty, so the averages below never divide by zero.
                    if (l < 2) continue;
                    var (ch, range) = WidestChannel(arr, s, l);
                    // In long, because 255 x 255 times a large sample passes the int range.
                    long score = (long)range * range * l;
                    if (range > 0 && score > pickScore) { pickScore = score; pick = b; pickChannel = ch; }
                }
                // Every remaining box holds one colour only, so the palette ends up smaller than
                // asked for.
                if (pick < 0) break;
                var (start, length) = boxes[pick];
                // Channel 0 is red at bit 16, 1 is green at bit 8 and 2 is blue at bit 0.
                int shift = 16 - 8 * pickChannel;
                Array.Sort(arr, start, length, Comparer<int>.Create((x, y) => ((x >> shift) & 255).CompareTo((y >> shift) & 255)));
                // The cut is by position, not by value, so equal colours can fall on both sides of
                // it.
                int half = length / 2;
                boxes[pick] = (start, half);
                boxes.Add((start + half, length - half));
            }
            foreach (var (s, l) in boxes)
            {
                long r = 0, g = 0, b = 0;
                for (int i = s; i < s + l; i++) { r += (arr[i] >> 16) & 255; g += (arr[i] >> 8) & 255; b += arr[i] & 255; }
                // The palette colour is the average of the box, rounded down per channel.
                yield return ((byte)(r / l), (byte)(g / l), (byte)(b / l));
            }
        }

        private static (int channel, int range) WidestChannel(int[] arr, int start, int length)
        {
            int minR = 255, maxR = 0, minG = 255, maxG = 0, minB = 255, maxB = 0;
            for (int i = start; i < start + length; i++)
            {
                int r = (arr[i] >> 16) & 255, g = (arr[i] >> 8) & 255, b = arr[i] & 255;
                if (r < minR) minR = r; if (r > maxR) maxR = r;
                if (g < minG) minG = g; if (g > maxG) maxG = g;
                if (b < minB) minB = b; if (b > maxB) maxB = b;
            }
            int dr = maxR - minR, dg = maxG - minG, db = maxB - minB;
            // Ties go to green first, then to red.
            return dg >= dr && dg >= db ? (1, dg) : dr >= db ? (0, dr) : (2, db);
        }
    }

    /// <summary>The variable-length LZW of GIF: codes grow from minCode + 1 bits to 12; a clear code resets the table.</summary>
    internal static class Lzw
    {
        public const int MaxCodes = 4096;

        public static void Encode(ReadOnlySpan<byte> indices, int minCode, BinaryWriter w)
        {
            var blocks = new SubBlockWriter(w);
            // With minCode 2 the literals are 0 to 3, clear is 4, end is 5, the first free code is
            // 6 and codes start 3 bits wide.
            int clear = 1 << minCode, end = clear + 1;
            int size = minCode + 1, next = end + 1;
            // Table: (prefix code << 8 | byte) -> code, open addressing.
            const int TableSize = 8191 * 2 + 1; // prime-ish, far above 4096
            var keys = new int[TableSize];
            var values = new short[TableSize];
            // -1 marks a free slot. Real keys are never negative, as a prefix is below 4096 and
            // takes 12 bits above the byte.
            Array.Fill(keys, -1);
            var bits = new BitWriter(blocks);
            bits.Write(clear, size);
            if (indices.Length == 0) { bits.Write(end, size); bits.Flush(); blocks.End(); return; }
            // The code for the longest run matched so far that is not yet written; a single index
            // is its own code.
            int prefix = indices[0];
            for (int i = 1; i < indices.Length; i++)
            {
                int k = indices[i];
                int key = prefix << 8 | k;
                // Multiplicative hash cut to 32 bits. At most 4096 of the 16383 slots are ever
                // filled, so the probing below always meets a free slot or the key.
                int h = (int)((uint)(key * 2654435761u) % TableSize);
                while (keys[h] != -1 && keys[h] != key) h = h + 1 == TableSize ? 0 : h + 1;
                // A known run keeps growing and writes nothing. For the indices 1 1 1 1 with
                // minCode 2, the codes are clear, 1, 6, 1, end, where 6 stands for "1 1".
                if (keys[h] == key) { prefix = values[h]; continue; }
                bits.Write(prefix, size);
                if (next < MaxCodes)
                {
                    keys[h] = key;
                    values[h] = (short)next;
                    // The decoder's table is one code behind: it widens when the code just added fills the width.
                    if (next == 1 << size && size < 12) size++;
                    next++;
                }
                else
                {
                    // The clear code goes out at the old width, because the decoder narrows its
                    // codes only after reading it. Emptying the table and resetting size and next
                    // must go together.
                    bits.Write(clear, size);
                    Array.Fill(keys, -1);
                    size = minCode + 1;
                    next = end + 1;
                }
                // The index that ended the run has not been written yet, so it starts the next
                // one, also after a clear.
                prefix = k;
            }
            bits.Write(prefix, size);
            bits.Write(end, size);
            bits.Flush();
            blocks.End();
        }

        private sealed class BitWriter(SubBlockWriter output)
        {
            private int _acc, _count;
            public void Write(int code, int size)
            {
                // Codes are packed from the lowest bit up. At most 7 bits wait here and a code
                // adds at most 12, so the int never overflows.
                _acc |= code << _count;
                _count += size;
                while (_count >= 8) { output.Add((byte)_acc); _acc >>= 8; _count -= 8; }
            }
            public void Flush()
            {
                // Sends the last partial byte, its unused high bits zero; without it the tail of
                // the end code would be lost.
                if (_count > 0) output.Add((byte)_acc);
                _acc = _count = 0;
            }
        }

        private sealed class SubBlockWriter(BinaryWriter w)
        {
            private readonly byte[] _block = new byte[255];
            private int _n;
            public void Add(byte b)
            {
                _block[_n++] = b;
                // A sub-block's length is stored in one byte, so 255 is the most it can hold.
                if (_n == 255) FlushBlock();
            }
            private void FlushBlock()
            {
                // A length of 0 is the terminator, so an empty block written here would end the
                // image data early.
                if (_n == 0) return;
                w.Write((byte)_n);
                w.Write(_block, 0, _n);
                _n = 0;
            }
            /// <summary>
            /// Must be called once after the last bits are flushed: it sends the part-filled block
            /// and then the terminator.
            /// </summary>
            public void End() { FlushBlock(); w.Write((byte)0); }
        }

        /// <summary>Decodes into <paramref name="output"/>; returns how many indices were written, or -1 for a corrupt stream.</summary>
        public static int Decode(ReadOnlySpan<byte> data, int minCode, Span<byte> output)
        {
            // Codes start at minCode + 1 bits and may not pass 12, hence the upper limit of 11.
            if (minCode < 2 || minCode > 11) return -1;
            int clear = 1 << minCode, end = clear + 1;
            // prev is -1 at the start and after each clear, meaning there is no earlier code to
            // build a table entry from.
            int size = minCode + 1, next = end + 1, prev = -1;
            Span<short> prefix = stackalloc short[MaxCodes];
            Span<byte> suffix = stackalloc byte[MaxCodes];
            Span<byte> first = stackalloc byte[MaxCodes];
            Span<byte> stack = stackalloc byte[MaxCodes + 1];
            // Each entry is a prefix code plus one last byte; first caches the run's first byte,
            // so a new entry can be made without walking its chain.
            for (int i = 0; i < clear; i++) { prefix[i] = -1; suffix[i] = (byte)i; first[i] = (byte)i; }
            int acc = 0, count = 0, pos = 0, written = 0;
            while (written < output.Length)
            {
                while (count < size)
                {
                    // Data ran out before the next code was complete. The short count tells
                    // DecodeCore that the frame is truncated.
                    if (pos >= data.Length) return written;
                    acc |= data[pos++] << count;
                    count += 8;
                }
                int code = acc & ((1 << size) - 1);
                acc >>= size;
                count -= size;
                if (code == clear) { size = minCode + 1; next = end + 1; prev = -1; continue; }
                if (code == end) return written;
                int sp = 0;
                if (prev == -1)
                {
                    // Right after a clear only literals exist, so anything higher cannot be valid.
                    if (code >= clear) return -1;
                    output[written++] = (byte)code;
                    prev = code;
                    continue;
                }
                int c = code;
                byte firstOfNew;
                // The entry added in this step is the previous run plus the first byte of the
                // current one.
                if (code < next) firstOfNew = first[code];
                else if (code == next) { firstOfNew = first[prev]; stack[sp++] = firstOfNew; c = prev; }
                else return -1;
                // Following prefixes yields the run from its end to its start, so it is stacked
                // and then popped in order. In the stream clear, 1, 6, code 6 is not in the table
                // yet: it equals next and decodes as the previous run "1" plus its own first byte,
                // "1 1".
                while (c >= clear) { stack[sp++] = suffix[c]; c = prefix[c]; }
                stack[sp++] = (byte)c;
                while (sp > 0 && written < output.Length) output[written++] = stack[--sp];
                // A full table is left as it is until a clear code arrives, and codes stay 12 bits
                // wide.
                if (next < MaxCodes)
                {
                    prefix[next] = (short)prev;
                    suffix[next] = firstOfNew;
                    first[next] = first[prev];
                    next++;
                    if (next == 1 << size && size < 12) size++;
                }
                prev = code;
            }
            return written;
        }
    }

    // ------------------------------------------------------------------ decoding
    /// <summary>Decodes a GIF; never throws for bad data: <see cref="GifImage.Error"/> says what stopped it.</summary>
    public static GifImage Decode(ReadOnlySpan<byte> data, Action<float>? progress = null, int maxFrames = int.MaxValue)
    {
        try { return DecodeCore(data, progress, maxFrames); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException or InvalidOperationException)
        {
            // A new result is returned here, so it carries only the reason, with no frames and no
            // size. The callback runs inside the try as well, so these exception types are caught
            // from it too.
            return new GifImage { Error = "corrupt data: " + e.Message };
        }
    }

    private static GifImage DecodeCore(ReadOnlySpan<byte> d, Action<float>? progress, int maxFrames)
    {
        // 13 bytes are the 6-byte signature and the 7-byte screen descriptor, which the fixed
        // offsets below rely on.
        if (d.Length < 13 || !(d[..6].SequenceEqual("GIF89a"u8) || d[..6].SequenceEqual("GIF87a"u8)))
            return new GifImage { Error = "not a GIF" };
        int width = d[6] | d[7] << 8, height = d[8] | d[9] << 8;
        // Limits the canvas to 67,108,864 pixels, so 8192x8192 still passes; the product is taken
        // in long to avoid overflow.
        if (width == 0 || height == 0 || (long)width * height > 64L * 1024 * 1024) return new GifImage { Error = $"bad size {width}x{height}" };
        var gif = new GifImage { Width = width, Height = height };
        int flags = d[10], pos = 13;
        Color[]? global = null;
        int bgIndex = d[11];
        if ((flags & 0x80) != 0)
        {
            // A size field of 7 gives 2 << 7 = 256 entries.
            int n = 2 << (flags & 7);
            if (pos + 3 * n > d.Length) { gif.Error = "truncated in the global palette"; return gif; }
            global = ReadPalette(d.Slice(pos, 3 * n), n);
            pos += 3 * n;
        }
        var canvas = new Color[width * height]; // transparent: the background of an animation is see-through
        // The canvas as it was before the latest RestorePrevious frame was drawn.
        Color[]? saved = null;
        int delay = 0, transparent = -1;
        var disposal = GifDisposal.None;
        var lastDisposal = GifDisposal.None;
        (int x, int y, int w, int h) lastRect = default;
        byte[]? indices = null;
        while (true)
        {
            if (pos >= d.Length) { gif.Error = "truncated: no trailer"; return gif; }
            byte block = d[pos++];
            if (block == 0x3B) return gif;
            if (block == 0x21)
            {
                if (pos >= d.Length) { gif.Error = "truncated in an extension"; return gif; }
                byte label = d[pos++];
                if (label == 0xF9 && pos + 5 < d.Length && d[pos] == 4)
                {
                    int pf = d[pos + 1];
                    disposal = (GifDisposal)((pf >> 2) & 7);
                    // Values 4 to 7 have no meaning in GifDisposal and count as None.
                    if ((int)disposal > 3) disposal = GifDisposal.None;
                    delay = d[pos + 2] | d[pos + 3] << 8;
                    transparent = (pf & 1) != 0 ? d[pos + 4] : -1;
                }
                else if (label == 0xFF && pos + 16 < d.Length && d[pos] == 11 && d.Slice(pos + 1, 11).SequenceEqual("NETSCAPE2.0"u8) && d[pos + 12] >= 3)
                    gif.Loops = d[pos + 14] | d[pos + 15] << 8;
                // pos still points at the first sub-block's length, because the fields above were
                // read by offset. Known, unknown and malformed extensions are therefore all
                // skipped the same way.
                if (!SkipSubBlocks(d, ref pos)) { gif.Error = "truncated in an extension"; return gif; }
                continue;
            }
            if (block != 0x2C) { gif.Error = $"corrupt: unknown block 0x{block:X2}"; return gif; }
            if (pos + 9 > d.Length) { gif.Error = "truncated in an image descriptor"; return gif; }
            int fx = d[pos] | d[pos + 1] << 8, fy = d[pos + 2] | d[pos + 3] << 8;
            int fw = d[pos + 4] | d[pos + 5] << 8, fh = d[pos + 6] | d[pos + 7] << 8;
            int iflags = d[pos + 8];
            pos += 9;
            var palette = global;
            if ((iflags & 0x80) != 0)
            {
                int n = 2 << (iflags & 7);
                if (pos + 3 * n > d.Length) { gif.Error = "truncated in a local palette"; return gif; }
                palette = ReadPalette(d.Slice(pos, 3 * n), n);
                pos += 3 * n;
            }
            // Reached only when neither the image nor the file has a palette.
            if (palette is null) { gif.Error = "corrupt: a frame without a palette"; return gif; }
            if (pos >= d.Length) { gif.Error = "truncated before the image data"; return gif; }
            int minCode = d[pos++];
            // Gather the image data's sub-blocks.
            using var data = new MemoryStream();
            bool complete = true;
            while (true)
            {
                if (pos >= d.Length) { complete = false; break; }
                int len = d[pos++];
                if (len == 0) break;
                // The bytes that are left are still kept, so the readable part of a cut-off frame
                // can be drawn.
                if (pos + len > d.Length) { data.Write(d[pos..]); pos = d.Length; complete = false; break; }
                data.Write(d.Slice(pos, len));
                pos += len;
            }
            // The previous frame's disposal comes first.
            if (lastDisposal == GifDisposal.RestoreBackground) Clear(canvas, width, lastRect);
            else if (lastDisposal == GifDisposal.RestorePrevious && saved is not null) Array.Copy(saved, canvas, canvas.Length);
            // Taken after the previous frame's disposal and before this frame is drawn; at any
            // other point the wrong picture would come back.
            if (disposal == GifDisposal.RestorePrevious) saved = (Color[])canvas.Clone();
            int count = fw * fh;
            if (indices is null || indices.Length < count) indices = new byte[count];
            // The stream's buffer can be longer than what was written, so it is cut to Length. An
            // image of zero area skips decoding and repeats the canvas.
            int got = count == 0 ? 0 : Lzw.Decode(data.GetBuffer().AsSpan(0, (int)data.Length), minCode, indices.AsSpan(0, count));
            if (got < 0) { gif.Error = $"corrupt image data in frame {gif.Frames.Count + 1}"; return gif; }
            Draw(canvas, width, height, indices, got, fx, fy, fw, fh, (iflags & 0x40) != 0, palette, transparent);
            // The canvas goes on changing with later frames, so the frame needs its own copy.
            gif.Frames.Add(new GifFrame((Color[])canvas.Clone(), delay, disposal));
            progress?.Invoke(Math.Min(1f, pos / (float)d.Length));
            // Checked after the frame was added, so a partly decoded last frame is kept along with
            // the error.
            if (!complete || got < count) { gif.Error = $"truncated in frame {gif.Frames.Count}"; return gif; }
            // Error stays null although the rest is unread. The test follows the add, so even a
            // limit of 0 gives one frame.
            if (gif.Frames.Count >= maxFrames) return gif; // the first frames were asked for (a list's still picture)
            lastDisposal = disposal;
            lastRect = (fx, fy, fw, fh);
            // A graphic control extension applies to one image only; without this reset an image
            // lacking one would inherit the last frame's settings.
            delay = 0; transparent = -1; disposal = GifDisposal.None;
        }
    }

    private static Color[] ReadPalette(ReadOnlySpan<byte> bytes, int n)
    {
        var p = new Color[n];
        for (int i = 0; i < n; i++) p[i] = new Color(bytes[3 * i], bytes[3 * i + 1], bytes[3 * i + 2], (byte)255);
        return p;
    }

    private static bool SkipSubBlocks(ReadOnlySpan<byte> d, ref int pos)
    {
        while (true)
        {
            if (pos >= d.Length) return false;
            int len = d[pos++];
            // Success leaves pos just after the terminator, at the next block.
            if (len == 0) return true;
            pos += len;
            if (pos > d.Length) return false;
        }
    }

    private static void Clear(Color[] canvas, int width, (int x, int y, int w, int h) r)
    {
        // The rectangle comes from the file and may reach beyond the canvas, so it is clipped on
        // all sides.
        int height = canvas.Length / width;
        for (int y = Math.Max(0, r.y); y < Math.Min(height, r.y + r.h); y++)
            for (int x = Math.Max(0, r.x); x < Math.Min(width, r.x + r.w); x++) canvas[y * width + x] = default;
    }

    private static void Draw(Color[] canvas, int width, int height, byte[] indices, int got, int fx, int fy, int fw, int fh, bool interlaced, Color[] palette, int transparent)
    {
        // Only the decoded indices are drawn, since the reused buffer may hold an earlier frame's
        // data after them. With a zero width got is 0, so the division is never reached.
        for (int i = 0; i < got; i++)
        {
            int row = i / fw, col = i % fw;
            if (interlaced) row = InterlacedRow(row, fh);
            int x = fx + col, y = fy + row;
            // Parts of an image outside the canvas are dropped; without the x test they would wrap
            // into the next row.
            if (x >= width || y >= height) continue;
            int idx = indices[i];
            // Leaves what was drawn before in view. A transparent value of -1 matches no index,
            // and an index beyond the palette is treated like a transparent one.
            if (idx == transparent || idx >= palette.Length) continue;
            canvas[y * width + x] = palette[idx];
        }
    }

    /// <summary>The image row of the n-th stored row of an interlaced frame (passes of every 8th, 8th from 4, 4th from 2, 2nd from 1).</summary>
    internal static int InterlacedRow(int n, int height)
    {
        // The row counts of the first three passes, rounded up. For height 10 they are 2, 1 and 2,
        // so the stored rows 0 to 9 go to rows 0, 8, 4, 2, 6, 1, 3, 5, 7, 9.
        int pass1 = (height + 7) / 8, pass2 = (height + 3) / 8, pass3 = (height + 1) / 4;
        if (n < pass1) return n * 8;
        n -= pass1;
        if (n < pass2) return 4 + n * 8;
        n -= pass2;
        if (n < pass3) return 2 + n * 4;
        n -= pass3;
        return 1 + n * 2;
    }
}
