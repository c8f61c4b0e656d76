namespace CakeGame.Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>What a handler learns about a pointer. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId { get; internal set; }
    public InputButton button => InputButton.Left;
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous sample.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The object that took the press (a down handler, else a click handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public bool isPressed { get; internal set; }
    public float clickTime { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>What the last press went to: a release clears the press, so a second quick press is counted against this.</summary>
    public GameObject? lastPress { get; internal set; }
    public readonly List<GameObject> hovered = new();
    /// <summary>Set by a handler to tell others it took the event.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    /// <summary>A handler (or a caller of <see cref="EventSystem.GetPointer"/>) was given it and may keep it,
    /// so it is never reused for another touch.</summary>
    internal bool lent;

    /// <summary>Clean for a new touch: nothing of the one it served before is left.</summary>
    internal void Renew(int id, Vector2 pos)
    {
        pointerId = id; position = pos; delta = pressPosition = scrollDelta = Vector2.Zero;
        pointerEnter = pointerPress = rawPointerPress = pointerDrag = lastPress = null;
        pointerCurrentRaycast = pointerPressRaycast = default;
        dragging = eligibleForClick = isPressed = used = lent = false;
        useDragThreshold = true;
        clickTime = 0f; clickCount = 0;
        hovered.Clear();
    }

    /// <summary>The camera of the canvas the press (or the current hit) is on; null for overlays.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.canvas?.rootCanvas.eventCamera;
    public Camera? enterEventCamera => pointerCurrentRaycast.canvas?.rootCanvas.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
    public override string ToString() => $"pointer {pointerId} at {position} over {pointerCurrentRaycast}";
}

/// <summary>Sends events to the handlers on objects (and up their parents).</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on the object; true when one was there.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go.activeInHierarchy) return false;
        bool any = false;
        // A handler may add or remove components: walk a copy. The copy is rented, since drags send
        // an event every frame; each call rents its own, so a handler that sends another is safe.
        int n = go.components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        go.components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = comps[i];
                if (c is not T h || c.markedForDestroy || !c.isActiveAndEnabled) continue;
                any = true;
                data.lent = true;
                try { call(h, data); }
                catch (Exception e) { GameRuntime.Current.OnComponentError(c, e); }
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        return any;
    }

    /// <summary>Sends to the first object from <paramref name="root"/> upwards that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, call);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.components)
            if (c is T && !c.markedForDestroy && c.isActiveAndEnabled) return true;
        return false;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> dropHandler = static (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, d) => h.OnScroll(d);
}

