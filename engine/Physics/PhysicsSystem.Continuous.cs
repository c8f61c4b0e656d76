using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CakeGame.Engine;

// Continuous collision that allocates nothing.
//
// The library's time-of-impact pass builds two new distance proxies (vertex arrays) for every solid
// contact it looks at, in every step, and a new pair array for every impact it solves. So the engine
// runs that pass itself: the library's is muted for the step (the bodies that make a contact eligible
// ignore it while the world steps), and right after the step the engine's runs the same algorithm in
// the same order with the same float operations, on proxies filled from reused buffers, calling the
// library's own pieces for the rest (contact updates, the sub-step's island solve, new pairs). Between
// the library's pass and the end of its step only forces are cleared, which the pass never reads.
//
// Most steps have no contact near an impact. Before the pass every contact it would look at is checked
// for a clearance the sweep cannot close: the distance between the two shapes with the one carried
// along the whole relative translation of the step, less what their turning can move any vertex. When
// every one is clear, the pass would find no impact and change nothing, so it is not run.
public sealed partial class PhysicsSystem
{
    // The pass's own figures: target separation max(slop, radii - 3 slop), tolerance a quarter slop.
    private const float ToiLinearSlop = 0.005f;
    private const float ToiTolerance = 0.25f * ToiLinearSlop;
    // Kept above the pass's threshold so float error in either distance cannot bring a touch.
    private const float ClearMargin = ToiLinearSlop;
    // The library's island sizes for a sub-step, and the time of impact it takes as the step's end.
    private const int ToiIslandBodies = 64, ToiIslandContacts = 32;
    private const float ToiStepEnd = 0.9999988f;

    private readonly List<Body> _ccdMuted = new();
    private readonly Vector2Buffers _proxyA = new(), _proxyB = new();
    private readonly TOIInput _toiInput = new();

    /// <summary>The library runs its own time-of-impact pass (true), as it does alone; false runs the engine's.</summary>
    internal bool continuousInLibrary;

    /// <summary>Skip the engine's pass where it changes nothing (true); false runs it in every step.</summary>
    internal bool continuousShortcut = true;

    /// <summary>Steps whose time-of-impact pass was skipped as changing nothing (for tests and benches).</summary>
    internal long ContinuousPassesSkipped { get; private set; }

