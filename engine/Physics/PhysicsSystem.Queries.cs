/*
 * Answers point, ray, circle, box and camera-ray queries against the physics world. A public query
 * first calls BeginQuery, which syncs, empties _hits and stores the filters. A gathering step then
 * hands Aether a callback, and the callback passes each fixture through Accept and AddHit into
 * _hits. Best or All ranks what was gathered, empties the list and returns the answer. Since the
 * _q fields and _hits are shared by all these steps, one query must finish before the next begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

// Point, ray and shape queries against the world as it stands.
public sealed partial class PhysicsSystem
{
    // ------------------------------------------------------------------ queries

    private readonly List<RaycastHit2D> _hits = new();
    /// <summary>
    /// Held in fields so that each query reuses the same delegates instead of allocating new ones.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _shapeCallback;
    /// <summary>
    /// Arguments of the running query. Aether passes a callback only the fixture and hit data, so
    /// everything else must be stored here before the world is asked.
    /// </summary>
    private int _qMask;
    private float _qMinDepth, _qMaxDepth, _qLength;
    private Vector2 _qPoint, _qNormal;
    private Shape? _qShape;
    private ATransform _qShapeXf;
    /// <summary>
    /// Reused by each circle query; CircleQuery overwrites the radius first, so the 0.5 given here
    /// never decides a result.
    /// </summary>
    private readonly CircleShape _queryCircle = new(0.5f, 1f);

    /// <summary>
    /// The mask holds one bit per layer: a collider on layer 3 passes only if bit value 8 is set.
    /// Both depth limits are inclusive and come from BeginQuery, which must have run before.
    /// </summary>
    private bool Accept(Collider2D c, int mask)
    {
        if (!c.registered || !c) return false;
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        float z = c.transform.position.Z;
        return z >= _qMinDepth && z <= _qMaxDepth;
    }

    /// <summary>
    /// Keeps one hit per collider, the nearest, since a collider can own several fixtures and each
    /// is reported separately. On equal distance the earlier hit stays.
    /// </summary>
    private void AddHit(Collider2D c, Vector2 point, Vector2 normal, float distance)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!ReferenceEquals(_hits[i].collider, c)) continue;
            if (distance < _hits[i].distance) _hits[i] = new RaycastHit2D { collider = c, point = point, normal = normal, distance = distance };
            return;
        }
        _hits.Add(new RaycastHit2D { collider = c, point = point, normal = normal, distance = distance });
    }

    private float OnRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 makes Aether skip this fixture and carry on as if the ray had missed it.
        if (f.Tag is not Collider2D c || !Accept(c, _qMask)) return -1f;
        // Aether reports a fraction of the cast segment; multiplied by its length this becomes a
        // distance, so 0.25 of a 20 unit ray is 5.
        AddHit(c, point.ToXna(), normal.ToXna(), fraction * _qLength);
        // Returning 1 leaves the ray unclipped, so farther fixtures are still reported and All can
        // list them. Returning the fraction would cut the ray short here.
        return 1f;
    }

    private bool OnPointCandidate(Fixture f)
    {
        if (f.Tag is Collider2D c && Accept(c, _qMask))
        {
            var p = _qPoint.ToAether();
            // The world query only compares bounding boxes, so the exact shape has to be tested
            // before the hit counts.
            if (f.TestPoint(ref p)) AddHit(c, _qPoint, _qNormal, 0f);
        }
        // True keeps the search going; false would end it at the first candidate.
        return true;
    }

    private bool OnShapeCandidate(Fixture f)
    {
        if (f.Tag is Collider2D c && Accept(c, _qMask))
        {
            f.Body.GetTransform(out var xf);
            // An overlap has no distance or surface normal, so it is stored with distance 0 and
            // the centre of the query shape as its point. Ranking then falls to depth and enable
            // order.
            if (Collision.TestOverlap(_qShape!, 0, f.Shape, 0, ref _qShapeXf, ref xf)) AddHit(c, _qPoint, Vector2.Zero, 0f);
        }
        return true;
    }

    private void BeginQuery(int mask, float minDepth, float maxDepth)
    {
        SyncForQuery();
        _hits.Clear();
        _qMask = mask;
        // A NaN limit means unbounded. Left as NaN it would fail the comparison in Accept and
        // reject every collider.
        _qMinDepth = float.IsNaN(minDepth) ? float.NegativeInfinity : minDepth;
        _qMaxDepth = float.IsNaN(maxDepth) ? float.PositiveInfinity : maxDepth;
    }

    private void PointHits(Vector2 point, Vector2 normal)
    {
        _qPoint = point;
        _qNormal = normal;
        // A tiny box around the point is enough to find candidates; OnPointCandidate then tests
        // the point itself.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(_pointCallback, ref box);
    }

    /// <summary>How far a ray from here must reach to pass every shape in the world.</summary>
    private float Reach(Vector2 origin)
    {
        // Tracks the squared distance to the farthest corner of any fixture box. From the origin,
        // a box from (1,1) to (3,4) gives 9 + 16 = 25, so the reach is 5 + 1 = 6. With no fixtures
        // the result is 0 and RayHits casts nothing.
        float best = 0f;
        foreach (var c in _colliders)
            foreach (var f in c.fixtures)
            {
                f.GetAABB(out var box, 0);
                float dx = MathF.Max(MathF.Abs(box.LowerBound.X - origin.X), MathF.Abs(box.UpperBound.X - origin.X));
                float dy = MathF.Max(MathF.Abs(box.LowerBound.Y - origin.Y), MathF.Abs(box.UpperBound.Y - origin.Y));
                best = MathF.Max(best, dx * dx + dy * dy);
            }
        return best > 0f ? MathF.Sqrt(best) + 1f : 0f;
    }

    private void RayHits(Vector2 origin, Vector2 direction, float distance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return;
        float len = direction.Length();
        // The negated comparisons also catch NaN. Without a usable direction or a positive
        // distance, the query shrinks to a test of the origin point.
        bool pointOnly = !(len > 1e-9f) || !float.IsFinite(len) || !(distance > 0f);
        var dir = pointOnly ? Vector2.Zero : direction / len;
        // A ray cast does not report a solid shape it starts inside, so those colliders are
        // gathered by a point query, at distance 0 with a normal facing back along the ray.
        if (pointOnly || queriesStartInColliders) PointHits(origin, -dir);
        if (pointOnly) return;
        // An infinite distance needs a finite end point, because infinity times a zero direction
        // component would be NaN.
        float reach = float.IsPositiveInfinity(distance) ? Reach(origin) : distance;
        if (!(reach > 0f)) return;
        // Must be set before the cast, as OnRayHit uses it to turn fractions into distances.
        _qLength = reach;
        world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * reach).ToAether());
    }

    /// <summary>Nearest first; at equal distance the collider closest to the camera (smallest z), then the most recently enabled.</summary>
    private int CompareHits(RaycastHit2D x, RaycastHit2D y)
    {
        // Distances within 1e-5 count as equal, so rounding noise between touching surfaces does
        // not override depth.
        if (MathF.Abs(x.distance - y.distance) > 1e-5f) return x.distance.CompareTo(y.distance);
        float zx = x.collider!.transform.position.Z, zy = y.collider!.transform.position.Z;
        if (zx != zy) return zx.CompareTo(zy);
        return y.collider.enableOrder.CompareTo(x.collider.enableOrder);
    }

    /// <summary>
    /// Finds the winner in one pass without sorting or making an array. With no hits it returns the
    /// default value, whose collider OverlapPoint passes on as null.
    /// </summary>
    private RaycastHit2D Best(float distanceForFraction)
    {
        if (_hits.Count == 0) return default;
        var best = _hits[0];
        for (int i = 1; i < _hits.Count; i++)
            if (CompareHits(_hits[i], best) < 0) best = _hits[i];
        _hits.Clear();
        best.fraction = Fraction(best.distance, distanceForFraction);
        return best;
    }

    /// <summary>
    /// Copies the hits out before clearing, so the caller's array is unaffected by later queries.
    /// </summary>
    private RaycastHit2D[] All(float distanceForFraction)
    {
        var arr = _hits.ToArray();
        _hits.Clear();
        Array.Sort(arr, CompareHits);
        for (int i = 0; i < arr.Length; i++) arr[i].fraction = Fraction(arr[i].distance, distanceForFraction);
        return arr;
    }

    /// <summary>
    /// A hit at 3 on a ray of 12 gives 0.25. An infinite or zero limit has no meaningful fraction
    /// and gives 0, which is why overlap queries pass 0.
    /// </summary>
    private static float Fraction(float d, float limit) => float.IsFinite(limit) && limit > 0f ? d / limit : 0f;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        RayHits(origin, direction, distance);
        return Best(distance);
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        RayHits(origin, direction, distance);
        return All(distance);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        PointHits(point, Vector2.Zero);
        return Best(0f).collider;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        PointHits(point, Vector2.Zero);
        return Colliders(All(0f));
    }

    private static Collider2D[] Colliders(RaycastHit2D[] hits)
    {
        var result = new Collider2D[hits.Length];
        for (int i = 0; i < hits.Length; i++) result[i] = hits[i].collider!;
        return result;
    }

    /// <summary>
    /// The box must enclose the placed shape, since only fixtures whose boxes meet it reach the
    /// callback. The fields are filled before the query because the callback reads them.
    /// </summary>
    private void ShapeHits(Shape shape, Vector2 center, float angle, AABB box)
    {
        _qShape = shape;
        _qPoint = center;
        _qShapeXf = new ATransform(center.ToAether(), angle);
        world.QueryAABB(_shapeCallback, ref box);
        _qShape = null;
    }

    /// <summary>
    /// False means the arguments were unusable, not that nothing was hit; the callers then return
    /// null or an empty array. Radius 0 is allowed and raised to 1e-5 for the overlap test.
    /// </summary>
    private bool CircleQuery(Vector2 point, float radius)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !(radius >= 0f) || !float.IsFinite(radius)) return false;
        _queryCircle.Radius = MathF.Max(radius, 1e-5f);
        var box = new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius));
        ShapeHits(_queryCircle, point, 0f, box);
        return true;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return CircleQuery(point, radius) ? Best(0f).collider : null;
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return CircleQuery(point, radius) ? Colliders(All(0f)) : Array.Empty<Collider2D>();
    }

    private bool BoxQuery(Vector2 point, Vector2 size, float angleDegrees)
    {
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(hx) || !float.IsFinite(hy) || !float.IsFinite(angleDegrees)) return false;
        // A polygon needs some area, so a zero or very thin side is widened to a half extent of
        // 0.001.
        hx = MathF.Max(hx, 1e-3f);
        hy = MathF.Max(hy, 1e-3f);
        var verts = new nkast.Aether.Physics2D.Common.Vertices(4)
        {
            new AVector2(-hx, -hy), new AVector2(hx, -hy), new AVector2(hx, hy), new AVector2(-hx, hy),
        };
        var shape = new PolygonShape(verts, 1f);
        float a = angleDegrees * AetherInterop.Deg2Rad;
        float cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
        // Half extents of the upright box around the turned one. With hx = 2 and hy = 1, a turn of
        // 90 degrees gives ex = 1 and ey = 2.
        float ex = hx * cos + hy * sin, ey = hx * sin + hy * cos;
        var box = new AABB(new AVector2(point.X - ex, point.Y - ey), new AVector2(point.X + ex, point.Y + ey));
        ShapeHits(shape, point, a, box);
        return true;
    }

    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return BoxQuery(point, size, angle) ? Best(0f).collider : null;
    }

    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return BoxQuery(point, size, angle) ? Colliders(All(0f)) : Array.Empty<Collider2D>();
    }

    /// <summary>
    /// The 2D colliders a 3D ray (from a camera) passes through: a point query where the ray crosses
    /// the plane z = 0 (for a camera looking straight along z: at the ray's XY), ordered by how far
    /// along the ray each collider's depth lies, then the most recently enabled.
    /// </summary>
    public RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance, int layerMask)
    {
        // Null means the results are waiting in _rayHits, which must be emptied once copied.
        if (RayHits(ray, distance, layerMask) is { } parallel) return parallel;
        var result = _rayHits.ToArray();
        _rayHits.Clear();
        return result;
    }

    /// <summary>
    /// <see cref="GetRayIntersectionAll"/> into the caller's array, nearest first: the number of hits
    /// written (at most its length). A press asks this every time, so it makes no array of its own.
    /// </summary>
    public int GetRayIntersectionNonAlloc(Ray ray, RaycastHit2D[] results, float distance, int layerMask)
    {
        int n;
        if (RayHits(ray, distance, layerMask) is { } parallel)
        {
            n = Math.Min(parallel.Length, results.Length);
            Array.Copy(parallel, results, n);
            return n;
        }
        // Hits beyond the array's length are dropped; as the list is already sorted, those are the
        // farthest.
        n = Math.Min(_rayHits.Count, results.Length);
        _rayHits.CopyTo(0, results, 0, n);
        _rayHits.Clear();
        return n;
    }

    /// <summary>
    /// Separate from _hits because it is filled while _hits is being read.
    /// </summary>
    private readonly List<RaycastHit2D> _rayHits = new();
    private static readonly Comparison<RaycastHit2D> s_nearestThenLatest = static (x, y) =>
        x.distance != y.distance ? x.distance.CompareTo(y.distance) : y.collider!.enableOrder.CompareTo(x.collider!.enableOrder);

    // Fills _rayHits sorted; a ray along the plane is a 2D ray cast, whose own array is returned instead.
    private RaycastHit2D[]? RayHits(Ray ray, float distance, int layerMask)
    {
        // Cleared before any return, so that null with an unusable direction stands for no hits.
        _rayHits.Clear();
        var o = ray.Position;
        var d = ray.Direction;
        float len = d.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return null;
        d /= len;
        // The direction has length 1 here, so a tiny Z means the ray hardly changes depth, and the
        // divisions by d.Z below would blow up.
        if (MathF.Abs(d.Z) < 1e-6f)
            return RaycastAll(new Vector2(o.X, o.Y), new Vector2(d.X, d.Y), distance, layerMask, float.NegativeInfinity, float.PositiveInfinity);
        // From (0,0,-10) along (0.6,0,0.8) the plane is reached after 12.5, at X = 7.5.
        var onPlane = MathF.Abs(d.X) < 1e-6f && MathF.Abs(d.Y) < 1e-6f ? o : o + d * (-o.Z / d.Z);
        var p = new Vector2(onPlane.X, onPlane.Y);
        BeginQuery(layerMask, float.NegativeInfinity, float.PositiveInfinity);
        PointHits(p, Vector2.Zero);
        foreach (var h in _hits)
        {
            // Distance along the ray to the collider's own depth: from z = -10 straight ahead, a
            // collider at z = 5 lies at 15. A negative value is behind the ray's start and is
            // skipped.
            float t = (h.collider!.transform.position.Z - o.Z) / d.Z;
            if (t < 0f || t > distance) continue;
            _rayHits.Add(new RaycastHit2D { collider = h.collider, point = p, distance = t });
        }
        _hits.Clear();
        _rayHits.Sort(s_nearestThenLatest);
        return null;
    }

    public RaycastHit2D GetRayIntersection(Ray ray, float distance, int layerMask)
    {
        var all = GetRayIntersectionAll(ray, distance, layerMask);
        return all.Length > 0 ? all[0] : default;
    }
}
