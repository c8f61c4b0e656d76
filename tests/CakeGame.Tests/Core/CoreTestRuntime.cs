using CakeGame.Engine;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Core;

/// <summary>
/// The game test runtime with a fake clock that boots the game manager, recording its analytics events
/// and the log as a list.
/// </summary>
public sealed class CoreTestRuntime : GameTestRuntime
{
    public FakeTimeProvider Clock { get; }
    public List<string> Analytics { get; } = new();
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    /// <summary>Monday 1 January 2024, 10:00 UTC, in a UTC local zone unless the test sets another.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2024, 1, 1, 10, 0, 0, TimeSpan.Zero);

    /// <param name="dataPath">A data folder another runtime used (a later launch); the caller deletes it.</param>
    public CoreTestRuntime(FakeTimeProvider? clock = null, int screenWidth = 1920, int screenHeight = 1080, int asyncLoadFrames = 2,
        string? dataPath = null)
        : this(clock ?? UtcClock(), screenWidth, screenHeight, asyncLoadFrames, dataPath, 0) { }

    private CoreTestRuntime(FakeTimeProvider clock, int screenWidth, int screenHeight, int asyncLoadFrames, string? dataPath, int _)
        : base(clock, asyncLoadFrames, screenWidth, screenHeight, dataPath)
    {
        Clock = clock;
        Runtime.Log.MessageLogged += (level, message) => Logs.Add((level, message));
    }

    private static FakeTimeProvider UtcClock()
    {
        var c = new FakeTimeProvider(DefaultStart);
        c.SetLocalTimeZone(TimeZoneInfo.Utc);
        return c;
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
}
