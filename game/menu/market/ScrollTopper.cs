namespace CakeGame;

/// <summary>
/// One topper category's list in the market, built the first time it is shown from the pictures of
/// "UI/Orlo/Stamp/&lt;Type&gt;", sorted by their leading number. Each item keeps its place in the unlock
/// record and takes its price from its name's tag.
/// </summary>
public sealed class ScrollTopper : Component
{
    /// <summary>The price of a topper whose name has no tag.</summary>
    public const int UntaggedPrice = 10;

    public TypeTopper typeTopper;
    public ScrollRect? scrollView;
    public Transform? content;
    public Prefab? itemPrefab;
    public List<Sprite> sprites = new();
    public List<ItemBuy> items = new();
    public string pathFolder = "", key = "";
    public bool isBuilt;

    protected override void OnEnable()
    {
        if (!isBuilt) Build();
    }

    public void Build()
    {
        isBuilt = true;
        pathFolder = InfoTypeTopper.FolderOf(typeTopper);
        key = InfoTypeTopper.KeyOf(typeTopper);
        sprites = CatalogueName.SortByOrder(Content.LoadAll<Sprite>(pathFolder), s => s.name);
        if (InfoTypeTopper.Load(key) is null)
        {
            // Normally written at boot; a store without it gets the first-run record now.
            InfoTypeTopper.CreateDefault(sprites.Count).Save(key, sprites.Count);
        }
        if (itemPrefab is null || content is null) return;
        for (int i = 0; i < sprites.Count; i++)
        {
            var go = Instantiate(itemPrefab, content);
            go.transform.localScale = Vector3.One;
            var item = go.GetComponent<ItemBuy>();
            if (item is null) { Debug.LogError("Market: the topper item template has no ItemBuy"); return; }
            var s = sprites[i];
            go.name = "Topper " + s.name;
            item.type = TypeItemBuy.Toppers;
            item.typeTopper = typeTopper;
            item.position = i;
            item.catalogueCount = sprites.Count;
            var tag = CatalogueName.PriceOf(CatalogueName.Split(s.name).rest);
            item.price = tag?.price ?? UntaggedPrice;
            item.typeCoin = tag?.currency ?? TypeCoin.Coin;
            if (item.iconImage) SizeIcon(item.iconImage!, s);
            items.Add(item);
        }
        if (scrollView) scrollView!.verticalNormalizedPosition = 1f;
    }

    /// <summary>The longest a topper picture is shown: it stays inside its tile.</summary>
    public const float IconMax = 180f;

    /// <summary>
    /// Small pictures are brought up to 180 on their longer side; bigger ones are shown at 0.8, yet never
    /// past 180, where they would cover the next tile's price and marks.
    /// </summary>
    public static float IconScale(Vector2 size)
    {
        float longer = MathF.Max(size.X, size.Y);
        if (!(longer > 0)) return 0.8f;
        return longer <= IconMax ? IconMax / longer : MathF.Min(0.8f, IconMax / longer);
    }

    /// <summary>The picture at its own size, then scaled by <see cref="IconScale"/>.</summary>
    public static void SizeIcon(Image icon, Sprite sprite)
    {
        icon.sprite = sprite;
        icon.SetNativeSize();
        icon.transform.localScale *= IconScale(icon.rectTransform.sizeDelta);
    }
}

/// <summary>
/// The topper categories' chooser: the current category's picture and name between two arrows that wrap
/// around; a press is taken at most once every 0.7 s.
/// </summary>
public sealed class PanelTypeTopper : Component
{
    public const float Guard = 0.7f;

    public int indexNow;
    public Button? btNext, btPrev;
    public Text? textTypeTopper;
    public Image? icon;
    public bool clickAble = true;
    public static readonly string[] listNameTypeTopper = Enum.GetValues<TypeTopper>().Select(t => "topper_" + t.ToString().ToLowerInvariant()).ToArray();

    private static int Count => listNameTypeTopper.Length;

    protected override void Start()
    {
        if (btNext) btNext!.onClick.AddListener(ClickNext);
        if (btPrev) btPrev!.onClick.AddListener(ClickPrev);
        Show();
    }

    protected override void OnEnable() => ShowName();

    public void ClickNext() => Step(-1);
    public void ClickPrev() => Step(+1);

    private void Step(int by)
    {
        if (!clickAble) return;
        clickAble = false;
        indexNow = ((indexNow + by) % Count + Count) % Count;
        Show();
        PopupSound.Play(s => s.click);
        Invoke(() => clickAble = true, Guard);
    }

    private void Show()
    {
        ShowName();
        if (icon) icon!.sprite = Content.LoadSprite("UI/Decoration/category_" + ((TypeTopper)indexNow).ToString().ToLowerInvariant());
        this.PostEvent(EventID.OnChangeTypeTopper, indexNow);
    }

    private void ShowName()
    {
        if (textTypeTopper) PopupKit.SetTranslated(textTypeTopper, listNameTypeTopper[indexNow]);
    }
}
