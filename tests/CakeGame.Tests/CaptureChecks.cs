using CakeGame.Engine;

namespace CakeGame.Tests;

/// <summary>Checks on captured frames shared by the screen-capture tests.</summary>
internal static class CaptureChecks
{
    public static bool Bright(Color c) => c.R + c.G + c.B > 540;

    /// <summary>The engine's stand-in for a missing picture is a magenta checker: none may be on screen.</summary>
    public static void AssertNoPlaceholder(Texture t)
    {
        int magenta = 0;
        for (int y = 0; y < t.height; y += 6)
            for (int x = 0; x < t.width; x += 6)
            {
                var c = t.GetPixel(x, y);
                if (c.R > 200 && c.G < 60 && c.B > 200) magenta++;
            }
        Assert.True(magenta < 10, $"{magenta} magenta samples: a placeholder is on screen");
    }

    /// <summary>Keeps a full-size copy of a capture in the temp folder for a look by eye.</summary>
    public static void KeepForLooking(string png, string name, int width) =>
        CaptureCopy.Keep(png, width == 1920 ? name : $"{name}-{width}");
}
