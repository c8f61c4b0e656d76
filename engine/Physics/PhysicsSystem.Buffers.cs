using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CakeGame.Engine;

public sealed partial class PhysicsSystem
{
    // What a busy scene holds (a pile of items, a yard of eggs): past these the library grows its buffers as before.
    internal const int SizedProxies = 256, SizedIslandContacts = 128, SizedIslandBodies = 256, SizedPooledContacts = 64;

    /// <summary>Size the library's buffers before the world is first used (true); false lets them grow in play as
    /// the library alone does. Either way the simulation is the same.</summary>
    internal bool sizeBuffersAhead = true;
    private bool _buffersSized;

    /// <summary>A rebuilt collider's new shapes written into its old fixtures (true); false makes them new. Either way
    /// the simulation is the same.</summary>
    internal bool reuseFixtures { get => _sink.reuse; set => _sink.reuse = value; }

    internal long FixturesReused => _sink.Reused;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactSolver")]
    private static extern ref ContactSolver SolverOf(Island island);

    /// <summary>Sizes the world's buffers now, on whichever thread owns the runtime (the window makes it on a
    /// worker while its GL context opens), so the game thread's first step does not. What the library makes
    /// per thread is still made on the game thread, at its first step.</summary>
    public void SizeBuffersNow()
    {
        if (!_buffersSized) SizeBuffers();
    }

    // The first use on this thread: the buffers, or (sized ahead on another thread) the library's per-thread
    // part, once the world has something in it (the boot scene has nothing: its first frame does not pay).
    private void PrepareFirstUse()
    {
        if (!_buffersSized) SizeBuffers();
        else if (sizeBuffersAhead && !s_libraryWarm && (_bodies.Count > 0 || _colliders.Count > 0)) WarmLibraryHere();
    }

