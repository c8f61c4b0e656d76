namespace CakeGame;

/// <summary>
/// What the oven reads of the persistent managers, with sane answers when the oven is built without them
/// (a test, a capture): the plain oven, a phone screen, no sound.
/// </summary>
internal static class OvenGame
{
    public static Gamemanager? Manager => BakingManagers.Manager;

    public static Cake? Cake => Manager is { } gm && gm.cake ? gm.cake : null;

    public static bool IsIpadSize => BakingManagers.IsIpadSize;

    public static SoundManager? Sound => BakingManagers.Sound;

    public static void Play(Func<SoundManager, AudioClip?> clip) => BakingManagers.Play(clip);

    /// <summary>Stops the effects still playing (the knob's switch-off hushes them).</summary>
    public static void StopEffects()
    {
        if (Sound is { } s) s.StopAudioSource(s.audioSource);
    }

    /// <summary>A reading of the first finger this frame, or null when no finger is down or just lifted.</summary>
    public static Touch? FirstTouch() => Input.touchCount > 0 ? Input.GetTouch(0) : null;

    public static bool IsHeld(TouchPhase p) => p is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Whether a touch that begins now lands on the UI (a button): such a press is the button's alone.</summary>
    public static bool StartsOnUI(Touch t) => EventSystem.current.IsPointerOverGameObject(t.fingerId);

    /// <summary>A move shorter than this (reference pixels on a 1080-pixel-high screen) is a jitter, not a swipe.</summary>
    public const float MinSwipeReferencePixels = 60f;

    public static float MinSwipeLength => MinSwipeReferencePixels * Math.Max(1, Screen.height) / 1080f;

    /// <summary>The direction of a swipe, within ±0.5 of an axis once normalised; none for a jitter or a diagonal.</summary>
    public static SwipeDirection Classify(Vector2 delta, float minLength)
    {
        float len = delta.Length();
        if (!(len > 0) || len < minLength) return SwipeDirection.None;
        var n = delta / len;
        if (n.Y > 0 && n.X > -0.5f && n.X < 0.5f) return SwipeDirection.Up;
        if (n.Y < 0 && n.X > -0.5f && n.X < 0.5f) return SwipeDirection.Down;
        if (n.X < 0 && n.Y > -0.5f && n.Y < 0.5f) return SwipeDirection.Left;
        if (n.X > 0 && n.Y > -0.5f && n.Y < 0.5f) return SwipeDirection.Right;
        return SwipeDirection.None;
    }
}
