/*
 * Checks how a sequence places tweens, gaps and callbacks on one timeline, and how it then drives
 * them. Each test builds a sequence on a fresh TestRuntime, steps it mostly in quarter seconds and
 * reads the animated variables at known times. A quarter is exact in binary floating point, so
 * steps land precisely on the start and end points being tested. The later tests cover ownership:
 * once a tween is appended, the sequence decides its clock and its lifetime.
 */
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// Linear easing keeps the expected values simple: the value is the share of the duration that
    /// has passed.
    /// </summary>
    private static Tweener Linear(Func<float> get, Action<float> set, float end, float duration) =>
        DOTween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndCallbacksLandWhereExpected()
    {
        using var t = new TestRuntime();
        float a = 0, b = 0, c = 0;
        var log = new List<(string, float)>();
        var seq = DOTween.Sequence()
            .Append(Linear(() => a, x => a = x, 1f, 0.5f))          // 0 .. 0.5
            .Join(Linear(() => b, x => b = x, 1f, 1f))              // 0 .. 1
            .AppendCallback(() => log.Add(("at1", b)))              // 1
            .Append(Linear(() => c, x => c = x, 1f, 0.5f).SetDelay(0.25f)) // 1.25 .. 1.75
            .InsertCallback(0.25f, () => log.Add(("at0.25", a)))
            .OnComplete(() => log.Add(("done", 0)));

        // The joined tween outlasts the one it starts with, so the next append begins at 1 and not
        // at 0.5. Adding the 0.25 delay and the 0.5 duration gives 1.75.
        Assert.Equal(1.75f, seq.Duration());
        t.Step(0.25f);
        Assert.Equal((0.5f, 0.25f, 0f), (a, b, c));
        // The callback at 0.25 sees a at 0.5, so tweens are brought up to that moment before the
        // callback runs.
        Assert.Equal(new[] { ("at0.25", 0.5f) }, log);
        t.Run(3, 0.25f); // 1.0
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        Assert.Equal(new[] { ("at0.25", 0.5f), ("at1", 1f) }, log);
        t.Step(0.25f); // 1.25: the delayed tween is only reaching its start
        Assert.Equal(0f, c);
        t.Step(0.25f);
        Assert.Equal(0.5f, c, 5);
        t.Step(0.25f);
        Assert.Equal(1f, c);
        Assert.Equal("done", log[^1].Item1);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// The second scale must read its start value when its turn comes. Had it been captured on
    /// creation, it would run from 1 to 0 and show 0.5 at the halfway check, not 1.
    /// </summary>
    [Fact]
    public void LaterTweenOfTheSameValueStartsWhereTheEarlierEnded()
    {
        using var t = new TestRuntime();
        var go = new GameObject("mask");
        var s = go.transform;
        DOTween.Sequence()
            .Append(s.DOScale(2f, 0.25f).SetEase(Ease.Linear))
            .Append(s.DOScale(0f, 0.5f).SetEase(Ease.Linear));
        t.Step(0.25f);
        Assert.Equal(new Vector3(2f), s.localScale);
        t.Step(0.25f);
        Assert.Equal(new Vector3(1f), s.localScale); // half way from 2 (not from the original 1) to 0
        t.Step(0.25f);
        Assert.Equal(Vector3.Zero, s.localScale);
    }

    /// <summary>
    /// Each prepend pushes back what is already there. First b takes 0 to 0.25 and moves a to 0.25
    /// to 0.75; then the interval moves b to 0.25 to 0.5 and a to 0.5 to 1.
    /// </summary>
    [Fact]
    public void PrependAndPrependIntervalShiftTheTimeline()
    {
        using var t = new TestRuntime();
        float a = 0, b = 0;
        var seq = DOTween.Sequence()
            .Append(Linear(() => a, x => a = x, 1f, 0.5f))
            .Prepend(Linear(() => b, x => b = x, 1f, 0.25f))
            .PrependInterval(0.25f);
        Assert.Equal(1f, seq.Duration());
        t.Step(0.25f);
        Assert.Equal((0f, 0f), (a, b));
        t.Step(0.25f);
        Assert.Equal((0f, 1f), (a, b));
        t.Step(0.25f);
        Assert.Equal(0.5f, a, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })] // a restart shows the next loop's start on the boundary
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void SequenceLoops(LoopType type, float[] expected)
    {
        using var t = new TestRuntime();
        float v = 0;
        int calls = 0;
        var seq = DOTween.Sequence()
            .AppendCallback(() => calls++)
            .Append(Linear(() => v, x => v = x, 1f, 0.5f))
            .SetLoops(2, type);
        var got = new List<float>();
        // One loop lasts two steps, so the second and fourth readings fall on loop boundaries. A
        // restart reads 0 at the first boundary but 1 at the last, where no further loop follows.
        for (int i = 0; i < 4; i++) { t.Step(0.25f); got.Add(v); }
        Assert.Equal(expected, got);
        Assert.Equal(type == LoopType.Restart ? 2 : 1, calls); // the way back of a yoyo runs no callbacks
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// The inner tween asks for scaled time, which stands still here, yet it moves because the
    /// sequence's own setting wins. Killing the sequence kills the tween too, so v stays at 0.25.
    /// </summary>
    [Fact]
    public void SequenceOnUnscaledTimeRunsWhilePausedAndOwnsItsTweens()
    {
        using var t = new TestRuntime();
        t.Runtime.Time.timeScale = 0;
        float v = 0;
        var inner = Linear(() => v, x => v = x, 1f, 1f).SetUpdate(false);
        var seq = DOTween.Sequence().Append(inner).SetUpdate(true);
        t.Step(0.25f);
        Assert.Equal(0.25f, v, 5);
        Assert.Equal(1, t.Runtime.GetSystem<TweenSystem>().ActiveCount); // only the sequence runs on its own
        seq.Kill();
        Assert.False(inner.IsActive());
        t.Step(0.25f);
        Assert.Equal(0.25f, v, 5);
    }

    /// <summary>
    /// SetAutoKill(false) keeps the finished sequence usable for Rewind and Restart. Rewinding puts
    /// the box back at 0, and one step after the restart it is halfway to 2. The callback total of
    /// 2 is one for each play.
    /// </summary>
    [Fact]
    public void RestartedSequenceReplaysFromTheStartCallbacksIncluded()
    {
        using var t = new TestRuntime();
        var box = new GameObject("box").transform;
        int calls = 0;
        var seq = DOTween.Sequence()
            .AppendCallback(() => calls++)
            .Append(box.DOLocalMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        t.Run(3, 0.25f);
        Assert.True(seq.IsComplete());
        Assert.Equal(2f, box.localPosition.X);

        seq.Rewind();
        Assert.Equal(0f, box.localPosition.X);
        seq.Restart();
        t.Step(0.25f);
        Assert.Equal(1f, box.localPosition.X, 5);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void EmptySequenceCompletesOnItsFirstStep()
    {
        using var t = new TestRuntime();
        bool done = false;
        DOTween.Sequence().OnComplete(() => done = true);
        t.Step();
        Assert.True(done);
    }

    /// <summary>
    /// Both refusals give a warning, not an exception, and leave the durations as they were: 1 for
    /// the owner and 0 for the sequence that was denied the tween.
    /// </summary>
    [Fact]
    public void AddingAfterTheStartOrTwiceIsRefused()
    {
        using var t = new TestRuntime();
        var warnings = new List<string>();
        t.Runtime.Log.MessageLogged += (level, msg) => { if (level == LogLevel.Warning) warnings.Add(msg); };
        float v = 0, w = 0;
        var tw = Linear(() => v, x => v = x, 1f, 1f);
        var seq = DOTween.Sequence().Append(tw);
        var other = DOTween.Sequence().Append(tw); // already owned
        t.Step(0.25f);
        seq.Append(Linear(() => w, x => w = x, 1f, 1f)); // too late
        Assert.Equal(2, warnings.Count);
        Assert.Equal(1f, seq.Duration());
        Assert.Equal(0f, other.Duration());
    }

    /// <summary>
    /// The call fires although the time scale is 0. The steps go on to 1 s, well past the 0.5 s
    /// delay, to show that it does not repeat.
    /// </summary>
    [Fact]
    public void DelayedCallRunsOnceOnRealTime()
    {
        using var t = new TestRuntime();
        t.Runtime.Time.timeScale = 0;
        int calls = 0;
        DOVirtual.DelayedCall(0.5f, () => calls++);
        t.Step(0.25f);
        Assert.Equal(0, calls);
        t.Run(3, 0.25f);
        Assert.Equal(1, calls);
    }
}
