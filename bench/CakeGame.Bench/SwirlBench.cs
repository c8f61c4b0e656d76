using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// One stirring pass on a batter picture of the bowls' size, for the spoon's and the whisk's radius:
/// the bare kernel, the bowl's pass (copy of the block it reads, the kernel, the block written back to
/// the texture for a region upload), and the same pass done the plain way (whole picture copied and
/// written back). Measures only.
///   dotnet run -c Release --project bench/CakeGame.Bench -- --filter '*SwirlBench*'
/// </summary>
[MemoryDiagnoser]
public class SwirlBench
{
    private const int Size = MixBakingMaterialScene.BatterPictureSize;

    [Params(35, 45)]
    public int Radius { get; set; }

    private GameRuntime _runtime = null!;
    private string _dataPath = null!;
    private Color[] _before = null!, _after = null!;
    private Twist_Quo _bowl = null!;
    private Texture _plain = null!;
    private float _u;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(CakeGameDefinition.Create(), new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false });
        var rnd = new Random(7);
        var batter = new Texture(Size, Size);
        var px = new Color[Size * Size];
        for (int i = 0; i < px.Length; i++) px[i] = new Color(rnd.Next(200, 256), rnd.Next(150, 240), rnd.Next(60, 200), 255);
        batter.SetPixels(px);
        _before = (Color[])px.Clone();
        _after = (Color[])px.Clone();
        _plain = batter.Clone();
        _bowl = _runtime.Build(() =>
        {
            var go = new GameObject("Batter");
            go.AddComponent<MeshRenderer>().mesh = Mesh.Bowl(1.45f, 0.12f, 48, 6);
            var q = go.AddComponent<Twist_Quo>();
            q.resourceTexture = batter;
            q.bowlRadius = Size / 2;
            return q;
        });
        _runtime.Step(1f / 60f);
        _bowl.effectRadius = Radius;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }

    // The finger wanders a little so no pass repeats the last one exactly.
    private float NextU() => _u = _u > 40f ? 0f : _u + 1.37f;

    [Benchmark(Baseline = true)]
    public void Kernel() =>
        SwirlKernel.Pass(_before, _after, SwirlKernel.Area.Whole(Size, Size), Size / 2, Size / 2, 140f + NextU(), 170.3f,
            Radius, Size / 2, 20f * Twist_Quo.SwirlStepSeconds);

    [Benchmark]
    public void BowlPass() => _bowl.OnHoldOnScreen(140f + NextU(), 170.3f);

    [Benchmark]
    public void WholePicturePass()
    {
        var pixels = _plain.GetPixels();
        var scratch = (Color[])pixels.Clone();
        SwirlKernel.Pass(scratch, pixels, SwirlKernel.Area.Whole(Size, Size), Size / 2, Size / 2, 140f + NextU(), 170.3f,
            Radius, Size / 2, 20f * Twist_Quo.SwirlStepSeconds);
        _plain.SetPixels(pixels);
        _plain.Apply(false);
    }
}
