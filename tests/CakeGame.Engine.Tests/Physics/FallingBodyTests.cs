/*
 * Checks body motion against arithmetic done in the test itself. The falling test has FirstStep
 * integrate the same drop as the solver, then compares the predicted step numbers with those
 * logged by the runtime, at several time scales and on two kinds of ground. The other tests
 * compare forces, gravity scale, kinematic motion and unsimulated bodies with closed formulas.
 * Start height, radius and step length must agree between FirstStep and the scene, or the
 * predictions no longer describe the same fall.
 */
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

public class FallingBodyTests
{
    /// <summary>
    /// Skin is the distance at which two surfaces already count as touching, so contacts begin 0.01
    /// early and end 0.01 late.
    /// </summary>
    private const float Dt = 0.02f, G = -9.81f, Radius = 0.5f, Skin = 0.01f;
    private const float TriggerTop = 2.75f, TriggerBottom = 2.25f, GroundTop = 0f;

    /// <summary>Semi-implicit Euler, as the solver integrates: v += g dt, then y += v dt. Returns the first
    /// step at which the condition holds for the ball's centre, checking that it is not a near miss.</summary>
    private static long FirstStep(Func<float, float> gap)
    {
        float y = 5f, v = 0f, previous = gap(y);
        for (long n = 1; n < 500; n++)
        {
            // Velocity comes first: step 1 gives v = -0.1962 and y = 4.996076. After n steps y = 5
            // - 0.001962 n(n + 1); swapping the two lines would shift the predicted steps.
            v += G * Dt;
            y += v * Dt;
            float now = gap(y);
            if (now < 0f)
            {
                // A crossing within 0.005 of zero could fall on a neighbouring step through
                // rounding alone, so such numbers are rejected here rather than giving an
                // unreliable test.
                Assert.True(previous > 0.005f && now < -0.005f, "test numbers sit on a boundary");
                return n;
            }
            previous = now;
        }
        throw new InvalidOperationException("never reached");
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void FallingBallMeetsTriggerAndGroundOnTheStepsTheArithmeticGives(float timeScale, bool edgeGround)
    {
        using var t = new TestRuntime();
        var ground = new GameObject("ground");
        // Both grounds have their surface at GroundTop: the edge lies on it, and the box, 1 high,
        // is centred half a unit below.
        if (edgeGround) ground.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-5, GroundTop), new Vector2(5, GroundTop) };
        else { ground.transform.position = new Vector3(0, GroundTop - 0.5f, 0); ground.AddComponent<BoxCollider2D>().size = new Vector2(10, 1); }
        var trigger = Make.Box("trigger", new Vector2(0, (TriggerTop + TriggerBottom) / 2), new Vector2(4, TriggerTop - TriggerBottom), trigger: true);
        var triggerLog = trigger.AddComponent<ContactLog>();
        var ball = Make.Ball("ball", new Vector2(0, 5));
        var log = ball.AddComponent<ContactLog>();
        Time.timeScale = timeScale;

        // The ball's lower side decides entering and landing, its upper side leaving: steps 30, 48
        // and 41.
        long enter = FirstStep(y => y - Radius - Skin - TriggerTop);
        long exit = FirstStep(y => y + Radius + Skin - TriggerBottom);
        long land = FirstStep(y => y - Radius - Skin - GroundTop);

        var frameOf = new Dictionary<string, long>();
        // TryAdd keeps the frame of the first event of each kind; the log itself records physics
        // steps, which differ from frames when time is scaled.
        log.OnEvent += (kind, _) => frameOf.TryAdd(kind, Time.frameCount);
        t.Run(120, Dt);

        // Returns early because no event was recorded, and the frame checks below would divide by
        // zero.
        if (timeScale == 0f)
        {
            Assert.Empty(log.Events);
            Assert.Equal(0, t.Physics().StepCount);
            Assert.Equal(5f, ball.transform.position.Y);
            return;
        }
        Assert.Equal(new[] { "trigger-enter:trigger", "trigger-exit:trigger", "collision-enter:ground" }, log.Kinds);
        // The step numbers are the same at every running time scale; scaling changes only how many
        // steps a frame holds.
        Assert.Equal(new[] { enter, exit, land }, log.Events.Select(e => e.step).ToArray());
        Assert.Equal(new[] { "trigger-enter:ball", "trigger-exit:ball" }, triggerLog.Kinds);
        // Two steps per frame at double speed: the frame is the step count divided up.
        Assert.Equal((long)MathF.Ceiling(enter / timeScale), frameOf["trigger-enter"]);
        // Landing in step 48 means frame 48 at normal speed and frame 24 at double speed; rounding
        // up covers a step that only partly fills a frame's share.
        Assert.Equal((long)MathF.Ceiling(land / timeScale), frameOf["collision-enter"]);
        // The ball rests on the ground and the object shows where the body is.
        Assert.InRange(ball.transform.position.Y, GroundTop + Radius - 0.02f, GroundTop + Radius + 0.02f);
        Assert.Equal(ball.GetComponent<Rigidbody2D>()!.position.Y, ball.transform.position.Y);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 10f, 2f, 0.1f)]     // F dt / m = 10 * 0.02 / 2
    [InlineData(ForceMode2D.Impulse, 10f, 2f, 5f)]     // J / m
    [InlineData(ForceMode2D.Force, 10f, 0.5f, 0.4f)]
    public void ForceActsForOneStepImpulseAtOnce(ForceMode2D mode, float amount, float mass, float expected)
    {
        using var t = new TestRuntime();
        var rb = Make.Ball("ball", Vector2.Zero, gravityScale: 0f).GetComponent<Rigidbody2D>()!;
        // Mass has to be set before AddForce, since an impulse is divided by it at once: 10 / 2 =
        // 5.
        rb.mass = mass;
        rb.AddForce(new Vector2(amount, 0), mode);
        // A force only waits for the next step, so the velocity is still zero here.
        Assert.Equal(mode == ForceMode2D.Impulse ? expected : 0f, rb.velocity.X, 4);
        t.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 4);
        t.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 4); // a force is not applied again
        Assert.Equal(expected * 2 * Dt, rb.position.X, 4); // semi-implicit: the first step already moves at the new speed
    }

    [Fact]
    public void GravityScaleAndKinematicAndUnsimulatedBodies()
    {
        using var t = new TestRuntime();
        var heavy = Make.Ball("heavy", new Vector2(0, 0), gravityScale: 2f).GetComponent<Rigidbody2D>()!;
        var kinematic = Make.Ball("kin", new Vector2(3, 0)).GetComponent<Rigidbody2D>()!;
        kinematic.bodyType = RigidbodyType2D.Kinematic;
        kinematic.velocity = new Vector2(1, 0);
        var off = Make.Ball("off", new Vector2(6, 0)).GetComponent<Rigidbody2D>()!;
        off.simulated = false;
        t.Run(10, Dt);
        // Twice gravity over 0.2 s gives -3.924.
        Assert.Equal(2 * G * 10 * Dt, heavy.velocity.Y, 3);
        // A kinematic body keeps its set velocity and ignores gravity: 3 + 0.2 = 3.2.
        Assert.Equal(new Vector3(3 + 10 * Dt, 0, 0).X, kinematic.transform.position.X, 4);
        Assert.Equal(0f, kinematic.velocity.Y);
        Assert.Equal(0f, off.transform.position.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6, 0)));
        // The query below must find the body again at once, with no step in between.
        off.simulated = true;
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(6, 0)));
    }
}
