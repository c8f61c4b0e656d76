namespace CakeGame.Engine;

/// <summary>White copies of textures that keep only their alpha: drawn tinted, they colour a sprite's shape.</summary>
internal static class Silhouettes
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Entry> s_cache = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Sprite> s_sprites = new();

    private sealed class Entry
    {
        public Texture? texture;
        public int version = -1;
        // The shape being made on a worker from pixels read there, for the source's version it was asked at.
        public Task<Color[]?>? ahead;
        public int aheadVersion;
    }

    public static Texture? Of(Texture? source)
    {
        if (source is null || source.IsDestroyed) return null;
        var e = s_cache.GetOrCreateValue(source);
        if (!Current(e, source)) Make(e, source, Shape(source));
        return e.texture;
    }

    /// <summary>The silhouette as <see cref="Of(Texture?)"/>, except that a source whose pixels must be read
    /// again from its file (a page only on the GPU: a read and a decode, tens of milliseconds) is read and
    /// shaped on a worker: false until that is done, meanwhile the caller draws nothing of it.</summary>
    public static bool TryOf(Texture? source, out Texture? shape)
    {
        shape = null;
        if (source is null || source.IsDestroyed) return true;
        var e = s_cache.GetOrCreateValue(source);
        if (Current(e, source)) { shape = e.texture; return true; }
        if (e.ahead is { } ahead && e.aheadVersion == source.Version)
        {
            if (!ahead.IsCompleted) return false;
            e.ahead = null;
            var px = ahead.IsCompletedSuccessfully ? ahead.Result : null;
            if (px is not null && px.Length == source.width * source.height)
            {
                Make(e, source, px);
                shape = e.texture;
                return true;
            }
            Debug.LogWarning($"Texture '{source.name}': its shape could not be made on a worker ({ahead.Exception?.InnerException?.Message ?? "its pixels could not be read"}); made here");
        }
        else if (source.ReadAgainOffThread is { } read)
        {
            e.aheadVersion = source.Version;
            e.ahead = Task.Run(() => read() is { } pixels ? Shape(pixels) : null);
            return false;
        }
        shape = Of(source);
        return true;
    }

    private static bool Current(Entry e, Texture source) =>
        e.texture is not null && e.version == source.Version && e.texture.width == source.width && e.texture.height == source.height;

    private static void Make(Entry e, Texture source, Color[] shape)
    {
        // Made again from the source when asked for: like a texture page, the copy lives on the GPU.
        var weak = new WeakReference<Texture>(source);
        e.texture?.ReleaseGpu();
        e.texture = new Texture(source.width, source.height, shape, source.name + " (shape)",
            () => weak.TryGetTarget(out var s) ? Shape(s) : null);
        e.version = source.Version;
    }

    /// <summary>Frees the GPU copy of a texture's silhouette (its source was let go of).</summary>
    public static void Release(Texture source)
    {
        if (s_cache.TryGetValue(source, out var e)) e.texture?.ReleaseGpu();
    }

    /// <summary>The source's alpha as white, top row first.</summary>
    private static Color[] Shape(Texture source) => Shape(source.TopDownPixels);

    private static Color[] Shape(ReadOnlySpan<Color> src)
    {
        var px = new Color[src.Length];
        for (int i = 0; i < px.Length; i++) { byte a = src[i].A; px[i] = new Color(a, a, a, a); }
        return px;
    }

    public static Sprite? Of(Sprite? sprite)
    {
        if (sprite is null) return null;
        var tex = Of(sprite.texture);
        if (tex is null) return null;
        if (!s_sprites.TryGetValue(sprite, out var s) || !ReferenceEquals(s.texture, tex))
        {
            s = sprite.OnTexture(tex, sprite.name + " (shape)");
            s_sprites.AddOrUpdate(sprite, s);
        }
        return s;
    }
}

