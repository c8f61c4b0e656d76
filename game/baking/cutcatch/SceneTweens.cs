namespace CakeGame;

/// <summary>Ends the tweens of one scene's objects, leaving those of persistent objects (loading panel, music) alone.</summary>
public static class SceneTweens
{
    /// <summary>Kills (does not complete) every running tween whose target is an object of the active scene.</summary>
    public static int KillAllOfActiveScene()
    {
        int n = 0;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) n += Kill(root.transform);
        return n;
    }

    private static int Kill(Transform t)
    {
        int n = DOTween.Kill(t.gameObject);
        for (int i = 0; i < t.childCount; i++) n += Kill(t.GetChild(i));
        return n;
    }
}
