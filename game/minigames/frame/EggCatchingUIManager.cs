namespace CakeGame;

/// <summary>The egg-catching game's frame: the shared frame as it stands.</summary>
public sealed class EggCatchingUIManager : MiniGame_TopMenuManager
{
}
