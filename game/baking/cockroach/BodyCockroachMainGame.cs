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

    /// <summary>The press callback of the body: the kill lands on the body's middle.</summary>
    public void OnPressed()
    {
        if (!cockroach) return;
        var offset = GetComponent<Collider2D>()?.offset ?? Vector2.Zero;
        cockroach!.OnTouch(transform.TransformPoint(new Vector3(offset, 0f)));
    }
}
