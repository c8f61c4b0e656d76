/*
 * Checks the art that scenes draw from shared texture pages. One test runs each built scene and
 * compares the folders it really drew from with those it declares for preparation. The other lays
 * a grid of points over each paged sprite and expects the same alpha hit answers as from that
 * sprite rasterised on a texture of its own. Both rely on Content: the first on its record of
 * folders used per scene, the second on its paths to the SVG sources.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Scenes;

/// <summary>The shipped art on its texture pages, and the folders each scene declares for its preparation.</summary>
public class SceneContentTests
{
    /// <summary>
    /// True when the used folder is a declared one or lies below it. The added slash keeps siblings
    /// apart: "Menu" covers "Menu/Icons" but not "MenuOld".
    /// </summary>
    private static bool Covers(IEnumerable<string> folders, string used) =>
        folders.Any(f => used == f || used.StartsWith(f + "/", StringComparison.Ordinal));

    /// <summary>
    /// Scenes that still show the scaffolding card are left out, so a scene joins this test by
    /// leaving the ScaffoldScenes list.
    /// </summary>
    public static TheoryData<string> BuiltScenes => new(CakeGameDefinition.AllSceneNames.Except(CakeGameDefinition.ScaffoldScenes));

    [Theory]
    [MemberData(nameof(BuiltScenes))]
    public void EverySceneDeclaresTheFoldersItDrawsFrom(string scene)
    {
        using var rig = new SceneRig();
        string boot = "";
        rig.Boot(() =>
        {
            // The rig registers this boot under a name of its own, so the name is read while the
            // boot is being built. It is needed below to look up the folders the boot drew from.
            boot = SceneManager.GetActiveScene().name;
            return BootScene.Build(scene);
        });
        rig.Arrive(scene);
        rig.Step(120);

        // A folder passes if the scene prepares it at once, declares it for later, or the boot has
        // already drawn from it.
        var declared = SceneContent.FoldersOf(scene).Concat(SceneContent.LaterFoldersOf(scene)).Concat(Content.FoldersUsedBy(boot)).ToList();
        var missing = Content.FoldersUsedBy(scene).Where(f => !Covers(declared, f)).ToList();
        Assert.True(missing.Count == 0, $"'{scene}' draws from {string.Join(", ", missing)} but does not declare it");
        Assert.DoesNotContain(rig.Messages, m => m.text.Contains("texture page") || m.text.Contains("rasteris"));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("UI/Common")]
    [InlineData("Baking/Cut/Slices")]
    [InlineData("Baking/Cut/Scenery")]
    public void AlphaHitTestsOnPagedArtAnswerAsOnTheSpriteDrawnAlone(string folder)
    {
        using var t = new GameTestRuntime();
        var sprites = Content.LoadAll<Sprite>(folder);
        Assert.NotEmpty(sprites);
        var (paged, alone) = t.Runtime.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            Image Make(string name)
            {
                var go = new GameObject(name);
                go.transform.SetParent(canvas.transform, false);
                RectTransform.Of(go).sizeDelta = new Vector2(230, 170);
                var image = go.AddComponent<Image>();
                // With the threshold at one half, a point counts as a hit by the alpha of the art
                // under it and not just by the rectangle, which is what ties the answer to the
                // right place on the page.
                image.alphaHitTestMinimumThreshold = 0.5f;
                return image;
            }
            return (Make("Paged"), Make("Alone"));
        });

        foreach (var s in sprites)
        {
            // A sprite that filled its whole texture would make the comparison prove nothing about
            // pages, so the texture must be wider than the sprite's own rectangle.
            Assert.True(s.texture.width > s.rect.width, $"'{s.name}' is not on a page");
            paged.sprite = s;
            alone.sprite = Alone(folder + "/" + s.name, s);
            var r = paged.GetDrawingRect();
            int hits = 0;
            // 21 by 21 points, edges included, give 441 samples. Both images have the same size
            // and parent, so the rectangle of the paged one serves for both.
            for (int y = 0; y <= 20; y++)
                for (int x = 0; x <= 20; x++)
                {
                    var p = new Vector2(r.x + r.width * x / 20f, r.y + r.height * y / 20f);
                    bool expected = alone.IsRaycastLocationValid(p);
                    Assert.True(expected == paged.IsRaycastLocationValid(p), $"'{s.name}' at {p}: {expected} alone");
                    if (expected) hits++;
                }
            // At least one hit is required, because two images that both answered false everywhere
            // would also agree.
            Assert.InRange(hits, 1, 441);
        }
    }

    /// <summary>The sprite as the game drew it before pages: its SVG rasterised on a texture of its own.</summary>
    private static Sprite Alone(string path, Sprite paged)
    {
        Assert.True(Content.TryResolve(path, out var full));
        var px = ImageCodec.RasterizeSvg(File.ReadAllText(full + ".svg"), 1f, out int w, out int h)!;
        var tex = new Texture(w, h);
        var bottomUp = new Color[w * h];
        // Flips the rows, as the rasteriser gives the top row first and the texture takes the
        // bottom one first. With h = 3, target row 0 is copied from source row 2.
        for (int row = 0; row < h; row++) Array.Copy(px, (h - 1 - row) * w, bottomUp, row * w, w);
        tex.SetPixels(bottomUp);
        return Sprite.Create(tex, paged.pivot, paged.pixelsPerUnit, paged.name);
    }
}
