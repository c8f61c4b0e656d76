namespace CakeGame;

internal static class TransformAlive
{
    /// <summary>A transform whose object still exists.</summary>
    public static bool Alive(this Transform? t) => t is not null && t.gameObject;
}
