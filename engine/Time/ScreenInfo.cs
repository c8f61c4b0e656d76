/*
 * Stores the drawing surface's size and dpi, announces size changes through Resized, and gives
 * static callers the current runtime's values through Screen.
 */
namespace CakeGame.Engine;

/// <summary>Size of the drawing surface in pixels.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { this.width = width; this.height = height; }
    public int width { get; private set; }
    public int height { get; private set; }
    public float dpi { get; set; } = 96f;
    public float aspect => height == 0 ? 1f : (float)width / height;
    public event Action? Resized;

    public void Resize(int w, int h)
    {
        // Sizes of zero or less, and unchanged ones, are dropped without an event; both fields are
        // set before Resized, so handlers read the new size.
        if (w <= 0 || h <= 0 || (w == width && h == height)) return;
        width = w;
        height = h;
        Resized?.Invoke();
    }
}

public static class Screen
{
    public static int width => GameRuntime.Current.Screen.width;
    public static int height => GameRuntime.Current.Screen.height;
    public static float dpi => GameRuntime.Current.Screen.dpi;
}
