/*
 * Checks that a camera limited to part of the screen neither draws nor clears outside its
 * rectangle. Two cameras share one frame, and pixels just inside and just outside each edge are
 * compared.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;
using static CakeGame.Engine.Tests.Rendering.DrawKit;

namespace CakeGame.Engine.Tests.Rendering;

[Collection("Graphics")]
public class CameraViewportTests
{
    [Fact]
    public void ACameraWithViewportOffsetsDrawsOnlyInsideItsRectangle()
    {
        using var rt = new ContentRuntime(200, 100);
        PixelCamera(Color.Black);
        // A second camera far off, over a big green sprite, into the rectangle x 50..150, y 20..70 (bottom-up).
        var paint = new GameObject("paint camera").AddComponent<Camera>();
        // At x 1000 the sprite is far outside the main camera's view, so green can come from this
        // camera alone.
        paint.transform.position = new Vector3(1000, 0, -10);
        // Five units over 50 pixels keeps the scale at ten pixels per unit.
        paint.orthographicSize = 2.5f;
        paint.backgroundColor = Color.White;
        paint.depth = 5;
        paint.SetViewportOffsets(left: 50, right: 50, top: 30, bottom: 20, screenWidth: 200, screenHeight: 100);
        SpriteAt(Solid(400, 400, Color.Lime), new Vector3(1000, 0, 0));
        rt.Runtime.Run(1, 1 / 60f);
        var frame = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal(Color.Lime, frame.GetPixel(100, 45));
        Assert.Equal(Color.Lime, frame.GetPixel(51, 21));
        Assert.Equal(Color.Lime, frame.GetPixel(148, 68));
        foreach (var (x, y) in new[] { (49, 45), (151, 45), (100, 19), (100, 71), (5, 5), (195, 95) })
            Assert.Equal(Color.Black, frame.GetPixel(x, y));
        // The offsets become fractions: 50/200, 20/100, 100/200 and 50/100.
        Assert.Equal(new Rect(0.25f, 0.2f, 0.5f, 0.5f), paint.rect);
    }
}
