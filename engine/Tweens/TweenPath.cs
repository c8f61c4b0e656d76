namespace CakeGame.Engine;

/// <summary>
/// A path through points, straight or a uniform Catmull-Rom curve (which passes through every point; the
/// ends are extended by mirroring their neighbours). Positions are looked up by the fraction of the length
/// travelled, from a table of <c>resolution</c> samples per segment, so a linear ease moves at constant speed.
/// </summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _samples;        // per segment
    private readonly float[] _lengths;    // cumulative length at each sample, _lengths[0] = 0

    public TweenPath(Vector3[] points, PathType type, int resolution)
    {
        _points = points;
        _type = type;
        _samples = type == PathType.Linear ? 1 : Math.Max(1, resolution);
        int segments = Math.Max(0, points.Length - 1);
        _lengths = new float[segments * _samples + 1];
        Vector3 prev = points[0];
        for (int s = 0; s < segments; s++)
            for (int k = 1; k <= _samples; k++)
            {
                var p = SegmentPoint(s, k / (float)_samples);
                int j = s * _samples + k;
                _lengths[j] = _lengths[j - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
    }

    public Vector3 Start => _points[0];
    public Vector3 End => _points[^1];
    public float Length => _lengths[^1];
    public int SegmentCount => _points.Length - 1;

    /// <summary>Fraction of the length at which the path reaches point <paramref name="index"/>.</summary>
    public float FractionAtPoint(int index) => Length > 0 ? _lengths[index * _samples] / Length : index / (float)Math.Max(1, SegmentCount);

    public Vector3 PointAt(float fraction)
    {
        if (_points.Length == 1) return _points[0];
        fraction = Math.Clamp(fraction, 0f, 1f);
        float total = Length;
        if (total <= 0f) return _points[0];
        float d = fraction * total;
        // Binary search for the sample interval holding d.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0 ? (d - _lengths[lo]) / span : 0f;
        int segment = Math.Min(lo / _samples, SegmentCount - 1);
        float t = (lo - segment * _samples + f) / _samples;
        return SegmentPoint(segment, Math.Clamp(t, 0f, 1f));
    }

    private Vector3 SegmentPoint(int s, float t)
    {
        var p1 = _points[s];
        var p2 = _points[s + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, t);
        var p0 = s > 0 ? _points[s - 1] : 2f * p1 - p2;
        var p3 = s + 2 < _points.Length ? _points[s + 2] : 2f * p2 - p1;
        if (t <= 0f) return p1;
        if (t >= 1f) return p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
