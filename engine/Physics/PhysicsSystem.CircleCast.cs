using nkast.Aether.Physics2D.Collision;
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
            if (Collision.TestOverlap(_queryCircle, 0, f.Shape, 0, ref _qShapeXf, ref xf)) AddHit(c, _qPoint, _qNormal, _qCastAt);
        }
        return true;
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
