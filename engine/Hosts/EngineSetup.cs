namespace CakeGame.Engine;

/// <summary>
/// Plugs the engine's facilities into each other for a host: the sound backend and the window's input
/// into the input system, and the UI toolkit. Hosts call this once per runtime; what the game adds comes
/// with its definition (modules), which the runtime ran when it was made.
/// </summary>
public static class EngineSetup
{
    /// <summary>Headless: sounds are recorded, not played.</summary>
    public static void ForHeadless(GameRuntime runtime) => UiModule.Install(runtime);

    /// <summary>The window: real sound (silent with a log line where there is no device) and real input.</summary>
    public static void ForWindow(GameRuntime runtime, WindowInput input)
    {
        runtime.GetSystem<AudioSystem>().UseBackend(new MonoGameAudioBackend(runtime.Log));
        input.Connect(runtime.GetSystem<InputSystem>());
        UiModule.Install(runtime);
    }
}
