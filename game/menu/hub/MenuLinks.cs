using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The calls the hub makes into other parts of the game, kept per runtime so each test (and each
/// headless run) can watch or replace them. The defaults are the real entry points.
/// </summary>
public sealed class MenuLinks : RuntimeSystem
{
    public static MenuLinks Current => GameRuntime.Current.GetSystem<MenuLinks>();

    /// <summary>Analytics events of the hub, the pickers and the unlock popups.</summary>
    public Action<string> logEvent = static name => VeskoAnalytics.GetInstance().LogEvent(name);

    /// <summary>Whether a change to the scene can begin now. The cake start asks before it takes the
    /// stock, so a change the loader would refuse never costs the player anything.</summary>
    public Func<string, bool> canChangeScene = DefaultCanChangeScene;

    /// <summary>Changes scene behind the loading panel (directly, with a log line, when there is no loader).</summary>
    public Action<string> changeScene = DefaultChangeScene;

    /// <summary>Hands a web link to the desktop; false when nothing was opened.</summary>
    public Func<string, bool> openUrl = static url => DesktopOpener.Default.OpenUrl(url);

    private static bool DefaultCanChangeScene(string scene)
    {
        if (!SceneManager.IsRegistered(scene)) return false;
        var loader = ManagerSlots.Get<TranslationSceneManager>();
        return loader is null || !loader.isTransitioning;
    }

    private static void DefaultChangeScene(string scene)
    {
        var loader = ManagerSlots.Get<TranslationSceneManager>();
        if (loader is not null)
        {
            loader.OnTranslationScene(scene);
            return;
        }
        Debug.LogWarning($"Hub: no scene loader; loading '{scene}' directly");
        SceneManager.LoadScene(scene);
    }
}
