using System.Diagnostics;
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Figures of the real game in its window, for anyone to repeat (bench/README.md): the launch to the
/// first frame, the hub becoming interactive after its curtain, the first visit of every built scene
/// (the old scene unloading to the new one's first frame, and, for a scene activated over several frames
/// behind the curtain, its longest frame and the time until it runs), frame times per scene and the peak memory.
/// The tour goes through the loader as a player would, then closes the game and prints the figures.
/// </summary>
public sealed class WindowMeasurement
{
    private readonly WindowHost _window;
    private readonly bool _frames;
    private readonly float _recordSeconds;
    private readonly Queue<string> _tour;
    private readonly long _launch;

    private long _backdrop, _firstFrame, _hubInteractive, _unloadAt, _lastFrame;
    private double _firstFrameGameTime;
    private long _secondFrame;
    private double _secondFrameGameTime;
    private double _longestCurtainFrameMs;
    private string? _visiting;
    private bool _arrived;
    private long _arrivedAt;
    private readonly List<double> _intervals = new(4096);
    private readonly List<string> _lines = new();
    private bool _done;
    // A first visit being activated behind the curtain: its line waits until the scene runs.
    private string? _firstVisitLine;
    private double _activationLongestMs;
    private int _activationFrames;

    private const float SettleSeconds = 2f;

    /// <param name="frames">Records frame times in every scene (else only the start-up figures).</param>
    public WindowMeasurement(WindowHost window, bool frames, float recordSeconds = 10f)
    {
        _window = window;
        _frames = frames;
        _recordSeconds = recordSeconds;
        _launch = Stopwatch.GetTimestamp() - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);
        _tour = new Queue<string>(CakeGameDefinition.AllSceneNames.Except(CakeGameDefinition.ScaffoldScenes).Where(s => s != MyConstant.sceneMainMenu));
        window.Runtime.SceneUnloading += _ => _unloadAt = Stopwatch.GetTimestamp();
        window.FrameDrawn += OnFrame;
        // The first backdrop frames of a new window may never reach the screen: the last one counts.
        window.BackdropDrawn += () => _backdrop = Stopwatch.GetTimestamp();
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private void OnFrame()
    {
        if (_done) return;
        long now = Stopwatch.GetTimestamp();
        var rt = _window.Runtime;
        var scene = rt.ActiveScene.name;
        if (_firstFrame == 0)
        {
            _firstFrame = now;
            _firstFrameGameTime = rt.Time.unscaledTimeAsDouble;
            _visiting = MyConstant.sceneMainMenu;
            // The window's first frame is the boot backdrop when it has one (its last frame, which is surely
            // on the screen); the boot screen (its curtain) follows.
            _lines.Add(_backdrop != 0
                ? Line($"first frame: {Ms(_launch, _backdrop):F0} ms after launch (the boot backdrop); the boot screen's first frame {Ms(_launch, now):F0} ms")
                : Line($"first frame: {Ms(_launch, now):F0} ms after launch"));
        }
        else if (_hubInteractive == 0)
        {
            if (_secondFrame == 0) { _secondFrame = now; _secondFrameGameTime = rt.Time.unscaledTimeAsDouble; }
            _longestCurtainFrameMs = Math.Max(_longestCurtainFrameMs, Ms(_lastFrame, now));
        }
        double interval = _lastFrame == 0 ? 0 : Ms(_lastFrame, now);
        _lastFrame = now;

        var loader = TranslationSceneManager.instance;
        if (_visiting is null || loader is null) return;
        if (!_arrived)
        {
            if (scene == _visiting && _unloadAt != 0 && !_firstVisitNoted.Contains(scene))
            {
                _firstVisitNoted.Add(scene);
                _firstVisitLine = $"first visit of {scene}: {Ms(_unloadAt, now):F0} ms from unloading the scene before to its first frame";
                _activationLongestMs = Ms(_unloadAt, now);
                _activationFrames = 0;
            }
            else if (_firstVisitLine is not null && scene == _visiting)
            {
                _activationLongestMs = Math.Max(_activationLongestMs, interval);
                _activationFrames++;
            }
            if (_firstVisitLine is not null && scene == _visiting && !rt.IsActivatingScene)
            {
                var activation = _activationFrames == 0 ? "" : $" (activated behind the curtain: it runs {Ms(_unloadAt, now):F0} ms after unloading, {_activationFrames} frames later, its longest frame {_activationLongestMs:F0} ms)";
                _lines.Add(Line($"{_firstVisitLine}{activation}; RSS {RssMb():F0} MB, peak so far {PeakRssMb():F0} MB, textures {Texture.GpuBytes / 1048576.0:F0} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F0} MB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} committed); {MemoryDetail()}"));
                _firstVisitLine = null;
            }
            if (scene != _visiting || loader.isPanelShown) return;
            _arrived = true;
            _arrivedAt = now;
            if (_hubInteractive == 0)
            {
                _hubInteractive = now;
                // The curtain runs on the game's own clock: what it took beyond that is lateness. A frame's
                // clock advances by the time since the step before began, so the first frame's own work
                // shows in the second frame's time: lateness is counted from the second frame, where wall
                // and game time start together (else the first frame's length reads as being early).
                double designed = (rt.Time.unscaledTimeAsDouble - _firstFrameGameTime) * 1000;
                double late = Ms(_secondFrame, now) - (rt.Time.unscaledTimeAsDouble - _secondFrameGameTime) * 1000;
                _lines.Add(Line($"hub interactive: {Ms(_firstFrame, now):F0} ms after the first frame, the curtain as designed {designed:F0} ms: late by {late:F0} ms; longest frame inside the curtain {_longestCurtainFrameMs:F0} ms"));
            }
            _intervals.Clear();
            return;
        }
        double since = Ms(_arrivedAt, now) / 1000.0;
        if (_frames)
        {
            if (since <= SettleSeconds) return;
            _intervals.Add(interval);
            if (since < SettleSeconds + _recordSeconds) return;
            _lines.Add(FrameLine(_market ? $"the market's Sell page ({Gamemanager.instance.plateDatasObj.plateDatas.Count} saved cakes)" : _visiting, _intervals));
            // The hub's market on its Sell page, the list as long as the player's saved cakes, is measured too.
            if (scene == MyConstant.sceneMainMenu && !_market && EngineObject.FindObjectOfType<MainMenu>() is { } hub)
            {
                _market = true;
                hub.ShowMarketOnSellTab();
                _arrivedAt = now;
                _intervals.Clear();
                return;
            }
            _market = false;
        }
        else if (since < 0.5) return;
        Next(loader);
    }

