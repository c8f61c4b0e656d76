namespace CakeGame.Engine;

/// <summary>
/// Turns queued pointer, key and tilt events into each frame's input state, at the start of the frame.
///
/// Edges are never lost: if a finger, mouse button or key gets a second edge before the frame has seen
/// the first (a click faster than a frame), the second edge and everything after it for that input wait
/// for the next frame. A click between two frames is therefore a Down in one frame and an Up in the next.
///
/// The mouse's left button is finger 0. On the desktop a second finger is made up for pinch and twist:
/// while Ctrl is held, a mouse drag also produces finger 1 at the point mirrored through the centre of
/// the screen (finger1 = 2 * centre - finger0, the centre taken when finger 1 begins). It begins when the
/// mouse is pressed with Ctrl held or Ctrl is pressed during a drag, and ends when either is released.
/// Dragging towards the centre pinches, circling around it twists. Events of a real finger 1 are
/// ignored while the made-up one is down.
/// </summary>
public sealed class InputSystem : RuntimeSystem, IInputSink
{
    public const int MouseFingerId = 0;
    public const int SyntheticFingerId = 1;

    private enum Kind : byte { PointerDown, PointerMove, PointerUp, PointerCancel, ButtonDown, ButtonUp, KeyDown, KeyUp, Scroll }

    private readonly struct InputEvent
    {
        public InputEvent(Kind kind, int id, Vector2 pos) { this.kind = kind; this.id = id; this.pos = pos; }
        public readonly Kind kind;
        public readonly int id; // finger id, mouse button or key code
        public readonly Vector2 pos;
    }

    private sealed class Finger
    {
        public int id;
        public bool down;          // pressed now
        public bool ignored;       // began while multi-touch was off and another finger was down
        public bool synthetic;
        public Vector2 pos, framePos;
        public TouchPhase phase;
        public long order;
    }

    private const int KeySlots = 512;
    private const int ButtonCount = 3;

    private readonly object _lock = new();
    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _carry = new();
    private readonly List<InputEvent> _work = new();
    private readonly HashSet<int> _edged = new();
    private readonly HashSet<int> _blocked = new();
    private readonly HashSet<int> _moved = new();
    private readonly List<Finger> _fingers = new();
    private readonly Stack<Finger> _freeFingers = new();
    private Touch[] _touches = new Touch[4];
    private int _touchCount;
    private long _nextOrder;

    private readonly bool[] _keyHeld = new bool[KeySlots], _keyDown = new bool[KeySlots], _keyUp = new bool[KeySlots];
    private readonly bool[] _btnHeld = new bool[ButtonCount], _btnDown = new bool[ButtonCount], _btnUp = new bool[ButtonCount];
    private bool _anyKeyDown;
    private Vector2 _mousePos, _scroll, _pendingScroll;
    private int _emulatedFinger = -1;
    private Vector2 _syntheticPivot;

    private Vector3? _injectedAcceleration;
    private Vector2 _tilt;
    private Vector3 _acceleration = new(0, 0, -1);

    public override int Order => -1000;

    // ------------------------------------------------------------------ switches
    /// <summary>When off, a finger that begins while another is down is ignored for its whole life.</summary>
    public bool multiTouchEnabled { get; set; } = true;
    /// <summary>When on, the first touch-screen finger also acts as the mouse's left button.</summary>
    public bool simulateMouseWithTouches { get; set; } = true;
    /// <summary>Ctrl-drag makes finger 1 (see the class notes).</summary>
    public bool syntheticSecondFinger { get; set; } = true;
    /// <summary>Without injected tilt, the arrow keys tilt the "device".</summary>
    public bool tiltWithArrowKeys { get; set; } = true;

    // ------------------------------------------------------------------ state of this frame
    public Vector3 mousePosition => new(_mousePos, 0f);
    public Vector2 mouseScrollDelta => _scroll;
    public int touchCount => _touchCount;
    public bool touchSupported => true;
    public Vector3 acceleration => _acceleration;
    public bool anyKeyDown => _anyKeyDown;