    /// <summary>Impacts the engine's pass solved (for tests).</summary>
    internal long ContinuousImpacts { get; private set; }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(Body body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int ToiCountOf(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float ToiOf(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool ToiFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetToiFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool IslandFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetIslandFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void UpdateContact(Contact contact, ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    private static extern void SetLocked(World world, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    private void StepWorld(float dt)
    {
        bool ours = !continuousInLibrary && dt > 0f && world.Enabled && AetherSettings.ContinuousPhysics && OwnPassAvailable();
        if (ours) MuteContinuous();
        try { world.Step(dt); }
        finally { UnmuteContinuous(); }
        if (!ours) return;
        if (continuousShortcut && EveryToiContactClear())
        {
            ContinuousPassesSkipped++;
            return;
        }
        // Callbacks can run in the pass (contact updates, new pairs): the world is locked for them as in its step.
        SetLocked(world, true);
        try { SolveImpacts(dt); }
        finally { SetLocked(world, false); }
    }

    private bool _ownPassMissingLogged;

    private bool OwnPassAvailable()
    {
        if (IslandImpact.Solve is not null) return true;
        if (!_ownPassMissingLogged)
        {
            _ownPassMissingLogged = true;
            Runtime?.Log.Write(LogLevel.Warning, $"physics: the library's own time-of-impact pass runs ({IslandImpact.Problem})");
        }
        return false;
    }

    /// <summary>Exactly the bodies that make a contact eligible for the library's pass (static, kinematic, bullets) ignore it.</summary>
    private void MuteContinuous()
    {
        var bodies = world.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IgnoreCCD || (b.BodyType == BodyType.Dynamic && !b.IsBullet)) continue;
            b.IgnoreCCD = true;
            _ccdMuted.Add(b);
        }
    }

    private void UnmuteContinuous()
    {
        for (int i = 0; i < _ccdMuted.Count; i++) _ccdMuted[i].IgnoreCCD = false;
        _ccdMuted.Clear();
    }

    /// <summary>
    /// The time-of-impact pass: over and over, the contact whose bodies meet first within the step is found,
    /// both bodies are moved back to that moment, and the pair with the contacts around it is solved for the
    /// rest of the step; until no contact meets before the step's end.
    /// </summary>
    private void SolveImpacts(float dt)
    {
        var manager = world.ContactManager;
        var head = manager.ContactList;
        var bodies = world.BodyList;
        world.Island.Reset(ToiIslandBodies, ToiIslandContacts, 0, manager);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            InIsland(b) = false;
            SweepOf(b).Alpha0 = 0f;
        }
        for (var c = head.Next; c != head; c = c.Next)
        {
            SetIslandFlag(c, false);
            SetToiFlag(c, false);
            ToiCountOf(c) = 0;
            ToiOf(c) = 1f;
        }
        while (true)
        {
            Contact? first = null;
            float firstAlpha = 1f;
            for (var c = head.Next; c != head; c = c.Next)
            {
                if (!c.Enabled || ToiCountOf(c) > AetherSettings.MaxSubSteps) continue;
                float alpha;
                if (ToiFlag(c)) alpha = ToiOf(c);
                else
                {
                    var fa = c.FixtureA;
                    var fb = c.FixtureB;
                    if (fa.IsSensor || fb.IsSensor) continue;
                    var ba = fa.Body;
                    var bb = fb.Body;
                    var typeA = ba.BodyType;
                    var typeB = bb.BodyType;
                    bool activeA = ba.Awake && typeA != BodyType.Static;
                    bool activeB = bb.Awake && typeB != BodyType.Static;
                    if (!activeA && !activeB) continue;
                    bool ccdA = (ba.IsBullet || typeA != BodyType.Dynamic) && !ba.IgnoreCCD;
                    bool ccdB = (bb.IsBullet || typeB != BodyType.Dynamic) && !bb.IgnoreCCD;
                    if (!ccdA && !ccdB) continue;
                    alpha = ImpactTime(c, fa, ba, fb, bb);
                }
                if (alpha < firstAlpha)
                {
                    first = c;
                    firstAlpha = alpha;
                }
            }
            if (first is null || ToiStepEnd < firstAlpha) break;
            SolveImpact(first, firstAlpha, dt);
        }
    }

    /// <summary>When in the step (0 to 1) the contact's shapes first touch, 1 for never; kept on the contact.</summary>
    private float ImpactTime(Contact c, Fixture fa, Body ba, Fixture fb, Body bb)
    {
        // Both sweeps start at the later of their starts.
        ref var sa = ref SweepOf(ba);
        ref var sb = ref SweepOf(bb);
        float alpha0 = sa.Alpha0;
        if (sa.Alpha0 < sb.Alpha0)
        {
            alpha0 = sb.Alpha0;
            sa.Advance(alpha0);
        }
        else if (sb.Alpha0 < sa.Alpha0)
        {
            alpha0 = sa.Alpha0;
            sb.Advance(alpha0);
        }
        var input = _toiInput;
        ShapeProxy(ref input.ProxyA, _proxyA, fa.Shape, c.ChildIndexA);
        ShapeProxy(ref input.ProxyB, _proxyB, fb.Shape, c.ChildIndexB);
        input.SweepA = sa;
        input.SweepB = sb;
        input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
        float t = output.T;
        float alpha = ToiOf(c) = output.State != TOIOutputState.Touching ? 1f : Math.Min(alpha0 + (1f - alpha0) * t, 1f);
        SetToiFlag(c, true);
        return alpha;
    }

    /// <summary>Moves the contact's bodies to its time of impact and solves them with what they touch for the rest of the step.</summary>
    private void SolveImpact(Contact contact, float alpha, float dt)
    {
        var manager = world.ContactManager;
        var island = world.Island;
        var ba = contact.FixtureA.Body;
        var bb = contact.FixtureB.Body;
        var keptA = SweepOf(ba);
        var keptB = SweepOf(bb);
        Advance(ba, alpha);
        Advance(bb, alpha);
        UpdateContact(contact, manager);
        SetToiFlag(contact, false);
        ToiCountOf(contact)++;
        if (!contact.Enabled || !contact.IsTouching)
        {
            // Disabled by a callback, or not touching after all: this contact is done for the step.
            contact.Enabled = false;
            SweepOf(ba) = keptA;
            SweepOf(bb) = keptB;
            SynchronizeTransform(ba);
            SynchronizeTransform(bb);
            return;
        }
        ba.Awake = true;
        bb.Awake = true;
        // The pair are the island's first two bodies (0 and 1); bodies added below are others.
        island.Clear();
        island.Add(ba);
        island.Add(bb);
        island.Add(contact);
        InIsland(ba) = true;
        InIsland(bb) = true;
        SetIslandFlag(contact, true);
        AddTouching(island, ba, alpha, manager);
        AddTouching(island, bb, alpha, manager);

        float subDt = (1f - alpha) * dt;
        IslandImpact.Solve!(island, subDt, 1f / subDt, AetherSettings.TOIPositionIterations, AetherSettings.TOIVelocityIterations, 0, 1);
        ContinuousImpacts++;

        for (int i = 0; i < island.BodyCount; i++)
        {
            var b = island.Bodies[i];
            InIsland(b) = false;
            if (b.BodyType != BodyType.Dynamic) continue;
            SynchronizeFixtures(b);
            // Its contacts are looked at again in the next round.
            for (var e = b.ContactList; e is not null; e = e.Next)
            {
                SetToiFlag(e.Contact, false);
                SetIslandFlag(e.Contact, false);
            }
        }
        FindNewContacts(manager);
    }

    /// <summary>The contacts of a dynamic body with a static or kinematic body, or with a bullet on either side, that
    /// touch at the time of impact join the island; for the others the other body goes back where it was.</summary>
    private static void AddTouching(Island island, Body body, float alpha, ContactManager manager)
    {
        if (body.BodyType != BodyType.Dynamic) return;
        for (var e = body.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) break;
            if (IslandFlag(c)) continue;
            var other = e.Other;
            if ((other.BodyType == BodyType.Dynamic && !body.IsBullet && !other.IsBullet) || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            var kept = SweepOf(other);
            if (!InIsland(other)) Advance(other, alpha);
            UpdateContact(c, manager);
            if (!c.Enabled || !c.IsTouching)
            {
                SweepOf(other) = kept;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(c, true);
            island.Add(c);
            if (InIsland(other)) continue;
            InIsland(other) = true;
            if (other.BodyType != BodyType.Static) other.Awake = true;
            island.Add(other);
        }
    }

    /// <summary>
    /// The island's sub-step solve, which takes the library's internal step record: called through a method built
    /// once that fills the record (the accessor attributes cannot name a value type the library does not show).
    /// Null when the library does not have it as expected; its own pass then runs.
    /// </summary>
    private static class IslandImpact
    {
        public delegate void SolveCall(Island island, float dt, float invDt, int positionIterations, int velocityIterations, int indexA, int indexB);

        public static readonly SolveCall? Solve = Build(out Problem);
        public static readonly string? Problem;

        private static SolveCall? Build(out string? problem)
        {
            problem = null;
            try
            {
                const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                var step = typeof(Island).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
                var solve = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic, [step.MakeByRefType(), typeof(int), typeof(int)])
                    ?? throw new MissingMethodException(nameof(Island), "SolveTOI");
                FieldInfo Field(string name) => step.GetField(name, Fields) ?? throw new MissingFieldException(step.Name, name);
                var method = new DynamicMethod("SolveIslandImpact", null,
                    [typeof(Island), typeof(float), typeof(float), typeof(int), typeof(int), typeof(int), typeof(int)], typeof(Island).Module, skipVisibility: true);
                var il = method.GetILGenerator();
                var record = il.DeclareLocal(step);
                il.Emit(OpCodes.Ldloca_S, record);
                il.Emit(OpCodes.Initobj, step);
                void Store(string field, OpCode load, object? operand)
                {
                    il.Emit(OpCodes.Ldloca_S, record);
                    switch (operand)
                    {
                        case null: il.Emit(load); break;
                        case float f: il.Emit(load, f); break;
                        case byte b: il.Emit(load, b); break;
                    }
                    il.Emit(OpCodes.Stfld, Field(field));
                }
                // As the library's pass fills it: no warm start, the sub-step's own length and ratio 1.
                Store("dt", OpCodes.Ldarg_1, null);
                Store("inv_dt", OpCodes.Ldarg_2, null);
                Store("dtRatio", OpCodes.Ldc_R4, 1f);
                Store("positionIterations", OpCodes.Ldarg_3, null);
                Store("velocityIterations", OpCodes.Ldarg_S, (byte)4);
                Store("warmStarting", OpCodes.Ldc_I4_0, null);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldloca_S, record);
                il.Emit(OpCodes.Ldarg_S, (byte)5);
                il.Emit(OpCodes.Ldarg_S, (byte)6);
                il.Emit(OpCodes.Callvirt, solve);
                il.Emit(OpCodes.Ret);
                return method.CreateDelegate<SolveCall>();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message;
                return null;
            }
        }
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
    /// Fills a proxy as the library's own constructor does (the shape's core vertices and radius), from a reused
    /// buffer; returns its vertices, none for a shape the library does not know.
    /// </summary>
    private static AVector2[] ShapeProxy(ref DistanceProxy proxy, Vector2Buffers buffers, Shape shape, int child)
    {
        AVector2[] verts;
        switch (shape.ShapeType)
        {
            case ShapeType.Circle:
                verts = buffers.Get(1);
                verts[0] = ((CircleShape)shape).Position;
                break;
            case ShapeType.Polygon:
                var polygon = ((PolygonShape)shape).Vertices;
                verts = buffers.Get(polygon.Count);
                for (int i = 0; i < polygon.Count; i++) verts[i] = polygon[i];
                break;
            case ShapeType.Chain:
                var chain = ((ChainShape)shape).Vertices;
                verts = buffers.Get(2);
                verts[0] = chain[child];
                verts[1] = child + 1 < chain.Count ? chain[child + 1] : chain[0];
                break;
            case ShapeType.Edge:
                var edge = (EdgeShape)shape;
                verts = buffers.Get(2);
                verts[0] = edge.Vertex1;
                verts[1] = edge.Vertex2;
                break;
            default:
                VerticesOf(ref proxy) = [];
                RadiusOf(ref proxy) = 0f;
                return [];
        }
        VerticesOf(ref proxy) = verts;
        RadiusOf(ref proxy) = shape.Radius;
        return verts;
    }

    /// <summary>
    /// Fills a proxy with the shape's core vertices, and the same moved by <paramref name="shift"/> when it is not
    /// zero; returns how far turning by <paramref name="turned"/> radians can move a vertex, or NaN for a shape
    /// with none (the pass then runs).
    /// </summary>
    private static float Fill(ref DistanceProxy proxy, Vector2Buffers buffers, Shape shape, int child, AVector2 centre, AVector2 shift, float turned)
    {
        var core = ShapeProxy(ref proxy, buffers, shape, child);
        int count = core.Length;
        if (count == 0) return float.NaN;
        bool moved = shift.X != 0f || shift.Y != 0f;
        var verts = moved ? buffers.Get(count * 2) : core;
        float reach = 0f;
        for (int i = 0; i < count; i++)
        {
            var v = core[i];
            if (moved)
            {
                verts[i] = v;
                verts[count + i] = new AVector2(v.X + shift.X, v.Y + shift.Y);
            }
            float dx = v.X - centre.X, dy = v.Y - centre.Y;
            reach = MathF.Max(reach, MathF.Sqrt(dx * dx + dy * dy));
        }
        VerticesOf(ref proxy) = verts;
        return reach * turned;
    }

    /// <summary>Vertex arrays of every length asked for so far, made once each (a proxy's length is its count).</summary>
    private sealed class Vector2Buffers
    {
        private AVector2[]?[] _byLength = Made(AetherSettings.MaxPolygonVertices);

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
}
