namespace CakeGame;

/// <summary>The choose-cake panel's glue for its cake-type spinners.</summary>
public sealed class LoopingSpinnersSceneEntry : SpinnersSceneEntry<LoopingSpinnerExample>
{
}
