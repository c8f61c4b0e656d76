using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CakeGame.Engine;

// Continuous collision without its cost in steps where it cannot change anything.
//
// The library's time-of-impact pass builds two new distance proxies (vertex arrays) for every solid
// contact it looks at, in every step: about 100 B per body resting on the ground. In most steps no
// contact comes near an impact. Right before that pass (the broad phase is asked for new pairs at the
// end of the solve) every contact the pass would look at is checked here, with reused vertex buffers,
// for a clearance the sweep cannot close: the distance between the two shapes with the one carried
// along the whole relative translation of the step, less what their turning can move any vertex. When
// every one is clear, the pass would find no impact (its state would be "separated" for each, changing
// nothing), so the bodies that ask for continuous collision are told to skip it for this pass only,
// and nothing is built. When any contact is not clear, the pass runs as it always did.
public sealed partial class PhysicsSystem
{
    // The pass's own figures: target separation max(slop, radii - 3 slop), tolerance a quarter slop.
    private const float ToiLinearSlop = 0.005f;
    private const float ToiTolerance = 0.25f * ToiLinearSlop;
    // Kept above the pass's threshold so float error in either distance cannot bring a touch.
    private const float ClearMargin = ToiLinearSlop;

    private bool _stepping;
    private readonly List<Body> _ccdMuted = new();
    private readonly Vector2Buffers _proxyA = new(), _proxyB = new();

    /// <summary>Skip the pass where it changes nothing (true); false runs it in every step, as the library alone does.</summary>
    internal bool continuousShortcut = true;

    /// <summary>Steps whose time-of-impact pass was skipped as changing nothing (for tests and benches).</summary>
    internal long ContinuousPassesSkipped { get; private set; }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    private void StepWorld(float dt)
    {
        _stepping = dt > 0f;
        try { world.Step(dt); }
        finally
        {
            _stepping = false;
            UnmuteContinuous();
        }
    }

