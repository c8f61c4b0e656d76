using CakeGame.Engine;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Scenes;

/// <summary>Draws the loading panel mid-change and the hub, and checks them by their pixels.</summary>
[Collection("Graphics")]
public class CaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void LoadingPanelMidChangeAndTheHubCaptureBrightAndWhole(int w, int h)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = w, ScreenHeight = h,
        }))
        {
            host.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(msg)) lock (warnings) warnings.Add(msg); };
            host.Runtime.LoadSceneNow(BootScene.SceneName);
            host.Step(54); // 0.9 s: the curtains have met, the mascot is in, the text reads "Loading"
            var loader = TranslationSceneManager.instance;
            Assert.True(loader.isPanelShown);

            var mid = Save(host, data, "loading-mid", w);
            // The curtain covers the screen: its cream and pink stripes reach both edges and the middle.
            foreach (var (x, y) in new[] { (w / 50, h / 2), (w - w / 50, h / 2), (w / 2, h - h / 20), (w / 4, h / 20) })
                Assert.True(Bright(mid.GetPixel(x, y)), $"dark or missing curtain at ({x},{y}): {mid.GetPixel(x, y)}");
            AssertNoPlaceholder(mid);

            Assert.True(StepUntil(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneMainMenu && !loader.isPanelShown));
            host.Step(60);
            var menu = Save(host, data, "mainmenu", w);
            AssertNoPlaceholder(menu);
            // Every button showing on the hub lies wholly on screen.
            foreach (var b in EngineObject.FindObjectsOfType<Button>())
            {
                var corners = new Vector3[4];
                b.GetComponent<RectTransform>()!.GetWorldCorners(corners);
                foreach (var c in corners)
                {
                    var p = RectTransformUtility.WorldToScreenPoint(b.GetComponent<RectTransform>()!, c);
                    Assert.InRange(p.X, 0, w);
                    Assert.InRange(p.Y, 0, h);
                }
            }
            Assert.Empty(warnings);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static Texture Save(HeadlessHost host, string data, string name, int w)
    {
        var png = Path.Combine(data, name + ".png");
        Assert.True(host.Capture(png));
        // The full-size pictures are kept for a look by eye.
        KeepForLooking(png, name, w);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> until)
    {
        for (int i = 0; i < 600; i++) { if (until()) return true; host.Step(); }
        return until();
    }

}
