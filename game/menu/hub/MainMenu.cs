using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The hub: four houses with their speech bubbles, the panels they open (choose-cake, mini-games,
/// market, library), the about panel, settings and quitting, and two routines that run as long as the
/// hub does (the sold-cakes announcement here, the shake of short recipe icons with the cake start).
/// Every reference is set by the scene builder.
/// </summary>
public sealed partial class MainMenu : Component
{
    // ---------------------------------------------------------------- houses and buttons
    public Button btBakery = null!, btLibrary = null!, btMarket = null!, btMinigame = null!;
    public Button btCloseChooseCake = null!, btCloseMarket = null!, btClosePopupMinigame = null!;
    public Button btStart = null!, btStartMinigame = null!;
    public Button btSetting = null!, btAboutUs = null!, btCloseAbout = null!, btExit = null!;
    /// <summary>The library's own close button (bound to <see cref="HideLibrary"/>).</summary>
    public Button btCloseLibrary = null!;

    // ---------------------------------------------------------------- panels
    public GameObject panelBg = null!, panelMainMenu = null!;
    public GameObject popupChooseCake = null!, popupMinigame = null!, popupMarket = null!, popupLibrary = null!;
    /// <summary>The about panel (an image); its parent carries a backdrop.</summary>
    public GameObject popupAboutUs = null!;
    public RectTransform viewportTypeCake = null!;
    public LoopingSpinnerExample loopingSpinnerExample = null!;
    /// <summary>The mini-game picker's spinner; every mini-game starts through it.</summary>
    public LoopingSpinnerMinigame loopingSpinnerMinigame = null!;
    /// <summary>The bakery's bubble; when unset, taken from the object named "PopupBakery".</summary>
    public PopupButton? popupButton;
    /// <summary>The cake unlock question of the scene.</summary>
    public PopupUnlockCake popupUnlockCake = null!;
    /// <summary>The two house pictures a purchase in the market changes.</summary>
    public Image imageBakery = null!, imageMinigame = null!;
    /// <summary>Decorations of mini-game houses 0 and 1.</summary>
    public GameObject flagMinigameAnim = null!, flagMinigameAnim2 = null!;
    /// <summary>The Rain theme's effects; one at a time shows.</summary>
    public List<GameObject> effectWeather = new();
    public Random random = Random.Shared;

    /// <summary>Everything the hub shows and binds, as the scene builder hands it over.</summary>
    public sealed class Parts
    {
        public required Button btBakery, btLibrary, btMarket, btMinigame;
        public required Button btCloseChooseCake, btCloseMarket, btClosePopupMinigame, btCloseLibrary, btCloseAbout;
        public required Button btStart, btStartMinigame, btSetting, btAboutUs, btExit;
        public required GameObject panelBg, panelMainMenu, popupChooseCake, popupMinigame, popupMarket, popupLibrary, popupAboutUs;
        public required RectTransform viewportTypeCake;
        public required LoopingSpinnerExample loopingSpinnerExample;
        public required LoopingSpinnerMinigame loopingSpinnerMinigame;
        public required PopupButton popupButton;
        public required PopupUnlockCake popupUnlockCake;
        /// <summary>The recipe icon of every ingredient with its shortage overlay.</summary>
        public required IReadOnlyDictionary<BakingMaterial, (GameObject item, Image overlay)> recipe;
        public required GameObject itemCoin, itemDiamond, itemGiftBox;
        public required List<GameObject> starsObj;
        public required Image imageBakery, imageMinigame;
        public required GameObject flagMinigameAnim, flagMinigameAnim2;
        public required List<GameObject> effectWeather;
    }

    /// <summary>Takes the scene's parts; a missing one stops the build of the scene, naming it.</summary>
    public void Wire(Parts p)
    {
        btBakery = p.btBakery.Required();
        btLibrary = p.btLibrary.Required();
        btMarket = p.btMarket.Required();
        btMinigame = p.btMinigame.Required();
        btCloseChooseCake = p.btCloseChooseCake.Required();
        btCloseMarket = p.btCloseMarket.Required();
        btClosePopupMinigame = p.btClosePopupMinigame.Required();
        btCloseLibrary = p.btCloseLibrary.Required();
        btCloseAbout = p.btCloseAbout.Required();
        btStart = p.btStart.Required();
        btStartMinigame = p.btStartMinigame.Required();
        btSetting = p.btSetting.Required();
        btAboutUs = p.btAboutUs.Required();
        btExit = p.btExit.Required();
        panelBg = p.panelBg.Required();
        panelMainMenu = p.panelMainMenu.Required();
        popupChooseCake = p.popupChooseCake.Required();
        popupMinigame = p.popupMinigame.Required();
        popupMarket = p.popupMarket.Required();
        popupLibrary = p.popupLibrary.Required();
        popupAboutUs = p.popupAboutUs.Required();
        viewportTypeCake = p.viewportTypeCake.Required();
        loopingSpinnerExample = p.loopingSpinnerExample.Required();
        loopingSpinnerMinigame = p.loopingSpinnerMinigame.Required();
        popupButton = p.popupButton.Required();
        popupUnlockCake = p.popupUnlockCake.Required();
        foreach (var row in Ingredients.All)
        {
            if (!p.recipe.TryGetValue(row.material, out var icon)) throw new InvalidOperationException($"The scene has no item{row.material}");
            _recipeItems[(int)row.material] = icon.item.Required("item" + row.material);
            _recipeOverlays[(int)row.material] = icon.overlay.Required("imageItem" + row.material);
        }
        itemCoin = p.itemCoin.Required();
        itemDiamond = p.itemDiamond.Required();
        itemGiftBox = p.itemGiftBox.Required();
        starsObj = p.starsObj.Select((star, i) => star.Required("star " + i)).ToList();
        imageBakery = p.imageBakery.Required();
        imageMinigame = p.imageMinigame.Required();
        flagMinigameAnim = p.flagMinigameAnim.Required();
        flagMinigameAnim2 = p.flagMinigameAnim2.Required();
        effectWeather = p.effectWeather.Select((e, i) => e.Required("effectWeather " + i)).ToList();
    }

    public float YPositionShow;
    public float fadePopup = 0.7f;
    public float fadePopupNotGoodDevice = 1f;
    public float timeShowPopup = 0.5f;
    public string textAskQuit = "do you want quit game ?";

    public const float SlideShowSeconds = 0.25f;
    /// <summary>World height the panels slide to when they hide (far below the screen).</summary>
    public const float HiddenY = -50f;
    public const float SellCheckSeconds = 3f;
    public const float AboutScale = 0.89424f;
    public const float NarrowAspect = 1.4f;
    public const float NarrowPanelScale = 1.15f;

    public const string PathUnlockMinigame = PopupManager.Folder + "PopupUnlockMinigame";

    private Action? _flushOnQuit;
    private GameRuntime? _runtime;

    private static Gamemanager? Gm => ManagerSlots.Get<Gamemanager>();
    private static MenuLinks Links => MenuLinks.Current;

    protected override void Awake()
    {
        // The spinners type their cells with these counters; each visit types them from the start.
        if (Gm is { } gm)
        {
            gm.indexItemTypeCake = -1;
            gm.indexItemTypeMinigame = -1;
        }
        else Debug.LogWarning("Hub: no game manager; the hub runs without the player's progress");
    }

    protected override void Start()
    {
        var gm = Gm;
        if (ManagerSlots.Get<SoundManager>() is { } sound) sound.PlayBgSound(sound.clipBg, 1f);
        Invoke(SetViewportTypeCake, 0.5f);

        Bind(btBakery, ClickBakery);
        Bind(btLibrary, ClickLibrary);
        Bind(btMarket, ClickMarket);
        Bind(btMinigame, ClickMinigame);
        Bind(btCloseChooseCake, CloseChooseCake);
        Bind(btCloseMarket, ClickCloseMarket);
        Bind(btClosePopupMinigame, ClickCloseMinigame);
        Bind(btStart, ClickStart);
        Bind(btStartMinigame, ClickStartMinigame);
        Bind(btSetting, ClickSetting);
        Bind(btAboutUs, ClickAboutUs);
        Bind(btExit, ClickExit);
        Bind(btCloseAbout, ClickCloseAbout);
        Bind(btCloseLibrary, HideLibrary);

        this.RegisterListener(EventID.OnSetTypeCake, OnSetTypeCakeEvent);
        this.RegisterListener(EventID.OnBuySuccessHouse, OnBuySuccessHouse);
        this.RegisterListener(EventID.OnShowMarket, _ => ShowMarketToBuyIngredient());
        this.RegisterListener(EventID.OnChangeBackground, _ => ShowEffectWeather());

        Time.timeScale = 1f;
        ShowEffectWeather();
        SetSizePanelMainMenu();
        YPositionShow = Camera.main is { } cam ? cam.transform.position.Y : 0f;
        Input.simulateMouseWithTouches = true;

        if (StoredValues.TryGetInt(MyConstant.keyFirstTimePlayMakeCake, out var first) && first == 1)
            PlayerPrefs.SetInt(MyConstant.keyFirstTimePlayMakeCake, 2);

        if (gm is not null)
        {
            if (gm.cake) gm.cake.Reset();
            gm.ReSetValueScore();
        }
        StartCoroutine(CheckSellCakeSuccess());
        ScaleMultiScren();
        if (gm is not null)
        {
            gm.isRePlayMinigame = false;
            gm.isPlayingMinigame = false;
        }
        StartCoroutine(UpdateNotifiBakingMaterialNotEnough());
        Invoke(HidePopupMinigame, 0.25f);

        // Quitting ends the process: whatever the store holds is written first, before the quit goes on.
        _runtime = GameRuntime.Current;
        _flushOnQuit = static () => GameRuntime.Current.Prefs.Flush();
        _runtime.Quitting += _flushOnQuit;

        Links.logEvent("Main_Menu_open");
    }

    protected override void OnDestroy()
    {
        if (_runtime is not null && _flushOnQuit is not null) _runtime.Quitting -= _flushOnQuit;
    }

    private static void Bind(Button? b, Action a)
    {
        if (b) b!.onClick.AddListener(a);
    }

    private static void Play(Func<SoundManager, AudioClip?> clip) => PopupSound.Play(clip);

    /// <summary>Lets the cake pictures reach far below the spinner's own box.</summary>
    public void SetViewportTypeCake()
    {
        if (viewportTypeCake) viewportTypeCake.offsetMin = new Vector2(viewportTypeCake.offsetMin.X, -1000f);
    }

    /// <summary>A narrow (tablet) screen gets a slightly bigger hub.</summary>
    public void SetSizePanelMainMenu()
    {
        if (!panelMainMenu || Screen.height <= 0) return;
        if ((float)Screen.width / Screen.height < NarrowAspect)
            panelMainMenu.transform.localScale = new Vector3(NarrowPanelScale, NarrowPanelScale, 1f);
    }

    /// <summary>The panels follow the popups' scale on screens wider than 16:9.</summary>
    public void ScaleMultiScren()
    {
        float s = PopupBase.PopupScale();
        foreach (var p in new[] { popupMinigame, popupChooseCake, popupLibrary, popupMarket })
            if (p) p!.transform.localScale *= s;
    }

    /// <summary>The first frame's clean-up: the panels' parents go off and nothing is being played.</summary>
    public void HidePopupMinigame()
    {
        if (Gm is { } gm) gm.isPlayingMainGame = false;
        SetParentActive(popupMinigame, false);
        SetParentActive(popupChooseCake, false);
        SetParentActive(popupLibrary, false);
        HideObjectBegin();
    }

    /// <summary>Back to the bare hub: background on, every panel's parent off.</summary>
    public void HideObjectBegin()
    {
        if (panelBg) panelBg.SetActive(true);
        SetParentActive(popupChooseCake, false);
        SetParentActive(popupMinigame, false);
        SetParentActive(popupMarket, false);
        SetParentActive(popupLibrary, false);
    }

    public void HideObj(GameObject? obj)
    {
        if (obj) obj!.SetActive(false);
    }

    private static GameObject? ParentOf(GameObject? panel) => panel ? panel!.transform.parent?.gameObject : null;

    private static void SetParentActive(GameObject? panel, bool on)
    {
        if (ParentOf(panel) is { } p) p.SetActive(on);
    }

    private static Image? BackdropOf(GameObject? panel) => ParentOf(panel)?.GetComponent<Image>();

    private static bool IsGoodDevice => ManagerSlots.Get<ReadSystems>() is not { } rs || rs.isGoodDevice;

    // ---------------------------------------------------------------- houses
    public void ClickBakery()
    {
        if (!popupButton) popupButton = GameObject.Find("PopupBakery")?.GetComponent<PopupButton>();
        if (!PlayerPrefs.HasKey(MyConstant.keyNumberTutorial))
            this.PostEvent(EventID.OnNextTutorial, popupButton is { } pb && pb.numberClick > 0 ? 3 : 1);
        this.PostEvent(EventID.OnShowPopupButton, TypePopupButton.Bakery);
        Play(s => s.click);
        HideIdleHands();
    }

    public void ClickLibrary()
    {
        this.PostEvent(EventID.OnShowPopupButton, TypePopupButton.Library);
        Play(s => s.click);
        HideIdleHands();
    }

    public void ClickMarket()
    {
        this.PostEvent(EventID.OnShowPopupButton, TypePopupButton.Market);
        Play(s => s.click);
        HideIdleHands();
    }

    public void ClickMinigame()
    {
        this.PostEvent(EventID.OnShowPopupButton, TypePopupButton.Minigame);
        Play(s => s.click);
        HideIdleHands();
    }

    // ---------------------------------------------------------------- panels
    /// <summary>Opens (slides up, dims the hub) or closes the choose-cake panel.</summary>
    public void ShowHidePopupChooseCake(bool show)
    {
        if (show)
        {
            ShowPanel(popupChooseCake, fadeEndsShow: true);
            if (Gm is { } gm && gm.cake) OnSetTypeCake(gm.cake);
            if (loopingSpinnerExample) loopingSpinnerExample.updateAble = true;
        }
        else
        {
            if (loopingSpinnerExample) loopingSpinnerExample.updateAble = false;
            HidePanel(popupChooseCake, timeShowPopup);
        }
    }

    public void ShowHidePopupMinigame(bool show)
    {
        if (show)
        {
            this.PostEvent(EventID.OnShowPopupMinigame);
            ShowPanel(popupMinigame, fadeEndsShow: true);
            if (loopingSpinnerMinigame) loopingSpinnerMinigame.updateAble = true;
        }
        else
        {
            if (loopingSpinnerMinigame) loopingSpinnerMinigame.updateAble = false;
            HidePanel(popupMinigame, timeShowPopup);
        }
    }

    public void CloseChooseCake()
    {
        ShowHidePopupChooseCake(false);
        Play(s => s.closePopup);
        if (Tutorial is { hand: { } h }) h.SetActive(false);
    }

    public void ClickCloseMinigame()
    {
        ShowHidePopupMinigame(false);
        Play(s => s.closePopup);
    }

    public void ClickCloseMarket()
    {
        HidePanel(popupMarket, timeShowPopup);
        Tutorial?.ShowTutorialPlayMinigame();
        // The stock may have changed while the market was open.
        if (Gm is { } gm && gm.cake) gm.SetTypeCakeAfterBuyItem();
        Play(s => s.closePopup);
        if (Tutorial is { showTutorialMarket: true, hand: { } h }) h.SetActive(false);
    }

    public void ShowLibrary()
    {
        ShowPanel(popupLibrary, fadeEndsShow: true);
        this.PostEvent(EventID.OnShowLibrary);
        Play(s => s.click);
        Links.logEvent("photo_open");
    }

    public void HideLibrary()
    {
        HidePanel(popupLibrary, SlideShowSeconds);
        Play(s => s.closePopup);
    }

    /// <summary>
    /// Shows a panel: its parent on, the backdrop fading in and taking taps, the panel sliding up. On a
    /// device that is not good the hub behind is switched off once the panel covers it (at the end of
    /// the fade, or of the slide when <paramref name="fadeEndsShow"/> is false).
    /// </summary>
    private void ShowPanel(GameObject? panel, bool fadeEndsShow, Ease slideEase = Ease.OutQuad)
    {
        if (!panel) return;
        SetParentActive(panel, true);
        bool good = IsGoodDevice;
        var backdrop = BackdropOf(panel);
        if (backdrop)
        {
            backdrop!.raycastTarget = true;
            DOTween.Kill(backdrop);
            var fade = backdrop.DOFade(good ? fadePopup : fadePopupNotGoodDevice, timeShowPopup);
            if (!good && fadeEndsShow) fade.OnComplete(SwitchOffHub);
        }
        panel!.transform.DOKill();
        var slide = panel.transform.DOMoveY(YPositionShow, SlideShowSeconds).SetEase(slideEase);
        if (!good && !fadeEndsShow) slide.OnComplete(SwitchOffHub);
    }

    private void SwitchOffHub()
    {
        if (panelBg) panelBg.SetActive(false);
    }

    private void HidePanel(GameObject? panel, float slideSeconds)
    {
        if (!panel) return;
        if (!IsGoodDevice && panelBg) panelBg.SetActive(true);
        var backdrop = BackdropOf(panel);
        if (backdrop)
        {
            DOTween.Kill(backdrop);
            backdrop!.raycastTarget = false;
            backdrop.DOFade(0f, timeShowPopup).Forget();
        }
        panel!.transform.DOKill();
        panel.transform.DOMoveY(HiddenY, slideSeconds).OnComplete(() => SetParentActive(panel, false)).Forget();
    }

    // ---------------------------------------------------------------- about, settings, quit
    public void ClickAboutUs()
    {
        Play(s => s.openPopupNormal);
        if (!popupAboutUs) return;
        var panel = popupAboutUs!;
        SetParentActive(panel, true);
        panel.transform.DOKill();
        panel.transform.DOScale(AboutScale, 0.35f).SetEase(Ease.OutBack).Forget();
        panel.GetComponent<Image>()?.DOFade(1f, 0.25f).Forget();
        DoFadeAllChild(panel, 1f);
        if (BackdropOf(panel) is { } backdrop)
        {
            backdrop.raycastTarget = true;
            DOTween.Kill(backdrop);
            backdrop.DOFade(0.85f, 0.5f).Forget();
        }
    }

    public void ClickCloseAbout()
    {
        Play(s => s.closePopup);
        if (!popupAboutUs) return;
        var panel = popupAboutUs!;
        panel.transform.DOKill();
        panel.transform.DOScale(0f, 0.25f).SetEase(Ease.OutCubic).Forget();
        panel.GetComponent<Image>()?.DOFade(0f, 0.25f).Forget();
        DoFadeAllChild(panel, 0f);
        if (BackdropOf(panel) is { } backdrop)
        {
            backdrop.raycastTarget = false;
            DOTween.Kill(backdrop);
            backdrop.DOFade(0f, 0.25f).Forget();
        }
    }

    private static void DoFadeAllChild(GameObject panel, float alpha)
    {
        foreach (var g in panel.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (ReferenceEquals(g.gameObject, panel) || g is not (Text or Image)) continue;
            DOTween.Kill(g);
            g.DOFade(alpha, 0.25f).SetEase(Ease.OutCubic).Forget();
        }
    }

    public void ClickSetting()
    {
        Play(s => s.openPopupNormal);
        this.PostEvent(EventID.OnShowMenuSetting);
    }

    public void ClickExit()
    {
        if (PopupManager.instance is { } pm) pm.OnShowPopupAsk(ActionPopupAsk.QuitGame, textAskQuit);
        else Debug.LogWarning("Hub: no popup manager to ask about quitting");
    }

    // ---------------------------------------------------------------- house pictures and theme
    /// <summary>
    /// A house bought or chosen in the market: its level is stored and the street's picture shows it,
    /// taken from the picture's own sprite lists (never from the market item's icon).
    /// </summary>
    public void OnBuySuccessHouse(object? item)
    {
        if (item is ItemBuy buy)
        {
            var house = buy.typeItemHouse;
            if (house is >= TypeItemHouse.Bakery0 and <= TypeItemHouse.Bakery3)
                ShowHouse(imageBakery, MyConstant.keyBakeryHouseIndexNow, house - TypeItemHouse.Bakery0);
            else if (house is >= TypeItemHouse.Minigame0 and <= TypeItemHouse.Minigame3)
            {
                int level = house - TypeItemHouse.Minigame0;
                ShowHouse(imageMinigame, MyConstant.keyMinigameHouseIndexNow, level);
                // Both flags every time, so no decoration of an older house is left behind.
                if (flagMinigameAnim) flagMinigameAnim.SetActive(level == 0);
                if (flagMinigameAnim2) flagMinigameAnim2.SetActive(level == 1);
            }
            else Debug.LogWarning($"Hub: bought house {(int)house} is not a house; the street stays");
        }
        else Debug.LogWarning("Hub: a house purchase came without its market item; the street stays");
        Play(s => s.buyHouseSuccess);
    }

    private static void ShowHouse(Image? picture, string key, int level)
    {
        PlayerPrefs.SetInt(key, level);
        PlayerPrefs.Save();
        var ui = picture ? picture!.GetComponent<ItemHouseUI>() : null;
        if (ui) ui!.Show(level);
        else Debug.LogWarning($"Hub: the house picture for {key} has no sprite lists; the picture stays");
    }

    /// <summary>The Rain theme shows one of its effects, picked at random; the other themes none.</summary>
    public void ShowEffectWeather()
    {
        foreach (var e in effectWeather)
            if (e) e.SetActive(false);
        if (effectWeather.Count == 0 || Gm is not { } gm || gm.weather != Weather.Rain) return;
        var chosen = effectWeather[random.Next(effectWeather.Count)];
        if (chosen) chosen.SetActive(true);
    }

    /// <summary>Switches the houses' shine off or back on.</summary>
    public void TurnOnOffNeon() => this.PostEvent(EventID.OnTurnOnOffNeon);

    // ---------------------------------------------------------------- sold cakes
    /// <summary>Every 3 s: cakes sold since the last look are announced with one popup (the sale itself counted them).</summary>
    private IEnumerator<object?> CheckSellCakeSuccess()
    {
        var wait = new WaitForSeconds(SellCheckSeconds);
        while (true)
        {
            yield return wait;
            AnnounceSoldCakes();
        }
    }

    /// <summary>One check of the sold-cakes announcement.</summary>
    public void AnnounceSoldCakes()
    {
        var gm = Gm;
        if (gm is null) return;
        int n = gm.numberCakeSellSuccess;
        if (n <= 0) return;
        PopupManager.instance?.OnShowPopupSellCakeSuccess(n);
        // "keyTotalCakeSell" went up inside each sale's own flush, so quitting before this look loses
        // only the popup, never a count.
        gm.numberCakeSellSuccess = 0;
        Links.logEvent("shop_sell_cake_" + StoredValues.ReadInt(MyConstant.keyTotalCakeSell).ToString(CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- mini-games
    /// <summary>The panel's play button: starts the chosen game through the picker (which checks the
    /// unlock and takes the fee), or asks to unlock it when it is locked.</summary>
    public void ClickStartMinigame()
    {
        var gm = Gm;
        if (gm is null || !loopingSpinnerMinigame) return;
        var spinner = loopingSpinnerMinigame!;
        if (spinner.hasStarted) return;
        var type = gm.typeMinigame;
        if (gm.CheckUnlockMinigame(type)) spinner.StartGame((int)type);
        else PopupUnlockMinigame.Open(type);
    }
}
