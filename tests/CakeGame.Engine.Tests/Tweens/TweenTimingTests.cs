/*
 * Fixes the timing rules of tweens frame by frame: when a new tween takes its first step, how a
 * frame is split between delay and play, and what loops, time scale, callbacks and playback
 * controls do. Tests advance a TestRuntime with Step or Run and compare the tweened value after
 * chosen frames. Most use linear easing, so the expected value follows directly from elapsed time
 * divided by duration. Steps are often binary fractions such as 0.25, which add up without
 * rounding error.
 */
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Creates its tween in Start and notes the value in LateUpdate, which shows whether the tween
    /// was stepped between the two in the same frame.
    /// </summary>
    private sealed class Starter : Component
    {
        public float Value;
        /// <summary>
        /// Starts at -1, a value the tween never gives, so a LateUpdate that did not run can't pass
        /// for a result.
        /// </summary>
        public float AfterFirstFrame = -1;
        public int Frame;
        protected internal override void Start() => DOTween.To(() => Value, x => Value = x, 1f, 1f).SetEase(Ease.Linear);
        /// <summary>
        /// Frame is raised on each call, so only the first LateUpdate stores the value.
        /// </summary>
        protected internal override void LateUpdate() { if (Frame++ == 0) AfterFirstFrame = Value; }
    }

    [Fact]
    public void TweenCreatedInAFrameStepsInThatFrameWithItsWholeDelta()
    {
        using var t = new TestRuntime();
        var s = new GameObject("s").AddComponent<Starter>();
        t.Step(0.25f);
        Assert.Equal(0.25f, s.AfterFirstFrame, 5); // created in Start, advanced by the same frame's delta
        t.Run(3, 0.25f);
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void StartValueIsReadAtTheFirstStepNotAtCreation()
    {
        using var t = new TestRuntime();
        float v = 0;
        var tw = DOTween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        v = 6; // the opener moves the value after creating the tween
        t.Step(0.25f);
        // A quarter of the way from 6 to 10 is 7. Had the start been read at creation, the result
        // would be 2.5.
        Assert.Equal(7f, v, 4);
        Assert.Equal(0.25f, tw.Elapsed(), 5);
    }

    [Fact]
    public void TweenCreatedFromATweenCallbackStartsNextFrame()
    {
        using var t = new TestRuntime();
        float a = 0, b = 0;
        // Unlike a tween created in Start, one created while tweens are being stepped waits for
        // the next frame, so b is still 0 after the first step and 0.25 after the second.
        DOTween.To(() => a, x => a = x, 1f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => DOTween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear));
        t.Step(0.25f);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        t.Step(0.25f);
        Assert.Equal(0.25f, b, 5);
    }

    [Fact]
    public void SixtyHertzFramesEndAQuarterSecondTweenOnFrameFifteen()
    {
        using var t = new TestRuntime();
        float v = 0;
        bool done = false;
        DOTween.To(() => v, x => v = x, 1f, 0.25f).OnComplete(() => done = true);
        // Fifteen frames of 1/60 s make 0.25 s only to within float rounding. The tween must
        // neither end a frame early nor slip to a sixteenth.
        t.Run(14);
        Assert.False(done);
        t.Step();
        Assert.True(done);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueUntilItEnds()
    {
        using var t = new TestRuntime();
        float v = 0;
        var log = new List<string>();
        // The logged value shows what the tween sees when it starts. OnStart must run before the
        // first write, or the entry would not read 2.
        DOTween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => log.Add("start:" + v));
        t.Step(0.25f);
        v = 2; // changed during the delay: the tween starts from here
        Assert.Empty(log);
        t.Step(0.125f);
        Assert.Empty(log);
        t.Step(0.25f); // delay ends 0.125 s into this frame; the rest of the frame plays
        Assert.Equal(new[] { "start:2" }, log);
        // Gives 3: of the 0.625 s passed, 0.5 s is delay and 0.125 s moves the value from 2
        // towards 10.
        Assert.Equal(2f + 8f * 0.125f, v, 4);
    }

    /// <summary>
    /// The fourth frame lands exactly on the loop boundary. Restart already shows the start of the
    /// second loop, 0, while Yoyo and Incremental show 1. At the very end Restart stays on 1, Yoyo
    /// is back at 0 and Incremental has added a second full step to reach 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f })]
    public void TwoLoopsGiveTheseValuesFrameByFrame(LoopType type, float[] expected)
    {
        using var t = new TestRuntime();
        float v = 0;
        int steps = 0, completes = 0;
        var tw = DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        var got = new List<float>();
        for (int i = 0; i < expected.Length; i++)
        {
            t.Step(0.25f);
            got.Add(v);
        }
        Assert.Equal(expected, got);
        // OnStepComplete runs once for each loop, the last included, but OnComplete only at the
        // end of the whole tween.
        Assert.Equal((2, 1), (steps, completes));
        Assert.False(tw.IsActive());
        t.Step(0.25f);
        Assert.Equal(expected[^1], v);
    }

    [Fact]
    public void EndlessYoyoKeepsGoingAndCountsLoops()
    {
        using var t = new TestRuntime();
        float v = 0;
        int loops = 0;
        var tw = DOTween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => loops++);
        t.Run(41, 0.125f); // 5.125 s: 10 loops done, 0.125 s into an even (forward) loop
        Assert.Equal(10, loops);
        // The remaining 0.125 s is a quarter of a 0.5 s loop. On a backward loop the value would
        // be 0.75 instead.
        Assert.Equal(0.25f, v, 4);
        Assert.True(tw.IsPlaying());
        Assert.Equal(float.PositiveInfinity, tw.Duration());
    }

    /// <summary>
    /// Two frames of 0.25 s give 0.5 s of real time. The scaled tween sees that times the time
    /// scale, so 0, 1 and 0.5, while the one with SetUpdate(true) gets 0.5 in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.5f)]
    public void ScaledTweensFollowTheTimeScaleUnscaledOnesRealTime(float timeScale, float scaledValue, float unscaledValue)
    {
        using var t = new TestRuntime();
        float s = 0, u = 0;
        t.Runtime.Time.timeScale = timeScale;
        DOTween.To(() => s, x => s = x, 1f, 1f).SetEase(Ease.Linear);
        DOTween.To(() => u, x => u = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        t.Run(2, 0.25f);
        Assert.Equal(scaledValue, s, 5);
        Assert.Equal(unscaledValue, u, 5);
    }

    [Fact]
    public void FrozenTweenDoesNotStartOrCallBack()
    {
        using var t = new TestRuntime();
        float v = 5;
        bool started = false;
        t.Runtime.Time.timeScale = 0;
        DOTween.To(() => v, x => v = x, 1f, 1f).OnStart(() => started = true);
        // Frames pass but scaled time stands still, so the tween must neither call OnStart nor fix
        // its start value.
        t.Run(3);
        v = 9;
        Assert.False(started);
        t.Runtime.Time.timeScale = 1;
        t.Step(0.25f);
        Assert.True(started);
        Assert.True(v < 9 && v > 1); // started from the value found when time came back
    }

    [Fact]
    public void CallbacksRunInOrder()
    {
        using var t = new TestRuntime();
        float v = 0;
        var log = new List<string>();
        DOTween.To(() => v, x => v = x, 1f, 0.5f)
            .OnStart(() => log.Add("start")).OnPlay(() => log.Add("play")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // The first frame gives start, play and update; the second gives update, step, complete
        // and kill. The third runs after the tween's death and must add nothing.
        t.Run(3, 0.25f);
        Assert.Equal(new[] { "start", "play", "update", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheTweenGoesOn()
    {
        using var t = new TestRuntime();
        var errors = new List<string>();
        t.Runtime.Log.MessageLogged += (level, msg) => { if (level == LogLevel.Error) errors.Add(msg); };
        float v = 0;
        bool completed = false;
        DOTween.To(() => v, x => v = x, 1f, 0.5f).SetId("boom")
            .OnUpdate(() => throw new InvalidOperationException("bad update"))
            .OnComplete(() => completed = true);
        // OnUpdate throws on both frames, hence two errors. The second throw comes on the final
        // frame and must not keep OnComplete from running.
        t.Run(2, 0.25f);
        Assert.True(completed);
        Assert.Equal(1f, v);
        Assert.Equal(2, errors.Count);
        Assert.Contains("bad update", errors[0]);
    }

    [Fact]
    public void ThrowingSetterKillsOnlyThatTween()
    {
        using var t = new TestRuntime();
        var errors = new List<string>();
        t.Runtime.Log.MessageLogged += (level, msg) => { if (level == LogLevel.Error) errors.Add(msg); };
        int calls = 0;
        bool killed = false;
        float other = 0;
        // A throwing setter is treated more strictly than a throwing callback: the tween is killed
        // at its first write, so there is one call and one logged error, while the other tween
        // goes on to 0.75.
        var bad = DOTween.To(() => 0f, _ => { calls++; throw new ObjectDisposedException("gone"); }, 1f, 1f).OnKill(() => killed = true);
        DOTween.To(() => other, x => other = x, 1f, 1f).SetEase(Ease.Linear);
        t.Run(3, 0.25f);
        Assert.Equal(1, calls);
        Assert.True(killed);
        Assert.False(bad.IsActive());
        Assert.Single(errors);
        Assert.Equal(0.75f, other, 5);
    }

    [Fact]
    public void PauseRestartRewindGotoAndComplete()
    {
        using var t = new TestRuntime();
        float v = 0;
        int completes = 0;
        // Without auto-kill the tween outlives Complete, which the Rewind and Restart further down
        // depend on.
        var tw = DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        t.Step(0.25f);
        tw.Pause();
        t.Run(2, 0.25f);
        Assert.Equal(0.25f, v, 5);
        Assert.False(tw.IsPlaying());

        tw.Play();
        t.Step(0.25f);
        Assert.Equal(0.5f, v, 5);

        // Goto writes the value at once, without a step, and leaves the tween paused even though
        // it was playing.
        tw.Goto(0.75f);
        Assert.Equal(0.75f, v, 5);
        Assert.False(tw.IsPlaying());

        tw.Complete();
        Assert.Equal((1f, 1), (v, completes));
        Assert.True(tw.IsActive() && tw.IsComplete()); // auto-kill off: it stays

        // Returns to the start value read on the first step, again without waiting for a frame.
        // Restart then sets the tween playing from there.
        tw.Rewind();
        Assert.Equal(0f, v);
        tw.Restart();
        t.Step(0.25f);
        Assert.Equal(0.25f, v, 5);
        Assert.False(tw.IsComplete());
    }

    [Fact]
    public void CompletingAnEndlessTweenEndsItsCurrentLoop()
    {
        using var t = new TestRuntime();
        float v = 0;
        bool completed = false;
        var tw = DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => completed = true);
        t.Run(6, 0.25f); // 1.5 s: half way through the second loop
        // An endless tween has no final end to jump to, so Complete finishes the loop in progress:
        // from 1.5 it goes to 2, the end of the second incremental loop, and the tween dies.
        tw.Complete();
        Assert.True(completed);
        Assert.Equal(2f, v, 5);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void IntTweenRoundsAndRelativeAddsToTheStart()
    {
        using var t = new TestRuntime();
        int coins = 10;
        float volume = 0.5f;
        DOTween.To(() => coins, x => coins = x, 20, 1f).SetEase(Ease.Linear);
        // With SetRelative the 0.25 is added to the start, so the tween ends at 0.75 instead of
        // falling to 0.25.
        DOTween.To(() => volume, x => volume = x, 0.25f, 1f).SetEase(Ease.Linear).SetRelative();
        t.Run(3, 0.125f); // 0.375 s: 13.75 -> 14
        Assert.Equal(14, coins);
        t.Run(5, 0.125f);
        Assert.Equal(20, coins);
        Assert.Equal(0.75f, volume, 5);
    }
}
