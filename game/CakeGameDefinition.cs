using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The game as its runtime receives it: who it is (its data folder, preference file and environment
/// variables keep the names existing installs use) and what it is made of: the boot scene, the ten
/// scenes (a scaffolding card for each not built yet) and the templates scenes create at run time.
/// This is the one place that knows every feature.
/// </summary>
public static class CakeGameDefinition
{
    public static readonly AppIdentity Identity = new(Name: "CakeGame", DataFolder: "CakeGame", EnvironmentPrefix: "CAKEGAME_", Version: "1.0.0");

    /// <summary>The ten scenes of the game, the hub first.</summary>
    public static readonly IReadOnlyList<string> AllSceneNames = new[]
    {
        MyConstant.sceneMainMenu, MyConstant.sceneChooseBakingmaterial, MyConstant.scenePourIntoBowl,
        MyConstant.sceneMixBakingMaterial, MyConstant.sceneCutAndCatchCake, MyConstant.sceneCutCake,
        MyConstant.sceneSmashCockroaches, MyConstant.sceneChickenJump, MyConstant.sceneFindEgg, MyConstant.sceneCatchEgg,
    };

    // The scenes built so far; each adds its own templates.
    private static readonly Action<GameDefinition>[] s_builtScenes =
    {
        MainMenuScene.AddTo, ChooseBakingMaterialScene.AddTo, PourIntoBowlScene.AddTo,
        MixBakingMaterialScene.AddTo, AddCutAndDecoration, SmashCockroachesScene.AddTo, ChickFindingScene.AddTo, JumpChickenScene.AddTo,
        CutCakeScene.AddTo, EggCatchingScene.AddTo,
    };

    // One scene in two halves: the cut step plates the cake on the decoration table.
    private static void AddCutAndDecoration(GameDefinition game)
    {
        CutAndCatchCakeScene.AddTo(game, DecorationTable.Build);
        DecorationTable.AddTo(game);
    }

    /// <summary>The scenes that show a scaffolding card until their own work builds them.</summary>
    public static readonly IReadOnlyList<string> ScaffoldScenes = ScenesNotBuilt();

    /// <summary>The whole game; the loader's first change goes to <paramref name="firstScene"/>.</summary>
    public static GameDefinition Create(string firstScene = MyConstant.sceneMainMenu)
    {
        var game = new GameDefinition(Identity);
        // Every scene of the game has canvases.
        game.Module(UiModule.Install);
        // The game's contact handlers read their record during the call and keep nothing of it.
        game.Module(runtime => runtime.GetSystem<PhysicsSystem>().reuseCollisionCallbacks = true);
        // Shared templates first: a screen's fuller template under the same path replaces the plain one.
        PopupTemplates.AddTo(game);
        ScoreLabelTemplates.AddTo(game);
        CockroachPrefabs.AddTo(game);

        BootScene.AddTo(game, firstScene);
        foreach (var add in s_builtScenes) add(game);
        foreach (var name in ScaffoldScenes) game.Scene(name, scene => ScaffoldSceneCard.Build(scene.name));
        return game;
    }

    private static string[] ScenesNotBuilt()
    {
        var built = new GameDefinition(Identity);
        foreach (var add in s_builtScenes) add(built);
        return AllSceneNames.Where(n => !built.HasScene(n)).ToArray();
    }
}
