using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The calls the popups make into other parts of the game, kept per runtime so each test (and each
/// headless run) can watch or replace them. The defaults are the real entry points; the two that
/// belong to parts built on their own (the scene loader with its loading panel, the decoration
/// screen's clean-up) are set by those parts while they stand and are null-safe here.
/// </summary>
public sealed class PopupLinks : RuntimeSystem
{
    public static PopupLinks Current => GameRuntime.Current.GetSystem<PopupLinks>();

    /// <summary>Loads a scene behind the loading panel (<c>TranslationSceneManager.OnTranslationScene</c>).
    /// While nothing set it the scene is loaded directly, with a log line.</summary>
    public Action<string>? translationScene;

    /// <summary>The decoration screen's clean-up before going home (<c>MenuCutAndCatch.DestroyObjectGoHome</c>);
    /// the decoration screen sets it while its scene runs. Nothing happens while it is null.</summary>
    public Action? destroyObjectGoHome;

    public Action<string> logEvent = static name => VeskoAnalytics.GetInstance().LogEvent(name);
    public Action<string> showInterstitialAd = VeskoAdvertising.ShowInterstitialAd;

    /// <summary>Whether pictures may be written to the shared gallery. The desktop asks for no such
    /// permission, so it always may.</summary>
    public Func<bool> checkPermission = static () => true;

    /// <summary>Ends the game (the host flushes the preference store as it closes).</summary>
    public Action quit = Application.Quit;

    /// <summary>Loads <paramref name="sceneName"/> through the loader when there is one.</summary>
    public void LoadScene(string sceneName)
    {
        if (translationScene is { } load) { load(sceneName); return; }
        Debug.Log($"Popups: no scene loader with a loading panel; loading '{sceneName}' directly");
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>Runs the decoration screen's clean-up when one is registered.</summary>
    public void DestroyObjectGoHome()
    {
        if (destroyObjectGoHome is { } clean) clean();
        else Debug.Log("Popups: no decoration screen registered its clean-up; nothing to clean before going home");
    }
}
