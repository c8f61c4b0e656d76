namespace CakeGame.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The debug log: console and a file in the data folder (one previous file kept).</summary>
public sealed class Logger : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly bool _console;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
    /// <summary>Ordinary lines can be kept out of the log file (the ad bridge does this on start).
    /// Warnings and errors still go in, so a fault in a quiet run can be found there; the console,
    /// where a developer watches the game, keeps every line.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Every line written, for tests and the on-screen console.</summary>
    public event Action<LogLevel, string>? MessageLogged;

    public const long MaxFileBytes = 2 * 1024 * 1024;

    public Logger(string? filePath, bool console)
    {
        _console = console;
        if (filePath is null) return;
        // Appending follows links: a link planted at the log's name would lead the log elsewhere.
        if (DataPaths.FindLink(Path.GetDirectoryName(Path.GetFullPath(filePath))!, filePath) is { } link)
        {
            Console.Error.WriteLine($"[log] not writing the log file: '{link}' is a symbolic link");
            return;
        }
        try
        {
            if (File.Exists(filePath) && new FileInfo(filePath).Length > MaxFileBytes)
                File.Move(filePath, filePath + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[log] cannot open {filePath}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        MessageLogged?.Invoke(level, message);
        if (level < MinimumLevel) return;
        var line = $"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {message}";
        lock (_lock)
        {
            if (_console)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            if (Enabled || level >= LogLevel.Warning)
                try { _file?.WriteLine(line); } catch (IOException) { }
        }
    }

    private static string Tag(LogLevel l) => l switch
    {
        LogLevel.Debug => "[debug]",
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}

/// <summary>Scene code's entry to the log of the current runtime (console only when there is none).</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogDebug(object? message) => Write(LogLevel.Debug, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static bool logEnabled
    {
        get => GameRuntime.CurrentOrNull?.Log.Enabled ?? true;
        set { if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Enabled = value; }
    }

    private static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "null";
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Write(level, text);
        else if (level >= LogLevel.Warning) Console.Error.WriteLine(text);
        else Console.WriteLine(text);
    }
}
