namespace CakeGame.Engine;

/// <summary>
/// A template: a builder of an object tree registered under a content path
/// (such as "Prefabs/UI/Popup/PopupShops"). Fields that hold "a prefab" hold one of these.
/// </summary>
public sealed class Prefab
{
    private static readonly Dictionary<string, Prefab> s_registry = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public string Path { get; }
    private readonly Func<GameObject>? _build;

    private Prefab(string path, Func<GameObject>? build) { Path = path; _build = build; }

    /// <summary>An anonymous template, not reachable by path (scene-local prefabs).</summary>
    public static Prefab Of(string name, Func<GameObject> build) => new(name, build);

    /// <summary>Registers a builder under its exact content path; a later registration replaces it.</summary>
    public static Prefab Register(string path, Func<GameObject> build)
    {
        var p = new Prefab(path, build);
        lock (s_lock) s_registry[path] = p;
        return p;
    }

    public static bool Exists(string path) { lock (s_lock) return s_registry.ContainsKey(path); }

    /// <summary>The template at a path; an unknown path gives a template that builds a visible placeholder.</summary>
    public static Prefab At(string path)
    {
        lock (s_lock)
            if (s_registry.TryGetValue(path, out var p)) return p;
        return new Prefab(path, null);
    }

    public static IReadOnlyCollection<string> RegisteredPaths { get { lock (s_lock) return s_registry.Keys.ToArray(); } }

    internal GameObject Build()
    {
        if (_build is null)
        {
            Debug.LogError($"Template '{Path}' is not registered; building an empty placeholder");
            return new GameObject("Missing:" + Path);
        }
        return _build();
    }

    public override string ToString() => Path;
}
