namespace CakeGame;

/// <summary>
/// The coin shop: a list with the rewarded-video item (a video pays 60 coins), Buy and Close.
/// Opened on the coin side it selects the video item, so Buy starts a video at once; on the diamond
/// side it scrolls to the end and selects nothing. The shop sells nothing for money.
/// Where no video can ever be shown (the desktop) the item is drawn greyed with a line that says so,
/// and Buy shows that line as a small notice; nothing is paid or counted.
/// </summary>
public sealed class ShopUI : PopupBase
{
    public const float OpenSeconds = 0.05f;
    public const float NoticeSeconds = 2.5f;

    public TypeCoin typeCoin;
    public Button? btClose, btBuy;
    public ScrollRect? scrollRect;
    public Scrollbar? scrollbar;
    public ItemShop? itemAdsReward;
    /// <summary>The wallet on top, with the side the shop was opened for picked out.</summary>
    public Text? textCoin, textDiamond;
    public Image? highlightCoin, highlightDiamond;
    /// <summary>The line under the list where no video can be watched, and the small notice Buy shows then.</summary>
    public Text? textNoVideo;
    public Image? noticeNoVideo;
    public Text? textNoticeNoVideo;
    /// <summary>The grey the video item and Buy take where no video can be watched.</summary>
    public Color colorNoVideo = new(0xD0, 0xD0, 0xD0);
    /// <summary>Buy's grey face where no video can be watched.</summary>
    public Sprite? buyNoVideo;

    private Tween? _noticeTween;
    private Action<object?>? _onCoins;

    protected override void Awake() => _onCoins = OnUpdateCoins;

    protected override void OnEnable() => this.RegisterListener(EventID.OnUpdateCoins, _onCoins!);

    protected override void OnDisable() => this.RemoveListener(EventID.OnUpdateCoins, _onCoins!);

    // A paid video shows in the wallet at once.
    private void OnUpdateCoins(object? total)
    {
        if (textCoin && total is int coins) textCoin!.text = PopupKit.Number(coins);
    }

    /// <summary>The open shop, if any: at most one is open at a time.</summary>
    public static ShopUI? Open => FindObjectOfType<ShopUI>() is { isClosing: false } s ? s : null;

    protected override void Start()
    {
        if (btClose) btClose!.onClick.AddListener(ClickClose);
        if (btBuy) btBuy!.onClick.AddListener(ClickBuy);
        AddPressFeedback(btClose);
        AddPressFeedback(btBuy);
        var gm = ManagerSlots.Get<Gamemanager>();
        if (textCoin) textCoin!.text = PopupKit.Number(gm?.coins ?? 0);
        if (textDiamond) textDiamond!.text = PopupKit.Number(gm?.diamond ?? 0);
        if (highlightCoin) highlightCoin!.gameObject.SetActive(typeCoin == TypeCoin.Coin);
        if (highlightDiamond) highlightDiamond!.gameObject.SetActive(typeCoin == TypeCoin.Diamond);
        bool videos = VeskoAdvertising.HasAdNetwork;
        if (textNoVideo)
        {
            textNoVideo!.gameObject.SetActive(!videos);
            PopupKit.SetTranslated(textNoVideo, VideoTerms.NotOnThisComputer);
        }
        if (noticeNoVideo) noticeNoVideo!.gameObject.SetActive(false);
        if (!videos)
        {
            if (itemAdsReward) itemAdsReward!.ShowWithoutVideos(colorNoVideo);
            if (btBuy && btBuy!.targetGraphic is Image face && buyNoVideo is not null) face.sprite = buyNoVideo;
        }
        Show();
        CollectChildren();
    }

    public override void Show()
    {
        if (bg)
        {
            bg!.rectTransform.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
            bg.DOFade(BackdropAlpha, BackdropFadeSeconds).SetEase(Ease.OutCubic).SetUpdate(true).Forget();
        }
        if (content)
            content!.transform.DOScale(1f, OpenSeconds).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(ScrollAuto).Forget();
        else ScrollAuto();
    }

