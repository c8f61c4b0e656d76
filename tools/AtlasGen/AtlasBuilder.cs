using System.Text;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Tools.AtlasGen;

/// <summary>A source the pages cannot be made from; the build stops and names the file.</summary>
public sealed class AtlasException(string sourcePath, string message) : Exception(message)
{
    public string SourcePath { get; } = sourcePath;
}

public sealed record AtlasReport(int GroupsBuilt, int GroupsKept, int Sprites, int Pages)
{
    /// <summary>Pages that go to the GPU as blocks (the others stay plain).</summary>
    public int Compressed { get; init; }
}

/// <summary>
/// Makes the texture pages of a content folder (see <see cref="TexturePages"/>): every SVG, rasterised
/// by the engine at the game's scale, packed with the others of its group. A group whose sources hash
/// as before keeps its pages untouched, so a build with no art changed writes nothing.
/// </summary>
public static class AtlasBuilder
{
    private sealed record Source(string ContentPath, string File, byte[] Bytes, string Hash);

    private sealed class Picture(Source source, Color[] pixels, int width, int height, Vector2 pivot, float ppu)
    {
        public Source Source { get; } = source;
        public Color[] Pixels { get; } = pixels;
        /// <summary>The picture as the game sees it.</summary>
        public int FullWidth { get; } = width;
        public int FullHeight { get; } = height;
        public Vector2 Pivot { get; } = pivot;
        public float Ppu { get; } = ppu;
        /// <summary>The part stored on the page (from the picture's top-left): all of it, or what is left
        /// when wide transparent margins are cut off.</summary>
        public int Left, Top, Width = width, Height = height;
        /// <summary>No pixel lets anything show through.</summary>
        public bool Opaque;
        public float StoreScale = 1f;
        /// <summary>The art asks for a plain page (it is drawn larger than stored, so blocks would show).</summary>
        public bool Plain;
        /// <summary>The size the game sees (that of the reference set's picture).</summary>
        public int SeenWidth = width, SeenHeight = height;
        public int PageIndex, X, Y;
    }

    /// <summary>A picture is stored without its transparent margins when that saves at least this share of its pixels.</summary>
    public const float TrimSaving = 0.2f;

    /// <summary>Cuts fully transparent margins off, keeping one transparent pixel around what is drawn, so
    /// that bilinear sampling at the cut edge blends into transparency exactly as before the cut.</summary>
    private static void Trim(Picture p)
    {
        int w = p.FullWidth, h = p.FullHeight;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        var px = p.Pixels;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (px[row + x].PackedValue == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) { (x0, y0, x1, y1) = (0, 0, 0, 0); } // nothing drawn: one transparent pixel stands for it
        else
        {
            x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
            x1 = Math.Min(w - 1, x1 + 1); y1 = Math.Min(h - 1, y1 + 1);
        }
        int tw = x1 - x0 + 1, th = y1 - y0 + 1;
        if ((long)tw * th > (long)((1 - TrimSaving) * w * h)) return;
        (p.Left, p.Top, p.Width, p.Height) = (x0, y0, tw, th);
    }

    /// <summary>Both sets: the reference set in the pages folder, and the set for small windows (at
    /// <see cref="TexturePages.SmallShare"/> of the resolution) in its folder inside it.</summary>
    public static (AtlasReport full, AtlasReport small) BuildSets(string contentRoot, string pagesFolder, float scale = 1f, bool compress = false) =>
        (Build(contentRoot, pagesFolder, scale, compress: compress),
         Build(contentRoot, Path.Combine(pagesFolder, TexturePages.SmallSetFolderName), scale, TexturePages.SmallShare, compress));

