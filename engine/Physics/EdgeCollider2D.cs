namespace CakeGame.Engine;

/// <summary>An open chain of line segments (a floor, a wall, a slope). Edges have no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The chain's points in local space; a copy is kept, so set the array again after editing it.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value is null || value.Length < 2)
            {
                Debug.LogWarning($"EdgeCollider2D on '{name}': an edge needs at least two points; kept the old ones");
                return;
            }
            _points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int pointCount => _points.Length;
    public int edgeCount => _points.Length - 1;

    public bool SetPoints(IReadOnlyList<Vector2> list)
    {
        if (list is null || list.Count < 2) return false;
        points = list.ToArray();
        return true;
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        var o = offset;
        for (int i = 0; i + 1 < _points.Length; i++) sink.Edge(_points[i] + o, _points[i + 1] + o);
    }
}
