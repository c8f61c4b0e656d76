/*
 * Plays one round of Chick Finding at two screen sizes and saves a picture at each stage, from the
 * tutorial to the end screen. StepUntil waits for the game's own state and fixed frame counts then
 * pick the moment to draw, so the stages must run in this order. No warning may be left at the
 * end.
 */
using CakeGame.Engine;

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
        using var kit = new MiniGameCapture(width, height);
        kit.Open(MyConstant.sceneFindEgg);
        var host = kit.Host;
        var game = ChickFindController.instance!;
        // The fixed seed makes the random choices repeat from run to run.
        game.random = new Random(2);
        host.Step(90);
        kit.SaveWhole("chick-tutorial", width);
        game.HideTutorial();
        host.Step(130);
        game.lvCount = 3;
        game.Victory = true;
        game.NextLv(); // five eggs
        Assert.True(kit.StepUntil(() => game.Eggs.Any(e => e.hasChick)));
        host.Step(20);
        kit.SaveWhole("chick-reveal", width);
        Assert.True(kit.StepUntil(() => game.isSwapping));
        host.Step(14);
        kit.SaveWhole("chick-swap", width);
        // Checked fourteen frames into a swap, so the 40-pixel margin has to hold for moving eggs
        // too.
        foreach (var egg in game.Eggs)
        {
            var s = Camera.main!.WorldToScreenPoint(egg.transform.position);
            Assert.InRange(s.X, 40, width - 40);
            Assert.InRange(s.Y, 40, height - 40);
        }
        Assert.True(kit.StepUntil(() => !game.isSwapping && game.Eggs.All(e => e.colliderEnabled)));
        // The last heart goes: "Fail", then the frame's end screen over it.
        var probe = EggClick.instance!;
        // The probe's health and the hearts on display are lowered separately; with both down, one
        // wrong egg ends the game.
        probe.curhealth = 1;
        for (int i = 0; i < 3; i++) SceneManager.GetActiveScene().Events.PostEvent((int)EventID.OnUpdateHeartMiniGame, -1);
        Assert.True(probe.TryPick(game.Eggs.First(e => !e.hasChick).eggCollider!));
        host.Step(60 * 2);
        kit.SaveWhole("chick-fail", width);
        Assert.True(kit.StepUntil(() => MiniGame_TopMenuManager.instance!.gameOver));
        host.Step(60 * 3);
        kit.SaveWhole("chick-end", width);
        Assert.Empty(kit.Warnings);
    }
}
