using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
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
public sealed partial class PhysicsSystem : RuntimeSystem
{
    internal readonly World world;
    private readonly NotifyingBroadPhase _broadPhase;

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


    private Vector2 _gravity = new(0f, -9.81f);

    public PhysicsSystem()
    {
        var broadPhase = _broadPhase = new NotifyingBroadPhase();
        world = new World(broadPhase) { Gravity = AVector2.Zero };
        world.ContactManager.ContactFilter = ShouldCollide;
        InitTriggers(broadPhase);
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

    /// <summary>Solid contact callbacks all receive one record, rewritten for each call (off by default): no
    /// record is made per callback, and a handler must not keep it, nor its <see cref="Collision2D.contacts"/>,
    /// past its call.</summary>
    public bool reuseCollisionCallbacks { get; set; }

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

    protected internal override bool HeldWhileSceneActivates => true;

    protected internal override void FixedStep(float dt)
    {
        Flush();
        DispatchPending();
        SyncForQuery();

        PreStep(dt);
        StepWorld(dt);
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
        if (!_buffersSized || !s_libraryWarm) PrepareFirstUse();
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
                MarkCollidersDirty(rb.gameObject);
            }
            else if (!want && rb.body is not null)
            {
                rb.KeepState();
                // The fixtures come off while the body is still in the world (the library needs it to).
                foreach (var c in rb.colliders) Park(c);
                world.Remove(rb.body);
                rb.parkedBody = rb.IsDestroyed ? null : rb.body;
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

    private void MarkCollidersDirty(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (!c.markedForDestroy && c is Collider2D collider) MarkDirty(collider);
        foreach (var child in go.transform.children) MarkCollidersDirty(child.gameObject);
    }

    private void CreateBody(Rigidbody2D rb)
    {
        var (pos, angle) = AetherInterop.PoseOf(rb.transform);
        var b = rb.parkedBody;
        rb.parkedBody = null;
        if (b is not null && b.World is null && b.FixtureList.Count == 0) Readd(b, pos, angle, BodyType.Dynamic);
        else b = world.CreateBody(pos.ToAether(), angle, BodyType.Dynamic);
        b.Tag = rb;
        rb.ConfigureBody(b);
        rb.body = b;
        rb.syncedVersion = rb.transform.Version;
        MassDirty(rb);
    }

    private void Rebuild(Collider2D c)
    {
        // The old fixtures come off as before; the new shapes are written into them where they fit.
        var reusable = _sink.reusable;
        reusable.Clear();
        foreach (var f in c.fixtures)
        {
            if (f.Body is not { World: not null } b) continue;
            b.Remove(f);
            reusable.Add(f);
        }
        c.fixtures.Clear();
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
        bool parkedHere = c.parked.Count > 0 && ReferenceEquals(c.parkedFor, rb);
        Body body;
        Vector2 pos;
        float angle;
        if (rb is not null)
        {
            DestroyOwnBody(c);
            // A body switched off keeps its collider's fixtures parked until it comes back.
            if (rb.body is null) { if (!parkedHere) DropParked(c); DropPairs(c); return; }
            body = rb.body;
            (pos, angle) = AetherInterop.PoseOf(rb.transform);
        }
        else
        {
            (pos, angle) = AetherInterop.PoseOf(t);
            if (c.ownBody is null)
            {
                var kept = c.parkedOwnBody;
                c.parkedOwnBody = null;
                if (kept is not null && kept.World is null && kept.FixtureList.Count == 0) Readd(kept, pos, angle, BodyType.Static);
                else kept = world.CreateBody(pos.ToAether(), angle, BodyType.Static);
                c.ownBody = kept;
                c.ownBody.Tag = c;
            }
            else c.ownBody.SetTransform(pos.ToAether(), angle);
            body = c.ownBody;
        }
        var map = Affine2.FromMatrix(t.localToWorldMatrix).Then(Affine2.InversePose(pos, angle));
        var m = c.EffectiveMaterial;
        bool sameShape = c.builtShapeVersion == c.shapeVersion;
        bool same = parkedHere && sameShape && map.NearlyEquals(c.builtMap)
            && ReferenceEquals(m, c.builtMaterial) && m.Version == c.builtMaterialVersion;
        c.builtMap = map;
        c.builtMaterial = m;
        c.builtMaterialVersion = m.Version;
        c.builtShapeVersion = c.shapeVersion;
        if (same)
        {
            // The same shape on the same body: the kept fixtures go back as they were.
            foreach (var f in c.parked)
            {
                body.Add(f);
                c.fixtures.Add(f);
            }
            c.parked.Clear();
        }
        else
        {
            // Kept fixtures of the same shape, now scaled or placed anew, are written into as well.
            if (sameShape) reusable.AddRange(c.parked);
            DropParked(c);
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
        }
        reusable.Clear();
        if (c.fixtures.Count == 0) DropPairs(c);
        if (rb is not null) MassDirty(rb);
        WakeAround(c);
    }

    private void RemoveFixtures(Collider2D c, bool detach)
    {
        if (detach && !c.IsDestroyed)
        {
            // Switched off, not destroyed: kept for when it is switched on again.
            Park(c);
        }
        else
        {
            foreach (var f in c.fixtures)
                if (f.Body is { World: not null } b) b.Remove(f);
            c.fixtures.Clear();
        }
        if (!detach) return;
        DestroyOwnBody(c);
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            MassDirty(rb);
            c.attached = null;
        }
    }

    /// <summary>Takes the collider's fixtures (and its own body) out of the world and keeps them for a rebuild of the same shape.</summary>
    private void Park(Collider2D c)
    {
        DropParked(c);
        foreach (var f in c.fixtures)
        {
            if (f.Body is not { World: not null } b) continue;
            b.Remove(f);
            c.parked.Add(f);
        }
        c.fixtures.Clear();
        c.parkedFor = c.attached;
        if (c.ownBody is { } own)
        {
            world.Remove(own);
            c.ownBody = null;
            c.parkedOwnBody = own;
        }
    }

    private static void DropParked(Collider2D c)
    {
        c.parked.Clear();
        c.parkedFor = null;
        c.parkedOwnBody = null;
    }

    /// <summary>A kept library body put back as the library would make a new one: at rest, awake, at the pose.</summary>
    private void Readd(Body b, Vector2 pos, float angle, BodyType type)
    {
        b.Awake = false;    // clears velocities, forces and the sleep clock
        b.Awake = true;
        b.Position = pos.ToAether();
        b.Rotation = angle;
        b.BodyType = type;
        world.Add(b);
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

    private void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e is not null; e = e.Next)
            if (e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
        WakeSensorPartners(b);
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
}
