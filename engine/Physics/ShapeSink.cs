using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

/// <summary>
/// Receives a collider's shapes in its local space and turns them into fixtures on a body, mapped
/// into the body's frame (this is where the transform's scale reaches the shapes). Pieces too small
/// for the solver (a collider scaled to nothing) are skipped rather than fed to it as NaNs.
/// </summary>
internal sealed class ShapeSink
{
    private const float MinEdge = 0.005f;   // the solver's linear slop: shorter edges collapse
    private const float MinArea = 1e-6f;
    private const float MinRadius = 1e-4f;

    private Body _body = null!;
    private Collider2D _collider = null!;
    private Affine2 _map;
    private readonly Vector2[] _scratch = new Vector2[16];

    public void Begin(Body body, Collider2D collider, in Affine2 map)
    {
        _body = body;
        _collider = collider;
        _map = map;
    }

    public void Circle(Vector2 center, float radius)
    {
        float r = radius * _map.MaxAxisScale;
        if (!(r >= MinRadius) || !float.IsFinite(r)) return;
        var shape = new CircleShape(r, 1f) { Position = _map.Apply(center).ToAether() };
        Add(shape);
    }

    /// <summary>A convex polygon of at most 8 points, in any winding.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3 || points.Length > _scratch.Length) return;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = _map.Apply(points[i]);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            if (n > 0 && Vector2.DistanceSquared(p, _scratch[n - 1]) < MinEdge * MinEdge) continue;
            _scratch[n++] = p;
        }
        while (n >= 3 && Vector2.DistanceSquared(_scratch[0], _scratch[n - 1]) < MinEdge * MinEdge) n--;
        if (n < 3 || n > Settings.MaxPolygonVertices) return;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _scratch[i];
            var b = _scratch[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        area *= 0.5f;
        if (MathF.Abs(area) < MinArea) return;
        var verts = new Vertices(n);
        if (area > 0) for (int i = 0; i < n; i++) verts.Add(_scratch[i].ToAether());
        else for (int i = n - 1; i >= 0; i--) verts.Add(_scratch[i].ToAether());
        var shape = new PolygonShape(verts, 1f);
        if (shape.Vertices.Count < 3 || !(shape.MassData.Area > 0)) return;
        Add(shape);
    }

    public void Edge(Vector2 a, Vector2 b)
    {
        AVector2 pa = _map.Apply(a).ToAether(), pb = _map.Apply(b).ToAether();
        if (!float.IsFinite(pa.X) || !float.IsFinite(pa.Y) || !float.IsFinite(pb.X) || !float.IsFinite(pb.Y)) return;
        float dx = pb.X - pa.X, dy = pb.Y - pa.Y;
        if (dx * dx + dy * dy < MinEdge * MinEdge) return;
        Add(new EdgeShape(pa, pb));
    }

    private void Add(Shape shape)
    {
        var f = _body.CreateFixture(shape);
        f.Tag = _collider;
        f.IsSensor = _collider.isTrigger;
        var m = _collider.EffectiveMaterial;
        f.Friction = m.friction;
        f.Restitution = m.bounciness;
        _collider.fixtures.Add(f);
    }
}
