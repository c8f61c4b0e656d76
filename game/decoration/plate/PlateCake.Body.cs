namespace CakeGame;

/// <summary>
/// The body side of the plate: one pattern holder per floor (its pattern sprites and one drop target whose
/// name holds "check"), the depth of the pattern layers, applying a pattern into the work record, hiding the
/// patterns of a coloured floor, and dressing a display copy from a saved record.
/// </summary>
public sealed partial class PlateCake
{
    public GameObject? floorCakeShortObj, floorCakeCircleObj, floorCakeCilynderObj, floorCakeCircle3FloorObj, floorCakeFlatObj;
    public GameObject? floor1CakeWeddingObj, floor2CakeWeddingObj;
    public ItemBodyCake? itemBodyCake;
    public MenuCutAndCatch? menuCutAndCatch;
    public bool showBodyColor;

    public const string CheckMark = "check";

    private Action<object?>? _onSelectItemBody, _onSetBody;

    private void StartBody()
    {
        _onSelectItemBody = p => OnSelectItemBodyCake(p as ItemBodyCake);
        _onSetBody = OnSetBodyCake;
        this.RegisterListener(EventID.OnSelectItemBodyCake, _onSelectItemBody);
        this.RegisterListener(EventID.OnSetBodyCake, _onSetBody);
        SetChecksObj();
        SetPositionBodysCake(false);
    }

    protected override void OnDestroy()
    {
        if (_onSelectItemBody is not null) this.RemoveListener(EventID.OnSelectItemBodyCake, _onSelectItemBody);
        if (_onSetBody is not null) this.RemoveListener(EventID.OnSetBodyCake, _onSetBody);
        StopPlates();
    }

    private TypeCake BodyCakeType => isUI == 1 ? (TypeCake)plateData.typeCake : CurrentCake?.typeCake ?? TypeCake.CommingSoon;

    public GameObject? HolderOf(TypeBodyColorCake kind) => kind switch
    {
        TypeBodyColorCake.Short => floorCakeShortObj,
        TypeBodyColorCake.Circle => floorCakeCircleObj,
        TypeBodyColorCake.Cilynder => floorCakeCilynderObj,
        TypeBodyColorCake.Circle3Floor => floorCakeCircle3FloorObj,
        TypeBodyColorCake.Flat => floorCakeFlatObj,
        TypeBodyColorCake.Wedding1 => floor1CakeWeddingObj,
        _ => floor2CakeWeddingObj,
    };

    private static bool IsCheck(GameObject child) => child.name.Contains(CheckMark, StringComparison.Ordinal);

    /// <summary>Shows only the holders of the current cake type.</summary>
    public void SetChecksObj()
    {
        foreach (var f in BodyFloors.All) if (HolderOf(f.Color) is { } h && h) h.SetActive(false);
        foreach (var f in BodyFloors.OfCake(BodyCakeType)) if (HolderOf(f.Color) is { } h && h) h.SetActive(true);
    }

    /// <summary>Puts the pattern layers at their depths; once called with true (the colour tool) it never changes them again.</summary>
    public void SetPositionBodysCake(bool isShowColorBody)
    {
        if (showBodyColor) return;
        showBodyColor = isShowColorBody;
        foreach (var f in BodyFloors.OfCake(BodyCakeType))
        {
            if (HolderOf(f.Color) is not { } h || !h) continue;
            float z = BodyFloors.LayerZ(f.Color, isShowColorBody);
            for (int i = 0; i < h.transform.childCount; i++)
            {
                var child = h.transform.GetChild(i).gameObject;
                if (child.GetComponent<ItemCheckBody>() is not null) continue;
                var p = child.transform.localPosition;
                child.transform.localPosition = new Vector3(p.X, p.Y, z);
            }
        }
    }

    /// <summary>Makes the patterns of the current cake opaque (or clear).</summary>
    public void ShowHideBodyCake(bool isShow)
    {
        foreach (var f in BodyFloors.OfCake(BodyCakeType)) SetPatternAlpha(HolderOf(f.Color), isShow ? (byte)255 : (byte)0);
    }

    /// <summary>A floor whose colour was chosen shows the colour instead of its pattern.</summary>
    public void HideWhenSelectBodyColor(TypeBodyColorCake kind) => SetPatternAlpha(HolderOf(kind), 0);

    private static void SetPatternAlpha(GameObject? holder, byte alpha)
    {
        if (holder is null || !holder) return;
        for (int i = 0; i < holder.transform.childCount; i++)
        {
            var child = holder.transform.GetChild(i).gameObject;
            if (!child.activeSelf || child.GetComponent<ItemCheckBody>() is not null) continue;
            if (child.GetComponent<SpriteRenderer>() is { } sr) sr.color = new Color((byte)255, (byte)255, (byte)255, alpha);
            child.GetComponent<BodyCakeSprite>()?.SetMaterial(false);
        }
    }

