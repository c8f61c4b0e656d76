namespace CakeGame.Engine;

/// <summary>
/// Global 2D physics settings and queries of the current runtime, as scene code calls them.
/// Queries see the objects where they are now: moves made from code since the last step are applied first.
///
/// Where several colliders answer the same point (taps on overlapping items), the winner is the one
/// closest to the camera, i.e. with the smallest world z (the camera looks along +z), and among equal
/// depths the most recently enabled. Rays order by distance first, then by the same rule.
/// Like the engine this mimics, the default layer mask skips the "Ignore Raycast" layer.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsSystem S => GameRuntime.Current.GetSystem<PhysicsSystem>();

    /// <summary>World gravity; (0, -9.81) by default.</summary>
    public static Vector2 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>Queries hit triggers (true by default).</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    /// <summary>One record for every solid contact callback, valid only during the call (false by default).</summary>
    public static bool reuseCollisionCallbacks { get => S.reuseCollisionCallbacks; set => S.reuseCollisionCallbacks = value; }

    /// <summary>Rays starting inside a collider hit it at distance 0 (true by default).</summary>
    public static bool queriesStartInColliders { get => S.queriesStartInColliders; set => S.queriesStartInColliders = value; }

    /// <summary>The nearest collider along the ray. A zero direction or distance is a point query at the origin
    /// (the "tap" form: a ray of zero length at the pointer's world point).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth);

    /// <summary>Every collider along the ray (one hit each, its nearest), nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth);

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.Raycast(start, end - start, Vector2.Distance(start, end), layerMask, minDepth, maxDepth);

    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.RaycastAll(start, end - start, Vector2.Distance(start, end), layerMask, minDepth, maxDepth);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.OverlapPoint(point, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.OverlapPointAll(point, layerMask, minDepth, maxDepth);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.OverlapCircle(point, radius, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.OverlapCircleAll(point, radius, layerMask, minDepth, maxDepth);

    /// <summary>Colliders overlapping a box centred at <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.OverlapBox(point, size, angle, layerMask, minDepth, maxDepth);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.OverlapBoxAll(point, size, angle, layerMask, minDepth, maxDepth);

    /// <summary>The nearest collider a circle of <paramref name="radius"/> touches as it sweeps from
    /// <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/>; a zero
    /// direction or distance tests the circle where it stands.</summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.CircleCast(origin, radius, direction, distance, layerMask, minDepth, maxDepth);

    /// <summary>Every collider the swept circle touches (one hit each, where the circle's centre first stood
    /// touching it), nearest first: a swipe finds what it passed over between two frames.</summary>
    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.CircleCastAll(origin, radius, direction, distance, layerMask, minDepth, maxDepth);

    /// <summary><see cref="CircleCastAll"/> into the caller's array; no allocation.</summary>
    public static int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        S.CircleCastNonAlloc(origin, radius, direction, results, distance, layerMask, minDepth, maxDepth);

    /// <summary>The collider a camera ray picks: a point query at the ray's world XY, nearest along the ray first.</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.GetRayIntersection(ray, distance, layerMask);

    public static RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.GetRayIntersectionAll(ray, distance, layerMask);

    public static int GetRayIntersectionNonAlloc(Ray ray, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        S.GetRayIntersectionNonAlloc(ray, results, distance, layerMask);

    /// <summary>Colliders on these two layers pass through each other (and report nothing).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies moves made from code to the bodies now (queries and steps do this by themselves).</summary>
    public static void SyncTransforms() => S.SyncForQuery();
}
