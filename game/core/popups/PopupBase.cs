namespace CakeGame;

/// <summary>
/// The shared opening and closing of a popup: the backdrop dims in, the body grows to
/// <see cref="Gamemanager.scalePopup"/>; closing fades everything out and the popup destroys itself
/// once the backdrop has faded. Opening and closing run on real time so a popup works over a paused
/// game. A popup acts on one tap only: once it closes, its buttons do nothing more.
/// </summary>
public class PopupBase : Component
{
    public const float BackdropAlpha = 0.8f;
    public const float BackdropFadeSeconds = 0.5f;
    public const float ContentScaleSeconds = 0.25f;
    public const float ChildrenFadeSeconds = 0.5f;

    /// <summary>The dimmed backdrop.</summary>
    public Image? bg;
    /// <summary>The popup's body, scaled in and out.</summary>
    public GameObject? content;
    public Button? btYes, btNo;
    /// <summary>The message.</summary>
    public Text? text;
    /// <summary>Every descendant of the popup, collected when it starts.</summary>
    public List<GameObject> listOfChildren = new();

    /// <summary>True from the first close on; the popup is on its way out.</summary>
    public bool isClosing { get; private set; }

    // What the start and the close make, made once (ahead, for a popup made hidden to be shown in play).
    private bool _partsMade;
    private Action? _completeHide;
    private readonly List<Graphic> _graphics = new();

    protected override void Start()
    {
        if (!_partsMade) Wire();
        Show();
        if (!_partsMade) MakeParts();
    }

    /// <summary>Makes now what the popup's start and close would make as it shows and closes (its buttons'
    /// listeners and press feedback, its list of children and of what fades), for a popup made hidden
    /// behind the curtain to be shown in play. It then shows and closes exactly as one made in play.</summary>
    public void MakePartsAhead()
    {
        if (_partsMade) return;
        Wire();
        MakeParts();
        // Sized now, refilled when it closes.
        gameObject.GetComponentsInChildren(true, _graphics);
    }

    private void Wire()
    {
        if (btYes) btYes!.onClick.AddListener(ClickYes);
        if (btNo) btNo!.onClick.AddListener(ClickNo);
        _completeHide = CompleteHide;
    }

    private void MakeParts()
    {
        AddPressFeedback(btYes);
        AddPressFeedback(btNo);
        CollectChildren();
        _partsMade = true;
    }

    /// <summary>The scale popup bodies grow to (16:9 keeps 1, wider screens shrink them).</summary>
    public static float PopupScale()
    {
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is not null && gm.scalePopup > 0) return gm.scalePopup;
        return Gamemanager.ScalePopupFor(Screen.width, Screen.height);
    }

    public virtual void Show() => ShowWith(Ease.OutCubic, Ease.OutBack);

    /// <summary>The opening: the backdrop stretched over the canvas and dimmed in, the body grown, both on real time.</summary>
    protected void ShowWith(Ease backdropEase, Ease contentEase)
    {
        if (bg)
        {
            bg!.rectTransform.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
            bg.DOFade(BackdropAlpha, BackdropFadeSeconds).SetEase(backdropEase).SetUpdate(true).Forget();
        }
        if (content)
            content!.transform.DOScale(PopupScale(), ContentScaleSeconds).SetEase(contentEase).SetUpdate(true).Forget();
    }

    public virtual void Hide() => HideWith(ContentScaleSeconds, ContentScaleSeconds, ChildrenFadeSeconds, unscaledFades: false);

    /// <summary>The notices' quicker closing: the body shrinks in 0.15 s, everything inside fades in 0.25 s.</summary>
    protected void HideAsNotice(bool unscaledFades) => HideWith(0.15f, 0.15f, 0.25f, unscaledFades);

    /// <summary>
    /// The closing: the buttons stop taking taps, the backdrop fades out on real time and the popup
    /// then destroys itself, the body shrinks on real time, its picture and everything inside fade
    /// (on real time too when <paramref name="unscaledFades"/>).
    /// </summary>
    protected void HideWith(float contentSeconds, float contentImageSeconds, float childrenSeconds, bool unscaledFades)
    {
        if (isClosing) return;
        isClosing = true;
        if (btYes) btYes!.interactable = false;
        if (btNo) btNo!.interactable = false;

        _completeHide ??= CompleteHide;
        if (bg)
            bg!.DOFade(0f, BackdropFadeSeconds).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(_completeHide).Forget();
        else
            DOVirtual.DelayedCall(BackdropFadeSeconds, _completeHide, ignoreTimeScale: true).SetTarget(this).Forget();

        Image? contentImage = null;
        if (content)
        {
            contentImage = content!.GetComponent<Image>();
            contentImage?.DOFade(0f, contentImageSeconds).SetUpdate(unscaledFades).Forget();
            content.transform.DOScale(0f, contentSeconds).SetEase(Ease.OutCubic).SetUpdate(true).Forget();
        }
        // The backdrop and the body's own picture already have their fades.
        gameObject.GetComponentsInChildren(true, _graphics);
        foreach (var g in _graphics)
        {
            if (g is not (Text or Image) || ReferenceEquals(g, bg) || ReferenceEquals(g, contentImage)) continue;
            g.DOFade(0f, childrenSeconds).SetEase(Ease.OutCubic).SetUpdate(unscaledFades).Forget();
        }
    }

    /// <summary>The end of the closing: the popup destroys itself.</summary>
    public virtual void CompleteHide()
    {
        if (gameObject) Destroy(gameObject);
    }

    public virtual void ClickYes()
    {
        if (isClosing) return;
        PlayClose();
        Hide();
    }

    public virtual void ClickNo()
    {
        if (isClosing) return;
        PlayClose();
        Hide();
    }

    protected static void PlayClose() => PopupSound.Play(s => s.closePopup);

    protected void CollectChildren()
    {
        listOfChildren.Clear();
        Collect(transform, listOfChildren);

        static void Collect(Transform t, List<GameObject> into)
        {
            // By index: a foreach over the read-only list boxes its enumerator for every object.
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                into.Add(c.gameObject);
                Collect(c, into);
            }
        }
    }

    protected static void AddPressFeedback(Button? button)
    {
        if (button && button!.gameObject.GetComponent<ButtonAnim>() is null) button.gameObject.AddComponent<ButtonAnim>();
    }
}

/// <summary>Plays a popup's sound through the sound manager when there is one.</summary>
public static class PopupSound
{
    public static void Play(Func<SoundManager, AudioClip?> clip)
    {
        var sm = ManagerSlots.Get<SoundManager>();
        if (sm is null) return;
        sm.PlayAudioClip(clip(sm), false, 1f);
    }
}
