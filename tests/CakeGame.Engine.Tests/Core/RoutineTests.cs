/*
 * Covers coroutines and timed calls owned by a component: when each resumes, how waits follow game
 * or real time, and what stops, restarts or cancels them. Every test gets a runtime and a Host
 * from Make, starts work on the Host, steps frames and compares a log or counter. A routine's body
 * runs up to its first yield inside the start call, so counts include one run before any frame has
 * passed. Some tests also listen to the runtime's log, because a refused start or restart is
 * reported there.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The runtime is made first so that the host object belongs to it. The caller owns the runtime
    /// and must dispose it, which is why each test binds it with a using declaration.
    /// </summary>
    private static (TestRuntime, Host) Make()
    {
        var t = new TestRuntime();
        var h = new GameObject("host").AddComponent<Host>();
        return (t, h);
    }

    [Fact]
    public void CodeBeforeTheFirstYieldRunsInsideStartAndNullWaitsOneFrame()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator<object?> Body()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return null;
            log.Add("c");
        }
        h.StartCoroutine(Body());
        Assert.Equal(new[] { "a" }, log);
        t.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        t.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);
    }

    [Theory]
    [InlineData(1f, 60)]   // 1 s of game time at 60 fps
    [InlineData(2f, 30)]   // twice as fast
    [InlineData(0.5f, 120)]
    public void WaitForSecondsFollowsTheTimeScale(float scale, int expectedFrame)
    {
        var (t, h) = Make();
        using var _ = t;
        // A 1 s wait ends after 60 / scale frames: scale 2 adds 1/30 s of game time a frame and
        // needs 30, while scale 0.5 needs 120. The 200 frames run below leave room for the slowest
        // case.
        t.Runtime.Time.timeScale = scale;
        long resumedAt = -1;
        IEnumerator<object?> Body()
        {
            yield return new WaitForSeconds(1f);
            resumedAt = Time.frameCount;
        }
        h.StartCoroutine(Body());
        t.Run(200, 1f / 60f);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameWaitsButNotRealtimeWaits()
    {
        var (t, h) = Make();
        using var _ = t;
        t.Runtime.Time.timeScale = 0;
        bool game = false, real = false;
        IEnumerator<object?> G() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator<object?> R() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        h.StartCoroutine(G());
        h.StartCoroutine(R());
        // 31 frames are just over the half second at 60 frames a second, so the realtime wait ends
        // while the game wait has not advanced at all.
        t.Run(31);
        Assert.True(real);
        Assert.False(game);
        t.Runtime.Time.timeScale = 1;
        t.Run(31);
        Assert.True(game);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndWaitUntilResumes()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        bool gate = false;
        IEnumerator<object?> Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator<object?> Outer()
        {
            log.Add("outer1");
            // Yielding an iterator runs it as part of this routine. Its first part runs at once,
            // and when it ends the outer body goes on in the same frame, so inner2 and outer2
            // share a step.
            yield return Inner();
            log.Add("outer2");
            yield return new WaitUntil(() => gate);
            log.Add("outer3");
        }
        h.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        t.Step();
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
        // The condition stays false for three frames, so the log must keep its four entries.
        t.Run(3);
        Assert.Equal(4, log.Count);
        gate = true;
        t.Step();
        Assert.Equal("outer3", log[^1]);
    }

    [Fact]
    public void RoutinesNestedTwoDeepUnwindInOrderAndAnEmptyOneGoesOnAtOnce()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator<object?> Empty() { log.Add("empty"); yield break; }
        IEnumerator<object?> Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // One step carries this from inner2 through mid, the empty routine and mid2, because
        // neither an ending nor an empty routine costs a frame. Only the yield of null stops it
        // until the next step.
        IEnumerator<object?> Mid() { yield return Inner(); log.Add("mid"); yield return Empty(); log.Add("mid2"); yield return null; log.Add("mid3"); }
        IEnumerator<object?> Outer() { yield return Mid(); log.Add("outer"); }
        var co = h.StartCoroutine(Outer());
        Assert.Equal(new[] { "inner1" }, log);
        t.Step();
        Assert.Equal(new[] { "inner1", "inner2", "mid", "empty", "mid2" }, log);
        Assert.False(co.IsDone);
        t.Step();
        Assert.Equal(new[] { "inner1", "inner2", "mid", "empty", "mid2", "mid3", "outer" }, log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void WaitingOnAnotherRoutineHandle()
    {
        var (t, h) = Make();
        using var _ = t;
        bool done = false;
        IEnumerator<object?> Slow() { yield return new WaitForSeconds(0.1f); }
        // Waits on the handle of a routine that was started separately, unlike a yielded iterator,
        // which runs inside its parent.
        IEnumerator<object?> Waiter() { yield return h.StartCoroutine(Slow()); done = true; }
        h.StartCoroutine(Waiter());
        // At 60 frames a second 0.1 s is six frames: five are too few, and eight in all leave some
        // slack for the waiter to notice the end.
        t.Run(5);
        Assert.False(done);
        t.Run(3);
        Assert.True(done);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivatedOrDestroyed()
    {
        var (t, h) = Make();
        using var _ = t;
        int ticks = 0;
        IEnumerator<object?> Loop() { while (true) { ticks++; yield return null; } }
        h.StartCoroutine(Loop());
        t.Run(3);
        // One tick inside the start and one for each of the three frames.
        Assert.Equal(4, ticks);
        h.gameObject.SetActive(false);
        // Switching the object back on does not revive the routine, so the count stays at 4.
        h.gameObject.SetActive(true);
        t.Run(3);
        Assert.Equal(4, ticks);

        h.StartCoroutine(Loop());
        EngineObject.Destroy(h.gameObject);
        t.Run(3);
        Assert.Equal(6, ticks); // started (5), one more frame before the end-of-frame destroy (6)
    }

    [Fact]
    public void StopCoroutineAndStopAll()
    {
        var (t, h) = Make();
        using var _ = t;
        int a = 0, b = 0;
        IEnumerator<object?> A() { while (true) { a++; yield return null; } }
        IEnumerator<object?> B() { while (true) { b++; yield return null; } }
        var ca = h.StartCoroutine(A());
        h.StartCoroutine(B());
        h.StopCoroutine(ca);
        t.Run(2);
        // The first routine ran only inside its start; the second ran there and in two frames.
        Assert.Equal((1, 3), (a, b));
        h.StopAllCoroutines();
        t.Run(2);
        Assert.Equal(3, b);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameAfterUpdate()
    {
        var (t, h) = Make();
        using var _ = t;
        long frame = -1;
        IEnumerator<object?> Body() { yield return WaitForEndOfFrame.Instance; frame = Time.frameCount; }
        h.StartCoroutine(Body());
        t.Step();
        // The first step is frame 1; a wait that slipped to the following frame would leave -1
        // here.
        Assert.Equal(1, frame);
    }

    [Fact]
    public void InvokeRepeatingAndCancelInGameTime()
    {
        var (t, h) = Make();
        using var _ = t;
        int once = 0, rep = 0;
        h.Invoke(() => once++, 0.5f);
        // Kept in a variable because CancelInvoke below picks the call by its action, and a second
        // lambda with the same body would be a different delegate.
        Action tick = () => rep++;
        h.InvokeRepeating(tick, 0.1f, 0.2f);
        t.RunSeconds(1f);
        Assert.Equal(1, once);
        Assert.Equal(5, rep); // 0.1, 0.3, 0.5, 0.7, 0.9
        h.CancelInvoke(tick);
        t.RunSeconds(1f);
        Assert.Equal(5, rep);
        // The single call has already run and the repeating one is cancelled, so nothing is
        // pending.
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void TimedCallsAfterEndedOnesRunOnceEachAndAnswerOnlyToTheirOwnAction()
    {
        // Ended calls (run, cancelled, their owner destroyed) make room for the next ones: none of
        // the old state may leak into a new call.
        var (t, h) = Make();
        using var _ = t;
        // A second owner, destroyed while its call is pending, which must drop that call without
        // touching those of the first host.
        var gone = new GameObject("gone").AddComponent<Host>();
        var log = new List<string>();
        Action a = () => log.Add("a"), b = () => log.Add("b"), c = () => log.Add("c"), d = () => log.Add("d");
        h.Invoke(a, 0.1f);
        h.Invoke(c, 0.1f);
        h.CancelInvoke(c);
        gone.Invoke(d, 0.1f);
        EngineObject.Destroy(gone.gameObject);
        h.InvokeRepeating(b, 0.1f, 0.1f);
        h.CancelInvoke(b);
        t.RunSeconds(0.3f);
        // Of the four actions only a was neither cancelled nor left without its owner.
        Assert.Equal(new[] { "a" }, log);

        h.Invoke(b, 0.1f);
        h.Invoke(c, 0.2f);
        h.Invoke(d, 0.3f);
        // If a new call were mistaken for the ended one, this would cancel b, c or d and an entry
        // would be missing from the final log.
        h.CancelInvoke(a); // ran already: cancels nothing now
        Assert.False(h.IsInvoking(a));
        Assert.True(h.IsInvoking(c));
        t.RunSeconds(0.5f);
        Assert.Equal(new[] { "a", "b", "c", "d" }, log);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void APreparedRoutineRunsOnlyOnceStartedAndOnlyOnce()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        IEnumerator<object?> Body(string name)
        {
            log.Add(name + "0");
            yield return null;
            log.Add(name + "1");
        }
        var later = h.PrepareCoroutine(Body("p"));
        var stopped = h.PrepareCoroutine(Body("s"));
        t.Step();
        Assert.Empty(log);
        Assert.False(later.IsDone);

        // Stopping a routine that never started still marks it done, which makes the later start
        // do nothing.
        h.StopCoroutine(stopped);
        // Starting a prepared routine hands back the same handle, so references taken earlier stay
        // valid.
        Assert.Same(later, h.StartCoroutine(later));
        Assert.Equal(new[] { "p0" }, log); // code before the first yield runs inside the start
        h.StartCoroutine(later);            // a second start is logged and ignored
        h.StartCoroutine(stopped);          // stopped before it started: never runs
        t.Step();
        t.Step();
        Assert.Equal(new[] { "p0", "p1" }, log);
        Assert.True(later.IsDone && stopped.IsDone);
        Assert.Contains(lines, l => l.Contains("not started again"));
    }

    // A body that can start over: logs its step, then waits a frame, four steps in all.
    private sealed class Steps : System.Collections.IEnumerator
    {
        public readonly List<int> log = new();
        /// <summary>
        /// Runs during the second MoveNext, which lets a test act from inside a routine pass.
        /// </summary>
        public Action? atStep1;
        private int _i;
        public object? Current => null;
        /// <summary>
        /// Rewinds the step but keeps the log, so a restart shows up as another 0.
        /// </summary>
        public void Reset() => _i = 0;
        public bool MoveNext()
        {
            log.Add(_i);
            if (_i == 1) atStep1?.Invoke();
            // Compares before incrementing: steps 0, 1 and 2 return true, and step 3 is logged but
            // returns false and ends the routine.
            return _i++ < 3;
        }
    }

    [Theory]
    [InlineData("made, not started")]
    [InlineData("running")]
    [InlineData("stopped this frame")]
    [InlineData("ended")]
    public void ARestartRunsTheBodyFromItsTopOneStepAFrameWhateverTheRoutineWasDoing(string state)
    {
        var (t, h) = Make();
        using var _ = t;
        var body = new Steps();
        var co = state == "made, not started" ? h.PrepareCoroutine(body) : h.StartCoroutine(body);
        if (state != "made, not started") t.Step();
        if (state == "stopped this frame") h.StopCoroutine(co); // still listed until the next pass
        // Step 0 ran in the start and step 1 in the frame above; two of these three frames run
        // steps 2 and 3, which ends it.
        if (state == "ended") t.Run(3);
        Assert.Equal(state is "ended" or "stopped this frame", co.IsDone);
        // Drops the steps of the earlier run so that the log holds only what follows the restart.
        body.log.Clear();

        Assert.Same(co, h.RestartCoroutine(co));
        Assert.Equal(new[] { 0 }, body.log); // the top runs inside the call, as a start's does
        // A routine stopped this frame is still listed, so adding it again without care would make
        // this 2 and advance the body twice a frame.
        Assert.Equal(1, t.Runtime.Routines.RunningCount); // listed once, whatever it was
        t.Step();
        Assert.Equal(new[] { 0, 1 }, body.log); // one run, not the old one beside it
        // Runs steps 2 and 3, the last of which ends the routine and takes it off the list.
        t.Run(2);
        Assert.Equal(new[] { 0, 1, 2, 3 }, body.log);
        Assert.True(co.IsDone);
        Assert.Equal(0, t.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void ARestartInsideAPassWaitsForTheNextAndOneThatCannotStartOverGoesOnAsItWas()
    {
        var (t, h) = Make();
        using var _ = t;
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var later = new Steps();
        var first = new Steps();
        Coroutine? laterCo = null;
        // The lambda captures the variable and not its value, so laterCo may be assigned
        // afterwards, as long as that happens before the first step.
        first.atStep1 = () => h.RestartCoroutine(laterCo!);
        h.StartCoroutine(first);
        laterCo = h.StartCoroutine(later);
        later.log.Clear();
        t.Step(); // the first one's step restarts the later one, which comes after it in the same pass
        // The 0 comes from the restart call itself. If the same pass had gone on to advance the
        // restarted routine, a 1 would follow.
        Assert.Equal(new[] { 0 }, later.log);
        t.Step();
        Assert.Equal(new[] { 0, 1 }, later.log);

        // Its own body asking: refused, the routine goes on.
        var self = new Steps();
        Coroutine? selfCo = null;
        self.atStep1 = () => h.RestartCoroutine(selfCo!);
        selfCo = h.StartCoroutine(self);
        // Step 0 ran in the start, so three frames give 1, 2 and 3. An accepted restart at step 1
        // would have put a second 0 in the log.
        t.Run(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, self.log);
        Assert.Contains(lines, l => l.Contains("from inside its own body"));

        // A compiler-made iterator cannot start over: left running where it is.
        var log = new List<string>();
        IEnumerator<object?> Body()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
        }
        var once = h.StartCoroutine(Body());
        // The Reset of an iterator method throws NotSupportedException, so the body cannot be
        // rewound; the routine must still reach b on the next step, with a logged message as the
        // only trace.
        h.RestartCoroutine(once);
        t.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.True(once.IsDone);
        Assert.Contains(lines, l => l.Contains("cannot start again"));
    }
}
