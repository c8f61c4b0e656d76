/*
 * Times the engine's drawing of one scene against a bare SpriteBatch replay of the same quads. Run
 * brings the scene up through ScenePlay, hooks a FrameRecording to the render system for a single
 * drawn frame and unhooks it, so the recorded steps stay fixed from there on. Difference then
 * compares the two pictures, and Block fills one list of milliseconds per side in alternating
 * order. Median and BlockRatios reduce those lists; the block ratios rely on both lists holding
 * their samples in block order.
 */
using System.Diagnostics;
using System.Globalization;
using CakeGame.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Bench;

/// <summary>
/// One frame of a real scene drawn two ways on the same device, in alternating blocks of one process
/// (runs made one after the other on a shared machine differ by more than the question asked): the
/// engine draws the scene as it stands (sorting, batching, UI walk, text), and a bare SpriteBatch
/// replays the quads that frame recorded, from the same textures into a target of the same size.
/// Prints each side's median frame and the ratio engine/bare.
///   dotnet run -c Release --project bench/CakeGame.Bench -- draw-pair [--scene NAME] [--blocks N] [--frames N]
/// </summary>
public static class DrawPairBench
{
    public static int Run(string[] args)
    {
        string scene = MyConstant.sceneMainMenu; // the most quads of the built scenes
        int blocks = 20, perBlock = 30, width = 1920, height = 1080;
        // A flag standing last without its value is ignored, as is an unknown word; a value that
        // is not a number makes int.Parse throw. --size is split at the x, so 1280x720 gives width
        // 1280 and height 720.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--blocks" && i + 1 < args.Length) blocks = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames" && i + 1 < args.Length) perBlock = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && i + 1 < args.Length)
            {
                var p = args[++i].Split('x');
                width = int.Parse(p[0], CultureInfo.InvariantCulture);
                height = int.Parse(p[1], CultureInfo.InvariantCulture);
            }
        }

        using var play = new ScenePlay(scene, width, height);
        play.Arrive();
        var recording = new FrameRecording();
        var render = play.Runtime.GetSystem<RenderSystem>();
        // Attached for one frame only: left on, it would append later frames to the steps being
        // replayed and add its own cost to the engine's times.
        render.Recorder = recording;
        play.DrawFrame();
        render.Recorder = null;

        var device = GraphicsServices.InitializeOnCurrentThread().Device;
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        using var batch = new SpriteBatch(device);
        void Bare()
        {
            device.SetRenderTarget(target);
            recording.Replay(device, batch);
            device.SetRenderTarget(null);
        }

        // Both sides must draw the same picture, or the ratio means nothing.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pictures differ by {Difference(play, device, target, Bare, width, height):F2} of 255 per channel on average"));

