using System.Diagnostics;
using CakeGame.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Bench;

/// <summary>
/// One built scene of the game played headless on this thread's graphics device: booted through
/// the loader, stepped until the curtain has gone and the scene has settled, then stepped frame by
/// frame with the frame drawn into a target as the window draws it: the screen (the reference size)
/// mapped onto a target of the window's size, or of the screen's own size when no window is given.
/// </summary>
public sealed class ScenePlay : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameRuntime Runtime { get; }
    public string Scene { get; }
    private readonly string _data;
    /// <summary>The play's own data folder (deleted at the end).</summary>
    public string DataPath => _data;
    private readonly RenderTarget2D _target;
    private readonly RenderSystem _render;
    private readonly Action _drawFrame;
    private readonly GraphicsDevice _device;
    private readonly Rectangle _output;

    /// <summary>The scenes whose own work is built (the hub and the baking road).</summary>
    public static IReadOnlyList<string> BuiltScenes => CakeGameDefinition.AllSceneNames.Except(CakeGameDefinition.ScaffoldScenes).ToArray();

    public ScenePlay(string scene, int width = 1920, int height = 1080, Point? window = null)
    {
        Scene = scene;
        // As the game does: code compiled in the background from the start.
        CodeWarmup.Start(typeof(GameRuntime).Assembly, typeof(CakeGameDefinition).Assembly);
        _device = GraphicsServices.InitializeOnCurrentThread().Device;
        _data = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(CakeGameDefinition.Create(scene), new RuntimeOptions
        {
            DataPath = _data, LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
        });
        EngineSetup.ForHeadless(Runtime);
        Runtime.GetSystem<InputSystem>();   // as the window's: there from the start, not made by the first read
        // The window's sound backend (silent with ALSOFT_DRIVERS=null): the headless one writes a record
        // of every call for tests, which is not what a player's frame pays for.
        Runtime.GetSystem<AudioSystem>().UseBackend(new MonoGameAudioBackend(Runtime.Log));
        _render = Runtime.GetSystem<RenderSystem>();
        var size = window ?? new Point(width, height);
        _target = new RenderTarget2D(_device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None);
        _output = new Letterbox(size.X, size.Y, width, height).Destination;
        _drawFrame = DrawFrame;
        Runtime.SceneLoaded += SeedGame;
        Runtime.LoadSceneNow(BootScene.SceneName);
    }

    /// <summary>The seed of the mini-games' draws in a play, so the same eggs fall at the same frames run after run.</summary>
    public const int Seed = 20;

    // Set when the scene has woken, before its first start reads the draw (the game itself keeps the shared one).
    private static void SeedGame(CakeGame.Engine.Scene scene)
    {
        // The shared draw is still made for this thread as the game's own draws would make it (sounds use it).
        Random.Shared.Next();
        if (EggCatchingGameManager.instance is { } eggs) eggs.random = new Random(Seed);
        if (ChickFindController.instance is { } chicks) chicks.random = new Random(Seed);
    }

    /// <summary>Steps until the scene is active with its curtain gone, then <paramref name="settleSeconds"/> more.</summary>
    public void Arrive(float settleSeconds = 3f)
    {
        for (int i = 0; i < 60 * 30; i++)
        {
            if (Runtime.ActiveScene.name == Scene && TranslationSceneManager.instance is { isPanelShown: false }) break;
            Step();
        }
        if (Runtime.ActiveScene.name != Scene) throw new InvalidOperationException($"never arrived in '{Scene}' (in '{Runtime.ActiveScene.name}')");
        for (int i = 0; i < (int)(settleSeconds / Dt); i++) Step();
    }

    /// <summary>One frame: the runtime's step with the frame drawn inside it.</summary>
    public void Step() => Runtime.Step(Dt, _drawFrame);

    /// <summary>The frame drawn again (no step), into the same target.</summary>
    public void DrawFrame()
    {
        _device.SetRenderTarget(_target);
        _render.Render(_device, Runtime.Screen.width, Runtime.Screen.height, _output);
        _device.SetRenderTarget(null);
    }

    /// <summary>The last drawn frame as a PNG (the target's size), to look at or compare.</summary>
    public void SavePng(string path)
    {
        var pixels = new Color[_target.Width * _target.Height];
        _target.GetData(pixels);
        File.WriteAllBytes(path, ImageCodec.EncodePng(pixels, _target.Width, _target.Height));
    }

    private readonly Color[] _probe = new Color[1];
    private RenderTarget2D? _fence;

    /// <summary>Waits for the GPU to finish what was sent (a 1x1 read, so nothing big is allocated).</summary>
    public void Finish()
    {
        _fence ??= new RenderTarget2D(_device, 1, 1);
        _device.SetRenderTarget(_fence);
        _device.Clear(Color.Transparent);
        _device.SetRenderTarget(null);
        _fence.GetData(_probe);
    }

    /// <summary>Steps <paramref name="frames"/> frames, each measured: wall time (GPU finished) and bytes allocated on this thread.</summary>
    /// <param name="beforeFrame">Runs before each frame, outside the measure (input a player would give).</param>
    public (double[] ms, long[] bytes) Measure(int frames, Action<int>? beforeFrame = null)
    {
        var ms = new double[frames];
        var bytes = new long[frames];
        Finish();
        MeasureMarks.Begin();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            Finish();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        MeasureMarks.End();
        return (ms, bytes);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _target.Dispose();
        _fence?.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Marks the measured frames for an allocation trace (bench/AllocTrace): an object of each type is made
/// just before the first measured frame and just after the last, outside the counted bytes.
/// </summary>
public static class MeasureMarks
{
    private sealed class MeasureBegin;
    private sealed class MeasureEnd;
    private static object? _last;
    public static void Begin() => _last = new MeasureBegin();
    public static void End() => _last = new MeasureEnd();
}
