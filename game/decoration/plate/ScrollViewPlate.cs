namespace CakeGame;

/// <summary>The plate list's scroll: it scrolls only while the pointer is inside it, so a picture dragged out does not scroll it.</summary>
public sealed class ScrollViewPlate : Component, IPointerEnterHandler, IPointerExitHandler
{
    public ScrollRect? scroll;
    public bool scrollAble;

    protected override void Start()
    {
        scroll ??= GetComponent<ScrollRect>();
        if (scroll) scroll!.verticalNormalizedPosition = 1f;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (scroll) scroll!.vertical = true;
        scrollAble = true;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (scroll) scroll!.vertical = false;
        scrollAble = false;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(0) && scroll) scroll!.vertical = true;
    }
}
