namespace CakeGame;

/// <summary>The mini-game panel's glue for its spinner; a picker that has started a game takes no more flicks.</summary>
public sealed class LoopingSpinnersSceneEntryMinigame : SpinnersSceneEntry<LoopingSpinnerMinigame>
{
    protected override bool Takes(LoopingSpinnerMinigame s) => s && !s.hasStarted;
}
