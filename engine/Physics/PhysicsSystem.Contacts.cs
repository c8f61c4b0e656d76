/*
 * Compares the collider pairs touching after a step with those of the step before and reports the
 * difference to components as enter, stay and exit calls. CollectEvents gathers touching pairs
 * through Consider into _current, checks them against _pairs, queues events and swaps the two
 * tables. Dispatch then hands events to both colliders' objects, and to their bodies' objects,
 * while _locked is set. Pairs broken between collections go through DropPairs, which queues exits
 * that DispatchPending delivers later. A collider's pairCount has to stay equal to its entries in
 * _pairs, so code that changes that table must adjust it too.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace CakeGame.Engine;

// Contacts found by a step, turned into enter, stay and exit callbacks.
public sealed partial class PhysicsSystem
{
    // ------------------------------------------------------------------ contacts -> callbacks

    // Sized for a busy scene up front: growing them mid-play is a frame's garbage.
    private const int SizedPairs = 64;
    /// <summary>
    /// Pairs as of the last CollectEvents, less those DropPairs removed since; _current is filled
    /// during collection, then trades places with it.
    /// </summary>
    private Dictionary<long, Pair> _pairs = new(SizedPairs);
    private Dictionary<long, Pair> _current = new(SizedPairs);
    private List<ContactEvent> _events = new(SizedPairs);
    private List<ContactEvent> _pendingExits = new(SizedPairs);
    private List<ContactEvent> _dispatching = new(SizedPairs);
    private readonly List<long> _keyScratch = new(SizedPairs);
    private Component[] _receivers = new Component[8];
    private readonly Collision2D _reusedCollision = new(null!, null!, default, Array.Empty<ContactPoint2D>());   // written before it is handed out
    /// <summary>
    /// One array per possible point count, because MakeCollision fills its array to the full
    /// length.
    /// </summary>
    private readonly ContactPoint2D[] _reusedOnePoint = new ContactPoint2D[1], _reusedTwoPoints = new ContactPoint2D[2];

    /// <summary>
    /// Two touching colliders, A being the one with the lower InstanceId. Contact is null for the
    /// engine's own trigger pairs.
    /// </summary>
    private struct Pair
    {
        public Collider2D A, B;
        public bool Trigger;
        public Contact? Contact;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    /// <summary>
    /// A snapshot taken when the event arises, so delivery needs neither the library's contact nor
    /// velocities that callbacks may have changed since.
    /// </summary>
    private struct ContactEvent
    {
        public EventKind Kind;
        public bool Trigger;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;   // as attached when the event arose (an exit may come after detaching)
        /// <summary>
        /// 0 for triggers and exits, otherwise at most 2; P0 and P1 count only up to this number.
        /// </summary>
        public int PointCount;
        public Vector2 Normal;   // from A towards B
        public Vector2 P0, P1;
        public Vector2 VelocityA, VelocityB;
    }

    /// <summary>
    /// The same key whichever way round the colliders come: the larger id fills the high half, the
    /// smaller the low. Ids 7 and 3 give (7 &lt;&lt; 32) | 3 = 30064771075 in both orders. The uint
    /// cast keeps a negative id's sign bits out of the high half.
    /// </summary>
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
        // The library's contacts (newest first) and the engine's trigger pairs, in one creation order.
        var head = world.ContactList;
        var contact = head.Next;
        // Both lists are walked from the newest end, and the higher sequence number goes first:
        // sensor pairs 3 and 8 with a library contact 5 come out as 8, 5, 3. The order matters
        // because Consider keeps the first fixture pair it meets for two colliders.
        int s = _sensorPairs.Count - 1;
        while (true)
        {
            bool haveContact = contact is not null && contact != head;
            if (s >= 0 && (!haveContact || _sensorPairs[s].Seq > LibrarySeq(contact!)))
            {
                var p = _sensorPairs[s--];
                if (p.Touching) Consider(p.A, p.B, null);
                continue;
            }
            if (!haveContact) break;
            if (contact!.IsTouching) Consider(contact.FixtureA, contact.FixtureB, contact);
            contact = contact.Next;
        }
        foreach (var (key, cur) in _current)
        {
            if (_pairs.TryGetValue(key, out var prev))
            {
                // A pair that changed between solid and trigger is no stay: it exits as its old
                // kind and enters as its new one, leaving pairCount as it was.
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
        // After the swap this holds the previous pairs; clearing it lets go of their colliders and
        // contacts.
        _current.Clear();
    }

    /// <summary>
    /// A contact with no recorded number counts as 0, so sensor pairs with positive numbers come
    /// before it.
    /// </summary>
    private long LibrarySeq(Contact c) => _librarySeq.TryGetValue(c, out long seq) ? seq : 0;

    private void Consider(Fixture fa, Fixture fb, Contact? contact)
    {
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return;
        if (ReferenceEquals(ca, cb) || !ca.registered || !cb.registered) return;
        if (LayersIgnored(ca, cb) || GoingAway(ca) || GoingAway(cb)) return;
        long key = Key(ca, cb);
        // Colliders made of several fixtures can touch through many contacts but yield one pair,
        // represented by the first.
        if (_current.ContainsKey(key)) return;
        bool aFirst = ca.InstanceId < cb.InstanceId;
        _current[key] = new Pair
        {
            A = aFirst ? ca : cb,
            B = aFirst ? cb : ca,
            Trigger = ca.isTrigger || cb.isTrigger,
            Contact = contact,
        };
    }

    private static void AdjustPairCount(in Pair p, int delta)
    {
        p.A.pairCount += delta;
        p.B.pairCount += delta;
    }

    private ContactEvent MakeEvent(EventKind kind, in Pair p)
    {
        var e = new ContactEvent { Kind = kind, Trigger = p.Trigger, A = p.A, B = p.B, BodyA = p.A.attached, BodyB = p.B.attached };
        // An enter reports the velocities from before the step, since by now the solver has
        // already changed them for the impact.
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
                // The library's normal runs from its FixtureA to its FixtureB, while A here is
                // chosen by id. If FixtureA's collider has id 9 and the other 4, A is the other,
                // so (0, 1) becomes (0, -1).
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

    /// <summary>
    /// Removes a collider's pairs at once, so IsTouching turns false immediately, but only queues
    /// the exits. The pairCount test spares untouched colliders the scan of the whole table.
    /// </summary>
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
        // The lists are swapped so that exits queued by these callbacks land in the other list and
        // wait for the next round. After 8 rounds the rest stays queued for a later call, so
        // callbacks that keep breaking pairs cannot loop here forever.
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
            // Runs even when a component's error escapes Deliver; the events not yet delivered are
            // then dropped with the list.
            _locked = false;
            events.Clear();
        }
    }

    private void Deliver(in ContactEvent e)
    {
        // Enters of this step still arrive when a collider left in an earlier callback (its exit follows);
        // stays of such a pair do not.
        if (e.Kind == EventKind.Stay && (!e.A.registered || !e.B.registered)) return;
        // Built on first need and shared by the receivers of one side; the sides differ in normal
        // and relative velocity.
        Collision2D? forA = null, forB = null;
        DeliverSide(e, e.A, e.B, e.BodyA, true, ref forA);
        DeliverSide(e, e.B, e.A, e.BodyB, false, ref forB);
    }

    private void DeliverSide(in ContactEvent e, Collider2D self, Collider2D other, Rigidbody2D? rb, bool selfIsA, ref Collision2D? collision)
    {
        var go = self.gameObject;
        DeliverTo(go, e, self, other, selfIsA, ref collision);
        // A collider on a child object also reports to its body's object, but an object holding
        // both is called once.
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.gameObject, go))
            DeliverTo(rb.gameObject, e, self, other, selfIsA, ref collision);
    }

    private void DeliverTo(GameObject go, in ContactEvent e, Collider2D self, Collider2D other, bool selfIsA, ref Collision2D? collision)
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy) return;
        // An object being destroyed, itself or through a parent, hears nothing more, not even
        // exits; the other side is still told.
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.markedForDestroy) return;
        var list = go.components;
        int n = list.Count;
        if (n == 0) return;
        if (_receivers.Length < n) _receivers = new Component[Math.Max(n, _receivers.Length * 2)];
        // Callbacks may add or remove components, so the loop runs over a copy. Slots are emptied
        // as they are read so the buffer does not keep components alive.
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

    private Collision2D MakeCollision(in ContactEvent e, Collider2D self, Collider2D other, bool selfIsA)
    {
        var selfVel = selfIsA ? e.VelocityA : e.VelocityB;
        var otherVel = selfIsA ? e.VelocityB : e.VelocityA;
        // The other's velocity as seen by the receiver: falling at (0, -3) onto a resting surface
        // gives (0, 3).
        var rel = otherVel - selfVel;
        // The normal points from the other surface towards the receiver.
        var normal = selfIsA ? -e.Normal : e.Normal;
        var points = e.PointCount == 0 ? Array.Empty<ContactPoint2D>()
            : reuseCollisionCallbacks ? (e.PointCount == 1 ? _reusedOnePoint : _reusedTwoPoints)
            : new ContactPoint2D[e.PointCount];
        for (int i = 0; i < points.Length; i++)
            points[i] = new ContactPoint2D(i == 0 ? e.P0 : e.P1, normal, other, self, rel);
        // With reuse on, the record and its points are overwritten by the next collision, so a
        // receiver must copy what it wants to keep.
        if (!reuseCollisionCallbacks) return new Collision2D(other, self, rel, points);
        // One side's callbacks all return before the other side's begin, so one record serves both.
        _reusedCollision.Set(other, self, rel, points);
        return _reusedCollision;
    }
}
