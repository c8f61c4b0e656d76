namespace CakeGame.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object compares
/// equal to null and converts to false, so game code can hold references across frames and
/// simply ask "is it still there?".
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the deferred destruction has run.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string name { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAlive = IsAlive(a), bAlive = IsAlive(b);
        if (!aAlive && !bAlive) return true;
        if (aAlive != bAlive) return false;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => IsDestroyed ? $"{name} (destroyed)" : name;

    /// <summary>Destroys an object at the end of the frame (after an optional delay of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        var rt = GameRuntime.Current;
        if (delay > 0f) { rt.DestroyLater(obj!, delay); return; }
        switch (obj)
        {
            case GameObject go: rt.MarkDestroy(go); break;
            case Component c: rt.MarkDestroy(c); break;
            default: obj!.OnDestroyRequested(); break;
        }
    }

    /// <summary>Destroy of objects that are not in a scene (textures, sprites): free them now.</summary>
    internal virtual void OnDestroyRequested() { }

    /// <summary>Keeps a root object (and everything under it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        GameRuntime.Current.MakePersistent(go.transform.root.gameObject);
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        GameRuntime.Current.Instantiate(prefab, parent, null, null);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameRuntime.Current.Instantiate(prefab, parent, position, rotation);

    public static GameObject Instantiate(string templatePath, Transform? parent = null) =>
        GameRuntime.Current.Instantiate(Prefab.At(templatePath), parent, null, null);

    public static T Instantiate<T>(Prefab prefab, Transform? parent = null) where T : Component =>
        Instantiate(prefab, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{prefab.Path}' has no {typeof(T).Name} on its root");

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameRuntime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameRuntime.Current.FindObjectsOfType<T>(includeInactive);
}
