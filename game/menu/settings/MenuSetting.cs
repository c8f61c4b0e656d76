/*
 * Runs a modal settings card from opening to closing. An event calls ShowHide(true), where ShowUI
 * copies the stored settings into the fields sound, tutorial and indexWeatherNow; the click
 * handlers then change only those fields and the controls that show them. ClickYes writes the
 * fields to PlayerPrefs and announces the theme, while ClickNo just closes, so the next opening
 * reads the stored values over whatever was left pending. Wire has to run before Start, because
 * Start attaches the handlers to the buttons that Wire hands over.
 */
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The hub's settings popup: sound and tutorial-hand switches, the background theme and the
/// language. The switches and the theme are only pending until Yes stores them; the language
/// applies at once. Sits at scale 0 between uses; its parent's image is the dimming backdrop.
/// </summary>
public sealed class MenuSetting : Component
{
    /// <summary>
    /// Filled by Wire; the null! initialisers only quiet the compiler, so using a button before
    /// Wire fails on null.
    /// </summary>
    public Button btYes = null!, btNo = null!, btSound = null!, btTutorial = null!;
    public Button btNextLanguage = null!, btPrevLanguage = null!, btNextWeather = null!, btPrevWeather = null!;
    public Text textLanguage = null!;
    /// <summary>The theme name; its <see cref="CustomTextUI"/> carries no term and only converts the case.</summary>
    public Text textWeather = null!;
    public Image flagCountry = null!;
    /// <summary>One flag per language, in the order of the language list.</summary>
    public List<Sprite?> spriteFlag = new();

    /// <summary>
    /// Pending choices: ShowUI overwrites them at each opening and ClickYes is what stores them.
    /// </summary>
    public bool sound, tutorial;
    public int indexWeatherNow;
    /// <summary>
    /// Count of Weather values, set in Start; the theme arrows wrap around by it.
    /// </summary>
    public int myWeatherMemberCount;
    /// <summary>
    /// Distance of a knob from the middle of its track: on rests at x = 96, off at x = -96.
    /// </summary>
    public float xMoveButton = 96f;
    public float timeMoveButton = 0.25f;
    /// <summary>
    /// False while a tapped knob is sliding, so a second tap can't flip the value in mid-slide; the
    /// end of the slide sets it back to true.
    /// </summary>
    public bool clickSoundAble = true, clickTutorialAble = true;
    /// <summary>Between an opening and the Yes or No that closes it.</summary>
    public bool isShow { get; private set; }

    /// <summary>Images that keep their own alpha when the popup fades in (arrows and knobs).</summary>
    public static readonly string[] KeepAlphaNames = { "ButtonPrev", "ButtonNext", "ButtonTutorial", "ButtonSound" };

    /// <summary>The name term of each theme, by <see cref="Weather"/> value.</summary>
    public static readonly string[] WeatherTerms = { "pink", "rain", "viollet", "yellow" };

    /// <summary>
    /// On closing, the card is gone after 0.25 s while the backdrop takes 0.5 s to clear, so the
    /// dimming outlasts the card.
    /// </summary>
    public const float ShowSeconds = 0.35f, HideSeconds = 0.25f, FadeSeconds = 0.25f, BackdropSeconds = 0.5f, BackdropAlpha = 0.8f;

    private readonly Action _soundMoved, _tutorialMoved;
    /// <summary>
    /// Held in fields because OnDestroy must pass the very delegates that Start registered; a
    /// lambda written again there would be a different object and would not match.
    /// </summary>
    private readonly Action<object?> _onShow, _onLanguage;

    public MenuSetting()
    {
        _soundMoved = CompleteMoveSoundBt;
        _tutorialMoved = CompleteMoveTutorialBt;
        _onShow = _ => OnShowMenuSetting();
        _onLanguage = _ => OnChangeLanguage();
    }

