namespace CakeGame.Engine;

/// <summary>
/// A looping spinner: a fixed odd number of cells on a line, recycled as the items go round, the item at
/// the middle being the choice. Items are numbered 0..<see cref="itemCount"/>-1 and repeat without end.
///
/// <see cref="position"/> is measured in items: at position p the item p (wrapped) is centred and item
/// p + k sits k * <see cref="spacing"/> away (to the right, or below when vertical). Cell c always shows
/// the items congruent to c modulo the cell count, so moving by one item re-fills exactly one cell, and
/// cells never change their order among the content's children. Dragging and the mouse wheel move it;
/// released, it glides (<see cref="velocity"/> in canvas units per second towards later items, slowed by
/// <see cref="decelerationRate"/> per second) and then snaps to the nearest item.
///
/// The spinner steps itself every frame on real time while <see cref="autoUpdate"/> is on; an owner that
/// freezes it turns that off and calls <see cref="Step"/> when it wants it to move (drags are held until then).
/// </summary>
public class LoopingSpinner : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum Orientation { Horizontal = 0, Vertical = 1 }
    public sealed class IndexEvent : UnityEvent<int> { }

    private readonly List<RectTransform> _cells = new();
    private readonly List<RectTransform> _visible = new();
    private int[] _shownItem = Array.Empty<int>();
    private int _itemCount = 5;
    private float _position;
    private float _pendingDrag; // item units dragged since the last step
    private bool _dragging;
    private float _dragVelocity; // units/s measured while dragging
    private float _animFrom, _animTo, _animTime, _animDuration = -1;
    private int _centered = -1;
    private Vector2 _lastDragLocal;

    public Orientation orientation { get; set; } = Orientation.Horizontal;
    /// <summary>The parent of the cells (the spinner's own object when unset).</summary>
    public RectTransform? content { get; set; }
    /// <summary>Cells on the line; must be odd (an even count gets one more).</summary>
    public int cellCount { get; set; } = 5;
    /// <summary>Distance between the centres of neighbouring cells, in canvas units.</summary>
    public float spacing { get; set; } = 300f;
    /// <summary>Makes a cell for the item it first shows (the spinner parents it under <see cref="content"/>).</summary>
    public Func<int, RectTransform>? cellFactory { get; set; }
    /// <summary>Fills a cell for an item (cell, item index).</summary>
    public Action<RectTransform, int>? onRefreshCell { get; set; }
    /// <summary>0: every cell at full size; 1: cells shrink to nothing at the ends of the line.</summary>
    public float galleryEffectAmount { get; set; }
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Below this speed (canvas units per second) a glide ends and the spinner snaps.</summary>
    public float snapSpeed { get; set; } = 200f;
    public float snapDuration { get; set; } = 0.25f;
    /// <summary>Seconds of <see cref="SmoothScrollTo(int)"/>.</summary>
    public float scrollDuration { get; set; } = 0.4f;
    public bool autoUpdate { get; set; } = true;
    public IndexEvent onCenteredItemChanged { get; set; } = new();

    /// <summary>Canvas units per second towards later items (positive) or earlier ones.</summary>
    public float velocity { get; set; }
    public bool initialized { get; private set; }
    public bool isDragging => _dragging;
    public bool isAnimating => _animDuration >= 0;
    public float position => _position;
    /// <summary>The item at the middle.</summary>
    public int centeredIndex => Wrap((int)MathF.Round(_position));

    /// <summary>All cells in creation order (their order among the content's children).</summary>
    public IReadOnlyList<RectTransform> cells => _cells;
    /// <summary>The cells in screen order (left to right, or top to bottom); the middle one is the choice.</summary>
    public IReadOnlyList<RectTransform> visibleCells => _visible;
    public int visibleCellCount => _visible.Count;

    public int itemCount
    {
        get => _itemCount;
        set
        {
            int v = Math.Max(1, value);
            if (v == _itemCount) return;
            _itemCount = v;
            if (initialized) { Array.Fill(_shownItem, int.MinValue); Place(); }
        }
    }

    /// <summary>The item index of what a cell currently shows.</summary>
    public int ItemOfCell(RectTransform cell)
    {
        int c = _cells.IndexOf(cell);
        return c < 0 ? -1 : Wrap(_shownItem[c]);
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void Start() { if (!initialized) Initialize(); }

    private int Wrap(int i) => ((i % _itemCount) + _itemCount) % _itemCount;
    private static int Mod(int i, int n) => ((i % n) + n) % n;

    /// <summary>Makes the cells (once); called by Start, or earlier by an owner that wants them now.</summary>
    public void Initialize()
    {
        if (initialized) return;
        if (cellFactory is null) { Debug.LogError($"LoopingSpinner '{name}' has no cell factory"); return; }
        int n = Math.Max(1, cellCount);
        if (n % 2 == 0) { Debug.LogWarning($"LoopingSpinner '{name}': {n} cells is even; using {n + 1}"); n++; }
        cellCount = n;
        var parent = content ?? rectTransform;
        int half = n / 2, c0 = (int)MathF.Round(_position);
        _shownItem = new int[n];
        for (int c = 0; c < n; c++)
        {
            // The item this cell shows first: the one in the window congruent to c.
            int item = c0 - half + Mod(c - (c0 - half), n);
            var cell = cellFactory(Wrap(item));
            if (cell is null) { Debug.LogError($"LoopingSpinner '{name}': the factory made no cell"); return; }
            if (cell.transform.parent != parent.transform) cell.transform.SetParent(parent.transform, false);
            cell.anchorMin = cell.anchorMax = new Vector2(0.5f, 0.5f);
            _cells.Add(cell);
            _shownItem[c] = int.MinValue;
        }
        initialized = true;
        Place();
    }

    // ------------------------------------------------------------------ commands
    /// <summary>Glides item <paramref name="itemIndex"/> to the middle the short way round; an index outside the items is ignored.</summary>
    public bool SmoothScrollTo(int itemIndex) => SmoothScrollTo(itemIndex, scrollDuration);

    public bool SmoothScrollTo(int itemIndex, float duration)
    {
        if (itemIndex < 0 || itemIndex >= _itemCount)
        {
            Debug.Log($"LoopingSpinner '{name}': scroll to {itemIndex} ignored (items 0..{_itemCount - 1})");
            return false;
        }
        float target = NearestPositionOf(itemIndex);
        velocity = 0;
        Animate(target, duration);
        return true;
    }

    /// <summary>Puts item <paramref name="itemIndex"/> at the middle at once.</summary>
    public bool ScrollTo(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= _itemCount)
        {
            Debug.Log($"LoopingSpinner '{name}': scroll to {itemIndex} ignored (items 0..{_itemCount - 1})");
            return false;
        }
        velocity = 0;
        _animDuration = -1;
        _position = NearestPositionOf(itemIndex);
        Place();
        return true;
    }

    private float NearestPositionOf(int itemIndex)
    {
        int here = (int)MathF.Round(_position);
        int delta = Mod(itemIndex - Wrap(here), _itemCount);
        if (delta > _itemCount / 2) delta -= _itemCount;
        return here + delta;
    }

    private void Animate(float target, float duration)
    {
        _animFrom = _position;
        _animTo = target;
        _animTime = 0;
        _animDuration = Math.Max(0, duration);
    }

    // ------------------------------------------------------------------ pointer
    private float AxisDelta(Vector2 localDelta) => orientation == Orientation.Horizontal ? -localDelta.X : localDelta.Y;

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, e.pressPosition, out _lastDragLocal)) return;
        _dragging = true;
        velocity = 0;
        _dragVelocity = 0;
        _animDuration = -1;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, e.position, out var local)) return;
        var d = local - _lastDragLocal;
        _lastDragLocal = local;
        if (spacing > 0) _pendingDrag += AxisDelta(d) / spacing;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        if (inertia) velocity = _dragVelocity;
    }

    public void OnScroll(PointerEventData e)
    {
        float s = orientation == Orientation.Horizontal ? (MathF.Abs(e.scrollDelta.X) > MathF.Abs(e.scrollDelta.Y) ? e.scrollDelta.X : -e.scrollDelta.Y) : -e.scrollDelta.Y;
        if (s == 0) return;
        int target = (int)MathF.Round(_animDuration >= 0 ? _animTo : _position) + (s > 0 ? 1 : -1);
        velocity = 0;
        Animate(target, scrollDuration);
    }

    // ------------------------------------------------------------------ motion
    protected internal override void LateUpdate()
    {
        if (autoUpdate) Step(Time.unscaledDeltaTime);
    }

    /// <summary>Moves the spinner by a frame of <paramref name="dt"/> seconds and lays out the cells.</summary>
    public void Step(float dt)
    {
        if (!initialized) return;
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        if (_pendingDrag != 0 || _dragging)
        {
            float moved = _pendingDrag;
            _pendingDrag = 0;
            _position += moved;
            if (dt > 0)
            {
                float v = moved * spacing / dt;
                _dragVelocity = MathHelper.Lerp(_dragVelocity, v, Math.Min(1, dt * 10));
            }
        }
        else if (_animDuration >= 0)
        {
            _animTime += dt;
            float u = _animDuration <= 0 ? 1 : Math.Clamp(_animTime / _animDuration, 0, 1);
            float k = 1 - (1 - u) * (1 - u) * (1 - u); // out cubic
            _position = MathHelper.Lerp(_animFrom, _animTo, k);
            if (u >= 1) { _position = _animTo; _animDuration = -1; }
        }
        else if (inertia && MathF.Abs(velocity) > snapSpeed && spacing > 0)
        {
            velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0, 1), dt);
            _position += velocity / spacing * dt;
            if (MathF.Abs(velocity) <= snapSpeed) SnapToNearest();
        }
        else
        {
            velocity = 0;
            if (MathF.Abs(_position - MathF.Round(_position)) > 1e-4f) SnapToNearest();
            else _position = MathF.Round(_position);
        }
        Place();
    }

    private void SnapToNearest()
    {
        // Round towards the direction of travel when still moving, so a glide does not bounce back.
        float target = velocity > 1 ? MathF.Ceiling(_position - 0.25f) : velocity < -1 ? MathF.Floor(_position + 0.25f) : MathF.Round(_position);
        velocity = 0;
        Animate(target, snapDuration);
    }

    private void Place()
    {
        if (!initialized) return;
        int n = _cells.Count, half = n / 2;
        int c0 = (int)MathF.Round(_position);
        _visible.Clear();
        for (int i = c0 - half; i <= c0 + half; i++)
        {
            int c = Mod(i, n);
            var cell = _cells[c];
            if (cell is null || !cell) continue;
            if (_shownItem[c] != i)
            {
                bool dataChanged = _shownItem[c] == int.MinValue || Wrap(_shownItem[c]) != Wrap(i);
                _shownItem[c] = i;
                if (dataChanged && onRefreshCell is not null)
                {
                    try { onRefreshCell(cell, Wrap(i)); }
                    catch (Exception e) { GameRuntime.Current.OnComponentError(this, e); }
                }
            }
            float offset = i - _position;
            var p = orientation == Orientation.Horizontal ? new Vector2(offset * spacing, 0) : new Vector2(0, -offset * spacing);
            cell.anchoredPosition = p;
            float amount = Math.Clamp(galleryEffectAmount, 0, 1);
            float s = half == 0 ? 1 : 1 - amount * Math.Min(1, MathF.Abs(offset) / half);
            var ls = cell.transform.localScale;
            cell.transform.localScale = new Vector3(s, s, ls.Z);
            _visible.Add(cell);
        }
        int centre = centeredIndex;
        if (centre != _centered)
        {
            _centered = centre;
            onCenteredItemChanged.Invoke(centre);
        }
    }
}
