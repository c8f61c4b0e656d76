using CakeGame.Engine;

namespace CakeGame;

/// <summary>A cloud drifting left at <see cref="speed"/> units per second, wrapping from the left edge to the right.
/// Its <see cref="CloudManager"/> moves it each frame.</summary>
public sealed class CloudUI : Component
{
    /// <summary>Drift speed in units per second; set on the scene object.</summary>
    public float speed;
    public float minX = -20f;
    public float maxX = 20f;

    public void UpdateMe()
    {
        var p = transform.position;
        p.X -= speed * Time.deltaTime;
        if (p.X <= minX) p.X = maxX;
        transform.position = p;
    }

    // A tweened drift, kept for scenes that would rather not have a manager; nothing starts it now.
    private void CompleteMove()
    {
        float to = transform.position.X < 0 ? maxX : minX;
        transform.DOMoveX(to, speed).OnComplete(CompleteMove).Forget();
    }
}