/// <summary>
/// Routes pointers to the UI: each pointer is raycast against the canvases and its events go to the
/// top-most hit (the canvas drawn last, then the element drawn last: later siblings are on top),
/// bubbling up to the first object with a handler. A press and release on the same object is a click,
/// unless the pointer travelled more than <see cref="pixelDragThreshold"/> in between (then it was a
/// drag). The window host feeds it from <see cref="InputSystem"/> every frame; tests may call
/// <see cref="ProcessPointer"/> directly.
///
/// World objects do their own tap tests (a point cast through the main camera); they ask
/// <see cref="IsPointerOverGameObject(int)"/> first so a tap on the UI (a backdrop included) never
/// reaches the world behind it.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<GameObject> _chain = new();
    private readonly List<GameObject> _oldChain = new();

    internal EventSystem(UISystem ui) => _ui = ui;

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem current => UISystem.Of(GameRuntime.Current).eventSystem;

    /// <summary>Switches all pointer routing off (pointers already pressed are released without a click).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) foreach (var id in _pointers.Keys.ToArray()) Cancel(id);
        }
    }
    private bool _enabled = true;

    /// <summary>Screen pixels a pointer may travel before a press becomes a drag (and no longer clicks).</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject { get; private set; }
    public void SetSelectedGameObject(GameObject? go) => currentSelectedGameObject = go;

    /// <summary>Whether the pointer (finger id; the mouse is 0) is over a UI element that takes hits.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (_pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.isValid && p.pointerCurrentRaycast.gameObject!)
            return true;
        // Not tracked yet this frame (or moved since): ask now.
        var input = _ui.Runtime.TryGetSystem<InputSystem>();
        if (input is null) return false;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == pointerId) return _ui.Raycast(t.position).isValid;
        }
        if (pointerId == InputSystem.MouseFingerId) return _ui.Raycast(new Vector2(input.mousePosition.X, input.mousePosition.Y)).isValid;
        return false;
    }

    public bool IsPointerOverGameObject() => IsPointerOverGameObject(InputSystem.MouseFingerId);

    /// <summary>Whether any UI element takes hits at this screen point.</summary>
    public bool IsScreenPointOverUI(Vector2 screen) => _ui.Raycast(screen).isValid;

    public void RaycastAll(Vector2 screen, List<RaycastResult> results) => _ui.RaycastAll(screen, results);

    /// <summary>Every UI element under a screen point, top-most first, without the objects <paramref name="leaveOut"/> picks and their children.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results, Predicate<GameObject> leaveOut) => _ui.RaycastAll(screen, results, leaveOut);

    /// <summary>Whether a UI element other than those <paramref name="leaveOut"/> picks (and their children) takes hits at this screen point.</summary>
    public bool IsScreenPointOverUI(Vector2 screen, Predicate<GameObject> leaveOut)
    {
        _ui.RaycastAll(screen, _leftOutHits, leaveOut);
        bool over = _leftOutHits.Count > 0;
        _leftOutHits.Clear();
        return over;
    }

    private readonly List<RaycastResult> _leftOutHits = new();

    /// <summary>The live data of a pointer (null when it is not tracked).</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var p)) return null;
        p.lent = true;
        return p;
    }

    /// <summary>The data of a pointer without handing it out (it stays free for reuse).</summary>
    internal PointerEventData? PeekPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    // Data of lifted touches that no handler was given, for the next touch.
    private readonly Stack<PointerEventData> _spare = new(4);

    // ------------------------------------------------------------------ feeding
    /// <summary>One sample of a pointer: Began presses, Moved/Stationary moves, Ended releases, Canceled releases without a click.</summary>
    public void ProcessPointer(int pointerId, TouchPhase phase, Vector2 screenPosition)
    {
        if (!_enabled) return;
        var p = Sample(pointerId, screenPosition, phase == TouchPhase.Began);
        switch (phase)
        {
            case TouchPhase.Began:
                Press(p);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!p.isPressed) Press(p); // a press we never saw (the UI came up mid-touch)
                else Drag(p);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (p.isPressed) { Drag(p); Release(p, phase == TouchPhase.Canceled); }
                if (pointerId != InputSystem.MouseFingerId) Leave(p);
                break;
        }
    }

    /// <summary>A pointer moving with nothing pressed (the mouse): enter and exit only.</summary>
    public void ProcessHover(int pointerId, Vector2 screenPosition)
    {
        if (!_enabled) return;
        var p = Sample(pointerId, screenPosition, false);
        if (p.isPressed) Drag(p);
    }

    public void ProcessScroll(int pointerId, Vector2 screenPosition, Vector2 delta)
    {
        if (!_enabled) return;
        var p = Sample(pointerId, screenPosition, false);
        p.scrollDelta = delta;
        ExecuteEvents.ExecuteHierarchy(p.pointerCurrentRaycast.gameObject, p, ExecuteEvents.scrollHandler);
        p.scrollDelta = Vector2.Zero;
    }

    private PointerEventData Sample(int id, Vector2 pos, bool fresh)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            if (_spare.TryPop(out var reused)) { p = reused; p.Renew(id, pos); }
            else p = new PointerEventData { pointerId = id, position = pos };
            _pointers[id] = p;
        }
        p.Reset();
        p.delta = fresh ? Vector2.Zero : pos - p.position;
        p.position = pos;
        var hit = _ui.Raycast(pos);
        p.pointerCurrentRaycast = hit;
        EnterExit(p, hit.gameObject);
        return p;
    }

    private void Press(PointerEventData p)
    {
        var hit = p.pointerCurrentRaycast.gameObject;
        p.isPressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        p.delta = Vector2.Zero;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = _ui.Runtime.Time.unscaledTime;
        if (pressed is not null && pressed == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.lastPress = pressed;
        p.pointerPress = pressed;
        p.rawPointerPress = hit;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData p)
    {
        bool beyond = (p.position - p.pressPosition).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
        if (beyond) p.eligibleForClick = false;
        if (p.pointerDrag is null || !p.pointerDrag) return;
        if (!p.dragging && (beyond || !p.useDragThreshold) && p.delta != Vector2.Zero)
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        if (!p.dragging) return;
        if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
        {
            // The drag took the pointer over: the pressed control lets go without a click.
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        if (p.delta != Vector2.Zero) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData p, bool cancelled)
    {
        var hit = p.pointerCurrentRaycast.gameObject;
        var pressed = p.pointerPress;
        if (pressed is not null) ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (!cancelled && pressed is not null && pressed == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(pressed, p, ExecuteEvents.pointerClickHandler);
        else if (!cancelled && p.dragging && hit is not null)
            ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.dropHandler);
        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.isPressed = false;
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    private void Cancel(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) return;
        if (p.isPressed) Release(p, cancelled: true);
        Leave(p);
    }

    /// <summary>The pointer is gone (a finger lifted): everything it hovered is exited.</summary>
    private void Leave(PointerEventData p)
    {
        EnterExit(p, null);
        _pointers.Remove(p.pointerId);
        if (!p.lent && _spare.Count < 4) _spare.Push(p);
    }

    private void EnterExit(PointerEventData p, GameObject? target)
    {
        if (p.pointerEnter == target && (target is null || p.hovered.Count > 0)) return;
        _oldChain.Clear();
        _oldChain.AddRange(p.hovered);
        _chain.Clear();
        for (var t = target?.transform; t is not null; t = t.parent) _chain.Add(t.gameObject);
        // Exit what is no longer under the pointer (deepest first), then enter the new ones (outermost first).
        foreach (var old in _oldChain)
            if (!_chain.Contains(old)) ExecuteEvents.Execute(old, p, ExecuteEvents.pointerExitHandler);
        p.pointerEnter = target;
        for (int i = _chain.Count - 1; i >= 0; i--)
            if (!_oldChain.Contains(_chain[i])) ExecuteEvents.Execute(_chain[i], p, ExecuteEvents.pointerEnterHandler);
        p.hovered.Clear();
        p.hovered.AddRange(_chain);
    }

    /// <summary>An object going away: pointers stop pointing at it.</summary>
    internal void Forget(GameObject go)
    {
        foreach (var p in _pointers.Values)
        {
            p.hovered.Remove(go);
            if (p.pointerEnter == (object)go) p.pointerEnter = null;
            if (p.pointerPress == (object)go) p.pointerPress = null;
            if (p.pointerDrag == (object)go) { p.pointerDrag = null; p.dragging = false; }
        }
    }
}

/// <summary>Forwards pointer events of its object to listeners set at run time.</summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Scroll, BeginDrag, EndDrag }

    public sealed class TriggerEvent : UnityEvent<PointerEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers { get; } = new();

    /// <summary>Adds a listener for one kind of event.</summary>
    public void Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        var e = triggers.Find(x => x.eventID == type);
        if (e is null) { e = new Entry { eventID = type }; triggers.Add(e); }
        e.callback.AddListener(listener);
    }

    private void Fire(EventTriggerType type, PointerEventData d)
    {
        // A listener may add triggers: walk a rented copy (drags fire every frame).
        int n = triggers.Count;
        var copy = System.Buffers.ArrayPool<Entry>.Shared.Rent(n);
        triggers.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
                if (copy[i].eventID == type) copy[i].callback.Invoke(d);
        }
        finally { System.Buffers.ArrayPool<Entry>.Shared.Return(copy, clearArray: true); }
    }

    public void OnPointerDown(PointerEventData d) => Fire(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Fire(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Fire(EventTriggerType.PointerClick, d);
    public void OnPointerEnter(PointerEventData d) => Fire(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Fire(EventTriggerType.PointerExit, d);
    public void OnBeginDrag(PointerEventData d) => Fire(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Fire(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Fire(EventTriggerType.EndDrag, d);
    public void OnScroll(PointerEventData d) => Fire(EventTriggerType.Scroll, d);
}
