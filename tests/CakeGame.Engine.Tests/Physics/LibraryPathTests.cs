using System.Globalization;
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

/// <summary>
/// Trigger pairs kept by the engine and the time-of-impact pass skipped where it changes nothing must play
/// exactly as the library's own sensor contacts and its pass in every step: the same callbacks in the same
/// order at the same steps, and the same poses to the last bit.
/// </summary>
public class LibraryPathTests
{
    private const float Dt = 0.02f;

    private sealed class Recorder : Component,
        ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D, ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D
    {
        public List<string> Log = null!;

        private void Add(string kind, Collider2D other, Collision2D? c = null)
        {
            string step = GameRuntime.Current.GetSystem<PhysicsSystem>().StepCount.ToString(CultureInfo.InvariantCulture);
            string detail = c is null ? "" : " " + c.contactCount + " " + F(c.relativeVelocity) +
                (c.contactCount > 0 ? " " + F(c.GetContact(0).point) + " " + F(c.GetContact(0).normal) : "");
            Log.Add($"{step} {name} {kind} {other.name}{detail}");
        }

        public void OnTriggerEnter2D(Collider2D other) => Add("trigger-enter", other);
        public void OnTriggerStay2D(Collider2D other) => Add("trigger-stay", other);
        public void OnTriggerExit2D(Collider2D other) => Add("trigger-exit", other);
        public void OnCollisionEnter2D(Collision2D c) => Add("collision-enter", c.collider, c);
        public void OnCollisionStay2D(Collision2D c) => Add("collision-stay", c.collider, c);
        public void OnCollisionExit2D(Collision2D c) => Add("collision-exit", c.collider, c);
    }

    private static string F(Vector2 v) => v.X.ToString("R", CultureInfo.InvariantCulture) + "," + v.Y.ToString("R", CultureInfo.InvariantCulture);

    private sealed record Played(List<string> Events, List<string> Poses, long Skipped, int MaxSensorPairs);

