namespace CakeGame.Engine;

/// <summary>
/// A few pixel buffers that pages read ahead are decoded into and uploaded from, handed back after the
/// upload: the worker reading a scene's pages waits when all are out, so a preparation holds a few pages
/// in managed memory at a time, never the whole scene. Buffers are made the size of the largest page to
/// come (<paramref name="pixels"/>), so any of them serves any page, and kept for reuse until
/// <see cref="Close"/>.
/// </summary>
internal sealed class StagingBuffers(int slots, int pixels)
{
    private readonly SemaphoreSlim _out = new(slots, slots);
    private readonly List<Color[]> _free = new();
    private bool _closed;

    /// <summary>Buffers made so far (tests check they are reused).</summary>
    public int Made { get; private set; }

    /// <summary>A buffer of at least <paramref name="needed"/> pixels; waits while every buffer is out.</summary>
    public Color[] Rent(int needed, CancellationToken token)
    {
        _out.Wait(token);
        lock (_free)
        {
            int best = -1;
            for (int i = 0; i < _free.Count; i++)
                if (_free[i].Length >= needed && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
            if (best >= 0)
            {
                var b = _free[best];
                _free.RemoveAt(best);
                return b;
            }
            // None large enough: a smaller one gives way, so the buffers kept never outnumber the slots.
            if (_free.Count > 0) _free.RemoveAt(0);
            Made++;
        }
        return new Color[Math.Max(needed, pixels)];
    }

    /// <summary>Takes a buffer back (any thread); once closed it is dropped.</summary>
    public void Return(Color[] buffer)
    {
        lock (_free)
            if (!_closed) _free.Add(buffer);
        _out.Release();
    }

    /// <summary>Lets go of the buffers kept; those still out are dropped when they come back.</summary>
    public void Close()
    {
        lock (_free)
        {
            _closed = true;
            _free.Clear();
        }
    }
}
