/*
 * With a 200x100 ContentRuntime made first, camera and sprites share one scale, so an unscaled
 * texture pixel covers one screen pixel and a test can work out its coordinates by hand.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>Small scenes for drawing tests: solid textures, a pixel-exact camera, placed sprites.</summary>
internal static class DrawKit
{
    internal static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        t.SetPixels(Enumerable.Repeat(c, w * h).ToArray());
        return t;
    }

    /// <summary>200x100 screen, 10 pixels per unit, world (0, 0) at screen (100, 50).</summary>
    internal static Camera PixelCamera(Color background)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // Half the view height in units: 10 units over 100 rows give 10 pixels per unit.
        cam.orthographicSize = 5f;
        cam.backgroundColor = background;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    internal static SpriteRenderer SpriteAt(Texture tex, Vector3 at, int order = 0, string name = "s")
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        // Centre pivot at 10 pixels per unit: a 20x20 texture placed at (1, 0) spans screen x 100
        // to 120.
        r.sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f), 10f);
        r.sortingOrder = order;
        r.transform.position = at;
        return r;
    }

    internal static SpriteRenderer SpriteAt(Texture tex, Vector2 at, int order = 0) => SpriteAt(tex, new Vector3(at, 0), order);

    internal static void AssertColor(Color expected, Color actual, int tolerance = 2)
    {
        // The tolerance is inclusive and holds for each channel alone, alpha too.
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
