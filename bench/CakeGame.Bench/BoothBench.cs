using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// The photo booth's picture work: the transparent capture of the plate area (two renderings of the
/// camera with its world canvas and two read-backs, on the main thread) and the screenshot's save of a
/// 1920x1080 frame (JPEG, the 30 % thumbnail and its JPEG, both files written; on a worker in the game).
/// Measures only.
/// </summary>
[MemoryDiagnoser]
public class BoothBench
{
    private GameRuntime _runtime = null!;
    private string _data = "";
    private Camera _camera = null!;
    private Color[] _frame = null!;
    private int _n;

    [GlobalSetup(Targets = new[] { nameof(TransparentCaptureOfThePlate), nameof(JpegAndThumbnailOfAFullHdFrame) })]
    public void Setup()
    {
        GraphicsServices.InitializeOnCurrentThread();
        _data = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _data, LogToConsole = false, LogToFile = false, ScreenWidth = 1920, ScreenHeight = 1080 });
        _runtime.MakeCurrent();
        _camera = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        _camera.orthographicSize = 4.9f;
        _camera.transform.position = new Vector3(0, 0, -10);
        var tex = new Engine.Texture(256, 256);
        tex.SetPixels(Enumerable.Repeat(new Color(255, 179, 201), 256 * 256).ToArray());
        var sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f), 100f);
        for (int i = 0; i < 12; i++)
        {
            var r = new GameObject("part" + i).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.transform.position = new Vector3(-3 + i * 0.5f, -1 + (i % 3) * 0.8f, 0);
        }
        var canvas = UI.CreateCanvas("CanvasStamp", RenderMode.WorldSpace);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        canvas.rectTransform.sizeDelta = new Vector2(2400, 1200);
        for (int i = 0; i < 6; i++) UI.CreateImage(canvas.transform, "stamp" + i, sprite).rectTransform.anchoredPosition = new Vector2(-300 + i * 120, 150);
        _runtime.Step(1f / 60f);
        var rnd = new Random(3);
        _frame = new Color[1920 * 1080];
        for (int i = 0; i < _frame.Length; i++) _frame[i] = new Color(120 + (i % 1920) / 16, 200 - (i / 1920) / 8, rnd.Next(80, 160), 255);
    }

    private List<Color[]> _tenFrames = null!;
    private byte[] _tenFramesGif = null!;
    private GifRecorder _recorder = null!;

    [GlobalSetup(Targets = new[] { nameof(EncodeTenFramesOf960x540), nameof(DecodeTenFramesOf960x540), nameof(RecordOneFrame) })]
    public void SetupGif()
    {
        Setup();
        _tenFrames = Enumerable.Range(0, 10).Select(f =>
        {
            var px = new Color[960 * 540];
            for (int i = 0; i < px.Length; i++) px[i] = new Color((i % 960) / 4 + f * 3, (i / 960) / 3, 150 - f * 5, 255);
            return px;
        }).ToList();
        _tenFramesGif = GifCodec.Encode(_tenFrames, 960, 540, Enumerable.Repeat(10, 10).ToArray());
        _recorder = new GameObject("recorder").AddComponent<GifRecorder>();
        _recorder.maxDuration = 100000f; // the ring never fills while measuring
        _recorder.source = _camera;
    }

    [Benchmark]
    public byte[] EncodeTenFramesOf960x540() => GifCodec.Encode(_tenFrames, 960, 540, Enumerable.Repeat(10, 10).ToArray());

    [Benchmark]
    public int DecodeTenFramesOf960x540() => GifCodec.Decode(_tenFramesGif).Frames.Count;

    /// <summary>One frame step that records a frame: its render and read-back, and the ring buffer it fills.</summary>
    [Benchmark]
    public int RecordOneFrame()
    {
        if (_recorder.State != GifRecorderState.Recording || _recorder.FrameCount > 2000) _recorder.Record();
        _runtime.Step(0.1f);
        return _recorder.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>The plate area as the booth captures it at 1920x1080: about 820x600 pixels.</summary>
    [Benchmark]
    public Engine.Texture? TransparentCaptureOfThePlate() => TransparentCapture.Capture(_camera, new Rect(550, 180, 820, 600));

    [Benchmark]
    public string? JpegAndThumbnailOfAFullHdFrame()
    {
        var write = CakeGame.SaveSystem.PrepareScrenshot((++_n).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_3_4");
        return write!(_frame, 1920, 1080);
    }
}
