using CakeGame.Engine;

namespace CakeGame;

/// <summary>The cake type of a spinner cell; it drops its lock, coin and price when that type is unlocked.</summary>
public sealed class ItemTypeCake : Component
{
    public int index;
    public GameObject? imageLock, imageCoin;
    public Text? textPrice;

    // Cells live as long as the hub scene, whose bus drops the listener with it.
    protected override void Start() => this.RegisterListener(EventID.OnUnlockCake, p => { if (p is int i) OnUnlockCake(i); });

    public void OnUnlockCake(int unlocked)
    {
        if (unlocked != index) return;
        if (imageCoin) imageCoin!.SetActive(false);
        if (imageLock) imageLock!.SetActive(false);
        if (textPrice) textPrice!.gameObject.SetActive(false);
    }
}
