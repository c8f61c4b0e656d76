/*
 * Keeps a number inside a range and shows it by moving the anchors of the fill and the handle.
 * Changes of value or range go through Set, which clamps, stores, places the parts and then
 * notifies if asked. Pointer input takes the same path: the screen point is converted to the
 * track's local space by RectTransformUtility, turned into a share from 0 to 1 and assigned to
 * normalizedValue. The conversions depend on a canvas above the rect and on the current runtime's
 * UISystem.
 */
namespace CakeGame.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging or tapping along it.
/// <see cref="fillRect"/> stretches from the start to the value, <see cref="handleRect"/> sits at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, ILayoutSelfController
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UnityEvent<float> { }

    private float _min, _max = 1, _value;
    private bool _whole;

    public SliderEvent onValueChanged { get; set; } = new();
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;

    /// <summary>
    /// Changing a bound clamps the current value again without raising the event. Set the range
    /// before the value: with the default maximum of 1, a value of 7 is stored as 1.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // A range of almost no width gives 0 instead of dividing by zero. Swapped bounds work:
        // from 10 to 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        // Goes through value, so rounding to whole numbers and the change event apply here too.
        set => this.value = MathHelper.Lerp(_min, _max, Math.Clamp(value, 0, 1));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when the lower bound is above the upper one, so swapped bounds are put
        // in order first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        // NaN would pass through the clamp and differ from itself at every comparison, so it
        // becomes the lower bound.
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Placed even when the value is unchanged, because a new bound moves its share of the
        // range. Listeners run last and so read the stored value.
        Place();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Place()
    {
        float n = normalizedValue;
        if (fillRect is not null && fillRect)
        {
            // The fill covers the whole parent except along the axis. At 0.25 it spans 0 to 0.25,
            // or 0.75 to 1 when reversed.
            var a0 = Vector2.Zero; var a1 = Vector2.One;
            if (Axis == 0) { if (Reversed) a0.X = 1 - n; else a1.X = n; }
            else { if (Reversed) a0.Y = 1 - n; else a1.Y = n; }
            fillRect.anchorMin = a0;
            fillRect.anchorMax = a1;
        }
        if (handleRect is not null && handleRect)
        {
            float at = Reversed ? 1 - n : n;
            var a0 = Vector2.Zero; var a1 = Vector2.One;
            // Equal anchors along the axis pin the handle to one point, while across it the
            // handle's anchors span the parent.
            if (Axis == 0) { a0.X = a1.X = at; } else { a0.Y = a1.Y = at; }
            handleRect.anchorMin = a0;
            handleRect.anchorMax = a1;
        }
    }

    /// <summary>
    /// Assigning the rects or the direction places nothing by itself; the layout pass brings them
    /// in line.
    /// </summary>
    void ILayoutSelfController.SetLayout() => Place();

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Without the threshold the drag follows from the first movement, and the press itself
        // already moves the value.
        eventData.useDragThreshold = false;
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData e)
    {
        // Checked on each event, so a drag under way stops changing the value once the slider is
        // blocked.
        if (!IsInteractable()) return;
        // The track is the handle's parent area (or the slider itself).
        var track = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, out var local)) return;
        var r = track.rect;
        // The local origin is the pivot, so the rect's near edge is subtracted first: width 200,
        // edge -100 and point 50 give 0.75. Points past the ends are clamped by normalizedValue.
        float u = Axis == 0 ? (r.width <= 0 ? 0 : (local.X - r.x) / r.width) : (r.height <= 0 ? 0 : (local.Y - r.y) / r.height);
        if (Reversed) u = 1 - u;
        normalizedValue = u;
    }
}

/// <summary>Screen and canvas conversions for UI objects.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the object's own space (its pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        // The result stays zero when false is returned for want of a canvas.
        localPoint = default;
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        var world = UISystem.Of(GameRuntime.Current).ScreenToCanvasWorld(canvas, screenPoint);
        var l = rect.transform.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Unity's form; the camera is found from the object's canvas.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    /// <summary>
    /// Without a canvas above the rect this is false.
    /// </summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var l) && rect.rect.Contains(l);

    /// <summary>Where a world point of the object's canvas shows on the screen.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect, Vector3 world)
    {
        var canvas = rect.GetComponentInParent<Canvas>();
        // With no canvas to convert through, the world X and Y are returned unchanged.
        return canvas is null ? new Vector2(world.X, world.Y) : UISystem.Of(GameRuntime.Current).CanvasWorldToScreen(canvas, world);
    }

    /// <summary>The point of a canvas's plane under a screen point (place floating labels over world objects with it).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = default;
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        // The rect serves only to find its canvas; the point may lie outside the rect.
        worldPoint = UISystem.Of(GameRuntime.Current).ScreenToCanvasWorld(canvas, screenPoint);
        return true;
    }
}
