/*
 * Renders one real frame with the DisplayFPS label over a white background and reads back its
 * pixels, to show that the text is drawn in dark blue in the top-left corner and not in the lower
 * half.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Helpers;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this one does not overlap with
/// others in the same collection.
/// </summary>
[Collection("Graphics")]
public class DisplayFPSDrawTests
{
    [Fact]
    public void TheLabelIsDrawnDarkBlueAtTheTopLeft()
    {
        // A fresh folder for each run keeps parallel or earlier runs from sharing data; it is
        // removed at the end.
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = GameTestRuntime.NewHost(new RuntimeOptions
            {
                DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false,
                ScreenWidth = 640, ScreenHeight = 360,
            });
            var fps = host.Runtime.Build(() =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 0, -10);
                cam.backgroundColor = Color.White;
                return new GameObject("FPS").AddComponent<DisplayFPS>();
            });
            fps.deltaTime = 1f / 60f;         // drawn before its first frame removes it
            // Renders without a step before it, because the component's first update would destroy
            // it and leave nothing to draw.
            var frame = host.RenderFrame();
            Assert.NotNull(frame);
            Assert.Equal("16.7 ms (60 fps)", fps.text);

            // 360 px high: a 14 px font. Blue ink in the top-left band, none in the lower half.
            int Ink(int y0, int y1, int x1)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = 0; x < x1; x++)
                    {
                        var c = frame!.GetPixel(x, y);
                        if (c.B > c.R + 40 && c.B > c.G + 40) n++;
                    }
                return n;
            }
            Assert.True(Ink(360 - 20, 360, 200) > 20, "no label at the top-left");
            Assert.Equal(0, Ink(0, 180, 640));
        }
        finally
        {
            // The host is disposed on leaving the try block, before the folder is deleted. A
            // delete that fails must not turn the test red.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
