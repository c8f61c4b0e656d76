namespace CakeGame.Engine;

/// <summary>
/// Scene code's entry to the tweens of the current runtime: value tweens, sequences and the operations by
/// id or target. Everything here forwards to <see cref="TweenSystem"/> (runtime.GetSystem&lt;TweenSystem&gt;()).
/// </summary>
public static class DOTween
{
    internal static TweenSystem System => GameRuntime.Current.GetSystem<TweenSystem>();

    /// <summary>Ease of tweeners that set none (OutQuad unless changed), for the current runtime.</summary>
    public static Ease defaultEaseType { get => System.DefaultEase; set => System.DefaultEase = value; }

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(System, getter, setter, endValue, duration);

    /// <summary>
    /// A float of <paramref name="owner"/>, read and written through accessors that take the owner: with static
    /// lambdas nothing is made for the call but the tween.
    /// </summary>
    public static Tweener To(object owner, Func<object, float> getter, Action<object, float> setter, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(System, new TweenAccess<float>(owner, getter, setter), endValue, duration);

    /// <summary>An int tween: the value runs as a float and is rounded on every step.</summary>
    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(System, () => getter(), v => setter((int)Math.Round(v)), endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        ValueTweener<Vector2, Vector2Math>.Make(System, getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        ValueTweener<Vector3, Vector3Math>.Make(System, getter, setter, endValue, duration);

    /// <summary>A colour tween in float channels (overshooting eases are clamped per channel).</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        ValueTweener<Vector4, Vector4Math>.Make(System, () => getter().ToVector4(), v => setter(ToColor(v)), endValue.ToVector4(), duration);

    /// <summary>Tweens only the alpha of a colour (0..1), leaving its other channels to whoever sets them.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        ValueTweener<float, FloatMath>.Make(System, () => getter().A / 255f, a => setter(WithAlpha(getter(), a)), endAlpha, duration);

    /// <summary>The alpha of a tinted object, read and written through it (no closures).</summary>
    internal static Tweener ToAlpha(IColorTarget target, float endAlpha, float duration) =>
        ValueTweener<float, FloatMath>.Make(System, new TweenAccess<float>(target,
            static o => ((IColorTarget)o).color.A / 255f,
            static (o, a) => { var t = (IColorTarget)o; t.color = WithAlpha(t.color, a); }), endAlpha, duration);

    /// <summary>A punch of a value: out along <paramref name="direction"/>, back and forth, settling at the start.</summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 direction, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(new TweenAccess<Vector3>(getter, setter), direction, duration, vibrato, elasticity);

    internal static Tweener Punch(in TweenAccess<Vector3> access, Vector3 direction, float duration, int vibrato, float elasticity)
    {
        var tw = OffsetsTweener.Make(System, access, OffsetsTweener.Iterations(vibrato, duration), duration);
        OffsetsTweener.PunchOffsets(direction, elasticity, tw.Offsets);
        return tw;
    }

    /// <summary>A shake of a value in the x/y plane, settling at the start.</summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 3f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(getter, setter, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, planar: true);

    /// <summary>A shake of a value, each axis swinging by up to its strength, settling at the start.</summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(getter, setter, duration, strength, vibrato, randomness, fadeOut, planar: false);

    internal static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool planar)
    {
        var sys = System;
        var tw = OffsetsTweener.Make(sys, new TweenAccess<Vector3>(getter, setter), OffsetsTweener.Iterations(vibrato, duration), duration);
        OffsetsTweener.ShakeOffsets(strength, randomness, fadeOut, planar, sys.Random, tw.Offsets);
        return tw;
    }

    public static Sequence Sequence() => Engine.Sequence.Make(System);

    public static int Kill(object? idOrTarget, bool complete = false) => System.Kill(idOrTarget, complete);
    public static int Complete(object? idOrTarget) => System.Complete(idOrTarget);
    public static int Pause(object? idOrTarget) => System.Pause(idOrTarget);
    public static int Play(object? idOrTarget) => System.Play(idOrTarget);
    public static int Restart(object? idOrTarget) => System.Restart(idOrTarget);
    public static int Rewind(object? idOrTarget) => System.Rewind(idOrTarget);
    public static int KillAll(bool complete = false) => System.KillAll(complete);
    public static int PauseAll() => System.PauseAll();
    public static int PlayAll() => System.PlayAll();
    public static bool IsTweening(object? idOrTarget, bool alsoCheckIfIsPlaying = false) => System.IsTweening(idOrTarget, alsoCheckIfIsPlaying);

    internal static Color ToColor(Vector4 v) => new(Channel(v.X), Channel(v.Y), Channel(v.Z), Channel(v.W));

    private static int Channel(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);

    internal static Color WithAlpha(Color c, float a)
    {
        c.A = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
        return c;
    }
}

/// <summary>Tweens of nothing in particular: a value handed to a callback, a delayed call.</summary>
public static class DOVirtual
{
    /// <summary>Runs <paramref name="onVirtualUpdate"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        float v = from;
        return DOTween.To(() => v, x => { v = x; onVirtualUpdate(x); }, to, duration);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real seconds by default).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) =>
        DOTween.Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(ignoreTimeScale);

    /// <summary>The value between from and to at a fraction of the way, eased.</summary>
    public static float EasedValue(float from, float to, float fraction, Ease ease) =>
        from + (to - from) * EaseFunctions.Evaluate(ease, fraction);
}
