using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// A camera that slides sideways between <see cref="minX"/> and <see cref="maxX"/>: dragging pulls the
/// view with the pointer, a quick flick (under 0.25 s) sends it 10 units the other way. The move eases
/// out: each frame of motion costs speed, and a press restores it to <see cref="speedMax"/>.
/// </summary>
public sealed class CameraController : Component
{
    public const float SwipeTime = 0.25f;
    public const float SwipeDistance = 10f;
    public const float CameraZ = -10f;
    /// <summary>Speed lost per frame of motion, in units of the physics step.</summary>
    public const float SpeedLossPerStep = 30f;

    public float speed = 2f;
    public float speedMax = 3f;
    /// <summary>Horizontal limits of the camera; set on the scene object.</summary>
    public float minX, maxX;
    public Vector3 hit_position, current_position, camera_position;
    /// <summary>The camera is moving toward <see cref="target_position"/>.</summary>
    public bool flag;
    public Vector3 target_position;
    /// <summary>The 16:9 aspect the limits are laid out for.</summary>
    public float fix = 1.7777778f;
    public Camera? camera;
    public float yCamera;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;
    /// <summary>How long the current press has lasted.</summary>
    public float timeSwipe;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
        {
            Debug.LogWarning($"'{name}' has no camera to move");
            enabled = false;
            return;
        }
        int w = Screen.width, h = Screen.height;
        float a = h > 0 ? (float)w / h : fix;
        float k = fix / a;
        if (a > 1.4f)
        {
            // Wider than the tablet layout: never zoom in past a half-height of 5, but pull the limits in.
            if (camera.orthographicSize * k > 5f) camera.orthographicSize *= k;
            minX *= k;
            maxX *= k;
        }
        else camera.orthographicSize *= k;

        var p = transform.position;
        yCamera = p.Y;
        if (p.X < minX) transform.position = new Vector3(minX, yCamera, CameraZ);
        else if (p.X > maxX) transform.position = new Vector3(maxX, yCamera, CameraZ);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            hit_position = Input.mousePosition;
            camera_position = transform.position;
            speed = speedMax;
        }
        if (Input.GetMouseButton(0))
        {
            current_position = Input.mousePosition;
            LeftMouseDrag();
            flag = true;
            timeSwipe += Time.deltaTime;
        }
        SwipeMouse();
        if (flag) MoveTowardTarget();
    }

    private void LeftMouseDrag()
    {
        // Screen points at the camera's height as depth; only x matters to an orthographic view.
        current_position.Z = hit_position.Z = camera_position.Y;
        float now = camera!.ScreenToWorldPoint(current_position).X;
        float atPress = camera.ScreenToWorldPoint(hit_position).X;
        target_position = new Vector3(camera_position.X - (now - atPress), yCamera, CameraZ);
    }

    public void SwipeMouse()
    {
        if (Input.GetMouseButtonDown(0))
        {
            timeSwipe = 0f;
            firstPressPos = Flat(Input.mousePosition);
        }
        if (!Input.GetMouseButtonUp(0) || timeSwipe >= SwipeTime) return;

        secondPressPos = Flat(Input.mousePosition);
        var d = secondPressPos - firstPressPos;
        // A tap that did not move has no direction (and must not become NaN).
        currentSwipe = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
        if (MathF.Abs(currentSwipe.Y) < 0.5f && currentSwipe.X < 0f)
        {
            Debug.Log("left swipe");
            flag = true;
            target_position = new Vector3(camera_position.X + SwipeDistance, yCamera, CameraZ);
        }
        if (currentSwipe.X > 0f && MathF.Abs(currentSwipe.Y) < 0.5f)
        {
            Debug.Log("right swipe");
            flag = true;
            target_position = new Vector3(camera_position.X - SwipeDistance, yCamera, CameraZ);
        }
    }

    private void MoveTowardTarget()
    {
        if (speed > 0f) speed -= SpeedLossPerStep * Time.fixedDeltaTime;
        var p = transform.position;
        if (target_position.X > minX && target_position.X < maxX)
        {
            // A speed run below zero stands still rather than backing away from the target.
            float step = MathF.Max(speed, 0f) * Time.deltaTime;
            p = MoveTowards(p, target_position, step);
            transform.position = p;
            if (p == target_position || p.X <= minX || p.X >= maxX) flag = false;
        }
        else
        {
            flag = false;
            if (p.X < minX) transform.position = new Vector3(minX, yCamera, CameraZ);
            else if (p.X > maxX) transform.position = new Vector3(maxX, yCamera, CameraZ);
        }
    }

    // A release that drags the view a full screen toward the pointer's side; nothing calls it now.
    private void LeftMouseUp()
    {
        target_position = Input.mousePosition.X < hit_position.X
            ? new Vector3(camera_position.X + SwipeDistance, yCamera, CameraZ)
            : new Vector3(camera_position.X - SwipeDistance, yCamera, CameraZ);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
