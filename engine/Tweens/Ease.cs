namespace CakeGame.Engine;

/// <summary>The standard easing curves. <see cref="Unset"/> means "the default": OutQuad for tweeners, Linear for sequences.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with several loops runs each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards along the same curve (there and back).</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended (adds the change again).</summary>
    Incremental,
}

/// <summary>How a rotation tween interprets its Euler end value.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the shortest way to the end angle (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Rotates by exactly end - start degrees on each axis, whole turns included.</summary>
    FastBeyond360,
}

public enum PathType { Linear, CatmullRom }

/// <summary>Kept for call sites that name it; it would only steer orientation along the path, which these tweens don't do.</summary>
public enum PathMode { Ignore, Full3D, TopDown2D, Sidescroller2D }

/// <summary>The closed-form easing functions (Penner's, as usually published), on normalized time 0..1.</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Eases <paramref name="t"/> (0..1). <paramref name="overshoot"/> shapes the Back curves; <paramref name="amplitude"/>
    /// (at least 1) and <paramref name="period"/> (0 = the usual 0.3, or 0.45 for InOut) shape the Elastic ones.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float amplitude = 1f, float period = 0f)
    {
        const float Pi = MathF.PI;
        // Every curve starts at 0 and ends at 1; pin the ends so tweens land exactly on their values.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * Pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * Pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(Pi * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - (-2f * t + 2f) * (-2f * t + 2f))) + 1f) / 2f;
            case Ease.InElastic: return InElastic(t, amplitude, period > 0 ? period : 0.3f);
            case Ease.OutElastic: return OutElastic(t, amplitude, period > 0 ? period : 0.3f);
            case Ease.InOutElastic:
            {
                float p = period > 0 ? period : 0.45f;
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                float a = MathF.Max(1f, amplitude);
                float s = p / (2f * Pi) * MathF.Asin(1f / a);
                float u = 2f * t - 1f;
                float w = MathF.Sin((u - s) * 2f * Pi / p);
                return u < 0f
                    ? -0.5f * a * MathF.Pow(2f, 10f * u) * w
                    : 0.5f * a * MathF.Pow(2f, -10f * u) * w + 1f;
            }
            case Ease.InBack:
                return (overshoot + 1f) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
            }
            case Ease.InOutBack:
            {
                float c2 = overshoot * 1.525f;
                return t < 0.5f
                    ? (4f * t * t * ((c2 + 1f) * 2f * t - c2)) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float InOutPow(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) / 2f;

    private static float InElastic(float t, float amplitude, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = MathF.Max(1f, amplitude);
        float s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return -(a * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * 2f * MathF.PI / p));
    }

    private static float OutElastic(float t, float amplitude, float p)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = MathF.Max(1f, amplitude);
        float s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * 2f * MathF.PI / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
