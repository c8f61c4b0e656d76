namespace CakeGame;

/// <summary>The market's Buy lists.</summary>
public enum TypeItemBuy { Ingradient = 0, Toppers = 1, Tools = 2, House = 3 }

/// <summary>
/// One market item: an ingredient, a topper, a tool or a house. The first tap selects it (the market
/// shows its title and description), a further tap or the market's Buy/Use button acts on it: an
/// ingredient is bought one unit at a time, a topper once, a tool or house once after a question, and
/// an owned tool or house is put in use, one per family. The purchases themselves are
/// <see cref="MarketGoods"/>'s (grant, then pay).
/// </summary>
public class ItemBuy : Component
{
    public TypeItemBuy type;
    public BakingMaterial bakingMaterial;
    public TypeTopper typeTopper;
    public TypeItemTool typeItemTool;
    public TypeItemHouse typeItemHouse;
    public TypeCoin typeCoin;
    public int price;
    public int number;
    public string title = "", content = "";
    public bool isSelect, isUnlock, isUse;
    public int numberClick;
    /// <summary>A topper's place in its category's unlock record, set when its list is built.</summary>
    public int position;
    /// <summary>How many toppers the category's list holds (the record is padded to it).</summary>
    public int catalogueCount;

    public Button? button;
    public Image? iconImage;
    public Text? textPrice, textX;
    public GameObject? imageEnough, imageTick, mask, selectImage;
    public Image? coinIcon, diamondIcon;

    private readonly Action<object?> _onClickItemBuy, _onUseItemBuy;
    private bool _started;

    public ItemBuy()
    {
        _onClickItemBuy = OnClickItemBuy;
        _onUseItemBuy = o => { if (o is ItemBuy item) OnUseItemBuy(item); };
    }

    private static Gamemanager? Gm => ManagerSlots.Get<Gamemanager>();

