using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>The oven in "MixBakingMaterial": the mixing step's moulds, the cockroach, the tutorial hands, restart.</summary>
public class OvenSceneTests
{
    [Fact]
    public void TheMixingStepsMouldsGoInAreHiddenByTheLidAndComeOutOfTheOven()
    {
        using var k = new OvenKit(TypeCake.Cake3Floor, scene: true);
        var m = k.Mix!.Manager;
        k.RunSeconds(0.5f);
        Assert.Equal(3, m.listCakeMolds.Count);
        // A copy is needed because the oven empties the manager's list, and these moulds are still
        // checked after the bake.
        var moulds = m.listCakeMolds.ToList();
        k.Moulds.cakeMoldIsInOven = true; // the stand-in is not what the lid reads here
        // An 80 pixel stroke downwards, the same length as the one Slam uses, so the lid stays
        // open for want of moulds and not because the stroke is too short.
        k.Stroke(new Vector2(960, 950), new Vector2(960, 870), 3);
        Assert.False(k.P.Lid.isCloseOven);

        k.SendMouldsIn();
        k.RunSeconds(1.2f);
        // The rim is 2.38 units up the oven before scaling, so it is scaled and added to the
        // oven's place. The moulds must come to rest no more than one world unit below it.
        var rim = MixBakingMaterialScene.OvenPlace.Y + 2.38f * MixBakingMaterialScene.OvenScale;
        Assert.All(moulds, x => Assert.InRange(x.transform.position.Y, rim - 1f, rim));
        // Hidden renderers are included as well, since a picture switched on later must also be
        // drawn behind the oven's body.
        Assert.All(moulds, x => Assert.All(x.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.True(r.sortingOrder < OvenRig.BodyOrder)));
        k.Slam();
        Assert.All(moulds, x => Assert.False(x.activeSelf));
        k.RunSeconds(0.8f);
        k.WindKnob();
        // Stopping at this first state is what makes the cake come out Ripe at the end.
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        k.TapSwitch();
        // An entry in Loads means the oven has asked for the next scene. Nothing is loaded, so the
        // moulds can still be inspected where they ended up.
        Assert.True(k.RunUntil(() => k.Loads.Count > 0, 20f));
        Assert.Empty(m.listCakeMolds); // the oven took them out of the mixing step's own list
        Assert.All(moulds, x => Assert.True(x.activeSelf && x.transform.position.X > MixBakingMaterialScene.OvenPlace.X + 10f));
        Assert.All(moulds, x => Assert.All(x.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.True(r.sortingOrder >= OvenHead.EjectedOrder)));
        Assert.Equal(StateAfterGrill.Ripe, k.Game.cake.stateAfterGrill);
    }

    [Fact]
    public void TheSmokeCallsTheMixingStepsCockroachWhichTheHeadWatches()
    {
        using var k = new OvenKit(scene: true);
        var roach = k.Mix!.Cockroach.GetComponent<CockroachMainGame>();
        Assert.NotNull(roach);
        Assert.Same(k.Mix.Cockroach, k.Mix.Manager.cockroach);
        Assert.False(roach!.gameObject.activeSelf);
        // Light slams the lid first, and Slam sends the moulds in when the manager says they are
        // not there yet, so no separate call is needed.
        k.Light();
        k.RunSeconds(2.2f);
        Assert.True(roach.gameObject.activeSelf);
        Assert.Equal("gapGian1", k.P.Head.CurrentAnimation);
        k.RunSeconds(1f);
        // The touch is given straight to the cockroach, so this checks its reaction and the score,
        // not whether a finger can hit it.
        roach.OnTouch(roach.transform.position);
        Assert.Equal("dapGian", k.P.Head.CurrentAnimation);
        Assert.Equal(1, k.Game.scoreKillCrockroach);
    }

    /// <summary>
    /// The setting is stored in the preferences before the scene is built. With 0 the same steps
    /// are played and the three hands must stay hidden throughout.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheOvenHandsFollowTheStepsWhileTheTutorialIsOn(int setting, bool shown)
    {
        using var k = new OvenKit(scene: true, tutorial: setting);
        var t = k.Mix!.Tutorial;
        var (close, on, off) = (t.handCloseOven!, t.handTurnOnOven!, t.handTurnOffOven!);
        k.SendMouldsIn();
        Assert.Equal(shown, close.activeSelf);
        k.Slam();
        // Passes whether the hand has been removed or only switched off.
        Assert.True(close == null || !close.activeSelf);
        Assert.Equal(shown, on.activeSelf);
        k.RunSeconds(0.8f);
        k.WindKnob();
        k.RunSeconds(1.2f);
        Assert.False(on.activeSelf); // faded away
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        Assert.Equal(shown, off.activeSelf);
        k.TapSwitch();
        k.RunSeconds(1.2f);
        Assert.False(off.activeSelf);
    }

