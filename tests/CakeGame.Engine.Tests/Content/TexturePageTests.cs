/*
 * Checks that sprites packed into shared texture pages behave like the SVG files they came from,
 * and that the loader copes when pages are missing, stale or damaged. A typical test writes SVGs
 * through a ContentRuntime, builds the pages, loads sprites through the static Content class, and
 * then compares pixels, sizes, cache counters and log lines. Order matters: the SVGs must be
 * written before the build, and damage or late edits must come after it but before the first load,
 * because loaded sprites are kept. The counters in ContentCache tell a page read from a fresh
 * rasterisation, which the pixels alone cannot do.
 */
using CakeGame.Engine.Tests.Rendering;
using CakeGame.Tools.AtlasGen;

namespace CakeGame.Engine.Tests.Content;

using Content = CakeGame.Engine.Content;

/// <summary>The build step that makes texture pages, and the content loader reading them.</summary>
public class TexturePageTests
{
    private static string PagesOf(ContentRuntime t) => TexturePages.FolderOf(t.ContentRoot);

    private static AtlasReport BuildPages(ContentRuntime t) => AtlasBuilder.Build(t.ContentRoot, PagesOf(t));

    /// <summary>
    /// Lists every file in the pages folder, the table included, so comparing two of these
    /// dictionaries catches a rewritten table as well as added, removed or rewritten pages.
    /// </summary>
    private static Dictionary<string, DateTime> PageTimes(ContentRuntime t) =>
        Directory.GetFiles(PagesOf(t)).ToDictionary(f => Path.GetFileName(f), f => File.GetLastWriteTimeUtc(f));

    private static ContentCache Cache(ContentRuntime t) => t.Runtime.GetSystem<ContentCache>();

    /// <summary>
    /// Filters on how the line begins, so plain information lines do not count as complaints. The
    /// notice that there are no texture pages relies on this: it is in the log while this list
    /// stays empty.
    /// </summary>
    private static List<string> Complaints(ContentRuntime t) => t.Log.Where(l => l.StartsWith("Warning") || l.StartsWith("Error")).ToList();

    [Fact]
    public void PagedSpritesKeepTheirSizePivotAndPixelsAndShareAPagePerFolder()
    {
        using var t = new ContentRuntime();
        t.Write("Art/Red.svg", ContentRuntime.Svg(40, 20, "#FF0000", "data-pivot=\"0.5 0\" data-ppu=\"50\""));
        t.Write("Art/Blue.svg", ContentRuntime.Svg(7, 9, "#0000FF"));
        t.Write("Other/Green.svg", ContentRuntime.Svg(5, 5, "#00FF00"));
        var report = BuildPages(t);
        // Art and Other are the two groups, each small enough for one page: two built, none kept
        // from an earlier build, three sprites, two pages.
        Assert.Equal((2, 0, 3, 2), (report.GroupsBuilt, report.GroupsKept, report.Sprites, report.Pages));

        var red = Content.LoadSprite("Art/Red");
        var blue = Content.LoadSprite("Art/Blue");
        var green = Content.LoadSprite("Other/Green");
        Assert.Same(red.texture, blue.texture);
        Assert.NotSame(red.texture, green.texture);
        Assert.Equal((40f, 20f, "Red"), (red.rect.width, red.rect.height, red.name));
        Assert.Equal(new Vector2(0.5f, 0f), red.pivot);
        Assert.Equal(50f, red.pixelsPerUnit);
        Assert.Equal((7f, 9f), (blue.rect.width, blue.rect.height));
        // A paged sprite's rect is its place on the page, so pixel positions are offset by rect.x
        // and rect.y. For the 40x20 sprite, adding 20 and 10 lands in the middle.
        Assert.Equal(new Color(255, 0, 0, 255), red.texture.GetPixel((int)red.rect.x + 20, (int)red.rect.y + 10));
        // yMax lies one past the last row, so subtracting 1 gives the sprite's top row; for the 9
        // px high sprite that is rect.y + 8.
        Assert.Equal(new Color(0, 0, 255, 255), blue.texture.GetPixel((int)blue.rect.x, (int)blue.rect.yMax - 1));
        // The gutter repeats the edge, so sampling just outside a sprite sees the sprite, not a neighbour.
        Assert.Equal(new Color(0, 0, 255, 255), blue.texture.GetPixel((int)blue.rect.x - 1, (int)blue.rect.y - 1));
        // A texture asked for by path is the sprite's own picture, not the page.
        var own = Content.LoadTexture("Art/Blue");
        // Blue's 7x9 picture is also cut from the page: the counters checked below still show no
        // rasterisation and a single page read after this load.
        Assert.Equal((7, 9), (own.width, own.height));
        // Pages are read when first asked for a pixel: nothing looked at Other/Green yet.
        Assert.Equal((0, 1), (Cache(t).SvgRasterizations, Cache(t).PageReads));
        Assert.Empty(Complaints(t));
    }

