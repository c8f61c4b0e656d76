using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace CakeGame.Engine;

/// <summary>
/// The window's input, turned into pointer and key events in screen pixels (bottom-left origin).
/// The mouse is pointer 0; touches are pointers 1 and up. Key presses come from the window's key
/// events (so a press and release between two frames is not lost); the mouse is polled once a frame.
/// Whatever consumes input subscribes to these events (the input system's sink is wired here).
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

    public WindowInput(GameWindow window)
    {
        _window = window;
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

        var m = Mouse.GetState(_window);
        var p = box.WindowToScreen(new Vector2(m.X, m.Y));
        bool down = m.LeftButton == ButtonState.Pressed && windowActive;
        if (down && !_mouseDown) PointerDown?.Invoke(0, p);
        else if (down && p != _lastMouse) PointerMove?.Invoke(0, p);
        else if (!down && _mouseDown) PointerUp?.Invoke(0, p);
        _mouseDown = down;
        _lastMouse = p;

        if (!TouchPanel.GetCapabilities().IsConnected) return;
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
