namespace CakeGame;

/// <summary>The stamp panel's scrollbar: it shows while the pointer is on the panel or the tab has just opened, and fades away after a release.</summary>
public sealed class ToolStampIcon : Component, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? scrollBar;
    public bool touchOn;

    public void OnPointerEnter(PointerEventData e)
    {
        touchOn = true;
        ShowScrollbar(true);
    }

    public void OnPointerExit(PointerEventData e) => touchOn = false;

    protected override void Update()
    {
        if (touchOn && Input.GetMouseButtonUp(0))
        {
            touchOn = false;
            ShowScrollbar(false);
        }
    }

    public void ShowScrollbar(bool show) => Fade(show ? 1f : 0f, show ? 0.5f : 2f);

    public void ShowScrollbarWhenOnScroll() => Fade(1f, 1f);

    private void Fade(float alpha, float seconds)
    {
        if (scrollBar is null || !scrollBar) return;
        foreach (var g in scrollBar.GetComponentsInChildren<Graphic>(true))
        {
            DOTween.Kill(g);
            g.DOFade(alpha, seconds).Forget();
        }
    }
}
