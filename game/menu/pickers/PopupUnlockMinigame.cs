using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// "Unlock this game for 350 COIN?", made from its template by the hub with the game, price and
/// currency. Short of money it opens the shop's offer and stays, so the player can pay after topping
/// up; paid, it stores the unlock before the payment's flush (both reach the disk together), closes
/// and shows the congratulation. Acts once however fast the taps come.
/// </summary>
public sealed class PopupUnlockMinigame : Component
{
    public const string FontPath = "Fonts/font/FS_Ahkio-Regular";
    public const float DetailHeight = 185f;

    public Image? bg;
    public GameObject? imageCoin, imageDiamond;
    public GameObject? content;
    public Button? btYes, btNo;
    public Text? textDetail, textPrice;
    public TypeCoin typeCoin;
    public TypeMinigame typeMinigame;
    public int price;
    public GameObject? chickenJump, catchEgg, cutCake, findChicken;

    /// <summary>True from the first close on.</summary>
    public bool isClosing { get; private set; }

    private PopupNotEnoughCoin? _shortPopup;

    /// <summary>Whether a mini-game unlock question is up in the scene (one at a time).</summary>
    public static bool IsOneOpen() => FindObjectsOfType<PopupUnlockMinigame>().Any(p => p && !p.isClosing);

    /// <summary>
    /// Asks whether to unlock <paramref name="type"/> at its price from the table, under the scene's
    /// "Canvas". Null (logged) when the game is not for sale or a question is already up.
    /// </summary>
    public static PopupUnlockMinigame? Open(TypeMinigame type)
    {
        if (MinigameTable.Of(type)?.unlock is not { } unlock)
        {
            Debug.Log($"Mini-game unlock: {type} is not for sale");
            return null;
        }
        if (IsOneOpen())
        {
            Debug.Log("Mini-game unlock: a question is already open");
            return null;
        }
        var canvas = GameObject.Find(UI.SceneCanvasName);
        if (canvas is null)
        {
            Debug.LogError($"Mini-game unlock: no \"{UI.SceneCanvasName}\" for the question");
            return null;
        }
        var go = Instantiate(Prefab.At(MainMenu.PathUnlockMinigame));
        go.transform.SetParent(canvas.transform, true);
        go.transform.position = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var popup = go.GetComponent<PopupUnlockMinigame>()!;
        popup.typeMinigame = type;
        popup.price = unlock.price;
        popup.typeCoin = unlock.currency;
        return popup;
    }

    protected override void Start()
    {
        if (btNo) btNo!.onClick.AddListener(ClickNo);
        if (btYes) btYes!.onClick.AddListener(ClickYes);
        Show();
        foreach (var b in new[] { btYes, btNo })
            if (b && b!.GetComponent<ButtonAnim>() is null) b.gameObject.AddComponent<ButtonAnim>();
    }

    private GameObject? PictureOf(TypeMinigame t) => t switch
    {
        TypeMinigame.ChickenJump => chickenJump,
        TypeMinigame.CatchEgg => catchEgg,
        TypeMinigame.CutCake => cutCake,
        TypeMinigame.ChickenFinding => findChicken,
        _ => null,
    };

    private void Show()
    {
        if (textDetail)
        {
            if (Content.Exists(FontPath, ".ttf", ".otf")) textDetail!.fontPath = FontPath;
            string amount = " " + price.ToString(CultureInfo.InvariantCulture) + (typeCoin == TypeCoin.Diamond ? " DIAMOND" : " COIN");
            PopupKit.SetTranslated(textDetail, "do_you_want_unlock_minigame", ("@PRICE@", amount));
            var rt = textDetail!.rectTransform;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, DetailHeight);
        }
        if (bg)
        {
            bg!.rectTransform.Stretch(new Vector2(-5, -5), new Vector2(5, 5));
            bg.DOFade(0.8f, 0.5f).SetEase(Ease.OutCubic).Forget();
        }
        foreach (var t in new[] { TypeMinigame.ChickenJump, TypeMinigame.CatchEgg, TypeMinigame.CutCake, TypeMinigame.ChickenFinding })
            if (PictureOf(t) is { } p && p) p.SetActive(t == typeMinigame);
        if (textPrice)
        {
            textPrice!.text = "-" + price.ToString(CultureInfo.InvariantCulture);
            textPrice.gameObject.SetActive(false);
        }
        if (imageCoin) imageCoin!.SetActive(false);
        if (imageDiamond) imageDiamond!.SetActive(false);
        if (content)
        {
            float s = PopupBase.PopupScale();
            content!.transform.DOScale(new Vector3(s, s, 1f), 0.25f).SetEase(Ease.OutBack).Forget();
        }
        PopupSound.Play(snd => snd.clickItemLock);
    }

    private void Close()
    {
        if (isClosing) return;
        isClosing = true;
        if (btYes) btYes!.interactable = false;
        if (btNo) btNo!.interactable = false;
        if (bg)
        {
            DOTween.Kill(bg);
            bg!.raycastTarget = false;
            bg.DOFade(0f, 0.5f).SetEase(Ease.OutCubic).OnComplete(() => { if (gameObject) Destroy(gameObject); }).Forget();
        }
        else Destroy(gameObject, 0.5f);
        if (content)
        {
            content!.transform.DOKill();
            content.transform.DOScale(new Vector3(0, 0, 1f), 0.15f).SetEase(Ease.OutCubic).Forget();
        }
        PopupSound.Play(s => s.closePopup);
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (ReferenceEquals(g, bg) || g is not (Text or Image)) continue;
            g.DOFade(0f, 0.25f).SetEase(Ease.OutCubic).Forget();
        }
    }

    public void ClickNo()
    {
        if (isClosing) return;
        MenuLinks.Current.logEvent("buy_" + typeMinigame + "_No");
        Close();
    }

    public void ClickYes()
    {
        if (isClosing) return;
        // While the shortfall notice it opened is up, further taps wait for it.
        if (_shortPopup is not null && _shortPopup && !_shortPopup.isClosing) return;
        var links = MenuLinks.Current;
        links.logEvent("buy_" + typeMinigame + "_Yes");
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is null)
        {
            Debug.LogWarning("Mini-game unlock: no game manager; nothing is paid");
            Close();
            return;
        }
        if (MinigameTable.Of(typeMinigame)?.unlock is not { } unlock || unlock.currency != typeCoin || unlock.price != price)
        {
            Debug.LogWarning($"Mini-game unlock: {typeMinigame} is not sold for {price} {typeCoin}; nothing is paid");
            Close();
        }
        else if (gm.CheckUnlockMinigame(typeMinigame))
        {
            Debug.Log($"Mini-game unlock: {typeMinigame} is already unlocked; nothing is paid");
            Close();
        }
        else if ((typeCoin == TypeCoin.Diamond ? gm.diamond : gm.coins) < price)
        {
            _shortPopup = PopupManager.instance?.OnShowPopupNotEnoughCoin(typeCoin);
            links.logEvent("money_spend_not_enough");
        }
        else
        {
            // The unlock is written first; the payment's flush then stores both at once.
            PlayerPrefs.SetInt(unlock.key, MyConstant.unlockValue);
            if (typeCoin == TypeCoin.Diamond) gm.UpdateDiamond(-price);
            else gm.UpdateCoin(-price);
            this.PostEvent(unlock.unlocked, (int)typeMinigame);
            Close();
            PopupManager.instance?.OnShowPopupNotifiUnlockMinigame(typeMinigame);
        }
        PopupSound.Play(s => s.closePopup);
    }
}
