/*
 * Toggles the plate list between two anchored positions mirrored about zero. Opening it closes the
 * stamp and body tools and resets the design state, so only one tool is in use; HidePlateList is
 * the abrupt way out, taken when the stamp tab opens.
 */
namespace CakeGame;

/// <summary>The plate tab: its list slides in from the left edge and back out.</summary>
public sealed partial class MenuCutAndCatch
{
    public RectTransform? scrollPlate;
    public float anchorXPlate = 164f;
    public float anchorYPlate;
    public bool isShowPlate;

    public void ClickPlate()
    {
        if (TwoFingers) return;
        TutorialDesign.instance?.HideHand();
        isShowPlate = !isShowPlate;
        if (scrollPlate is { } list && list)
        {
            list.DOKill();
            if (isShowPlate)
            {
                // 0 counts as not set: the first opening takes the list's own height, and a value
                // given beforehand is kept.
                if (anchorYPlate == 0) anchorYPlate = list.anchoredPosition.Y;
                list.anchoredPosition = new Vector2(-anchorXPlate, anchorYPlate);
                list.gameObject.SetActive(true);
                list.DOAnchorPosX(anchorXPlate, timeMove).SetEase(Ease.OutSine).Forget();
                Hide(stampTypes);
                CloseStampLists();
                LeaveBodyTools();
                this.PostEvent(EventID.OnClickItemDraw, null);
                this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
                Debug.Log("Plates: the plate tab is open");
            }
            else list.DOAnchorPosX(-anchorXPlate, timeMove).SetEase(Ease.OutSine).Forget();
        }
        // Cleared on closing too, so the next press on the stamp tab opens it.
        isShowStamp = false;
        BakingManagers.Play(s => s.click);
    }

    private void HidePlateList()
    {
        isShowPlate = false;
        if (scrollPlate is { } list && list) { list.DOKill(); list.gameObject.SetActive(false); }
    }
}
