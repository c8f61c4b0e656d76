using CakeGame.Engine;

namespace CakeGame;

/// <summary>The mini-game of a spinner cell; it drops its lock, icons and price when that game is unlocked.</summary>
public sealed class ItemTypeMinigame : Component
{
    public int index;
    public GameObject? imageLock, imageCoin, imageDiamond;
    public Text? textPrice;

    private static readonly EventID[] s_unlockEvents =
    {
        EventID.OnUnlockMinigameChickenJump, EventID.OnUnlockMinigameCatchEgg,
        EventID.OnUnlockMinigameCutCake, EventID.OnUnlockMinigameFindingChicken,
    };

    // Cells live as long as the hub scene, whose bus drops the listeners with it.
    protected override void Start()
    {
        foreach (var id in s_unlockEvents)
            this.RegisterListener(id, p => { if (p is int i) OnUnlockMinigame(i); });
    }

    public void OnUnlockMinigame(int unlocked)
    {
        if (unlocked != index) return;
        foreach (var g in new[] { imageCoin, imageDiamond, imageLock })
            if (g) g!.SetActive(false);
        if (textPrice) textPrice!.gameObject.SetActive(false);
    }
}
