/*
 * Plays small scenes in which a body or collider leaves the simulation and returns, and checks
 * what the engine kept and what it rebuilt. Play runs a bouncing ball and returns a Run; the first
 * test compares a run that keeps its fixture with one that is forced to rebuild it. The other two
 * tests step their scenes by hand and look at the fixtures, point queries and contact log
 * directly. Each scene is stepped at least once between leaving and coming back, so the engine has
 * seen the absence before the return.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

/// <summary>
/// A body or collider that leaves the simulation and comes back takes its kept library body and
/// fixtures again when its shape is unchanged; it must then move and touch exactly as a rebuilt one.
/// </summary>
public class SwitchedBodyTests
{
    private const float Dt = 0.02f;

    public enum Away { Unsimulated, Deactivated, ColliderDisabled }

    /// <summary>
    /// Path holds only the positions after the return, while Events covers the whole run. The two
    /// flags compare references taken before leaving with those found at the end.
    /// </summary>
    private sealed record Run(List<Vector3> Path, string[] Events, bool SameFixture, bool SameBody);

    /// <summary>A bouncy ball dropped through a trigger onto a floor, taken away for three steps mid-flight
    /// (a kick while away), then played on. <paramref name="rebuild"/> changes its radius and back while
    /// away, so it comes back with a freshly built fixture.</summary>
    private static Run Play(Away away, bool rebuild)
    {
        using var t = new TestRuntime();
        Make.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        Make.Box("zone", new Vector2(0, 1.5f), new Vector2(20, 1), trigger: true);
        var ball = Make.Ball("ball", new Vector2(0, 4f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        rb.sharedMaterial = new PhysicsMaterial2D { bounciness = 0.6f, friction = 0.3f };
        rb.angularVelocity = 90f;
        var log = ball.AddComponent<ContactLog>();
        var path = new List<Vector3>();
        t.Run(40, Dt);
        var fixture = circle.fixtures[0];
        var body = rb.body;
        void Leave(bool gone)
        {
            switch (away)
            {
                case Away.Unsimulated: rb.simulated = !gone; break;
                case Away.Deactivated: ball.SetActive(!gone); break;
                case Away.ColliderDisabled: circle.enabled = !gone; break;
            }
        }
        Leave(true);
        t.Step(Dt);
        // The radius ends where it began, so the two runs differ only in whether the fixture is
        // built anew, not in its shape.
        if (rebuild) { circle.radius = 0.7f; circle.radius = 0.5f; }
        // With only the collider off, the body stays in the simulation and keeps its own motion.
        // In the other two cases the velocity is set on an absent body, and both runs must take it
        // up alike.
        if (away != Away.ColliderDisabled) rb.velocity = new Vector2(1.5f, 2f);
        t.Run(2, Dt);
        Leave(false);
        for (int i = 0; i < 150; i++) { t.Step(Dt); path.Add(ball.transform.position); }
        return new Run(path, log.Kinds, ReferenceEquals(fixture, circle.fixtures[0]), ReferenceEquals(body, rb.body));
    }

    [Theory]
    [InlineData(Away.Unsimulated)]
    [InlineData(Away.Deactivated)]
    [InlineData(Away.ColliderDisabled)]
    public void KeptFixturesAndBodyPlayAsRebuiltOnes(Away away)
    {
        var kept = Play(away, rebuild: false);
        var built = Play(away, rebuild: true);
        // Without this check the comparison below could be between two rebuilt runs and would say
        // nothing about kept fixtures.
        Assert.True(kept.SameFixture);
        Assert.True(kept.SameBody);
        Assert.False(built.SameFixture);
        Assert.Equal(built.Events, kept.Events);
        // Equal event lists could both lack the landing, so one floor contact is required by name.
        Assert.Contains("collision-enter:floor", kept.Events);
        // The positions are compared without tolerance, so even a rounding difference between the
        // runs fails.
        Assert.Equal(built.Path, kept.Path);
    }

    [Fact]
    public void ChangesMadeWhileAwayAreBuiltAndDroppedCollidersLeaveNothingBehind()
    {
        using var t = new TestRuntime();
        var go = Make.Ball("ball", Vector2.Zero, gravityScale: 0f);
        var rb = go.GetComponent<Rigidbody2D>()!;
        var circle = go.GetComponent<CircleCollider2D>()!;
        var extra = go.AddComponent<BoxCollider2D>();
        extra.size = new Vector2(0.2f, 0.2f);
        t.Step(Dt);
        Assert.Equal(2, rb.body!.FixtureList.Count);

        rb.simulated = false;
        t.Step(Dt);
        circle.offset = new Vector2(3, 0);      // moved while away
        circle.isTrigger = true;
        EngineObject.Destroy(extra);            // dropped while away
        t.Step(Dt);
        rb.simulated = true;
        t.Step(Dt);

        // One fixture is left of the two counted before, and it must be the circle's own current
        // one.
        var f = Assert.Single(rb.body!.FixtureList);
        Assert.Same(circle.fixtures[0], f);
        Assert.True(f.IsSensor);
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(3, 0)));
        // The circle's old place and the destroyed box were both here, so a leftover of either
        // would answer this query.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderWithoutABodyComesBackWhereItsObjectIsNow(bool moved)
    {
        using var t = new TestRuntime();
        var zone = Make.Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true).GetComponent<BoxCollider2D>()!;
        var ball = Make.Ball("ball", new Vector2(0, 0), radius: 0.2f, gravityScale: 0f);
        var log = ball.AddComponent<ContactLog>();
        t.Step(Dt);
        var fixture = zone.fixtures[0];
        zone.enabled = false;
        t.Step(Dt);
        if (moved) zone.transform.position = new Vector3(5, 0, 0);
        zone.enabled = true;
        t.Step(Dt);

        // Moving the object does not change the shape, so the fixture is kept in both cases.
        Assert.Same(fixture, zone.fixtures[0]);
        // The point (0.4, 0.4) lies inside the 1 x 1 box but about 0.57 from the ball's centre,
        // beyond its radius of 0.2, so only the zone can answer.
        Assert.Equal(moved ? null : zone, Physics2D.OverlapPoint(new Vector2(0.4f, 0.4f)));
        Assert.Equal(moved ? zone : null, Physics2D.OverlapPoint(new Vector2(5.4f, 0.4f)));
        // Switching the zone off ends the contact in either case. Only a zone that returns in
        // place meets the resting ball again and adds a second enter.
        Assert.Equal(moved ? new[] { "trigger-enter:zone", "trigger-exit:zone" } : new[] { "trigger-enter:zone", "trigger-exit:zone", "trigger-enter:zone" }, log.Kinds);
    }
}
