/*
 * Checks ray casts against mesh surfaces: which surface is hit, where, at what distance, and which
 * texture coordinate lies there. PixelCamera fixes the view at 10 pixels per unit, so each
 * expected value can be worked out by hand from a screen point. Surface places a mesh with its
 * collider, and Cast turns a screen point into a ray and sends it. The rays start on the camera's
 * near plane, which is why expected distances subtract nearClipPlane.
 */
using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;

namespace CakeGame.Engine.Tests.PhysicsScene;

public class SurfaceRaycastTests
{
    /// <summary>A 200x100 screen, camera at z = -10 showing 10 screen pixels per world unit, (100, 50) = world (0, 0).</summary>
    private static Camera PixelCamera()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // Half the visible height, so 10 units fill the 100 pixels of the screen.
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// Leaves rotation and scale at their defaults when they are null. The mesh is set only on the
    /// renderer; the collider is given none of its own.
    /// </summary>
    private static SurfaceCollider Surface(Mesh mesh, Vector3 position, Vector3? euler = null, Vector3? scale = null, string name = "surface")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (euler is { } e) go.transform.eulerAngles = e;
        if (scale is { } s) go.transform.localScale = s;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go.AddComponent<SurfaceCollider>();
    }

    private static bool Cast(Camera cam, float sx, float sy, out SurfaceHit hit) =>
        SurfaceRaycast.Raycast(cam.ScreenPointToRay(new Vector3(sx, sy, 0)), out hit);

    // A 4x2 quad centred on world (1, 0.5): x -1..3, y -0.5..1.5.
    [Theory]
    [InlineData("centre", 110, 55, 0.5f, 0.5f)]
    [InlineData("quarter", 100, 50, 0.25f, 0.25f)]
    [InlineData("bottom-left corner", 90, 45, 0f, 0f)]
    [InlineData("top-right corner", 130, 65, 1f, 1f)]
    [InlineData("right edge", 130, 55, 1f, 0.5f)]
    [InlineData("bottom edge", 120, 45, 0.75f, 0f)]
    [InlineData("diagonal between the two triangles", 120, 60, 0.75f, 0.75f)]
    public void TextureCoordinateUnderAScreenPointOfAQuad(string where, float sx, float sy, float u, float v)
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        var quad = Surface(Mesh.Quad(4, 2), new Vector3(1, 0.5f, 0));
        Assert.True(Cast(cam, sx, sy, out var hit), where);
        Assert.Same(quad, hit.collider);
        // For "quarter", pixel (100, 50) is world (0, 0): 1 of 4 units from the left edge and 0.5
        // of 2 from the bottom, so both coordinates are 0.25. The corner and edge cases show that
        // the border itself counts as a hit.
        Assert.Equal(u, hit.textureCoord.X, 4);
        Assert.Equal(v, hit.textureCoord.Y, 4);
        Assert.Equal(10f - cam.nearClipPlane, hit.distance, 4);
        AssertNear(new Vector3((sx - 100) / 10, (sy - 50) / 10, 0), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal); // toward the camera
        Assert.Equal(1f, hit.barycentricCoordinate.X + hit.barycentricCoordinate.Y + hit.barycentricCoordinate.Z, 4);
    }

    [Theory]
    [InlineData("just right of the edge", 130.1f, 55f)]
    [InlineData("just above the top", 110f, 65.1f)]
    [InlineData("far away", 10f, 10f)]
    public void PointsOffTheQuadMiss(string where, float sx, float sy)
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        Surface(Mesh.Quad(4, 2), new Vector3(1, 0.5f, 0));
        // Pixel 130.1 is world x 3.01, only 0.01 past the edge at 3, so a generous edge tolerance
        // in the cast would fail here.
        Assert.False(Cast(cam, sx, sy, out _), where);
    }

    [Theory]
    // Turned +90 degrees about z: the quad's u axis runs up the screen, its v axis to the left.
    [InlineData("rotated z 90", 0f, 0f, 90f, 100, 60, 0.75f, 0.5f, 0f)]
    [InlineData("rotated z 90 left", 0f, 0f, 90f, 95, 50, 0.5f, 0.75f, 0f)]
    // Tilted 60 degrees about x: a world height y shows local y = y / cos 60 lying at depth local y * sin 60.
    [InlineData("tilted x 60", 60f, 0f, 0f, 100, 52.5f, 0.5f, 0.75f, 0.4330127f)]
    [InlineData("tilted x 60 top edge", 60f, 0f, 0f, 100, 55, 0.5f, 1f, 0.8660254f)]
    [InlineData("tilted x -60", -60f, 0f, 0f, 100, 52.5f, 0.5f, 0.75f, -0.4330127f)]
    [InlineData("turned y 180 (seen from behind)", 0f, 180f, 0f, 110, 50, 0.25f, 0.5f, 0f)]
    public void TurnedAndTiltedQuads(string name, float ex, float ey, float ez, float sx, float sy, float u, float v, float hitZ)
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        Surface(Mesh.Quad(4, 2), Vector3.Zero, new Vector3(ex, ey, ez));
        Assert.True(Cast(cam, sx, sy, out var hit), name);
        // For "rotated z 90", pixel (100, 60) is world (0, 1), which is local x 1 after the turn,
        // so u = (1 + 2) / 4 = 0.75. For "tilted x 60", world y 0.25 is local y 0.5, so v = (0.5 +
        // 1) / 2 = 0.75.
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        Assert.Equal(hitZ, hit.point.Z, 3);
        Assert.Equal(hitZ + 10f - cam.nearClipPlane, hit.distance, 3);
        // Holds for the quad seen from behind as well, so the normal depends on the side the ray
        // comes from and not only on the mesh.
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitZ) < 0, "the normal faces the ray");
        Assert.Equal(1f, hit.normal.Length(), 4);
    }

    [Theory]
    [InlineData("behind the camera", -20f, 0f)]
    [InlineData("between the camera and the near plane", -9.8f, 0f)]
    [InlineData("edge-on (parallel to the ray)", 0f, 90f)]
    [InlineData("edge-on the other way", 0f, -90f)]
    public void SurfacesBehindOrParallelMiss(string name, float z, float tiltX)
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        // The near-plane case relies on the ray's start: a quad at z = -9.8 is in front of the
        // camera at -10 but behind the near plane, where the ray begins. In the edge-on cases both
        // rays below run exactly within the quad's plane and must still miss.
        Surface(Mesh.Quad(4, 2), new Vector3(0, 0, z), new Vector3(tiltX, 0, 0));
        Assert.False(Cast(cam, 100, 50, out _), name);
        Assert.False(Cast(cam, 105, 50, out _), name);
    }

    [Fact]
    public void ScaleStretchesTheSurfaceAndDistanceStaysInWorldUnits()
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        Surface(Mesh.Quad(4, 2), new Vector3(0, 0, 5), scale: new Vector3(2, 0.5f, 3)); // 8 x 1 units
        Assert.True(Cast(cam, 130, 50, out var hit)); // world x 3 of -4..4
        // The quad is 8 units wide after scaling, so u = (3 + 4) / 8.
        Assert.Equal(0.875f, hit.textureCoord.X, 4);
        // The surface is 15 units from the camera. The z scale of 3 must not leak into the
        // distance, as it would if it were measured in the quad's local space.
        Assert.Equal(15f - cam.nearClipPlane, hit.distance, 4);
        Assert.False(Cast(cam, 100, 56, out _)); // y 0.6 is above the squashed quad
        // A zero scale leaves nothing to hit (and does not throw).
        var flat = Surface(Mesh.Quad(4, 2), new Vector3(0, 0, 1), scale: new Vector3(0, 1, 1), name: "flat");
        Assert.True(Cast(cam, 100, 50, out hit));
        // The flat one at z = 1 is nearer than the quad at z = 5, so it would win if it could be
        // hit at all.
        Assert.NotSame(flat, hit.collider);
    }

    [Fact]
    public void NearestSurfaceWinsAndDisabledOrMaskedOnesAreSkipped()
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        var far = Surface(Mesh.Quad(4, 4), new Vector3(0, 0, 2), name: "far");
        // Created after the far one, and nearer to the camera by 2 units.
        var near = Surface(Mesh.Quad(4, 4), new Vector3(0, 0, 0), name: "near");
        var ray = cam.ScreenPointToRay(new Vector3(100, 50, 0));
        Assert.True(SurfaceRaycast.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        // The nearest surface is almost 10 units away, so a limit of 5 reaches nothing.
        Assert.False(SurfaceRaycast.Raycast(ray, out _, maxDistance: 5f));
        Assert.True(SurfaceRaycast.Raycast(ray, out hit, maxDistance: 10f - cam.nearClipPlane)); // the limit itself counts
        near.gameObject.layer = 5;
        // The mask has every bit but 5 set, so the ray passes through the near surface and finds
        // the one behind it.
        Assert.True(SurfaceRaycast.Raycast(ray, out hit, layerMask: ~(1 << 5)));
        Assert.Same(far, hit.collider);
        near.enabled = false;
        Assert.True(SurfaceRaycast.Raycast(ray, out hit));
        Assert.Same(far, hit.collider);
        EngineObject.Destroy(far.gameObject);
        // The step lets the destruction take effect before the next cast; with the near surface
        // still disabled, nothing is left to hit.
        t.Runtime.Step(1f / 60);
        Assert.False(SurfaceRaycast.Raycast(ray, out _));
        near.enabled = true;
        // No step runs after enabling, so the surface has to be hittable at once.
        Assert.True(SurfaceRaycast.Raycast(ray, out hit));
        Assert.Same(near, hit.collider);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-1.2f, 0.7f)]
    [InlineData(0.3f, -1.8f)]
    public void BowlGivesThePlanarTextureCoordinateAndItsDepth(float x, float y)
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        const float radius = 2f, depth = 1f;
        Surface(Mesh.Bowl(radius, depth, segments: 48, rings: 8), Vector3.Zero);
        Assert.True(Cast(cam, 100 + 10 * x, 50 + 10 * y, out var hit));
        // The coordinate depends on x and y alone, as if the bowl were flat: x = 1 with radius 2
        // gives u = 0.5 + 1 / 4 = 0.75, whatever the depth there.
        Assert.Equal(0.5f + x / (2 * radius), hit.textureCoord.X, 4);
        Assert.Equal(0.5f + y / (2 * radius), hit.textureCoord.Y, 4);
        // The facets lie under the parabola's chords: within a few hundredths of it.
        float r2 = (x * x + y * y) / (radius * radius);
        Assert.InRange(hit.point.Z, depth * (1 - r2) - 0.05f, depth * (1 - r2) + 1e-4f);
        Assert.False(Cast(cam, 100 + 10 * 2.05f, 50, out _)); // past the rim
    }

    [Fact]
    public void HitTriangleAndTextureCoordinateAddressTheTexturePixel()
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera();
        Surface(Mesh.Quad(4, 2), new Vector3(1, 0.5f, 0));
        Assert.True(Cast(cam, 128, 46, out var hit)); // lower right: the second triangle (0, 2, 3)
        Assert.Equal(1, hit.triangleIndex);
        var tex = new Texture(64, 32);
        // Scales the 0..1 coordinate to pixels, counted from the left and from the bottom: u = 3.8
        // / 4 = 0.95 gives 60.8 of 64, and v = 0.1 / 2 = 0.05 gives 1.6 of 32.
        var pixel = new Vector2(hit.textureCoord.X * tex.width, hit.textureCoord.Y * tex.height);
        Assert.Equal(60.8f, pixel.X, 3);  // world x 2.8 of -1..3
        Assert.Equal(1.6f, pixel.Y, 3);   // world y -0.4 of -0.5..1.5
        // World (-0.8, 1.4), near the upper left corner and so on the other side of the diagonal,
        // in the first triangle.
        Assert.True(Cast(cam, 92, 64, out hit));
        Assert.Equal(0, hit.triangleIndex);
    }

    /// <summary>
    /// Compares by distance, since Vector3 equality is exact and computed hit points carry rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
