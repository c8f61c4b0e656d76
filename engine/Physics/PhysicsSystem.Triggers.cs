using System.Reflection;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CakeGame.Engine;

// Trigger pairs kept by the engine instead of the library.
//
// The library tests a sensor contact's overlap with two new distance proxies (new vertex arrays) each
// time it updates it: twice a fixed step (the step and the zero-length step after it) for every trigger
// whose box meets another. The engine keeps those pairs itself with the library's own rules, in the
// library's own order of events:
// - made where the library would make the contact: when the broad phase reports a new pair (same body,
//   duplicate, body-type, joint, category and layer checks), in the same order as solid contacts;
// - updated right before the library updates its contacts, with its rules: skipped while a body is
//   disabled or neither body is awake and moving, refiltered when flagged, dropped when the fat boxes
//   part, and the overlap tested by the same distance test on reused vertex buffers;
// - dropped where the library destroys contacts: a proxy removed (fixture, body, disabled body), a body
//   changing its type; a refilter (layers) flags them.
// Sensor contacts never touch the solver, sleeping or continuous collision, so taking them out changes
// no body's motion. One difference is left: the library updates its contacts one after another, and a
// solid contact that starts or stops touching wakes its bodies for the contacts updated after it; here
// every trigger pair is updated first. It matters only for a body asleep inside or at the edge of a
// trigger that a touch wakes in the same update, and there the pair is judged on where the sleeping body
// already was.
public sealed partial class PhysicsSystem
{
    private struct SensorPair
    {
        public Fixture A, B;
        public int ChildA, ChildB, ProxyA, ProxyB;
        public bool Touching, FilterFlag;
        public long Seq;
    }

    // Creation order of all contacts, library and engine, to walk both in the library's list order.
    private long _contactSeq;
    private readonly Dictionary<Contact, long> _librarySeq = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<SensorPair> _sensorPairs = new(SizedPairs);

    /// <summary>Trigger pairs go to the library as sensor contacts, as they once did (for comparing the two).</summary>
    internal bool triggersInLibrary;

    /// <summary>Trigger pairs the engine keeps now (touching or not).</summary>
    internal int SensorPairCount => _sensorPairs.Count;

    private BroadphaseDelegate? _libraryAddPair;
    private BroadphaseDelegate _pairFound = null!;

    private void InitTriggers(NotifyingBroadPhase broadPhase)
    {
        _pairFound = OnPairFound;
        broadPhase.System = this;
        world.Add(new SensorUpdater(this));
    }

    /// <summary>A pair of proxies whose fat boxes began to overlap, as the broad phase reports it.</summary>
    private void OnPairFound(int proxyIdA, int proxyIdB)
    {
        var bp = world.ContactManager.BroadPhase;
        var pa = bp.GetProxy(proxyIdA);
        var pb = bp.GetProxy(proxyIdB);
        if (!triggersInLibrary && (pa.Fixture.IsSensor || pb.Fixture.IsSensor))
        {
            AddSensorPair(pa, pb);
            return;
        }
        var cm = world.ContactManager;
        int before = cm.ContactCount;
        _libraryAddPair!(proxyIdA, proxyIdB);
        if (cm.ContactCount != before) _librarySeq[cm.ContactList.Next] = ++_contactSeq;
    }

    private void AddSensorPair(in FixtureProxy pa, in FixtureProxy pb)
    {
        Fixture fa = pa.Fixture, fb = pb.Fixture;
        Body ba = fa.Body, bb = fb.Body;
        if (ba == bb) return;
        var pairs = CollectionsMarshal.AsSpan(_sensorPairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            if ((p.A == fa && p.B == fb && p.ChildA == pa.ChildIndex && p.ChildB == pb.ChildIndex) ||
                (p.A == fb && p.B == fa && p.ChildA == pb.ChildIndex && p.ChildB == pa.ChildIndex)) return;
        }
        if (!BodiesCollide(bb, ba) || !FixturesCollide(fa, fb) || !ShouldCollide(fa, fb)) return;
        // The library's order of the two (by shape type) decides which is A in the overlap test.
        var ta = fa.Shape.ShapeType;
        var tb = fb.Shape.ShapeType;
        bool keep = (ta >= tb || (ta == ShapeType.Edge && tb == ShapeType.Polygon)) && (tb != ShapeType.Edge || ta != ShapeType.Polygon);
        ref readonly var first = ref keep ? ref pa : ref pb;
        ref readonly var second = ref keep ? ref pb : ref pa;
        _sensorPairs.Add(new SensorPair
        {
            A = first.Fixture, ChildA = first.ChildIndex, ProxyA = first.ProxyId,
            B = second.Fixture, ChildB = second.ChildIndex, ProxyB = second.ProxyId,
            Seq = ++_contactSeq,
        });
    }

