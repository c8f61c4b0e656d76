using System.Runtime.CompilerServices;

namespace CakeGame.Engine;

/// <summary>
/// One byte of alpha per pixel of a sprite's rectangle, made once (and again only after its texture
/// is edited), for hit tests: reading them never needs the texture's full colour pixels in memory,
/// which a sprite on a texture page keeps only on the GPU.
/// </summary>
internal static class AlphaMasks
{
    private sealed class Mask
    {
        public byte[] Alpha = Array.Empty<byte>();
        public int X0, Y0, Width, Height, Version = -1;
    }

    private static readonly ConditionalWeakTable<Sprite, Mask> s_masks = new();

    /// <summary>Masks built so far (tests check one is made once).</summary>
    internal static int Builds { get; private set; }

    /// <summary>The alpha at texture pixel (x, y) (lower-left origin) clamped into the sprite's rectangle,
    /// as <see cref="Texture.GetPixel"/> of a texture holding only the sprite would give it.</summary>
    public static byte AlphaAt(Sprite sprite, int x, int y)
    {
        var m = s_masks.GetOrCreateValue(sprite);
        var tex = sprite.texture;
        if (m.Version != tex.Version) Build(m, sprite);
        if (m.Width == 0) return 0;
        int cx = Math.Clamp(x - m.X0, 0, m.Width - 1), cy = Math.Clamp(y - m.Y0, 0, m.Height - 1);
        return m.Alpha[cx + cy * m.Width];
    }

    /// <summary>The alpha at (u, v) of the sprite's rectangle (0..1 from its lower-left corner). A sprite
    /// stored below its drawn resolution answers from its picture at full resolution, as it did when
    /// it was stored whole.</summary>
    public static byte AlphaAt(Sprite sprite, float u, float v)
    {
        var r = sprite.texelRect;
        if (sprite.fullPicture is null || sprite.texture.Version != 0) return AlphaAt(sprite, (int)(r.x + u * r.width), (int)(r.y + v * r.height));
        var m = s_fullMasks.GetOrCreateValue(sprite);
        if (m.Version != 0) BuildFull(m, sprite);
        if (m.Width == 0) return AlphaAt(sprite, (int)(r.x + u * r.width), (int)(r.y + v * r.height));
        int cx = Math.Clamp((int)(u * m.Width), 0, m.Width - 1), cy = Math.Clamp((int)(v * m.Height), 0, m.Height - 1);
        return m.Alpha[cx + cy * m.Width];
    }

    private static readonly ConditionalWeakTable<Sprite, Mask> s_fullMasks = new();

    private static void BuildFull(Mask m, Sprite sprite)
    {
        m.Version = 0;
        if (sprite.fullPicture!() is not { } full || full.pixels.Length != full.width * full.height) return; // width 0: the stored pixels answer
        var (px, w, h) = full;
        var alpha = new byte[w * h];
        for (int row = 0; row < h; row++)
        {
            int src = (h - 1 - row) * w, dst = row * w;
            for (int x = 0; x < w; x++) alpha[dst + x] = px[src + x].A;
        }
        (m.Alpha, m.Width, m.Height) = (alpha, w, h);
        Builds++;
    }

    private static void Build(Mask m, Sprite sprite)
    {
        var tex = sprite.texture;
        if (sprite.IsTrimmed) { BuildTrimmed(m, sprite); return; }
        var r = sprite.texelRect;
        int x0 = Math.Clamp((int)MathF.Floor(r.xMin), 0, tex.width - 1), y0 = Math.Clamp((int)MathF.Floor(r.yMin), 0, tex.height - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(r.xMax), x0 + 1, tex.width), y1 = Math.Clamp((int)MathF.Ceiling(r.yMax), y0 + 1, tex.height);
        int w = x1 - x0, h = y1 - y0;
        var px = tex.GetPixels(x0, y0, w, h);
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = px[i].A;
        (m.Alpha, m.X0, m.Y0, m.Width, m.Height, m.Version) = (alpha, x0, y0, w, h, tex.Version);
        Builds++;
    }

    /// <summary>A sprite stored without its transparent margins: the mask covers its whole rect (which
    /// reaches past its pixels on the page), transparent outside the stored part.</summary>
    private static void BuildTrimmed(Mask m, Sprite sprite)
    {
        var tex = sprite.texture;
        var r = sprite.texelRect;
        var t = sprite.texelTextureRect;
        int x0 = (int)MathF.Round(r.xMin), y0 = (int)MathF.Round(r.yMin);
        int w = Math.Max(1, (int)MathF.Round(r.width)), h = Math.Max(1, (int)MathF.Round(r.height));
        int tx = (int)MathF.Round(t.xMin), ty = (int)MathF.Round(t.yMin), tw = (int)MathF.Round(t.width), th = (int)MathF.Round(t.height);
        var alpha = new byte[w * h];
        var px = tex.GetPixels(tx, ty, tw, th);
        for (int row = 0; row < th; row++)
        {
            int dy = ty + row - y0;
            if ((uint)dy >= (uint)h) continue;
            for (int col = 0; col < tw; col++)
            {
                int dx = tx + col - x0;
                if ((uint)dx < (uint)w) alpha[dx + dy * w] = px[col + row * tw].A;
            }
        }
        (m.Alpha, m.X0, m.Y0, m.Width, m.Height, m.Version) = (alpha, x0, y0, w, h, tex.Version);
        Builds++;
    }
}