    [Fact]
    public void AnUnchangedTreeRebuildsNothingAndAChangedSvgRedrawsOnlyItsPage()
    {
        using var t = new ContentRuntime();
        t.Write("A/One.svg", ContentRuntime.Svg(8, 8, "#FF0000"));
        t.Write("A/Two.svg", ContentRuntime.Svg(8, 8, "#00FF00"));
        t.Write("B/Three.svg", ContentRuntime.Svg(8, 8, "#0000FF"));
        BuildPages(t);
        var before = PageTimes(t);
        var table = File.ReadAllBytes(Path.Combine(PagesOf(t), TexturePages.TableFileName));
        Thread.Sleep(20); // a rewrite would show in the file times

        var again = BuildPages(t);
        // The second build gets the same SVGs, so both groups, A and B, are kept and none is
        // built.
        Assert.Equal((0, 2), (again.GroupsBuilt, again.GroupsKept));
        Assert.Equal(before, PageTimes(t));
        Assert.Equal(table, File.ReadAllBytes(Path.Combine(PagesOf(t), TexturePages.TableFileName)));

        t.Write("B/Three.svg", ContentRuntime.Svg(8, 8, "#FFFF00"));
        var changed = BuildPages(t);
        Assert.Equal((1, 1), (changed.GroupsBuilt, changed.GroupsKept));
        var after = PageTimes(t);
        // Page files are named after the folder and an index, so A.0.page is the first page of A.
        // Its time must stand still although the other group was redrawn in the same build.
        Assert.Equal(before["A.0.page"], after["A.0.page"]);
        Assert.NotEqual(before["B.0.page"], after["B.0.page"]);
        // This is the first load in the test, so the sprite comes from the rewritten page. The
        // rasterisation count of 0 below shows that the loader accepted that page as matching the
        // edited SVG.
        var three = Content.LoadSprite("B/Three");
        Assert.Equal(new Color(255, 255, 0, 255), three.texture.GetPixel((int)three.rect.x + 4, (int)three.rect.y + 4));
        Assert.Equal(0, Cache(t).SvgRasterizations);

        // A folder that is gone takes its pages with it.
        File.Delete(Path.Combine(t.ContentRoot, "B/Three.svg"));
        BuildPages(t);
        // The keys are sorted because the order in which the file system lists files is not fixed.
        // Only A's page and the table may remain once B has no SVG left.
        Assert.Equal(new[] { "A.0.page", TexturePages.TableFileName }, PageTimes(t).Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ASpriteWithWideTransparentMarginsIsStoredWithoutThemAndReadsAndHitsAsBefore()
    {
        using var t = new ContentRuntime();
        // The drawn part is small and off centre: the rect covers x 150 to 170 and y 10 to 40, and
        // the circle reaches out to x 147 and y 7. Together they fill a box of 23 by 33 in a
        // picture of 200 by 100.
        const string dot = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\" data-pivot=\"0.25 0\">"
            + "<rect x=\"150\" y=\"10\" width=\"20\" height=\"30\" fill=\"#FF0000\"/><circle cx=\"152\" cy=\"12\" r=\"5\" fill=\"#0000FF\"/></svg>";
        t.Write("Art/Dot.svg", dot);
        t.Write("Art/Full.svg", ContentRuntime.Svg(40, 40, "#00FF00"));
        BuildPages(t);
        var table = TexturePages.ReadTable(File.ReadAllBytes(Path.Combine(PagesOf(t), TexturePages.TableFileName)))!;
        var region = table.Sprites["Art/Dot"];
        Assert.True(region.Trimmed);
        // The drawn box takes 23 * 33 = 759 pixels, so the limit of 1200 leaves room for a small
        // border but fails if much of the 20000 pixel picture is stored.
        Assert.True(region.Width * region.Height < 30 * 40, $"{region.Width}x{region.Height} stored");
        Assert.False(table.Sprites["Art/Full"].Trimmed);

        var paged = Content.LoadSprite("Art/Dot");
        Assert.True(paged.IsTrimmed);
        // Trimming must not show to callers: rect still reports the full 200x100 and the pivot
        // still refers to that size, otherwise layouts would shift when pages are built.
        Assert.Equal((200f, 100f), (paged.rect.width, paged.rect.height));
        Assert.Equal(new Vector2(0.25f, 0f), paged.pivot);
        Assert.False(Content.LoadSprite("Art/Full").IsTrimmed);

        // The picture read back is the SVG's, margins and all, and every hit test answers as on it.
        var whole = ImageCodec.RasterizeSvg(dot, 1f, out int w, out int h)!;
        Assert.Equal((200, 100), (w, h));
        Assert.Equal(whole, Content.LoadTexture("Art/Dot").TopDownPixels.ToArray());
        // The reference array starts at the top row while sprite coordinates start at the bottom,
        // so the row is flipped. With y = 60 and x = 150 the index is (99 - 60) * 200 + 150 =
        // 7950, in the lowest row of the red rect. Steps of 3 keep the loop short and still cross
        // the drawn part and the trimmed margins.
        for (int y = 0; y < h; y += 3)
            for (int x = 0; x < w; x += 3)
                Assert.Equal(whole[(h - 1 - y) * w + x].A, AlphaMasks.AlphaAt(paged, (int)paged.rect.x + x, (int)paged.rect.y + y));
        Assert.Empty(Complaints(t));
    }

    [Fact]
    public void ASpriteStoredAtHalfItsResolutionKeepsItsSizePivotBoundsAndHitTest()
    {
        using var t = new ContentRuntime();
        // A red block the whole height on the left, a blue one in the lower right: a hit test has something
        // to miss. Their inner edges lie on odd pixels, where one pixel of the picture stored at half stands for two.
        static string Blocks(string extra) => "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"400\" height=\"200\" data-pivot=\"0.25 0\" data-ppu=\"80\" " + extra + ">"
            + "<rect x=\"0\" y=\"0\" width=\"161\" height=\"200\" fill=\"#FF0000\"/><rect x=\"239\" y=\"100\" width=\"161\" height=\"100\" fill=\"#0000FF\"/></svg>";
        t.Write("Art/Half.svg", Blocks("data-store-scale=\"0.5\""));
        t.Write("Art/Whole.svg", Blocks(""));
        BuildPages(t);
        var table = TexturePages.ReadTable(File.ReadAllBytes(Path.Combine(PagesOf(t), TexturePages.TableFileName)))!;
        Assert.Equal((200, 100), (table.Sprites["Art/Half"].FullWidth, table.Sprites["Art/Half"].FullHeight));

        var half = Content.LoadSprite("Art/Half");
        var whole = Content.LoadSprite("Art/Whole");
        // Pixels per unit shrink with the picture, from 80 to 40, so the size in units is
        // unchanged: 200 / 40 and 400 / 80 are both 5. The equal size, pivot and bounds below
        // depend on this.
        Assert.Equal((200f, 100f, 40f), (half.rect.width, half.rect.height, half.pixelsPerUnit));
        Assert.Equal(whole.size, half.size);
        Assert.Equal(whole.pivot, half.pivot);
        Assert.Equal(whole.localBounds, half.localBounds);
        // Point (150, 25) of the stored picture stands for about (300, 50) of the full one,
        // counted from the bottom, which is inside the blue block.
        Assert.Equal(new Color(0, 0, 255, 255), half.texture.GetPixel((int)half.rect.x + 150, (int)half.rect.y + 25));

        // Both images are made the same way on one canvas, so a (stored at half) and b (stored
        // whole) can differ only through their sprites.
        var (a, b) = t.Runtime.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            Image Make(Sprite s)
            {
                var go = new GameObject(s.name);
                go.transform.SetParent(canvas.transform, false);
                var image = go.AddComponent<Image>();
                image.sprite = s;
                // The threshold makes the raycast depend on the picture's alpha. The misses
                // expected below lie inside the image's rectangle, so they need it.
                image.alphaHitTestMinimumThreshold = 0.5f;
                image.SetNativeSize();
                return image;
            }
            return (Make(half), Make(whole));
        });
        Assert.Equal(b.nativeSize, a.nativeSize);
        Assert.Equal(new Vector2(500, 250), a.nativeSize); // 400x200 at 80 px per unit on a canvas of 100
        // The two drawing rects are asserted equal, so this one rect serves to place the test
        // points for both images.
        var r = b.GetDrawingRect();
        Assert.Equal(r, a.GetDrawingRect());
        // u and v are fractions of the rect, with v counted from the bottom. For example (0.5,
        // 0.5) is x = 200, in the gap between 161 and 239, and (0.8, 0.25) is x = 320 at a height
        // of 50, inside the blue block, while (0.8, 0.75) is above it.
        foreach (var (u, v, hit) in new[] { (0.2f, 0.5f, true), (0.5f, 0.5f, false), (0.8f, 0.25f, true), (0.8f, 0.75f, false), (0.05f, 0.95f, true), (0.95f, 0.95f, false) })
            Assert.True(hit == a.IsRaycastLocationValid(new Vector2(r.x + r.width * u, r.y + r.height * v)), $"half at {u},{v}");
        // On the edges too (where one stored pixel stands for two), hit tests answer from the picture at
        // full resolution, as they did when it was stored whole.
        for (int px = 150; px < 250; px++) // the red block's right edge at 161, the blue one's left edge at 239
            for (int py = 90; py < 110; py += 3) // and its top at 100
            {
                // The quarter offset keeps the point inside pixel (px, py), off the border between
                // two pixels. At the red edge, stored pixel 80 stands for full pixels 160 and 161,
                // of which only 160 is red, so an answer taken from the half-size picture could
                // not be right for both.
                var p = new Vector2(r.x + r.width * (px + 0.25f) / 400f, r.y + r.height * (py + 0.25f) / 200f);
                Assert.True(b.IsRaycastLocationValid(p) == a.IsRaycastLocationValid(p), $"at pixel {px},{py}");
            }
        // Asked for by path, its picture is the art at full size.
        Assert.Equal(Content.LoadTexture("Art/Whole").TopDownPixels.ToArray(), Content.LoadTexture("Art/Half").TopDownPixels.ToArray());
        Assert.Empty(Complaints(t));
    }

