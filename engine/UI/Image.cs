namespace CakeGame.Engine;

/// <summary>
/// A sprite (or a plain colour) filling its rect. Simple stretches the sprite (keeping its aspect when
/// <see cref="preserveAspect"/>); Sliced keeps the corners given by <see cref="spriteBorder"/> at their
/// size; Filled shows a part of the sprite by <see cref="fillAmount"/> (a gauge or a radial clock).
/// With <see cref="alphaHitTestMinimumThreshold"/> above 0, pointers only hit where the sprite's own
/// pixels are at least that opaque (the transparent corners of a round button let taps through).
/// </summary>
public class Image : Graphic, IFillTarget
{
    public enum Type { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Sprite? overrideSprite { get; set; }
    public Sprite? activeSprite => overrideSprite ?? sprite;
    public Type type { get; set; } = Type.Simple;
    public bool preserveAspect { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool fillCenter { get; set; } = true;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    /// <summary>Borders of the sprite for Sliced (left, bottom, right, top) in sprite pixels.</summary>
    public Vector4 spriteBorder { get; set; }
    public float alphaHitTestMinimumThreshold { get; set; }
    /// <summary>Multiplies the sprite's native size (canvas units per sprite pixel at 100 pixels per unit).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public override Texture? mainTexture => activeSprite?.texture;

    internal override bool OpaquePixels => activeSprite is { isOpaque: true };

    /// <summary>Sets the sprite loaded from a content path (a placeholder with a log line when it is missing).</summary>
    public void SetSprite(string contentPath) => sprite = Content.LoadSprite(contentPath);

    /// <summary>Canvas units per sprite pixel.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = activeSprite;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return s is null ? 1f : s.pixelsPerUnit / reference * pixelsPerUnitMultiplier;
        }
    }

    /// <summary>The sprite's size in canvas units.</summary>
    public Vector2 nativeSize => activeSprite is { } s ? s.rect.size / pixelsPerUnit : Vector2.Zero;

