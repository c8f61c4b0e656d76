namespace CakeGame.Engine;

public sealed partial class GameRuntime
{
    private Scene _activeScene;
    private readonly Scene _persistent;
    private string? _pendingDirectLoad;
    private AsyncOperation? _pendingAsync;

    public Scene ActiveScene => _activeScene;
    public Scene PersistentScene => _persistent;
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    internal void MakePersistent(GameObject root)
    {
        if (root.transform.parent is not null) return;
        if (root.sceneRoot == _persistent) return;
        root.sceneRoot?.roots.Remove(root.transform);
        _buildRoots.Remove(root);
        root.sceneRoot = _persistent;
        _persistent.roots.Add(root.transform);
    }

    internal void RequestLoad(string name)
    {
        if (SceneBuilder(name) is null)
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' is not registered; staying in '{_activeScene.name}'");
            return;
        }
        _pendingDirectLoad = name;
    }

    internal AsyncOperation RequestLoadAsync(string name)
    {
        var op = new AsyncOperation(name, Options.AsyncLoadFrames);
        if (SceneBuilder(name) is null)
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' is not registered; the load never completes");
            op.isCancelled = true;
            return op;
        }
        if (_pendingAsync is not null)
        {
            _pendingAsync.isCancelled = true;
            ShowHidden(); // the old scene stays for now
        }
        _pendingAsync = op;
        return op;
    }

    private Task? _firstPreparation;

    /// <summary>Starts preparing the first scene's content from a worker, reading its page table too, so all
    /// of it overlaps what the caller does meanwhile (the window and its GL context opening). Until
    /// <see cref="LoadSceneNow"/>, which waits for it, nothing on this runtime may load content.</summary>
    public void PrepareFirstScene(string scene, params string[] folders)
    {
        var cache = GetSystem<ContentCache>(); // made here: systems are never added from two threads
        _firstPreparation = Task.Run(() => cache.Prepare(scene, folders));
    }

    /// <summary>Loads a scene right now (the host's first scene, and tests).</summary>
    public void LoadSceneNow(string name)
    {
        MakeCurrent();
        if (_firstPreparation is { } first)
        {
            _firstPreparation = null;
            try { first.Wait(); }
            catch (AggregateException e) { Log.Write(LogLevel.Warning, $"Preparing the first scene failed ({e.InnerException?.Message}); its content loads as it is asked for"); }
        }
        FinishActivation();
        // Content read ahead for it on a worker is waited for and installed, so its build finds it.
        TryGetSystem<ContentCache>()?.FinishPreparation(name);
        ActivateScene(name);
    }

    private void ProcessPendingSceneLoad()
    {
        // A load asked for while a scene is still being activated waits till that scene has run a frame,
        // as it would have had the scene been activated in one frame; one prepared but not allowed yet
        // is allowed, so a direct load never waits on a loader that has gone.
        if (_activation is { } activating)
        {
            if (_pendingDirectLoad is not null) activating.op.allowSceneActivation = true;
            return;
        }
        if (_pendingDirectLoad is { } direct)
        {
            _pendingDirectLoad = null;
            ActivateScene(direct);
            return;
        }
        var op = _pendingAsync;
        if (op is null) return;
        if (op.framesLeft > 0)
        {
            op.framesLeft--;
            op.progress = 0.9f * (op.totalFrames - op.framesLeft) / op.totalFrames;
        }
        if (op.framesLeft == 0 && (op.allowSceneActivation || (op.prepareActivation && ActivationSliceMilliseconds > 0)))
        {
            // The curtain has closed: a preparation that waited for it lets go of the old scene's pictures,
            // so the old scene is no longer drawn.
            if (TryGetSystem<ContentCache>() is { } closing && closing.CurtainClosed(op.sceneName)) HideForChange(_activeScene);
            // Behind the closed curtain a few more frames let the prepared pictures finish reading and
            // uploading in slices, instead of one long frame at the scene's start.
            if (op.heldFrames < MaxPreparationHoldFrames && TryGetSystem<ContentCache>() is { } cache && cache.StillPreparing(op.sceneName))
            {
                op.heldFrames++;
                return;
            }
            _pendingAsync = null;
            TryGetSystem<ContentCache>()?.FinishPreparation(op.sceneName);
            ActivateScene(op.sceneName, op);
        }
    }

    // Drawn parts of a scene on its way out, hidden behind the closed curtain (see HideForChange).
    private readonly List<Component> _hidden = new();

    /// <summary>Stops drawing the scene's renderers and canvases: behind the closed curtain its pictures are
    /// let go of before its objects are, and a draw would only read them again.</summary>
    private void HideForChange(Scene scene)
    {
        foreach (var root in scene.roots)
        {
            foreach (var r in root.gameObject.GetComponentsInChildren<Renderer>(true)) Hide(r);
            foreach (var c in root.gameObject.GetComponentsInChildren<Canvas>(true))
                if (c.isRootCanvas) Hide(c);
        }
    }

    private void Hide(Component c)
    {
        if (c.held) return;
        c.held = true;
        _hidden.Add(c);
    }

    /// <summary>The change that hid them was replaced: what is left of the scene is drawn again.</summary>
    private void ShowHidden()
    {
        foreach (var c in _hidden)
            if (!c.IsDestroyed) c.held = false;
        _hidden.Clear();
    }

    /// <summary>Frames an allowed activation may wait for its prepared content (then it waits inside the frame).</summary>
    private const int MaxPreparationHoldFrames = 30;

    /// <summary>Unloads the active scene and builds <paramref name="name"/>. A background load's scene (behind
    /// the loading curtain) is woken and started in slices over the next frames when the host asks for it;
    /// its operation completes once the scene runs.</summary>
    private void ActivateScene(string name, AsyncOperation? op = null)
    {
        var builder = SceneBuilder(name);
        if (builder is null)
        {
            Log.Write(LogLevel.Error, $"Scene '{name}' is not registered");
            return;
        }
        var old = _activeScene;
        _hidden.Clear(); // they go with their scene
        SceneUnloading?.Invoke(old);
        ProcessDestroyQueue();
        foreach (var t in old.roots.ToArray()) DestroyNow(t.gameObject);
        old.roots.Clear();
        old.isLoaded = false;
        old.Events.Clear();
        Time.ReleaseOwnedBy(old);
        foreach (var s in _systems) Guard(() => s.OnSceneUnloaded(old));
        Routines.DropDead();
        CompactComponents();
        // What the ended scene stored (a step's play counters) is saved now, not only at exit.
        Guard(() => _prefs?.Save());

        var scene = new Scene(name, this, isPersistent: false) { loadedAt = Time.timeAsDouble };
        _activeScene = scene;
        Log.Write(LogLevel.Info, $"Scene '{name}' loaded");
        if (op is null || !(ActivationSliceMilliseconds > 0))
        {
            Build(() => { builder(scene); return 0; });
            SceneLoaded?.Invoke(scene);
            op?.Complete();
            return;
        }
        _buildDepth++;
        try { builder(scene); }
        finally { _buildDepth--; }
        BeginActivation(scene, op);
    }

    // ------------------------------------------------------------------ finding
    // Walks by index, depth first, the active scene's roots before the persistent ones: lookups run in
    // Start and on every cut or tap, and make no garbage. Objects on their way out are passed over.

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var path = name.AsSpan().TrimStart('/');
            int cut = path.IndexOf('/');
            return FindPath(_activeScene.roots, path, cut) ?? FindPath(_persistent.roots, path, cut);
        }
        return First(name, byTag: false, null);
    }

    // "Root/child/grandchild": a root of that name, then the first child of each name in turn.
    // A path of one name ("/Root") is that root.
    private static GameObject? FindPath(List<Transform> roots, ReadOnlySpan<char> path, int cut)
    {
        var rootName = cut < 0 ? path : path[..cut];
        foreach (var r in roots)
        {
            if (!rootName.SequenceEqual(r.gameObject.name) || !r.gameObject.activeInHierarchy) continue;
            var t = cut < 0 ? r : Descend(r, path[(cut + 1)..]);
            if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    private static Transform? Descend(Transform t, ReadOnlySpan<char> rest)
    {
        while (true)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (cut < 0) return t;
            rest = rest[(cut + 1)..];
        }
    }

    internal GameObject? FindWithTag(string tag) => First(tag, byTag: true, null);

    internal GameObject[] FindAllWithTag(string tag)
    {
        var all = new List<GameObject>();
        First(tag, byTag: true, all);
        return all.ToArray();
    }

    // The first active object by name or tag; with a list, every one of them, in walk order, into it.
    private GameObject? First(string key, bool byTag, List<GameObject>? all) =>
        First(_activeScene.roots, key, byTag, all) ?? First(_persistent.roots, key, byTag, all);

    private static GameObject? First(List<Transform> level, string key, bool byTag, List<GameObject>? all)
    {
        foreach (var t in level)
        {
            var g = t.gameObject;
            if (!g.IsDestroyed && !g.markedForDestroy && (byTag ? g.tag : g.name) == key && g.activeInHierarchy)
            {
                if (all is null) return g;
                all.Add(g);
            }
            if (First(t.children, key, byTag, all) is { } hit) return hit;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.markedForDestroy && (includeInactive || c.isActiveAndEnabled)) return t;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && !c.markedForDestroy && (includeInactive || c.isActiveAndEnabled)) list.Add(t);
        return list;
    }

    internal int RootSiblingIndex(Transform t) => t.gameObject.sceneRoot?.roots.IndexOf(t) ?? -1;
    internal List<Transform>? RootList(Transform t) => t.gameObject.sceneRoot?.roots;
}
