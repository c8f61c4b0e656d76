using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// "Unlock this cake for 360 COIN?": a scene object of the hub, hidden at scale 0 between questions.
/// Its own object carries the backdrop image; its first child is the card. Each question is answered
/// once: Yes re-reads the wallet, and the unlock is stored before the payment's flush so both reach
/// the disk together.
/// </summary>
public sealed class PopupUnlockCake : Component
{
    public const string FontPath = "Fonts/font/FS_Ahkio-Regular";
    public const float BackdropAlpha = 0.7f;
    public const float BackdropInSeconds = 1f;
    public const float ContentInSeconds = 0.25f;
    public const float BackdropOutSeconds = 0.1f;
    public const float ScaleOutSeconds = 0.15f;

    public Button? btYes, btNo;
    public Text? text, textPrice;
    public GameObject? imageCoin;
    /// <summary>The cake type asked about; 0 when none.</summary>
    public int indexCake;
    public GameObject? cakeCircle, cake3Floor, cakeWedding;

    /// <summary>True from a Show until the question is answered.</summary>
    public bool isOpen { get; private set; }
    /// <summary>True while the hide tween runs; a new question waits for it to end.</summary>
    public bool isHiding { get; private set; }

    private Image? _backdrop;

    /// <summary>Price in coins and unlock key of each lockable type.</summary>
    public static (int price, string key)? UnlockOf(int index) => index switch
    {
        (int)TypeCake.CakeRotund => (100, MyConstant.keyUnlockCakeRound),
        (int)TypeCake.Cake3Floor => (360, MyConstant.keyUnlockCake3Floor),
        (int)TypeCake.CakeWedding => (800, MyConstant.keyUnlockCakeWedding),
        _ => null,
    };

    protected override void Awake() => _backdrop = GetComponent<Image>();

    protected override void Start()
    {
        if (btYes) btYes!.onClick.AddListener(ClickYes);
        if (btNo) btNo!.onClick.AddListener(ClickNo);
        if (text && Content.Exists(FontPath, ".ttf", ".otf")) text!.fontPath = FontPath;
    }

    private GameObject? PictureOf(int i) => i switch
    {
        (int)TypeCake.CakeRotund => cakeCircle,
        (int)TypeCake.Cake3Floor => cake3Floor,
        (int)TypeCake.CakeWedding => cakeWedding,
        _ => null,
    };

    private GameObject? Content0 => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    /// <summary>Asks whether to unlock cake type <paramref name="i"/>. Ignored while a question is up or closing.</summary>
    public void Show(int i)
    {
        if (isOpen || isHiding)
        {
            Debug.Log($"Cake unlock: a question is already up; {i} is not asked");
            return;
        }
        if (UnlockOf(i) is { } unlock)
        {
            indexCake = i;
            PopupKit.SetTranslated(text, "do_you_want_unlock_cake",
                ("@PRICE@", unlock.price.ToString(CultureInfo.InvariantCulture) + " COIN"));
            if (textPrice) textPrice!.text = "-" + unlock.price.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // A question about a type that cannot be bought must never buy the one asked before.
            Debug.LogWarning($"Cake unlock: {i} is not a type that can be unlocked; not asked");
            indexCake = 0;
            return;
        }
        foreach (var k in new[] { 1, 2, 3 })
            if (PictureOf(k) is { } p && p) p.SetActive(k == i);
        if (textPrice) textPrice!.gameObject.SetActive(false);
        if (imageCoin) imageCoin!.SetActive(false);

        isOpen = true;
        if (_backdrop)
        {
            _backdrop!.raycastTarget = true;
            DOTween.Kill(_backdrop);
            _backdrop.DOFade(BackdropAlpha, BackdropInSeconds).Forget();
        }
        transform.DOKill();
        transform.localScale = Vector3.One;
        if (Content0 is { } content)
        {
            content.transform.DOKill();
            content.transform.localScale = new Vector3(0, 0, 1f);
            float s = PopupBase.PopupScale();
            content.transform.DOScale(new Vector3(s, s, 1f), ContentInSeconds).SetEase(Ease.OutBack).Forget();
        }
        PopupSound.Play(snd => snd.clickItemLock);
    }

    public void Hide()
    {
        isOpen = false;
        isHiding = true;
        if (_backdrop)
        {
            _backdrop!.raycastTarget = false;
            DOTween.Kill(_backdrop);
            _backdrop.DOFade(0f, BackdropOutSeconds).SetEase(Ease.OutCubic).Forget();
        }
        transform.DOKill();
        transform.DOScale(new Vector3(0, 0, 1f), ScaleOutSeconds).SetEase(Ease.OutCubic)
            .OnComplete(() => isHiding = false).OnKill(() => isHiding = false).Forget();
        foreach (var p in new[] { cakeCircle, cake3Floor, cakeWedding })
            if (p) p!.SetActive(false);
    }

    /// <summary>Pays and unlocks when the wallet covers the price (read now), else offers the shop; closes.</summary>
    public void ClickYes()
    {
        if (!isOpen) return;
        isOpen = false;
        if (UnlockOf(indexCake) is { } unlock && ManagerSlots.Get<Gamemanager>() is { } gm)
        {
            if (gm.CheckUnlockTypeCake(indexCake))
                Debug.Log($"Cake unlock: {(TypeCake)indexCake} is already unlocked; nothing is paid");
            else if (gm.coins < unlock.price)
            {
                PopupManager.instance?.OnShowPopupNotEnoughCoin(TypeCoin.Coin);
                MenuLinks.Current.logEvent("money_spend_not_enough");
            }
            else
            {
                // The unlock is written first; the payment's flush then stores both at once.
                PlayerPrefs.SetInt(unlock.key, MyConstant.unlockValue);
                gm.UpdateCoin(-unlock.price);
                this.PostEvent(EventID.OnUnlockCake, indexCake);
                // The chosen cake learns it is open now, so the start button works without a new choice.
                if (gm.cake && (int)gm.cake.typeCake == indexCake) gm.SetTypeCake(gm.cake.typeCake);
                PopupManager.instance?.OnShowPopupNotifiUnlockCake(indexCake);
            }
        }
        Hide();
        PopupSound.Play(s => s.closePopup);
    }

    public void ClickNo()
    {
        if (!isOpen) return;
        indexCake = 0;
        Hide();
        PopupSound.Play(s => s.closePopup);
    }
}
