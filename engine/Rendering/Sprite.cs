namespace CakeGame.Engine;

/// <summary>
/// A region of a texture drawn as a quad: <see cref="rect"/> in texture pixels (lower-left origin),
/// <see cref="pivot"/> normalised inside the rect (0.5, 0.5 = centre), <see cref="pixelsPerUnit"/>
/// texture pixels per world unit (100 by default: the 1920x1080 reference screen is 19.2x10.8 units).
/// A sprite of a texture page may be stored without its transparent margins: then only
/// <see cref="textureRect"/> holds pixels, and <see cref="rect"/> (its size, pivot and hit area) reaches
/// past it over pixels that are not the sprite's; everything outside <see cref="textureRect"/> is
/// transparent. A sprite of a page set drawn at a share of the reference resolution keeps its
/// <see cref="rect"/> and <see cref="pixelsPerUnit"/> in reference pixels (its size and hit area are
/// those of the reference art); only its texture holds fewer pixels.
/// </summary>
public sealed class Sprite : EngineObject
{
    private string _name;

    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>The part of <see cref="rect"/> that holds the sprite's pixels (all of it unless trimmed).</summary>
    public Rect textureRect { get; }
    /// <summary>True when the sprite is stored without transparent margins.</summary>
    public bool IsTrimmed { get; }
    /// <summary><see cref="rect"/> and <see cref="textureRect"/> in the texture's own pixels: the same
    /// unless the texture holds the picture at another resolution than its reference pixels.</summary>
    internal Rect texelRect { get; }
    internal Rect texelTextureRect { get; }
    /// <summary>Texture pixels per reference pixel on each axis (1, 1 unless stored at a share).</summary>
    internal Vector2 texelsPerPixel => new(rect.width > 0 ? texelRect.width / rect.width : 1f, rect.height > 0 ? texelRect.height / rect.height : 1f);
    /// <summary>Every pixel of the sprite is opaque (a backdrop), as its texture page's table says, and
    /// nothing has been painted on its texture since.</summary>
    internal bool isOpaque { get => _opaque && texture.Version == 0; set => _opaque = value; }
    private bool _opaque;
    /// <summary>For a sprite stored below the resolution it is drawn at: its picture at full resolution
    /// (top row first), drawn again from its source when a hit test first asks, so hit tests answer as
    /// on the picture itself; null otherwise.</summary>
    internal Func<(Color[] pixels, int width, int height)?>? fullPicture;
    /// <summary>Normalised pivot inside <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public override string name { get => _name; set => _name = value ?? ""; }

    private Sprite(Texture texture, Rect rect, Rect textureRect, Vector2 pivot, float pixelsPerUnit, string name)
        : this(texture, rect, textureRect, rect, textureRect, pivot, pixelsPerUnit, name) { }

    private Sprite(Texture texture, Rect rect, Rect textureRect, Rect texelRect, Rect texelTextureRect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.textureRect = textureRect;
        this.texelRect = texelRect;
        this.texelTextureRect = texelTextureRect;
        IsTrimmed = texelTextureRect != texelRect;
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
        var r = Rect.MinMaxRect(x0, y0, x1, y1);
        return new Sprite(texture, r, r, pivot, pixelsPerUnit, name ?? texture.name);
    }

    /// <summary>A trimmed sprite: <paramref name="rect"/> as the game sees it, <paramref name="textureRect"/>
    /// (inside it and inside the texture) the part that holds pixels.</summary>
    internal static Sprite CreateTrimmed(Texture texture, Rect rect, Rect textureRect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        if (!(pixelsPerUnit > 0)) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, textureRect, pivot, pixelsPerUnit, name);
    }

    /// <summary>A sprite whose texture holds it at another resolution than its reference pixels:
    /// <paramref name="rect"/> (size, pivot, hit area) in reference pixels, <paramref name="texelRect"/> the
    /// same picture in the texture's pixels, <paramref name="texelTextureRect"/> (inside it) the part that
    /// holds pixels.</summary>
    internal static Sprite CreateAtShare(Texture texture, Rect rect, Rect texelRect, Rect texelTextureRect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        if (!(pixelsPerUnit > 0)) pixelsPerUnit = 100f;
        var textureRect = rect;
        if (texelTextureRect != texelRect)
        {
            float kx = rect.width / texelRect.width, ky = rect.height / texelRect.height;
            textureRect = Rect.MinMaxRect(rect.x + (texelTextureRect.xMin - texelRect.x) * kx, rect.y + (texelTextureRect.yMin - texelRect.y) * ky,
                rect.x + (texelTextureRect.xMax - texelRect.x) * kx, rect.y + (texelTextureRect.yMax - texelRect.y) * ky);
        }
        return new Sprite(texture, rect, textureRect, texelRect, texelTextureRect, pivot, pixelsPerUnit, name);
    }

    /// <summary>The same region, size and pivot over another texture of the same layout (a silhouette).</summary>
    internal Sprite OnTexture(Texture other, string name) => new(other, rect, textureRect, texelRect, texelTextureRect, pivot, pixelsPerUnit, name);

    /// <summary>Local bounds in world units of the part that holds pixels (<see cref="localBounds"/> unless trimmed).</summary>
    internal Rect drawBounds
    {
        get
        {
            var b = localBounds;
            if (!IsTrimmed) return b;
            var t = textureRect;
            return new Rect(b.x + (t.x - rect.x) / pixelsPerUnit, b.y + (t.y - rect.y) / pixelsPerUnit, t.width / pixelsPerUnit, t.height / pixelsPerUnit);
        }
    }

    /// <summary><see cref="textureRect"/> as a share of <see cref="rect"/> (0..1 on both axes).</summary>
    internal Rect textureRectInRect => IsTrimmed
        ? new Rect((textureRect.x - rect.x) / rect.width, (textureRect.y - rect.y) / rect.height, textureRect.width / rect.width, textureRect.height / rect.height)
        : new Rect(0, 0, 1, 1);

    /// <summary>UVs of <see cref="rect"/> (v = 0 at the bottom); past the texture's pixels where trimmed.</summary>
    internal Rect rectUV => new(texelRect.x / texture.width, texelRect.y / texture.height, texelRect.width / texture.width, texelRect.height / texture.height);

    /// <summary>UVs of <see cref="textureRect"/> (v = 0 at the bottom).</summary>
    internal Rect textureRectUV => new(texelTextureRect.x / texture.width, texelTextureRect.y / texture.height, texelTextureRect.width / texture.width, texelTextureRect.height / texture.height);

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit, name);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Pivot in pixels from the rect's lower-left corner.</summary>
    public Vector2 pivotPixels => new(pivot.X * rect.width, pivot.Y * rect.height);

    /// <summary>Local bounds in world units around the pivot (min corner, size).</summary>
    public Rect localBounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>UVs of the part that holds pixels for the GPU (v = 0 at the texture's top row).</summary>
    internal void GetUV(out float u0, out float v0, out float u1, out float v1)
    {
        var r = texelTextureRect;
        u0 = r.xMin / texture.width;
        u1 = r.xMax / texture.width;
        v0 = 1f - r.yMax / texture.height; // top
        v1 = 1f - r.yMin / texture.height; // bottom
    }
}
