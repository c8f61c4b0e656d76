namespace CakeGame;

/// <summary>
/// The reward notice: "+60" over a burst of coins, the reward's picture, and the player's coins and
/// diamonds after it. It only tells; whoever opened it has paid already. Opening and closing run on
/// real time, so it works over a paused game.
/// </summary>
public sealed class PopupNotifiPaymentSuccess : PopupBase
{
    public TypeCoin typeCoin;
    public int value;
    public Text? textCoin, textDiamond, textValue;
    public Image? icon;
    public GameObject? particleCoin, particleDiamond;
    /// <summary>The picture of the video reward.</summary>
    public Sprite? spCoin1;

    protected override void Start()
    {
        if (particleCoin) particleCoin!.SetActive(false);
        if (particleDiamond) particleDiamond!.SetActive(false);
        base.Start();
    }

    public override void Show()
    {
        var gm = ManagerSlots.Get<Gamemanager>();
        if (textCoin) textCoin!.text = PopupKit.Number(gm?.coins ?? 0);
        if (textDiamond) textDiamond!.text = PopupKit.Number(gm?.diamond ?? 0);
        ShowWith(Ease.OutBack, Ease.OutBack);
        if (textValue) textValue!.text = "+" + PopupKit.Number(value);
        var burst = typeCoin == TypeCoin.Diamond ? particleDiamond : particleCoin;
        if (burst) burst!.SetActive(true);
        if (icon && spCoin1 is not null)
        {
            icon!.sprite = spCoin1;
            icon.SetNativeSize();
        }
        if (text) text!.gameObject.SetActive(false);
    }

    // Everything inside fades on game time, as it always did; the body and the backdrop on real time.
    public override void Hide() => HideAsNotice(unscaledFades: false);
}