    /// <summary>The coin side shows the top of the list with the video item selected; the diamond side the end, nothing selected.</summary>
    public void ScrollAuto()
    {
        float end = typeCoin == TypeCoin.Coin ? 1f : 0f;
        if (scrollbar)
        {
            scrollbar!.value = end;
            // A list that fits its view needs no bar.
            if (scrollRect && scrollRect!.content is { } list && scrollRect.viewport is { } view)
                scrollbar.gameObject.SetActive(list.rect.height > view.rect.height + 1f);
        }
        if (scrollRect) scrollRect!.verticalNormalizedPosition = end;
        if (typeCoin == TypeCoin.Coin && itemAdsReward) itemAdsReward!.SelectAuto();
    }

    public void ClickBuy()
    {
        if (isClosing) return;
        this.PostEvent(EventID.OnClickBuyShop);
        PopupSound.Play(s => s.click);
    }

    public void ClickClose()
    {
        if (isClosing) return;
        if (btClose) btClose!.interactable = false;
        if (btBuy) btBuy!.interactable = false;
        PlayClose();
        Hide();
    }

    /// <summary>"Videos cannot be watched on this computer." for a moment over the shop, on real time.</summary>
    public void ShowNoVideoNotice()
    {
        if (!noticeNoVideo || isClosing) return;
        var notice = noticeNoVideo!;
        PopupKit.SetTranslated(textNoticeNoVideo, VideoTerms.NotOnThisComputer);
        notice.gameObject.SetActive(true);
        _noticeTween?.Kill();
        notice.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        _noticeTween = DOTween.Sequence()
            .Append(notice.transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack))
            .AppendInterval(NoticeSeconds)
            .Append(notice.transform.DOScale(0f, 0.2f).SetEase(Ease.InCubic))
            .OnComplete(() => { if (notice) notice.gameObject.SetActive(false); })
            .SetUpdate(true)
            .SetTarget(notice);
    }

    // ------------------------------------------------------------------ the template

    public const string Art = "UI/Shop/";

    /// <summary>The template "Prefabs/UI/Popup/PopupShops": the wallet on top, the list with the video
    /// item, the no-video line, a big Buy button, the round close button and the small notice.</summary>
    internal static GameObject BuildTemplate()
    {
        var p = PopupKit.Frame<ShopUI>("PopupShops", PopupKit.CoinIcon);
        var card = PopupKit.Card(p);

        p.highlightCoin = UI.CreateImage(card, "highlightCoin", Art + "wallet_highlight");
        p.highlightCoin.rectTransform.anchoredPosition = new Vector2(-170, 205);
        p.highlightDiamond = UI.CreateImage(card, "highlightDiamond", Art + "wallet_highlight");
        p.highlightDiamond.rectTransform.anchoredPosition = new Vector2(170, 205);
        p.textCoin = PopupKit.IconAndNumber(card, "textCoin", PopupKit.CoinIcon, "0", new Vector2(-170, 205), 80);
        p.textDiamond = PopupKit.IconAndNumber(card, "textDiamond", PopupKit.DiamondIcon, "0", new Vector2(170, 205), 80);

        var view = UI.CreateObject("scrollRect", card, new Vector2(780, 270));
        view.anchoredPosition = new Vector2(-10, 15);
        var (viewport, list) = UI.CreateScrollArea(view.transform);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20;
        layout.padding = new RectOffset(0, 0, 10, 10);
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var barImage = UI.CreateImage(card, "scrollbar", Art + "scrollbar_track");
        barImage.rectTransform.anchoredPosition = new Vector2(395, 15);
        var handle = UI.CreateImage(barImage.transform, "handle", Art + "scrollbar_handle");
        UI.Stretch(handle.rectTransform, 4);
        var bar = barImage.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle.rectTransform;
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.size = 1f;
        scroll.verticalScrollbar = bar;
        p.scrollRect = scroll;
        p.scrollbar = bar;

        p.itemAdsReward = VideoItem(list.transform);
        p.itemAdsReward.shop = p;

        p.textNoVideo = PopupKit.Label(card, "textNoVideo", "", new Vector2(0, -135), 40, PopupKit.Ink, TextAnchor.MiddleCenter, 800);
        p.textNoVideo.resizeTextForBestFit = true;
        p.textNoVideo.resizeTextMinSize = 26;
        p.textNoVideo.resizeTextMaxSize = 40;

        var buy = PopupKit.YesButton(p);
        buy.gameObject.name = "btBuy";
        buy.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite = Content.LoadSprite("UI/Ads/video");
        p.btYes = null;
        p.btBuy = buy;
        p.buyNoVideo = Content.LoadSprite(Art + "button_pill_grey");
        p.btClose = PopupKit.CloseButton(p);
        p.btClose.gameObject.name = "btClose";
        p.btNo = null;

        p.noticeNoVideo = UI.CreateImage(card, "noticeNoVideo", Art + "notice");
        p.noticeNoVideo.rectTransform.anchoredPosition = new Vector2(0, -40);
        p.noticeNoVideo.raycastTarget = false;
        p.textNoticeNoVideo = PopupKit.Label(p.noticeNoVideo.transform, "text", "", new Vector2(0, 4), 44, Color.White, TextAnchor.MiddleCenter, 760);
        p.textNoticeNoVideo.resizeTextForBestFit = true;
        p.textNoticeNoVideo.resizeTextMinSize = 26;
        p.textNoticeNoVideo.resizeTextMaxSize = 44;
        p.noticeNoVideo.gameObject.SetActive(false);
        return p.gameObject;
    }

    /// <summary>The video item: a screen with a play sign and coins, 60 coins beside it, and a play sign with its price.</summary>
    private static ItemShop VideoItem(Transform list)
    {
        var bg = UI.CreateImage(list, "itemAdsReward", Art + "item_bg");
        var item = bg.gameObject.AddComponent<ItemShop>();
        item.isItemVideoReward = true;
        item.bg = bg;
        item.button = bg.gameObject.AddComponent<Button>();
        item.button.targetGraphic = bg;
        var t = bg.transform;
        item.borderLight = UI.CreateImage(t, "borderLight", Art + "item_frame");
        item.borderLight.raycastTarget = false;
        item.picture = PopupKit.Icon(t, "picture", Art + "video_coins", new Vector2(-220, 0), 200);
        item.pictureNoVideo = Content.LoadSprite(Art + "video_coins_grey");

        var coins = UI.CreateObject("grCoin", t, new Vector2(260, 130));
        coins.anchoredPosition = new Vector2(40, 0);
        item.grCoin = coins.gameObject.AddComponent<Image>();
        item.grCoin.sprite = Content.LoadSprite(Art + "value_pill");
        item.grCoin.raycastTarget = false;
        item.bgIconCoin = PopupKit.Icon(coins.transform, "bgIconCoin", Art + "coin_back", new Vector2(-85, 0), 120);
        item.iconCoin = PopupKit.Icon(coins.transform, "iconCoin", PopupKit.CoinIcon, new Vector2(-85, 0), 90);
        item.textValue = PopupKit.Label(coins.transform, "textValue", "60", new Vector2(50, 0), 76, Color.White, TextAnchor.MiddleCenter, 150);

        var price = UI.CreateImage(t, "bgIconPrice", Art + "price_pill");
        price.rectTransform.anchoredPosition = new Vector2(250, 0);
        price.raycastTarget = false;
        item.bgIconPrice = price;
        item.textIconPrice = PopupKit.Label(price.transform, "textIconPrice", "\u25B6", new Vector2(-30, 8), 120, Color.White, TextAnchor.MiddleCenter, 110);
        item.textPrice = PopupKit.Label(price.transform, "textPrice", "1", new Vector2(45, 0), 56, Color.White, TextAnchor.MiddleCenter, 70);
        item.price = 1;
        return item;
    }
}

/// <summary>Terms the video buttons share.</summary>
public static class VideoTerms
{
    public const string NotOnThisComputer = "videos_not_on_this_computer";
}
