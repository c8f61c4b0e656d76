namespace CakeGame;

/// <summary>A colour stop of a <see cref="Gradient"/>: a colour at a place 0..1 (alpha ignored).</summary>
public readonly record struct GradientColorKey(Color color, float time);

/// <summary>An opacity stop of a <see cref="Gradient"/>: an alpha 0..1 at a place 0..1.</summary>
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// A colour ramp: colours and opacities given separately by stops and blended linearly between them
/// (held flat before the first and after the last stop).
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys { get; private set; } = [new(Color.White, 0f), new(Color.White, 1f)];
    public GradientAlphaKey[] alphaKeys { get; private set; } = [new(1f, 0f), new(1f, 1f)];

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        if (colors.Length > 0) colorKeys = colors.OrderBy(k => k.time).ToArray();
        if (alphas.Length > 0) alphaKeys = alphas.OrderBy(k => k.time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/> (0..1).</summary>
    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        var rgb = Sample(colorKeys, time, k => k.time, k => k.color.ToVector3(), Vector3.Lerp);
        float a = Sample(alphaKeys, time, k => k.time, k => k.alpha, (x, y, u) => x + (y - x) * u);
        return new Color(rgb.X, rgb.Y, rgb.Z, Math.Clamp(a, 0f, 1f));
    }

    private static TV Sample<TK, TV>(TK[] keys, float t, Func<TK, float> at, Func<TK, TV> value, Func<TV, TV, float, TV> lerp)
    {
        if (t <= at(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = at(keys[i]);
            if (t > t1) continue;
            float t0 = at(keys[i - 1]);
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return lerp(value(keys[i - 1]), value(keys[i]), u);
        }
        return value(keys[^1]);
    }
}
