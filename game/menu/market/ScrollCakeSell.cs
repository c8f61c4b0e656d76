namespace CakeGame;

/// <summary>The Sell page's list: one sale item per saved cake, oldest first, built once per hub visit, with its two filters.</summary>
public sealed class ScrollCakeSell : Component, ITutorialTarget
{
    public Prefab? itemSellPrefab;
    public Transform? content;
    public ScrollRect? scroll;
    public List<ItemSell> itemSells = new();

    private readonly Vector3[] _corners = new Vector3[4];

    protected override void Start() => AddItems();

    /// <summary>The first cake shown in the list: the hub's tutorial points at it.</summary>
    public GameObject? TutorialPoint
    {
        get
        {
            foreach (var item in itemSells)
                if (item && item.gameObject.activeInHierarchy) return item.gameObject;
            return null;
        }
    }

    /// <summary>
    /// Items scrolled out of the viewport are not drawn (their group's alpha is 0); they stay active,
    /// so their clocks keep counting. The viewport only clips, so without this every cake of a long
    /// list would be drawn each frame.
    /// </summary>
    protected override void LateUpdate()
    {
        var view = scroll ? scroll!.viewport : null;
        if (view is null) return;
        view.GetWorldCorners(_corners);
        float bottom = _corners[0].Y, top = _corners[1].Y;
        for (int i = 0; i < itemSells.Count; i++)
        {
            var item = itemSells[i];
            if (!item || !item.gameObject.activeSelf || item.GetComponent<CanvasGroup>() is not { } group) continue;
            RectTransform.Of(item.gameObject).GetWorldCorners(_corners);
            group.alpha = _corners[1].Y < bottom || _corners[0].Y > top ? 0f : 1f;
        }
    }

    /// <summary>Creates the sale items of every saved cake and shows each one's state.</summary>
    public void AddItems()
    {
        itemSells = new List<ItemSell>();
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is null || content is null) return;
        var records = gm.plateDatasObj.plateDatas;
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i] is not { } record) continue;
            var item = NewItem();
            if (item is null) return;
            item.name = "ItemSell" + i;
            item.transform.localScale = Vector3.One;
            if (item.plateCakeUI)
            {
                item.plateCakeUI!.name = "PlateCakeUI" + i;
                item.plateCakeUI.plateData = record;
                item.plateCakeUI.ShowPlateUI();
            }
            item.ShowUI();
            itemSells.Add(item);
        }
        if (scroll) scroll!.verticalNormalizedPosition = 1f;
    }

    private ItemSell? NewItem()
    {
        if (itemSellPrefab is null)
        {
            Debug.LogError("Market: the sale list has no item template; no cakes are listed");
            return null;
        }
        var go = Instantiate(itemSellPrefab, content!);
        var item = go.GetComponent<ItemSell>();
        if (item is null) Debug.LogError($"Market: the sale item template '{itemSellPrefab.Path}' has no ItemSell");
        return item;
    }

    /// <summary>Only cakes on sale.</summary>
    public void ShowSelling()
    {
        foreach (var item in itemSells)
            if (item) item.gameObject.SetActive(item.plateCakeUI?.plateData is { typeSell: (int)TypeSell.Selling });
    }

    /// <summary>Every cake.</summary>
    public void ShowMyCakes()
    {
        foreach (var item in itemSells)
            if (item) item.gameObject.SetActive(true);
    }

    /// <summary>
    /// Puts a changed record into the saved cakes in the store, without a flush (the caller flushes,
    /// or lets the payment's flush carry it). The list holds the item's record itself; records with the
    /// same number would otherwise overwrite each other, so the number is only the fallback. False
    /// (logged, nothing written) when neither finds it.
    /// </summary>
    public static bool WriteBack(PlateData record)
    {
        var gm = ManagerSlots.Get<Gamemanager>();
        if (gm is null) return false;
        var list = gm.plateDatasObj.plateDatas;
        int at = list.IndexOf(record);
        if (at < 0) at = list.FindIndex(p => p is not null && p.ID == record.ID);
        if (at < 0)
        {
            Debug.LogWarning($"Market: saved cake {record.ID} is not among the saved cakes; its change is not stored");
            return false;
        }
        list[at] = record;
        PlayerPrefs.SetString(MyConstant.keyPlateDatas, gm.plateDatasObj.ToJson());
        return true;
    }
}
