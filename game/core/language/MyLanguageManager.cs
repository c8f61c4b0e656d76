namespace CakeGame;

/// <summary>
/// The game's entry to its texts: the current language, stepping through the languages for the
/// settings menu, the change announcement and the translation of a term. Lives on the boot
/// scene's persistent object; the first instance stays for the whole run, later copies go.
/// </summary>
public sealed class MyLanguageManager : Component
{

    /// <summary>The live manager, or null before the boot scene woke it.</summary>
    public static MyLanguageManager? instance
    {
        get => GameRuntime.CurrentOrNull is { } rt && LanguageTexts.StateOf(rt).manager is { } m && m ? m : null;
        private set => LanguageTexts.StateOf(GameRuntime.Current).manager = value;
    }

    /// <summary>The enabled languages, in table order.</summary>
    public List<string> listLanguage = new();
    /// <summary>Position of the current language in <see cref="listLanguage"/>; -1 when it is not there.</summary>
    public int indexLanguage = -1;
    /// <summary>Every term of the tables.</summary>
    public List<string> terms = new();

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            // A second boot scene brings its own copy: only this component goes, unless it is
            // alone on its object, so managers sharing the object are not taken with it.
            if (gameObject.GetComponents<Component>().Length <= 1) Destroy(gameObject);
            else Destroy(this);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        ReadLists();
        VeskoAnalytics.GetInstance().LogEvent("language_" + GetLanguage());
    }

    protected override void OnDestroy()
    {
        if (GameRuntime.CurrentOrNull is { } rt && ReferenceEquals(LanguageTexts.StateOf(rt).manager, this))
            LanguageTexts.StateOf(rt).manager = null;
    }

    private void ReadLists()
    {
        listLanguage = LanguageTexts.Languages.ToList();
        indexLanguage = listLanguage.IndexOf(GetLanguage());
        terms = LanguageTexts.Terms.ToList();
    }

    /// <summary>The name of the current language ("English", "Arabic", ...).</summary>
    public string GetLanguage() => LanguageTexts.CurrentLanguage;

    /// <summary>Makes <paramref name="language"/> current and keeps it for the next launch.</summary>
    public void SetLanguage(string language)
    {
        if (!LanguageTexts.SetLanguage(language)) return;
        if (listLanguage.Count == 0) ReadLists();
        else indexLanguage = listLanguage.IndexOf(language);
    }

    /// <summary>Steps to the next or previous language (wrapping round), then announces the change.</summary>
    public void ClickSetLanguage(bool isNext)
    {
        if (listLanguage.Count == 0) ReadLists(); // pressed before the manager started
        if (listLanguage.Count == 0)
        {
            Debug.LogWarning("Texts: no languages to choose from");
            return;
        }
        int last = listLanguage.Count - 1;
        if (isNext) indexLanguage = indexLanguage >= last ? 0 : indexLanguage + 1;
        else indexLanguage = indexLanguage <= 0 ? last : indexLanguage - 1;
        SetLanguage(listLanguage[indexLanguage]);
        this.PostEvent(EventID.OnChangeLanguage);
    }

    /// <summary>The translation of <paramref name="term"/>, right-to-left fix applied, placeholders left as they are.</summary>
    public string GetValue(string term) => LanguageTexts.GetValue(term);

    /// <summary>The font file for the current language (null: keep the text's own font).</summary>
    public string? GetFontFile() => LanguageFonts.NeedsOwnFont(GetLanguage()) ? LanguageFonts.GetFontFile(GetLanguage()) : null;

    /// <summary>Whether the current language reads right to left.</summary>
    public bool IsRightToLeft() => LanguageFonts.IsRightToLeft(GetLanguage());
}
