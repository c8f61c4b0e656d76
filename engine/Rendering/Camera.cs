namespace CakeGame.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// An orthographic camera looking along +z (place it at z = -10). <see cref="orthographicSize"/> is
/// half the visible height in world units; the width follows the aspect of its pixel rectangle.
/// Screen points are pixels with the origin at the bottom-left, y up; their z is the distance in
/// front of the camera. Cameras draw in ascending <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    internal int drawIndex;

    public Camera() => GameRuntime.Current.GetSystem<RenderSystem>().Register(this);

    public bool orthographic { get => true; set { if (!value) Debug.LogWarning("Only orthographic cameras are drawn"); } }
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(49, 77, 121, 255);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public float depth { get; set; }
    /// <summary>Object layers this camera draws (bit n = layer n).</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Normalised viewport on the target (0..1, lower-left origin).</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Draw into this texture instead of the screen (with <see cref="Render"/>).</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public static Camera? main => GameRuntime.CurrentOrNull?.TryGetSystem<RenderSystem>()?.MainCamera;

    public static Camera[] allCameras => GameRuntime.CurrentOrNull?.TryGetSystem<RenderSystem>()?.ActiveCameras() ?? Array.Empty<Camera>();

    // ------------------------------------------------------------------ geometry
    private (int w, int h) TargetSize()
    {
        if (targetTexture is { } rt) return (rt.width, rt.height);
        var s = GameRuntime.Current.Screen;
        return (s.width, s.height);
    }

    /// <summary>The viewport in pixels of the target (the screen unless a target texture is set).</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            return PixelRectOn(w, h);
        }
    }

    /// <summary>
    /// Draws into a sub-rectangle of the screen given by its margins in pixels (left, right, top, bottom) on a
    /// screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>: <see cref="rect"/> follows, so
    /// the camera keeps its place when the window changes size in proportion.
    /// </summary>
    public void SetViewportOffsets(float left, float right, float top, float bottom, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return;
        float w = Math.Max(1, screenWidth - left - right), h = Math.Max(1, screenHeight - top - bottom);
        rect = new Rect(left / screenWidth, bottom / screenHeight, w / screenWidth, h / screenHeight);
    }

    internal Rect PixelRectOn(int targetWidth, int targetHeight)
    {
        var r = rect;
        float x0 = Math.Clamp(r.xMin, 0, 1) * targetWidth, y0 = Math.Clamp(r.yMin, 0, 1) * targetHeight;
        float x1 = Math.Clamp(r.xMax, 0, 1) * targetWidth, y1 = Math.Clamp(r.yMax, 0, 1) * targetHeight;
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => AspectOf(pixelRect);
    private static float AspectOf(Rect r) => r.height <= 0 ? 1f : r.width / r.height;

    /// <summary>World to camera space (no scale): x right, y up, z forward.</summary>
    public Matrix worldToCameraMatrix => Matrix.Invert(cameraToWorldMatrix);
    public Matrix cameraToWorldMatrix => Matrix.CreateFromQuaternion(transform.rotation) * Matrix.CreateTranslation(transform.position);

    /// <summary>World to clip space for a viewport of this aspect (z is flattened: we sort on the CPU).</summary>
    internal Matrix WorldToClip(float viewportAspect)
    {
        float halfH = Math.Max(orthographicSize, 1e-5f), halfW = halfH * viewportAspect;
        var proj = new Matrix(1f / halfW, 0, 0, 0, 0, 1f / halfH, 0, 0, 0, 0, 0, 0, 0, 0, 0.5f, 1);
        return worldToCameraMatrix * proj;
    }

    /// <summary>Distance of a world point in front of the camera.</summary>
    public float DepthOf(Vector3 world) => Vector3.Dot(world - transform.position, transform.forward);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float halfH = orthographicSize, halfW = halfH * aspect;
        return new Vector3(p.X / (2 * halfW) + 0.5f, p.Y / (2 * halfH) + 0.5f, p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = orthographicSize, halfW = halfH * aspect;
        var p = new Vector3((viewport.X - 0.5f) * 2 * halfW, (viewport.Y - 0.5f) * 2 * halfH, viewport.Z);
        return Vector3.Transform(p, cameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width <= 0 ? 0 : (screen.X - r.x) / r.width, r.height <= 0 ? 0 : (screen.Y - r.y) / r.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>A ray from the near plane through the screen point, along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        return new Ray(origin, transform.forward);
    }

    /// <summary>Draws this camera alone into <see cref="targetTexture"/> now.</summary>
    public void Render()
    {
        if (targetTexture is null) { Debug.LogWarning($"Camera '{name}' has no target texture to render into"); return; }
        GameRuntime.Current.GetSystem<RenderSystem>().RenderCameraInto(this, targetTexture, null);
    }
}
