namespace CakeGame;

/// <summary>The names of screenshots: number_grade_stars.jpg, grade 0 to 3, stars 0 to 5.</summary>
public static class ScreenshotNames
{
    public static bool TryParse(string? path, out int number, out LevelComplete grade, out int stars)
    {
        number = stars = 0;
        grade = LevelComplete.Bad;
        if (string.IsNullOrEmpty(path) || !string.Equals(Path.GetExtension(path), ".jpg", StringComparison.OrdinalIgnoreCase)) return false;
        var parts = Path.GetFileNameWithoutExtension(path).Split('_');
        if (parts.Length != 3) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out number)) return false;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out int g) || g > 3) return false;
        if (!int.TryParse(parts[2], System.Globalization.NumberStyles.None, inv, out stars) || stars > 5) return false;
        grade = (LevelComplete)g;
        return true;
    }
}

/// <summary>One screenshot of the library: its two files and what its name says.</summary>
public sealed class MyGridItemModel
{
    public string pathFileThumb = "", pathFileFull = "";
    public int number, stars;
    public LevelComplete grade;
    public Sprite? sprite;
}

/// <summary>One screenshot cell: the thumbnail, the selection border, the four grade stickers and five stars.</summary>
public sealed class MyGridItemViewsHolder : CellViewsHolder
{
    public Image? backgroundImage;
    public GameObject? borderLight;
    public GameObject?[] imagesStatus = new GameObject?[4];
    public GameObject?[] stars = new GameObject?[5];
    public Button? button;
    public MyGridItemModel? item;
    /// <summary>The pool texture this cell's thumbnail goes into (each alive cell has its own).</summary>
    public int poolSlot;
    public string pathFileThumb = "", pathFileFull = "";

    public override void CollectViews()
    {
        backgroundImage = Find<Image>("Picture");
        borderLight = Find<Image>("BorderLight")?.gameObject;
        for (int i = 0; i < 4; i++) imagesStatus[i] = Find<Image>("Stickers/" + i)?.gameObject;
        for (int i = 0; i < 5; i++) stars[i] = Find<Image>("Stars/" + i)?.gameObject;
        button = root.gameObject.GetComponent<Button>();
    }

    /// <summary>Shows the item's sticker and stars; every sticker and star is set, so a reused cell keeps nothing of its last item.</summary>
    public void ShowMarks(MyGridItemModel m)
    {
        for (int i = 0; i < imagesStatus.Length; i++) if (imagesStatus[i]) imagesStatus[i]!.SetActive(i == (int)m.grade);
        for (int i = 0; i < stars.Length; i++) if (stars[i]) stars[i]!.SetActive(i < m.stars);
    }
}

/// <summary>
/// The screenshot grid: on the first <c>OnShowLibrary</c> it lists the store's pictures paired by name,
/// newest (highest number) first, names that do not fit left out with a log line; cells load their
/// thumbnail on a worker into the cell's pool texture, so scrolling never decodes on the main thread.
/// </summary>
public sealed class BasicGridAdapter : Component
{
    public RecyclingGrid? grid;
    public readonly ObservableItems<MyGridItemModel> Data = new();
    public bool isShowLibrary;
    public GameObject? emptyPicture;
    public Sprite? brokenPicture;
    /// <summary>The selected picture (its cell shows the border wherever it scrolls).</summary>
    public MyGridItemModel? selected;

    private Action<object?>? _onShow, _onDelete;
    private int _slots;

    protected override void Start()
    {
        if (grid)
        {
            grid!.bindCell = (c, i) => Bind((MyGridItemViewsHolder)c, i);
            grid.beforeRecycle = c => ((MyGridItemViewsHolder)c).item = null;
            grid.Bind(Data);
        }
        _onShow = _ => OnShowLibrary();
        _onDelete = p => { if (p is MyGridItemViewsHolder cell) RemoveItem(cell); };
        this.RegisterListener(EventID.OnShowLibrary, _onShow);
        this.RegisterListener(EventID.OnDeleteFileScrenshot, _onDelete);
    }

    protected override void OnDestroy()
    {
        if (_onShow is not null) this.RemoveListener(EventID.OnShowLibrary, _onShow);
        if (_onDelete is not null) this.RemoveListener(EventID.OnDeleteFileScrenshot, _onDelete);
    }