        var engine = new List<double>();
        var bare = new List<double>();
        // Untimed rounds of both sides, so that first-use work such as JIT compilation weighs less
        // on the first block.
        for (int w = 0; w < 3; w++) { play.DrawFrame(); Bare(); }
        for (int b = 0; b < blocks; b++)
        {
            // Alternate which side goes first, so neither always follows the other.
            if (b % 2 == 0) { Block(play.DrawFrame, play, perBlock, engine); Block(Bare, play, perBlock, bare); }
            else { Block(Bare, play, perBlock, bare); Block(play.DrawFrame, play, perBlock, engine); }
        }
        double e = Median(engine), r = Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene} at {width}x{height}: {recording.Quads} quads, {recording.Clears} clears ({recording.OtherTriangles} other triangles not replayed); {blocks} alternating blocks of {perBlock} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine median {e:F3} ms, bare SpriteBatch median {r:F3} ms, engine/bare {e / r:F2} (block ratios {BlockRatios(engine, bare, perBlock)})"));
        return 0;
    }

    /// <summary>
    /// Renders the engine into a target of its own and the replay into bareTarget, reads both back
    /// and averages the absolute differences of red, green and blue; alpha is left out. Both
    /// targets must be width x height, as the arrays are sized from those.
    /// </summary>
    private static double Difference(ScenePlay play, GraphicsDevice device, RenderTarget2D bareTarget, Action bare, int width, int height)
    {
        using var engineTarget = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(engineTarget);
        play.Runtime.GetSystem<RenderSystem>().Render(device, width, height);
        device.SetRenderTarget(null);
        bare();
        var a = new Color[width * height];
        var b = new Color[width * height];
        engineTarget.GetData(a);
        bareTarget.GetData(b);
        // A long, because the sum can reach 765 per pixel: about 1.6 billion at 1920x1080, but 6.3
        // billion at 3840x2160, beyond an int.
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
            sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        return sum / (3.0 * a.Length);
    }

    /// <summary>
    /// Finish lies inside the timed span, so what it waits for is charged to the frame just drawn,
    /// on both sides alike. Samples are appended in order, which BlockRatios depends on.
    /// </summary>
    private static void Block(Action draw, ScenePlay play, int frames, List<double> into)
    {
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            draw();
            play.Finish();
            into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, since sorting the list itself would mix the blocks that BlockRatios cuts
        // out later. An even count takes the upper of the two middle values (600 samples give
        // index 300), and an empty list throws.
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    private static string BlockRatios(List<double> engine, List<double> bare, int perBlock)
    {
        var ratios = new List<double>();
        // Each round of Run adds one block to either list, so the same range in both comes from
        // the same round, whichever side went first. With 30 frames a block, i = 30 compares
        // samples 30 to 59 of each.
        for (int i = 0; i + perBlock <= engine.Count; i += perBlock)
            ratios.Add(Median(engine.GetRange(i, perBlock)) / Median(bare.GetRange(i, perBlock)));
        ratios.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"min {ratios[0]:F2}, median {ratios[ratios.Count / 2]:F2}, max {ratios[^1]:F2}");
    }

    /// <summary>The quads and clears of one frame, replayable through a SpriteBatch.</summary>
    private sealed class FrameRecording : IDrawRecorder
    {
        /// <summary>
        /// One recorded command, replayed in list order. A clear uses only Color and leaves Texture
        /// and Sampler null.
        /// </summary>
        private readonly record struct Step(bool Clear, Color Color, Texture2D? Texture, SamplerState? Sampler, Vector2 Position,
            Rectangle Source, float Rotation, Vector2 Scale, SpriteEffects Effects);

        private readonly List<Step> _steps = new();
        public int Quads, Clears, OtherTriangles;

        public void BeginFrame(Rectangle output) { }

        public void Clear(Color premultiplied)
        {
            Clears++;
            _steps.Add(new Step(true, premultiplied, null, null, default, default, 0, default, SpriteEffects.None));
        }

        public void Quad(Texture2D texture, SamplerState sampler, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBL, Vector2 uvTR, Color color, bool opaque)
        {
            Quads++;
            // GPU UVs: v = 0 at the top. A SpriteBatch quad is a source rectangle turned, scaled and flipped.
            float u0 = uvBL.X, u1 = uvTR.X, vTop = uvTR.Y, vBottom = uvBL.Y;
            var effects = SpriteEffects.None;
            // SpriteBatch takes a forward source rectangle plus flip flags, so reversed UVs are
            // swapped and remembered as a flip. On a 64 pixel wide texture, u from 0.75 to 0.25
            // becomes a source at x = 16, 32 wide, flipped horizontally.
            if (u1 < u0) { (u0, u1) = (u1, u0); effects |= SpriteEffects.FlipHorizontally; }
            if (vTop > vBottom) { (vTop, vBottom) = (vBottom, vTop); effects |= SpriteEffects.FlipVertically; }
            // At least one pixel each way, as the scale below divides by the source size.
            var source = new Rectangle((int)MathF.Round(u0 * texture.Width), (int)MathF.Round(vTop * texture.Height),
                Math.Max(1, (int)MathF.Round((u1 - u0) * texture.Width)), Math.Max(1, (int)MathF.Round((vBottom - vTop) * texture.Height)));
            // The top edge gives the rotation and horizontal scale, the left edge only its length,
            // so the corners are taken to form a rectangle. A 32 pixel wide source across a 64
            // pixel top edge gets scale 2.
            var across = tr - tl;
            var down = bl - tl;
            float rotation = MathF.Atan2(across.Y, across.X);
            var scale = new Vector2(across.Length() / source.Width, down.Length() / source.Height);
            _steps.Add(new Step(false, color, texture, sampler, tl, source, rotation, scale, effects));
        }

        /// <summary>
        /// Only counted, so that the printed summary shows how much of the engine's work the replay
        /// lacks.
        /// </summary>
        public void Triangles(Texture2D texture, int count) => OtherTriangles += count;

        public void Replay(GraphicsDevice device, SpriteBatch batch)
        {
            // The sampler of the batch now begun, or null when none is. A batch is restarted only
            // when the sampler changes, so runs of quads sharing one stay together.
            SamplerState? open = null;
            foreach (var s in _steps)
            {
                if (s.Clear)
                {
                    // Deferred sprites are drawn at End, so the batch must close before the clear;
                    // otherwise earlier quads would land on top of it.
                    if (open is not null) { batch.End(); open = null; }
                    device.Clear(s.Color);
                    continue;
                }
                if (!ReferenceEquals(open, s.Sampler))
                {
                    if (open is not null) batch.End();
                    open = s.Sampler;
                    batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, open, DepthStencilState.None, RasterizerState.CullNone);
                }
                batch.Draw(s.Texture, s.Position, s.Source, s.Color, s.Rotation, Vector2.Zero, s.Scale, s.Effects, 0f);
            }
            if (open is not null) batch.End();
        }
    }
}
