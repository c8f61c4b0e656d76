using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws Chick Finding's tutorial, the reveal, a swap and the "Fail" banner at both screen sizes.</summary>
[Collection("Graphics")]
public class ChickFindingCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheTutorialTheRevealASwapAndFailCaptureWholeWithTheEggsOnScreen(int width, int height)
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
            loader.OnTranslationScene(MyConstant.sceneFindEgg);
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneFindEgg && !loader.isPanelShown));
            var game = ChickFindController.instance!;
            game.random = new Random(2);
            host.Step(90);
            AssertNoPlaceholder(Save(host, data, "chick-tutorial", width));
            game.HideTutorial();
            host.Step(130);
            game.lvCount = 3;
            game.Victory = true;
            game.NextLv(); // five eggs
            Assert.True(Step(host, () => game.Eggs.Any(e => e.hasChick)));
            host.Step(20);
            AssertNoPlaceholder(Save(host, data, "chick-reveal", width));
            Assert.True(Step(host, () => game.isSwapping));
            host.Step(14);
            AssertNoPlaceholder(Save(host, data, "chick-swap", width));
            foreach (var egg in game.Eggs)
            {
                var s = Camera.main!.WorldToScreenPoint(egg.transform.position);
                Assert.InRange(s.X, 40, width - 40);
                Assert.InRange(s.Y, 40, height - 40);
            }
            Assert.True(Step(host, () => !game.isSwapping && game.Eggs.All(e => e.colliderEnabled)));
            // The last heart goes: "Fail", then the frame's end screen over it.
            var probe = EggClick.instance!;
            probe.curhealth = 1;
            for (int i = 0; i < 3; i++) SceneManager.GetActiveScene().Events.PostEvent((int)EventID.OnUpdateHeartMiniGame, -1);
            Assert.True(probe.TryPick(game.Eggs.First(e => !e.hasChick).eggCollider!));
            host.Step(60 * 2);
            AssertNoPlaceholder(Save(host, data, "chick-fail", width));
            Assert.True(Step(host, () => MiniGame_TopMenuManager.instance!.gameOver));
            host.Step(60 * 3);
            AssertNoPlaceholder(Save(host, data, "chick-end", width));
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