    public bool anyKey
    {
        get
        {
            foreach (var h in _keyHeld) if (h) return true;
            foreach (var h in _btnHeld) if (h) return true;
            return false;
        }
    }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist ({_touchCount} touches)");
        return _touches[index];
    }

    /// <summary>A copy of this frame's touches, first-down first.</summary>
    public Touch[] touches => _touchCount == 0 ? Array.Empty<Touch>() : _touches.AsSpan(0, _touchCount).ToArray();

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && _btnHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && _btnDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && _btnUp[button];

    public bool GetKey(KeyCode key) => IsMouseKey(key, out int b) ? GetMouseButton(b) : Slot(key) is int i && _keyHeld[i];
    public bool GetKeyDown(KeyCode key) => IsMouseKey(key, out int b) ? GetMouseButtonDown(b) : Slot(key) is int i && _keyDown[i];
    public bool GetKeyUp(KeyCode key) => IsMouseKey(key, out int b) ? GetMouseButtonUp(b) : Slot(key) is int i && _keyUp[i];

    /// <summary>Forgets held keys and this frame's key and button edges; a held key counts again only
    /// after it is pressed anew. Touches are left alone.</summary>
    public void ResetInputAxes()
    {
        Array.Clear(_keyHeld);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_btnDown);
        Array.Clear(_btnUp);
        _anyKeyDown = false;
        _tilt = Vector2.Zero;
    }

    // ------------------------------------------------------------------ IInputSink
    public void PointerDown(int id, Vector2 screenPos) => Enqueue(new(Kind.PointerDown, id, screenPos));
    public void PointerMove(int id, Vector2 screenPos) => Enqueue(new(Kind.PointerMove, id, screenPos));
    public void PointerUp(int id, Vector2 screenPos) => Enqueue(new(Kind.PointerUp, id, screenPos));
    public void PointerCancel(int id) => Enqueue(new(Kind.PointerCancel, id, default));
    public void MouseButtonDown(int button) => Enqueue(new(Kind.ButtonDown, button, default));
    public void MouseButtonUp(int button) => Enqueue(new(Kind.ButtonUp, button, default));
    public void Scroll(Vector2 delta) => Enqueue(new(Kind.Scroll, 0, delta));
    public void KeyDown(KeyCode key) => Enqueue(new(Kind.KeyDown, (int)key, default));
    public void KeyUp(KeyCode key) => Enqueue(new(Kind.KeyUp, (int)key, default));

    public void SetAcceleration(Vector3 acceleration)
    {
        lock (_lock) _injectedAcceleration = acceleration;
    }

    /// <summary>Back to the arrow-key tilt (or rest).</summary>
    public void ClearAcceleration()
    {
        lock (_lock) _injectedAcceleration = null;
    }

    private void Enqueue(in InputEvent e)
    {
        lock (_lock) _queue.Add(e);
    }

    // ------------------------------------------------------------------ the frame
    protected internal override void EarlyUpdate()
    {
        BeginFrame();

        _work.Clear();
        _work.AddRange(_carry);
        _carry.Clear();
        Vector3? injected;
        lock (_lock)
        {
            _work.AddRange(_queue);
            _queue.Clear();
            injected = _injectedAcceleration;
        }

        _edged.Clear();
        _blocked.Clear();
        _moved.Clear();
        foreach (var e in _work)
        {
            if (e.kind == Kind.Scroll) { _pendingScroll += e.pos; continue; }
            int primary = Target(e);
            if (_blocked.Contains(primary)) { _carry.Add(e); continue; }
            if (!Apply(e, dryRun: true))
            {
                // A second edge for something that already changed this frame: keep it, and what follows it, for later.
                _carry.Add(e);
                _blocked.Add(primary);
                continue;
            }
            Apply(e, dryRun: false);
        }
        _scroll = _pendingScroll;
        _pendingScroll = Vector2.Zero;

        FinishFingers();
        UpdateTilt(injected);
    }

    private void BeginFrame()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_btnDown);
        Array.Clear(_btnUp);
        _anyKeyDown = false;
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (!f.down)
            {
                _fingers.RemoveAt(i);
                _freeFingers.Push(f);
                continue;
            }
            f.framePos = f.pos;
            f.phase = TouchPhase.Stationary;
        }
    }

    private static int Target(in InputEvent e) => e.kind switch
    {
        Kind.KeyDown or Kind.KeyUp => 100_000 + e.id,
        Kind.ButtonDown or Kind.ButtonUp => e.id == 0 ? MouseFingerId : 200_000 + e.id,
        _ => e.id,
    };

    private bool CtrlHeld => _keyHeld[(int)KeyCode.LeftControl] || _keyHeld[(int)KeyCode.RightControl];

    /// <summary>Applies an event; with <paramref name="dryRun"/> only answers whether it can be applied
    /// this frame (false when it would give something a second edge).</summary>
    private bool Apply(in InputEvent e, bool dryRun)
    {
        switch (e.kind)
        {
            case Kind.PointerDown:
            case Kind.ButtonDown when e.id == 0:
            {
                var pos = e.kind == Kind.PointerDown ? e.pos : _mousePos;
                var f = Find(e.id);
                if (f is { synthetic: true }) return true; // a real finger 1 during a Ctrl-drag
                if (f is { down: true })
                {
                    if (!dryRun) MoveFinger(f, pos);
                    return true;
                }
                bool withSynthetic = e.id == MouseFingerId && WantsSynthetic();
                if (dryRun) return !_edged.Contains(e.id) && !(withSynthetic && _edged.Contains(SyntheticFingerId));
                BeginFinger(e.id, pos, synthetic: false);
                if (withSynthetic) BeginSynthetic(pos);
                return true;
            }
            case Kind.PointerMove:
            {
                var f = Find(e.id);
                if (f is { synthetic: true }) return true;
                bool moves = f is { down: true } && f.pos != e.pos;
                // A finger that began this frame reports its press point; the move is the next frame's.
                if (dryRun) return !(moves && _edged.Contains(e.id));
                if (e.id == MouseFingerId) _mousePos = e.pos;
                if (moves) { MoveFinger(f!, e.pos); _moved.Add(e.id); }
                return true;
            }
            case Kind.PointerUp:
            case Kind.PointerCancel:
            case Kind.ButtonUp when e.id == 0:
            {
                var f = Find(e.id);
                if (f is null || !f.down || f.synthetic) return true;
                var syn = e.id == MouseFingerId ? FindSynthetic() : null;
                // A release after moves in this frame ends the finger in the next, so the moves read as Moved.
                if (dryRun) return !_edged.Contains(e.id) && !_moved.Contains(e.id) && !(syn is not null && _edged.Contains(SyntheticFingerId));
                if (e.kind == Kind.PointerUp) MoveFinger(f, e.pos);
                var phase = e.kind == Kind.PointerCancel ? TouchPhase.Canceled : TouchPhase.Ended;
                EndFinger(f, phase);
                if (syn is not null) EndFinger(syn, phase);
                return true;
            }
            case Kind.ButtonDown:
            case Kind.ButtonUp:
            {
                if ((uint)e.id >= ButtonCount) return true;
                bool down = e.kind == Kind.ButtonDown;
                if (_btnHeld[e.id] == down) return true;
                int t = 200_000 + e.id;
                if (dryRun) return !_edged.Contains(t);
                _edged.Add(t);
                _btnHeld[e.id] = down;
                if (down) { _btnDown[e.id] = true; _anyKeyDown = true; }
                else _btnUp[e.id] = true;
                return true;
            }
            case Kind.KeyDown:
            case Kind.KeyUp:
            {
                if (Slot((KeyCode)e.id) is not int k) return true;
                bool down = e.kind == Kind.KeyDown;
                if (_keyHeld[k] == down) return true; // key repeat, or the release of a reset key
                bool isCtrl = (KeyCode)e.id is KeyCode.LeftControl or KeyCode.RightControl;
                var mouse = Find(MouseFingerId);
                bool startsSynthetic = isCtrl && down && !CtrlHeld && mouse is { down: true } && syntheticSecondFinger && Find(SyntheticFingerId) is null;
                var endsSynthetic = isCtrl && !down ? FindSynthetic() : null;
                if (dryRun)
                {
                    if (_edged.Contains(100_000 + e.id)) return false;
                    if ((startsSynthetic || endsSynthetic is not null) && _edged.Contains(SyntheticFingerId)) return false;
                    return true;
                }
                _edged.Add(100_000 + e.id);
                _keyHeld[k] = down;
                if (down) { _keyDown[k] = true; _anyKeyDown = true; }
                else _keyUp[k] = true;
                if (startsSynthetic) BeginSynthetic(mouse!.pos);
                if (endsSynthetic is not null && !CtrlHeld) EndFinger(endsSynthetic, TouchPhase.Ended);
                return true;
            }
        }
        return true;
    }

    private bool WantsSynthetic() =>
        syntheticSecondFinger && CtrlHeld && Find(SyntheticFingerId) is null;

    private Finger? Find(int id)
    {
        foreach (var f in _fingers) if (f.id == id) return f;
        return null;
    }

    private Finger? FindSynthetic()
    {
        foreach (var f in _fingers) if (f.synthetic && f.down) return f;
        return null;
    }

    private void BeginFinger(int id, Vector2 pos, bool synthetic)
    {
        var f = _freeFingers.Count > 0 ? _freeFingers.Pop() : new Finger();
        f.id = id;
        f.down = true;
        f.synthetic = synthetic;
        f.pos = f.framePos = pos;
        f.phase = TouchPhase.Began;
        f.order = _nextOrder++;
        f.ignored = false;
        if (!multiTouchEnabled)
            foreach (var other in _fingers)
                if (other.down && !other.ignored) { f.ignored = true; break; }
        _fingers.Add(f);
        _edged.Add(id);
        if (id == MouseFingerId) _mousePos = pos;
    }

    private void BeginSynthetic(Vector2 mousePos)
    {
        _syntheticPivot = new Vector2(Runtime.Screen.width * 0.5f, Runtime.Screen.height * 0.5f);
        BeginFinger(SyntheticFingerId, Mirror(mousePos), synthetic: true);
    }

    private Vector2 Mirror(Vector2 p) => 2f * _syntheticPivot - p;

    private void MoveFinger(Finger f, Vector2 pos)
    {
        f.pos = pos;
        if (f.id == MouseFingerId)
        {
            _mousePos = pos;
            if (FindSynthetic() is { } syn) syn.pos = Mirror(pos);
        }
    }

    private void EndFinger(Finger f, TouchPhase phase)
    {
        f.down = false;
        f.phase = phase;
        _edged.Add(f.id);
    }

    private void FinishFingers()
    {
        // Phases of fingers that had no edge this frame.
        foreach (var f in _fingers)
        {
            if (!_edged.Contains(f.id) && f.down)
                f.phase = f.pos != f.framePos ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        // Report first-down first.
        _fingers.Sort(static (a, b) => a.order.CompareTo(b.order));
        if (_touches.Length < _fingers.Count) _touches = new Touch[Math.Max(_fingers.Count, _touches.Length * 2)];
        _touchCount = 0;
        float dt = Runtime.Time.unscaledDeltaTime;
        foreach (var f in _fingers)
        {
            if (f.ignored) continue;
            var delta = f.phase == TouchPhase.Began ? Vector2.Zero : f.pos - f.framePos;
            _touches[_touchCount++] = new Touch(f.id, f.pos, delta, f.phase, dt);
        }

        // The left mouse button: the mouse itself, else (when emulating) the first touch-screen finger.
        var mouse = Find(MouseFingerId);
        if (mouse is null && simulateMouseWithTouches)
        {
            var emulated = _emulatedFinger >= 0 ? Find(_emulatedFinger) : null;
            if (emulated is null)
            {
                _emulatedFinger = -1;
                foreach (var f in _fingers)
                    if (!f.synthetic && !f.ignored && f.phase == TouchPhase.Began) { emulated = f; _emulatedFinger = f.id; break; }
            }
            mouse = emulated;
            if (mouse is not null) _mousePos = mouse.pos;
        }
        else if (mouse is not null) _emulatedFinger = -1;

        bool wasHeld = _btnHeld[0];
        bool held = mouse is { down: true };
        bool began = mouse is not null && mouse.phase == TouchPhase.Began;
        bool ended = mouse is not null && mouse.phase is TouchPhase.Ended or TouchPhase.Canceled;
        _btnDown[0] = began;
        _btnUp[0] = ended && (wasHeld || began);
        _btnHeld[0] = held;
        if (began) _anyKeyDown = true;
        if (mouse is not null && !mouse.down && mouse.id == _emulatedFinger) _emulatedFinger = -1;
    }

    private void UpdateTilt(Vector3? injected)
    {
        if (injected is { } a) { _acceleration = a; return; }
        if (!tiltWithArrowKeys) { _tilt = Vector2.Zero; _acceleration = new Vector3(0, 0, -1); return; }
        const float MaxTilt = 0.6f, Rate = 8f;
        var target = new Vector2(
            ((_keyHeld[(int)KeyCode.RightArrow] ? 1 : 0) - (_keyHeld[(int)KeyCode.LeftArrow] ? 1 : 0)) * MaxTilt,
            ((_keyHeld[(int)KeyCode.UpArrow] ? 1 : 0) - (_keyHeld[(int)KeyCode.DownArrow] ? 1 : 0)) * MaxTilt);
        float k = Math.Min(1f, Runtime.Time.unscaledDeltaTime * Rate);
        _tilt += (target - _tilt) * k;
        float z = MathF.Sqrt(Math.Max(0f, 1f - _tilt.LengthSquared()));
        _acceleration = new Vector3(_tilt.X, _tilt.Y, -z);
    }

    private static int? Slot(KeyCode key) => (int)key is > 0 and < KeySlots ? (int)key : null;

    private static bool IsMouseKey(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return key is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;
    }
}
