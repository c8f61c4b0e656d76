namespace CakeGame;

/// <summary>Sits on the cockroach's body collider: a press here kills it.</summary>
public sealed class BodyCockroachMainGame : Component
{
    public CockroachMainGame? cockroach;

    protected override void Update()
    {
        var hit = WorldPress.PressedThisFrame();
        if (hit is null || !ReferenceEquals(hit.gameObject, gameObject)) return;
        OnPressed();
    }

    /// <summary>The press callback of the body.</summary>
    public void OnPressed()
    {
        if (cockroach) cockroach!.OnTouch(transform.position);
    }
}
