using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

/// <summary>
/// The 2D physics of one runtime: an Aether world stepped on every fixed step (0.02 s of game time,
/// so time scale 0 freezes it and 2 runs two steps per frame).
///
/// Each step: contact exits queued since the last step are delivered; objects moved from code since
/// the last step teleport their bodies; forces and gravity (times each body's scale) are applied; the
/// world steps; objects take their bodies' new poses; contact changes are delivered as callbacks.
/// Contacts are judged on the positions at the END of the step, so a falling body enters a trigger in
/// the very step whose integration carries it in.
///
/// Contact rule (as in the engine this mimics, by default): a pair reports anything only when at least
/// one of the two is a Dynamic body. Trigger or solid against a static collider, a Kinematic body against
/// a static collider or another Kinematic body: no contact, no callback.
///
/// Structural changes (enabling, disabling, destroying colliders and bodies, changing shapes) requested
/// inside a callback wait until the callbacks of that step are delivered. A collider leaving the
/// simulation (disabled, deactivated, destroyed, its body unsimulated) ends its pairs: the exits reach the
/// other side (and its own object when that is still active) at the next step, or at the latest in this
/// system's Update of the frame. An object marked for destruction makes no new contacts from the moment
/// Destroy is called, and its pairs exit at the next step.
/// </summary>
public sealed class PhysicsSystem : RuntimeSystem
{
    internal readonly World world;

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Collider2D> _removed = new();
    private readonly List<Rigidbody2D> _massDirty = new();
    private readonly ShapeSink _sink = new();
    private bool _locked;
    private long _enableSeq;
    private readonly uint[] _ignore = new uint[LayerMask.LayerCount];

    private Dictionary<long, Pair> _pairs = new();
    private Dictionary<long, Pair> _current = new();
    private List<ContactEvent> _events = new();
    private List<ContactEvent> _pendingExits = new();
    private List<ContactEvent> _dispatching = new();
    private readonly List<long> _keyScratch = new();
    private Component[] _receivers = new Component[8];

    private Vector2 _gravity = new(0f, -9.81f);

    public PhysicsSystem()
    {
        world = new World(AVector2.Zero);
        world.ContactManager.ContactFilter = ShouldCollide;
        _rayCallback = OnRayHit;
        _pointCallback = OnPointCandidate;
        _shapeCallback = OnShapeCandidate;
        _wakeCallback = OnWakeCandidate;
    }

    public override int Order => 50;

