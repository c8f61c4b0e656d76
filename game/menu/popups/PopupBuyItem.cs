namespace CakeGame;

/// <summary>
/// The question over the decoration table when a locked stamp or plate is tapped: its picture and price,
/// Yes to pay, No to close, and the video button (greyed on the desktop, where it says videos cannot be
/// watched here). A bought item is stored, drawn unlocked and put on the cake or the plate at once.
/// </summary>
public sealed class PopupBuyItem : Component
{
    public Button? btYes, btNo, btWatchAdsToUnlock;
    public Text? textPrice, text, text1;
    /// <summary>The line the video button shows where no video can be watched.</summary>
    public Text? textNoVideo;
    public Image? imageItem, imageIconTypeCoin, imagePanel;
    public Sprite? coinSprite, diamondSprite;
    /// <summary>The last locked item tapped (kept after closing).</summary>
    public GameObject? item;
    public GameObject? bg;
    /// <summary>The pending item while the popup is open; cleared when it closes or pays.</summary>
    public ItemStamp? itemStamp;
    public ItemPlate? itemPlate;

    public const string ReasonUnlockItem = "show_video_unlock_item";
    public const string TemplateEffectUnlock = "Prefabs/effect_unlockStamp";
    public const string TermQuestion = "do_you_want_buy_item", TermPrice = "price", PricePlaceholder = "@PRICE@";
    public const float PanelAlpha = 0.8f;

    private static readonly Color Dimmed = new(0, 0, 0, 128);
    private Action<object?>? _onStampLock, _onPlateLock;
    private bool _isOpen;
    /// <summary>The item a video was asked for; only its own request's outcome unlocks it.</summary>
    private GameObject? _videoFor;

    public bool IsOpen => _isOpen;

    protected override void Awake()
    {
        // Heard from the start: the popup is a closed object of the scene, not made when needed.
        _onStampLock = p => { if (p is GameObject go && go && go.GetComponent<ItemStamp>() is { } s) OnClickStampItemUnlock(s); };
        _onPlateLock = p => { if (p is GameObject go && go && go.GetComponent<ItemPlate>() is { } i) OnClickPlateItemLock(i); };
        this.RegisterListener(EventID.OnClickStampItemLock, _onStampLock);
        this.RegisterListener(EventID.OnClickPlateItemLock, _onPlateLock);
    }

    protected override void Start()
    {
        btNo?.onClick.AddListener(ClickNo);
        btYes?.onClick.AddListener(ClickYes);
        btWatchAdsToUnlock?.onClick.AddListener(ClickWatchVideoToUnlock);
        PopupKit.SetTranslated(text1, TermPrice);
        if (imageItem) imageItem!.color = Dimmed;
        if (!VeskoAdvertising.HasAdNetwork && btWatchAdsToUnlock && btWatchAdsToUnlock!.image is { } look)
            look.color = new Color(165, 165, 165, 255); // greyed: the tap only explains why
        Close(instant: true);
    }

    protected override void OnDestroy()
    {
        if (_onStampLock is not null) this.RemoveListener(EventID.OnClickStampItemLock, _onStampLock);
        if (_onPlateLock is not null) this.RemoveListener(EventID.OnClickPlateItemLock, _onPlateLock);
    }

    // ------------------------------------------------------------------ opening
    public void OnClickStampItemUnlock(ItemStamp stamp)
    {
        itemPlate = null;
        itemStamp = stamp;
        Open(stamp.gameObject, stamp.image?.sprite, stamp.price, stamp.typeCoin);
    }

    public void OnClickPlateItemLock(ItemPlate plate)
    {
        itemStamp = null;
        itemPlate = plate;
        Open(plate.gameObject, plate.image?.sprite, plate.price, plate.typeCoin);
    }

