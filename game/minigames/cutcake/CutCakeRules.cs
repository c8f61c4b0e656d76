namespace CakeGame;

/// <summary>The kind of a thrown item.</summary>
public enum TypeThrowItem { Cake = 0, Knife = 1, GoldEgg = 2, DiamondEgg = 3, Gas = 4 }

/// <summary>An ant's place in the relay: Ant1 to Ant3 in front (they receive new items), Ant4 to Ant6 behind.</summary>
public enum TypeAnt { Ant1 = 0, Ant2 = 1, Ant3 = 2, Ant4 = 3, Ant5 = 4, Ant6 = 5 }

/// <summary>
/// Cut Cake's numbers in one place: what each kind is worth, the mix of kinds by how many items came,
/// the speed raises, the relay's throw angles and order of catchers, the arc of a throw and the screen fit.
/// </summary>
public static class CutCakeRules
{
    /// <summary>Score and heart change of a cut, by kind: cakes and eggs score, knives and gas cost a heart.</summary>
    public static (int score, int heart) Value(TypeThrowItem kind) => kind switch
    {
        TypeThrowItem.Cake => (1, 0),
        TypeThrowItem.GoldEgg => (5, 0),
        TypeThrowItem.DiamondEgg => (5, 0),
        _ => (0, -1),
    };

    /// <summary>The kind of the <paramref name="numberItem"/>-th regular item for a roll of 0..99.</summary>
    public static TypeThrowItem Kind(int numberItem, int roll) => numberItem switch
    {
        < 10 => roll < 80 ? TypeThrowItem.Cake : TypeThrowItem.Knife,
        < 30 => roll < 50 ? TypeThrowItem.Cake : roll < 65 ? TypeThrowItem.Knife : roll < 85 ? TypeThrowItem.GoldEgg : TypeThrowItem.Gas,
        < 60 => roll < 50 ? TypeThrowItem.Cake : roll < 60 ? TypeThrowItem.Knife : roll < 85 ? TypeThrowItem.GoldEgg : roll < 88 ? TypeThrowItem.DiamondEgg : TypeThrowItem.Gas,
        _ => roll < 40 ? TypeThrowItem.Cake : roll < 60 ? TypeThrowItem.Knife : roll < 80 ? TypeThrowItem.GoldEgg : roll < 84 ? TypeThrowItem.DiamondEgg : TypeThrowItem.Gas,
    };

    /// <summary>Whether the <paramref name="numberItem"/>-th item raises the base speed by a tenth.</summary>
    public static bool RaisesSpeed(int numberItem) => numberItem is 30 or 60 or 90 or 120;

    /// <summary>Cakes cut at which the spawn wait shortens by a fifth (each once).</summary>
    public static readonly int[] SpawnMilestones = { 60, 120 };

    /// <summary>The bonus of reaching a level: score and hearts.</summary>
    public static (int score, int heart) LevelBonus(int level) => level switch
    {
        10 => (10, 1),
        15 => (15, 1),
        20 => (20, 1),
        25 => (25, 0),
        _ => (0, 0),
    };

    /// <summary>The throw angle of an ant; a back ant's roll is 0..19.</summary>
    public static float ThrowAngle(TypeAnt ant, int roll) => ant <= TypeAnt.Ant3 ? 30f : MathF.Min(30f, 1.1f * (20 + roll));

    /// <summary>
    /// The ants a thrower tries in order for its draw (Ant1: 1..4, Ant2: 1..3, Ant3: 0..2); back ants
    /// try none and throw to the end point.
    /// </summary>
    public static ReadOnlySpan<TypeAnt> Tries(TypeAnt thrower, int draw) => (thrower, draw) switch
    {
        (TypeAnt.Ant1, 1) => s_ant1From3,
        (TypeAnt.Ant1, 2) or (TypeAnt.Ant2, 1) or (TypeAnt.Ant3, 0) => s_from4,
        (TypeAnt.Ant1, 3) or (TypeAnt.Ant2, 2) or (TypeAnt.Ant3, 1) => s_from5,
        (TypeAnt.Ant1, _) or (TypeAnt.Ant2, _) or (TypeAnt.Ant3, _) => s_from6,
        _ => ReadOnlySpan<TypeAnt>.Empty,
    };

    private static readonly TypeAnt[] s_ant1From3 = { TypeAnt.Ant3, TypeAnt.Ant4, TypeAnt.Ant5, TypeAnt.Ant6 };
    private static readonly TypeAnt[] s_from4 = { TypeAnt.Ant4, TypeAnt.Ant5, TypeAnt.Ant6 };
    private static readonly TypeAnt[] s_from5 = { TypeAnt.Ant5, TypeAnt.Ant6 };
    private static readonly TypeAnt[] s_from6 = { TypeAnt.Ant6 };

    /// <summary>The draw range of a front thrower (inclusive).</summary>
    public static (int min, int max) Draw(TypeAnt thrower) => thrower switch
    {
        TypeAnt.Ant1 => (1, 4),
        TypeAnt.Ant2 => (1, 3),
        TypeAnt.Ant3 => (0, 2),
        _ => (0, 0),
    };

    /// <summary>Steepest angle a throw may be raised to when its target cannot be reached at the asked one.</summary>
    public const float MaxAngle = 75f;

    /// <summary>
    /// The launch of a throw from <paramref name="from"/> to <paramref name="to"/> at <paramref name="angle"/>
    /// degrees: velocity (x toward the target, y always upward), the flight time and the angle used. A target
    /// the angle cannot reach (too high for it) gets the smallest reachable angle in whole degrees up to
    /// <see cref="MaxAngle"/>.
    /// </summary>
    public static (Vector2 velocity, float time, float angle, bool raised) Launch(Vector2 from, Vector2 to, float angle, float gravity)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y, adx = MathF.Abs(dx);
        float g = gravity > 0 ? gravity : 9.81f;
        float a = Math.Clamp(angle, 1f, MaxAngle);
        bool raised = false;
        while (adx * MathF.Tan(a * MathF.PI / 180f) - dy <= 0.01f && a < MaxAngle) { a = MathF.Min(MaxAngle, MathF.Floor(a) + 1f); raised = true; }
        float th = a * MathF.PI / 180f;
        float t = MathF.Sqrt(MathF.Abs(2f * (adx * MathF.Tan(th) - dy) / g));
        if (!(t > 1e-4f)) t = 0.5f;
        float v = adx / (MathF.Cos(th) * t);
        return (new Vector2(MathF.Sign(dx) * v * MathF.Cos(th), v * MathF.Sin(th)), t, a, raised);
    }

    /// <summary>
    /// The one fit of the one camera: the 16:9 view of half-height <paramref name="size"/> stays whole on a
    /// screen of <paramref name="aspect"/>; a narrower screen sees more above and below, a wider one more
    /// at the sides.
    /// </summary>
    public static float FitSize(float size, float aspect) => aspect > 0 && aspect < 16f / 9f ? size * (16f / 9f) / aspect : size;
}
