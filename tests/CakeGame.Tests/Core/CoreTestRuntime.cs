using CakeGame.Engine;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Core;

/// <summary>
/// A headless runtime in a throw-away data folder with a fake clock; exceptions from components fail
/// the test. Records the log and the analytics events of the game manager it boots.
/// </summary>
public sealed class CoreTestRuntime : IDisposable
{
    public GameRuntime Runtime { get; }
    public string DataPath { get; }
    public FakeTimeProvider Clock { get; }
    public List<string> Analytics { get; } = new();
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    /// <summary>Monday 1 January 2024, 10:00 UTC, in a UTC local zone unless the test sets another.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2024, 1, 1, 10, 0, 0, TimeSpan.Zero);

    public CoreTestRuntime(FakeTimeProvider? clock = null, int screenWidth = 1920, int screenHeight = 1080, int asyncLoadFrames = 2)
    {
        Clock = clock ?? new FakeTimeProvider(DefaultStart);
        if (clock is null) Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        DataPath = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataPath = DataPath,
            ThrowOnComponentError = true,
            LogToConsole = false,
            Clock = Clock,
            AsyncLoadFrames = asyncLoadFrames,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Runtime.Log.MessageLogged += (level, message) => Logs.Add((level, message));
    }

    /// <summary>Builds the boot object (a Cake and a Gamemanager) and lets it wake.</summary>
    public Gamemanager Boot(int toppersPerCategory = 7, Action<Gamemanager>? configure = null) =>
        Runtime.Build(() =>
        {
            var go = new GameObject("Gamemanager");
            var cake = go.AddComponent<Cake>();
            var gm = go.AddComponent<Gamemanager>();
            gm.cake = cake;
            gm.spriteCountOfFolder = _ => toppersPerCategory;
            gm.sendAnalytics = Analytics.Add;
            configure?.Invoke(gm);
            return gm;
        });

    public bool Logged(LogLevel atLeast, string fragment) =>
        Logs.Any(l => l.Level >= atLeast && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Step(float dt = 1f / 60f) => Runtime.Step(dt);
    public void Run(int frames, float dt = 1f / 60f) => Runtime.Run(frames, dt);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