    private void Open(GameObject obj, Sprite? picture, int price, TypeCoin coin)
    {
        item = obj;
        _videoFor = null;
        var amount = PopupKit.Number(price);
        if (textPrice) textPrice!.text = "-" + amount;
        PopupKit.SetTranslated(text, TermQuestion, (PricePlaceholder, amount + " " + CurrencyWord(coin)));
        if (imageItem)
        {
            imageItem!.sprite = picture;
            if (picture is not null) imageItem.SetNativeSize();
            // Large pictures are fitted into the disc.
            float side = picture is null ? 1 : Math.Max(picture.rect.width, picture.rect.height);
            float fit = side > PictureBox ? PictureBox / side : 1f;
            imageItem.transform.localScale = new Vector3(fit, fit, 1);
        }
        if (imageIconTypeCoin) imageIconTypeCoin!.sprite = coin == TypeCoin.Diamond ? diamondSprite : coinSprite;
        if (textNoVideo) textNoVideo!.gameObject.SetActive(false);
        Debug.Log($"Buy: '{picture?.name}' for {amount} {coin}");
        Show(true);
    }

    /// <summary>Pictures are shown at most this many reference pixels on a side.</summary>
    public const float PictureBox = 300f;

    public static string CurrencyWord(TypeCoin coin) => coin == TypeCoin.Diamond ? "DIAMOND" : "COIN";

    public void Show(bool isShow)
    {
        if (isShow) Open();
        else Close(instant: false);
    }

    private void Open()
    {
        _isOpen = true;
        if (imagePanel)
        {
            imagePanel!.raycastTarget = true;
            imagePanel.DOKill();
            imagePanel.DOFade(PanelAlpha, 0.5f).SetEase(Ease.Linear).Forget();
        }
        if (bg)
        {
            bg!.transform.DOKill();
            float s = BakingManagers.Manager is { scalePopup: > 0 } gm ? gm.scalePopup : 1f;
            bg.transform.DOScale(new Vector3(s, s, 1), 0.3f).SetEase(Ease.OutBack).Forget();
        }
        if (imageItem) imageItem!.color = Color.White;
    }

    private void Close(bool instant)
    {
        _isOpen = false;
        if (imagePanel)
        {
            imagePanel!.raycastTarget = false;
            imagePanel.DOKill();
            if (instant) { var c = imagePanel.color; c.A = 0; imagePanel.color = c; }
            else imagePanel.DOFade(0f, 0.5f).SetEase(Ease.Linear).Forget();
        }
        if (bg)
        {
            bg!.transform.DOKill();
            if (instant) bg.transform.localScale = Vector3.Zero;
            else bg.transform.DOScale(Vector3.Zero, 0.3f).SetEase(Ease.OutCubic).Forget();
        }
        if (imageItem) imageItem!.color = Dimmed;
        itemStamp = null;
        itemPlate = null;
    }

    // ------------------------------------------------------------------ the buttons
    public void ClickNo()
    {
        Show(false);
        BakingManagers.Play(s => s.closePopup);
    }

    /// <summary>Pays in the item's own currency. The pending item is let go of inside this call, so a second tap pays nothing.</summary>
    public void ClickYes()
    {
        var stamp = itemStamp;
        var plate = itemPlate;
        if (stamp is null && plate is null) return;
        int price = stamp?.price ?? plate!.price;
        var coin = stamp?.typeCoin ?? plate!.typeCoin;
        if (stamp?.isUnlock ?? plate!.isUnlock)
        {
            // Unlocked meanwhile (a video, another path): never charged again.
            Debug.Log("Buy: already unlocked; nothing is charged");
            (itemStamp, itemPlate) = (null, null);
            Unlocked(stamp, plate);
            return;
        }
        var gm = BakingManagers.Manager;
        if (gm is null || !gm) { Debug.LogWarning("Buy: no game manager; nothing is paid"); return; }
        int have = coin == TypeCoin.Diamond ? gm.diamond : gm.coins;
        if (price < 0 || have < price)
        {
            Debug.Log("money_spend_not_enough");
            PopupManager.instance?.OnShowPopupNotEnoughCoin(coin);
            return;
        }
        (itemStamp, itemPlate) = (null, null);
        // Granted first, then paid: the wallet's flush stores both, so a crash never takes the coins alone.
        Grant(stamp, plate);
        if (coin == TypeCoin.Diamond) gm.UpdateDiamond(-price);
        else gm.UpdateCoin(-price);
        Unlocked(stamp, plate);
    }

