/*
 * Turns the command line into a series of benchmark runs and one printed table. Options are read
 * first, then the selected runs go one after another, each adding a row of per-frame times and
 * byte counts, or a plain text note, to two shared lists. Nothing is judged until the runs are
 * over: the report loop then sorts each row's times, prints its figures and lowers a single flag
 * if a frame allocated. That flag becomes the exit code which Program.Main hands back to the
 * shell.
 */
using System.Globalization;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Each built scene booted headless, stepped to steady play, then measured frame by frame: wall time
/// (step and draw, GPU finished) and bytes allocated on the game thread, plus a bouncing physics
/// frame and the first opening of the largest stamp list. Fails (exit code 1) when any measured frame allocates.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes [--frames N] [--size WxH] [--window WxH] [--capture DIR] [--data DIR] [--scene NAME|smash-play|jump-play|egg-play|chick-swaps|end-screen|blade|cutcake-play|stamps|market|physics]
/// </summary>
public static class SceneBench
{
    public static int Run(string[] args)
    {
        // Defaults for options left out: 600 frames are ten seconds of game time at ScenePlay's
        // step of 1/60 s.
        int frames = 600, width = 1920, height = 1080;
        string? only = null, capture = null, data = null;
        // Null makes ScenePlay draw into a target of the screen's own size; a value maps the same
        // screen onto a target of that size.
        Point? window = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The value is taken with ++i, so the loop does not read it again as an option. An
            // option standing last without its value falls through and changes nothing, as does an
            // unknown word; a value that is no number throws.
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && i + 1 < args.Length)
            {
                // Splits on a lower-case x only: "1280x720" gives width 1280 and height 720.
                var p = args[++i].Split('x');
                width = int.Parse(p[0], CultureInfo.InvariantCulture);
                height = int.Parse(p[1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--scene" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--capture" && i + 1 < args.Length) capture = args[++i];
            else if (args[i] == "--data" && i + 1 < args.Length) data = args[++i];
            else if (args[i] == "--window" && i + 1 < args.Length)
            {
                var p = args[++i].Split('x');
                window = new Point(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
            }
        }

        var rows = new List<Row>();
        var notes = new List<string>();
        foreach (var scene in ScenePlay.BuiltScenes)
        {
            // Tested before the play is built, so a filtered scene costs no boot. The match is
            // exact, including case.
            if (only is not null && only != scene) continue;
            // Disposed at the end of each pass, so one scene's runtime and target are gone before
            // the next boots.
            using var play = new ScenePlay(scene, width, height, window);
            play.Arrive();
            var (ms, bytes) = play.Measure(frames);
            // Taken after the measurement, so its own work stays out of the figures, and while the
            // play is still alive.
            var overdraw = Overdraw.Of(play);
            rows.Add(new Row(scene, ms, bytes, overdraw));
        }
        if (only is null or HubRainName)
        {
            using var play = new ScenePlay(MyConstant.sceneMainMenu, width, height, window);
            play.Arrive();
            // The Rain theme with its weather, and the tilt turning every 1.5 s so the street keeps drifting.
            Gamemanager.instance.weather = Weather.Rain;
            EngineObject.FindObjectOfType<MainMenu>()!.ShowEffectWeather();
            for (int i = 0; i < 120; i++) play.Step(); // the drops' first pictures and pools
            var input = play.Runtime.GetSystem<InputSystem>();
            // Whole-number division gives the tilt: frames 0 to 89 yield 0 and lean to +0.6,
            // frames 90 to 179 yield 1 and lean to -0.6. Measure calls this before it reads its
            // clock and byte counter, so feeding the input is not counted.
            var (ms, bytes) = play.Measure(frames, i => input.SetAcceleration(new Vector3(i / 90 % 2 == 0 ? 0.6f : -0.6f, 0f, -0.8f)));
            rows.Add(new Row(HubRainName, ms, bytes, Overdraw.Of(play)));
        }
        if (only is null or HubIdleName)
        {
            using var play = new ScenePlay(MyConstant.sceneMainMenu, width, height, window);
            // A later visit: no tutorial list is due, so the idle check runs every second. The settings
            // stay open, so every check finds the hub covered and the next one follows a second later.
            play.Runtime.Prefs.SetInt(MyConstant.keyNumberTutorial, 5);
            // Comes after the pref is written, because these steps carry the game from the boot
            // scene into the hub.
            play.Arrive();
            EngineObject.FindObjectOfType<MainMenu>()!.ClickSetting();
            for (int i = 0; i < 120; i++) play.Step();
            // With fewer than 60 frames the measured stretch is under a second and may contain no
            // idle check.
            var (ms, bytes) = play.Measure(frames);
            rows.Add(new Row(HubIdleName, ms, bytes, Overdraw.Of(play)));
        }
        if (only is null or SmashPlayBench.Name)
        {
            // Run disposes its own play before returning, so none is left to take the overdraw
            // from; the null prints as "-".
            var (ms, bytes) = SmashPlayBench.Run(frames, width, height);
            rows.Add(new Row("smash: pool out, strikes", ms, bytes, null));
        }
        if (only is null or JumpPlayBench.Name)
        {
            var (ms, bytes) = JumpPlayBench.Run(frames, width, height);
            rows.Add(new Row("jump chicken: thirty pieces, hops", ms, bytes, null));
        }
        if (only is null or EggPlayBench.Name)
        {
            var (ms, bytes) = EggPlayBench.Run(frames, width, height);
            rows.Add(new Row("egg catching: ten eggs falling, basket dragged", ms, bytes, null));
        }
        if (only is null or MiniGameEndBench.SwapsName)
        {
            var (ms, bytes) = MiniGameEndBench.Swaps(frames, width, height);
            rows.Add(new Row("chick: swaps at stage 16", ms, bytes, null));
        }
        if (only is null or MiniGameEndBench.EndName)
        {
            var (ms, bytes) = MiniGameEndBench.EndScreen(frames, width, height);
            rows.Add(new Row("end screen: level 24", ms, bytes, null));
        }
        if (only is null or CutCakePlayBench.Name)
        {
            var (ms, bytes) = CutCakePlayBench.Run(frames, width, height);
            rows.Add(new Row("cut cake: relay and blade", ms, bytes, null));
        }
        if (only is null or BladeBench.Name)
        {
            var (ms, bytes) = BladeBench.Run(frames, width, height);
            rows.Add(new Row("blade: trail and sweep", ms, bytes, null));
        }
        if (only is null or EditBench.Name)
        {
            var (ms, bytes) = EditBench.Run(frames, width, height);
            rows.Add(new Row("decoration: a stamp selected, turned by a finger", ms, bytes, null));
        }
        // Adds a line to the notes and no row, so its timings cannot affect the exit code.
        if (only is null or StampListBench.Name) StampListBench.Run(width, height, window, notes);
        if (only is null or MarketBench.Name)
        {
            var (ms, bytes, fill) = MarketBench.Run(frames, width, height, window, notes, capture, data);
            rows.Add(new Row("market: 60 cakes, clocks running", ms, bytes, fill));
        }
        if (only is null or "physics")
        {
            var physics = new PhysicsBench { Scene = "bouncing" };
            physics.Setup();
            // Two seconds of warm-up, kept out of the arrays filled below.
            for (int i = 0; i < 120; i++) physics.Frame();
            var ms = new double[frames];
            var bytes = new long[frames];
            MeasureMarks.Begin();
            for (int i = 0; i < frames; i++)
            {
                // The clock starts before the byte counter is read and stops after it is read
                // again. Nothing is drawn here, so unlike ScenePlay.Measure there is no wait for
                // the GPU.
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                physics.Frame();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                ms[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            MeasureMarks.End();
            physics.Cleanup();
            rows.Add(new Row("physics: 200 bouncing bodies", ms, bytes, null));
        }

        Console.WriteLine(window is { } w
            ? $"{frames} steady frames per scene, a {width}x{height} screen drawn headless into a {w.X}x{w.Y} target as the window draws it"
            : $"{frames} steady frames per scene at {width}x{height}, headless, drawn into a target of that size");
        Console.WriteLine($"{"scene",-30} {"median ms",9} {"p95 ms",8} {"max ms",8} {"B/frame",8} {"max B",8} {"frames>0B",9}  full-screen layers");
        bool clean = true;
        foreach (var r in rows)
        {
            // Percentile and the maximum read as r.Ms[^1] both need ascending order. Sorting in
            // place breaks the pairing of times with bytes by frame, which is no longer needed
            // here.
            Array.Sort(r.Ms);
            long max = r.Bytes.Max();
            int dirty = r.Bytes.Count(b => b > 0);
            // One allocating frame in any row is enough to fail the whole run.
            clean &= dirty == 0;
            // The mean is a whole-number division: a single 500-byte frame among 600 shows as 0
            // B/frame, and only the last two byte columns reveal it. The column widths must match
            // the header's.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Scene,-30} {Percentile(r.Ms, 0.5),9:F2} {Percentile(r.Ms, 0.95),8:F2} {r.Ms[^1],8:F2} {r.Bytes.Sum() / r.Bytes.Length,8} {max,8} {dirty,9}  {r.Overdraw?.ToString() ?? "-"}"));
        }
        foreach (var n in notes) Console.WriteLine(n);
        if (!clean) Console.WriteLine("FAIL: steady frames allocated (see frames>0B)");
        return clean ? 0 : 1;
    }

    /// <summary>
    /// Serves as both the --scene value and the row label, so it has to be quoted in a shell. It
    /// must stay a constant, since the "is null or" pattern accepts nothing else.
    /// </summary>
    public const string HubRainName = "hub: rain, tilting";
    public const string HubIdleName = "hub: idle checks, settings open";

    /// <summary>
    /// Nearest rank, without interpolation: for 600 values, q 0.95 gives rank 570, index 569, and q
    /// 0.5 gives index 299, the lower of the two middle ones. The clamp keeps q = 0 at index 0. The
    /// array must be sorted ascending and hold at least one value, or Clamp throws.
    /// </summary>
    public static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private sealed record Row(string Scene, double[] Ms, long[] Bytes, Overdraw? Overdraw);
}
