namespace CakeGame.Engine;

/// <summary>
/// Pictures of what the game shows. The frame is rendered again on demand (drawing changes no game
/// state), so a capture taken at any point of a frame shows that frame's scene. Captures have the
/// size of <see cref="Screen"/>.
/// </summary>
public static class ScreenCapture
{
    /// <summary>A rendered frame: premultiplied pixels, top row first.</summary>
    internal readonly struct Frame(Color[] pixels, int width, int height)
    {
        public readonly Color[] Pixels = pixels;
        public readonly int Width = width, Height = height;

        public Rectangle Clamp(Rectangle r)
        {
            int x0 = Math.Clamp(r.X, 0, Width), y0 = Math.Clamp(r.Y, 0, Height);
            int x1 = Math.Clamp(r.Right, x0, Width), y1 = Math.Clamp(r.Bottom, y0, Height);
            return new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }

        /// <summary>A block given lower-left origin, returned top row first.</summary>
        public Color[] Crop(Rectangle r)
        {
            var result = new Color[r.Width * r.Height];
            for (int row = 0; row < r.Height; row++)
            {
                int srcRow = Height - (r.Y + r.Height) + row;
                Array.Copy(Pixels, srcRow * Width + r.X, result, row * r.Width, r.Width);
            }
            return result;
        }
    }

    internal static Frame? RenderFrame()
    {
        var rt = GameRuntime.Current;
        if (!GraphicsServices.TryGet(out _)) return null;
        int w = rt.Screen.width, h = rt.Screen.height;
        var px = rt.GetSystem<RenderSystem>().RenderToPixels(w, h);
        return new Frame(px, w, h);
    }

    /// <summary>The current frame as a new texture; null (logged) when there is no graphics device.</summary>
    public static Texture? CaptureScreenshotAsTexture()
    {
        var f = RenderFrame();
        return f is null ? null : new Texture(f.Value.Width, f.Value.Height, f.Value.Pixels, "Screenshot");
    }

    /// <summary>The current frame as a new opaque texture (colour only, every alpha 255); null when there is no graphics device.</summary>
    public static Texture? CaptureOpaqueScreenshot()
    {
        var f = RenderFrame();
        if (f is null) return null;
        var px = f.Value.Pixels;
        // Premultiplied: a pixel made opaque keeps its colour, as if laid over black.
        for (int i = 0; i < px.Length; i++) px[i].A = 255;
        return new Texture(f.Value.Width, f.Value.Height, px, "Screenshot");
    }

    /// <summary>Writes the current frame as PNG. A relative path is taken inside the data folder.</summary>
    public static bool CaptureScreenshot(string path)
    {
        var tex = CaptureScreenshotAsTexture();
        if (tex is null) return false;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(GameRuntime.Current.DataPath, path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, tex.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot '{full}' not written: {e.Message}");
            return false;
        }
    }
}

/// <summary>
/// A picture of what one camera shows on a transparent background: the camera's view is rendered over
/// black and over white; where both agree the pixel is opaque, where they differ by the full range it
/// is empty. With premultiplied colours, over black C_b = a·c and over white C_w = a·c + (1 − a), so
/// a = 1 − (C_w − C_b) and the premultiplied colour is C_b.
/// </summary>
public static class TransparentCapture
{
    /// <summary>Captures <paramref name="screenRect"/> (screen pixels, lower-left origin, clamped to the screen)
    /// of the camera's view with its camera and world canvases; overlay canvases are left out. Null (logged)
    /// when the rectangle is empty on the screen or there are no graphics.</summary>
    public static Texture? Capture(Camera camera, Rect screenRect)
    {
        var rt = GameRuntime.Current;
        if (!GraphicsServices.TryGet(out _))
        {
            Debug.LogWarning("Transparent capture: no graphics device");
            return null;
        }
        int w = rt.Screen.width, h = rt.Screen.height;
        var r = new Rectangle((int)MathF.Round(screenRect.x), (int)MathF.Round(screenRect.y), (int)MathF.Round(screenRect.width), (int)MathF.Round(screenRect.height));
        var target = new RenderTexture(w, h);
        try
        {
            var clamped = target.ClampRect(r);
            if (clamped.Width <= 0 || clamped.Height <= 0)
            {
                Debug.LogWarning($"Transparent capture of an empty rectangle {screenRect}");
                return null;
            }
            var system = rt.GetSystem<RenderSystem>();
            system.RenderCameraInto(camera, target, Color.Black, withCanvases: true);
            var black = target.ReadTopDown(clamped);
            system.RenderCameraInto(camera, target, Color.White, withCanvases: true);
            var white = target.ReadTopDown(clamped);
            return new Texture(clamped.Width, clamped.Height, Combine(black, white), "TransparentCapture");
        }
        finally { target.Release(); }
    }

    /// <summary>Per pixel: alpha from the difference of the two renderings, premultiplied colour from the black one.</summary>
    public static Color[] Combine(ReadOnlySpan<Color> overBlack, ReadOnlySpan<Color> overWhite)
    {
        var result = new Color[overBlack.Length];
        for (int i = 0; i < result.Length; i++)
        {
            Color b = overBlack[i], wt = overWhite[i];
            // Average the three channels' estimate of (1 - a); clamp against rounding.
            int diff = (wt.R - b.R + wt.G - b.G + wt.B - b.B + 1) / 3;
            int a = Math.Clamp(255 - diff, 0, 255);
            result[i] = new Color(Math.Min(b.R, a), Math.Min(b.G, a), Math.Min(b.B, a), a);
        }
        return result;
    }
}
