namespace CakeGame.Engine;

/// <summary>Handed to UI elements while a canvas draws: the frame's render context in the canvas's space.</summary>
public sealed class UIDrawContext
{
    private RenderVertex[] _verts = new RenderVertex[64];
    private int[] _indices = new int[96];

    public RenderContext render { get; internal set; } = null!;
    public Canvas canvas { get; internal set; } = null!;

    /// <summary>Target pixels per world unit at a world point of this canvas (text is rasterised at this scale).</summary>
    public float PixelScale(in Matrix world)
    {
        var m = world * render.WorldToClip;
        if (m.M14 == 0f && m.M24 == 0f && m.M44 == 1f)
        {
            // An orthographic view: the scale is the linear part's alone. Read from points a thousand pixels out and
            // one pixel beside them it carried their rounding: a size a hundredth of a pixel off, a raster of its own.
            var vp = render.Viewport;
            float det = (m.M11 * m.M22 - m.M12 * m.M21) * 0.25f * vp.width * vp.height;
            return MathF.Max(1e-4f, MathF.Sqrt(MathF.Abs(det)));
        }
        var o = render.ToTargetPixels(Vector3.Transform(Vector3.Zero, world));
        var x = render.ToTargetPixels(Vector3.Transform(Vector3.UnitX, world));
        var y = render.ToTargetPixels(Vector3.Transform(Vector3.UnitY, world));
        return MathF.Max(1e-4f, MathF.Sqrt(MathF.Abs((x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X))));
    }

    /// <summary>Target-pixel bounds of a local rectangle under a world matrix.</summary>
    public Rect TargetRect(Rect local, in Matrix world)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = render.ToTargetPixels(Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), world));
        p[1] = render.ToTargetPixels(Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), world));
        p[2] = render.ToTargetPixels(Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), world));
        p[3] = render.ToTargetPixels(Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), world));
        float x0 = p[0].X, x1 = p[0].X, y0 = p[0].Y, y1 = p[0].Y;
        for (int i = 1; i < 4; i++) { x0 = MathF.Min(x0, p[i].X); x1 = MathF.Max(x1, p[i].X); y0 = MathF.Min(y0, p[i].Y); y1 = MathF.Max(y1, p[i].Y); }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Draws a mesh of local geometry. With <paramref name="replaceColor"/> every vertex takes that
    /// colour (its alpha times the vertex's), shifted by <paramref name="offset"/> local units (shadows).</summary>
    public void DrawMesh(Texture? texture, UIMesh mesh, in Matrix world, float alpha, Color? replaceColor = null, Vector2 offset = default, bool opaque = false)
    {
        int n = mesh.vertices.Count, m = mesh.indices.Count;
        if (n == 0 || m < 3 || alpha <= 0) return;
        if (_verts.Length < n) _verts = new RenderVertex[Math.Max(n, _verts.Length * 2)];
        if (_indices.Length < m) _indices = new int[Math.Max(m, _indices.Length * 2)];
        var off = new Vector3(offset, 0);
        for (int i = 0; i < n; i++)
        {
            var v = mesh.vertices[i];
            var c = v.color;
            if (replaceColor is { } rc) { var a = rc.A * c.A / 255f; c = rc; c.A = (byte)a; }
            if (alpha < 1f) c.A = (byte)MathF.Round(c.A * alpha);
            _verts[i] = new RenderVertex(Vector3.Transform(v.position + off, world), v.uv, c);
        }
        for (int i = 0; i < m; i++) _indices[i] = mesh.indices[i];
        render.DrawTriangles(texture, _verts.AsSpan(0, n), _indices.AsSpan(0, m), opaque: opaque && replaceColor is null);
    }
}
