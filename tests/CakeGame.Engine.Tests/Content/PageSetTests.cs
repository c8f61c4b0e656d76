using CakeGame.Engine.Tests.Rendering;
using CakeGame.Tools.AtlasGen;

namespace CakeGame.Engine.Tests.Content;

using Content = CakeGame.Engine.Content;

/// <summary>The two sets of texture pages (the reference resolution, and two thirds of it for small
/// windows): both built, the one for the window read, and a sprite the same to the game from either.</summary>
[Collection("Graphics")]
public class PageSetTests
{
    private static string PagesOf(ContentRuntime t) => TexturePages.FolderOf(t.ContentRoot);
    private static string SmallPagesOf(ContentRuntime t) => Path.Combine(PagesOf(t), TexturePages.SmallSetFolderName);
    private static PageTable TableIn(string folder) => TexturePages.ReadTable(File.ReadAllBytes(Path.Combine(folder, TexturePages.TableFileName)))!;
    private static ContentCache Cache(ContentRuntime t) => t.Runtime.GetSystem<ContentCache>();
    private static List<string> Complaints(ContentRuntime t) => t.Log.Where(l => l.StartsWith("Warning") || l.StartsWith("Error")).ToList();

    private static Dictionary<string, DateTime> Times(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => File.GetLastWriteTimeUtc(f));

