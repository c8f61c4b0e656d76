using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Editable pictures as the mixing bowls use them: writing a block of a 512x512 texture (CPU only, and
/// with its region upload) and a whole-picture read, write and upload (one swirl pass). Measures only.
/// </summary>
[MemoryDiagnoser]
public class PixelBench
{
    private const int Size = 512;
    private GameRuntime _runtime = null!;
    private string _dataPath = null!;
    private Texture _texture = null!;
    private Color[] _block = null!;
    private Color[] _whole = null!;
    private GraphicsServices? _graphics;

    [Params(64, 128)]
    public int Block { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false, ScreenWidth = 1920, ScreenHeight = 1080 });
        _texture = new Texture(Size, Size);
        _block = Enumerable.Repeat(new Color(240, 200, 120), Block * Block).ToArray();
        _whole = new Color[Size * Size];
        if (GraphicsServices.TryGet(out var g) || TryStartGraphics(out g)) _graphics = g;
    }

    private static bool TryStartGraphics(out GraphicsServices g)
    {
        try { g = GraphicsServices.Shared; return true; }
        catch (Exception) { g = null!; return false; } // no device: the upload benchmarks measure the CPU part only
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }

    [Benchmark]
    public void WriteBlock()
    {
        _texture.SetPixels(100, 200, Block, Block, _block);
        _texture.Apply();
    }

    [Benchmark]
    public void WriteBlockAndUpload()
    {
        _texture.SetPixels(100, 200, Block, Block, _block);
        _texture.Apply();
        if (_graphics is { } g) g.Invoke(() => _texture.GetNativeTexture(g.Device));
    }

    /// <summary>Read all, write all, upload all: the cost of a pass that rewrites the whole picture.</summary>
    [Benchmark]
    public void WholePictureRoundTrip()
    {
        _texture.GetPixels(_whole);
        _texture.SetPixels(_whole);
        _texture.Apply();
        if (_graphics is { } g) g.Invoke(() => _texture.GetNativeTexture(g.Device));
    }
}

/// <summary>A finger's ray from the camera onto a tilted quad and onto a bowl mesh of 720 triangles. Measures only.</summary>
[MemoryDiagnoser]
public class SurfaceRaycastBench
{
    private GameRuntime _runtime = null!;
    private string _dataPath = null!;
    private Camera _camera = null!;
    private Ray _quadRay, _bowlRay;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false, ScreenWidth = 1920, ScreenHeight = 1080 });
        _camera = new GameObject("cam").AddComponent<Camera>();
        _camera.orthographicSize = 5.4f;
        _camera.transform.position = new Vector3(0, 0, -10);
        var quad = new GameObject("quad");
        quad.transform.position = new Vector3(-4, 0, 0);
        quad.transform.eulerAngles = new Vector3(30, 0, 0);
        quad.AddComponent<SurfaceCollider>().sharedMesh = Mesh.Quad(4, 4);
        var bowl = new GameObject("bowl");
        bowl.transform.position = new Vector3(4, 0, 0);
        bowl.AddComponent<SurfaceCollider>().sharedMesh = Mesh.Bowl(2f, 0.6f, 48, 8);
        _quadRay = _camera.ScreenPointToRay(_camera.WorldToScreenPoint(new Vector3(-3.3f, 0.4f, 0)));
        _bowlRay = _camera.ScreenPointToRay(_camera.WorldToScreenPoint(new Vector3(4.7f, -0.9f, 0)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool RaycastQuad() => SurfaceRaycast.Raycast(_quadRay, out _);

    [Benchmark]
    public bool RaycastBowl() => SurfaceRaycast.Raycast(_bowlRay, out _);
}