    /// <summary>
    /// Balls and boxes dropped onto a floor through triggers (static, a kinematic one moved from code, one
    /// riding on a falling body), a fast ball onto a thin floor (the pass has real impacts to find), a box left
    /// to fall asleep inside a trigger; on the way a body changes type and back, a trigger is switched off and
    /// on, a layer pair is ignored and restored, the static trigger is moved under sleeping bodies, a
    /// collider is destroyed.
    /// </summary>
    private static Played Play(bool libraryPaths)
    {
        using var t = new TestRuntime();
        var physics = t.Physics();
        physics.triggersInLibrary = libraryPaths;
        physics.continuousShortcut = !libraryPaths;
        physics.sizeBuffersAhead = !libraryPaths;
        var log = new List<string>();
        var bodies = new List<Rigidbody2D>();
        GameObject Rec(GameObject go) { go.AddComponent<Recorder>().Log = log; return go; }

        Rec(Make.Box("floor", new Vector2(0, -0.5f), new Vector2(30, 1)));
        Rec(Make.Box("thin", new Vector2(12, 2f), new Vector2(4, 0.05f)));
        var zone = Rec(Make.Box("zone", new Vector2(0, 1.2f), new Vector2(8, 1.5f), trigger: true));
        var lift = Rec(Make.Box("lift", new Vector2(-6, 0.5f), new Vector2(1, 1), trigger: true));
        var liftBody = lift.AddComponent<Rigidbody2D>();
        liftBody.bodyType = RigidbodyType2D.Kinematic;

        var rng = new Random(11);
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector2(-4f + i * 1.1f, 3f + (i % 3) * 1.3f);
            GameObject go;
            if (i % 2 == 0) go = Make.Ball("ball" + i, at, radius: 0.3f);
            else
            {
                go = Make.Box("box" + i, at, new Vector2(0.5f, 0.4f));
                go.AddComponent<Rigidbody2D>();
            }
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.sharedMaterial = new PhysicsMaterial2D { bounciness = 0.3f + 0.1f * (i % 3), friction = 0.4f };
            rb.velocity = new Vector2((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 2);
            rb.angularVelocity = (float)rng.NextDouble() * 200 - 100;
            bodies.Add(rb);
            Rec(go);
        }
        // A trigger riding on a falling body, as a child collider.
        var carrier = Rec(Make.Ball("carrier", new Vector2(3, 6f), radius: 0.25f));
        var sensorChild = new GameObject("carried");
        sensorChild.transform.SetParent(carrier.transform, false);
        var carried = sensorChild.AddComponent<CircleCollider2D>();
        carried.radius = 0.6f;
        carried.isTrigger = true;
        Rec(sensorChild);
        bodies.Add(carrier.GetComponent<Rigidbody2D>()!);
        // Fast onto a thin floor: only continuous collision keeps it on top.
        var fast = Rec(Make.Ball("fast", new Vector2(12, 6f), radius: 0.1f));
        var fastBody = fast.GetComponent<Rigidbody2D>()!;
        fastBody.velocity = new Vector2(0, -60f);
        bodies.Add(fastBody);
        bodies.Add(liftBody);
        // A long bar spinning fast just above the floor: its ends sweep through it between two steps
        // while its centre barely moves.
        var bar = Rec(Make.Box("bar", new Vector2(8, 1.02f), new Vector2(2f, 0.1f)));
        var barBody = bar.AddComponent<Rigidbody2D>();
        barBody.angularVelocity = 3000f;
        barBody.gravityScale = 0f;
        bodies.Add(barBody);

        var poses = new List<string>();
        long skippedBefore = physics.ContinuousPassesSkipped;
        int maxPairs = 0;
        for (int step = 0; step < 400; step++)
        {
            switch (step)
            {
                case 40: bodies[1].bodyType = RigidbodyType2D.Kinematic; break;
                case 46: bodies[1].bodyType = RigidbodyType2D.Dynamic; break;
                case 60: zone.GetComponent<BoxCollider2D>()!.enabled = false; break;
                case 64: zone.GetComponent<BoxCollider2D>()!.enabled = true; break;
                case 80:
                    bodies[2].gameObject.layer = 3;
                    physics.IgnoreLayerCollision(0, 3);
                    break;
                case 95: physics.IgnoreLayerCollision(0, 3, false); break;
                case 300: zone.transform.position = new Vector3(-3f, 1.0f, 0); break;
                case 330: EngineObject.Destroy(bodies[3].gameObject); break;
            }
            if (step < 200) liftBody.MovePosition(new Vector2(-6 + step * 0.05f, 0.5f));
            t.Step(Dt);
            maxPairs = Math.Max(maxPairs, physics.SensorPairCount);
            foreach (var rb in bodies)
            {
                if (rb == null || rb.IsDestroyed) continue;
                poses.Add($"{step} {rb.name} {F(rb.position)} {rb.rotation.ToString("R", CultureInfo.InvariantCulture)} {rb.IsSleeping()}");
            }
        }
        return new Played(log, poses, physics.ContinuousPassesSkipped - skippedBefore, maxPairs);
    }

    [Fact]
    public void EngineTriggerPairsAndSkippedPassesPlayAsTheLibrarysOwn()
    {
        var library = Play(libraryPaths: true);
        var engine = Play(libraryPaths: false);

        // The scene is worth comparing: every kind of event, a kept trigger pair, passes skipped and run.
        foreach (var kind in new[] { "trigger-enter", "trigger-stay", "trigger-exit", "collision-enter", "collision-exit" })
            Assert.Contains(library.Events, e => e.Contains(" " + kind + " "));
        Assert.Contains(library.Events, e => e.Contains("fast collision-enter thin"));
        Assert.Equal(0, library.MaxSensorPairs);
        Assert.True(engine.MaxSensorPairs > 0);
        Assert.Contains(library.Poses, p => p.StartsWith("299 ") && p.EndsWith(" True"));
        Assert.Contains("301 zone trigger-exit box5", library.Events);   // asleep in it when it moved away
        Assert.Equal(0, library.Skipped);
        Assert.InRange(engine.Skipped, 100, 399);

        Assert.Equal(library.Poses, engine.Poses);
        Assert.Equal(library.Events, engine.Events);
    }

