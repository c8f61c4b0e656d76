namespace CakeGame.Engine;

/// <summary>A corner of UI geometry in an object's own space; uv v = 0 is the texture's bottom.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color color;
    public UIVertex(Vector3 position, Vector2 uv, Color color) { this.position = position; this.uv = uv; this.color = color; }
}

/// <summary>Triangles of one graphic, rebuilt when drawn (and by tests to check geometry).</summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> vertices = new(16);
    public readonly List<int> indices = new(24);

    public void Clear() { vertices.Clear(); indices.Clear(); }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        vertices.Add(new UIVertex(new Vector3(position, 0), uv, color));
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>An axis-aligned quad with a uv rectangle.</summary>
    public void AddQuad(Rect r, Rect uv, Color color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        int i = AddVertex(new Vector2(r.xMin, r.yMin), new Vector2(uv.xMin, uv.yMin), color);
        AddVertex(new Vector2(r.xMin, r.yMax), new Vector2(uv.xMin, uv.yMax), color);
        AddVertex(new Vector2(r.xMax, r.yMax), new Vector2(uv.xMax, uv.yMax), color);
        AddVertex(new Vector2(r.xMax, r.yMin), new Vector2(uv.xMax, uv.yMin), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Covered area (sum of the triangles' areas), in local units squared.</summary>
    public float Area()
    {
        float a = 0;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            var p = vertices[indices[i]].position; var q = vertices[indices[i + 1]].position; var r = vertices[indices[i + 2]].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}

/// <summary>Anything drawn inside a canvas, in hierarchy order (components of one object in their order).</summary>
public interface IUIDrawable
{
    void DrawUI(UIDrawContext context, float alpha);
}

/// <summary>
/// Base of the visible UI elements: a tint (straight alpha: (1, 1, 1, 0.5) is half transparent) and
/// whether pointers can hit it. Tweens fade and colour graphics through <see cref="IColorTarget"/>.
/// </summary>
public abstract class Graphic : Component, IColorTarget, IUIDrawable
{
    private readonly UIMesh _mesh = new();

    public Color color { get; set; } = Color.White;
    /// <summary>The state tint of a control (pressed, disabled...), applied on top of <see cref="color"/>.</summary>
    public Color stateTint { get; set; } = Color.White;
    /// <summary>The colour the geometry is drawn with: <see cref="color"/> times <see cref="stateTint"/>.</summary>
    public Color drawColor
    {
        get
        {
            var c = color; var t = stateTint;
            if (t == Color.White) return c;
            return new Color(c.R * t.R / 255, c.G * t.G / 255, c.B * t.B / 255, c.A * t.A / 255);
        }
    }
    /// <summary>Receives pointer hits (and blocks what lies behind it).</summary>
    public bool raycastTarget { get; set; } = true;
    /// <summary>Optional material properties (the colour-overlay effect reads its own component instead).</summary>
    public Material? material { get; set; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public Canvas? canvas => GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>Alpha of the tint, 0..1 (scene code sets it for fades).</summary>
    public float alpha
    {
        get => color.A / 255f;
        set { var c = color; c.A = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f); color = c; }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        this.DOFade(alpha, Math.Max(0, duration)).SetUpdate(ignoreTimeScale);

    /// <summary>Fades the colour channels (not alpha) towards <paramref name="target"/>.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = false)
    {
        if (!useAlpha) target.A = color.A;
        if (duration <= 0) { color = target; return; }
        this.DOColor(target, duration).SetUpdate(ignoreTimeScale);
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>Builds the geometry in the object's own space, colours included.</summary>
    public virtual void PopulateMesh(UIMesh mesh) => mesh.AddQuad(rectTransform.rect, new Rect(0, 0, 1, 1), drawColor);

    /// <summary>The texture the mesh samples (null: solid colour).</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Whether a point of the object's own space hits this graphic (beyond lying in its rect).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>The geometry as drawn now (tests read it).</summary>
    public UIMesh BuildMesh()
    {
        _mesh.Clear();
        PopulateMesh(_mesh);
        return _mesh;
    }

    public virtual void DrawUI(UIDrawContext context, float alpha)
    {
        if (color.A == 0 && !HasEffects()) return;
        var mesh = BuildMesh();
        if (mesh.indices.Count == 0) return;
        var world = transform.localToWorldMatrix;
        // The object's own list, walked twice: asking for the effects by type would make arrays every frame.
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Shadow { enabled: true } fx) fx.DrawCopies(context, Silhouettes.Of(mainTexture), mesh, world, alpha);
        context.DrawMesh(mainTexture, mesh, world, alpha);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ColorOverlay { enabled: true } overlay) overlay.DrawOver(context, this, mesh, world, alpha);
    }

    private bool HasEffects() => GetComponent<Shadow>() is not null;
}
