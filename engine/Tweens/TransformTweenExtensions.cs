/*
 * Starts tweens that move, scale, rotate, punch, shake or send a transform along a path, and
 * controls them afterwards by target. The move, scale and rotate methods choose a getter and a
 * setter and pass them to Vec3, Float or Rotate, which make a ValueTweener on the current
 * runtime's tween system. Punches and shakes go through DOTween, and paths make a PathTweener.
 * SetTarget ties every tween made here to its transform, and the methods at the end pass that same
 * object to DOTween to find the tweens again.
 */
namespace CakeGame.Engine;

/// <summary>
/// Tweens of a transform. Each has the transform as its target, so it dies with the object and answers to
/// DOTween.Kill(transform) and transform.DOKill(). The single-axis tweens write only their axis on every
/// step, so a y tween and an x tween of the same transform combine.
/// </summary>
public static class TransformTweenExtensions
{
    // The engine's own tweens read and write the transform through static accessors (the transform is
    // the tween's owner), so starting one makes the tween and nothing else. The accessors are fields made
    // with the class (the tween system has it made when it starts), not lambdas made on their first use in play.
    private static readonly Func<object, Vector3> s_position = static o => T(o).position, s_localPosition = static o => T(o).localPosition,
        s_scale = static o => T(o).localScale, s_euler = static o => T(o).eulerAngles, s_localEuler = static o => T(o).localEulerAngles;
    /// <summary>
    /// Snapping lives in the setter: it rounds the value on its way to the transform, so snapped
    /// and smooth tweens share one getter and one kind of tweener.
    /// </summary>
    private static readonly Action<object, Vector3> s_setPosition = static (o, v) => T(o).position = v,
        s_setPositionSnapped = static (o, v) => T(o).position = Round(v),
        s_setLocalPosition = static (o, v) => T(o).localPosition = v,
        s_setLocalPositionSnapped = static (o, v) => T(o).localPosition = Round(v),
        s_setScale = static (o, v) => T(o).localScale = v,
        s_setEuler = static (o, v) => T(o).eulerAngles = v,
        s_setLocalEuler = static (o, v) => T(o).localEulerAngles = v;
    /// <summary>
    /// The index is the axis: 0 is X, 1 is Y, 2 is Z. The getter arrays, the setter arrays and With
    /// must keep this same order, or a tween would read one axis and write another.
    /// </summary>
    private static readonly Func<object, float>[] s_positionAxis = [static o => T(o).position.X, static o => T(o).position.Y, static o => T(o).position.Z];
    private static readonly Func<object, float>[] s_localPositionAxis = [static o => T(o).localPosition.X, static o => T(o).localPosition.Y, static o => T(o).localPosition.Z];
    private static readonly Func<object, float>[] s_scaleAxis = [static o => T(o).localScale.X, static o => T(o).localScale.Y, static o => T(o).localScale.Z];
    /// <summary>
    /// Each setter passes a fixed axis number to SetPosition, so the tween hands over a single
    /// float and needs no closure to remember its axis.
    /// </summary>
    private static readonly Action<object, float>[] s_setPositionAxis = [static (o, x) => SetPosition(o, 0, x), static (o, y) => SetPosition(o, 1, y), static (o, z) => SetPosition(o, 2, z)];
    /// <summary>
    /// Only the tweened axis is rounded. With y = 3.7 on a position of (1.2, 3, 0), the result is
    /// (1.2, 4, 0), and X keeps its fraction.
    /// </summary>
    private static readonly Action<object, float>[] s_setPositionAxisSnapped = [static (o, x) => SetPosition(o, 0, MathF.Round(x)), static (o, y) => SetPosition(o, 1, MathF.Round(y)), static (o, z) => SetPosition(o, 2, MathF.Round(z))];
    private static readonly Action<object, float>[] s_setLocalPositionAxis = [static (o, x) => SetLocalPosition(o, 0, x), static (o, y) => SetLocalPosition(o, 1, y), static (o, z) => SetLocalPosition(o, 2, z)];
    private static readonly Action<object, float>[] s_setLocalPositionAxisSnapped = [static (o, x) => SetLocalPosition(o, 0, MathF.Round(x)), static (o, y) => SetLocalPosition(o, 1, MathF.Round(y)), static (o, z) => SetLocalPosition(o, 2, MathF.Round(z))];
    private static readonly Action<object, float>[] s_setScaleAxis = [static (o, x) => SetScale(o, 0, x), static (o, y) => SetScale(o, 1, y), static (o, z) => SetScale(o, 2, z)];

    // ---------------------------------------------------------------- move
    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vec3(t, s_position, snapping ? s_setPositionSnapped : s_setPosition, endValue, duration);

