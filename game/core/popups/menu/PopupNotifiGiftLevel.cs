namespace CakeGame;

/// <summary>
/// A mini-game level gift: "a gift for level N" and one row per gift (the second from level 25),
/// an amount of 0 left out. It pays nothing: the end screen has paid before it opens this.
/// While it is open the game stands still through a pause hold of its own, taken unless the loading
/// panel shows and given back when it has closed, so it never unpauses a game paused by someone
/// else, and two notices never resume each other's pause.
/// </summary>
public sealed class PopupNotifiGiftLevel : PopupBase
{
    /// <summary>Gifts of this level and above come in two rows.</summary>
    public const int TwoRowsFromLevel = 25;
    public const float IconSeconds = 0.2f;
    public const float OwnScaleSeconds = 0.5f;
    /// <summary>Icons are drawn as sprites of 100 pixels per unit: their size is their sprite's over 100,
    /// their scale makes up the rest (the longer side ends at 200 × 76 / 100 = 152 units).</summary>
    public const float IconPixelsPerUnit = 100f;

    public int Level, value1, value2;
    public GameObject? item1, item2;
    public Image? iconItem1, iconItem2;
    public Text? textValue1, textValue2;

    private PauseHold? _pause;
    // The texts made ahead for the level and amounts this notice may show, so showing them makes no new strings.
    private int _levelTextFor = -1;
    private string? _levelText, _levelTextLanguage;
    private readonly Dictionary<int, string> _amountTexts = new();

    /// <summary>Raised once as the notice starts closing (the end screen opens the next one then, so the pause never lapses).</summary>
    public event Action? closing;

    public override void Show()
    {
        if (text && Level == _levelTextFor && _levelTextLanguage == LanguageTexts.CurrentLanguage)
        {
            text!.text = _levelText!;
            UiTextLanguage.Apply(text);
        }
        else PopupKit.SetTranslated(text, "congratilations_gif_level", ("@GIF_LEVEL@", PopupKit.Number(Level)));
        ShowAmount(textValue1, value1);
        ShowAmount(textValue2, value2);
        if (item1) item1!.SetActive(true);
        if (item2) item2!.SetActive(Level >= TwoRowsFromLevel);
        base.Show();
        SizeIcon(iconItem1);
        if (iconItem2 && iconItem2!.sprite is not null) SizeIcon(iconItem2);
        transform.DOScale(1f, OwnScaleSeconds).SetEase(Ease.OutSine).SetUpdate(true).Forget();
        var loader = ManagerSlots.Get<TranslationSceneManager>();
        if (loader is null || !loader.isPanelShown) _pause = GameRuntime.Current.Time.HoldPause();
    }

    /// <summary>Makes, ahead (a notice made hidden behind the curtain), the glyphs its texts will show for a gift of
    /// <paramref name="level"/> of one of <paramref name="amounts"/>, at every size they grow in through.</summary>
    public void PrepareTexts(int level, IEnumerable<int> amounts)
    {
        var atRest = content ? new[] { (transform, Vector3.One), (content!.transform, Vector3.One * PopupScale()) } : new[] { (transform, Vector3.One) };
        if (text)
        {
            var shown = text!.text;
            PopupKit.SetTranslated(text, "congratilations_gif_level", ("@GIF_LEVEL@", PopupKit.Number(level)));
            (_levelTextFor, _levelText, _levelTextLanguage) = (level, text.text, LanguageTexts.CurrentLanguage);
            text.PrepareGlyphs(text.text, GrowsPast, atRest);
            text.text = shown;
        }
        ShownLine(level);
        // A row of nothing is hidden, but still given its text.
        if (!_amountTexts.ContainsKey(0)) _amountTexts[0] = AmountText(0);
        foreach (var amount in amounts)
        {
            if (!_amountTexts.TryGetValue(amount, out var made)) _amountTexts[amount] = made = AmountText(amount);
            foreach (var t in new[] { textValue1, textValue2 })
                if (t) t!.PrepareGlyphs(made, GrowsPast, atRest);
        }
    }

    /// <summary>The log line of a notice shown for <paramref name="level"/>, kept per level (the bags' few), so a
    /// notice made ahead for its level logs its showing without making a string.</summary>
    internal static string ShownLine(int level) => s_shownLines.Of(level);

    private static readonly KeptNumberTexts s_shownLines = new("OnShowPopupGiftLevel: ", 64);

    /// <summary>How far past their size the texts go as the notice grows in (its body overshoots).</summary>
    private const float GrowsPast = 1.25f;

    private static string AmountText(int amount) => "+" + PopupKit.Number(amount);

    private void ShowAmount(Text? t, int amount)
    {
        if (!t) return;
        t!.gameObject.SetActive(amount > 0);
        t.text = _amountTexts.TryGetValue(amount, out var made) ? made : AmountText(amount);
    }

    /// <summary>The scale that brings the longer side of a w × h sprite to 200 × 76 / 100 units; square sprites keep theirs.</summary>
    public static float? IconScale(float w, float h) => w > h ? 200f * 76f / w : h > w ? 200f * 76f / h : null;

    private static void SizeIcon(Image? icon)
    {
        if (!icon || icon!.sprite is not { } sprite) return;
        var size = sprite.rect.size;
        icon.rectTransform.sizeDelta = size / IconPixelsPerUnit;
        if (IconScale(size.X, size.Y) is { } s) icon.transform.DOScale(s, IconSeconds).SetUpdate(true).Forget();
    }

    public override void Hide()
    {
        if (isClosing) return;
        HideAsNotice(unscaledFades: true);
        // The end screen's flare lights up once the gift is seen.
        if (MiniGame_TopMenuManager.instance is { } frame && frame) frame.ShowFlareStickFlame();
        closing?.Invoke();
    }

    public override void CompleteHide()
    {
        _pause?.Release();
        base.CompleteHide();
    }

    protected override void OnDestroy() => _pause?.Release();
}
