using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// One cell of the cake-type spinner: the cake picture, the coming-soon caption, and for a locked
/// type the lock, coin icon and unlock price. A cell keeps the type it got at creation for its life.
/// </summary>
public sealed class MyItemViewsHolder
{
    public int maxTypeCake = 5;
    public RectTransform root = null!;
    public int itemIndex;
    public Image? background;
    public Text? commingSoonText;
    public Button? button;
    public GameObject? lockImage;
    public Text? price;
    public GameObject? imageCoin;
    public LoopingSpinnerExample spinner = null!;

    /// <summary>Unlock prices shown on locked cells, by cake type.</summary>
    public static string PriceTextOf(int type) => type switch
    {
        (int)TypeCake.CakeRotund => "100",
        (int)TypeCake.Cake3Floor => "360",
        (int)TypeCake.CakeWedding => "800",
        _ => "",
    };

    /// <summary>Types the new cell from the running counter and fills its views.</summary>
    public void CollectViews()
    {
        int k = spinner.NextCellType();
        background = root.transform.Find("ImageCake")?.gameObject.GetComponent<Image>();
        commingSoonText = root.transform.Find("TextComminSon")?.gameObject.GetComponent<Text>();
        lockImage = root.transform.Find("LockImage")?.gameObject;
        price = root.transform.Find("TextPrice")?.gameObject.GetComponent<Text>();
        imageCoin = root.transform.Find("CoinImage")?.gameObject;
        button = root.gameObject.GetComponent<Button>();

        if (background && spinner.SpriteOfType(k) is { } sprite)
        {
            background!.sprite = sprite;
            background.SetNativeSize();
        }
        if (button) button!.onClick.AddListener(ClickChooseTypeCake);

        if (commingSoonText)
        {
            bool soon = k == (int)TypeCake.CommingSoon;
            commingSoonText!.gameObject.SetActive(soon);
            if (soon) PopupKit.SetTranslated(commingSoonText, "comingSoon");
        }

        bool locked = ManagerSlots.Get<Gamemanager>() is { } gm && !gm.CheckUnlockTypeCake(k);
        if (lockImage) lockImage!.SetActive(locked);
        if (imageCoin) imageCoin!.SetActive(locked);
        if (price)
        {
            price!.gameObject.SetActive(locked);
            if (locked) price.text = PriceTextOf(k);
        }
        if (root.gameObject.GetComponent<ItemTypeCake>() is { } item) item.index = k;
    }

    public int TypeOfCell => root.gameObject.GetComponent<ItemTypeCake>()?.index ?? itemIndex;

    /// <summary>
    /// A tap on the cell: it glides to the middle; a tap on the cell already in the middle unlocks
    /// (locked type) or starts that cake.
    /// </summary>
    public void ClickChooseTypeCake()
    {
        int k = TypeOfCell;
        spinner.SmoothScrollTo(k);
        if (itemIndex == 0 && !PlayerPrefs.HasKey(MyConstant.keyNumberTutorial))
            spinner.PostEvent(EventID.OnNextTutorial, 3);
        if (spinner.selectedItem == k)
        {
            var gm = ManagerSlots.Get<Gamemanager>();
            if (gm is not null && !gm.CheckUnlockTypeCake(k))
            {
                var popup = spinner.popupUnlockCake ?? EngineObject.FindObjectOfType<PopupUnlockCake>();
                if (popup) popup!.Show(k);
            }
            else
            {
                spinner.ClickStart();
                var menu = spinner.mainMenu ?? EngineObject.FindObjectOfType<MainMenu>();
                if (menu) menu!.ClickStart();
            }
        }
        spinner.selectedItem = k;
    }

    public override string ToString() => "cell " + TypeOfCell.ToString(CultureInfo.InvariantCulture);
}