/// <summary>
/// The blend-mode effect on a UI graphic: its shape is washed with <see cref="overlayColor"/> by
/// <see cref="amount"/> (0 leaves it as it is, 1 paints it the overlay colour), keeping its alpha.
/// </summary>
public sealed class ColorOverlay : Component
{
    private float _amount = 0.5f;
    public Color overlayColor { get; set; } = Color.White;
    public float amount { get => _amount; set => _amount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    internal void DrawOver(UIDrawContext ctx, Graphic g, UIMesh mesh, in Matrix world, float alpha)
    {
        if (_amount <= 0) return;
        var c = overlayColor;
        c.A = (byte)MathF.Round(c.A * _amount);
        var tex = g.mainTexture is { } t ? Silhouettes.Of(t) : null;
        ctx.DrawMesh(tex, mesh, world, alpha, c);
    }
}

/// <summary>The blend-mode effect on a world sprite. <see cref="BlendMode.Normal"/>: draws the sprite's shape in
/// <see cref="overlayColor"/> by <see cref="amount"/> right over the object's <see cref="SpriteRenderer"/>.
/// <see cref="BlendMode.Multiply"/>: multiplies what is drawn beneath by the sprite's own pixels tinted with the
/// overlay colour, so a white-ish mask colours the things under it and keeps their outlines and shading. In that
/// mode the sprite only gives the shape: its renderer is normally switched off (the overlay draws it still).</summary>
public sealed class SpriteColorOverlay : Renderer
{
    private float _amount = 0.5f;
    public Color overlayColor { get; set; } = Color.White;
    public float amount { get => _amount; set => _amount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    public BlendMode mode { get; set; } = BlendMode.Normal;
    /// <summary>Multiply only: how far what lies beneath is first washed towards the sprite's own (white-ish)
    /// pixels, so a colour multiplied over a dark or strongly coloured picture still reads as itself (0: none).</summary>
    public float wash { get => _wash; set => _wash = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    private float _wash;

    private SpriteRenderer? Target => GetComponent<SpriteRenderer>();

    protected internal override void LateUpdate()
    {
        // Sorts with the sprite; made after it, so it is drawn right after it.
        if (Target is { } sr) { sortingLayerID = sr.sortingLayerID; sortingOrder = sr.sortingOrder; }
    }

    public override void Draw(RenderContext context)
    {
        var sr = Target;
        if (sr is null || sr.sprite is null || _amount <= 0) return;
        var c = overlayColor;
        if (mode == BlendMode.Multiply)
        {
            c.A = (byte)MathF.Round(c.A * _amount);
            if (c.A == 0) return;
            if (_wash > 0) context.DrawSprite(sr.sprite, transform.localToWorldMatrix, new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(c.A * _wash)), sr.flipX, sr.flipY);
            context.UseBlend(BlendMode.Multiply);
            context.DrawSprite(sr.sprite, transform.localToWorldMatrix, c, sr.flipX, sr.flipY);
            context.UseBlend(BlendMode.Normal);
            return;
        }
        if (!sr.isActiveAndEnabled) return;
        var shape = Silhouettes.Of(sr.sprite);
        if (shape is null) return;
        c.A = (byte)MathF.Round(c.A * _amount * (sr.color.A / 255f));
        context.DrawSprite(shape, transform.localToWorldMatrix, c, sr.flipX, sr.flipY);
    }
}

/// <summary>
/// A bright band sweeping across an image, only where the image is opaque. <see cref="Play"/> sweeps once
/// (or forever with <see cref="loop"/>, pausing <see cref="loopDelay"/> seconds between sweeps).
/// <see cref="width"/> is the band's share of the image's width, <see cref="brightness"/> its strength.
/// </summary>
public sealed class UIShine : Component, IUIDrawable
{
    private readonly UIMesh _mesh = new();
    private float _t = -1f; // seconds into the current sweep; negative while idle

    public float width { get; set; } = 0.25f;
    public float brightness { get; set; } = 0.7f;
    public float duration { get; set; } = 1f;
    /// <summary>Tilt of the band in degrees (0 is upright).</summary>
    public float angle { get; set; } = 20f;
    public bool loop { get; set; }
    public float loopDelay { get; set; } = 1f;
    public bool playOnAwake { get; set; } = true;
    public bool unscaledTime { get; set; } = true;
    public Color shineColor { get; set; } = Color.White;

    public bool isPlaying => _t >= 0;
    /// <summary>Where the band is: 0 entering on the left, 1 gone on the right.</summary>
    public float progress => _t < 0 || duration <= 0 ? 0 : Math.Clamp(_t / duration, 0, 1);

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play() => _t = 0;
    public void Stop() => _t = -1;

    protected internal override void Update()
    {
        if (_t < 0) return;
        _t += unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_t >= duration)
        {
            if (loop) { if (_t >= duration + Math.Max(0, loopDelay)) _t = 0; }
            else _t = -1;
        }
    }

    /// <summary>Shows the band at a given share of the sweep (for stills and tests).</summary>
    public void SetProgress(float p) => _t = Math.Clamp(p, 0, 1) * Math.Max(duration, 1e-3f);

    public void DrawUI(UIDrawContext ctx, float alpha)
    {
        if (_t < 0 || _t > duration) return;
        var img = GetComponent<Image>();
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var r = img?.GetDrawingRect() ?? rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        // Its first sweep over a picture whose pixels are only on the GPU waits for the shape, read on a worker.
        Texture? tex = null;
        if (img?.mainTexture is { } t && !Silhouettes.TryOf(t, out tex)) return;
        Rect uv = new(0, 0, 1, 1);
        _mesh.Clear();
        if (img?.activeSprite is { } s)
        {
            uv = s.rectUV;
            if (s.IsTrimmed) _mesh.uvClip = s.textureRectUV;
        }

        float skew = MathF.Tan(angle * MathF.PI / 180f) * r.height / r.width; // in shares of the width
        float w = Math.Max(0.01f, width);
        float c = MathHelper.Lerp(-w - Math.Abs(skew), 1 + w + Math.Abs(skew), progress);
        var bright = shineColor; bright.A = (byte)MathF.Round(Math.Clamp(brightness, 0, 1) * shineColor.A);
        var clear = shineColor; clear.A = 0;
        // On the stack: a shine draws every frame and must not feed the collector.
        Span<float> us = stackalloc float[3] { c - w / 2, c, c + w / 2 };
        Span<Color> cs = stackalloc Color[3] { clear, bright, clear };
        Span<int> bottom = stackalloc int[3], top = stackalloc int[3];
        for (int i = 0; i < 3; i++)
        {
            float ub = us[i] - skew / 2, ut = us[i] + skew / 2;
            bottom[i] = _mesh.AddVertex(new Vector2(r.x + ub * r.width, r.yMin), new Vector2(uv.x + ub * uv.width, uv.yMin), cs[i]);
            top[i] = _mesh.AddVertex(new Vector2(r.x + ut * r.width, r.yMax), new Vector2(uv.x + ut * uv.width, uv.yMax), cs[i]);
        }
        for (int i = 0; i < 2; i++)
        {
            _mesh.AddTriangle(bottom[i], top[i], top[i + 1]);
            _mesh.AddTriangle(bottom[i], top[i + 1], bottom[i + 1]);
        }
        var world = transform.localToWorldMatrix;
        ctx.render.PushClip(ctx.TargetRect(r, world));
        ctx.DrawMesh(tex, _mesh, world, alpha);
        ctx.render.PopClip();
    }
}
