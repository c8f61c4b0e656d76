/*
 * Checks the throw that carries a blob of batter into a cake mould, first as pure arithmetic and
 * then in a running mixing scene. The arithmetic tests call ComputeLaunch directly and put its
 * velocity and flight time back through the motion equation in At. The scene tests activate a blob
 * parented to a mould and step the MixKit until it lands, either by touching the mould or, with
 * the mould's collider off, by running out of time.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Mix;

public class BatterThrowTests
{
    /// <summary>
    /// Gravity is passed as a positive size and pulls along negative Y, hence the minus sign.
    /// </summary>
    private static Vector2 At(JumpToCakeMold.Launch l, Vector2 from, float g, float t) =>
        from + l.Velocity * t + new Vector2(0, -0.5f * g * t * t);

    [Fact]
    public void ALevelThrowAt45DegreesMatchesTheFormula()
    {
        var l = JumpToCakeMold.ComputeLaunch(Vector2.Zero, new Vector2(10, 0), 45f, 9.81f);
        // With 10 across, no drop and tan 45° = 1, the divisor is 10 * 1 + 0 = 10. The root is
        // then about 7.004, which is also the horizontal speed, so the flight takes about 1.43 s.
        float v = 1f / MathF.Cos(MathF.PI / 4) * MathF.Sqrt(0.5f * 9.81f * 100f / 10f); // 9.905
        Assert.Equal(v * MathF.Cos(MathF.PI / 4), l.Velocity.X, 3);
        Assert.Equal(v * MathF.Sin(MathF.PI / 4), l.Velocity.Y, 3);
        Assert.Equal(10f / (v * MathF.Cos(MathF.PI / 4)), l.FlightTime, 3);
        Assert.False(l.Clamped);
    }

    [Theory]
    [InlineData(-13.9f, -4.8f, -8f, -6.9f, 55f)]   // the scene's first mould, to the right
    [InlineData(-13.9f, -4.8f, -1.7f, -6.9f, 55f)]
    [InlineData(5f, 0f, -3f, -2f, 50f)]            // a mould on the left
    [InlineData(0f, 0f, 4f, 1f, 60f)]              // a little above
    [InlineData(0f, 0f, 4f, 5f, 30f)]              // out of reach at 30°: steepened
    [InlineData(0f, 0f, -4f, 8f, 10f)]
    [InlineData(2f, 3f, 2f, -1f, 60f)]             // straight below
    [InlineData(2f, 3f, 2f, 4f, 60f)]              // straight above
    public void EveryThrowPassesThroughItsMouldWhenItsFlightTimeIsUp(float fx, float fy, float tx, float ty, float angle)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        var l = JumpToCakeMold.ComputeLaunch(from, to, angle, 9.81f);
        Assert.True(float.IsFinite(l.Velocity.X) && float.IsFinite(l.Velocity.Y) && float.IsFinite(l.FlightTime) && l.FlightTime > 0);
        var p = At(l, from, 9.81f, l.FlightTime);
        Assert.True(Vector2.Distance(p, to) < 1e-2f, $"lands at {p}, mould at {to}");
        if (MathF.Abs(tx - fx) > 0.01f) Assert.Equal(MathF.Sign(tx - fx), MathF.Sign(l.Velocity.X));
        // The throw angle works only if its straight line passes above the mould, because gravity
        // can only bend the path down. For (4, 5) at 30° the line reaches 4 * 0.577 = 2.31, below
        // 5, so Clamped must be true. At 60° to (4, 1) it reaches 6.93, so the angle stands.
        bool reachable = MathF.Abs(tx - fx) > 0.01f && MathF.Abs(tx - fx) * MathF.Tan(angle * MathF.PI / 180f) + (fy - ty) > 0;
        if (MathF.Abs(tx - fx) > 0.01f) Assert.Equal(!reachable, l.Clamped);
    }

    [Fact]
    public void WithoutGravityTheBlobGlidesThereInASecond()
    {
        // With zero gravity the angle plays no part: velocity equals the displacement, which makes
        // the flight exactly one second.
        var l = JumpToCakeMold.ComputeLaunch(Vector2.Zero, new Vector2(3, -1), 45f, 0f);
        Assert.Equal(new Vector2(3, -1), l.Velocity);
        Assert.Equal(1f, l.FlightTime);
    }

    /// <summary>
    /// The caller owns the returned kit and must dispose it.
    /// </summary>
    private static (MixKit k, JumpToCakeMold blob, CakeMold mould) Thrown(bool withCollider)
    {
        var k = new MixKit(TypeCake.CakeShort);
        k.Step();
        var mould = k.Scene.Moulds[1];
        var blob = k.Scene.Blobs[1];
        // This has to happen before the throw, so that no contact can end the flight.
        if (!withCollider) mould.GetComponent<BoxCollider2D>()!.enabled = false;
        blob.transform.SetParent(mould.transform, true);
        blob.gameObject.SetActive(true);
        k.Step();
        return (k, blob, mould);
    }

    [Fact]
    public void AThrownBlobLandsInItsMouldWhichShowsTheBatterPushedIn()
    {
        var (k, blob, mould) = Thrown(withCollider: true);
        using (k)
        {
            Assert.True(blob.launchVelocity.X > 0);
            Assert.True(k.RunUntil(() => blob.isContact, blob.flightTime + 0.2f));
            Assert.False(blob.gameObject.activeSelf);
            Assert.Null(blob.GetComponent<Rigidbody2D>());
            Assert.Same(mould.transform, blob.transform.parent);
            Assert.Equal(1, mould.landings);
            var push = mould.animPushBaking!;
            Assert.True(push.gameObject.activeSelf);
            Assert.Equal("dokhuon", push.AnimationState!.GetCurrent(0)!.Name);
            Assert.All(push.skeleton!.Slots, s => Assert.Equal((255, 249, 160), (s.Tint.R, s.Tint.G, s.Tint.B)));
            // A landing by timeout logs a warning, so a log without one shows that the touch
            // itself ended this flight.
            Assert.DoesNotContain(k.Log, l => l.level == LogLevel.Warning);
        }
    }

    [Fact]
    public void ABlobThatNeverTouchesItsMouldLandsThereAfterItsFlightTime()
    {
        var (k, blob, mould) = Thrown(withCollider: false);
        using (k)
        {
            k.RunSeconds(blob.flightTime);
            Assert.False(blob.isContact);
            // The blob waits LandingGrace beyond its flight time before landing unaided; the extra
            // 0.05 s is three frames of slack.
            k.RunSeconds(JumpToCakeMold.LandingGrace + 0.05f);
            Assert.True(blob.isContact);
            Assert.Equal(1, mould.landings);
            Assert.True(k.Logged(LogLevel.Warning, $"Batter '{blob.name}' did not touch its mould"));
        }
    }

    [Fact]
    public void TheLandingFadesTheBigBowlHandEvenWithTheTutorialOff()
    {
        // The kit is set up here because Thrown builds its own with the tutorial on.
        using var k = new MixKit(TypeCake.CakeShort, tutorial: 0);
        k.Step();
        var hand = k.Scene.Tutorial.handBigBowl!;
        hand.SetActive(true);
        var blob = k.Scene.Blobs[1];
        blob.transform.SetParent(k.Scene.Moulds[1].transform, true);
        blob.gameObject.SetActive(true);
        Assert.True(k.RunUntil(() => blob.isContact, 3f));
        k.RunSeconds(TutorialMixBaking.FadeSeconds + 0.1f);
        Assert.False(hand.activeSelf);
    }
}
