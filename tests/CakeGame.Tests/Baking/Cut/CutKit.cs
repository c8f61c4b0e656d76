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
            Host = new HeadlessHost(options);
            Runtime = Host.Runtime;
        }
        else Runtime = new GameRuntime(options);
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
        CutAndCatchCakeScene.Register();
        if (build) Build(seed);
    }

    public void Build(int seed = 7)
    {
        M = Runtime.Build(() => CutAndCatchCakeScene.Build());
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
    private int _swipeFrame = -1;
    private Vector3 _from, _to;
    private const int SwipeFrames = 14;
    private bool _holding;

    /// <summary>One frame of a player who slices every floor, catches every slice and creams every drop.</summary>
    public void Play()
    {
        switch (M.state)
        {
            case StateCutAndCatch.CutCake:
                ReleaseHold();
                SwipeStep(() =>
                {
                    var floor = new[] { M.cakeFloor1, M.cakeFloor2, M.cakeFloor3 }
                        .FirstOrDefault(f => f is not null && f && f.indexCutting < f.sliceCakes.Length - 2 && Visible(f.transform.position));
                    if (floor is null) return null;
                    var p = floor.transform.position;
                    return (p + new Vector3(-2.6f, 0, 0), p + new Vector3(2.6f, 0, 0));
                });
                break;
            case StateCutAndCatch.CatchCake:
            {
                var basket = M.baket!.transform.position;
                var next = M.listSlices.Where(s => s && s.transform.position.Y > basket.Y - 0.3f && s.transform.position.Y < 1.5f
                                                   && !s.GetComponent<SliceCake>()!.isCatchSuccess)
                                       .OrderBy(s => s.transform.position.Y).FirstOrDefault();
                float x = next is null ? basket.X : next.transform.position.X;
                var sp = Screen(new Vector3(x, basket.Y, 0));
                if (!_holding) { Input.PointerDown(0, sp); _holding = true; }
                else Input.PointerMove(0, sp);
                break;
            }
            case StateCutAndCatch.ThrowSliceCakeToPlate:
                ReleaseHold();
                SwipeStep(() =>
                {
                    var dropping = M.listSlices.Take(M.dem4).Select(s => s.GetComponent<Projectile>()!)
                        .FirstOrDefault(p => !p.isMoveFinish && Visible(p.transform.position));
                    if (dropping is null) return null;
                    var p = dropping.transform.position;
                    return (p + new Vector3(-1.8f, -0.2f, 0), p + new Vector3(1.8f, -0.2f, 0));
                });
                break;
            default:
                ReleaseHold();
                if (_swipeFrame >= 0) { Input.PointerUp(0, Screen(_to)); _swipeFrame = -1; }
                break;
        }
    }

    private bool Visible(Vector3 p)
    {
        var v = Cam.WorldToViewportPoint(p);
        return v.X > 0.05f && v.X < 0.95f && v.Y > 0.1f && v.Y < 0.9f;
    }

    private void ReleaseHold()
    {
        if (!_holding) return;
        Input.PointerUp(0, Input is InputSystem s ? new Vector2(s.mousePosition.X, s.mousePosition.Y) : Vector2.Zero);
        _holding = false;
    }

    private void SwipeStep(Func<(Vector3 from, Vector3 to)?> pick)
    {
        if (_swipeFrame < 0)
        {
            if (pick() is not { } seg) return;
            (_from, _to) = seg;
            Input.PointerDown(0, Screen(_from));
            _swipeFrame = 0;
            return;
        }
        _swipeFrame++;
        float u = Math.Min(1f, _swipeFrame / (float)SwipeFrames);
        var at = Vector3.Lerp(_from, _to, u);
        if (_swipeFrame <= SwipeFrames) Input.PointerMove(0, Screen(at));
        else { Input.PointerUp(0, Screen(_to)); _swipeFrame = -1; }
    }

    public void Dispose()
    {
        if (Host is not null) Host.Dispose();
        else Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
