using CakeGame.Engine;

namespace CakeGame;

/// <summary>Marks the loading menu of a scene; it has no behaviour of its own.</summary>
public sealed class LoaddingMenu : Component
{
}
