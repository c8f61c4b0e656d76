using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Frame cost of running tweens in steady state: moves, scales, fades and looping sequences on many
/// objects, stepped at 60 frames a second. Objects = 0 is the bare frame for comparison: tweens should
/// add time but no allocated bytes, since stepping reuses everything and only creating a tween allocates.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private sealed class Tint : Component, IColorTarget
    {
        public Color color { get; set; } = Color.White;
    }

    private GameRuntime _runtime = null!;
    private string _dataPath = "";

    [Params(0, 100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false });
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("item" + i);
            var t = go.transform;
            t.DOMove(new Vector3(i % 10, i / 10f, 0), 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack);
            go.AddComponent<Tint>().DOFade(0f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            if (i % 4 == 0)
                DOTween.Sequence()
                    .Append(t.DOLocalRotate(new Vector3(0, 0, 30), 0.3f))
                    .Append(t.DOLocalRotate(Vector3.Zero, 0.3f))
                    .AppendInterval(0.2f)
                    .SetLoops(-1, LoopType.Restart);
        }
        // Past the first steps, where start values are read: measure the steady state only.
        _runtime.Run(5);
    }

    [Benchmark]
    public void StepOneFrame() => _runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
