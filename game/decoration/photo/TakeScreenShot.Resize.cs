namespace CakeGame;

public sealed partial class TakeScreenShot
{
    /// <summary>
    /// A new RGBA texture of the source's size times <paramref name="pScale"/> (each side rounded, halves
    /// to even, at least one pixel). Each target pixel samples the source at the centre of the area it
    /// covers, so a shrink is not shifted towards the lower-left corner: Nearest takes the pixel there,
    /// Biliner blends the four around it (edges clamped), Average takes the mean of the covered pixels.
    /// </summary>
    public static Texture ResizeTexture(Texture pSource, ImageFilterMode pFilterMode, float pScale)
    {
        int w = pSource.width, h = pSource.height;
        int nw = Math.Max(1, (int)Math.Round(w * (double)pScale, MidpointRounding.ToEven));
        int nh = Math.Max(1, (int)Math.Round(h * (double)pScale, MidpointRounding.ToEven));
        var src = pSource.GetPixels(); // rows from the bottom
        var result = new Color[nw * nh];
        double rx = (double)w / nw, ry = (double)h / nh;
        for (int ty = 0; ty < nh; ty++)
        {
            double cy = (ty + 0.5) * ry;
            for (int tx = 0; tx < nw; tx++)
            {
                double cx = (tx + 0.5) * rx;
                result[ty * nw + tx] = pFilterMode switch
                {
                    ImageFilterMode.Nearest => src[Math.Min((int)cy, h - 1) * w + Math.Min((int)cx, w - 1)],
                    ImageFilterMode.Biliner => Bilinear(src, w, h, cx - 0.5, cy - 0.5),
                    _ => Average(src, w, h, tx * rx, (tx + 1) * rx, ty * ry, (ty + 1) * ry),
                };
            }
        }
        var tex = new Texture(nw, nh) { name = pSource.name };
        tex.SetPixels(result);
        tex.Apply();
        return tex;
    }

    private static Color Bilinear(Color[] src, int w, int h, double x, double y)
    {
        x = Math.Clamp(x, 0, w - 1);
        y = Math.Clamp(y, 0, h - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
        double fx = x - x0, fy = y - y0;
        var a = Lerp(src[y0 * w + x0], src[y0 * w + x1], fx);
        var b = Lerp(src[y1 * w + x0], src[y1 * w + x1], fx);
        return ToColor(Lerp(a, b, fy));
    }

    private static (double r, double g, double b, double a) Lerp(Color p, Color q, double t) =>
        (p.R + (q.R - p.R) * t, p.G + (q.G - p.G) * t, p.B + (q.B - p.B) * t, p.A + (q.A - p.A) * t);

    private static (double r, double g, double b, double a) Lerp((double r, double g, double b, double a) p, (double r, double g, double b, double a) q, double t) =>
        (p.r + (q.r - p.r) * t, p.g + (q.g - p.g) * t, p.b + (q.b - p.b) * t, p.a + (q.a - p.a) * t);

    private static Color ToColor((double r, double g, double b, double a) c) =>
        new((int)Math.Round(c.r), (int)Math.Round(c.g), (int)Math.Round(c.b), (int)Math.Round(c.a));

    private static Color Average(Color[] src, int w, int h, double x0, double x1, double y0, double y1)
    {
        int c0 = Math.Max((int)Math.Floor(x0), 0), c1 = Math.Min((int)Math.Ceiling(x1), w);
        int r0 = Math.Max((int)Math.Floor(y0), 0), r1 = Math.Min((int)Math.Ceiling(y1), h);
        if (c1 <= c0) c1 = Math.Min(c0 + 1, w);
        if (r1 <= r0) r1 = Math.Min(r0 + 1, h);
        long sr = 0, sg = 0, sb = 0, sa = 0;
        for (int y = r0; y < r1; y++)
            for (int x = c0; x < c1; x++)
            {
                var p = src[y * w + x];
                sr += p.R; sg += p.G; sb += p.B; sa += p.A;
            }
        long n = (long)(c1 - c0) * (r1 - r0);
        return new Color((int)((sr + n / 2) / n), (int)((sg + n / 2) / n), (int)((sb + n / 2) / n), (int)((sa + n / 2) / n));
    }
}