    // A red block the whole height on the left, a blue one lower right, on sizes that are not whole at two thirds.
    private static string Blocks(int w, int h, string extra = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" {extra}>"
        + $"<rect x=\"0\" y=\"0\" width=\"{w * 2 / 5}\" height=\"{h}\" fill=\"#FF0000\"/><rect x=\"{w * 3 / 5}\" y=\"{h / 2}\" width=\"{w - w * 3 / 5}\" height=\"{h - h / 2}\" fill=\"#0000FF\"/></svg>";

    // With wide transparent margins (stored without them), a pivot and pixels per unit of its own.
    private static string Framed(int w, int h) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" data-pivot=\"0.3 0.1\" data-ppu=\"80\">"
        + $"<circle cx=\"{w / 2}\" cy=\"{h / 2}\" r=\"{Math.Min(w, h) / 5}\" fill=\"#00AA00\"/></svg>";

    [Fact]
    public void BothSetsAreBuiltAndAChangedSvgRedrawsItsGroupInBothWhileAnUnchangedTreeRedrawsNothing()
    {
        using var t = new ContentRuntime();
        t.Write("A/Blocks.svg", Blocks(301, 151));
        t.Write("A/Framed.svg", Framed(200, 100));
        t.Write("A/Wall.svg", ContentRuntime.Svg(301, 151, "#FF0000"));
        t.Write("B/Other.svg", Blocks(90, 60));
        var (full, small) = AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
        Assert.Equal((2, 0, 4), (full.GroupsBuilt, full.GroupsKept, full.Sprites));
        Assert.Equal((2, 0, 4), (small.GroupsBuilt, small.GroupsKept, small.Sprites));

        // The small set holds each picture at two thirds, rounded up, and says what size the game sees.
        var reference = TableIn(PagesOf(t));
        var twoThirds = TableIn(SmallPagesOf(t));
        Assert.Equal((1f, TexturePages.SmallShare), (reference.Share, twoThirds.Share));
        foreach (var (name, r) in reference.Sprites)
        {
            var s = twoThirds.Sprites[name];
            Assert.Equal((r.FullWidth, r.FullHeight), (s.SeenWidth, s.SeenHeight));
            Assert.Equal(((int)MathF.Ceiling(r.FullWidth * 2f / 3f), (int)MathF.Ceiling(r.FullHeight * 2f / 3f)), (s.FullWidth, s.FullHeight));
        }
        Assert.Equal((201, 101), (twoThirds.Sprites["A/Blocks"].FullWidth, twoThirds.Sprites["A/Blocks"].FullHeight));
        // Fitted to whole pixels, a backdrop whose size is not whole at two thirds is still opaque to its edges.
        Assert.True(reference.Sprites["A/Wall"].Opaque && twoThirds.Sprites["A/Wall"].Opaque);

        var before = (Times(PagesOf(t)), Times(SmallPagesOf(t)));
        (full, small) = AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
        Assert.Equal((0, 2, 0, 2), (full.GroupsBuilt, full.GroupsKept, small.GroupsBuilt, small.GroupsKept));
        Assert.Equal(before.Item1, Times(PagesOf(t)));
        Assert.Equal(before.Item2, Times(SmallPagesOf(t)));

        Thread.Sleep(20);
        t.Write("B/Other.svg", Blocks(93, 60));
        (full, small) = AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
        Assert.Equal((1, 1, 1, 1), (full.GroupsBuilt, full.GroupsKept, small.GroupsBuilt, small.GroupsKept));
        foreach (var (folder, old) in new[] { (PagesOf(t), before.Item1), (SmallPagesOf(t), before.Item2) })
        {
            var now = Times(folder);
            Assert.Equal(old["A.0.page"], now["A.0.page"]);
            Assert.NotEqual(old["B.0.page"], now["B.0.page"]);
            Assert.NotEqual(old[TexturePages.TableFileName], now[TexturePages.TableFileName]);
        }
        Assert.Equal(62, TableIn(SmallPagesOf(t)).Sprites["B/Other"].FullWidth);
    }

    [Theory]
    [InlineData(1280, 720, true)]   // the window this set is made for
    [InlineData(1229, 691, true)]   // a window shrunk to fit a smaller display
    [InlineData(800, 720, true)]
    [InlineData(1281, 720, false)]  // larger on one side: the reference set
    [InlineData(1280, 721, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(0, 0, false)]       // no size known
    public void TheLoaderReadsTheSetMadeForTheScreensSize(int width, int height, bool small)
    {
        using var t = new ContentRuntime();
        t.Write("Art/Blocks.svg", Blocks(300, 150));
        AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
        Content.ChoosePagesFor(t.Runtime, width, height);
        var sprite = Content.LoadSprite("Art/Blocks");
        var table = TableIn(small ? SmallPagesOf(t) : PagesOf(t));
        var page = table.Pages.Values.Single();
        Assert.Equal((small, page.Width, page.Height), (Cache(t).UsesSmallSet, sprite.texture.width, sprite.texture.height));
        Assert.Equal((300f, 150f), (sprite.rect.width, sprite.rect.height));
        Assert.Empty(Complaints(t));
    }

    [Fact]
    public void TheSetChosenAtStartHoldsForTheRunAndAMissingSmallSetGivesWayToTheReferenceSet()
    {
        using var t = new ContentRuntime();
        t.Write("Art/Blocks.svg", Blocks(300, 150));
        AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
        Content.ChoosePagesFor(t.Runtime, 1280, 720);
        var first = Content.LoadSprite("Art/Blocks");
        // The window made larger later: the pages read so far and those read after stay of one set.
        Content.ChoosePagesFor(t.Runtime, 1920, 1080);
        Assert.True(Cache(t).UsesSmallSet);
        Assert.Single(t.Log, l => l.Contains("keep the set chosen at start"));
        Assert.Same(first, Content.LoadSprite("Art/Blocks"));

        // A build output without the small set (or with a damaged one): the reference set, said once.
        Directory.Delete(SmallPagesOf(t), recursive: true);
        t.Restart();
        Content.ChoosePagesFor(t.Runtime, 1280, 720);
        var sprite = Content.LoadSprite("Art/Blocks");
        Assert.False(Cache(t).UsesSmallSet);
        Assert.Equal(TableIn(PagesOf(t)).Pages.Values.Single().Width, sprite.texture.width);
        Assert.Equal(0, Cache(t).SvgRasterizations);
        Assert.Single(Complaints(t), l => l.Contains("the reference set is read instead"));
    }

    /// <summary>What the game sees of a sprite: its geometry, its hit test on a grid, its picture by path
    /// and the part of the picture each corner of its drawn quad samples.</summary>
    private sealed record Seen(Rect Rect, Rect TextureRect, Vector2 Pivot, float Ppu, Vector2 Size, Rect Bounds, bool Trimmed,
        string HitGrid, int PictureWidth, int PictureHeight, Color[] Picture, Rect SampledPart);

    private static Seen Look(string path)
    {
        var s = Content.LoadSprite(path);
        var hits = new System.Text.StringBuilder();
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
                hits.Append(AlphaMasks.AlphaAt(s, (x + 0.5f) / 48f, (y + 0.5f) / 48f) >= 128 ? '#' : '.');
        var own = Content.LoadTexture(path);
        // Where the stored part lies in the picture, as a share of the picture (the same from either set).
        s.GetUV(out float u0, out float v0, out float u1, out float v1);
        var tr = s.texelRect;
        float px(float u) => (u * s.texture.width - tr.x) / tr.width;
        float py(float v) => ((1 - v) * s.texture.height - tr.y) / tr.height;
        var sampled = Rect.MinMaxRect(px(u0), py(v1), px(u1), py(v0));
        return new Seen(s.rect, s.textureRect, s.pivot, s.pixelsPerUnit, s.size, s.localBounds, s.IsTrimmed, hits.ToString(),
            own.width, own.height, own.TopDownPixels.ToArray(), sampled);
    }

    private static string RepoAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CakeGame.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets");
    }

    // Shipped art of every kind: cut margins with an odd pivot, sizes that are not whole at two thirds, a
    // backdrop stored at half, a plain one; and made-up blocks whose edges fall between small-set pixels.
    public static TheoryData<string> Shipped => new()
    {
        "Baking/Ingredients/wheatflour_pour", "Minigames/CutCake/knife", "UI/Decoration/category_sport",
        "Baking/Cut/Decoration/wall", "Baking/Egg/egg_rotten", "UI/Common/button_round_orange",
    };

    [Theory]
    [MemberData(nameof(Shipped))]
    [InlineData("Made/Blocks")]
    [InlineData("Made/Framed")]
    public void ASpriteOfTheSmallSetHasTheSizePivotBoundsHitTestAndPictureOfTheReferenceSet(string path)
    {
        using var t = new ContentRuntime();
        if (path.StartsWith("Made/", StringComparison.Ordinal))
        {
            t.Write("Made/Blocks.svg", Blocks(301, 151, "data-pivot=\"0.25 0\" data-ppu=\"80\""));
            t.Write("Made/Framed.svg", Framed(301, 151));
        }
        else t.Write(path + ".svg", File.ReadAllBytes(Path.Combine(RepoAssets(), path + ".svg")));
        AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));

