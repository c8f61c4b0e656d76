using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace CakeGame.Engine;

/// <summary>
/// Texture pages: the SVG sprites of a content folder rasterised when the game is built and packed onto
/// shared pictures, so a scene needs a few uploads instead of one per sprite and never parses SVG while
/// it plays. The pages sit in ".pages" inside the content folder with a table naming, for every sprite,
/// its page, its rectangle, its pivot and pixels per unit and the hash of the SVG it came from (an
/// edited SVG no longer matches and is rasterised on its own).
///
/// A page file is the engine's raw picture format: a magic number, width, height and the premultiplied
/// top-down RGBA pixels, deflated. Raw rather than PNG because PNG stores straight alpha, and the round
/// trip through it would change the faint edges of every sprite.
/// </summary>
public static class TexturePages
{
    public const string FolderName = ".pages";
    public const string TableFileName = "pages.tsv";
    /// <summary>Shared pages are at most this wide and high; a larger sprite gets a page of its own.</summary>
    public const int PageSize = 1024;
    /// <summary>No picture read from disk may claim more than this on a side.</summary>
    public const int MaxSide = 8192;
    /// <summary>Edge pixels repeated around each sprite, so bilinear sampling at a sprite's edge sees
    /// the same colours as on a texture of its own (clamped) and never its neighbour.</summary>
    public const int Gutter = 2;
    /// <summary>Bumped when the table or page format changes: older tables are rebuilt.</summary>
    public const int FormatVersion = 8;
    /// <summary>Pages are whole 4x4 blocks, and every sprite's cell on a page starts and ends on a block
    /// edge, so a compressed block never mixes two sprites.</summary>
    public const int BlockSide = 4;
    /// <summary>A page's GPU form in its compressed file, beside the plain page.</summary>
    public const string BlocksExtension = ".blocks";

    /// <summary>The second set of pages, drawn for a window of at most <see cref="SmallScreenWidth"/> x
    /// <see cref="SmallScreenHeight"/>: every picture at <see cref="SmallShare"/> of its resolution, so the
    /// window shows one texel per pixel instead of minifying the reference art. Kept in this folder inside
    /// the pages folder.</summary>
    public const string SmallSetFolderName = "720";
    public const float SmallShare = 2f / 3f;
    public const int SmallScreenWidth = 1280, SmallScreenHeight = 720;

    /// <summary>True when a screen of this size is drawn from the small set: at most its screen on both sides.</summary>
    public static bool SmallSetFits(int width, int height) =>
        width > 0 && height > 0 && width <= SmallScreenWidth && height <= SmallScreenHeight;

    private const int PictureMagic = 0x31565343; // "CSV1"
    private const int BlocksMagic = 0x31434243; // "CBC1"

    /// <summary>The file of a page's compressed blocks ("Menu.1.page" -> "Menu.1.blocks").</summary>
    public static string BlocksFileOf(string pageFile) => Path.ChangeExtension(pageFile, BlocksExtension);

    /// <summary>Bytes of the blocks of a page of this size (whole blocks) in this format; 0 for plain pixels.</summary>
    public static int BlockBytes(PageFormat format, int width, int height) => format switch
    {
        PageFormat.Bc1 => (width + 3) / 4 * ((height + 3) / 4) * 8,
        PageFormat.Bc3 => (width + 3) / 4 * ((height + 3) / 4) * 16,
        _ => 0,
    };

    /// <summary>The page group of a content path: its folder ("Baking/Cut/Art/Board" -> "Baking/Cut/Art",
    /// "Tile" -> ""). A scene draws from a few folders, so it needs their pages and no others.</summary>
    public static string GroupOf(string contentPath)
    {
        var p = contentPath.Replace('\\', '/');
        int slash = p.LastIndexOf('/');
        return slash < 0 ? "" : p[..slash];
    }

    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();

    public static string FolderOf(string contentRoot) => Path.Combine(contentRoot, FolderName);

