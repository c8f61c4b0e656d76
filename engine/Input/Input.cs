namespace CakeGame.Engine;

/// <summary>Scene code's entry to the input of the current runtime (see <see cref="InputSystem"/>).</summary>
public static class Input
{
    private static InputSystem S => GameRuntime.Current.GetSystem<InputSystem>();

    /// <summary>The injection side, for the window host and tests.</summary>
    public static IInputSink Sink => S;

    public static Vector3 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Touch[] touches => S.touches;
    public static bool touchSupported => S.touchSupported;
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    public static bool simulateMouseWithTouches { get => S.simulateMouseWithTouches; set => S.simulateMouseWithTouches = value; }

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;

    /// <summary>Device tilt in g; flat on the table reads (0, 0, -1).</summary>
    public static Vector3 acceleration => S.acceleration;

    public static void ResetInputAxes() => S.ResetInputAxes();
}