    /// <summary>One set of pages for the game's <paramref name="scale"/>, its pictures drawn at
    /// <paramref name="share"/> of that resolution (sizes that are not whole there are rounded up); with
    /// <paramref name="compress"/>, each page also as S3TC blocks for the GPU where they keep its look.</summary>
    public static AtlasReport Build(string contentRoot, string pagesFolder, float scale = 1f, float share = 1f, bool compress = false)
    {
        contentRoot = Path.GetFullPath(contentRoot);
        Directory.CreateDirectory(pagesFolder);
        var tablePath = Path.Combine(pagesFolder, TexturePages.TableFileName);
        var old = File.Exists(tablePath) ? TexturePages.ReadTable(File.ReadAllBytes(tablePath)) : null;
        if (old is not null && (old.Scale != scale || old.Share != share)) old = null;

        var table = new PageTable { Scale = scale, Share = share };
        int built = 0, kept = 0;
        foreach (var group in Sources(contentRoot).GroupBy(s => TexturePages.GroupOf(s.ContentPath)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var sources = group.ToList();
            var hash = GroupHash(sources, scale * share, compress);
            table.Groups[group.Key] = hash;
            if (old is not null && old.Groups.GetValueOrDefault(group.Key) == hash && Keep(old, table, group.Key, pagesFolder))
            {
                kept++;
                continue;
            }
            Draw(sources, group.Key, scale, share, pagesFolder, table, compress);
            built++;
        }

        // Pages of groups that are gone, or were drawn again with fewer pages (or kept plain this time).
        foreach (var f in Directory.EnumerateFiles(pagesFolder, "*" + PageExtension))
            if (!table.Pages.ContainsKey(Path.GetFileName(f))) File.Delete(f);
        foreach (var f in Directory.EnumerateFiles(pagesFolder, "*" + TexturePages.BlocksExtension))
            if (!table.Pages.TryGetValue(Path.ChangeExtension(Path.GetFileName(f), PageExtension), out var info) || info.Format == PageFormat.Rgba) File.Delete(f);

        var bytes = TexturePages.WriteTable(table);
        if (!File.Exists(tablePath) || !File.ReadAllBytes(tablePath).AsSpan().SequenceEqual(bytes)) WriteNew(tablePath, bytes);
        return new AtlasReport(built, kept, table.Sprites.Count, table.Pages.Count) { Compressed = table.Pages.Values.Count(p => p.Format != PageFormat.Rgba) };
    }

    public const string PageExtension = ".page";

    private static IEnumerable<Source> Sources(string root)
    {
        var files = new List<string>();
        Collect(root, files);
        files.Sort(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            var bytes = File.ReadAllBytes(f);
            yield return new Source(rel[..^Path.GetExtension(rel).Length], f, bytes, TexturePages.HashOf(bytes));
        }
    }

    private static void Collect(string dir, List<string> files)
    {
        foreach (var f in Directory.EnumerateFiles(dir, "*.svg")) files.Add(f);
        foreach (var d in Directory.EnumerateDirectories(dir))
            if (!Path.GetFileName(d).StartsWith('.')) Collect(d, files); // ".pages" and other build leftovers
    }

    private static string GroupHash(List<Source> sources, float scale, bool compress)
    {
        var sb = new StringBuilder();
        sb.Append(TexturePages.FormatVersion).Append(' ').Append(compress ? CompressionRule : "plain").Append(' ').Append(scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        foreach (var s in sources) sb.Append(s.ContentPath).Append('\0').Append(s.Hash).Append('\n');
        return TexturePages.HashOf(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    private static bool Keep(PageTable old, PageTable table, string group, string pagesFolder)
    {
        var pages = old.Pages.Where(p => p.Value.Group == group).ToList();
        if (pages.Any(p => !File.Exists(Path.Combine(pagesFolder, p.Key))
            || p.Value.Format != PageFormat.Rgba && !File.Exists(Path.Combine(pagesFolder, TexturePages.BlocksFileOf(p.Key))))) return false;
        foreach (var p in pages) table.Pages[p.Key] = p.Value;
        foreach (var s in old.Sprites)
            if (TexturePages.GroupOf(s.Key) == group) table.Sprites[s.Key] = s.Value;
        return true;
    }

    private static void Draw(List<Source> sources, string group, float scale, float share, string pagesFolder, PageTable table, bool compress)
    {
        var pictures = new Picture?[sources.Count];
        var faults = new string?[sources.Count];
        Parallel.For(0, sources.Count, i =>
        {
            var s = sources[i];
            var text = Encoding.UTF8.GetString(s.Bytes);
            if (TexturePages.ReadStoreScale(text) is not { } store)
            {
                faults[i] = "its data-store-scale is not a number above 0 and at most 1";
                return;
            }
            int seenW = 0, seenH = 0;
            if (share < 1 && !ImageCodec.MeasureSvg(text, scale * store, out seenW, out seenH)) return;
            // At a share, the picture is fitted to whole pixels on both sides (rounded up, a stretch of under
            // a pixel), so its pixels cover exactly what the reference set's do.
            float sx = scale * store, sy = sx;
            if (share < 1)
            {
                sx *= SizeAtShare(seenW, share) / (float)seenW;
                sy *= SizeAtShare(seenH, share) / (float)seenH;
            }
            var px = ImageCodec.RasterizeSvg(text, sx, sy, out int w, out int h);
            if (px is null) return;
            if (share == 1) (seenW, seenH) = (w, h);
            // Stored smaller, drawn at the same size: the pixels per unit follow the stored scale, so the
            // size, pivot and hit area in the game stay those of the picture. Only whole sizes keep that exact.
            if (store < 1 && (!ImageCodec.MeasureSvg(text, scale, out int fw, out int fh) || fw * store != seenW || fh * store != seenH))
            {
                faults[i] = $"data-store-scale {store.ToString(System.Globalization.CultureInfo.InvariantCulture)} of a {fw}x{fh} picture is not a whole size ({fw * store}x{fh * store})";
                return;
            }
            var (pivot, ppu) = TexturePages.ReadSvgMeta(text);
            var picture = new Picture(s, px, w, h, pivot, ppu * store)
                { StoreScale = store, SeenWidth = seenW, SeenHeight = seenH, Plain = TexturePages.AsksPlainPage(text) };
            Trim(picture);
            picture.Opaque = Array.TrueForAll(px, c => c.A == 255);
            pictures[i] = picture;
        });
        int bad = Array.IndexOf(pictures, null);
        if (bad >= 0 && faults[bad] is { } fault) throw new AtlasException(sources[bad].File, $"'{sources[bad].ContentPath}': {fault}");
        if (bad >= 0)
            throw new AtlasException(sources[bad].File, $"'{sources[bad].ContentPath}' is not an SVG that can be drawn (unreadable, empty or over {TexturePages.MaxSide} pixels)");

        var sizes = Pack(pictures!);
        var name = group.Length == 0 ? "_root" : group.Replace('/', '_');
        // Pages of a group side by side: most are small, and encoding one keeps few cores busy.
        var formats = new PageFormat[sizes.Count];
        Parallel.For(0, sizes.Count, page =>
        {
            var (pw, ph) = sizes[page];
            var pixels = new Color[pw * ph];
            foreach (var p in pictures!.Where(p => p!.PageIndex == page)) Blit(p!, pixels, pw);
            var file = $"{name}.{page}{PageExtension}";
            WriteNew(Path.Combine(pagesFolder, file), TexturePages.PackPixels(pixels, pw, ph));
            bool plain = !compress || pictures!.Any(p => p!.PageIndex == page && p.Plain);
            formats[page] = plain ? PageFormat.Rgba : Compress(pixels, pw, ph, Path.Combine(pagesFolder, TexturePages.BlocksFileOf(file)));
        });
        for (int page = 0; page < sizes.Count; page++)
        {
            var file = $"{name}.{page}{PageExtension}";
            table.Pages[file] = new PageInfo(group, sizes[page].w, sizes[page].h) { Format = formats[page] };
            foreach (var p in pictures!.Where(p => p!.PageIndex == page).Select(p => p!))
                table.Sprites[p.Source.ContentPath] = new PageRegion(file, p.X, p.Y, p.Width, p.Height, p.Pivot.X, p.Pivot.Y, p.Ppu, p.Source.Hash,
                    p.Left, p.Top, p.FullWidth, p.FullHeight) { Opaque = p.Opaque, StoreScale = p.StoreScale, SeenWidth = p.SeenWidth, SeenHeight = p.SeenHeight };
        }
    }

    /// <summary>Changes when the encoder or its rule for keeping a page plain does: pages are made again.</summary>
    private const string CompressionRule = "bc-4";

    /// <summary>A page whose blocks fall below this (dB over all its pixels) stays plain.</summary>
    public const double KeepPlainBelowPsnr = 38;
    /// <summary>A page stays plain when more than this share of its drawn blocks is off by over 16 levels
    /// (RMS): thin outlines over fills and soft glows, which show as rough edges even where the page as a
    /// whole is close. Captures of every scene were compared to set both figures.</summary>
    public const double KeepPlainOverShare = 0.005;
    /// <summary>A page stays plain when more than this share of the blocks on the edges of its art is off by
    /// over 12 levels: an outline between a fill and transparency takes three colours a block cannot hold,
    /// and such edges look rough (the mixing bowl's rim did, at 6 %).</summary>
    public const double KeepPlainEdgeShare = 0.03;

    /// <summary>Encodes a page as S3TC blocks (DXT1 when nothing on it is transparent, else DXT5) and writes
    /// its blocks file; or keeps it plain (no blocks file) when the blocks lose too much of its look.</summary>
    private static PageFormat Compress(Color[] pixels, int w, int h, string blocksFile)
    {
        var format = Array.TrueForAll(pixels, c => c.A == 255) ? PageFormat.Bc1 : PageFormat.Bc3;
        var blocks = BlockEncoder.Encode(pixels, w, h, format, out var loss);
        if (!Keeps(loss)) return PageFormat.Rgba;
        WriteNew(blocksFile, TexturePages.PackBlocks(blocks, w, h, format));
        return format;
    }

    /// <summary>True when blocks with this loss look as the page does.</summary>
    public static bool Keeps(BlockLoss loss) =>
        loss.Psnr >= KeepPlainBelowPsnr && loss.Over16 <= KeepPlainOverShare && loss.EdgesOver12 <= KeepPlainEdgeShare;

    /// <summary>Pixels a side of this many reference pixels has at a share: rounded up, but a product that
    /// is whole but for the float's last bit stays whole.</summary>
    public static int SizeAtShare(int pixels, float share) => Math.Max(1, (int)MathF.Ceiling(pixels * share - 1e-3f));

    /// <summary>The family of a sprite: its name without the last "_part" ("floor_circle_ripe" ->
    /// "floor_circle"). One visit of a scene tends to show one family member or a few (one cake shape, one
    /// bake state), so packing a family together keeps the pages a visit draws few.</summary>
    public static string FamilyOf(string contentPath)
    {
        var name = contentPath[(contentPath.LastIndexOf('/') + 1)..];
        int cut = name.LastIndexOf('_');
        return cut > 0 ? name[..cut] : name;
    }

    /// <summary>Shelf packing, family by family and tallest first within one; returns each page's size.
    /// A sprite too big for a shared page gets a page of its own. Pages stay small, so that the pages of
    /// what a scene does not draw (other shapes, other themes) can be let go of. Each sprite's cell (the
    /// sprite and its gutter) is whole 4x4 blocks, so a compressed block holds one sprite's pixels only.</summary>
    private static List<(int w, int h)> Pack(Picture[] pictures)
    {
        const int g = TexturePages.Gutter, max = TexturePages.PageSize;
        var sizes = new List<(int w, int h)>();
        int page = -1, x = 0, y = 0, shelf = 0, usedW = 0;
        void Close() { if (page >= 0) sizes[page] = (Math.Max(TexturePages.BlockSide, usedW), Math.Max(TexturePages.BlockSide, y + shelf)); }
        foreach (var p in pictures.OrderBy(p => FamilyOf(p.Source.ContentPath), StringComparer.Ordinal).ThenByDescending(p => p.Height)
                     .ThenBy(p => p.Source.ContentPath, StringComparer.Ordinal))
        {
            int w = CellSide(p.Width), h = CellSide(p.Height);
            if (w > max || h > max)
            {
                sizes.Add((w, h));
                (p.PageIndex, p.X, p.Y) = (sizes.Count - 1, g, g);
                continue;
            }
            if (page >= 0 && x + w > max) { y += shelf; x = 0; shelf = 0; }
            if (page < 0 || y + h > max)
            {
                Close();
                sizes.Add((0, 0));
                page = sizes.Count - 1;
                x = y = shelf = usedW = 0;
            }
            (p.PageIndex, p.X, p.Y) = (page, x + g, y + g);
            x += w;
            shelf = Math.Max(shelf, h);
            usedW = Math.Max(usedW, x);
        }
        Close();
        return sizes;
    }

    /// <summary>A side of a sprite's cell: the sprite, its gutter on both sides, rounded up to whole blocks.</summary>
    private static int CellSide(int side) => (side + 2 * TexturePages.Gutter + TexturePages.BlockSide - 1) / TexturePages.BlockSide * TexturePages.BlockSide;

    /// <summary>Copies a picture's stored part onto its page with its edge pixels repeated over the rest of
    /// its cell (the gutter and the rounding to whole blocks).</summary>
    private static void Blit(Picture p, Color[] page, int pageWidth)
    {
        const int g = TexturePages.Gutter;
        int fw = p.FullWidth, right = CellSide(p.Width) - g - p.Width, below = CellSide(p.Height) - g - p.Height;
        for (int row = -g; row < p.Height + below; row++)
        {
            int src = (p.Top + Math.Clamp(row, 0, p.Height - 1)) * fw + p.Left;
            int dst = (p.Y + row) * pageWidth + p.X;
            for (int col = -g; col < 0; col++) page[dst + col] = p.Pixels[src];
            Array.Copy(p.Pixels, src, page, dst, p.Width);
            for (int col = p.Width; col < p.Width + right; col++) page[dst + col] = p.Pixels[src + p.Width - 1];
        }
    }

    /// <summary>Written beside and moved in place, so a build stopped half way leaves no torn file.</summary>
    private static void WriteNew(string path, byte[] bytes)
    {
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
