/*
 * Stores outlines as lists of corners and turns them into the convex pieces that are handed to a
 * ShapeSink. Each change to the outlines goes through Changed, which drops the cached pieces, and
 * the next EmitShapes call splits the outlines again through Decompose. The cache leaves out the
 * collider's offset, which is added on each emit, so moving the offset needs no new split. Arrays
 * are copied on the way in and out, so an edit to a caller's array takes effect only once it is
 * set again.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Settings = nkast.Aether.Physics2D.Settings;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

/// <summary>
/// One or more closed outlines, each a solid area. Concave outlines are split into convex pieces
/// once when they are set (the solver only handles convex shapes of up to 8 corners).
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private static readonly Vector2[] s_square = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>
    /// Cloned so that no instance holds the shared default square itself.
    /// </summary>
    private readonly List<Vector2[]> _paths = new() { (Vector2[])s_square.Clone() };
    private List<Vector2[]>? _pieces;   // convex pieces of all paths, local space, without the offset

    /// <summary>The first outline; setting it replaces all outlines with this one.</summary>
    public Vector2[] points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            _paths.Clear();
            _paths.Add(value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone());
            Changed();
        }
    }

    public int pathCount
    {
        get => _paths.Count;
        set
        {
            // A negative count acts as 0. Shrinking drops outlines from the end; growing adds
            // empty ones, which give no shape until filled.
            value = Math.Max(0, value);
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            Changed();
        }
    }

    public int GetTotalPointCount() => _paths.Sum(p => p.Length);

    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Sets outline <paramref name="index"/>, adding empty outlines up to it when needed.</summary>
    public void SetPath(int index, Vector2[] path)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_paths.Count <= index) _paths.Add(Array.Empty<Vector2>());
        // With one outline present, index 3 first adds empty outlines 1, 2 and 3, then fills 3. A
        // null path empties the outline.
        _paths[index] = path is null ? Array.Empty<Vector2>() : (Vector2[])path.Clone();
        Changed();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> path) => SetPath(index, path?.ToArray() ?? Array.Empty<Vector2>());

    private void Changed()
    {
        _pieces = null;
        ShapeChanged();
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        _pieces ??= Decompose(_paths, name);
        var o = offset;
        // One buffer serves all pieces, because Polygon copies the points into its own array
        // before it returns.
        Span<Vector2> buf = stackalloc Vector2[Settings.MaxPolygonVertices];
        foreach (var piece in _pieces)
        {
            int n = Math.Min(piece.Length, buf.Length);
            for (int i = 0; i < n; i++) buf[i] = piece[i] + o;
            sink.Polygon(buf[..n]);
        }
    }

    internal static List<Vector2[]> Decompose(List<Vector2[]> paths, string owner)
    {
        var result = new List<Vector2[]>();
        foreach (var path in paths)
        {
            if (path.Length < 3) continue;
            var verts = new Vertices(path.Length);
            foreach (var p in path) verts.Add(p.ToAether());
            // Skips outlines with no net area, without logging: points on one line, or a crossing
            // such as (0,0), (1,1), (1,0), (0,1), whose two halves cancel out.
            if (MathF.Abs(verts.GetSignedArea()) < 1e-9f) continue;
            verts.ForceCounterClockWise();
            if (verts.Count <= Settings.MaxPolygonVertices && verts.IsConvex())
            {
                result.Add(ToXna(verts));
                continue;
            }
            List<Vertices>? parts = null;
            // Earclip runs only if Bayazit throws or returns no parts. Each attempt gets its own
            // copy of the corners, so the first cannot alter the input of the second.
            foreach (var algorithm in new[] { TriangulationAlgorithm.Bayazit, TriangulationAlgorithm.Earclip })
            {
                try
                {
                    parts = Triangulate.ConvexPartition(new Vertices(verts), algorithm, true, 0.001f, false);
                    if (parts is { Count: > 0 }) break;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    parts = null;
                }
            }
            if (parts is not { Count: > 0 })
            {
                Debug.LogError($"PolygonCollider2D on '{owner}': an outline of {path.Length} points could not be split (is it self-crossing?); it has no shape");
                continue;
            }
            // A part with an unusable corner count is dropped alone; the outline's other parts
            // stay.
            foreach (var part in parts)
                if (part.Count >= 3 && part.Count <= Settings.MaxPolygonVertices) result.Add(ToXna(part));
        }
        return result;

        static Vector2[] ToXna(Vertices v)
        {
            var a = new Vector2[v.Count];
            for (int i = 0; i < a.Length; i++) a[i] = v[i].ToXna();
            return a;
        }
    }
}
