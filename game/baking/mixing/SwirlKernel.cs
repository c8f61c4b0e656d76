namespace CakeGame;

/// <summary>
/// The stirring swirl shared by the mixing bowls and the flat picture variant: the pixels around the
/// finger are turned about it (the more the closer they are) and each one becomes half its own colour,
/// half the colour turned onto it. Only pixels inside the bowl circle change. Every pixel reads the
/// picture as it was before the pass, so the loop order does not matter.
///
/// An array may cover only part of the texture (<see cref="Area"/>): index = (x - X) + (y - Y) * Width,
/// rows from the bottom up. Bounds are checked per axis, so a source just past the right edge never
/// wraps round to the next row.
/// </summary>
public static class SwirlKernel
{
    /// <summary>π as the turn is written (single precision).</summary>
    public const float Pi = 3.1415927f;

    /// <summary>The texture rectangle an array holds.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public static Area Whole(int width, int height) => new(0, 0, width, height);
        public int XMax => X + Width;
        public int YMax => Y + Height;
        public bool Contains(int x, int y) => x >= X && x < XMax && y >= Y && y < YMax;
        public int Index(int x, int y) => (x - X) + (y - Y) * Width;
    }

    /// <summary>Pixels a pass may change or read, as a block inside the area.</summary>
    public readonly record struct Block(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    /// <summary>The bowl rule for the radii: R shrinks to half the smaller side when the picture is too
    /// small for it, then r is not allowed to exceed R.</summary>
    public static (int effectRadius, int bowlRadius) ClampRadii(int width, int height, int effectRadius, int bowlRadius)
    {
        if (width / 2 < bowlRadius || height / 2 < bowlRadius) bowlRadius = Math.Min(width, height) / 2;
        if (bowlRadius < effectRadius) effectRadius = bowlRadius;
        return (effectRadius, bowlRadius);
    }

    /// <summary>Red, green and blue half and half; fully opaque (rounded, so a colour mixed with itself stays put).</summary>
    public static Color MixColor(Color foreground, Color background) =>
        new((byte)((foreground.R + background.R + 1) >> 1), (byte)((foreground.G + background.G + 1) >> 1),
            (byte)((foreground.B + background.B + 1) >> 1), (byte)255);

    /// <summary>The pixels a pass around (u, v) writes: the square of side 2r clipped to the area.</summary>
    public static Block TargetBlock(Area area, float u, float v, int r)
    {
        if (r <= 0 || !float.IsFinite(u) || !float.IsFinite(v)) return default;
        int xi = (int)Math.Clamp(MathF.Truncate(u), -1e6f, 1e6f), yi = (int)Math.Clamp(MathF.Truncate(v), -1e6f, 1e6f);
        int x0 = Math.Max(xi - r, area.X), x1 = Math.Min(xi + r, area.XMax);
        int y0 = Math.Max(yi - r, area.Y), y1 = Math.Min(yi + r, area.YMax);
        return new Block(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The pixels a pass around (u, v) may read: a turned source lies within r of the finger,
    /// plus rounding, so two pixels of margin around the target square are enough.</summary>
    public static Block SourceBlock(Area area, float u, float v, int r)
    {
        var t = TargetBlock(area, u, v, r);
        if (t.IsEmpty) return t;
        int xi = (int)MathF.Truncate(u), yi = (int)MathF.Truncate(v);
        int x0 = Math.Max(xi - r - 2, area.X), x1 = Math.Min(xi + r + 3, area.XMax);
        int y0 = Math.Max(yi - r - 2, area.Y), y1 = Math.Min(yi + r + 3, area.YMax);
        return new Block(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The turn of a pixel at distance d from the finger, in radians.</summary>
    public static float Turn(float distance, int effectRadius, float turnFactor) =>
        turnFactor * (1f - distance / effectRadius) * Pi;

    /// <summary>
    /// One pass around the finger at (u, v) in texture pixels: reads <paramref name="before"/>, writes
    /// <paramref name="after"/> (separate arrays laid out as <paramref name="area"/>). The bowl circle is
    /// centred on (centreX, centreY) with radius R; the turn at the finger is turnFactor × π
    /// (speed × time step), falling to nothing at distance r. Returns the block it wrote.
    /// </summary>
    public static Block Pass(ReadOnlySpan<Color> before, Span<Color> after, Area area, int centreX, int centreY,
        float u, float v, int effectRadius, int bowlRadius, float turnFactor)
    {
        int r = effectRadius, R = bowlRadius;
        if (r <= 0 || R <= 0 || !float.IsFinite(turnFactor)) return default;
        int n = area.Width * area.Height;
        if (before.Length < n || after.Length < n) throw new ArgumentException($"arrays of {before.Length} and {after.Length} for a {area.Width}x{area.Height} area");
        var block = TargetBlock(area, u, v, r);
        if (block.IsEmpty) return block;
        long r2 = (long)R * R;
        for (int y = block.Y; y < block.Y + block.Height; y++)
        {
            float dy = y - v;
            long cy = y - centreY;
            for (int x = block.X; x < block.X + block.Width; x++)
            {
                float dx = x - u;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                long cx = x - centreX;
                if (cx * cx + cy * cy > r2) continue;
                float theta = Turn(d, r, turnFactor);
                if (!TrySource(area, centreX, centreY, R, x, y, theta, u, v, out int sx, out int sy)) continue;
                int own = area.Index(x, y);
                after[own] = MixColor(before[area.Index(sx, sy)], before[own]);
            }
        }
        return block;
    }

    /// <summary>The source of pixel (x, y): its offset from the finger turned counter-clockwise by θ,
    /// to the nearest pixel (halves to even). False when the source leaves the bowl square or the array.</summary>
    public static bool TrySource(Area area, int centreX, int centreY, int bowlRadius, int x, int y, float theta,
        float u, float v, out int sx, out int sy)
    {
        float dx = x - u, dy = y - v;
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        float fx = u + dx * c - dy * s, fy = v + dx * s + dy * c;
        sx = (int)MathF.Round(Math.Clamp(fx, -1e6f, 1e6f), MidpointRounding.ToEven);
        sy = (int)MathF.Round(Math.Clamp(fy, -1e6f, 1e6f), MidpointRounding.ToEven);
        if (sx < centreX - bowlRadius || sx > centreX + bowlRadius || sy < centreY - bowlRadius || sy > centreY + bowlRadius) return false;
        return area.Contains(sx, sy) && area.Contains(x, y);
    }
}
