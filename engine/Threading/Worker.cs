namespace CakeGame.Engine;

/// <summary>
/// Work that must not hold up a frame (encoding, writing files) runs on a worker thread; its result comes
/// back through the runtime's <see cref="MainThreadQueue"/> and is handed over at the start of a frame,
/// so the callbacks touch game state on the main thread only. The work itself must not touch the
/// runtime (no logging, no scene objects): it returns what the main thread should know.
/// </summary>
public static class Worker
{
    /// <summary>Runs <paramref name="work"/> off the main thread, then <paramref name="done"/> with its result on
    /// the main thread; an exception from the work is logged there and <paramref name="failed"/> runs instead.</summary>
    public static void Run<T>(string what, Func<T> work, Action<T> done, Action<Exception>? failed = null)
    {
        var runtime = GameRuntime.Current;
        var queue = runtime.MainThread;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            T result;
            try { result = work(); }
            catch (Exception e)
            {
                queue.Enqueue(() =>
                {
                    runtime.Log.Write(LogLevel.Error, $"{what} failed: {e.Message}");
                    failed?.Invoke(e);
                });
                return;
            }
            queue.Enqueue(() => done(result));
        }, null);
    }
}