    [Theory]
    [InlineData("data-store-scale=\"0\"", "not a number above 0")]
    [InlineData("data-store-scale=\"1.5\"", "not a number above 0")]
    [InlineData("data-store-scale=\"half\"", "not a number above 0")]
    [InlineData("data-store-scale=\"0.5\"", "not a whole size")] // 75 px wide
    public void AStoreScaleThatCannotKeepTheSizeFailsTheBuildNamingItsFile(string attribute, string reason)
    {
        using var t = new ContentRuntime();
        // 8 * 0.25 = 2 is a whole size, so this file is valid and the failure has to come from its
        // neighbour.
        t.Write("A/Good.svg", ContentRuntime.Svg(8, 8, "#FF0000", "data-store-scale=\"0.25\""));
        // At 0.5 the 75 px width would become 37.5, which no stored picture can have. In the other
        // rows it is the attribute's value that is refused.
        var bad = t.Write("A/Bad.svg", ContentRuntime.Svg(75, 40, "#FF0000", attribute));
        var e = Assert.Throws<AtlasException>(() => BuildPages(t));
        Assert.Equal(bad, e.SourcePath);
        Assert.Contains("A/Bad", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("<svg this is not xml")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"9000\" height=\"10\"><rect width=\"9000\" height=\"10\"/></svg>")]
    public void ABrokenSvgFailsTheBuildNamingItsFile(string text)
    {
        using var t = new ContentRuntime();
        t.Write("A/Good.svg", ContentRuntime.Svg(8, 8, "#FF0000"));
        var bad = t.Write("A/Bad.svg", text);
        // One bad file fails the whole build even though its neighbour in the folder is fine. The
        // exception carries the file's full path as well as its content path in the message.
        var e = Assert.Throws<AtlasException>(() => BuildPages(t));
        Assert.Equal(bad, e.SourcePath);
        Assert.Contains("A/Bad", e.Message);
    }

