using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>
/// A GPU drawing target whose pixels can be read back into a <see cref="Texture"/>. The GPU side is
/// created on first use on the graphics thread; sizes are in pixels. Drawing sorts on the CPU and never
/// reads depth, so the target has no depth buffer whatever <see cref="depth"/> says; its contents are
/// kept between uses, as a camera that does not clear draws over what it drew before.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    private string _name = "RenderTexture";
    private RenderTarget2D? _target;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height}");
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public int width { get; }
    public int height { get; }
    public int depth { get; }
    public override string name { get => _name; set => _name = value ?? ""; }

    /// <summary>The target <see cref="Texture.ReadPixels"/> reads from in the current runtime; null = the screen.</summary>
    public static RenderTexture? active
    {
        get => GameRuntime.CurrentOrNull?.ActiveRenderTexture;
        set => GameRuntime.Current.ActiveRenderTexture = value;
    }

    public static RenderTexture GetTemporary(int width, int height, int depth = 24) => new(width, height, depth);
    public static void ReleaseTemporary(RenderTexture? rt) => rt?.Release();

    internal RenderTarget2D GetTarget(GraphicsDevice device)
    {
        if (_target is null || _target.IsDisposed || _target.GraphicsDevice != device)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return _target;
    }

    /// <summary>Reads a block (lower-left origin) as premultiplied pixels, top row first.</summary>
    internal Color[] ReadTopDown(Rectangle bottomLeftRect)
    {
        var r = ClampRect(bottomLeftRect);
        var data = new Color[Math.Max(0, r.Width * r.Height)];
        if (data.Length == 0) return data;
        var gs = GraphicsServices.Shared;
        gs.Invoke(() =>
        {
            var target = GetTarget(gs.Device);
            target.GetData(0, new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height), data, 0, data.Length);
        });
        return data;
    }

    /// <summary>Reads the whole target into <paramref name="destination"/> (width x height pixels, top row first) without allocating.</summary>
    internal void ReadAllInto(Color[] destination)
    {
        if (destination.Length < width * height) throw new ArgumentException("The buffer is smaller than the target");
        var gs = GraphicsServices.Shared;
        gs.Invoke(() => GetTarget(gs.Device).GetData(0, new Rectangle(0, 0, width, height), destination, 0, width * height));
    }

    internal Rectangle ClampRect(Rectangle r)
    {
        int x0 = Math.Clamp(r.X, 0, width), y0 = Math.Clamp(r.Y, 0, height);
        int x1 = Math.Clamp(r.Right, x0, width), y1 = Math.Clamp(r.Bottom, y0, height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The whole target as a new texture.</summary>
    public Texture ToTexture()
    {
        var data = ReadTopDown(new Rectangle(0, 0, width, height));
        return new Texture(width, height, data, name);
    }

    /// <summary>Draws a texture stretched over the whole target (the GPU resize), replacing its content.</summary>
    public static void Blit(Texture source, RenderTexture destination)
    {
        var gs = GraphicsServices.Shared;
        gs.Invoke(() =>
        {
            var d = gs.Device;
            var ctx = RenderSystem.SharedContext(d);
            d.SetRenderTarget(destination.GetTarget(d));
            ctx.Recorder = null;
            ctx.Begin(destination.width, destination.height);
            ctx.Clear(Color.Transparent);
            ctx.DrawTexture(source, new Rect(0, 0, destination.width, destination.height), new Rect(0, 0, 1, 1), Color.White);
            ctx.End();
            d.SetRenderTarget(null);
        });
    }

    public void Release()
    {
        var t = _target;
        _target = null;
        if (t is not null && GraphicsServices.IsAvailable) GraphicsServices.Shared.Release(t);
    }

    internal override void OnDestroyRequested()
    {
        Release();
        IsDestroyed = true;
    }
}

