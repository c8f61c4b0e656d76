namespace CakeGame;

/// <summary>
/// The swipe trail behind the blade: a row of soft dots along the finger's recent path, biggest and
/// brightest at the blade, fading toward the tail. After <see cref="Release"/> it stops following and fades out;
/// <see cref="Restart"/> readies it for another stroke.
/// </summary>
public sealed class BladeTrail : Component
{
    public SpriteRenderer[] dots = Array.Empty<SpriteRenderer>();
    /// <summary>Seconds a point of the path stays in the trail.</summary>
    public float lifetime = 0.18f;
    public Color color = new(255, 255, 255, 235);

    private readonly List<(Vector3 p, float t)> _path = new();
    private bool _released;
    private float _fade = 1f;

    /// <summary>The finger lifted: stop following and fade away.</summary>
    public void Release() => _released = true;

    /// <summary>A trail used again for a new stroke: no path, following, fully bright, nothing drawn yet.</summary>
    public void Restart()
    {
        _path.Clear();
        _released = false;
        _fade = 1f;
        foreach (var dot in dots) if (dot) dot.enabled = false;
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        if (!_released)
        {
            var p = transform.position;
            if (_path.Count == 0 || Vector3.DistanceSquared(_path[^1].p, p) > 1e-6f) _path.Add((p, now));
        }
        else _fade = MathF.Max(0f, _fade - Time.deltaTime * 4f);
        // Points are kept oldest first: the expired ones are a run at the start (no closure per frame).
        int expired = 0;
        while (expired < _path.Count && now - _path[expired].t > lifetime) expired++;
        if (expired > 0) _path.RemoveRange(0, expired);
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = dots[i];
            if (!dot) continue;
            if (_path.Count < 2) { dot.enabled = false; continue; }
            // Dot 0 sits at the newest point; the others spread back along the path.
            float u = dots.Length == 1 ? 0 : (float)i / (dots.Length - 1);
            var pos = Sample(1f - u);
            dot.enabled = true;
            dot.transform.position = new Vector3(pos.X, pos.Y, transform.position.Z);
            float s = MathHelper.Lerp(1f, 0.25f, u);
            dot.transform.localScale = new Vector3(s, s, 1);
            var c = color;
            c.A = (byte)(color.A * (1f - u) * _fade);
            dot.color = c;
        }
    }

    private Vector3 Sample(float along)
    {
        float f = along * (_path.Count - 1);
        int i = Math.Clamp((int)MathF.Floor(f), 0, _path.Count - 2);
        return Vector3.Lerp(_path[i].p, _path[i + 1].p, f - i);
    }
}
