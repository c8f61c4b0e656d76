namespace CakeGame;

/// <summary>A collider of the cockroach that hears the frame's world press when it lands on it.</summary>
public abstract class CockroachPressTarget : Component
{
    public CockroachMainGame? cockroach;

    protected override void Update()
    {
        var hit = WorldPress.PressedThisFrame();
        if (hit is null || !ReferenceEquals(hit.gameObject, gameObject)) return;
        OnPressed();
    }

    /// <summary>The press callback.</summary>
    public abstract void OnPressed();
}