    /// <summary>The cell maker of the scene, with a pool slot of its own per cell.</summary>
    public void UseCells(Func<RectTransform, MyGridItemViewsHolder> make)
    {
        if (grid) grid!.createCell = parent =>
        {
            var cell = make(parent);
            cell.poolSlot = _slots++ % SaveSystem.maxItemInOSAView;
            if (_slots > SaveSystem.maxItemInOSAView) Debug.LogWarning("Library: more cells than pooled thumbnails; two cells share a texture");
            return cell;
        };
    }

    public void OnShowLibrary()
    {
        if (isShowLibrary) return;
        isShowLibrary = true;
        Data.ReplaceAll(List());
        if (emptyPicture) emptyPicture!.SetActive(Data.Count == 0);
        grid?.ScrollToTop();
        Debug.Log($"Library: {Data.Count} screenshots");
    }

    /// <summary>The store's pictures with their thumbnails, highest number first; strays logged and skipped.</summary>
    public static List<MyGridItemModel> List()
    {
        var items = new List<MyGridItemModel>();
        foreach (var (full, thumb) in SaveSystem.ListScrenshots())
        {
            if (!ScreenshotNames.TryParse(thumb, out int n, out var grade, out int stars))
            {
                Debug.LogWarning($"Library: '{Path.GetFileName(thumb)}' is not a screenshot name; left out");
                continue;
            }
            items.Add(new MyGridItemModel { pathFileFull = full, pathFileThumb = thumb, number = n, grade = grade, stars = stars });
        }
        items.Sort((a, b) => b.number.CompareTo(a.number));
        return items;
    }

    private void Bind(MyGridItemViewsHolder cell, int index)
    {
        var m = Data[index];
        cell.item = m;
        cell.pathFileThumb = m.pathFileThumb;
        cell.pathFileFull = m.pathFileFull;
        cell.ShowMarks(m);
        if (cell.borderLight) cell.borderLight!.SetActive(ReferenceEquals(selected, m));
        if (cell.backgroundImage) cell.backgroundImage!.sprite = null;
        var path = m.pathFileThumb;
        Worker.Run("Library thumbnail", () =>
        {
            if (!File.Exists(path)) return ((Color[]?)null, 0, 0);
            var px = ImageCodec.Decode(File.ReadAllBytes(path), out int w, out int h);
            return (px, w, h);
        }, r =>
        {
            if (!ReferenceEquals(cell.item, m)) return; // the cell shows another picture by now
            if (r.Item1 is null)
            {
                Debug.LogWarning($"Library: the thumbnail '{Path.GetFileName(path)}' cannot be read; the placeholder shows");
                m.sprite = null;
                if (cell.backgroundImage) cell.backgroundImage!.sprite = brokenPicture;
                return;
            }
            var tex = SaveSystemTextures.Current.LoadPooledPixels(cell.poolSlot, r.Item1, r.Item2, r.Item3);
            m.sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f), 100f, "thumb");
            if (cell.backgroundImage) cell.backgroundImage!.sprite = m.sprite;
        }, _ => { if (cell.backgroundImage && ReferenceEquals(cell.item, m)) cell.backgroundImage!.sprite = brokenPicture; });
    }

    /// <summary>A deleted picture's own item goes; the others keep their paths.</summary>
    public void RemoveItem(MyGridItemViewsHolder cell)
    {
        if (cell.item is { } m) Data.Remove(m);
        if (emptyPicture) emptyPicture!.SetActive(Data.Count == 0);
    }
}

/// <summary>On a cell: its press selects the cell (posts <c>OnClickItemScrenshot</c> with it).</summary>
public sealed class ItemScrenshot : Component
{
    public MyGridItemViewsHolder? myGridItemViewsHolder;

    public void Click()
    {
        if (myGridItemViewsHolder is { item: not null } cell) this.PostEvent(EventID.OnClickItemScrenshot, cell);
    }
}

/// <summary>On a cell: shows its border while its picture is the selected one.</summary>
public sealed class ItemScrenshotView : Component
{
    public MyGridItemViewsHolder? myGridItemViewsHolder;
    private Action<object?>? _onClick;

    protected override void Start()
    {
        _onClick = p =>
        {
            bool me = p is MyGridItemViewsHolder c && myGridItemViewsHolder is { } own && ReferenceEquals(c.item, own.item);
            if (myGridItemViewsHolder?.borderLight is { } b && b) b.SetActive(me);
        };
        this.RegisterListener(EventID.OnClickItemScrenshot, _onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) this.RemoveListener(EventID.OnClickItemScrenshot, _onClick);
    }
}
