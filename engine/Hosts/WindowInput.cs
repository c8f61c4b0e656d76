using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace CakeGame.Engine;

/// <summary>
/// The window's input, turned into pointer and key events in screen pixels (bottom-left origin).
/// The mouse is pointer 0; touches are pointers 1 and up. Key presses come from the window's key
/// events and mouse buttons from SDL's event queue, so a press and release between two frames is
/// not lost (where SDL cannot be reached the mouse is polled once a frame).
/// <see cref="Connect"/> feeds everything into an input sink (the engine's input system).
/// </summary>
public sealed class WindowInput
{
    private readonly GameWindow _window;
    private bool _mouseDown;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private readonly Dictionary<int, int> _touchIds = new();
    private readonly List<(bool down, Keys key)> _keys = new();
    private readonly object _keyLock = new();

    public event Action<int, Vector2>? PointerDown;
    public event Action<int, Vector2>? PointerMove;
    public event Action<int, Vector2>? PointerUp;
    public event Action<Keys>? KeyDown;
    public event Action<Keys>? KeyUp;
    /// <summary>Other mouse buttons: 1 right, 2 middle.</summary>
    public event Action<int>? MouseButtonDown;
    public event Action<int>? MouseButtonUp;
    /// <summary>Mouse wheel turns, in notches (up positive).</summary>
    public event Action<Vector2>? Scroll;
    private int? _wheel;

    /// <summary>Feeds this window's input into a sink (pointer 0 is the mouse).</summary>
    public void Connect(IInputSink sink)
    {
        PointerDown += sink.PointerDown;
        PointerMove += sink.PointerMove;
        PointerUp += sink.PointerUp;
        MouseButtonDown += sink.MouseButtonDown;
        MouseButtonUp += sink.MouseButtonUp;
        KeyDown += k => sink.KeyDown(KeyMapping.FromXna(k));
        KeyUp += k => sink.KeyUp(KeyMapping.FromXna(k));
        Scroll += sink.Scroll;
    }

    private readonly bool _sdlMouse;

    public WindowInput(GameWindow window, Logger? log = null)
    {
        _window = window;
        _sdlMouse = log is not null && SdlMouseEvents.TryInstall(log);
        window.KeyDown += (_, e) => { lock (_keyLock) _keys.Add((true, e.Key)); };
        window.KeyUp += (_, e) => { lock (_keyLock) _keys.Add((false, e.Key)); };
    }

    /// <summary>Delivers this frame's input; call at the start of the host's update.</summary>
    public void Poll(in Letterbox box, bool windowActive)
    {
        lock (_keyLock)
        {
            foreach (var (pressed, key) in _keys)
                if (pressed) KeyDown?.Invoke(key); else KeyUp?.Invoke(key);
            _keys.Clear();
        }

        if (_sdlMouse) DrainSdlMouse(box);
        else PollMouse(box, windowActive);
        PollWheel(windowActive);

        if (!TouchPanel.GetCapabilities().IsConnected) return;
        PollTouches(box);
    }

    private void DrainSdlMouse(in Letterbox box)
    {
        while (SdlMouseEvents.TryDequeue(out var e))
        {
            var p = box.WindowToScreen(new Vector2(e.X, e.Y));
            if (e.Down || e.Up)
            {
                if (e.Button != 1) { (e.Down ? MouseButtonDown : MouseButtonUp)?.Invoke(e.Button == 3 ? 1 : 2); continue; }
                if (e.Down && !_mouseDown) { _mouseDown = true; PointerDown?.Invoke(0, p); }
                else if (e.Up && _mouseDown) { _mouseDown = false; PointerUp?.Invoke(0, p); }
            }
            else if (p != _lastMouse) PointerMove?.Invoke(0, p);
            _lastMouse = p;
        }
    }

    private void PollMouse(in Letterbox box, bool windowActive)
    {
        var m = Mouse.GetState(_window);
        var p = box.WindowToScreen(new Vector2(m.X, m.Y));
        bool down = m.LeftButton == ButtonState.Pressed && windowActive;
        if (down && !_mouseDown) PointerDown?.Invoke(0, p);
        else if (p != _lastMouse) PointerMove?.Invoke(0, p);
        if (!down && _mouseDown) PointerUp?.Invoke(0, p);
        _mouseDown = down;
        _lastMouse = p;
    }

    /// <summary>The wheel's running total is kept by the window's own event loop; a turn is its change (120 a notch).</summary>
    private void PollWheel(bool windowActive)
    {
        int w = Mouse.GetState(_window).ScrollWheelValue;
        if (_wheel is int last && w != last && windowActive) Scroll?.Invoke(new Vector2(0, (w - last) / 120f));
        _wheel = w;
    }

    private void PollTouches(in Letterbox box)
    {
        foreach (var t in TouchPanel.GetState())
        {
            var tp = box.WindowToScreen(t.Position);
            if (!_touchIds.TryGetValue(t.Id, out int id))
            {
                id = 1;
                while (_touchIds.ContainsValue(id)) id++;
                _touchIds[t.Id] = id;
            }
            switch (t.State)
            {
                case TouchLocationState.Pressed: PointerDown?.Invoke(id, tp); break;
                case TouchLocationState.Moved: PointerMove?.Invoke(id, tp); break;
                case TouchLocationState.Released:
                case TouchLocationState.Invalid:
                    PointerUp?.Invoke(id, tp);
                    _touchIds.Remove(t.Id);
                    break;
            }
        }
    }
}
