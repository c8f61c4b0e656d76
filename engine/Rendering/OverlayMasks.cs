using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>
/// The overlay blend without a shader: BasicEffect can only multiply the texture by the vertex colour, so
/// lerping a sprite's colour toward a flat colour is drawn in two passes over the same quad. The first
/// draws the sprite with its colour weighed by (1 - amount); the second draws a white alpha mask of the
/// texture (every pixel (a, a, a, a)) tinted with overlay x amount and vertex alpha 0, which under the
/// premultiplied blend adds amount x overlay x alpha and leaves the alpha alone. The mask is made once
/// per texture and remade only after the texture's pixels change.
/// </summary>
internal static class OverlayMasks
{
    private sealed class Entry
    {
        public Texture2D? Gpu;
        public int Version = -1;
    }

    private static readonly ConditionalWeakTable<Texture, Entry> s_masks = new();

    /// <summary>Masks built so far (tests check the cache).</summary>
    internal static int Builds { get; private set; }

    /// <summary>Frees a texture's mask (the texture was let go of; a later overlay draw makes it again).</summary>
    public static void Release(Texture texture)
    {
        if (!s_masks.TryGetValue(texture, out var e) || e.Gpu is not { } g) return;
        e.Gpu = null;
        e.Version = -1;
        if (GraphicsServices.IsAvailable) GraphicsServices.Shared.Release(g);
    }

    public static Texture2D Get(Texture texture, GraphicsDevice device)
    {
        var e = s_masks.GetOrCreateValue(texture);
        if (e.Gpu is { IsDisposed: false } g && g.GraphicsDevice == device && g.Width == texture.width
            && g.Height == texture.height && e.Version == texture.Version)
            return g;
        e.Gpu?.Dispose();
        var src = texture.TopDownPixels;
        var mask = new Color[src.Length];
        for (int i = 0; i < mask.Length; i++)
        {
            byte a = src[i].A;
            mask[i] = new Color(a, a, a, a);
        }
        e.Gpu = new Texture2D(device, texture.width, texture.height, false, SurfaceFormat.Color);
        e.Gpu.SetData(mask);
        e.Version = texture.Version;
        Builds++;
        return e.Gpu;
    }
}
