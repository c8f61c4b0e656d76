namespace CakeGame;

/// <summary>
/// The item just bought, shown big with a cheerful line. Yes and No both close it; it opens and closes on
/// real time, so it works over a paused game.
/// </summary>
public sealed class PopupNotifiBuyItemSuccess : PopupBase
{
    public Image? imageItem;
    /// <summary>The line shown (the translation of <see cref="TermUnlocked"/>).</summary>
    public string textNotifiUnlockItem = "";

    public const string TermUnlocked = "unlock_item_success";
    /// <summary>The picture is shown at its own size, at most this many units on a side.</summary>
    public const float PictureBox = 300f;

    protected override void Start()
    {
        if (textNotifiUnlockItem.Length == 0) textNotifiUnlockItem = LanguageTexts.GetValue(TermUnlocked);
        if (text)
        {
            text!.text = textNotifiUnlockItem;
            UiTextLanguage.Apply(text);
        }
        if (imageItem && imageItem!.sprite is { } sprite)
        {
            imageItem.SetNativeSize();
            float side = Math.Max(sprite.rect.width, sprite.rect.height);
            float fit = side > PictureBox ? PictureBox / side : 1f;
            imageItem.transform.localScale = new Vector3(fit, fit, 1);
        }
        else if (imageItem) imageItem!.gameObject.SetActive(false);
        base.Start();
    }

    // The body and the backdrop on real time, the pictures and texts inside fade on game time.
    public override void Hide() => HideAsNotice(unscaledFades: false);
}
