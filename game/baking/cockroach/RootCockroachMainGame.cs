namespace CakeGame;

/// <summary>Sits on the ring collider around the cockroach: a press here (and not on the body) is a miss.</summary>
public sealed class RootCockroachMainGame : Component
{
    public CockroachMainGame? cockroach;

    protected override void Update()
    {
        var hit = WorldPress.PressedThisFrame();
        if (hit is null || !ReferenceEquals(hit.gameObject, gameObject)) return;
        OnPressed();
    }

    /// <summary>The press callback of the ring.</summary>
    public void OnPressed()
    {
        if (cockroach) cockroach!.OnTouchFail();
    }
}
