using BenchmarkDotNet.Attributes;
using CakeGame;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// The drawing mode's painting layer at full screen (1920x1080): one frame of a long, quick ink stroke (the
/// dabs since the last frame and the changed region handed on), taking back a stroke across the whole
/// layer, and Done's scan of the whole layer for the painted box. Measures only.
/// </summary>
[MemoryDiagnoser]
public class PaintBench
{
    private const int W = 1920, H = 1080;
    private GameRuntime _runtime = null!;
    private string _dataPath = null!;
    private PaintCanvas _canvas = null!;
    private Texture _scanned = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false, ScreenWidth = W, ScreenHeight = H });
        _canvas = new PaintCanvas(W, H) { lineSize = 24, lineColor = new Color(240, 80, 79), historyLimit = 30 };
        _canvas.BeginStroke(new Vector2(100, 540));
        // A layer with one small mark near the middle: the scan still reads every pixel.
        _scanned = new Texture(W, H);
        _scanned.SetPixel(960, 540, Color.White);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _canvas.Dispose();
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }

    /// <summary>A finger moving 40 px a frame along a long looping path.</summary>
    [Benchmark]
    public void StrokeFrame()
    {
        _t += 0.02f;
        var p = new Vector2(960 + 800 * MathF.Sin(_t), 540 + 420 * MathF.Sin(_t * 1.7f));
        _canvas.MoveStroke(p);
        _canvas.Upload();
    }

    private PaintCanvas? _big;

    [IterationSetup(Target = nameof(UndoLargeStroke))]
    public void PaintLargeStroke()
    {
        _big ??= new PaintCanvas(W, H) { lineSize = 64 };
        _big.Clear();
        _big.BeginStroke(new Vector2(20, 20));
        for (int i = 1; i <= 40; i++) _big.MoveStroke(new Vector2(20 + i * 47, i % 2 == 0 ? 20 : 1060));
        _big.EndStroke();
    }

    /// <summary>Taking back a zigzag over the whole layer (most of its tiles).</summary>
    [Benchmark]
    public bool UndoLargeStroke() => _big!.Undo();

    [Benchmark]
    public (int, int, int, int) CropScan() => MenuCutAndCatch.PaintedBox(_scanned);
}
