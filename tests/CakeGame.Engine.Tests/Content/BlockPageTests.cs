using CakeGame.Engine.Tests.Rendering;
using CakeGame.Tools.AtlasGen;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine.Tests.Content;

using Content = CakeGame.Engine.Content;

/// <summary>Pages compressed to S3TC blocks at build time: the encoder, the build, and the loader sending
/// the blocks to the GPU while every pixel reader keeps the plain page.</summary>
[Collection("Graphics")]
public class BlockPageTests
{
    private static string PagesOf(ContentRuntime t) => TexturePages.FolderOf(t.ContentRoot);
    private static PageTable TableIn(string folder) => TexturePages.ReadTable(File.ReadAllBytes(Path.Combine(folder, TexturePages.TableFileName)))!;
    private static ContentCache Cache(ContentRuntime t) => t.Runtime.GetSystem<ContentCache>();
    private static List<string> Complaints(ContentRuntime t) => t.Log.Where(l => l.StartsWith("Warning") || l.StartsWith("Error")).ToList();

    // ------------------------------------------------------------------ the encoder

    private static Color[] Picture(string kind, int w, int h)
    {
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                px[y * w + x] = kind switch
                {
                    "fill" => new Color(128, 128, 255, 255),
                    // A dark outline two pixels wide on a bright fill, across blocks at an odd place.
                    "outline" => Math.Abs(x - y - 3) <= 1 ? new Color(60, 30, 20, 255) : new Color(255, 220, 120, 255),
                    // A soft gradient (a sky's): the colour moves along one line across the picture.
                    "gradient" => new Color(x * 255 / (w - 1), 200, 255 - x * 255 / (w - 1), 255),
                    // A premultiplied disc with a soft edge over nothing.
                    "soft edge" => Disc(x, y, w, h),
                    _ => throw new ArgumentException(kind),
                };
            }
        return px;
    }

    private static Color Disc(int x, int y, int w, int h)
    {
        float d = MathF.Sqrt((x - w / 2f) * (x - w / 2f) + (y - h / 2f) * (y - h / 2f));
        float a = Math.Clamp(w / 3f - d, 0, 1);
        return new Color((int)(240 * a), (int)(90 * a), (int)(160 * a), (int)(255 * a));
    }

    [Theory]
    // picture, format, largest channel error allowed anywhere, RMS allowed over the picture
    [InlineData("fill", PageFormat.Bc1, 4, 4.0)]
    [InlineData("outline", PageFormat.Bc1, 40, 8.0)]
    [InlineData("gradient", PageFormat.Bc1, 12, 4.0)]
    [InlineData("soft edge", PageFormat.Bc3, 40, 5.0)] // five levels from nothing to the fill in one block: four colours give ~17 off
    [InlineData("gradient", PageFormat.Bc3, 12, 4.0)]
    public void BlocksDecodeCloseToThePictureAndTheEncoderMeasuresWhatTheyLose(string kind, PageFormat format, int maxError, double maxRms)
    {
        const int w = 24, h = 20;
        var px = Picture(kind, w, h);
        var blocks = BlockEncoder.Encode(px, w, h, format, out var loss);
        Assert.Equal(TexturePages.BlockBytes(format, w, h), blocks.Length);
        var back = BlockEncoder.Decode(blocks, w, h, format);
        int worst = 0;
        double sum = 0;
        for (int i = 0; i < px.Length; i++)
        {
            var (a, b) = (px[i], back[i]);
            int[] d = { a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A };
            foreach (var e in d) { worst = Math.Max(worst, Math.Abs(e)); sum += e * e; }
            // Nothing drawn stays nothing: a premultiplied pixel with no alpha must add no light.
            if (a.PackedValue == 0) Assert.Equal(0u, b.PackedValue);
            if (format == PageFormat.Bc1) Assert.Equal(255, b.A);
        }
        Assert.True(worst <= maxError, $"{worst}: " + string.Join(" ", Enumerable.Range(0, px.Length).Where(i => px[i] != back[i]).Take(6).Select(i => $"{i % w},{i / w} {px[i]}->{back[i]}")));
        Assert.InRange(Math.Sqrt(sum / (4.0 * px.Length)), 0, maxRms);
        // The build decides by the encoder's own figure: it is the loss of the decoded blocks.
        Assert.Equal(BlockLoss.Measure(px, back, w, h), loss);
    }

    [Fact]
    public void TheFitBeatsTheBlocksCornersAlone()
    {
        // A block of four colours on one line: endpoints at the extremes along it reproduce it almost
        // exactly; a fit that ignored the principal axis (per-channel min and max) would not.
        var px = new Color[16];
        for (int i = 0; i < 16; i++)
        {
            int t = i % 4 * 85;
            px[i] = new Color(255 - t, 40 + t / 2, t, 255);
        }
        BlockEncoder.Encode(px, 4, 4, PageFormat.Bc1, out var loss);
        Assert.True(loss.WorstBlock < 4, loss.ToString());
    }

    // ------------------------------------------------------------------ the build

    [Fact]
    public void TheBuildWritesBlocksBesideEachPageOnBlockEdgesAndAnUnchangedTreeWritesNothing() => GraphicsServices.Shared.Invoke(() =>
    {
        using var t = new ContentRuntime();
        t.Write("Sky/Backdrop.svg", ContentRuntime.Svg(1101, 301, "#80C0FF")); // opaque: a page of its own
        t.Write("Toys/Ball.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"37\" height=\"29\"><circle cx=\"18\" cy=\"14\" r=\"12\" fill=\"#FF4060\"/></svg>");
        t.Write("Toys/Box.svg", ContentRuntime.Svg(13, 7, "#40A040"));
        AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true);
        var table = TableIn(PagesOf(t));
        Assert.Equal(table.Pages.Count, AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true).Compressed);
        foreach (var (name, info) in table.Pages)
        {
            Assert.Equal((0, 0), (info.Width % 4, info.Height % 4));
            Assert.True(File.Exists(Path.Combine(PagesOf(t), TexturePages.BlocksFileOf(name))), name);
            Assert.Equal(info.Group == "Sky" ? PageFormat.Bc1 : PageFormat.Bc3, info.Format);
        }
        // Each sprite's cell (its gutter included) starts on a block edge, so no block holds two sprites.
        foreach (var r in table.Sprites.Values)
            Assert.Equal((0, 0), ((r.X - TexturePages.Gutter) % 4, (r.Y - TexturePages.Gutter) % 4));
        var ball = table.Sprites["Toys/Ball"];
        var box = table.Sprites["Toys/Box"];
        Assert.True(ball.X + ball.Width + TexturePages.Gutter <= box.X - TexturePages.Gutter || box.X + box.Width + TexturePages.Gutter <= ball.X - TexturePages.Gutter
            || ball.Y + ball.Height + TexturePages.Gutter <= box.Y - TexturePages.Gutter || box.Y + box.Height + TexturePages.Gutter <= ball.Y - TexturePages.Gutter);

        // Art that blocks cannot keep (one-pixel stripes of colours on no one line) stays plain, and draws so.
        var stripes = new System.Text.StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\">");
        string[] colours = { "#FF0000", "#00C000", "#0000FF", "#FFFFFF", "#202020" };
        for (int i = 0; i < 64; i++) stripes.Append($"<rect x=\"{i}\" width=\"1\" height=\"64\" fill=\"{colours[i * 7 % 5]}\"/>");
        t.Write("Fussy/Stripes.svg", stripes.Append("</svg>").ToString());
        AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true);
        table = TableIn(PagesOf(t));
        var fussy = table.Sprites["Fussy/Stripes"].Page;
        Assert.Equal(PageFormat.Rgba, table.Pages[fussy].Format);
        Assert.False(File.Exists(Path.Combine(PagesOf(t), TexturePages.BlocksFileOf(fussy))));
        Assert.Equal(SurfaceFormat.Color, Content.LoadSprite("Fussy/Stripes").texture.GetGpuTexture(GraphicsServices.Shared.Device).Format);

        // Art the game draws larger than it is stored asks for a plain page.
        t.Write("Veil/Mask.svg", ContentRuntime.Svg(64, 36, "#3A2740", "data-blocks=\"no\""));
        AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true);
        table = TableIn(PagesOf(t));
        Assert.Equal(PageFormat.Rgba, table.Pages[table.Sprites["Veil/Mask"].Page].Format);

        var times = Directory.GetFiles(PagesOf(t)).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(0, AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true).GroupsBuilt);
        Assert.Equal(times, Directory.GetFiles(PagesOf(t)).ToDictionary(f => f, File.GetLastWriteTimeUtc));

        // A blocks file gone: its group is made again; plain pages asked for: the blocks files go.
        File.Delete(Path.Combine(PagesOf(t), TexturePages.BlocksFileOf(table.Sprites["Sky/Backdrop"].Page)));
        Assert.Equal(1, AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true).GroupsBuilt);
        Assert.True(File.Exists(Path.Combine(PagesOf(t), TexturePages.BlocksFileOf(table.Sprites["Sky/Backdrop"].Page))));
        AtlasBuilder.Build(t.ContentRoot, PagesOf(t));
        Assert.Empty(Directory.GetFiles(PagesOf(t), "*" + TexturePages.BlocksExtension));
        Assert.All(TableIn(PagesOf(t)).Pages.Values, p => Assert.Equal(PageFormat.Rgba, p.Format));
    });

    // ------------------------------------------------------------------ the loader

    /// <summary>Shipped art of several kinds (cut margins, an opaque backdrop, soft edges) and a made-up sprite.</summary>
    private static void WriteArt(ContentRuntime t)
    {
        foreach (var path in Shipped) t.Write(path + ".svg", File.ReadAllBytes(Path.Combine(RepoAssets(), path + ".svg")));
        t.Write("Made/Ball.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"61\" height=\"45\"><circle cx=\"30\" cy=\"22\" r=\"20\" fill=\"#FF4060\" stroke=\"#402010\" stroke-width=\"3\"/></svg>");
    }

    private static readonly string[] Shipped =
    {
        "Baking/Ingredients/wheatflour_pour", "Minigames/CutCake/knife", "UI/Decoration/category_sport",
        "Baking/Cut/Decoration/wall", "UI/Common/button_round_orange",
    };

    private static IEnumerable<string> AllArt => Shipped.Append("Made/Ball");

    private static string RepoAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CakeGame.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets");
    }

    /// <summary>What the game reads of a sprite's pixels: its picture by path, its alpha hit test on a grid,
    /// its page's pixels under it, and the silhouette effects draw with.</summary>
    private static string Read(string path)
    {
        var s = Content.LoadSprite(path);
        var sb = new System.Text.StringBuilder();
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
                sb.Append(AlphaMasks.AlphaAt(s, (x + 0.5f) / 40f, (y + 0.5f) / 40f)).Append(',');
        var own = Content.LoadTexture(path);
        sb.Append(own.width).Append('x').Append(own.height).Append(':').Append(TexturePages.HashOf(System.Runtime.InteropServices.MemoryMarshal.AsBytes(own.TopDownPixels)));
        var r = s.texelTextureRect;
        var under = s.texture.GetPixels((int)r.x, (int)r.y, (int)r.width, (int)r.height);
        sb.Append(';').Append(TexturePages.HashOf(System.Runtime.InteropServices.MemoryMarshal.AsBytes(under.AsSpan())));
        var shape = Silhouettes.Of(s.texture)!;
        sb.Append(';').Append(TexturePages.HashOf(System.Runtime.InteropServices.MemoryMarshal.AsBytes(shape.TopDownPixels)));
        return sb.ToString();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void PagesDrawnFromBlocksGiveEveryPixelReaderThePlainPagesPixels(int screenW, int screenH)
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            var device = GraphicsServices.Shared.Device;
            using var t = new ContentRuntime();
            WriteArt(t);
            AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t), compress: true);

            Dictionary<string, string> ReadAll(bool blocks)
            {
                t.Restart();
                Content.ChoosePagesFor(t.Runtime, screenW, screenH);
                Cache(t).UseBlocks(blocks);
                // Drawn first, as a scene would: the GPU copy exists before anything reads pixels.
                foreach (var path in AllArt) Content.LoadSprite(path).texture.GetGpuTexture(device);
                return AllArt.ToDictionary(p => p, Read);
            }

            var fromBlocks = ReadAll(blocks: true);
            var table = TableIn(Cache(t).UsesSmallSet ? Path.Combine(PagesOf(t), TexturePages.SmallSetFolderName) : PagesOf(t));
            int compressed = 0;
            foreach (var path in AllArt)
            {
                var page = Content.LoadSprite(path).texture;
                bool blocks = table.Pages[page.name].Format != PageFormat.Rgba; // some shipped art stays plain
                Assert.Equal(blocks, page.DrawsFromBlocks);
                Assert.Equal(blocks, page.GetGpuTexture(device).Format is SurfaceFormat.Dxt1 or SurfaceFormat.Dxt5);
                if (blocks) compressed++;
            }
            Assert.True(compressed >= 2, $"{compressed} of the pages as blocks");
            var plain = ReadAll(blocks: false);
            Assert.All(AllArt, p => Assert.False(Content.LoadSprite(p).texture.DrawsFromBlocks));
            Assert.Equal(plain, fromBlocks);
            Assert.Empty(Complaints(t));
        });
    }

    [Fact]
    public void APreparedPageGoesUpAsItsBlocksInSlicesFromASmallerStagingBuffer()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            var device = GraphicsServices.Shared.Device;
            using var t = new ContentRuntime();
            t.Write("Big/Sky.svg", ContentRuntime.Svg(1500, 700, "#80C0FF"));       // opaque: DXT1
            t.Write("Big/Cloud.svg", ContentRuntime.Svg(1300, 500, "#FFFFFF", "opacity=\"0.5\"")); // DXT5
            AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true);
            var table = TableIn(PagesOf(t));
            var cache = Cache(t);
            var scene = "Blocks" + Guid.NewGuid().ToString("N");
            SceneManager.Register(scene, _ => { Content.LoadSprite("Big/Sky"); Content.LoadSprite("Big/Cloud"); });
            long before = Texture.GpuBytes;

            // Read on the worker and sent up a slice a frame, as behind the curtain.
            Content.PrepareScene(scene, "Big");
            for (int i = 0; i < 600 && (i < 2 || cache.StillPreparing(scene)); i++)
            {
                t.Runtime.Step(1 / 60f);
                Thread.Sleep(1);
            }
            t.Runtime.LoadSceneNow(scene);
            t.Runtime.Step(1 / 60f);

            long expected = 0;
            foreach (var path in new[] { "Big/Sky", "Big/Cloud" })
            {
                var page = cache.Sprites[path].texture;
                var info = table.Pages[page.name];
                Assert.True(page.IsOnGpu, path);
                Assert.False(page.HoldsPixels, path); // the staged blocks went back
                Assert.True(page.UploadCount > 1, $"{path}: {page.UploadCount} uploads"); // in slices
                var gpu = page.GetGpuTexture(device);
                Assert.Equal(info.Format == PageFormat.Bc1 ? SurfaceFormat.Dxt1 : SurfaceFormat.Dxt5, gpu.Format);
                // The GPU holds exactly the blocks of the file, every slice in its place.
                var onGpu = new byte[TexturePages.BlockBytes(info.Format, info.Width, info.Height)];
                gpu.GetData(onGpu);
                var inFile = new byte[onGpu.Length];
                Assert.True(TexturePages.UnpackBlocksInto(File.ReadAllBytes(Path.Combine(PagesOf(t), TexturePages.BlocksFileOf(page.name))),
                    info.Width, info.Height, info.Format, inFile, out _));
                Assert.Equal(inFile, onGpu);
                expected += onGpu.Length;
            }
            Assert.Equal(PageFormat.Bc1, table.Pages[cache.Sprites["Big/Sky"].texture.name].Format);
            Assert.Equal(PageFormat.Bc3, table.Pages[cache.Sprites["Big/Cloud"].texture.name].Format);
            Assert.Equal(expected, Texture.GpuBytes - before);
            Assert.Equal(2, cache.PageReads);
            Assert.Empty(Complaints(t));
        });
    }

    [Fact]
    public void ABrokenBlocksFileOrAnEditedPageGoesUpAsPixelsAndItsSpritesStayOnThePage()
    {
        GraphicsServices.Shared.Invoke(() =>
        {
            var device = GraphicsServices.Shared.Device;
            using var t = new ContentRuntime();
            t.Write("A/Red.svg", ContentRuntime.Svg(40, 20, "#FF0000"));
            t.Write("B/Blue.svg", ContentRuntime.Svg(40, 20, "#0000FF"));
            AtlasBuilder.Build(t.ContentRoot, PagesOf(t), compress: true);
            var table = TableIn(PagesOf(t));
            File.WriteAllBytes(Path.Combine(PagesOf(t), TexturePages.BlocksFileOf(table.Sprites["A/Red"].Page)), new byte[] { 1, 2, 3 });
            t.Restart();

            var red = Content.LoadSprite("A/Red");
            var gpu = red.texture.GetGpuTexture(device);
            Assert.Equal(SurfaceFormat.Color, gpu.Format);
            var px = new Color[1];
            gpu.GetData(0, new Rectangle((int)red.rect.x + 5, red.texture.height - (int)red.rect.y - 5, 1, 1), px, 0, 1);
            Assert.Equal(new Color(255, 0, 0, 255), px[0]);
            Assert.Single(Complaints(t), l => l.Contains("compressed blocks could not be read"));
            Assert.Equal(0, Cache(t).SvgRasterizations);

            // Painted on: the blocks are the old picture, so the page goes up as pixels with the paint.
            var blue = Content.LoadSprite("B/Blue");
            Assert.Equal(SurfaceFormat.Dxt1, blue.texture.GetGpuTexture(device).Format); // nothing on its page lets anything through
            int x = (int)blue.rect.x + 3, y = (int)blue.rect.y + 3;
            blue.texture.SetPixel(x, y, Color.White);
            blue.texture.Apply();
            gpu = blue.texture.GetGpuTexture(device);
            Assert.Equal(SurfaceFormat.Color, gpu.Format);
            gpu.GetData(0, new Rectangle(x, blue.texture.height - 1 - y, 1, 1), px, 0, 1);
            Assert.Equal(Color.White, px[0]);
        });
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    public void TheOffSwitchAsksForPlainPages(string? value, bool plain) => Assert.Equal(plain, ContentCache.PlainPagesAsked(value));
}
