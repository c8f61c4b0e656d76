namespace CakeGame;

/// <summary>The edit toolbar's scene buttons, and Restart.</summary>
public sealed partial class MenuCutAndCatch
{
    public Button? btRestart;

    public void HidePopupEditItemDraw(GameObject? obj)
    {
        HideObject(obj);
        this.PostEvent(EventID.OnClickCloseMenuEditItemDraw);
        this.PostEvent(EventID.OnChangeStateDesignCakeManager, StateDesignCake.None);
        Input.simulateMouseWithTouches = true;
    }

    public void HideObject(GameObject? obj)
    {
        if (obj is not null && obj) obj.SetActive(false);
    }

    public void CloseEditStampMenu()
    {
        this.PostEvent(EventID.OnClickItemDraw, null);
        BakingManagers.Play(s => s.click);
    }

    /// <summary>The same cake again from the cut: the scene reloads at once, the run's counters and step scores start over.</summary>
    public void RestartScene()
    {
        if (btRestart) btRestart!.interactable = false; // a second press would reset a second time
        Debug.Log("Decoration: Restart");
        BakingManagers.Play(s => s.click);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        RunCake?.Reset();
        if (Gm is { } gm && gm) gm.ReSetValueScore();
    }
}
