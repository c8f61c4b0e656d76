namespace CakeGame;

/// <summary>On a bottle's collider: a press breaks the bottle.</summary>
public sealed class BodyBottle : WorldPressReceiver
{
    public Bottle? bottle;

    public override void OnPressed()
    {
        if (bottle) bottle!.OnTouch(transform.position);
    }
}