    // The library's own pair rules (Body.ShouldCollide and ContactManager.ShouldCollide).
    private static bool BodiesCollide(Body self, Body other)
    {
        if (self.BodyType != BodyType.Dynamic && other.BodyType != BodyType.Dynamic) return false;
        for (var je = self.JointList; je is not null; je = je.Next)
            if (je.Other == other && !je.Joint.CollideConnected) return false;
        return true;
    }

    private static bool FixturesCollide(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        if ((a.CollidesWith & b.CollisionCategories) != Category.None) return (b.CollidesWith & a.CollisionCategories) != Category.None;
        return false;
    }

    /// <summary>Right before the library updates its contacts, in every step.</summary>
    private void UpdateSensorPairs()
    {
        var bp = world.ContactManager.BroadPhase;
        var pairs = CollectionsMarshal.AsSpan(_sensorPairs);
        int kept = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            if (!Refresh(ref p, bp)) continue;
            if (kept != i) pairs[kept] = p;
            kept++;
        }
        if (kept != pairs.Length) _sensorPairs.RemoveRange(kept, pairs.Length - kept);
    }

    /// <summary>The library's contact update for one trigger pair; false when the pair ends.</summary>
    private bool Refresh(ref SensorPair p, IBroadPhase bp)
    {
        Body ba = p.A.Body, bb = p.B.Body;
        if (!ba.Enabled || !bb.Enabled) return true;
        if (p.FilterFlag)
        {
            if (!BodiesCollide(bb, ba) || !FixturesCollide(p.A, p.B) || !ShouldCollide(p.A, p.B)) return false;
            p.FilterFlag = false;
        }
        bool activeA = ba.Awake && ba.BodyType != BodyType.Static;
        bool activeB = bb.Awake && bb.BodyType != BodyType.Static;
        if (!activeA && !activeB) return true;
        if (!bp.TestOverlap(p.ProxyA, p.ProxyB)) return false;
        p.Touching = Overlap(p.A.Shape, p.ChildA, ba, p.B.Shape, p.ChildB, bb);
        return true;
    }

    /// <summary>The library's sensor test (Collision.TestOverlap) on reused vertex buffers.</summary>
    private bool Overlap(Shape shapeA, int childA, Body bodyA, Shape shapeB, int childB, Body bodyB)
    {
        var proxyA = default(DistanceProxy);
        var proxyB = default(DistanceProxy);
        if (ShapeProxy(ref proxyA, _proxyA, shapeA, childA).Length == 0 || ShapeProxy(ref proxyB, _proxyB, shapeB, childB).Length == 0)
            return false;
        bodyA.GetTransform(out var xfA);
        bodyB.GetTransform(out var xfB);
        Distance.ComputeDistance(out var output, out _, new DistanceInput
        {
            ProxyA = proxyA,
            ProxyB = proxyB,
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = true,
        });
        return output.Distance < 1.1920929E-06f;
    }

    private void DropSensorPairs(int proxyId) => RemoveSensorPairs(proxyId, null);

    private void RemoveSensorPairs(int proxyId, Body? body)
    {
        var pairs = CollectionsMarshal.AsSpan(_sensorPairs);
        int kept = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            bool gone = body is null ? p.ProxyA == proxyId || p.ProxyB == proxyId : p.A.Body == body || p.B.Body == body;
            if (gone) continue;
            if (kept != i) pairs[kept] = p;
            kept++;
        }
        if (kept != pairs.Length) _sensorPairs.RemoveRange(kept, pairs.Length - kept);
    }

    private void FlagSensorPairs(int proxyId)
    {
        var pairs = CollectionsMarshal.AsSpan(_sensorPairs);
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i].ProxyA == proxyId || pairs[i].ProxyB == proxyId) pairs[i].FilterFlag = true;
    }

    /// <summary>A body about to change its type: the library destroys all its contacts.</summary>
    internal void BodyTypeChanging(Body body) => RemoveSensorPairs(-1, body);

    private void WakeSensorPartners(Body b)
    {
        foreach (var p in _sensorPairs)
        {
            var other = p.A.Body == b ? p.B.Body : p.B.Body == b ? p.A.Body : null;
            if (other is not null && other.BodyType != BodyType.Static) other.Awake = true;
        }
    }

    private sealed class SensorUpdater(PhysicsSystem system) : Controller
    {
        public override void Update(float dt) => system.UpdateSensorPairs();
    }

    /// <summary>The library's own broad phase, telling the system of new pairs and of removed and touched proxies.</summary>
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
