using System.Runtime.InteropServices;

namespace CakeGame.Engine;

/// <summary>
/// SIGTERM (logging out, shutting down) and SIGINT (Ctrl+C) end the game the way Application.Quit
/// does, final flush included. The signal arrives on another thread, so it only queues the quit for
/// the main thread's next frame; a second signal ends the process at once (a main thread that hangs
/// can still be stopped).
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly GameRuntime _runtime;
    private int _received;

    private QuitSignals(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Starts listening for both signals on behalf of <paramref name="runtime"/>.</summary>
    public static QuitSignals Register(GameRuntime runtime)
    {
        var q = new QuitSignals(runtime);
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2) })
        {
            try { q._registrations.Add(PosixSignalRegistration.Create(signal, ctx => q.OnSignal(ctx, number))); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                runtime.Log.Write(LogLevel.Warning, $"{signal} cannot be handled here ({e.Message}); it ends the game without its final save");
            }
        }
        return q;
    }

    /// <summary>The number of the first signal received (15 or 2), 0 before any.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>The shell's exit code for a process ended by the received signal: 128 + its number.</summary>
    public int ExitCode => Received == 0 ? 0 : 128 + Received;

    private void OnSignal(PosixSignalContext ctx, int number)
    {
        if (Interlocked.CompareExchange(ref _received, number, 0) != 0) return; // the second one: default action
        ctx.Cancel = true;
        _runtime.MainThread.Enqueue(() =>
        {
            _runtime.Log.Write(LogLevel.Info, $"{ctx.Signal} received: quitting");
            _runtime.RequestQuit();
        });
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
