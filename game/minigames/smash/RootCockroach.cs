namespace CakeGame;

/// <summary>On the wider area around a cockroach: a press there (and not on the body) is taunted.</summary>
public sealed class RootCockroach : WorldPressReceiver
{
    public Cockroach? cockroach;
    public override bool isRing => true;

    public override void OnPressed()
    {
        if (cockroach) cockroach!.OnTouchFail();
    }
}
