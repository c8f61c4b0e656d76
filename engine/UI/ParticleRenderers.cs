namespace CakeGame.Engine;

internal static class ParticleArt
{
    private static Texture? s_dot;

    /// <summary>A soft round dot (premultiplied), made once.</summary>
    public static Texture Dot
    {
        get
        {
            if (s_dot is not null && !s_dot.IsDestroyed) return s_dot;
            const int n = 32;
            var px = new Color[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Math.Clamp(1 - d, 0, 1);
                    a = a * a * (3 - 2 * a);
                    byte b = (byte)MathF.Round(a * 255);
                    px[x + y * n] = new Color(b, b, b, b);
                }
            s_dot = new Texture(n, n) { name = "particle dot" };
            s_dot.SetPixels(px);
            s_dot.Apply();
            return s_dot;
        }
    }

    /// <summary>Draws every live particle of an emitter as a tinted square of its size, turned by its rotation.</summary>
    public static void Draw(RenderContext ctx, ParticleEmitter emitter, float sizeScale, float alpha)
    {
        Texture tex;
        Rect uv = new(0, 0, 1, 1);
        float aspect = 1;
        Rect part = new(0, 0, 1, 1); // a trimmed sprite's pixels, as a share of its square
        if (emitter.spritePath is { Length: > 0 } path)
        {
            var s = Content.LoadSprite(path);
            tex = s.texture;
            uv = s.textureRectUV;
            aspect = s.rect.height <= 0 ? 1 : s.rect.width / s.rect.height;
            part = s.textureRectInRect;
        }
        else tex = Dot;
        foreach (ref readonly var p in emitter.Particles)
        {
            // Emitter colours are straight tints, as on sprite renderers; the fade-out goes into alpha only.
            float u = p.Progress;
            var straight = Color.Lerp(p.StartColor, emitter.endColor, u);
            float fade = (emitter.fadeOut ? 1 - u : 1) * alpha;
            straight.A = (byte)MathF.Round(straight.A * Math.Clamp(fade, 0, 1));
            if (straight.A == 0) continue;
            float size = emitter.SizeOf(p) * sizeScale;
            var centre = emitter.WorldPositionOf(p);
            float hw = size * 0.5f * (aspect >= 1 ? 1 : aspect), hh = size * 0.5f / (aspect >= 1 ? aspect : 1);
            float rad = p.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            Vector3 Corner(float x, float y) => centre + new Vector3(x * cos - y * sin, x * sin + y * cos, 0);
            float x0 = -hw + 2 * hw * part.xMin, x1 = -hw + 2 * hw * part.xMax, y0 = -hh + 2 * hh * part.yMin, y1 = -hh + 2 * hh * part.yMax;
            ctx.DrawQuad(tex, Corner(x0, y0), Corner(x0, y1), Corner(x1, y1), Corner(x1, y0),
                new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMin, uv.yMax), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMax, uv.yMin), straight);
        }
    }
}

/// <summary>Draws the particles of the <see cref="ParticleEmitter"/> on its object in the world.</summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleEmitter? Emitter => GetComponent<ParticleEmitter>();

    protected internal override void LateUpdate()
    {
        if (Emitter is { } e) sortingOrder = e.sortingOrder;
    }

    public override void Draw(RenderContext context)
    {
        var e = Emitter;
        if (e is null || e.particleCount == 0) return;
        ParticleArt.Draw(context, e, MathF.Abs(transform.lossyScale.X), 1f);
    }
}

/// <summary>Draws the particles of the <see cref="ParticleEmitter"/> on its object inside a canvas: sizes
/// and speeds are canvas units (reference pixels). Use a local-space emitter so particles follow the UI.</summary>
public sealed class UIParticles : Component, IUIDrawable
{
    protected internal override void Awake() => RectTransform.Of(gameObject);

    public void DrawUI(UIDrawContext context, float alpha)
    {
        var e = GetComponent<ParticleEmitter>();
        if (e is null || e.particleCount == 0) return;
        ParticleArt.Draw(context.render, e, MathF.Abs(transform.lossyScale.X), alpha);
    }
}
