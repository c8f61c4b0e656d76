namespace CakeGame;

/// <summary>"You need more coins" (or diamonds) with the player's amount; Yes opens the shop for that currency.</summary>
public sealed class PopupNotEnoughCoin : PopupBase
{
    public TypeCoin typeCoin;
    public Image? iconCoin;
    public Text? textAmount;

    protected override void Start()
    {
        string word = typeCoin == TypeCoin.Diamond ? "diamond" : "coin";
        PopupKit.SetTranslated(text, "not_enough_coin_or_diamond", ("@Type_Coin@", word));
        if (iconCoin) iconCoin!.sprite = Content.LoadSprite(PopupKit.CoinIconOf(typeCoin));
        var gm = ManagerSlots.Get<Gamemanager>();
        if (textAmount) textAmount!.text = PopupKit.Number(gm is null ? 0 : typeCoin == TypeCoin.Diamond ? gm.diamond : gm.coins);
        base.Start();
    }

    public override void ClickYes()
    {
        if (isClosing) return;
        base.ClickYes();
        PopupManager.instance?.OnShowShop(typeCoin);
    }
}
