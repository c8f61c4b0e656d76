namespace CakeGame.Engine;

/// <summary>
/// Base of tweeners and sequences: timing (delay, loops, ease), state and callbacks. Settings are the
/// fluent extension methods of <see cref="TweenSettingsExtensions"/>; see <see cref="TweenSystem"/> for
/// when a tween starts and how it advances.
///
/// Times are kept in double so that a tween of 0.25 s stepped with 1/60 s frames ends on frame 15, not 16;
/// a tween counts as complete once its time is within <see cref="Epsilon"/> of its end.
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-6;

    internal readonly TweenSystem system;
    internal Sequence? sequenceParent;

    /// <summary>Anything that names the tween for <see cref="DOTween.Kill"/> and friends (an int, a string...).</summary>
    public object? id { get; set; }
    /// <summary>The object the tween animates; the tween dies with it when it is a scene object, transform or component.</summary>
    public object? target { get; set; }
    /// <summary>Multiplies this tween's own time (1 = normal).</summary>
    public float timeScale { get; set; } = 1f;

    // ---- settings ----
    internal double delay, elapsedDelay;
    internal bool delayComplete = true;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease easeType = Ease.Unset;
    internal Func<float, float>? customEase;
    internal float overshoot = EaseFunctions.DefaultOvershoot, amplitude = 1f, period;
    internal bool isIndependentUpdate, autoKill = true, isRelative;
    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill;

    // ---- state ----
    internal double duration;            // one loop, without the delay
    internal double elapsed;             // time played, loops included, delay excluded
    internal bool active = true, isPlaying = true, isComplete, startupDone, playedOnce, appliedOnce, held;

    // ---- reuse ----
    /// <summary>Handed to the engine (<see cref="Forget"/>, or made by the engine inside a sequence it owns): reused once dead.</summary>
    internal bool recycle;
    /// <summary>Waiting in the system's pool: reset, in no list, reachable from nothing but the pool.</summary>
    internal bool pooled;

    internal Tween(TweenSystem system, bool register = true)
    {
        this.system = system;
        if (register) system.Register(this);
    }

    // ------------------------------------------------------------------ queries
    /// <summary>False once the tween was killed (by itself at its end, by a call, or with its target).</summary>
    public bool IsActive() => active;
    public bool IsPlaying() => active && isPlaying;
    public bool IsComplete() => isComplete;
    /// <summary>Seconds played, without the delay; with <paramref name="includeLoops"/> false only within the current loop.</summary>
    public float Elapsed(bool includeLoops = true) => (float)(includeLoops ? elapsed : Split(elapsed).pos);
    /// <summary>Length of one loop, or of all loops (infinity for endless loops), without the delay.</summary>
    public float Duration(bool includeLoops = true) => (float)(includeLoops ? FullDuration : duration);
    public float Delay() => (float)delay;
    public int Loops() => loops;
    public int CompletedLoops() => isComplete ? EffectiveLoops : appliedOnce ? Split(elapsed).loop : 0;
    /// <summary>A routine can wait on this: <c>yield return tween.WaitForCompletion();</c> (also ends when it is killed).</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitForTween(this);

    internal int EffectiveLoops => loops == -1 ? 1 : loops;

    internal double FullDuration => loops == -1 ? (duration > 0 ? double.PositiveInfinity : 0) : duration * loops;

    /// <summary>Time the tween takes on a sequence's timeline (endless loops count once there).</summary>
    internal double NestedSpan => loops == -1 ? duration : FullDuration;

    // ------------------------------------------------------------------ controls
    /// <summary>Stops the tween for good (after jumping to its end when <paramref name="complete"/>); OnKill runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete) Complete();
        KillInternal();
    }

    /// <summary>
    /// Jumps to the end and runs OnComplete (then dies unless auto-kill is off). An endless tween ends at the
    /// end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (!active || isComplete) return;
        if (loops == -1) loops = (appliedOnce ? Split(elapsed).loop : 0) + 1;
        delayComplete = true;
        MoveTo(FullDuration, fire: true);
    }

    /// <summary>Puts the tween back at its start (values included) and plays it again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active) return;
        Rewind(includeDelay);
        isPlaying = true;
        if (playedOnce) Fire(onPlay);
    }

    /// <summary>Puts the tween back at its start (values included) and pauses it.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active) return;
        if (startupDone && appliedOnce) MoveTo(0, fire: false);
        if (!active) return;
        OnRewound();
        elapsed = 0;
        isComplete = false;
        isPlaying = false;
        if (includeDelay) { elapsedDelay = 0; delayComplete = delay <= 0; }
    }

    /// <summary>Sends the tween to <paramref name="to"/> seconds (delay excluded, loops included).</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!active) return;
        delayComplete = true;
        MoveTo(Math.Max(0, to), fire: true);
        if (active) isPlaying = andPlay && !isComplete;
    }

    public void TogglePause()
    {
        if (IsPlaying()) PauseCore(); else PlayCore();
    }

    internal void PlayCore()
    {
        if (!active || isComplete || isPlaying) return;
        isPlaying = true;
        if (playedOnce) Fire(onPlay);
    }

    internal void PauseCore()
    {
        if (!active || !isPlaying) return;
        isPlaying = false;
        Fire(onPause);
    }

    internal void KillInternal()
    {
        if (!active) return;
        active = false;
        isPlaying = false;
        OnKilled();
        Fire(onKill);
    }

    internal virtual void OnKilled() { }

    /// <summary>
    /// Hands the tween to the engine for good: write it last in the chain that made the tween
    /// (<c>t.DOMove(p, 0.3f).SetEase(Ease.OutBack).Forget();</c>) and keep no reference to it. The tween plays
    /// exactly as it would otherwise; once it is dead (completed, killed, its target destroyed) the engine reuses
    /// the object for a later tween, so a kept reference would reach someone else's tween. A tween inside a
    /// sequence belongs to the sequence and is refused here.
    /// </summary>
    public void Forget()
    {
        if (sequenceParent is not null)
        {
            system.Runtime.Log.Write(LogLevel.Warning, $"Tween {Describe()} belongs to a sequence; not handed to the engine");
            return;
        }
        recycle = true;
    }

    /// <summary>Whether the object can be put back at its start state for a later tween.</summary>
    internal virtual bool Reusable => false;

    /// <summary>Every setting and state back to what a new tween has; the subclass clears its own values.</summary>
    internal virtual void ResetForReuse()
    {
        sequenceParent = null;
        id = null;
        target = null;
        timeScale = 1f;
        delay = elapsedDelay = 0;
        delayComplete = true;
        loops = 1;
        loopType = LoopType.Restart;
        easeType = Ease.Unset;
        customEase = null;
        overshoot = EaseFunctions.DefaultOvershoot;
        amplitude = 1f;
        period = 0;
        isIndependentUpdate = false;
        autoKill = true;
        isRelative = false;
        onStart = onPlay = onPause = onUpdate = onStepComplete = onComplete = onKill = null;
        duration = elapsed = 0;
        active = isPlaying = true;
        isComplete = startupDone = playedOnce = appliedOnce = held = false;
        recycle = false;
    }

    // ------------------------------------------------------------------ stepping
    /// <summary>Advances a top-level tween by dt seconds of its own time.</summary>
    internal void Advance(double dt)
    {
        if (dt <= 0) return; // a frame that gives the tween no time leaves it untouched
        if (!delayComplete)
        {
            elapsedDelay += dt;
            if (elapsedDelay + Epsilon < delay) return;
            dt = Math.Max(0, elapsedDelay - delay);
            elapsedDelay = delay;
            delayComplete = true;
        }
        MoveTo(elapsed + dt, fire: true);
    }

    /// <summary>Splits a played time into the loop it falls in and the position inside that loop.</summary>
    internal (int loop, double pos) Split(double e)
    {
        if (duration <= 0) return (EffectiveLoops - 1, 0);
        if (loops != -1 && e >= FullDuration - Epsilon) return (loops - 1, duration);
        double k = Math.Floor(e / duration);
        if (k > int.MaxValue / 2) k = Math.Floor(k % 2) + 2; // keep loop parity on absurdly long endless runs
        int loop = Math.Max(0, (int)k);
        return (loop, Math.Clamp(e - loop * duration, 0, duration));
    }

    /// <summary>Moves to a played time, applies the value and runs the callbacks (when <paramref name="fire"/>).</summary>
    internal void MoveTo(double to, bool fire)
    {
        if (!active) return;
        if (!TweenSystem.IsTargetAlive(target)) { KillInternal(); return; } // never write to a destroyed target
        double full = FullDuration;
        if (to < 0) to = 0;
        bool completes = to >= full - Epsilon;
        if (completes) to = full;
        bool forward = !appliedOnce || to >= elapsed;

        if (!startupDone)
        {
            startupDone = true;
            if (!Startup()) return;
        }
        if (fire && forward && !playedOnce)
        {
            playedOnce = true;
            Fire(onStart);
            if (!active) return;
            Fire(onPlay);
            if (!active) return;
        }

        var (toLoop, toPos) = Split(to);
        if (forward)
        {
            int fromLoop = appliedOnce ? Split(elapsed).loop : 0;
            // A tiny loop with a long frame may wrap many times; the value only depends on the last one.
            if (toLoop - fromLoop > 64) fromLoop = toLoop - 64;
            for (int k = fromLoop; k < toLoop; k++)
            {
                if (AppliesLoopEnds) ApplyAt(k, duration, fire);
                if (!active) return;
                if (fire) { Fire(onStepComplete); if (!active) return; }
                OnLoopWrapped(k + 1);
            }
        }
        else PrepareBackwardSeek(toLoop);

        elapsed = to;
        ApplyAt(toLoop, toPos, fire && forward); // seeking back replays nested callbacks silently
        appliedOnce = true;
        if (!active) return;
        if (fire) { Fire(onUpdate); if (!active) return; }

        if (completes)
        {
            if (isComplete) return;
            isComplete = true;
            isPlaying = false;
            if (fire)
            {
                Fire(onStepComplete);
                if (!active) return;
                Fire(onComplete);
                if (!active) return;
            }
            if (autoKill && sequenceParent is null) KillInternal();
        }
        else isComplete = false;
    }

    /// <summary>Eased progress (may leave 0..1 for Back and Elastic) of a loop position, mirrored on odd yoyo loops.</summary>
    internal float EasedProgress(int loop, double pos, Ease fallback)
    {
        float t = duration > 0 ? (float)(pos / duration) : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return EaseValue(t, fallback);
    }

    internal float EaseValue(float t, Ease fallback)
    {
        if (customEase is not null)
        {
            try { return customEase(t); }
            catch (Exception e) { Report("ease", e); return t; }
        }
        var ease = easeType == Ease.Unset ? fallback : easeType;
        return EaseFunctions.Evaluate(ease, t, overshoot, amplitude, period);
    }

    /// <summary>Captures start values the first time the tween plays; false kills it.</summary>
    internal abstract bool Startup();
    /// <summary>Applies the value at a position inside a loop.</summary>
    internal abstract void ApplyAt(int loop, double pos, bool fire);
    internal virtual bool AppliesLoopEnds => false;
    internal virtual void OnLoopWrapped(int newLoop) { }
    internal virtual void PrepareBackwardSeek(int toLoop) { }
    internal virtual void OnRewound() { }

    // ------------------------------------------------------------------ safety
    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Report("callback", e); }
    }

    /// <summary>A failing getter or setter ends the tween: its target is most likely gone.</summary>
    internal void Fail(string what, Exception e)
    {
        Report(what, e);
        KillInternal();
    }

    internal void Report(string what, Exception e) =>
        system.Runtime.Log.Write(LogLevel.Error, $"Tween {Describe()} {what} threw: {e}");

    internal string Describe()
    {
        var name = target switch
        {
            Transform t => t.gameObject.name,
            EngineObject o => o.name,
            null => "",
            _ => target.GetType().Name,
        };
        return id is null ? $"'{name}'" : $"'{name}' (id {id})";
    }

    private sealed class WaitForTween(Tween tween) : CustomYieldInstruction
    {
        public override bool keepWaiting => tween.active && !tween.isComplete;
    }
}
