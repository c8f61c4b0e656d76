namespace CakeGame.Engine;

/// <summary>
/// A ribbon through the recent positions of its object: a new point is kept each time the object has
/// moved <see cref="minVertexDistance"/>, and a point lives <see cref="time"/> seconds. The ribbon is
/// <see cref="startWidth"/> wide and <see cref="startColor"/> at the newest point, falling to
/// <see cref="endWidth"/> and <see cref="endColor"/> at the oldest. Points are kept in world space, so a
/// trail whose object is detached or moved elsewhere stays where it was drawn and fades out. The points
/// live in a ring buffer and the ribbon's vertices in arrays sized once: a steady frame makes no garbage.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point stays in the ribbon.</summary>
    public float time = 0.2f;
    public float startWidth = 0.3f, endWidth = 0f;
    public Color startColor = Color.White, endColor = new(255, 255, 255, 0);
    /// <summary>World distance the object must move before a new point is kept (the newest point follows it meanwhile).</summary>
    public float minVertexDistance = 0.05f;
    /// <summary>Whether the object's moves add points; off, the ribbon only fades.</summary>
    public bool emitting = true;
    /// <summary>Ages count real time, so the ribbon keeps its length in slow motion.</summary>
    public bool unscaledTime;

    private readonly Vector3[] _points;
    private readonly float[] _born;
    private int _head = -1, _count;
    private RenderVertex[] _verts;
    private readonly int[] _indices;

    public TrailRenderer() : this(64) { }

    /// <summary>A trail keeping at most <paramref name="capacity"/> points (the oldest goes first when full).</summary>
    public TrailRenderer(int capacity)
    {
        capacity = Math.Max(2, capacity);
        _points = new Vector3[capacity];
        _born = new float[capacity];
        _verts = new RenderVertex[capacity * 2];
        _indices = new int[(capacity - 1) * 6];
        for (int k = 0; k < capacity - 1; k++)
        {
            int v = 2 * k, i = 6 * k;
            _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
            _indices[i + 3] = v + 1; _indices[i + 4] = v + 3; _indices[i + 5] = v + 2;
        }
    }

    /// <summary>Points in the ribbon now.</summary>
    public int positionCount => _count;

    /// <summary>The <paramref name="i"/>-th point, the oldest first.</summary>
    public Vector3 GetPosition(int i)
    {
        if (i < 0 || i >= _count) throw new ArgumentOutOfRangeException(nameof(i));
        return _points[Index(i)];
    }

    /// <summary>Drops every point (a new stroke starts clean).</summary>
    public void Clear()
    {
        _count = 0;
        _head = -1;
    }

    private float Now => unscaledTime ? Time.unscaledTime : Time.time;

    // The ring position of the i-th point, the oldest first.
    private int Index(int i) => (_head - (_count - 1) + i + _points.Length * 2) % _points.Length;

    protected internal override void LateUpdate()
    {
        float now = Now;
        // Points too old leave from the tail.
        while (_count > 0 && now - _born[Index(0)] > time) _count--;
        if (!emitting) return;
        var p = transform.position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_head], p) < minVertexDistance * minVertexDistance && _count > 1)
        {
            // Not far enough for a new point: the newest one follows the object.
            _points[_head] = p;
            _born[_head] = now;
            return;
        }
        _head = (_head + 1) % _points.Length;
        _points[_head] = p;
        _born[_head] = now;
        if (_count < _points.Length) _count++;
    }

    public override void Draw(RenderContext context)
    {
        if (_count < 2) return;
        float now = Now;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[Index(i)];
            var prev = _points[Index(Math.Max(0, i - 1))];
            var next = _points[Index(Math.Min(_count - 1, i + 1))];
            var along = new Vector2(next.X - prev.X, next.Y - prev.Y);
            float len = along.Length();
            var side = len > 1e-6f ? new Vector2(-along.Y / len, along.X / len) : Vector2.UnitY;
            // u runs from 0 at the head to 1 at the tail, and a point fading with age goes with it.
            float age = time > 0 ? Math.Clamp((now - _born[Index(i)]) / time, 0f, 1f) : 0f;
            float u = Math.Max(age, 1f - (float)i / (_count - 1));
            float w = (startWidth + (endWidth - startWidth) * u) * 0.5f;
            var c = Color.Lerp(startColor, endColor, u);
            float v = (float)i / (_count - 1);
            _verts[2 * i] = new RenderVertex(new Vector3(p.X + side.X * w, p.Y + side.Y * w, p.Z), new Vector2(v, 1f), c);
            _verts[2 * i + 1] = new RenderVertex(new Vector3(p.X - side.X * w, p.Y - side.Y * w, p.Z), new Vector2(v, 0f), c);
        }
        context.DrawTriangles(currentMaterial?.mainTexture, _verts.AsSpan(0, 2 * _count), _indices.AsSpan(0, 6 * (_count - 1)), currentMaterial);
    }

    public override Vector3 SortPosition => _count > 0 ? _points[_head] : transform.position;
}
