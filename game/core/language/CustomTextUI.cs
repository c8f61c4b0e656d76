using System.Globalization;

namespace CakeGame;

/// <summary>
/// What <see cref="CustomTextUI"/> writes to: the text widget on its object, seen through a few
/// delegates so the localisation needs nothing of the UI toolkit. The UI layer provides one per
/// text widget (see <see cref="CustomTextUI.FindText"/>).
/// </summary>
public sealed class TextSink
{
    public TextSink(Func<string> getText, Action<string> setText, Action<string?>? setFont = null, Action<bool>? setRightToLeft = null)
    {
        this.getText = getText;
        this.setText = setText;
        this.setFont = setFont;
        this.setRightToLeft = setRightToLeft;
    }

    public readonly Func<string> getText;
    public readonly Action<string> setText;
    /// <summary>Font file to draw with; null means the font the scene gave the text.</summary>
    public readonly Action<string?>? setFont;
    /// <summary>True for right-to-left languages: the widget mirrors a left or right alignment.</summary>
    public readonly Action<bool>? setRightToLeft;

    public string text
    {
        get => getText() ?? "";
        set => setText(value ?? "");
    }
}

/// <summary>
/// A text that shows the translation of its term and follows language changes, optionally in
/// lower or upper case. Without a term the text keeps what its scene gave it and only the case
/// conversion applies.
/// </summary>
public sealed class CustomTextUI : Component
{

    /// <summary>Delay before a (re)translation, in scaled game time: a paused game keeps the old text.</summary>
    public const float ConvertDelay = 0.25f;

    /// <summary>
    /// How a text component finds the text widget on its object. The UI layer sets this once, e.g.
    /// <c>CustomTextUI.FindText = go => go.GetComponent&lt;Text&gt;() is { } t ? new TextSink(() =&gt; t.text, s =&gt; t.text = s, f =&gt; t.SetFontFile(f), r =&gt; t.rightToLeft = r) : null;</c>
    /// </summary>
    public static Func<GameObject, TextSink?>? FindText;

    /// <summary>The text widget on this object, found when the component starts (or set directly).</summary>
    public TextSink? text;
    /// <summary>Show the text in lower case.</summary>
    public bool convert_UtoL;
    /// <summary>Show the text in upper case (applied after the lower case, so it wins).</summary>
    public bool convert_LtoU;
    /// <summary>The term to translate; empty: the text is fixed.</summary>
    public string keyTermLanguage = "";

    private readonly Action _convert;
    private readonly Action<object?> _onChangeLanguage;
    private EventDispatcher? _events;

    public CustomTextUI()
    {
        _convert = ConvertText;
        _onChangeLanguage = _ => ScheduleConvert();
    }

    protected override void OnEnable() => ScheduleConvert();

    protected override void Start()
    {
        _events = SceneManager.GetActiveScene().Events;
        _events.RegisterListener((int)EventID.OnChangeLanguage, _onChangeLanguage);
        text ??= FindText?.Invoke(gameObject);
        if (text is null) return;
        text.text = ConvertCase(text.text);
    }

    protected override void OnDestroy()
    {
        _events?.RemoveListener((int)EventID.OnChangeLanguage, _onChangeLanguage);
        _events = null;
    }

    private void ScheduleConvert()
    {
        CancelInvoke(_convert);
        Invoke(_convert, ConvertDelay);
    }

    /// <summary>Shows the translation of the term (when there is one) in the current language's font and direction, then converts the case.</summary>
    public void ConvertText()
    {
        if (text is null) return;
        if (!string.IsNullOrEmpty(keyTermLanguage))
        {
            var language = LanguageTexts.CurrentLanguage;
            text.setFont?.Invoke(LanguageFonts.NeedsOwnFont(language) ? LanguageFonts.GetFontFile(language) : null);
            text.setRightToLeft?.Invoke(LanguageFonts.IsRightToLeft(language));
            text.text = LanguageTexts.GetValue(keyTermLanguage);
        }
        text.text = ConvertCase(text.text);
    }

    private string ConvertCase(string s)
    {
        if (convert_UtoL) s = s.ToLower(CultureInfo.InvariantCulture);
        if (convert_LtoU) s = s.ToUpper(CultureInfo.InvariantCulture);
        return s;
    }
}
