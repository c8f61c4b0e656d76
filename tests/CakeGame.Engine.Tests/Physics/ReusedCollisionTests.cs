using System.Globalization;
using Microsoft.Xna.Framework;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Physics;

/// <summary>
/// One record written for every solid contact callback must tell each call what a record of its own
/// told it: both sides, the body's object of a child collider, enters, stays and exits, one and two points.
/// </summary>
public class ReusedCollisionTests
{
    private const float Dt = 0.02f;

    private sealed class Reader : Component, ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D
    {
        public List<string> Log = null!;
        public List<Collision2D> Seen = null!;
        public List<ContactPoint2D[]> Points = null!;

        private void Read(string kind, Collision2D c)
        {
            Seen.Add(c);
            if (c.contactCount > 0) Points.Add(c.contacts);
            var s = string.Create(CultureInfo.InvariantCulture,
                $"{GameRuntime.Current.GetSystem<PhysicsSystem>().StepCount} {name} {kind} {c.collider.name}/{c.otherCollider.name} " +
                $"{c.gameObject.name} {c.rigidbody?.name} {c.otherRigidbody?.name} {F(c.relativeVelocity)} {c.contactCount}");
            for (int i = 0; i < c.contactCount; i++)
            {
                var p = c.GetContact(i);
                s += $" [{F(p.point)} {F(p.normal)} {p.collider.name}/{p.otherCollider.name} {F(p.relativeVelocity)}]";
            }
            Log.Add(s);
        }

        public void OnCollisionEnter2D(Collision2D c) => Read("enter", c);
        public void OnCollisionStay2D(Collision2D c) => Read("stay", c);
        public void OnCollisionExit2D(Collision2D c) => Read("exit", c);
    }

    private static string F(Vector2 v) => v.X.ToString("R", CultureInfo.InvariantCulture) + "," + v.Y.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Balls (one point) and boxes (two) dropped on a floor, a body carrying a child collider, a ball
    /// destroyed while touching and a box lifted off (exits).</summary>
    private static (List<string> log, List<Collision2D> seen, List<ContactPoint2D[]> points) Play(bool reuse)
    {
        using var t = new TestRuntime();
        var physics = t.Physics();
        physics.reuseCollisionCallbacks = reuse;
        var log = new List<string>();
        var seen = new List<Collision2D>();
        var points = new List<ContactPoint2D[]>();
        GameObject Read(GameObject go)
        {
            var r = go.AddComponent<Reader>();
            (r.Log, r.Seen, r.Points) = (log, seen, points);
            return go;
        }

        Read(Make.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1)));
        var balls = new List<GameObject>();
        for (int i = 0; i < 3; i++) balls.Add(Read(Make.Ball("ball" + i, new Vector2(-5 + i * 2f, 1f + i * 0.7f), radius: 0.3f)));
        var box = Read(Make.Box("box", new Vector2(3, 2f), new Vector2(1, 0.5f)));
        var boxBody = box.AddComponent<Rigidbody2D>();
        var carrier = Read(new GameObject("carrier"));
        carrier.transform.position = new Vector3(6, 3, 0);
        carrier.AddComponent<Rigidbody2D>().angularVelocity = 90f;
        var child = Read(new GameObject("child"));
        child.transform.SetParent(carrier.transform, false);
        child.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.4f);

        for (int step = 0; step < 150; step++)
        {
            if (step == 90) EngineObject.Destroy(balls[1]);
            if (step == 110) { boxBody.bodyType = RigidbodyType2D.Kinematic; boxBody.velocity = new Vector2(0, 3); }
            t.Step(Dt);
        }
        return (log, seen, points);
    }

    [Fact]
    public void OneRecordTellsEveryCallbackWhatItsOwnRecordWould()
    {
        var (fresh, freshSeen, _) = Play(reuse: false);
        var (reused, reusedSeen, reusedPoints) = Play(reuse: true);

        Assert.Equal(fresh, reused);
        // The scene reaches every case it is meant to.
        foreach (var part in new[] { " enter ", " stay ", " exit ", "carrier enter floor/child", " 2 [", " 1 [", "floor enter ball0/" })
            Assert.Contains(fresh, l => l.Contains(part, StringComparison.Ordinal));

        // Without reuse a record per side of a contact: the child's is the one its body's object gets too.
        int toCarrier = fresh.Count(l => l.Split(' ')[1] == "carrier");
        Assert.Equal(freshSeen.Count - toCarrier, freshSeen.Distinct().Count());
        Assert.Single(reusedSeen.Distinct());
        // One array per point count, none per call.
        Assert.Equal(2, reusedPoints.Distinct().Count());
    }

    [Fact]
    public void TheSettingIsTheRuntimesOwnAndOffByDefault()
    {
        using (var t = new TestRuntime())
        {
            Assert.False(Physics2D.reuseCollisionCallbacks);
            Physics2D.reuseCollisionCallbacks = true;
            Assert.True(t.Physics().reuseCollisionCallbacks);
        }
        using var other = new TestRuntime();
        Assert.False(Physics2D.reuseCollisionCallbacks);
    }
}
