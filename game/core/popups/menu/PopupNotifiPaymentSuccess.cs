namespace CakeGame;

/// <summary>"Thank you for your purchase" with the player's coins and diamonds after it.</summary>
public sealed class PopupNotifiPaymentSuccess : PopupBase
{
    public TypeCoin typeCoin;
    public int value;
    public Text? textCoin, textDiamond;

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "purchase_successful");
        var gm = ManagerSlots.Get<Gamemanager>();
        if (textCoin) textCoin!.text = PopupKit.Number(gm?.coins ?? 0);
        if (textDiamond) textDiamond!.text = PopupKit.Number(gm?.diamond ?? 0);
        base.Start();
    }
}
