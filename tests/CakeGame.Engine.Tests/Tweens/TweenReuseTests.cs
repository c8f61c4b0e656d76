/*
 * Checks which tweens the engine's pool may reuse and in what state they come back. Forget hands a
 * tween over; once that tween is dead and a frame has ended with Compact, it can be handed out
 * again, while a tween that was never handed over must stay out of the pool. Each test opens its
 * own TestRuntime before it touches DOTween, then compares PooledCount before and after a run, or
 * creates enough new tweens to empty the pool and looks for old objects among them.
 * AssertLikeBlank finds leftover state by reflection, comparing a returned tween with one built
 * directly by its constructor.
 */
using System.Collections;
using System.Reflection;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Engine.Tests.Tweens;

/// <summary>Tweens handed to the engine with Forget come back as blanks; nothing else is ever reused.</summary>
public class TweenReuseTests
{
    private static TweenSystem Tweens => DOTween.System;

    /// <summary>Plays one frame and ends with Compact, where dead handed-over tweens go back to the pool.</summary>
    private static void Settle(TestRuntime t) => t.Step(0.01f);

    /// <summary>
    /// Yields the instance fields of a type and its base types. The base chain is walked by hand
    /// because reflection on a derived type leaves out the private fields of its bases, and
    /// DeclaredOnly keeps an inherited field from turning up twice. Fields named system or pooled
    /// are skipped, so the comparison says nothing about them.
    /// </summary>
    private static IEnumerable<FieldInfo> StateFields(Type type)
    {
        for (var k = type; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (f.Name is not ("system" or "pooled")) yield return f;
    }

    /// <summary>Field by field against a blank that was never used (new fields are covered without a list here).</summary>
    private static void AssertLikeBlank(Tween used, Tween blank)
    {
        // The types must match first: the FieldInfo objects come from the used tween's type and
        // could not be read from a blank of an unrelated type.
        Assert.Equal(blank.GetType(), used.GetType());
        foreach (var f in StateFields(used.GetType()))
        {
            object? a = f.GetValue(used), b = f.GetValue(blank);
            if (a is Array && b is Array) continue; // scratch kept for reuse, written before each use
            // Two separate lists are not Equals even when both are empty, so collections are
            // compared by count. An array present on one side only also fails, through the Equals
            // branch.
            if (a is ICollection ca && b is ICollection cb) Assert.True(ca.Count == cb.Count, $"{f.Name}: {ca.Count} items left");
            else Assert.True(Equals(a, b), $"{f.Name}: {a} after reuse, {b} in a blank");
        }
    }

    /// <summary>
    /// Only the key goes to the theory, which looks the action up again, so a new entry in the
    /// table becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Settings() => new(SettingTable.Keys);

    /// <summary>
    /// Each action dirties a tween in one way. It gets the tween, an object to use as target and a
    /// callback that counts its calls, and discards what it doesn't need.
    /// </summary>
    private static readonly Dictionary<string, Action<Tweener, GameObject, Action>> SettingTable = new()
    {
        ["ease"] = (tw, _, _) => tw.SetEase(Ease.InBack, 3f),
        ["elastic"] = (tw, _, _) => tw.SetEase(Ease.OutElastic, 2f, 0.4f),
        ["curve"] = (tw, _, _) => tw.SetEase(static x => x * x * x),
        ["yoyo loops"] = (tw, _, _) => tw.SetLoops(3, LoopType.Yoyo),
        ["endless"] = (tw, _, _) => tw.SetLoops(-1, LoopType.Incremental),
        ["delay"] = (tw, _, _) => tw.SetDelay(0.4f),
        ["real time"] = (tw, _, _) => tw.SetUpdate(true),
        ["time scale"] = (tw, _, _) => tw.SetTimeScale(3f),
        ["relative"] = (tw, _, _) => tw.SetRelative(),
        ["no auto-kill"] = (tw, _, _) => tw.SetAutoKill(false),
        ["id"] = (tw, _, _) => tw.SetId("bowl"),
        ["target"] = (tw, go, _) => tw.SetTarget(go),
        ["paused"] = (tw, _, _) => tw.Pause(),
        ["callbacks"] = (tw, _, call) => tw.OnStart(call).OnPlay(call).OnPause(call).OnUpdate(call).OnStepComplete(call).OnComplete(call).OnKill(call),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void AReusedTweenIsABlankAndPlaysLikeANewOne(string setting)
    {
        using var t = new TestRuntime();
        var go = new GameObject("old target");
        float old = 0;
        int calls = 0;
        var first = DOTween.To(() => old, x => old = x, 5f, 1f);
        SettingTable[setting](first, go, () => calls++);
        // After 0.3 s none of the settings has let the 1 s tween finish: at time scale 3 it is at
        // 0.9 s, and with the 0.4 s delay it is still waiting. The kill below therefore hits a
        // tween in mid-life.
        t.Step(0.3f);
        // Forget comes before Kill because a kill alone doesn't put a tween in the pool, as
        // OnlyHandedOverTweensAreReused shows.
        first.Forget();
        first.Kill();
        Settle(t);
        // Taken after the kill, so a call from OnKill is already counted. Any later increase would
        // mean the reused tween still holds an old callback.
        int callsWhenDead = calls;
        AssertLikeBlank(first, new ValueTweener<float, FloatMath>(Tweens));

        // The next float tween takes the same object; a second one takes a blank made when the system started.
        float a = 0, b = 0;
        var reused = DOTween.To(() => a, x => a = x, 1f, 0.5f);
        var fresh = DOTween.To(() => b, x => b = x, 1f, 0.5f);
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        Assert.Null(reused.target);
        Assert.Null(reused.id);
        // Forty frames of 1/60 s make about 0.67 s, which outlasts the 0.5 s tweens, so the two
        // are also compared after completion.
        for (int i = 0; i < 40; i++)
        {
            t.Step(1f / 60f);
            // Exact equality is intended: both tweens go through the same arithmetic on the same
            // deltas, so even a last-digit difference points to leftover state.
            Assert.Equal(b, a);
            Assert.Equal((fresh.IsActive(), fresh.IsPlaying(), fresh.IsComplete(), fresh.Elapsed(), fresh.Loops(), fresh.Delay()),
                (reused.IsActive(), reused.IsPlaying(), reused.IsComplete(), reused.Elapsed(), reused.Loops(), reused.Delay()));
        }
        Assert.Equal(1f, a);
        Assert.Equal(callsWhenDead, calls);
        Assert.Equal(0, DOTween.Kill(go));
        Assert.Equal(0, DOTween.Kill("bowl"));
    }

    [Fact]
    public void EveryEngineTweenKindComesBackAsABlank()
    {
        using var t = new TestRuntime();
        var rt = CakeGame.Engine.UI.CreateObject("box", (Transform?)null);
        var go = rt.gameObject;
        // The mix covers several value types, a sequence with a nested tween, a punch and a shake,
        // most with an extra setting so that there is something to clear.
        var used = new List<Tween>
        {
            go.transform.DOLocalRotate(new Vector3(0, 0, 270), 1f).SetLoops(2, LoopType.Yoyo).SetId(1),
            go.transform.DOMove(new Vector3(10, 0, 0), 1f).SetRelative().SetDelay(0.1f),
            rt.DOAnchorPos(new Vector2(5, 5), 1f).SetEase(Ease.InOutSine),
            DOTween.To(() => Color.White, _ => { }, Color.Red, 1f).SetUpdate(true),
            DOTween.Sequence().Append(go.transform.DOScaleX(2, 0.5f)).AppendCallback(() => { }).SetLoops(2).SetTarget(go),
            go.transform.DOPunchScale(Vector3.One, 1f, 30).SetEase(Ease.InCubic),
            DOTween.Shake(() => Vector3.Zero, _ => { }, 0.5f, 2f),
        };
        // Long enough to get past the 0.1 s delay of the move, and shorter than the 0.5 s shake,
        // so the tweens are killed while running.
        t.Step(0.3f);
        foreach (var tw in used) { tw.Forget(); tw.Kill(); }
        Settle(t);
        // The blank is built from the run-time type through its non-public constructor, which
        // bypasses the pool and so guarantees an object that was never used.
        foreach (var tw in used) AssertLikeBlank(tw, (Tween)Activator.CreateInstance(tw.GetType(), BindingFlags.Instance | BindingFlags.NonPublic, null, [Tweens], null)!);
        Assert.False(DOTween.IsTweening(go));
        Assert.False(DOTween.IsTweening(1));
    }

    [Fact]
    public void APunchReusedAfterALongerOneMovesLikeANewOne()
    {
        using var t = new TestRuntime();
        // Records the scale after each of 40 frames, about 0.67 s. That is longer than the 0.6 s
        // punch, so the resting scale at the end is part of the path.
        List<Vector3> Play(Transform x)
        {
            var path = new List<Vector3>();
            for (int i = 0; i < 40; i++) { t.Step(1f / 60f); path.Add(x.localScale); }
            return path;
        }
        var a = new GameObject("a").transform;
        // This punch is not handed over, so it can't be the object that comes back below; it only
        // supplies the expected path.
        var first = a.DOPunchScale(new Vector3(0.5f, 0.5f, 0), 0.6f, 5); // three steps, within a blank's room
        var expected = Play(a);

        var b = new GameObject("b").transform;
        var longer = b.DOPunchScale(new Vector3(2f, 1f, 0), 0.5f, 100); // fifty steps: more than a blank holds, so its arrays grow and stay
        longer.Forget();
        Play(b);

        var c = new GameObject("c").transform;
        var again = c.DOPunchScale(new Vector3(0.5f, 0.5f, 0), 0.6f, 5);
        Assert.Same(longer, again);
        // Lists are compared element by element. A step left over from the fifty-step punch would
        // bend this path in at least one frame.
        Assert.Equal(expected, Play(c));
        Assert.Equal(Vector3.One, c.localScale);
    }

    [Fact]
    public void OnlyHandedOverTweensAreReused()
    {
        using var t = new TestRuntime();
        float v = 0;
        var kept = DOTween.To(() => v, x => v = x, 1f, 0.1f);      // an ordinary tween someone holds
        var killed = DOTween.To(() => v, x => v = x, 1f, 1f);
        killed.Kill();
        t.RunSeconds(0.3f);
        // Asked for after kept has ended: the wait must report that it is over, which it could not
        // do reliably if the tween had been reused.
        var wait = kept.WaitForCompletion();
        int before = Tweens.PooledCount<ValueTweener<float, FloatMath>>();
        var later = new List<Tween>();
        // Creating eight more than the pool holds empties it, so a wrongly pooled tween would have
        // to show up in the list.
        for (int i = 0; i < before + 8; i++) later.Add(DOTween.To(() => v, x => v = x, 1f, 1f));
        Assert.DoesNotContain(kept, later);
        Assert.DoesNotContain(killed, later);
        Assert.False(kept.IsActive());
        Assert.True(kept.IsComplete());
        Assert.False(wait.keepWaiting);
    }

    [Fact]
    public void AHandedOverTweenCannotJoinASequenceAndASequenceChildCannotBeHandedOver()
    {
        using var t = new TestRuntime();
        float v = 0;
        var loose = DOTween.To(() => v, x => v = x, 1f, 0.5f);
        loose.Forget();
        var seq = DOTween.Sequence().Append(loose);
        // A duration of zero shows that Append turned the handed-over tween away instead of adding
        // its 0.5 s.
        Assert.Equal(0f, seq.Duration());

        var child = DOTween.To(() => v, x => v = x, 1f, 0.5f);
        var held = DOTween.Sequence().Append(child);
        child.Forget(); // refused with a warning: the child belongs to the sequence
        held.Forget();
        t.RunSeconds(1f);
        Assert.False(child.IsActive());
        Assert.Null(child.sequenceParent); // let go, not reused: whoever made it may still hold it
        var later = new List<Tween>();
        // Enough new tweens to reach loose in the pool. Finding loose but not child separates the
        // tween that was handed over from the one whose Forget was refused.
        for (int i = 0; i < 100; i++) later.Add(DOTween.To(() => v, x => v = x, 1f, 1f));
        Assert.DoesNotContain(child, later);
        Assert.Contains(loose, later);
        // Calls through a stale handle must do nothing. The new tweens have not been stepped, so
        // an Elapsed other than zero, such as 0.2 from Goto, would mean a call had leaked into one
        // of them.
        child.Kill(); child.Restart(); child.Complete(); child.Goto(0.2f, true);
        Assert.All(later, tw => Assert.Equal(0f, tw.Elapsed()));
    }

    [Fact]
    public void KillAndQueriesByTargetOrIdNeverFindPooledTweens()
    {
        using var t = new TestRuntime();
        var go = new GameObject("cake");
        go.transform.DOMoveX(10, 0.2f).SetId("slide").Forget();
        go.transform.DOScale(2, 0.2f).Forget();
        t.RunSeconds(0.5f);
        Assert.False(DOTween.IsTweening(go));
        Assert.False(DOTween.IsTweening("slide"));
        // Each call returns how many tweens it reached, so the sum is zero only when none of them
        // found anything.
        Assert.Equal(0, DOTween.Kill(go) + DOTween.Kill("slide") + DOTween.Complete(go) + DOTween.Restart(go) + DOTween.Play(go));
        Assert.Equal(0, Tweens.ActiveCount);

        // Reused for another object: the old target and id reach nothing.
        var other = new GameObject("plate");
        var now = other.transform.DOMoveX(3, 1f);
        Assert.Equal(0, DOTween.Kill(go) + DOTween.Kill("slide"));
        Assert.True(now.IsActive());
        // The tween was made on the transform, yet it is found through the game object that owns
        // it.
        Assert.Equal(1, DOTween.Kill(other));
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedMidRunIsReusedOnce()
    {
        using var t = new TestRuntime();
        int floats = Tweens.PooledCount<ValueTweener<float, FloatMath>>();
        var go = new GameObject("egg");
        int kills = 0;
        go.transform.DOMoveY(5, 1f).OnKill(() => kills++).Forget();
        t.Step(0.2f);
        EngineObject.Destroy(go);
        // Killing again on each frame after the destruction tries to provoke a second return to
        // the pool; one OnKill call and an unchanged count show there was none.
        for (int i = 0; i < 10; i++) { t.Step(0.1f); DOTween.Kill(go); DOTween.KillAll(); }
        Assert.Equal(1, kills);
        Assert.Equal(floats, Tweens.PooledCount<ValueTweener<float, FloatMath>>());
        // Compares by identity, so an object stored twice in the pool makes Add return false when
        // the loop below draws the pool empty.
        var taken = new HashSet<Tween>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < floats; i++) Assert.True(taken.Add(DOTween.To(() => 0f, _ => { }, 1f, 1f)), "a pooled tween was handed out twice");
    }

    [Fact]
    public void AHandedOverSequenceTakesBackTheFadesItMadeAndLetsGoOfTheRest()
    {
        using var t = new TestRuntime();
        var root = new GameObject("notice");
        var tints = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            tints.Add(CakeGame.Engine.UI.CreateImage(root.transform, "g" + i, (Sprite?)null));
        }
        float v = 0;
        var mine = DOTween.To(() => v, x => v = x, 1f, 0.2f);
        // With P float tweens pooled before mine was made, the pool now holds P - 1 and floats
        // equals P. The five fades bring it down to P - 6, and their return brings it back to P -
        // 1, since mine stays with its maker.
        int floats = Tweens.PooledCount<ValueTweener<float, FloatMath>>() + 1;  // mine is not in the pool
        int sequences = Tweens.PooledCount<Sequence>();

        var fade = root.DOFadeAll(0f, 0.25f);
        fade.Append(mine).Forget();
        EngineObject.Destroy(tints[2].gameObject); // one faded child goes mid-run: dropped once, still taken back
        t.Step(0.1f);
        Assert.Equal(floats - 1 - 5, Tweens.PooledCount<ValueTweener<float, FloatMath>>());
        t.RunSeconds(1f);

        // The filter relies on the engine object's conversion to bool and leaves out the destroyed
        // image.
        Assert.All(tints.Where(g => g), g => Assert.Equal(0, g.color.A));
        Assert.Equal(1f, v);
        Assert.Equal(floats - 1, Tweens.PooledCount<ValueTweener<float, FloatMath>>()); // the five fades are back
        Assert.Equal(sequences, Tweens.PooledCount<Sequence>());
        Assert.False(mine.IsActive());
        Assert.Null(mine.sequenceParent);

        var again = root.DOFadeAll(1f, 0.2f);
        Assert.Same(fade, again);
        // The first run lasted 0.25 s plus the appended 0.2 s. A plain 0.2 s here shows that
        // neither length was carried over.
        Assert.Equal(0.2f, again.Duration(), 4);
        var later = new List<Tween>();
        for (int i = 0; i < floats + 4; i++) later.Add(DOTween.To(() => 0f, _ => { }, 1f, 1f));
        Assert.DoesNotContain(mine, later);
    }

    [Fact]
    public void ASequenceKilledByItsTargetMidRunIsReusedWithItsFades()
    {
        using var t = new TestRuntime();
        var root = new GameObject("bag");
        for (int i = 0; i < 3; i++) CakeGame.Engine.UI.CreateImage(root.transform, "g" + i, (Sprite?)null);
        int floats = Tweens.PooledCount<ValueTweener<float, FloatMath>>();
        int sequences = Tweens.PooledCount<Sequence>();
        int completes = 0;
        root.DOFadeAll(0f, 1f).OnComplete(() => completes++).Forget();
        t.Step(0.3f);
        // The count is one because the sequence is what matches root; its nested fades are not
        // counted separately.
        Assert.Equal(1, DOTween.Kill(root));
        // Two frames pass before counting, so the test doesn't require the sequence and its fades
        // to return in the same Compact.
        Settle(t);
        Settle(t);
        Assert.Equal(0, completes);
        Assert.Equal((floats, sequences), (Tweens.PooledCount<ValueTweener<float, FloatMath>>(), Tweens.PooledCount<Sequence>()));
    }

    [Fact]
    public void ADelayedCallHandedOverRunsOnceAndIsReused()
    {
        using var t = new TestRuntime();
        int calls = 0, sequences = Tweens.PooledCount<Sequence>();
        DOVirtual.DelayedCall(0.2f, () => calls++).Forget();
        // A delayed call is a sequence underneath, so creating one takes a sequence from the pool
        // at once.
        Assert.Equal(sequences - 1, Tweens.PooledCount<Sequence>());
        t.RunSeconds(1f);
        Assert.Equal(1, calls);
        Assert.Equal(sequences, Tweens.PooledCount<Sequence>());
    }
}
