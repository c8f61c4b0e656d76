namespace CakeGame;

/// <summary>
/// The global time scale a scene sets for its own play. Several parts of a scene want their own speed
/// (in the cut and catch: the intro 1.5, the switch to the plate 3, the tutorial hints 0.5; the
/// mini-games their slow motions); each takes a named claim and gives it back, and the latest claim
/// still held decides the speed. So a hint that goes away restores the
/// speed that was there before it instead of forcing 1, and releasing a claim nobody holds changes nothing.
/// The scale is written as the scene's own, so the engine puts it back to 1 when the scene unloads.
/// </summary>
public sealed class SceneTimeScale
{
    public const string Intro = "intro";
    public const string SwitchToPlate = "switchToPlate";
    public const string Hint = "hint";

    private readonly List<(string owner, float scale)> _claims = new(4);

    // One set of claims per scene: a reloaded scene starts with none.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, SceneTimeScale> s_perScene = new();

    /// <summary>The claims of the active scene.</summary>
    public static SceneTimeScale Current => s_perScene.GetValue(SceneManager.GetActiveScene(), static _ => new SceneTimeScale());

    /// <summary>The scale the claims ask for (1 when nobody holds one).</summary>
    public float Effective => _claims.Count == 0 ? 1f : _claims[^1].scale;

    public bool Holds(string owner) => _claims.Exists(c => c.owner == owner);

    /// <summary>Sets (or renews) <paramref name="owner"/>'s claim; it becomes the deciding one.</summary>
    public void Claim(string owner, float scale)
    {
        RemoveClaim(owner);
        _claims.Add((owner, scale));
        Apply();
    }

    /// <summary>Gives back <paramref name="owner"/>'s claim; the speed falls back to the claim before it.</summary>
    public void Release(string owner)
    {
        if (!RemoveClaim(owner)) return;
        Apply();
    }

    // By index: a predicate capturing the owner was a closure on every claim (a hint shown in play).
    private bool RemoveClaim(string owner)
    {
        bool removed = false;
        for (int i = _claims.Count - 1; i >= 0; i--)
            if (_claims[i].owner == owner) { _claims.RemoveAt(i); removed = true; }
        return removed;
    }

    /// <summary>Gives back every claim (a run that ends plays on at 1).</summary>
    public void ReleaseAll()
    {
        if (_claims.Count == 0) return;
        _claims.Clear();
        Apply();
    }

    private void Apply() => Time.timeScale = Effective;
}
