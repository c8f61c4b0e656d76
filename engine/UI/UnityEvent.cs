namespace CakeGame.Engine;

/// <summary>
/// A list of listeners invoked together (button clicks, value changes). Listeners added while the
/// event is being invoked run from the next invocation on; a listener removed while it is being
/// invoked is not called afterwards, even later in the same invocation (so a handler that unhooks
/// another one stops it at once). A listener that throws is logged and the others still run.
/// </summary>
public abstract class UnityEventBase
{
    private protected sealed class Entry<TDelegate>(TDelegate callback) where TDelegate : Delegate
    {
        public readonly TDelegate Callback = callback;
        public bool Removed;
    }

    private protected static void Report(Exception e)
    {
        var rt = GameRuntime.CurrentOrNull;
        if (rt is not null) rt.OnComponentError(null, e);
        else Console.Error.WriteLine(e);
    }
}

public abstract class UnityEventCore<TDelegate> : UnityEventBase where TDelegate : Delegate
{
    private List<Entry<TDelegate>> _entries = new();
    private int _invoking;

    public int GetPersistentEventCount() => 0;
    /// <summary>Listeners currently registered.</summary>
    public int listenerCount => _entries.Count(e => !e.Removed);

    public void AddListener(TDelegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        Writable().Add(new Entry<TDelegate>(call));
    }

    /// <summary>Removes one registration of <paramref name="call"/> (the latest added).</summary>
    public void RemoveListener(TDelegate call)
    {
        var list = Writable();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Removed || !list[i].Callback.Equals(call)) continue;
            list[i].Removed = true;
            list.RemoveAt(i);
            return;
        }
    }

    public void RemoveAllListeners()
    {
        var list = Writable();
        foreach (var e in list) e.Removed = true;
        list.Clear();
    }

    // While invoking, the running loop holds the old list: writers get a copy so the loop is undisturbed.
    private List<Entry<TDelegate>> Writable()
    {
        if (_invoking > 0) _entries = new List<Entry<TDelegate>>(_entries);
        return _entries;
    }

    // The arguments travel as state to a static call, so invoking makes no closure (sliders and
    // drags invoke every frame).
    private protected void InvokeCore<TState>(TState state, Action<TDelegate, TState> call)
    {
        var list = _entries;
        int n = list.Count;
        if (n == 0) return;
        _invoking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var e = list[i];
                if (e.Removed) continue;
                try { call(e.Callback, state); }
                catch (Exception ex) { Report(ex); }
            }
        }
        finally { _invoking--; }
    }
}

public class UnityEvent : UnityEventCore<Action>
{
    public void Invoke() => InvokeCore(0, static (a, _) => a());
}

public class UnityEvent<T0> : UnityEventCore<Action<T0>>
{
    public void Invoke(T0 arg0) => InvokeCore(arg0, static (a, x) => a(x));
}

public class UnityEvent<T0, T1> : UnityEventCore<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1) => InvokeCore((arg0, arg1), static (a, x) => a(x.Item1, x.Item2));
}
