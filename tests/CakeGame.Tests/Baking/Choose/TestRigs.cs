using System.Globalization;
using CakeGame.Engine;

namespace CakeGame.Tests.Baking;

/// <summary>Rigs with known animation lengths, so timings in tests do not depend on the art.</summary>
public static class TestRigs
{
    public static SkeletonData Make(string name, params (string anim, float seconds)[] animations)
    {
        var parts = animations.Select(a => $"\"{a.anim}\": {{ \"duration\": {a.seconds.ToString(CultureInfo.InvariantCulture)} }}");
        return SkeletonData.Parse("{ \"animations\": { " + string.Join(", ", parts) + " } }", name);
    }

    public static SkeletonData Fuse(float seconds) => Make("fuse", ("animation", seconds));
    public static SkeletonData Ingredient() => Make("ingredient", ("wait", 1f), ("xuathien", 0.5f), ("boom", 0.8f), ("dovaobat", 1f));
    public static SkeletonData CockroachLive() => Make("live", ("xuat hien", 0.5f), ("cho 1", 1f), ("cho 2", 1.2f), ("lose 1", 0.6f), ("lose 2", 0.6f));
    public static SkeletonData CockroachDie() => Make("die", ("kieu chet 1", 0.8f), ("kieu chet 2", 0.8f));
    public static SkeletonData CockroachFly() => Make("fly", ("animation", 0.4f));
    public static SkeletonData Slap() => Make("slap", ("1", 0.3f), ("2", 0.3f), ("3", 0.3f));

    /// <summary>Swaps the data of a rig (before its first frame) and rebuilds it.</summary>
    public static void Use(SkeletonAnimation? rig, SkeletonData data)
    {
        if (rig is null) return;
        rig.skeletonData = data;
        if (rig.gameObject.activeInHierarchy) rig.Initialize(overwrite: true);
    }

    /// <summary>Test rigs on the three looks of a cockroach.</summary>
    public static void UseOn(CockroachMainGame c)
    {
        Use(c.animLive, CockroachLive());
        Use(c.animDie, CockroachDie());
        Use(c.animFly, CockroachFly());
    }
}