    /// <summary>
    /// Colliders whose scale changes every step (a kinematic trigger basket growing and shrinking, a dynamic box
    /// pulsing under falling balls, a mirrored hexagon, a ball shrinking to nothing and back, a collider switched
    /// off and on while scaled), played with every rebuilt shape made new and with the shapes written into the
    /// old fixtures.
    /// </summary>
    private static (Played played, long reused) PlayScaling(bool reuse)
    {
        using var t = new TestRuntime();
        var physics = t.Physics();
        physics.reuseFixtures = reuse;
        var log = new List<string>();
        var bodies = new List<Rigidbody2D>();
        GameObject Rec(GameObject go) { go.AddComponent<Recorder>().Log = log; return go; }

        Rec(Make.Box("floor", new Vector2(0, -0.5f), new Vector2(30, 1)));
        var basket = Rec(Make.Box("basket", new Vector2(-4, 0.8f), new Vector2(2.7f, 1.3f), trigger: true));
        var basketBody = basket.AddComponent<Rigidbody2D>();
        basketBody.bodyType = RigidbodyType2D.Kinematic;
        basketBody.sleepMode = RigidbodySleepMode2D.NeverSleep;
        var pulse = Rec(Make.Box("pulse", new Vector2(1, 0.5f), new Vector2(1.5f, 0.8f)));
        var pulseBody = pulse.AddComponent<Rigidbody2D>();
        bodies.Add(pulseBody);
        var hex = Rec(new GameObject("hex"));
        hex.transform.position = new Vector3(5, 2, 0);
        var outline = new Vector2[6];
        for (int i = 0; i < 6; i++) outline[i] = new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3) * 0.7f);
        hex.AddComponent<PolygonCollider2D>().points = outline;
        bodies.Add(hex.AddComponent<Rigidbody2D>());
        var shrink = Rec(Make.Ball("shrink", new Vector2(-1, 3f), radius: 0.4f));
        bodies.Add(shrink.GetComponent<Rigidbody2D>()!);
        var rng = new Random(5);
        for (int i = 0; i < 10; i++)
        {
            var ball = Rec(Make.Ball("ball" + i, new Vector2(-5f + i * 1.1f, 4f + (i % 3)), radius: 0.25f));
            var rb = ball.GetComponent<Rigidbody2D>()!;
            rb.velocity = new Vector2((float)rng.NextDouble() * 2 - 1, 0);
            bodies.Add(rb);
        }

        var poses = new List<string>();
        for (int step = 0; step < 300; step++)
        {
            float w = 1f + 0.4f * MathF.Sin(step * 0.15f);
            basket.transform.localScale = new Vector3(w, w, 1);
            pulse.transform.localScale = new Vector3(w, 2f - w, 1);
            hex.transform.localScale = new Vector3(step % 40 < 20 ? -w : w, 1, 1);
            float s = step is > 100 and < 110 ? 0f : w;
            shrink.transform.localScale = new Vector3(s, s, 1);
            if (step == 150) pulse.GetComponent<BoxCollider2D>()!.enabled = false;
            if (step == 155) pulse.GetComponent<BoxCollider2D>()!.enabled = true;
            if (step < 200) basketBody.MovePosition(new Vector2(-4 + step * 0.04f, 0.8f));
            t.Step(Dt);
            foreach (var rb in bodies)
                poses.Add($"{step} {rb.name} {F(rb.position)} {rb.rotation.ToString("R", CultureInfo.InvariantCulture)} {F(rb.velocity)} {rb.mass.ToString("R", CultureInfo.InvariantCulture)} {rb.IsSleeping()}");
        }
        return (new Played(log, poses, 0, 0), physics.FixturesReused);
    }

    [Fact]
    public void ScaledCollidersWrittenIntoTheirOldFixturesPlayAsNewOnes()
    {
        var (fresh, none) = PlayScaling(reuse: false);
        var (kept, reused) = PlayScaling(reuse: true);

        Assert.Equal(0, none);
        Assert.True(reused > 600, $"only {reused} shapes written into kept fixtures");
        foreach (var kind in new[] { "basket trigger-enter", "basket trigger-exit", "collision-enter pulse", "collision-enter hex" })
            Assert.Contains(fresh.Events, e => e.Contains(" " + kind));
        Assert.Equal(fresh.Poses, kept.Poses);
        Assert.Equal(fresh.Events, kept.Events);
    }
}
