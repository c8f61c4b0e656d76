namespace CakeGame.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override the lifecycle methods you need; the runtime
/// calls Awake when the object first becomes active (or is created active), OnEnable/OnDisable
/// around activity, Start just before the first Update, then Update/LateUpdate every frame and
/// FixedUpdate on the physics step. OnDestroy runs at the end of the frame in which Destroy was called.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool awoken, started, enabledCalled, markedForDestroy;
    /// <summary>Part of a scene being activated over several frames: not updated, drawn or hit until it runs.</summary>
    internal bool held;
    internal int registrationIndex = -1;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components get Update calls; disabling stops this component's routines.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameRuntime.Current.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- convenience lookups, as scene code expects them on every component ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    // ---- routines ----
    /// <summary>Starts a routine owned by this component. Code up to the first yield runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => GameRuntime.Current.Routines.Start(this, routine);
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => GameRuntime.Current.Routines.Start(this, routine);
    /// <summary>
    /// Makes a routine without starting it; <see cref="StartCoroutine(Coroutine)"/> starts it once. A step makes
    /// the routines it starts in play this way with the scene, so starting one in play makes nothing.
    /// </summary>
    public Coroutine PrepareCoroutine(System.Collections.IEnumerator routine) => GameRuntime.Current.Routines.Prepare(this, routine);
    public Coroutine StartCoroutine(Coroutine prepared) => GameRuntime.Current.Routines.Start(prepared);
    /// <summary>Starts <paramref name="routine"/> over from the top of its body, running or not (a running one
    /// stops where it is): a routine made once serves every round of play. Its body must support Reset.</summary>
    public Coroutine RestartCoroutine(Coroutine routine) => GameRuntime.Current.Routines.Restart(routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) GameRuntime.Current.Routines.Stop(routine); }
    public void StopAllCoroutines() => GameRuntime.Current.Routines.StopAll(this);

    // ---- timed invocations (game time) ----
    public void Invoke(Action action, float delay) => GameRuntime.Current.Routines.Invoke(this, action, delay, -1f);
    public void InvokeRepeating(Action action, float delay, float rate) => GameRuntime.Current.Routines.Invoke(this, action, delay, rate);
    public void CancelInvoke(Action action) => GameRuntime.Current.Routines.CancelInvoke(this, action);
    public void CancelInvoke() => GameRuntime.Current.Routines.CancelInvoke(this, null);
    public bool IsInvoking(Action? action = null) => GameRuntime.Current.Routines.IsInvoking(this, action);
}
