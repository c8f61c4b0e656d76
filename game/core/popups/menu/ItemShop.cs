using static CakeGame.Constants;

namespace CakeGame;

/// <summary>
/// One item of the coin shop. A tap selects it (the others hear the same event and let go); the
/// shop's Buy acts on the selected video item: the daily limit first, then a video when one is ready.
/// A video pays only the request this item made, once, through the facade's per-request callback:
/// videos other callers asked for never pay here, and two items never pay for one video.
/// </summary>
public sealed class ItemShop : Component
{
    public const int VideoCoins = 60;
    public const string VideoReason = "show_video_get_coin";
    public const float SelectSeconds = 0.5f;

    public Button? button;
    public Text? textValue, textPrice, textIconPrice;
    public Image? bg, borderLight, grCoin, bgIconCoin, iconCoin, bgIconPrice;
    /// <summary>The video picture, and its greyed look where no video can be watched.</summary>
    public Image? picture;
    public Sprite? pictureNoVideo;
    public int value, price;
    public Color colorSelect = Color.White, colorUnSelect = Color.White;
    public Vector2 scaleSelect = Vector2.One, scaleUnSelect = new(0.95f, 1f);
    public bool isSelect, isItemVideoReward;
    /// <summary>The shop this item is listed in (its small notice).</summary>
    public ShopUI? shop;

    private Action<object?>? _onClickItemShop;
    private Action<object?>? _onClickBuyShop;
    private Action<AdsStatus>? _onVideoDone;

    protected override void Awake()
    {
        _onClickItemShop = OnClickItemShop;
        _onClickBuyShop = _ => OnClickBuyShop();
        _onVideoDone = OnVideoDone;
    }

    protected override void Start()
    {
        scaleSelect = Vector2.One;
        scaleUnSelect = new Vector2(0.95f, 1f);
        // Both states share one tint; the frame and the scale tell them apart.
        colorUnSelect = colorSelect;
        transform.localScale = new Vector3(scaleUnSelect.X, scaleUnSelect.Y, 1f);
        if (textIconPrice) textIconPrice!.fontSize = 120;
        if (button) button!.onClick.AddListener(Click);
        if (isItemVideoReward) value = VideoCoins;
        if (textValue) textValue!.text = PopupKit.Number(value);
        if (textPrice) textPrice!.text = PopupKit.Number(price);
        if (borderLight) borderLight!.gameObject.SetActive(false);
        this.RegisterListener(EventID.OnClickItemShop, _onClickItemShop!);
        this.RegisterListener(EventID.OnClickBuyShop, _onClickBuyShop!);
        Tint(colorUnSelect);
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnClickItemShop, _onClickItemShop!);
        this.RemoveListener(EventID.OnClickBuyShop, _onClickBuyShop!);
    }

    /// <summary>The greyed look where no video can ever be shown: the grey picture and a grey tint.</summary>
    public void ShowWithoutVideos(Color grey)
    {
        colorSelect = grey;
        colorUnSelect = grey;
        if (picture && pictureNoVideo is not null) picture!.sprite = pictureNoVideo;
        Tint(grey);
    }

    public void Click()
    {
        PopupSound.Play(s => s.click);
        this.PostEvent(EventID.OnClickItemShop, gameObject);
    }

    /// <summary>Selects this item as a tap would, without the click.</summary>
    public void SelectAuto() => this.PostEvent(EventID.OnClickItemShop, gameObject);

    public void OnClickItemShop(object? item)
    {
        if (item is GameObject go && ReferenceEquals(go, gameObject)) Select(colorSelect);
        else UnSelect(colorUnSelect);
    }

    public void Select(Color color)
    {
        isSelect = true;
        if (borderLight) borderLight!.gameObject.SetActive(true);
        Tint(color);
        ScaleTo(scaleSelect);
    }

    public void UnSelect(Color color)
    {
        isSelect = false;
        if (borderLight) borderLight!.gameObject.SetActive(false);
        Tint(color);
        ScaleTo(scaleUnSelect);
    }

    public void OnClickBuyShop()
    {
        if (!isSelect || !isItemVideoReward) return;
        if (VeskoAdvertising.IsReachVideoLimit())
        {
            PopupManager.instance?.OnShowLimitVideoReward();
            return;
        }
        if (VeskoAdvertising.IsRewardedAdReady())
        {
            VeskoAdvertising.ShowRewardedAd(VideoReason, _onVideoDone);
            return;
        }
        // No video is ready: on a phone one may load later and the shop stays quiet; where none ever
        // can, the child is told why Buy did nothing.
        if (!VeskoAdvertising.HasAdNetwork && shop) shop!.ShowNoVideoNotice();
    }

    // This request's outcome; heard once. The player watched the video, so it pays even when the
    // shop closed in the meantime.
    private void OnVideoDone(AdsStatus status)
    {
        if (status == AdsStatus.Completed) WatchVideoAdSuccess();
    }

    /// <summary>Pays the video's coins and shows the reward notice.</summary>
    public void WatchVideoAdSuccess()
    {
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is null)
        {
            Debug.LogError($"Shop: no game manager; the video's {VideoCoins} coins cannot be paid");
            return;
        }
        gm.UpdateCoin(VideoCoins);
        PopupManager.instance?.OnShowPopupNotifiPaymentSuccess(TypeCoin.Coin, VideoCoins);
    }

    private void Tint(Color color)
    {
        foreach (var g in new Graphic?[] { bg, borderLight, grCoin, bgIconCoin, iconCoin, bgIconPrice, textPrice, textValue })
            if (g) g!.color = color;
        if (textIconPrice)
        {
            var c = textIconPrice!.color;
            textIconPrice.color = new Color(c.R, c.G, c.B, color.A);
        }
    }

    private void ScaleTo(Vector2 scale)
    {
        DOTween.Kill(transform);
        transform.DOScale(new Vector3(scale.X, scale.Y, 1f), SelectSeconds).SetEase(Ease.OutCubic).SetUpdate(true).Forget();
    }
}
