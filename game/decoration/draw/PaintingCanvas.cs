namespace CakeGame;

/// <summary>
/// The painting canvas of the drawing mode (its object is named "BackLayer"): a painting layer shown as a
/// sprite in front of the painting camera, painted by the first finger while it presses inside the drawing
/// frame. It takes the brush from <see cref="EventID.OnSwitchTypePen"/>, the colour from
/// <see cref="EventID.OnChangeColorPaint"/>, clears on <see cref="EventID.OnClearColor"/>, and posts
/// <see cref="EventID.OnHideSliderScale"/> at the end of each stroke. A second finger ends the stroke.
/// </summary>
public sealed class PaintingCanvas : Component
{
    public const string ObjectName = "BackLayer";
    public int layerWidth = 1000, layerHeight = 720;
    public SpriteRenderer? picture;
    public Camera? cameraDraw;
    /// <summary>The drawing frame: strokes start only inside it.</summary>
    public RectTransform? inputFrame;
    /// <summary>Ink width in layer pixels for a slider value 0..1.</summary>
    public float minLineSize = 8f, maxLineSize = 64f;
    /// <summary>The line colour before any colour is picked (the palette's first colour).</summary>
    public Color canvasStart = Color.Black;

    private PaintCanvas? _canvas;
    private Action<object?>? _onPen, _onColor, _onClear;
    private bool _painting;
    private readonly List<Vector2> _samples = new(256);

    public PaintCanvas? canvas => _canvas;

    // Started, not woken: the builder sets the layer's size and picture after adding the component.
    protected override void Start()
    {
        _canvas = new PaintCanvas(layerWidth, layerHeight, "drawing");
        _canvas.lineSize = MathHelper.Lerp(minLineSize, maxLineSize, 1f / 3f);
        _canvas.StrokeEnded += OnStrokeEnded;
        if (picture) picture!.sprite = Sprite.Create(_canvas.texture, new Rect(0, 0, layerWidth, layerHeight), new Vector2(0.5f, 0.5f), 100f, "drawing");
        _onPen = p => { if (p is TypeBrush b) SetBrush(b); };
        _onColor = p => { if (p is Color c) _canvas.lineColor = c; };
        _onClear = _ => _canvas.Clear();
        this.RegisterListener(EventID.OnSwitchTypePen, _onPen);
        this.RegisterListener(EventID.OnChangeColorPaint, _onColor);
        this.RegisterListener(EventID.OnClearColor, _onClear);
        _canvas.lineColor = canvasStart;
    }

    protected override void OnDestroy()
    {
        if (_onPen is not null) this.RemoveListener(EventID.OnSwitchTypePen, _onPen);
        if (_onColor is not null) this.RemoveListener(EventID.OnChangeColorPaint, _onColor);
        if (_onClear is not null) this.RemoveListener(EventID.OnClearColor, _onClear);
        _canvas?.Dispose();
        _canvas = null;
    }

    public void SetBrush(TypeBrush b)
    {
        if (_canvas is null) return;
        _canvas.brush = b switch { TypeBrush.Pencil => PaintBrush.Pencil, TypeBrush.Eraser => PaintBrush.Eraser, _ => PaintBrush.Ink };
    }

    /// <summary>The brush-size slider: 0 the thinnest line, 1 the widest.</summary>
    public void SetLineSize(float share)
    {
        if (_canvas is not null) _canvas.lineSize = MathHelper.Lerp(minLineSize, maxLineSize, Math.Clamp(share, 0, 1));
    }

    private void OnStrokeEnded() => this.PostEvent(EventID.OnHideSliderScale);

    public void Undo()
    {
        BakingManagers.Play(s => s.click);
        if (_canvas is null) return;
        Debug.Log(_canvas.Undo() ? $"Drawing: undo ({_canvas.UndoCount} strokes left)" : "Drawing: nothing to undo");
    }

