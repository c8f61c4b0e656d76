namespace CakeGame;

/// <summary>Widens the view on screens narrower than the game's own 1334 x 750, so both side walls stay in sight.</summary>
public sealed class EggCatchingCameraSize : Component
{
    public float sizeDeafault = 7f;
    public float widthDeafault = 1334f;
    public float heightDeafault = 750f;

    /// <summary>The size a screen of <paramref name="width"/> x <paramref name="height"/> asks for.</summary>
    public float SizeFor(float width, float height) =>
        width <= 0f || height <= 0f ? sizeDeafault : sizeDeafault * (height / heightDeafault) * (widthDeafault / width);

    // On waking, before any start: the game places its side walls from the fitted view.
    protected override void Awake() => Fit(Screen.width, Screen.height);

    public void Fit(float width, float height)
    {
        if (GetComponent<Camera>() is not { } cam) return;
        float s = SizeFor(width, height);
        if (s > sizeDeafault) cam.orthographicSize = s;
    }
}
