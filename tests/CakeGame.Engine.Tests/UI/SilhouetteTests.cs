/*
 * Checks that the silhouette of a sprite on a shared page is a small texture holding only that
 * sprite's alpha, and that an image's mesh can be remapped to sample it. Page paints an opaque
 * sheet with one patterned area, and both theories cut the same 15x12 sprite from it, with and
 * without a trimmed margin. The first compares pixels, geometry and caching, then edits the page;
 * the second compares texture coordinates vertex by vertex.
 */
using CakeGame.Engine.Tests.Rendering;

namespace CakeGame.Engine.Tests.UI;

/// <summary>Silhouettes of sprites on shared pages copy the sprite's own part only, and draw the same shape.</summary>
[Collection("Graphics")]
public class SilhouetteTests
{
    private const int W = 40, H = 30;

    /// <summary>A page full of opaque neighbours, with the sprite's part holding a pattern of alphas.</summary>
    private static Texture Page(int seed)
    {
        var px = new Color[W * H];
        for (int i = 0; i < px.Length; i++) px[i] = new Color(200, 10, 10, 255);
        var page = new Texture(W, H, px, "Page");
        for (int y = 5; y < 17; y++)
            for (int x = 7; x < 22; x++)
            {
                // Alpha varies from pixel to pixel, so a shifted or flipped copy shows up. With
                // seed 0, pixel (7, 5) gives 259 + 55 = 314, which wraps to 58, and its right
                // neighbour gives 95.
                byte a = (byte)((x * 37 + y * 11 + seed) % 256);
                page.SetPixel(x, y, new Color((byte)30, (byte)90, (byte)160, a));
            }
        return page;
    }

    // Untrimmed: rect and stored part are one; trimmed: the stored part lies inside a larger rect.
    public static TheoryData<bool> Trimmed => new() { false, true };

    [Theory, MemberData(nameof(Trimmed))]
    public void ASpritesSilhouetteIsItsOwnPartWithTheSameAlphaAndMovesWithItsPage(bool trimmed)
    {
        using var t = new ContentRuntime();
        var page = Page(0);
        var stored = new Rect(7, 5, 15, 12);
        // The trimmed rect leaves a margin of 2 around the stored part on all four sides; the
        // silhouette must still be 15x12, not 19x16.
        var rect = trimmed ? new Rect(5, 3, 19, 16) : stored;
        var sprite = Sprite.CreateAtShare(page, rect, rect, stored, new Vector2(0.3f, 0.6f), 100, "Cake");

        var shape = Silhouettes.Of(sprite)!;
        Assert.Equal((15, 12), (shape.texture.width, shape.texture.height)); // not the page's 40x30
        Assert.Equal(sprite.rect, shape.rect);
        Assert.Equal(sprite.pivot, shape.pivot);
        Assert.Equal(sprite.IsTrimmed, shape.IsTrimmed);
        sprite.GetUV(out var u0, out var v0, out var u1, out var v1);
        shape.GetUV(out var s0, out var t0, out var s1, out var t1);
        Assert.Equal((0f, 0f, 1f, 1f), (s0, t0, s1, t1));
        // Rect rows count from the top but these V values from the bottom, so the part's lower
        // edge at row 17 becomes 1 - 17/30. The page coordinates describe the stored part in both
        // cases, trimmed or not.
        Assert.Equal((7f / W, 1 - 17f / H, 22f / W, 1 - 5f / H), (u0, v0, u1, v1));
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 15; x++)
            {
                byte a = page.GetPixel(7 + x, 5 + y).A;
                // All four channels carry the alpha, so copying the page's red, green or blue
                // would fail here.
                Assert.Equal(new Color(a, a, a, a), shape.texture.GetPixel(x, y));
            }
        Assert.Same(shape, Silhouettes.Of(sprite)); // made once

        // The page's pixels change: the silhouette follows.
        page.SetPixel(7, 5, new Color((byte)0, (byte)0, (byte)0, (byte)9));
        // The edit is applied before the silhouette is asked for again. The new alpha of 9 differs
        // from the former 58, so a stale shape cannot pass.
        page.Apply();
        var again = Silhouettes.Of(sprite)!;
        Assert.Equal(new Color(9, 9, 9, 9), again.texture.GetPixel(0, 0));
    }

    [Theory, MemberData(nameof(Trimmed))]
    public void AnImagesMeshIsMovedOntoItsSilhouetteSoEveryCornerSamplesTheSamePlace(bool trimmed)
    {
        using var t = new ContentRuntime();
        var page = Page(3);
        var stored = new Rect(7, 5, 15, 12);
        var rect = trimmed ? new Rect(5, 3, 19, 16) : stored;
        var sprite = Sprite.CreateAtShare(page, rect, rect, stored, new Vector2(0.5f, 0.5f), 100, "Cake");
        var image = t.Runtime.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Cake");
            go.transform.SetParent(canvas.transform, false);
            var img = go.AddComponent<Image>();
            img.sprite = sprite;
            img.SetNativeSize();
            return img;
        });
        var mesh = image.BuildMesh();
        var tex = Silhouettes.Of(image, mesh, out var moved)!;
        Assert.Equal((15, 12), (tex.width, tex.height));
        Assert.Equal(mesh.indices, moved.indices);
        Assert.Equal(mesh.vertices.Count, moved.vertices.Count);
        for (int i = 0; i < mesh.vertices.Count; i++)
        {
            var onPage = mesh.vertices[i].uv * new Vector2(W, H);
            // Scaling by the shape's size and adding the part's corner leads back to page pixels.
            // This works because mesh V counts from the top, unlike GetUV: the corner at (7, 5) is
            // UV (0.175, 0.167) on the page and (0, 0) on the shape.
            var onShape = moved.vertices[i].uv * new Vector2(15, 12) + new Vector2(7, 5);
            Assert.True(Vector2.Distance(onPage, onShape) < 1e-3f, $"vertex {i}: {onPage} on the page, {onShape} moved");
            Assert.Equal(mesh.vertices[i].position, moved.vertices[i].position);
            // Coordinates outside 0 to 1 would sample beyond the shape's own texture, so only a
            // rounding margin is allowed.
            Assert.InRange(moved.vertices[i].uv.X, -1e-4f, 1 + 1e-4f);
            Assert.InRange(moved.vertices[i].uv.Y, -1e-4f, 1 + 1e-4f);
        }

        // A sprite over a whole texture keeps the texture's silhouette and its mesh as it is.
        var whole = new Texture(8, 8) { name = "Whole" };
        image.sprite = Sprite.Create(whole, new Vector2(0.5f, 0.5f));
        mesh = image.BuildMesh();
        Assert.Same(Silhouettes.Of(whole), Silhouettes.Of(image, mesh, out moved));
        // With nothing to remap, the very same mesh comes back, so a caller must not take the out
        // mesh for a private copy.
        Assert.Same(mesh, moved);
    }
}
