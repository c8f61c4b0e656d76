using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws Cut Cake mid-play with a swipe's trail and in slow motion, at both screen sizes.</summary>
[Collection("Graphics")]
public class CutCakeCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void MidPlayAndSlowMotionCaptureWholeWithTheAntsOnScreen(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
        }))
        {
            host.Runtime.Log.MessageLogged += (lv, msg) => { if (lv >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(msg)) lock (warnings) warnings.Add(msg); };
            host.Runtime.LoadSceneNow(BootScene.SceneName);
            var loader = TranslationSceneManager.instance;
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneMainMenu && !loader.isPanelShown));
            loader.OnTranslationScene(MyConstant.sceneCutCake);
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneCutCake && !loader.isPanelShown));
            var game = CutCakeManager.instance!;
            game.random = new Random(4);
            host.Step(60);
            AssertNoPlaceholder(Save(host, data, "cutcake-tutorial", width));
            game.HideTutorial();
            host.Step(60 * 4);
            // A swipe across the middle leaves its trail.
            IInputSink input = host.Runtime.GetSystem<InputSystem>();
            input.PointerDown(0, new Vector2(width * 0.2f, height * 0.45f));
            host.Step();
            for (int i = 1; i <= 6; i++) { input.PointerMove(0, new Vector2(width * (0.2f + 0.1f * i), height * (0.45f + 0.03f * i))); host.Step(); }
            AssertNoPlaceholder(Save(host, data, "cutcake-play", width));
            input.PointerUp(0, new Vector2(width * 0.8f, height * 0.63f));
            host.Step();
            foreach (var ant in game.ants)
            {
                var s = Camera.main!.WorldToScreenPoint(ant!.transform.position);
                Assert.InRange(s.X, 20, width - 20);
                Assert.InRange(s.Y, 20, height - 20);
            }
            // A diamond egg: slow motion, the zoom and the rain.
            var egg = EngineObject.Instantiate(Prefab.At(CutCakeScene.ItemPath + "DiamondEgg")).GetComponent<ItemThrow_CutCake>()!;
            egg.transform.position = new Vector3(0, 1, 0);
            egg.typeThrowItem = TypeThrowItem.DiamondEgg;
            egg.StartThrow(60f);
            egg.Cutting();
            host.Step(75);
            AssertNoPlaceholder(Save(host, data, "cutcake-slow", width));
        }
        Assert.Empty(warnings);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static bool Step(HeadlessHost host, Func<bool> until)
    {
        for (int i = 0; i < 900 && !until(); i++) host.Step();
        return until();
    }

    private static Texture Save(HeadlessHost host, string data, string name, int width)
    {
        var png = Path.Combine(data, name + ".png");
        Assert.True(host.Capture(png));
        KeepForLooking(png, name, width);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }
}
