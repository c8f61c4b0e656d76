namespace CakeGame.Engine;

/// <summary>
/// A template: a builder of an object tree registered under a content path
/// (such as "Prefabs/UI/Popup/Confirm") in the current runtime. Fields that hold "a prefab" hold one of these.
/// </summary>
public sealed class Prefab
{
    public string Path { get; }
    private readonly Func<GameObject>? _build;

    internal Prefab(string path, Func<GameObject>? build) { Path = path; _build = build; }

    /// <summary>An anonymous template, not reachable by path (scene-local prefabs).</summary>
    public static Prefab Of(string name, Func<GameObject> build) => new(name, build);

    /// <summary>Registers a builder under its exact content path in the current runtime; a later registration replaces it.</summary>
    public static Prefab Register(string path, Func<GameObject> build) => GameRuntime.Current.AddTemplate(path, build);

    public static bool Exists(string path) => GameRuntime.Current.HasTemplate(path);

    /// <summary>The template at a path; an unknown path gives a template that builds a visible placeholder.</summary>
    public static Prefab At(string path) => GameRuntime.CurrentOrNull?.TemplateAt(path) ?? new Prefab(path, null);

    public static IReadOnlyCollection<string> RegisteredPaths => GameRuntime.Current.TemplatePaths;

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
