/*
 * Opens and closes the colour tool and the pattern list for the cake's floors. Both click handlers
 * take the same path: they refuse while TwoFingers holds, clear the flags of the rival tools, flip
 * their own flag, then either slide their panel out and stop, or prepare the cake and slide the
 * panel in. The flags isShowBodyCake and isShowToolColorBodyCake decide which way the next press
 * goes, so code that closes a panel has to clear its flag too.
 */
namespace CakeGame;

/// <summary>The body tabs of the decoration screen: the floor colours and the floor patterns.</summary>
public sealed partial class MenuCutAndCatch
{
    public GameObject? bodyCakes;
    public RectTransform? toolColorBodyCake;
    public RectTransform? scrollBodyCakeShort, scrollBodyCakeCircle, scrollBodyCakeWedding, scrollBodyCake3Floor;
    public GroupBodyColorCake? groupBodyColorCake;
    /// <summary>
    /// The open position; its negative is the closed one, so a list rests at 175 when open and at
    /// -175 when closed. The colour tool uses its 300 in the same way.
    /// </summary>
    public float anchorXScrollBodyCake = 175f;
    public float anchorYScrollBodyCake;
    public float anchorXToolColorBodyCake = 300f;
    public bool isShowToolColorBodyCake;
    public bool isShowBodyCake;

    /// <summary>Local z of the flat floor's patterns while the colour tool is open: below the floors above it.</summary>
    public const float FlatZWithColors = -8f;

    /// <summary>
    /// Looked up on first use and then kept; while none is found, each read searches again.
    /// </summary>
    private PlateCake? Plate => plateCake ??= FindObjectOfType<PlateCake>();

    /// <summary>
    /// A type without a list gives null, and the callers then slide nothing.
    /// </summary>
    public RectTransform? BodyListOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort => scrollBodyCakeShort,
        TypeCake.CakeRotund => scrollBodyCakeCircle,
        TypeCake.Cake3Floor => scrollBodyCake3Floor,
        TypeCake.CakeWedding => scrollBodyCakeWedding,
        _ => null,
    };

    private void Slide(RectTransform? panel, float x)
    {
        if (panel is null || !panel) return;
        // A quick second press arrives while the first slide still runs; killing that one leaves a
        // single tween to decide where the panel stops.
        panel.DOKill();
        panel.DOAnchorPosX(x, timeMove).SetEase(Ease.OutSine).Forget();
    }

    private static void Hide(GameObject? go) { if (go is not null && go) go.SetActive(false); }

    public void ClickBtColorBodyCake()
    {
        if (TwoFingers) return;
        TutorialDesign.instance?.HideHand();
        HidePlateList();
        // With the pattern flag cleared here, the next press on the pattern button opens its list
        // instead of closing it.
        isShowStamp = isShowBodyCake = false;
        isShowToolColorBodyCake = !isShowToolColorBodyCake;
        if (!isShowToolColorBodyCake) { Slide(toolColorBodyCake, -anchorXToolColorBodyCake); return; }
        groupBodyColorCake?.Show(true);
        if (toolColorBodyCake) toolColorBodyCake!.gameObject.SetActive(true);
        if (Plate is { } plate)
        {
            plate.SetPositionBodysCake(true);
            // Follows SetPositionBodysCake so that the z written here replaces whatever that call
            // gave the flat floor's patterns.
            ChangeZPositionFlatBodyImage();
            plate.HideBodyWhenClickBtColorBody();
        }
        Hide(bodyCakes);
        Hide(stampTypes);
        CloseStampLists();
        Slide(toolColorBodyCake, anchorXToolColorBodyCake);
        Debug.Log("Body colours: the colour tool is open");
    }

    public void ClickBtBodyCake()
    {
        if (TwoFingers) return;
        TutorialDesign.instance?.HideHand();
        HidePlateList();
        isShowStamp = isShowToolColorBodyCake = false;
        Slide(toolColorBodyCake, -anchorXToolColorBodyCake);
        isShowBodyCake = !isShowBodyCake;
        var list = BodyListOf(CakeType);
        if (!isShowBodyCake) { Slide(list, -anchorXScrollBodyCake); return; }
        groupBodyColorCake?.HideBoxcollider2d();
        Plate?.ShowHideBodyCake(true);
        if (bodyCakes) bodyCakes!.SetActive(true);
        Hide(stampTypes);
        CloseStampLists();
        if (list is not null && list)
        {
            // Zero means not yet read: the short cake's list lends its y, and the lists of the
            // other cake types open at that same height.
            if (anchorYScrollBodyCake == 0 && scrollBodyCakeShort) anchorYScrollBodyCake = scrollBodyCakeShort!.anchoredPosition.Y;
            list.DOKill();
            // Placed at the closed x first, so the list enters from the edge even if an earlier
            // slide was cut short or another tool left it open.
            list.anchoredPosition = new Vector2(-anchorXScrollBodyCake, anchorYScrollBodyCake);
            list.gameObject.SetActive(true);
            Slide(list, anchorXScrollBodyCake);
            Debug.Log($"Body patterns: the {CakeType} list is open");
        }
        // Reached only on opening; the closing press returned above and posts no state.
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
    }

    /// <summary>Another tool opened: the body tools close and the floors stop taking presses.</summary>
    private void LeaveBodyTools()
    {
        // The pattern list itself is not slid out here, since the next opening puts it back at its
        // closed x.
        isShowBodyCake = isShowToolColorBodyCake = false;
        groupBodyColorCake?.HideBoxcollider2d();
        Slide(toolColorBodyCake, -anchorXToolColorBodyCake);
        Hide(bodyCakes);
    }

    /// <summary>The stamp panel and its category toggles close when a body tool opens.</summary>
    private void CloseStampLists()
    {
        foreach (var t in btStamps)
            if (t && t!.selected) t.OnValueChange(false);
        if (toolStampsPanel is { } panel && panel)
        {
            panel.DOKill();
            // Set directly, without a slide, and only in x; the panel keeps its own height.
            panel.anchoredPosition = new Vector2(-anchorXShowToolStampPanel, panel.anchoredPosition.Y);
        }
    }

    /// <summary>The flat floor's patterns go below the floors above it while the colour tool is open.</summary>
    public void ChangeZPositionFlatBodyImage()
    {
        var flat = Plate?.floorCakeFlatObj;
        if (flat is null || !flat) return;
        for (int i = 0; i < flat.transform.childCount; i++)
        {
            var child = flat.transform.GetChild(i);
            // Check marks share this parent with the patterns but keep their own depth.
            if (child.gameObject!.name.Contains(PlateCake.CheckMark, StringComparison.Ordinal)) continue;
            var p = child.localPosition;
            child.localPosition = new Vector3(p.X, p.Y, FlatZWithColors);
        }
    }
}
