namespace CakeGame;

/// <summary>One GIF of the library.</summary>
public sealed class MyGridItemModelGif
{
    public string pathFile = "";
}

/// <summary>One GIF cell: a still of the GIF's first frame (decoded lazily), a press opens it playing.</summary>
public sealed class MyGridItemViewsHolderGif : CellViewsHolder
{
    public Image? backgroundImage;
    public GifPlayer? player;
    public Texture? still;
    public MyGridItemModelGif? item;
    public string pathFile = "";

    public override void CollectViews()
    {
        backgroundImage = Find<Image>("Picture");
        player = root.gameObject.GetComponent<GifPlayer>();
        if (player) player!.playing = false; // cells show a still; only the opened GIF plays
    }
}

/// <summary>
/// The GIF tab on the recycling grid: every GIF directly in the game's GIF folder (the stored
/// "keyGifFolder" is made to name it), newest first; a cell decodes only the first frame of its GIF.
/// </summary>
public sealed class BasicGridAdapterGif : Component
{
    public RecyclingGrid? grid;
    public readonly ObservableItems<MyGridItemModelGif> Data = new();
    public Sprite? brokenPicture;
    public GameObject? emptyPicture;
    public bool isLoaded;

    protected override void Start()
    {
        if (grid)
        {
            grid!.bindCell = (c, i) => Bind((MyGridItemViewsHolderGif)c, i);
            grid.beforeRecycle = c => ((MyGridItemViewsHolderGif)c).item = null;
            grid.Bind(Data);
        }
    }

    public void Load()
    {
        isLoaded = true;
        var folder = GifFiles.SyncFolderKey();
        SaveSystem.Init();
        Data.ReplaceAll(SaveSystem.ListFilesNewestFirst(folder, ".gif").Select(p => new MyGridItemModelGif { pathFile = p }));
        if (emptyPicture) emptyPicture!.SetActive(Data.Count == 0);
        grid?.ScrollToTop();
        Debug.Log($"Library: {Data.Count} GIFs");
    }

    private void Bind(MyGridItemViewsHolderGif cell, int index)
    {
        var m = Data[index];
        cell.item = m;
        cell.pathFile = m.pathFile;
        if (cell.backgroundImage) cell.backgroundImage!.sprite = null;
        if (cell.player is not { } p || !p) return;
        p.onFrame = (_, frame) =>
        {
            if (!ReferenceEquals(cell.item, m)) return;
            cell.still ??= new Texture(1, 1) { name = "GifStill" };
            p.CopyFrameTo(frame, cell.still);
            if (cell.backgroundImage) cell.backgroundImage!.sprite = Sprite.Create(cell.still, new Vector2(0.5f, 0.5f), 100f, "GifStill");
        };
        p.Load(m.pathFile, null, ok =>
        {
            if (!ok && ReferenceEquals(cell.item, m) && cell.backgroundImage) cell.backgroundImage!.sprite = brokenPicture;
        }, maxFrames: 1);
    }

    public void RemoveItem(string path)
    {
        var m = Data.FirstOrDefault(d => d.pathFile == path);
        if (m is not null) Data.Remove(m);
        if (emptyPicture) emptyPicture!.SetActive(Data.Count == 0);
    }
}

/// <summary>On a GIF cell: its press opens the GIF (posts <c>OnClickItemGif</c> with the cell's player).</summary>
public sealed class ItemGif : Component
{
    public GifPlayer? gifPlayerImage;

    public void Click()
    {
        if (gifPlayerImage is { } p && p && p.Path.Length > 0) this.PostEvent(EventID.OnClickItemGif, p);
    }
}

/// <summary>
/// A plain scrolling list of GIFs (the library's tab uses the grid instead): one item per GIF in the
/// folder stored under "keyGifFolder", newest first; nothing when the key is too short to be a folder or
/// names a folder other than the game's GIF folder.
/// </summary>
public sealed class PanelGif : Component
{
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public Func<Transform, ItemGif>? itemTemplate;
    public readonly List<ItemGif> listGif = new();
    public List<string> listFileName = new();

    protected override void Start() => Fill();

    public void Fill()
    {
        var stored = PlayerPrefs.GetString(MyConstant.keyGifFolder, "");
        if (stored.Length < 10) return;
        if (stored != SaveSystem.SAVE_FOLDER_GIF)
        {
            Debug.LogWarning($"Library: the stored GIF folder '{stored}' is not the game's; nothing listed");
            return;
        }
        listFileName = SaveSystem.ListFilesNewestFirst(stored, ".gif");
        if (content is null || itemTemplate is null) return;
        foreach (var path in listFileName)
        {
            var item = itemTemplate(content.transform);
            item.transform.localScale = Vector3.One;
            item.gifPlayerImage?.Load(path, maxFrames: 1);
            item.gameObject.SetActive(true);
            listGif.Add(item);
        }
        if (scrollRect) scrollRect!.verticalNormalizedPosition = 1;
    }

    public void AddItems() { }
}
