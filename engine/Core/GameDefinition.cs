namespace CakeGame.Engine;

/// <summary>
/// What a game is made of, handed to the runtime it creates: its identity, its scenes (builders by name),
/// its templates (builders by content path), content loaders for further asset types, and modules that
/// wire themselves into each new runtime. The runtime copies the tables when it is made, so two runtimes
/// made from one definition never see each other's later additions.
/// </summary>
public sealed class GameDefinition
{
    internal readonly Dictionary<string, Action<Scene>> scenes = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Func<GameObject>> templates = new(StringComparer.Ordinal);
    internal readonly Dictionary<Type, Func<string, object?>> loaders = new();
    internal readonly List<Action<GameRuntime>> modules = new();

    public GameDefinition(AppIdentity identity) => Identity = identity;

    public AppIdentity Identity { get; }

    /// <summary>A definition with no scenes, for runtimes that belong to no game.</summary>
    public static GameDefinition Empty() => new(AppIdentity.Unnamed);

    /// <summary>Adds (or replaces) the builder of a scene.</summary>
    public GameDefinition Scene(string name, Action<Scene> build)
    {
        scenes[name] = build;
        return this;
    }

    /// <summary>Adds (or replaces) a template under its exact content path ("Prefabs/UI/Popup/Confirm").</summary>
    public GameDefinition Template(string path, Func<GameObject> build)
    {
        templates[path] = build;
        return this;
    }

    /// <summary>Adds a loader for another asset type: it receives the full path without extension (inside
    /// the content folder, already checked) and returns the asset or null when absent.</summary>
    public GameDefinition Loader<T>(Func<string, T?> load) where T : class
    {
        loaders[typeof(T)] = p => load(p);
        return this;
    }

    /// <summary>Adds wiring that runs once in every runtime made from this definition, at its creation.</summary>
    public GameDefinition Module(Action<GameRuntime> install)
    {
        modules.Add(install);
        return this;
    }

    public bool HasScene(string name) => scenes.ContainsKey(name);
    public bool HasTemplate(string path) => templates.ContainsKey(path);
    public IReadOnlyCollection<string> SceneNames => scenes.Keys;
    public IReadOnlyCollection<string> TemplatePaths => templates.Keys;
}
