namespace CakeGame;

// Finish's hand-over into the photo booth, and Home waiting for the stored cake.
public sealed partial class MenuCutAndCatch
{
    public TakeScreenShot? takeScreenShot;

    private Action<object?>? _onCakeStored;
    private bool _homeDue;

    /// <summary>Home may show once the booth has stored the cake (or when there is no booth to wait for).</summary>
    private bool CakeStored => takeScreenShot is not { } booth || !booth || booth.isCakeStored;

    private void StartBooth()
    {
        takeScreenShot ??= FindObjectOfType<TakeScreenShot>();
        _onCakeStored = _ => { if (_homeDue) ShowBtHome(); };
        this.RegisterListener(EventID.OnSaveCakeSuccess, _onCakeStored);
    }

    private void StopBooth()
    {
        if (_onCakeStored is not null) this.RemoveListener(EventID.OnSaveCakeSuccess, _onCakeStored);
    }

    /// <summary>Finish switches the effects off; the booth panel with its entry button is shown.</summary>
    private void HandOverToBooth()
    {
        if (takeScreenShot is { } booth && booth) booth.TurnOffEffect();
    }
}