    public void Redo()
    {
        BakingManagers.Play(s => s.click);
        if (_canvas is null) return;
        Debug.Log(_canvas.Redo() ? $"Drawing: redo ({_canvas.UndoCount} strokes)" : "Drawing: nothing to redo");
    }

    /// <summary>A new texture of what is painted, transparent elsewhere; the caller destroys it.</summary>
    public Texture? ReadBack() => _canvas?.ReadBack();

    protected override void Update()
    {
        if (_canvas is null) return;
        bool open = cameraDraw is not null && cameraDraw && cameraDraw.isActiveAndEnabled;
        if (!open || Input.touchCount == 0)
        {
            if (_painting) EndStroke();
            return;
        }
        // Two fingers are no brush: the stroke ends rather than smearing between them.
        if (Input.touchCount >= 2) { if (_painting) EndStroke(); return; }
        var t = Input.GetTouch(0);
        switch (t.phase)
        {
            case TouchPhase.Began:
                if (InFrame(t.position) && ToLayer(t.position) is { } p && _canvas.BeginStroke(p))
                {
                    _painting = true;
                    _samples.Clear();
                    _samples.Add(p);
                }
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_painting && ToLayer(t.position) is { } q) Move(q);
                break;
            default:
                if (_painting)
                {
                    if (ToLayer(t.position) is { } e) Move(e);
                    EndStroke();
                }
                break;
        }
    }

    private void Move(Vector2 p)
    {
        _canvas!.MoveStroke(p);
        if (_samples.Count < _samples.Capacity && _samples[^1] != p) _samples.Add(p);
    }

    private void EndStroke()
    {
        _painting = false;
        if (_canvas is null) return;
        var (length, gaps) = CheckPath();
        _canvas.EndStroke();
        Debug.Log($"Drawing: {_canvas.brush} stroke of {_samples.Count} samples over {length:0} px, {gaps} gaps");
    }

    /// <summary>The stroke's length along its samples and how many points on that path stayed unpainted
    /// (a continuous line has none; the eraser's path is not checked).</summary>
    private (float length, int gaps) CheckPath()
    {
        float length = 0;
        int gaps = 0;
        for (int i = 1; i < _samples.Count; i++)
        {
            var a = _samples[i - 1];
            var b = _samples[i];
            float d = Vector2.Distance(a, b);
            length += d;
            if (_canvas!.brush == PaintBrush.Eraser) continue;
            for (float s = 0; s <= d; s += 2f)
            {
                var p = Vector2.Lerp(a, b, d <= 0 ? 0 : s / d);
                int x = (int)p.X, y = (int)p.Y;
                if (x < 0 || y < 0 || x >= layerWidth || y >= layerHeight) continue;
                if (_canvas.GetPixel(x, y).A == 0) gaps++;
            }
        }
        return (length, gaps);
    }

    protected override void LateUpdate() => _canvas?.Upload();

    private bool InFrame(Vector2 screen)
    {
        if (inputFrame is null || !inputFrame || !RectTransformUtility.RectangleContainsScreenPoint(inputFrame, screen)) return false;
        // A button of the drawing panel lying over the frame takes its press; what lies under the panel
        // (the table's own catchers and placed stamps) does not count.
        var panel = inputFrame.transform.parent;
        return EventSystem.current is not { } es || panel is null
            || !es.IsScreenPointOverUI(screen, go => !go.transform.IsChildOf(panel));
    }

    /// <summary>A screen point in layer pixels (from the bottom-left), through the painting camera.</summary>
    public Vector2? ToLayer(Vector2 screen)
    {
        if (cameraDraw is null || !cameraDraw || picture is null || !picture) return null;
        var w = cameraDraw.ScreenToWorldPoint(screen);
        var local = picture.transform.InverseTransformPoint(new Vector3(w.X, w.Y, picture.transform.position.Z));
        return new Vector2(local.X * 100f + layerWidth / 2f, local.Y * 100f + layerHeight / 2f);
    }
}
