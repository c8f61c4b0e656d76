namespace CakeGame;

/// <summary>
/// What the baking steps read of the persistent managers, with sane answers when a step is built
/// without them (a test, a capture): no manager, no sound.
/// </summary>
internal static class BakingManagers
{
    public static Gamemanager? Manager
    {
        get
        {
            var gm = Gamemanager.instance;
            return gm ? gm : null;
        }
    }

    public static bool IsIpadSize => Manager?.isIpadSize ?? false;

    public static SoundManager? Sound
    {
        get
        {
            var s = SoundManager.instance;
            return s ? s : null;
        }
    }

    /// <summary>Plays one effect of the sound manager once at volume 1 on the normal group.</summary>
    public static void Play(Func<SoundManager, AudioClip?> clip)
    {
        if (Sound is { } s) s.PlayAudioClip(clip(s));
    }

    /// <summary>Tweens a camera's orthographic size; dies with the camera.</summary>
    public static Tweener DOOrthoSize(this Camera camera, float endValue, float duration) =>
        DOTween.To(() => camera.orthographicSize, v => camera.orthographicSize = v, endValue, duration).SetTarget(camera);
}
