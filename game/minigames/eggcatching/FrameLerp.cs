namespace CakeGame;

/// <summary>Per-frame easing tuned at 60 frames a second, turned into the same motion at any frame rate.</summary>
public static class FrameLerp
{
    /// <summary>The share of the way to go this frame when <paramref name="perFrameAt60"/> is the share per 1/60 s.</summary>
    public static float Factor(float perFrameAt60, float dt) =>
        dt <= 0f ? 0f : 1f - MathF.Pow(1f - Math.Clamp(perFrameAt60, 0f, 1f), dt * 60f);

    /// <summary>A spring towards <paramref name="target"/> that arrives in about <paramref name="smoothTime"/> without overshoot.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never past the target.
        if (Vector2.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = dt > 0f ? (output - target) / dt : Vector2.Zero;
        }
        return output;
    }
}
