using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// A background layer of the hub drifting with the device tilt (the arrow keys on a desktop),
/// between <see cref="minX"/> and <see cref="maxX"/> of its anchored x. The leading layer, the
/// object named "moutain", moves first; the others move only while it moved in its last frame.
/// The speed decays while the tilt keeps its direction and starts again when it turns.
/// </summary>
public sealed class MoveImageBG : Component
{
    public const string LeaderName = "moutain";
    public const float Smoothing = 0.02f;

    public float minX, maxX;
    public float speedMove = 2f;
    public float speedNow;
    public RectTransform? rect;
    public bool move;
    public bool ismoveLeft;
    public MoveImageBG? moutainMoveBg;
    public bool isMoutain;
    public float timeDetal;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        speedMove *= 6f;
        speedNow = speedMove;
        moutainMoveBg = GameObject.Find(LeaderName)?.GetComponent<MoveImageBG>();
        if (!isMoutain && moutainMoveBg is null) Debug.LogWarning($"Background layer '{name}': no leading layer \"{LeaderName}\"; it stays still");
    }

    protected override void Update()
    {
        if (!isMoutain && (moutainMoveBg is null || !moutainMoveBg.move)) return;
        Drift(Time.deltaTime, Input.acceleration.X);
    }

    /// <summary>One frame of drift for the tilt <paramref name="a"/> (x of the accelerometer).</summary>
    public void Drift(float dt, float a)
    {
        if (rect is null) return;
        timeDetal = dt * speedNow * 2f;
        var p = rect.anchoredPosition;
        if (p.X < maxX && a < 0)
        {
            if (!ismoveLeft) { ismoveLeft = true; speedNow = speedMove; }
        }
        else if (p.X > minX && a > 0)
        {
            if (ismoveLeft) { ismoveLeft = false; speedNow = speedMove; }
        }
        else
        {
            move = false;
            return;
        }
        if (speedNow > 0) speedNow -= timeDetal;
        var target = new Vector2(p.X - a * speedNow, p.Y);
        var next = Vector2.Lerp(p, target, Smoothing);
        // The lerp never overshoots much, but an edge must never show.
        next.X = Math.Clamp(next.X, minX, maxX);
        rect.anchoredPosition = next;
        move = true;
    }
}
