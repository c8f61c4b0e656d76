namespace CakeGame;

/// <summary>
/// Everything the menu knows about each mini-game, in one table: its unlock (price, currency, key and
/// the event that removes its cell's lock; none for the smash game, which is never locked), its play
/// fee in coins, its scene, its name term and its picture.
/// </summary>
public static class MinigameTable
{
    public sealed record Unlock(int price, TypeCoin currency, string key, EventID unlocked);

    public sealed record Row(TypeMinigame type, Unlock? unlock, int fee, string scene, string nameTerm, string picture);

    public const string PictureFolder = "Menu/Minigames/";

    private static readonly Row[] s_rows =
    {
        new(TypeMinigame.CatchEgg, new(20, TypeCoin.Diamond, MyConstant.keyUnlockMinigameCatchEgg, EventID.OnUnlockMinigameCatchEgg),
            50, MyConstant.sceneCatchEgg, "game_catch_egg", PictureFolder + "catch_egg"),
        new(TypeMinigame.ChickenFinding, new(350, TypeCoin.Coin, MyConstant.keyUnlockMinigameFindChicken, EventID.OnUnlockMinigameFindingChicken),
            50, MyConstant.sceneFindEgg, "game_chicken_finding", PictureFolder + "chicken_finding"),
        new(TypeMinigame.SmashCockroach, null, 0, MyConstant.sceneSmashCockroaches, "game_smash_cockroach", PictureFolder + "smash_cockroach"),
        new(TypeMinigame.CutCake, new(300, TypeCoin.Coin, MyConstant.keyUnlockMinigameCutCake, EventID.OnUnlockMinigameCutCake),
            50, MyConstant.sceneCutCake, "game_cut_cake", PictureFolder + "cut_cake"),
        new(TypeMinigame.ChickenJump, new(400, TypeCoin.Coin, MyConstant.keyUnlockMinigameChickenJump, EventID.OnUnlockMinigameChickenJump),
            50, MyConstant.sceneChickenJump, "game_chicken_jump", PictureFolder + "chicken_jump"),
    };

    /// <summary>The five games in the order of their values (the picker's cell order).</summary>
    public static IReadOnlyList<Row> All => s_rows;

    /// <summary>The row of a game; null for a value that is no game.</summary>
    public static Row? Of(TypeMinigame t) => (int)t >= 0 && (int)t < s_rows.Length ? s_rows[(int)t] : null;

    public static Row? Of(int t) => Of((TypeMinigame)t);
}
