namespace CakeGame;

/// <summary>
/// Opens the game's popups, one operation per popup: the popup is made from its template, placed
/// under the scene's "Canvas" in the middle at scale 1, handed its values, and its sound plays.
/// Lives on the boot scene's persistent object; the first instance stays for the whole run.
/// Every operation returns the popup it opened, or null (logged) when it could not.
/// </summary>
public sealed class PopupManager : Component
{
    public const string Folder = "Prefabs/UI/Popup/";
    public const string PathSeeYouAgain = Folder + "PopupSeeYouAgain";
    public const string PathMaxVideo = Folder + "PopupMaxVideo";
    public const string PathNotEnoughCoin = Folder + "popupNotEnoughCoin";
    public const string PathShops = Folder + "PopupShops";
    public const string PathNotEnoughBakingMaterial = Folder + "PopupNotEnoughBakingmaterial";
    public const string PathNotifi = Folder + "PopupNotifi";
    public const string PathAsk = Folder + "PopupAsk";
    public const string PathNotifiUnlockCake = Folder + "PopupNotifiUnlockCake";
    public const string PathNotifiUnlockMinigame = Folder + "PopupNotifiUnlockMinigame";
    public const string PathNotifiPaymentSuccess = Folder + "PopupNotifiPaymentSuccess";
    public const string PathNotifiAccessToSave = Folder + "PopupNotifiAccessToSave";
    public const string PathNotifiBuyItemSuccess = Folder + "PopupNotifiBuyItemSuccess";
    public const string PathNotifiGiftDay = Folder + "PopupNotifiGiftDay";
    public const string PathNotifiGiftLevel = Folder + "PopupNotifiGiftLevel";
    public const string PathAskUpgradeOven = Folder + "PopupAskUpgradeOven";
    public const string PathSellCakeSuccess = Folder + "PopupSellCakeSuccess";

    /// <summary>The live manager; null before the boot scene woke it.</summary>
    public static PopupManager? instance => ManagerSlots.Get<PopupManager>();

