using CakeGame.Engine;

namespace CakeGame;

/// <summary>Stops touches from also being reported as the mouse, for scenes that read both.</summary>
public sealed class DisableSimulateMouseAsTouch : Component
{
    protected override void Start() => Input.simulateMouseWithTouches = false;
}
