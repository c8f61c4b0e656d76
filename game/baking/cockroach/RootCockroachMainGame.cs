namespace CakeGame;

/// <summary>Sits on the ring collider around the cockroach: a press here (and not on the body) is a miss.</summary>
public sealed class RootCockroachMainGame : CockroachPressTarget
{
    public override bool isRing => true;

    public override void OnPressed()
    {
        if (cockroach) cockroach!.OnTouchFail();
    }
}
