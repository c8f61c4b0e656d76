namespace CakeGame;

/// <summary>
/// One category's list of stamp icons, built from the category's picture folder the first time the list
/// is active, with the category's unlock record saying which icons are free to use.
/// </summary>
public sealed class ScrollViewStamp : Component, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler
{
    public ScrollRect? scroll;
    public RectTransform? content;
    /// <summary>Makes one icon (its picture first child, its shadow last).</summary>
    public Func<Transform, ItemStamp>? itemPrefab;
    public float scale = 0.7f;
    public TypeTopper typeTopper;
    public string pathFolder = "";
    public string pathImages = "";
    public string key = "";
    public string pathFolderConner = "";
    public float ScaleIconImage = 1f;
    public List<int> listUnlock = new();
    public List<int> listPrice = new();
    public List<Sprite> sprites = new();
    public List<Sprite> spritesConner = new();
    public bool scrollAble;
    public readonly List<ItemStamp> items = new();

    /// <summary>Pictures larger than this are shrunk to it in the list.</summary>
    public const float MaxListSide = 300f;
    private static readonly Color Grey = new(128, 128, 128);

    private static readonly Dictionary<TypeTopper, (string suffix, float scale)> s_categories = new()
    {
        [TypeTopper.Animal] = ("/an", 0.8f), [TypeTopper.Chess] = ("/ch", 1f), [TypeTopper.Fantasy] = ("/ft", 0.7f),
        [TypeTopper.Flower] = ("/fl", 1f), [TypeTopper.Food] = ("/fd", 0.8f), [TypeTopper.Number] = ("/n", 0.8f),
        [TypeTopper.Other] = ("/se", 0.7f), [TypeTopper.Scifi] = ("/sc", 0.8f), [TypeTopper.Sport] = ("/sp", 0.8f),
        [TypeTopper.Vehicle] = ("/ve", 0.8f),
    };

    protected override void Awake() => Init();

    public void Init()
    {
        if (s_categories.TryGetValue(typeTopper, out var c))
        {
            pathFolder = InfoTypeTopper.FolderOf(typeTopper);
            pathImages = pathFolder + c.suffix;
            key = InfoTypeTopper.KeyOf(typeTopper);
            ScaleIconImage = c.scale;
        }
        pathFolderConner = "UI/Orlo/Stamp/Conner/" + typeTopper;
        // The pictures arrive over the slide-in instead of stalling the frame that opens the list.
        Content.StreamFolder(pathFolder);
        Content.StreamFolder(pathFolderConner);
        sprites = StampName.SortByOrder(Content.LoadAll<Sprite>(pathFolder));
        spritesConner = System.IO.Directory.Exists(System.IO.Path.Combine(Application.contentPath, pathFolderConner))
            ? new List<Sprite>(Content.LoadAll<Sprite>(pathFolderConner)) : new List<Sprite>();
        LoadUnlocks();
        AddItems();
        Invoke(ViewTopScroll, 0.1f);
    }

    /// <summary>
    /// The category's unlock record. The game core writes the first-run record; a record shorter than the
    /// folder counts the missing pictures as locked and is extended and stored again.
    /// </summary>
    private void LoadUnlocks()
    {
        int n = sprites.Count;
        if (key.Length == 0) { listUnlock = new List<int>(new int[n]); return; }
        var gm = BakingManagers.Manager;
        if (gm is not null && gm) gm.SetJsonUnlockStampType(typeTopper);
        var rec = InfoTypeTopper.Load(key);
        if (rec is null)
        {
            Debug.LogWarning($"Stamps: no readable unlock record under '{key}'; the first-run record is written");
            rec = InfoTypeTopper.CreateDefault(n);
            rec.Save(key, n);
        }
        else if (rec.listUnlock.Count < n)
        {
            Debug.LogWarning($"Stamps: the unlock record '{key}' holds {rec.listUnlock.Count} entries for {n} pictures; the rest are locked and the record is extended");
            rec.Save(key, n);
        }
        listUnlock = rec.listUnlock;
        listPrice = rec.listPrice;
    }

    /// <summary>The list scale of a picture: large pictures shrink to <see cref="MaxListSide"/>.</summary>
    public float GetScaleImageItemStamp(Sprite sprite)
    {
        float s = Math.Max(sprite.rect.width, sprite.rect.height);
        return s > MaxListSide ? scale * MaxListSide / s : scale;
    }

    public void AddItems()
    {
        if (content is null || itemPrefab is null) return;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var icon = itemPrefab(content.transform);
            icon.transform.localScale = Vector3.One;
            if (icon.image)
            {
                var img = icon.image!;
                float s = GetScaleImageItemStamp(sprite);
                img.transform.localScale = new Vector3(s, s, 1);
                img.sprite = sprite;
                img.SetNativeSize();
            }
            icon.isUnlock = true;
            icon.key = key;
            icon.index = i;
            var parsed = StampName.Parse(sprite.name);
            icon.typePivot = parsed.pivot;
            if (parsed.price is { } p) icon.price = p;
            if (parsed.currency is { } cur) icon.typeCoin = cur;
            if (parsed.kind is { } k) icon.typeStamp = k;
            icon.flipAble = true;
            if (i >= listUnlock.Count || listUnlock[i] == MyConstant.lockValue)
            {
                if (icon.image) icon.image!.color = Grey;
                icon.isUnlock = false;
            }
            icon.spritesConner = new List<Sprite> { sprite };
            foreach (var v in spritesConner)
                if (v.name.Length > 2 && v.name[..^2] == sprite.name) icon.spritesConner.Add(v);
            icon.is3Conner = icon.spritesConner.Count > 1;
            items.Add(icon);
        }
        if (content.GetComponent<VerticalLayoutGroup>() is { } layout)
        {
            layout.padding.top = 10;
            layout.padding.bottom = 50;
        }
    }

    public void ViewTopScroll()
    {
        if (scroll) scroll!.verticalNormalizedPosition = 1f;
    }

    public void OnPointerEnter(PointerEventData e) => SetScrollable(true);
    public void OnPointerExit(PointerEventData e) => SetScrollable(false);
    public void OnPointerUp(PointerEventData e) => SetScrollable(true);

    private void SetScrollable(bool on)
    {
        scrollAble = on;
        if (scroll) scroll!.vertical = on;
    }

    protected override void Update()
    {
        // Any release lets the list scroll again, wherever it happened.
        if (scroll && !scroll!.vertical && Input.GetMouseButtonUp(0)) scroll.vertical = true;
    }
}
