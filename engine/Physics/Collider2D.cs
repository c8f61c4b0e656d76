using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

/// <summary>
/// Base of the 2D colliders. A collider joins the nearest <see cref="Rigidbody2D"/> on its object or
/// a parent; without one it is a static collider. Shapes are given in the object's local space and
/// follow its position, rotation and scale. Shape changes are applied before the next physics step
/// or query, never in the middle of one.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;

    internal PhysicsSystem? system;
    internal bool registered;           // enabled and active: takes part in the simulation
    internal bool dirty;                // shapes must be rebuilt at the next sync
    internal Rigidbody2D? attached;     // the body the fixtures live on (null: own static body)
    internal Body? ownBody;             // static body of a collider without a rigid body
    internal readonly List<Fixture> fixtures = new(1);
    internal int syncedVersion = int.MinValue;
    internal Affine2 builtMap;
    internal int builtLayer;
    internal int builtMaterialVersion;
    internal PhysicsMaterial2D? builtMaterial;
    internal long enableOrder;
    internal int pairCount;
    internal int shapeVersion, builtShapeVersion;
    // Fixtures taken off their body when the collider or its body left the simulation, kept to be put
    // back as they are when it returns with the same shape (the library builds a fixture with garbage).
    internal readonly List<Fixture> parked = new(1);
    internal Rigidbody2D? parkedFor;    // the body they were built for (null: the collider's own body)
    internal Body? parkedOwnBody;

    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>Surface of this collider; when null, the rigid body's, else friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set { if (!ReferenceEquals(_material, value)) { _material = value; ShapeChanged(); } }
    }

    internal PhysicsMaterial2D EffectiveMaterial =>
        _material ?? (registered ? attached : FindRigidbody())?.sharedMaterial ?? PhysicsMaterial2D.Default;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => registered && !dirty ? attached : FindRigidbody();

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>World-space box around the collider's shapes; empty (at the object) when the collider is not simulated.</summary>
    public Bounds bounds
    {
        get
        {
            system?.SyncForQuery();
            bool any = false;
            Vector2 lo = default, hi = default;
            foreach (var f in fixtures)
            {
                f.Body.GetTransform(out var xf);
                Extents(f.Shape, ref xf, out var a, out var b);
                if (!any) { lo = a; hi = b; any = true; }
                else { lo = Vector2.Min(lo, a); hi = Vector2.Max(hi, b); }
            }
            float z = transform.position.Z;
            if (!any) { var p = transform.position; return new Bounds(p, Vector3.Zero); }
            var bb = new Bounds();
            bb.SetMinMax(new Vector3(lo, z), new Vector3(hi, z));
            return bb;
        }
    }

    private static void Extents(Shape shape, ref nkast.Aether.Physics2D.Common.Transform xf, out Vector2 lo, out Vector2 hi)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                var p = nkast.Aether.Physics2D.Common.Transform.Multiply(c.Position, ref xf).ToXna();
                var r = new Vector2(c.Radius);
                lo = p - r; hi = p + r;
                return;
            }
            case PolygonShape poly:
                Points(poly.Vertices, ref xf, out lo, out hi);
                return;
            case EdgeShape e:
            {
                var a = nkast.Aether.Physics2D.Common.Transform.Multiply(e.Vertex1, ref xf).ToXna();
                var b = nkast.Aether.Physics2D.Common.Transform.Multiply(e.Vertex2, ref xf).ToXna();
                lo = Vector2.Min(a, b); hi = Vector2.Max(a, b);
                return;
            }
            default:
                shape.ComputeAABB(out AABB box, ref xf, 0);
                lo = box.LowerBound.ToXna(); hi = box.UpperBound.ToXna();
                return;
        }

        static void Points(List<AVector2> pts, ref nkast.Aether.Physics2D.Common.Transform xf, out Vector2 lo, out Vector2 hi)
        {
            lo = new Vector2(float.MaxValue); hi = new Vector2(float.MinValue);
            foreach (var v in pts)
            {
                var p = nkast.Aether.Physics2D.Common.Transform.Multiply(v, ref xf).ToXna();
                lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
            }
        }
    }

    /// <summary>True when the world point lies inside one of this collider's shapes.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        system?.SyncForQuery();
        if (!registered) return false;
        var p = point.ToAether();
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>True while this collider touches (or, for triggers, overlaps) the other one.</summary>
    public bool IsTouching(Collider2D other) => system is not null && other is not null && system.IsTouching(this, other);

    /// <summary>Emits the shapes in local space (before scale); called at rebuild time.</summary>
    internal abstract void EmitShapes(ShapeSink sink);

    /// <summary>Subclasses call this when a shape value changed.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        system?.MarkDirty(this);
    }

    protected internal sealed override void OnEnable()
    {
        system ??= GameRuntime.Current.GetSystem<PhysicsSystem>();
        system.Register(this);
    }

    protected internal sealed override void OnDisable() => system?.Unregister(this);

    protected internal sealed override void OnDestroy() => system?.Unregister(this);
}
