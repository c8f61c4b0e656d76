namespace CakeGame;

/// <summary>One slice slot of a cake miniature: the slice and its cream, bandage and scorch overlays.</summary>
public sealed class SliceUI : Component
{
    /// <summary>A group whose children are the bandage pictures.</summary>
    public GameObject? bandages;
    public GameObject? scorchNormal, scorchHigh, cream;
    public SliceCakeData? sliceCakeData;
    public bool isShow;

    /// <summary>
    /// Dresses the slot for <see cref="sliceCakeData"/>. Every overlay is reset first, so a slot handed
    /// another slice (the detail view, cake after cake) never keeps the dress of the one before.
    /// </summary>
    public void Show()
    {
        isShow = true;
        SetActive(cream, false);
        SetActive(scorchNormal, false);
        SetActive(scorchHigh, false);
        SetActive(bandages, false);
        var data = sliceCakeData;
        if (data is null) return;

        if (data.isShowCream == 1) SetActive(cream, true);
        if (data.isCut == 0 && bandages is { } group && group)
        {
            group.SetActive(true);
            int n = group.transform.childCount;
            // An index past the pictures (a record from a build with more of them) wraps around.
            int chosen = n == 0 ? -1 : ((data.indexBandage % n) + n) % n;
            for (int i = 0; i < n; i++) group.transform.GetChild(i).gameObject.SetActive(i == chosen);
        }
        if (data.stateAfterGrill == (int)StateAfterGrill.ScorchNormal) SetActive(scorchNormal, true);
        else if (data.stateAfterGrill == (int)StateAfterGrill.ScorchedHigh) SetActive(scorchHigh, true);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go) go.SetActive(on);
    }
}

/// <summary>The slice slots of one cake type's arrangement, in slice order.</summary>
public sealed class PosFloor : Component
{
    public List<SliceUI> sliceCakes = new();
}
