namespace CakeGame.Engine;

/// <summary>Where a ray met a <see cref="SurfaceCollider"/>.</summary>
public struct SurfaceHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 point;
    /// <summary>World unit normal of the hit triangle, turned toward the ray's origin.</summary>
    public Vector3 normal;
    /// <summary>World distance from the ray's origin along its (normalised) direction.</summary>
    public float distance;
    /// <summary>Index of the hit triangle in the mesh (its corners are triangles[3i .. 3i+2]).</summary>
    public int triangleIndex;
    /// <summary>Weights of the triangle's three corners at the hit (they sum to 1).</summary>
    public Vector3 barycentricCoordinate;
    /// <summary>The mesh's texture coordinate at the hit, interpolated from its corners (v = 0 at the bottom).</summary>
    public Vector2 textureCoord;
    public SurfaceCollider collider;

    public readonly Transform transform => collider.transform;
}

/// <summary>
/// A 3D surface that rays can hit, standing in the world with its object's transform (position, any
/// rotation, scale). Its shape is <see cref="sharedMesh"/>, or the mesh of a <see cref="MeshRenderer"/> on
/// the same object when none is set. Both faces of each triangle are hit. Not part of the 2D simulation.
/// </summary>
public sealed class SurfaceCollider : Component
{
    private bool _registered;

    public Mesh? sharedMesh { get; set; }

    /// <summary>The mesh rays test: <see cref="sharedMesh"/>, else the sibling renderer's.</summary>
    public Mesh? mesh => sharedMesh ?? GetComponent<MeshRenderer>()?.mesh;

    protected internal override void OnEnable()
    {
        if (_registered) return;
        GameRuntime.Current.GetSystem<SurfaceRaycastSystem>().Add(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        GameRuntime.CurrentOrNull?.TryGetSystem<SurfaceRaycastSystem>()?.Remove(this);
        _registered = false;
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>The nearest hit of the ray on this surface within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out SurfaceHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var m = mesh;
        float len = ray.Direction.Length();
        if (m is null || m.triangleCount == 0 || !(len > 0) || float.IsNaN(maxDistance)) return false;
        var dir = ray.Direction / len;
        var world = transform.localToWorldMatrix;
        if (!TryInvert(world, out var toLocal)) return false; // flattened to nothing (a zero scale): no surface to hit

        // In local space the direction is not normalised, so the ray parameter stays the world distance.
        var o = Vector3.Transform(ray.Position, toLocal);
        var d = Vector3.TransformNormal(dir, toLocal);
        if (!BoxMayBeHit(o, d, m.boundsMin, m.boundsMax, maxDistance)) return false;

        var verts = m.vertices;
        var tris = m.triangles;
        int best = -1;
        float bestT = maxDistance;
        Vector3 bestBary = default, bestNormal = default;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = verts[tris[i]];
            var b = verts[tris[i + 1]];
            var c = verts[tris[i + 2]];
            if (!IntersectTriangle(o, d, a, b, c, out float t, out var bary, out var n)) continue;
            if (t > bestT || (t == bestT && best >= 0)) continue;
            best = i / 3;
            bestT = t;
            bestBary = bary;
            bestNormal = n;
        }
        if (best < 0) return false;

        var uv = m.uv;
        int k = best * 3;
        var worldNormal = Vector3.TransformNormal(bestNormal, Matrix.Transpose(toLocal));
        if (worldNormal.LengthSquared() > 0) worldNormal.Normalize();
        if (Vector3.Dot(worldNormal, dir) > 0) worldNormal = -worldNormal;
        hit = new SurfaceHit
        {
            point = ray.Position + dir * bestT,
            normal = worldNormal,
            distance = bestT,
            triangleIndex = best,
            barycentricCoordinate = bestBary,
            textureCoord = uv[tris[k]] * bestBary.X + uv[tris[k + 1]] * bestBary.Y + uv[tris[k + 2]] * bestBary.Z,
            collider = this,
        };
        return true;
    }

    /// <summary>Tolerance of the edge test in barycentric units: a ray through an edge or a corner hits.</summary>
    internal const float EdgeEpsilon = 1e-5f;
    /// <summary>Rays closer to the plane than this (sine of the angle) count as parallel and miss.</summary>
    internal const float ParallelEpsilon = 1e-6f;

    /// <summary>Ray/plane, then barycentric weights; edges count (inclusive, with a small tolerance).</summary>
    internal static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c,
        out float t, out Vector3 bary, out Vector3 normal)
    {
        t = 0;
        bary = default;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        float area2 = normal.LengthSquared();
        if (!(area2 > 0)) return false; // degenerate triangle
        float denom = Vector3.Dot(normal, d);
        if (MathF.Abs(denom) <= ParallelEpsilon * MathF.Sqrt(area2) * d.Length()) return false;
        t = Vector3.Dot(normal, a - o) / denom;
        if (!(t >= 0)) return false; // behind the origin (or NaN)
        var p = o + d * t;
        // p - a = wb e1 + wc e2; each weight is a signed sub-triangle area over the whole (along the normal).
        var ap = p - a;
        float wb = Vector3.Dot(Vector3.Cross(ap, e2), normal) / area2;
        float wc = Vector3.Dot(Vector3.Cross(e1, ap), normal) / area2;
        float wa = 1f - wb - wc;
        if (wa < -EdgeEpsilon || wb < -EdgeEpsilon || wc < -EdgeEpsilon) return false;
        bary = new Vector3(wa, wb, wc);
        return true;
    }

    private static bool BoxMayBeHit(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        // Slab test with a margin so that edge hits on flat meshes (zero thickness) are never rejected.
        var pad = new Vector3(1e-4f) + (max - min) * 1e-4f;
        min -= pad;
        max += pad;
        float t0 = 0, t1 = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float ta = (lo - oa) / da, tb = (hi - oa) / da;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool TryInvert(in Matrix m, out Matrix inverse)
    {
        if (MathF.Abs(m.Determinant()) < 1e-12f) { inverse = default; return false; }
        inverse = Matrix.Invert(m);
        return true;
    }
}

/// <summary>
/// Ray casts against the <see cref="SurfaceCollider"/>s of the current runtime: a camera's
/// <c>ScreenPointToRay</c> onto a textured surface gives the texture coordinate under a finger.
/// </summary>
public static class SurfaceRaycast
{
    /// <summary>The nearest hit among the active surfaces whose object layer is in <paramref name="layerMask"/>;
    /// on equal distances the surface enabled first wins.</summary>
    public static bool Raycast(Ray ray, out SurfaceHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers) =>
        GameRuntime.Current.GetSystem<SurfaceRaycastSystem>().Raycast(ray, out hit, maxDistance, layerMask);
}

/// <summary>The runtime's list of enabled surfaces.</summary>
internal sealed class SurfaceRaycastSystem : RuntimeSystem
{
    private readonly List<SurfaceCollider> _surfaces = new();

    internal void Add(SurfaceCollider c) => _surfaces.Add(c);
    internal void Remove(SurfaceCollider c) => _surfaces.Remove(c);

    internal bool Raycast(Ray ray, out SurfaceHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var s in _surfaces)
        {
            if (s.IsDestroyed || !s.isActiveAndEnabled) continue;
            if ((layerMask & (1 << (s.gameObject.layer & 31))) == 0) continue;
            if (!s.Raycast(ray, out var h, best)) continue;
            if (found && h.distance >= best) continue;
            hit = h;
            best = h.distance;
            found = true;
        }
        return found;
    }

    protected internal override void Shutdown() => _surfaces.Clear();
}
