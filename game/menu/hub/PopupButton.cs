using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// A house's speech bubble. The first tap on its house pops it up, the second tap (or a tap on the
/// bubble itself once it has grown) opens the house's panel; a tap on another house hides it and starts
/// the count again. While a tutorial list runs its bubble stays up whatever else is tapped: the
/// bakery's in the first run, the market's in the sell list, the mini-game house's in the play list.
/// </summary>
public sealed class PopupButton : Component
{
    public const float ShowSeconds = 0.25f;

    public TypePopupButton typePopup;
    public Button? button;
    public MainMenu? mainMenu;
    public bool isShow;
    /// <summary>True from the end of the show tween until the next hide.</summary>
    public bool clickAble;
    /// <summary>The bubble's second child: its little animation, visible only while shown.</summary>
    public GameObject? anim;
    /// <summary>Taps of its house since the last open or reset.</summary>
    public int numberClick;

    private static TutorialManager? Tutorial => TutorialManager.instance;
    private static bool IsFirstRun => Tutorial is { showTutorialBakery: true };
    private static bool IsSellTutorial => Tutorial is { showTutorialMarket: true };
    private static bool IsPlayTutorial => Tutorial is { showTutorialPlayMinigameAble: true };

    protected override void Start()
    {
        if (transform.childCount > 1)
        {
            anim = transform.GetChild(1).gameObject;
            anim.SetActive(false);
        }
        mainMenu = FindObjectOfType<MainMenu>();
        button = GetComponent<Button>();
        if (button) button!.onClick.AddListener(Click);
        this.RegisterListener(EventID.OnShowPopupButton, OnShowPopupButtonEvent);
    }

    private void OnShowPopupButtonEvent(object? param)
    {
        if (param is TypePopupButton t) OnShowPopupButton(t);
    }

    public void OnShowPopupButton(TypePopupButton t)
    {
        if (t == typePopup)
        {
            if (numberClick++ == 0) Show();
            else
            {
                Click();
                numberClick = 0;
            }
            return;
        }
        numberClick = 0;
        if (IsFirstRun && t == TypePopupButton.Bakery) return;
        Hide();
    }

    /// <summary>A running tutorial list keeps its bubble up.</summary>
    private bool IsHeld => typePopup switch
    {
        TypePopupButton.Bakery => IsFirstRun,
        TypePopupButton.Market => IsSellTutorial,
        TypePopupButton.Minigame => IsPlayTutorial,
        _ => false,
    };

    public void Show()
    {
        if (isShow) return;
        isShow = true;
        if (anim) anim!.SetActive(true);
        transform.DOKill();
        float s = PopupBase.PopupScale();
        transform.DOScale(new Vector3(s, s, 1f), ShowSeconds).SetEase(Ease.OutBack).OnComplete(() => clickAble = true).Forget();
    }

    public void Hide()
    {
        if (IsHeld) return;
        clickAble = false;
        transform.DOKill();
        isShow = false;
        if (anim) anim!.SetActive(false);
        transform.localScale = new Vector3(0, 0, 1f);
    }

    /// <summary>Opens the house's panel once the bubble is up.</summary>
    public void Click()
    {
        if (!clickAble) return;
        PopupSound.Play(s => s.openPopupNormal);
        var menu = mainMenu;
        if (typePopup == TypePopupButton.Bakery && IsFirstRun)
        {
            menu?.ShowHidePopupChooseCake(true);
            this.PostEvent(EventID.OnNextTutorial, 3);
        }
        else if (typePopup == TypePopupButton.Market && IsSellTutorial)
        {
            menu?.ShowMarket();
            this.PostEvent(EventID.OnNextTutorial, 1);
        }
        else
        {
            Hide();
            switch (typePopup)
            {
                case TypePopupButton.Bakery:
                    menu?.ShowHidePopupChooseCake(true);
                    break;
                case TypePopupButton.Library:
                    menu?.ShowLibrary();
                    break;
                case TypePopupButton.Market:
                    menu?.ShowMarket();
                    this.PostEvent(EventID.OnNextTutorial, 1);
                    break;
                case TypePopupButton.Minigame:
                    menu?.ShowHidePopupMinigame(true);
                    if (IsPlayTutorial) this.PostEvent(EventID.OnNextTutorial, 1);
                    break;
            }
        }
        numberClick = 0;
    }
}
