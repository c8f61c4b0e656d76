using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>
/// The desktop window. The game's screen keeps the runtime's size (the 1920x1080 reference unless
/// the options say otherwise) and is drawn straight into the window at the window's own size, fitted
/// with bars (<see cref="Letterbox"/>) by the viewports of the cameras and the canvas: no offscreen
/// copy at the reference size is filled and scaled every frame. So <see cref="Screen"/> always
/// reports reference pixels, whatever the window size, and captures have the same size everywhere;
/// pointer positions are converted from window pixels to those screen pixels (bottom-left origin).
///
/// Each MonoGame update reads the window's input, then steps the runtime once on the real time since
/// the last step (at most <see cref="MaxFrameSeconds"/>; physics keeps its own fixed steps) and draws
/// the frame inside the step (between late update and end-of-frame routines) into the back buffer;
/// MonoGame's draw only presents it. There are no catch-up bursts of updates behind one read of the
/// event queue: a slow frame is one long step. The back buffer has no depth (drawing sorts on the CPU)
/// and keeps its contents when a capture borrows the device mid-frame. Frames are paced to
/// <see cref="Application.targetFrameRate"/>; <see cref="FrameDelayVariable"/> adds a pause to every
/// frame (a test aid standing in for a slow machine). <see cref="Application.Quit"/> closes the window
/// after the frame; preferences are flushed on exit. The window opens at <see cref="WindowSizeFor"/>
/// the display, its size applied before the first scene is built.
///
/// With a <see cref="BackdropColor"/> the window's first frames are that colour alone, presented as soon
/// as the device exists; the first scene is built and stepped after them. Building it (its managers, its
/// first draw: shaders, pictures, glyphs) takes a few hundred milliseconds, and a window that stays black
/// that long looks broken. One frame is not enough: on X the first presents of a new window can be lost
/// (seen on Xvfb: the window stayed black until the first scene's frame), so the backdrop is presented
/// for <see cref="BackdropFrames"/> frames and at least <see cref="BackdropMilliseconds"/>.
/// </summary>
public sealed class WindowHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action<GameRuntime>? _boot;
    private bool _drawn;
    private bool _closed;
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private TimeSpan _lastStep;
    private readonly int _frameDelayMs;

    /// <summary>The longest step the runtime is given, however long a frame took.</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>Milliseconds of pause added to every frame, to play as a slow machine would.</summary>
    public const string FrameDelayVariable = "CAKEGAME_FRAME_DELAY_MS";

    /// <summary>Whether frames wait for their turn at the target frame rate (off: as fast as they can,
    /// for measuring a frame's work).</summary>
    public bool PaceFrames { get; set; } = true;

    /// <summary>The colour of the first frame, shown before the first scene is built (null: the scene is
    /// built before the first frame, as a test host wants it).</summary>
    public Color? BackdropColor { get; init; }

    private bool _booted;
    private int _backdropsDrawn;
    private TimeSpan _firstBackdrop;

    /// <summary>Backdrop frames presented before the first scene is built, and the least time they span.</summary>
    public const int BackdropFrames = 3;
    public const int BackdropMilliseconds = 30;

    /// <summary>Frame time a scene loaded behind the curtain may take to wake and start before going on in
    /// the next frame: with the curtain's own drawing a frame stays well under 50 ms.</summary>
    public const double ActivationSliceMilliseconds = 14;

    public GameRuntime Runtime { get; }
    public WindowInput Input { get; private set; } = null!;
    public Letterbox Box { get; private set; }

    /// <param name="runtime">The runtime to drive (it becomes the process's current runtime).</param>
    /// <param name="boot">Runs once the device exists (load the first scene here).</param>
    public WindowHost(GameRuntime runtime, Action<GameRuntime>? boot = null, int windowWidth = 1280, int windowHeight = 720)
        : this(() => runtime, boot, windowWidth, windowHeight) { }

    /// <param name="runtime">Gives the runtime to drive; asked once MonoGame's own set-up (SDL, the display
    /// connection, the first window) is done, so a runtime still being made on a worker is waited for
    /// only then.</param>
    /// <param name="boot">Runs once the device exists (load the first scene here).</param>
    public WindowHost(Func<GameRuntime> runtime, Action<GameRuntime>? boot = null, int windowWidth = 1280, int windowHeight = 720)
    {
        Runtime = runtime();
        Runtime.IsHeadless = false;
        Runtime.ActivationSliceMilliseconds = ActivationSliceMilliseconds;
        Runtime.RehearsesHeldScenes = true;
        _boot = boot;
        var size = WindowSizeFor(DisplaySize(), windowWidth, windowHeight);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.X,
            PreferredBackBufferHeight = size.Y,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        Window.AllowUserResizing = true;
        Window.Title = Runtime.App.Name;
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        _frameDelayMs = FrameDelayFrom(Environment.GetEnvironmentVariable(FrameDelayVariable), Runtime.Log);
        Runtime.Quitting += () => _quit = true;
    }

    /// <summary>The size <see cref="WindowHost"/> opens its window at on this display (its drawable size
    /// at start), known before the window exists.</summary>
    public static Point OpeningSize(int windowWidth = 1280, int windowHeight = 720)
    {
        // Asked before the window's own set-up: a display that cannot be asked yet counts as unknown.
        Point display;
        try { display = DisplaySize(); }
        catch (Exception) { display = Point.Zero; }
        return WindowSizeFor(display, windowWidth, windowHeight);
    }

    /// <summary>The window's opening size: the largest size of the wanted shape within about 90 % of
    /// the display, never above the wanted size (<paramref name="display"/> zero when unknown).</summary>
    public static Point WindowSizeFor(Point display, int maxWidth, int maxHeight)
    {
        maxWidth = Math.Max(1, maxWidth);
        maxHeight = Math.Max(1, maxHeight);
        if (display.X <= 0 || display.Y <= 0) return new Point(maxWidth, maxHeight);
        float scale = Math.Min(1f, Math.Min(display.X * 0.9f / maxWidth, display.Y * 0.9f / maxHeight));
        return new Point(Math.Max(1, (int)(maxWidth * scale)), Math.Max(1, (int)(maxHeight * scale)));
    }

    private static Point DisplaySize()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new Point(mode.Width, mode.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException)
        {
            return Point.Zero;
        }
    }

    /// <summary>The frame delay setting in milliseconds (0 when unset; a bad value is logged and ignored).</summary>
    public static int FrameDelayFrom(string? value, Logger? log)
    {
        if (string.IsNullOrWhiteSpace(value)) return 0;
        if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int ms) && ms is >= 0 and <= 1000)
        {
            if (ms > 0) log?.Write(LogLevel.Info, $"Frame delay: {ms} ms a frame ({FrameDelayVariable})");
            return ms;
        }
        log?.Write(LogLevel.Warning, $"{FrameDelayVariable}='{value}' is not a number of milliseconds from 0 to 1000; no frame delay");
        return 0;
    }

    private bool _quit;

    protected override void Initialize()
    {
        base.Initialize();
        // The window's size is in force before the first scene is built and the first frame drawn.
        _graphics.ApplyChanges();
        GraphicsServices.Attach(GraphicsDevice);
        // Beside the backdrop frames, off the game thread: the boot screen's first frame draws text.
        Font.WarmUpDefault();
        Input = new WindowInput(Window, Runtime.Log);
        EngineSetup.ForWindow(Runtime, Input);
        Runtime.MakeCurrent();
        if (BackdropColor is null) Boot();
    }

    private void Boot()
    {
        _booted = true;
        _boot?.Invoke(Runtime);
        // The first step counts from here: the build is not game time (as a scene's first frame never is).
        // It is one frame long as if its turn had been waited for, and is not made to wait for it: the
        // boot screen's first picture comes a frame sooner.
        _clock.Restart();
        _lastStep = _clock.Elapsed - FrameInterval();
    }

    protected override void Update(GameTime gameTime)
    {
        Runtime.MakeCurrent();
        if (!_booted)
        {
            if (!BackdropDone()) { DrawBackdrop(); base.Update(gameTime); return; }
            Boot();
        }
        float dt = NextFrameSeconds();
        var pp = GraphicsDevice.PresentationParameters;
        Box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, Runtime.Screen.width, Runtime.Screen.height);
        Input.Poll(Box, IsActive);
        Runtime.Step(dt, RenderFrame);
        if (_frameDelayMs > 0) Thread.Sleep(_frameDelayMs);
        if (_quit) Exit();
        base.Update(gameTime);
    }

    /// <summary>Waits for the frame's turn at the target frame rate, then gives the real time since the
    /// last step (clamped).</summary>
    private float NextFrameSeconds()
    {
        var due = _lastStep + FrameInterval();
        var wait = due - _clock.Elapsed;
        if (PaceFrames && wait > TimeSpan.FromMilliseconds(1)) Thread.Sleep(wait);
        var now = _clock.Elapsed;
        float dt = (float)(now - _lastStep).TotalSeconds;
        _lastStep = now;
        return Math.Clamp(dt, 0f, MaxFrameSeconds);
    }

    private TimeSpan FrameInterval()
    {
        int fps = Runtime.Time.targetFrameRate;
        return TimeSpan.FromSeconds(1.0 / Math.Clamp(fps <= 0 ? 60 : fps, 10, 240));
    }

    private bool BackdropDone()
    {
        if (_backdropsDrawn == 0) { _clock.Start(); _firstBackdrop = _clock.Elapsed; return false; }
        return _backdropsDrawn >= BackdropFrames && (_clock.Elapsed - _firstBackdrop).TotalMilliseconds >= BackdropMilliseconds;
    }

    private void DrawBackdrop()
    {
        _backdropsDrawn++;
        var d = GraphicsDevice;
        var pp = d.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, Runtime.Screen.width, Runtime.Screen.height);
        d.SetRenderTarget(null);
        d.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        d.Clear(Color.Black);
        d.Viewport = new Viewport(box.Destination);
        d.Clear(BackdropColor ?? Color.Black);
        d.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        // Once the first backdrop is out, the drawing's shaders are compiled while the backdrop frames
        // would be idle (they last at least BackdropMilliseconds), not in the boot screen's first frame.
        if (_backdropsDrawn == 2) WarmUpDrawing(d, box);
        _drawn = true;
        BackdropDrawn?.Invoke();
    }

    private void WarmUpDrawing(GraphicsDevice d, Letterbox box)
    {
        try { RenderSystem.WarmUp(d, Runtime.Screen.width, Runtime.Screen.height, box.Destination, BackdropColor ?? Color.Black); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or OutOfMemoryException)
        {
            Runtime.Log.Write(LogLevel.Warning, "Drawing not warmed up (" + e.Message + "); the first frame compiles its shaders");
        }
        d.Viewport = new Viewport(0, 0, d.PresentationParameters.BackBufferWidth, d.PresentationParameters.BackBufferHeight);
    }

    /// <summary>After each backdrop frame is drawn, before the first scene is built.</summary>
    public event Action? BackdropDrawn;

    private void RenderFrame()
    {
        var d = GraphicsDevice;
        var pp = d.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, Runtime.Screen.width, Runtime.Screen.height);
        d.SetRenderTarget(null);
        d.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (box.HasBars) d.Clear(Color.Black);
        var render = Runtime.GetSystem<RenderSystem>();
        render.Render(d, Runtime.Screen.width, Runtime.Screen.height, box.Destination);
        if (Runtime.IsRehearsingScene) Rehearse(render, d);
        _drawn = true;
        FrameDrawn?.Invoke();
    }

    private RenderTarget2D? _rehearsal;
    private readonly List<object> _rehearsalParts = new();
    private int _rehearsed;
    private Scene? _rehearsedScene;

    /// <summary>The target the scene behind the curtain is drawn into. Its first draw's one-time work (glyphs
    /// at their sizes, uploads, first-use code) does not depend on the target's size, and a small one is
    /// filled at almost no cost: with software GL, filling a window-sized target per part (and waiting for
    /// it at each upload, which waits for the GPU) was most of the longest frames of the curtain.</summary>
    internal static readonly Point RehearsalSize = new(64, 36);

    // The scene behind the curtain, drawn where it is never seen, a few parts a frame within the
    // activation's slice time.
    private void Rehearse(RenderSystem render, GraphicsDevice d)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(ActivationSliceMilliseconds * Stopwatch.Frequency / 1000.0);
        try
        {
            // A scene loaded right now ends an activation mid-way: the next one starts its own list.
            if (_rehearsal is null || !ReferenceEquals(_rehearsedScene, Runtime.ActiveScene))
            {
                _rehearsal?.Dispose();
                _rehearsal = new RenderTarget2D(d, RehearsalSize.X, RehearsalSize.Y);
                render.CollectHeldParts(_rehearsalParts);
                _rehearsedScene = Runtime.ActiveScene;
                _rehearsed = 0;
            }
            while (_rehearsed < _rehearsalParts.Count)
            {
                var part = _rehearsalParts[_rehearsed++];
                if (part is EngineObject { IsDestroyed: true }) continue; // a camera; a canvas's parts check their own
                render.RehearseHeldPart(d, _rehearsal, Runtime.Screen.width, Runtime.Screen.height, part);
                if (Stopwatch.GetTimestamp() >= deadline) break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException or NotSupportedException)
        {
            Runtime.Log.Write(LogLevel.Warning, "The scene behind the curtain was not drawn ahead (" + e.Message + "); its first frame draws it all");
            _rehearsed = _rehearsalParts.Count;
        }
        d.Viewport = new Viewport(0, 0, d.PresentationParameters.BackBufferWidth, d.PresentationParameters.BackBufferHeight);
        if (_rehearsed < _rehearsalParts.Count) return;
        _rehearsal?.Dispose();
        _rehearsal = null;
        _rehearsedScene = null;
        _rehearsalParts.Clear();
        Runtime.SceneRehearsed();
    }

    /// <summary>After each frame is drawn into the window (the frame-time measurement listens).</summary>
    public event Action? FrameDrawn;

    protected override void Draw(GameTime gameTime)
    {
        // Before the first step there is nothing drawn yet: show black rather than whatever the buffer holds.
        if (!_drawn) GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Close();
        base.OnExiting(sender, args);
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        Runtime.MakeCurrent();
        try { Runtime.Prefs.Flush(); }
        catch (Exception e) { Runtime.Log.Write(LogLevel.Error, "Preferences not flushed on exit: " + e.Message); }
        Runtime.Dispose();
    }
}
