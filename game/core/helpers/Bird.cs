using CakeGame.Engine;

namespace CakeGame;

/// <summary>Marks a decorative bird of a scene; it has no behaviour of its own.</summary>
public sealed class Bird : Component
{
}
