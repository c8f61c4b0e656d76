/*
 * Reacts to a stamp category being switched on or off. OnValueChange is hooked up in Start; it
 * drives the glow, nudges the row through ClickOn when switched on, and in both cases passes the
 * new state to MenuCutAndCatch, which handles the list.
 */
namespace CakeGame;

/// <summary>One stamp category toggle: its glow pulses while it is on, and it opens or closes its category's list.</summary>
public sealed class ToggleItemStamp : Component
{
    public Toggle? toggle;
    public GameObject? light;
    public MenuCutAndCatch? menuCutAndCatch;
    public bool selected;
    public TypeToggleStamp typeToggleStamp;
    public ScrollRect? scrollRect;

    protected override void Start()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnValueChange);
        if (light is null && transform.childCount > 1) light = transform.GetChild(1).gameObject;
        if (light) light!.SetActive(false);
        menuCutAndCatch ??= FindObjectOfType<MenuCutAndCatch>();
    }

    public void OnValueChange(bool on)
    {
        selected = on;
        if (light)
        {
            var t = light!.transform;
            // The pulse loops forever, so the old tween must be killed before the scale is reset,
            // or it would go on changing it.
            t.DOKill();
            t.localScale = Vector3.One;
            light.SetActive(on);
            if (on) t.DOScale(new Vector3(1.1f, 1.1f, 1f), 1f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo).Forget();
        }
        if (on)
        {
            TutorialDesign.Advance(2);
            ClickOn();
            BakingManagers.Play(s => s.click);
        }
        else if (toggle && toggle!.isOn) toggle.SetIsOnWithoutNotify(false);
        // Runs for off as well as on, since selected tells the menu which of the two happened.
        menuCutAndCatch?.ClickBtStamp((int)typeToggleStamp, selected);
    }

    /// <summary>Toggles in the middle of the row scroll the row a little toward themselves.</summary>
    public void ClickOn()
    {
        int at = transform.GetSiblingIndex();
        if (at < 2 || at > 6 || scrollRect is null || !scrollRect) return;
        var grand = transform.parent?.parent;
        float target = scrollRect.verticalNormalizedPosition + (grand is not null && transform.position.Y > grand.position.Y ? 0.2f : -0.2f);
        // Keeps the target within the scroll range: from 0.9, a step of 0.2 up gives 1.1, which
        // becomes 1.
        target = Math.Clamp(target, 0f, 1f);
        var sr = scrollRect;
        DOTween.To(() => sr.verticalNormalizedPosition, v => sr.verticalNormalizedPosition = v, target, 1f).SetTarget(sr).Forget();
    }
}