    /// <summary>World gravity in units per second squared; (0, -9.81) by default.</summary>
    public Vector2 gravity
    {
        get => _gravity;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) _gravity = value; }
    }

    /// <summary>Queries see triggers (true by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>A ray that starts inside a collider hits it at distance 0 (true by default).
    /// Rays of zero length are point queries and always do.</summary>
    public bool queriesStartInColliders { get; set; } = true;

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    // ------------------------------------------------------------------ registration

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        c.enableOrder = ++_enableSeq;
        _colliders.Add(c);
        c.dirty = false;
        MarkDirty(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        _colliders.Remove(c);
        DropPairs(c);
        _removed.Add(c);
    }

    internal void MarkDirty(Collider2D c)
    {
        if (!c.registered || c.dirty) return;
        c.dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        _bodies.Add(rb);
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        _bodies.Remove(rb);
        MarkDirty(rb);
    }

    internal void MarkDirty(Rigidbody2D rb)
    {
        if (rb.dirty) return;
        rb.dirty = true;
        _dirtyBodies.Add(rb);
    }

    private void MassDirty(Rigidbody2D rb)
    {
        if (rb.massDirty) return;
        rb.massDirty = true;
        _massDirty.Add(rb);
    }

    internal void ApplyMassNow(Rigidbody2D rb)
    {
        if (rb.body is not null) ApplyMass(rb);
    }

    /// <summary>Moves a body and its object at once (Rigidbody2D.position and rotation).</summary>
    internal void Teleport(Rigidbody2D rb, Vector2? position, float? angleDegrees)
    {
        var t = rb.transform;
        var (p, a) = AetherInterop.PoseOf(t);
        var b = rb.body;
        var np = position ?? (b is not null ? b.Position.ToXna() : p);
        float na = angleDegrees is { } deg ? deg * AetherInterop.Deg2Rad : b?.Rotation ?? a;
        AetherInterop.SetPose(t, np, na);
        if (b is null) return;
        b.SetTransform(np.ToAether(), na);
        if (b.BodyType != BodyType.Static) b.Awake = true;
        else WakeTouching(b);
        // The next sync sees the changed transform, finds the body already there and re-checks the shapes.
    }

    // ------------------------------------------------------------------ the frame

    protected internal override void FixedStep(float dt)
    {
        Flush();
        DispatchPending();
        SyncForQuery();

        PreStep(dt);
        world.Step(dt);
        PostStep(dt);
        // A step of zero length updates the contacts to the new positions without moving anything,
        // so callbacks describe where the bodies are now rather than where they were.
        world.Step(0f);
        StepCount++;
        WriteBack();

        CollectEvents();
        Dispatch(_events);
        Flush();
        DispatchPending();
    }

    protected internal override void Update()
    {
        // Exits of colliders switched off while the clock stands still still arrive.
        SyncForQuery();
        DispatchPending();
    }

    protected internal override void Shutdown()
    {
        world.Clear();
        _pairs.Clear();
        _pendingExits.Clear();
    }

    /// <summary>Brings the world up to date with the objects (moves, new and changed colliders).</summary>
    internal void SyncForQuery()
    {
        SyncTransforms();
        Flush();
    }

    private void PreStep(float dt)
    {
        var g = _gravity;
        foreach (var rb in _bodies)
        {
            var b = rb.body;
            if (b is null) continue;
            rb.preStepVelocity = b.LinearVelocity.ToXna();
            rb.awakeBeforeStep = b.Awake;
            if (b.BodyType == BodyType.Dynamic)
            {
                if (rb.pendingForce != Vector2.Zero) b.ApplyForce(rb.pendingForce.ToAether());
                if (rb.pendingTorque != 0f) b.ApplyTorque(rb.pendingTorque);
                if (rb.pendingForcesAt is { Count: > 0 } at)
                {
                    foreach (var (f, p) in at) b.ApplyForce(f.ToAether(), p.ToAether());
                    at.Clear();
                }
                rb.pendingForce = Vector2.Zero;
                rb.pendingTorque = 0f;
                // Gravity goes in as a velocity change so each body can scale it; the solver then damps
                // it in the same step, exactly as it would its own gravity.
                if (b.Awake && rb.gravityScale != 0f)
                {
                    var v = b.LinearVelocity;
                    b.LinearVelocity = new AVector2(v.X + g.X * rb.gravityScale * dt, v.Y + g.Y * rb.gravityScale * dt);
                }
                var c = rb.constraints;
                if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
                {
                    var v = b.LinearVelocity;
                    b.LinearVelocity = new AVector2((c & RigidbodyConstraints2D.FreezePositionX) != 0 ? 0 : v.X,
                                                    (c & RigidbodyConstraints2D.FreezePositionY) != 0 ? 0 : v.Y);
                    rb.frozenAt = b.Position.ToXna();
                }
            }
            else
            {
                rb.pendingForce = Vector2.Zero;
                rb.pendingTorque = 0f;
                rb.pendingForcesAt?.Clear();
            }
            if (b.BodyType == BodyType.Static) { rb.moveTarget = null; rb.moveRotationTarget = null; continue; }
            if (rb.moveTarget is { } target)
            {
                rb.keptVelocity = b.LinearVelocity.ToXna();
                b.LinearVelocity = ((target - b.Position.ToXna()) / dt).ToAether();
                b.Awake = true;
            }
            if (rb.moveRotationTarget is { } angle)
            {
                rb.keptAngularVelocity = b.AngularVelocity;
                b.AngularVelocity = (angle * AetherInterop.Deg2Rad - b.Rotation) / dt;
                b.Awake = true;
            }
        }
    }

    private void PostStep(float dt)
    {
        foreach (var rb in _bodies)
        {
            var b = rb.body;
            if (b is null || b.BodyType == BodyType.Static) continue;
            if (rb.moveTarget is not null || rb.moveRotationTarget is not null)
            {
                // Land exactly on the asked pose, then give the body its own motion back.
                var pos = rb.moveTarget is { } t ? t.ToAether() : b.Position;
                float angle = rb.moveRotationTarget is { } a ? a * AetherInterop.Deg2Rad : b.Rotation;
                b.SetTransform(pos, angle);
                if (rb.moveTarget is not null) b.LinearVelocity = rb.keptVelocity.ToAether();
                if (rb.moveRotationTarget is not null) b.AngularVelocity = rb.keptAngularVelocity;
                rb.moveTarget = null;
                rb.moveRotationTarget = null;
            }
            var c = rb.constraints;
            if (b.BodyType == BodyType.Dynamic && (c & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var p = b.Position;
                var v = b.LinearVelocity;
                bool fx = (c & RigidbodyConstraints2D.FreezePositionX) != 0, fy = (c & RigidbodyConstraints2D.FreezePositionY) != 0;
                var np = new AVector2(fx ? rb.frozenAt.X : p.X, fy ? rb.frozenAt.Y : p.Y);
                if (np.X != p.X || np.Y != p.Y) b.SetTransform(np, b.Rotation);
                b.LinearVelocity = new AVector2(fx ? 0 : v.X, fy ? 0 : v.Y);
            }
        }
    }

    /// <summary>Objects take their bodies' poses.</summary>
    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var b = rb.body;
            if (b is null || b.BodyType == BodyType.Static) continue;
            var t = rb.transform;
            // A body that slept through the whole step did not move (one that fell asleep in it did).
            if (!b.Awake && !rb.awakeBeforeStep && t.Version == rb.syncedVersion) continue;
            var (tp, ta) = AetherInterop.PoseOf(t);
            var bp = b.Position.ToXna();
            float ba = b.Rotation;
            if (tp == bp && MathF.Abs(AetherInterop.WrapAngle(ba - ta)) < 1e-6f) continue;
            AetherInterop.SetPose(t, bp, ba);
            rb.syncedVersion = t.Version;
            // The attached colliders moved with the object; their shapes relative to the body did not.
            foreach (var c in rb.colliders) c.syncedVersion = c.transform.Version;
        }
    }

    // ------------------------------------------------------------------ objects -> world

    private void SyncTransforms()
    {
        foreach (var rb in _bodies)
        {
            var b = rb.body;
            if (b is null) continue;
            var t = rb.transform;
            if (t.Version == rb.syncedVersion) continue;
            rb.syncedVersion = t.Version;
            var (pos, angle) = AetherInterop.PoseOf(t);
            float cur = b.Rotation;
            float da = AetherInterop.WrapAngle(angle - cur);
            if (pos == b.Position.ToXna() && MathF.Abs(da) < 1e-6f) continue;
            b.SetTransform(pos.ToAether(), cur + da);
            if (b.BodyType != BodyType.Static) b.Awake = true;
            else WakeTouching(b);
        }
        foreach (var c in _colliders)
        {
            if (c.dirty) continue;
            var t = c.transform;
            if (t.Version != c.syncedVersion)
            {
                c.syncedVersion = t.Version;
                var rb = c.FindRigidbody();
                if (!ReferenceEquals(rb, c.attached)) { MarkDirty(c); continue; }
                if (rb is not null && rb.body is null) continue;
                var (pos, angle) = AetherInterop.PoseOf(rb is not null ? rb.transform : t);
                var map = Affine2.FromMatrix(t.localToWorldMatrix).Then(Affine2.InversePose(pos, angle));
                if (!map.NearlyEquals(c.builtMap)) { MarkDirty(c); continue; }
                if (c.ownBody is { } own)
                {
                    float cur = own.Rotation;
                    float da = AetherInterop.WrapAngle(angle - cur);
                    if (pos != own.Position.ToXna() || MathF.Abs(da) >= 1e-6f)
                    {
                        own.SetTransform(pos.ToAether(), cur + da);
                        WakeTouching(own);
                        WakeAround(c);
                    }
                }
            }
            if (c.gameObject.layer != c.builtLayer)
            {
                c.builtLayer = c.gameObject.layer;
                Refilter(c);
            }
            var m = c.EffectiveMaterial;
            if (!ReferenceEquals(m, c.builtMaterial) || m.Version != c.builtMaterialVersion) RefreshMaterial(c, m);
        }
    }

    /// <summary>Applies pending structural changes. Never inside a step's callbacks.</summary>
    private void Flush()
    {
        if (_locked) return;
        if (_removed.Count > 0)
        {
            foreach (var c in _removed)
                if (!c.registered) RemoveFixtures(c, detach: true);
            _removed.Clear();
        }
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            rb.dirty = false;
            bool want = rb.registered && rb.simulated && !rb.IsDestroyed;
            if (want && rb.body is null)
            {
                CreateBody(rb);
                foreach (var c in rb.GetComponentsInChildren<Collider2D>()) MarkDirty(c);
            }
            else if (!want && rb.body is not null)
            {
                rb.KeepState();
                foreach (var c in rb.colliders) c.fixtures.Clear();
                world.Remove(rb.body);
                rb.body = null;
            }
            if (!want) foreach (var c in rb.colliders) MarkDirty(c);
        }
        _dirtyBodies.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.dirty = false;
            if (c.registered) Rebuild(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _massDirty.Count; i++) ApplyMass(_massDirty[i]);
        _massDirty.Clear();
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var (pos, angle) = AetherInterop.PoseOf(rb.transform);
        var b = world.CreateBody(pos.ToAether(), angle, BodyType.Dynamic);
        b.Tag = rb;
        rb.ConfigureBody(b);
        rb.body = b;
        rb.syncedVersion = rb.transform.Version;
        MassDirty(rb);
    }

    private void Rebuild(Collider2D c)
    {
        RemoveFixtures(c, detach: false);
        var rb = c.FindRigidbody();
        if (!ReferenceEquals(rb, c.attached))
        {
            if (c.attached is { } old) { old.colliders.Remove(c); MassDirty(old); }
            c.attached = rb;
            rb?.colliders.Add(c);
        }
        var t = c.transform;
        c.syncedVersion = t.Version;
        c.builtLayer = c.gameObject.layer;
        Body body;
        Vector2 pos;
        float angle;
        if (rb is not null)
        {
            DestroyOwnBody(c);
            if (rb.body is null) { DropPairs(c); return; }
            body = rb.body;
            (pos, angle) = AetherInterop.PoseOf(rb.transform);
        }
        else
        {
            (pos, angle) = AetherInterop.PoseOf(t);
            if (c.ownBody is null)
            {
                c.ownBody = world.CreateBody(pos.ToAether(), angle, BodyType.Static);
                c.ownBody.Tag = c;
            }
            else c.ownBody.SetTransform(pos.ToAether(), angle);
            body = c.ownBody;
        }
        var map = Affine2.FromMatrix(t.localToWorldMatrix).Then(Affine2.InversePose(pos, angle));
        c.builtMap = map;
        var m = c.EffectiveMaterial;
        c.builtMaterial = m;
        c.builtMaterialVersion = m.Version;
        _sink.Begin(body, c, map);
        try
        {
            c.EmitShapes(_sink);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A shape the solver refuses must not take the step down with it.
            Runtime.Log.Write(LogLevel.Error, $"{c.GetType().Name} on '{c.name}': could not build its shape ({e.Message}); it has none");
            RemoveFixtures(c, detach: false);
        }
        if (c.fixtures.Count == 0) DropPairs(c);
        if (rb is not null) MassDirty(rb);
        WakeAround(c);
    }

    private void RemoveFixtures(Collider2D c, bool detach)
    {
        foreach (var f in c.fixtures)
            if (f.Body is { World: not null } b) b.Remove(f);
        c.fixtures.Clear();
        if (!detach) return;
        DestroyOwnBody(c);
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            MassDirty(rb);
            c.attached = null;
        }
    }

    private void DestroyOwnBody(Collider2D c)
    {
        if (c.ownBody is null) return;
        world.Remove(c.ownBody);
        c.ownBody = null;
        c.fixtures.Clear();
    }

    /// <summary>Spreads the body's mass evenly over its solid shapes (triggers weigh nothing).</summary>
    private void ApplyMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        float area = 0f;
        foreach (var f in b.FixtureList) if (!f.IsSensor) area += f.Shape.MassData.Area;
        float density = area > 0f ? rb.mass / area : 0f;
        foreach (var f in b.FixtureList)
        {
            float d = f.IsSensor ? 0f : density;
            if (f.Shape.Density != d) f.Shape.Density = d;
        }
        b.ResetMassData();
        if (!(area > 0f)) b.Mass = rb.mass;
    }

    private static void Refilter(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            var keep = f.CollidesWith;
            f.CollidesWith = keep == Category.None ? Category.All : Category.None;
            f.CollidesWith = keep;
        }
    }

    private static void RefreshMaterial(Collider2D c, PhysicsMaterial2D m)
    {
        c.builtMaterial = m;
        c.builtMaterialVersion = m.Version;
        foreach (var f in c.fixtures)
        {
            f.Friction = m.friction;
            f.Restitution = m.bounciness;
            for (var e = f.Body.ContactList; e is not null; e = e.Next)
            {
                var contact = e.Contact;
                if (contact.FixtureA != f && contact.FixtureB != f) continue;
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    private static void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e is not null; e = e.Next)
            if (e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
    }

    // Sleeping bodies do not look for new contacts; wake those a new or moved shape now covers.
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private bool OnWakeCandidate(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static && !f.Body.Awake) f.Body.Awake = true;
        return true;
    }

    private void WakeAround(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            f.GetAABB(out var box, 0);
            world.QueryAABB(_wakeCallback, ref box);
        }
    }

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= LayerMask.LayerCount || layer2 is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(layer1 is < 0 or >= LayerMask.LayerCount ? nameof(layer1) : nameof(layer2), "Layers run from 0 to 31");
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore) return;
        if (ignore)
        {
            _ignore[layer1] |= 1u << layer2;
            _ignore[layer2] |= 1u << layer1;
        }
        else
        {
            _ignore[layer1] &= ~(1u << layer2);
            _ignore[layer2] &= ~(1u << layer1);
        }
        foreach (var c in _colliders)
        {
            int l = c.gameObject.layer;
            if (l == layer1 || l == layer2) Refilter(c);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < LayerMask.LayerCount && layer2 is >= 0 and < LayerMask.LayerCount && (_ignore[layer1] & (1u << layer2)) != 0;

    private bool LayersIgnored(Collider2D a, Collider2D b) => GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer);

    private bool ShouldCollide(Fixture fa, Fixture fb) =>
        fa.Tag is Collider2D a && fb.Tag is Collider2D b && a.registered && b.registered && !LayersIgnored(a, b);

    // ------------------------------------------------------------------ contacts -> callbacks

    private struct Pair
    {
        public Collider2D A, B;
        public bool Trigger;
        public Contact? Contact;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct ContactEvent
    {
        public EventKind Kind;
        public bool Trigger;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;   // as attached when the event arose (an exit may come after detaching)
        public int PointCount;
        public Vector2 Normal;   // from A towards B
        public Vector2 P0, P1;
        public Vector2 VelocityA, VelocityB;
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)y << 32) | (uint)x;
    }

    internal bool IsTouching(Collider2D a, Collider2D b) => a.registered && b.registered && _pairs.ContainsKey(Key(a, b));

    /// <summary>A collider or its object is on its way out (Destroy was called).</summary>
    private static bool GoingAway(Component c)
    {
        if (c.markedForDestroy || c.IsDestroyed) return true;
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.markedForDestroy || t.gameObject.IsDestroyed) return true;
        return false;
    }

    private void CollectEvents()
    {
        _current.Clear();
        var head = world.ContactList;
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching) continue;
            if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) continue;
            if (ReferenceEquals(ca, cb) || !ca.registered || !cb.registered) continue;
            if (LayersIgnored(ca, cb) || GoingAway(ca) || GoingAway(cb)) continue;
            long key = Key(ca, cb);
            if (_current.ContainsKey(key)) continue;
            bool aFirst = ca.InstanceId < cb.InstanceId;
            _current[key] = new Pair
            {
                A = aFirst ? ca : cb,
                B = aFirst ? cb : ca,
                Trigger = ca.isTrigger || cb.isTrigger,
                Contact = contact,
            };
        }
        foreach (var (key, cur) in _current)
        {
            if (_pairs.TryGetValue(key, out var prev))
            {
                if (prev.Trigger == cur.Trigger) { _events.Add(MakeEvent(EventKind.Stay, cur)); continue; }
                _events.Add(MakeEvent(EventKind.Exit, prev));
                AdjustPairCount(prev, -1);
            }
            _events.Add(MakeEvent(EventKind.Enter, cur));
            AdjustPairCount(cur, +1);
        }
        foreach (var (key, prev) in _pairs)
        {
            if (_current.ContainsKey(key)) continue;
            _events.Add(MakeEvent(EventKind.Exit, prev));
            AdjustPairCount(prev, -1);
        }
        (_pairs, _current) = (_current, _pairs);
        _current.Clear();
    }

    private static void AdjustPairCount(in Pair p, int delta)
    {
        p.A.pairCount += delta;
        p.B.pairCount += delta;
    }

    private ContactEvent MakeEvent(EventKind kind, in Pair p)
    {
        var e = new ContactEvent { Kind = kind, Trigger = p.Trigger, A = p.A, B = p.B, BodyA = p.A.attached, BodyB = p.B.attached };
        bool before = kind == EventKind.Enter;
        e.VelocityA = VelocityOf(p.A, before);
        e.VelocityB = VelocityOf(p.B, before);
        if (!p.Trigger && p.Contact is { } contact && kind != EventKind.Exit)
        {
            int n = contact.Manifold.PointCount;
            if (n > 0)
            {
                contact.GetWorldManifold(out var normal, out var points);
                var nn = normal.ToXna();
                if (!ReferenceEquals(contact.FixtureA.Tag, p.A)) nn = -nn;
                e.Normal = nn;
                e.PointCount = Math.Min(n, 2);
                e.P0 = points[0].ToXna();
                if (n > 1) e.P1 = points[1].ToXna();
            }
        }
        return e;
    }

    private static Vector2 VelocityOf(Collider2D c, bool beforeStep)
    {
        var rb = c.attached;
        if (rb?.body is not { } b || b.BodyType == BodyType.Static) return Vector2.Zero;
        return beforeStep ? rb.preStepVelocity : b.LinearVelocity.ToXna();
    }

    private void DropPairs(Collider2D c)
    {
        if (c.pairCount <= 0) return;
        _keyScratch.Clear();
        foreach (var (key, p) in _pairs)
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            var p = _pairs[key];
            _pairs.Remove(key);
            AdjustPairCount(p, -1);
            p.Contact = null;
            _pendingExits.Add(MakeEvent(EventKind.Exit, p));
        }
        c.pairCount = 0;
    }

    private void DispatchPending()
    {
        for (int round = 0; round < 8 && _pendingExits.Count > 0; round++)
        {
            (_dispatching, _pendingExits) = (_pendingExits, _dispatching);
            Dispatch(_dispatching);
            Flush();
        }
    }

    private void Dispatch(List<ContactEvent> events)
    {
        if (events.Count == 0) return;
        _locked = true;
        try
        {
            for (int i = 0; i < events.Count; i++) Deliver(events[i]);
        }
        finally
        {
            _locked = false;
            events.Clear();
        }
    }

    private void Deliver(in ContactEvent e)
    {
        // Enters of this step still arrive when a collider left in an earlier callback (its exit follows);
        // stays of such a pair do not.
        if (e.Kind == EventKind.Stay && (!e.A.registered || !e.B.registered)) return;
        Collision2D? forA = null, forB = null;
        DeliverSide(e, e.A, e.B, e.BodyA, true, ref forA);
        DeliverSide(e, e.B, e.A, e.BodyB, false, ref forB);
    }

    private void DeliverSide(in ContactEvent e, Collider2D self, Collider2D other, Rigidbody2D? rb, bool selfIsA, ref Collision2D? collision)
    {
        var go = self.gameObject;
        DeliverTo(go, e, self, other, selfIsA, ref collision);
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.gameObject, go))
            DeliverTo(rb.gameObject, e, self, other, selfIsA, ref collision);
    }

    private void DeliverTo(GameObject go, in ContactEvent e, Collider2D self, Collider2D other, bool selfIsA, ref Collision2D? collision)
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.markedForDestroy) return;
        var list = go.components;
        int n = list.Count;
        if (n == 0) return;
        if (_receivers.Length < n) _receivers = new Component[Math.Max(n, _receivers.Length * 2)];
        list.CopyTo(_receivers);
        for (int i = 0; i < n; i++)
        {
            var c = _receivers[i];
            _receivers[i] = null!;
            if (c is null || c.IsDestroyed || c.markedForDestroy) continue;
            try
            {
                if (e.Trigger)
                {
                    switch (e.Kind)
                    {
                        case EventKind.Enter: (c as ITriggerEnter2D)?.OnTriggerEnter2D(other); break;
                        case EventKind.Stay: (c as ITriggerStay2D)?.OnTriggerStay2D(other); break;
                        default: (c as ITriggerExit2D)?.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    switch (e.Kind)
                    {
                        case EventKind.Enter: if (c is ICollisionEnter2D ce) ce.OnCollisionEnter2D(collision ??= MakeCollision(e, self, other, selfIsA)); break;
                        case EventKind.Stay: if (c is ICollisionStay2D cs) cs.OnCollisionStay2D(collision ??= MakeCollision(e, self, other, selfIsA)); break;
                        default: if (c is ICollisionExit2D cx) cx.OnCollisionExit2D(collision ??= MakeCollision(e, self, other, selfIsA)); break;
                    }
                }
            }
            catch (Exception ex)
            {
                // Clear the rest of the buffer before the error may leave this loop.
                for (int j = i + 1; j < n; j++) _receivers[j] = null!;
                Runtime.OnComponentError(c, ex);
            }
        }
    }

    private static Collision2D MakeCollision(in ContactEvent e, Collider2D self, Collider2D other, bool selfIsA)
    {
        var selfVel = selfIsA ? e.VelocityA : e.VelocityB;
        var otherVel = selfIsA ? e.VelocityB : e.VelocityA;
        var rel = otherVel - selfVel;
        // The normal points from the other surface towards the receiver.
        var normal = selfIsA ? -e.Normal : e.Normal;
        var points = e.PointCount == 0 ? Array.Empty<ContactPoint2D>() : new ContactPoint2D[e.PointCount];
        for (int i = 0; i < points.Length; i++)
            points[i] = new ContactPoint2D(i == 0 ? e.P0 : e.P1, normal, other, self, rel);
        return new Collision2D(other, self, rel, points);
    }

    // ------------------------------------------------------------------ queries

    private readonly List<RaycastHit2D> _hits = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _shapeCallback;
    private int _qMask;
    private float _qMinDepth, _qMaxDepth, _qLength;
    private Vector2 _qPoint, _qNormal;
    private Shape? _qShape;
    private ATransform _qShapeXf;
    private readonly CircleShape _queryCircle = new(0.5f, 1f);

    private bool Accept(Collider2D c, int mask)
    {
        if (!c.registered || !c) return false;
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        float z = c.transform.position.Z;
        return z >= _qMinDepth && z <= _qMaxDepth;
    }

    private void AddHit(Collider2D c, Vector2 point, Vector2 normal, float distance)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            if (!ReferenceEquals(_hits[i].collider, c)) continue;
            if (distance < _hits[i].distance) _hits[i] = new RaycastHit2D { collider = c, point = point, normal = normal, distance = distance };
            return;
        }
        _hits.Add(new RaycastHit2D { collider = c, point = point, normal = normal, distance = distance });
    }

    private float OnRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accept(c, _qMask)) return -1f;
        AddHit(c, point.ToXna(), normal.ToXna(), fraction * _qLength);
        return 1f;
    }

    private bool OnPointCandidate(Fixture f)
    {
        if (f.Tag is Collider2D c && Accept(c, _qMask))
        {
            var p = _qPoint.ToAether();
            if (f.TestPoint(ref p)) AddHit(c, _qPoint, _qNormal, 0f);
        }
        return true;
    }

    private bool OnShapeCandidate(Fixture f)
    {
        if (f.Tag is Collider2D c && Accept(c, _qMask))
        {
            f.Body.GetTransform(out var xf);
            if (Collision.TestOverlap(_qShape!, 0, f.Shape, 0, ref _qShapeXf, ref xf)) AddHit(c, _qPoint, Vector2.Zero, 0f);
        }
        return true;
    }

    private void BeginQuery(int mask, float minDepth, float maxDepth)
    {
        SyncForQuery();
        _hits.Clear();
        _qMask = mask;
        _qMinDepth = float.IsNaN(minDepth) ? float.NegativeInfinity : minDepth;
        _qMaxDepth = float.IsNaN(maxDepth) ? float.PositiveInfinity : maxDepth;
    }

    private void PointHits(Vector2 point, Vector2 normal)
    {
        _qPoint = point;
        _qNormal = normal;
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(_pointCallback, ref box);
    }

    /// <summary>How far a ray from here must reach to pass every shape in the world.</summary>
    private float Reach(Vector2 origin)
    {
        float best = 0f;
        foreach (var c in _colliders)
            foreach (var f in c.fixtures)
            {
                f.GetAABB(out var box, 0);
                float dx = MathF.Max(MathF.Abs(box.LowerBound.X - origin.X), MathF.Abs(box.UpperBound.X - origin.X));
                float dy = MathF.Max(MathF.Abs(box.LowerBound.Y - origin.Y), MathF.Abs(box.UpperBound.Y - origin.Y));
                best = MathF.Max(best, dx * dx + dy * dy);
            }
        return best > 0f ? MathF.Sqrt(best) + 1f : 0f;
    }

    private void RayHits(Vector2 origin, Vector2 direction, float distance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return;
        float len = direction.Length();
        bool pointOnly = !(len > 1e-9f) || !float.IsFinite(len) || !(distance > 0f);
        var dir = pointOnly ? Vector2.Zero : direction / len;
        if (pointOnly || queriesStartInColliders) PointHits(origin, -dir);
        if (pointOnly) return;
        float reach = float.IsPositiveInfinity(distance) ? Reach(origin) : distance;
        if (!(reach > 0f)) return;
        _qLength = reach;
        world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * reach).ToAether());
    }

    /// <summary>Nearest first; at equal distance the collider closest to the camera (smallest z), then the most recently enabled.</summary>
    private int CompareHits(RaycastHit2D x, RaycastHit2D y)
    {
        if (MathF.Abs(x.distance - y.distance) > 1e-5f) return x.distance.CompareTo(y.distance);
        float zx = x.collider!.transform.position.Z, zy = y.collider!.transform.position.Z;
        if (zx != zy) return zx.CompareTo(zy);
        return y.collider.enableOrder.CompareTo(x.collider.enableOrder);
    }

    private RaycastHit2D Best(float distanceForFraction)
    {
        if (_hits.Count == 0) return default;
        var best = _hits[0];
        for (int i = 1; i < _hits.Count; i++)
            if (CompareHits(_hits[i], best) < 0) best = _hits[i];
        _hits.Clear();
        best.fraction = Fraction(best.distance, distanceForFraction);
        return best;
    }

    private RaycastHit2D[] All(float distanceForFraction)
    {
        var arr = _hits.ToArray();
        _hits.Clear();
        Array.Sort(arr, CompareHits);
        for (int i = 0; i < arr.Length; i++) arr[i].fraction = Fraction(arr[i].distance, distanceForFraction);
        return arr;
    }

    private static float Fraction(float d, float limit) => float.IsFinite(limit) && limit > 0f ? d / limit : 0f;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        RayHits(origin, direction, distance);
        return Best(distance);
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        RayHits(origin, direction, distance);
        return All(distance);
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        PointHits(point, Vector2.Zero);
        return Best(0f).collider;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        PointHits(point, Vector2.Zero);
        return Colliders(All(0f));
    }

    private static Collider2D[] Colliders(RaycastHit2D[] hits)
    {
        var result = new Collider2D[hits.Length];
        for (int i = 0; i < hits.Length; i++) result[i] = hits[i].collider!;
        return result;
    }

    private void ShapeHits(Shape shape, Vector2 center, float angle, AABB box)
    {
        _qShape = shape;
        _qPoint = center;
        _qShapeXf = new ATransform(center.ToAether(), angle);
        world.QueryAABB(_shapeCallback, ref box);
        _qShape = null;
    }

    private bool CircleQuery(Vector2 point, float radius)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !(radius >= 0f) || !float.IsFinite(radius)) return false;
        _queryCircle.Radius = MathF.Max(radius, 1e-5f);
        var box = new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius));
        ShapeHits(_queryCircle, point, 0f, box);
        return true;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return CircleQuery(point, radius) ? Best(0f).collider : null;
    }

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return CircleQuery(point, radius) ? Colliders(All(0f)) : Array.Empty<Collider2D>();
    }

    private bool BoxQuery(Vector2 point, Vector2 size, float angleDegrees)
    {
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(hx) || !float.IsFinite(hy) || !float.IsFinite(angleDegrees)) return false;
        hx = MathF.Max(hx, 1e-3f);
        hy = MathF.Max(hy, 1e-3f);
        var verts = new nkast.Aether.Physics2D.Common.Vertices(4)
        {
            new AVector2(-hx, -hy), new AVector2(hx, -hy), new AVector2(hx, hy), new AVector2(-hx, hy),
        };
        var shape = new PolygonShape(verts, 1f);
        float a = angleDegrees * AetherInterop.Deg2Rad;
        float cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
        float ex = hx * cos + hy * sin, ey = hx * sin + hy * cos;
        var box = new AABB(new AVector2(point.X - ex, point.Y - ey), new AVector2(point.X + ex, point.Y + ey));
        ShapeHits(shape, point, a, box);
        return true;
    }

    public Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return BoxQuery(point, size, angle) ? Best(0f).collider : null;
    }

    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask, float minDepth, float maxDepth)
    {
        BeginQuery(layerMask, minDepth, maxDepth);
        return BoxQuery(point, size, angle) ? Colliders(All(0f)) : Array.Empty<Collider2D>();
    }

    /// <summary>
    /// The 2D colliders a 3D ray (from a camera) passes through: a point query where the ray crosses
    /// the plane z = 0 (for a camera looking straight along z: at the ray's XY), ordered by how far
    /// along the ray each collider's depth lies, then the most recently enabled.
    /// </summary>
    public RaycastHit2D[] GetRayIntersectionAll(Ray ray, float distance, int layerMask)
    {
        var o = ray.Position;
        var d = ray.Direction;
        float len = d.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return Array.Empty<RaycastHit2D>();
        d /= len;
        if (MathF.Abs(d.Z) < 1e-6f)
            return RaycastAll(new Vector2(o.X, o.Y), new Vector2(d.X, d.Y), distance, layerMask, float.NegativeInfinity, float.PositiveInfinity);
        var onPlane = MathF.Abs(d.X) < 1e-6f && MathF.Abs(d.Y) < 1e-6f ? o : o + d * (-o.Z / d.Z);
        var p = new Vector2(onPlane.X, onPlane.Y);
        BeginQuery(layerMask, float.NegativeInfinity, float.PositiveInfinity);
        PointHits(p, Vector2.Zero);
        var result = new List<RaycastHit2D>(_hits.Count);
        foreach (var h in _hits)
        {
            float t = (h.collider!.transform.position.Z - o.Z) / d.Z;
            if (t < 0f || t > distance) continue;
            result.Add(new RaycastHit2D { collider = h.collider, point = p, distance = t });
        }
        _hits.Clear();
        result.Sort((x, y) => x.distance != y.distance ? x.distance.CompareTo(y.distance) : y.collider!.enableOrder.CompareTo(x.collider!.enableOrder));
        return result.ToArray();
    }

    public RaycastHit2D GetRayIntersection(Ray ray, float distance, int layerMask)
    {
        var all = GetRayIntersectionAll(ray, distance, layerMask);
        return all.Length > 0 ? all[0] : default;
    }
}
