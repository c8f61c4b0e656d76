using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The mini-game spinner: five cells, one per mini-game, round a loop; the middle cell is the choice,
/// which becomes the game's mini-game and names it and its play fee on the panel. It runs from waking
/// until 1 s later, from each press until 5 s after the last release, and while the hub shows the
/// panel. A start pays the fee once: from then on until the scene changes the spinner holds still and
/// every further start, tap or flick is ignored, so the game that loads is the game that was paid for.
/// </summary>
public sealed class LoopingSpinnerMinigame : PickerSpinner
{
    public const float ReleaseRunSeconds = 5f;
    public const float NameDelaySeconds = 0.25f;

    /// <summary>The name terms of the games, by value.</summary>
    public string[] nameMinigames = MinigameTable.All.Select(r => r.nameTerm).ToArray();
    public Text? textNameMinigame, textPriceMinigame;
    public MyParamsMinigame _Params = new();
    /// <summary>Game pictures by value (set by the scene).</summary>
    public List<Sprite?> spritesTypeMinigame = new();

    public readonly List<MyItemViewsHolderMinigame> holders = new();
    /// <summary>True once a start was paid for; the hub is on its way to the game.</summary>
    public bool hasStarted { get; private set; }

    private int _localCounter = -1;
    private PopupNotEnoughCoin? _shortPopup;

    private static Gamemanager? Gm => ManagerSlots.Get<Gamemanager>();

    protected override void Awake()
    {
        base.Awake();
        cellCount = Math.Max(1, _Params.itemCount);
        itemCount = _Params.itemCount;
        cellFactory = CreateViewsHolder;
    }

    protected override void OnEnable()
    {
        // The fee is shown with the name: a panel that opens on the game it last showed has no change
        // of choice to write it.
        Invoke(ShowChoiceTexts, NameDelaySeconds);
        if (Gm is { } gm) SmoothScrollTo((int)gm.typeMinigame);
    }

    internal int NextCellType()
    {
        if (Gm is { } gm)
        {
            return NextInCycle(ref gm.indexItemTypeMinigame);
        }
        return NextInCycle(ref _localCounter);
    }

    internal Sprite? SpriteOfType(int k) => k >= 0 && k < spritesTypeMinigame.Count ? spritesTypeMinigame[k] : null;

    private RectTransform CreateViewsHolder(int itemIndex)
    {
        var holder = new MyItemViewsHolderMinigame { maxTypeCake = 5, root = NewCellObject(_Params.itemPrefab), itemIndex = itemIndex, spinner = this };
        holder.CollectViews();
        holders.Add(holder);
        return holder.root;
    }

    public void SetTextNameMinigame()
    {
        if (selectedItem >= 0 && selectedItem < nameMinigames.Length)
            PopupKit.SetTranslated(textNameMinigame, nameMinigames[selectedItem]);
    }

    public void SetTextPriceMinigame()
    {
        if (textPriceMinigame && Gm is { } gm && MinigameTable.Of(gm.typeMinigame) is { } row)
            textPriceMinigame!.text = row.fee.ToString(CultureInfo.InvariantCulture);
    }

    public void OnShowPopupMinigame() => SetTextNameMinigame();

    private void ShowChoiceTexts()
    {
        SetTextNameMinigame();
        SetTextPriceMinigame();
    }

    protected override void Update()
    {
        if (hasStarted) return;
        if (!PressWakes()) return;
        FreezeAfterRelease(ReleaseRunSeconds);
        if (!StepWidget()) return;

        var middle = visibleCells[middleVHIndex];
        Tint(middle, selected: true);
        selectedItem = middle.transform.GetSiblingIndex();

        if (Gm is { } gm && selectedItem != (int)gm.typeMinigame)
        {
            gm.typeMinigame = (TypeMinigame)selectedItem;
            SetTextNameMinigame();
            SetTextPriceMinigame();
        }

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

    /// <summary>
    /// Starts the chosen game when it is unlocked: the fee is taken (coins at least the fee pay; a fee
    /// of 0 still stores the wallet) and the game's scene loads. Short of coins, the shop's offer opens.
    /// Ignored once a start was paid for.
    /// </summary>
    public void ClickStart() => StartGame(selectedItem);

    /// <summary>The start of <see cref="ClickStart"/> for game <paramref name="m"/>.</summary>
    internal void StartGame(int m)
    {
        if (hasStarted)
        {
            Debug.Log("Mini-game picker: a game is already starting; this start is ignored");
            return;
        }
        var gm = Gm;
        if (gm is null || MinigameTable.Of(m) is not { } row || !gm.CheckUnlockMinigame(row.type)) return;

        gm.typeMinigame = row.type;
        gm.isPlayingMinigame = true;
        updateAble = false;
        var links = MenuLinks.Current;
        if (gm.coins >= row.fee)
        {
            // Asked before paying: a change the loader refuses now must not cost the fee.
            if (!links.canChangeScene(row.scene))
                Debug.LogWarning($"Mini-game picker: '{row.scene}' cannot be loaded now; nothing is charged");
            else
            {
                hasStarted = true;
                CancelInvoke(SetUpdateAble);
                gm.UpdateCoin(-row.fee);
                links.changeScene(row.scene);
                links.logEvent("minigame_open");
                links.logEvent("minigame_" + row.type + "_start");
            }
        }
        else if (_shortPopup is not null && _shortPopup && !_shortPopup.isClosing)
            Debug.Log("Mini-game picker: the not-enough-coins notice is already up");
        else
        {
            _shortPopup = PopupManager.instance?.OnShowPopupNotEnoughCoin(TypeCoin.Coin);
            links.logEvent("money_spend_not_enough");
        }
        this.PostEvent(EventID.OnHideTutorial);
    }
}
