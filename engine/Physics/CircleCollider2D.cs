namespace CakeGame.Engine;

/// <summary>A circle at the offset. Under uneven scale the larger axis scale sets the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_radius != value) { _radius = value; ShapeChanged(); }
        }
    }

    internal override void EmitShapes(ShapeSink sink) => sink.Circle(offset, _radius);
}
