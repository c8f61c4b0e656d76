using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// One cell of the mini-game spinner: the game's picture and, for a locked game, the lock and the
/// unlock price with its coin or diamond. A cell keeps the game it got at creation for its life.
/// </summary>
public sealed class MyItemViewsHolderMinigame
{
    public int maxTypeCake = 5;
    public RectTransform root = null!;
    public int itemIndex;
    public TypeMinigame typeMinigame;
    public Image? background;
    public Button? button;
    public GameObject? lockImage;
    public Text? price;
    public GameObject? imageCoin, imageDiamond;
    public LoopingSpinnerMinigame spinner = null!;

    /// <summary>Types the new cell from the running counter and fills its views.</summary>
    public void CollectViews()
    {
        int k = spinner.NextCellType();
        typeMinigame = (TypeMinigame)k;
        background = root.transform.Find("ImageCake")?.gameObject.GetComponent<Image>();
        price = root.transform.Find("TextPrice")?.gameObject.GetComponent<Text>();
        imageCoin = root.transform.Find("CoinImage")?.gameObject;
        imageDiamond = root.transform.Find("DiamondImage")?.gameObject;
        lockImage = root.transform.Find("LockImage")?.gameObject;
        button = root.gameObject.GetComponent<Button>();

        if (background && spinner.SpriteOfType(k) is { } sprite)
        {
            background!.sprite = sprite;
            background.SetNativeSize();
        }
        if (button) button!.onClick.AddListener(ClickChooseTypeMinigame);

        var unlock = MinigameTable.Of(k)?.unlock;
        bool locked = unlock is not null && ManagerSlots.Get<Gamemanager>() is { } gm && !gm.CheckUnlockMinigame(typeMinigame);
        if (lockImage) lockImage!.SetActive(locked);
        if (price)
        {
            price!.gameObject.SetActive(locked);
            if (locked) price.text = unlock!.price.ToString(CultureInfo.InvariantCulture);
        }
        if (imageCoin) imageCoin!.SetActive(locked && unlock!.currency == TypeCoin.Coin);
        if (imageDiamond) imageDiamond!.SetActive(locked && unlock!.currency == TypeCoin.Diamond);
        if (root.gameObject.GetComponent<ItemTypeMinigame>() is { } item) item.index = k;
    }

    public int TypeOfCell => root.gameObject.GetComponent<ItemTypeMinigame>()?.index ?? itemIndex;

    /// <summary>
    /// A tap on the cell: it glides to the middle; a tap on the cell already in the middle asks to
    /// unlock (locked game) or starts that game.
    /// </summary>
    public void ClickChooseTypeMinigame()
    {
        if (spinner.hasStarted) return;
        int k = TypeOfCell;
        spinner.SmoothScrollTo(itemIndex);
        if (spinner.selectedItem != k) return;
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is not null && !gm.CheckUnlockMinigame((TypeMinigame)k)) PopupUnlockMinigame.Open((TypeMinigame)k);
        else spinner.ClickStart();
    }

    public override string ToString() => "cell " + TypeOfCell.ToString(CultureInfo.InvariantCulture);
}