        var reference = Look(path);
        t.Restart();
        Content.ChoosePagesFor(t.Runtime, 1280, 720);
        var small = Look(path);
        var sprite = Content.LoadSprite(path);
        Assert.True(Cache(t).UsesSmallSet);
        Assert.True(sprite.texelRect.width < sprite.rect.width, "drawn from the small set's pixels");

        Assert.Equal((reference.Rect.width, reference.Rect.height), (small.Rect.width, small.Rect.height));
        Assert.Equal((reference.Pivot, reference.Ppu, reference.Size, reference.Bounds), (small.Pivot, small.Ppu, small.Size, small.Bounds));
        Assert.Equal(reference.HitGrid, small.HitGrid);
        Assert.Equal((reference.PictureWidth, reference.PictureHeight), (small.PictureWidth, small.PictureHeight));
        Assert.Equal(reference.Picture, small.Picture);
        // The drawn quad samples the same part of the picture, to within the pixel a cut is rounded to; a
        // set may keep margins the other cuts off (they are transparent), never cut into what is drawn.
        var (a, b) = (reference.SampledPart, small.SampledPart);
        float slack = 1.5f / Math.Min(sprite.texelRect.width, sprite.texelRect.height);
        bool Holds(Rect outer, Rect inner) => outer.xMin < inner.xMin + slack && outer.yMin < inner.yMin + slack && outer.xMax > inner.xMax - slack && outer.yMax > inner.yMax - slack;
        Assert.True(reference.Trimmed == small.Trimmed ? Holds(a, b) && Holds(b, a) : Holds(small.Trimmed ? a : b, small.Trimmed ? b : a),
            $"reference samples {a}, small {b}");
        Assert.True(b.xMin > -slack && b.yMin > -slack && b.xMax < 1 + slack && b.yMax < 1 + slack, $"small samples {b}, past its picture");
        Assert.Empty(Complaints(t));
    }

    [Fact]
    public void ASlicedImageOfTheSmallSetKeepsItsCornersOnTheSameScreenPlacesAndArtPlaces()
    {
        using var t = new ContentRuntime();
        t.Write("Made/Panel.svg", Blocks(301, 151));
        AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
        (Vector3 pos, Vector2 art)[] Corners()
        {
            var sprite = Content.LoadSprite("Made/Panel");
            return t.Runtime.Build(() =>
            {
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                var img = CakeGame.Engine.UI.CreateImage(canvas.transform, "panel", sprite);
                img.type = Image.Type.Sliced;
                img.spriteBorder = new Vector4(40, 20, 50, 30);
                img.rectTransform.sizeDelta = new Vector2(700, 260);
                var tr = sprite.texelRect;
                // Each vertex: where it is on the canvas, and which reference pixel of the art it shows.
                return img.BuildMesh().vertices.Select(v => (v.position,
                    new Vector2((v.uv.X * sprite.texture.width - tr.x) / tr.width * sprite.rect.width,
                                (v.uv.Y * sprite.texture.height - tr.y) / tr.height * sprite.rect.height))).ToArray();
            });
        }
        var reference = Corners();
        t.Restart();
        Content.ChoosePagesFor(t.Runtime, 1280, 720);
        var small = Corners();
        Assert.Equal(reference.Length, small.Length);
        for (int i = 0; i < reference.Length; i++)
        {
            Assert.Equal(reference[i].pos, small[i].pos);
            Assert.True(Vector2.Distance(reference[i].art, small[i].art) < 0.01f, $"vertex {i}: {reference[i].art} / {small[i].art}");
        }
    }

    [Fact]
    public void TheSmallSetDrawsThePictureOfTheReferenceSetAtTwoThirdsOfTheScreen()
    {
        // 20 px per unit, the 301x151 pictures (100 px per unit) drawn at 10/3 their size: 200.7 px wide, as
        // the small set holds them (one texel per pixel), and the reference set minified one and a half times.
        Texture Frame(bool smallSet)
        {
            using var t = new ContentRuntime(440, 200);
            t.Write("Made/Blocks.svg", Blocks(301, 151));
            t.Write("Made/Framed.svg", Framed(301, 151));
            AtlasBuilder.BuildSets(t.ContentRoot, PagesOf(t));
            if (smallSet) Content.ChoosePagesFor(t.Runtime, 440, 200);
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 5f;
            cam.backgroundColor = Color.Black;
            cam.transform.position = new Vector3(0, 0, -10);
            foreach (var (name, x) in new[] { ("Made/Blocks", -5.3f), ("Made/Framed", 5.3f) })
            {
                var r = new GameObject(name).AddComponent<SpriteRenderer>();
                r.sprite = Content.LoadSprite(name);
                r.transform.position = new Vector3(x, 0, 0);
                r.transform.localScale = new Vector3(10f / 3f, 10f / 3f, 1);
            }
            Assert.Equal(smallSet, Cache(t).UsesSmallSet);
            return ScreenCapture.CaptureScreenshotAsTexture()!;
        }
        var reference = Frame(false).TopDownPixels.ToArray();
        var small = Frame(true).TopDownPixels.ToArray();
        // Same places, same colours: only the soft edge pixels may differ a little (sampled once instead
        // of minified); a shifted or stretched picture differs by whole colours along its edges.
        for (int i = 0; i < reference.Length; i++)
        {
            var (a, b) = (reference[i], small[i]);
            int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
            Assert.True(d <= 60, $"pixel {i % 440},{i / 440}: {a} / {b}");
        }
    }
}
