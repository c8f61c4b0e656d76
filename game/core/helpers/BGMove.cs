using CakeGame.Engine;

namespace CakeGame;

/// <summary>A background that creeps upwards to y = 30 over 400 s.</summary>
public sealed class BGMove : Component
{
    public const float TargetY = 30f, Duration = 400f;

    protected override void Start() => transform.DOMoveY(TargetY, Duration).Forget();
}
