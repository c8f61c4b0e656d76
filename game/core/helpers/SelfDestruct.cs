using CakeGame.Engine;

namespace CakeGame;

/// <summary>Destroys its object <see cref="selfdestruct_in"/> seconds of game time after it starts; 0 keeps it.</summary>
public sealed class SelfDestruct : Component
{
    public float selfdestruct_in = 4f;

    protected override void Start()
    {
        if (float.IsNaN(selfdestruct_in))
        {
            Debug.LogWarning($"'{name}' has no valid self-destruct delay; it stays");
            return;
        }
        if (selfdestruct_in != 0f) Destroy(gameObject, selfdestruct_in);
    }
}
