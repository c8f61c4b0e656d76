using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Added by the hub to the missing-ingredients popup it opens: Yes takes the player to the market's
/// ingredients (OnShowMarket) before the popup closes. Bound on waking, ahead of the popup's own
/// close, so it sees the popup still open and acts once.
/// </summary>
public sealed class ShortfallGoesToMarket : Component
{
    private PopupNotEnoughBakingMaterial? _popup;

    protected override void Awake()
    {
        _popup = GetComponent<PopupNotEnoughBakingMaterial>();
        if (_popup?.btYes is { } yes && yes) yes.onClick.AddListener(GoToMarket);
    }

    private void GoToMarket()
    {
        if (_popup is null || !_popup || _popup.isClosing) return;
        this.PostEvent(EventID.OnShowMarket);
    }
}
