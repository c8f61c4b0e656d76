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
/// A rebuild hands in the fixtures it took off: a new circle or polygon is written into one of the same
/// kind exactly as the library would build it, so a collider that scales every frame makes no garbage.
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
    private readonly AVector2[] _ordered = new AVector2[Settings.MaxPolygonVertices];
    private readonly int[] _hull = new int[Settings.MaxPolygonVertices];

    /// <summary>Fixtures taken off the collider being rebuilt, out of the world, ready to be written into.</summary>
    internal readonly List<Fixture> reusable = new(2);

    /// <summary>Write into kept fixtures (true); false makes every shape new, as the library alone does.</summary>
    internal bool reuse = true;

    /// <summary>Shapes written into kept fixtures so far (for tests).</summary>
    internal long Reused { get; private set; }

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
        var at = _map.Apply(center).ToAether();
        if (Reuse(ShapeType.Circle) is { } f)
        {
            // The steps of `new CircleShape(r, 1) { Position = at }`, on the kept shape.
            var kept = (CircleShape)f.Shape;
            kept.Density = 1f;
            kept.Radius = r;
            kept.Position = at;
            Readd(f);
            return;
        }
        var shape = new CircleShape(r, 1f) { Position = at };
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
        if (area > 0) for (int i = 0; i < n; i++) _ordered[i] = _scratch[i].ToAether();
        else for (int i = 0; i < n; i++) _ordered[i] = _scratch[n - 1 - i].ToAether();
        if (Reuse(ShapeType.Polygon) is { } f)
        {
            var kept = (PolygonShape)f.Shape;
            SetVertices(kept, n);
            if (kept.Vertices.Count < 3 || !(kept.MassData.Area > 0)) return;
            Readd(f);
            return;
        }
        var verts = new Vertices(n);
        for (int i = 0; i < n; i++) verts.Add(_ordered[i]);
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

    /// <summary>The library's polygon set-up (`new PolygonShape(vertices, 1)`: hull, normals, mass) into a kept
    /// shape's own lists, step for step, so the result is the same to the bit.</summary>
    private void SetVertices(PolygonShape shape, int n)
    {
        var v = shape.Vertices;
        v.Clear();
        if (Settings.UseConvexHullPolygons && n > 3)
        {
            // The library's gift wrap: from the rightmost point (lowest of ties), always the outermost turn.
            int first = 0;
            float fx = _ordered[0].X;
            for (int i = 1; i < n; i++)
            {
                float x = _ordered[i].X;
                if (x > fx || (x == fx && _ordered[i].Y < _ordered[first].Y)) { first = i; fx = x; }
            }
            int count = 0, at = first, next;
            do
            {
                _hull[count] = at;
                next = 0;
                for (int j = 1; j < n; j++)
                {
                    if (next == at) { next = j; continue; }
                    AVector2 a = _ordered[next] - _ordered[_hull[count]];
                    AVector2 b = _ordered[j] - _ordered[_hull[count]];
                    float cross = MathUtils.Cross(ref a, ref b);
                    if (cross < 0f) next = j;
                    if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
                }
                count++;
                at = next;
            }
            while (next != first && count < n);
            if (next != first) throw new InvalidOperationException("the points wrap to no hull");
            for (int k = 0; k < count; k++) v.Add(_ordered[_hull[k]]);
        }
        else
        {
            for (int i = 0; i < n; i++) v.Add(_ordered[i]);
            if (Settings.UseConvexHullPolygons) v.ForceCounterClockWise();
        }
        var normals = shape.Normals;
        normals.Clear();
        for (int i = 0; i < v.Count; i++)
        {
            int j = i + 1 < v.Count ? i + 1 : 0;
            AVector2 edge = v[j] - v[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        shape.Density = 1f;   // the mass data, as a new shape of density 1 has it
    }

    /// <summary>A kept fixture of <paramref name="type"/> with the library's default filter, or null.</summary>
    private Fixture? Reuse(ShapeType type)
    {
        if (!reuse) return null;
        for (int i = 0; i < reusable.Count; i++)
        {
            var f = reusable[i];
            if (f.Shape.ShapeType != type || f.Body is not null) continue;
            if (f.CollisionCategories != Category.Cat1 || f.CollidesWith != Category.All || f.CollisionGroup != 0) continue;
            reusable.RemoveAt(i);
            return f;
        }
        return null;
    }

    private void Readd(Fixture f)
    {
        Reused++;
        // Joining the body reads only the shape; the collider's settings follow as they do for a new fixture.
        _body.Add(f);
        Configure(f);
    }

    private void Add(Shape shape) => Configure(_body.CreateFixture(shape));

    private void Configure(Fixture f)
    {
        f.Tag = _collider;
        f.IsSensor = _collider.isTrigger;
        var m = _collider.EffectiveMaterial;
        f.Friction = m.friction;
        f.Restitution = m.bounciness;
        _collider.fixtures.Add(f);
    }
}
