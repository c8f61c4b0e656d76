using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// What the hub's two pickers share on top of the looping spinner: the running and freezing rules
/// (a press anywhere wakes it, it freezes a while after the last release or when told), the widget
/// stepped only while running, and the short tint fade of cells that change role.
/// </summary>
public abstract class PickerSpinner : LoopingSpinner
{
    public const int MIN_ITEMS = 4;
    public const float WakeRunSeconds = 1f;
    public const float TintSeconds = 0.1f;
    public const float GalleryEffect = 0.5f;

    /// <summary>The value of the middle cell: the choice.</summary>
    public int selectedItem;
    /// <summary>While true the spinner runs; while false it stands still (no scroll, no glide, no new choice).</summary>
    public bool updateAble;
    public int middleVHIndex;

    // Which cells were last tinted as the choice; a cell is faded only when its role changes.
    private readonly Dictionary<RectTransform, bool> _tinted = new();

    protected override void Awake()
    {
        base.Awake();
        autoUpdate = false;
        galleryEffectAmount = GalleryEffect;
        updateAble = true;
        Invoke(SetUpdateAble, WakeRunSeconds);
    }

    /// <summary>The timed freeze.</summary>
    public void SetUpdateAble() => updateAble = false;

    public int GetIndexScrollTo(int i) => i;

    /// <summary>A press wakes the spinner; false when it is frozen and this frame does nothing.</summary>
    protected bool PressWakes()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // A freeze falling due while the finger is down would swallow the click of its release.
            updateAble = true;
            CancelInvoke(SetUpdateAble);
            return true;
        }
        return updateAble;
    }

    /// <summary>On a release, the freeze is scheduled again from now.</summary>
    protected void FreezeAfterRelease(float seconds)
    {
        if (!Input.GetMouseButtonUp(0)) return;
        CancelInvoke(SetUpdateAble);
        Invoke(SetUpdateAble, seconds);
    }

    /// <summary>Runs the widget's frame; false when it has no cells to read yet.</summary>
    protected bool StepWidget()
    {
        Step(Time.unscaledDeltaTime);
        if (!initialized) return false;
        galleryEffectAmount = GalleryEffect;
        if (visibleCellCount == 0) return false;
        middleVHIndex = visibleCellCount / 2;
        return true;
    }

    /// <summary>Cross-fades a cell picture's tint (colour only) and sets its base colour.</summary>
    protected void Tint(RectTransform cell, Image? picture, bool selected, Color tint, Color baseColour)
    {
        if (picture is null || !picture) return;
        if (_tinted.TryGetValue(cell, out var was) && was == selected) return;
        _tinted[cell] = selected;
        tint.A = picture.stateTint.A;
        DOTween.Kill(picture);
        DOTween.To(() => picture.stateTint, c => picture.stateTint = c, tint, TintSeconds).SetTarget(picture).Forget();
        baseColour.A = picture.color.A;
        picture.color = baseColour;
    }

    /// <summary>The next value of a running cell counter: 0 to 4, then round again.</summary>
    protected static int NextInCycle(ref int counter) => counter = counter > 3 ? 0 : counter + 1;

    /// <summary>Makes a cell from the template under the content (an empty cell, logged, without one).</summary>
    protected RectTransform NewCellObject(Prefab? template)
    {
        var parent = content ?? rectTransform;
        GameObject go;
        if (template is not null) go = Instantiate(template, parent.transform);
        else
        {
            Debug.LogWarning($"Spinner '{name}' has no cell template; an empty cell stands in");
            go = UI.CreateObject("Cell", parent.transform, new Vector2(spacing, spacing)).gameObject;
        }
        go.SetActive(true);
        return RectTransform.Of(go);
    }
}
