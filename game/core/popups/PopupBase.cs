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

    protected override void Start()
    {
        if (btYes) btYes!.onClick.AddListener(ClickYes);
        if (btNo) btNo!.onClick.AddListener(ClickNo);
        Show();
        AddPressFeedback(btYes);
        AddPressFeedback(btNo);
        CollectChildren();
    }

    /// <summary>The scale popup bodies grow to (16:9 keeps 1, wider screens shrink them).</summary>
    public static float PopupScale()
    {
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is not null && gm.scalePopup > 0) return gm.scalePopup;
        return Gamemanager.ScalePopupFor(Screen.width, Screen.height);
    }

    public virtual void Show()
    {
        if (bg)
        {
            bg!.rectTransform.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
            bg.DOFade(BackdropAlpha, BackdropFadeSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
        }
        if (content)
            content!.transform.DOScale(PopupScale(), ContentScaleSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public virtual void Hide()
    {
        if (isClosing) return;
        isClosing = true;
        if (btYes) btYes!.interactable = false;
        if (btNo) btNo!.interactable = false;

        if (bg)
            bg!.DOFade(0f, BackdropFadeSeconds).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(DestroySelf);
        else
            DOVirtual.DelayedCall(BackdropFadeSeconds, DestroySelf, ignoreTimeScale: true).SetTarget(this);

        Image? contentImage = null;
        if (content)
        {
            contentImage = content!.GetComponent<Image>();
            contentImage?.DOFade(0f, ContentScaleSeconds);
            content.transform.DOScale(0f, ContentScaleSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
        }
        // The backdrop and the body's own picture already have their fades.
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g is not (Text or Image) || ReferenceEquals(g, bg) || ReferenceEquals(g, contentImage)) continue;
            g.DOFade(0f, ChildrenFadeSeconds).SetEase(Ease.OutCubic);
        }
    }

    private void DestroySelf()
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
            foreach (var c in t.Children)
            {
                into.Add(c.gameObject);
                Collect(c, into);
            }
        }
    }

    // The game's press punch (ButtonAnim) lives with the scene helpers; until they are part of the
    // build the button's own press scale gives the same kind of feedback.
    private static readonly Type? s_buttonAnim = typeof(PopupBase).Assembly.GetType("CakeGame.ButtonAnim");

    protected static void AddPressFeedback(Button? button)
    {
        if (!button) return;
        if (s_buttonAnim is not null)
        {
            if (button!.gameObject.GetComponent(s_buttonAnim) is null) button.gameObject.AddComponent(s_buttonAnim);
        }
        else button!.transition = Selectable.Transition.Scale;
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
