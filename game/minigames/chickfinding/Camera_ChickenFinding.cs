namespace CakeGame;

/// <summary>Fits the camera once: on a screen wider than 1.4 the view narrows so the row of eggs still fits.</summary>
public sealed class Camera_ChickenFinding : Component
{
    public float fix = 16f / 9f;
    public Camera? camera;

    protected override void Start()
    {
        camera ??= GetComponent<Camera>();
        if (!camera || Screen.height <= 0) return;
        camera!.orthographicSize = Fit(camera.orthographicSize, (float)Screen.width / Screen.height, fix);
    }

    public static float Fit(float size, float aspect, float fix) =>
        aspect > 1.4f && fix / aspect * size > 5f ? size * fix / aspect : size;
}
