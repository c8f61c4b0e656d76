using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The content folders each scene draws from, read behind the loading curtain before the scene is shown
/// (a folder takes its sub-folders with it). What the loading panel and the managers of the boot scene
/// use stays loaded for the whole run and is not listed. A scene revisited in the same run also gets
/// whatever it used the first time.
/// </summary>
public static class SceneContent
{
    private static readonly string[] Scaffold = { "UI/Common" };

    private static readonly Dictionary<string, string[]> s_folders = new(StringComparer.Ordinal)
    {
        // The loading panel, read while the window opens.
        [BootScene.SceneName] = new[] { "UI/Loading" },
        [MyConstant.sceneMainMenu] = new[] { "Menu", "UI/Common", "UI/Popup", "UI/Settings", "UI/Tutorial", "UI/Market", "UI/Orlo/LevelComplete",
            "UI/Orlo/plate", "UI/Orlo/cakestand", "UI/Orlo/body", "Baking/Cut/Slices", "Baking/Cut/Scorch", "UI/Decoration", "UI/Decoration/Body", "UI/Library", "UI/Booth" },
        [MyConstant.sceneChooseBakingmaterial] = new[] { "Baking/Choose", "Baking/Ingredients", "Baking/Kitchen", "Menu/Ingredients", "UI/Common" },
        [MyConstant.scenePourIntoBowl] = new[] { "Baking/Ingredients", "Baking/Kitchen", "Baking/Pour", "UI/Common" },
        [MyConstant.sceneMixBakingMaterial] = new[] { "Baking/Choose", "Baking/Cockroach", "Baking/Mix", "Baking/Oven", "Baking/OvenMenu", "UI/Common" },
        // The stamp pictures (UI/Orlo/Stamp) are read when a category list first opens; the plates are on the table at once, the buy question's buttons (UI/Popup) too.
        [MyConstant.sceneCutAndCatchCake] = new[] { "Baking/Cut", "UI/Booth", "UI/Common", "UI/Decoration", "UI/Orlo/cakestand", "UI/Orlo/cakestand/vip", "UI/Orlo/plate", "UI/Popup" },
        // The end screen's ingredient gifts show the market's icons.
        [MyConstant.sceneSmashCockroaches] = new[] { "Baking/Cockroach", "Baking/Effects", "Baking/Kitchen", "Menu/Ingredients", "Minigames/Smash", "UI/Common", "UI/Minigames", "UI/Popup" },
        [MyConstant.sceneCutCake] = new[] { "Menu/Ingredients", "Minigames/ChickFinding", "Minigames/CutCake", "UI/Common", "UI/Minigames", "UI/Popup" },
        [MyConstant.sceneFindEgg] = new[] { "Menu/Ingredients", "Minigames/ChickFinding", "UI/Common", "UI/Minigames", "UI/Popup" },
        // The hens are the jumping chicken's drawings; the catch burst and the diamond's flies are the egg hunt's and the bug smash's.
        [MyConstant.sceneCatchEgg] = new[] { "Menu/Ingredients", "Minigames/CatchEgg", "Minigames/ChickFinding", "Minigames/Jump", "Minigames/Smash", "UI/Common", "UI/Minigames", "UI/Popup" },
        [MyConstant.sceneChickenJump] = new[] { "Baking/Kitchen", "Menu/Ingredients", "Minigames/Jump", "UI/Common", "UI/Minigames", "UI/Popup" },
    };

    /// <summary>The folders of a scene; a scaffolding card's for a scene not built yet.</summary>
    public static string[] FoldersOf(string scene) => s_folders.GetValueOrDefault(scene) ?? Scaffold;
}
