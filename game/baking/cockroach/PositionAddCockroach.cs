namespace CakeGame;

/// <summary>
/// A spot where a cockroach may come out (on a bottle in the smash game). Whoever places a cockroach
/// here marks it taken; the cockroach frees it when it hides.
/// </summary>
public sealed class PositionAddCockroach : Component
{
    public DirectionPositionAddCockroach typeDirection;
    public LevelDiffcultPosition levelDiffcult;
    public bool haveCockroach;

    /// <summary>The local height every spawn point sits at above its holder.</summary>
    public const float LocalY = 0.05f;

    protected override void Start()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, LocalY, p.Z);
    }
}