    public void ClickWatchVideoToUnlock()
    {
        if (itemStamp is null && itemPlate is null) return;
        if (!VeskoAdvertising.HasAdNetwork)
        {
            if (textNoVideo)
            {
                PopupKit.SetTranslated(textNoVideo, VideoTerms.NotOnThisComputer);
                textNoVideo!.gameObject.SetActive(true);
            }
            Debug.Log("Buy: videos cannot be watched on this computer; nothing is unlocked");
            BakingManagers.Play(s => s.clickCanNotItem);
            return;
        }
        if (VeskoAdvertising.IsReachVideoLimit())
        {
            PopupManager.instance?.OnShowLimitVideoReward();
            return;
        }
        if (!VeskoAdvertising.IsRewardedAdReady()) return;
        var requested = item;
        _videoFor = requested;
        VeskoAdvertising.ShowRewardedAd(ReasonUnlockItem, status =>
        {
            if (status == Constants.AdsStatus.Completed && ReferenceEquals(_videoFor, requested)) WatchVideoAdSuccess();
        });
    }

    /// <summary>This popup's own video paid: the item it was asked for is unlocked free, if it is still the pending one.</summary>
    public void WatchVideoAdSuccess()
    {
        var stamp = itemStamp;
        var plate = itemPlate;
        _videoFor = null;
        if (stamp is null && plate is null) return;
        if (!ReferenceEquals(item, stamp?.gameObject ?? plate!.gameObject)) return;
        (itemStamp, itemPlate) = (null, null);
        Grant(stamp, plate);
        PlayerPrefs.Save();
        Unlocked(stamp, plate);
    }

    // ------------------------------------------------------------------ unlocking
    /// <summary>Writes the unlock (not flushed: the caller's flush stores it with what it pays).</summary>
    private static void Grant(ItemStamp? stamp, ItemPlate? plate)
    {
        if (stamp is not null)
        {
            if (stamp.key.Length == 0) { Debug.LogWarning("Buy: the stamp has no unlock record"); return; }
            // A missing record is the first-run one; a short one is padded with locked entries.
            var rec = InfoTypeTopper.Load(stamp.key) ?? InfoTypeTopper.CreateDefault(stamp.index + 1);
            rec.PadTo(stamp.index + 1);
            rec.SetUnlocked(stamp.index, true);
            PlayerPrefs.SetString(stamp.key, rec.ToJson());
        }
        else if (plate is not null) PlayerPrefs.SetInt(PlateCatalogue.KeyUnlockPlateItem + plate.index, MyConstant.unlockValue);
    }

    private void Unlocked(ItemStamp? stamp, ItemPlate? plate)
    {
        var picture = stamp?.image?.sprite ?? plate?.image?.sprite;
        string name = picture?.name ?? "";
        if (stamp is not null)
        {
            stamp.isUnlock = true;
            if (stamp.image) stamp.image!.color = Color.White;
            stamp.Click();
        }
        else if (plate is not null)
        {
            plate.Unlock();
            plate.Click();
        }
        Show(false);
        AddEffect();
        BakingManagers.Play(s => s.unlockItemInSceneDesignCake);
        BakingManagers.Analytics("Item_unlock_" + name);
        Debug.Log($"Buy: '{name}' unlocked");
    }

    /// <summary>The burst in the middle of the view (particles live in the world, not on the interface canvas).</summary>
    private static void AddEffect()
    {
        if (!Prefab.Exists(TemplateEffectUnlock)) return;
        var fx = Instantiate(Content.LoadTemplate(TemplateEffectUnlock));
        var at = Camera.main is { } cam && cam ? cam.transform.position : Vector3.Zero;
        fx.transform.position = new Vector3(at.X, at.Y, 0);
        fx.transform.localScale = Vector3.One;
    }
}
