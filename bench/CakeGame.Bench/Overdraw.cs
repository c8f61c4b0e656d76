using CakeGame.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Bench;

/// <summary>
/// How much of the screen one frame fills: clears and quads that cover (nearly) the whole screen are
/// full-screen layers; the fill is every quad's area over the screen's (1.0 = each pixel drawn once).
/// </summary>
public sealed class Overdraw : IDrawRecorder
{
    public int FullScreenLayers { get; private set; }
    /// <summary>Of those, drawn without blending.</summary>
    public int OpaqueLayers { get; private set; }
    public double Fill { get; private set; }
    public int Quads { get; private set; }
    private double _area = 1;
    private Rectangle _output;

    /// <summary>Counts the scene's current frame, drawn again without a step.</summary>
    public static Overdraw Of(ScenePlay play)
    {
        var counter = new Overdraw();
        var render = play.Runtime.GetSystem<RenderSystem>();
        render.Recorder = counter;
        try { play.DrawFrame(); }
        finally { render.Recorder = null; }
        return counter;
    }

    public void BeginFrame(Rectangle output)
    {
        FullScreenLayers = OpaqueLayers = Quads = 0;
        Fill = 0;
        _output = output;
        _area = Math.Max(1.0, (double)output.Width * output.Height);
    }

    public void Clear(Color premultiplied) { FullScreenLayers++; Fill += 1; }

    public void Quad(Texture2D texture, SamplerState sampler, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBL, Vector2 uvTR, Color color, bool opaque)
    {
        Quads++;
        // Shoelace over the four corners, times the share of the quad's bounds that lies on the screen
        // (exact for the axis-aligned quads most are): what is off screen costs no fill.
        double a = Math.Abs((bl.X * tl.Y - tl.X * bl.Y) + (tl.X * tr.Y - tr.X * tl.Y) + (tr.X * br.Y - br.X * tr.Y) + (br.X * bl.Y - bl.X * br.Y)) / 2;
        float x0 = MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X)), x1 = MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X));
        float y0 = MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y)), y1 = MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y));
        double box = (double)(x1 - x0) * (y1 - y0);
        double onScreen = Math.Max(0, Math.Min(x1, _output.Right) - Math.Max(x0, _output.Left)) * (double)Math.Max(0, Math.Min(y1, _output.Bottom) - Math.Max(y0, _output.Top));
        if (box > 0) a *= onScreen / box;
        double share = a / _area;
        Fill += share;
        if (share < 0.9) return;
        FullScreenLayers++;
        if (opaque) OpaqueLayers++;
    }

    public void Triangles(Texture2D texture, int count) { }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FullScreenLayers} full-screen ({OpaqueLayers} opaque), fill {Fill:F2}x, {Quads} quads");
}
