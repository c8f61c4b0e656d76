namespace CakeGame.Engine;

/// <summary>Which way a capsule's long side runs.</summary>
public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>
/// A capsule centred on the offset: a box of the given size whose two ends along
/// <see cref="direction"/> are half circles. A capsule no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection2D _direction = CapsuleDirection2D.Vertical;

    public Vector2 size
    {
        get => _size;
        set
        {
            value = new Vector2(float.IsFinite(value.X) ? MathF.Max(0f, value.X) : 0f, float.IsFinite(value.Y) ? MathF.Max(0f, value.Y) : 0f);
            if (_size != value) { _size = value; ShapeChanged(); }
        }
    }

    public CapsuleDirection2D direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float across = vertical ? _size.X : _size.Y, along = vertical ? _size.Y : _size.X;
        float r = across * 0.5f, half = MathF.Max(0f, along * 0.5f - r);
        var c = offset;
        if (half <= 0f)
        {
            sink.Circle(c, MathF.Max(r, along * 0.5f));
            return;
        }
        var axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        var side = vertical ? new Vector2(r, 0) : new Vector2(0, r);
        Span<Vector2> pts = stackalloc Vector2[4] { c - axis - side, c - axis + side, c + axis + side, c + axis - side };
        sink.Polygon(pts);
        sink.Circle(c - axis, r);
        sink.Circle(c + axis, r);
    }
}
