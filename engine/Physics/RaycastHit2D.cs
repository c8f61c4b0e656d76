namespace CakeGame.Engine;

/// <summary>The result of a 2D query. Converts to true when something was hit.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    /// <summary>World point of the hit (the query point for point-like queries).</summary>
    public Vector2 point;
    /// <summary>Surface normal at the hit; the reverse of the ray for a ray that starts inside a
    /// collider, zero for point-like queries.</summary>
    public Vector2 normal;
    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float distance;
    /// <summary>Distance divided by the query's distance (0 for queries of unlimited length).</summary>
    public float fraction;

    public Transform? transform => collider is { } c && c ? c.transform : null;
    public Rigidbody2D? rigidbody => collider is { } c && c ? c.attachedRigidbody : null;
    public GameObject? gameObject => collider is { } c && c ? c.gameObject : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is { } c && c;

    public override string ToString() => collider is null ? "RaycastHit2D(none)" : $"RaycastHit2D({collider.name} at {point}, d={distance})";
}
