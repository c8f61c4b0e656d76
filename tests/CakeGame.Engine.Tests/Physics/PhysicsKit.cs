/*
 * Gives physics tests a recorder of contact callbacks and short factories for test objects. The
 * physics system calls ContactLog on the object that carries it, and enters and exits pass through
 * Add, which stores the kind, the other collider's name and the current step before it tells
 * OnEvent. The factories in Make create objects in the current runtime, so a TestRuntime has to be
 * running first.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

/// <summary>Records every contact callback with the physics step it arrived in.</summary>
internal sealed class ContactLog : Component,
    ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D, ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D
{
    public readonly List<(string kind, string other, long step)> Events = new();
    public readonly List<Collision2D> Collisions = new();
    /// <summary>
    /// Counts trigger and collision stays together, which leaves Events with enters and exits only.
    /// </summary>
    public int Stays;

    private static long Step => GameRuntime.Current.GetSystem<PhysicsSystem>().StepCount;

    public Action<string, Collider2D>? OnEvent;

    private void Add(string kind, Collider2D other)
    {
        Events.Add((kind, other.name, Step));
        OnEvent?.Invoke(kind, other);
    }

    public void OnTriggerEnter2D(Collider2D other) => Add("trigger-enter", other);
    public void OnTriggerStay2D(Collider2D other) => Stays++;
    public void OnTriggerExit2D(Collider2D other) => Add("trigger-exit", other);
    /// <summary>
    /// The collision is stored before Add runs, so an OnEvent handler already finds it as the last
    /// entry of Collisions.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D c) { Collisions.Add(c); Add("collision-enter", c.collider); }
    public void OnCollisionStay2D(Collision2D c) => Stays++;
    public void OnCollisionExit2D(Collision2D c) { Collisions.Add(c); Add("collision-exit", c.collider); }

    public string[] Kinds => Events.Select(e => $"{e.kind}:{e.other}").ToArray();
    /// <summary>
    /// Takes the earliest event of that kind and throws if there was none.
    /// </summary>
    public long StepOf(string kind) => Events.First(e => e.kind == kind).step;
}

internal static class Make
{
    /// <summary>
    /// Adds a collider but no Rigidbody2D; a test that wants the box to move adds the body itself.
    /// </summary>
    public static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, float z = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, z);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static GameObject Ball(string name, Vector2 at, float radius = 0.5f, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().radius = radius;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        return go;
    }

    public static PhysicsSystem Physics(this TestRuntime t) => t.Runtime.GetSystem<PhysicsSystem>();

    /// <summary>Frames of exactly one fixed step of game time at time scale 1.</summary>
    public const float StepFrame = 0.02f;
}