    [Fact]
    public void LargeSpritesGetPagesOfTheirOwnAndManySmallOnesFillSeveralPages()
    {
        using var t = new ContentRuntime();
        t.Write("Big/Sky.svg", ContentRuntime.Svg(3000, 1500, "#8080FF"));
        for (int i = 0; i < 12; i++) t.Write($"Big/Tile{i:00}.svg", ContentRuntime.Svg(900, 900, "#FF8000"));
        var report = BuildPages(t);
        // Only a lower bound is checked, so the packing may change without breaking the test as
        // long as the sprites do not collapse onto fewer than four pages.
        Assert.True(report.Pages >= 4, $"{report.Pages} pages");
        foreach (var name in new[] { "Big/Sky", "Big/Tile00", "Big/Tile11" })
        {
            var s = Content.LoadSprite(name);
            // A page may be wider than PageSize only for a sprite that does not fit, and then by
            // no more than the sprite plus a gutter on both sides.
            Assert.True(s.texture.width <= Math.Max(TexturePages.PageSize, (int)s.rect.width + 2 * TexturePages.Gutter));
            Assert.Equal(name == "Big/Sky" ? 3000f : 900f, s.rect.width);
        }
        Assert.Empty(Complaints(t));
    }

    [Fact]
    public void ASpritesFamilySharesAPageSoAVisitShowingOneMemberDrawsFewPages()
    {
        using var t = new ContentRuntime();
        // Two rows of two fill a shared page; by height alone the tall ones of every family would go together.
        var sizes = new Dictionary<string, int> { ["a_1"] = 500, ["a_2"] = 400, ["b_1"] = 500, ["b_2"] = 400, ["c_1"] = 450, ["c_2"] = 350 };
        foreach (var (name, h) in sizes) t.Write($"Fam/floor_{name}.svg", ContentRuntime.Svg(500, h, "#FF8000"));
        var report = BuildPages(t);
        // The count alone does not prove the grouping. Sorted by height, a_1, b_1, c_1 and a_2
        // would fill one page and b_2 and c_2 the next: also two pages, but with families b and c
        // split. The texture comparison below catches that.
        Assert.Equal(2, report.Pages);
        foreach (var family in new[] { "a", "b", "c" })
            Assert.Same(Content.LoadSprite($"Fam/floor_{family}_1").texture, Content.LoadSprite($"Fam/floor_{family}_2").texture);
        // The folder and the last underscore part drop out of this name, and a name with no
        // underscore is its own family.
        Assert.Equal("floor_circle", AtlasBuilder.FamilyOf("Baking/Cut/Art/floor_circle_ripe"));
        Assert.Equal("Tile", AtlasBuilder.FamilyOf("Tile"));
    }

