/*
 * Runs the skeleton animation component over one small rig written as JSON and checks poses,
 * callbacks, crossfades, entry reuse and the rig file cache. Make builds a rig whose listeners log
 * each callback, while Bare builds one without listeners, because an entry passed to a listener is
 * no longer free to be reused. Time moves in two ways: Run on the test runtime steps whole frames,
 * and a direct Update moves one rig by an exact number of seconds while the frame count stays put.
 * The runtime has to exist before a rig is built.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Animation;

public class SkeletonAnimationTests
{
    // open: 1 s, lid rotates 0 -> 90, event "half" at 0.5; close: 0.5 s; idle: 0.25 s looping with an event at 0.
    private const string Rig = """
    { "bones": [ { "name": "root" }, { "name": "lid", "parent": "root", "x": 10, "y": 20 } ],
      "slots": [ { "name": "lid", "bone": "lid", "attachment": "lid", "color": "ffffffff" } ],
      "skins": { "default": { "lid": { "lid": "Anim/lid", "lid2": "Anim/lid2" } } },
      "animations": {
        "open":  { "bones": { "lid": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
                   "events": [ { "time": 0.5, "name": "half" } ] },
        "close": { "slots": { "lid": { "attachment": [ { "time": 0.25, "name": "lid2" } ],
                                       "color": [ { "time": 0, "color": "ffffffff" }, { "time": 0.5, "color": "ffffff00" } ] } } },
        "idle":  { "duration": 0.25, "events": [ { "time": 0, "name": "tick" } ] } } }
    """;

    /// <summary>
    /// Stands in for the drawn slot and keeps just the values of the latest Show, so a test reads
    /// it after the Update whose result it wants. The rig has a single slot, so one shared view is
    /// enough.
    /// </summary>
    private sealed class RecordingView : ISlotView
    {
        public string? Sprite; public Color Color; public int Order;
        public void Show(string? spritePath, Color color, int order) { Sprite = spritePath; Color = color; Order = order; }
    }

    /// <summary>
    /// The view factory and the data are set before Initialize, which builds the bones, slots and
    /// animation state from them. The listeners can be attached only afterwards, when
    /// AnimationState exists. Each log line carries the frame count, so one list shows both the
    /// order and the frame of every callback.
    /// </summary>
    private static (SkeletonAnimation anim, List<string> log, RecordingView view) Make()
    {
        var view = new RecordingView();
        var go = new GameObject("rig");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.ViewFactory = (_, _) => view;
        anim.skeletonData = SkeletonData.Parse(Rig, "rig");
        anim.Initialize();
        var log = new List<string>();
        var st = anim.AnimationState!;
        st.Start += e => log.Add($"start:{e.Name}@{Time.frameCount}");
        st.Complete += e => log.Add($"complete:{e.Name}@{Time.frameCount}");
        st.End += e => log.Add($"end:{e.Name}@{Time.frameCount}");
        st.Event += (e, ev) => log.Add($"event:{ev.Name}@{Time.frameCount}");
        return (anim, log, view);
    }

    [Theory]
    [InlineData(1f, 60)]  // 1 s at 60 fps: complete in frame 60
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void CompletionFallsOnTheFrameTheTimeGives(float scale, int frame)
    {
        using var t = new TestRuntime();
        var (anim, log, _) = Make();
        t.Runtime.Time.timeScale = scale;
        anim.AnimationState!.SetAnimation(0, "open", false);
        // 200 frames outlast the slowest case, which needs 1 s / 0.5 = 2 s or 120 frames, and
        // leave time for a wrong second completion to show up. The event keyed at half the length
        // must land on half the frame: 30, 15 and 60.
        t.Run(200);
        Assert.Contains($"complete:open@{frame}", log);
        Assert.Contains($"event:half@{frame / 2}", log);
        Assert.Single(log, l => l.StartsWith("complete"));
    }

    [Fact]
    public void TimeScaleZeroFreezesUnlessTheRigRunsOnRealTime()
    {
        using var t = new TestRuntime();
        var (anim, log, _) = Make();
        t.Runtime.Time.timeScale = 0;
        anim.AnimationState!.SetAnimation(0, "open", false);
        // 90 frames are 1.5 s of real time, more than the 1 s animation needs, so a missing
        // completion can be due to the zero scale alone.
        t.Run(90);
        Assert.DoesNotContain(log, l => l.StartsWith("complete"));
        anim.unscaledTime = true;
        // The frozen rig has made no progress, so it needs its full 60 frames from here; one more
        // allows for rounding.
        t.Run(61);
        Assert.Contains(log, l => l.StartsWith("complete:open"));
    }

    [Fact]
    public void PosesBonesSlotsAndTints()
    {
        using var t = new TestRuntime();
        var (anim, _, view) = Make();
        anim.AnimationState!.SetAnimation(0, "open", false);
        anim.Update(0.5f);
        var lid = anim.transform.Find("bone:root/bone:lid")!;
        Assert.Equal(45f, lid.localEulerAngles.Z, 2);
        // Rig units become world units at 100 to 1, so the bone's x 10, y 20 turns into 0.1, 0.2.
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, 0), lid.localPosition) < 1e-5f);
        Assert.Equal("Anim/lid", view.Sprite);

        anim.AnimationState.SetAnimation(0, "close", false);
        // The colour set on the slot is multiplied with the animated one rather than replaced by
        // it. At 0.25 s the key is halfway from alpha 255 to 0, which is 127.5 and is cut to 127,
        // and its white leaves the red as it was. The attachment key at 0.25 already counts at
        // exactly its own time.
        anim.skeleton!.FindSlot("lid")!.SetColor(new Color(255, 0, 0, 255));
        anim.Update(0.25f);
        Assert.Equal("Anim/lid2", view.Sprite);
        Assert.Equal(0f, lid.localEulerAngles.Z, 2); // back to the setup pose: close does not key the lid
        Assert.Equal(new Color(255, 0, 0, 127), view.Color);
    }

    [Fact]
    public void AMixCrossfadesFromTheReplacedPoseAndEndsWithTheNewOne()
    {
        using var t = new TestRuntime();
        var (anim, log, _) = Make();
        var st = anim.AnimationState!;
        st.DefaultMix = 0.5f;
        var lid = anim.transform.Find("bone:root/bone:lid")!;
        var first = st.SetAnimation(0, "open", false)!;
        Assert.Null(first.MixingFrom); // nothing shown before it: it cuts in
        anim.Update(1f);
        Assert.Equal(90f, lid.localEulerAngles.Z, 2);

        // "close" keys no rotation: the lid eases from 90 back to its setup 0 over half a second.
        var second = st.SetAnimation(0, "close", false)!;
        // The new entry holds on to the replaced one as the source of the fade, and lets go once
        // the mix time has run out.
        Assert.Same(first, second.MixingFrom);
        anim.Update(0.25f);
        Assert.Equal(45f, lid.localEulerAngles.Z, 2);
        anim.Update(0.25f);
        Assert.Equal(0f, lid.localEulerAngles.Z, 2);
        Assert.Null(second.MixingFrom);
        Assert.Contains("end:open@0", log); // the old entry ends at once: only its pose stays for the fade

        // Without a mix the new pose cuts in.
        st.DefaultMix = 0;
        st.SetAnimation(0, "open", false);
        anim.Update(1f);
        Assert.Equal(90f, lid.localEulerAngles.Z, 2);
    }

    [Fact]
    public void QueueSetAndClearRaiseCallbacksInOrder()
    {
        using var t = new TestRuntime();
        var (anim, log, _) = Make();
        var st = anim.AnimationState!;
        st.SetAnimation(0, "open", false);
        st.AddAnimation(0, "close", false);
        // The step is longer than what is left of "open", so the remaining 0.2 s must carry over
        // into the queued animation instead of being lost at the switch.
        anim.Update(1.2f); // open ends at 1.0, close runs 0.2
        Assert.Equal(new[] { "start:open@0", "event:half@0", "complete:open@0", "end:open@0", "start:close@0" }, log);
        Assert.Equal("close", st.GetCurrent(0)!.Name);
        Assert.Equal(0.2f, st.GetCurrent(0)!.TrackTime, 4);

        log.Clear();
        // Start is raised by the next Update and not by SetAnimation. This "open" is cleared
        // before any Update, so it logs an end but no start.
        st.SetAnimation(0, "open", false); // replaces close: it ends without completing
        st.ClearTrack(0);
        Assert.Equal(new[] { "end:close@0", "end:open@0" }, log);
        Assert.Null(st.GetCurrent(0));
    }

    [Fact]
    public void LoopingCompletesEveryLapAndFiresItsEventsEachLap()
    {
        using var t = new TestRuntime();
        var (anim, log, _) = Make();
        anim.AnimationState!.SetAnimation(0, "idle", true);
        // 0.6 s covers 2.4 laps of 0.25 s: two laps are finished, and the event at time 0 fires at
        // the beginning of all three.
        anim.Update(0.6f); // laps end at 0.25 and 0.5
        Assert.Equal(2, log.Count(l => l.StartsWith("complete")));
        Assert.Equal(3, log.Count(l => l.StartsWith("event:tick"))); // at 0, 0.25, 0.5
    }

    [Fact]
    public void UnknownNamesAndBadFilesAreLoggedNotThrown()
    {
        using var t = new TestRuntime();
        var lines = new List<string>();
        // Attached before the rig is made, so that nothing logged from then on is missed.
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var (anim, _, _) = Make();
        Assert.Null(anim.AnimationState!.SetAnimation(0, "nope", false));
        Assert.Contains(lines, l => l.Contains("nope"));
        // Parse throws on an unknown parent or broken JSON, whereas LoadData answers null for a
        // path it will not or cannot load.
        Assert.Throws<FormatException>(() => SkeletonData.Parse("{ \"bones\": [ { \"name\": \"a\", \"parent\": \"zz\" } ] }", "bad"));
        Assert.Throws<FormatException>(() => SkeletonData.Parse("{ trunc", "bad"));
        Assert.Null(SkeletonAnimation.LoadData("../outside"));
        Assert.Null(SkeletonAnimation.LoadData("Anim/DoesNotExist"));
    }

    // ------------------------------------------------------------------ entries reused by plays nobody keeps

    private static SkeletonAnimation Bare()
    {
        var go = new GameObject("rig");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.ViewFactory = (_, _) => new RecordingView();
        anim.skeletonData = SkeletonData.Parse(Rig, "rig");
        anim.Initialize();
        return anim;
    }

    [Fact]
    public void APlayNobodyKeepsReusesAnEndedEntryAndItsCallbacksStayRight()
    {
        using var t = new TestRuntime();
        var anim = Bare();
        var st = anim.AnimationState!;
        var completed = new List<string>();
        st.Completed += completed.Add;
        // Play returns only whether the animation was found and gives no entry away, which is what
        // leaves the entry free for later plays. ShownEntry lets the test look at it without
        // counting as handing it out.
        Assert.True(st.Play(0, "open", false));
        var first = st.ShownEntry(0);
        anim.Update(1.1f);
        Assert.True(st.Play(0, "close", false)); // "open" ends here
        anim.Update(0.6f);
        Assert.True(st.Play(0, "open", false));
        Assert.Same(first, st.ShownEntry(0)); // taken again, started afresh
        // Time, name and completion flag must all be reset on reuse. Left over from the first
        // play, they would start "open" at its end or swallow its second completion.
        Assert.Equal((0f, "open", false), (first!.TrackTime, first.Name, first.completedOnce));
        anim.Update(0.5f);
        Assert.Equal(new[] { "open", "close" }, completed); // not yet complete: it starts from its beginning
        anim.Update(0.6f);
        Assert.Equal(new[] { "open", "close", "open" }, completed);
        // An unknown name is refused before anything is replaced, so the running "open" stays
        // current.
        Assert.False(st.Play(0, "nope", false));
        Assert.Equal("open", st.CurrentName(0));
    }

    [Fact]
    public void AKeyedListenerHearsEachEventByItsAnimationAndLeavesTheEntryToBeReused()
    {
        using var t = new TestRuntime();
        var anim = Bare();
        var st = anim.AnimationState!;
        var heard = new List<(string animation, string name)>();
        // Keyed passes the animation's name in place of the entry, so a listener here does not
        // take entries out of reuse. Two entries then serve all four plays in turn: first, second,
        // first, second.
        st.Keyed += (a, e) => heard.Add((a, e.Name));
        // A play over a play on a new rig takes an entry it already has.
        Assert.True(st.Play(0, "open", false));
        var first = st.ShownEntry(0);
        anim.Update(0.6f);
        Assert.True(st.Play(0, "close", false));
        var second = st.ShownEntry(0);
        anim.Update(0.6f);
        Assert.True(st.Play(0, "open", false));
        Assert.Same(first, st.ShownEntry(0));
        anim.Update(0.6f);
        Assert.True(st.Play(0, "idle", true));
        Assert.Same(second, st.ShownEntry(0));
        anim.Update(0.1f);
        Assert.Equal(new[] { ("open", "half"), ("open", "half"), ("idle", "tick") }, heard);
    }

    /// <summary>
    /// Each name is one way for outside code to get hold of an entry; a new way of handing one out
    /// belongs here and in the switch below.
    /// </summary>
    public static TheoryData<string> WaysAnEntryIsHandedOut => new() { "set", "queued", "current", "listener", "event listener" };

    [Theory]
    [MemberData(nameof(WaysAnEntryIsHandedOut))]
    public void AnEntrySomebodyWasGivenIsNeverReused(string way)
    {
        using var t = new TestRuntime();
        var anim = Bare();
        var st = anim.AnimationState!;
        TrackEntry? kept = null;
        switch (way)
        {
            case "set": kept = st.SetAnimation(0, "open", false); break;
            case "queued": kept = st.AddAnimation(0, "open", false); break;
            case "current": st.Play(0, "open", false); kept = st.GetCurrent(0); break;
            // Start is raised again for the later plays, so only the first entry is kept.
            case "listener": st.Start += e => kept ??= e; st.Play(0, "open", false); break;
            case "event listener": st.Event += (e, _) => kept ??= e; st.Play(0, "open", false); break;
        }
        anim.Update(0.6f); // past the "half" event
        Assert.NotNull(kept);
        // Reuse alternates between few entries, so four plays in a row would come round to the
        // kept one if it were still in circulation.
        for (int i = 0; i < 4; i++)
        {
            st.Play(0, i % 2 == 0 ? "close" : "idle", i % 2 == 1);
            anim.Update(0.3f);
            Assert.NotSame(kept, st.ShownEntry(0));
        }
        // What its holder sees is still the play it was given.
        Assert.Equal(("open", 0.6f, false), (kept!.Name, kept.TrackTime, kept.Loop));
        // The kept entry stopped at 0.6 s when the first play of the loop replaced it, and no
        // later Update moves it.
        Assert.True(kept.ended);
    }

    [Fact]
    public void AnEntryAMixStillFadesFromIsNotReusedUntilTheMixIsDone()
    {
        using var t = new TestRuntime();
        var anim = Bare();
        var st = anim.AnimationState!;
        st.DefaultMix = 0.5f;
        var lid = anim.transform.Find("bone:root/bone:lid")!;
        st.Play(0, "open", false);
        var open = st.ShownEntry(0);
        anim.Update(1f);
        st.Play(0, "close", false); // "open" has ended, but its pose stands for the fade
        // Entries are shared between the tracks, so a play on another track could take "open" in
        // the middle of its fade and spoil the pose being faded from.
        st.Play(1, "idle", true);
        Assert.NotSame(open, st.ShownEntry(1));
        anim.Update(0.25f);
        Assert.Equal(45f, lid.localEulerAngles.Z, 2); // still halfway from the open lid
        Assert.Equal(("open", 1f), (open!.Name, open.TrackTime));
        // 0.25 + 0.3 = 0.55 s is past the 0.5 s mix, which releases the entry, here to a third
        // track.
        anim.Update(0.3f); // the mix is over: now it may serve again
        st.Play(2, "open", false);
        Assert.Same(open, st.ShownEntry(2));
    }

    [Fact]
    public void ARigFileIsParsedOnceAndAgainWhenItChanges()
    {
        var dir = Directory.CreateTempSubdirectory("rig-cache");
        try
        {
            var file = Path.Combine(dir.FullName, "lid.anim.json");
            File.WriteAllText(file, Rig);
            var first = SkeletonAnimation.LoadData(file);
            Assert.NotNull(first);
            Assert.Same(first, SkeletonAnimation.LoadData(file)); // every effect made from it shares it
            File.WriteAllText(file, Rig.Replace("\"x\": 10", "\"x\": 30"));
            // The replaced text has the same length as the old one, and both writes may fall
            // within one tick of the file system's clock. Moving the write time on by 5 s makes
            // the change certain to be noticed.
            File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));
            var changed = SkeletonAnimation.LoadData(file);
            Assert.NotSame(first, changed);
            Assert.Equal(30f, changed!.Bones[1].X);
        }
        finally { dir.Delete(true); }
    }
}