    // ------------------------------------------------------------------ SVG metadata
    private static readonly Regex s_rootTag = new("<svg\\b[^>]*>", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    private static readonly Regex s_pivot = new("data-pivot\\s*=\\s*\"\\s*([-0-9.eE]+)[\\s,]+([-0-9.eE]+)\\s*\"", RegexOptions.Compiled);
    private static readonly Regex s_ppu = new("data-ppu\\s*=\\s*\"\\s*([0-9.eE]+)\\s*\"", RegexOptions.Compiled);
    private static readonly Regex s_storeScale = new("data-store-scale\\s*=\\s*\"\\s*([^\"]*?)\\s*\"", RegexOptions.Compiled);

    /// <summary>The share of its drawn resolution a picture asks to be stored at on its page
    /// (<c>data-store-scale="0.5"</c> on the root: soft, large art whose detail does not need every pixel);
    /// 1 when it asks nothing, null when the value is not a number in (0, 1].</summary>
    public static float? ReadStoreScale(string svgText)
    {
        var root = s_rootTag.Match(svgText);
        if (!root.Success) return 1f;
        var m = s_storeScale.Match(root.Value);
        if (!m.Success) return 1f;
        return float.TryParse(m.Groups[1].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
            && s > 0 && s <= 1 ? s : null;
    }

    private static readonly Regex s_plainPage = new("data-blocks\\s*=\\s*\"\\s*no\\s*\"", RegexOptions.Compiled);

    /// <summary>True when an SVG's root tag asks for its page to stay plain (<c>data-blocks="no"</c>): art the
    /// game draws larger than it is stored, where compressed blocks would be magnified.</summary>
    public static bool AsksPlainPage(string svgText) => s_rootTag.Match(svgText) is { Success: true } root && s_plainPage.IsMatch(root.Value);

    /// <summary>Pivot (normalised, y up) and pixels per unit an SVG's root tag asks for; centre and 100 by default.</summary>
    public static (Vector2 pivot, float ppu) ReadSvgMeta(string svgText)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        var root = s_rootTag.Match(svgText);
        if (!root.Success) return (pivot, ppu);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var pm = s_pivot.Match(root.Value);
        if (pm.Success && float.TryParse(pm.Groups[1].Value, inv, out var px) && float.TryParse(pm.Groups[2].Value, inv, out var py))
            pivot = new Vector2(px, py);
        var um = s_ppu.Match(root.Value);
        if (um.Success && float.TryParse(um.Groups[1].Value, inv, out var u) && u > 0) ppu = u;
        return (pivot, ppu);
    }

    // ------------------------------------------------------------------ pictures
    public static byte[] PackPixels(ReadOnlySpan<Color> topDown, int w, int h)
    {
        using var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            bw.Write(PictureMagic);
            bw.Write(w);
            bw.Write(h);
        }
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(topDown));
        return ms.ToArray();
    }

    /// <summary>The pixels of a packed picture, or null with the reason when it is not one. The size in
    /// its header must be the one expected (when given) and within <see cref="MaxSide"/> before anything
    /// is allocated: a damaged or crafted header cannot make the game reserve gigabytes.</summary>
    public static Color[]? UnpackPixels(byte[] data, int expectedWidth, int expectedHeight, out int w, out int h, out string? fault)
    {
        w = h = 0;
        try
        {
            if (!ReadHeader(data, expectedWidth, expectedHeight, out fault)) return null;
            w = BitConverter.ToInt32(data, 4);
            h = BitConverter.ToInt32(data, 8);
            var pixels = new Color[w * h];
            return Inflate(data, pixels, out fault) ? pixels : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            fault = e.Message;
            return null;
        }
    }

    /// <summary>As <see cref="UnpackPixels"/>, into the start of a buffer that may be longer than the picture
    /// (one buffer serves pages of many sizes); false with the reason when the bytes are not a picture of
    /// exactly that size or the buffer is too short.</summary>
    public static bool UnpackPixelsInto(byte[] data, int width, int height, Color[] buffer, out string? fault)
    {
        try
        {
            if (!ReadHeader(data, width, height, out fault)) return false;
            if (buffer.Length < (long)width * height) { fault = "the buffer is too short"; return false; }
            return Inflate(data, buffer.AsSpan(0, width * height), out fault);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            fault = e.Message;
            return false;
        }
    }

    private static bool Inflate(byte[] data, Span<Color> pixels, out string? fault)
    {
        fault = null;
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels);
        using var z = new DeflateStream(new MemoryStream(data, HeaderSize, data.Length - HeaderSize), CompressionMode.Decompress);
        int read = 0;
        while (read < bytes.Length)
        {
            int n = z.Read(bytes[read..]);
            if (n == 0) { fault = "truncated"; return false; }
            read += n;
        }
        return true;
    }

    private const int HeaderSize = 12;

    /// <summary>True when the bytes begin like a packed picture of the expected size (0: any size up to
    /// <see cref="MaxSide"/>); else false with the reason.</summary>
    public static bool ReadHeader(byte[] data, int expectedWidth, int expectedHeight, out string? fault)
    {
        fault = null;
        if (data.Length < HeaderSize || BitConverter.ToInt32(data, 0) != PictureMagic) { fault = "not a picture"; return false; }
        int w = BitConverter.ToInt32(data, 4), h = BitConverter.ToInt32(data, 8);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) fault = $"size {w}x{h} out of range";
        else if (expectedWidth > 0 && (w != expectedWidth || h != expectedHeight)) fault = $"size {w}x{h} where {expectedWidth}x{expectedHeight} was expected";
        return fault is null;
    }

    /// <summary>A blocks file: a magic number, width, height, format and the blocks, deflated.</summary>
    public static byte[] PackBlocks(ReadOnlySpan<byte> blocks, int w, int h, PageFormat format)
    {
        if (blocks.Length != BlockBytes(format, w, h)) throw new ArgumentException($"{blocks.Length} bytes of blocks for a {w}x{h} {format} page");
        using var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            bw.Write(BlocksMagic);
            bw.Write(w);
            bw.Write(h);
            bw.Write((int)format);
        }
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(blocks);
        return ms.ToArray();
    }

    /// <summary>The blocks of a blocks file into the start of <paramref name="destination"/> (which may be
    /// longer); false with the reason when the file is not the blocks of a page of exactly this size and
    /// format, or the destination is too short.</summary>
    public static bool UnpackBlocksInto(byte[] data, int width, int height, PageFormat format, Span<byte> destination, out string? fault)
    {
        fault = null;
        const int header = 16;
        if (data.Length < header || BitConverter.ToInt32(data, 0) != BlocksMagic) { fault = "not a blocks file"; return false; }
        int w = BitConverter.ToInt32(data, 4), h = BitConverter.ToInt32(data, 8), f = BitConverter.ToInt32(data, 12);
        if (w != width || h != height || f != (int)format) { fault = $"blocks of a {w}x{h} page in format {f} where a {width}x{height} {format} page was expected"; return false; }
        int n = BlockBytes(format, width, height);
        if (n == 0) { fault = "no blocks in that format"; return false; }
        if (destination.Length < n) { fault = "the buffer is too short"; return false; }
        try
        {
            using var z = new DeflateStream(new MemoryStream(data, header, data.Length - header), CompressionMode.Decompress);
            int read = 0;
            while (read < n)
            {
                int got = z.Read(destination[read..n]);
                if (got == 0) { fault = "truncated"; return false; }
                read += got;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            fault = e.Message;
            return false;
        }
    }

    // ------------------------------------------------------------------ table
    private static string FormatName(PageFormat f) => f switch { PageFormat.Bc1 => "bc1", PageFormat.Bc3 => "bc3", _ => "rgba" };
    private static PageFormat? FormatOf(string name) => name switch { "bc1" => PageFormat.Bc1, "bc3" => PageFormat.Bc3, "rgba" => PageFormat.Rgba, _ => null };

    // One record per line, fields split by tabs: read at every start, so it is plain text that needs no
    // serializer to warm up.
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    public static byte[] WriteTable(PageTable table)
    {
        var sb = new StringBuilder();
        sb.Append("format\t").Append(table.Format).Append('\n');
        sb.Append("scale\t").Append(table.Scale.ToString("R", Inv)).Append('\n');
        sb.Append("share\t").Append(table.Share.ToString("R", Inv)).Append('\n');
        foreach (var (g, hash) in table.Groups.OrderBy(g => g.Key, StringComparer.Ordinal)) sb.Append("group\t").Append(g).Append('\t').Append(hash).Append('\n');
        foreach (var (n, p) in table.Pages.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(Inv, $"page\t{n}\t{p.Group}\t{p.Width}\t{p.Height}\t{FormatName(p.Format)}\n");
        foreach (var (n, r) in table.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(Inv, $"sprite\t{n}\t{r.Page}\t{r.X}\t{r.Y}\t{r.Width}\t{r.Height}\t{r.PivotX:R}\t{r.PivotY:R}\t{r.Ppu:R}\t{r.Hash}\t{r.Left}\t{r.Top}\t{r.FullWidth}\t{r.FullHeight}\t{(r.Opaque ? 1 : 0)}\t{r.StoreScale:R}\t{r.SeenWidth}\t{r.SeenHeight}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The table in these bytes, or null when they are not one of this format.</summary>
    public static PageTable? ReadTable(byte[] bytes)
    {
        var t = new PageTable { Format = 0 };
        int I(string v) => int.Parse(v, System.Globalization.NumberStyles.Integer, Inv);
        float F(string v) => float.Parse(v, System.Globalization.NumberStyles.Float, Inv);
        try
        {
            foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.Split('\t');
                switch (f[0])
                {
                    case "format" when f.Length == 2: t.Format = I(f[1]); break;
                    case "scale" when f.Length == 2: t.Scale = F(f[1]); break;
                    case "share" when f.Length == 2: t.Share = F(f[1]); break;
                    case "group" when f.Length == 3: t.Groups[f[1]] = f[2]; break;
                    case "page" when f.Length == 6 && FormatOf(f[5]) is { } format: t.Pages[f[1]] = new PageInfo(f[2], I(f[3]), I(f[4])) { Format = format }; break;
                    case "sprite" when f.Length == 19:
                        t.Sprites[f[1]] = new PageRegion(f[2], I(f[3]), I(f[4]), I(f[5]), I(f[6]), F(f[7]), F(f[8]), F(f[9]), f[10], I(f[11]), I(f[12]), I(f[13]), I(f[14]))
                        { Opaque = f[15] == "1", StoreScale = F(f[16]), SeenWidth = I(f[17]), SeenHeight = I(f[18]) };
                        break;
                    default: return null;
                }
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException) { return null; }
        if (t.Sprites.Values.Any(r => !(r.StoreScale > 0 && r.StoreScale <= 1) || r.SeenWidth <= 0 || r.SeenHeight <= 0)) return null;
        return t.Format == FormatVersion ? t : null;
    }
}

/// <summary>How a page's GPU copy is stored: plain pixels, or S3TC blocks in its blocks file.</summary>
public enum PageFormat { Rgba, Bc1, Bc3 }

/// <summary>What the build made of the content folder: pages by name, sprites by content path.</summary>
public sealed class PageTable
{
    public int Format { get; set; } = TexturePages.FormatVersion;
    /// <summary>The game's scale the pages were made for (pixels per SVG unit of the reference set).</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>The share of that resolution the pages hold (1: the reference set; the small set
    /// <see cref="TexturePages.SmallShare"/>): pictures are drawn at <see cref="Scale"/> times this.</summary>
    public float Share { get; set; } = 1f;
    /// <summary>Per group: the hash of its sources, to rebuild only groups that changed.</summary>
    public Dictionary<string, string> Groups { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, PageInfo> Pages { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, PageRegion> Sprites { get; set; } = new(StringComparer.Ordinal);
}

public sealed record PageInfo(string Group, int Width, int Height)
{
    /// <summary>What the GPU gets: the plain pixels, or the page's blocks file (the plain page is there too,
    /// for everything that reads pixels).</summary>
    public PageFormat Format { get; init; } = PageFormat.Rgba;
}

/// <summary>A sprite's place on its page (pixels from the page's top-left) and what its SVG said. A sprite
/// with wide transparent margins is stored without them: the stored part lies <see cref="Left"/>,
/// <see cref="Top"/> pixels into the picture as drawn, which is <see cref="FullWidth"/> x
/// <see cref="FullHeight"/> (the size, pivot and hit area the game sees).</summary>
public sealed record PageRegion(string Page, int X, int Y, int Width, int Height, float PivotX, float PivotY, float Ppu, string Hash,
    int Left, int Top, int FullWidth, int FullHeight)
{
    public PageRegion(string page, int x, int y, int width, int height, float pivotX, float pivotY, float ppu, string hash)
        : this(page, x, y, width, height, pivotX, pivotY, ppu, hash, 0, 0, width, height) { }

    public bool Trimmed => Left != 0 || Top != 0 || FullWidth != Width || FullHeight != Height;

    /// <summary>Every pixel is opaque: the sprite may be drawn without blending.</summary>
    public bool Opaque { get; init; }

    /// <summary>The share of its drawn resolution the picture is stored at (1: every pixel; its pixels
    /// per unit are already scaled by it, so it draws at the same size).</summary>
    public float StoreScale { get; init; } = 1f;

    /// <summary>The picture's size as the game sees it, in pixels of the reference set: the reference set's
    /// <see cref="FullWidth"/> x <see cref="FullHeight"/>; a set drawn at a share of that resolution holds
    /// <see cref="PageTable.Share"/> of it (rounded up to whole pixels) and maps it onto this size.</summary>
    public int SeenWidth { get; init; } = FullWidth;
    public int SeenHeight { get; init; } = FullHeight;
}
