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
    public ScrollRect? scrollTextContentItem;
    public Button? btIngredient, btToppers, btTools, btHouse;
    public GameObject? maskBtIngredient, maskBtTopper, maskBtTools, maskBtHouse;
    public GameObject? panelIngredient, panelTopper, panelTools, panelHouse, panelTypeTopper;
    public Transform? contentIngredient;
    public List<ScrollTopper> scrollToppers = new();
    public TypeItemBuy typeItemBuy = TypeItemBuy.Ingradient;
    public Vector3 scaleSelectTabBuy = new(1f, 0.95f, 1f), scaleSelectTabBuyBegin = new(0.8243137f, 0.8243137f, 0.8243137f);
    public static readonly Color LabelGrey = new(200, 200, 200);

    // ---------------------------------------------------------------- Sell page
    public Button? btSelling, btMyCake, btSell;
    public GameObject? maskBtSelling, maskBtMyCake;
    public GameObject? panelMyCake;

    // ---------------------------------------------------------------- wallet
    public Text? textCoin, textDiamond;
    public Button? btBuyCoin, btBuyDiamond;

    public int numberClickMycake;

    private readonly Action<object?> _onCoins, _onDiamonds, _onClickItemSell, _onClickItemBuy, _onChangeTypeTopper;

    public MenuMarket()
    {
        _onCoins = n => SetNumber(textCoin, n);
        _onDiamonds = n => SetNumber(textDiamond, n);
        _onClickItemSell = OnClickItemSell;
        _onClickItemBuy = OnClickItemBuy;
        _onChangeTypeTopper = t => { if (t is int i) OnChangeTypeTopper(i); };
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
        this.RegisterListener(EventID.OnClickItemBuy, _onClickItemBuy);
        this.RegisterListener(EventID.OnChangeTypeTopper, _onChangeTypeTopper);
        Bind(btTabBuy, ClickBtTabBuy);
        Bind(btIngredient, ClickBtIngredient);
        Bind(btToppers, ClickBtTopper);
        Bind(btTools, ClickBtTools);
        Bind(btHouse, ClickBtHouse);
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
        if (btIngredient) btIngredient!.transform.localScale = scaleSelectTabBuy;
        foreach (var (list, button, mask) in Lists())
            if (list != TypeItemBuy.Ingradient && button) button!.transform.localScale = scaleSelectTabBuyBegin;
        ShowListPanels(typeItemBuy);
        ClickMyCake();
        Invoke(SetText, 1f);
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
        this.RemoveListener(EventID.OnClickItemBuy, _onClickItemBuy);
        this.RemoveListener(EventID.OnChangeTypeTopper, _onChangeTypeTopper);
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
        if (textItemObj) textItemObj!.SetActive(typeItemBuy != TypeItemBuy.Toppers);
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
        Cover(tabBuy, btTabBuy, covered: !buy);
        Cover(tabSell, btTabSell, covered: buy);
    }

    /// <summary>
    /// The page behind shows only its tab: everything else on it lies under the page in front, so it is
    /// not drawn (a list of many cakes would be drawn unseen). It stays active, so the sale clocks run on.
    /// </summary>
    private static void Cover(Image? page, Button? tab, bool covered)
    {
        if (!page) return;
        var t = page!.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (tab && ReferenceEquals(child, tab!.gameObject)) continue;
            var group = child.GetComponent<CanvasGroup>() ?? (covered ? child.AddComponent<CanvasGroup>() : null);
            if (group is not null) group.alpha = covered ? 0f : 1f;
        }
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
        b.transform.DOScale(scale, FilterTweenSeconds).Forget();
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

    public void ClickBtIngredient() => ChooseList(TypeItemBuy.Ingradient);
    public void ClickBtTopper() => ChooseList(TypeItemBuy.Toppers);
    public void ClickBtTools() => ChooseList(TypeItemBuy.Tools);
    public void ClickBtHouse() => ChooseList(TypeItemBuy.House);

    private IEnumerable<(TypeItemBuy list, Button? button, GameObject? mask)> Lists()
    {
        yield return (TypeItemBuy.Ingradient, btIngredient, maskBtIngredient);
        yield return (TypeItemBuy.Toppers, btToppers, maskBtTopper);
        yield return (TypeItemBuy.Tools, btTools, maskBtTools);
        yield return (TypeItemBuy.House, btHouse, maskBtHouse);
    }

    private GameObject? PanelOf(TypeItemBuy list) => list switch
    {
        TypeItemBuy.Ingradient => panelIngredient,
        TypeItemBuy.Toppers => panelTopper,
        TypeItemBuy.Tools => panelTools,
        _ => panelHouse,
    };

    /// <summary>
    /// Shows one Buy list. Choosing another list forgets the selected item (its list, shown again, hands
    /// it back); choosing the current one keeps it. The texts clear either way.
    /// </summary>
    public void ChooseList(TypeItemBuy list)
    {
        if (typeItemBuy != list)
        {
            itemBuy = null;
            if (btBuy) btBuy!.interactable = false;
            Links.logEvent("shop_buy_" + list);
        }
        typeItemBuy = list;
        this.PostEvent(EventID.OnChangeTypeItemBuy, list);
        ShowListPanels(list);
        if (textTitleItem) textTitleItem!.text = "";
        if (textContentItem) textContentItem!.text = "";
        foreach (var (l, button, mask) in Lists())
        {
            if (button)
            {
                button!.transform.DOKill();
                var tween = button.transform.DOScale(l == list ? scaleSelectTabBuy : scaleSelectTabBuyBegin, 0.5f);
                if (l == list) tween.SetEase(Ease.OutBack);
            }
            SetActive(mask, l != list);
        }
        PopupSound.Play(s => s.click);
    }

    private void ShowListPanels(TypeItemBuy list)
    {
        foreach (var (l, _, _) in Lists()) SetActive(PanelOf(l), l == list);
        SetActive(panelTypeTopper, list == TypeItemBuy.Toppers);
        SetActive(textItemObj, list != TypeItemBuy.Toppers);
    }

    /// <summary>An item was tapped: its texts show and the Buy/Use button follows it.</summary>
    public void OnClickItemBuy(object? obj)
    {
        var item = (obj as GameObject)?.GetComponent<ItemBuy>();
        if (item is null) return;
        itemBuy = item;
        if (textTitleItem) textTitleItem!.text = item.title;
        if (textContentItem) textContentItem!.text = item.content;
        if (scrollTextContentItem) scrollTextContentItem!.verticalNormalizedPosition = 1f;
        var (label, active) = BuyLabel(item, typeItemBuy);
        if (btBuy) btBuy!.interactable = active;
        if (textBtBuy)
        {
            if (label is not null) PopupKit.SetTranslated(textBtBuy, label);
            textBtBuy!.color = active ? White : LabelGrey;
        }
    }

    /// <summary>
    /// The Buy/Use button for a selected item: "buy" for goods not owned (ingredients always), greyed for
    /// an owned topper (its label kept), "use" for an owned tool or house, greyed while it is in use.
    /// </summary>
    public static (string? term, bool active) BuyLabel(ItemBuy item, TypeItemBuy list)
    {
        if (!item.isUnlock) return ("buy", true);
        if (list == TypeItemBuy.Toppers) return (null, false);
        return ("use", !item.isUse);
    }

    public void SetText()
    {
        if (textBtBuy) PopupKit.SetTranslated(textBtBuy, "buy");
    }

    /// <summary>Short ingredients of the current cake's recipe go first, the last one moved first of all.</summary>
    public void SortIngredient()
    {
        if (contentIngredient is null) return;
        var items = new List<ItemBuy>();
        for (int i = 0; i < contentIngredient.childCount; i++)
            if (contentIngredient.GetChild(i).gameObject is { activeSelf: true } go && go.GetComponent<ItemBuy>() is { } item) items.Add(item);
        foreach (var item in items)
        {
            int need = ItemBuy.NeededFor(item.bakingMaterial);
            if (need > 0 && StoredValues.ReadInt(Gamemanager.StockKeyOf(item.bakingMaterial)) < need)
                item.transform.SetAsFirstSibling();
        }
    }

    /// <summary>Only the chosen category's list shows.</summary>
    public void OnChangeTypeTopper(int t)
    {
        foreach (var list in scrollToppers)
            if (list) list.gameObject.SetActive((int)list.typeTopper == t);
    }

    /// <summary>Acts on the selected item; with none, nothing happens.</summary>
    public void ClickBtBuy()
    {
        if (itemBuy is null || !itemBuy) return;
        itemBuy.Click();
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
