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

    public void Clear() { vertices.Clear(); indices.Clear(); uvClip = null; }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        vertices.Add(new UIVertex(new Vector3(position, 0), uv, color));
        return vertices.Count - 1;
    }

    /// <summary>Where set, the part of the texture that holds pixels (a trimmed sprite's, in uv): whatever
    /// is added is cut to it, as the transparent margins it stands for draw nothing.</summary>
    internal Rect? uvClip;

    public void AddTriangle(int a, int b, int c)
    {
        if (uvClip is { } box && !(Inside(a, box) && Inside(b, box) && Inside(c, box))) { AddClipped(a, b, c, box); return; }
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    private bool Inside(int i, Rect box)
    {
        var uv = vertices[i].uv;
        return uv.X >= box.xMin && uv.X <= box.xMax && uv.Y >= box.yMin && uv.Y <= box.yMax;
    }

    // The triangle cut by the box's four sides (at most seven corners), on the stack: images draw every frame.
    private void AddClipped(int a, int b, int c, Rect box)
    {
        Span<UIVertex> poly = stackalloc UIVertex[8], next = stackalloc UIVertex[8];
        poly[0] = vertices[a]; poly[1] = vertices[b]; poly[2] = vertices[c];
        int n = 3;
        for (int side = 0; side < 4 && n > 0; side++)
        {
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var p = poly[i];
                var q = poly[(i + 1) % n];
                float dp = Distance(p.uv, box, side), dq = Distance(q.uv, box, side);
                if (dp >= 0) next[m++] = p;
                if ((dp >= 0) != (dq >= 0))
                {
                    float t = dp / (dp - dq);
                    next[m++] = new UIVertex(Vector3.Lerp(p.position, q.position, t), Vector2.Lerp(p.uv, q.uv, t), Color.Lerp(p.color, q.color, t));
                }
            }
            next[..m].CopyTo(poly);
            n = m;
        }
        if (n < 3) return;
        int first = vertices.Count;
        for (int i = 0; i < n; i++) vertices.Add(poly[i]);
        for (int i = 1; i + 1 < n; i++) { indices.Add(first); indices.Add(first + i); indices.Add(first + i + 1); }
    }

    // Positive inside the box's given side (0 left, 1 right, 2 bottom, 3 top).
    private static float Distance(Vector2 uv, Rect box, int side) => side switch
    {
        0 => uv.X - box.xMin,
        1 => box.xMax - uv.X,
        2 => uv.Y - box.yMin,
        _ => box.yMax - uv.Y,
    };

    /// <summary>An axis-aligned quad with a uv rectangle.</summary>
    public void AddQuad(Rect r, Rect uv, Color color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        if (uvClip is { } box && uv.width > 0 && uv.height > 0)
        {
            // Cut in one go: the quad's part over the box, the uv with it.
            float u0 = Math.Max(uv.xMin, box.xMin), u1 = Math.Min(uv.xMax, box.xMax);
            float v0 = Math.Max(uv.yMin, box.yMin), v1 = Math.Min(uv.yMax, box.yMax);
            if (u1 <= u0 || v1 <= v0) return;
            r = Rect.MinMaxRect(r.x + (u0 - uv.xMin) / uv.width * r.width, r.y + (v0 - uv.yMin) / uv.height * r.height,
                r.x + (u1 - uv.xMin) / uv.width * r.width, r.y + (v1 - uv.yMin) / uv.height * r.height);
            uv = Rect.MinMaxRect(u0, v0, u1, v1);
            var keep = uvClip;
            uvClip = null;
            AddQuad(r, uv, color);
            uvClip = keep;
            return;
        }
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
        this.DOFade(alpha, Math.Max(0, duration)).SetUpdate(ignoreTimeScale).Forget();

    /// <summary>Fades the colour channels (not alpha) towards <paramref name="target"/>.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = false)
    {
        if (!useAlpha) target.A = color.A;
        if (duration <= 0) { color = target; return; }
        this.DOColor(target, duration).SetUpdate(ignoreTimeScale).Forget();
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>Builds the geometry in the object's own space, colours included.</summary>
    public virtual void PopulateMesh(UIMesh mesh) => mesh.AddQuad(rectTransform.rect, new Rect(0, 0, 1, 1), drawColor);

    /// <summary>The texture the mesh samples (null: solid colour).</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Every pixel the mesh samples is opaque (it may be drawn without blending where its colour is too).</summary>
    internal virtual bool OpaquePixels => false;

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
        context.DrawMesh(mainTexture, mesh, world, alpha, opaque: OpaquePixels);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ColorOverlay { enabled: true } overlay) overlay.DrawOver(context, this, mesh, world, alpha);
    }

    private bool HasEffects() => GetComponent<Shadow>() is not null;
}
