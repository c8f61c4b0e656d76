namespace CakeGame;

/// <summary>"Cakes sold: N"; Yes asks the hub to show the market.</summary>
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
        base.ClickYes();
        this.PostEvent(EventID.OnShowMarket);
    }
}
