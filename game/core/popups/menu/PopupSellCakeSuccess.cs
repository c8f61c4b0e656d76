namespace CakeGame;

/// <summary>"Cakes sold: N"; Yes opens the hub's market on its Sell page.</summary>
public sealed class PopupSellCakeSuccess : PopupBase
{
    public int numberCakeSellSuccess;

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "you_have_sold_cake", ("@NUMBER_SOLD_CAKE@", PopupKit.Number(numberCakeSellSuccess)));
        base.Start();
    }

    public override void ClickYes()
    {
        if (isClosing) return;
        if (FindObjectOfType<MainMenu>() is { } hub) hub.ShowMarketOnSellTab();
        else Debug.LogWarning("Popups: no hub to show the sold cakes in");
        base.ClickYes();
    }
}
