namespace CakeGame.Engine;

/// <summary>
/// Fits the game's screen (the reference resolution, e.g. 1920x1080) into a window of any size,
/// centred with bars, and maps window pixels (top-left origin, y down) to screen pixels
/// (bottom-left origin, y up) as the cameras and input expect.
/// </summary>
public readonly struct Letterbox
{
    /// <summary>Where the screen lands in the window (window pixels, top-left origin).</summary>
    public readonly Rectangle Destination;
    public readonly float Scale;
    public readonly int ScreenWidth, ScreenHeight;

    public Letterbox(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        Scale = Math.Min((float)windowWidth / ScreenWidth, (float)windowHeight / ScreenHeight);
        int w = Math.Max(1, (int)MathF.Round(ScreenWidth * Scale)), h = Math.Max(1, (int)MathF.Round(ScreenHeight * Scale));
        Destination = new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
        HasBars = w != windowWidth || h != windowHeight;
    }

    /// <summary>True when the screen leaves parts of the window uncovered (they are drawn black).</summary>
    public readonly bool HasBars;

    /// <summary>A window position to screen pixels (bottom-left origin). Points on the bars map
    /// outside 0..size, which the input system treats as off-screen.</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        float sx = (window.X - Destination.X) * ScreenWidth / Destination.Width;
        float syDown = (window.Y - Destination.Y) * ScreenHeight / Destination.Height;
        return new Vector2(sx, ScreenHeight - syDown);
    }

    public Vector2 ScreenToWindow(Vector2 screen) =>
        new(Destination.X + screen.X * Destination.Width / ScreenWidth,
            Destination.Y + (ScreenHeight - screen.Y) * Destination.Height / ScreenHeight);
}