    private void WarmLibraryHere()
    {
        try { WarmLibrary(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Runtime?.Log.Write(LogLevel.Warning, $"physics: the library's first contacts are made in play ({e.Message})");
        }
    }

    /// <summary>
    /// The library grows its broad-phase tree, its island and its contact solver the first time a step needs
    /// more room: tens of kilobytes in the middle of play. Here they are made at their working size while the
    /// world is still empty. The tree's free nodes are linked in index order, the order its own growth gives
    /// them, so proxies get the ids they would have had; the solver rewrites every constraint it uses.
    /// </summary>
    private void SizeBuffers()
    {
        _buffersSized = true;
        if (!sizeBuffersAhead) return;
        try
        {
            SizeTree(_broadPhase.Tree(), 2 * SizedProxies);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A library whose tree looks different keeps growing it itself.
            Runtime?.Log.Write(LogLevel.Warning, $"physics: the broad phase's tree is left to grow in play ({e.Message})");
        }
        try
        {
            FillContactPool(world.ContactManager, SizedPooledContacts);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Runtime?.Log.Write(LogLevel.Warning, $"physics: the library's first contacts are made in play ({e.Message})");
        }
        WarmLibraryHere();
        world.Island.Reset(SizedIslandBodies, SizedIslandContacts, 32, world.ContactManager);
        var solver = SolverOf(world.Island);
        if (solver._velocityConstraints is null || solver._velocityConstraints.Length < SizedIslandContacts)
        {
            int had = solver._velocityConstraints?.Length ?? 0;
            Array.Resize(ref solver._velocityConstraints, SizedIslandContacts);
            Array.Resize(ref solver._positionConstraints, SizedIslandContacts);
            for (int i = had; i < SizedIslandContacts; i++)
            {
                solver._velocityConstraints[i] = new ContactVelocityConstraint();
                solver._positionConstraints[i] = new ContactPositionConstraint();
            }
        }
    }

    [ThreadStatic] private static bool s_libraryWarm;

    /// <summary>
    /// What the library makes the first time it is used in a process or on a thread, made now: its contact
    /// tables (the first contact), the comparers its lists remove bodies and fixtures with (the first body
    /// switched off), the sorter of its pairs, the comparer of the engine's pair table, and the per-thread
    /// scratch of its time-of-impact search (the first real impact). Only scratch is touched: a search always
    /// sets it before reading it.
    /// </summary>
    private static void WarmLibrary()
    {
        if (s_libraryWarm) return;
        s_libraryWarm = true;
        RuntimeHelpers.RunClassConstructor(typeof(Contact).TypeHandle);
        GC.KeepAlive(EqualityComparer<Fixture>.Default);
        GC.KeepAlive(EqualityComparer<Body>.Default);
        GC.KeepAlive(EqualityComparer<long>.Default);   // the engine's own pair table
        // The broad phase sorts its pairs with the runtime's sorter for its (internal) pair type.
        var pair = typeof(ContactManager).Assembly.GetType("nkast.Aether.Physics2D.Collision.Pair", throwOnError: true)!;
        typeof(Array).GetMethods().Single(m => m is { Name: nameof(Array.Sort), IsGenericMethod: true } && m.GetParameters().Length == 3
                && m.GetParameters()[1].ParameterType == typeof(int))
            .MakeGenericMethod(pair).Invoke(null, new object[] { Array.CreateInstance(pair, 2), 0, 2 });
        // Two balls closing head-on within the step: the search needs its separation function.
        var ball = new CircleShape(0.5f, 1f);
        var input = new TOIInput { ProxyA = new DistanceProxy(ball, 0), ProxyB = new DistanceProxy(ball, 0), TMax = 1f };
        input.SweepB.C0 = new AVector2(3f, 0f);
        input.SweepB.C = new AVector2(-3f, 0f);
        TimeOfImpact.CalculateTimeOfImpact(out _, ref input);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    /// <summary>
    /// Puts <paramref name="count"/> contacts in the library's pool of ended contacts, where it takes a new pair's
    /// contact from before it makes one; it resets a pooled one field by field as its constructor does.
    /// </summary>
    private static void FillContactPool(ContactManager contacts, int count)
    {
        var pool = PoolOf(contacts);
        if (!ReferenceEquals(pool.Next, pool)) return;   // the world has pooled contacts already
        for (int i = 0; i < count; i++)
        {
            var c = NewContact(null, 0, null, 0);
            SetNext(c, pool.Next);
            SetNext(pool, c);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolOf(ContactManager contacts);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact next);

    /// <summary>Gives an empty tree <paramref name="capacity"/> free nodes, linked as its own growth links them.</summary>
    private static void SizeTree(object tree, int capacity)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var type = tree.GetType();
        var nodesField = type.GetField("_nodes", Any) ?? throw new MissingFieldException(type.Name, "_nodes");
        var capacityField = type.GetField("_nodeCapacity", Any) ?? throw new MissingFieldException(type.Name, "_nodeCapacity");
        var countField = type.GetField("_nodeCount", Any) ?? throw new MissingFieldException(type.Name, "_nodeCount");
        var freeField = type.GetField("_freeList", Any) ?? throw new MissingFieldException(type.Name, "_freeList");
        if ((int)countField.GetValue(tree)! != 0 || (int)capacityField.GetValue(tree)! >= capacity) return;
        var nodeType = nodesField.FieldType.GetElementType()!;
        // A free node's link to the next is its parent field.
        var next = nodeType.GetField("Parent", Any) ?? throw new MissingFieldException(nodeType.Name, "Parent");
        var height = nodeType.GetField("Height", Any) ?? throw new MissingFieldException(nodeType.Name, "Height");
        var nodes = Array.CreateInstance(nodeType, capacity);
        for (int i = 0; i < capacity; i++)
        {
            object node = nodes.GetValue(i)!;
            next.SetValue(node, i + 1 < capacity ? i + 1 : -1);
            height.SetValue(node, -1);
            nodes.SetValue(node, i);
        }
        nodesField.SetValue(tree, nodes);
        capacityField.SetValue(tree, capacity);
        freeField.SetValue(tree, 0);
    }
}
