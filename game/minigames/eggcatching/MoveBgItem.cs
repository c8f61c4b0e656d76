namespace CakeGame;

/// <summary>A background piece (hills, fence, clouds) that leans against the tilt, within its local limits.</summary>
public sealed class MoveBgItem : Component
{
    public float minX = -1f, maxX = 1f;
    public float speedMove = 2f;
    public float speedNow;
    public const float StepShare = 0.02f;

    protected override void Start()
    {
        speedMove *= 12f;
        speedNow = speedMove;
    }

    protected override void Update() => Lean(Input.acceleration.X, Time.deltaTime);

    /// <summary>One frame of tilt <paramref name="a"/>.</summary>
    public void Lean(float a, float dt)
    {
        float aim = MathF.Abs(0.5f - MathF.Abs(a)) * speedMove;
        speedNow += (aim - speedNow) * Math.Min(1f, dt);
        var p = transform.localPosition;
        if (!((p.X < maxX && a < 0f) || (p.X > minX && a > 0f))) return;
        float x = p.X - a * speedNow * FrameLerp.Factor(StepShare, dt);
        transform.localPosition = new Vector3(Math.Clamp(x, minX, maxX), p.Y, p.Z);
    }
}
