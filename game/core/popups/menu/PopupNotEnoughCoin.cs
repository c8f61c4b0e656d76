namespace CakeGame;

/// <summary>
/// "Oops! You need more coins." (or diamonds) with the currency's icon and the player's own amount;
/// Yes opens the shop on that side. Neither button makes a sound.
/// </summary>
public sealed class PopupNotEnoughCoin : PopupBase
{
    public TypeCoin typeCoin;
    public GameObject? imageCoin, imageDiamond;
    /// <summary>The player's amount of the currency (not the shortfall).</summary>
    public Text? textValue;

    protected override void Start()
    {
        bool diamond = typeCoin == TypeCoin.Diamond;
        // The inserted word stays English in every language.
        PopupKit.SetTranslated(text, "not_enough_coin_or_diamond", ("@Type_Coin@", diamond ? "diamond" : "coin"));
        var gm = ManagerSlots.Get<Gamemanager>();
        if (textValue) textValue!.text = PopupKit.Number(gm is null ? 0 : diamond ? gm.diamond : gm.coins);
        if (imageCoin) imageCoin!.SetActive(!diamond);
        if (imageDiamond) imageDiamond!.SetActive(diamond);
        base.Start();
    }

    public override void Show() => ShowWith(Ease.OutCubic, Ease.OutCubic);

    public override void ClickYes()
    {
        if (isClosing) return;
        Hide();
        PopupManager.instance?.OnShowShop(typeCoin);
    }

    public override void ClickNo()
    {
        if (isClosing) return;
        Hide();
    }
}
