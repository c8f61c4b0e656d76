using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Mix;

/// <summary>
/// The mixing scene on a headless runtime with the game manager awake and playing (and, when asked, the
/// sound manager), plus a finger that can be put on world points.
/// </summary>
public sealed class MixKit : IDisposable
{
    public GameRuntime Runtime { get; }
    /// <summary>The drawing host when the kit was made for captures.</summary>
    public HeadlessHost? Host { get; }
    public string DataPath { get; }
    public List<(LogLevel level, string text)> Log { get; } = new();
    public Gamemanager Game { get; }
    public SoundManager? Sound { get; }
    public MixScene Scene { get; private set; } = null!;
    public List<string> Analytics { get; } = new();
    public MixManager M => Scene.Manager;
    public IInputSink Sink => Runtime.GetSystem<InputSystem>();

    public MixKit(TypeCake cake = TypeCake.CakeShort, TypeItemTool whisk = TypeItemTool.EggWhisk0, int tutorial = 1,
        bool sound = false, int screenWidth = 1920, int screenHeight = 1080, bool build = true, bool draw = false)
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
        Runtime.Prefs.SetInt(MyConstant.keyTutorial, tutorial);
        Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        Game = Runtime.Build(() =>
        {
            var go = new GameObject("Gamemanager");
            var c = go.AddComponent<Cake>();
            var gm = go.AddComponent<Gamemanager>();
            gm.cake = c;
            gm.spriteCountOfFolder = _ => 5;
            gm.sendAnalytics = Analytics.Add;
            return gm;
        });
        Game.cake.typeCake = cake;
        Game.typeEggWhisk = whisk;
        Game.stateGame = StateGame.Playing;
        if (sound) Sound = Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        if (build) BuildScene();
    }

    public void BuildScene() => Scene = Runtime.Build(MixBakingMaterialScene.Build);

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Run(frames, dt);
    public void RunSeconds(float seconds, float dt = 1f / 60f) => Runtime.RunSeconds(seconds, dt);

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds = 30f, float dt = 1f / 60f)
    {
        int frames = (int)(maxSeconds / dt);
        for (int i = 0; i < frames && !done(); i++) Runtime.Step(dt);
        return done();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Down(Vector2 screen) => Sink.PointerDown(0, screen);
    public void Move(Vector2 screen) => Sink.PointerMove(0, screen);
    public void Up(Vector2 screen) => Sink.PointerUp(0, screen);

    /// <summary>Stirs the bowl: the finger goes down on it and circles its batter over every check point
    /// until the bowl is full or <paramref name="maxSeconds"/> pass, then lifts.</summary>
    public bool StirUntilFull(Twist_Quo bowl, float maxSeconds = 20f)
    {
        var points = bowl.listCheckFull.ToList();
        Down(ScreenOf(bowl.transform.position));
        Step();
        int i = 0;
        int frames = (int)(maxSeconds * 60);
        for (int f = 0; f < frames && !bowl.isMixFull; f++)
        {
            // Positions are read each frame: a bowl may still be sliding into place.
            var target = points.Count > 0 ? points[(i++ / 2) % points.Count].transform.position : bowl.transform.position;
            Move(ScreenOf(target));
            Step();
        }
        Up(ScreenOf(bowl.transform.position));
        Step();
        return bowl.isMixFull;
    }

    /// <summary>A swipe of the first finger from one screen point to another over a few frames.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 4)
    {
        Down(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Up(to);
        Step();
    }

    public Vector2 Middle => new(Runtime.Screen.width / 2f, Runtime.Screen.height / 2f);

    public void SwipeRight() => Swipe(Middle - new Vector2(300, 0), Middle + new Vector2(300, 0));
    public void SwipeUp() => Swipe(Middle - new Vector2(0, 250), Middle + new Vector2(0, 250));

    public bool Logged(LogLevel level, string startsWith) => Log.Any(l => l.level == level && l.text.StartsWith(startsWith, StringComparison.Ordinal));

    /// <summary>Renders the frame to a PNG (captures only) and returns the picture.</summary>
    public Texture Capture(string file)
    {
        Assert.NotNull(Host);
        Assert.True(Host!.Capture(file));
        return Texture.FromImage(File.ReadAllBytes(file))!;
    }

    public void Dispose()
    {
        if (Host is not null) Host.Dispose();
        else Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
