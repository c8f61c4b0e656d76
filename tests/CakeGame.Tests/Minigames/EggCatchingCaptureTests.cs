using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws Egg Catching under its overlay, mid-play with the magnet on and eggs of every kind, and at its end screen, at both screen sizes.</summary>
[Collection("Graphics")]
public class EggCatchingCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheOverlayMidPlayWithTheMagnetAndTheEndCaptureWholeWithNoStandIns(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var warnings = new List<string>();
        using (var host = GameTestRuntime.NewHost(new RuntimeOptions
        {
            DataPath = data, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false, ScreenWidth = width, ScreenHeight = height,
        }))
        {
            host.Runtime.Log.MessageLogged += (level, msg) => { if (level >= LogLevel.Warning && !SceneRig.IsKnownElsewhere(msg)) lock (warnings) warnings.Add(msg); };
            host.Runtime.LoadSceneNow(BootScene.SceneName);
            var loader = TranslationSceneManager.instance;
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneMainMenu && !loader.isPanelShown));
            loader.OnTranslationScene(MyConstant.sceneCatchEgg);
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneCatchEgg && !loader.isPanelShown));
            host.Step(70);
            AssertNoPlaceholder(Save(host, data, $"eggs-overlay-{width}"));

            var game = EggCatchingGameManager.instance!;
            game.HideTutorial();
            host.Step(60 * 2 + 30);
            foreach (var c in game.chicken) c.canInsEgg = false;
            // Mid-play: a gold egg caught (the basket grown), a diamond's magnet on, eggs of each kind in the air.
            game.basket!.transform.position = new Vector3(-2f, game.basket.transform.position.Y, 0f);
            game.CatchingGoldenEgg(game.basket.transform.position);
            game.CatchingDiamonEgg(game.basket.transform.position);
            game.timeMagnetic = 30f;
            game.MagneticBasket();
            (TypeEgg kind, float x, float y)[] eggs =
            {
                (TypeEgg.EggNormal, -7f, 0.5f), (TypeEgg.EggRotten, 5f, -1f), (TypeEgg.EggGold, 8f, 1.5f), (TypeEgg.EggDiamond, 2f, 0f),
            };
            foreach (var (kind, x, y) in eggs)
            {
                var go = EngineObject.Instantiate(game.eggPref!, new Vector3(x, y, -1f), Quaternion.Identity);
                var egg = go.GetComponent<EggCatchingEgg>()!;
                int[] only = new int[4];
                only[(int)kind] = 100;
                egg.Init(new Random(1), only);
                egg.body!.bodyType = RigidbodyType2D.Kinematic; // held still for the picture
            }
            game.chicken[1].InsEgg();
            host.Step(12);
            AssertNoPlaceholder(Save(host, data, $"eggs-magnet-{width}"));

            // Lost: the end screen with the four egg counters.
            for (int i = 0; i < 4; i++) game.PostEvent(EventID.OnUpdateHeartMiniGame, -1);
            Assert.True(Step(host, () => MiniGame_TopMenuManager.instance!.gameOver));
            host.Step(120);
            AssertNoPlaceholder(Save(host, data, $"eggs-end-{width}"));
            var counters = EngineObject.FindObjectsOfType<ItemScore>().Where(s => s.gameObject.activeInHierarchy).ToDictionary(s => s.typeItemScore, s => s.number);
            // The magnet drew some of the held eggs in as well: the counters show the game's own numbers.
            Assert.Equal(game.numberEggGold, counters[TypeItemScore.EggGold]);
            Assert.Equal(game.numberEggDiamond, counters[TypeItemScore.EggDiamon]);
            Assert.Equal(game.numberEggNormal, counters[TypeItemScore.EggNormal]);
            Assert.Equal(game.numberEggRotten, counters[TypeItemScore.EggRotten]);
            Assert.True(game.numberEggGold >= 1 && game.numberEggDiamond >= 1);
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
