/*
 * Keeps an object's local position, rotation and scale as the stored truth and works out world
 * values from them through the parent links. Changing a local value or the parent marks this
 * transform and its whole subtree stale; the world matrix is then rebuilt at the next read,
 * parents first. World setters turn their value into the parent's space and store it through the
 * local ones. A transform with a parent is ordered by that parent's child list, while roots are
 * ordered by a list held in the current runtime, which is also told of parent and active-state
 * changes.
 */
namespace CakeGame.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived
/// on demand from the parent chain and cached until something in the chain changes.
/// </summary>
public class Transform
{
    private Transform? _parent;
    internal readonly List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix _world = Matrix.Identity;
    private bool _dirty = true;
    private int _version;

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (bodies, UI) notice moves.</summary>
    public int Version => _version;

    public Transform? parent
    {
        get => _parent;
        // Plain assignment keeps the world pose; call SetParent with false to keep the local
        // values instead.
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children made now (a holder that takes a child in play, made with its scene).</summary>
    public void KeepRoomForChildren(int count)
    {
        // Only ever grows: a List throws when its capacity is set below its count.
        if (children.Capacity < count) children.Capacity = count;
    }
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Walks a copy, so the caller may reparent children inside the loop; Children exposes the live
    /// list.
    /// </summary>
    public IEnumerable<Transform> EnumerateChildren() => children.ToArray();

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too, and runs before
        // anything changes, so a throw leaves the tree intact.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself");

        // These depend on the old parent chain, so they must be read before the links change.
        bool wasActive = gameObject.activeInHierarchy;
        Vector3 wp = position, ws = lossyScale;
        Quaternion wr = rotation;

        _parent?.children.Remove(this);
        var oldParent = _parent;
        _parent = newParent;
        newParent?.children.Add(this);
        GameRuntime.Current.OnParentChanged(this, oldParent, newParent);

        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 2 under a parent scaled 4 gives
            // local 0.5. A zero parent axis keeps the world figure rather than dividing by zero.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // With worldPositionStays false no setter has run, so this is what drops the matrix cached
        // under the old parent.
        MarkDirty();
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) GameRuntime.Current.OnHierarchyActiveChanged(gameObject, nowActive);

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? GameRuntime.Current.RootSiblingIndex(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children ?? GameRuntime.Current.RootList(this);
        if (list is null) return;
        list.Remove(this);
        // Clamped after the removal: with three siblings two remain, so int.MaxValue becomes 2 and
        // appends, while a negative index becomes 0.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Takes the first match at each level and never backtracks: if two children are named "A"
        // and only the second holds "B", "A/B" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    // ---------------- local ----------------
    public Vector3 localPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } } }
    /// <summary>
    /// Unlike position and scale, writing an equal rotation still bumps the version.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkDirty(); } } }

    /// <summary>Euler angles in degrees (X, Y, Z), applied Z then X then Y as scene code expects.</summary>
    public Vector3 localEulerAngles
    {
        get => ToEuler(_localRotation);
        set => localRotation = FromEuler(value);
    }

    // ---------------- world ----------------
    public Matrix localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Row vectors apply the leftmost matrix first: scale, then rotation, then
                // translation, then the parent's matrix.
                var local = Matrix.CreateScale(_localScale) * Matrix.CreateFromQuaternion(_localRotation) * Matrix.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Matrix worldToLocalMatrix => Matrix.Invert(localToWorldMatrix);

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        // Removes the parent's turn: world 120° about Z under a parent at 90° stores 30°.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = FromEuler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies scales axis by axis and ignores rotations between them, so it can differ
            // from the matrix when a turned child sits under an unevenly scaled parent.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    /// <summary>
    /// Moves along world axes, whereas Rotate multiplies on the right and so turns about the
    /// object's own axes.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * FromEuler(eulerDegrees);

    private void MarkDirty()
    {
        _dirty = true;
        _version++;
        // Goes down even into children already stale, because their versions must count this
        // change too.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // Degrees <-> quaternion. The game is 2D, so Z is by far the common case; keep it exact there.
    public static Quaternion FromEuler(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        if (deg.X == 0 && deg.Y == 0) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * k);
        // Z first, then X, then Y (a * b applies b first).
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * k)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * k)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float r = 180f / MathF.PI;
        // Pure Z rotation: the usual 2D case.
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f)
            return new Vector3(0, 0, Wrap(2f * MathF.Atan2(q.Z, q.W) * r));
        var m = Matrix.CreateFromQuaternion(q);
        // Rotation order Z, X, Y (row vectors: v * Y * X * Z in XNA's convention).
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        // The clamp matters because rounding just past 1 would make Asin return NaN.
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // With X near 90° either way, Y and Z turn about the same axis and can't be told
            // apart, so Y takes the whole turn: (90, 50, 20) reads back as about (90, 30, 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * r), Wrap(y * r), Wrap(z * r));

        // The remainder keeps its sign in C#, so negatives are shifted up: -90 gives 270, and 450
        // gives 90.
        static float Wrap(float a) { a %= 360f; return a < 0 ? a + 360f : a; }
    }
}
