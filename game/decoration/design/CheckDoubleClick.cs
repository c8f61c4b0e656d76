namespace CakeGame;

/// <summary>A double tap on the empty table deselects every placed item and closes the edit toolbar.</summary>
public sealed class CheckDoubleClick : Component, IPointerClickHandler
{
    public TouchController_Quo? demoScript;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.clickCount == 1) OnSingleClick();
        else if (e.clickCount == 2) OnDoubleClick();
        else OnMultiClick();
    }

    public void OnSingleClick() { }

    public void OnDoubleClick()
    {
        demoScript ??= FindObjectOfType<TouchController_Quo>();
        if (demoScript is null || !demoScript || demoScript.target is null || !demoScript.target) return;
        Debug.Log("Decoration: a double tap deselects");
        this.PostEvent(EventID.OnClickItemDraw, null);
    }

    public void OnMultiClick() { }
}
