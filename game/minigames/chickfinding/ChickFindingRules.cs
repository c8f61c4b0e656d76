namespace CakeGame;

/// <summary>
/// Chick Finding's stage table in one place: eggs, swaps, swap speed, points, bonus hearts and the
/// swap timings by stage (counted from 1).
/// </summary>
public static class ChickFindingRules
{
    public const float StartSwapX = 0.5f, StartSwapY = 0.25f, MinSwapX = 0.25f, MinSwapY = 0.125f;

    /// <summary>Eggs in a stage: 2, 3, 4, then 5.</summary>
    public static int Eggs(int stage) => Math.Clamp(stage, 1, 4) + 1;

    /// <summary>Points of a right and a wrong pick.</summary>
    public static (int right, int wrong) Points(int stage) => stage switch
    {
        <= 1 => (1, -1),
        <= 5 => (2, -1),
        <= 10 => (6, -1),
        <= 15 => (8, -2),
        <= 20 => (10, -3),
        <= 25 => (20, -4),
        _ => (10, -4),
    };

    /// <summary>The right pick of these stages gives a heart back.</summary>
    public static bool GivesHeart(int stage) => stage is 10 or 15 or 20;

    /// <summary>The range of swaps drawn before each swap: from <c>min</c> up to <c>max</c>, inclusive.</summary>
    public static (int min, int max) SwapDraw(int stage) => stage switch
    {
        <= 5 => (3, 4),
        <= 10 => (5, 6),
        <= 15 => (7, 9),
        _ => (10, 14),
    };

    /// <summary>The range of the time scale during the swaps; null keeps the one set before.</summary>
    public static (float min, float max)? SwapSpeed(int stage) => stage switch
    {
        <= 5 => null,
        <= 10 => (1.5f, 2f),
        <= 15 => (1.8f, 3f),
        _ => (2f, 3.5f),
    };

    /// <summary>Seconds of a swap's horizontal move and of each hop leg in a stage.</summary>
    public static (float x, float y) SwapTimes(int stage)
    {
        int steps = Math.Max(0, stage - 1);
        return (MathF.Max(StartSwapX - 0.02f * steps, MinSwapX), MathF.Max(StartSwapY - 0.01f * steps, MinSwapY));
    }

    /// <summary>Where the slots of a stage of <paramref name="eggs"/> stand, evenly across the meadow.</summary>
    public static float SlotX(int k, int eggs, float spacing = 3.2f) => (k - (eggs - 1) / 2f) * spacing;
}
