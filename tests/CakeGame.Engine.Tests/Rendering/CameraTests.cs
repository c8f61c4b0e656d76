/*
 * Checks the camera's conversions between screen, viewport and world, how the main camera is
 * chosen, and the order in which renderers are drawn. The camera tests compare computed points
 * with small tolerances, and the sorting tests read the list that CollectDrawOrder fills, so no
 * pixels are needed. Cameras sit at z -10 and look along positive z, which the expected depths
 * rely on.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The MainCamera tag makes the result a candidate for Camera.main. Size is half the visible
    /// height in world units, so the default 5.4 shows 10.8 units from bottom to top.
    /// </summary>
    private static Camera MakeCamera(float size = 5.4f, float x = 0, float y = 0)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.position = new Vector3(x, y, -10);
        return cam;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void ScreenCornersAndCentreMapToTheOrthographicBox(int w, int h)
    {
        using var t = new ContentRuntime(w, h);
        var cam = MakeCamera(5.4f, 2f, 1f);
        // Half the width follows from half the height and the aspect: at 1920x1080 it is 5.4 * 16
        // / 9 = 9.6.
        float halfW = 5.4f * w / h;
        Assert.Equal((float)w / h, cam.aspect, 4);
        // The z of a screen point is its distance from the camera, so 10 lands on world z 0, while
        // 0 stays in the camera's own plane at -10.
        AssertNear(new Vector3(2, 1, 0), cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 10)));
        AssertNear(new Vector3(2 - halfW, 1 - 5.4f, -10), cam.ScreenToWorldPoint(new Vector3(0, 0, 0)));
        AssertNear(new Vector3(2 + halfW, 1 + 5.4f, -10), cam.ScreenToWorldPoint(new Vector3(w, h, 0)));
        // A point half of 5.4 above the centre is 8.1 of 10.8 units up, hence three quarters of
        // the screen height.
        var s = cam.WorldToScreenPoint(new Vector3(2, 1 + 5.4f / 2, 0));
        AssertNear(new Vector3(w / 2f, h * 0.75f, 10), s);
        // Round trip anywhere on screen.
        var p = new Vector3(123, 456, 10);
        // The tolerance is wider here because the result is in pixels, where the same relative
        // rounding error is larger.
        AssertNear(p, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(p)), 1e-2f);
        AssertNear(cam.ScreenToWorldPoint(new Vector3(w, h, 10)), cam.ViewportToWorldPoint(new Vector3(1, 1, 10)));
    }

    [Fact]
    public void ViewportRectAndRayFollowTheCamera()
    {
        using var t = new ContentRuntime(1920, 1080);
        var cam = MakeCamera();
        cam.rect = new Rect(0.5f, 0, 0.5f, 1); // right half of the screen
        Assert.Equal(new Rect(960, 0, 960, 1080), cam.pixelRect);
        Assert.Equal(960f / 1080f, cam.aspect, 4);
        // The middle of the right half is x 960 + 480 = 1440, and that is where the camera's own
        // centre now appears.
        AssertNear(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(1440, 540, 10)));
        var ray = cam.ScreenPointToRay(new Vector3(1440, 540, 0));
        // The ray starts on the near clip plane, not at the camera's position.
        AssertNear(new Vector3(0, 0, -10 + cam.nearClipPlane), ray.Position);
        AssertNear(Vector3.UnitZ, ray.Direction);
    }

    /// <summary>
    /// Disabling the camera or deactivating its object both take it out of the choice, and the next
    /// tagged one moves up. An untagged camera is not a fallback, so main becomes null.
    /// </summary>
    [Fact]
    public void MainIsTheFirstEnabledTaggedCamera()
    {
        using var t = new ContentRuntime();
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var a = MakeCamera();
        var b = MakeCamera();
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
        b.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras, other);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}

public class SortOrderTests
{
    /// <summary>
    /// Draws nothing: it exists to be sorted and culled by the base class's properties.
    /// </summary>
    private sealed class Probe : Renderer
    {
        public override void Draw(RenderContext context) { }
    }

    private static Probe Make(string name, string layer = "Default", int order = 0, float z = 0)
    {
        var p = new GameObject(name).AddComponent<Probe>();
        p.sortingLayerName = layer;
        p.sortingOrder = order;
        p.transform.position = new Vector3(0, 0, z);
        return p;
    }

    /// <summary>
    /// Each name is placed to lose if a weaker rule won: "front" has order -100 but the last layer,
    /// and "order2" is farthest away but has a higher order. Within one layer and order, far comes
    /// before near, so nearer things cover farther ones.
    /// </summary>
    [Fact]
    public void SortsByLayerThenOrderThenDistanceThenCreation()
    {
        using var t = new ContentRuntime();
        SortingLayer.Define("Back", "Default", "Front");
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        Make("front", "Front", -100);
        Make("near", z: -1);
        Make("far", z: 5);
        Make("order2", order: 2, z: 50);
        Make("tieA");
        Make("tieB");
        Make("back", "Back", 100);
        Make("behindCamera", z: -20);          // culled: behind the camera
        var hidden = Make("hidden"); hidden.enabled = false;
        var masked = Make("masked"); masked.gameObject.layer = 5;
        // The mask has every bit set except bit 5, which hides just the layer given to "masked".
        cam.cullingMask = ~(1 << 5);

        var order = new List<Renderer>();
        t.Runtime.GetSystem<RenderSystem>().CollectDrawOrder(cam, order);
        Assert.Equal(new[] { "back", "far", "tieA", "tieB", "near", "order2", "front" }, order.Select(r => r.name));
    }

    [Fact]
    public void DestroyedRenderersLeaveTheList()
    {
        using var t = new ContentRuntime();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var a = Make("a");
        Make("b");
        EngineObject.Destroy(a.gameObject);
        // Destruction takes effect at the end of a frame, so one step must pass before the list is
        // read.
        t.Runtime.Step(1f / 60);
        var order = new List<Renderer>();
        t.Runtime.GetSystem<RenderSystem>().CollectDrawOrder(cam, order);
        Assert.Equal(new[] { "b" }, order.Select(r => r.name));
        Assert.Single(t.Runtime.GetSystem<RenderSystem>().Renderers);
    }
}
