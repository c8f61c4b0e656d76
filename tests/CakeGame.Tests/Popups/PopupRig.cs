using System.Globalization;
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Popups;

/// <summary>
/// The boot managers a popup needs (game manager, sound, texts, popups) on a headless runtime with a
/// main camera and the scene's "Canvas", and every call the popups make to other parts recorded in
/// order in <see cref="Calls"/>.
/// </summary>
public sealed class PopupRig : IDisposable
{
    public CoreTestRuntime T { get; }
    public Gamemanager Gm { get; private set; } = null!;
    public SoundManager Sound { get; private set; } = null!;
    public PopupManager Popups { get; private set; } = null!;
    public MyLanguageManager Language { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public List<string> Calls { get; } = new();
    public AudioSystem Audio => T.Runtime.GetSystem<AudioSystem>();

    public PopupRig(int width = 1920, int height = 1080, bool withCanvas = true, string language = "English")
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        T = new CoreTestRuntime(screenWidth: width, screenHeight: height);
        UiModule.Install(T.Runtime);
        T.Runtime.Prefs.SetInt(MyConstant.keySound, MyConstant.valueON);
        T.Runtime.Build(() =>
        {
            var go = new GameObject("Boot");
            var cake = go.AddComponent<Cake>();
            Gm = go.AddComponent<Gamemanager>();
            Gm.cake = cake;
            Gm.spriteCountOfFolder = _ => 7;
            Gm.sendAnalytics = T.Analytics.Add;
            Sound = go.AddComponent<SoundManager>();
            Language = go.AddComponent<MyLanguageManager>();
            Popups = go.AddComponent<PopupManager>();
            return go;
        });
        Language.SetLanguage(language);
        Sound.playMusicOnSceneLoad = false;
        var links = PopupLinks.Current;
        links.translationScene = n => Calls.Add("scene:" + n);
        links.destroyObjectGoHome = () => Calls.Add("clean");
        links.logEvent = n => Calls.Add("event:" + n);
        links.showInterstitialAd = r => Calls.Add("ad:" + r);
        links.quit = () => Calls.Add("quit");
        if (withCanvas) BuildScene();
        T.Step();
        Audio.ClearPlayed();
    }

    /// <summary>A main camera at the origin and the scene's "Canvas" in front of it.</summary>
    public void BuildScene(RenderMode mode = RenderMode.ScreenSpaceCamera)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.transform.position = new Vector3(0, 0, -10);
        Canvas = UI.CreateSceneCanvas();
        Canvas.renderMode = mode;
        Canvas.ForceUpdate();
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => T.Run(frames, dt);
    public void RunSeconds(float seconds) => T.Runtime.RunSeconds(seconds);

    /// <summary>Clip names committed to the audio system since the last clear.</summary>
    public List<string> PlayedClips() => Audio.Played.Select(p => p.clip).ToList();

    /// <summary>Taps a button through the UI's pointer routing, at its centre on the screen.</summary>
    public void Tap(Button b, int pointer = 3)
    {
        var ui = UISystem.Of(T.Runtime);
        var screen = ui.CanvasWorldToScreen(b.GetComponentInParent<Canvas>()!, b.transform.position);
        ui.eventSystem.ProcessPointer(pointer, TouchPhase.Began, screen);
        ui.eventSystem.ProcessPointer(pointer, TouchPhase.Ended, screen);
    }

    public void Dispose() => T.Dispose();
}
