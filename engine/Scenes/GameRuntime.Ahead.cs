using System.Diagnostics.CodeAnalysis;

namespace CakeGame.Engine;

/// <summary>
/// Work started on a worker as the process starts (files read and parsed, a device opened) while the
/// window and its GL context are made, and taken where the game first needs it. Taking waits for the
/// work; work that failed is logged and the caller does it itself, as it would have without, so its
/// errors are met and handled where they always were.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly Dictionary<string, Task> _ahead = new(StringComparer.Ordinal);

    /// <summary>Starts <paramref name="work"/> on a worker under <paramref name="name"/>. The work must not
    /// touch scene objects or systems; it runs with this runtime current, so what it logs goes to this
    /// runtime's log (which is thread-safe).</summary>
    public void StartAhead<T>(string name, Func<T> work)
    {
        var task = Task.Run(() =>
        {
            var before = t_current;
            t_current = this;
            try { return work(); }
            finally { t_current = before; }
        });
        lock (_ahead) _ahead[name] = task;
    }

    /// <summary>The result of the work started under <paramref name="name"/>, once (waiting for it); false when
    /// none was started, it was taken already, or it failed (logged).</summary>
    public bool TakeAhead<T>(string name, [MaybeNullWhen(false)] out T result)
    {
        result = default;
        Task? task;
        lock (_ahead)
        {
            if (!_ahead.Remove(name, out task)) return false;
        }
        try
        {
            if (task is Task<T> typed)
            {
                result = typed.GetAwaiter().GetResult();
                return true;
            }
            Log.Write(LogLevel.Warning, $"Start-up work '{name}' gave a {task.GetType().Name}, not a {typeof(T).Name}; done again here");
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Warning, $"Start-up work '{name}' failed on its worker ({e.GetType().Name}: {e.Message}); done again here");
        }
        return false;
    }

    /// <summary>True while work started under <paramref name="name"/> is waiting to be taken.</summary>
    public bool HasAhead(string name)
    {
        lock (_ahead) return _ahead.ContainsKey(name);
    }
}
