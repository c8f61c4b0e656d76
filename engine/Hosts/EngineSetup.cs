namespace CakeGame.Engine;

/// <summary>
/// Plugs the engine's facilities into each other for a host: content loaders for clips, the sound
/// backend, and the window's input into the input system. Hosts call this once per runtime.
/// </summary>
public static class EngineSetup
{
    /// <summary>Extra wiring the game adds; runs for every host.</summary>
    public static event Action<GameRuntime>? Installing;

    private static readonly string[] s_clipExtensions = { ".wav", ".ogg" };

    public static void InstallContentLoaders()
    {
        if (Content.HasLoader<AudioClip>()) return;
        // The content loader hands over the full path without extension.
        Content.RegisterLoader<AudioClip>(path =>
        {
            foreach (var ext in s_clipExtensions)
                if (File.Exists(path + ext)) return AudioClip.Load(path + ext);
            return null;
        });
    }

    /// <summary>Headless: sounds are recorded, not played.</summary>
    public static void ForHeadless(GameRuntime runtime)
    {
        InstallContentLoaders();
        UiModule.Install(runtime);
        Installing?.Invoke(runtime);
    }

    /// <summary>The window: real sound (silent with a log line where there is no device) and real input.</summary>
    public static void ForWindow(GameRuntime runtime, WindowInput input)
    {
        InstallContentLoaders();
        runtime.GetSystem<AudioSystem>().UseBackend(new MonoGameAudioBackend(runtime.Log));
        input.Connect(runtime.GetSystem<InputSystem>());
        UiModule.Install(runtime);
        Installing?.Invoke(runtime);
    }
}
