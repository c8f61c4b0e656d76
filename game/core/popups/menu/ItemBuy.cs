namespace CakeGame;

/// <summary>The market's Buy lists.</summary>
public enum TypeItemBuy { Ingradient = 0, Toppers = 1, Tools = 2, House = 3 }

/// <summary>
/// A market item as the buy question sees it: what it is, its price and currency, its picture.
/// The market's own item builds on this; <see cref="OnClickButtonBuyMarket"/> hands the purchase to
/// whoever the market put in <see cref="buyMarket"/>.
/// </summary>
public class ItemBuy : Component
{
    public TypeItemBuy type;
    public BakingMaterial bakingMaterial;
    public TypeTopper typeTopper;
    public TypeItemTool typeItemTool;
    public TypeItemHouse typeItemHouse;
    public TypeCoin typeCoin;
    public int price;
    public string title = "";
    public Image? iconImage;

    /// <summary>The purchase itself, set by the market.</summary>
    public event Action<ItemBuy>? buyMarket;

    public virtual void OnClickButtonBuyMarket()
    {
        if (buyMarket is null)
        {
            Debug.LogWarning($"Market: '{title}' has no purchase attached; nothing is bought");
            return;
        }
        buyMarket(this);
    }
}
