using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>What the mixing step hands the oven, without the mixing step.</summary>
public sealed class FakeMoulds : IOvenMoulds
{
    public bool cakeMoldIsInOven { get; set; }
    public List<GameObject> listCakeMolds { get; } = new();
}

/// <summary>
/// The oven alone on a headless runtime: a camera on it, the game manager awake with a cake of a type and an
/// oven level, n moulds standing in for the mixing step, a finger, and the scene changes it asks for.
/// </summary>
public sealed class OvenKit : IDisposable
{
    public GameRuntime Runtime { get; }
    public HeadlessHost? Host { get; }
    public string DataPath { get; }
    public List<(LogLevel level, string text)> Log { get; } = new();
    public Gamemanager Game { get; }
    public SoundManager? Sound { get; }
    public Camera Camera { get; private set; } = null!;
    public OvenParts P { get; private set; } = null!;
    public FakeMoulds Moulds { get; } = new();
    public List<string> Loads { get; } = new();
    public List<EventID> Posted { get; } = new();
    public CakeGame.Oven O => P.Oven;
    public IInputSink Sink => Runtime.GetSystem<InputSystem>();

    public static readonly EventID[] CycleEvents =
    {
        EventID.OnPlayDongNapManh, EventID.OnPlayDongNapNhe, EventID.OnClosedOven, EventID.OnHideTutorialTurnOnOven,
        EventID.OnTurnOnOven, EventID.OnFireOven, EventID.OnShowCockroachNearOven, EventID.OnNotifiCakeCooked,
        EventID.OnFinishBaoChin1, EventID.OnFinishBaoChin2, EventID.OnFinishBaoChin3, EventID.OnClickTurnOffOven,
    };

