namespace CakeGame;

/// <summary>The weekly gift: an open gift box and the diamonds it paid.</summary>
public sealed class PopupNotifiGiftDay : PopupBase
{
    public int diamondGift;
    public Text? textDiamond;

    protected override void Start()
    {
        if (textDiamond) textDiamond!.text = "+" + PopupKit.Number(diamondGift);
        base.Start();
    }
}
