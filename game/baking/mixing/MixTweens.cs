namespace CakeGame;

/// <summary>Tweens the mixing step needs that the engine does not offer by name.</summary>
internal static class MixTweens
{
    public static Color WithAlpha(this Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    /// <summary>Sets the alpha of every sprite renderer under <paramref name="go"/> at once.</summary>
    public static void SetAlphaAll(GameObject? go, float alpha)
    {
        if (go is null || !go) return;
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true)) r.color = r.color.WithAlpha(alpha);
    }

    /// <summary>Fades every sprite renderer under <paramref name="go"/> to <paramref name="alpha"/>.</summary>
    public static void FadeAll(GameObject? go, float alpha, float duration)
    {
        if (go is null || !go) return;
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true)) r.DOFade(alpha, duration).Forget();
    }
}