    protected override void Start()
    {
        _started = true;
        this.RegisterListener(EventID.OnClickItemBuy, _onClickItemBuy);
        this.RegisterListener(EventID.OnUseItemBuy, _onUseItemBuy);
        if (button) button!.onClick.AddListener(Click);
        if (coinIcon) coinIcon!.gameObject.SetActive(typeCoin == TypeCoin.Coin);
        if (diamondIcon) diamondIcon!.gameObject.SetActive(typeCoin == TypeCoin.Diamond);
        if (textPrice) textPrice!.text = PopupKit.Number(price);
        SetTitleAndContent();
        Refresh();
        ShowUI(false);
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnClickItemBuy, _onClickItemBuy);
        this.RemoveListener(EventID.OnUseItemBuy, _onUseItemBuy);
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        Refresh();
        // Its list shown again: the market takes the selected item back (toppers excepted).
        if (isSelect && type != TypeItemBuy.Toppers) this.PostEvent(EventID.OnClickItemBuy, gameObject);
    }

    // ---------------------------------------------------------------- what the item is
    /// <summary>Ownership, use, the ingredient's stock and the marks that show them.</summary>
    public void Refresh()
    {
        var gm = Gm;
        switch (type)
        {
            case TypeItemBuy.Ingradient:
                isUnlock = isUse = false;
                number = gm?.GetNumberBakingMaterial(bakingMaterial) ?? 0;
                if (textX) textX!.text = "x" + PopupKit.Number(number);
                bool enough = number >= NeededFor(bakingMaterial);
                SetActive(imageEnough, enough);
                Wait(!enough);
                break;
            case TypeItemBuy.Toppers:
                isUnlock = InfoTypeTopper.Load(InfoTypeTopper.KeyOf(typeTopper))?.IsUnlocked(position) ?? false;
                isUse = false;
                SetActive(imageEnough, isUnlock);
                break;
            case TypeItemBuy.Tools:
                isUnlock = MarketGoods.IsOwned(typeItemTool);
                isUse = MarketGoods.IsInUse(typeItemTool);
                SetActive(imageEnough, isUnlock && isUse);
                break;
            case TypeItemBuy.House:
                isUnlock = MarketGoods.IsOwned(typeItemHouse);
                isUse = MarketGoods.IsInUse(typeItemHouse);
                SetActive(imageEnough, isUnlock && isUse);
                break;
        }
        if (textX) textX!.gameObject.SetActive(type == TypeItemBuy.Ingradient);
        // Owned goods are not sold again: their price goes.
        if (textPrice) textPrice!.transform.parent?.gameObject.SetActive(type == TypeItemBuy.Ingradient || !isUnlock);
    }

    /// <summary>What the current cake's recipe needs of an ingredient (0 when it needs none).</summary>
    public static int NeededFor(BakingMaterial m) =>
        Gm?.cake is { } cake && cake.dictionaryBakingMaterial.TryGetValue(m, out int n) ? n : 0;

    /// <summary>The translated title and description (toppers keep theirs).</summary>
    public void SetTitleAndContent()
    {
        switch (type)
        {
            case TypeItemBuy.Ingradient:
                var row = Ingredients.Of(bakingMaterial);
                title = LanguageTexts.GetValue(row.titleTerm);
                content = LanguageTexts.GetValue(row.descriptionTerm);
                break;
            case TypeItemBuy.Tools when MarketGoods.LevelOf(typeItemTool) > 0:
                string percent = PercentOf(typeItemTool);
                bool whisk = MarketGoods.BaseOf(typeItemTool) == TypeItemTool.EggWhisk0;
                title = LanguageTexts.GetValue(whisk ? "hand_mixer_title" : "oven_fish");
                content = LanguageTexts.ReplacePlaceholder(LanguageTexts.GetValue(whisk ? "hand_mixer" : "grumpy_oven_fish"),
                    whisk ? "@PECENT_HAND_MIX@" : "@PECENT_OVEN_FISH@", percent);
                break;
            case TypeItemBuy.House:
                bool bakery = MarketGoods.BaseOf(typeItemHouse) == TypeItemHouse.Bakery0;
                string level = PopupKit.Number(MarketGoods.LevelOf(typeItemHouse) + 1);
                title = LanguageTexts.ReplacePlaceholder(LanguageTexts.GetValue(bakery ? "bakery_level" : "game_center_title"),
                    bakery ? "@BAKERY_LEVEL@" : "@LEVEL_GAME_CENTER@", level);
                content = LanguageTexts.ReplacePlaceholder(LanguageTexts.GetValue(bakery ? "bakery_level_description" : "game_center_description"),
                    bakery ? "@PECENT_BAKERY@" : "@NUMBER_COIN@", HouseBonusOf(typeItemHouse));
                break;
        }
    }

    /// <summary>A tool's speed-up: 20%, 40% or 60%.</summary>
    public static string PercentOf(TypeItemTool t) => PopupKit.Number(20 * MarketGoods.LevelOf(t)) + "%";

    /// <summary>A house's bonus: 0%, 10%, 15% or 20%.</summary>
    public static string HouseBonusOf(TypeItemHouse h) => MarketGoods.LevelOf(h) switch { 1 => "10%", 2 => "15%", 3 => "20%", _ => "0%" };

    // ---------------------------------------------------------------- taps
    /// <summary>The first tap selects; a further tap on the selected item acts on it.</summary>
    public void Click()
    {
        SetTitleAndContent();
        numberClick++;
        if (numberClick == 1) PopupSound.Play(s => s.click);
        else ShowPopupAskBuy();
        this.PostEvent(EventID.OnClickItemBuy, gameObject);
        ShowUI(true);
    }

    /// <summary>Another item was tapped: this one lets go.</summary>
    public void OnClickItemBuy(object? other)
    {
        if (ReferenceEquals(other, gameObject)) return;
        numberClick = 0;
        isSelect = false;
        ShowUI(false);
    }

    /// <summary>The act of a selected item: a question first for a tool or house not owned yet.</summary>
    public void ShowPopupAskBuy()
    {
        if (!isSelect) return;
        bool equipment = type is TypeItemBuy.Tools or TypeItemBuy.House;
        if (equipment && !isUnlock)
        {
            if (PopupManager.instance is { } pm) pm.OnShowPopupAskBuyTool(this);
            else Debug.LogWarning("Market: no popup manager to ask about a purchase");
            return;
        }
        OnClickButtonBuyMarket();
    }

    /// <summary>Buys the selected item, or puts an owned tool or house in use; then every item refreshes.</summary>
    public virtual void OnClickButtonBuyMarket()
    {
        if (isSelect && Gm is { } gm)
        {
            var outcome = type switch
            {
                TypeItemBuy.Ingradient => MarketGoods.BuyIngredient(gm, bakingMaterial, price, typeCoin),
                TypeItemBuy.Toppers => MarketGoods.BuyTopper(gm, typeTopper, position, catalogueCount, price, typeCoin),
                TypeItemBuy.Tools => MarketGoods.BuyTool(gm, typeItemTool, price, typeCoin),
                _ => MarketGoods.BuyHouse(gm, typeItemHouse, price, typeCoin),
            };
            Debug.Log($"Market: {name} {outcome}");
            switch (outcome)
            {
                case MarketGoods.Outcome.ShortOfMoney:
                    PopupManager.instance?.OnShowPopupNotEnoughCoin(typeCoin);
                    break;
                case MarketGoods.Outcome.Bought or MarketGoods.Outcome.PutInUse:
                    Announce(outcome);
                    break;
            }
            Refresh();
            if (outcome == MarketGoods.Outcome.Bought)
            {
                PlayPrice();
                this.PostEvent(EventID.OnClickItemBuy, gameObject);
            }
        }
        this.PostEvent(EventID.OnUseItemBuy, this);
    }

    private void Announce(MarketGoods.Outcome outcome)
    {
        var log = MenuLinks.Current.logEvent;
        switch (type)
        {
            case TypeItemBuy.Ingradient:
                log("buy_item_" + bakingMaterial);
                break;
            case TypeItemBuy.Toppers:
                PopupSound.Play(s => s.buyTopperSuccess);
                log("buy_item_topper_" + typeTopper);
                if (iconImage && iconImage!.sprite is { } s) log("Item_unlock_" + s.name);
                break;
            case TypeItemBuy.Tools:
                PopupSound.Play(s => s.buyToolSuccess);
                log("buy_item_" + typeItemTool);
                break;
            case TypeItemBuy.House:
                if (outcome == MarketGoods.Outcome.Bought) log("buy_item_House_" + typeItemHouse);
                this.PostEvent(EventID.OnBuySuccessHouse, this);
                break;
        }
    }

    // ---------------------------------------------------------------- the small animations
    public const string AnimBuy = "buy", AnimIdle = "idle", AnimDiamond = "animation", AnimWait = "wait";
    public const float WaitDegrees = 7f, WaitSeconds = 0.55f, IdleSeconds = 0.7f;

    /// <summary>What the price's coin or diamond and the ingredient's picture are playing ("" when still).</summary>
    public string coinAnimation = "", diamondAnimation = "", iconAnimation = "";

    /// <summary>A purchase: the coin hops once then breathes; the diamond sparkles once and rests.</summary>
    private void PlayPrice()
    {
        if (typeCoin == TypeCoin.Coin && coinIcon)
        {
            var t = coinIcon!.transform;
            t.DOKill();
            t.localScale = Vector3.One;
            coinAnimation = AnimBuy;
            t.DOPunchScale(new Vector3(0.45f, 0.45f, 0f), 0.45f, 6, 0.6f).OnComplete(() =>
            {
                coinAnimation = AnimIdle;
                t.localScale = Vector3.One;
                t.DOScale(new Vector3(1.1f, 1.1f, 1f), IdleSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Forget();
            }).Forget();
        }
        else if (typeCoin == TypeCoin.Diamond && diamondIcon)
        {
            var t = diamondIcon!.transform;
            t.DOKill();
            t.localScale = Vector3.One;
            t.localEulerAngles = Vector3.Zero;
            diamondAnimation = AnimDiamond;
            t.DOPunchRotation(new Vector3(0f, 0f, 25f), 0.6f, 8, 0.7f).Forget();
            t.DOPunchScale(new Vector3(0.35f, 0.35f, 0f), 0.6f, 5, 0.6f).OnComplete(() => diamondAnimation = "").Forget();
        }
    }

    /// <summary>An ingredient short for the current recipe rocks gently until there is enough.</summary>
    private void Wait(bool on)
    {
        if (!iconImage || (iconAnimation == AnimWait) == on) return;
        var t = iconImage!.transform;
        t.DOKill();
        if (on)
        {
            iconAnimation = AnimWait;
            t.localEulerAngles = new Vector3(0f, 0f, -WaitDegrees);
            t.DOLocalRotate(new Vector3(0f, 0f, WaitDegrees), WaitSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Forget();
        }
        else
        {
            iconAnimation = "";
            t.localEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>Posts that this item acted.</summary>
    public void Use() => this.PostEvent(EventID.OnUseItemBuy, this);

    /// <summary>Some item acted: the marks follow what is owned and in use now; the acting one gets its tick.</summary>
    public void OnUseItemBuy(ItemBuy item)
    {
        Refresh();
        if (ReferenceEquals(item, this) && isUse) SetActive(imageTick, true);
        else if (!isUse) SetActive(imageTick, false);
    }

    /// <summary>Selected or not: the frame, and the mask over goods not owned.</summary>
    public void ShowUI(bool select)
    {
        isSelect = select;
        SetActive(selectImage, select);
        bool full = select || type == TypeItemBuy.Ingradient || isUnlock;
        SetActive(mask, !full);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }
}
