namespace CakeGame.Engine;

/// <summary>One animation playing (or queued) on a track.</summary>
/// <remarks>An entry that was handed out (returned by <see cref="AnimationState.SetAnimation"/>,
/// <see cref="AnimationState.AddAnimation"/> or <see cref="AnimationState.GetCurrent"/>, or given to a
/// listener of the whole state) stays what it is for good. One that nobody was given, played through
/// <see cref="AnimationState.Play"/>, is taken again for a later play once it has ended.</remarks>
public sealed class TrackEntry
{
    internal TrackEntry() { }

    public int TrackIndex { get; private set; }
    public AnimationData Animation { get; private set; } = null!;
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds since the entry started (scaled by the state's and the entry's time scale).</summary>
    public float TrackTime { get; internal set; }
    /// <summary>For a queued entry: seconds of the previous entry's time after which it starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds over which this entry crossfades from the pose it replaced (0: it cuts in).</summary>
    public float MixDuration { get; set; }
    /// <summary>Seconds of the crossfade done so far.</summary>
    public float MixTime { get; internal set; }
    /// <summary>The entry this one fades from while the mix runs; its pose stands where it was replaced.</summary>
    public TrackEntry? MixingFrom
    {
        get { if (mixingFrom is { } m) m.held = true; return mixingFrom; }
    }
    internal TrackEntry? mixingFrom;
    internal TrackEntry? next;
    internal bool startFired, completedOnce, ended, advanced;
    /// <summary>Somebody may keep a reference to it: it is never reused.</summary>
    internal bool held;

    internal void Init(int track, AnimationData animation, bool loop)
    {
        TrackIndex = track; Animation = animation; Loop = loop;
        TimeScale = 1f; TrackTime = 0f; Delay = 0f; MixDuration = 0f; MixTime = 0f;
        mixingFrom = null; next = null;
        startFired = completedOnce = ended = advanced = held = false;
    }

    public string Name => Animation.Name;
    public float AnimationTime => Loop && Animation.Duration > 0 ? TrackTime % Animation.Duration : Math.Min(TrackTime, Animation.Duration);
    public bool IsComplete => TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseInterrupt() => Interrupt?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(AnimationEvent e) => Event?.Invoke(this, e);
    public override string ToString() => $"{TrackIndex}:{Name}";
}

