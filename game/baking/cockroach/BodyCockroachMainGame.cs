namespace CakeGame;

/// <summary>Sits on the cockroach's body collider: a press here kills it.</summary>
public sealed class BodyCockroachMainGame : CockroachPressTarget
{
    public override bool isBody => true;

    /// <summary>The kill lands on the body's middle.</summary>
    public override void OnPressed()
    {
        if (!cockroach) return;
        var offset = GetComponent<Collider2D>()?.offset ?? Vector2.Zero;
        cockroach!.OnTouch(transform.TransformPoint(new Vector3(offset, 0f)));
    }
}
