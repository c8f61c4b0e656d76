using System.Globalization;

namespace CakeGame;

/// <summary>
/// Builds popups in the house style: a dimmed backdrop, a rounded cream card with a pink ribbon on
/// top, a dark-ink message, and big pill buttons (green with a tick for yes, red with a cross for
/// no). Sizes are reference pixels of the 1920x1080 screen; the card is 900x640.
/// </summary>
public static class PopupKit
{
    public static readonly Color Ink = new(0x5B, 0x3A, 0x37);
    public static readonly Color RibbonInk = new(0xC2, 0x4F, 0x7A);
    public static readonly Vector2 CardSize = new(900, 640);

    public const string CardSprite = "UI/Common/popup_panel";
    public const string RibbonSprite = "UI/Common/title_ribbon";
    public const string YesSprite = "UI/Common/button_pill_green";
    public const string NoSprite = "UI/Common/button_pill_red";
    public const string YesGlyph = "UI/Popup/icon_yes";
    public const string NoGlyph = "UI/Popup/icon_no";
    public const string CoinIcon = "UI/Common/icon_coin";
    public const string DiamondIcon = "UI/Common/icon_diamond";

    /// <summary>Where the buttons sit on the card: one in the middle, or no on the left and yes on the right.</summary>
    public static readonly Vector2 SingleButtonAt = new(0, -215), NoAt = new(-190, -215), YesAt = new(190, -215);

    /// <summary>The popup's root object (stretched over the canvas), its component, the backdrop and the card.</summary>
    public static T Frame<T>(string name, string? ribbonIcon = null) where T : PopupBase, new()
    {
        var root = UI.CreateObject(name, (Transform?)null);
        root.Stretch(Vector2.Zero, Vector2.Zero);
        var popup = root.gameObject.AddComponent<T>();
        popup.bg = UI.CreateBackdrop(root.transform);

        var card = UI.CreateImage(root.transform, "content", CardSprite, CardSize);
        card.raycastTarget = true; // taps on the card never fall through to the backdrop
        card.transform.localScale = Vector3.Zero;
        popup.content = card.gameObject;

        var ribbon = UI.CreateImage(card.transform, "ribbon", RibbonSprite);
        ribbon.rectTransform.anchoredPosition = new Vector2(0, CardSize.Y / 2 + 10);
        if (ribbonIcon is not null) Icon(ribbon.transform, "ribbonIcon", ribbonIcon, new Vector2(0, 4), 112);
        return popup;
    }

    /// <summary>The message: dark ink, centred, wrapped, shrinking to fit its box.</summary>
    public static Text Message(PopupBase popup, string initial = "", float y = 80, float height = 220)
    {
        var t = UI.CreateText(Card(popup), "text", initial, 60, Ink, TextAnchor.MiddleCenter, new Vector2(760, height));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 30;
        t.resizeTextMaxSize = 60;
        t.rectTransform.anchoredPosition = new Vector2(0, y);
        popup.text = t;
        return t;
    }

    /// <summary>A short label (numbers beside icons).</summary>
    public static Text Label(Transform parent, string name, string value, Vector2 at, int size = 64, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, float width = 260)
    {
        var t = UI.CreateText(parent, name, value, size, color ?? Ink, alignment, new Vector2(width, size * 1.4f));
        t.rectTransform.anchoredPosition = at;
        return t;
    }

    /// <summary>A picture fitted into a square of <paramref name="box"/> units, keeping its shape.</summary>
    public static Image Icon(Transform parent, string name, string? sprite, Vector2 at, float box)
    {
        var img = UI.CreateImage(parent, name, sprite is null ? null : Content.LoadSprite(sprite), new Vector2(box, box));
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.anchoredPosition = at;
        return img;
    }

    /// <summary>An icon and a number beside it, the pair centred on <paramref name="at"/>.</summary>
    public static Text IconAndNumber(Transform parent, string name, string icon, string value, Vector2 at, float iconSize = 96)
    {
        Icon(parent, name + "Icon", icon, at + new Vector2(-70, 0), iconSize);
        return Label(parent, name, value, at + new Vector2(130, 0), 64, Ink, TextAnchor.MiddleLeft, 220);
    }

    public static Button YesButton(PopupBase popup, Vector2? at = null)
    {
        var b = PillButton(Card(popup), "btYes", YesSprite, YesGlyph, at ?? SingleButtonAt);
        popup.btYes = b;
        return b;
    }

    public static Button NoButton(PopupBase popup, Vector2? at = null)
    {
        var b = PillButton(Card(popup), "btNo", NoSprite, NoGlyph, at ?? NoAt);
        popup.btNo = b;
        return b;
    }

    /// <summary>The round close button on the card's top right corner, as the popup's No.</summary>
    public static Button CloseButton(PopupBase popup)
    {
        var b = UI.CreateButton(Card(popup), "btNo", "UI/Common/button_close", new Vector2(120, 120));
        b.rectTransform.anchoredPosition = new Vector2(CardSize.X / 2 - 40, CardSize.Y / 2 - 30);
        popup.btNo = b;
        return b;
    }

    public static Button PillButton(Transform card, string name, string sprite, string glyph, Vector2 at)
    {
        var b = UI.CreateButton(card, name, sprite);
        b.rectTransform.anchoredPosition = at;
        // The pill's face is its top 106 pixels: the glyph sits in the middle of the face.
        Icon(b.transform, "glyph", glyph, new Vector2(0, 6), 84);
        return b;
    }

    public static Transform Card(PopupBase popup) => popup.content!.transform;

    public static string CoinIconOf(TypeCoin type) => type == TypeCoin.Diamond ? DiamondIcon : CoinIcon;

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Translates a term and gives the text the current language's font and direction.</summary>
    public static void SetTranslated(Text? t, string term, params (string placeholder, string value)[] values)
    {
        if (t is null) return;
        var s = LanguageTexts.GetValue(term);
        foreach (var (p, v) in values) s = LanguageTexts.ReplacePlaceholder(s, p, v);
        t.text = s;
        UiTextLanguage.Apply(t);
    }
}
