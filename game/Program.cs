using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

public static class Program
{
    // dotnet run --project game                               opens the window
    // dotnet run --project game -- --capture out.png --frames 30 [--size 1280x720] [--scene NAME]
    //                                                         runs headless and writes a PNG; with
    //                                                         --scene the loader goes to NAME first
    // dotnet run -c Release --project game -- --measure-startup
    //                                                         opens the window, visits every built scene
    //                                                         and prints the start-up figures
    // dotnet run -c Release --project game -- --measure-frames [SECONDS]
    //                                                         the same tour, frames not capped, and frame
    //                                                         times of SECONDS (10) in every scene
    public static int Main(string[] args)
    {
        string? capture = null, firstScene = null;
        int frames = 30, width = 1920, height = 1080;
        bool measureStartup = false, measureFrames = false;
        float recordSeconds = 10f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--capture" when i + 1 < args.Length: capture = args[++i]; break;
                case "--frames" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    { Console.Error.WriteLine("--frames needs a positive number"); return 2; }
                    break;
                case "--size" when i + 1 < args.Length:
                    if (!TryParseSize(args[++i], out width, out height))
                    { Console.Error.WriteLine("--size needs WIDTHxHEIGHT, e.g. 1280x720"); return 2; }
                    break;
                case "--scene" when i + 1 < args.Length: firstScene = args[++i]; break;
                case "--measure-startup": measureStartup = true; break;
                case "--measure-frames":
                    measureFrames = true;
                    if (i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var sec))
                    {
                        if (!(sec > 0)) { Console.Error.WriteLine("--measure-frames needs a positive number of seconds"); return 2; }
                        recordSeconds = sec;
                        i++;
                    }
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'");
                    return 2;
            }
        }

        if (firstScene is not null && !CakeGameDefinition.AllSceneNames.Contains(firstScene))
        {
            Console.Error.WriteLine($"--scene: no scene '{firstScene}'; scenes: {string.Join(", ", CakeGameDefinition.AllSceneNames)}");
            return 2;
        }
        var options = new RuntimeOptions { ScreenWidth = width, ScreenHeight = height };
        if (capture is not null) return Capture(CakeGameDefinition.Create(firstScene ?? MyConstant.sceneMainMenu), options, capture, frames);

        if (!DesktopOpener.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so the game window cannot open.");
            Console.Error.WriteLine("Without a display the game runs headless: dotnet run --project game -- --capture out.png --frames 30 [--scene NAME]");
            return NoDisplayExitCode;
        }
        // Art drawn for the window's size: a window of at most 1280x720 reads the pages made for it.
        var opening = WindowHost.OpeningSize();
        // MonoGame's own set-up (SDL, the display connection, its first window) holds the game thread for
        // a good part of the start; the runtime is made beside it, and the window takes it after that part.
        QuitSignals signals;
        var making = Task.Factory.StartNew(() => MakeRuntime(firstScene ?? MyConstant.sceneMainMenu, options, opening), TaskCreationOptions.LongRunning);
        using (var window = new WindowHost(() => making.GetAwaiter().GetResult().Runtime, rt => rt.LoadSceneNow(BootScene.SceneName)) { BackdropColor = BootScene.BackgroundColor })
        using (signals = making.Result.Signals)
        {
            if (measureStartup || measureFrames)
            {
                // Frames run as fast as they can, so their times are the work of a frame, not the cap.
                if (measureFrames) window.PaceFrames = false;
                _ = new WindowMeasurement(window, measureFrames, recordSeconds);
            }
            window.Run();
            // Saved and closed: the window's own teardown follows, and must not keep the process alive.
            ExitWatchdog.Arm(TimeSpan.FromSeconds(5), signals.ExitCode);
        }
        return signals.ExitCode;
    }

    // The runtime of the window, with the work that needs no game thread started on workers (they run
    // while the window and its GL context open; the boot scene's managers take it where they first need it).
    private static (GameRuntime Runtime, QuitSignals Signals) MakeRuntime(string firstScene, RuntimeOptions options, Point opening)
    {
        var runtime = new GameRuntime(CakeGameDefinition.Create(firstScene), options, makeProcessDefault: true);
        runtime.OpenPrefsAhead();
        LanguageTexts.ReadTableAhead(runtime);
        SoundManager.ReadClipsAhead(runtime);
        MonoGameAudioBackend.OpenDeviceAhead();
        Reachability.WarmUpAhead();
        // Once the boot screen has drawn its first frame, the rest of the game's code compiles in the
        // background, so first visits do not pay for it (started before, it slows the boot's own compiling).
        runtime.SceneLoaded += _ => runtime.MainThread.Enqueue(() => CodeWarmup.Start(typeof(GameRuntime).Assembly, typeof(Program).Assembly));
        var signals = QuitSignals.Register(runtime);
        Content.ChoosePagesFor(runtime, opening.X, opening.Y);
        // The loading panel's pictures are read on a worker while the window and its GL context open.
        runtime.PrepareFirstScene(BootScene.SceneName, SceneContent.FoldersOf(BootScene.SceneName));
        // Not used by the boot scene, but sized at the first step: made here instead, beside the window's set-up.
        runtime.GetSystem<PhysicsSystem>().SizeBuffersNow();
        return (runtime, signals);
    }

    /// <summary>The exit code of the window mode when there is no display to open it on.</summary>
    public const int NoDisplayExitCode = 3;

    private static int Capture(GameDefinition game, RuntimeOptions options, string path, int frames)
    {
        using var host = new HeadlessHost(game, options);
        // The picture is drawn at its size as a window of that size would be, from the same pages.
        Content.ChoosePagesFor(host.Runtime, options.ScreenWidth, options.ScreenHeight);
        using var signals = QuitSignals.Register(host.Runtime);
        host.Runtime.LoadSceneNow(BootScene.SceneName);
        // A quit (a signal too) ends the run early, its final save in the host's Dispose.
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
        if (signals.Received != 0) return signals.ExitCode;
        return host.Capture(path) ? 0 : 1;
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out h)
            && w is > 0 and <= 8192 && h is > 0 and <= 8192;
    }
}