    /// <summary>The fingertip of a swipe hand through one stroke of its animation, a sample a frame (world).</summary>
    private static List<Vector3> FingertipStroke(GameObject hand)
    {
        var rig = hand.GetComponent<SkeletonAnimation>()!;
        var data = rig.skeletonData!;
        var swipe = data.FindAnimation(rig.startingAnimation)!;
        int bone = data.FindBone("hand");
        // Single throws unless exactly one translate timeline moves the hand bone, so a changed
        // rig fails here and does not give a wrong path.
        var keys = swipe.Timelines.Single(t => t.Kind == TimelineKind.Translate && t.Target == bone).Keys;
        var path = new List<Vector3>();
        // One sample per 60 Hz frame lets Follow replay the stroke at the speed it is shown. A
        // half-second swipe gives about 31 points, the first at time zero.
        for (float time = 0; time <= swipe.Duration; time += 1f / 60f)
        {
            var v = AnimationData.Sample(keys, time);
            // Keys are offsets from the bone's resting place, in rig pixels. With 100 pixels per
            // unit, a bone at X 50 and a key of 20 give a local X of 0.7.
            var local = new Vector3(data.Bones[bone].X + v.X, data.Bones[bone].Y + v.Y, 0) / rig.pixelsPerUnit;
            path.Add(hand.transform.TransformPoint(local));
        }
        return path;
    }

    /// <summary>A finger that presses where the hand presses and follows it, a frame a sample.</summary>
    private static void Follow(OvenKit k, List<Vector3> path)
    {
        k.Down(k.ScreenOf(path[0]));
        k.Step();
        // The first point was used by the press, so the moves start at the second.
        foreach (var p in path.Skip(1)) { k.Move(k.ScreenOf(p)); k.Step(); }
        k.Up(k.ScreenOf(path[^1]));
        k.Step();
    }

    [Fact]
    public void AChildWhoFollowsTheOvenHandsPressesOnTheLidAndTheKnobAndBakes()
    {
        using var k = new OvenKit(scene: true);
        var t = k.Mix!.Tutorial;
        k.SendMouldsIn();
        k.RunSeconds(1.5f);
        Assert.True(t.handCloseOven!.activeSelf);
        var close = FingertipStroke(t.handCloseOven);
        var lid = k.DrawnLid;
        // The stroke must begin on the picture of the lid as drawn at this moment, because a child
        // aims at what is visible.
        Assert.True(lid.Contains(new Vector2(close[0].X, close[0].Y)), $"the lid hand presses at {close[0]}, off the lid {lid}");
        // The stroke has to end below the shut point, otherwise a finger copying it would leave
        // the lid partly open.
        Assert.True(close[^1].Y < k.LidShutY, "the lid hand stops above the shut point");
        Follow(k, close);
        k.Step(3);
        Assert.True(k.P.Lid.isCloseOven);

        k.RunSeconds(0.8f);
        Assert.True(t.handTurnOnOven!.activeSelf);
        var wind = FingertipStroke(t.handTurnOnOven);
        var knob = k.P.Tail.GetComponent<CircleCollider2D>()!;
        // The knob's own collider must be the one found at the press point, so no other collider
        // there takes the touch.
        Assert.Same(knob, Physics2D.OverlapPoint(new Vector2(wind[0].X, wind[0].Y)));
        Assert.True(wind[^1].Y > wind[0].Y + 1f, "the knob hand swipes up");
        Follow(k, wind);
        Assert.True(k.P.Tail.turnOnOven);
        Assert.Equal(1, k.Count(EventID.OnTurnOnOven));
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.OnFire, 5f));
    }

    [Fact]
    public void ARestartWhileFiringFastBakesAgainAtNormalSpeed()
    {
        // A fresh name for each run keeps this registration apart from scenes registered by other
        // tests in the same process.
        string name = "OvenRestart-" + Guid.NewGuid().ToString("N");
        using var k = new OvenKit(scene: true, oven: TypeItemTool.Oven60);
        // The builder is kept under the name, so the restart can build the same scene again from
        // the beginning.
        SceneManager.Register(name, _ => MixBakingMaterialScene.Build());
        SceneManager.LoadScene(name);
        k.Step(2);
        var oven = EngineObject.FindObjectOfType<CakeGame.Oven>()!;
        var mix = EngineObject.FindObjectOfType<MixManager>()!;
        OvenKit.SkipToOven(mix);
        k.RunSeconds(1.2f);
        // These two lines do the work of SendMouldsIn by hand, since that method acts on the
        // manager of the kit's first scene.
        mix.MoveCakeMoldToOven();
        mix.cakeMoldIsInOven = true;
        var mid = new Vector2(960, 950);
        k.Stroke(mid, mid - new Vector2(0, 80), 3);
        k.RunSeconds(0.8f);
        var cam = Camera.main!;
        // The knob's place is in rig pixels, 100 to a unit. It is turned into a screen point
        // through this scene's oven and camera, not the kit's.
        var knob = cam.WorldToScreenPoint(oven.transform.TransformPoint(new Vector3(OvenRig.KnobPoint / 100f, 0)));
        k.Stroke(new Vector2(knob.X, knob.Y), new Vector2(knob.X, knob.Y + 160), 5);
        Assert.True(k.RunUntil(() => oven.ovenState == OvenState.OnFire, 5f));
        // Firing with Oven60 speeds up the global clock, and that value would outlive the scene
        // unless it is put back.
        Assert.Equal(2.4f, Time.timeScale);

        EngineObject.FindObjectOfType<Menu_Mixbaking>()!.ClickRestart();
        k.Step(2);
        Assert.Equal(name, SceneManager.GetActiveScene().name);
        var again = EngineObject.FindObjectOfType<CakeGame.Oven>()!;
        Assert.NotSame(oven, again);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(OvenState.Open, again.ovenState);
        // Three more seconds show that nothing left over from the old oven speeds the clock up
        // again.
        k.RunSeconds(3f);
        Assert.Equal(1f, Time.timeScale);
    }
}
