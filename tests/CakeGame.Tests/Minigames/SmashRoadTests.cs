using CakeGame.Engine;
using CakeGame.Tests.Scenes;

namespace CakeGame.Tests.Minigames;

/// <summary>The whole visit: from the hub's tile through the tutorial and a lost run to the end panel and home.</summary>
public sealed class SmashRoadTests
{
    [Fact]
    public void FromTheHubToALostRunAndHomeWithTheCoinsRaisedOnce()
    {
        using var k = new SmashRig(firstPlay: true, coins: 100);
        Assert.DoesNotContain(MyConstant.sceneSmashCockroaches, CakeGameDefinition.ScaffoldScenes);
        Assert.Equal(TypeMinigame.SmashCockroach, k.Gm.typeMinigame);
        Assert.True(k.Gm.isPlayingMinigame);
        var g = k.Game;

        // The overlay closes by itself, the tutorial cockroach waits, its kill starts the game.
        Assert.True(k.Rig.StepUntil(() => g.startGame, 4f));
        var tut = g.cockroachTutorial!;
        k.Press(tut.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0));
        Assert.Equal(1, g.scores);
        k.Clock.Advance(TimeSpan.FromSeconds(2)); // slow kills: no chain bonus

        // Kill a few more as they come, then break bottles until the hearts run out.
        for (int kills = 0; kills < 4;)
        {
            k.Run(0.5f);
            var c = k.Out().FirstOrDefault(x => !x.isDie);
            if (c is null) continue;
            k.Press(c.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0));
            k.Clock.Advance(TimeSpan.FromSeconds(2));
            kills++;
        }
        int score = g.scores;
        Assert.Equal(5, score);
        foreach (var b in g.listBottle.Take(4))
        {
            var free = b.transform.position + new Vector3(0, 0.5f, 0);
            foreach (var c in k.Out()) c.Hide(); // nothing in the way of the bottle
            k.Press(free);
        }
        Assert.Equal(0, g.lifes);
        int paid = g.scores;
        Assert.Equal(1, k.Count(EventID.OnGameOver));
        Assert.Equal("lose", k.Overlay.animLose!.AnimationState!.GetCurrent(0)!.Name);

        Assert.True(k.Rig.StepUntil(() => k.Frame.gameOver, 6f));
        k.Run(1.5f);
        Assert.Equal(100, k.Gm.coins); // nothing is paid before the scene is left
        k.Rig.Tap(k.Frame.btHome!.gameObject);
        k.Run(0.5f);
        var ask = Assert.Single(EngineObject.FindObjectsOfType<PopupAsk>());
        k.Rig.Tap(ask.btYes!.gameObject);
        k.Rig.Arrive(MyConstant.sceneMainMenu);
        Assert.Equal(100 + paid, k.Gm.coins);
        Assert.Contains("minigame_SmashCockroach_btn_goHome", k.Analytics);
        k.Run(2f);
        Assert.Equal(100 + paid, k.Gm.coins);
    }

    [Fact]
    public void ACardSaysItIsACardAndTheBuiltGameDoesNot()
    {
        using var rig = new SceneRig();
        rig.Boot();
        rig.Arrive(MyConstant.sceneMainMenu);
        rig.Loader.OnTranslationScene(SceneRig.CardScene);
        rig.Arrive(SceneRig.CardScene);
        Assert.Equal(1, rig.CountLines("SCAFFOLDING card: " + SceneRig.CardScene));
        rig.Loader.OnTranslationScene(MyConstant.sceneSmashCockroaches);
        rig.Arrive(MyConstant.sceneSmashCockroaches);
        Assert.DoesNotContain(rig.Messages, m => m.text.StartsWith("SCAFFOLDING card: " + MyConstant.sceneSmashCockroaches, StringComparison.Ordinal));
        Assert.True(rig.HasLine(LogLevel.Info, "Mini-game 'SmashCockroaches' entered without the hub"));
    }
}
