using System.Globalization;

namespace CakeGame;

/// <summary>
/// The market screen: two overlapping pages picked by their tabs (Buy in front at first), the coin
/// and diamond counters with their shop buttons on both, and on the Sell page the two filters and
/// the Sell button. It starts the first time the market panel shows in a hub visit. Every reference
/// is set by the scene builder.
/// </summary>
public sealed class MenuMarket : Component
{
    public static readonly Color White = new(255, 255, 255), Grey = new(170, 170, 170);
    public static readonly Vector3 ScaleFilterOn = new(0.95f, 0.95f, 1f), ScaleFilterOff = new(0.8f, 0.8f, 1f);
    public const float FilterTweenSeconds = 0.5f;

    // ---------------------------------------------------------------- tabs
    public Image? tabBuy, tabSell;
    public Button? btTabBuy, btTabSell;
    public Text? textTitleTapBuy, textTitleTapSell;
    public Color colorTitleShow = White, colorTitleHide = new(255, 236, 244);
    public Color colorTitleShowOutline = new(0xC2, 0x4F, 0x7A), colorTitleHideOutline = new(0xB9, 0x9A, 0xA6);

    // ---------------------------------------------------------------- Buy page
    public Button? btBuy;
    public Text? textBtBuy;
    public GameObject? textItemObj;
    public Text? textTitleItem, textContentItem;

    // ---------------------------------------------------------------- Sell page
    public Button? btSelling, btMyCake, btSell;
    public GameObject? maskBtSelling, maskBtMyCake;
    public GameObject? panelMyCake;

    // ---------------------------------------------------------------- wallet
    public Text? textCoin, textDiamond;
    public Button? btBuyCoin, btBuyDiamond;

    public int numberClickMycake;

    private readonly Action<object?> _onCoins, _onDiamonds, _onClickItemSell;

    public MenuMarket()
    {
        _onCoins = n => SetNumber(textCoin, n);
        _onDiamonds = n => SetNumber(textDiamond, n);
        _onClickItemSell = OnClickItemSell;
    }

    /// <summary>Whether the hub's tutorial is walking the player through the first sale.</summary>
    public static bool TutorialMarketRunning() => TutorialManager.instance is { showTutorialMarket: true };

    private static void ShowTutorialHand(bool on)
    {
        if (TutorialManager.instance is { showTutorialMarket: true, hand: { } h }) h.SetActive(on);
    }

    private ScrollCakeSell? SaleList => panelMyCake ? panelMyCake!.GetComponentInChildren<ScrollCakeSell>(includeInactive: true) : null;

