using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws the smash game mid-play and its end panel, and checks them by their pixels.</summary>
[Collection("Graphics")]
public class SmashCaptureTests
{
    [Fact]
    public void MidPlayAndTheEndPanelCaptureWholeWithNoStandIns()
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = 1920, ScreenHeight = 1080,
        }))
        {
            host.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(msg)) lock (warnings) warnings.Add(msg); };
            host.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
            host.Runtime.LoadSceneNow(BootScene.SceneName);
            var loader = TranslationSceneManager.instance;
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneMainMenu && !loader.isPanelShown));
            loader.OnTranslationScene(MyConstant.sceneSmashCockroaches);
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneSmashCockroaches && !loader.isPanelShown));

            var game = GameManagerSmashCockroach.instance!;
            game.HideTutorial();
            host.Step(60);
            for (int i = 0; i < 5; i++) game.ShowCockroach(); // a level brings ten: leave some to come
            game.ShowFlyCockroach();
            game.UpdateScores(12);
            MiniGame_TopMenuManager.instance!.UpdateEnergyBarValue(6, 10);
            host.Step(50);
            var mid = Save(host, data, "smash-mid");
            AssertNoPlaceholder(mid);
            Assert.False(MiniGame_TopMenuManager.instance!.isGameOverPosted);

            var frame = MiniGame_TopMenuManager.instance!;
            frame.Pause();
            host.Step(30);
            AssertNoPlaceholder(Save(host, data, "smash-pause"));
            frame.Resume();

            // Level 25 wins: the cup's second animation, then the end panel.
            SceneManager.GetActiveScene().Events.PostEvent((int)EventID.OnUpdateEnergyBar, 25);
            host.Step(60 * 2 + 30);
            AssertNoPlaceholder(Save(host, data, "smash-win"));
            host.Step(60 * 6);
            Assert.True(MiniGame_TopMenuManager.instance!.gameOver);
            var end = Save(host, data, "smash-end");
            AssertNoPlaceholder(end);
            foreach (var b in new[] { "BtReplay", "BtHome", "BtShare", "BtSocial" })
            {
                var rt = GameObject.Find(b)!.GetComponent<RectTransform>()!;
                var p = RectTransformUtility.WorldToScreenPoint(rt, rt.transform.position);
                Assert.InRange(p.X, 100, 1820);
                Assert.InRange(p.Y, 100, 980);
            }
            Assert.Empty(warnings);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static bool Step(HeadlessHost host, Func<bool> until)
    {
        for (int i = 0; i < 900 && !until(); i++) host.Step();
        return until();
    }

    private static Texture Save(HeadlessHost host, string data, string name)
    {
        var png = Path.Combine(data, name + ".png");
        Assert.True(host.Capture(png));
        KeepForLooking(png, name, 1920);
        return Texture.FromImage(File.ReadAllBytes(png))!;
    }
}
