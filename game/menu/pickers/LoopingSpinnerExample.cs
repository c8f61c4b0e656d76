using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The cake-type spinner: five cells, one per cake type, round a loop; the middle cell is the choice
/// and becomes the game's cake type. It runs from waking until 1 s later, from each press until 10 s
/// after the last release, and while the hub shows the choose-cake panel; otherwise it stands still
/// (no scrolling, no glide, no change of the choice).
/// </summary>
public sealed class LoopingSpinnerExample : PickerSpinner
{
    public const float ReleaseRunSeconds = 10f;

    /// <summary>Activations that scrolled back to the first cell in this visit of the hub.</summary>
    public int numberScrollTo;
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
        cellCount = Math.Max(1, _Params.itemCount);
        itemCount = _Params.itemCount;
        cellFactory = CreateViewsHolder;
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
            return NextInCycle(ref gm.indexItemTypeCake);
        }
        return NextInCycle(ref _localCounter);
    }

    internal Sprite? SpriteOfType(int k) => k >= 0 && k < spritesTypeCake.Count ? spritesTypeCake[k] : null;

    private RectTransform CreateViewsHolder(int itemIndex)
    {
        var holder = new MyItemViewsHolder { maxTypeCake = 5, root = NewCellObject(_Params.itemPrefab), itemIndex = itemIndex, spinner = this };
        holder.CollectViews();
        holders.Add(holder);
        return holder.root;
    }

    /// <summary>Makes the choice the game's cake type.</summary>
    public void ClickStart()
    {
        if (ManagerSlots.Get<Gamemanager>() is { } gm) gm.SetTypeCake((TypeCake)selectedItem);
    }

    protected override void Update()
    {
        if (!PressWakes()) return;
        if (!StepWidget()) return;

        var middle = visibleCells[middleVHIndex];
        Tint(middle, selected: true);
        selectedItem = middle.transform.GetSiblingIndex();

        FreezeAfterRelease(ReleaseRunSeconds);

        if (ManagerSlots.Get<Gamemanager>() is { } gm && gm.cake && selectedItem != (int)gm.cake.typeCake)
            gm.SetTypeCake((TypeCake)selectedItem);

        for (int i = 0; i < visibleCellCount; i++)
            if (i != middleVHIndex) Tint(visibleCells[i], selected: false);
    }

    private void Tint(RectTransform cell, bool selected)
    {
        var holder = holders.Find(h => ReferenceEquals(h.root, cell));
        Tint(cell, holder?.background, selected,
            selected ? _Params.selectedColor : _Params.nonSelectedColor,
            selected ? _Params.selectedColorBg : _Params.nonSelectedColorBG);
    }
}
