namespace CakeGame;

/// <summary>The notice that today's videos are used up: a locked picture and a button that closes it.</summary>
public sealed class PopupLimitVideoAds : PopupBase
{
}
