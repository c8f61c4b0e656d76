namespace CakeGame;

/// <summary>
/// The weekly gift: an open box full of diamonds and the diamonds it brought. It pays nothing: the
/// game manager has paid before it opens this.
/// </summary>
public sealed class PopupNotifiGiftDay : PopupBase
{
    public const string DefaultText = "gift diamond today !";

    public int diamondGift;
    public Image? imageDiamond;
    public Text? textDiamond;
    /// <summary>The message; the template puts the translated one here.</summary>
    public string textGiftDay = DefaultText;

    protected override void Start()
    {
        if (text)
        {
            text!.text = textGiftDay;
            UiTextLanguage.Apply(text);
        }
        if (textDiamond) textDiamond!.text = "+" + PopupKit.Number(diamondGift);
        base.Start();
    }

    public override void Hide() => HideAsNotice(unscaledFades: true);
}
