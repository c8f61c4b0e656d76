namespace CakeGame;

/// <summary>Kinds of end-screen gift; ItemDesign is a topper.</summary>
public enum TypeGiftMinigame { Baking = 0, Coin = 1, Diamond = 2, ItemDesign = 3 }

/// <summary>The end screen's per-game counters.</summary>
public enum TypeItemScore { Cupcake = 0, WheatFlour = 1, EggGold = 2, EggDiamon = 3, Gas = 4, Knife = 5, EggNormal = 6, EggRotten = 7, SliceCake = 8, GiftCandy = 9 }

/// <summary>
/// What a game manager gives the end screen's counters. A game implements it on its manager; a counter
/// it does not give (false) keeps the value set on the panel.
/// </summary>
public interface IMiniGameCounters
{
    bool TryGetCounter(TypeItemScore type, out int value);
}

/// <summary>One gift a bag holds, before the house bonus. A topper gift has no amount of its own.</summary>
public readonly record struct BagGift(TypeGiftMinigame type, int number, BakingMaterial material = BakingMaterial.Eggs, bool keepsSceneValues = false, bool drawsTopper = false);

/// <summary>
/// The end screen's numbers in one table: the flare stick's burn, where it stops, which bags it
/// reaches, what each bag holds and the mini-game house's bonus.
/// </summary>
public static class MiniGameRewards
{
    /// <summary>The bags' levels, left to right.</summary>
    public static readonly int[] BagLevels = { 5, 10, 15, 20, 25 };
    /// <summary>Seconds the bag drop takes, by bag.</summary>
    public static readonly float[] BagDropSeconds = { 15f, 6f, 5f, 5f, 5f };
    /// <summary>The gift item of each bag's first gift; the bag of 25 has two (4 and 5).</summary>
    public static readonly int[] ItemLevels = { 5, 10, 15, 20, 24, 25 };
    public const int FirstGiftLevel = 5;
    /// <summary>Reference pixels the tip runs past its last bag (and the last bag counts as reached before it).</summary>
    public const float TipOvershoot = 20f, LastBagSlack = 10f;
    /// <summary>The longest side of a gift icon, in reference pixels.</summary>
    public const float MaxIconSide = 150f;

    /// <summary>Seconds of the burn and the stick's final fill for the highest level <paramref name="levels"/>; no burn below 5.</summary>
    public static (float seconds, float fill) FlareStick(int levels, int maxLevelGetGiff)
    {
        float m = Math.Max(1, maxLevelGetGiff);
        if (levels < FirstGiftLevel) return (0f, 1f);
        if (levels == FirstGiftLevel) return (1f, 1f);
        if (levels >= 25) return (5f, 0f);
        return (levels / m * 5f, 1f - (levels - 5) / m);
    }

    /// <summary>Where the tip stops, between the first bag at <paramref name="x0"/> and the last at <paramref name="x4"/>.</summary>
    public static float TipX(int levels, int maxLevelGetGiff, float x0, float x4) =>
        x0 + (x4 - x0) * Math.Min(levels - 5, 20) / Math.Max(1, maxLevelGetGiff) + TipOvershoot;

    /// <summary>Whether the tip at <paramref name="tipX"/> has reached bag <paramref name="i"/> standing at <paramref name="bagX"/>.</summary>
    public static bool Reached(int i, float tipX, float bagX) => i < 4 ? tipX >= bagX : tipX >= bagX - LastBagSlack;

    /// <summary>The bag index of a level at which the run ended exactly on a bag (5, 10, 15, 20, or 25 and more); -1 otherwise.</summary>
    public static int BagAtLevel(int levels) => levels >= 25 ? 4 : levels is 5 or 10 or 15 or 20 ? levels / 5 - 1 : -1;

    /// <summary>The bag index of a bag level; -1 for any other.</summary>
    public static int BagIndex(int level) => Array.IndexOf(BagLevels, level);

    /// <summary>Every amount a bag's gift can come in with the house's bonus: each roll's, and the coins given when no
    /// topper is left to draw.</summary>
    public static IEnumerable<int> Amounts(int bag, float bonus)
    {
        var raw = new SortedSet<int> { BagLevels[Math.Clamp(bag, 0, BagLevels.Length - 1)] };
        for (int roll = 0; roll < RollBound(bag); roll++) raw.Add(Gift(bag, roll, 0).number);
        var amounts = new SortedSet<int>();
        foreach (int n in raw) amounts.Add(WithBonus(n, BonusPercent(bonus)));
        amounts.Remove(0);
        return amounts;
    }

    /// <summary>The bound of the roll of a bag's gift (a roll is drawn from 0 up to it, exclusive).</summary>
    public static int RollBound(int bag) => bag switch { 0 or 1 or 2 => 2, 3 => 3, _ => 6 };

    /// <summary>
    /// A bag's gift for a roll; <paramref name="ingredient"/> is the ingredient drawn (0 to 7: Eggs to
    /// Cornstarch, never Bakingpowder) where the row draws one.
    /// </summary>
    public static BagGift Gift(int bag, int roll, int ingredient)
    {
        var drawn = (BakingMaterial)Math.Clamp(ingredient, 0, 7);
        return (bag, roll) switch
        {
            (0, 0) => new(TypeGiftMinigame.Coin, 5),
            (0, _) => new(TypeGiftMinigame.Baking, 2, BakingMaterial.Wheatflour),
            (1, 0) => new(TypeGiftMinigame.Coin, 10),
            (1, _) => new(TypeGiftMinigame.Baking, 3, BakingMaterial.Wheatflour),
            (2, 0) => new(TypeGiftMinigame.Coin, 15),
            (2, _) => new(TypeGiftMinigame.Baking, 5, drawn),
            (3, 0) => new(TypeGiftMinigame.Coin, 20),
            (3, 1) => new(TypeGiftMinigame.Baking, 8, drawn),
            (3, _) => new(TypeGiftMinigame.ItemDesign, 0, drawsTopper: true),
            (_, 0) => new(TypeGiftMinigame.Coin, 25),
            (_, 1) => new(TypeGiftMinigame.Baking, 10, drawn),
            (_, 2) => new(TypeGiftMinigame.Baking, 15, drawn),
            (_, 3) => new(TypeGiftMinigame.ItemDesign, 0, drawsTopper: true),
            (_, 4) => new(TypeGiftMinigame.Diamond, 3),
            _ => new(TypeGiftMinigame.Coin, 0, keepsSceneValues: true),
        };
    }

    /// <summary>The house bonus in whole percent (0, 10, 15 or 20) of a fraction such as 0.15.</summary>
    public static int BonusPercent(float fraction) => float.IsFinite(fraction) ? Math.Max(0, (int)MathF.Round(fraction * 100f)) : 0;

    /// <summary>A gift with the house bonus, in whole numbers: n + n × percent / 100.</summary>
    public static int WithBonus(int number, int percent) => (int)Math.Clamp(number + (long)number * percent / 100, int.MinValue, int.MaxValue);
}
