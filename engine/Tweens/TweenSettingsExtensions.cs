namespace CakeGame.Engine;

/// <summary>Fluent settings and controls; each returns the tween so calls chain (a Sequence stays a Sequence).</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.easeType = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>Back eases: the overshoot (1.70158 by default). Elastic eases: the amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.SetEase(ease);
        if (ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic) t.amplitude = overshootOrAmplitude;
        else t.overshoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>Elastic eases: amplitude (at least 1) and period (0 = the usual one).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease);
        t.amplitude = amplitude;
        t.period = period;
        return t;
    }

    /// <summary>A curve of your own on normalized time (0..1 in, usually 0..1 out), like an animation curve.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.customEase = curve;
        return t;
    }

    /// <summary>Waits this many seconds (of the tween's own time) before it starts and reads its start value.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t.startupDone) return t; // too late: the tween already runs
        t.delay = float.IsNaN(delay) ? 0 : Math.Max(0f, delay);
        t.elapsedDelay = 0;
        t.delayComplete = t.delay <= 0;
        return t;
    }

    /// <summary>Number of loops (-1 = endless, 0 counts as 1) and how each new loop runs.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.sequenceParent is not null) return t; // fixed on the sequence's timeline when it was added
        t.loops = loops < -1 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>True: runs on real time, unaffected by the time scale (popups over a paused game).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.isIndependentUpdate = isIndependentUpdate;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts). Not for sequences.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.startupDone) t.isRelative = isRelative;
        return t;
    }

    /// <summary>False keeps the tween alive after it completes, so it can be restarted or rewound.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        t.autoKill = autoKillOnCompletion;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.timeScale = float.IsNaN(timeScale) ? 1f : Math.Max(0f, timeScale);
        return t;
    }

    /// <summary>The first time the tween plays, after its delay (before OnPlay).</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    /// <summary>When the tween starts playing after its delay, and each time it resumes from a pause.</summary>
    public static T OnPlay<T>(this T t, Action callback) where T : Tween { t.onPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action callback) where T : Tween { t.onPause = callback; return t; }
    /// <summary>Every step that moved the tween, after its value was applied.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate = callback; return t; }
    /// <summary>At the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    /// <summary>When the tween dies, whatever the reason (completed, killed, target destroyed).</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }

    public static T Play<T>(this T t) where T : Tween { t.PlayCore(); return t; }
    public static T Pause<T>(this T t) where T : Tween { t.PauseCore(); return t; }
}