/// <summary>
/// Tracks of named animations: set, queue and clear by name, with start, interrupt, end, complete and
/// keyed-event callbacks. Switching is immediate (no cross-fade). Callbacks run inside <see cref="Update"/>
/// on the main thread; a "start" is raised on the first update after the entry became current.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData _data;
    // Room for a few tracks with the rig: a rig's first play in play would otherwise grow the list then.
    private readonly List<TrackEntry?> _tracks = new(4);
    // Sized with the rig: a rig first shown in play queues its first start then, and a list growing
    // there is a frame that allocates.
    private readonly List<(TrackEntry entry, int kind, AnimationEvent? ev)> _pending = new(4);

    public AnimationState(SkeletonData data)
    {
        _data = data;
        // Two entries wait from the start: a play over a play takes its entry before the one it replaces is
        // given back, so a rig's second play in play would otherwise make one.
        for (int i = 0; i < StartEntries; i++) _free.Push(new TrackEntry());
    }

    private const int StartEntries = 2;

    public SkeletonData Data => _data;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Crossfade seconds given to every animation set over a shown one (0: cut).</summary>
    public float DefaultMix { get; set; }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;
    /// <summary>The name of an animation that completed (a lap of a loop, or its end), for a listener that
    /// needs no entry: unlike <see cref="Complete"/>, it leaves the entry free to be reused.</summary>
    public event Action<string>? Completed;
    /// <summary>A keyed event with the name of the animation it is in, for a listener that needs no entry:
    /// unlike <see cref="Event"/>, it leaves the entry free to be reused.</summary>
    public event Action<string, AnimationEvent>? Keyed;

    /// <summary>The entry a track plays now (it is handed out, so never reused).</summary>
    public TrackEntry? GetCurrent(int track) => Hold(track >= 0 && track < _tracks.Count ? _tracks[track] : null);

    /// <summary>The name of the animation a track plays now; hands out no entry.</summary>
    public string? CurrentName(int track) => track >= 0 && track < _tracks.Count ? _tracks[track]?.Name : null;

    /// <summary>Plays an animation now on a track, replacing the current one and dropping the queue.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop) => Hold(Set(track, name, loop));

    /// <summary>As <see cref="SetAnimation"/> for a caller that keeps no entry: false when there is no such animation.
    /// The entry is reused for a later play once it has ended (unless a listener of the whole state was given it).</summary>
    public bool Play(int track, string name, bool loop) => Set(track, name, loop) is not null;

    /// <summary>Queues an animation after the last one of a track. A delay of 0 or less means "when the previous
    /// one has played its length"; on an empty track it starts after the delay.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f) => Hold(Add(track, name, loop, delay));

    /// <summary>As <see cref="AddAnimation"/> for a caller that keeps no entry: false when there is no such animation.</summary>
    public bool Queue(int track, string name, bool loop, float delay = 0f) => Add(track, name, loop, delay) is not null;

    private static TrackEntry? Hold(TrackEntry? e)
    {
        if (e is not null) e.held = true;
        return e;
    }

    private TrackEntry? Set(int track, string name, bool loop)
    {
        var anim = Find(name);
        if (anim is null) return null;
        Ensure(track);
        var current = _tracks[track];
        if (current is not null)
        {
            Queue(current, 1); // interrupt
            EndEntry(current);
        }
        var entry = Rent(track, anim, loop);
        if (DefaultMix > 0 && current is { TrackTime: >= 0 })
        {
            entry.MixDuration = DefaultMix;
            // Only one step back: a mix set over a mix fades from the pose the old one started in.
            current.mixingFrom = null;
            entry.mixingFrom = current;
        }
        _tracks[track] = entry;
        DrainPending();
        return entry;
    }

    private TrackEntry? Add(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        if (anim is null) return null;
        Ensure(track);
        var entry = Rent(track, anim, loop);
        var last = _tracks[track];
        if (last is null)
        {
            _tracks[track] = entry;
            entry.TrackTime = -Math.Max(0, delay);
            return entry;
        }
        while (last.next is not null) last = last.next;
        entry.Delay = delay <= 0 ? last.Animation.Duration + delay : delay;
        if (entry.Delay < 0) entry.Delay = 0;
        last.next = entry;
        return entry;
    }

    // ------------------------------------------------------------------ reuse of entries nobody was given
    private const int FreeEntries = 8;
    private readonly Stack<TrackEntry> _free = new(FreeEntries);
    private readonly List<TrackEntry> _endedFree = new(FreeEntries);

    private TrackEntry Rent(int track, AnimationData anim, bool loop)
    {
        var e = _free.Count > 0 ? _free.Pop() : new TrackEntry();
        e.Init(track, anim, loop);
        return e;
    }

    // Ended entries go back once nothing of the state points at them any more (a mix may still fade from one).
    private void ReturnEnded()
    {
        for (int i = _endedFree.Count - 1; i >= 0; i--)
        {
            var e = _endedFree[i];
            if (e.held) { _endedFree.RemoveAt(i); continue; }
            if (IsMixSource(e)) continue;
            _endedFree.RemoveAt(i);
            if (_free.Count < FreeEntries) _free.Push(e);
        }
    }

    private bool IsMixSource(TrackEntry e)
    {
        foreach (var t in _tracks)
            if (t is not null && ReferenceEquals(t.mixingFrom, e)) return true;
        return false;
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count || _tracks[track] is not { } current) return;
        _tracks[track] = null;
        EndEntry(current);
        DrainPending();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds and raises the callbacks that fall due.</summary>
    public void Update(float delta)
    {
        if (delta < 0 || float.IsNaN(delta)) delta = 0;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry is null) continue;
            float d = delta * TimeScale * entry.TimeScale;
            if (entry.mixingFrom is not null)
            {
                entry.MixTime += d;
                if (entry.MixTime >= entry.MixDuration) entry.mixingFrom = null;
            }
            AdvanceEntry(t, entry, d);
        }
        DrainPending();
    }

    private void AdvanceEntry(int track, TrackEntry entry, float d)
    {
        if (!entry.startFired && entry.TrackTime >= 0) { entry.startFired = true; Queue(entry, 0); }
        float before = entry.TrackTime;
        entry.TrackTime += d;
        if (entry.TrackTime < 0) return; // still in its start delay
        if (!entry.startFired) { entry.startFired = true; Queue(entry, 0); }
        bool first = !entry.advanced;
        entry.advanced = true;
        FireTimedCallbacks(entry, Math.Max(0, before), entry.TrackTime, first || before < 0);

        // Hand over to the queued entry once its delay has passed.
        var next = entry.next;
        if (next is not null && entry.TrackTime >= next.Delay)
        {
            float overflow = entry.TrackTime - next.Delay;
            entry.next = null;
            EndEntry(entry);
            _tracks[track] = next;
            next.TrackTime = 0;
            next.startFired = true;
            next.advanced = false;
            Queue(next, 0);
            if (overflow > 0) AdvanceEntry(track, next, overflow);
            else if (next.Animation.Duration <= 0) FireTimedCallbacks(next, 0, 0, true);
        }
    }

    // Frame deltas are summed in single precision: a key that is due "now" may sit a hair past the sum.
    private const float Epsilon = 1e-4f;

    private void FireTimedCallbacks(TrackEntry e, float from, float to, bool includeStart)
    {
        // Window (lo, hi]: shifted by the epsilon on both ends so a key is never seen twice.
        float lo = includeStart ? from - Epsilon : from + Epsilon, hi = to + Epsilon;
        float dur = e.Animation.Duration;
        var events = e.Animation.Events;
        if (!e.Loop || dur <= 0)
        {
            foreach (var ev in events)
                if (ev.Time > lo && ev.Time <= hi) Queue(e, 3, ev);
            if (!e.completedOnce && hi >= dur) { e.completedOnce = true; Queue(e, 2); }
            return;
        }
        // Looping: walk each lap crossed this update.
        int lapFrom = (int)MathF.Floor(Math.Max(0, lo) / dur), lapTo = (int)MathF.Floor(hi / dur);
        for (int lap = lapFrom; lap <= lapTo; lap++)
        {
            float a = lap == lapFrom ? lo - lap * dur : -Epsilon;
            float b = lap == lapTo ? hi - lap * dur : dur;
            foreach (var ev in events)
                if (ev.Time > a && ev.Time <= b) Queue(e, 3, ev);
            if (lap < lapTo) Queue(e, 2); // a lap completed
        }
    }

    private void EndEntry(TrackEntry e)
    {
        if (e.ended) return;
        e.ended = true;
        Queue(e, 4);
    }

    private void Queue(TrackEntry e, int kind, AnimationEvent? ev = null) => _pending.Add((e, kind, ev));

    private bool _draining;

    private void DrainPending()
    {
        // Callbacks may set or queue animations; those raise their own callbacks in this same drain
        // (a nested drain would dispatch the callbacks already under way a second time).
        if (_draining) return;
        _draining = true;
        try { DrainAll(); }
        finally { _draining = false; }
        if (_endedFree.Count > 0) ReturnEnded();
    }

    private void DrainAll()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (e, kind, ev) = _pending[i];
            // A listener of the whole state may keep what it is given.
            if (!e.held && (kind switch { 0 => Start, 1 => Interrupt, 2 => Complete, 4 => End, _ => null } is not null
                            || (kind == 3 && Event is not null))) e.held = true;
            try
            {
                switch (kind)
                {
                    case 0: e.RaiseStart(); Start?.Invoke(e); break;
                    case 1: e.RaiseInterrupt(); Interrupt?.Invoke(e); break;
                    case 2: e.RaiseComplete(); Complete?.Invoke(e); Completed?.Invoke(e.Name); break;
                    case 3: e.RaiseEvent(ev!); Event?.Invoke(e, ev!); Keyed?.Invoke(e.Name, ev!); break;
                    case 4: e.RaiseEnd(); End?.Invoke(e); if (!e.held) _endedFree.Add(e); break;
                }
            }
            catch (Exception ex) { Debug.LogError($"animation '{_data.Name}' callback for '{e.Name}': {ex}"); }
        }
        _pending.Clear();
    }

    private AnimationData? Find(string name)
    {
        var a = _data.FindAnimation(name);
        if (a is null) Debug.LogError($"animation '{_data.Name}' has no animation named '{name}'");
        return a;
    }

    private void Ensure(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        while (_tracks.Count <= track) _tracks.Add(null);
    }

    internal int TrackCount => _tracks.Count;

    /// <summary>The entry a track shows now (none while it waits out a start delay).</summary>
    internal TrackEntry? ShownEntry(int track) => _tracks[track] is { TrackTime: >= 0 } t ? t : null;
}
