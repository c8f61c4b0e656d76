using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws the end screen at a low, a middle and the top level, at both screen sizes, closing each gift notice.</summary>
[Collection("Graphics")]
public class EndScreenCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheEndScreenCapturesWholeAtEveryLevelWithItsButtonsOnScreen(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        foreach (var level in new[] { 3, 12, 25 })
        {
            using var host = GameTestRuntime.NewHost(new RuntimeOptions
            {
                DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
            });
            host.Runtime.Log.MessageLogged += (lv, msg) => { if (lv >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(msg)) lock (warnings) warnings.Add(msg); };
            host.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
            host.Runtime.LoadSceneNow(BootScene.SceneName);
            var loader = TranslationSceneManager.instance;
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneMainMenu && !loader.isPanelShown));
            loader.OnTranslationScene(MyConstant.sceneSmashCockroaches);
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneSmashCockroaches && !loader.isPanelShown));
            GameManagerSmashCockroach.instance!.HideTutorial();
            host.Step(10);
            var frame = MiniGame_TopMenuManager.instance!;
            frame.random = new Random(7);
            var events = SceneManager.GetActiveScene().Events;
            events.PostEvent((int)EventID.OnUpdateScoresMiniGame, 40 + level);
            events.PostEvent((int)EventID.OnUpdateEnergyBar, level);
            events.PostEvent((int)EventID.OnGameOver, null);

            // Through the overlay to the end screen, closing notices as they come, to the weekly row.
            int notices = 0;
            string name = $"endscreen-{level}";
            for (int i = 0; i < 60 * 40 && !(frame.gameOver && !frame.isGiftNoticePending && frame.score == 40 + level && i > 60 * 12); i++)
            {
                host.Step();
                if (EngineObject.FindObjectOfType<PopupNotifiGiftLevel>() is { isClosing: false } n && n.transform.localScale.X > 0)
                {
                    host.Step(40);
                    if (notices++ == 0) Save(host, data, name + "-notice", width);
                    n.ClickYes();
                }
            }
            Assert.True(frame.gameOver);
            Assert.Equal(level >= 5 ? level / 5 : 0, frame.numberShowGiftBox);
            Assert.Equal(frame.numberShowGiftBox, notices); // the bag of 25 shows one notice for its two gifts
            host.Step(120);
            var end = Save(host, data, name, width);
            AssertNoPlaceholder(end);
            foreach (var b in new[] { "BtReplay", "BtHome", "BtShare", "BtSocial", "GiftBag0", "GiftBag4", "GiftWeek" })
            {
                var rt = GameObject.Find(b)!.GetComponent<RectTransform>()!;
                var p = RectTransformUtility.WorldToScreenPoint(rt, rt.transform.position);
                Assert.InRange(p.X, 40, width - 40);
                Assert.InRange(p.Y, 40, height - 40);
            }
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
