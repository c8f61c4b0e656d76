namespace CakeGame;

/// <summary>The basket's catching box: an egg that enters it is caught by its kind.</summary>
public sealed class EggCatchingBasketBoxTrigger : Component, ITriggerEnter2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<EggCatchingEgg>() is not { isGone: false } egg) return;
        EggCatchingGameManager.instance?.Catch(egg);
    }
}
