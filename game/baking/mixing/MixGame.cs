namespace CakeGame;

/// <summary>
/// What the mixing step reads of the persistent managers, with sane answers when the scene is
/// built without them (a test, a capture): not playing, the plain whisk, a short cake, no sound.
/// </summary>
internal static class MixGame
{
    public static Gamemanager? Manager => BakingManagers.Manager;

    public static bool IsPlaying => Manager is { } gm && gm.stateGame == StateGame.Playing;

    public static TypeItemTool EggWhisk => Manager?.typeEggWhisk ?? TypeItemTool.EggWhisk0;

    public static bool IsIpadSize => BakingManagers.IsIpadSize;

    public static TypeCake CakeType
    {
        get
        {
            var gm = Manager;
            if (gm is null) return TypeCake.CakeShort;
            return gm.cake ? gm.cake.typeCake : gm.typeCake;
        }
    }

    public static SoundManager? Sound => BakingManagers.Sound;

    public static void Play(Func<SoundManager, AudioClip?> clip) => BakingManagers.Play(clip);

    public static void SendAnalytics(string name)
    {
        if (Manager is { } gm) gm.sendAnalytics(name);
        else VeskoAnalytics.GetInstance().LogEvent(name);
    }
}

/// <summary>Tweens the mixing step needs that the engine does not offer by name.</summary>
internal static class MixTweens
{
    /// <summary>Tweens a sprite renderer's alpha; dies with the renderer.</summary>
    public static Tweener DOFade(this SpriteRenderer renderer, float endValue, float duration) =>
        DOTween.ToAlpha(() => renderer.color, c => renderer.color = c, endValue, duration).SetTarget(renderer);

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
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(true)) r.DOFade(alpha, duration);
    }
}
