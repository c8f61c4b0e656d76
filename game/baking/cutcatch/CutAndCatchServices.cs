namespace CakeGame;

/// <summary>The managers this step talks to, reached safely: a scene started on its own (a test, a preview) may lack them.</summary>
internal static class CutAndCatchServices
{
    public static Gamemanager? Game => Gamemanager.instance is { } gm && gm ? gm : null;

    public static SoundManager? Sound => SoundManager.instance is { } s && s ? s : null;

    public static void Analytics(string name)
    {
        if (Game is { } gm) gm.sendAnalytics(name);
        else VeskoAnalytics.GetInstance().LogEvent(name);
    }

    public static void Play(Func<SoundManager, AudioClip?> clip)
    {
        if (Sound is { } s) s.PlayAudioClip(clip(s), false, 1f);
    }

    public static void PlayRandom(Func<SoundManager, AudioClip?[]> clips)
    {
        if (Sound is { } s) s.PlayRandom(clips(s), false, 1f);
    }

    /// <summary>A floating score label at a world point.</summary>
    public static void ScoreText(int score, Vector3 position, float seconds) => Game?.AddTextScoreEffect(score, position, seconds);
}

internal static class TransformAlive
{
    /// <summary>A transform whose object still exists.</summary>
    public static bool Alive(this Transform? t) => t is not null && t.gameObject;
}
