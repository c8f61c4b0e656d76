/*
 * Runs the built CakeGame.dll as a child process and judges it from outside, by its exit code, the
 * lines it prints and the files it leaves. A test calls Start with a data folder and arguments,
 * then Finish, which waits for the end and returns the exit code; the signal test waits for a line
 * and calls Kill in between. Reader threads fill the line list while the child runs, so it is
 * locked until Finish has returned and read freely after that. xUnit builds a new instance for
 * each test case, so each gets its own folder, which Dispose removes.
 */
using System.Diagnostics;
using CakeGame.Engine;

namespace CakeGame.Tests.Boot;

/// <summary>The real game in a child process: how it ends on a signal, without a display, without a data folder.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));

    public GameProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill cannot choose a signal: 15 becomes the
    /// argument "-15". The result is that command's own exit code, 0 when the signal was sent, not
    /// the game's.
    /// </summary>
    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
        return kill.ExitCode;
    }

    /// <summary>Starts the game; every output line lands in <paramref name="lines"/>.</summary>
    private static Process Start(string dataDir, IEnumerable<string> args, List<string> lines, bool display = true)
    {
        // The dotnet CLI sets DOTNET_HOST_PATH to the host it runs on, so the child uses the same
        // one; otherwise dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CakeGame.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[CakeGameDefinition.Identity.DataDirVariable] = dataDir;
        // Selects OpenAL Soft's silent output, so the child needs no sound device.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        var p = new Process { StartInfo = psi };
        // The two streams call this from their own reader threads, hence the lock. A null Data
        // marks the end of a stream and is no line.
        void Add(object _, DataReceivedEventArgs e) { if (e.Data is not null) lock (lines) lines.Add(e.Data); }
        p.OutputDataReceived += Add;
        p.ErrorDataReceived += Add;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void WaitForLine(List<string> lines, string fragment, Process p)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            lock (lines) if (lines.Any(l => l.Contains(fragment, StringComparison.Ordinal))) return;
            Thread.Sleep(50);
        }
        lock (lines) Assert.Fail($"the game never said '{fragment}'; it said:\n{string.Join('\n', lines)}");
    }

    private static int Finish(Process p, List<string> lines)
    {
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (lines) Assert.Fail("the game did not end; it said:\n" + string.Join('\n', lines));
        }
        // The wait with a timeout can return while lines are still being delivered; this one also
        // waits for both streams to end, so callers may read the list without the lock.
        p.WaitForExit(); // the output readers are done too
        return p.ExitCode;
    }

    [Theory]
    [InlineData(15)] // SIGTERM: logging out, shutting down
    [InlineData(2)]  // SIGINT: Ctrl+C in a terminal
    public void ASignalSavesWhatAQuitWouldHaveSaved(int signal)
    {
        var lines = new List<string>();
        // The frame count is far too high to be reached here, so only the signal ends the run and
        // never.png must not appear.
        using var p = Start(_dir, ["--capture", Path.Combine(_dir, "never.png"), "--frames", "100000000", "--scene", MyConstant.scenePourIntoBowl], lines);
        WaitForLine(lines, $"Scene '{MyConstant.scenePourIntoBowl}' loaded", p);
        Thread.Sleep(1000); // the step counts its play when it starts, a frame later

        Assert.Equal(0, Kill(p.Id, signal));

        // A process ended by a signal conventionally reports 128 plus its number: 143 for SIGTERM,
        // 130 for SIGINT.
        Assert.Equal(128 + signal, Finish(p, lines));
        // Opened only after the child has ended, so it reads what the child left on disk.
        var prefs = new PreferenceStore(Path.Combine(_dir, "prefs.json"), CakeGameDefinition.Identity.PreferencesFormat);
        Assert.Equal(1, prefs.GetInt(MyConstant.keyNumberCountPlayCakeShort));
        Assert.False(File.Exists(Path.Combine(_dir, "never.png")));
    }

    [Fact]
    public void TheWindowWithoutADisplaySaysSoAndEnds()
    {
        var lines = new List<string>();
        using var p = Start(_dir, [], lines, display: false);

        Assert.Equal(Program.NoDisplayExitCode, Finish(p, lines));
        Assert.Contains(lines, l => l.StartsWith("No display found", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("--capture", StringComparison.Ordinal));
    }

    [Fact]
    public void ADataFolderThatIsAFileStillPlaysWithSavingOff()
    {
        var file = Path.Combine(_dir, "data");
        File.WriteAllText(file, "not a folder");
        var picture = Path.Combine(_dir, "boot.png");
        var lines = new List<string>();
        // The data path names an existing file, while the picture goes to the folder beside it, so
        // the capture can succeed although saving cannot.
        using var p = Start(file, ["--capture", picture, "--frames", "30"], lines);

        Assert.Equal(0, Finish(p, lines));
        Assert.True(File.Exists(picture));
        Assert.Contains(lines, l => l.Contains("is a file, not a folder", StringComparison.Ordinal) && l.Contains("saving off", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
