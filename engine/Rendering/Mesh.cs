namespace CakeGame.Engine;

/// <summary>
/// Triangles in local units with a texture coordinate per corner (u right, v up: (0, 0) is the texture's
/// bottom-left, as texture rows count from the bottom). Shown by <see cref="MeshRenderer"/> and hit by
/// <see cref="SurfaceCollider"/>. The arrays are checked when the mesh is made and not changed after.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _vertices;
    private readonly Vector2[] _uv;
    private readonly int[] _triangles;

    public Mesh(Vector3[] vertices, Vector2[] uv, int[] triangles, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        if (uv.Length != vertices.Length) throw new ArgumentException($"{uv.Length} texture coordinates for {vertices.Length} vertices");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} triangle indices are not whole triangles");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} of {vertices.Length} vertices");
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException("A vertex is not finite");
        _vertices = (Vector3[])vertices.Clone();
        _uv = (Vector2[])uv.Clone();
        _triangles = (int[])triangles.Clone();
        this.name = name;
        if (_vertices.Length > 0)
        {
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            boundsMin = min;
            boundsMax = max;
        }
    }

    public string name { get; set; }
    public ReadOnlySpan<Vector3> vertices => _vertices;
    public ReadOnlySpan<Vector2> uv => _uv;
    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> triangles => _triangles;
    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;
    /// <summary>Local box around all vertices.</summary>
    public Vector3 boundsMin { get; }
    public Vector3 boundsMax { get; }

    /// <summary>A flat rectangle centred on the origin in the x/y plane, UV (0, 0) at its bottom-left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float hw = width / 2, hh = height / 2;
        return new Mesh(
            new[] { new Vector3(-hw, -hh, 0), new Vector3(-hw, hh, 0), new Vector3(hw, hh, 0), new Vector3(hw, -hh, 0) },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 }, "Quad");
    }

    /// <summary>A flat disc in the x/y plane: a fan of <paramref name="segments"/> triangles; the texture is
    /// laid over it as over its bounding square (the centre at UV (0.5, 0.5)).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32) => Bowl(radius, 0f, segments, 1);

    /// <summary>
    /// A bowl-shaped surface: a disc of <paramref name="radius"/> whose middle sinks by <paramref name="depth"/>
    /// along +z (away from a camera looking along +z) on a parabola, in <paramref name="rings"/> rings of
    /// <paramref name="segments"/> quads. The texture is projected straight along z as on <see cref="Disc"/>,
    /// so a ray along z finds the same texture coordinate as on the flat disc.
    /// </summary>
    public static Mesh Bowl(float radius = 0.5f, float depth = 0.2f, int segments = 32, int rings = 6)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius));
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var verts = new List<Vector3> { new(0, 0, depth) };
        var uvs = new List<Vector2> { new(0.5f, 0.5f) };
        for (int ring = 1; ring <= rings; ring++)
        {
            float rr = radius * ring / rings;
            float z = depth * (1f - (rr / radius) * (rr / radius));
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float x = MathF.Cos(a) * rr, y = MathF.Sin(a) * rr;
                verts.Add(new Vector3(x, y, z));
                uvs.Add(new Vector2(0.5f + x / (2 * radius), 0.5f + y / (2 * radius)));
            }
        }
        var tris = new List<int>();
        for (int s = 0; s < segments; s++) tris.AddRange(new[] { 0, 1 + (s + 1) % segments, 1 + s });
        for (int ring = 1; ring < rings; ring++)
        {
            int inner = 1 + (ring - 1) * segments, outer = 1 + ring * segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                tris.AddRange(new[] { inner + s, inner + s1, outer + s1 });
                tris.AddRange(new[] { inner + s, outer + s1, outer + s });
            }
        }
        return new Mesh(verts.ToArray(), uvs.ToArray(), tris.ToArray(), depth == 0 ? "Disc" : "Bowl");
    }
}
