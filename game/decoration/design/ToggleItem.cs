/*
 * Keeps a set of tabs exclusive without any tab knowing the others. Click posts the pressed tab's
 * game object as an event, each ToggleItem that hears it compares that object with its own, and
 * OnValueChange applies the answer to selected and to the light.
 */
namespace CakeGame;

/// <summary>The glow of a tool tab: a press lights its own tab (or puts it out when lit) and puts out all others.</summary>
public sealed class ToggleItem : Component
{
    public GameObject? light;
    public MenuCutAndCatch? menuCutAndCatch;
    public TypeToggleTool typeToggleTool;
    public bool selected;

    private Action<object?>? _onTab;

    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(Click);
        if (light is null && transform.childCount > 1) light = transform.GetChild(1).gameObject;
        if (light) light!.SetActive(false);
        menuCutAndCatch ??= FindObjectOfType<MenuCutAndCatch>();
        _onTab = p => OnClickButtonTypeTool(p as GameObject);
        this.RegisterListener(EventID.OnClickButtonTypeTool, _onTab);
    }

    protected override void OnDestroy()
    {
        if (_onTab is not null) this.RemoveListener(EventID.OnClickButtonTypeTool, _onTab);
    }

    public void Click()
    {
        if (Input.touchCount >= 2) return;
        Click1();
        if (typeToggleTool == TypeToggleTool.ColorDraw) BakingManagers.Play(s => s.openPopupNormal);
        else BakingManagers.Play(s => s.click);
    }

    public void Click1() => this.PostEvent(EventID.OnClickButtonTypeTool, gameObject);

    /// <summary>
    /// A press on the lit tab matches but fails the !selected test, so it goes dark; a null payload
    /// matches no tab and darkens each one that hears it.
    /// </summary>
    public void OnClickButtonTypeTool(GameObject? obj) =>
        OnValueChange(obj is not null && ReferenceEquals(obj, gameObject) && !selected);

    public void OnValueChange(bool on)
    {
        selected = on;
        if (light)
        {
            var t = light!.transform;
            // The endless pulse has to be killed before the scale is reset, or it would keep
            // resizing a light that is dark or lit anew.
            t.DOKill();
            t.localScale = Vector3.One;
            light.SetActive(on);
            if (on) t.DOScale(new Vector3(1.1f, 1.1f, 1f), 1f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo).Forget();
        }
        // The draw tab opens the drawing mode when it lights up.
        if (on && typeToggleTool == TypeToggleTool.ColorDraw) menuCutAndCatch?.OnClickColorPicker();
    }
}
