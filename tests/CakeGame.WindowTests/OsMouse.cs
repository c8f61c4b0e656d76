using System.Diagnostics;
using System.Globalization;

namespace CakeGame.WindowTests;

/// <summary>
/// A hand on the OS mouse: xdotool's pointer events on the game's window. Positions are given in the game's
/// 1920x1080 reference picture, top-left origin (as a screenshot shows it), and mapped to screen pixels through
/// the window's geometry and the letterbox the game draws with. A gesture is one xdotool run, so its moves
/// and pauses keep their timing.
/// </summary>
public sealed class OsMouse
{
    public const float RefWidth = 1920, RefHeight = 1080;

    private readonly string _display;
    private readonly string _window;
    private float _x0, _y0, _scale;

    private OsMouse(string display, string window)
    {
        _display = display;
        _window = window;
        Refresh();
    }

    /// <summary>Finds the game's window (by its process, else by its title) once it is mapped.</summary>
    public static OsMouse Attach(string display, int pid, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            var found = Run(display, 5000, "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length == 0) found = Run(display, 5000, "search", "--onlyvisible", "--name", "^CakeGame$").Trim();
            if (found.Length > 0) return new OsMouse(display, found.Split('\n')[^1].Trim());
            Thread.Sleep(300);
        }
        throw new TimeoutException($"no game window appeared on {display} within {limit.TotalSeconds:0} s");
    }

    /// <summary>The window's size and place on the screen, and from them where the reference picture lands.</summary>
    public (int x, int y, int width, int height) Geometry { get; private set; }

    public void Refresh()
    {
        var values = Run(_display, 5000, "getwindowgeometry", "--shell", _window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        Geometry = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
        var (x, y, w, h) = Geometry;
        _scale = Math.Min(w / RefWidth, h / RefHeight);
        _x0 = x + (w - MathF.Round(RefWidth * _scale)) / 2f;
        _y0 = y + (h - MathF.Round(RefHeight * _scale)) / 2f;
    }

    private (int x, int y) Screen(float rx, float ry) => ((int)MathF.Round(_x0 + rx * _scale), (int)MathF.Round(_y0 + ry * _scale));

    /// <summary>A press and a release on one point.</summary>
    public void Tap(float rx, float ry, int holdMs = 70)
    {
        var g = new Gesture(this);
        g.MoveTo(rx, ry).Pause(40).Down().Pause(holdMs).Up();
        g.Run();
    }

    /// <summary>A press at the first point, moves along the points in steps of about <paramref name="stepPx"/>
    /// screen pixels with <paramref name="pauseMs"/> between them, and a release at the last.</summary>
    public void Stroke(IReadOnlyList<(float x, float y)> points, int stepPx, int pauseMs, int holdMs = 0)
    {
        var g = new Gesture(this);
        g.MoveTo(points[0].x, points[0].y).Pause(40).Down().Pause(Math.Max(holdMs, pauseMs));
        for (int i = 1; i < points.Count; i++) g.Along(points[i - 1], points[i], stepPx, pauseMs);
        g.Pause(pauseMs).Up();
        g.Run();
    }

    /// <summary>A press held still on one point (a hold button).</summary>
    public void Hold(float rx, float ry, int holdMs) => Tap(rx, ry, holdMs);

    /// <summary>Wheel notches over a point: up (positive) or down.</summary>
    public void Wheel(float rx, float ry, int notches)
    {
        var g = new Gesture(this);
        g.MoveTo(rx, ry).Pause(60);
        for (int i = 0; i < Math.Abs(notches); i++) g.Click(notches > 0 ? 4 : 5).Pause(120);
        g.Run();
    }

    /// <summary>A drag with Ctrl held from just after the press until just before the release (the desktop's second finger).</summary>
    public void CtrlStroke(IReadOnlyList<(float x, float y)> points, int stepPx, int pauseMs)
    {
        var g = new Gesture(this);
        g.MoveTo(points[0].x, points[0].y).Pause(40).Down().Pause(pauseMs).Key(true, "ctrl").Pause(pauseMs);
        for (int i = 1; i < points.Count; i++) g.Along(points[i - 1], points[i], stepPx, pauseMs);
        g.Pause(pauseMs).Key(false, "ctrl").Pause(pauseMs).Up();
        g.Run();
    }

    public void Swipe(float x0, float y0, float x1, float y1, int stepPx, int pauseMs) =>
        Stroke(new[] { (x0, y0), (x1, y1) }, stepPx, pauseMs);

    /// <summary>Circles round a centre, the finger held down all the way.</summary>
    public void Circle(float cx, float cy, float radius, float turns, int stepPx, int pauseMs)
    {
        int n = Math.Max(8, (int)(2 * MathF.PI * radius * _scale / stepPx));
        var points = new List<(float, float)>();
        for (int i = 0; i <= (int)(n * turns); i++)
        {
            float a = 2 * MathF.PI * i / n;
            points.Add((cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a)));
        }
        Stroke(points, stepPx, pauseMs);
    }

    /// <summary>The whole screen as a PNG (ImageMagick's import), or false when it cannot be taken.</summary>
    public bool Screenshot(string path)
    {
        if (Tools.Find("import") is null) return false;
        RunProgram("import", _display, 20000, "-window", "root", path);
        return File.Exists(path);
    }

    private sealed class Gesture(OsMouse m)
    {
        private readonly List<string> _args = new();

        public Gesture MoveTo(float rx, float ry)
        {
            var (x, y) = m.Screen(rx, ry);
            _args.AddRange(new[] { "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture) });
            return this;
        }

        public Gesture Along((float x, float y) from, (float x, float y) to, int stepPx, int pauseMs)
        {
            float dist = MathF.Sqrt((to.x - from.x) * (to.x - from.x) + (to.y - from.y) * (to.y - from.y)) * m._scale;
            int steps = Math.Max(1, (int)MathF.Ceiling(dist / stepPx));
            for (int i = 1; i <= steps; i++)
            {
                float t = i / (float)steps;
                MoveTo(from.x + (to.x - from.x) * t, from.y + (to.y - from.y) * t).Pause(pauseMs);
            }
            return this;
        }

        public Gesture Pause(int ms)
        {
            if (ms > 0) _args.AddRange(new[] { "sleep", (ms / 1000f).ToString("0.###", CultureInfo.InvariantCulture) });
            return this;
        }

        public Gesture Down() { _args.AddRange(new[] { "mousedown", "1" }); return this; }
        public Gesture Up() { _args.AddRange(new[] { "mouseup", "1" }); return this; }
        public Gesture Click(int button) { _args.AddRange(new[] { "click", button.ToString(CultureInfo.InvariantCulture) }); return this; }
        public Gesture Key(bool down, string key) { _args.AddRange(new[] { down ? "keydown" : "keyup", key }); return this; }

        public void Run() => OsMouse.Run(m._display, 60000, _args.ToArray());
    }

    private static string Run(string display, int timeoutMs, params string[] args) => RunProgram("xdotool", display, timeoutMs, args);

    private static string RunProgram(string program, string display, int timeoutMs, params string[] args)
    {
        var info = new ProcessStartInfo(Tools.Find(program) ?? program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args.Take(4))} took over {timeoutMs} ms");
        }
        return output.Result;
    }
}
