using CakeGame.Engine;
using com.vesko.utils.crosspromotion;

namespace CakeGame;

/// <summary>A control made at run time that a step points into: the object the window goes to, or null.</summary>
public interface ITutorialTarget
{
    GameObject? TutorialPoint { get; }
}

/// <summary>
/// The hub's tutorial. A new player is led with a veil and a pointing hand: the first run from the
/// bakery to the cake start; after the first finished cake through the market's Sell tab, a saved
/// cake and the Sell button; after that sale to the mini-game panel's start. Otherwise, after a few
/// idle seconds, one hand points at the bakery or the mini-game house, once per visit.
/// The veil's clear window always lies over the control it points at, so the child's tap reaches
/// it; elsewhere the veil swallows taps while a step list runs. The tutorial writes no preference:
/// an unfinished list runs again at the next visit. A scene singleton.
/// </summary>
public sealed class TutorialManager : Component
{
    public const float MaskHitAlpha = 0.5f;
    public const float FirstRunBubbleDelay = 1f;
    public const float Step3Seconds = 1f, StepSeconds = 0.5f;

    /// <summary>The veil with its clear window in the middle, moved to each step's target.</summary>
    public Image? image;
    public GameObject? hand, handBakery, handMarket, handMinigame, handHouseBakery, handHouseMinigame;
    public Button? btSkipTutorial;
    /// <summary>The targets in use, indexed by step; the first run's as the scene sets them.</summary>
    public List<GameObject?> targets = new();
    public List<GameObject?> targets_SellCake = new();
    public List<GameObject?> targets_PlayMinigame = new();
    public int index = -1;
    public float timeUpdate = 1f;
    public int countTime;
    public float maxTimeBeginOnTutorial = 4f;
    /// <summary>A step list is running; steps are ignored while false.</summary>
    public bool showTutorialAble;
    /// <summary>The sell or play-mini-game list is running.</summary>
    public bool isTutorialSellCake;
    /// <summary>The first run is running: the bakery bubble stays up.</summary>
    public bool showTutorialBakery;
    /// <summary>The sell list is running: the market bubble stays up.</summary>
    public bool showTutorialMarket;
    /// <summary>The play-mini-game list is running: the mini-game bubble stays up.</summary>
    public bool showTutorialPlayMinigameAble;
    /// <summary>The idle hint has been shown in this visit.</summary>
    public bool isHintShown { get; private set; }
    public MainMenu? mainMenu;
    /// <summary>The mini-game house's bubble, which the play list pops up.</summary>
    public PopupButton? popupMinigame;
    /// <summary>The market's close button: where the window goes once the first cake is on sale.</summary>
    public GameObject? closeMarket;
    public CrossPromotionManager? crossPromotionManager;
    public MenuSetting? menuSetting;
    /// <summary>Draws which house the idle hint points at (1: the bakery).</summary>
    public Random random = Random.Shared;

    private Action<object?>? _onNext, _onHide;
    private WaitForSeconds? _tick;
    private Transform? _moveTarget;
    private Vector3 _moveFrom;
    private float _moveT;

