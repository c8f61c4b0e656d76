namespace CakeGame.WindowTests;

/// <summary>
/// A test that needs Xvfb and xdotool. Without them it is skipped on a developer's machine, but on CI
/// (CI=true) it runs and fails with a clear message, so a missing package cannot pass unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.Missing() is { } missing && !Tools.OnCi)
            Skip = $"the window test needs {missing} (apt-get install xvfb xdotool); CI runs it";
    }
}

public static class Tools
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The missing programs, or null when all are there.</summary>
    public static string? Missing()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(p => Find(p) is null).ToList();
        return missing.Count == 0 ? null : string.Join(" and ", missing);
    }

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
