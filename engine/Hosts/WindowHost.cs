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
/// Each MonoGame update steps the runtime once and draws the frame inside the step (between late
/// update and end-of-frame routines) into the back buffer; MonoGame's draw only presents it. The back
/// buffer has no depth (drawing sorts on the CPU) and keeps its contents when a capture borrows the
/// device mid-frame. The frame rate follows
/// <see cref="Application.targetFrameRate"/>; <see cref="Application.Quit"/> closes the window after
/// the frame; preferences are flushed on exit.
/// </summary>
public sealed class WindowHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action<GameRuntime>? _boot;
    private bool _drawn;
    private int _appliedFrameRate;
    private bool _closed;

    public GameRuntime Runtime { get; }
    public WindowInput Input { get; private set; } = null!;
    public Letterbox Box { get; private set; }

    /// <param name="runtime">The runtime to drive (it becomes the process's current runtime).</param>
    /// <param name="boot">Runs once the device exists (load the first scene here).</param>
    public WindowHost(GameRuntime runtime, Action<GameRuntime>? boot = null, int windowWidth = 1280, int windowHeight = 720)
    {
        Runtime = runtime;
        runtime.IsHeadless = false;
        _boot = boot;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowWidth,
            PreferredBackBufferHeight = windowHeight,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        Window.AllowUserResizing = true;
        Window.Title = runtime.App.Name;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        ApplyFrameRate();
        runtime.Quitting += () => _quit = true;
    }

    private bool _quit;

    protected override void Initialize()
    {
        base.Initialize();
        GraphicsServices.Attach(GraphicsDevice);
        Input = new WindowInput(Window, Runtime.Log);
        EngineSetup.ForWindow(Runtime, Input);
        Runtime.MakeCurrent();
        _boot?.Invoke(Runtime);
    }

    private void ApplyFrameRate()
    {
        int fps = Runtime.Time.targetFrameRate;
        if (fps <= 0) fps = 60;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(fps, 10, 240));
    }

    protected override void Update(GameTime gameTime)
    {
        Runtime.MakeCurrent();
        var pp = GraphicsDevice.PresentationParameters;
        Box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, Runtime.Screen.width, Runtime.Screen.height);
        Input.Poll(Box, IsActive);
        Runtime.Step((float)gameTime.ElapsedGameTime.TotalSeconds, RenderFrame);
        ApplyFrameRate();
        if (_quit) Exit();
        base.Update(gameTime);
    }

    private void RenderFrame()
    {
        var d = GraphicsDevice;
        var pp = d.PresentationParameters;
        var box = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight, Runtime.Screen.width, Runtime.Screen.height);
        d.SetRenderTarget(null);
        d.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (box.HasBars) d.Clear(Color.Black);
        Runtime.GetSystem<RenderSystem>().Render(d, Runtime.Screen.width, Runtime.Screen.height, box.Destination);
        _drawn = true;
        FrameDrawn?.Invoke();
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
