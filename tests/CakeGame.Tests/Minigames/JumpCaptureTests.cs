using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using static CakeGame.Tests.CaptureChecks;

namespace CakeGame.Tests.Minigames;

/// <summary>Draws Jump Chicken at the start and high up the stack (the evening sky), at both screen sizes.</summary>
[Collection("Graphics")]
public class JumpCaptureTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void TheStartAndTheClimbCaptureWholeWithNoStandIns(int width, int height)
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
            loader.OnTranslationScene(MyConstant.sceneChickenJump);
            Assert.True(Step(host, () => host.Runtime.ActiveScene.name == MyConstant.sceneChickenJump && !loader.isPanelShown));
            host.Step(40);
            AssertNoPlaceholder(Save(host, data, $"jump-overlay-{width}"));

            var game = GameManager_Jump.instance!;
            game.HideTutorial();
            host.Step(60 * 4 + 20);
            AssertNoPlaceholder(Save(host, data, $"jump-start-{width}"));

            // High up: thirty pieces stacked, a piece sliding in, the chicken in its second jump, a candy drifting by.
            while (game.poolPieceCakes.Count < 30) game.AddPieceCake(false);
            // Each stopped where the chicken met it, near the middle.
            for (int i = 0; i < game.poolPieceCakes.Count; i++)
            {
                var go = game.poolPieceCakes[i];
                go.transform.position = new Vector3((i % 5 - 2) * 0.35f, go.transform.position.Y, go.transform.position.Z);
                go.GetComponent<PieceCake_Jump>()!.OnContactChicken();
            }
            var top = game.lastPiece!;
            var chicken = game.chicken!;
            chicken.transform.position = new Vector3(top.transform.position.X, top.topY, chicken.transform.position.Z);
            game.AddPieceCake(false);
            game.lastPiece!.transform.position = new Vector3(-5.5f, game.lastPiece.transform.position.Y, -1f);
            game.lastPiece.speed = 0.05f;
            for (int i = 0; i < 120; i++) host.Step();
            game.levels = 10;
            var gift = game.AddGiftCake()!;
            gift.transform.position = new Vector3(4.5f, chicken.transform.position.Y + 3f, -1f);
            gift.move = false;
            chicken.numberTap = 2;
            chicken.Jump();
            host.Step(12);
            var climb = Save(host, data, $"jump-climb-{width}");
            AssertNoPlaceholder(climb);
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
