/*
 * Tests the GIF codec from both sides. Embedded files from another encoder go through Decode
 * alone, so a mistake shared by Encode and Decode cannot hide there. Generated pictures then go
 * through Encode and Decode and are compared within an error limit, because a palette loses
 * colours, while the LZW stage is tested by itself and must be exact. The last tests feed cut or
 * damaged bytes and expect a message in Error instead of an exception.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Images;

public class GifCodecTests
{
    // Made with ImageMagick 6.9 (an encoder not ours), kept as they came out.
    // convert -size 16x12 gradient:red-blue -colors 16 -interlace GIF interlaced.gif
    private const string Interlaced = "R0lGODlhEAAMAPMAAP8AAOgAF9EALrkARqIAXYsAdHQAi10AokYAuS4A0RcA6AAA/wAAAAAAAAAAAAAAACH5BAAAAAAALAAAAAAQAAwAQAQ5EMhJK0A4642I/2BICGRpnoKhrmxrKHAsz0pg33geDHzv/4OCcEgsFg7IpHJ5SDif0GhiQa1ar4sIADs=";
    // red, lime, blue frames of 8x6, delay 7, loop 3; the second and third with local palettes
    private const string LocalPalettes = "R0lGODlhCAAGAPAAAP8AAAAAACH5BAAHAAAAIf8LTkVUU0NBUEUyLjADAQIAACwAAAAACAAGAAACBoSPqct9BQAh+QQABwAAACwAAAAACAAGAIAA/wAAAAACBoSPqct9BQAh+QQABwAAACwAAAAACAAGAIAAAP8AAAACBoSPqct9BQA7";
    // 10x10 transparent with a blue square 2..7
    private const string Transparent = "R0lGODlhCgAKAPAAAAAA/wAAACH5BAEAAAEALAAAAAAKAAoAAAIPjI+pAe3o3okNUhuxXDwVADs=";
    // 12x12 yellow; red 4x4 at 2,2; blue 4x4 at 6,6 disposed to the previous picture; lime 4x4 at 6,0
    private const string DisposePrevious = "R0lGODlhDAAMAPAAAP//AAAAACH5BAQFAAAAIf8LTkVUU0NBUEUyLjADAQAAACwAAAAADAAMAAACCoSPqcvtD6OclBUAIfkEBAUAAAAsAgACAAQABACA/wAAAAAAAgSEjwkFACH5BAwFAAAALAYABgAEAAQAgAAA/wAAAAIEhI8JBQAh+QQMBQAAACwGAAAABAAEAIAA/wAAAAACBISPCQUAOw==";
    // 12x12 yellow; red 4x4 at 2,2 disposed to the background; lime 4x4 at 6,0
    private const string DisposeBackground = "R0lGODlhDAAMAPAAAP//AAAAACH5BAQFAAAAIf8LTkVUU0NBUEUyLjADAQAAACwAAAAADAAMAAACCoSPqcvtD6OclBUAIfkECAUAAAAsAgACAAQABACA/wAAAAAAAgSEjwkFACH5BAQFAAAALAYAAAAEAAQAgAD/AAAAAAIEhI8JBQA7";

    /// <summary>
    /// Frames are read as whole canvases, row by row from the top, even where the file stores only
    /// a small patch. That is what lets the disposal checks look at pixels outside a frame's own
    /// rectangle.
    /// </summary>
    private static Color At(GifImage g, int frame, int x, int y) => g.Frames[frame].Pixels[y * g.Width + x];

    [Fact]
    public void FixturesOfAnotherEncoderDecodeWithPalettesInterlaceTransparencyAndDisposal()
    {
        var inter = GifCodec.Decode(Convert.FromBase64String(Interlaced));
        Assert.True(inter.Ok, inter.Error);
        Assert.Equal((16, 12), (inter.Width, inter.Height));
        // Rows come back in picture order: red at the top, blue at the bottom, never back.
        for (int y = 1; y < 12; y++) Assert.True(At(inter, 0, 5, y).R <= At(inter, 0, 5, y - 1).R, $"row {y}");
        // Checks both ends as well as the order: a picture of one flat colour would pass the row
        // loop above.
        Assert.True(At(inter, 0, 0, 0).R > 230 && At(inter, 0, 0, 11).B > 230);

        var local = GifCodec.Decode(Convert.FromBase64String(LocalPalettes));
        Assert.True(local.Ok, local.Error);
        Assert.Equal(2, local.Loops); // ImageMagick writes -loop 3 as two repeats after the first play
        Assert.Equal(new[] { 7, 7, 7 }, local.Frames.Select(f => f.Delay));
        // Each frame is one flat colour, so a single pixel is enough to show that the second and
        // third frames used their local palettes and not the global one.
        Assert.Equal(new[] { Color.Red, Color.Lime, Color.Blue }, local.Frames.Select(f => f.Pixels[3]));

        var transparent = GifCodec.Decode(Convert.FromBase64String(Transparent));
        Assert.True(transparent.Ok, transparent.Error);
        Assert.Equal(0, At(transparent, 0, 0, 0).A);
        Assert.Equal(Color.Blue, At(transparent, 0, 4, 4));

        var previous = GifCodec.Decode(Convert.FromBase64String(DisposePrevious));
        Assert.True(previous.Ok, previous.Error);
        Assert.Equal(4, previous.Frames.Count);
        Assert.Equal(Color.Blue, At(previous, 2, 7, 7));
        Assert.Equal(Color.Yellow, At(previous, 3, 7, 7)); // the blue square's frame was undone
        // Undoing the blue frame goes back to the picture before it, not to the first frame, so
        // the red square drawn in between has to be there still.
        Assert.Equal(Color.Red, At(previous, 3, 3, 3));
        Assert.Equal(Color.Lime, At(previous, 3, 7, 1));

        var background = GifCodec.Decode(Convert.FromBase64String(DisposeBackground));
        Assert.True(background.Ok, background.Error);
        Assert.Equal(Color.Red, At(background, 1, 3, 3));
        // Only the red frame's own rectangle is cleared; the yellow at (0, 0) outside it must
        // remain.
        Assert.Equal(0, At(background, 2, 3, 3).A); // cleared to the (see-through) background
        Assert.Equal(Color.Yellow, At(background, 2, 0, 0));
    }

    /// <summary>
    /// Makes a repeatable opaque test picture: a colour gradient with a flat disc of radius h / 3
    /// on it. Each seed moves the disc 3 pixels to the right and adds 40 to the gradient's blue, so
    /// successive frames differ.
    /// </summary>
    private static Color[] Picture(int w, int h, int seed)
    {
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool disc = (x - w / 2 - seed * 3) * (x - w / 2 - seed * 3) + (y - h / 2) * (y - h / 2) < h * h / 9;
                px[y * w + x] = disc ? new Color(255, 179, 201) : new Color(x * 255 / w, y * 255 / h, 120 + seed * 40);
            }
        return px;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EncodedFramesComeBackWithinTheQuantisationErrorWithDelaysDisposalAndLoops(bool localPalettes)
    {
        const int w = 96, h = 54;
        var frames = Enumerable.Range(0, 3).Select(i => Picture(w, h, i)).ToList();
        // The three delays differ so that a swapped or repeated one shows up. The same limits must
        // hold with one shared palette and with a palette for each frame.
        var bytes = GifCodec.Encode(frames, w, h, new[] { 10, 20, 30 }, new GifEncoderOptions { LocalPalettes = localPalettes, Loops = 2, Disposal = GifDisposal.RestoreBackground });
        var gif = GifCodec.Decode(bytes);
        Assert.True(gif.Ok, gif.Error);
        Assert.Equal((w, h), (gif.Width, gif.Height));
        Assert.Equal(2, gif.Loops);
        Assert.Equal(new[] { 10, 20, 30 }, gif.Frames.Select(f => f.Delay));
        Assert.All(gif.Frames, f => Assert.Equal(GifDisposal.RestoreBackground, f.Disposal));
        for (int f = 0; f < 3; f++)
        {
            long sum = 0; int worst = 0;
            for (int i = 0; i < w * h; i++)
            {
                var a = frames[f][i]; var b = gif.Frames[f].Pixels[i];
                // A pixel's error is its largest channel difference. The mean must stay under 12
                // and the worst under 48, so neither a general colour shift nor a few badly wrong
                // pixels get through.
                int e = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                sum += e; worst = Math.Max(worst, e);
                // Transparency was not asked for, so no pixel may come back see-through.
                Assert.Equal(255, b.A);
            }
            Assert.True(sum / (double)(w * h) < 12, $"frame {f}: mean error {sum / (double)(w * h):0.0}");
            Assert.True(worst < 48, $"frame {f}: worst error {worst}");
        }
    }

    [Fact]
    public void TransparentPixelsStayTransparentAndNoLoopExtensionMeansNoLoops()
    {
        var px = Picture(20, 10, 0);
        // Clears the first 50 pixels, two and a half rows of 20. Index 10 below lies in the
        // cleared part and index 150, in row 7, lies in the picture.
        for (int i = 0; i < 50; i++) px[i] = default;
        var gif = GifCodec.Decode(GifCodec.Encode(new[] { px }, 20, 10, new[] { 5 }, new GifEncoderOptions { Transparency = true, Loops = null }));
        Assert.True(gif.Ok, gif.Error);
        Assert.Null(gif.Loops);
        Assert.Equal(0, gif.Frames[0].Pixels[10].A);
        Assert.Equal(255, gif.Frames[0].Pixels[150].A);
    }

    [Theory]
    [InlineData(2, 10)]         // tiny alphabet, short
    [InlineData(2, 50_000)]     // long runs: codes widen to 12 bits and the table is cleared
    [InlineData(8, 70_000)]     // noise over 256 symbols: many clears
    [InlineData(4, 4096)]
    public void LzwRoundTripsAcrossCodeSizeChangesAndClearCodes(int minCode, int length)
    {
        // The seed comes from the test's arguments, so a failing case repeats with the same data.
        var rnd = new Random(minCode * 1000 + length);
        var data = new byte[length];
        int symbols = 1 << minCode;
        // Only the 50,000 symbol case uses the pattern: i / 7 gives short runs and i / 300 slowly
        // shifts them, so long strings repeat and codes grow. The other cases use random symbols
        // below 1 << minCode.
        for (int i = 0; i < length; i++) data[i] = (byte)(length > 40_000 && minCode == 2 ? (i / 7 + i / 300) % symbols : rnd.Next(symbols));
        using var ms = new MemoryStream();
        GifCodec.Lzw.Encode(data, minCode, new BinaryWriter(ms));
        var blocks = ms.ToArray();
        // Join the sub-blocks back.
        var joined = new List<byte>();
        // Each sub-block is a length byte followed by that many data bytes, and a zero length ends
        // the chain. The walk starts at index 0, so Encode must begin with a length byte and not
        // with the code size.
        for (int p = 0; blocks[p] != 0; p += blocks[p] + 1) joined.AddRange(blocks.AsSpan(p + 1, blocks[p]).ToArray());
        var back = new byte[length];
        // Decode returns how many symbols it wrote, so a stream that stops early fails here before
        // the contents are compared.
        Assert.Equal(length, GifCodec.Lzw.Decode(joined.ToArray(), minCode, back));
        Assert.Equal(data, back);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(40)]
    [InlineData(-20)]
    [InlineData(-1)]
    public void TruncatedDataKeepsTheFramesReadAndSaysWhyNeverThrowing(int cut)
    {
        var bytes = GifCodec.Encode(Enumerable.Range(0, 3).Select(i => Picture(40, 30, i)).ToList(), 40, 30, new[] { 10, 10, 10 });
        // Zero keeps nothing, a positive cut keeps that many bytes from the start, and a negative
        // one drops that many from the end: -20 keeps bytes.Length - 20.
        int keep = cut switch { 0 => 0, > 0 => cut, _ => bytes.Length + cut };
        var gif = GifCodec.Decode(bytes.AsSpan(0, keep));
        Assert.NotNull(gif.Error);
        // With only the last byte gone either value of Ok is accepted, as all the frames are
        // there; every other cut must make it false. Error must be set in each case.
        Assert.False(gif.Ok && cut != -1);
        if (cut == -1) Assert.Equal(3, gif.Frames.Count); // only the trailer is missing
    }

    [Fact]
    public void NotAGifAndCorruptImageDataAreReported()
    {
        Assert.Equal("not a GIF", GifCodec.Decode("PNG and more bytes"u8).Error);
        var bytes = GifCodec.Encode(new[] { Picture(30, 20, 1) }, 30, 20, new[] { 10 });
        var broken = (byte[])bytes.Clone();
        // Overwrites 38 bytes near the end of the image data and leaves the header and the last
        // two bytes as they were, so the fault is met while decoding pixels.
        for (int i = broken.Length - 40; i < broken.Length - 2; i++) broken[i] = 0xFF;
        var gif = GifCodec.Decode(broken);
        Assert.NotNull(gif.Error);
        Assert.Equal(0, GifCodec.InterlacedRow(0, 12));
        // Maps the nth stored row to its picture row. For 12 rows the passes are 0 and 8 (every
        // 8th from 0), 4 (every 8th from 4), 2, 6, 10 (every 4th from 2), then the odd rows.
        Assert.Equal(new[] { 0, 8, 4, 2, 6, 10, 1, 3, 5, 7, 9, 11 }, Enumerable.Range(0, 12).Select(n => GifCodec.InterlacedRow(n, 12)));
    }
}
