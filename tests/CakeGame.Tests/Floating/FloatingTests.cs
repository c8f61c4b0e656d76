/*
 * Plays floating score labels, their pool and the flying diamond icon through simulated time and
 * samples them at chosen moments. The label tests get a label from the manager of a PopupRig, then
 * check place, text and colours during the rise and what becomes of the label after it. Labels are
 * kept for reuse only if ScoreLabels.Prepare ran for the scene before they were asked for;
 * otherwise they are destroyed when the rise ends. The diamond tests build their own small object
 * tree in a GameTestRuntime. Moving values are compared by rounding or within ranges, because time
 * advances in whole frames.
 */
using CakeGame.Engine;
using CakeGame.Tests.Popups;

namespace CakeGame.Tests.Floating;

public class ScoreLabelTests
{
    [Theory]
    [InlineData(RenderMode.ScreenSpaceCamera, false)]
    [InlineData(RenderMode.WorldSpace, false)]
    [InlineData(RenderMode.ScreenSpaceOverlay, false)]
    [InlineData(RenderMode.ScreenSpaceCamera, true)]
    [InlineData(RenderMode.ScreenSpaceOverlay, true)]
    public void ALabelIsPlacedByItsCanvasKindAndRisesTheRightWay(RenderMode mode, bool jump)
    {
        // The rig starts without a canvas, so that the next line can build the scene with one of
        // the tested kind.
        using var r = new PopupRig(withCanvas: false);
        r.BuildScene(mode);
        var world = new Vector3(2f, -1f, 0f);
        var label = jump ? r.Gm.AddTextScoreEffectChikenJump(5, world, 1f)! : r.Gm.AddTextScoreEffect(5, world, 1f)!;

        Assert.Same(r.Canvas.transform, label.transform.parent);
        Assert.Equal("+5", label.text!.text);
        bool overlay = mode == RenderMode.ScreenSpaceOverlay;
        // An overlay canvas is laid out in screen pixels, so the world point goes through the main
        // camera; on the other kinds the label sits at the world point itself.
        var start = overlay ? Camera.main!.WorldToScreenPoint(world) : world;
        Assert.Equal(start.X, label.transform.position.X, 2);
        Assert.Equal(start.Y, label.transform.position.Y, 2);

        // The jump variant differs only on an overlay canvas: 200 instead of 800 pixels. Elsewhere
        // both rise 30 units.
        float rise = !overlay ? 30f : jump ? 200f : 800f;
        r.RunSeconds(0.5f);
        // Half of the one-second rise has passed and the movement is even, so half the height is
        // expected: 400, 100 or 15. Precision 0 rounds both sides to whole units.
        Assert.Equal(start.Y + rise / 2, label.transform.position.Y, 0);
        Assert.Equal(0f, label.text.alpha, 2);   // faded out by half the time
        r.RunSeconds(0.55f);
        // The variable still holds a reference; a destroyed engine object compares equal to null
        // through ==, which Assert.Null would not use.
        Assert.True(label == null, "the label is gone when its rise ends");
    }

    /// <summary>
    /// Zero counts as a gain, with a plus sign and gold; red starts below zero.
    /// </summary>
    [Theory]
    [InlineData(0, "+0", false)]
    [InlineData(12, "+12", false)]
    [InlineData(-1, "-1", true)]
    public void TheScoreTextAndColours(int score, string shown, bool red)
    {
        using var r = new PopupRig();
        var label = r.Gm.AddTextScoreEffect(score, Vector3.Zero, 1f)!;
        Assert.Equal(shown, label.text!.text);
        var outline = label.text.GetComponent<Outline>()!;
        if (red)
        {
            Assert.Equal(TextScoreEffect.NegativeColor, label.text.color);
            Assert.Equal(TextScoreEffect.NegativeOutline, outline.effectColor);
        }
        else Assert.Equal(ScoreLabelTemplates.Gold, label.text.color);
    }

