using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The first scene of the game ("Boot", not one of the ten): a camera, the scene "Canvas" and the
/// persistent managers, each on its own root object. Every manager keeps the first instance across
/// scene loads and destroys later copies, so loading this scene again changes nothing. Once all of
/// them have woken, <see cref="TranslationSceneManager"/> loads the first scene ("MainMenu").
/// </summary>
public static class BootScene
{
    public const string SceneName = "Boot";

    /// <summary>Soft cream shown for the few frames before the curtain comes in.</summary>
    public static readonly Color BackgroundColor = new(255, 240, 246);

    /// <summary>Adds the boot scene to the game; <paramref name="firstScene"/> is where the loader goes first.</summary>
    public static void AddTo(GameDefinition game, string firstScene = MyConstant.sceneMainMenu) =>
        game.Scene(SceneName, _ => Build(firstScene));

    /// <summary>Builds the boot scene's objects in the active scene and returns the loader.</summary>
    public static TranslationSceneManager Build(string firstScene = MyConstant.sceneMainMenu, string curtainRig = LoadingPanel.CurtainRig)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = BackgroundColor;
        camGo.transform.position = new Vector3(0, 0, -10);
        UI.CreateSceneCanvas();

        // The managers of the game core, in the order they wake.
        var game = new GameObject("Gamemanager");
        game.AddComponent<Cake>();
        game.AddComponent<Gamemanager>();

        new GameObject("SoundManager").AddComponent<SoundManager>();

        var loader = LoadingPanel.Build(curtainRig);
        loader.firstScene = firstScene;

        new GameObject("PopupManager").AddComponent<PopupManager>();
        // Popups change scenes behind the loading panel.
        PopupLinks.Current.translationScene = static name =>
        {
            if (TranslationSceneManager.instance is { } loader) loader.OnTranslationScene(name);
            else SceneManager.LoadScene(name);
        };

        new GameObject("MyLanguageManager").AddComponent<MyLanguageManager>();

        new GameObject("ReadSystems").AddComponent<ReadSystems>();
        new GameObject("DisplayFPS").AddComponent<DisplayFPS>();

        // The services of the online subsystem: a static flag makes later copies create nothing.
        new GameObject("VeskoRuntimeManager").AddComponent<VeskoRuntimeManager>();
        new GameObject("SocialShare_Manager").AddComponent<SocialShare_Manager>();
        new GameObject("DownloadZipResource").AddComponent<com.vesko.utils.crosspromotion.DownloadZipResource>();
        return loader;
    }
}
