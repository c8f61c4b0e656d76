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
        [MyConstant.scenePourIntoBowl] = new[] { "Baking/Effects", "Baking/Ingredients", "Baking/Kitchen", "Baking/Pour", "UI/Common" },
        [MyConstant.sceneMixBakingMaterial] = new[] { "Baking/Choose", "Baking/Cockroach", "Baking/Mix", "Baking/Oven", "Baking/OvenMenu", "UI/Common" },
        [MyConstant.sceneCutAndCatchCake] = new[] { "Baking/Cut", "UI/Common", "UI/Popup" },
        // The end screen's ingredient gifts show the market's icons.
        [MyConstant.sceneSmashCockroaches] = new[] { "Baking/Cockroach", "Baking/Effects", "Baking/Kitchen", "Menu/Ingredients", "Minigames/Smash", "UI/Common", "UI/Minigames", "UI/Popup" },
        [MyConstant.sceneCutCake] = new[] { "Menu/Ingredients", "Minigames/ChickFinding", "Minigames/CutCake", "UI/Common", "UI/Minigames", "UI/Popup" },
        [MyConstant.sceneFindEgg] = new[] { "Menu/Ingredients", "Minigames/ChickFinding", "UI/Common", "UI/Minigames", "UI/Popup" },
        // The hens are the jumping chicken's drawings; the catch burst and the diamond's flies are the egg hunt's and the bug smash's.
        [MyConstant.sceneCatchEgg] = new[] { "Menu/Ingredients", "Minigames/CatchEgg", "Minigames/ChickFinding", "Minigames/Jump", "Minigames/Smash", "UI/Common", "UI/Minigames", "UI/Popup" },
        [MyConstant.sceneChickenJump] = new[] { "Baking/Kitchen", "Menu/Ingredients", "Minigames/Jump", "UI/Common", "UI/Minigames", "UI/Popup" },
    };

    // Folders a scene builds from but draws only minutes into its play: not read ahead (a real visit
    // would have let them go, undrawn, long before they show), read when first drawn.
    private static readonly Dictionary<string, string[]> s_later = new(StringComparer.Ordinal)
    {
        // The decoration table after the cut: its tools, the booth, the plates and stands. The stamp
        // pictures (UI/Orlo/Stamp) are read when a category list first opens.
        [MyConstant.sceneCutAndCatchCake] = new[] { "UI/Booth", "UI/Decoration", "UI/Orlo/cakestand", "UI/Orlo/plate" },
        // The end screen's gift notices, made with the scene and shown when a run ends.
        [MyConstant.sceneSmashCockroaches] = new[] { "UI/Gift" },
        [MyConstant.sceneCutCake] = new[] { "UI/Gift" },
        [MyConstant.sceneFindEgg] = new[] { "UI/Gift" },
        [MyConstant.sceneCatchEgg] = new[] { "UI/Gift" },
        [MyConstant.sceneChickenJump] = new[] { "UI/Gift" },
    };

    /// <summary>The folders of a scene, read behind its curtain; a scaffolding card's for a scene not built yet.</summary>
    public static string[] FoldersOf(string scene) => s_folders.GetValueOrDefault(scene) ?? Scaffold;

    /// <summary>The folders a scene builds from but draws only later in its play (not read ahead).</summary>
    public static string[] LaterFoldersOf(string scene) => s_later.GetValueOrDefault(scene) ?? [];
}
