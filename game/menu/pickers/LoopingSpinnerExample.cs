using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The cake-type spinner: five cells, one per cake type, round a loop; the middle cell is the choice
/// and becomes the game's cake type. It runs from waking until 1 s later, from each press until 10 s
/// after the last release, and while the hub shows the choose-cake panel; otherwise it stands still
/// (no scrolling, no glide, no change of the choice).
/// </summary>
public sealed class LoopingSpinnerExample : LoopingSpinner
{
    public const int MIN_ITEMS = 4;
    public const float WakeRunSeconds = 1f;
    public const float ReleaseRunSeconds = 10f;
    public const float TintSeconds = 0.1f;
    public const float GalleryEffect = 0.5f;

    public int selectedItem;
    public bool updateAble;
    /// <summary>Activations that scrolled back to the first cell in this visit of the hub.</summary>
    public int numberScrollTo;
    public int middleVHIndex;
    public MyParams _Params = new();
    /// <summary>Cake pictures by type (the picker's pictures, set by the scene).</summary>
    public List<Sprite?> spritesTypeCake = new();
    public MainMenu? mainMenu;
    public PopupUnlockCake? popupUnlockCake;

    public readonly List<MyItemViewsHolder> holders = new();
    private int _localCounter = -1;

    protected override void Awake()
    {
        base.Awake();
        autoUpdate = false;
        galleryEffectAmount = GalleryEffect;
        cellCount = Math.Max(1, _Params.itemCount);
        itemCount = _Params.itemCount;
        cellFactory = CreateViewsHolder;
        updateAble = true;
        Invoke(SetUpdateAble, WakeRunSeconds);
    }

    protected override void OnEnable()
    {
        int tutorial = StoredValues.ReadInt(MyConstant.keyNumberTutorial);
        if (numberScrollTo <= 1 && tutorial >= 2)
        {
            numberScrollTo++;
            SmoothScrollTo(0);
        }
        else if (tutorial <= 1) SmoothScrollTo(0);
    }

    /// <summary>The next cell's cake type from the running counter (0 to 4, then round again).</summary>
    internal int NextCellType()
    {
        if (ManagerSlots.Get<Gamemanager>() is { } gm)
        {
            gm.indexItemTypeCake = gm.indexItemTypeCake > 3 ? 0 : gm.indexItemTypeCake + 1;
            return gm.indexItemTypeCake;
        }
        _localCounter = _localCounter > 3 ? 0 : _localCounter + 1;
        return _localCounter;
    }

    internal Sprite? SpriteOfType(int k) => k >= 0 && k < spritesTypeCake.Count ? spritesTypeCake[k] : null;

    private RectTransform CreateViewsHolder(int itemIndex)
    {
        var parent = content ?? rectTransform;
        GameObject go;
        if (_Params.itemPrefab is { } template) go = Instantiate(template, parent.transform);
        else
        {
            Debug.LogWarning($"Spinner '{name}' has no cell template; an empty cell stands in");
            go = UI.CreateObject("Cell", parent.transform, new Vector2(spacing, spacing)).gameObject;
        }
        go.SetActive(true);
        var holder = new MyItemViewsHolder { maxTypeCake = 5, root = RectTransform.Of(go), itemIndex = itemIndex, spinner = this };
        holder.CollectViews();
        holders.Add(holder);
        return holder.root;
    }

    /// <summary>Makes the choice the game's cake type.</summary>
    public void ClickStart()
    {
        if (ManagerSlots.Get<Gamemanager>() is { } gm) gm.SetTypeCake((TypeCake)selectedItem);
    }

    /// <summary>The timed freeze.</summary>
    public void SetUpdateAble() => updateAble = false;

    public int GetIndexScrollTo(int i) => i;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // A freeze falling due while the finger is down would swallow the click of its release.
            updateAble = true;
            CancelInvoke(SetUpdateAble);
        }
        else if (!updateAble) return;

        Step(Time.unscaledDeltaTime);
        if (!initialized) return;
        galleryEffectAmount = GalleryEffect;
        if (visibleCellCount == 0) return;

        middleVHIndex = visibleCellCount / 2;
        var middle = visibleCells[middleVHIndex];
        Tint(middle, selected: true);
        selectedItem = middle.transform.GetSiblingIndex();

        if (Input.GetMouseButtonUp(0))
        {
            CancelInvoke(SetUpdateAble);
            Invoke(SetUpdateAble, ReleaseRunSeconds);
        }

        if (ManagerSlots.Get<Gamemanager>() is { } gm && gm.cake && selectedItem != (int)gm.cake.typeCake)
            gm.SetTypeCake((TypeCake)selectedItem);

        for (int i = 0; i < visibleCellCount; i++)
            if (i != middleVHIndex) Tint(visibleCells[i], selected: false);
    }

    private void Tint(RectTransform cell, bool selected)
    {
        var holder = holders.Find(h => ReferenceEquals(h.root, cell));
        if (holder?.background is not { } picture || !picture) return;
        // The tint fades only when the cell's role changes: one short fade, not one per frame.
        if (holder.tintedSelected == selected) return;
        holder.tintedSelected = selected;
        var target = selected ? _Params.selectedColor : _Params.nonSelectedColor;
        target.A = picture.stateTint.A;
        DOTween.Kill(picture);
        DOTween.To(() => picture.stateTint, c => picture.stateTint = c, target, TintSeconds).SetTarget(picture);
        var baseColour = selected ? _Params.selectedColorBg : _Params.nonSelectedColorBG;
        baseColour.A = picture.color.A;
        picture.color = baseColour;
    }
}
