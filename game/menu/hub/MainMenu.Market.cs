namespace CakeGame;

// The market panel: opening it, on the Buy page for the shortfall popup or on the Sell page for the
// cakes-sold popup.
public sealed partial class MainMenu
{
    /// <summary>The market screen inside <see cref="popupMarket"/>; it starts when the panel first shows.</summary>
    public MenuMarket? menuMarket;

    /// <summary>The house bubbles the cakes-sold popup puts away when it opens the market.</summary>
    public static readonly string[] HouseBubbles = { "PopupMarket", "PopupLibrary", "PopupBakery", "PopupMinigames" };

    /// <summary>Opens the market panel.</summary>
    public void ShowMarket()
    {
        ShowPanel(popupMarket, fadeEndsShow: false, slideEase: Ease.OutCubic);
        if (menuMarket) menuMarket!.SortIngredient();
    }

    /// <summary>The market on its ingredient list (the shortfall popup's Yes).</summary>
    public void ShowMarketToBuyIngredient()
    {
        ShowMarket();
        if (!menuMarket) return;
        menuMarket!.ClickBtTabBuy();
        menuMarket.ClickBtIngredient();
    }

    /// <summary>
    /// The market on its Sell page with the house bubbles put away (the cakes-sold popup's Yes). The
    /// bakery's bubble stays during the first run, which holds it up.
    /// </summary>
    public void ShowMarketOnSellTab()
    {
        ShowMarket();
        if (menuMarket) menuMarket!.ClickBtTabSell();
        foreach (var name in HouseBubbles)
        {
            if (name == "PopupBakery" && TutorialManager.instance is { showTutorialBakery: true }) continue;
            GameObject.Find(name)?.GetComponent<PopupButton>()?.Hide();
        }
    }
}
