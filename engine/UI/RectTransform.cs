namespace CakeGame.Engine;

/// <summary>
/// The rectangle of a UI object, kept as a component beside the object's <see cref="Transform"/>
/// (which the object creates itself). It positions the transform: its pivot sits at
/// <see cref="anchoredPosition"/> from the reference point of its anchors inside the parent's
/// rectangle, and its size is the anchors' span plus <see cref="sizeDelta"/>. Units are canvas units
/// (pixels of the 1920x1080 reference screen).
///
/// The transform stays the truth for position: moving it directly (a tween of localPosition, a world
/// position set by scene code) moves <see cref="anchoredPosition"/> by the same amount. Sizes of
/// parents are read when needed, so resizing a parent re-places the children at the next layout pass
/// (every frame, and at once for the object whose values change).
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vector2 _written;
    private bool _hasWritten;
    private RectTransform? _parentCache;
    private Transform? _parentCacheOf;

    /// <summary>Set by a canvas on its root: the root's size comes from the screen, not from a parent.</summary>
    internal Vector2? rootSize;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { Sync(); _pivot = value; Changed(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, transform.localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var p = transform.localPosition; p.Z = value.Z; transform.localPosition = p; _written = new Vector2(p.X, p.Y); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in the object's own space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rect transform (null for a root, or under a plain object).</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            if (!ReferenceEquals(p, _parentCacheOf) || (_parentCache is not null && _parentCache.IsDestroyed))
            {
                _parentCacheOf = p;
                _parentCache = p?.gameObject.GetComponent<RectTransform>();
            }
            return _parentCache;
        }
    }

    private Vector2 Size()
    {
        if (rootSize is { } s) return s;
        var parent = parentRect;
        var parentSize = parent is null ? Vector2.Zero : parent.Size();
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Where the pivot belongs in the parent's space, given the anchored position.</summary>
    private Vector2 LocalPivotPosition()
    {
        var parent = parentRect;
        if (parent is null) return _anchoredPosition;
        var pr = parent.rect;
        return PivotPositionIn(pr.position, pr.size);
    }

    // Where the pivot lies in a parent rect of this origin (its bottom-left, relative to its pivot) and size.
    private Vector2 PivotPositionIn(Vector2 parentOrigin, Vector2 parentSize)
    {
        var a0 = parentOrigin + parentSize * _anchorMin;
        var a1 = parentOrigin + parentSize * _anchorMax;
        return a0 + (a1 - a0) * _pivot + _anchoredPosition;
    }

    // Moves the transform (keeping its z) to p and remembers it, so later moves made on the transform are taken over.
    private void Place(Vector2 p)
    {
        var lp = transform.localPosition;
        if (lp.X != p.X || lp.Y != p.Y) transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
        _written = p;
        _hasWritten = true;
    }

    /// <summary>Takes over moves made on the transform since the last placement.</summary>
    private void Sync()
    {
        if (!_hasWritten || gameObject is null) return;
        var lp = transform.localPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != _written)
        {
            _anchoredPosition += now - _written;
            _written = now;
        }
    }

    private void Changed()
    {
        if (gameObject is null) return;
        ApplyTree();
    }

    // A rect transform added to an object that already has a place keeps that place.
    protected internal override void Awake()
    {
        if (rootSize is not null || _hasWritten) return;
        var lp = transform.localPosition;
        _anchoredPosition = Vector2.Zero;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - LocalPivotPosition();
        Apply();
    }

    /// <summary>Places the transform (keeping its z) from the current values.</summary>
    internal void Apply()
    {
        if (rootSize is not null) return; // the canvas places its root
        Sync();
        Place(LocalPivotPosition());
    }

    /// <summary>
    /// <see cref="Apply"/> for the layout pass, which walks down the tree and so knows the parent's rect
    /// transform and size already (reading them here would walk up to the root for every object). Returns
    /// this object's size for its children.
    /// </summary>
    internal Vector2 ApplyIn(RectTransform? parent, Vector2 parentSize)
    {
        if (rootSize is { } root) return root;
        Sync();
        if (parent is null)
        {
            Place(_anchoredPosition);
            return _sizeDelta;
        }
        Place(PivotPositionIn(-parent._pivot * parentSize, parentSize));
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Places this object and every rect transform below it.</summary>
    internal void ApplyTree()
    {
        Apply();
        ApplyChildren(transform);

        static void ApplyChildren(Transform t)
        {
            var kids = t.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                var rt = c.gameObject.GetComponent<RectTransform>();
                rt?.Apply();
                ApplyChildren(c);
            }
        }
    }

    /// <summary>Records a placement made by the canvas on its root, so it is not taken for a move.</summary>
    internal void MarkPlaced()
    {
        var lp = transform.localPosition;
        _written = new Vector2(lp.X, lp.Y);
        _anchoredPosition = _written;
        _hasWritten = true;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = parentRect is { } p ? p.rect.size : Vector2.Zero;
        var sd = _sizeDelta;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> from it, with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        Sync();
        var (anchorMin, anchorMax, sizeDelta, anchored) = (_anchorMin, _anchorMax, _sizeDelta, _anchoredPosition);
        if (axis == 0) { _anchorMin.X = anchor; _anchorMax.X = anchor; _sizeDelta.X = size; }
        else { _anchorMin.Y = anchor; _anchorMax.Y = anchor; _sizeDelta.Y = size; }
        float pv = axis == 0 ? _pivot.X : _pivot.Y;
        float pos = end ? -inset - size * (1 - pv) : inset + size * pv;
        if (axis == 0) _anchoredPosition.X = pos; else _anchoredPosition.Y = pos;
        // Layout groups place every child on every pass: a child already in place is not placed again with all below it.
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && sizeDelta == _sizeDelta && anchored == _anchoredPosition && _hasWritten) return;
        Changed();
    }

    /// <summary>Stretches over the parent with offsets: min corner at <paramref name="min"/>, max corner at <paramref name="max"/>.</summary>
    public void Stretch(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Changed();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) { Debug.LogError("GetWorldCorners needs an array of 4"); return; }
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Whether a point of the object's own space lies inside its rect.</summary>
    public bool ContainsLocal(Vector2 local) => rect.Contains(local);

    /// <summary>The rect transform of an object, added (keeping the transform's place) when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}

/// <summary>Shortcuts on objects for their rect transform.</summary>
public static class RectTransformExtensions
{
    public static RectTransform? rectTransform(this GameObject go) => go.GetComponent<RectTransform>();
    public static RectTransform? rectTransform(this Component c) => c.gameObject.GetComponent<RectTransform>();
}
