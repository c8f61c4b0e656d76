using CakeGame.Engine;

namespace CakeGame;

// Minimal entry point so the rest of the game can log events; the service start-up replaces it.
public class AnalyticsManager
{
    public void LogEvent(string name) => Debug.Log($"analytics: {name}");
}

public sealed class VeskoAnalytics : AnalyticsManager
{
    private static VeskoAnalytics? _instance;
    public static VeskoAnalytics GetInstance() => _instance ??= new VeskoAnalytics();
}
