using System.Reflection;
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

/// <summary>
/// The game's runtime hands every solid contact callback one rewritten record, so nothing in the game may
/// hold a record or its points past the call.
/// </summary>
public class ContactRecordTests
{
    [Fact]
    public void TheGamesRuntimeReusesItsContactRecords()
    {
        using var t = new GameTestRuntime();
        Assert.True(t.Runtime.GetSystem<PhysicsSystem>().reuseCollisionCallbacks);
    }

    [Fact]
    public void NoTypeOfTheGameKeepsAContactRecordInAField()
    {
        // Closures and iterators are nested types of the game's assembly too, so a record captured by a
        // lambda that outlives the call shows up here as well.
        var keeping = new List<string>();
        foreach (var type in typeof(CakeGameDefinition).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (Holds(f.FieldType)) keeping.Add(type.FullName + "." + f.Name);
        Assert.Empty(keeping);
    }

    private static bool Holds(Type t)
    {
        if (t == typeof(Collision2D) || t == typeof(ContactPoint2D)) return true;
        if (t.HasElementType) return Holds(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericArguments().Any(Holds);
    }

    [Fact]
    public void TheCheckFindsARecordKeptByALambda()
    {
        // The check itself: a capture of this very kind is found by the same walk.
        var found = typeof(ContactRecordTests).GetNestedTypes(BindingFlags.NonPublic)
            .SelectMany(n => n.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Any(f => Holds(f.FieldType));
        Assert.True(found);
        Action keep = MakeKeeper(null);
        Assert.NotNull(keep);
    }

    private static Action MakeKeeper(Collision2D? c) => () => GC.KeepAlive(c);
}