    protected override void Awake()
    {
        var live = ManagerSlots.Get<PopupManager>();
        if (live is not null && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        ManagerSlots.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    // ------------------------------------------------------------------ the operations

    public PopupSeeYouAgain? OnShowPopupSeeYouAgain() =>
        Open<PopupSeeYouAgain>(PathSeeYouAgain, s => s.goodBye);

    public PopupLimitVideoAds? OnShowLimitVideoReward()
    {
        return Open<PopupLimitVideoAds>(PathMaxVideo, s => s.openPopupNormal, p =>
        {
            var rt = RectTransform.Of(p.gameObject);
            p.transform.localPosition = Vector3.Zero;
            rt.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
        });
    }

    public PopupNotEnoughCoin? OnShowPopupNotEnoughCoin(TypeCoin typeCoin) =>
        Open<PopupNotEnoughCoin>(PathNotEnoughCoin, s => s.clickItemLock, p => p.typeCoin = typeCoin);

    /// <summary>Opens the coin shop on one side. At most one shop is open: asked again, the open one is kept.</summary>
    public ShopUI? OnShowShop(TypeCoin typeCoin)
    {
        if (ShopUI.Open is { } open)
        {
            Debug.Log("Popups: the shop is open already; no second one");
            return open;
        }
        return Open<ShopUI>(PathShops, s => s.openPopupNormal, p => p.typeCoin = typeCoin);
    }

    public PopupNotEnoughBakingMaterial? OnShowPopupNotEnoughBakingMaterial() =>
        Open<PopupNotEnoughBakingMaterial>(PathNotEnoughBakingMaterial, s => s.clickItemLock);

    public PopupBase? OnShowPopupNotifi(string message) =>
        Open<PopupBase>(PathNotifi, s => s.openPopupNormal, p => { if (p.text) p.text!.text = message ?? ""; });

    public PopupAsk? OnShowPopupAsk(ActionPopupAsk action, string message) =>
        Open<PopupAsk>(PathAsk, s => s.openPopupNormal, p =>
        {
            if (p.text) p.text!.text = message ?? "";
            p.actionPopupAsk = action;
        });

    public PopupNotifiUnlockCake? OnShowPopupNotifiUnlockCake(int indexCake) =>
        Open<PopupNotifiUnlockCake>(PathNotifiUnlockCake, s => s.unlockCake, p => p.indexCake = indexCake);

    public PopupNotifiUnlockMinigame? OnShowPopupNotifiUnlockMinigame(TypeMinigame typeMinigame) =>
        Open<PopupNotifiUnlockMinigame>(PathNotifiUnlockMinigame, s => s.unlockMinigame, p => p.typeMinigame = typeMinigame);

    /// <summary>The same for callers that hold the mini-game as its number.</summary>
    public PopupNotifiUnlockMinigame? OnShowPopupNotifiUnlockMinigame(int typeMinigame)
    {
        if (!Enum.IsDefined((TypeMinigame)typeMinigame))
        {
            Debug.LogWarning($"Popups: {typeMinigame} is not a mini-game; no unlock notice");
            return null;
        }
        return OnShowPopupNotifiUnlockMinigame((TypeMinigame)typeMinigame);
    }

    public PopupNotifiPaymentSuccess? OnShowPopupNotifiPaymentSuccess(TypeCoin typeCoin, int value) =>
        Open<PopupNotifiPaymentSuccess>(PathNotifiPaymentSuccess, s => s.paymentSuccess, p =>
        {
            p.typeCoin = typeCoin;
            p.value = value;
        });

    /// <summary>Asks for the storage permission's notice; opens nothing while the permission is held.</summary>
    public PopupBase? OnShowPopupNotifiAccessMemmory()
    {
        if (CheckPeimission()) return null;
        return Open<PopupBase>(PathNotifiAccessToSave, s => s.openPopupNormal);
    }

    public PopupNotifiBuyItemSuccess? OnShowPopupBuyItemSuccess(Sprite? sprite) =>
        Open<PopupNotifiBuyItemSuccess>(PathNotifiBuyItemSuccess, s => s.buySuccessItemInMarket, p =>
        {
            if (p.imageItem) p.imageItem!.sprite = sprite;
        });

    public PopupNotifiGiftDay? OnShowPopupGiftDay(int diamond) =>
        Open<PopupNotifiGiftDay>(PathNotifiGiftDay, s => s.gifDiamondPopup, p => p.diamondGift = diamond);

    /// <summary>Shows a level-gift notice: <paramref name="prepared"/> when one was made ahead (see
    /// <see cref="PrepareGiftLevel"/>), else one made now.</summary>
    public PopupNotifiGiftLevel? OnShowPopupGiftLevel(int value1, int value2, int level, Sprite? icon1, Sprite? icon2, PopupNotifiGiftLevel? prepared = null)
    {
        Debug.Log(PopupNotifiGiftLevel.ShownLine(level));
        // Filled here rather than through a callback, which would be a new closure for every notice.
        var p = Open<PopupNotifiGiftLevel>(PathNotifiGiftLevel, GiftLevelSound, prepared, null);
        if (p is null) return null;
        p.Level = level;
        p.value1 = value1;
        p.value2 = value2;
        if (p.iconItem1) p.iconItem1!.sprite = icon1;
        if (p.iconItem2) p.iconItem2!.sprite = icon2;
        return p;
    }

    private static readonly Func<SoundManager, AudioClip?> GiftLevelSound = s => s.gifLevel;

    public PopupAskBuyTool? OnShowPopupAskBuyTool(ItemBuy itemBuy) =>
        Open<PopupAskBuyTool>(PathAskUpgradeOven, s => s.openPopupNormal, p => p.itemBuy = itemBuy);

    public PopupSellCakeSuccess? OnShowPopupSellCakeSuccess(int number) =>
        Open<PopupSellCakeSuccess>(PathSellCakeSuccess, s => s.sellCakeSuccess, p => p.numberCakeSellSuccess = number);

    /// <summary>Whether pictures may be saved to the gallery (on the desktop: always).</summary>
    public bool CheckPeimission() => PopupLinks.Current.checkPermission();

    /// <summary>A level-gift notice made now and kept hidden under the scene's canvas, for a screen that
    /// will show it in play (the mini-games' end screen makes its notices behind the curtain).</summary>
    public PopupNotifiGiftLevel? PrepareGiftLevel()
    {
        // Nowhere to put it yet: the notice is made when it is shown, as any popup.
        if (GameObject.Find(UI.SceneCanvasName) is null) return null;
        var notice = Make<PopupNotifiGiftLevel>(PathNotifiGiftLevel);
        if (notice is null) return null;
        notice.MakePartsAhead();
        notice.gameObject.SetActive(false);
        return notice;
    }

    // ------------------------------------------------------------------ opening

    private static T? Open<T>(string path, Func<SoundManager, AudioClip?> sound, Action<T>? fill = null) where T : Component =>
        Open<T>(path, sound, null, fill);

    private static T? Open<T>(string path, Func<SoundManager, AudioClip?> sound, T? prepared, Action<T>? fill) where T : Component
    {
        T? popup;
        if (prepared is not null && prepared && !prepared.gameObject.activeSelf)
        {
            popup = prepared;
            // Shown over whatever the scene put on the canvas since it was made.
            popup.transform.SetAsLastSibling();
            popup.gameObject.SetActive(true);
        }
        else popup = Make<T>(path);
        if (popup is null) return null;
        fill?.Invoke(popup);
        PopupSound.Play(sound);
        return popup;
    }

    private static T? Make<T>(string path) where T : Component
    {
        var canvas = GameObject.Find(UI.SceneCanvasName);
        if (canvas is null)
        {
            Debug.LogError($"Popups: the scene has no object named \"{UI.SceneCanvasName}\"; '{path}' is not shown");
            return null;
        }
        if (!Prefab.Exists(path))
        {
            Debug.LogError($"Popups: no template '{path}'; nothing is shown");
            return null;
        }
        var go = Instantiate(Prefab.At(path));
        go.transform.SetParent(canvas.transform, true);
        // The canvas's middle (its own origin) rather than the world's: a camera that moved away from
        // the world origin still shows the popup in the middle of the screen.
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var popup = go.GetComponent<T>();
        if (popup is null)
        {
            Debug.LogError($"Popups: template '{path}' has no {typeof(T).Name}; it is removed");
            Destroy(go);
            return null;
        }
        return popup;
    }
}
