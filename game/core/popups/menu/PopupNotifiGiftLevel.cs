namespace CakeGame;

/// <summary>A mini-game level gift: "a gift for level N" and its two items with their amounts.</summary>
public sealed class PopupNotifiGiftLevel : PopupBase
{
    public int Level, value1, value2;
    public Image? iconItem1, iconItem2;
    public Text? textValue1, textValue2;

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "congratilations_gif_level", ("@GIF_LEVEL@", PopupKit.Number(Level)));
        if (textValue1) textValue1!.text = "+" + PopupKit.Number(value1);
        if (textValue2) textValue2!.text = "+" + PopupKit.Number(value2);
        base.Start();
    }
}
