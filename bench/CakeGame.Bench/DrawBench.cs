using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Bench;

/// <summary>
/// N moving sprites drawn through the engine (a frame step, sorting, batching) against a bare
/// MonoGame SpriteBatch loop drawing the same sprites from the same textures into a target of the
/// same size. Measures only; allocations per frame come from the memory diagnoser.
///   dotnet run -c Release --project bench/CakeGame.Bench -- --filter '*DrawBench*'
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    private const int Width = 1920, Height = 1080;

    [Params(200, 2000)]
    public int N;

    private GraphicsServices _gpu = null!;
    private GameRuntime _runtime = null!;
    private RenderSystem _render = null!;
    private RenderTarget2D _target = null!;
    private SpriteBatch _batch = null!;
    private Engine.Texture[] _textures = null!;
    private Texture2D[] _gpuTextures = null!;
    private Vector2[] _positions = null!;
    private Vector2[] _velocities = null!;
    private string _data = "";

    private sealed class Mover : Component
    {
        public Vector3 velocity;
        protected override void Update()
        {
            var p = transform.localPosition + velocity * Time.deltaTime;
            if (p.X < -9.6f || p.X > 9.6f) velocity.X = -velocity.X;
            if (p.Y < -5.4f || p.Y > 5.4f) velocity.Y = -velocity.Y;
            transform.localPosition = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _gpu = GraphicsServices.InitializeOnCurrentThread();
        _data = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _data, LogToConsole = false, LogToFile = false });
        _render = _runtime.GetSystem<RenderSystem>();
        _target = new RenderTarget2D(_gpu.Device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _batch = new SpriteBatch(_gpu.Device);

        // Four small textures, as a scene uses a handful of sprite sheets.
        var colors = new[] { Color.Pink, Color.LightBlue, Color.LightGreen, Color.Khaki };
        _textures = colors.Select(c =>
        {
            var t = new Engine.Texture(64, 64);
            t.SetPixels(Enumerable.Repeat(c, 64 * 64).ToArray());
            return t;
        }).ToArray();
        _gpuTextures = _textures.Select(t => t.GetNativeTexture(_gpu.Device)).ToArray();

        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.transform.position = new Vector3(0, 0, -10);

        var rnd = new Random(1);
        _positions = new Vector2[N];
        _velocities = new Vector2[N];
        for (int i = 0; i < N; i++)
        {
            var pos = new Vector2((float)rnd.NextDouble() * 19.2f - 9.6f, (float)rnd.NextDouble() * 10.8f - 5.4f);
            var vel = new Vector2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * 4f;
            var go = new GameObject("s" + i);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(_textures[i % 4], new Vector2(0.5f, 0.5f));
            r.sortingOrder = i % 4; // keeps same-texture sprites together, as layered scenes do
            go.transform.localPosition = new Vector3(pos, 0);
            go.AddComponent<Mover>().velocity = new Vector3(vel, 0);
            _positions[i] = new Vector2(960 + pos.X * 100, 540 - pos.Y * 100);
            _velocities[i] = vel * 100;
        }
        _runtime.Step(1f / 60);
    }

    [Benchmark(Description = "engine: step + sort + draw")]
    public void Engine()
    {
        _runtime.Step(1f / 60, () =>
        {
            var d = _gpu.Device;
            d.SetRenderTarget(_target);
            _render.Render(d, Width, Height);
            d.SetRenderTarget(null);
        });
        Finish();
    }

    [Benchmark(Baseline = true, Description = "bare SpriteBatch")]
    public void Bare()
    {
        const float dt = 1f / 60;
        for (int i = 0; i < _positions.Length; i++)
        {
            var p = _positions[i] + _velocities[i] * dt;
            if (p.X < 0 || p.X > Width) _velocities[i].X = -_velocities[i].X;
            if (p.Y < 0 || p.Y > Height) _velocities[i].Y = -_velocities[i].Y;
            _positions[i] = p;
        }
        var d = _gpu.Device;
        d.SetRenderTarget(_target);
        d.Clear(new Color(49, 77, 121));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        // Same grouping by texture as the engine's sort order.
        for (int t = 0; t < 4; t++)
            for (int i = t; i < _positions.Length; i += 4)
                _batch.Draw(_gpuTextures[t], _positions[i], null, Color.White, 0f, new Vector2(32, 32), 1f, SpriteEffects.None, 0f);
        _batch.End();
        d.SetRenderTarget(null);
        Finish();
    }

    // Wait for the GPU so both sides pay for their own drawing, not the next iteration's. Reading
    // the big target would allocate a whole frame inside MonoGame; a 1x1 target read syncs as well.
    private readonly Color[] _probe = new Color[1];
    private RenderTarget2D? _fence;
    private void Finish()
    {
        var d = _gpu.Device;
        _fence ??= new RenderTarget2D(d, 1, 1);
        d.SetRenderTarget(_fence);
        d.Clear(Color.Transparent);
        d.SetRenderTarget(null);
        _fence.GetData(_probe);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _target.Dispose();
        _batch.Dispose();
        _fence?.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