    /// <summary>
    /// The number given to Move selects the axis in the accessor arrays; the tween reads X alone
    /// for its value and leaves Y and Z as they are at each write.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) => Move(t, 0, endValue, duration, snapping);
    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) => Move(t, 1, endValue, duration, snapping);
    public static Tweener DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) => Move(t, 2, endValue, duration, snapping);

    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vec3(t, s_localPosition, snapping ? s_setLocalPositionSnapped : s_setLocalPosition, endValue, duration);

    /// <summary>
    /// Like DOMoveX, but endValue is measured in the parent's space, because the accessors use
    /// localPosition.
    /// </summary>
    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) => LocalMove(t, 0, endValue, duration, snapping);
    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) => LocalMove(t, 1, endValue, duration, snapping);
    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) => LocalMove(t, 2, endValue, duration, snapping);

    /// <summary>
    /// Picks the rounding or the plain setter array first, then the axis within it. The axis must
    /// be 0, 1 or 2; another number throws on the array access. For example, axis 1 with snapping
    /// pairs s_positionAxis[1] with s_setPositionAxisSnapped[1].
    /// </summary>
    private static Tweener Move(Transform t, int axis, float endValue, float duration, bool snapping) =>
        Float(t, s_positionAxis[axis], (snapping ? s_setPositionAxisSnapped : s_setPositionAxis)[axis], endValue, duration);

    /// <summary>
    /// Makes the same choice as Move from the localPosition arrays. Getter and setter must come
    /// from the same space, or the start value would not match what is written.
    /// </summary>
    private static Tweener LocalMove(Transform t, int axis, float endValue, float duration, bool snapping) =>
        Float(t, s_localPositionAxis[axis], (snapping ? s_setLocalPositionAxisSnapped : s_setLocalPositionAxis)[axis], endValue, duration);

    // ---------------------------------------------------------------- scale (local)
    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vec3(t, s_scale, s_setScale, endValue, duration);

    /// <summary>
    /// Tweens all three axes to the same number, z included: an endValue of 2 becomes (2, 2, 2).
    /// Use the vector overload to leave z at another scale.
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    /// <summary>
    /// Goes straight to Float without a helper like Move, since scale has no snapped setters to
    /// choose between.
    /// </summary>
    public static Tweener DOScaleX(this Transform t, float endValue, float duration) => Float(t, s_scaleAxis[0], s_setScaleAxis[0], endValue, duration);
    public static Tweener DOScaleY(this Transform t, float endValue, float duration) => Float(t, s_scaleAxis[1], s_setScaleAxis[1], endValue, duration);
    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) => Float(t, s_scaleAxis[2], s_setScaleAxis[2], endValue, duration);

    // ---------------------------------------------------------------- rotate (Euler degrees)
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(new TweenAccess<Vector3>(t, s_euler, s_setEuler), endValue, duration, mode).SetTarget(t);

    /// <summary>
    /// Differs from DORotate only in its accessors, which use localEulerAngles; the choice of
    /// direction in Rotate is the same for both.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(new TweenAccess<Vector3>(t, s_localEuler, s_setLocalEuler), endValue, duration, mode).SetTarget(t);

    /// <summary>
    /// Turns the mode into a rule for the change between start and end. It sets no target itself,
    /// so callers must add SetTarget for the tween to be found by its transform.
    /// </summary>
    private static Tweener Rotate(in TweenAccess<Vector3> access, Vector3 endValue, float duration, RotateMode mode)
    {
        var tw = ValueTweener<Vector3, Vector3Math>.Make(DOTween.System, access, endValue, duration);
        // The rule replaces the plain end - start difference. Going from 350 to 10 degrees, Fast
        // turns by +20, while FastBeyond360 keeps -340. An end value of 720 from 0 gives no turn
        // at all in Fast, so whole spins need the other mode.
        if (mode == RotateMode.Fast) tw.changeRule = s_shortestRotation;
        return tw;
    }

    /// <summary>
    /// One delegate held for all rotations, so starting a rotation makes no new one for its rule.
    /// </summary>
    private static readonly Func<Vector3, Vector3, Vector3> s_shortestRotation = ShortestRotation;

    /// <summary>
    /// Accessors receive their owner as a plain object, so each one casts it back here. An owner of
    /// another type throws InvalidCastException, which is why these accessors must be paired with a
    /// transform.
    /// </summary>
    private static Transform T(object o) => (Transform)o;

    /// <summary>
    /// MathF.Round sends exact halves to the even neighbour, so 0.5 becomes 0 and 1.5 becomes 2.
    /// Each component is rounded by itself.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>
    /// Changes a copy and returns it, so the caller must assign the result back. With((1, 2, 3), 1,
    /// 9) gives (1, 9, 3). Any axis other than 0 or 1 lands on Z without an error.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>
    /// Reads the position afresh on every write instead of keeping a vector from the start. That is
    /// what lets an x tween and a y tween run together: each picks up what the other wrote last and
    /// replaces only its own component.
    /// </summary>
    private static void SetPosition(object o, int axis, float value) { var t = T(o); t.position = With(t.position, axis, value); }
    private static void SetLocalPosition(object o, int axis, float value) { var t = T(o); t.localPosition = With(t.localPosition, axis, value); }
    private static void SetScale(object o, int axis, float value) { var t = T(o); t.localScale = With(t.localScale, axis, value); }

    /// <summary>
    /// The transform is passed twice for two purposes: as the owner handed to the static accessors
    /// on each read and write, and as the target by which Kill, Pause and the others find the
    /// tween.
    /// </summary>
    private static Tweener Vec3(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 endValue, float duration) =>
        ValueTweener<Vector3, Vector3Math>.Make(DOTween.System, new TweenAccess<Vector3>(t, get, set), endValue, duration).SetTarget(t);

    /// <summary>
    /// The single-axis counterpart of Vec3; here too the accessors depend on the owner and the
    /// by-target methods on SetTarget.
    /// </summary>
    private static Tweener Float(Transform t, Func<object, float> get, Action<object, float> set, float endValue, float duration) =>
        ValueTweener<float, FloatMath>.Make(DOTween.System, new TweenAccess<float>(t, get, set), endValue, duration).SetTarget(t);

    /// <summary>
    /// Returns the change to apply, not an end angle, and treats each axis separately. From (350,
    /// 0, 0) to (10, 0, 270) it gives (20, 0, -90); X then ends at 370, which is the same heading
    /// as 10.
    /// </summary>
    internal static Vector3 ShortestRotation(Vector3 start, Vector3 end) =>
        new(Shortest(end.X - start.X), Shortest(end.Y - start.Y), Shortest(end.Z - start.Z));

    private static float Shortest(float delta)
    {
        // The remainder keeps the sign of delta and lies strictly between -360 and 360, so a
        // single correction by 360 is enough below. For example, -700 becomes -340 and then 20.
        delta %= 360f;
        // Exactly 180 or -180 passes unchanged, so a half turn keeps the direction given by the
        // sign of end - start.
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return delta;
    }

    // ---------------------------------------------------------------- punch and shake (local values)
    /// <summary>Punches the local position toward <paramref name="punch"/> and back; ends where it began.</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        DOTween.Punch(() => t.localPosition, Snap(v => t.localPosition = v, snapping), punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// punch is the direction and size of the swing, not a scale to reach. The shared scale
    /// accessors are used here, so no closures are made for the call.
    /// </summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Punch(new TweenAccess<Vector3>(t, s_scale, s_setScale), punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Punch(() => t.localEulerAngles, v => t.localEulerAngles = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local position in the x/y plane by up to <paramref name="strength"/>.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        DOTween.Shake(() => t.localPosition, Snap(v => t.localPosition = v, snapping), duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, planar: true).SetTarget(t);

    /// <summary>
    /// Takes a strength for each axis and passes planar: false, so z can shake as well; the float
    /// overload stays in x/y.
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        DOTween.Shake(() => t.localPosition, Snap(v => t.localPosition = v, snapping), duration, strength, vibrato, randomness, fadeOut, planar: false).SetTarget(t);

    /// <summary>Shakes the rotation about z (the game is 2D) by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The float overload arrives here with its strength in z alone. planar must stay false for
    /// that, since a planar shake works in x/y and is not meant for the z angle.
    /// </summary>
    public static Tweener DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Shake(() => t.localEulerAngles, v => t.localEulerAngles = v, duration, strength, vibrato, randomness, fadeOut, planar: false).SetTarget(t);

    /// <summary>Shakes the local x and y scale by up to <paramref name="strength"/>.</summary>
    public static Tweener DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Shake(() => t.localScale, v => t.localScale = v, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut, planar: true).SetTarget(t);

    /// <summary>
    /// Shakes each scale axis by its own strength, z included, where the float overload passes 0
    /// for z and a planar shake.
    /// </summary>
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
    /// <summary>
    /// The transform itself is the key, the same object that the factories above gave to SetTarget.
    /// </summary>
    public static int DOComplete(this Transform t) => DOTween.Complete(t);
    public static int DOPause(this Transform t) => DOTween.Pause(t);
    public static int DOPlay(this Transform t) => DOTween.Play(t);

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => DOTween.Kill(c, complete);
    /// <summary>
    /// Looks for tweens that have this component as their target; the tweens made in this class
    /// carry the transform instead.
    /// </summary>
    public static int DOComplete(this Component c) => DOTween.Complete(c);

    /// <summary>Kills every tween of the object: on the object itself, its transform or any of its components.</summary>
    public static int DOKill(this GameObject go, bool complete = false) => DOTween.Kill(go, complete);
    /// <summary>
    /// Passes the object on as it is; matching it to tweens of its transform and components is left
    /// to the tween system.
    /// </summary>
    public static int DOComplete(this GameObject go) => DOTween.Complete(go);

    /// <summary>
    /// Without snapping the setter comes back unwrapped, so writes cost no extra call. With
    /// snapping, a shaken value of (1.6, 2.2, 0) is written as (2, 2, 0).
    /// </summary>
    private static Action<Vector3> Snap(Action<Vector3> set, bool snapping) => snapping ? Snapped(set) : set;

    // Apart, so the closure is made only when snapping.
    private static Action<Vector3> Snapped(Action<Vector3> set) => v => set(Round(v));
}
