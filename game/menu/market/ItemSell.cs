namespace CakeGame;

/// <summary>
/// One saved cake in the market's sale list: its miniature, price and state. A new cake is put on
/// sale with the market's Sell button; its clock then fills one step per second of game time while
/// the item is active, and when it is full the cake is sold and paid for.
/// </summary>
public sealed class ItemSell : Component
{
    /// <summary>How far the price tag rises while the cake is on sale, and where the cake then stands.</summary>
    public const float PriceRaise = 100f, PictureSellingY = 60f, PictureTweenSeconds = 0.5f;

    public PlateCakeUI? plateCakeUI;
    public Image? icon;
    public Text? textPrice, textStatus;
    public GameObject? objTime;
    public Image? imageClock, imageClockWise;
    public GameObject? objPrice;
    public Image? shadow;
    public GameObject? mask, selectImage;
    /// <summary>The cake's picture group (miniature and snapshot), raised while on sale.</summary>
    public Transform? picture;
    public Button? button;
    public bool isSelect;
    public double timeSecondSellTotal, timeSecondSellNow;

    private Vector3 _priceHome;
    private bool _priceHomeKnown;
    private Coroutine? _clock;
    private readonly WaitForSeconds _second = new(1f);
    private readonly Action<object?> _onClickItemSell, _onSell;

    public ItemSell()
    {
        _onClickItemSell = OnClickItemSell;
        _onSell = _ => OnClickButtonSellMarket();
    }

    private PlateData? Record => plateCakeUI ? plateCakeUI!.plateData : null;
    private bool IsSelling => Record is { } r && r.typeSell == (int)TypeSell.Selling;
    /// <summary>Whether the clock routine is running now.</summary>
    public bool ClockRunning => _clock is { IsDone: false };

