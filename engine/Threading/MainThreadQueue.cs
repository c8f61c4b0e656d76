using System.Collections.Concurrent;

namespace CakeGame.Engine;

/// <summary>
/// Callbacks from worker threads (ads, cloud services, downloads) wait here and run on the main
/// thread at the start of the next frame, before they can touch game state.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain(GameRuntime rt)
    {
        // Only what was queued before this drain; work queued by a callback runs next frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++) rt.Guard(a);
    }
}