    // ------------------------------------------------------------------ the loader's fallback

    private static void Damage(ContentRuntime t, string page, byte[] bytes) => File.WriteAllBytes(Path.Combine(PagesOf(t), page), bytes);

    /// <summary>
    /// Each name here must have a case in the switch of the test below. Without one the page would
    /// stay intact, and the test would fail on its size and rasterisation checks.
    /// </summary>
    public static TheoryData<string> PageFaults => new() { "garbage", "lying size", "wrong size", "unreadable" };

    [Theory]
    [MemberData(nameof(PageFaults))]
    public void AnUnusablePageIsRasterisedFromItsSvgWithOneLogLine(string fault)
    {
        using var t = new ContentRuntime();
        t.Write("A/One.svg", ContentRuntime.Svg(8, 6, "#FF0000"));
        t.Write("A/Two.svg", ContentRuntime.Svg(8, 6, "#00FF00"));
        BuildPages(t);
        switch (fault)
        {
            case "garbage": Damage(t, "A.0.page", new byte[] { 1, 2, 3, 4, 5 }); break;
            // A header claiming the largest picture allowed: refused by the table's size before allocating.
            case "lying size": Damage(t, "A.0.page", TexturePages.PackPixels(new Color[1], 1, 1)[..4].Concat(BitConverter.GetBytes(8192)).Concat(BitConverter.GetBytes(8192)).ToArray()); break;
            // The file is well formed but holds 2x2 pixels, so only a comparison with the size in
            // the table can reveal that it is wrong.
            case "wrong size": Damage(t, "A.0.page", TexturePages.PackPixels(new Color[4], 2, 2)); break;
            case "unreadable":
                // Only page files fail to read; the table and the SVGs still go through the normal
                // read, so the fallback has what it needs. It is set before the first load.
                Cache(t).ReadBytes = f => f.EndsWith(".page") ? throw new UnauthorizedAccessException("Access to the path is denied.") : File.ReadAllBytes(f);
                break;
        }

        var one = Content.LoadSprite("A/One");
        var two = Content.LoadSprite("A/Two");
        // The fallback gives each sprite a texture of its own, exactly 8x6, where a paged sprite
        // would report the size of the page.
        Assert.Equal((8, 6), (one.texture.width, one.texture.height));
        Assert.Equal(new Color(255, 0, 0, 255), one.texture.GetPixel(3, 3));
        Assert.Equal(new Color(0, 255, 0, 255), two.texture.GetPixel(3, 3));
        // Both sprites lose their shared page, so both are rasterised, yet the page is reported
        // once and not once for each sprite.
        Assert.Equal(2, Cache(t).SvgRasterizations);
        Assert.Single(Complaints(t), l => l.Contains("A.0.page"));
        Assert.Single(Complaints(t));
    }

