using System.Runtime.InteropServices;

namespace CakeGame.Engine;

/// <summary>
/// Ends the process when its native teardown hangs after the game has closed. By the time the window's loop
/// returns, the game has saved and let go of its runtime; what follows is SDL's and the graphics driver's own
/// shutdown, which has been seen to wait forever on one of the driver's threads under a virtual display. A
/// player (or a test) should not be left with a process that never ends, so after a grace time the process
/// ends with the code it was going to end with, without running the native teardown further.
/// </summary>
public static class ExitWatchdog
{
    /// <summary>Starts the watch: unless the process has ended within <paramref name="grace"/>, <paramref name="exit"/>
    /// (by default an immediate end of the process) is called with <paramref name="exitCode"/>, after one line on
    /// standard error.</summary>
    public static void Arm(TimeSpan grace, int exitCode, Action<int>? exit = null)
    {
        var watch = new Thread(() =>
        {
            Thread.Sleep(grace);
            Console.Error.WriteLine($"The window's native shutdown has not finished after {grace.TotalSeconds:0.#} s; " +
                "ending the process (the game had already saved and closed)");
            (exit ?? EndNow)(exitCode);
        })
        { IsBackground = true, Name = "exit watchdog" };
        watch.Start();
    }

    // The C library's immediate exit: no exit handlers, which are where the hang is. Elsewhere the runtime's own.
    private static void EndNow(int code)
    {
        Console.Error.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _exit(code);
        Environment.Exit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);
}
