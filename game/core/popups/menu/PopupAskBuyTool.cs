namespace CakeGame;

/// <summary>
/// "Buy it for 500 COIN?" before a tool or house is bought, with its picture and, for a tool, the
/// speed-up it brings ("+20%"); Yes buys it through the item.
/// </summary>
public sealed class PopupAskBuyTool : PopupBase
{
    public ItemBuy? itemBuy;
    public Image? iconItem, coin, diamond;
    public Text? textPrice;
    /// <summary>The value row: shown for a tool, with its bonus.</summary>
    public GameObject? itemPecent;
    public Text? textValue;

    protected override void Start()
    {
        if (itemBuy)
        {
            var item = itemBuy!;
            string word = item.typeCoin == TypeCoin.Diamond ? "DIAMOND" : "COIN";
            PopupKit.SetTranslated(text, "confirm_purchase", ("@PRICE@", " " + PopupKit.Number(item.price) + " " + word));
            if (textPrice) textPrice!.text = PopupKit.Number(item.price);
            if (coin) coin!.gameObject.SetActive(item.typeCoin == TypeCoin.Coin);
            if (diamond) diamond!.gameObject.SetActive(item.typeCoin == TypeCoin.Diamond);
            bool tool = item.type == TypeItemBuy.Tools;
            if (itemPecent) itemPecent!.SetActive(tool);
            if (textValue && tool) textValue!.text = "+" + ItemBuy.PercentOf(item.typeItemTool);
            if (iconItem)
            {
                if (item.iconImage && item.iconImage!.sprite is { } s) iconItem!.sprite = s;
                else iconItem!.gameObject.SetActive(false);
            }
        }
        else Debug.LogWarning("Popups: the buy question opened without an item");
        base.Start();
    }

    public override void ClickYes()
    {
        if (isClosing) return;
        base.ClickYes();
        if (itemBuy) itemBuy!.OnClickButtonBuyMarket();
    }
}