    /// <summary>Sizes the rect to the sprite (anchors collapse to their minimum, as a fixed-size element).</summary>
    public void SetNativeSize()
    {
        if (activeSprite is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = nativeSize;
    }

    /// <summary>The part of the rect the sprite is drawn in (smaller than the rect when keeping the aspect).</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        var s = activeSprite;
        if (!preserveAspect || s is null || s.rect.width <= 0 || s.rect.height <= 0 || type == Type.Sliced) return r;
        float spriteAspect = s.rect.width / s.rect.height, rectAspect = r.height <= 0 ? 0 : r.width / r.height;
        var pv = rectTransform.pivot;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * pv.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * pv.X, r.y, w, r.height);
    }

    private Rect SpriteUV() => activeSprite?.rectUV ?? new Rect(0, 0, 1, 1);

    public override void PopulateMesh(UIMesh mesh)
    {
        var r = GetDrawingRect();
        var uv = SpriteUV();
        if (activeSprite is { IsTrimmed: true } trimmed) mesh.uvClip = trimmed.textureRectUV;
        var col = drawColor;
        switch (type)
        {
            case Type.Sliced when activeSprite is not null && spriteBorder != Vector4.Zero:
                Sliced(mesh, r, uv, col);
                break;
            case Type.Filled:
                Filled(mesh, r, uv, col);
                break;
            default:
                mesh.AddQuad(r, uv, col);
                break;
        }
        mesh.uvClip = null;
    }

    private void Filled(UIMesh mesh, Rect r, Rect uv, Color col)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool right = fillOrigin == (int)OriginHorizontal.Right;
                var part = right ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height);
                var puv = right ? new Rect(uv.xMax - uv.width * f, uv.y, uv.width * f, uv.height) : new Rect(uv.x, uv.y, uv.width * f, uv.height);
                mesh.AddQuad(part, puv, col);
                break;
            }
            case FillMethod.Vertical:
            {
                bool top = fillOrigin == (int)OriginVertical.Top;
                var part = top ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f);
                var puv = top ? new Rect(uv.x, uv.yMax - uv.height * f, uv.width, uv.height * f) : new Rect(uv.x, uv.y, uv.width, uv.height * f);
                mesh.AddQuad(part, puv, col);
                break;
            }
            default:
                Radial(mesh, r, uv, f, col);
                break;
        }
    }

    /// <summary>A clock-like fan from the centre. Angles are taken on the rect mapped to a square, so the
    /// covered share of the rect equals the fill at every quarter (and at the eighths).</summary>
    private void Radial(UIMesh mesh, Rect r, Rect uv, float f, Color col)
    {
        if (f >= 1f) { mesh.AddQuad(r, uv, col); return; }
        float start = (Origin360)Math.Clamp(fillOrigin, 0, 3) switch
        {
            Origin360.Bottom => -90f,
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * f * (fillClockwise ? -1 : 1);
        float end = start + sweep;
        int centre = mesh.AddVertex(Map(Vector2.Zero, r), MapUV(Vector2.Zero, uv), col);
        int prev = mesh.AddVertex(Map(Edge(start), r), MapUV(Edge(start), uv), col);
        // Corners crossed by the sweep, in order.
        float dir = MathF.Sign(sweep);
        float a = start;
        while (true)
        {
            float next = NextCorner(a, dir);
            if (dir > 0 ? next >= end : next <= end) break;
            int v = mesh.AddVertex(Map(Edge(next), r), MapUV(Edge(next), uv), col);
            mesh.AddTriangle(centre, prev, v);
            prev = v;
            a = next;
        }
        int last = mesh.AddVertex(Map(Edge(end), r), MapUV(Edge(end), uv), col);
        mesh.AddTriangle(centre, prev, last);

        static float NextCorner(float angle, float dir)
        {
            // Corners at 45 + 90k degrees; the next one strictly past angle in the sweep direction.
            float k = (angle - 45f) / 90f;
            float n = dir > 0 ? MathF.Floor(k + 1e-4f) + 1 : MathF.Ceiling(k - 1e-4f) - 1;
            return 45f + n * 90f;
        }

        static Vector2 Edge(float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return d / m; // on the square [-1, 1]^2
        }

        static Vector2 Map(Vector2 sq, Rect rr) => new(rr.center.X + sq.X * rr.width * 0.5f, rr.center.Y + sq.Y * rr.height * 0.5f);
        static Vector2 MapUV(Vector2 sq, Rect u) => new(u.center.X + sq.X * u.width * 0.5f, u.center.Y + sq.Y * u.height * 0.5f);
    }

    private void Sliced(UIMesh mesh, Rect r, Rect uv, Color col)
    {
        var s = activeSprite!;
        var b = spriteBorder; // left, bottom, right, top in sprite pixels
        float ppu = pixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        // Borders larger than the rect shrink in proportion.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        // On the stack: a sliced image is rebuilt every frame it draws.
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        // The border is in the sprite's pixels; a texture holding it at a share of them has fewer.
        var texels = s.texelsPerPixel;
        float tw = s.texture.width / texels.X, th = s.texture.height / texels.Y;
        Span<float> us = [uv.xMin, uv.xMin + b.X / tw, uv.xMax - b.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + b.Y / th, uv.yMax - b.W / th, uv.yMax];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                mesh.AddQuad(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]), col);
            }
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint)
    {
        if (alphaHitTestMinimumThreshold <= 0) return true;
        var s = activeSprite;
        if (s is null) return true;
        if (alphaHitTestMinimumThreshold > 1) return false;
        var r = GetDrawingRect();
        if (!r.Contains(localPoint) || r.width <= 0 || r.height <= 0) return false;
        float u = (localPoint.X - r.x) / r.width, v = (localPoint.Y - r.y) / r.height;
        return AlphaMasks.AlphaAt(s, u, v) / 255f >= alphaHitTestMinimumThreshold;
    }
}
