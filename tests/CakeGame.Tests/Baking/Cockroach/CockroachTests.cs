/*
 * Drives CockroachMainGame in a small scene made by hand: a game manager, a sound manager and a
 * main camera. The constructor also registers listeners that collect three kinds of event in
 * _events, which the tests read together with the kill score. Spawn puts a cockroach in the scene,
 * then Press sends real pointer input through the camera, or a test calls a method such as Fly or
 * Hide directly. Time moves only through Step and Run, so a result is read after the frames that
 * produce it. xUnit makes a new instance for each test, so events and score do not carry over.
 */
using CakeGame.Engine;
using CakeGame.Tests.Baking.Choose;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Baking.Cockroach;

/// <summary>The bonus cockroach on its own: kills, misses, overlaps, flights, hiding and the slap.</summary>
public sealed class CockroachTests : IDisposable
{
    /// <summary>
    /// Every wait is cut into steps of this length, so Run(0.6f) is about twelve frames.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly CoreTestRuntime _t = new();
    private readonly Gamemanager _gm;
    private readonly Camera _cam;
    /// <summary>
    /// The payload is kept so that a test can tell which cockroach posted the event, not just that
    /// one was posted.
    /// </summary>
    private readonly List<(EventID id, object? payload)> _events = new();

    public CockroachTests()
    {
        _gm = _t.Boot();
        _t.Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        _cam = _t.Runtime.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            var c = go.AddComponent<Camera>();
            // This is half the view height, so world y from -5.4 to 5.4 is on screen, including
            // the far press at y 4.
            c.orthographicSize = 5.4f;
            return c;
        });
        // Registered before any cockroach exists, so nothing is missed. An Assert.Single on the
        // list therefore also rules out the other two kinds of event.
        foreach (var id in new[] { EventID.OnTapCockroach, EventID.OnTapCockroachFail, EventID.OnFlyBossFinish })
            SceneManager.GetActiveScene().Events.RegisterListener(id, p => _events.Add((id, p)));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Spawned inactive so that TestRigs.UseOn has run before the cockroach is switched on. The
    /// closing step gives it one frame, so callers find the appearance animation already playing.
    /// </summary>
    private CockroachMainGame Spawn(Vector3 at)
    {
        var c = CockroachPrefabs.Spawn(null, at, shown: false);
        TestRigs.UseOn(c);
        c.gameObject.SetActive(true);
        _t.Runtime.Step(Dt);
        return c;
    }

    /// <summary>
    /// The offset is added without regard to scale, so use this on a cockroach that is neither
    /// mirrored nor resized.
    /// </summary>
    private static Vector3 Middle(CockroachMainGame c) => c.transform.position + new Vector3(CockroachPrefabs.BodyCentre, 0f);

    /// <summary>
    /// Turns the world point into screen pixels and sends a down and an up, each followed by a step
    /// so that they fall in separate frames. One press therefore costs 0.1 s of game time, which
    /// counts towards any animation being timed.
    /// </summary>
    private void Press(Vector3 world)
    {
        var s = _cam.WorldToScreenPoint(world);
        IInputSink sink = _t.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, new Vector2(s.X, s.Y));
        _t.Runtime.Step(Dt);
        sink.PointerUp(0, new Vector2(s.X, s.Y));
        _t.Runtime.Step(Dt);
    }

    private void Run(float seconds) => _t.Runtime.RunSeconds(seconds, Dt);

    /// <summary>
    /// Gives null when the part is missing or its track 0 is empty, so a failed expectation shows
    /// up as a wrong name, not as an exception.
    /// </summary>
    private static string? Playing(SkeletonAnimation? s) => s?.AnimationState?.GetCurrent(0)?.Name;

    private int Count(EventID id) => _events.Count(e => e.id == id);

    [Fact]
    public void APressOnTheBodyKillsOnceWithASlapAndASmash()
    {
        var c = Spawn(new Vector3(1f, -1f, -1f));
        Assert.Equal("xuat hien", Playing(c.animLive));
        Press(Middle(c));
        Assert.True(c.isDie);
        Assert.Equal(1, _gm.scoreKillCrockroach);
        Assert.Same(c, Assert.Single(_events).payload);
        Assert.Contains(_t.Runtime.GetSystem<AudioSystem>().Played, p => p.clip.StartsWith("smashCockroach_", StringComparison.Ordinal));
        var slap = Assert.Single(EngineObject.FindObjectsOfType<Slap>());
        // Only x and y are compared, so the slap is free to have its own depth.
        Assert.Equal(new Vector2(Middle(c).X, Middle(c).Y), new Vector2(slap.transform.position.X, slap.transform.position.Y));
        Assert.Equal(Vector3.One, slap.transform.localScale);
        Assert.Contains(Playing(c.animDie), new[] { "kieu chet 1", "kieu chet 2" });
        Assert.False(c.animLive!.gameObject.activeSelf);

        // Later presses on the body or the ring change nothing.
        Press(Middle(c));
        Press(Middle(c) + new Vector3(1.2f, 0f, 0f));
        Assert.Equal(1, _gm.scoreKillCrockroach);
        Assert.Single(_events);

        Run(1f); // the death (0.8 s) ends with the cockroach gone, the slap (0.4 s) too
        Assert.False(c.gameObject.activeSelf);
        Assert.Empty(EngineObject.FindObjectsOfType<Slap>());
        // Two body presses and one ring press each left a line in the log. The later two did reach
        // the cockroach and were ignored there, rather than being lost on the way.
        Assert.Equal((2, 1), (_t.CountLines("tap the kill"), _t.CountLines("tap fail ")));
    }

    [Fact]
    public void APressOnTheRingMocksAndTheIdleChainGoesOn()
    {
        var c = Spawn(Vector3.Zero);
        Run(0.6f);
        Assert.Equal("cho 1", Playing(c.animLive)); // after the appearance
        Press(Middle(c) + new Vector3(0f, 1.2f, 0f)); // outside the body, inside the ring
        Assert.Equal((0, 1), (Count(EventID.OnTapCockroach), Count(EventID.OnTapCockroachFail)));
        Assert.Equal("lose 1", Playing(c.animLive));
        Assert.Equal(0, _gm.scoreKillCrockroach);
        Assert.False(c.isDie);
        // After the mock the chain starts again at "cho 1" and then alternates with "cho 2". The
        // waits are chosen to land inside each clip, so they depend on the clip lengths.
        Run(0.6f);
        Assert.Equal("cho 1", Playing(c.animLive));
        Run(1f);
        Assert.Equal("cho 2", Playing(c.animLive));
        Run(1.2f);
        Assert.Equal("cho 1", Playing(c.animLive));
        Assert.True(c.gameObject.activeSelf); // an untouched cockroach idles on
        Press(new Vector3(6f, 4f, 0f)); // far away: nothing
        // The one event is still the mock from the ring press; the far press added nothing.
        Assert.Single(_events);
    }

    [Theory]
    [InlineData(0f, false)]   // the body lies inside its own ring: the body takes the press
    [InlineData(1.9f, true)]  // a neighbour's body under this one's ring: the body still wins
    public void OnePressReachesOneReceiverBodyFirst(float neighbourX, bool neighbour)
    {
        // The camera is at z -10, so z -1.5 lies in front of z -1. With the neighbour at x 1.9 the
        // press hits its body through the ring of the nearer cockroach. Depth alone would give a
        // mock from the nearer one, so a kill of the neighbour shows that a body outranks a ring.
        var a = Spawn(new Vector3(0f, 0f, -1.5f)); // nearer the camera
        var b = neighbour ? Spawn(new Vector3(neighbourX, 0f, -1f)) : null;
        var target = neighbour ? Middle(b!) : Middle(a);
        Press(target);
        var killed = neighbour ? b! : a;
        Assert.True(killed.isDie);
        Assert.Same(killed, Assert.Single(_events).payload);
        Assert.Equal(EventID.OnTapCockroach, _events[0].id);
        if (neighbour) Assert.False(a.isDie);
        Assert.Equal(1, _gm.scoreKillCrockroach);
    }

    [Fact]
    public void AHiddenCockroachAnswersNoPress()
    {
        var c = Spawn(Vector3.Zero);
        c.Hide();
        Press(Middle(c));
        // The empty list rules out the mock as well as the kill.
        Assert.Empty(_events);
        Assert.False(c.animLive!.enabled);
    }

    [Fact]
    public void HidingFreesItsSpawnPointAndLowersItsBottleNotBelowZero()
    {
        var point = _t.Runtime.Build(() => new GameObject("Point").AddComponent<PositionAddCockroach>());
        point.transform.localPosition = new Vector3(2f, 3f, 1f);
        _t.Runtime.Step(Dt);
        // The point keeps its x and z, but its height of 3 is replaced by LocalY after the first
        // step.
        Assert.Equal(new Vector3(2f, PositionAddCockroach.LocalY, 1f), point.transform.localPosition);
        var bottle = new FakeBottle { numberCockroach = 1 };
        var c = Spawn(Vector3.Zero);
        c.positionAddCockroach = point;
        c.bottle = bottle;
        // Set by hand, because this cockroach was not placed by the point; otherwise the flag
        // would be false before Hide and prove nothing.
        point.haveCockroach = true;
        c.Hide();
        Assert.Equal((false, 0), (point.haveCockroach, bottle.numberCockroach));
        // Shown and hidden again with the bottle already at 0: the count has to stay there and not
        // become -1.
        c.gameObject.SetActive(true);
        point.haveCockroach = true;
        c.Hide();
        Assert.Equal(0, bottle.numberCockroach);
    }

    [Fact]
    public void FlightTwoMirrorsAndCrossesRightToLeftInFiveSeconds()
    {
        var c = Spawn(Vector3.Zero);
        c.Fly(2);
        Assert.Equal(CockroachType.Fly, c.type);
        Assert.True(c.transform.localScale.X < 0);
        Assert.True(c.animFly!.gameObject.activeSelf);
        Assert.False(c.animLive!.gameObject.activeSelf);
        Run(2.5f);
        Assert.True(c.gameObject.activeSelf);
        // This brings the flight to 5.1 s, just past its five seconds, while the check before it
        // was about halfway.
        Run(2.6f);
        Assert.False(c.gameObject.activeSelf);
        // The comparison is exact, so the path has to end on its last waypoint and not merely near
        // it.
        Assert.Equal(MyConstant.waypointsRight[^1], c.transform.position);
    }

    [Fact]
    public void AFlyerKilledOnItsPathStopsWhereItIsAndIsDestroyedAfterItsDeath()
    {
        var c = Spawn(Vector3.Zero);
        c.Fly(0);
        Run(2f);
        var at = c.transform.position;
        // Called directly, which saves aiming a pointer at a moving body.
        c.OnTouch(at);
        Assert.Equal(1, _gm.scoreKillCrockroach);
        // Part of the death has played by now; a path still running would have moved the body.
        Run(0.3f);
        Assert.Equal(at, c.transform.position);
        Run(1f);
        Assert.True(c.gameObject.IsDestroyed);
    }

    [Fact]
    public void AnUnknownFlightOnlyPlaysTheFlyLook()
    {
        var c = Spawn(new Vector3(1f, 1f, 0f));
        // No path belongs to 7, so the position must stay as spawned while the fly animation runs.
        c.Fly(7);
        Run(1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), c.transform.position);
        Assert.Equal("animation", Playing(c.animFly));
    }

    [Fact]
    public void TheBossFinishPostsAndHides()
    {
        var c = Spawn(Vector3.Zero);
        c.FinishFlyBoss();
        Assert.Equal(EventID.OnFlyBossFinish, Assert.Single(_events).id);
        Assert.False(c.gameObject.activeSelf);
    }

    [Fact]
    public void ASlapPlaysOneOfItsThreeAndGoes()
    {
        var slap = _t.Runtime.Build(() => CockroachPrefabs.SpawnSlap(new Vector3(1f, 2f, 0f)));
        _t.Runtime.Step(Dt);
        Assert.Contains(slap.played, new[] { "1", "2", "3" });
        // Longer than the 0.4 s a slap lasts, so it must have removed itself.
        Run(0.5f);
        Assert.True(slap.gameObject.IsDestroyed);
    }

    /// <summary>
    /// Stands in for the bottle with a bare counter. Its gameObject is null, so hiding a cockroach
    /// must work from the number alone.
    /// </summary>
    private sealed class FakeBottle : ICockroachBottle
    {
        public int numberCockroach { get; set; }
        public GameObject gameObject { get; } = null!;
    }
}
