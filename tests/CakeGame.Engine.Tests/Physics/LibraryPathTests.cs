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
    private static Played Play(bool libraryPaths, bool sizedOnAnotherThread = false)
    {
        using var t = new TestRuntime();
        var physics = t.Physics();
        physics.triggersInLibrary = libraryPaths;
        physics.continuousShortcut = !libraryPaths;
        physics.continuousInLibrary = libraryPaths;
        physics.sizeBuffersAhead = !libraryPaths;
        if (sizedOnAnotherThread)
        {
            // As the window does: the world's buffers made on the thread that makes the runtime.
            var worker = new Thread(physics.SizeBuffersNow);
            worker.Start();
            worker.Join();
        }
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

    [Fact]
    public void BuffersSizedOnAnotherThreadPlayAsSizedAtTheFirstStep()
    {
        var atFirstStep = Play(libraryPaths: false);
        var ahead = Play(libraryPaths: false, sizedOnAnotherThread: true);

        Assert.Equal(atFirstStep.Poses, ahead.Poses);
        Assert.Equal(atFirstStep.Events, ahead.Events);
        Assert.Equal(atFirstStep.Skipped, ahead.Skipped);
    }

    /// <summary>Reacts to its first solid hit the way game code does: destroys, switches off, or unsimulates.</summary>
    private sealed class Breaker : Component, ICollisionEnter2D
    {
        public string Action = "";
        public string By = "";
        public List<string> Log = null!;
        private bool _done;

        public void OnCollisionEnter2D(Collision2D c)
        {
            if (_done || (By.Length > 0 && c.collider.name != By)) return;
            _done = true;
            Log.Add($"{GameRuntime.Current.GetSystem<PhysicsSystem>().StepCount} {name} {Action} ({c.collider.name})");
            switch (Action)
            {
                case "destroy-self": EngineObject.Destroy(gameObject); break;
                case "destroy-other": EngineObject.Destroy(c.collider.gameObject); break;
                case "collider-off": GetComponent<Collider2D>()!.enabled = false; break;
                case "unsimulate": GetComponent<Rigidbody2D>()!.simulated = false; break;
            }
        }
    }

    private sealed record Impacts(Played Played, long Solved);

    /// <summary>
    /// Real impacts for the time-of-impact pass, over and over: bullets fired at a thin wall, head-on at each
    /// other and into a stack; balls, a box and a spinning hexagon dropped fast onto a thin edge and a thin slab,
    /// again and again; a kinematic paddle swinging fast through a row of balls; bodies that destroy themselves
    /// or what hit them, switch their collider off or stop being simulated on their first hit.
    /// </summary>
    private static Impacts PlayImpacts(bool library, bool shortcut)
    {
        using var t = new TestRuntime();
        var physics = t.Physics();
        physics.continuousInLibrary = library;
        physics.continuousShortcut = shortcut;
        var log = new List<string>();
        var bodies = new List<Rigidbody2D>();
        GameObject Rec(GameObject go) { go.AddComponent<Recorder>().Log = log; return go; }
        Rigidbody2D Body(GameObject go, Vector2 velocity, float spin = 0f, bool bullet = false, float bounciness = 0.4f)
        {
            var rb = go.GetComponent<Rigidbody2D>() ?? go.AddComponent<Rigidbody2D>();
            rb.velocity = velocity;
            rb.angularVelocity = spin;
            if (bullet) rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            rb.sharedMaterial = new PhysicsMaterial2D { bounciness = bounciness, friction = 0.3f };
            bodies.Add(rb);
            Rec(go);
            return rb;
        }
        void Breaks(GameObject go, string action, string by = "")
        {
            var b = go.AddComponent<Breaker>();
            b.Action = action;
            b.By = by;
            b.Log = log;
        }

        Rec(Make.Box("floor", new Vector2(0, -0.5f), new Vector2(60, 1)));
        Rec(Make.Box("wall", new Vector2(-14, 3f), new Vector2(0.05f, 6f)));
        var ledge = Rec(new GameObject("ledge"));
        ledge.transform.position = new Vector3(10, 2f, 0);
        ledge.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-3, 0), new Vector2(0, 0.4f), new Vector2(3, 0) };
        Rec(Make.Box("slab", new Vector2(20, 1.5f), new Vector2(4, 0.04f)));

        // Bullets: at the wall, head-on at each other, into a stack; one breaks the first box it hits.
        var atWall = Body(Make.Ball("atWall", new Vector2(-6, 5.5f), 0.1f, gravityScale: 0f), new Vector2(-90, 0), bullet: true);
        Body(Make.Ball("headOnA", new Vector2(-4, 4f), 0.08f, gravityScale: 0f), new Vector2(70, 0), bullet: true);
        Body(Make.Ball("headOnB", new Vector2(4, 4f), 0.08f, gravityScale: 0f), new Vector2(-70, 0), bullet: true);
        for (int i = 0; i < 5; i++)
        {
            var box = Make.Box("stack" + i, new Vector2(-9, 0.25f + i * 0.5f), new Vector2(0.6f, 0.5f));
            Body(box, Vector2.Zero);
        }
        Body(Make.Ball("intoStack", new Vector2(-3, 1.2f), 0.1f, gravityScale: 0f), new Vector2(-80, 0), bullet: true);

        // Dropped fast onto thin things, relaunched every few steps.
        var droppers = new List<(Rigidbody2D body, Vector2 from)>();
        Rigidbody2D Dropper(GameObject go, Vector2 from, float spin, float bounciness = 0.4f)
        {
            var rb = Body(go, new Vector2(0, -70), spin, bounciness: bounciness);
            droppers.Add((rb, from));
            return rb;
        }
        Dropper(Make.Ball("dropBall", new Vector2(9, 7f), 0.12f), new Vector2(9, 7f), 0f);
        var dropSlab = Dropper(Make.Ball("dropSlab", new Vector2(19, 7f), 0.1f), new Vector2(19, 7f), 0f);
        Dropper(Make.Box("dropBox", new Vector2(11.5f, 8f), new Vector2(0.3f, 0.2f)), new Vector2(11.5f, 8f), 400f);
        var hex = new GameObject("dropHex");
        hex.transform.position = new Vector3(21, 9f, 0);
        var outline = new Vector2[6];
        for (int i = 0; i < 6; i++) outline[i] = new Vector2(MathF.Cos(i * MathF.PI / 3) * 0.2f, MathF.Sin(i * MathF.PI / 3) * 0.15f);
        hex.AddComponent<PolygonCollider2D>().points = outline;
        Dropper(hex, new Vector2(21, 9f), -900f);
        // Four react to their first hit (they do not bounce, so they touch at the step's end).
        GameObject Breaking(string name, float x, string action)
        {
            var go = Make.Ball(name, new Vector2(x, 9f), 0.1f);
            Dropper(go, new Vector2(x, 9f), 0f, bounciness: 0f);
            Breaks(go, action);
            return go;
        }
        Breaking("selfDestroy", 23, "destroy-self");
        var unsim = Breaking("unsimulated", 25, "unsimulate");
        Breaking("switcher", 27, "collider-off");
        Rec(Make.Box("plate", new Vector2(29, 2f), new Vector2(1, 0.1f)));
        Breaking("crusher", 29, "destroy-other");

        // A kinematic paddle swinging fast through resting balls.
        var paddle = Rec(Make.Box("paddle", new Vector2(-22, 0.6f), new Vector2(0.1f, 1f)));
        var paddleBody = paddle.AddComponent<Rigidbody2D>();
        paddleBody.bodyType = RigidbodyType2D.Kinematic;
        paddleBody.velocity = new Vector2(30, 0);
        bodies.Add(paddleBody);
        for (int i = 0; i < 6; i++) Body(Make.Ball("row" + i, new Vector2(-21 + i * 0.5f, 0.2f), 0.2f), Vector2.Zero);

        var poses = new List<string>();
        for (int step = 0; step < 300; step++)
        {
            if (step % 24 == 23)
                foreach (var (rb, from) in droppers)
                {
                    if (rb == null || rb.IsDestroyed || !rb.simulated) continue;
                    rb.position = from;
                    rb.velocity = new Vector2(0, -70);
                }
            if (step % 12 == 6) paddleBody.velocity = -paddleBody.velocity;
            if (step == 150) unsim.GetComponent<Rigidbody2D>()!.simulated = true;
            if (step == 120) { atWall.position = new Vector2(-6, 5.5f); atWall.velocity = new Vector2(-90, 0); }
            t.Step(Dt);
            foreach (var rb in bodies)
            {
                if (rb == null || rb.IsDestroyed) continue;
                poses.Add($"{step} {rb.name} {F(rb.position)} {rb.rotation.ToString("R", CultureInfo.InvariantCulture)} {F(rb.velocity)} {rb.IsSleeping()}");
            }
        }
        return new Impacts(new Played(log, poses, physics.ContinuousPassesSkipped, 0), physics.ContinuousImpacts);
    }

    [Fact]
    public void TheEnginesTimeOfImpactPassPlaysAsTheLibrarysOwn()
    {
        var library = PlayImpacts(library: true, shortcut: false);
        var every = PlayImpacts(library: false, shortcut: false);
        var skipping = PlayImpacts(library: false, shortcut: true);

        // The scene is worth comparing: many impacts solved, bullets and fast bodies kept out of thin things by
        // them, every kind of break done in a callback.
        Assert.Equal(0, library.Solved);
        Assert.True(every.Solved > 100, $"only {every.Solved} impacts solved");
        Assert.Equal(every.Solved, skipping.Solved);
        Assert.Equal(0, every.Played.Skipped);
        Assert.True(skipping.Played.Skipped > 0);
        // A pose reads "step name x,y angle vx,vy sleeping".
        float Read(string pose, int field, int axis) => float.Parse(pose.Split(' ')[field].Split(',')[axis], CultureInfo.InvariantCulture);
        Assert.All(library.Played.Poses.Where(p => p.Contains(" dropSlab ")), p => Assert.True(Read(p, 2, 1) > 1.5f, p));
        Assert.All(library.Played.Poses.Where(p => p.Contains(" atWall ")), p => Assert.True(Read(p, 2, 0) > -14f, p));
        Assert.Contains(library.Played.Poses, p => p.Contains(" atWall ") && Read(p, 4, 0) > 0f);
        foreach (var broke in new[] { "selfDestroy destroy-self (floor)", "unsimulated unsimulate (floor)", "switcher collider-off (floor)", "crusher destroy-other (plate)" })
            Assert.Contains(library.Played.Events, e => e.Contains(" " + broke));

        Assert.Equal(library.Played.Poses, every.Played.Poses);
        Assert.Equal(library.Played.Events, every.Played.Events);
        Assert.Equal(library.Played.Poses, skipping.Played.Poses);
        Assert.Equal(library.Played.Events, skipping.Played.Events);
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
