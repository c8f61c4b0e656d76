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
/// The topper categories' chooser: a strip of the categories' pictures, the current one in the middle,
/// raised and bigger, between two arrows that turn the strip round; a press is taken at most once
/// every 0.7 s. The strip is a ring: the picture leaving one end jumps to the other.
/// </summary>
public sealed class PanelTypeTopper : Component
{
    public const float Guard = 0.7f, CheckDelay = 0.6f;
    public const float ScaleShow = 1.1f, ScaleHide = 0.8f;

    public int indexNow;
    public Button? btNext, btPrev;
    public Text? textTypeTopper;
    /// <summary>The categories' pictures, in category order (also their sibling order).</summary>
    public List<RectTransform> listItem = new();
    public float timeMove = 0.25f;
    /// <summary>How far the current picture stands above the others.</summary>
    public float lift = 14f;
    public Color colorShow = Color.White, colorHide = new(255, 255, 255, 150);
    public bool clickAble = true;
    public static readonly string[] listNameTypeTopper = Enum.GetValues<TypeTopper>().Select(t => "topper_" + t.ToString().ToLowerInvariant()).ToArray();

    /// <summary>Each picture's place when laid out; the first one is the current category's slot.</summary>
    public List<Vector2> listPositionItem = new();
    /// <summary>The step from one picture to the next.</summary>
    public float X;
    public RectTransform? firstObj, lastObj;
    /// <summary>Pictures laid on the left of the current one so the strip shows both neighbours.</summary>
    public int leftOfCurrent = 2;

    private static int Count => listNameTypeTopper.Length;

    protected override void Start()
    {
        if (listItem.Count >= 2)
        {
            listPositionItem = listItem.Select(i => i.anchoredPosition).ToList();
            firstObj = listItem[0];
            lastObj = listItem[^1];
            X = listPositionItem[1].X - listPositionItem[0].X;
            // Turn the ring so the current category sits in its slot, with pictures on both sides.
            foreach (var it in listItem) it.anchoredPosition -= new Vector2(indexNow * X, 0);
            for (int i = indexNow; i < leftOfCurrent; i++) JumpLastToFront();
            for (int i = leftOfCurrent; i < indexNow; i++) JumpFirstToBack();
            Settle(0f);
        }
        if (btNext) btNext!.onClick.AddListener(ClickNext);
        if (btPrev) btPrev!.onClick.AddListener(ClickPrev);
        Show();
    }

    protected override void OnEnable() => ShowName();

    /// <summary>The strip moves right: the category before the current one comes to the middle.</summary>
    public void ClickNext()
    {
        if (!clickAble) return;
        clickAble = false;
        indexNow = indexNow == 0 ? Count - 1 : indexNow - 1;
        // The picture coming in from the left is put there first, outside the window, so it slides in.
        JumpLastToFront();
        Slide(+X);
        Show();
        Invoke(CheckNext, CheckDelay);
    }

    /// <summary>The strip moves left: the category after the current one comes to the middle.</summary>
    public void ClickPrev()
    {
        if (!clickAble) return;
        clickAble = false;
        indexNow = indexNow == Count - 1 ? 0 : indexNow + 1;
        JumpFirstToBack();
        Slide(-X);
        Show();
        PopupSound.Play(s => s.click);
        Invoke(CheckPrev, CheckDelay);
    }

    private void CheckNext()
    {
        Invoke(() => clickAble = true, Guard - CheckDelay);
        PopupSound.Play(s => s.click);
    }

    private void CheckPrev() => Invoke(() => clickAble = true, Guard - CheckDelay);

    /// <summary>The right end's picture goes to the left of the left end and becomes the first.</summary>
    private void JumpLastToFront()
    {
        if (firstObj is null || lastObj is null) return;
        var moved = lastObj;
        moved.DOKill();
        moved.anchoredPosition = new Vector2(firstObj.anchoredPosition.X - X, moved.anchoredPosition.Y);
        firstObj = moved;
        int at = listItem.IndexOf(moved);
        lastObj = listItem[at == 0 ? listItem.Count - 1 : at - 1];
    }

    /// <summary>The left end's picture goes to the right of the right end and becomes the last.</summary>
    private void JumpFirstToBack()
    {
        if (firstObj is null || lastObj is null) return;
        var moved = firstObj;
        moved.DOKill();
        moved.anchoredPosition = new Vector2(lastObj.anchoredPosition.X + X, moved.anchoredPosition.Y);
        lastObj = moved;
        int at = listItem.IndexOf(moved);
        firstObj = listItem[at == listItem.Count - 1 ? 0 : at + 1];
    }

    private void Slide(float by)
    {
        foreach (var it in listItem)
        {
            it.DOKill();
            it.transform.DOKill();
            it.DOAnchorPosX(it.anchoredPosition.X + by, timeMove).SetEase(Ease.Linear).Forget();
        }
        Settle(timeMove);
    }

    /// <summary>The current picture raised, full size and bright; the others lower, smaller and pale.</summary>
    private void Settle(float seconds)
    {
        if (listPositionItem.Count == 0) return;
        float y = listPositionItem[0].Y;
        for (int i = 0; i < listItem.Count; i++)
        {
            var it = listItem[i];
            bool current = i == indexNow;
            var scale = current ? ScaleShow : ScaleHide;
            var targetY = current ? y + lift : y;
            var image = it.GetComponent<Image>();
            if (seconds <= 0f)
            {
                it.transform.localScale = new Vector3(scale, scale, 1f);
                it.anchoredPosition = new Vector2(it.anchoredPosition.X, targetY);
                if (image) image!.color = current ? colorShow : colorHide;
                continue;
            }
            it.transform.DOScale(new Vector3(scale, scale, 1f), seconds).Forget();
            it.DOAnchorPosY(targetY, seconds).Forget();
            if (image) image!.color = current ? colorShow : colorHide;
        }
    }

    private void Show()
    {
        ShowName();
        this.PostEvent(EventID.OnChangeTypeTopper, indexNow);
    }

    private void ShowName()
    {
        if (textTypeTopper) PopupKit.SetTranslated(textTypeTopper, listNameTypeTopper[indexNow]);
    }
}
