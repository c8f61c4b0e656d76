namespace CakeGame;

/// <summary>
/// What the baking steps (and the decoration table after them) read of the persistent managers, with
/// sane answers when a step is built without them (a test, a capture): not playing, a short cake, the
/// plain whisk, a phone screen, no sound; analytics go straight to the service.
/// </summary>
internal static class BakingManagers
{
    public static Gamemanager? Manager => ManagerSlots.Get<Gamemanager>();

    public static SoundManager? Sound => ManagerSlots.Get<SoundManager>();

    /// <summary>The cake being made, or null without a manager.</summary>
    public static Cake? Cake => Manager is { } gm && gm.cake ? gm.cake : null;

    public static bool IsIpadSize => Manager?.isIpadSize ?? false;

    public static bool IsPlaying => Manager is { } gm && gm.stateGame == StateGame.Playing;

    public static TypeItemTool EggWhisk => Manager?.typeEggWhisk ?? TypeItemTool.EggWhisk0;

    /// <summary>The cake's type, else the manager's, else a short cake.</summary>
    public static TypeCake CakeType
    {
        get
        {
            var gm = Manager;
            if (gm is null) return TypeCake.CakeShort;
            return gm.cake ? gm.cake.typeCake : gm.typeCake;
        }
    }

    /// <summary>Plays one effect of the sound manager once at volume 1 on the normal group.</summary>
    public static void Play(Func<SoundManager, AudioClip?> clip)
    {
        if (Sound is { } s) s.PlayAudioClip(clip(s));
    }

    /// <summary>Plays one of a set of effects, picked at random, at volume 1 on the normal group.</summary>
    public static void PlayRandom(Func<SoundManager, AudioClip?[]> clips)
    {
        if (Sound is { } s) s.PlayRandom(clips(s));
    }

    /// <summary>Stops the effects still playing (the oven knob's switch-off hushes them).</summary>
    public static void StopEffects()
    {
        if (Sound is { } s) s.StopAudioSource(s.audioSource);
    }

    public static void Analytics(string name)
    {
        if (Manager is { } gm) gm.sendAnalytics(name);
        else VeskoAnalytics.GetInstance().LogEvent(name);
    }

    /// <summary>A floating score label at a world point.</summary>
    public static void ScoreText(int score, Vector3 position, float seconds) => Manager?.AddTextScoreEffect(score, position, seconds);

    /// <summary>Tweens a camera's orthographic size; dies with the camera.</summary>
    public static Tweener DOOrthoSize(this Camera camera, float endValue, float duration) =>
        DOTween.To(camera, static c => ((Camera)c).orthographicSize, static (c, v) => ((Camera)c).orthographicSize = v, endValue, duration).SetTarget(camera);
}
