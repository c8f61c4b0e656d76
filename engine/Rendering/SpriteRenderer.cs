namespace CakeGame.Engine;

public enum SpriteDrawMode { Simple = 0 }

/// <summary>
/// Draws a sprite at its object's transform: pivot at the object's position, tinted by
/// <see cref="color"/> (straight alpha, as scene code writes it: (1, 1, 1, 0.5) is half transparent),
/// mirrored about the pivot by <see cref="flipX"/>/<see cref="flipY"/>.
/// </summary>
public class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Only simple drawing (the sprite at its own size) is supported.</summary>
    public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>The drawn size in local units (the sprite's size in simple mode).</summary>
    public Vector2 size => sprite?.size ?? Vector2.Zero;

    /// <summary>Axis-aligned world rectangle around the drawn sprite (hit tests, layout).</summary>
    public Rect worldBounds
    {
        get
        {
            if (sprite is null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var b = sprite.localBounds;
            var m = transform.localToWorldMatrix;
            Span<Vector3> c = stackalloc Vector3[4];
            c[0] = Vector3.Transform(new Vector3(b.xMin, b.yMin, 0), m);
            c[1] = Vector3.Transform(new Vector3(b.xMax, b.yMin, 0), m);
            c[2] = Vector3.Transform(new Vector3(b.xMax, b.yMax, 0), m);
            c[3] = Vector3.Transform(new Vector3(b.xMin, b.yMax, 0), m);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (int i = 1; i < 4; i++) { x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X); y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y); }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    public override void Draw(RenderContext context)
    {
        if (sprite is null || color.A == 0) return;
        context.DrawSprite(sprite, transform.localToWorldMatrix, color, flipX, flipY, currentMaterial);
    }
}
