/*
 * Ties a name, tag, layer and active flag to a transform and a list of components, and answers
 * lookups over that tree. Waking, switching and destroying are left to the current GameRuntime:
 * the constructor registers the object, attaching registers each component, and SetActive reports
 * changes of effective state. An object must therefore be made while a runtime is current, or
 * GameRuntime.Current throws. Lookups read the live lists and skip components already marked for
 * destruction.
 */
namespace CakeGame.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// Set when the runtime queues the object, so a second request in the same frame adds nothing;
    /// the object stays in the tree until the queue is processed.
    /// </summary>
    internal bool markedForDestroy;

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    internal Scene? sceneRoot;
    /// <summary>The scene the object's root lives in (null while a template is still being built).</summary>
    public Scene? scene => transform.root.gameObject.sceneRoot;

    /// <summary>Creates an object in the active scene (or, during a template build, in the template).</summary>
    public GameObject(string name = "GameObject")
    {
        _name = name;
        // Must exist before registration, which adds this transform to the active scene's roots
        // when no build is running.
        transform = new Transform(this);
        GameRuntime.Current.RegisterObject(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Outside a build each component wakes before the next is added, so an Awake here can find
        // only the types listed before its own.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // One inactive ancestor is enough to make the whole branch inactive.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Effective state is compared before and after the flag changes: under an inactive parent,
        // false to true leaves both values false, so no component is woken until the parent is
        // switched on.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) GameRuntime.Current.OnHierarchyActiveChanged(this, nowActive);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component,
        // otherwise creation or the cast throws.
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}"));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        // Owner and list entry come first because registration may run Awake and OnEnable at once,
        // and these may use gameObject or look up this component.
        c.gameObject = this;
        components.Add(c);
        GameRuntime.Current.RegisterComponent(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.markedForDestroy && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.markedForDestroy && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.markedForDestroy && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive start, or one below an inactive ancestor, ends the search; otherwise
        // depth-first order applies, own components before children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same components put into <paramref name="results"/> (emptied first), for a caller that keeps its list.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(GameObject go, List<T> into, bool inactive) where T : class
    {
        // Skips the whole subtree, since nothing below an inactive object is active.
        if (!inactive && !go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (!c.markedForDestroy && c is T t) into.Add(t);
        foreach (var child in go.transform.children) CollectInChildren(child.gameObject, into, inactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes; a path "A/B" walks children.</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameRuntime.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameRuntime.Current.FindAllWithTag(tag);
}
