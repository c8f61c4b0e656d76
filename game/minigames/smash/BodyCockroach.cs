namespace CakeGame;

/// <summary>On a cockroach's body: a press kills it.</summary>
public sealed class BodyCockroach : WorldPressReceiver
{
    public Cockroach? cockroach;
    public override bool isBody => true;

    public override void OnPressed()
    {
        if (cockroach && !cockroach!.isDie) cockroach.OnTouch(transform.position);
    }
}
