namespace CakeGame.Engine;

/// <summary>Scene loading by name. Scenes are builders registered once at start-up.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        lock (s_lock) s_builders[name] = build;
    }

    public static bool IsRegistered(string name) { lock (s_lock) return s_builders.ContainsKey(name); }

    public static IReadOnlyCollection<string> RegisteredScenes { get { lock (s_lock) return s_builders.Keys.ToArray(); } }

    internal static Action<Scene>? BuilderOf(string name) { lock (s_lock) return s_builders.GetValueOrDefault(name); }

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
