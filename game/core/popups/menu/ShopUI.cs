namespace CakeGame;

/// <summary>The shop, opened on the part of <see cref="typeCoin"/>: for now it shows the wallet with
/// that currency picked out, and closes.</summary>
public sealed class ShopUI : PopupBase
{
    public TypeCoin typeCoin;
    public Text? textCoin, textDiamond;
    public Image? highlightCoin, highlightDiamond;

    protected override void Start()
    {
        var gm = ManagerSlots.Get<Gamemanager>();
        if (textCoin) textCoin!.text = PopupKit.Number(gm?.coins ?? 0);
        if (textDiamond) textDiamond!.text = PopupKit.Number(gm?.diamond ?? 0);
        if (highlightCoin) highlightCoin!.gameObject.SetActive(typeCoin == TypeCoin.Coin);
        if (highlightDiamond) highlightDiamond!.gameObject.SetActive(typeCoin == TypeCoin.Diamond);
        base.Start();
    }
}
