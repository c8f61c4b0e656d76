namespace CakeGame.Engine;

/// <summary>
/// Runs a <see cref="GameRuntime"/> without a window: frames are stepped with a fixed delta and a
/// frame is drawn only when asked (<see cref="RenderFrame"/>, <see cref="Capture"/>), through the
/// process's shared offscreen device. Needs no display.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameRuntime Runtime { get; }
    public float FixedDelta { get; set; } = 1f / 60f;

    /// <summary>A host of a runtime that belongs to no game (the engine's own tests and benchmarks).</summary>
    public HeadlessHost(RuntimeOptions? options = null) : this(new GameRuntime(options)) { }

    public HeadlessHost(GameDefinition game, RuntimeOptions? options = null) : this(new GameRuntime(game, options)) { }

    public HeadlessHost(GameRuntime runtime)
    {
        Runtime = runtime;
        runtime.IsHeadless = true;
        EngineSetup.ForHeadless(runtime);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FixedDelta"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FixedDelta);
    }

    /// <summary>The current frame as a texture of the screen's size (null when there is no GPU).</summary>
    public Texture? RenderFrame()
    {
        Runtime.MakeCurrent();
        return ScreenCapture.CaptureScreenshotAsTexture();
    }

    /// <summary>Renders the current frame and writes it as PNG; false (logged) on failure.</summary>
    public bool Capture(string path)
    {
        var tex = RenderFrame();
        if (tex is null) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, tex.EncodeToPNG());
            Runtime.Log.Write(LogLevel.Info, $"Captured {tex.width}x{tex.height} to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Write(LogLevel.Error, $"Capture '{path}' not written: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        try { Runtime.Prefs.Flush(); }
        catch (Exception e) { Runtime.Log.Write(LogLevel.Error, "Preferences not flushed: " + e.Message); }
        Runtime.Dispose();
    }
}
