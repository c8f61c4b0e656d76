using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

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
    /// Another way for a text component to find its widget (a widget other than the UI text); when it
    /// is unset or finds nothing, the UI text on the object is used.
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

    public CustomTextUI()
    {
        _convert = ConvertText;
        _onChangeLanguage = _ => ScheduleConvert();
    }

    protected override void OnEnable() => ScheduleConvert();

    protected override void Start()
    {
        this.RegisterListener(EventID.OnChangeLanguage, _onChangeLanguage);
        text ??= FindText?.Invoke(gameObject) ?? UiTextLanguage.Find(gameObject);
        if (text is null) return;
        text.text = ConvertCase(text.text);
    }

    protected override void OnDestroy() => this.RemoveListener(EventID.OnChangeLanguage, _onChangeLanguage);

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

/// <summary>
/// Ties the localisation to the UI <see cref="Text"/>: a <see cref="TextSink"/> over a text widget,
/// and the current language's font and reading direction. A language the scene's font cannot draw
/// gets the language font file; a Latin language gets the scene's own font back. Right to left
/// mirrors a left or right alignment (centred texts stay centred).
/// </summary>
public static class UiTextLanguage
{
    private sealed class Original
    {
        public bool known;
        public string? fontPath;
        public Font? font;
        public TextAnchor alignment;
    }

    private static readonly ConditionalWeakTable<Text, Original> s_originals = new();
    private static readonly ConcurrentDictionary<string, Font?> s_fontFiles = new(StringComparer.Ordinal);

    /// <summary>The sink over the UI text on <paramref name="go"/>, or null when it has none.</summary>
    public static TextSink? Find(GameObject go) => go.GetComponent<Text>() is { } t ? Sink(t) : null;

    public static TextSink Sink(Text t) =>
        new(() => t.text, s => t.text = s, f => SetFont(t, f), r => SetRightToLeft(t, r));

    /// <summary>Gives <paramref name="t"/> the font and direction of the current language.</summary>
    public static void Apply(Text t)
    {
        var language = LanguageTexts.CurrentLanguage;
        SetFont(t, LanguageFonts.NeedsOwnFont(language) ? LanguageFonts.GetFontFile(language) : null);
        SetRightToLeft(t, LanguageFonts.IsRightToLeft(language));
    }

    private static Original Remember(Text t)
    {
        var o = s_originals.GetOrCreateValue(t);
        if (!o.known)
        {
            o.known = true;
            o.fontPath = t.fontPath;
            o.font = t.fontPath is null ? null : t.font;
            o.alignment = t.alignment;
        }
        return o;
    }

    /// <summary>Draws with the font file at <paramref name="file"/>; null restores the scene's font.</summary>
    public static void SetFont(Text t, string? file)
    {
        var o = Remember(t);
        if (file is null)
        {
            if (o.font is not null) t.font = o.font;
            else t.fontPath = o.fontPath;
            return;
        }
        var f = LoadFontFile(file);
        if (f is not null) t.font = f;
    }

    public static void SetRightToLeft(Text t, bool rightToLeft)
    {
        var o = Remember(t);
        int a = (int)o.alignment, col = a % 3, row = a / 3;
        if (rightToLeft && col != 1) col = 2 - col;
        t.alignment = (TextAnchor)(row * 3 + col);
    }

    private static Font? LoadFontFile(string file) => s_fontFiles.GetOrAdd(file, static path =>
    {
        try { return Font.FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Texts: font file '{path}' could not be read ({e.Message}); keeping the text's font");
            return null;
        }
    });
}