    [Fact]
    public void AStaleOrNewSpriteIsRasterisedAloneAndAMissingTableIsSaidOnce()
    {
        using var t = new ContentRuntime();
        t.Write("A/One.svg", ContentRuntime.Svg(8, 8, "#FF0000"));
        t.Write("A/Two.svg", ContentRuntime.Svg(8, 8, "#00FF00"));
        BuildPages(t);
        t.Write("A/One.svg", ContentRuntime.Svg(10, 10, "#0000FF")); // edited after the build
        t.Write("A/Three.svg", ContentRuntime.Svg(4, 4, "#FFFFFF")); // added after the build

        var one = Content.LoadSprite("A/One");
        Assert.Equal((10, 10), (one.texture.width, one.texture.height));
        Assert.Equal(new Color(0, 0, 255, 255), one.texture.GetPixel(5, 5));
        // The second request returns the sprite already made, so the stale entry is neither
        // rasterised nor reported again; the count of two complaints below depends on it.
        Assert.Same(one, Content.LoadSprite("A/One"));
        Assert.Equal(4, Content.LoadSprite("A/Three").texture.width);
        // A texture wider than the 8 px sprite means that it is a page: one stale neighbour does
        // not spoil the page for the others.
        Assert.True(Content.LoadSprite("A/Two").texture.width > 8); // still on its page
        Assert.Single(Complaints(t), l => l.Contains("'A/One' changed"));
        Assert.Single(Complaints(t), l => l.Contains("'A/Three' is on no texture page"));
        Assert.Equal(2, Complaints(t).Count);

        Directory.Delete(PagesOf(t), recursive: true);
        // The restart makes the loader look for the table afresh, and the log is cleared so that
        // the two earlier warnings do not count in the last checks.
        t.Restart();
        t.Log.Clear();
        Content.LoadSprite("A/One");
        Content.LoadSprite("A/Two");
        Assert.Single(t.Log, l => l.Contains("No texture pages"));
        Assert.Empty(Complaints(t));
    }

    // ------------------------------------------------------------------ the picture cache of the fallback

    [Fact]
    public void AnUnreadableCacheEntryIsRebuiltFromItsSvgWithOneLogLine()
    {
        using var t = new ContentRuntime();
        t.Write("Art/Cake.svg", ContentRuntime.Svg(12, 12, "#FFAA00"));
        // No pages are built here, so this load rasterises the SVG and leaves an entry in the disk
        // cache. The restart then drops the sprite from memory, and the next load has to turn to
        // that entry.
        Content.LoadSprite("Art/Cake");
        t.Restart();
        // This has to follow the restart, because Cache looks the system up in the current
        // runtime. The counters also start again there: one rasterisation is expected below,
        // although the load before the restart made one too.
        Cache(t).ReadBytes = f => f.EndsWith(".px") ? throw new UnauthorizedAccessException("Access to the path is denied.") : File.ReadAllBytes(f);

        var cake = Content.LoadSprite("Art/Cake");
        Assert.Equal(new Color(255, 170, 0, 255), cake.texture.GetPixel(6, 6));
        Assert.Equal((1, 0), (Cache(t).SvgRasterizations, Cache(t).SvgDiskHits));
        Assert.Single(Complaints(t), l => l.Contains("Cake") && l.Contains("denied"));
    }

