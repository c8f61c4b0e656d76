using CakeGame.Engine;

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
        using var kit = new MiniGameCapture(width, height);
        kit.Open(MyConstant.sceneCatchEgg);
        var host = kit.Host;
        host.Step(70);
        kit.SaveWhole($"eggs-overlay-{width}");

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
        kit.SaveWhole($"eggs-magnet-{width}");

        // Lost: the end screen with the four egg counters.
        for (int i = 0; i < 4; i++) game.PostEvent(EventID.OnUpdateHeartMiniGame, -1);
        Assert.True(kit.StepUntil(() => MiniGame_TopMenuManager.instance!.gameOver));
        host.Step(120);
        kit.SaveWhole($"eggs-end-{width}");
        var counters = EngineObject.FindObjectsOfType<ItemScore>().Where(s => s.gameObject.activeInHierarchy).ToDictionary(s => s.typeItemScore, s => s.number);
        // The magnet drew some of the held eggs in as well: the counters show the game's own numbers.
        Assert.Equal(game.numberEggGold, counters[TypeItemScore.EggGold]);
        Assert.Equal(game.numberEggDiamond, counters[TypeItemScore.EggDiamon]);
        Assert.Equal(game.numberEggNormal, counters[TypeItemScore.EggNormal]);
        Assert.Equal(game.numberEggRotten, counters[TypeItemScore.EggRotten]);
        Assert.True(game.numberEggGold >= 1 && game.numberEggDiamond >= 1);
        Assert.Empty(kit.Warnings);
    }
}
