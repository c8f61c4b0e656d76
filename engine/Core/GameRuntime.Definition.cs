namespace CakeGame.Engine;

// The game's definition as this runtime holds it: its own copy of the scene, template and loader
// tables, beside its own sorting and physics layer names and read-back target, so nothing about a
// game is shared between runtimes in one process.
public sealed partial class GameRuntime
{
    private readonly object _tablesLock = new();
    private readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();

    /// <summary>The game this runtime runs.</summary>
    public AppIdentity App { get; }

    internal SortingLayerTable SortingLayers { get; } = new();
    internal PhysicsLayerNames PhysicsLayers { get; } = new();
    internal RenderTexture? ActiveRenderTexture { get; set; }

    private void TakeDefinition(GameDefinition definition)
    {
        _loaders[typeof(AudioClip)] = AudioClip.LoadContent;
        foreach (var (name, build) in definition.scenes) _scenes[name] = build;
        foreach (var (path, build) in definition.templates) _templates[path] = new Prefab(path, build);
        foreach (var (type, load) in definition.loaders) _loaders[type] = load;
    }

    // ------------------------------------------------------------------ scenes
    /// <summary>Adds (or replaces) a scene of this runtime (tests add scenes of their own).</summary>
    public void AddScene(string name, Action<Scene> build) { lock (_tablesLock) _scenes[name] = build; }

    public bool HasScene(string name) { lock (_tablesLock) return _scenes.ContainsKey(name); }

    public IReadOnlyCollection<string> SceneNames { get { lock (_tablesLock) return _scenes.Keys.ToArray(); } }

    internal Action<Scene>? SceneBuilder(string name) { lock (_tablesLock) return _scenes.GetValueOrDefault(name); }

    // ------------------------------------------------------------------ templates
    /// <summary>Adds (or replaces) a template of this runtime under its exact content path.</summary>
    public Prefab AddTemplate(string path, Func<GameObject> build)
    {
        var p = new Prefab(path, build);
        lock (_tablesLock) _templates[path] = p;
        return p;
    }

    public bool HasTemplate(string path) { lock (_tablesLock) return _templates.ContainsKey(path); }

    public IReadOnlyCollection<string> TemplatePaths { get { lock (_tablesLock) return _templates.Keys.ToArray(); } }

    internal Prefab? TemplateAt(string path) { lock (_tablesLock) return _templates.GetValueOrDefault(path); }

    // ------------------------------------------------------------------ content loaders
    /// <summary>Adds (or replaces) the loader of an asset type in this runtime.</summary>
    public void AddLoader<T>(Func<string, T?> load) where T : class
    {
        lock (_tablesLock) _loaders[typeof(T)] = p => load(p);
    }

    public bool HasLoader(Type type) { lock (_tablesLock) return _loaders.ContainsKey(type); }

    internal Func<string, object?>? LoaderOf(Type type) { lock (_tablesLock) return _loaders.GetValueOrDefault(type); }
}
