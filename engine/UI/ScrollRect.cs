/*
 * Scrolls a larger content rectangle behind a viewport and keeps optional bars in step with it.
 * Pointer and wheel handlers move the content's anchored position, and Step, run from LateUpdate,
 * then adds glide, edge pull-back and change detection. Drag, wheel and motion share ContentBounds
 * and CalculateOffset, which measure the content in the viewport's own space. Bars are linked both
 * ways: dragging a handle raises the bar's event, which sets the normalized position, while Step
 * writes size and value back without raising it, so the two do not feed each other.
 */
namespace CakeGame.Engine;

/// <summary>A bar whose handle shows (and sets) a position 0..1 along a track; <see cref="size"/> is the handle's share.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler, ILayoutSelfController
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class ScrollEvent : UnityEvent<float> { }

    private float _value, _size = 0.2f;
    /// <summary>
    /// Pointer position relative to the handle's centre at the start of a drag, so the handle keeps
    /// its place under the pointer instead of jumping to centre on it.
    /// </summary>
    private Vector2 _grabOffset;

    public ScrollEvent onValueChanged { get; set; } = new();
    public RectTransform? handleRect { get; set; }
    /// <summary>
    /// Setting this or handleRect does not move the handle by itself; the new choice shows at the
    /// next Place, run by a change of value or size or by SetLayout.
    /// </summary>
    public Direction direction { get; set; } = Direction.LeftToRight;
    public float value { get => _value; set => Set(value, true); }
    /// <summary>
    /// NaN becomes 0 and the rest is clamped to 0..1. The handle is placed again, but no event is
    /// raised.
    /// </summary>
    public float size { get => _size; set { _size = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); Place(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN has to be replaced first: Math.Clamp would pass it through, and it would end up in
        // the handle's anchors.
        v = Math.Clamp(float.IsNaN(v) ? 0 : v, 0, 1);
        bool changed = v != _value;
        _value = v;
        // Placed before the event, so listeners see the handle where the new value puts it. It
        // runs for an unchanged value too, which repairs a handle moved by something else.
        Place();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Place()
    {
        if (handleRect is null || !handleRect) return;
        // The handle travels over the part of the track it does not cover. With value 0.5 and size
        // 0.2 it starts at 0.4 and ends at 0.6.
        float start = _value * (1 - _size);
        // Mirrors the span: value 0.25 with size 0.2 starts at 0.2 forwards and at 0.6 reversed,
        // so value 0 lies at the right or top end.
        if (Reversed) start = 1 - start - _size;
        // The anchors span the full track across the bar; just the pair along its axis is narrowed
        // below. The handle's sizeDelta is left alone and still adds to the result.
        var a0 = Vector2.Zero; var a1 = Vector2.One;
        if (Axis == 0) { a0.X = start; a1.X = start + _size; } else { a0.Y = start; a1.Y = start + _size; }
        handleRect.anchorMin = a0;
        handleRect.anchorMax = a1;
    }

    void ILayoutSelfController.SetLayout() => Place();

    /// <summary>
    /// Asks for the drag to begin without threshold travel, since OnBeginDrag measures the grab
    /// from the current pointer position rather than from the press position.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        // Stays zero when the drag begins outside the handle, so the first OnDrag brings the
        // handle's centre to the pointer.
        _grabOffset = Vector2.Zero;
        if (handleRect is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, e.position, out var local) && handleRect.rect.Contains(local))
            _grabOffset = local - handleRect.rect.center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || handleRect is null) return;
        // The position is measured in the handle's parent, because the handle's anchors are shares
        // of that rectangle; the bar's own rectangle stands in when the parent has none.
        var track = handleRect.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, out var local)) return;
        var r = track.rect;
        local -= _grabOffset;
        float length = Axis == 0 ? r.width : r.height;
        float free = length * (1 - _size);
        // A handle as long as the track, or a track of no length, has nowhere to go, and the
        // division below would fail.
        if (free <= 0) return;
        float pos = Axis == 0 ? local.X - r.x : local.Y - r.y;
        // Turns the wanted handle centre into a value. On a 200 long track with size 0.2, free is
        // 160, and a pointer at 100 gives (100 - 20) / 160 = 0.5. Results outside 0..1 are clamped
        // by the value setter.
        float u = (pos - length * _size * 0.5f) / free;
        if (Reversed) u = 1 - u;
        value = u;
    }
}