    /// <summary>Called after each search for new pairs; the last one of a step precedes the time-of-impact pass.</summary>
    private void OnPairsUpdated()
    {
        if (!_stepping || !continuousShortcut || !nkast.Aether.Physics2D.Settings.ContinuousPhysics) return;
        UnmuteContinuous();
        if (!EveryToiContactClear()) return;
        // Exactly the bodies that make a contact eligible for the pass: static, kinematic, bullets.
        var bodies = world.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IgnoreCCD || (b.BodyType == BodyType.Dynamic && !b.IsBullet)) continue;
            b.IgnoreCCD = true;
            _ccdMuted.Add(b);
        }
        ContinuousPassesSkipped++;
    }

    private void UnmuteContinuous()
    {
        for (int i = 0; i < _ccdMuted.Count; i++) _ccdMuted[i].IgnoreCCD = false;
        _ccdMuted.Clear();
    }

    /// <summary>True when no contact the time-of-impact pass looks at can reach its touching distance in this step.</summary>
    private bool EveryToiContactClear()
    {
        var head = world.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            // The pass's own selection of contacts, in its order of tests.
            if (!c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var ba = fa.Body;
            var bb = fb.Body;
            bool activeA = ba.Awake && ba.BodyType != BodyType.Static;
            bool activeB = bb.Awake && bb.BodyType != BodyType.Static;
            if (!activeA && !activeB) continue;
            bool ccdA = (ba.IsBullet || ba.BodyType != BodyType.Dynamic) && !ba.IgnoreCCD;
            bool ccdB = (bb.IsBullet || bb.BodyType != BodyType.Dynamic) && !bb.IgnoreCCD;
            if (!ccdA && !ccdB) continue;
            if (!SweepClear(fa.Shape, c.ChildIndexA, ba, fb.Shape, c.ChildIndexB, bb)) return false;
        }
        return true;
    }

    /// <summary>
    /// A lower bound of the two shapes' distance over the whole step is above the pass's touching distance.
    /// A's shape, at its end rotation, is carried along the relative translation of the step (the set of
    /// its places is the hull of its vertices at both ends); turning moves a vertex by at most its distance
    /// from the centre of mass times the angle turned.
    /// </summary>
    private bool SweepClear(Shape shapeA, int childA, Body bodyA, Shape shapeB, int childB, Body bodyB)
    {
        ref var sa = ref SweepOf(bodyA);
        ref var sb = ref SweepOf(bodyB);
        sa.GetTransform(out var xfA, 1f);
        sb.GetTransform(out var xfB, 1f);

        // The relative start offset of A, in A's frame at the end: vertices at both ends of the sweep.
        var rel = new AVector2((sa.C0.X - sa.C.X) - (sb.C0.X - sb.C.X), (sa.C0.Y - sa.C.Y) - (sb.C0.Y - sb.C.Y));
        var shift = Complex.Divide(ref rel, ref xfA.q);

        var proxyA = default(DistanceProxy);
        float turnA = Fill(ref proxyA, _proxyA, shapeA, childA, sa.LocalCenter, shift, MathF.Abs(sa.A - sa.A0));
        var proxyB = default(DistanceProxy);
        float turnB = Fill(ref proxyB, _proxyB, shapeB, childB, sb.LocalCenter, AVector2.Zero, MathF.Abs(sb.A - sb.A0));
        if (float.IsNaN(turnA) || float.IsNaN(turnB)) return false;

        float target = MathF.Max(ToiLinearSlop, RadiusOf(ref proxyA) + RadiusOf(ref proxyB) - 3f * ToiLinearSlop);
        Distance.ComputeDistance(out var output, out _, new DistanceInput
        {
            ProxyA = proxyA,
            ProxyB = proxyB,
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = false,
        });
        return output.Distance - turnA - turnB > target + ToiTolerance + ClearMargin;
    }

    /// <summary>
    /// Fills a proxy with the shape's core vertices (and the same moved by <paramref name="shift"/> when it is
    /// not zero) from a reused buffer; returns how far turning by <paramref name="turned"/> radians can move
    /// a vertex, or NaN for a shape the check does not know (the pass then runs).
    /// </summary>
    private static float Fill(ref DistanceProxy proxy, Vector2Buffers buffers, Shape shape, int child, AVector2 centre, AVector2 shift, float turned)
    {
        AVector2 v0 = default, v1 = default;
        int count;
        PolygonShape? polygon = null;
        switch (shape)
        {
            case CircleShape circle: v0 = circle.Position; count = 1; break;
            case EdgeShape edge: v0 = edge.Vertex1; v1 = edge.Vertex2; count = 2; break;
            case ChainShape chain:
                v0 = chain.Vertices[child];
                v1 = child + 1 < chain.Vertices.Count ? chain.Vertices[child + 1] : chain.Vertices[0];
                count = 2;
                break;
            case PolygonShape p: polygon = p; count = p.Vertices.Count; break;
            default: return float.NaN;
        }
        if (count == 0) return float.NaN;
        bool moved = shift.X != 0f || shift.Y != 0f;
        var verts = buffers.Get(moved ? count * 2 : count);
        float reach = 0f;
        for (int i = 0; i < count; i++)
        {
            var v = polygon is not null ? polygon.Vertices[i] : i == 0 ? v0 : v1;
            verts[i] = v;
            if (moved) verts[count + i] = new AVector2(v.X + shift.X, v.Y + shift.Y);
            float dx = v.X - centre.X, dy = v.Y - centre.Y;
            reach = MathF.Max(reach, MathF.Sqrt(dx * dx + dy * dy));
        }
        VerticesOf(ref proxy) = verts;
        RadiusOf(ref proxy) = shape.Radius;
        return reach * turned;
    }

    /// <summary>Vertex arrays of every length asked for so far, made once each (a proxy's length is its count).</summary>
    private sealed class Vector2Buffers
    {
        private AVector2[]?[] _byLength = Made(nkast.Aether.Physics2D.Settings.MaxPolygonVertices);

        // A circle's one point to the largest polygon the library builds.
        private static AVector2[]?[] Made(int upTo)
        {
            var byLength = new AVector2[]?[Math.Max(17, upTo + 1)];
            for (int n = 1; n <= upTo; n++) byLength[n] = new AVector2[n];
            return byLength;
        }

        public AVector2[] Get(int length)
        {
            if (length >= _byLength.Length) Array.Resize(ref _byLength, length + 1);
            return _byLength[length] ??= new AVector2[length];
        }
    }

    /// <summary>The library's own broad phase, telling the system of new pairs, removed and touched proxies,
    /// and when it has looked for new pairs.</summary>
    private sealed class NotifyingBroadPhase : IBroadPhase
    {
        private readonly DynamicTreeBroadPhase _inner = new();
        public PhysicsSystem System = null!;

        public int ProxyCount => _inner.ProxyCount;

        /// <summary>The library's tree under the broad phase (its field, read once to size it).</summary>
        public object Tree() =>
            typeof(DynamicTreeBroadPhase<FixtureProxy>).GetField("_tree", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(_inner)
            ?? throw new MissingFieldException(nameof(DynamicTreeBroadPhase), "_tree");

        public void UpdatePairs(BroadphaseDelegate callback)
        {
            System._libraryAddPair = callback;
            _inner.UpdatePairs(System._pairFound);
            System.OnPairsUpdated();
        }

        public void RemoveProxy(int proxyId)
        {
            System.DropSensorPairs(proxyId);
            _inner.RemoveProxy(proxyId);
        }

        public void TouchProxy(int proxyId)
        {
            System.FlagSensorPairs(proxyId);
            _inner.TouchProxy(proxyId);
        }

        public bool TestOverlap(int proxyIdA, int proxyIdB) => _inner.TestOverlap(proxyIdA, proxyIdB);
        public int AddProxy(ref AABB aabb) => _inner.AddProxy(ref aabb);
        public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement) => _inner.MoveProxy(proxyId, ref aabb, displacement);
        public void SetProxy(int proxyId, ref FixtureProxy proxy) => _inner.SetProxy(proxyId, ref proxy);
        public FixtureProxy GetProxy(int proxyId) => _inner.GetProxy(proxyId);
        public void GetFatAABB(int proxyId, out AABB aabb) => _inner.GetFatAABB(proxyId, out aabb);
        public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _inner.Query(callback, ref aabb);
        public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _inner.RayCast(callback, ref input);
        public void ShiftOrigin(AVector2 newOrigin) => _inner.ShiftOrigin(newOrigin);
    }
}
