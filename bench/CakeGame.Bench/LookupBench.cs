using BenchmarkDotNet.Attributes;
using CakeGame.Engine;

namespace CakeGame.Bench;

/// <summary>
/// Lookups and text measuring as scripts call them while playing: `GameObject.Find` by name, by path and by tag over
/// a scene of about 600 objects (the one found is the last one walked), and a label measured at its size (one line,
/// and three). None of them should allocate.
///   dotnet run -c Release --project bench/CakeGame.Bench -- --filter '*LookupBench*'
/// </summary>
[MemoryDiagnoser]
public class LookupBench
{
    private GameRuntime _runtime = null!;
    private string _dataPath = "";
    private Font? _font;
    private const string OneLine = "Score: 12345", ThreeLines = "Well done!\nYou have a new gift\nin the bakery";

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false });
        // Twenty roots of thirty objects, three deep, the searched one last.
        for (int r = 0; r < 20; r++)
        {
            var root = new GameObject("Root" + r);
            for (int i = 0; i < 10; i++)
            {
                var a = new GameObject("Item" + i);
                a.transform.SetParent(root.transform);
                var b = new GameObject("Part");
                b.transform.SetParent(a.transform);
                new GameObject("Leaf").transform.SetParent(b.transform);
            }
        }
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel") { tag = "Finish" };
        panel.transform.SetParent(canvas.transform);
        _font = Font.Default;
        _font?.Measure(OneLine, 40);
        _font?.Measure(ThreeLines, 40);
    }

    [Benchmark]
    public GameObject? FindByName() => GameObject.Find("Panel");

    [Benchmark]
    public GameObject? FindByPath() => GameObject.Find("Canvas/Panel");

    [Benchmark]
    public GameObject? FindWithTag() => GameObject.FindWithTag("Finish");

    [Benchmark]
    public float MeasureOneLine() => _font?.Measure(OneLine, 40).X ?? 0;

    [Benchmark]
    public float MeasureThreeLines() => _font?.Measure(ThreeLines, 40).X ?? 0;

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }
}
