namespace CakeGame;

/// <summary>A collider of the bonus cockroach that hears the frame's world press when it lands on it.</summary>
public abstract class CockroachPressTarget : WorldPressReceiver
{
    public CockroachMainGame? cockroach;
}
