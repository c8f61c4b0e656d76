using CakeGame.Engine;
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
        using var kit = new MiniGameCapture(width, height);
        kit.Open(MyConstant.sceneChickenJump);
        var host = kit.Host;
        host.Step(40);
        kit.SaveWhole($"jump-overlay-{width}");

        var game = GameManager_Jump.instance!;
        game.HideTutorial();
        host.Step(60 * 4 + 20);
        kit.SaveWhole($"jump-start-{width}");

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
        var climb = kit.Save($"jump-climb-{width}");
        AssertNoPlaceholder(climb);
        Assert.Empty(kit.Warnings);
    }
}
