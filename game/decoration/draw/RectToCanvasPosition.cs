namespace CakeGame;

/// <summary>
/// Keeps the painting camera's viewport on the drawing frame: whenever the frame's place on the screen
/// changes (the window resized, the panel moved), the camera draws into the frame's rectangle again and
/// its size shows the whole layer there.
/// </summary>
public sealed class RectToCanvasPosition : Component
{
    public Camera? cameraDraw;
    /// <summary>World units of the layer's height the camera shows.</summary>
    public float layerUnitsHigh = 7.2f;
    private RectTransform? _rt;
    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _lastMin = new(float.NaN), _lastMax;
    private (int w, int h) _lastScreen;

    protected override void Awake() => _rt = RectTransform.Of(gameObject);

    protected override void LateUpdate() => Apply(force: false);

    /// <summary>Sets the viewport when the frame moved since the last check (or always when forced).</summary>
    public void Apply(bool force)
    {
        if (_rt is null || cameraDraw is null || !cameraDraw) return;
        _rt.GetWorldCorners(_corners);
        var min = RectTransformUtility.WorldToScreenPoint(_rt, _corners[0]);
        var max = RectTransformUtility.WorldToScreenPoint(_rt, _corners[2]);
        var screen = (Screen.width, Screen.height);
        if (!force && min == _lastMin && max == _lastMax && screen == _lastScreen) return;
        (_lastMin, _lastMax, _lastScreen) = (min, max, screen);
        var (left, bottom, right, top) = ViewportOffsets(min, max, Screen.width, Screen.height);
        cameraDraw.SetViewportOffsets(left, right, top, bottom, Screen.width, Screen.height);
        cameraDraw.orthographicSize = layerUnitsHigh / 2f;
    }

    /// <summary>The margins (left, bottom, right, top) in whole pixels of a frame whose corners lie at
    /// <paramref name="min"/> and <paramref name="max"/> on the screen.</summary>
    public static (int left, int bottom, int right, int top) ViewportOffsets(Vector2 min, Vector2 max, int screenWidth, int screenHeight) =>
        ((int)min.X, (int)min.Y, (int)(screenWidth - max.X), (int)(screenHeight - max.Y));
}
