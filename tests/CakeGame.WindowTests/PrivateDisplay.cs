/*
 * Starts an Xvfb process in the constructor, blocks there until the server reports its display
 * number, and kills it in Dispose, so a using block bounds its life.
 */
using System.Diagnostics;

namespace CakeGame.WindowTests;

/// <summary>A private Xvfb server on a free display number (Xvfb picks it and reports it on its output).</summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    public string Name { get; }

    public PrivateDisplay(int width = 1920, int height = 1080)
    {
        var xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb)");
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Descriptor 1 is stdout, so the number arrives on the pipe read below; -noreset keeps the
        // server from resetting when its last client disconnects.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            info.ArgumentList.Add(a);
        _server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, _) => { };
        // Drains stderr, since a full pipe would block the server.
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        // If Xvfb exits early the line is null, which fails the parse.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb gave no display number within 20 s");
        }
        // Number 99 gives ":99", the form DISPLAY takes.
        Name = ":" + number;
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
