namespace CakeGame;

/// <summary>
/// The sky behind the stack: it turns from day to a golden, then violet evening as the camera climbs,
/// and clouds at two depths slide past slower than the stack (far ones slowest) and drift sideways.
/// Every place is worked out from the camera's height and the time, so any frame rate shows the same.
/// </summary>
public sealed class SkyClimb_Jump : Component
{
    public static readonly Color[] SkyColours = { new(0xA9, 0xDC, 0xFF), new(0xFF, 0xD5, 0x9E), new(0xB5, 0x9B, 0xE0) };
    /// <summary>Camera height from one sky colour to the next.</summary>
    public const float HeightPerColour = 40f;
    /// <summary>The band of heights the clouds wrap around in, centred on the camera.</summary>
    public const float Span = 14f;
    public const float DriftSpan = 26f;

    public Camera? cam;
    public Transform[] clouds = Array.Empty<Transform>();
    /// <summary>Per cloud: how much of the camera's climb it follows the world (0 rides with the camera).</summary>
    public float[] depth = Array.Empty<float>();
    public Vector2[] home = Array.Empty<Vector2>();
    public float[] drift = Array.Empty<float>();

    public static Color SkyAt(float height)
    {
        float t = Math.Clamp(height / HeightPerColour, 0f, SkyColours.Length - 1);
        int i = Math.Min((int)t, SkyColours.Length - 2);
        return Color.Lerp(SkyColours[i], SkyColours[i + 1], t - i);
    }

    protected override void LateUpdate()
    {
        var p = transform.position;
        if (cam) cam!.backgroundColor = SkyAt(p.Y);
        float time = Time.timeSinceLevelLoad;
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            if (c is null) continue;
            float x = Wrap(home[i].X + drift[i] * time, DriftSpan);
            float y = p.Y + Wrap(home[i].Y - p.Y * depth[i], Span);
            c.position = new Vector3(x, y, c.position.Z);
        }
    }

    /// <summary>A value folded into [-span/2, span/2).</summary>
    public static float Wrap(float v, float span)
    {
        float h = span / 2f;
        float m = (v + h) % span;
        if (m < 0) m += span;
        return m - h;
    }
}
