namespace CakeGame.Engine;

/// <summary>Scene loading by name, through the current runtime's scenes (the game's definition gives them).</summary>
public static class SceneManager
{
    /// <summary>Adds (or replaces) a scene of the current runtime.</summary>
    public static void Register(string name, Action<Scene> build) => GameRuntime.Current.AddScene(name, build);

    public static bool IsRegistered(string name) => GameRuntime.Current.HasScene(name);

    public static IReadOnlyCollection<string> RegisteredScenes => GameRuntime.Current.SceneNames;

    public static Scene GetActiveScene() => GameRuntime.Current.ActiveScene;

    /// <summary>Loads a scene at the end of this frame, replacing the active one.</summary>
    public static void LoadScene(string name) => GameRuntime.Current.RequestLoad(name);

    /// <summary>Starts a background load whose activation can be held at 90 %.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => GameRuntime.Current.RequestLoadAsync(name);

    /// <summary>Raised after a scene was built and activated.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => GameRuntime.Current.SceneLoaded += value;
        remove => GameRuntime.Current.SceneLoaded -= value;
    }
}
