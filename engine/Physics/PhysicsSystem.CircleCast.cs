using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

// A circle swept along a line: what a fast finger passed over between two frames.
public sealed partial class PhysicsSystem
{
    /// <summary>Most circles tested along one sweep; a longer sweep spaces them further apart.</summary>
    public const int MaxCastSamples = 256;

    private QueryReportFixtureDelegate? _castCallback;
    private Comparison<RaycastHit2D>? _compareHits;
    private float _qCastAt;

    private bool OnCastCandidate(Fixture f)
    {
        if (f.Tag is Collider2D c && Accept(c, _qMask))
        {
            f.Body.GetTransform(out var xf);
            if (CircleTouches(_qShapeXf.p, _queryCircle.Radius, f.Shape, ref xf)) AddHit(c, _qPoint, _qNormal, _qCastAt);
        }
        return true;
    }

    /// <summary>Whether a circle touches a shape (its first child, as the library's own overlap test takes it),
    /// both radii counted. Worked out here because the library's test makes two vertex arrays per call, and a
    /// sweep tests many circles every frame a finger moves.</summary>
    internal static bool CircleTouches(AVector2 centre, float radius, Shape shape, ref ATransform xf)
    {
        var local = ATransform.Divide(ref centre, ref xf).ToXna();
        float reach = radius + shape.Radius + 1.1920929E-06f;
        switch (shape)
        {
            case CircleShape circle:
                return Vector2.DistanceSquared(local, circle.Position.ToXna()) < reach * reach;
            case PolygonShape polygon:
                return PolygonDistance(polygon, local) < reach;
            case EdgeShape edge:
                return SegmentDistanceSquared(local, edge.Vertex1.ToXna(), edge.Vertex2.ToXna()) < reach * reach;
            case ChainShape chain when chain.Vertices.Count >= 2:
                return SegmentDistanceSquared(local, chain.Vertices[0].ToXna(), chain.Vertices[1].ToXna()) < reach * reach;
            default:
                return false;
        }
    }

    // Distance from a point to a convex polygon's core (0 inside).
    private static float PolygonDistance(PolygonShape polygon, Vector2 p)
    {
        var v = polygon.Vertices;
        var n = polygon.Normals;
        bool inside = true;
        for (int i = 0; i < v.Count; i++)
            if (Vector2.Dot(n[i].ToXna(), p - v[i].ToXna()) > 0f) { inside = false; break; }
        if (inside) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < v.Count; i++)
            best = MathF.Min(best, SegmentDistanceSquared(p, v[i].ToXna(), v[i + 1 < v.Count ? i + 1 : 0].ToXna()));
        return MathF.Sqrt(best);
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    // The sweep is tested as circles at most half a radius apart, each collider keeping its first touch:
    // the distance is where the circle's centre stood then, the point that centre.
    private float CircleCastHits(Vector2 origin, float radius, Vector2 direction, float distance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(radius >= 0f) || !float.IsFinite(radius)) return 0f;
        float len = direction.Length();
        bool still = !(len > 1e-9f) || !float.IsFinite(len) || !(distance > 0f);
        var dir = still ? Vector2.Zero : direction / len;
        float reach = still ? 0f : float.IsPositiveInfinity(distance) ? Reach(origin) + radius : distance;
        float r = MathF.Max(radius, 1e-5f);
        _queryCircle.Radius = r;
        _castCallback ??= OnCastCandidate;
        _qNormal = -dir;
        int steps = reach > 0f ? (int)Math.Min(MaxCastSamples, MathF.Ceiling(reach / (r * 0.5f))) : 0;
        for (int i = 0; i <= steps; i++)
        {
            float d = steps == 0 ? 0f : reach * i / steps;
            var c = origin + dir * d;
            _qCastAt = d;
            _qPoint = c;
            _qShapeXf = new ATransform(c.ToAether(), 0f);
            var box = new AABB(new AVector2(c.X - r, c.Y - r), new AVector2(c.X + r, c.Y + r));
            world.QueryAABB(_castCallback, ref box);
        }
        return reach;
    }

    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return Best(CircleCastHits(origin, radius, direction, distance));
    }

    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return All(CircleCastHits(origin, radius, direction, distance));
    }

    /// <summary><see cref="CircleCastAll"/> into the caller's array, nearest first: the number written (at most its length).</summary>
    public int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        float reach = CircleCastHits(origin, radius, direction, distance);
        _compareHits ??= CompareHits;
        _hits.Sort(_compareHits);
        int n = Math.Min(_hits.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            h.fraction = Fraction(h.distance, reach);
            results[i] = h;
        }
        _hits.Clear();
        return n;
    }
}
