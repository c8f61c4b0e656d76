namespace CakeGame.Engine;

/// <summary>
/// Tweens of a transform. Each has the transform as its target, so it dies with the object and answers to
/// DOTween.Kill(transform) and transform.DOKill(). The single-axis tweens write only their axis on every
/// step, so a y tween and an x tween of the same transform combine.
/// </summary>
public static class TransformTweenExtensions
{
    // The engine's own tweens read and write the transform through static accessors (the transform is
    // the tween's owner), so starting one makes the tween and nothing else.

    // ---------------------------------------------------------------- move
    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vec3(t, static o => T(o).position, snapping ? static (o, v) => T(o).position = Round(v) : static (o, v) => T(o).position = v, endValue, duration);

    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(t, static o => T(o).position.X, snapping ? static (o, x) => SetPosition(o, 0, MathF.Round(x)) : static (o, x) => SetPosition(o, 0, x), endValue, duration);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(t, static o => T(o).position.Y, snapping ? static (o, y) => SetPosition(o, 1, MathF.Round(y)) : static (o, y) => SetPosition(o, 1, y), endValue, duration);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(t, static o => T(o).position.Z, snapping ? static (o, z) => SetPosition(o, 2, MathF.Round(z)) : static (o, z) => SetPosition(o, 2, z), endValue, duration);

    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vec3(t, static o => T(o).localPosition, snapping ? static (o, v) => T(o).localPosition = Round(v) : static (o, v) => T(o).localPosition = v, endValue, duration);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(t, static o => T(o).localPosition.X, snapping ? static (o, x) => SetLocalPosition(o, 0, MathF.Round(x)) : static (o, x) => SetLocalPosition(o, 0, x), endValue, duration);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(t, static o => T(o).localPosition.Y, snapping ? static (o, y) => SetLocalPosition(o, 1, MathF.Round(y)) : static (o, y) => SetLocalPosition(o, 1, y), endValue, duration);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Float(t, static o => T(o).localPosition.Z, snapping ? static (o, z) => SetLocalPosition(o, 2, MathF.Round(z)) : static (o, z) => SetLocalPosition(o, 2, z), endValue, duration);

    // ---------------------------------------------------------------- scale (local)
    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vec3(t, static o => T(o).localScale, static (o, v) => T(o).localScale = v, endValue, duration);

    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        Float(t, static o => T(o).localScale.X, static (o, x) => SetScale(o, 0, x), endValue, duration);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        Float(t, static o => T(o).localScale.Y, static (o, y) => SetScale(o, 1, y), endValue, duration);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        Float(t, static o => T(o).localScale.Z, static (o, z) => SetScale(o, 2, z), endValue, duration);

    // ---------------------------------------------------------------- rotate (Euler degrees)
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(new TweenAccess<Vector3>(t, static o => T(o).eulerAngles, static (o, v) => T(o).eulerAngles = v), endValue, duration, mode).SetTarget(t);

    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(new TweenAccess<Vector3>(t, static o => T(o).localEulerAngles, static (o, v) => T(o).localEulerAngles = v), endValue, duration, mode).SetTarget(t);

    private static Tweener Rotate(in TweenAccess<Vector3> access, Vector3 endValue, float duration, RotateMode mode)
    {
        var tw = ValueTweener<Vector3, Vector3Math>.Make(DOTween.System, access, endValue, duration);
        if (mode == RotateMode.Fast) tw.changeRule = s_shortestRotation;
        return tw;
    }

    private static readonly Func<Vector3, Vector3, Vector3> s_shortestRotation = ShortestRotation;

    private static Transform T(object o) => (Transform)o;

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private static void SetPosition(object o, int axis, float value) { var t = T(o); t.position = With(t.position, axis, value); }
    private static void SetLocalPosition(object o, int axis, float value) { var t = T(o); t.localPosition = With(t.localPosition, axis, value); }
    private static void SetScale(object o, int axis, float value) { var t = T(o); t.localScale = With(t.localScale, axis, value); }

    private static Tweener Vec3(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 endValue, float duration) =>
        ValueTweener<Vector3, Vector3Math>.Make(DOTween.System, new TweenAccess<Vector3>(t, get, set), endValue, duration).SetTarget(t);

    private static Tweener Float(Transform t, Func<object, float> get, Action<object, float> set, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(t, get, set), endValue, duration).SetTarget(t);

    internal static Vector3 ShortestRotation(Vector3 start, Vector3 end) =>
        new(Shortest(end.X - start.X), Shortest(end.Y - start.Y), Shortest(end.Z - start.Z));

    private static float Shortest(float delta)
    {
        delta %= 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }

    // ---------------------------------------------------------------- punch and shake (local values)
    /// <summary>Punches the local position toward <paramref name="punch"/> and back; ends where it began.</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        DOTween.Punch(() => t.localPosition, Snap(v => t.localPosition = v, snapping), punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Punch(new TweenAccess<Vector3>(t, static o => T(o).localScale, static (o, v) => T(o).localScale = v), punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Punch(() => t.localEulerAngles, v => t.localEulerAngles = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local position in the x/y plane by up to <paramref name="strength"/>.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        DOTween.Shake(() => t.localPosition, Snap(v => t.localPosition = v, snapping), duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, planar: true).SetTarget(t);

    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        DOTween.Shake(() => t.localPosition, Snap(v => t.localPosition = v, snapping), duration, strength, vibrato, randomness, fadeOut, planar: false).SetTarget(t);

    /// <summary>Shakes the rotation about z (the game is 2D) by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    public static Tweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Shake(() => t.localEulerAngles, v => t.localEulerAngles = v, duration, strength, vibrato, randomness, fadeOut, planar: false).SetTarget(t);

    /// <summary>Shakes the local x and y scale by up to <paramref name="strength"/>.</summary>
    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Shake(() => t.localScale, v => t.localScale = v, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, planar: true).SetTarget(t);

    public static Tweener DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut, planar: false).SetTarget(t);

    // ---------------------------------------------------------------- paths
    /// <summary>Moves from the current position through the waypoints (world space).</summary>
    public static Tweener DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        new PathTweener(DOTween.System, () => t.position, v => t.position = v, path ?? [], pathType, resolution, duration).SetTarget(t);

    /// <summary>Moves from the current local position through the waypoints (parent space).</summary>
    public static Tweener DOLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        new PathTweener(DOTween.System, () => t.localPosition, v => t.localPosition = v, path ?? [], pathType, resolution, duration).SetTarget(t);

    // ---------------------------------------------------------------- by target
    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => DOTween.Kill(t, complete);
    public static int DOComplete(this Transform t) => DOTween.Complete(t);
    public static int DOPause(this Transform t) => DOTween.Pause(t);
    public static int DOPlay(this Transform t) => DOTween.Play(t);

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => DOTween.Kill(c, complete);
    public static int DOComplete(this Component c) => DOTween.Complete(c);

    /// <summary>Kills every tween of the object: on the object itself, its transform or any of its components.</summary>
    public static int DOKill(this GameObject go, bool complete = false) => DOTween.Kill(go, complete);
    public static int DOComplete(this GameObject go) => DOTween.Complete(go);

    private static Action<Vector3> Snap(Action<Vector3> set, bool snapping) => snapping ? Snapped(set) : set;

    // Apart, so the closure is made only when snapping.
    private static Action<Vector3> Snapped(Action<Vector3> set) => v => set(Round(v));
}
