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

    // The whole numbers events carry in play (scores, hearts, levels, steps), boxed once with the first
    // dispatcher (the boot scene's), so posting one makes nothing. Others are boxed as they come.
    public const int BoxedFrom = -128, BoxedTo = 1023;
    private static readonly object[] s_boxed = MakeBoxes();

    // Its own constructor, so the boxes are made before the first dispatcher rather than at a first post in play.
    static EventDispatcher() { }

    private static object[] MakeBoxes()
    {
        var boxes = new object[BoxedTo - BoxedFrom + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = BoxedFrom + i;
        return boxes;
    }

    /// <summary>The payload for <paramref name="value"/>: the same box every time inside the range made ahead.</summary>
    public static object Boxed(int value) =>
        (uint)(value - BoxedFrom) < (uint)s_boxed.Length ? s_boxed[value - BoxedFrom] : value;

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