    [Theory]
    [InlineData(8192, 8192)] // would reserve 256 MB on trust
    [InlineData(4, 4)]       // a real picture, of another size than its SVG gives
    public void ACacheEntryWhoseSizeItsSvgDoesNotGiveIsRebuilt(int w, int h)
    {
        using var t = new ContentRuntime();
        t.Write("Art/Cake.svg", ContentRuntime.Svg(30, 20, "#FFAA00"));
        Content.LoadSprite("Art/Cake");
        // Single works because just one SVG has been loaded, and it fails clearly if the cache
        // folder holds anything else.
        var entry = Directory.GetFiles(Path.Combine(t.DataPath, "cache", "svg")).Single();
        // The small case is a complete, valid 4x4 picture, so only its size gives it away. The
        // large case keeps the first four bytes of a real entry and adds a width and a height with
        // no pixels behind them, which avoids building a huge array in the test.
        var lie = w * h <= 16
            ? TexturePages.PackPixels(Enumerable.Repeat(Color.Blue, w * h).ToArray(), w, h)
            : TexturePages.PackPixels(new Color[1], 1, 1)[..4].Concat(BitConverter.GetBytes(w)).Concat(BitConverter.GetBytes(h)).ToArray();
        File.WriteAllBytes(entry, lie);
        t.Restart();

        var cake = Content.LoadSprite("Art/Cake");
        Assert.Equal((30, 20), (cake.texture.width, cake.texture.height));
        Assert.Equal(new Color(255, 170, 0, 255), cake.texture.GetPixel(1, 1));
        Assert.Equal(1, Cache(t).SvgRasterizations);
        Assert.Single(Complaints(t), l => l.Contains("Cake") && l.Contains("size"));
    }

    [Fact]
    public void AMissingContentFolderIsSaidOnceNotOncePerAsset()
    {
        var root = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"), "no-assets");
        using var t = new ContentRuntime(contentRoot: root);
        // The folder has to exist and be empty at this point, since this form of Delete throws
        // otherwise. Removing it before the first load makes every request below meet a missing
        // root.
        Directory.Delete(root);
        // A missing sprite comes back as a placeholder whose name starts with "Missing:", while a
        // missing text asset, checked next, comes back as null.
        for (int i = 0; i < 40; i++) Assert.StartsWith("Missing:", Content.LoadSprite($"UI/Sprite{i}").name);
        Assert.Null(Content.Load<TextAsset>("Data/Table"));
        Assert.Single(t.Log, l => l.Contains(root) && l.Contains("missing"));
        Assert.True(t.Log.Count <= 5, string.Join("\n", t.Log));
    }

    // ------------------------------------------------------------------ scenes

