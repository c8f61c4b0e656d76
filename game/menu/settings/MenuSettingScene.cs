using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Builds the settings popup on the hub's canvas: a dimming backdrop over the screen, the popup at
/// scale 0 and its card with four rows (sound switch, tutorial switch, theme, language) and Yes/No.
/// The knobs and arrows carry the names the popup's fade leaves alone.
/// </summary>
public static class MenuSettingScene
{
    public const string Art = "UI/Settings/";
    public static readonly Vector2 CardSize = new(1100, 820);
    /// <summary>The flags in the language table's order.</summary>
    public static readonly string[] Flags = { Art + "flag_english", Art + "flag_french", Art + "flag_spanish", Art + "flag_arabic" };

    // Row heights on the card (its middle is 0, y up): the card's four soft rows.
    private const float RowSound = 250, RowTutorial = 104, RowTheme = -42, RowLanguage = -188, RowButtons = -332;
    private const float PictogramX = -360, ControlX = 120, ArrowX = 330;

    public static MenuSetting Build(Transform canvas)
    {
        var root = UI.CreateObject("SettingRoot", canvas);
        root.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0, 0, 0, 0);
        backdrop.raycastTarget = false;

        var popupRt = UI.CreateObject("MenuSetting", root.transform, CardSize);
        var popup = popupRt.gameObject.AddComponent<MenuSetting>();
        var card = UI.CreateImage(popupRt.transform, "card", Art + "settings_card", CardSize);
        card.raycastTarget = true;
        var c = card.transform;
        MenuTemplates.Ribbon(c, "UI/Common/button_settings", CardSize.Y);

        PopupKit.Icon(c, "iconSound", Art + "icon_sound", new Vector2(PictogramX, RowSound), 116);
        var btSound = Switch(c, "ButtonSound", RowSound);
        PopupKit.Icon(c, "iconTutorial", Art + "icon_tutorial", new Vector2(PictogramX, RowTutorial), 116);
        var btTutorial = Switch(c, "ButtonTutorial", RowTutorial);

        var prevWeather = Arrow(c, "ButtonPrevWeather", -ArrowX + ControlX, RowTheme, next: false);
        var nextWeather = Arrow(c, "ButtonNextWeather", ArrowX + ControlX, RowTheme, next: true);
        var textWeather = Name(c, "textWeather", new Vector2(ControlX, RowTheme), 460);
        textWeather.gameObject.AddComponent<CustomTextUI>().convert_LtoU = true;
        PopupKit.Icon(c, "iconTheme", "Menu/icon_photo", new Vector2(PictogramX, RowTheme), 110);

        var prevLanguage = Arrow(c, "ButtonPrevLanguage", -ArrowX + ControlX, RowLanguage, next: false);
        var nextLanguage = Arrow(c, "ButtonNextLanguage", ArrowX + ControlX, RowLanguage, next: true);
        var flag = PopupKit.Icon(c, "flagCountry", Flags[0], new Vector2(PictogramX, RowLanguage), 150);
        var textLanguage = Name(c, "textLanguage", new Vector2(ControlX, RowLanguage), 460);

        var no = MenuTemplates.PillButton(c, "btNo", PopupKit.NoSprite, PopupKit.NoGlyph, new Vector2(-200, RowButtons));
        var yes = MenuTemplates.PillButton(c, "btYes", PopupKit.YesSprite, PopupKit.YesGlyph, new Vector2(200, RowButtons));

        popup.Wire(yes, no, btSound, btTutorial, nextLanguage, prevLanguage, nextWeather, prevWeather, textLanguage, textWeather, flag,
            Flags.Select(f => (Sprite?)Content.LoadSprite(f)));
        popupRt.transform.localScale = new Vector3(0, 0, 1);
        return popup;
    }

    /// <summary>A switch: the track, and the knob as a button inside it (the knob's x is ±96 around the middle).</summary>
    private static Button Switch(Transform card, string knobName, float y)
    {
        var track = UI.CreateImage(card, knobName.Replace("Button", "track"), Art + "switch_track");
        track.raycastTarget = true;
        track.rectTransform.anchoredPosition = new Vector2(ControlX, y);
        var knob = UI.CreateButton(track.transform, knobName, Art + "switch_knob");
        knob.rectTransform.anchoredPosition = new Vector2(0, 4);
        // A tap anywhere on the track flips the switch too: a big target for small fingers.
        var onTrack = track.gameObject.AddComponent<Button>();
        onTrack.targetGraphic = track;
        onTrack.transition = Selectable.Transition.None;
        onTrack.onClick.AddListener(() => knob.onClick.Invoke());
        return knob;
    }

    private static Button Arrow(Transform card, string name, float x, float y, bool next)
    {
        var b = UI.CreateButton(card, name, Art + "arrow_next", new Vector2(120, 120));
        b.rectTransform.anchoredPosition = new Vector2(x, y);
        b.transition = Selectable.Transition.Scale;
        if (!next) b.transform.localScale = new Vector3(-1, 1, 1);
        return b;
    }

    private static Text Name(Transform card, string name, Vector2 at, float width)
    {
        var t = UI.CreateText(card, name, "", 58, PopupKit.Ink, TextAnchor.MiddleCenter, new Vector2(width - 180, 100));
        t.rectTransform.anchoredPosition = at;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 30;
        t.resizeTextMaxSize = 58;
        t.raycastTarget = false;
        return t;
    }
}
