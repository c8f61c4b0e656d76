namespace CakeGame.Engine;

/// <summary>A tween that drives one value from its start (read when it first plays) to an end value.</summary>
public abstract class Tweener : Tween
{
    internal Tweener(TweenSystem system, float duration, bool register = true) : base(system, register)
    {
        this.duration = CleanDuration(duration);
    }

    internal static double CleanDuration(float duration) => Math.Max(0f, float.IsNaN(duration) ? 0f : duration);

    internal Ease DefaultEase => system.DefaultEase;
}

/// <summary>Arithmetic a value tween needs, as static members so stepping boxes nothing.</summary>
internal interface ITweenMath<T> where T : struct
{
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Scale(T a, float s);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, float s) => a * s;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float s) => a * s;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float s) => a * s;
}

internal struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Sub(Vector4 a, Vector4 b) => a - b;
    public static Vector4 Scale(Vector4 a, float s) => a * s;
}

/// <summary>How a tween reads and writes its value: a caller's pair of closures, or an object with static
/// accessors, so the engine's own tweens make no closures for each tween.</summary>
internal readonly struct TweenAccess<T>
{
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly object? _owner;
    private readonly Func<object, T>? _ownerGet;
    private readonly Action<object, T>? _ownerSet;

    public TweenAccess(Func<T> get, Action<T> set) { _get = get; _set = set; }

    public TweenAccess(object owner, Func<object, T> get, Action<object, T> set)
    {
        _owner = owner;
        _ownerGet = get;
        _ownerSet = set;
    }

    public T Get() => _get is not null ? _get() : _ownerGet!(_owner!);

    public void Set(T value)
    {
        if (_set is not null) _set(value);
        else _ownerSet!(_owner!, value);
    }
}

/// <summary>start + change x ease, with relative end values and incremental loops.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where T : struct where TMath : struct, ITweenMath<T>
{
    private TweenAccess<T> _access;
    private T _endValue;
    private T _start, _change, _end;
    /// <summary>Optional rule for the change from start and end (rotations take the short way).</summary>
    internal Func<T, T, T>? changeRule;

    private ValueTweener(TweenSystem system, in TweenAccess<T> access, T endValue, float duration)
        : base(system, duration)
    {
        _access = access;
        _endValue = endValue;
    }

    /// <summary>A blank for the system's pool (not registered).</summary>
    internal ValueTweener(TweenSystem system) : base(system, 0, register: false) { }

    internal static ValueTweener<T, TMath> Make(TweenSystem system, Func<T> getter, Action<T> setter, T endValue, float duration) =>
        Make(system, new TweenAccess<T>(getter, setter), endValue, duration);

    /// <summary>A new tween, from the pool when it has one (a pooled object is reset and held by no one).</summary>
    internal static ValueTweener<T, TMath> Make(TweenSystem system, in TweenAccess<T> access, T endValue, float duration)
    {
        var t = system.TakePooled<ValueTweener<T, TMath>>();
        if (t is null) return new ValueTweener<T, TMath>(system, access, endValue, duration);
        t._access = access;
        t._endValue = endValue;
        t.duration = CleanDuration(duration);
        system.Register(t);
        return t;
    }

    internal override bool Reusable => true;

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _access = default;
        _endValue = _start = _change = _end = default;
        changeRule = null;
    }


    internal override bool Startup()
    {
        try { _start = _access.Get(); }
        catch (Exception e) { Fail("getter", e); return false; }
        if (isRelative) _change = _endValue;
        else _change = changeRule is null ? TMath.Sub(_endValue, _start) : changeRule(_start, _endValue);
        _end = isRelative || changeRule is not null ? TMath.Add(_start, _change) : _endValue;
        return true;
    }

    internal override void ApplyAt(int loop, double pos, bool fire)
    {
        float e = EasedProgress(loop, pos, DefaultEase);
        // The ends are exact: start + (end - start) need not give back end in floats.
        T value = e == 1f ? _end : e == 0f ? _start : TMath.Add(_start, TMath.Scale(_change, e));
        if (loopType == LoopType.Incremental && loop > 0) value = TMath.Add(value, TMath.Scale(_change, loop));
        try { _access.Set(value); }
        catch (Exception ex) { Fail("setter", ex); }
    }
}

/// <summary>
/// Punches and shakes: a run of offsets from the start value, each reached over its own slice of the
/// duration with the tween's ease, the last one zero so the value ends where it began.
/// </summary>
internal sealed class OffsetsTweener : Tweener
{
    private TweenAccess<Vector3> _access;
    // Kept when the tween is reused: a later punch of as many steps or fewer writes into them.
    private Vector3[] _offsets = [];
    private float[] _ends = []; // cumulative fraction of the duration at which each offset is reached
    private int _count;
    private Vector3 _start;

    private OffsetsTweener(TweenSystem system, float duration) : base(system, duration) { }

    /// <summary>A blank for the system's pool (not registered), with room for the game's longest punches (a score label's five
    /// or six seconds at vibrato 5).</summary>
    internal OffsetsTweener(TweenSystem system) : base(system, 0, register: false)
    {
        _offsets = new Vector3[BlankSteps];
        _ends = new float[BlankSteps];
    }

    internal const int BlankSteps = 32;

