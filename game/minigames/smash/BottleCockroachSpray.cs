namespace CakeGame;

/// <summary>The spray can on the shelf: scenery with no behaviour of its own.</summary>
public sealed class BottleCockroachSpray : Component
{
    public void Show() { }
}
