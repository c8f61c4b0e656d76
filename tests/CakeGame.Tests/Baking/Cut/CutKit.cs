using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

/// <summary>
/// The cut-and-catch scene on a headless runtime: a game manager with the cake set up as the oven leaves
/// it (type, bake result, playing), the scene built directly, frames stepped at 60 a second, and a player
/// that can swipe, hold and move the finger. With <c>graphics</c> the runtime draws (capture tests).
/// </summary>
public sealed class CutKit : IDisposable
{
    public GameRuntime Runtime { get; }
    public HeadlessHost? Host { get; }
    public string DataPath { get; }
    public Gamemanager Gm { get; }
    public Cake Cake => Gm.cake;
    public CutAndCatchCakeManager M { get; private set; } = null!;
    public List<string> Analytics { get; } = new();
    public List<(LogLevel level, string text)> Logs { get; } = new();
    public IInputSink Input => Runtime.GetSystem<InputSystem>();
    public const float Dt = 1f / 60f;

    public CutKit(TypeCake type, StateAfterGrill grill = StateAfterGrill.Ripe, bool graphics = false, int width = 1920, int height = 1080,
        bool build = true, Action<Gamemanager>? configure = null, int seed = 7)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        var options = new RuntimeOptions
        {
            DataPath = DataPath,
            ThrowOnComponentError = true,
            LogToConsole = false,
            LogToFile = false,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        if (graphics)
        {
            Host = GameTestRuntime.NewHost(options);
            Runtime = Host.Runtime;
        }
        else Runtime = GameTestRuntime.NewRuntime(options);
        Runtime.Log.MessageLogged += (l, t) => Logs.Add((l, t));
        Gm = Runtime.Build(() =>
        {
            var go = new GameObject("Gamemanager");
            var cake = go.AddComponent<Cake>();
            var gm = go.AddComponent<Gamemanager>();
            gm.cake = cake;
            gm.spriteCountOfFolder = _ => 7;
            gm.sendAnalytics = Analytics.Add;
            return gm;
        });
        Gm.SetTypeCake(type);
        Cake.stateAfterGrill = grill;
        Gm.stateGame = StateGame.Playing;
        configure?.Invoke(Gm);
        if (build) Build(seed);
    }

    public void Build(int seed = 7)
    {
        M = Runtime.Build(() => CutAndCatchCakeScene.Build(DecorationTable.Build));
        M.random = new Random(seed);
    }

    public Camera Cam => M.camera;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Runtime.Step(Dt); }
    public void Seconds(float real) => Step((int)MathF.Ceiling(real / Dt));

    /// <summary>Steps until the condition holds; false when it has not within <paramref name="maxRealSeconds"/>.</summary>
    public bool Until(Func<bool> done, float maxRealSeconds = 60f, Action? eachFrame = null)
    {
        int frames = (int)(maxRealSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            eachFrame?.Invoke();
            Runtime.Step(Dt);
        }
        return done();
    }

    public Vector2 Screen(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // ------------------------------------------------------------------ a player
    private CutPlayer? _player;
    private CutAndCatchCakeManager? _playerFor;

    /// <summary>One frame of a player who slices every floor, catches every slice and creams every drop.</summary>
    public void Play()
    {
        if (_player is null || !ReferenceEquals(_playerFor, M)) (_player, _playerFor) = (new CutPlayer(Runtime, M), M);
        _player.Play();
    }

    public void Dispose()
    {
        if (Host is not null) Host.Dispose();
        else Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