    /// <summary>A tween of <paramref name="count"/> offsets (from the pool when it has one), its ends filled; the caller fills <see cref="Offsets"/>.</summary>
    internal static OffsetsTweener Make(TweenSystem system, in TweenAccess<Vector3> access, int count, float duration)
    {
        var t = system.TakePooled<OffsetsTweener>();
        if (t is null) t = new OffsetsTweener(system, duration);
        else
        {
            t.duration = CleanDuration(duration);
            system.Register(t);
        }
        t._access = access;
        t._count = count;
        if (t._offsets.Length < count) { t._offsets = new Vector3[count]; t._ends = new float[count]; }
        SegmentEnds(t._ends.AsSpan(0, count));
        return t;
    }

    internal Span<Vector3> Offsets => _offsets.AsSpan(0, _count);

    internal override bool Reusable => true;

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _access = default;
        _count = 0;
        _start = default;
    }

    internal override bool Startup()
    {
        try { _start = _access.Get(); }
        catch (Exception e) { Fail("getter", e); return false; }
        return true;
    }

    internal override void ApplyAt(int loop, double pos, bool fire)
    {
        float t = duration > 0 ? (float)(pos / duration) : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        int i = 0;
        while (i < _count - 1 && t > _ends[i]) i++;
        float from = i == 0 ? 0f : _ends[i - 1];
        float span = _ends[i] - from;
        float local = span > 0 ? Math.Clamp((t - from) / span, 0f, 1f) : 1f;
        Vector3 a = i == 0 ? Vector3.Zero : _offsets[i - 1];
        Vector3 value = local >= 1f ? _start + _offsets[i] : _start + a + (_offsets[i] - a) * EaseValue(local, DefaultEase);
        try { _access.Set(value); }
        catch (Exception ex) { Fail("setter", ex); }
    }

    /// <summary>Segment ends: each one a little longer than the one before, summing to 1.</summary>
    internal static void SegmentEnds(Span<float> ends)
    {
        int count = ends.Length;
        float sum = count * (count + 1) / 2f, acc = 0;
        for (int i = 0; i < count; i++)
        {
            acc += (i + 1) / sum;
            ends[i] = acc;
        }
        ends[count - 1] = 1f;
    }

    internal static int Iterations(int vibrato, float duration) => Math.Max(2, (int)(Math.Max(0, vibrato) * duration));

    /// <summary>Offsets of a punch: out along the punch, back against it (scaled by elasticity), shrinking to zero.</summary>
    internal static void PunchOffsets(Vector3 punch, float elasticity, Span<Vector3> tos)
    {
        int iterations = tos.Length;
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        float strength = punch.Length();
        float decay = strength / iterations;
        for (int i = 0; i < iterations - 1; i++)
        {
            if (i == 0) tos[i] = punch;
            else if (i % 2 == 1) tos[i] = -ClampLength(punch, strength * elasticity);
            else tos[i] = ClampLength(punch, strength);
            strength -= decay;
        }
        tos[iterations - 1] = Vector3.Zero;
    }

    /// <summary>
    /// Offsets of a shake. Planar: a direction in the x/y plane that turns about half a circle each step
    /// (give or take <paramref name="randomness"/> degrees). Otherwise each axis swings from side to side on
    /// its own, the swing shortened at random by up to randomness/180.
    /// </summary>
    internal static void ShakeOffsets(Vector3 strength, float randomness, bool fadeOut, bool planar, Random random, Span<Vector3> tos)
    {
        int iterations = tos.Length;
        randomness = Math.Clamp(randomness, 0f, 180f);
        float fade = 1f, decay = 1f / iterations;
        float angle = (float)random.NextDouble() * 360f;
        float sx = random.Next(2) == 0 ? 1 : -1, sy = random.Next(2) == 0 ? 1 : -1, sz = random.Next(2) == 0 ? 1 : -1;
        for (int i = 0; i < iterations - 1; i++)
        {
            if (planar)
            {
                if (i > 0) angle = angle - 180f + ((float)random.NextDouble() * 2f - 1f) * randomness;
                float rad = angle * MathF.PI / 180f;
                tos[i] = new Vector3(MathF.Cos(rad) * strength.X, MathF.Sin(rad) * strength.Y, 0) * fade;
            }
            else
            {
                tos[i] = new Vector3(sx * Jitter(random, randomness) * strength.X,
                                     sy * Jitter(random, randomness) * strength.Y,
                                     sz * Jitter(random, randomness) * strength.Z) * fade;
                sx = -sx; sy = -sy; sz = -sz;
            }
            if (fadeOut) fade -= decay;
        }
        tos[iterations - 1] = Vector3.Zero;

        static float Jitter(Random r, float randomness) => 1f - (float)r.NextDouble() * randomness / 180f;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0 ? v * (max / len) : v;
    }
}

/// <summary>Moves along waypoints (starting where the target is) at constant speed along the curve.</summary>
internal sealed class PathTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    internal TweenPath? path;

    internal PathTweener(TweenSystem system, Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, PathType type, int resolution, float duration)
        : base(system, duration)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _resolution = Math.Max(1, resolution);
    }

    internal override bool Startup()
    {
        Vector3 start;
        try { start = _getter(); }
        catch (Exception e) { Fail("getter", e); return false; }
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = start;
        for (int i = 0; i < _waypoints.Length; i++) points[i + 1] = isRelative ? start + _waypoints[i] : _waypoints[i];
        path = new TweenPath(points, _type, _resolution);
        return true;
    }

    internal override void ApplyAt(int loop, double pos, bool fire)
    {
        if (path is null) return;
        float e = Math.Clamp(EasedProgress(loop, pos, DefaultEase), 0f, 1f);
        Vector3 value = path.PointAt(e);
        if (loopType == LoopType.Incremental && loop > 0) value += (path.End - path.Start) * loop;
        try { _setter(value); }
        catch (Exception ex) { Fail("setter", ex); }
    }
}
