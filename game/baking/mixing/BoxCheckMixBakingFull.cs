namespace CakeGame;

/// <summary>An interface box that goes away on its second entry with the pointer held down.</summary>
public sealed class BoxCheckMixBakingFull : Component, IPointerEnterHandler, IPointerExitHandler
{
    public int number = 2;
    public bool isOver;

    public void OnPointerEnter(PointerEventData eventData)
    {
        Debug.Log("Mouse enter");
        if (!Input.GetMouseButton(0)) return;
        isOver = true;
        number--;
        if (number <= 0) gameObject.SetActive(false);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Debug.Log("Mouse exit");
        isOver = false;
    }
}
