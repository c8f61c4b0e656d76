using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The game's scene list: the boot scene, then a builder for each of the ten scenes. Scenes whose
/// own work is not built yet show a scaffolding card.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers every scene; the loader's first change goes to <paramref name="firstScene"/>.</summary>
    public static void RegisterAll(string firstScene = MyConstant.sceneMainMenu)
    {
        BootScene.Register(firstScene);
        foreach (var register in BuiltScenes.Values) register();
        ScaffoldSceneCard.RegisterAll();
    }

    /// <summary>The ten scenes of the game.</summary>
    public static readonly IReadOnlyList<string> AllSceneNames = new[]
    {
        MyConstant.sceneMainMenu, MyConstant.sceneChooseBakingmaterial, MyConstant.scenePourIntoBowl,
        MyConstant.sceneMixBakingMaterial, MyConstant.sceneCutAndCatchCake, MyConstant.sceneCutCake,
        MyConstant.sceneSmashCockroaches, MyConstant.sceneChickenJump, MyConstant.sceneFindEgg, MyConstant.sceneCatchEgg,
    };

    /// <summary>The scenes built so far, by name. A name is either here or a scaffolding card, never both,
    /// so every registration of a name gives the same builder.</summary>
    public static readonly IReadOnlyDictionary<string, Action> BuiltScenes = new Dictionary<string, Action>
    {
        [MyConstant.sceneMainMenu] = MainMenuScene.Register,
        [MyConstant.sceneChooseBakingmaterial] = ChooseBakingMaterialScene.Register,
        [MyConstant.scenePourIntoBowl] = PourIntoBowlScene.Register,
        [MyConstant.sceneMixBakingMaterial] = MixBakingMaterialScene.Register,
        [MyConstant.sceneCutAndCatchCake] = CutAndCatchCakeScene.Register,
    };
}
