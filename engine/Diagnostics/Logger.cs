using System.Globalization;
using System.Runtime.CompilerServices;

namespace CakeGame.Engine;

/// <summary>How much a line matters. <see cref="Detail"/> is a line per event in play (an egg laid, a
/// piece landed): written only when asked for, and not even built when nobody reads it.</summary>
public enum LogLevel { Detail, Debug, Info, Warning, Error }

/// <summary>The debug log: console and a file in the data folder (one previous file kept).</summary>
public sealed class Logger : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly bool _console;

    /// <summary>Lines below this reach only <see cref="MessageLogged"/>. Per-event lines are kept out unless
    /// the environment asks for them (<see cref="DetailVariable"/> "on").</summary>
    public LogLevel MinimumLevel { get; set; } = DetailAsked() ? LogLevel.Detail : LogLevel.Debug;

    public const string DetailVariable = "CAKEGAME_LOG_DETAIL";

    private static bool DetailAsked() =>
        Environment.GetEnvironmentVariable(DetailVariable) is { } v && (v == "1" || v.Equals("on", StringComparison.OrdinalIgnoreCase));

    /// <summary>True when a line of <paramref name="level"/> would be written or heard; a line nobody would
    /// read need not be built.</summary>
    public bool Wants(LogLevel level) => level >= MinimumLevel || MessageLogged is not null;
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
        lock (_lock)
        {
            bool toFile = _file is not null && (Enabled || level >= LogLevel.Warning);
            if (!_console && !toFile) return; // nowhere to go: not built
            var line = Line(level, message);
            if (_console)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            if (toFile)
                try { _file!.WriteLine(line); } catch (IOException) { }
        }
    }

    // A line is built in this kept buffer (under the lock), so writing one makes no string.
    private char[] _line = new char[256];

    private ReadOnlySpan<char> Line(LogLevel level, string message)
    {
        var tag = Tag(level);
        for (int tries = 0; ; tries++)
        {
            var span = _line.AsSpan();
            if (DateTime.Now.TryFormat(span, out int n, "HH:mm:ss.fff") && n + 2 + tag.Length + message.Length <= span.Length)
            {
                span[n++] = ' ';
                tag.CopyTo(span[n..]);
                n += tag.Length;
                span[n++] = ' ';
                message.CopyTo(span[n..]);
                return span[..(n + message.Length)];
            }
            if (tries > 0) return $"{DateTime.Now:HH:mm:ss.fff} {tag} {message}";
            _line = new char[Math.Max(_line.Length * 2, 64 + tag.Length + message.Length)];
        }
    }

    private static string Tag(LogLevel l) => l switch
    {
        LogLevel.Detail => "[detail]",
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

    /// <summary>A line per event in play. An interpolated line is formatted (invariant culture) only when
    /// someone reads it; see <see cref="Logger.Wants"/>.</summary>
    public static void LogDetail(ref DetailLine line)
    {
        if (!line.Wanted) return;
        var text = line.ToStringAndClear();
        if (GameRuntime.CurrentOrNull is { } rt) rt.Log.Write(LogLevel.Detail, text);
    }

    /// <summary>A fixed per-event line.</summary>
    public static void LogDetail(string message)
    {
        if (GameRuntime.CurrentOrNull is { } rt && rt.Log.Wants(LogLevel.Detail)) rt.Log.Write(LogLevel.Detail, message);
    }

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

/// <summary>Builds a <see cref="Debug.LogDetail(ref DetailLine)"/> line only when the log wants it: with no
/// reader the holes are never formatted and nothing is allocated.</summary>
[InterpolatedStringHandler]
public ref struct DetailLine
{
    private DefaultInterpolatedStringHandler _text;
    internal readonly bool Wanted;

    public DetailLine(int literalLength, int formattedCount, out bool wanted)
    {
        wanted = Wanted = GameRuntime.CurrentOrNull is { } rt && rt.Log.Wants(LogLevel.Detail);
        _text = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal string ToStringAndClear() => _text.ToStringAndClear();
}
