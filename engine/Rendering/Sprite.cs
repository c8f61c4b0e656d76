namespace CakeGame.Engine;

/// <summary>
/// A region of a texture drawn as a quad: <see cref="rect"/> in texture pixels (lower-left origin),
/// <see cref="pivot"/> normalised inside the rect (0.5, 0.5 = centre), <see cref="pixelsPerUnit"/>
/// texture pixels per world unit (100 by default: the 1920x1080 reference screen is 19.2x10.8 units).
/// </summary>
public sealed class Sprite : EngineObject
{
    private string _name;

    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>Normalised pivot inside <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public override string name { get => _name; set => _name = value ?? ""; }

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        _name = name;
    }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>; the rect is clamped to the texture.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x0 = Math.Clamp(rect.xMin, 0, texture.width), y0 = Math.Clamp(rect.yMin, 0, texture.height);
        float x1 = Math.Clamp(rect.xMax, x0, texture.width), y1 = Math.Clamp(rect.yMax, y0, texture.height);
        if (!(pixelsPerUnit > 0)) pixelsPerUnit = 100f;
        return new Sprite(texture, Rect.MinMaxRect(x0, y0, x1, y1), pivot, pixelsPerUnit, name ?? texture.name);
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit, name);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Pivot in pixels from the rect's lower-left corner.</summary>
    public Vector2 pivotPixels => new(pivot.X * rect.width, pivot.Y * rect.height);

    /// <summary>Local bounds in world units around the pivot (min corner, size).</summary>
    public Rect localBounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>UVs of the rect for the GPU (v = 0 at the texture's top row).</summary>
    internal void GetUV(out float u0, out float v0, out float u1, out float v1)
    {
        u0 = rect.xMin / texture.width;
        u1 = rect.xMax / texture.width;
        v0 = 1f - rect.yMax / texture.height; // top
        v1 = 1f - rect.yMin / texture.height; // bottom
    }
}
