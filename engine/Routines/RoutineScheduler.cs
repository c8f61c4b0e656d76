namespace CakeGame.Engine;

/// <summary>
/// Runs routines (iterators owned by components) and timed invocations. Routines resume once per
/// frame after the components' Update; end-of-frame waits resume after rendering; fixed waits after
/// each physics step. Everything owned by a component stops when it is destroyed, and routines also
/// stop when its object is deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _rt;
    private readonly List<Coroutine> _routines = new();
    private readonly List<Invocation> _invocations = new(FreeInvocations);
    private Invocation?[] _due = new Invocation?[8];
    private const int FreeInvocations = 16;
    private readonly Stack<Invocation> _freeInvocations = new(FreeInvocations);
    private Coroutine[] _buffer = new Coroutine[32];

    // Never handed out: a finished one is kept for the next Invoke (timed calls in play make nothing).
    private sealed class Invocation
    {
        public Component Owner = null!;
        public Action Action = null!;
        public double At;
        public float Rate;
        public long CreatedFrame;
        public bool Cancelled, Held;
    }

    internal RoutineScheduler(GameRuntime rt)
    {
        _rt = rt;
        // Made with the runtime: a scene's first timed calls in play take these rather than make their own.
        for (int i = 0; i < FreeInvocations; i++) _freeInvocations.Push(new Invocation());
    }

    public int RunningCount => _routines.Count;

    internal Coroutine Start(Component owner, System.Collections.IEnumerator body) => Begin(new Coroutine(owner, body));

    /// <summary>A routine made now and started later by <see cref="Start(Coroutine)"/>.</summary>
    internal Coroutine Prepare(Component owner, System.Collections.IEnumerator body) => new(owner, body) { prepared = true };

    internal Coroutine Start(Coroutine co)
    {
        if (!co.prepared)
        {
            _rt.Log.Write(LogLevel.Warning, $"Routine of '{co.owner.name}' not started again: it was started before");
            return co;
        }
        co.prepared = false;
        if (co.IsDone) return co; // stopped before it was started
        return Begin(co);
    }

    /// <summary>Starts a routine over from the top of its body, whatever it is doing: one not started yet, ended or
    /// stopped runs again; one running is stopped where it is first. Its body must be able to start over
    /// (<see cref="System.Collections.IEnumerator.Reset"/>; a compiler-made iterator cannot, and is left as it is
    /// with a warning). Routines waiting on it wait for the new run.</summary>
    internal Coroutine Restart(Coroutine co)
    {
        if (co.advancing)
        {
            _rt.Log.Write(LogLevel.Warning, $"Routine of '{co.owner.name}' not started over from inside its own body");
            return co;
        }
        try { co.body.Reset(); }
        catch (NotSupportedException)
        {
            _rt.Log.Write(LogLevel.Warning, $"Routine of '{co.owner.name}' not started over: its body cannot start again");
            return co;
        }
        co.current = co.body;
        co.parents?.Clear();
        co.wait = WaitKind.NextFrame;
        co.condition = null;
        co.waitingOn = null;
        co.custom = null;
        co.asyncOp = null;
        co.prepared = false;
        co.IsDone = false;
        return Begin(co);
    }

    private Coroutine Begin(Coroutine co)
    {
        var owner = co.owner;
        co.held = owner.held || _rt.InActivationSlice;
        if (!owner.isActiveAndEnabled && !owner.gameObject.activeInHierarchy)
        {
            _rt.Log.Write(LogLevel.Warning, $"Routine not started: '{owner.name}' is inactive");
            co.IsDone = true;
            return co;
        }
        if (!co.listed) _routines.Add(co);
        co.listed = true;
        Advance(co); // code before the first yield runs inside this call
        return co;
    }

    internal Coroutine Start(Component owner, IEnumerator<object?> body) => Start(owner, (System.Collections.IEnumerator)body);

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _routines)
            if (co.owner == (object)owner) co.IsDone = true;
    }

    internal void DropDead() => _routines.RemoveAll(static c => Unlist(c, c.IsDone || c.owner.IsDestroyed));

    private static bool Unlist(Coroutine c, bool dropped)
    {
        if (dropped) c.listed = false;
        return dropped;
    }

    internal void Invoke(Component owner, Action action, float delay, float rate)
    {
        var inv = _freeInvocations.Count > 0 ? _freeInvocations.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Action = action;
        inv.At = _rt.Time.timeAsDouble + Math.Max(0f, delay);
        inv.Rate = rate;
        inv.CreatedFrame = _rt.Time.frameCount;
        inv.Cancelled = false;
        inv.Held = owner.held || _rt.InActivationSlice;
        _invocations.Add(inv);
    }

    internal void CancelInvoke(Component owner, Action? action)
    {
        foreach (var inv in _invocations)
            if (inv.Owner == (object)owner && (action is null || inv.Action == action)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, Action? action)
    {
        foreach (var inv in _invocations)
            if (!inv.Cancelled && inv.Owner == (object)owner && (action is null || inv.Action == action)) return true;
        return false;
    }

    /// <summary>A scene activated over several frames runs: what it started goes on, its waits moved from the
    /// frame it saw to this one (so a wait of a second still ends a second into the scene).</summary>
    internal void ReleaseHeld(long frames, double seconds, double realSeconds)
    {
        foreach (var co in _routines)
        {
            if (!co.held) continue;
            co.held = false;
            co.resumeFrame += frames;
            if (co.wait == WaitKind.Seconds) co.resumeAt += seconds;
            else if (co.wait == WaitKind.Realtime) co.resumeAt += realSeconds;
        }
        foreach (var inv in _invocations)
        {
            if (!inv.Held) continue;
            inv.Held = false;
            inv.At += seconds;
            inv.CreatedFrame += frames;
        }
    }

    internal void ResumeUpdate()
    {
        RunInvocations();
        Resume(static k => k is WaitKind.NextFrame or WaitKind.Seconds or WaitKind.Realtime
                          or WaitKind.Condition or WaitKind.Routine or WaitKind.Custom or WaitKind.Async);
    }

    internal void ResumeEndOfFrame() => Resume(static k => k == WaitKind.EndOfFrame);
    internal void ResumeFixed() => Resume(static k => k == WaitKind.Fixed);

    private void RunInvocations()
    {
        if (_invocations.Count == 0) return;
        double now = _rt.Time.timeAsDouble;
        long frame = _rt.Time.frameCount;
        var due = _invocations.ToArrayCached(ref _due);
        foreach (var inv in due)
        {
            if (inv is null) break;
            if (inv.Cancelled || inv.Owner.IsDestroyed) { inv.Cancelled = true; continue; }
            if (inv.Held) continue;
            if (inv.CreatedFrame >= frame || now + 1e-9 < inv.At) continue;
            if (inv.Rate > 0) inv.At += inv.Rate;
            else inv.Cancelled = true;
            _rt.Guard(inv.Action);
        }
        Array.Clear(due);
        int w = 0;
        for (int r = 0; r < _invocations.Count; r++)
        {
            var inv = _invocations[r];
            if (!inv.Cancelled) { _invocations[w++] = inv; continue; }
            inv.Owner = null!;
            inv.Action = null!;
            _freeInvocations.Push(inv);
        }
        _invocations.RemoveRange(w, _invocations.Count - w);
    }

    private void Resume(Func<WaitKind, bool> phase)
    {
        int n = _routines.Count;
        if (n == 0) return;
        if (_buffer.Length < n) _buffer = new Coroutine[n * 2];
        _routines.CopyTo(_buffer);
        for (int i = 0; i < n; i++)
        {
            var co = _buffer[i];
            _buffer[i] = null!;
            if (co.IsDone) continue;
            if (co.owner.IsDestroyed) { co.IsDone = true; continue; }
            if (co.held || !phase(co.wait)) continue;
            if (!Ready(co)) continue;
            Advance(co);
        }
        _routines.RemoveAll(static c => Unlist(c, c.IsDone));
    }

    private bool Ready(Coroutine co)
    {
        var t = _rt.Time;
        if (t.frameCount < co.resumeFrame) return false;
        switch (co.wait)
        {
            case WaitKind.NextFrame:
            case WaitKind.EndOfFrame:
            case WaitKind.Fixed:
                return true;
            case WaitKind.Seconds:
                return t.timeAsDouble + 1e-9 >= co.resumeAt;
            case WaitKind.Realtime:
                return t.unscaledTimeAsDouble + 1e-9 >= co.resumeAt;
            case WaitKind.Condition:
                return SafeCondition(co) == co.conditionValue;
            case WaitKind.Routine:
                return co.waitingOn is null || co.waitingOn.IsDone;
            case WaitKind.Custom:
                return co.custom is null || !co.custom.keepWaiting;
            case WaitKind.Async:
                return co.asyncOp is null || co.asyncOp.isDone || co.asyncOp.isCancelled;
            default:
                return true;
        }
    }

    private bool SafeCondition(Coroutine co)
    {
        try { return co.condition!(); }
        catch (Exception e) { _rt.OnComponentError(co.owner, e); co.IsDone = true; return co.conditionValue; }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Coroutine co)
    {
        co.advancing = true;
        try { Step(co); }
        finally { co.advancing = false; }
    }

    private void Step(Coroutine co)
    {
        var t = _rt.Time;
        while (!co.IsDone)
        {
            if (co.current is not { } top) { co.IsDone = true; return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                co.IsDone = true;
                _rt.OnComponentError(co.owner, e);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                co.current = co.parents is { Count: > 0 } parents ? parents.Pop() : null;
                continue; // the enclosing routine goes on in the same frame
            }

            co.resumeFrame = t.frameCount + 1;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.Seconds;
                    co.resumeAt = t.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.Realtime;
                    co.resumeAt = t.unscaledTimeAsDouble + w.seconds;
                    return;
                case WaitUntil w:
                    co.wait = WaitKind.Condition;
                    co.condition = w.condition;
                    co.conditionValue = true;
                    co.resumeFrame = t.frameCount; // may already hold this frame
                    if (SafeCondition(co)) continue;
                    return;
                case WaitWhile w:
                    co.wait = WaitKind.Condition;
                    co.condition = w.condition;
                    co.conditionValue = false;
                    co.resumeFrame = t.frameCount;
                    if (!SafeCondition(co)) continue;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    co.resumeFrame = t.frameCount;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.Fixed;
                    co.resumeFrame = t.frameCount;
                    return;
                case CustomYieldInstruction c:
                    co.wait = WaitKind.Custom;
                    co.custom = c;
                    return;
                case Coroutine other:
                    co.wait = WaitKind.Routine;
                    co.waitingOn = other;
                    co.resumeFrame = t.frameCount;
                    if (other.IsDone) continue;
                    return;
                case AsyncOperation op:
                    co.wait = WaitKind.Async;
                    co.asyncOp = op;
                    return;
                case System.Collections.IEnumerator nested:
                    (co.parents ??= new Stack<System.Collections.IEnumerator>(2)).Push(top);
                    co.current = nested; // runs at once, up to its own first wait
                    continue;
                default:
                    co.wait = WaitKind.NextFrame; // unknown values wait one frame
                    return;
            }
        }
    }
}
