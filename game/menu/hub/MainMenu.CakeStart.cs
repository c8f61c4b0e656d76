using CakeGame.Engine;

namespace CakeGame;

// The choose-cake panel's display (recipe against the stock, gifts, stars) and the cake start.
public sealed partial class MainMenu
{
    // ---------------------------------------------------------------- recipe and reward icons
    // The recipe icon of each ingredient and its shortage overlay (a filled image), by BakingMaterial.
    private readonly GameObject?[] _recipeItems = new GameObject?[Ingredients.Count];
    private readonly Image?[] _recipeOverlays = new Image?[Ingredients.Count];
    public GameObject? itemEggs => _recipeItems[(int)BakingMaterial.Eggs];
    public GameObject? itemButter => _recipeItems[(int)BakingMaterial.Butter];
    public GameObject? itemOil => _recipeItems[(int)BakingMaterial.Oil];
    public GameObject? itemWheatflour => _recipeItems[(int)BakingMaterial.Wheatflour];
    public GameObject? itemSugar => _recipeItems[(int)BakingMaterial.Sugar];
    public GameObject? itemVanilla => _recipeItems[(int)BakingMaterial.Vanilla];
    public GameObject? itemMilk => _recipeItems[(int)BakingMaterial.Milk];
    public GameObject? itemCornstarch => _recipeItems[(int)BakingMaterial.Cornstarch];
    public GameObject? itemBakingpowder => _recipeItems[(int)BakingMaterial.Bakingpowder];
    public Image? imageItemEggs => _recipeOverlays[(int)BakingMaterial.Eggs];
    public Image? imageItemButter => _recipeOverlays[(int)BakingMaterial.Butter];
    public Image? imageItemOil => _recipeOverlays[(int)BakingMaterial.Oil];
    public Image? imageItemWheatflour => _recipeOverlays[(int)BakingMaterial.Wheatflour];
    public Image? imageItemSugar => _recipeOverlays[(int)BakingMaterial.Sugar];
    public Image? imageItemVanilla => _recipeOverlays[(int)BakingMaterial.Vanilla];
    public Image? imageItemMilk => _recipeOverlays[(int)BakingMaterial.Milk];
    public Image? imageItemCornstarch => _recipeOverlays[(int)BakingMaterial.Cornstarch];
    public Image? imageItemBakingpowder => _recipeOverlays[(int)BakingMaterial.Bakingpowder];
    public GameObject itemCoin = null!, itemDiamond = null!, itemGiftBox = null!;
    public List<GameObject> starsObj = new();
    /// <summary>A start was refused for a shortage since the hub started.</summary>
    public bool notEnoughMaterialToStartMakeCake;

    /// <summary>True from a start that took the stock until the hub is gone: a cake starts once.</summary>
    public bool isStartingCake { get; private set; }

    /// <summary>The order every check walks the ingredients in.</summary>
    public static readonly BakingMaterial[] CheckOrder =
    {
        BakingMaterial.Sugar, BakingMaterial.Bakingpowder, BakingMaterial.Butter, BakingMaterial.Cornstarch, BakingMaterial.Eggs,
        BakingMaterial.Milk, BakingMaterial.Oil, BakingMaterial.Vanilla, BakingMaterial.Wheatflour,
    };

    public const float ShortageOverlayFill = 0.5f;
    public const float ShakeEverySeconds = 2f;

    private GameObject? ItemOf(BakingMaterial m) => _recipeItems[Ingredients.Index(m)];

    private Image? OverlayOf(BakingMaterial m) => _recipeOverlays[Ingredients.Index(m)];

    /// <summary>The stock as stored now (the store, not a copy, is what the start takes from).</summary>
    public static int StoredStockOf(BakingMaterial m) => StoredValues.ReadInt(Gamemanager.StockKeyOf(m));

    private void OnSetTypeCakeEvent(object? param)
    {
        if (param is Cake cake && cake) OnSetTypeCake(cake);
    }

    /// <summary>Shows the recipe (short ingredients half covered), the rewards and the stars of the cake.</summary>
    public void OnSetTypeCake(Cake cake)
    {
        if (!cake) return;
        foreach (var m in CheckOrder)
        {
            var item = ItemOf(m);
            if (cake.dictionaryBakingMaterial.TryGetValue(m, out int need))
            {
                if (item) item!.SetActive(true);
                if (OverlayOf(m) is { } overlay && overlay)
                    overlay.fillAmount = StoredStockOf(m) < need ? ShortageOverlayFill : 0f;
            }
            else if (item) item!.SetActive(false);
        }
        if (itemCoin) itemCoin.SetActive(cake.giftCoin > 0);
        if (itemDiamond) itemDiamond.SetActive(cake.giftDiamond > 0);
        if (itemGiftBox) itemGiftBox.SetActive(cake.boxGift > 0);
        for (int i = 0; i < starsObj.Count; i++)
            if (starsObj[i]) starsObj[i].SetActive(i < cake.star);
    }

