namespace CakeGame;

/// <summary>
/// The market's detail area: the tapped cake shown large on its stand with its grade sticker and
/// stars. The stars sit high over a cake not yet on sale and drop to the bottom for one on sale or
/// sold, where the Sell button would be.
/// </summary>
public sealed class PlateDetail : Component
{
    public const string StickerFolder = "UI/Orlo/LevelComplete/";
    public const float StarLowY = -375f;
    public static readonly string[] Stickers = { "sticker_bad", "sticker_good", "sticker_great", "sticker_perfect" };

    public Image? imageLevelComplete;
    public PlateCakeUI? plateCakeUI;
    public GameObject? starObj;
    public List<GameObject> stars = new();
    public Vector3 posStarBegin, posStarNew;

    private readonly Action<object?> _onClickItemSell, _onSell;

    public PlateDetail()
    {
        _onClickItemSell = OnClickItemSell;
        _onSell = _ => ShowStarHigh(false);
    }

    protected override void Start()
    {
        this.RegisterListener(EventID.OnClickItemSell, _onClickItemSell);
        this.RegisterListener(EventID.OnClickButtonSellMarket, _onSell);
        if (imageLevelComplete) imageLevelComplete!.gameObject.SetActive(false);
        if (starObj)
        {
            starObj!.SetActive(false);
            posStarBegin = starObj.transform.localPosition;
            posStarNew = new Vector3(posStarBegin.X, StarLowY, posStarBegin.Z);
        }
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.OnClickItemSell, _onClickItemSell);
        this.RemoveListener(EventID.OnClickButtonSellMarket, _onSell);
    }

    /// <summary>Shows the cake of a tapped sale item (the object of its miniature).</summary>
    public void OnClickItemSell(object? item)
    {
        var record = (item as GameObject)?.GetComponent<PlateCakeUI>()?.plateData;
        if (record is null) return;
        if (plateCakeUI)
        {
            var big = plateCakeUI!;
            big.plateData = record;
            big.HideAll();
            big.ShowPlateUI();
            big.ShowUIDeTail();
        }
        ShowStarHigh(record.typeSell == (int)TypeSell.New);
        if (starObj) starObj!.SetActive(true);
        if (imageLevelComplete)
        {
            int grade = record.levelComplete;
            var sticker = grade >= 0 && grade < Stickers.Length ? Content.LoadSprite(StickerFolder + Stickers[grade]) : null;
            if (sticker is null) Debug.LogWarning($"Market: grade {grade} has no sticker");
            imageLevelComplete!.sprite = sticker;
            imageLevelComplete.gameObject.SetActive(sticker is not null);
        }
        for (int j = 0; j < stars.Count; j++)
            if (stars[j]) stars[j].SetActive(j < record.star);
    }

    public void ShowStarHigh(bool isHigh)
    {
        if (starObj) starObj!.transform.localPosition = isHigh ? posStarBegin : posStarNew;
    }

    /// <summary>The market's Sell button was pressed: the stars drop.</summary>
    public void OnClickButtonSellMarket() => ShowStarHigh(false);
}
