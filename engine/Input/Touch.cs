namespace CakeGame.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, float deltaTime)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
        this.deltaTime = deltaTime;
    }

    public int fingerId { get; }
    public Vector2 position { get; }
    /// <summary>Movement since the previous frame (zero in the frame the finger began).</summary>
    public Vector2 deltaPosition { get; }
    public TouchPhase phase { get; }
    public float deltaTime { get; }
    public int tapCount => 1;

    public override string ToString() => $"finger {fingerId} {phase} at {position}";
}

/// <summary>
/// How the window host (and tests) feed input. Events are queued and become the state of the next
/// frame; screen positions are pixels with the origin at the bottom-left and y up.
/// Pointer 0 is the mouse's left button (and finger 0); touch-screen fingers use their own ids.
/// </summary>
public interface IInputSink
{
    void PointerDown(int id, Vector2 screenPos);
    /// <summary>Also for the mouse moving with no button held (id 0): it updates mousePosition.</summary>
    void PointerMove(int id, Vector2 screenPos);
    void PointerUp(int id, Vector2 screenPos);
    /// <summary>The system took the finger away (focus lost): the touch ends as Canceled.</summary>
    void PointerCancel(int id);
    /// <summary>Mouse buttons other than the left one (1 right, 2 middle).</summary>
    void MouseButtonDown(int button);
    void MouseButtonUp(int button);
    void Scroll(Vector2 delta);
    void KeyDown(KeyCode key);
    void KeyUp(KeyCode key);
    /// <summary>Overrides the tilt (device gravity, in g) until <c>ClearAcceleration</c>.</summary>
    void SetAcceleration(Vector3 acceleration);
}