    [Fact]
    public void ATemplateSetOnTheManagerIsUsedAndNoCanvasMeansNoLabel()
    {
        using var r = new PopupRig();
        // The template is a factory that builds the label's object, so the object name given
        // inside it shows which template was used.
        r.Gm.textEffectScorePrefab = Prefab.Of("Custom", () =>
        {
            var t = UI.CreateText(null!, "CustomScore", "", 30);
            t.gameObject.AddComponent<TextScoreEffect>().text = t;
            return t.gameObject;
        });
        Assert.Equal("CustomScore", r.Gm.AddTextScoreEffect(3, Vector3.Zero, 1f)!.gameObject.name);

        EngineObject.Destroy(r.Canvas.gameObject);
        // Steps a frame after Destroy, so the canvas is gone when the next label looks for it.
        r.Step();
        Assert.Null(r.Gm.AddTextScoreEffect(3, Vector3.Zero, 1f));
        Assert.True(r.T.Logged(LogLevel.Warning, "no object named \"Canvas\""));
    }
}

public class ScoreLabelPoolTests
{
    /// <summary>
    /// Labels waiting in the pool still exist under the canvas, so only the active ones count as
    /// shown.
    /// </summary>
    private static TextScoreEffect[] Shown() =>
        EngineObject.FindObjectsOfType<TextScoreEffect>().Where(l => l.gameObject.activeInHierarchy).ToArray();