    private readonly HashSet<string> _firstVisitNoted = new();
    private bool _market;

    private void Next(TranslationSceneManager loader)
    {
        _arrived = false;
        if (_tour.Count == 0) { Finish(); return; }
        _visiting = _tour.Dequeue();
        loader.OnTranslationScene(_visiting);
    }

    private void Finish()
    {
        _done = true;
        var bb = _window.GraphicsDevice.PresentationParameters;
        Console.WriteLine($"CakeGame measured in a {bb.BackBufferWidth}x{bb.BackBufferHeight} window, {Environment.ProcessorCount} cores");
        foreach (var l in _lines) Console.WriteLine(l);
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(Line($"peak memory (RSS): {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB; managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB"));
        Console.Out.Flush();
        Application.Quit();
    }

    private static double RssMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6")] private static extern Mallinfo2 mallinfo2();
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Mallinfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }

    private static string MemoryDetail()
    {
        string anon = "", file = "";
        foreach (var l in File.ReadLines("/proc/self/status"))
        {
            if (l.StartsWith("RssAnon:")) anon = l[8..].Trim();
            if (l.StartsWith("RssFile:")) file = l[8..].Trim();
        }
        string heap;
        try
        {
            var m = mallinfo2();
            heap = $"malloc in use {(m.uordblks + m.hblkhd) / 1048576.0:F0} MB, free in heap {m.fordblks / 1048576.0:F0} MB";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { heap = "malloc figures not available"; }
        return $"anon {anon}, file {file}; {heap}";
    }

    private static double PeakRssMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static string FrameLine(string scene, List<double> intervals)
    {
        var sorted = intervals.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return Line($"frames in {scene}: median {P(0.5):F1} ms, p95 {P(0.95):F1} ms, max {P(1):F1} ms over {sorted.Length} frames");
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