    protected override void Start()
    {
        this.RegisterListener(EventID.OnUpdateCoins, _onCoins);
        this.RegisterListener(EventID.OnUpdateDiamond, _onDiamonds);
        this.RegisterListener(EventID.OnClickItemSell, _onClickItemSell);
        Bind(btTabBuy, ClickBtTabBuy);
        Bind(btTabSell, ClickBtTabSell);
        Bind(btSelling, ClickSelling);
        Bind(btMyCake, ClickMyCake);
        Bind(btSell, ClickBtSell);
        Bind(btBuy, ClickBtBuy);
        Bind(btBuyCoin, ClickBuyCoin);
        Bind(btBuyDiamond, ClickBuyDiamond);
        if (btBuy) btBuy!.interactable = false;
        HideBtSell();

        SetFilterLook(btSelling, true);
        SetFilterLook(btMyCake, false);
        if (textTitleItem) textTitleItem!.text = "";
        if (textContentItem) textContentItem!.text = "";
        if (ManagerSlots.Get<Gamemanager>() is { } gm)
        {
            SetNumber(textCoin, gm.coins);
            SetNumber(textDiamond, gm.diamond);
        }
        ClickMyCake();
        Links.logEvent("shop_type_buy");
        // The Buy page is in front at first, unless the hub opened the market on its Sell page before
        // this start ran (the cakes-sold popup).
        ShowTab(buy: !SellInFront);
        if (btBuy && btBuy!.transform.childCount > 0) textBtBuy = btBuy.transform.GetChild(0).gameObject.GetComponent<Text>() ?? textBtBuy;
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnUpdateCoins, _onCoins);
        this.RemoveListener(EventID.OnUpdateDiamond, _onDiamonds);
        this.RemoveListener(EventID.OnClickItemSell, _onClickItemSell);
    }

    private static MenuLinks Links => MenuLinks.Current;

    private static void Bind(Button? b, Action a)
    {
        if (b) b!.onClick.AddListener(a);
    }

    // ---------------------------------------------------------------- tabs
    /// <summary>
    /// The Buy page in front. Neither tab switches a page off, so the sale clocks run on behind. A
    /// change of page is logged; choosing the page already in front logs nothing.
    /// </summary>
    public void ClickBtTabBuy()
    {
        if (SellInFront) Links.logEvent("shop_type_buy");
        ShowTab(buy: true);
        ShowTutorialHand(false);
        if (btBuy) btBuy!.gameObject.SetActive(true);
        if (btSell) btSell!.transform.localScale = Vector3.Zero;
        if (textItemObj) textItemObj!.SetActive(true);
        PopupSound.Play(s => s.click);
    }

    /// <summary>The Sell page in front.</summary>
    public void ClickBtTabSell()
    {
        if (!SellInFront) Links.logEvent("shop_type_sell");
        ShowTab(buy: false);
        if (btBuy) btBuy!.gameObject.SetActive(false);
        if (btSell) btSell!.transform.localScale = Vector3.One;
        if (textItemObj) textItemObj!.SetActive(false);
        if (TutorialMarketRunning()) this.PostEvent(EventID.OnNextTutorial, 2);
        PopupSound.Play(s => s.click);
    }

    private void ShowTab(bool buy)
    {
        if (tabBuy) tabBuy!.color = buy ? White : Grey;
        if (tabSell) tabSell!.color = buy ? Grey : White;
        SetCaption(textTitleTapBuy, buy);
        SetCaption(textTitleTapSell, !buy);
        // The page in front is drawn last.
        if (tabBuy) tabBuy!.transform.SetSiblingIndex(buy ? 1 : 0);
        if (tabSell) tabSell!.transform.SetSiblingIndex(buy ? 0 : 1);
    }

    /// <summary>Whether the Sell page is the one in front.</summary>
    public bool SellInFront => tabSell && tabBuy && tabSell!.transform.GetSiblingIndex() > tabBuy!.transform.GetSiblingIndex();

    private void SetCaption(Text? t, bool shown)
    {
        if (!t) return;
        t!.color = shown ? colorTitleShow : colorTitleHide;
        if (t.GetComponent<Outline>() is { } o) o.effectColor = shown ? colorTitleShowOutline : colorTitleHideOutline;
    }

    // ---------------------------------------------------------------- Sell page
    public void ClickSelling()
    {
        SetFilterLook(btSelling, true);
        SetFilterLook(btMyCake, false);
        TweenFilter(btSelling, ScaleFilterOn);
        TweenFilter(btMyCake, ScaleFilterOff);
        SetActive(maskBtSelling, false);
        SetActive(maskBtMyCake, true);
        SaleList?.ShowSelling();
        PopupSound.Play(s => s.click);
    }

    public void ClickMyCake()
    {
        ShowTutorialHand(true);
        SetFilterLook(btMyCake, true);
        SetFilterLook(btSelling, false);
        TweenFilter(btMyCake, ScaleFilterOn);
        TweenFilter(btSelling, ScaleFilterOff);
        SetActive(maskBtMyCake, false);
        SetActive(maskBtSelling, true);
        SaleList?.ShowMyCakes();
        // The market's own first call at start is silent.
        if (numberClickMycake > 0) PopupSound.Play(s => s.click);
        numberClickMycake++;
    }

    /// <summary>The filter's picture and caption (its child 1) white when chosen, grey when not.</summary>
    private static void SetFilterLook(Button? b, bool chosen)
    {
        if (!b) return;
        var tint = chosen ? White : Grey;
        if (b!.GetComponent<Image>() is { } img) img.color = tint;
        if (b.transform.childCount > 1 && b.transform.GetChild(1).gameObject.GetComponent<Text>() is { } caption) caption.color = tint;
    }

    private static void TweenFilter(Button? b, Vector3 scale)
    {
        if (!b) return;
        b!.transform.DOKill();
        b.transform.DOScale(scale, FilterTweenSeconds);
    }

    /// <summary>Puts the selected new cake on sale (the item acts on the event).</summary>
    public void ClickBtSell()
    {
        this.PostEvent(EventID.OnClickButtonSellMarket);
        HideBtSell();
        PlayerPrefs.SetInt(MyConstant.keyTutorialSellCakeFinish, 1);
        PopupSound.Play(s => s.sellCake);
        TutorialManager.instance?.EndSellTutorial();
    }

    /// <summary>A sale item was selected: Sell shows only for a cake not yet offered.</summary>
    public void OnClickItemSell(object? item)
    {
        var record = (item as GameObject)?.GetComponent<PlateCakeUI>()?.plateData;
        if (record is { typeSell: (int)TypeSell.New }) ShowBtSell();
        else HideBtSell();
    }

    public void HideBtSell() => SetActive(btSell, false);
    public void ShowBtSell() => SetActive(btSell, true);

    // ---------------------------------------------------------------- Buy page and wallet
    /// <summary>The selected market item, acted on by the Buy/Use button.</summary>
    public ItemBuy? itemBuy;

    /// <summary>Acts on the selected item; with none, nothing happens.</summary>
    public void ClickBtBuy()
    {
        if (itemBuy is null || !itemBuy) return;
        itemBuy.OnClickButtonBuyMarket();
        PopupSound.Play(s => s.click);
    }

    public void ClickBuyCoin() => OpenShop(TypeCoin.Coin);
    public void ClickBuyDiamond() => OpenShop(TypeCoin.Diamond);

    private static void OpenShop(TypeCoin type)
    {
        if (PopupManager.instance is { } pm) pm.OnShowShop(type);
        else Debug.LogWarning("Market: no popup manager to open the shop");
        PopupSound.Play(s => s.click);
    }

    private static void SetNumber(Text? t, object? n)
    {
        if (t && n is int v) t!.text = v.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c is not null && c) c.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }
}