    // Pooled labels are done when their rise ends as unpooled ones are: none is left showing, none still
    // tweens, and it is kept (hidden, under the canvas) instead of destroyed.
    private static void AssertPutAway(PopupRig r, TextScoreEffect label)
    {
        Assert.True(label != null, "a pooled label is kept");
        Assert.False(label.gameObject.activeSelf);
        Assert.Same(r.Canvas.transform, label.transform.parent);
        // Tweens are looked up by their target; the transform and the text are separate targets,
        // so both are asked.
        Assert.False(DOTween.IsTweening(label.transform));
        Assert.False(DOTween.IsTweening(label.text!));
        Assert.DoesNotContain(label, Shown());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALabelGoesBackWhenItsRiseEndsAndTheNextScoreTakesItAsIfNew(bool jump)
    {
        using var r = new PopupRig();
        // Puts one hidden label in a pool on the canvas. Waiting counts per template, so the
        // template for the same jump value is needed to ask about it.
        ScoreLabels.Prepare(jump, 1);
        var template = ScoreLabels.TemplateFor(r.Gm, jump);
        var pool = r.Canvas.GetComponent<ScoreLabelPool>()!;
        Assert.Equal(1, pool.Waiting(template));
        Assert.Empty(Shown());

        TextScoreEffect Spawn(int s, Vector3 at, float time) =>
            jump ? r.Gm.AddTextScoreEffectChikenJump(s, at, time)! : r.Gm.AddTextScoreEffect(s, at, time)!;

        // A red "-3" that is left faded, shrunk and risen.
        var first = Spawn(-3, new Vector3(1f, 1f, 0f), 1f);
        Assert.Equal(0, pool.Waiting(template));
        Assert.Equal("-3", first.text!.text);
        // Slightly longer than the one-second rise, so its last frame has surely run.
        r.RunSeconds(1.05f);
        AssertPutAway(r, first);
        Assert.Equal(1, pool.Waiting(template));

        var start = new Vector3(-2f, 0.5f, 0f);
        // Score sign, place and duration all differ from the first use, so anything left over from
        // it would show in the checks below.
        var second = Spawn(7, start, 2f);
        Assert.Same(first, second);
        Assert.True(second.gameObject.activeInHierarchy);
        Assert.Equal("+7", second.text!.text);
        Assert.Equal(ScoreLabelTemplates.Gold, second.text.color);
        Assert.Equal(ScoreLabelTemplates.GoldOutline, second.text.GetComponent<Outline>()!.effectColor);
        // No frame has run since the spawn, so the position must match exactly.
        Assert.Equal(start, second.transform.position);
        Assert.Equal(Vector3.One, second.transform.localScale);

        // It rises from there exactly as a new label does, and is put away again at its end.
        r.RunSeconds(1f);
        // One second is half of this label's two-second rise, so a duration kept from the first
        // use would fail here.
        Assert.Equal(start.Y + TextScoreEffect.CameraCanvasRise / 2, second.transform.position.Y, 0);
        Assert.Equal(0f, second.text.alpha, 2);
        r.RunSeconds(1.05f);
        AssertPutAway(r, second);
    }

    [Fact]
    public void MoreLabelsAtOnceThanThePoolAreMadeAndDestroyedAsBeforeAndNoneIsShownTwice()
    {
        using var r = new PopupRig();
        ScoreLabels.Prepare(jump: false, 2);
        var template = ScoreLabels.TemplateFor(r.Gm, jump: false);
        var pool = r.Canvas.GetComponent<ScoreLabelPool>()!;

        // The pool holds two, so two of these four labels come from it and two are built on the
        // spot.
        var labels = Enumerable.Range(1, 4).Select(i => r.Gm.AddTextScoreEffect(i, new Vector3(i, 0f, 0f), 1f)!).ToArray();
        Assert.Equal(4, labels.Distinct().Count());
        Assert.Equal(4, Shown().Length);
        Assert.Equal(new[] { "+1", "+2", "+3", "+4" }, labels.Select(l => l.text!.text));

        // Taken while the others rise: a rising label is never handed out again.
        r.RunSeconds(0.5f);
        // Spawned at 0.5 s for one second, it ends at 1.5 s and so outlives the first four.
        var fifth = r.Gm.AddTextScoreEffect(5, Vector3.Zero, 1f)!;
        Assert.DoesNotContain(fifth, labels);

        // Now at 1.1 s: the first four have ended at 1 s, while the fifth still has 0.4 s to rise.
        r.RunSeconds(0.6f);
        Assert.Equal(2, labels.Count(l => l != null));      // the pool's two, kept
        Assert.Equal(2, labels.Count(l => l == null));      // the extra two, destroyed
        foreach (var l in labels.Where(l => l != null)) AssertPutAway(r, l);
        Assert.Equal(2, pool.Waiting(template));            // the pool does not grow in play
        Assert.Equal(new[] { fifth }, Shown());
        r.RunSeconds(0.5f);
        Assert.Empty(Shown());
    }

    [Fact]
    public void ALabelEndedTwiceIsShelvedOnce()
    {
        using var r = new PopupRig();
        ScoreLabels.Prepare(jump: false, 1);
        var template = ScoreLabels.TemplateFor(r.Gm, jump: false);
        var label = r.Gm.AddTextScoreEffect(2, Vector3.Zero, 1f)!;
        // Ends the label by hand twice, then lets the time of its rise pass as well; the pool must
        // still count it once.
        label.CompleteMove();
        label.CompleteMove();
        r.RunSeconds(1.1f);
        var pool = r.Canvas.GetComponent<ScoreLabelPool>()!;
        Assert.Equal(1, pool.Waiting(template));
        AssertPutAway(r, label);
        Assert.Same(label, r.Gm.AddTextScoreEffect(3, Vector3.Zero, 1f));
        // With a double entry this call would hand out the label that is already rising from the
        // line above.
        Assert.NotSame(label, r.Gm.AddTextScoreEffect(4, Vector3.Zero, 1f));   // shelved once, so handed out once
    }

    [Fact]
    public void LabelsRisingWhenTheSceneEndsGoWithItAndTheNextSceneStartsClean()
    {
        using var r = new PopupRig();
        ScoreLabels.Prepare(jump: true, 2);
        var rising = r.Gm.AddTextScoreEffectChikenJump(3, Vector3.Zero, 2f)!;
        // Two labels were prepared, so with the one above already taken the second of these is an
        // unpooled one; both sorts must go with the canvas.
        var extra = new[] { r.Gm.AddTextScoreEffectChikenJump(4, Vector3.Zero, 2f)!, r.Gm.AddTextScoreEffectChikenJump(5, Vector3.Zero, 2f)! };
        r.RunSeconds(0.5f);

        EngineObject.Destroy(r.Canvas.gameObject);
        r.Step();
        Assert.True(rising == null);
        Assert.All(extra, l => Assert.True(l == null));
        r.RunSeconds(2f);   // their tweens die with them; nothing runs on a destroyed label
        Assert.False(r.T.Logged(LogLevel.Error, ""));

        r.BuildScene();
        r.Step();
        // The pool is a component of the canvas, so it went with the old one, and Prepare has not
        // been called for the new scene.
        Assert.Null(r.Canvas.GetComponent<ScoreLabelPool>());
        var fresh = r.Gm.AddTextScoreEffectChikenJump(6, Vector3.Zero, 1f)!;
        Assert.Equal("+6", fresh.text!.text);
        r.RunSeconds(1.05f);
        Assert.True(fresh == null, "without a pool a label is destroyed when its rise ends");
    }

    /// <summary>
    /// 99 and 100, and -20 and -21, are neighbours tried in pairs to cover both sides of a limit.
    /// int.MinValue has no positive counterpart, so a text made from a minus sign and the negated
    /// number would fail there.
    /// </summary>
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(99, "+99")]
    [InlineData(100, "+100")]
    [InlineData(-20, "-20")]
    [InlineData(-21, "-21")]
    [InlineData(int.MinValue, "-2147483648")]
    public void TheScoreTextPastTheTextsMadeOnce(int score, string shown) => Assert.Equal(shown, ScoreLabels.Text(score));
}

