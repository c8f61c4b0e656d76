/*
 * Checks particle emission and flipbook playback against counts and event lists worked out by
 * hand. Each test opens a TestRuntime before making objects; emitters then advance by whole frames
 * through Run or directly through Simulate, while the flipbook is stepped only by Advance.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Particles;

public class ParticleTests
{
    /// <summary>
    /// The object is inactive while the component is added, so setup and the fixed seed are in
    /// place before the emitter first becomes active.
    /// </summary>
    private static ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        e.SetSeed(42);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void RateAndBurstsGiveExactCountsAndParticlesDieAtTheirLifetime()
    {
        using var t = new TestRuntime();
        var e = Make(e =>
        {
            e.rateOverTime = 10; e.lifetime = new Vector2(0.5f, 0.5f); e.duration = 2; e.looping = false;
            e.bursts.Add(new ParticleBurst(0.25f, 5));
        });
        t.Run(15);                // 0.25 s: 2 by rate (2.5 rounded down) + the burst
        Assert.Equal(7, e.particleCount);
        // Five by rate plus the burst make 10; the burst, born at 0.25 s, lives until 0.75 s.
        t.Run(15);                // 0.5 s: the first rate particles (born at 0.1, 0.2) are still alive
        Assert.Equal(10, e.particleCount);
        t.Run(120);               // 2.5 s: emission stopped at 2 s, the last ones died by 2.5 s
        Assert.False(e.isPlaying);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void GravityPullsAndTheCapHolds()
    {
        using var t = new TestRuntime();
        var e = Make(e => { e.rateOverTime = 0; e.maxParticles = 3; e.speed = Vector2.Zero; e.gravity = new Vector2(0, -10); e.lifetime = new Vector2(5, 5); });
        e.Emit(10);
        Assert.Equal(3, e.particleCount);
        // Simulate moves the emitter without a runtime frame: -10 for 0.5 s gives -5, and with
        // zero start speed only gravity can lower the particle.
        e.Simulate(0.5f);
        Assert.Equal(-5f, e.Particles[0].Velocity.Y, 3);
        Assert.True(e.Particles[0].Position.Y < 0);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledEmitters()
    {
        using var t = new TestRuntime();
        var e = Make(e => e.rateOverTime = 60);
        t.Runtime.Time.timeScale = 0;
        t.Run(30);
        Assert.Equal(0, e.particleCount);
        e.unscaledTime = true;
        t.Run(30);
        // Thirty frames are 0.5 s, so 60 per second gives 30; one fewer is accepted.
        Assert.InRange(e.particleCount, 29, 30);
    }
}

public class FlipbookTests
{
    [Fact]
    public void FramesFollowTheRateAndCompletionIsRaisedOnce()
    {
        using var t = new TestRuntime();
        var a = new GameObject("f").AddComponent<FlipbookAnimator>();
        a.AddClip(new FlipbookClip("blink", new[] { "a", "b", "c" }, 10, Loop: false));
        var frames = new List<string>();
        var done = new List<string>();
        // Subscribed before Play, because the first Advance already lands in b and the start frame
        // a must still be heard.
        a.FrameChanged += frames.Add;
        a.ClipCompleted += done.Add;
        a.Play("blink");
        a.Advance(0.15f);
        a.Advance(0.1f);
        a.Advance(0.1f); // 0.35 s: past the 0.3 s clip
        // Advancing past the end must raise neither a frame nor a second completion.
        a.Advance(0.1f);
        Assert.Equal(new[] { "a", "b", "c" }, frames);
        Assert.Equal(new[] { "blink" }, done);
        Assert.Null(a.currentClip);
        Assert.False(a.Play("nope"));
    }
}
