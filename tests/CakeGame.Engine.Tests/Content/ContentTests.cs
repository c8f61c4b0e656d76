/*
 * Checks how content is found, decoded and cached by loading real files through the static Content
 * calls. Each test makes its own ContentRuntime, writes files below its content root, loads them
 * by a path without extension, and then looks at the returned object, the lines in t.Log or the
 * counters of ContentCache. Files have to be written before the load that needs them, because a
 * loaded object is served from memory afterwards. Restart begins a new run over the same folders,
 * so only what is on disk carries over.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;

namespace CakeGame.Engine.Tests.Content;

using Content = CakeGame.Engine.Content;

public class ContentTests
{
    [Fact]
    public void SvgAndPngSpritesLoadByPathWithoutExtension()
    {
        using var t = new ContentRuntime();
        t.Write("UI/Red.svg", ContentRuntime.Svg(40, 20, "#FF0000", "data-pivot=\"0.5 0\""));
        var png = new Texture(3, 2);
        png.SetPixel(0, 0, Color.Blue);
        t.Write("UI/Blue.png", png.EncodeToPNG());

        var red = Content.Load<Sprite>("UI/Red")!;
        Assert.Equal("Red", red.name);
        Assert.Equal(new Rect(0, 0, 40, 20), red.rect);
        Assert.Equal(new Vector2(0.5f, 0f), red.pivot);
        // With no scale given, 100 pixels make one unit: 40 x 20 pixels become 0.4 x 0.2.
        Assert.Equal(new Vector2(0.4f, 0.2f), red.size);
        Assert.Equal(new Color(255, 0, 0, 255), red.texture.GetPixel(20, 10));

        var blue = Content.LoadSprite("UI/Blue");
        Assert.Equal((3, 2), (blue.texture.width, blue.texture.height));
        Assert.Equal(Color.Blue, blue.texture.GetPixel(0, 0));
        // Both ways of loading share one cache, so the same object comes back.
        Assert.Same(red, Content.LoadSprite("UI/Red"));
        Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }

    [Fact]
    public void MissingSpriteGivesOneLogLineAndACheckerPlaceholder()
    {
        using var t = new ContentRuntime();
        var a = Content.LoadSprite("UI/Nope");
        var b = Content.Load<Sprite>("UI/Nope")!;
        // The placeholder is kept under the path asked for, which is also why the second load adds
        // no second log line.
        Assert.Same(a, b);
        Assert.Equal("Missing:UI/Nope", a.name);
        Assert.Equal(new Color(255, 0, 255, 255), a.texture.GetPixel(0, 0));
        Assert.Equal(Color.White, a.texture.GetPixel(8, 0));
        Assert.Single(t.Log, l => l.Contains("UI/Nope"));
        // Only sprites have a placeholder here; a missing text asset is null, so callers must
        // check for it.
        Assert.Null(Content.Load<TextAsset>("Data/None"));
        Assert.Single(t.Log, l => l.Contains("Data/None"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("UI/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\secret")]
    public void PathsLeavingTheContentFolderAreRefused(string path)
    {
        using var t = new ContentRuntime();
        // A real file just outside the content folder must stay unreachable.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(t.ContentRoot)!, "secret.txt"), "hidden");
        // The four paths climb out directly, climb out after entering a folder, start at the root,
        // or use a backslash. The text load gives null, while the sprite load still returns a
        // placeholder.
        Assert.Null(Content.Load<TextAsset>(path));
        var sprite = Content.LoadSprite(path);
        Assert.StartsWith("Missing:", sprite.name);
        Assert.Contains(t.Log, l => l.Contains("refused"));
    }

    [Fact]
    public void FolderLoadsInOrdinalFileNameOrderPreferringSvg()
    {
        using var t = new ContentRuntime();
        foreach (var n in new[] { "b_2", "a10", "a2", "B_1" }) t.Write($"Stamp/{n}.svg", ContentRuntime.Svg(4, 4, "#00FF00"));
        t.Write("Stamp/a2.png", new Texture(1, 1).EncodeToPNG());
        // Neither the text file nor the sprite in the subfolder may appear in the result: a folder
        // load takes sprites of that folder alone.
        t.Write("Stamp/notes.txt", "not a sprite");
        Directory.CreateDirectory(Path.Combine(t.ContentRoot, "Stamp/Sub"));
        t.Write("Stamp/Sub/z.svg", ContentRuntime.Svg(4, 4, "#00FF00"));

        var all = Content.LoadAll<Sprite>("Stamp/");
        // Ordinal order compares character codes, so "B_1" comes before the lower-case names, and
        // "a10" before "a2" because '1' is less than '2'.
        Assert.Equal(new[] { "B_1", "a10", "a2", "b_2" }, all.Select(s => s.name));
        Assert.Equal(4, all.Single(s => s.name == "a2").texture.width); // the SVG, not the 1x1 PNG
        Assert.Empty(Content.LoadAll<Sprite>("NoSuchFolder"));
        Assert.Single(t.Log, l => l.Contains("NoSuchFolder"));
    }

    [Fact]
    public void SvgIsRasterisedOnceThenServedFromMemoryAndDisk()
    {
        using var t = new ContentRuntime();
        t.Write("Art/Cake.svg", ContentRuntime.Svg(30, 30, "#FFAA00"));
        Content.LoadSprite("Art/Cake");
        Content.LoadSprite("Art/Cake");
        Assert.Equal(1, t.Runtime.GetSystem<ContentCache>().SvgRasterizations);

        t.Restart(); // a new run: the disk cache answers
        var again = Content.LoadSprite("Art/Cake");
        var cache = t.Runtime.GetSystem<ContentCache>();
        // The counters start again with each run: nothing drawn, one entry read from disk.
        Assert.Equal((0, 1), (cache.SvgRasterizations, cache.SvgDiskHits));
        Assert.Equal(new Color(255, 170, 0, 255), again.texture.GetPixel(5, 5));

        // Edited art has a new hash, so it is drawn again rather than served stale.
        t.Write("Art/Cake.svg", ContentRuntime.Svg(30, 30, "#0000FF"));
        t.Restart();
        Assert.Equal(new Color(0, 0, 255, 255), Content.LoadSprite("Art/Cake").texture.GetPixel(5, 5));
        Assert.Equal(1, t.Runtime.GetSystem<ContentCache>().SvgRasterizations);
    }

    [Fact]
    public void DamagedCacheEntryIsRasterisedAgain()
    {
        using var t = new ContentRuntime();
        t.Write("Art/Cake.svg", ContentRuntime.Svg(8, 8, "#FFAA00"));
        Content.LoadSprite("Art/Cake");
        // The art is unchanged and so is its hash, so the entry is still found; only its
        // unreadable content can cause the redraw counted below.
        foreach (var f in Directory.GetFiles(Path.Combine(t.DataPath, "cache", "svg"))) File.WriteAllBytes(f, new byte[] { 1, 2, 3 });
        t.Restart();
        Assert.Equal(new Color(255, 170, 0, 255), Content.LoadSprite("Art/Cake").texture.GetPixel(1, 1));
        Assert.Equal(1, t.Runtime.GetSystem<ContentCache>().SvgRasterizations);
    }

    [Fact]
    public void BrokenFilesGivePlaceholdersAndText()
    {
        using var t = new ContentRuntime();
        t.Write("Bad/Svg.svg", "<svg this is not xml");
        t.Write("Bad/Png.png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0 });
        // The leading byte order mark must not reach the text the caller gets.
        t.Write("Data/table.csv", "\uFEFFa,b\n1,2");
        Assert.StartsWith("Missing:", Content.LoadSprite("Bad/Svg").name);
        Assert.StartsWith("Missing:", Content.LoadSprite("Bad/Png").name);
        Assert.Equal("a,b\n1,2", Content.Load<TextAsset>("Data/table")!.text);
    }

    private sealed class Clip { public string Path = ""; }

    [Fact]
    public void RegisteredLoadersGetTheFullPathAndAreCached()
    {
        using var t = new ContentRuntime();
        int calls = 0;
        // A loader returns null for a path it has nothing for, and Load passes that null on.
        Content.RegisterLoader(p => { calls++; return p.EndsWith("Sounds/click") ? new Clip { Path = p } : null; });
        var clip = Content.Load<Clip>("Sounds/click")!;
        Assert.Equal(Path.Combine(t.ContentRoot, "Sounds", "click"), clip.Path);
        Assert.Same(clip, Content.Load<Clip>("Sounds/click"));
        Assert.Null(Content.Load<Clip>("Sounds/none"));
        // One call for the click, whose second load came from the cache, and one for the missing
        // sound.
        Assert.Equal(2, calls);
        Assert.Null(Content.Load<Clip>("../x"));
        // A path that leaves the content folder is turned down before the loader is called.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void FontsFallBackToTheDefault()
    {
        using var t = new ContentRuntime();
        var f = Content.LoadFont("Fonts/Missing");
        Assert.Same(Font.Default, f);
        // Where no default font exists, both sides above are null and there is nothing to measure.
        if (Font.Default is not null) Assert.True(Font.Default.Measure("Cake", 40).X > 40);
    }
}
