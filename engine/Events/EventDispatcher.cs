using System.Runtime.CompilerServices;

namespace CakeGame.Engine;

/// <summary>
/// Listeners per integer key (the game's event enum), posted with an optional payload. Adding or
/// removing listeners while an event is being posted is safe: a listener removed mid-post is not
/// called, one added mid-post hears the next post.
/// </summary>
public sealed class EventDispatcher
{
    private sealed class Entry(Action<object?> callback)
    {
        public readonly Action<object?> Callback = callback;
        public bool Alive = true;
    }

    private sealed class Slot
    {
        public readonly List<Entry> Entries = new();
        public Entry[]? Snapshot;
    }

    private readonly Dictionary<int, Slot> _slots = new();

    public void RegisterListener(int key, Action<object?> callback)
    {
        if (!_slots.TryGetValue(key, out var slot)) _slots[key] = slot = new Slot();
        slot.Entries.Add(new Entry(callback));
        // Listeners register as a scene starts: the copy a post walks is made then, not on the first post in play.
        slot.Snapshot = slot.Entries.ToArray();
    }

    public void RemoveListener(int key, Action<object?> callback)
    {
        if (!_slots.TryGetValue(key, out var slot)) return;
        for (int i = 0; i < slot.Entries.Count; i++)
        {
            var e = slot.Entries[i];
            if (e.Callback == callback)
            {
                e.Alive = false;
                slot.Entries.RemoveAt(i);
                slot.Snapshot = null;
                return;
            }
        }
    }

    public void PostEvent(int key, object? param = null)
    {
        if (!_slots.TryGetValue(key, out var slot) || slot.Entries.Count == 0) return;
        var snap = slot.Snapshot ??= slot.Entries.ToArray();
        foreach (var e in snap)
        {
            if (!e.Alive) continue;
            try { e.Callback(param); }
            catch (Exception ex)
            {
                var rt = GameRuntime.CurrentOrNull;
                if (rt is null) throw;
                rt.OnComponentError(null, ex);
            }
        }
    }

    public int ListenerCount(int key) => _slots.TryGetValue(key, out var s) ? s.Entries.Count : 0;

    public int TotalListeners => _slots.Values.Sum(s => s.Entries.Count);

    public void Clear()
    {
        foreach (var s in _slots.Values) foreach (var e in s.Entries) e.Alive = false;
        _slots.Clear();
    }

    // Enum-keyed forms; the game's event enums are int-backed.
    public void RegisterListener<TEnum>(TEnum key, Action<object?> callback) where TEnum : unmanaged, Enum => RegisterListener(ToInt(key), callback);
    public void RemoveListener<TEnum>(TEnum key, Action<object?> callback) where TEnum : unmanaged, Enum => RemoveListener(ToInt(key), callback);
    public void PostEvent<TEnum>(TEnum key, object? param = null) where TEnum : unmanaged, Enum => PostEvent(ToInt(key), param);

    private static int ToInt<TEnum>(TEnum key) where TEnum : unmanaged, Enum =>
        Unsafe.SizeOf<TEnum>() == 4 ? Unsafe.As<TEnum, int>(ref key) : Convert.ToInt32(key);
}
