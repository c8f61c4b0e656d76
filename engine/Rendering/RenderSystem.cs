using Microsoft.Xna.Framework.Graphics;

namespace CakeGame.Engine;

/// <summary>
/// Draws the frame: every enabled camera in ascending depth, each drawing the active renderers of
/// the layers in its culling mask, sorted by sorting layer, order in layer, distance to the camera
/// (farther first) and creation order; then the overlay passes (the UI) in ascending order, in
/// screen space. Hosts call <see cref="Render"/> on the graphics thread.
/// </summary>
public sealed class RenderSystem : RuntimeSystem
{
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<DrawItem> _items = new(256);
    private readonly List<Camera> _cameraOrder = new(4);
    private readonly List<OverlayPass> _overlays = new();
    private int _nextRegistration;
    private int _deadRenderers;

    private static RenderContext? s_context;

    internal static RenderContext SharedContext(GraphicsDevice device)
    {
        if (s_context is null || s_context.GraphicsDevice != device) s_context = new RenderContext(device);
        return s_context;
    }

    /// <summary>Makes the drawing context and fills the screen once with <paramref name="color"/> (over a
    /// screen already of that colour, so the picture is unchanged): its GL shaders are compiled and linked
    /// here, in the window's backdrop frames, not in the first scene's first draw (20 to 35 ms on software GL).</summary>
    public static void WarmUp(GraphicsDevice device, int screenWidth, int screenHeight, Rectangle output, Color color)
    {
        var ctx = SharedContext(device);
        ctx.Begin(screenWidth, screenHeight, output);
        ctx.UseScreenSpace();
        ctx.FillRect(new Rect(0, 0, screenWidth, screenHeight), color);
        ctx.End();
    }

    internal void Register(Renderer r) { r.drawIndex = _nextRegistration++; _renderers.Add(r); }
    internal void Register(Camera c) { c.drawIndex = _nextRegistration++; _cameras.Add(c); }

    public IReadOnlyList<Renderer> Renderers { get { Compact(); return _renderers; } }

    protected internal override void OnObjectDestroyed(GameObject go) => _deadRenderers++;

    protected internal override void EarlyUpdate() => Compact();

    // Destruction runs after the systems' end of frame, so the lists are swept lazily.
    private void Compact()
    {
        if (_deadRenderers == 0) return;
        _deadRenderers = 0;
        _renderers.RemoveAll(static r => r.IsDestroyed);
        _cameras.RemoveAll(static c => c.IsDestroyed);
    }