    /// <summary>The hub's tutorial, or null outside the hub.</summary>
    public static TutorialManager? instance => ManagerSlots.Get<TutorialManager>();

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        ManagerSlots.Set(this);
        _onNext = p =>
        {
            if (p is int i) OnNextTutorial(i);
            else Debug.LogWarning($"OnNextTutorial posted without a step ({p ?? "null"}); ignored");
        };
        _onHide = _ => OnHideTutorial();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ManagerSlots.Get<TutorialManager>(), this)) ManagerSlots.Set<TutorialManager>(null);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (image) image!.alphaHitTestMinimumThreshold = MaskHitAlpha;
        this.RegisterListener(EventID.OnNextTutorial, _onNext!);
        this.RegisterListener(EventID.OnHideTutorial, _onHide!);
        if (btSkipTutorial) btSkipTutorial!.onClick.AddListener(ClickSkiptutorial);
        ShowMask(false);
        foreach (var h in AllHands()) if (h) h!.SetActive(false);
        mainMenu ??= FindObjectOfType<MainMenu>();

        bool tutorialsDone = PlayerPrefs.HasKey(MyConstant.keyNumberTutorial);
        int made = StoredValues.ReadInt(MyConstant.keyNumberMakeSuccessCake);
        bool sold = StoredValues.ReadInt(MyConstant.keyTutorialSellCakeFinish) == 1;
        bool played = StoredValues.ReadInt(MyConstant.keyTutorialPlayMinigame) == 1;

        if (!tutorialsDone)
        {
            MakeMaskPressable();
            showTutorialAble = true;
            showTutorialBakery = true;
            Invoke(ShowPopupBakery, FirstRunBubbleDelay);
        }
        if (made == 1 && !sold)
        {
            isTutorialSellCake = true;
            showTutorialMarket = true;
            mainMenu?.ClickMarket();
            MakeMaskPressable();
            showTutorialAble = true;
            targets = targets_SellCake;
            if (handMarket) handMarket!.SetActive(true);
        }
        if (made == 1 && !played && sold)
        {
            isTutorialSellCake = true;
            showTutorialPlayMinigameAble = true;
            mainMenu?.ClickMinigame();
            MakeMaskPressable();
            showTutorialAble = true;
            targets = targets_PlayMinigame;
            if (handMinigame) handMinigame!.SetActive(true);
        }
        if (!showTutorialAble)
        {
            maxTimeBeginOnTutorial = 3f;
            StartCoroutine(IdleRoutine());
        }
    }

    private IEnumerable<GameObject?> AllHands()
    {
        yield return hand;
        yield return handBakery;
        yield return handMarket;
        yield return handMinigame;
        yield return handHouseBakery;
        yield return handHouseMinigame;
    }

    /// <summary>The veil takes taps on its opaque part (and does nothing with them).</summary>
    private void MakeMaskPressable()
    {
        if (!image) return;
        if (image!.GetComponent<Button>() is null) image.gameObject.AddComponent<Button>().targetGraphic = image;
        image.raycastTarget = true;
    }

    private void ShowMask(bool on)
    {
        if (image) image!.gameObject.SetActive(on);
        if (btSkipTutorial) btSkipTutorial!.gameObject.SetActive(on);
    }

    /// <summary>The first run's first request: the bakery bubble pops up with its hand.</summary>
    public void ShowPopupBakery()
    {
        if (!showTutorialBakery) return;
        if (handBakery) handBakery!.SetActive(true);
        var bubble = GameObject.Find("PopupBakery")?.GetComponent<PopupButton>();
        if (bubble) bubble!.Show();
        else Debug.LogWarning("Tutorial: the hub has no bakery bubble \"PopupBakery\"");
    }

    /// <summary>A step of the running list: the veil shows and its window moves onto the step's target.</summary>
    public void OnNextTutorial(int i)
    {
        Debug.Log("OnNextTutorial: " + i);
        if (!showTutorialAble) return;
        // The child has gone on from the house: the hand that called them there goes.
        if (i > 0)
            foreach (var h in new[] { handBakery, handMarket, handMinigame })
                if (h) h!.SetActive(false);
        var target = i >= 0 && i < targets.Count ? targets[i] : null;
        // A list (the saved cakes) points at its first entry, which exists only once the list is built.
        if (target && target!.GetComponent<ITutorialTarget>() is { } list) target = list.TutorialPoint;
        if (!target)
        {
            Debug.LogWarning($"Tutorial: step {i} has no target in this list; ignored");
            return;
        }
        index = i;
        ShowMask(true);
        if (i == 1 && showTutorialPlayMinigameAble) TurnToTheFirstGame();
        if (hand) hand!.SetActive(!(i == 1 && !showTutorialMarket));
        MoveMaskTo(target!.transform, i == 3 ? Step3Seconds : StepSeconds, i == 3 ? Ease.Linear : Ease.OutCubic);
    }

    // The window follows the target while it moves, so it lands on a control inside a panel that is
    // still sliding in (the step-2 target inside a scaled panel included).
    private void MoveMaskTo(Transform target, float seconds, Ease ease)
    {
        if (!image) return;
        var mask = image!.transform;
        DOTween.Kill(mask);
        _moveTarget = target;
        _moveFrom = mask.position;
        _moveT = 0f;
        DOTween.To(() => _moveT, v => { _moveT = v; PlaceMask(); }, 1f, seconds).SetEase(ease).SetTarget(mask).Forget();
    }

    private void PlaceMask()
    {
        if (!image || _moveTarget is not { } target || !target.gameObject) return;
        image!.transform.position = Vector3.Lerp(_moveFrom, target.position, _moveT);
    }

    /// <summary>The veil goes; the list's state stays (the next step brings it back).</summary>
    public void OnHideTutorial()
    {
        if (image) DOTween.Kill(image!.transform);
        ShowMask(false);
    }

    /// <summary>After the sale, when the market closes: the mini-game bubble pops up and the veil points at it.</summary>
    public void ShowTutorialPlayMinigame()
    {
        if (!showTutorialPlayMinigameAble || !isTutorialSellCake) return;
        // An earlier tap on the house must not turn this pop-up into opening its panel under the veil.
        if (popupMinigame) popupMinigame!.numberClick = 0;
        mainMenu?.ClickMinigame();
        MakeMaskPressable();
        targets = targets_PlayMinigame;
        showTutorialAble = true;
        OnNextTutorial(0);
        if (hand) hand!.SetActive(false);
    }

    // The mini-game panel turns to the first game, always open and free, so the start under the
    // window plays it instead of asking to unlock a game the child cannot pay for.
    private void TurnToTheFirstGame()
    {
        if (mainMenu && mainMenu!.loopingSpinnerMinigame is { } spinner && spinner)
            spinner.SmoothScrollTo((int)TypeMinigame.SmashCockroach);
    }

    /// <summary>The market's Sell button ends the sell list: the play list waits for the market to close,
    /// with the hand on the mini-game house.</summary>
    public void EndSellTutorial()
    {
        if (!showTutorialMarket) return;
        showTutorialMarket = false;
        showTutorialPlayMinigameAble = true;
        if (hand) hand!.SetActive(false);
        if (handMinigame) handMinigame!.SetActive(true);
        // The veil stays up until the play list: its window moves to the one way on, closing the market.
        if (image && image!.gameObject.activeSelf && closeMarket) MoveMaskTo(closeMarket!.transform, StepSeconds, Ease.OutCubic);
    }

    /// <summary>Ends the running list for this visit: no veil, no hands, the bubbles free; the keys stay as they are.</summary>
    public void ClickSkiptutorial()
    {
        OnHideTutorial();
        showTutorialAble = false;
        showTutorialBakery = false;
        showTutorialMarket = false;
        showTutorialPlayMinigameAble = false;
        isTutorialSellCake = false;
        countTime = 0;
        foreach (var h in AllHands()) if (h) h!.SetActive(false);
        PopupSound.Play(s => s.click);
    }

    public void ShowHand()
    {
        if (hand) hand!.SetActive(true);
    }

    // ------------------------------------------------------------------ the idle hint

    private IEnumerator<object?> IdleRoutine()
    {
        _tick ??= new WaitForSeconds(timeUpdate);
        while (true)
        {
            yield return _tick;
            Tick();
        }
    }

    /// <summary>One second of the idle routine.</summary>
    public void Tick()
    {
        countTime++;
        if (countTime <= maxTimeBeginOnTutorial || showTutorialAble || isHintShown) return;
        if (CheckShowTutorial()) ShowTutorialBegin();
        else
        {
            countTime = 0;
            maxTimeBeginOnTutorial = 0;
        }
    }

    /// <summary>One hand on the bakery or the mini-game house, drawn at even odds.</summary>
    public void ShowTutorialBegin()
    {
        isHintShown = true;
        mainMenu?.HideObjectBegin();
        var chosen = random.Next(2) == 1 ? handHouseBakery : handHouseMinigame;
        if (chosen) chosen!.SetActive(true);
        Debug.Log("ShowTutorialBegin: " + (chosen ? chosen!.name : "no hand"));
    }

    /// <summary>Whether the hub is bare: no about panel, settings, more-games wall, open panel or question over it.</summary>
    public bool CheckShowTutorial()
    {
        mainMenu ??= FindObjectOfType<MainMenu>();
        menuSetting ??= FindObjectOfType<MenuSetting>(includeInactive: true);
        crossPromotionManager ??= FindObjectOfType<CrossPromotionManager>(includeInactive: true);
        if (mainMenu && mainMenu!.popupAboutUs && mainMenu.popupAboutUs.transform.localScale.X > 0f) return false;
        if (menuSetting && menuSetting!.transform.localScale.X > 0f) return false;
        if (crossPromotionManager && crossPromotionManager!.CrossPromotionView is { } view && view.gameObject.activeSelf) return false;
        if (mainMenu && mainMenu!.AnyPanelBackdropShows()) return false;
        if (FindObjectOfType<PopupAsk>() is not null) return false;
        return true;
    }

    /// <summary>A house was tapped: its idle hand goes at once.</summary>
    public void HideHouseHand(TypePopupButton house)
    {
        var h = house == TypePopupButton.Bakery ? handHouseBakery : house == TypePopupButton.Minigame ? handHouseMinigame : null;
        if (h) h!.SetActive(false);
    }
}
