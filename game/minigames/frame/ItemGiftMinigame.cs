namespace CakeGame;

/// <summary>
/// One gift of the end screen, inactive until its bag opens. When it starts it takes the house bonus,
/// pays itself once (coins, diamonds or stock, each flushed at once; a topper was unlocked when drawn),
/// grows in and asks the frame for its notice.
/// </summary>
public sealed class ItemGiftMinigame : Component
{
    public TypeGiftMinigame typeGift = TypeGiftMinigame.Coin;
    public int number;
    public int level;
    public BakingMaterial bakingMaterial;
    public Text? textNumber;
    public Image? imageIcon;
    public Sprite? spriteCoin, spriteDiamond;
    public Sprite?[] spriteBakings = new Sprite?[9];

    public const float GrowSeconds = 0.5f, IconScaleSeconds = 0.2f;

    /// <summary>True once the gift went into the wallet or the stock.</summary>
    public bool isPaid { get; private set; }
    private bool _prepared;

    protected override void Awake() => transform.localScale = Vector3.Zero;

    protected override void Start() => Show();

    /// <summary>Takes the house bonus and picks the icon, once (the bag of 25 asks its first gift early for its notice).</summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        float bonus = Gamemanager.instance is { } gm ? gm.GetPercentUpCoinMinigame() : 0f;
        number = MiniGameRewards.WithBonus(number, MiniGameRewards.BonusPercent(bonus));
        var icon = typeGift switch
        {
            TypeGiftMinigame.Coin => spriteCoin,
            TypeGiftMinigame.Diamond => spriteDiamond,
            TypeGiftMinigame.Baking => spriteBakings.ElementAtOrDefault((int)bakingMaterial),
            _ => imageIcon ? imageIcon!.sprite : null,
        };
        if (imageIcon && icon is not null) imageIcon!.sprite = icon;
    }

    /// <summary>How an amount is written under the gift. Kept per amount: the end screen asks for every amount a gift
    /// can pay behind the curtain, so a gift shown in play makes no string.</summary>
    public static string AmountText(int number) => s_amountTexts.Of(number);

    // Far more than the amounts of all bags with every bonus.
    private static readonly KeptNumberTexts s_amountTexts = new("+ ", 512);

    /// <summary>Has the pages of every icon this gift may show read on a worker: pages the run never drew were let go
    /// of in play, and reading one as the gift grows in would stall that frame.</summary>
    public void AskForIcons()
    {
        Content.StreamPagesOf(spriteBakings);
        Content.StreamPagesOf(spriteCoin, spriteDiamond);
    }

    /// <summary>The icon's sprite as shown.</summary>
    public Sprite? IconSprite => imageIcon ? imageIcon!.sprite : null;

    public void Show()
    {
        Prepare();
        if (textNumber)
        {
            textNumber!.text = AmountText(number);
            textNumber.gameObject.SetActive(number > 0);
        }
        Pay();
        FitIcon();
        transform.DOScale(1f, GrowSeconds).SetEase(Ease.OutSine).Forget();
        Announce();
    }

    private void Pay()
    {
        if (isPaid) return;
        isPaid = true;
        var gm = Gamemanager.instance;
        if (gm is null) { Debug.LogWarning($"Gift of level {level} ({typeGift} {number}) not paid: no game manager"); return; }
        if (number <= 0 && typeGift != TypeGiftMinigame.ItemDesign) return;
        switch (typeGift)
        {
            case TypeGiftMinigame.Coin: gm.UpdateCoin(number); break;
            case TypeGiftMinigame.Diamond: gm.UpdateDiamond(number); break;
            case TypeGiftMinigame.Baking:
                gm.UpdateBakingMaterial(bakingMaterial, number);
                // Stock is stored without a flush elsewhere; a gift has no payment to ride on.
                PlayerPrefs.Save();
                break;
        }
    }

    private void FitIcon()
    {
        if (!imageIcon || imageIcon!.sprite is not { } s) return;
        imageIcon.SetNativeSize();
        float side = MathF.Max(s.rect.width, s.rect.height);
        if (side > MiniGameRewards.MaxIconSide)
            imageIcon.transform.DOScale(MiniGameRewards.MaxIconSide / side, IconScaleSeconds).SetUpdate(true).Forget();
    }

    private void Announce()
    {
        var frame = MiniGame_TopMenuManager.instance;
        if (level == 24) return; // the bag of 25 announces both of its gifts with its second
        if (frame is null) { Debug.LogWarning($"Gift of level {level} paid; no frame to announce it"); return; }
        if (level <= 20) { frame.ShowGiftNotice(number, 0, level, IconSprite, null); return; }
        var first = frame.itemGifts.ElementAtOrDefault(4);
        int value2 = 0;
        Sprite? icon2 = null;
        if (first is not null && first)
        {
            first.Prepare();
            value2 = first.number;
            icon2 = first.IconSprite;
        }
        frame.ShowGiftNotice(number, value2, 25, IconSprite, icon2);
    }
}
