using System.Runtime.CompilerServices;

namespace CakeGame;

/// <summary>
/// The parts a scene builder hands to a component. A part that is missing stops the build of the scene
/// at once, with the part's name, instead of surfacing later as a null somewhere in play.
/// </summary>
public static class SceneParts
{
    public static T Required<T>(this T? part, [CallerArgumentExpression(nameof(part))] string name = "") where T : class
    {
        if (part is null || (part is EngineObject o && !EngineObject.IsAlive(o)))
            throw new InvalidOperationException($"The scene has no '{name[(name.LastIndexOf('.') + 1)..]}'");
        return part;
    }
}
