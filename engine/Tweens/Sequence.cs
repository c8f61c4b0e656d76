namespace CakeGame.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline. A tween added here belongs to the sequence: it stops
/// running on its own, its delay moves its place on the timeline, endless loops become one loop, and it
/// is killed with the sequence. Add everything before the sequence first plays (a later add is refused
/// with a warning). A nested tween whose target is destroyed is dropped; the sequence goes on.
///
/// Forward, nested tweens are applied in timeline order (ties in the order added) and only from the moment
/// the playhead reaches them, so a later tween of the same property reads its start value where the earlier
/// one left it. Callbacks run when the playhead passes them going forward (yoyo return trips skip them).
/// Incremental loops behave like Restart for sequences.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? tween;
        public Action? callback;
        public double start, end;
        public int order;
    }

    private readonly List<Item> _items = new();
    private double _lastInsert;
    private double _local = -1; // playhead on the timeline; -1 = before the start, so callbacks at 0 run
    private bool _sorted;

    private Sequence(TweenSystem system, bool register) : base(system, register) { }

    /// <summary>A blank for the system's pool (not registered).</summary>
    internal Sequence(TweenSystem system) : this(system, register: false) { }

    internal static Sequence Make(TweenSystem system)
    {
        var s = system.TakePooled<Sequence>();
        if (s is null) return new Sequence(system, register: true);
        system.Register(s);
        return s;
    }

    /// <summary>Joins a tween the engine made for this sequence and hands out nowhere, so it is reused with the sequence.</summary>
    internal Sequence JoinOwned(Tween tween)
    {
        Join(tween);
        if (tween.sequenceParent == this) tween.recycle = true;
        return this;
    }

    public Sequence Append(Tween tween) => InsertCore(duration, tween, setLast: true);
    public Sequence Join(Tween tween) => InsertCore(_lastInsert, tween, setLast: true);
    public Sequence Insert(float atPosition, Tween tween) => InsertCore(Math.Max(0, atPosition), tween, setLast: true);

    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Shift(tween.delay + tween.NestedSpan);
        InsertCore(0, tween, setLast: true);
        _lastInsert = 0;
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (CanChange()) duration += Math.Max(0, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (CanChange()) Shift(Math.Max(0, interval));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanChange() || callback is null) return this;
        double at = Math.Max(0, atPosition);
        _items.Add(new Item { callback = callback, start = at, end = at, order = _items.Count });
        duration = Math.Max(duration, at);
        return this;
    }

    private Sequence InsertCore(double at, Tween tween, bool setLast)
    {
        if (!CanAdd(tween)) return this;
        at += tween.delay;
        tween.delay = 0;
        tween.elapsedDelay = 0;
        tween.delayComplete = true;
        if (tween.loops == -1) tween.loops = 1;
        tween.sequenceParent = this;
        double end = at + tween.FullDuration;
        _items.Add(new Item { tween = tween, start = at, end = end, order = _items.Count });
        duration = Math.Max(duration, end);
        if (setLast) _lastInsert = at;
        return this;
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.start += by;
            it.end += by;
            _items[i] = it;
        }
        duration += by;
        _lastInsert += by;
    }

    private bool CanChange()
    {
        if (!active || startupDone)
        {
            system.Runtime.Log.Write(LogLevel.Warning, $"Sequence {Describe()} already started or killed; nothing added");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween? tween)
    {
        if (!CanChange()) return false;
        string? why = null;
        if (tween is null) why = "no tween";
        else if (!tween.active) why = "the tween was killed";
        else if (tween.recycle) why = "the tween was handed to the engine";
        else if (tween.sequenceParent is not null) why = "the tween already belongs to a sequence";
        else if (tween.startupDone) why = "the tween already started";
        else if (tween.system != system) why = "the tween belongs to another runtime";
        else
            for (Tween? s = this; s is not null; s = s.sequenceParent)
                if (s == tween) { why = "a sequence cannot contain itself"; break; }
        if (why is null) return true;
        system.Runtime.Log.Write(LogLevel.Warning, $"Sequence {Describe()}: tween not added ({why})");
        return false;
    }

    // ------------------------------------------------------------------ playing
    internal override bool Startup()
    {
        if (!_sorted)
        {
            _items.Sort(static (a, b) => a.start != b.start ? a.start.CompareTo(b.start) : a.order.CompareTo(b.order));
            _sorted = true;
        }
        return true;
    }

    internal override bool AppliesLoopEnds => true;

    internal override void ApplyAt(int loop, double pos, bool fire)
    {
        double local;
        if (duration <= 0) local = 0;
        else if (customEase is null && easeType is Ease.Unset or Ease.Linear)
            local = loopType == LoopType.Yoyo && (loop & 1) == 1 ? duration - pos : pos; // exact, no float round trip
        else
        {
            float p = EasedProgress(loop, pos, Ease.Linear);
            local = Math.Clamp(p * duration, 0, duration);
        }
        Drive(local, fire);
    }

    internal override void OnLoopWrapped(int newLoop)
    {
        if (loopType == LoopType.Yoyo) return;
        Drive(-1, fire: false); // rewind the children to their start values for the next loop
    }

    internal override void PrepareBackwardSeek(int toLoop)
    {
        Drive(-1, fire: false);
        if (loopType == LoopType.Yoyo && (toLoop & 1) == 1) Drive(duration, fire: false);
    }

    /// <summary>Moves the playhead, updating every nested tween whose span it touches.</summary>
    private void Drive(double to, bool fire)
    {
        double from = _local;
        _local = to;
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                if (!active) return;
                var it = _items[i];
                if (it.callback is not null)
                {
                    if (fire && from < it.start && it.start <= to) Fire(it.callback);
                    continue;
                }
                var t = it.tween!;
                if (!t.active || to < it.start) continue;
                if (!TweenSystem.IsTargetAlive(t.target)) { t.KillInternal(); continue; }
                double target = Math.Min(to - it.start, it.end - it.start);
                if (t.appliedOnce && t.elapsed == target) continue;
                t.MoveTo(target, fire);
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (!active) return;
                var it = _items[i];
                var t = it.tween;
                if (t is null || !t.active || !t.appliedOnce) continue;
                if (!TweenSystem.IsTargetAlive(t.target)) { t.KillInternal(); continue; }
                double target = Math.Clamp(to - it.start, 0, it.end - it.start);
                if (t.elapsed == target) continue;
                t.MoveTo(target, fire);
            }
        }
    }

    internal override void OnRewound() => _local = -1; // so callbacks at 0 run again on the next play

    internal override void OnKilled()
    {
        foreach (var it in _items) it.tween?.KillInternal();
    }

    internal override bool Reusable => true;

    /// <summary>
    /// Children the engine made for this sequence go back to the pool with it; any other child may still be
    /// held by whoever made it, so it is only let go (it stays killed, as it would without reuse).
    /// </summary>
    internal override void ResetForReuse()
    {
        foreach (var it in _items)
        {
            var t = it.tween;
            if (t is null || t.sequenceParent != this) continue;
            if (t.recycle && t.Reusable) system.Recycle(t);
            else t.sequenceParent = null;
        }
        _items.Clear();
        _lastInsert = 0;
        _local = -1;
        _sorted = false;
        base.ResetForReuse();
    }
}
