using System.Collections.Concurrent;
using System.Diagnostics;

namespace CakeGame.WindowTests;

/// <summary>
/// The real game in a real window on a given display, with a fresh data folder; every line it logs is kept
/// with the moment it arrived, so the test can follow its progress.
/// </summary>
public sealed class GameUnderTest : IDisposable
{
    private readonly Process _game;
    private readonly ConcurrentQueue<string> _lines = new();

    public string DataDir { get; }
    public int Pid => _game.Id;
    public bool HasExited => _game.HasExited;

    /// <param name="firstScene">A scene to start in instead of the hub (the game's --scene).</param>
    /// <param name="prepareData">Fills the fresh data folder before the game starts (a player's saved progress).</param>
    public GameUnderTest(string display, int frameDelayMs, string? firstScene = null, Action<string>? prepareData = null)
    {
        var dll = GameDll();
        DataDir = Path.Combine(Path.GetTempPath(), "cakegame-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareData?.Invoke(DataDir);
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        if (firstScene is not null) { info.ArgumentList.Add("--scene"); info.ArgumentList.Add(firstScene); }
        info.Environment["DISPLAY"] = display;
        info.Environment["CAKEGAME_DATA_DIR"] = DataDir;
        info.Environment["CAKEGAME_ANALYTICS_FILE"] = "off";
        info.Environment["CAKEGAME_CROSS_PROMOTION_SERVER"] = "off"; // no server of ours runs here
        info.Environment["ALSOFT_DRIVERS"] = "null";
        // Software GL would take every core; two keep the other test projects, run alongside, unhurried.
        info.Environment["LP_NUM_THREADS"] = "2";
        info.Environment["CAKEGAME_LOG_DETAIL"] = "on";   // the tests follow the play by its per-event lines
        info.Environment["CAKEGAME_FRAME_DELAY_MS"] = frameDelayMs.ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.Environment.Remove("SDL_VIDEODRIVER");
        _game = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        _game.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue("stderr: " + e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    /// <summary>The game's build next to this test's (same configuration), found from the repository root.</summary>
    private static string GameDll()
    {
        var here = AppContext.BaseDirectory; // .../tests/CakeGame.WindowTests/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here).Name;
        var configuration = new DirectoryInfo(here).Parent!.Name;
        for (var d = new DirectoryInfo(here); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "CakeGame.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "game", "bin", configuration, tfm, "CakeGame.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("the game is not built at " + dll);
        }
        throw new DirectoryNotFoundException("no CakeGame.slnx above " + here);
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public bool Logged(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => _lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public IEnumerable<string> LastLines(int n) => _lines.Where(l => !l.Contains("stop sound mix")).TakeLast(n);

    public void Dispose()
    {
        try { if (!_game.HasExited) { _game.Kill(entireProcessTree: true); _game.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _game.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
