namespace CakeGame;

/// <summary>The smash game's own state beside the shared game state.</summary>
public enum StateGameSmashCockroach
{
    Playing = 0,
    GameOver = 1,
    Pause = 2,
}
