using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Pixels;

/// <summary>What the camera draws on top, and what it leaves out, read from rendered pixels.</summary>
[Collection("Graphics")]
public class DrawOrderAndCullingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SameLayerAndOrderTheNearerSpriteCoversWhateverTheCreationOrder(bool nearFirst)
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        SpriteRenderer Far() => SpriteAt(Solid(20, 20, Color.Red), new Vector3(0, 0, 0), name: "far");
        SpriteRenderer Near()
        {
            // Nearer only through its parent: sorting uses the world depth, not the local z.
            var parent = new GameObject("holder");
            parent.transform.position = new Vector3(0.5f, 0, -1.1f);
            var s = SpriteAt(Solid(20, 20, Color.Blue), Vector3.Zero, name: "near");
            s.transform.SetParent(parent.transform, false);
            return s;
        }
        if (nearFirst) { Near(); Far(); } else { Far(); Near(); }
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(Color.Blue, frame.GetPixel(100, 50)); // overlap
        Assert.Equal(Color.Red, frame.GetPixel(92, 50));
        Assert.Equal(Color.Blue, frame.GetPixel(112, 50));
    }

    [Fact]
    public void SideOffsetsDoNotChangeTheDepthOrderOfAnOrthographicCamera()
    {
        using var t = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        // Far in depth but right in front of the camera's axis, versus nearer in depth yet far to the side:
        // straight-line distance would put the side one farther; depth along the view puts it in front.
        SpriteAt(Solid(200, 20, Color.Red), new Vector3(0, 0, 1f), name: "axis");
        var side = SpriteAt(Solid(20, 20, Color.Lime), new Vector3(8, 0, 0.5f), name: "side");
        side.transform.localScale = new Vector3(1, 1, 1);
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(Color.Lime, frame.GetPixel(180, 50));
    }

    [Theory]
    // sprite z, camera far plane -> drawn (the camera stands at z = -10, near plane 0.3)
    [InlineData(989f, 1000f, true)]
    [InlineData(990.5f, 1000f, false)]   // beyond the default far plane
    [InlineData(9f, 20f, true)]
    [InlineData(10.5f, 20f, false)]
    [InlineData(-9.5f, 1000f, true)]
    [InlineData(-9.8f, 1000f, false)]    // before the near plane
    [InlineData(-12f, 1000f, false)]     // behind the camera
    public void OnlyWhatLiesBetweenTheNearAndFarPlanesIsDrawn(float z, float far, bool drawn)
    {
        using var t = new ContentRuntime(200, 100);
        var cam = PixelCamera(Color.Black);
        cam.farClipPlane = far;
        Assert.Equal(0.3f, cam.nearClipPlane);
        SpriteAt(Solid(20, 20, Color.White), new Vector3(0, 0, z));
        var px = ScreenCapture.CaptureScreenshotAsTexture()!.GetPixel(100, 50);
        Assert.Equal(drawn ? Color.White : Color.Black, px);
    }
}