    [Fact]
    public void PagesArePreparedBeforeTheirSceneAndLetGoOfWhenNoLoadedSceneUsesThem()
    {
        using var t = new ContentRuntime();
        t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
        t.Write("A/One.svg", ContentRuntime.Svg(8, 8, "#FF0000"));
        t.Write("B/Two.svg", ContentRuntime.Svg(8, 8, "#00FF00"));
        t.Write("Shared/Button.svg", ContentRuntime.Svg(8, 8, "#0000FF"));
        BuildPages(t);
        // Scenes are registered through a static class, so a unique suffix keeps these names apart
        // from those of other tests.
        var id = Guid.NewGuid().ToString("N");
        string boot = "PagesBoot" + id, one = "PagesOne" + id, two = "PagesTwo" + id;
        // A page's pixels are read when it is first drawn or read; with no GPU here, a read stands for the draw.
        static void Show(string path) => Content.LoadSprite(path).texture.GetPixel(0, 0);
        SceneManager.Register(boot, _ => Show("Boot/Logo"));
        SceneManager.Register(one, _ => { Show("A/One"); Show("Shared/Button"); });
        SceneManager.Register(two, _ => { Show("B/Two"); Show("Shared/Button"); });
        var rt = t.Runtime;
        var cache = Cache(t);
        // Takes the sprite straight from the cache rather than through Content, so it works only
        // once a scene has loaded that path.
        Texture Page(string path) => cache.Sprites[path].texture;

        rt.LoadSceneNow(boot);
        rt.Step(1 / 60f);
        rt.LoadSceneNow(one);
        rt.Step(1 / 60f);
        // Leaving the boot scene released nothing: pages used by the first scene loaded are kept
        // for good, as the later check on Boot/Logo confirms.
        Assert.Equal(0, cache.PagesReleased);

        // The baseline makes the later check independent of how many reads the first two scenes
        // needed. Only B is new to the next scene, since the Shared page is already held, hence
        // exactly one more.
        int reads = cache.PageReads;
        Content.PrepareScene(two, "B");
        var op = SceneManager.LoadSceneAsync(two);
        // The cap of 200 frames turns a load that never finishes into a failed assertion instead
        // of a hanging test run.
        for (int i = 0; i < 200 && !op.isDone; i++) rt.Step(1 / 60f);
        Assert.True(op.isDone);
        Assert.Equal(reads + 1, cache.PageReads); // B's page, read by the worker and not again by the build
        rt.Step(1 / 60f);

        Assert.False(Page("A/One").HoldsPixels);
        Assert.Equal(1, cache.PagesReleased);
        Assert.True(Page("Shared/Button").HoldsPixels); // both scenes use it
        Assert.True(Page("Boot/Logo").HoldsPixels);     // the first scene's: the persistent managers'
        Assert.True(Page("B/Two").HoldsPixels);

        rt.LoadSceneNow(two); // a restart keeps what the scene uses
        rt.Step(1 / 60f);
        Assert.Equal(1, cache.PagesReleased);
        // Loading the same scene again replaces its claim on the page and does not add a second
        // one. A count of 2 would keep the page alive after the scene had gone.
        Assert.Equal(1, cache.UsersOf(Page("B/Two")));

        // A page let go of comes back when something reads it.
        var a = cache.Sprites["A/One"];
        Assert.Equal(new Color(255, 0, 0, 255), a.texture.GetPixel((int)a.rect.x + 2, (int)a.rect.y + 2));
        Assert.Empty(Complaints(t));
    }
    [Fact]
    public void AStreamedFolderIsReadOnceOnAWorkerAndItsSpritesShowTheirPixels()
    {
        using var t = new ContentRuntime();
        t.Write("List/A/One.svg", ContentRuntime.Svg(8, 8, "#FF0000"));
        t.Write("List/A/Two.svg", ContentRuntime.Svg(8, 8, "#00FF00"));
        t.Write("List/B/Three.svg", ContentRuntime.Svg(8, 8, "#0000FF"));
        BuildPages(t);
        var cache = Cache(t);
        var scene = "Stream" + Guid.NewGuid().ToString("N");
        SceneManager.Register(scene, _ => { });
        t.Runtime.LoadSceneNow(scene);

        Content.StreamFolder("List/A/");
        Content.StreamFolder("Nowhere"); // no pages: nothing to do
        var one = Content.LoadSprite("List/A/One");
        // The sleep gives the worker time to read and the step lets the runtime run a frame. The
        // loop ends at the first read, or after 200 rounds, so a lost request fails the next
        // assertion.
        for (int i = 0; i < 200 && cache.PageReads == 0; i++) { Thread.Sleep(5); t.Runtime.Step(1 / 60f); }
        Assert.Equal(1, cache.PageReads);
        // Without a drawing thread here the page is simply handed over: nothing waits on it.
        Assert.False(one.texture.Streaming);
        var two = Content.LoadSprite("List/A/Two");
        Assert.Equal(new Color(0, 255, 0, 255), two.texture.GetPixel((int)two.rect.x + 2, (int)two.rect.y + 2));
        Assert.Equal(1, cache.PageReads); // the worker's read, not a second one
        // Streaming one folder leaves its sibling alone, and loading a sprite does not by itself
        // read the pixels of its page.
        Assert.False(Content.LoadSprite("List/B/Three").texture.HoldsPixels);
        // A folder already read is not read again.
        Content.StreamFolder("List/A");
        for (int i = 0; i < 5; i++) t.Runtime.Step(1 / 60f);
        Assert.Equal(1, cache.PageReads);
        Assert.Empty(Complaints(t));
    }
}
