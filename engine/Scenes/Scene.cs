namespace CakeGame.Engine;

/// <summary>A loaded scene: its root objects and its event dispatcher.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    private readonly GameRuntime _runtime;

    public string name { get; }
    public bool isPersistent { get; }
    public bool isLoaded { get; internal set; } = true;
    /// <summary>Listeners registered here are dropped when the scene unloads.</summary>
    public EventDispatcher Events { get; } = new();
    /// <summary>Time the scene became active, in game time.</summary>
    public double loadedAt { get; internal set; }

    internal Scene(string name, GameRuntime runtime, bool isPersistent)
    {
        this.name = name;
        _runtime = runtime;
        this.isPersistent = isPersistent;
    }

    public GameObject[] GetRootGameObjects() => roots.Select(r => r.gameObject).ToArray();
    public int rootCount => roots.Count;
    public override string ToString() => name;
}
