namespace CakeGame;

/// <summary>How the oven reads a finger: the first touch, whether it is held, whether it began on a
/// button, and the direction of a swipe.</summary>
internal static class OvenTouch
{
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
