/*
 * Checks which trigger and collision callbacks arrive, on which objects, in which order and how
 * often. Scenes are built from Make's boxes and balls or from Drifter, with a ContactLog on each
 * object whose callbacks matter; the runtime is then stepped and the logs compared. Kinds holds
 * enters and exits in order, while stays are counted apart. Logs go on before the first step,
 * since an enter is reported only once per overlap.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

public class ContactCallbackTests
{
    /// <summary>
    /// One physics step's length, so at normal time scale each frame runs one step.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A body object carrying a child collider, drifting right through a trigger at x = 0.</summary>
    private static (GameObject body, GameObject child, ContactLog bodyLog, ContactLog childLog) Drifter(float x = -3f)
    {
        var body = new GameObject("body");
        body.transform.position = new Vector3(x, 0, 0);
        var rb = body.AddComponent<Rigidbody2D>();
        // Without gravity the path stays level, so x alone decides when the overlap starts and
        // ends.
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(5, 0);
        var child = new GameObject("child");
        // The collider sits on the child and the Rigidbody2D on the parent, so a test can tell
        // which of the two objects hears a callback.
        child.transform.SetParent(body.transform, false);
        child.AddComponent<CircleCollider2D>().radius = 0.25f;
        return (body, child, body.AddComponent<ContactLog>(), child.AddComponent<ContactLog>());
    }

    [Fact]
    public void TriggerCallbacksReachBothSidesAndTheBodyObjectOncePerOverlap()
    {
        using var t = new TestRuntime();
        var trigger = Make.Box("gate", Vector2.Zero, new Vector2(1, 4), trigger: true);
        var gateLog = trigger.AddComponent<ContactLog>();
        var (_, child, bodyLog, childLog) = Drifter();
        Assert.Same(child.transform.parent!.gameObject.GetComponent<Rigidbody2D>(), child.GetComponent<Collider2D>()!.attachedRigidbody);

        // The ball goes from -3 to 7. It overlaps the gate, which spans -0.5 to 0.5, while its
        // centre is within about 0.75 of zero: 1.5 units at 0.1 per step, or some 15 steps, well
        // above the 3 stays asked for below.
        t.Run(100, Dt); // 10 units: in and out again
        Assert.Equal(new[] { "trigger-enter:gate", "trigger-exit:gate" }, childLog.Kinds);
        Assert.Equal(new[] { "trigger-enter:gate", "trigger-exit:gate" }, bodyLog.Kinds);
        Assert.Equal(new[] { "trigger-enter:child", "trigger-exit:child" }, gateLog.Kinds);
        Assert.True(gateLog.Stays > 3, "stays arrive on the steps between");
        // Both sides must hear each event in the same physics step, not merely in the same order.
        Assert.Equal(childLog.Events.Select(e => e.step), gateLog.Events.Select(e => e.step));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("unsimulate body")]
    public void LeavingTheSimulationInsideATriggerExitsOnce(string how)
    {
        using var t = new TestRuntime();
        var trigger = Make.Box("gate", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var gateLog = trigger.AddComponent<ContactLog>();
        var (body, child, bodyLog, childLog) = Drifter(x: -0.5f);
        // At rest well inside the gate, the ball can leave only through the change made in the
        // switch.
        body.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        t.Run(3, Dt);
        Assert.Equal(new[] { "trigger-enter:child" }, gateLog.Kinds);

        switch (how)
        {
            case "disable collider": child.GetComponent<Collider2D>()!.enabled = false; break;
            case "deactivate object": child.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(body); break;
            case "unsimulate body": body.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        // Three steps rather than one, so that a repeated exit would show up as well as a missing
        // one.
        t.Run(3, Dt);
        Assert.Equal(new[] { "trigger-enter:child", "trigger-exit:child" }, gateLog.Kinds);
        // The leaving side hears it too where its object is still active and alive.
        bool childHears = how is "disable collider" or "unsimulate body";
        bool bodyHears = how != "destroy object";
        // Each log already holds one enter, so 2 means the exit was heard. Deactivating the child
        // gives 1 for the child and 2 for its parent; destroying the body takes the child with it
        // and gives 1 for both.
        Assert.Equal(childHears ? 2 : 1, childLog.Events.Count);
        Assert.Equal(bodyHears ? 2 : 1, bodyLog.Events.Count);

        // Switching the collider back on inside the gate counts as a new overlap, so a second
        // enter follows without any movement.
        if (how == "disable collider")
        {
            child.GetComponent<Collider2D>()!.enabled = true;
            t.Run(2, Dt);
            Assert.Equal(new[] { "trigger-enter:child", "trigger-exit:child", "trigger-enter:child" }, gateLog.Kinds);
        }
    }

    [Fact]
    public void ExitArrivesWhileTimeStandsStill()
    {
        using var t = new TestRuntime();
        var trigger = Make.Box("gate", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var gateLog = trigger.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", Vector2.Zero, gravityScale: 0f);
        t.Run(2, Dt);
        // At time scale zero no physics step runs, so the exit has to be delivered by the frame
        // itself.
        Time.timeScale = 0f;
        ball.GetComponent<Collider2D>()!.enabled = false;
        t.Step(Dt);
        Assert.Equal(new[] { "trigger-enter:ball", "trigger-exit:ball" }, gateLog.Kinds);
    }

    [Fact]
    public void ChangesMadeInsideCallbacksWaitForTheEndOfTheStep()
    {
        using var t = new TestRuntime();
        var trigger = Make.Box("gate", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var gateLog = trigger.AddComponent<ContactLog>();
        // Both balls start inside the gate, which spans -2 to 2, so two enters fall in the same
        // step and the handler runs between them.
        var a = Make.Ball("a", new Vector2(-1, 0), gravityScale: 0f);
        var b = Make.Ball("b", new Vector2(1, 0), gravityScale: 0f);
        GameObject? spawned = null;
        // On its first enter the gate switches itself off, destroys one ball and makes a new trigger.
        gateLog.OnEvent = (kind, other) =>
        {
            // The spawned variable doubles as the flag that limits the changes to the first enter;
            // without it the second enter would create another trigger.
            if (kind != "trigger-enter" || spawned is not null) return;
            trigger.GetComponent<Collider2D>()!.enabled = false;
            EngineObject.Destroy(b);
            spawned = Make.Box("second", Vector2.Zero, new Vector2(4, 4), trigger: true);
        };
        var aLog = a.AddComponent<ContactLog>();
        t.Step(Dt);
        // Both enters of the step were delivered, then the gate's pairs ended.
        Assert.Equal(2, gateLog.Events.Count(e => e.kind == "trigger-enter"));
        t.Run(2, Dt);
        // Ball a hears the old gate end before the new one begins, although both changes were made
        // inside a single callback.
        Assert.Equal(new[] { "trigger-enter:gate", "trigger-exit:gate", "trigger-enter:second" }, aLog.Kinds);
        // The variable still holds a reference, so this passes only through the engine's own
        // equality, which treats a destroyed object as null; Assert.Null would not do.
        Assert.True(b == null);
    }

    [Fact]
    public void CollisionEnterCarriesRelativeVelocityNormalAndPoint()
    {
        using var t = new TestRuntime();
        var wall = Make.Box("wall", new Vector2(3, 0), new Vector2(1, 6));
        var wallLog = wall.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", Vector2.Zero, gravityScale: 0f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(5, 0);
        var log = ball.AddComponent<ContactLog>();
        // The gap to the wall is 2 units, covered at 0.1 per step in about 20 steps; 40 leave time
        // for the ball to be stopped.
        t.Run(40, Dt);

        Assert.Equal("collision-enter:wall", log.Kinds[0]);
        Assert.Equal(1, log.Kinds.Count(k => k == "collision-enter:wall"));
        var c = log.Collisions[0];
        Assert.Same(wall.GetComponent<Collider2D>(), c.collider);
        Assert.Same(ball.GetComponent<Collider2D>(), c.otherCollider);
        Assert.Same(wall, c.gameObject);
        // The wall has a collider but no Rigidbody2D, so the other side's body is null while its
        // game object is still given.
        Assert.Null(c.rigidbody);
        Assert.Same(rb, c.otherRigidbody);
        // Other side's velocity minus one's own, taken before the impact changes it: 0 - 5 = -5
        // for the ball, and +5 in the wall's log.
        Assert.Equal(new Vector2(-5, 0), c.relativeVelocity);
        Assert.True(c.contactCount >= 1);
        Assert.Equal(-1f, c.GetContact(0).normal.X, 3);   // from the wall towards the ball
        // The wall is 1 wide and centred at 3, so its near face lies at 2.5.
        Assert.Equal(2.5f, c.GetContact(0).point.X, 1);

        var w = wallLog.Collisions[0];
        Assert.Same(ball, w.gameObject);
        Assert.Equal(new Vector2(5, 0), w.relativeVelocity);
        Assert.Equal(1f, w.GetContact(0).normal.X, 3);
        // The face at 2.5 less the ball's radius of 0.5 puts the resting centre at 2; the extra
        // 0.01 is tolerance.
        Assert.True(ball.transform.position.X < 2.01f, "the wall stopped the ball");
    }

    [Fact]
    public void KinematicAgainstStaticReportsNothingDynamicDoes()
    {
        using var t = new TestRuntime();
        var trigger = Make.Box("gate", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var gateLog = trigger.AddComponent<ContactLog>();
        var kin = Make.Ball("kin", Vector2.Zero);
        kin.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        // A collider without a body counts as static. It lies inside the gate throughout and must
        // stay silent, even in the final check.
        var plain = new GameObject("plain");
        plain.AddComponent<CircleCollider2D>();
        t.Run(3, Dt);
        Assert.Empty(gateLog.Events);
        // The pair already overlaps when the type changes, so the enter must come from the change
        // itself and not from movement.
        kin.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Dynamic;
        kin.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        t.Run(2, Dt);
        Assert.Equal(new[] { "trigger-enter:kin" }, gateLog.Kinds);
    }
}
