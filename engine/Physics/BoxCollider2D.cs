namespace CakeGame.Engine;

/// <summary>A rectangle centred on the offset; with an edge radius its corners are rounded and it grows by that radius.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private float _edgeRadius;

    public Vector2 size
    {
        get => _size;
        set
        {
            value = new Vector2(MathF.Max(0f, value.X), MathF.Max(0f, value.Y));
            if (_size != value) { _size = value; ShapeChanged(); }
        }
    }

    public float edgeRadius
    {
        get => _edgeRadius;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_edgeRadius != value) { _edgeRadius = value; ShapeChanged(); }
        }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        var c = offset;
        float hx = _size.X * 0.5f, hy = _size.Y * 0.5f, r = _edgeRadius;
        if (r <= 0f)
        {
            Box(sink, c, hx, hy);
            return;
        }
        // A rounded box is exactly the union of two crossed boxes and four corner circles.
        Box(sink, c, hx + r, hy);
        Box(sink, c, hx, hy + r);
        sink.Circle(c + new Vector2(-hx, -hy), r);
        sink.Circle(c + new Vector2(hx, -hy), r);
        sink.Circle(c + new Vector2(hx, hy), r);
        sink.Circle(c + new Vector2(-hx, hy), r);
    }

    private static void Box(ShapeSink sink, Vector2 c, float hx, float hy)
    {
        Span<Vector2> pts = stackalloc Vector2[4]
        {
            c + new Vector2(-hx, -hy), c + new Vector2(hx, -hy), c + new Vector2(hx, hy), c + new Vector2(-hx, hy),
        };
        sink.Polygon(pts);
    }
}
