using CakeGame.Engine;

namespace CakeGame;

/// <summary>A component with neither fields nor behaviour that scenes may carry as a marker.</summary>
public sealed class EmptyBehaviour : Component
{
}
