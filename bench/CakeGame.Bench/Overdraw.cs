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
    public double Fill { get; private set; }
    public int Quads { get; private set; }
    private double _area = 1;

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
        FullScreenLayers = Quads = 0;
        Fill = 0;
        _area = Math.Max(1.0, (double)output.Width * output.Height);
    }

    public void Clear(Color premultiplied) { FullScreenLayers++; Fill += 1; }

    public void Quad(Texture2D texture, SamplerState sampler, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBL, Vector2 uvTR, Color color)
    {
        Quads++;
        // Shoelace over the four corners.
        double a = Math.Abs((bl.X * tl.Y - tl.X * bl.Y) + (tl.X * tr.Y - tr.X * tl.Y) + (tr.X * br.Y - br.X * tr.Y) + (br.X * bl.Y - bl.X * br.Y)) / 2;
        double share = a / _area;
        Fill += share;
        if (share >= 0.9) FullScreenLayers++;
    }

    public void Triangles(Texture2D texture, int count) { }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FullScreenLayers} full-screen, fill {Fill:F2}x, {Quads} quads");
}
