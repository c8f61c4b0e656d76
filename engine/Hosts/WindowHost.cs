using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>
/// The desktop window. The game is drawn at the runtime's screen size (the 1920x1080 reference
/// unless the options say otherwise) into an offscreen target, which is scaled to fit the window
/// with bars (<see cref="Letterbox"/>). So <see cref="Screen"/> always reports reference pixels,
/// whatever the window size, and captures have the same size everywhere; pointer positions are
/// converted from window pixels to those screen pixels (bottom-left origin).
///
/// Each MonoGame update steps the runtime once and draws the frame inside the step (between late
/// update and end-of-frame routines); MonoGame's draw only presents it. The frame rate follows
/// <see cref="Application.targetFrameRate"/>; <see cref="Application.Quit"/> closes the window after
/// the frame; preferences are flushed on exit.
/// </summary>
public sealed class WindowHost : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action<GameRuntime>? _boot;
    private RenderTarget2D? _screen;
    private SpriteBatch? _present;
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
        };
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
        _present = new SpriteBatch(GraphicsDevice);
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

    private RenderTarget2D ScreenTarget()
    {
        int w = Runtime.Screen.width, h = Runtime.Screen.height;
        if (_screen is null || _screen.Width != w || _screen.Height != h)
        {
            _screen?.Dispose();
            _screen = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        }
        return _screen;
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
        var target = ScreenTarget();
        GraphicsDevice.SetRenderTarget(target);
        Runtime.GetSystem<RenderSystem>().Render(GraphicsDevice, target.Width, target.Height);
        GraphicsDevice.SetRenderTarget(null);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        if (_screen is not null && _present is not null)
        {
            _present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
            _present.Draw(_screen, Box.Destination, Color.White);
            _present.End();
        }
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
