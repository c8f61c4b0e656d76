/*
 * Checks that an object and its physics body stay in agreement in both directions: writing the
 * transform moves the body, and stepping the body moves the transform, with parent and scale taken
 * into account. Further tests cover a kinematic sweep and layers that ignore each other. Each test
 * builds its scene in a fresh TestRuntime, steps it, and compares the transform, the body and
 * point queries; where contacts matter, a ContactLog gathers them over the whole test.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

public class TransformSyncTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Moves its object by writing the transform in each Update, without touching the body, so the
    /// body has to follow by itself.
    /// </summary>
    private sealed class Mover : Component
    {
        public float Speed = 0.1f;
        protected internal override void Update() => transform.position += new Vector3(Speed, 0, 0);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void BodyFollowsItsObjectWhenCodeMovesIt(RigidbodyType2D type)
    {
        using var t = new TestRuntime();
        // Without gravity the dynamic case stays put too, so the same expectations fit all three
        // body types.
        var go = Make.Ball("ball", Vector2.Zero, gravityScale: 0f);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.bodyType = type;
        t.Step(Dt);

        go.transform.position = new Vector3(3, 4, 2);
        go.transform.eulerAngles = new Vector3(0, 0, 30);
        t.Step(Dt);
        Assert.Equal(new Vector2(3, 4), rb.position);
        Assert.Equal(30f, rb.rotation, 3);
        Assert.Equal(2f, go.transform.position.Z); // depth is the object's own
        // The point is 0.4 from the new centre, inside the radius of 0.5. The next check makes
        // sure no shape stayed at the old place.
        Assert.Same(go, Physics2D.OverlapPoint(new Vector2(3.4f, 4))!.gameObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));

        // Moved by code every frame: after each frame the body is where the object is.
        var mover = go.AddComponent<Mover>();
        for (int i = 1; i <= 10; i++)
        {
            t.Step(Dt);
            Assert.Equal(3 + 0.1f * i, go.transform.position.X, 4);
            Assert.Equal(go.transform.position.X, rb.position.X, 4);
            // A body one frame behind would have its centre 0.1 further back, putting this point
            // 0.55 away and outside the circle, so the query fails on any such lag.
            Assert.NotNull(Physics2D.OverlapPoint(new Vector2(go.transform.position.X + 0.45f, 4)));
        }
        // Also while the clock stands still: queries see the move although no step runs.
        Time.timeScale = 0f;
        // Mover adds its step per frame whatever the clock does, so it is switched off to leave
        // the jump to -7 as the only move.
        mover.enabled = false;
        go.transform.position = new Vector3(-7, 0, 0);
        t.Step(Dt);
        Assert.Same(go, Physics2D.OverlapPoint(new Vector2(-7, 0))!.gameObject);
        Assert.Equal(new Vector2(-7, 0), rb.position);
    }

    [Fact]
    public void ObjectFollowsItsBodyAndScaleReachesTheShapes()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var go = Make.Ball("ball", Vector2.Zero, gravityScale: 0f);
        // Passing false keeps the local position of zero, so the ball lands at the parent's place,
        // world x = 10.
        go.transform.SetParent(parent.transform, false);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(0, 1);
        rb.angularVelocity = 90f;
        rb.angularDrag = 0f;
        // 50 steps of 0.02 s make one second, so a speed of 1 gives y = 1 and 90 degrees per
        // second gives a quarter turn. Angular drag is zero because it would slow the spin.
        t.Run(50, Dt);
        Assert.Equal(new Vector3(10, 1, 0).Y, go.transform.position.Y, 3);
        Assert.Equal(10f, go.transform.position.X, 3);
        Assert.Equal(0f, go.transform.localPosition.X, 3);
        Assert.Equal(90f, go.transform.eulerAngles.Z, 1);

        // Scaling the object scales the circle (radius 0.5 -> 1.5).
        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11.2f, 1)));
        go.transform.localScale = new Vector3(3, 3, 1);
        // The point is 1.2 from the centre at x = 10, outside the old radius and inside the new
        // one. No step runs after the scaling, so the query itself has to pick it up.
        Assert.Same(go, Physics2D.OverlapPoint(new Vector2(11.2f, 1))!.gameObject);
        Assert.Equal(3f, go.GetComponent<Collider2D>()!.bounds.size.X, 3);
    }

    [Fact]
    public void MovePositionSweepsAKinematicBodyIntoPlaceInOneStep()
    {
        using var t = new TestRuntime();
        var gate = Make.Box("gate", new Vector2(2, 0), new Vector2(0.5f, 2), trigger: true);
        var log = gate.AddComponent<ContactLog>();
        var ball = Make.Ball("kinematic", Vector2.Zero, radius: 0.25f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.MovePosition(new Vector2(2, 0));
        Assert.Equal(Vector2.Zero, rb.position); // not before the step
        t.Step(Dt);
        Assert.Equal(new Vector2(2, 0), rb.position);
        // The sweep covers 2 units in one step, but none of that speed may remain on the body
        // afterwards.
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Equal(2f, ball.transform.position.X);
        // Kinematic against a static trigger reports nothing (at least one side must be dynamic).
        Assert.Empty(log.Events);
    }

    [Fact]
    public void IgnoredLayersPassThroughAndReportNothing()
    {
        using var t = new TestRuntime();
        const int ballLayer = 8, groundLayer = 9;
        var ground = Make.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        ground.layer = groundLayer;
        var ball = Make.Ball("ball", new Vector2(0, 1));
        ball.layer = ballLayer;
        var log = ball.AddComponent<ContactLog>();
        Physics2D.IgnoreLayerCollision(ballLayer, groundLayer);
        // The pair is read in the opposite order from how it was set, so the setting has to be
        // symmetric. Layer 0 shows that other pairs are untouched.
        Assert.True(Physics2D.GetIgnoreLayerCollision(groundLayer, ballLayer));
        Assert.False(Physics2D.GetIgnoreLayerCollision(ballLayer, 0));
        t.Run(50, Dt);
        Assert.Empty(log.Events);
        // The ground's top is at y = 0, so a ball held up by it would rest near 0.5.
        Assert.True(ball.transform.position.Y < -2f, "fell through");

        // Allowed again, a ball placed inside the ground is pushed out and reports the contact.
        Physics2D.IgnoreLayerCollision(ballLayer, groundLayer, false);
        // The fall has built up speed, which would otherwise carry on from the new place. At y =
        // 0.3 the ball's lower edge is 0.2 inside the ground.
        ball.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        ball.transform.position = new Vector3(0, 0.3f, 0);
        t.Run(30, Dt);
        Assert.Equal(new[] { "collision-enter:ground" }, log.Kinds);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);

        // Moving the ball to an ignored layer while touching ends the contact.
        ball.layer = 10;
        Physics2D.IgnoreLayerCollision(10, groundLayer);
        t.Run(2, Dt);
        // The log still holds the earlier enter, so the exit is the only new entry.
        Assert.Equal(new[] { "collision-enter:ground", "collision-exit:ground" }, log.Kinds);
    }
}
