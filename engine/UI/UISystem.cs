namespace CakeGame.Engine;

/// <summary>One UI hit under a pointer.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    /// <summary>Drawing position in the canvas (higher is on top).</summary>
    public int depth;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;
    public bool isValid => gameObject is not null;
    public override readonly string ToString() => gameObject is null ? "(nothing)" : $"{gameObject.name} on {canvas?.name}";
}

/// <summary>Laid out before anything under it (content size fitters, aspect keepers).</summary>
public interface ILayoutSelfController { void SetLayout(); }
/// <summary>Places the children of its object (layout groups).</summary>
public interface ILayoutGroupController { void SetLayout(); }

/// <summary>
/// The UI of one runtime: canvases, the layout pass, drawing and pointer routing. Each frame, right
/// after input has been read, it lays out every canvas and routes the pointers (so handlers run before
/// components' Update); in the late phase it lays out again so the frame is drawn as the game left it.
/// Canvases are drawn in an overlay pass after the world.
/// </summary>
public sealed class UISystem : RuntimeSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    // Copies to walk while canvases may come and go during layout or drawing; kept to save garbage.
    private readonly List<Canvas> _layoutWalk = new(), _drawWalk = new();

    private List<Canvas> SortedCopy(List<Canvas> into, bool withHeld = false)
    {
        into.Clear();
        into.AddRange(SortedRoots(withHeld));
        return into;
    }

    // Drawn: the running scenes' canvases; none while a camera of the held scene is rehearsed offscreen.
    private List<Canvas> DrawnRoots()
    {
        if (_render is not { rehearsing: true }) return SortedCopy(_drawWalk);
        _drawWalk.Clear();
        return _drawWalk;
    }

    /// <summary>A piece of a held canvas drawn ahead on its own: <see cref="Node"/> with everything under it,
    /// or with <see cref="Alone"/> only its own drawables (its children are parts of their own).</summary>
    internal sealed record HeldPart(Canvas Canvas, Transform Node, bool Alone);

    /// <summary>Drawables a part drawn ahead may hold before it is split into its object and its children:
    /// a panel's first draw (its glyphs, its pages) in one piece can outlast a frame's slice.</summary>
    internal const int HeldPartDrawables = 6;

    private static void AddHeldParts(Canvas canvas, Transform t, List<object> into)
    {
        if (!t.gameObject.activeSelf) return;
        // A skeleton draws its slots, not its children: never split.
        if (t.gameObject.GetComponent<SkeletonGraphic>() is not null || CountDrawables(t, HeldPartDrawables + 1) <= HeldPartDrawables)
        {
            into.Add(new HeldPart(canvas, t, false));
            return;
        }
        if (CountDrawables(t.gameObject) > 0) into.Add(new HeldPart(canvas, t, true));
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) AddHeldParts(canvas, kids[i], into);
    }

    // The drawables of the active objects from t down, counted up to limit.
    private static int CountDrawables(Transform t, int limit)
    {
        if (!t.gameObject.activeSelf) return 0;
        int n = CountDrawables(t.gameObject);
        var kids = t.Children;
        for (int i = 0; i < kids.Count && n < limit; i++) n += CountDrawables(kids[i], limit - n);
        return n;
    }

    private static int CountDrawables(GameObject go)
    {
        int n = 0;
        foreach (var c in go.components) if (c is IUIDrawable) n++;
        return n;
    }

    // A part of a held canvas drawn offscreen (its first draw done ahead).
    private void RehearseNode(HeldPart part)
    {
        if (part.Node.gameObject.IsDestroyed || part.Canvas.IsDestroyed) return;
        var canvas = part.Canvas;
        var cam = EffectiveMode(canvas) == RenderMode.ScreenSpaceOverlay ? null : canvas.eventCamera;
        if (cam is null) _draw.render.UseScreenSpace();
        else _draw.render.UseCamera(cam);
        _draw.canvas = canvas;
        _draw.render.BeginReorder();
        try { DrawNode(part.Node, 1f, withChildren: !part.Alone); }
        finally { _draw.render.EndReorder(); }
        _draw.render.UseScreenSpace();
    }

    private RenderSystem? _render;
    private int _nextCanvas;
    private IDisposable? _overlay;
    private readonly UIDrawContext _draw = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<RectTransform> _masks = new();
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>Drawing order of the UI among the overlay passes.</summary>
    public const int OverlayOrder = 1000;

    public override int Order => -500;

    public EventSystem eventSystem { get; private set; } = null!;
    internal Canvas? topCanvas;

    public static UISystem Of(GameRuntime runtime) => runtime.GetSystem<UISystem>();

    public IReadOnlyList<Canvas> canvases => _canvases;

    protected internal override void Initialize()
    {
        eventSystem = new EventSystem(this);
        var render = Runtime.GetSystem<RenderSystem>();
        _render = render;
        render.HeldCanvases = into =>
        {
            foreach (var c in SortedRoots(withHeld: true))
                if (c.held)
                    foreach (var child in c.transform.Children) AddHeldParts(c, child, into);
        };
        _overlay = render.AddOverlayPass(OverlayOrder, Draw);
        render.CameraCanvases = DrawCanvasesOf;
    }

    protected internal override void Shutdown()
    {
        _overlay?.Dispose();
        _canvases.Clear();
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.canvasIndex = _nextCanvas++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    protected internal override void OnObjectDestroyed(GameObject go)
    {
        eventSystem.Forget(go);
    }

    // ------------------------------------------------------------------ frame
    protected internal override void EarlyUpdate()
    {
        LayoutAll();
        FeedInput();
    }

    protected internal override void LateUpdate() => LayoutAll();

    private void FeedInput()
    {
        var input = Runtime.TryGetSystem<InputSystem>();
        if (input is null) return;
        bool mouseDown = false;
        int n = input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == InputSystem.MouseFingerId) mouseDown = true;
            eventSystem.ProcessPointer(t.fingerId, t.phase, t.position);
        }
        var mouse = new Vector2(input.mousePosition.X, input.mousePosition.Y);
        if (!mouseDown && mouse != _lastMouse && !float.IsNaN(_lastMouse.X)) eventSystem.ProcessHover(InputSystem.MouseFingerId, mouse);
        _lastMouse = mouse;
        var scroll = input.mouseScrollDelta;
        if (scroll != Vector2.Zero) eventSystem.ProcessScroll(InputSystem.MouseFingerId, mouse, scroll);
    }

    /// <summary>Canvases in drawing order (bottom first): camera and world canvases, then overlays; by sorting order, then creation.
    /// Canvases of a scene still being activated are laid out (its Start calls read their rects) but
    /// neither drawn nor hit until it runs.</summary>
    internal List<Canvas> SortedRoots(bool withHeld = false)
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas && (withHeld || !c.held)) _sorted.Add(c);
        _sorted.Sort(static (a, b) =>
        {
            int ka = EffectiveMode(a) == RenderMode.ScreenSpaceOverlay ? 1 : 0, kb = EffectiveMode(b) == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            if (ka != kb) return ka.CompareTo(kb);
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            return a.canvasIndex.CompareTo(b.canvasIndex);
        });
        return _sorted;
    }

    private static RenderMode EffectiveMode(Canvas c) =>
        c.renderMode == RenderMode.ScreenSpaceCamera && (c.worldCamera is null || c.worldCamera.IsDestroyed) ? RenderMode.ScreenSpaceOverlay : c.renderMode;

    // ------------------------------------------------------------------ layout
    /// <summary>Places every canvas and its tree now.</summary>
    public void LayoutAll()
    {
        var roots = SortedCopy(_layoutWalk, withHeld: true);
        for (int i = 0; i < roots.Count; i++) LayoutCanvas(roots[i]);
    }

    internal void LayoutCanvas(Canvas canvas)
    {
        PlaceRoot(canvas);
        LayoutNode(canvas.transform, null, Vector2.Zero);
    }

    private void PlaceRoot(Canvas canvas)
    {
        var rt = canvas.rectTransform;
        var mode = EffectiveMode(canvas);
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (mode == RenderMode.WorldSpace)
        {
            rt.rootSize = null;
            canvas.scaleFactor = 1f;
            return;
        }
        float w, h;
        Camera? cam = mode == RenderMode.ScreenSpaceCamera ? canvas.worldCamera : null;
        if (cam is not null) { var pr = cam.pixelRect; w = pr.width; h = pr.height; }
        else { w = Runtime.Screen.width; h = Runtime.Screen.height; }
        float s = scaler is { enabled: true } ? scaler.ComputeScale(w, h) : 1f;
        if (!(s > 0)) s = 1f;
        canvas.scaleFactor = s;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.rootSize = new Vector2(w / s, h / s);
        var t = canvas.transform;
        if (cam is null)
        {
            t.position = new Vector3(w * 0.5f, h * 0.5f, 0);
            t.rotation = Quaternion.Identity;
            t.localScale = new Vector3(s, s, 1);
        }
        else
        {
            float unitsPerPixel = 2f * cam.orthographicSize / Math.Max(1f, h);
            var ct = cam.transform;
            t.position = ct.position + ct.forward * canvas.planeDistance;
            t.rotation = ct.rotation;
            t.localScale = new Vector3(s * unitsPerPixel, s * unitsPerPixel, 1);
        }
        rt.MarkPlaced();
    }

    // Top down, each object handed its parent's rect transform and size (null and zero under a plain object).
    private static void LayoutNode(Transform t, RectTransform? parent, Vector2 parentSize)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        var rt = go.GetComponent<RectTransform>();
        var size = Vector2.Zero;
        if (rt is not null)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutSelfController self && comps[i].enabled && !comps[i].markedForDestroy) self.SetLayout();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutGroupController group && comps[i].enabled && !comps[i].markedForDestroy) group.SetLayout();
            size = rt.ApplyIn(parent, parentSize);
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) LayoutNode(kids[i], rt, size);
    }

    // ------------------------------------------------------------------ coordinates
    /// <summary>The point of a canvas's world under a screen point.</summary>
    public Vector3 ScreenToCanvasWorld(Canvas canvas, Vector2 screen)
    {
        var root = canvas.rootCanvas;
        var cam = EffectiveMode(root) == RenderMode.ScreenSpaceOverlay ? null : root.eventCamera;
        if (cam is null) return new Vector3(screen, 0);
        var p = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        // Onto the canvas plane along the view axis (orthographic: same x/y).
        return new Vector3(p.X, p.Y, root.transform.position.Z);
    }

    public Vector2 CanvasWorldToScreen(Canvas canvas, Vector3 world)
    {
        var root = canvas.rootCanvas;
        var cam = EffectiveMode(root) == RenderMode.ScreenSpaceOverlay ? null : root.eventCamera;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // ------------------------------------------------------------------ drawing
    private void Draw(RenderContext ctx)
    {
        Runtime.MakeCurrent();
        _draw.render = ctx;
        if (_render is { rehearsing: true, rehearsedPart: HeldPart part }) { RehearseNode(part); return; }
        MakeQueuedGlyphs(ctx);
        var roots = DrawnRoots();
        for (int r = 0; r < roots.Count; r++)
        {
            var canvas = roots[r];
            var mode = EffectiveMode(canvas);
            var cam = mode == RenderMode.ScreenSpaceOverlay ? null : canvas.eventCamera;
            if (cam is null) ctx.UseScreenSpace();
            else ctx.UseCamera(cam);
            _draw.canvas = canvas;
            DrawCanvas(canvas.transform);
            ctx.UseScreenSpace();
        }
    }

    // Labels whose glyphs are made at the next drawn frame (Text.PrepareGlyphs).
    private readonly List<Text.GlyphsAhead> _glyphsAhead = new();

    internal void QueueGlyphs(in Text.GlyphsAhead ahead) => _glyphsAhead.Add(ahead);

    private void MakeQueuedGlyphs(RenderContext ctx)
    {
        if (_glyphsAhead.Count == 0) return;
        foreach (var ahead in _glyphsAhead)
        {
            var text = ahead.Text;
            if (text.gameObject.IsDestroyed || text.canvas is not { } canvas) continue;
            var cam = EffectiveMode(canvas) == RenderMode.ScreenSpaceOverlay ? null : canvas.eventCamera;
            if (cam is null) ctx.UseScreenSpace();
            else ctx.UseCamera(cam);
            _draw.canvas = canvas;
            text.MakeGlyphs(_draw, ahead);
        }
        ctx.UseScreenSpace();
        _glyphsAhead.Clear();
    }

    // A canvas is drawn with its draws regrouped by state where they do not overlap (see RenderContext.BeginReorder).
    private void DrawCanvas(Transform t)
    {
        _draw.render.BeginReorder();
        try { DrawNode(t, 1f); }
        finally { _draw.render.EndReorder(); }
    }

    /// <summary>Draws the camera and world canvases seen through <paramref name="camera"/> (a capture of that camera alone).</summary>
    private void DrawCanvasesOf(RenderContext ctx, Camera camera)
    {
        Runtime.MakeCurrent();
        _draw.render = ctx;
        var roots = DrawnRoots();
        for (int r = 0; r < roots.Count; r++)
        {
            var canvas = roots[r];
            if (EffectiveMode(canvas) == RenderMode.ScreenSpaceOverlay || !ReferenceEquals(canvas.eventCamera, camera)) continue;
            ctx.UseCamera(camera);
            _draw.canvas = canvas;
            DrawCanvas(canvas.transform);
            ctx.Flush();
        }
    }

    private void DrawNode(Transform t, float alpha, bool withChildren = true)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.markedForDestroy || !c.enabled) continue;
            if (c is CanvasGroup g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (c is RectMask2D mask && !clipped && go.GetComponent<RectTransform>() is { } mrt)
            {
                _draw.render.PushClip(_draw.TargetRect(mrt.rect, t.localToWorldMatrix));
                clipped = true;
            }
        }
        if (alpha > 0f)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.markedForDestroy || !c.enabled || c is not IUIDrawable d) continue;
                try { d.DrawUI(_draw, alpha); }
                catch (Exception e) { Runtime.Log.Write(LogLevel.Error, $"{c.GetType().Name} on '{go.name}' failed to draw: {e.Message}"); }
            }
            if (go.GetComponent<SkeletonGraphic>() is { } sg && sg.enabled) sg.DrawSlots(_draw, alpha);
            else if (withChildren)
            {
                var kids = t.Children;
                for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], alpha);
            }
        }
        if (clipped) _draw.render.PopClip();
    }

    // ------------------------------------------------------------------ hits
    /// <summary>Every UI element under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results) => RaycastAll(screen, results, null);

    /// <summary>
    /// Every UI element under a screen point, top-most first, leaving out each object
    /// <paramref name="leaveOut"/> picks together with everything under it (a dragged picture, placed items).
    /// </summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results, Predicate<GameObject>? leaveOut)
    {
        results.Clear();
        _leaveOut = leaveOut;
        try { CollectAll(screen, results); }
        finally { _leaveOut = null; }
    }

    private Predicate<GameObject>? _leaveOut;

    private void CollectAll(Vector2 screen, List<RaycastResult> results)
    {
        var roots = SortedRoots();
        int canvasRank = 0;
        // The hit walk changes no canvas, so the sorted list is read as it stands (no copy per query).
        for (int r = 0; r < roots.Count; r++)
        {
            var canvas = roots[r];
            var world = ScreenToCanvasWorld(canvas, screen);
            int depth = 0;
            _masks.Clear();
            int start = results.Count;
            CollectHits(canvas, canvas.transform, world, screen, ref depth, results, canvasRank);
            canvasRank++;
        }
        // Later canvases and later drawing are on top.
        results.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? b.sortingOrder.CompareTo(a.sortingOrder) : b.depth.CompareTo(a.depth));
    }

    /// <summary>The top-most UI element under a screen point (invalid when none).</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        RaycastAll(screen, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    private void CollectHits(Canvas canvas, Transform t, Vector3 world, Vector2 screen, ref int depth, List<RaycastResult> results, int canvasRank)
    {
        var go = t.gameObject;
        if (!go.activeSelf || (_leaveOut is not null && _leaveOut(go))) return;
        var comps = go.components;
        int masksPushed = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.markedForDestroy || !c.enabled) continue;
            if (c is CanvasGroup g && !g.blocksRaycasts) return; // the whole branch lets pointers through
            if (c is RectMask2D && go.GetComponent<RectTransform>() is { } mrt) { _masks.Add(mrt); masksPushed++; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.markedForDestroy || !c.enabled || c is not Graphic gr || !gr.raycastTarget) continue;
            var local = t.InverseTransformPoint(world);
            var lp = new Vector2(local.X, local.Y);
            if (!gr.rectTransform.rect.Contains(lp) || !InsideMasks(world) || !gr.IsRaycastLocationValid(lp)) continue;
            results.Add(new RaycastResult
            {
                gameObject = go, graphic = gr, canvas = canvas, depth = depth, sortingOrder = canvasRank,
                worldPosition = world, screenPosition = screen,
            });
            break;
        }
        depth++;
        bool ownDrawing = go.GetComponent<SkeletonGraphic>() is { enabled: true };
        if (!ownDrawing)
        {
            var kids = t.Children;
            for (int i = 0; i < kids.Count; i++) CollectHits(canvas, kids[i], world, screen, ref depth, results, canvasRank);
        }
        if (masksPushed > 0) _masks.RemoveRange(_masks.Count - masksPushed, masksPushed);
    }

    private bool InsideMasks(Vector3 world)
    {
        foreach (var m in _masks)
        {
            var l = m.transform.InverseTransformPoint(world);
            if (!m.rect.Contains(new Vector2(l.X, l.Y))) return false;
        }
        return true;
    }
}

/// <summary>Clips everything below its object to its rect (axis-aligned on screen).</summary>
public sealed class RectMask2D : Component
{
    protected internal override void Awake() => RectTransform.Of(gameObject);
}
