namespace CakeGame.Engine;

/// <summary>
/// Tweens of a transform. Each has the transform as its target, so it dies with the object and answers to
/// DOTween.Kill(transform) and transform.DOKill(). The single-axis tweens write only their axis on every
/// step, so a y tween and an x tween of the same transform combine.
/// </summary>
public static class TransformTweenExtensions
{
    // ---------------------------------------------------------------- move
    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position, Snap(v => t.position = v, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position.X, Snap(x => { var p = t.position; p.X = x; t.position = p; }, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position.Y, Snap(y => { var p = t.position; p.Y = y; t.position = p; }, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.position.Z, Snap(z => { var p = t.position; p.Z = z; t.position = p; }, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition, Snap(v => t.localPosition = v, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition.X, Snap(x => { var p = t.localPosition; p.X = x; t.localPosition = p; }, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition.Y, Snap(y => { var p = t.localPosition; p.Y = y; t.localPosition = p; }, snapping), endValue, duration).SetTarget(t);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        DOTween.To(() => t.localPosition.Z, Snap(z => { var p = t.localPosition; p.Z = z; t.localPosition = p; }, snapping), endValue, duration).SetTarget(t);

    // ---------------------------------------------------------------- scale (local)
    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.X, x => { var s = t.localScale; s.X = x; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Y, y => { var s = t.localScale; s.Y = y; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Z, z => { var s = t.localScale; s.Z = z; t.localScale = s; }, endValue, duration).SetTarget(t);

    // ---------------------------------------------------------------- rotate (Euler degrees)
    /// <summary>Rotates the world rotation to Euler angles; <see cref="RotateMode.Fast"/> takes the short way on each axis.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(() => t.eulerAngles, v => t.eulerAngles = v, endValue, duration, mode).SetTarget(t);

    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(() => t.localEulerAngles, v => t.localEulerAngles = v, endValue, duration, mode).SetTarget(t);

    private static Tweener Rotate(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode)
    {
        var tw = new ValueTweener<Vector3, Vector3Math>(DOTween.System, getter, setter, endValue, duration);
        if (mode == RotateMode.Fast) tw.changeRule = ShortestRotation;
        return tw;
    }

    /// <summary>Per axis, the change of at most 180 degrees either way that lands on the same angle.</summary>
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
        DOTween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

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

    private static Action<float> Snap(Action<float> set, bool snapping) =>
        snapping ? v => set(MathF.Round(v)) : set;

    private static Action<Vector3> Snap(Action<Vector3> set, bool snapping) =>
        snapping ? v => set(new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z))) : set;
}