    /// <summary>Takes the popup's controls; a missing one stops the build of the scene, naming it.</summary>
    public void Wire(Button yes, Button no, Button soundKnob, Button tutorialKnob, Button nextLanguage, Button prevLanguage,
        Button nextWeather, Button prevWeather, Text language, Text weather, Image flag, IEnumerable<Sprite?> flags)
    {
        btYes = yes.Required(); btNo = no.Required();
        btSound = soundKnob.Required(); btTutorial = tutorialKnob.Required();
        btNextLanguage = nextLanguage.Required(); btPrevLanguage = prevLanguage.Required();
        btNextWeather = nextWeather.Required(); btPrevWeather = prevWeather.Required();
        textLanguage = language.Required(); textWeather = weather.Required();
        flagCountry = flag.Required();
        // The list is built here, so a lazy sequence of flags is loaded once, now, and can then be
        // indexed by language number.
        spriteFlag = flags.ToList();
    }

    private static MyLanguageManager? Language => MyLanguageManager.instance;

    protected override void Start()
    {
        btYes.onClick.AddListener(ClickYes);
        btNo.onClick.AddListener(ClickNo);
        btSound.onClick.AddListener(ClickSound);
        btTutorial.onClick.AddListener(ClickTutorial);
        btNextLanguage.onClick.AddListener(ClickBtNextLanguage);
        btPrevLanguage.onClick.AddListener(ClickBtPrevLanguage);
        btNextWeather.onClick.AddListener(ClickBtNextWeather);
        btPrevWeather.onClick.AddListener(ClickBtPrevWeather);
        this.RegisterListener(EventID.OnShowMenuSetting, _onShow);
        this.RegisterListener(EventID.OnChangeLanguage, _onLanguage);
        SetBeginSetting();
        myWeatherMemberCount = Enum.GetValues<Weather>().Length;
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnShowMenuSetting, _onShow);
        this.RemoveListener(EventID.OnChangeLanguage, _onLanguage);
    }

    /// <summary>The first-run defaults (only what is absent) and the current language's name and flag.</summary>
    public void SetBeginSetting()
    {
        // These defaults must exist before the first opening, since ShowUI shows a switch as on
        // only when the stored number equals valueON.
        StoredValues.SetIntIfAbsent(MyConstant.keySound, MyConstant.valueON);
        StoredValues.SetIntIfAbsent(MyConstant.keyTutorial, MyConstant.valueON);
        StoredValues.SetIntIfAbsent(MyConstant.keyWeather, (int)Weather.Pink);
        ShowLanguage();
    }

    public void OnShowMenuSetting() => ShowHide(true);

    /// <summary>
    /// Opens or closes the popup. isShow changes at once, before any animation, so a second tap on
    /// Yes or No during the closing is ignored. Relies on the hierarchy: the card's image is the
    /// first child and the backdrop's image sits on the parent, out of reach of DoFadeAllChild,
    /// which is why the backdrop gets its own fade.
    /// </summary>
    public void ShowHide(bool isShow)
    {
        this.isShow = isShow;
        var card = FirstChildImage();
        var backdrop = transform.parent?.gameObject.GetComponent<Image>();
        // Stops a scale still running, so reopening during a close grows from the current size
        // instead of two tweens pulling on it.
        transform.DOKill();
        if (isShow)
        {
            ShowUI();
            transform.DOScale(PopupBase.PopupScale(), ShowSeconds).SetEase(Ease.OutBack).Forget();
            if (card) { DOTween.Kill(card!); card!.DOFade(1f, FadeSeconds).Forget(); }
            DoFadeAllChild(gameObject, 1f);
            if (backdrop)
            {
                DOTween.Kill(backdrop!);
                backdrop!.DOFade(BackdropAlpha, BackdropSeconds).Forget();
                // While open, the backdrop catches taps meant for the screen behind; closing turns
                // this off at once, before the fade ends.
                backdrop!.raycastTarget = true;
            }
        }
        else
        {
            transform.DOScale(0f, HideSeconds).SetEase(Ease.OutCubic).Forget();
            if (card) { DOTween.Kill(card!); card!.DOFade(0f, FadeSeconds).Forget(); }
            if (backdrop)
            {
                DOTween.Kill(backdrop!);
                backdrop!.DOFade(0f, BackdropSeconds).Forget();
                backdrop!.raycastTarget = false;
            }
            DoFadeAllChild(gameObject, 0f);
        }
    }

    private Image? FirstChildImage() => transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Image>() : null;

    /// <summary>Reads the stored settings into the pending values and shows them.</summary>
    public void ShowUI()
    {
        ShowLanguage();
        indexWeatherNow = StoredTheme();
        // Brings the live theme in line with the stored one being shown; no background event is
        // posted here.
        if (Gamemanager.instance is { } gm && gm) gm.weather = (Weather)indexWeatherNow;
        ShowWeatherName();
        sound = StoredValues.ReadInt(MyConstant.keySound) == MyConstant.valueON;
        tutorial = StoredValues.ReadInt(MyConstant.keyTutorial) == MyConstant.valueON;
        MoveBtSound();
        MoveBtTutorial();
    }

    /// <summary>
    /// Falls back to Pink for a number that no Weather member has, so the index is valid for the
    /// cast and the name lookup. The stored number stays as it is until Yes.
    /// </summary>
    private static int StoredTheme()
    {
        int w = StoredValues.ReadInt(MyConstant.keyWeather);
        if (Enum.IsDefined((Weather)w)) return w;
        Debug.LogWarning($"Settings: stored theme {w} is not one of the themes; showing {Weather.Pink}");
        return (int)Weather.Pink;
    }

    public void MoveBtSound() => SlideKnob(btSound, sound, _soundMoved);
    public void MoveBtTutorial() => SlideKnob(btTutorial, tutorial, _tutorialMoved);

    /// <summary>
    /// Slides from wherever the knob is now. The kill comes first so that an opening during a slide
    /// leaves one tween, and that tween's completion re-enables the taps.
    /// </summary>
    private void SlideKnob(Button knob, bool on, Action done)
    {
        var rt = knob.rectTransform;
        rt.DOKill();
        rt.DOAnchorPosX(on ? xMoveButton : -xMoveButton, timeMoveButton).SetEase(Ease.OutCubic).OnComplete(done).Forget();
    }

    public void CompleteMoveSoundBt() => clickSoundAble = true;
    public void CompleteMoveTutorialBt() => clickTutorialAble = true;

    public void ClickSound()
    {
        PopupSound.Play(s => s.click);
        // The click is still heard when the tap is ignored.
        if (!clickSoundAble) return;
        clickSoundAble = false;
        sound = !sound;
        MoveBtSound();
    }

    public void ClickTutorial()
    {
        PopupSound.Play(s => s.click);
        if (!clickTutorialAble) return;
        clickTutorialAble = false;
        tutorial = !tutorial;
        MoveBtTutorial();
    }

    public void ClickBtPrevWeather()
    {
        PopupSound.Play(s => s.click);
        // Wraps at the ends: with 4 themes, previous from 0 gives 3 and next from 3 gives 0. This
        // needs the Weather values to run from 0 without gaps.
        indexWeatherNow = indexWeatherNow <= 0 ? myWeatherMemberCount - 1 : indexWeatherNow - 1;
        ShowWeatherName();
    }

    public void ClickBtNextWeather()
    {
        PopupSound.Play(s => s.click);
        indexWeatherNow = indexWeatherNow >= myWeatherMemberCount - 1 ? 0 : indexWeatherNow + 1;
        ShowWeatherName();
    }

    public void ClickBtPrevLanguage() => StepLanguage(false);
    public void ClickBtNextLanguage() => StepLanguage(true);

    private void StepLanguage(bool next)
    {
        PopupSound.Play(s => s.click);
        if (Language is not { } lm)
        {
            Debug.LogWarning("Settings: no language manager; the language stays");
            return;
        }
        lm.ClickSetLanguage(next);
        // Needed here because OnChangeLanguage refreshes only the theme name, not the language's
        // own name and flag.
        ShowLanguage();
    }

    /// <summary>The theme name follows a language change at once.</summary>
    public void OnChangeLanguage() => ShowWeatherName();

    /// <summary>
    /// Without a language manager the name comes from LanguageTexts and the flag is left alone, as
    /// only the manager knows the index into spriteFlag.
    /// </summary>
    private void ShowLanguage()
    {
        var lm = Language;
        if (textLanguage) textLanguage.text = lm is not null ? lm.GetLanguage() : LanguageTexts.CurrentLanguage;
        if (lm is null || !flagCountry) return;
        int i = lm.indexLanguage;
        if (i >= 0 && i < spriteFlag.Count && spriteFlag[i] is { } flag) flagCountry.sprite = flag;
        else Debug.LogWarning($"Settings: no flag for language {i} ('{lm.GetLanguage()}'); the flag stays");
    }

    private void ShowWeatherName()
    {
        if (!textWeather) return;
        if (indexWeatherNow >= 0 && indexWeatherNow < WeatherTerms.Length)
            textWeather.text = LanguageTexts.GetValue(WeatherTerms[indexWeatherNow]);
        // Runs after each new text, because assigning the term's value replaces the text whose
        // case was converted before.
        textWeather.GetComponent<CustomTextUI>()?.ConvertText();
    }

    public void ClickYes()
    {
        if (!isShow) return; // already closing
        PopupSound.Play(s => s.closePopup);
        ShowHide(false);
        var music = ManagerSlots.Get<SoundManager>()?.bgSound;
        if (sound)
        {
            PlayerPrefs.SetInt(MyConstant.keySound, MyConstant.valueON);
            // Starts the music only if it is silent, so confirming with sound already on does not
            // restart it.
            if (music && !music!.isPlaying) music.Play();
        }
        else
        {
            PlayerPrefs.SetInt(MyConstant.keySound, MyConstant.valueOFF);
            if (music) music!.Pause();
        }
        PlayerPrefs.SetInt(MyConstant.keyTutorial, tutorial ? MyConstant.valueON : MyConstant.valueOFF);
        PlayerPrefs.SetInt(MyConstant.keyWeather, indexWeatherNow);
        // A confirmed choice survives a crash.
        PlayerPrefs.Save();
        // Set before the event goes out, so listeners that read the manager's theme find the new
        // one.
        if (Gamemanager.instance is { } gm && gm) gm.weather = (Weather)indexWeatherNow;
        this.PostEvent(EventID.OnChangeBackground);
    }

    public void ClickNo()
    {
        if (!isShow) return; // already closing
        PopupSound.Play(s => s.closePopup);
        ShowHide(false);
    }

    /// <summary>
    /// Fades every text and image under <paramref name="obj"/>. Arrows and knobs (<see cref="KeepAlphaNames"/>)
    /// fade out with the rest; on the way in they come back at once rather than fading.
    /// </summary>
    public static void DoFadeAllChild(GameObject obj, float fadeValue)
    {
        foreach (var g in obj.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g is not (Text or Image)) continue;
            // Ends an earlier fade first; otherwise a fade-out still running would pull down the
            // alpha set just below.
            DOTween.Kill(g);
            if (fadeValue > 0 && g is Image && KeepsAlpha(g.gameObject.name))
            {
                var c = g.color;
                g.color = new Color(c.R, c.G, c.B, (byte)255);
                continue;
            }
            g.DOFade(fadeValue, FadeSeconds).SetEase(Ease.OutCubic).Forget();
        }
    }

    /// <summary>
    /// Matches part of the name, case-sensitively: "ButtonPrevWeather" contains "ButtonPrev".
    /// Renaming a knob or arrow in the scene can therefore change how it fades in.
    /// </summary>
    private static bool KeepsAlpha(string name)
    {
        foreach (var n in KeepAlphaNames)
            if (name.Contains(n, StringComparison.Ordinal)) return true;
        return false;
    }
}
