namespace CakeGame;

/// <summary>What the hub tells its tutorial and what the tutorial asks of it.</summary>
public sealed partial class MainMenu
{
    private static TutorialManager? Tutorial => TutorialManager.instance;

    /// <summary>Whether the backdrop of the choose-cake, mini-game, market or library panel shows.</summary>
    public bool AnyPanelBackdropShows() =>
        BackdropShows(popupChooseCake) || BackdropShows(popupMinigame) || BackdropShows(popupMarket) || BackdropShows(popupLibrary);

    private static bool BackdropShows(GameObject? panel) =>
        BackdropOf(panel) is { } b && b && b.gameObject.activeInHierarchy && b.alpha > 0f;

    // A house tap takes the idle hint away at once.
    private static void HideIdleHands()
    {
        if (Tutorial is not { } t) return;
        t.HideHouseHand(TypePopupButton.Bakery);
        t.HideHouseHand(TypePopupButton.Minigame);
    }
}