    /// <param name="oven">The oven in use; null keeps what the manager loaded from the (fresh) store.</param>
    public OvenKit(TypeCake cake = TypeCake.CakeShort, TypeItemTool? oven = TypeItemTool.Oven0, int? moulds = null,
        bool sound = false, int screenWidth = 1920, int screenHeight = 1080, bool ipad = false, bool draw = false,
        Action<Gamemanager>? configure = null, bool scene = false, int tutorial = 1)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var options = new RuntimeOptions
        {
            DataPath = DataPath, ThrowOnComponentError = true, LogToConsole = false, LogToFile = false,
            ScreenWidth = screenWidth, ScreenHeight = screenHeight,
        };
        if (draw)
        {
            Host = GameTestRuntime.NewHost(options);
            Runtime = Host.Runtime;
        }
        else Runtime = GameTestRuntime.NewRuntime(options);
        Runtime.Log.MessageLogged += (level, text) => Log.Add((level, text));
        Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        Runtime.Prefs.SetInt(MyConstant.keyTutorial, tutorial);
        Game = Runtime.Build(() =>
        {
            var go = new GameObject("Gamemanager");
            var c = go.AddComponent<Cake>();
            var gm = go.AddComponent<Gamemanager>();
            gm.cake = c;
            gm.spriteCountOfFolder = _ => 5;
            gm.sendAnalytics = _ => { };
            return gm;
        });
        Game.SetTypeCake(cake);
        if (oven is { } inUse) Game.typeOven = inUse;
        Game.isIpadSize = ipad;
        Game.stateGame = StateGame.Playing;
        configure?.Invoke(Game);
        if (sound) Sound = Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        if (scene) BuildScene();
        else BuildOven(moulds ?? Math.Max(1, Game.cake.numberCakeFloor));
    }

    /// <summary>The whole mixing scene, when the kit was made for it.</summary>
    public MixScene? Mix { get; private set; }

    private void BuildScene()
    {
        Mix = Runtime.Build(MixBakingMaterialScene.Build);
        Camera = Mix.Camera;
        P = new OvenParts
        {
            Oven = Find<CakeGame.Oven>(), Body = Find<OvenBody>(), Head = Find<OvenHead>(), Tail = Find<OvenTail>(),
            Lid = Find<OvenLid>(), Smoke = Find<SmokeOven>(), Lamp = Find<LightTop>(), Menu = Find<Menu_Mixbaking>(),
        };
        P.Canvas = P.Menu.GetComponent<Canvas>()!;
        P.Switch = GameObject.Find(OvenTail.SwitchName)!;
        Listen();
        Step();
    }

    /// <summary>Stops the mixing step's own opening moves (the camera to the first bowl), as if it had all been played.</summary>
    public static void SkipToOven(MixManager m)
    {
        m.CancelInvoke();
        if (Camera.main is { } c)
        {
            DOTween.Kill(c);
            c.transform.DOKill();
            c.orthographicSize = MixManager.OvenViewSize(false);
        }
        if (m.toolMixBakingUI is { } tools) tools.SetActive(false);
        foreach (var bowl in new[] { m.bowl1, m.bowl2, m.bowl3 }) bowl?.SetActive(false); // poured and gone
    }

    private static T Find<T>() where T : class => EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    /// <summary>The mixing step's moulds go into the oven (the up swipe's work, without the pouring before it).</summary>
    public void SendMouldsIn()
    {
        Assert.NotNull(Mix);
        SkipToOven(Mix!.Manager);
        Mix.Manager.MoveCakeMoldToOven();
        Mix.Manager.cakeMoldIsInOven = true;
    }

    private void BuildOven(int mouldCount)
    {
        P = Runtime.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            Camera = camGo.AddComponent<Camera>();
            Camera.orthographicSize = 8f;
            Camera.backgroundColor = new Color(255, 240, 214);
            camGo.transform.position = new Vector3(0, 1f, -10f);
            for (int i = 0; i < mouldCount; i++)
            {
                var m = new GameObject("Mould" + (i + 1));
                m.transform.position = new Vector3(-2 + 2 * i, 0.6f, 0);
                m.transform.localScale = new Vector3(1f, 1f, 1f);
                var pic = new GameObject("Filled");
                pic.transform.SetParent(m.transform, false);
                pic.AddComponent<SpriteRenderer>().sprite = Content.LoadSprite("Baking/Mix/mould_2_filled");
                Moulds.listCakeMolds.Add(m);
            }
            return OvenRig.Build(null, Vector3.Zero, 1f, Camera, Moulds);
        });
        Listen();
        Step();
        RunSeconds(CakeGame.OvenLid.OpenSeconds + 0.1f); // the lid lifts open
    }

    private void Listen()
    {
        P.Oven.changeScene = Loads.Add;
        foreach (var id in CycleEvents)
        {
            var e = id;
            SceneManager.GetActiveScene().Events.RegisterListener(e, _ => { Posted.Add(e); PostedAt.Add((e, Runtime.Time.time, Runtime.Time.unscaledTime)); });
        }
    }

    /// <summary>Each cycle event with the game time and the real time it came at.</summary>
    public List<(EventID id, float game, float real)> PostedAt { get; } = new();

    public (float game, float real) At(EventID id) => PostedAt.First(p => p.id == id) is var x ? (x.game, x.real) : default;

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Run(frames, dt);
    public void RunSeconds(float seconds, float dt = 1f / 60f) => Runtime.RunSeconds(seconds, dt);

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds = 60f, float dt = 1f / 60f)
    {
        int frames = (int)(maxSeconds / dt);
        for (int i = 0; i < frames && !done(); i++) Runtime.Step(dt);
        return done();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The world heights of the lid's shut and open points.</summary>
    public float LidShutY => P.Oven.transform.TransformPoint(P.Lid.posCloseLocal).Y;
    public float LidOpenY => P.Oven.transform.TransformPoint(P.Lid.posOpenLocal).Y;

    /// <summary>Where the lid is drawn: the world rectangle of its picture.</summary>
    public Rect DrawnLid => P.Lid.GetComponentsInChildren<SpriteRenderer>().Single(r => r.enabled && r.sprite is not null).worldBounds;

    public Vector2 ScreenOfRig(Vector2 rigPixels) => ScreenOf(P.Oven.transform.TransformPoint(new Vector3(rigPixels / 100f, 0)));

    public void Down(Vector2 screen) => Sink.PointerDown(0, screen);
    public void Move(Vector2 screen) => Sink.PointerMove(0, screen);
    public void Up(Vector2 screen) => Sink.PointerUp(0, screen);

    /// <summary>A stroke of the finger from one screen point to another over <paramref name="frames"/> frames.</summary>
    public void Stroke(Vector2 from, Vector2 to, int frames = 6, int holdFrames = 0)
    {
        Down(from);
        Step();
        for (int i = 0; i < holdFrames; i++) Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Up(to);
        Step();
    }

    /// <summary>A quick flick whose press, moves and release all land in one slow frame, as a real mouse's do.</summary>
    public void Flick(Vector2 from, Vector2 to, int moves = 5)
    {
        Down(from);
        for (int i = 1; i <= moves; i++) Move(Vector2.Lerp(from, to, i / (float)moves));
        Up(to);
        Step(4);
    }

    public void Tap(Vector2 screen)
    {
        Down(screen);
        Step();
        Up(screen);
        Step();
    }

    /// <summary>The moulds are in; the lid is slammed with a quick flick down the middle of the screen.</summary>
    public void Slam()
    {
        if (Mix is null) Moulds.cakeMoldIsInOven = true;
        else if (!Mix.Manager.cakeMoldIsInOven) SendMouldsIn();
        var mid = new Vector2(Runtime.Screen.width / 2f, Runtime.Screen.height * 0.85f);
        Stroke(mid, mid - new Vector2(0, 80), frames: 3);
        Step(6);
    }

    /// <summary>Winds the knob: a touch on it swiped upwards, then lifted.</summary>
    public void WindKnob()
    {
        var knob = ScreenOfRig(OvenRig.KnobPoint);
        Stroke(knob, knob + new Vector2(0, 160), frames: 5);
    }

    /// <summary>Slam, wind, and run until the oven fires.</summary>
    public void Light()
    {
        Slam();
        RunSeconds(0.8f);
        WindKnob();
        Assert.True(RunUntil(() => O.ovenState == OvenState.OnFire, 5f), "the oven never caught fire");
    }

    public void TapSwitch() => Tap(ScreenOfRig(OvenRig.SwitchPoint));

    /// <summary>Renders the frame to a PNG (drawing kits only) and returns the picture.</summary>
    public Texture Capture(string file)
    {
        Assert.NotNull(Host);
        Assert.True(Host!.Capture(file));
        return Texture.FromImage(File.ReadAllBytes(file))!;
    }

    public bool Logged(string text) => Log.Any(l => l.text == text);

    public int Count(EventID id) => Posted.Count(e => e == id);

    public void Dispose()
    {
        if (Host is not null) Host.Dispose();
        else Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
