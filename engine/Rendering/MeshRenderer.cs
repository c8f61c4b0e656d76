namespace CakeGame.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform with the material's <see cref="Material.mainTexture"/>
/// (solid <see cref="color"/> without one), tinted by <see cref="color"/> (straight alpha) and the material's
/// standard properties. Depth within the mesh is not tested: triangles draw in their listed order, which
/// suits flat and bowl-shaped surfaces seen from the front.
/// </summary>
public class MeshRenderer : Renderer
{
    private RenderVertex[] _scratch = Array.Empty<RenderVertex>();

    public Mesh? mesh { get; set; }
    public Color color { get; set; } = Color.White;

    public override void Draw(RenderContext context)
    {
        var m = mesh;
        if (m is null || m.vertexCount == 0 || color.A == 0) return;
        var mat = currentMaterial;
        var world = transform.localToWorldMatrix;
        if (_scratch.Length < m.vertexCount) _scratch = new RenderVertex[m.vertexCount];
        var verts = m.vertices;
        var uvs = m.uv;
        for (int i = 0; i < verts.Length; i++)
            _scratch[i] = new RenderVertex(Vector3.Transform(verts[i], world), uvs[i], color);
        context.DrawTriangles(mat?.mainTexture, _scratch.AsSpan(0, m.vertexCount), m.triangles, mat);
    }
}