    /// <summary>The colour tool opens on the type's default floor.</summary>
    public void HideBodyWhenClickBtColorBody()
    {
        menuCutAndCatch ??= FindObjectOfType<MenuCutAndCatch>();
        var group = menuCutAndCatch?.groupBodyColorCake;
        if (group is null || !group) { Debug.LogWarning("Body colours: no colour targets in the scene"); return; }
        var part = group.DefaultPart(BodyCakeType);
        if (part is not null && part) this.PostEvent(EventID.OnSelectBodyColorCake, part);
    }

    public void OnSelectItemBodyCake(ItemBodyCake? item) => itemBodyCake = item;

    /// <summary>Puts the pattern of the item pressed last on its floor.</summary>
    public void OnSetBodyCake(object? param)
    {
        _ = param; // the item pressed last is the one applied
        var item = itemBodyCake;
        if (item is null || !item) { Debug.LogWarning("Body patterns: a pattern is to be applied but no item was pressed"); return; }
        var type = BodyCakeType;
        var floor = BodyFloors.Of(item.typeBodyCake, type);
        var holder = floor is null ? null : HolderOf(floor.Color);
        // A pattern for a floor this cake does not have, or one whose picture no floor carries, changes nothing and counts nothing.
        if (floor is null || holder is null || !holder)
        {
            Debug.Log($"Body patterns: a {item.typeBodyCake} pattern has no floor on a {type}; nothing changes");
            return;
        }
        var name = item.PatternName;
        if (name is null || FindPattern(holder, name) is null)
        {
            Debug.LogWarning($"Body patterns: no pattern '{name}' on the {floor.Art} floor; nothing changes");
            return;
        }
        isSetBody = true;
        ShowOnly(holder, name);
        BodyFloors.SetRecordName(plateData, floor.Color, name);
        Debug.Log($"Body patterns: '{name}' on the {floor.Art} floor");
        BakingManagers.Play(s => s.chooseItemBody);
        menuCutAndCatch ??= FindObjectOfType<MenuCutAndCatch>();
        menuCutAndCatch?.UpdateNumberActionDesign();
    }

    private static GameObject? FindPattern(GameObject holder, string name)
    {
        for (int i = 0; i < holder.transform.childCount; i++)
        {
            var child = holder.transform.GetChild(i).gameObject;
            if (!IsCheck(child) && child.GetComponent<SpriteRenderer>()?.sprite?.name == name) return child;
        }
        return null;
    }

    /// <summary>Shows the pattern children named <paramref name="name"/> and hides the others (never the drop target).</summary>
    private static void ShowOnly(GameObject holder, string? name)
    {
        for (int i = 0; i < holder.transform.childCount; i++)
        {
            var child = holder.transform.GetChild(i).gameObject;
            if (IsCheck(child)) continue;
            var match = name is not null && child.GetComponent<SpriteRenderer>()?.sprite?.name == name;
            child.SetActive(match);
        }
    }

    /// <summary>The slot root of a cake type on a display copy.</summary>
    public GameObject? SlotRootOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort => posCakeShort,
        TypeCake.CakeRotund => posCakeCircle,
        TypeCake.Cake3Floor => posCake3Floor,
        TypeCake.CakeWedding => posCakeWeding,
        _ => null,
    };

    /// <summary>Dresses a display copy (<see cref="isUI"/> 1) from <see cref="plateData"/>: the type's slots, the floor patterns, the slices.</summary>
    public void ShowPlateUI()
    {
        if (isUI != 1) return;
        var type = (TypeCake)plateData.typeCake;
        var root = SlotRootOf(type);
        if (root is null || !root) { Debug.Log($"Display plate: no slots for a {type}"); return; }
        root.SetActive(true);
        foreach (var f in BodyFloors.OfCake(type))
            if (HolderOf(f.Color) is { } h && h) ShowOnly(h, BodyFloors.RecordName(plateData, f.Color));
        var slices = plateData.sliceCakeDatas;
        int slots = root.transform.childCount;
        if (slices.Count > slots) Debug.LogWarning($"Display plate: {slices.Count} slices in the record, {slots} slots; the rest are left out");
        for (int i = 0; i < slices.Count && i < slots; i++)
        {
            var slot = root.transform.GetChild(i);
            var slice = slot.childCount > 0 ? slot.GetChild(0).gameObject.GetComponent<SliceCake>() : null;
            if (slice is null) { Debug.LogWarning($"Display plate: slot {i} holds no slice"); continue; }
            var d = slices[i];
            slice.ShowUI(d.typeSlice, d.isCut, d.isShowCream);
        }
    }
}
