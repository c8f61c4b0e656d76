/*
 * Maps a scene's name to its mini-game through one stateless switch, so a scene without an arm
 * here counts as no mini-game.
 */
namespace CakeGame;

/// <summary>Which mini-game each mini-game scene runs.</summary>
public static class MiniGameScenes
{
    /// <summary>
    /// The match is exact and case-sensitive; any other name, even a null one, falls through to
    /// null instead of throwing.
    /// </summary>
    public static TypeMinigame? TypeOf(string scene) => scene switch
    {
        MyConstant.sceneCatchEgg => TypeMinigame.CatchEgg,
        MyConstant.sceneFindEgg => TypeMinigame.ChickenFinding,
        MyConstant.sceneSmashCockroaches => TypeMinigame.SmashCockroach,
        MyConstant.sceneCutCake => TypeMinigame.CutCake,
        MyConstant.sceneChickenJump => TypeMinigame.ChickenJump,
        _ => null,
    };
}