public class DiamondGiftWeekTests
{
    /// <summary>
    /// Builds the icon with the glow as child 0 and the extras after it, an order the tests rely on
    /// when they call GetChild(1) and GetChild(2). All children start inactive, so one found active
    /// later was switched on by the unlock. The target lies at (3, 2), away from the icon's start
    /// at the origin.
    /// </summary>
    private static DiamondGiftWeek Diamond(int extraChildren, out GameObject anim, out Transform target)
    {
        var go = new GameObject("Diamond");
        anim = new GameObject("anim");
        anim.transform.SetParent(go.transform, false);
        anim.SetActive(false);
        for (int i = 0; i < extraChildren; i++)
        {
            var c = new GameObject("extra" + i);
            c.transform.SetParent(go.transform, false);
            c.SetActive(false);
        }
        target = new GameObject("target").transform;
        target.position = new Vector3(3f, 2f, 0f);
        var d = go.AddComponent<DiamondGiftWeek>();
        d.anim = anim;
        d.targetMove = target;
        return d;
    }

    [Fact]
    public void UnlockShowsTheGlowThenFliesGrowingToTheTargetAndBobsThere()
    {
        using var t = new GameTestRuntime();
        var d = Diamond(2, out var anim, out _);
        d.Unlock();
        d.Unlock(); // a second unlock does not start a second flight
        t.Step();
        Assert.True(anim.activeSelf);
        // With the step above this makes about 1.22 s, just short of the 1.25 s wait, so the icon
        // must not have moved yet.
        t.Runtime.RunSeconds(1.2f);
        Assert.Equal(Vector3.Zero, d.transform.position);
        // Brings the time to about 1.82 s, just after the arrival at 1.75 s; the scale has grown
        // from 1 to 2 on the way.
        t.Runtime.RunSeconds(0.6f); // 1.25 s wait + 0.5 s flight
        Assert.InRange(d.transform.position.X, 2.95f, 3.05f);
        Assert.InRange(d.transform.localScale.X, 1.95f, 2.05f);
        Assert.False(anim.activeSelf);

        var second = d.transform.GetChild(1);
        var third = d.transform.GetChild(2);
        Assert.True(second.gameObject.activeSelf && third.gameObject.activeSelf);
        t.Runtime.RunSeconds(1.0f);
        // Spread beside the target (they ride along with the bobbing diamond from then on).
        Assert.InRange(second.position.X, 2.65f, 2.75f);
        // The extras settle 0.3 to either side of the target's x of 3: one at 2.7, the other at
        // 3.3.
        Assert.InRange(third.position.X, 3.25f, 3.35f);
        Assert.InRange(third.position.Y, 2.18f, 2.25f);

        // Bobbing: one leg up to y + 0.1 and scale 1.8 in 2 s, then back.
        t.Runtime.RunSeconds(1.0f); // 2 s after arriving
        // The sample falls a few frames past the top of the bob, so the range reaches a little
        // below 2.1; the extra 0.0001 above it allows for float rounding.
        Assert.InRange(d.transform.position.Y, 2.08f, 2.1001f);
        Assert.InRange(d.transform.localScale.X, 1.79f, 1.83f);
        t.Runtime.RunSeconds(2f);
        // One more leg later the icon is back near the target's height, the low end of the bob.
        Assert.InRange(d.transform.position.Y, 2f, 2.02f);
    }

    [Fact]
    public void AnIconWithOnlyOneChildUnlocksAndBobsWithoutExtras()
    {
        using var t = new GameTestRuntime();
        // With no extras the glow is the only child, so the unlock has to manage without a second
        // and a third.
        var d = Diamond(0, out var anim, out _);
        d.Unlock();
        // Well past the arrival at 1.75 s, so the icon is somewhere in its bob and any height from
        // 2 to 2.1 is accepted below.
        t.Runtime.RunSeconds(3f);
        Assert.False(anim.activeSelf);
        Assert.Equal(1, d.transform.childCount);
        Assert.InRange(d.transform.position.Y, 2f, 2.1f);
    }
}