/// <summary>
/// A viewport showing part of a larger <see cref="content"/>, moved by dragging (with inertia that slows by
/// <see cref="decelerationRate"/> per second) and by the mouse wheel. Beyond the content's edges it pulls back
/// (Elastic, over <see cref="elasticity"/> seconds), stops (Clamped) or lets go (Unrestricted). Put a
/// <see cref="RectMask2D"/> on the viewport to clip the content. Runs on real time.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public sealed class ScrollRectEvent : UnityEvent<Vector2> { }

    /// <summary>
    /// _pointerStart is in the view's space and _contentStart is an anchored position; both stay
    /// fixed during a drag. _prevPosition is the anchored position recorded by Step, used for drag
    /// velocity and change detection.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    private Rect _prevContentBounds, _prevViewBounds;
    /// <summary>
    /// _scrolling marks wheel input since the last Step and is cleared at its end. _hasPrev is
    /// false until Step has recorded a state to compare with.
    /// </summary>
    private bool _dragging, _scrolling, _hasPrev;
    private Scrollbar? _hBar, _vBar;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 50f;
    public ScrollRectEvent onValueChanged { get; set; } = new();
    /// <summary>
    /// Units per second of the anchored position. A value set from outside starts a glide at the
    /// next Step if inertia is on and no drag is running.
    /// </summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        // The old bar is unhooked first so it can no longer move the content. Clearing _hasPrev
        // makes the next Step fill in the new bar even if nothing moved, without raising
        // onValueChanged for it.
        set { _hBar?.onValueChanged.RemoveListener(SetHorizontalFromBar); _hBar = value; _hBar?.onValueChanged.AddListener(SetHorizontalFromBar); _hasPrev = false; }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set { _vBar?.onValueChanged.RemoveListener(SetVerticalFromBar); _vBar = value; _vBar?.onValueChanged.AddListener(SetVerticalFromBar); _hasPrev = false; }
    }

    private void SetHorizontalFromBar(float v) => horizontalNormalizedPosition = v;
    private void SetVerticalFromBar(float v) => verticalNormalizedPosition = v;

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    private RectTransform View => viewport is not null && viewport ? viewport : rectTransform;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    // ------------------------------------------------------------------ bounds in the viewport's space
    private Rect ViewBounds => View.rect;

    private Rect ContentBounds()
    {
        if (content is null) return default;
        var view = View.transform;
        var r = content.rect;
        // Takes content space to world space and then into the view's space; with row vectors the
        // left matrix applies first.
        var m = content.transform.localToWorldMatrix * view.worldToLocalMatrix;
        // Starting from inverted extremes, the loop grows a box around all four corners, so a
        // rotated or mirrored content still gives a valid enclosing rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var c in corners)
        {
            var p = Vector3.Transform(new Vector3(c, 0), m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var b = Rect.MinMaxRect(x0, y0, x1, y1);
        // A content smaller than the view counts as view-sized around its pivot.
        var view2 = ViewBounds;
        var pv = content.pivot;
        // The missing width is split by the pivot, which decides where small content rests. The
        // height works alike: 100 high content with pivot Y 1 in a 400 high view grows by 300
        // downwards, so its top edge stays and it rests at the top.
        if (b.width < view2.width) { float d = view2.width - b.width; b.x -= d * pv.X; b.width = view2.width; }
        if (b.height < view2.height) { float d = view2.height - b.height; b.y -= d * pv.Y; b.height = view2.height; }
        return b;
    }

    /// <summary>How far the content must move (in view units) to be back inside after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted || content is null) return offset;
        var cb = ContentBounds();
        var vb = ViewBounds;
        if (horizontal)
        {
            float min = cb.xMin + delta.X, max = cb.xMax + delta.X;
            // A negative minOffset is a gap at the left, a positive maxOffset one at the right.
            // With view and content both starting at 0, a move of 20 gives minOffset -20, the way
            // back. The bounds are at least view-sized, so both gaps cannot open together; the
            // small tolerance ignores rounding.
            float minOffset = vb.xMin - min, maxOffset = vb.xMax - max;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float min = cb.yMin + delta.Y, max = cb.yMax + delta.Y;
            float minOffset = vb.yMin - min, maxOffset = vb.yMax - max;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Damps a pull beyond the edge so that it approaches the view's size without reaching it.
    /// Pulled 100 past the edge of a 400 view, the content moves about 48. The sign of the input is
    /// kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // Content moves are in the content's parent space; the view is its parent in the usual set-up.
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        // An axis that is switched off keeps its current position, so callers may pass a full
        // two-axis move.
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur) content.anchoredPosition = position;
    }

    // ------------------------------------------------------------------ pointer
    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null) return;
        // From where the finger went down: the travel within the drag threshold is not lost.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.pressPosition, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, e.position, out var local)) return;
        // Computed from the start of the drag, not from the last event, so edge damping does not
        // build up from one event to the next.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content back at the edge, which is the final result for Clamped. Elastic
        // then gives back a damped part: offset -100 in a 400 view leaves it about 48 beyond the
        // edge.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var vb = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, vb.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, vb.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = e.scrollDelta;
        delta.Y *= -1;
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Clamped is corrected at once. Elastic may pass the edge here and is pulled back by Step.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        _scrolling = true;
        SetContentAnchoredPosition(position);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ------------------------------------------------------------------ motion
    protected internal override void LateUpdate() => Step(Time.unscaledDeltaTime);

    /// <summary>Advances the glide and the pull-back by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (content is null) return;
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag the pointer owns the position. A dt of zero is kept out because SmoothDamp
        // divides by it.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            // The axes are handled separately, so one can spring back while the other still
            // glides.
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // A step that follows wheel input uses three times the smoothing time, giving
                    // a softer pull against the wheel. The lower bound below keeps an elasticity
                    // of 0 from dividing by zero.
                    float smooth = elasticity * (_scrolling ? 3 : 1);
                    p = SmoothDamp(p, p + off, ref v, Math.Max(1e-4f, smooth), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, however it is divided
                    // into steps. Below 1 it becomes 0, which ends the glide.
                    v *= MathF.Pow(Math.Clamp(decelerationRate, 0, 1), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                var o = CalculateOffset(position - content.anchoredPosition);
                position += o;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var now = content.anchoredPosition;
            var newVelocity = (now - _prevPosition) / dt;
            // Blends in the speed since the last recorded position, with weight 0.2 at dt 0.02 and
            // 1 from dt 0.1. Holding still before release lets the speed fade, so the content is
            // not flung. It must run before _prevPosition is updated below.
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1, dt * 10));
        }
        var cb = ContentBounds();
        var vb = ViewBounds;
        var pos = content.anchoredPosition;
        if (!_hasPrev || cb != _prevContentBounds || vb != _prevViewBounds || pos != _prevPosition)
        {
            UpdateScrollbars(cb, vb);
            // The first pass fills the bars without an event. The state stored afterwards was read
            // before the listeners ran, so content moved by a listener counts as a change at the
            // next Step.
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevContentBounds = cb; _prevViewBounds = vb; _prevPosition = pos; _hasPrev = true;
        }
        _scrolling = false;
    }

    private void UpdateScrollbars(Rect cb, Rect vb)
    {
        if (_hBar is not null && _hBar)
        {
            // The visible share of the content, less any gap past its edges: a 400 view on 1000
            // wide content gives 0.4, or 0.3 when pulled 100 beyond an edge.
            _hBar.size = cb.width > 0 ? Math.Clamp((vb.width - Over(cb.xMin, cb.xMax, vb.xMin, vb.xMax)) / cb.width, 0, 1) : 1;
            // Set without notifying: the bar clamps to 0..1, and an event would send that clamped
            // value back, snapping overstretched content to the edge and clearing its velocity.
            _hBar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_vBar is not null && _vBar)
        {
            _vBar.size = cb.height > 0 ? Math.Clamp((vb.height - Over(cb.yMin, cb.yMax, vb.yMin, vb.yMax)) / cb.height, 0, 1) : 1;
            _vBar.SetValueWithoutNotify(verticalNormalizedPosition);
        }

        static float Over(float cMin, float cMax, float vMin, float vMax) => Math.Max(0, cMin - vMin) + Math.Max(0, vMax - cMax);
    }

    // ------------------------------------------------------------------ normalized position
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    /// <summary>0 shows the content's bottom, 1 its top.</summary>
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var cb = ContentBounds();
        var vb = ViewBounds;
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? vb.xMin : vb.yMin, vSize = axis == 0 ? vb.width : vb.height;
        // Nothing is hidden, so the division below has no meaning; the answer is just which side
        // the content is displaced to.
        if (cSize <= vSize + 1e-4f) return vMin > cMin ? 1 : 0;
        // The hidden length before the view's start over the whole hidden length: content from
        // -150 to 850 in a view from 0 to 400 gives 150 / 600 = 0.25. Past the edges the result
        // leaves 0..1.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null || float.IsNaN(value)) return;
        var cb = ContentBounds();
        var vb = ViewBounds;
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? vb.xMin : vb.yMin, vSize = axis == 0 ? vb.width : vb.height;
        float hidden = cSize - vSize;
        // Inverse of GetNormalized: 0.25 with 600 hidden puts the content's start 150 before the
        // view's. The value is not clamped, so numbers outside 0..1 place the content beyond its
        // edges.
        float target = vMin - value * hidden;
        var pos = content.anchoredPosition;
        // View units to the content's parent space (usually the same scale).
        float scale = ViewToContentParentScale(axis);
        if (axis == 0) pos.X += (target - cMin) * scale; else pos.Y += (target - cMin) * scale;
        if (MathF.Abs((axis == 0 ? content.anchoredPosition.X : content.anchoredPosition.Y) - (axis == 0 ? pos.X : pos.Y)) > 0.01f)
        {
            content.anchoredPosition = pos;
            // Stops the glide on this axis so that it does not carry the content away from the
            // position just set; the other axis keeps its speed.
            _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
        }
    }

    private float ViewToContentParentScale(int axis)
    {
        var parent = content?.transform.parent;
        if (parent is null) return 1;
        var vs = View.transform.lossyScale; var ps = parent.lossyScale;
        float v = axis == 0 ? vs.X : vs.Y, p = axis == 0 ? ps.X : ps.Y;
        // A view scaled 2 under a content parent scaled 1 turns 10 view units into 20 parent
        // units. A zero parent scale falls back to 1 to avoid the division.
        return p == 0 ? 1 : v / p;
    }

    /// <summary>Critically damped spring towards a target (the usual smooth-damp).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        // From 0 towards 100 at rest, with smoothTime 0.1 and dt 0.02, this gives about 6.2 and a
        // velocity near 536.
        float output = target + (change + temp) * exp;
        // If the step passed the target, it lands exactly on it and the velocity becomes 0, so the
        // spring does not swing to the other side.
        if ((target - current > 0) == (output > target)) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
