using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The game's scene list: the boot scene, then a builder for each of the ten scenes. Scenes whose
/// own work is not built yet show a scaffolding card; a real builder registered after the cards
/// replaces the card of its name.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers every scene; the loader's first change goes to <paramref name="firstScene"/>.</summary>
    public static void RegisterAll(string firstScene = MyConstant.sceneMainMenu)
    {
        BootScene.Register(firstScene);
        ScaffoldSceneCard.RegisterAll();

        // The scenes built so far register here, after the cards, e.g. PourIntoBowlScene.Register();
    }
}
