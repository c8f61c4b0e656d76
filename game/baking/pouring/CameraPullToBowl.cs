namespace CakeGame;

/// <summary>Fits the pour step's camera to the screen: the same width as on a 16:9 screen, and a
/// higher view on narrow (tablet) screens.</summary>
public sealed class CameraPullToBowl : Component
{
    public float fix = 1.7777778f;
    public Camera camera = null!;

    protected override void Start()
    {
        if (!camera) camera = GetComponent<Camera>()!;
        if (!camera) return;
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        float aspect = (float)w / h;
        camera.orthographicSize *= fix / aspect;
        if (aspect < 1.4f) camera.transform.position = new Vector3(0, 1, -10);
    }
}
