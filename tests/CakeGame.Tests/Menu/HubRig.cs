using System.Globalization;
using CakeGame.Engine;
using CakeGame.Tests.Core;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Menu;

/// <summary>
/// The hub built on a headless runtime with the managers it talks to (game, sound, texts, popups).
/// Analytics (the hub's and the wallet's) land in <see cref="Events"/> in order; scene changes are
/// recorded in <see cref="Scenes"/> and never load anything. Taps go through the input system as a
/// finger would.
/// </summary>
public sealed class HubRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public CoreTestRuntime T { get; }
    /// <summary>The drawing host when built with graphics.</summary>
    public HeadlessHost? Host { get; }
    public Gamemanager Gm { get; private set; } = null!;
    public PopupManager Popups { get; private set; } = null!;
    public MainMenu Menu { get; private set; } = null!;
    public List<string> Events { get; } = new();
    public List<string> Scenes { get; } = new();
    public List<string> Posted { get; } = new();
    /// <summary>Whether the scene change the cake start asks about may begin.</summary>
    public bool SceneChangeAllowed { get; set; } = true;
    public AudioSystem Audio => T.Runtime.GetSystem<AudioSystem>();
    public LoopingSpinnerExample Spinner => Menu.loopingSpinnerExample!;
    public PopupUnlockCake UnlockCake => Menu.popupUnlockCake!;

    /// <param name="firstRun">Leaves "keyNumberTutorial" absent (the first run of the game).</param>
    /// <param name="withGraphics">Draws through the process's offscreen device (captures; "Graphics" collection only).</param>
    /// <param name="dataPath">The data folder of an earlier launch (the caller deletes it); a fresh one by default.</param>
    /// <param name="clock">The wall clock; the test runtime's default when null.</param>
    /// <param name="tutorialVeil">Lets the tutorial's veil swallow the taps it covers. Off, taps pass through it,
    /// so tests about the hub itself reach every house and cell on a first run too.</param>
    public HubRig(int width = 1920, int height = 1080, bool firstRun = false, Action<HubRig>? beforeBuild = null, bool goodDevice = true,
        bool withGraphics = false, string? dataPath = null, FakeTimeProvider? clock = null, bool tutorialVeil = false)
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        T = new CoreTestRuntime(clock, screenWidth: width, screenHeight: height, dataPath: dataPath);
        if (withGraphics) Host = new HeadlessHost(T.Runtime);
        UiModule.Install(T.Runtime);
        var prefs = T.Runtime.Prefs;
        prefs.SetInt(MyConstant.keySound, MyConstant.valueON);
        if (!firstRun) prefs.SetInt(MyConstant.keyNumberTutorial, 5);
        MyLanguageManager language = null!;
        T.Runtime.Build(() =>
        {
            var go = new GameObject("Boot");
            var cake = go.AddComponent<Cake>();
            Gm = go.AddComponent<Gamemanager>();
            Gm.cake = cake;
            Gm.spriteCountOfFolder = _ => 7;
            Gm.sendAnalytics = Events.Add;
            go.AddComponent<SoundManager>();
            language = go.AddComponent<MyLanguageManager>();
            Popups = go.AddComponent<PopupManager>();
            var rs = go.AddComponent<ReadSystems>();
            rs.readDevice = () => default;
            return go;
        });
        language.SetLanguage("English");
        ManagerSlots.Get<SoundManager>()!.playMusicOnSceneLoad = false;

        var links = MenuLinks.Current;
        links.logEvent = Events.Add;
        links.changeScene = Scenes.Add;
        links.canChangeScene = _ => SceneChangeAllowed;
        links.openUrl = url => { Scenes.Add("url:" + url); return true; };
        var popupLinks = PopupLinks.Current;
        popupLinks.logEvent = Events.Add;
        popupLinks.quit = () => Scenes.Add("quit");
        popupLinks.translationScene = n => Scenes.Add(n);

        beforeBuild?.Invoke(this);
        Menu = T.Runtime.Build(MainMenuScene.Build);
        foreach (EventID id in Enum.GetValues<EventID>())
        {
            var name = id.ToString();
            SceneManager.GetActiveScene().Events.RegisterListener(id, _ => Posted.Add(name));
        }
        // The hub at rest: its first-frame clean-up (panels off after 0.25 s) has run.
        RunSeconds(0.3f);
        // The probe judged the machine on its first frame; the test decides instead.
        ManagerSlots.Get<ReadSystems>()!.isGoodDevice = goodDevice;
        if (!tutorialVeil && Tutorial.image is { } veil) veil.raycastTarget = false;
        Audio.ClearPlayed();
    }

    public TutorialManager Tutorial => TutorialManager.instance!;

    public void Step(int frames = 1) => T.Run(frames, Dt);
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Sets an ingredient's stock (store and manager alike).</summary>
    public void SetStock(BakingMaterial m, int n)
    {
        int have = Gm.GetNumberBakingMaterial(m);
        Gm.UpdateBakingMaterial(m, n - have);
    }

    public void SetAllStock(int n)
    {
        foreach (var m in Enum.GetValues<BakingMaterial>()) SetStock(m, n);
    }

    /// <summary>Gives the stock the recipe of <paramref name="type"/> needs, exactly.</summary>
    public void SetStockToRecipe(TypeCake type)
    {
        var recipe = Cake.RecipeOf(type);
        foreach (var m in Enum.GetValues<BakingMaterial>()) SetStock(m, recipe[(int)m]);
    }

    public void SetCoins(int n) => Gm.UpdateCoin(n - Gm.coins);
    public void SetDiamonds(int n) => Gm.UpdateDiamond(n - Gm.diamond);

    /// <summary>The middle of the object's rectangle on the screen (pixels, bottom-left origin).</summary>
    public static Vector2 ScreenPointOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        return RectTransformUtility.WorldToScreenPoint(rt, middle);
    }

    /// <summary>A finger pressed and lifted on the object between two frames; then two frames run.</summary>
    public void Tap(GameObject go) => TapAt(ScreenPointOf(go));
    public void Tap(Component c) => Tap(c.gameObject);

    public void TapAt(Vector2 p)
    {
        Assert.InRange(p.X, 0, T.Runtime.Screen.width);
        Assert.InRange(p.Y, 0, T.Runtime.Screen.height);
        IInputSink sink = T.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, p);
        sink.PointerUp(0, p);
        Step(2);
    }

    /// <summary>Drags a finger from <paramref name="from"/> to <paramref name="to"/> over the given frames, holds it
    /// still for <paramref name="holdFrames"/> (so nothing glides on), then lifts it.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int holdFrames = 30)
    {
        IInputSink sink = T.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            sink.PointerMove(0, Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        Step(holdFrames);
        sink.PointerUp(0, to);
        Step();
    }

    /// <summary>Taps the bakery twice (bubble, then panel) and lets the panel slide in.</summary>
    public void OpenChooseCake()
    {
        Tap(Menu.btBakery!);
        RunSeconds(0.4f);
        Tap(Menu.btBakery!);
        RunSeconds(0.6f);
        Assert.True(ParentActive(Menu.popupChooseCake));
    }

    /// <summary>Opens the choose-cake panel and brings <paramref name="type"/> to the spinner's middle.</summary>
    public void ChooseInSpinner(TypeCake type)
    {
        if (!ParentActive(Menu.popupChooseCake)) OpenChooseCake();
        Spinner.updateAble = true;
        Spinner.ScrollTo((int)type);
        Step(2);
        Assert.Equal(type, Gm.cake.typeCake);
    }

    public static bool ParentActive(GameObject? panel) => panel!.transform.parent!.gameObject.activeSelf;
    public static Image Backdrop(GameObject? panel) => panel!.transform.parent!.gameObject.GetComponent<Image>()!;

    public PopupButton Bubble(string name) => FindComponent<PopupButton>(b => b.name == name);

    public T1 FindComponent<T1>(Func<T1, bool>? where = null) where T1 : Component =>
        EngineObject.FindObjectsOfType<T1>(includeInactive: true).First(c => where is null || where(c));

    public List<T1> Live<T1>() where T1 : Component => EngineObject.FindObjectsOfType<T1>().Where(c => c).ToList();

    public List<string> PlayedClips() => Audio.Played.Select(p => p.clip).ToList();

    public int StoredOnDisk(string key)
    {
        var disk = T.Runtime.Prefs.OnDisk();
        return disk.GetInt(key, -1);
    }

    public bool Logged(string fragment) => T.Logged(LogLevel.Info, fragment);

    public void Dispose() => T.Dispose();
}
