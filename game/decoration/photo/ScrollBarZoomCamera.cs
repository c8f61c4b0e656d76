namespace CakeGame;

/// <summary>Sits on the booth's zoom bar: when a drag of the bar ends, the hint after Finish's (4) moves on to 5.</summary>
public sealed class ScrollBarZoomCamera : Component, IBeginDragHandler, IEndDragHandler
{
    public const int HintBefore = 4, HintZoomBar = 5;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        Debug.Log($"Booth: zoom bar let go at {(GetComponent<Scrollbar>()?.value ?? 0):0.00}");
        if (BoothHooks.Hints is { index: HintBefore } hints) hints.ShowTutorial(HintZoomBar);
    }
}