    internal Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (!c.IsDestroyed && c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    internal Camera[] ActiveCameras() => _cameras.Where(c => !c.IsDestroyed && c.isActiveAndEnabled).ToArray();

    // ------------------------------------------------------------------ overlays
    /// <summary>Adds a pass drawn after the cameras in screen space (target pixels, bottom-left origin),
    /// lower order first; a pass may switch to a camera's space with <see cref="RenderContext.UseCamera"/>.
    /// Dispose the result to remove it.</summary>
    public IDisposable AddOverlayPass(int order, Action<RenderContext> pass)
    {
        var p = new OverlayPass(this, order, pass, _nextRegistration++);
        int i = 0;
        while (i < _overlays.Count && _overlays[i].Order <= order) i++;
        _overlays.Insert(i, p);
        return p;
    }

    private sealed class OverlayPass(RenderSystem owner, int order, Action<RenderContext> draw, int index) : IDisposable
    {
        public int Order => order;
        public int Index => index;
        public readonly Action<RenderContext> Draw = draw;
        public void Dispose() => owner._overlays.Remove(this);
    }

    // ------------------------------------------------------------------ sorting
    private struct DrawItem
    {
        public Renderer Renderer;
        public int Layer, Order, Index;
        public float Depth;
    }

    // A comparison delegate made once: sorting through an IComparer wraps it in a new delegate every call.
    private static readonly Comparison<DrawItem> s_drawOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth); // farther first
        return a.Index.CompareTo(b.Index);
    };

    /// <summary>The renderers <paramref name="camera"/> draws, in drawing order (first = bottom).</summary>
    public void CollectDrawOrder(Camera camera, List<Renderer> into)
    {
        into.Clear();
        Sort(camera);
        foreach (var item in _items) into.Add(item.Renderer);
        _items.Clear();
    }

    private void Sort(Camera camera)
    {
        Compact();
        _items.Clear();
        int mask = camera.cullingMask;
        var camPos = camera.transform.position;
        var forward = camera.transform.forward;
        float near = camera.nearClipPlane, far = camera.farClipPlane;
        foreach (var r in _renderers)
        {
            if (r.IsDestroyed) { _deadRenderers++; continue; } // a renderer destroyed alone: swept next time
            if (!r.isActiveAndEnabled || r.held != rehearsing) continue; // held: its scene is still being activated
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            float depth = Vector3.Dot(r.SortPosition - camPos, forward);
            if (depth < near || depth > far) continue;
            _items.Add(new DrawItem
            {
                Renderer = r,
                Layer = SortingLayer.GetLayerValueFromID(r.sortingLayerID),
                Order = r.sortingOrder,
                Index = r.drawIndex,
                Depth = depth,
            });
        }
        _items.Sort(s_drawOrder);
    }

    private void SortedCameras()
    {
        _cameraOrder.Clear();
        foreach (var c in _cameras)
            if (!c.IsDestroyed && c.isActiveAndEnabled && c.held == rehearsing && c.targetTexture is null
                && (rehearsedPart is null || ReferenceEquals(rehearsedPart, c))) _cameraOrder.Add(c);
        // Insertion sort: a handful of cameras, stable by creation.
        for (int i = 1; i < _cameraOrder.Count; i++)
        {
            var c = _cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && _cameraOrder[j].depth > c.depth) { _cameraOrder[j + 1] = _cameraOrder[j]; j--; }
            _cameraOrder[j + 1] = c;
        }
    }

    // ------------------------------------------------------------------ drawing (graphics thread)
    /// <summary>Hears what each frame draws (benchmarks: replays, fill counts); null by default.</summary>
    public IDrawRecorder? Recorder { get; set; }

    /// <summary>Draws the whole frame, a screen of the given size, on the bound surface (graphics thread):
    /// over <paramref name="output"/> of it (surface pixels, top-left origin), or filling it when null.</summary>
    public void Render(GraphicsDevice device, int targetWidth, int targetHeight, Rectangle? output = null)
    {
        Runtime.MakeCurrent();
        var ctx = SharedContext(device);
        ctx.Recorder = Recorder;
        ctx.Begin(targetWidth, targetHeight, output);
        SortedCameras();
        if (_cameraOrder.Count == 0) ctx.Clear(Color.Black);
        foreach (var cam in _cameraOrder) DrawCamera(ctx, cam, null);
        ctx.UseScreenSpace();
        foreach (var pass in _overlays.ToArrayCached(ref _overlayBuffer))
        {
            if (pass is null) break;
            try { pass.Draw(ctx); }
            catch (Exception e) { Runtime.Log.Write(LogLevel.Error, "Overlay pass failed: " + e); }
            ctx.Flush();
            while (ctx.ClipDepth > 0) ctx.PopClip();
            ctx.UseScreenSpace();
        }
        ctx.End();
        DrawCalls = ctx.DrawCalls;
    }

    /// <summary>Draw calls of the last frame drawn by <see cref="Render"/> (benchmarks).</summary>
    public int DrawCalls { get; private set; }

    private OverlayPass?[] _overlayBuffer = new OverlayPass?[4];

    /// <summary>True while a scene still being activated is drawn alone, offscreen; with a part, only that
    /// camera's renderers or that canvas.</summary>
    internal bool rehearsing;
    internal object? rehearsedPart;

    /// <summary>The parts of the scene being activated, drawn one by one by <see cref="RehearseHeldPart"/>: its
    /// cameras (with their renderers), then the top objects of its canvases.</summary>
    public void CollectHeldParts(List<object> into)
    {
        into.Clear();
        rehearsing = true;
        try
        {
            SortedCameras();
            into.AddRange(_cameraOrder);
            if (HeldCanvases is { } canvases) canvases(into);
        }
        finally { rehearsing = false; }
    }

    /// <summary>Lists the canvases of the scene being activated in drawing order (set by the UI).</summary>
    internal Action<List<object>>? HeldCanvases { get; set; }

    /// <summary>Draws one part of the scene being activated, and nothing else, into <paramref name="target"/>,
    /// which is never shown: the part's first draw's one-time work (glyphs at their raster sizes, uploads,
    /// first-use code) is done behind the curtain instead of in the frame the scene first appears.</summary>
    public void RehearseHeldPart(GraphicsDevice device, RenderTarget2D target, int targetWidth, int targetHeight, object part)
    {
        device.SetRenderTarget(target);
        rehearsing = true;
        rehearsedPart = part;
        try { Render(device, targetWidth, targetHeight, new Rectangle(0, 0, target.Width, target.Height)); }
        finally
        {
            rehearsing = false;
            rehearsedPart = null;
            device.SetRenderTarget(null);
        }
    }

    private void DrawCamera(RenderContext ctx, Camera cam, Color? clearOverride)
    {
        ctx.UseCamera(cam);
        if (clearOverride is { } over) ctx.Clear(over);
        else if (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) ctx.Clear(cam.backgroundColor);
        Sort(cam);
        foreach (var item in _items)
        {
            try { item.Renderer.Draw(ctx); }
            catch (Exception e) { Runtime.Log.Write(LogLevel.Error, $"{item.Renderer.GetType().Name} on '{item.Renderer.name}' failed to draw: {e.Message}"); }
        }
        _items.Clear();
        ctx.Flush();
    }

    /// <summary>Renders the frame offscreen at a size and reads it back (top row first, premultiplied).</summary>
    public Color[] RenderToPixels(int width, int height)
    {
        var gs = GraphicsServices.Shared;
        var rt = new RenderTexture(width, height);
        try
        {
            gs.Invoke(() =>
            {
                var d = gs.Device;
                d.SetRenderTarget(rt.GetTarget(d));
                Render(d, width, height);
                d.SetRenderTarget(null);
            });
            return rt.ReadTopDown(new Rectangle(0, 0, width, height));
        }
        finally { rt.Release(); }
    }

    /// <summary>Draws the UI canvases that belong to a camera (set by the UI), for captures of one camera.</summary>
    internal Action<RenderContext, Camera>? CameraCanvases { get; set; }

    /// <summary>Draws one camera alone into a render texture, optionally over a forced background; with
    /// <paramref name="withCanvases"/> its camera and world canvases too (never the overlay ones).</summary>
    public void RenderCameraInto(Camera camera, RenderTexture target, Color? background, bool withCanvases = false)
    {
        var gs = GraphicsServices.Shared;
        gs.Invoke(() =>
        {
            Runtime.MakeCurrent();
            var d = gs.Device;
            d.SetRenderTarget(target.GetTarget(d));
            var ctx = SharedContext(d);
            ctx.Recorder = null;
            ctx.CompleteStreamingPages = true;
            try
            {
                ctx.Begin(target.width, target.height);
                DrawCamera(ctx, camera, background);
                if (withCanvases && CameraCanvases is { } canvases)
                {
                    try { canvases(ctx, camera); }
                    catch (Exception e) { Runtime.Log.Write(LogLevel.Error, "Camera canvases failed to draw: " + e); }
                    ctx.Flush();
                    while (ctx.ClipDepth > 0) ctx.PopClip();
                }
                ctx.End();
            }
            finally
            {
                ctx.CompleteStreamingPages = false;
                d.SetRenderTarget(null);
            }
        });
    }

    protected internal override void Shutdown()
    {
        _renderers.Clear();
        _cameras.Clear();
        _overlays.Clear();
    }
}
