namespace CakeGame;

/// <summary>The mini-game spinner's settings.</summary>
public sealed class MyParamsMinigame : SpinnerParams;