    protected override void Start()
    {
        this.RegisterListener(EventID.OnClickItemSell, _onClickItemSell);
        this.RegisterListener(EventID.OnClickButtonSellMarket, _onSell);
        if (button) button!.onClick.AddListener(Click);
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnClickItemSell, _onClickItemSell);
        this.RemoveListener(EventID.OnClickButtonSellMarket, _onSell);
    }

    protected override void OnEnable()
    {
        // Shown again (the market reopened, a filter brought it back): the clock goes on from its count.
        if (!IsSelling) return;
        StartClock();
        SetTextStatus();
    }

    /// <summary>Deselects the item and shows its record's state; a cake on sale takes up its clock again from the stored start.</summary>
    public void ShowUI()
    {
        Deselect();
        var d = Record;
        if (d is null) return;
        if (icon)
        {
            var snapshot = SaveSystem.LoadSpriteScrenshot_SaveCake(d.indexSaveScrenshot);
            icon!.sprite = snapshot;
            // Until the cake has a snapshot its miniature stands alone.
            icon.gameObject.SetActive(snapshot is not null);
        }
        if (textPrice) textPrice!.text = PopupKit.Number(d.price);
        RememberPriceHome();
        switch ((TypeSell)d.typeSell)
        {
            case TypeSell.Sold:
                SetActive(objTime, false);
                SetActive(objPrice, false);
                SetActive(shadow, false);
                break;
            case TypeSell.Selling:
                SetActive(objPrice, true);
                if (objPrice) objPrice!.transform.localPosition = _priceHome + new Vector3(0, PriceRaise, 0);
                SetActive(shadow, true);
                if (picture is not null)
                {
                    picture.DOKill();
                    picture.DOLocalMoveY(PictureSellingY, PictureTweenSeconds).SetEase(Ease.OutBack).Forget();
                }
                SetActive(objTime, true);
                timeSecondSellTotal = d.timeSecondSell;
                timeSecondSellNow = SecondsOnSaleOf(d);
                ShowClock(0f);
                StartClock();
                break;
            default:
                SetActive(objTime, false);
                SetActive(shadow, false);
                SetActive(objPrice, true);
                if (objPrice) objPrice!.transform.localPosition = _priceHome;
                break;
        }
        SetTextStatus();
    }

    /// <summary>The status caption: none for a new cake, "for sale" or "sold".</summary>
    public void SetTextStatus()
    {
        if (!textStatus || Record is not { } d) return;
        var t = textStatus!;
        switch ((TypeSell)d.typeSell)
        {
            case TypeSell.Selling:
                PopupKit.SetTranslated(t, "for_sale");
                t.gameObject.SetActive(true);
                break;
            case TypeSell.Sold:
                PopupKit.SetTranslated(t, "sold");
                t.gameObject.SetActive(true);
                break;
            default:
                t.gameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Selects this cake; the market, the detail and the other items hear it.</summary>
    public void Click()
    {
        isSelect = true;
        SetActive(mask, false);
        SetActive(selectImage, true);
        if (Record is { } d) Debug.Log($"Market: cake {d.ID} selected");
        if (plateCakeUI) this.PostEvent(EventID.OnClickItemSell, plateCakeUI!.gameObject);
        if (MenuMarket.TutorialMarketRunning()) this.PostEvent(EventID.OnNextTutorial, 3);
        PopupSound.Play(s => s.click);
    }

    /// <summary>Another item was selected: this one lets go unless the object is its own miniature.</summary>
    public void OnClickItemSell(object? other)
    {
        if (plateCakeUI && ReferenceEquals(other, plateCakeUI!.gameObject)) return;
        Deselect();
    }

    /// <summary>The Sell button: the selected new cake goes on sale, its start stored at once.</summary>
    public void OnClickButtonSellMarket()
    {
        if (!isSelect || Record is not { } d || d.typeSell != (int)TypeSell.New) return;
        d.typeSell = (int)TypeSell.Selling;
        timeSecondSellTotal = d.timeSecondSell;
        d.timeSellSave = TimeStampText.Now();
        if (ScrollCakeSell.WriteBack(d)) PlayerPrefs.Save();
        Debug.Log($"Market: cake {d.ID} put on sale for {d.timeSecondSell} s");
        ShowUI();
    }

    private void StartClock()
    {
        if (ClockRunning || !gameObject.activeInHierarchy) return;
        _clock = StartCoroutine(UpdateTime());
    }

    /// <summary>The clock: one count per second of game time while the cake is on sale; full means sold.</summary>
    public IEnumerator<object?> UpdateTime()
    {
        while (IsSelling)
        {
            yield return _second;
            if (!IsSelling) break;
            timeSecondSellNow += 1;
            double fraction = timeSecondSellTotal > 0 ? timeSecondSellNow / timeSecondSellTotal : 1;
            ShowClock((float)fraction);
            if (fraction >= 1)
            {
                CompleteSale();
                break;
            }
        }
    }

    /// <summary>
    /// The sale completes: the Sold record and the sales total go into the store first, unflushed, and
    /// the payment's flush makes all three durable at once. Stopped before that flush, the next launch
    /// still has the cake on sale and unpaid, so it is sold (and paid) once.
    /// </summary>
    private void CompleteSale()
    {
        if (Record is not { } d || d.typeSell != (int)TypeSell.Selling) return;
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is null)
        {
            Debug.LogWarning("Market: no game manager to pay a sold cake; the cake stays on sale");
            return;
        }
        d.typeSell = (int)TypeSell.Sold;
        ScrollCakeSell.WriteBack(d);
        long total = (long)StoredValues.ReadInt(MyConstant.keyTotalCakeSell) + 1;
        PlayerPrefs.SetInt(MyConstant.keyTotalCakeSell, (int)Math.Min(total, int.MaxValue));
        gm.UpdateCoin(SaleRules.Payout(d.price, gm.GetPercentUpCoinMakeCake()));
        Debug.Log("sell cake success: " + (plateCakeUI ? plateCakeUI!.name : name));
        gm.UpdateNumberSellCakeSuccess();
        ShowUI();
    }

    /// <summary>Seconds the cake has been on sale; an unreadable start restarts the sale now (so it never sells at once).</summary>
    private static double SecondsOnSaleOf(PlateData d)
    {
        if (SaleRules.SecondsOnSale(d.timeSellSave) is { } s) return s;
        Debug.LogWarning($"Market: cake {d.ID} has an unreadable sale start '{d.timeSellSave}'; its sale starts again now");
        d.timeSellSave = TimeStampText.Now();
        if (ScrollCakeSell.WriteBack(d)) PlayerPrefs.Save();
        return 0;
    }

    private void ShowClock(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (imageClock) imageClock!.fillAmount = fraction;
        if (imageClockWise)
            imageClockWise!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(-360f * fraction));
    }

    private void Deselect()
    {
        isSelect = false;
        SetActive(mask, true);
        SetActive(selectImage, false);
    }

    private void RememberPriceHome()
    {
        if (_priceHomeKnown || !objPrice) return;
        _priceHome = objPrice!.transform.localPosition;
        _priceHomeKnown = true;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c is not null && c) c.gameObject.SetActive(on);
    }
}