    /// <summary>Every 2 s the icons of short ingredients give a little shake.</summary>
    public IEnumerator<object?> UpdateNotifiBakingMaterialNotEnough()
    {
        var wait = new WaitForSeconds(ShakeEverySeconds);
        yield return wait;
        while (true)
        {
            ShakeShortIngredients();
            yield return wait;
        }
    }

    /// <summary>One round of the shake: each shown icon whose stock is below the recipe.</summary>
    public void ShakeShortIngredients()
    {
        if (Gm is not { } gm || !gm.cake) return;
        foreach (var m in CheckOrder)
        {
            var item = ItemOf(m);
            if (!item || !item!.activeInHierarchy) continue;
            if (!gm.cake.dictionaryBakingMaterial.TryGetValue(m, out int need) || StoredStockOf(m) >= need) continue;
            item.transform.DOShakeRotation(1f, new Vector3(0, 0, 30f), 5, 90f, true).SetEase(Ease.OutSine).Forget();
        }
    }

    // ---------------------------------------------------------------- the start
    /// <summary>
    /// The start button (and a second tap on the centred cake): refuses the coming-soon entry, offers
    /// the unlock of a locked type, starts a type whose recipe the stock covers (taking it out once) or
    /// lists what is short.
    /// </summary>
    public void ClickStart()
    {
        this.PostEvent(EventID.OnHideTutorial);
        var gm = Gm;
        if (gm is null || !gm.cake)
        {
            Debug.LogWarning("Hub: no cake to start");
            return;
        }
        var cake = gm.cake;
        var type = cake.typeCake;
        if (type == TypeCake.CommingSoon)
        {
            Debug.Log("cake  commingson");
            Play(s => s.clickCanNotItem);
            return;
        }
        if (!Enum.IsDefined(type)) return;
        if (!cake.isOpen)
        {
            Debug.Log("cake not open");
            if (!gm.CheckUnlockTypeCake(type))
            {
                if (popupUnlockCake) popupUnlockCake.Show((int)type);
                else Debug.LogWarning("Hub: no cake unlock question in the scene");
            }
            return;
        }
        if (isStartingCake)
        {
            Debug.Log("Hub: the cake is already starting");
            return;
        }
        if (CheckStartAbleCake())
        {
            // Asked before the stock moves: a change the loader would refuse costs nothing.
            if (!Links.canChangeScene(MyConstant.sceneChooseBakingmaterial))
            {
                Debug.LogWarning($"Hub: cannot go to '{MyConstant.sceneChooseBakingmaterial}' now; the cake does not start");
                return;
            }
            isStartingCake = true;
            SetDataWhenPlayMakeCake();
            string name = type.ToString();
            if (notEnoughMaterialToStartMakeCake)
            {
                notEnoughMaterialToStartMakeCake = false;
                Links.logEvent("cake_" + name + "_start_again");
            }
            Links.changeScene(MyConstant.sceneChooseBakingmaterial);
            Play(s => s.click);
            Links.logEvent("cake_" + name + "_start");
            Links.logEvent("cake_maker_open");
        }
        else
        {
            Debug.Log(" not enough bakingmaterial");
            notEnoughMaterialToStartMakeCake = true;
            if (IsShortfallPopupOpen())
            {
                Debug.Log("Hub: the missing ingredients are already shown");
                return;
            }
            if (PopupManager.instance is not { } pm)
            {
                Debug.LogWarning("Hub: no popup manager to show the missing ingredients");
                return;
            }
            if (pm.OnShowPopupNotEnoughBakingMaterial() is { } popup)
                popup.gameObject.AddComponent<ShortfallGoesToMarket>();
        }
    }

    private static bool IsShortfallPopupOpen() =>
        FindObjectsOfType<PopupNotEnoughBakingMaterial>().Any(p => p && !p.isClosing);

    /// <summary>Whether the stored stock covers the recipe; each shortage is logged, in the check order.</summary>
    public bool CheckStartAbleCake()
    {
        if (Gm is not { } gm || !gm.cake) return false;
        var recipe = gm.cake.dictionaryBakingMaterial;
        string type = gm.cake.typeCake.ToString();
        bool ok = true;
        foreach (var m in CheckOrder)
        {
            if (!recipe.TryGetValue(m, out int need) || StoredStockOf(m) >= need) continue;
            Debug.Log("not enough " + (m == BakingMaterial.Sugar ? "sugar" : m.ToString()));
            Links.logEvent("cake_" + type + "_start_miss_" + m);
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Takes the recipe out of the stock and writes the store at once, so the stock a started cake used
    /// can never come back by ending the game during the load.
    /// </summary>
    public void SetDataWhenPlayMakeCake()
    {
        if (Gm is not { } gm || !gm.cake) return;
        var recipe = gm.cake.dictionaryBakingMaterial;
        foreach (var m in CheckOrder)
        {
            if (!recipe.TryGetValue(m, out int need) || need <= 0 || StoredStockOf(m) < need) continue;
            gm.UpdateBakingMaterial(m, -need);
        }
        PlayerPrefs.Save();
    }
}
