namespace CakeGame;

/// <summary>Sets its camera's size so that one world unit shows <see cref="pixelsToUnits"/> screen pixels.</summary>
public sealed class UPixelPerfectCamera : Component
{
    public float pixelsToUnits = 100f;

    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        if (cam is null) { Debug.LogWarning($"'{name}' has no camera to size"); return; }
        if (!(pixelsToUnits > 0)) { Debug.LogWarning($"'{name}': pixels per unit {pixelsToUnits} ignored"); return; }
        cam.orthographicSize = Screen.height / pixelsToUnits * 0.5f;
    }
}
