/*
 * Checks the blade, the basket, the sliding scenery, the arc to the plate and the camera's bump on
 * landing. Input tests press and move a simulated pointer and step the runtime after each change,
 * since a move is only seen on the next step. Several tests set k.M.state by hand to reach a phase
 * without playing up to it, because the blade and the basket obey the pointer only in certain
 * states. The scenery and arc arithmetic is first checked through static functions and then
 * against the objects moving in the scene.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

public class ToolsAndSceneryTests
{
    /// <summary>
    /// At 60 frames a second, 0.061 a frame is 3.66 a second and 0.059 is 3.54, so the limit lies
    /// between those two speeds.
    /// </summary>
    [Theory]
    [InlineData(0.061f, true)]
    [InlineData(0.059f, false)]
    [InlineData(0f, false)]
    public void TheBladeCutsOnlyWhenTheFingerMovesFastEnough(float perFrame, bool cuts)
    {
        using var k = new CutKit(TypeCake.CakeShort);
        var blade = k.M.bladeCutting!.GetComponent<BladeCutAndCatch>()!;
        Assert.Equal(cuts, blade.IsFastEnough(perFrame, 1f / 60f));
    }

    [Fact]
    public void ASwipeThroughAFloorCutsItThroughThePhysicsWithoutTouchingTheStep()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        Assert.True(k.Until(() => k.M.isSlowSpeed, 60f));
        var floor = k.M.cakeFloor1!;
        int tutorial = 0;
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnShowTutorialCatchCake, _ => tutorial++);
        var p = floor.transform.position;
        k.Input.PointerDown(0, k.Screen(p + new Vector3(-3, 0, 0)));
        k.Step();
        var blade = k.M.bladeCutting!.GetComponent<BladeCutAndCatch>()!;
        Assert.True(blade.isCutting);
        Assert.NotNull(blade.currentBladeTrail);
        for (int i = 1; i <= 16; i++)
        {
            // The floor goes on falling during the swipe, so its position is read again for each
            // move. The stroke crosses from -3 to +3 in 16 moves of 0.375, well above the speed
            // the blade needs.
            k.Input.PointerMove(0, k.Screen(floor.transform.position + new Vector3(-3 + 6 * i / 16f, 0, 0)));
            k.Step();
        }
        k.Input.PointerUp(0, k.Screen(p));
        k.Step();
        Assert.False(blade.isCutting);
        Assert.Equal(2, k.Cake.numberCutSuccess);
        Assert.Equal(new[] { true, true, false }, floor.sliceCakes.Select(s => s.isSlice));
        // Two cuts were made, and the event is expected at least once for each.
        Assert.True(tutorial >= 2);
        Assert.Null(floor.GetComponent<BoxCollider2D>());
        Assert.False(blade.circleCollider!.enabled);
        k.Seconds(0.5f);
        Assert.All(floor.sliceCakes.Take(2), s => Assert.NotNull(s.GetComponent<Rigidbody2D>()));
    }

    [Fact]
    public void AFadedTrailServesALaterStrokeFreshWhileAFadingOneIsLeftToFade()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        // Puts the scene straight into the cut, so that the blade accepts strokes without waiting
        // for the intro.
        k.M.state = StateCutAndCatch.CutCake;
        var blade = k.M.bladeCutting!.GetComponent<BladeCutAndCatch>()!;
        // Draws one whole stroke and returns its trail. The reference is taken after the press,
        // while the blade still holds it, because the release hands the trail over to fade by
        // itself.
        GameObject Stroke()
        {
            k.Input.PointerDown(0, new Vector2(300, 300));
            k.Step();
            var trail = blade.currentBladeTrail!;
            for (int i = 1; i <= 6; i++) { k.Input.PointerMove(0, new Vector2(300 + 60 * i, 300)); k.Step(); }
            k.Input.PointerUp(0, new Vector2(660, 300));
            k.Step();
            return trail;
        }
        int Drawn(GameObject t) => t.GetComponent<BladeTrail>()!.dots.Count(d => d.enabled);

        var first = Stroke();
        Assert.Null(first.transform.parent); // left where it was drawn, fading
        Assert.True(first.activeSelf);
        // This stroke follows at once, while the first trail is still fading, so it must get a
        // trail of its own.
        var second = Stroke();
        Assert.NotSame(first, second);
        Assert.True(first.activeSelf);

        k.Seconds(BladeCutAndCatch.TrailFadeSeconds + 0.1f);
        Assert.False(first.activeSelf);
        Assert.True(first, "kept for a later stroke");
        k.Input.PointerDown(0, new Vector2(300, 300));
        k.Step();
        var third = blade.currentBladeTrail!;
        // Both trails have faded by now and either may be reused; the test does not fix which one.
        Assert.Contains(third, new[] { first, second });
        Assert.True(third.activeSelf);
        Assert.Same(blade.transform, third.transform.parent);
        // Counted after the press alone, before any movement, so an enabled dot could only come
        // from the earlier stroke.
        Assert.Equal(0, Drawn(third)); // none of the old stroke's path
        for (int i = 1; i <= 4; i++) { k.Input.PointerMove(0, new Vector2(300 + 60 * i, 300)); k.Step(); }
        Assert.True(Drawn(third) > 0);
        var look = third.GetComponent<BladeTrail>()!;
        Assert.Equal(look.color.A, look.dots[0].color.A); // the head bright again, not faded
        k.Input.PointerUp(0, new Vector2(540, 300));
        k.Step();
    }

    /// <summary>
    /// The blade works in the cut and in the throw to the plate. In these other states a press and
    /// a drag must start neither a cut nor a trail.
    /// </summary>
    [Theory]
    [InlineData(StateCutAndCatch.SwipeCake)]
    [InlineData(StateCutAndCatch.CatchCake)]
    [InlineData(StateCutAndCatch.Intro)]
    public void AStrokeOutsideTheCutAndTheCreamDoesNothing(StateCutAndCatch state)
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        k.M.state = state;
        k.Input.PointerDown(0, new Vector2(400, 500));
        k.Step();
        k.Input.PointerMove(0, new Vector2(900, 500));
        k.Step();
        var blade = k.M.bladeCutting!.GetComponent<BladeCutAndCatch>()!;
        Assert.False(blade.isCutting);
        Assert.Null(blade.currentBladeTrail);
        k.Input.PointerUp(0, new Vector2(900, 500));
        k.Step();
    }

    [Fact]
    public void ACreamStrokeHasNoTrail()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        // In the cream phase the press starts a stroke as in the cut, but no trail is made for it.
        k.M.state = StateCutAndCatch.ThrowSliceCakeToPlate;
        k.Input.PointerDown(0, new Vector2(400, 500));
        k.Step();
        var blade = k.M.bladeCutting!.GetComponent<BladeCutAndCatch>()!;
        Assert.True(blade.isCutting);
        Assert.Null(blade.currentBladeTrail);
    }

    [Fact]
    public void TheBasketFollowsTheFingerOnlyInTheCatch()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var basket = k.M.baket!;
        int hidden = 0;
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnHideTutorialCatchCake, _ => hidden++);
        k.Input.PointerDown(0, new Vector2(300, 300));
        k.Step(3);
        // Three steps with the finger held down leave the basket in the middle, because the catch
        // has not begun.
        Assert.Equal(0f, basket.transform.position.X);
        k.M.state = StateCutAndCatch.CatchCake;
        k.Step();
        float y = basket.transform.position.Y;
        Assert.Equal(k.Cam.ScreenToWorldPoint(new Vector3(300, 300, 0)).X, basket.transform.position.X, 1);
        Assert.Equal(y, basket.transform.position.Y);
        // The first movement of the basket hides its hint, so the event is expected once.
        k.Input.PointerMove(0, new Vector2(1500, 300));
        k.Step();
        Assert.Equal(1, hidden);
        // Pausing must stop the basket although the state is still CatchCake, so X is noted before
        // the pointer moves again.
        k.Gm.stateGame = StateGame.Pause;
        float x = basket.transform.position.X;
        k.Input.PointerMove(0, new Vector2(200, 300));
        k.Step();
        Assert.Equal(x, basket.transform.position.X);
    }

    [Fact]
    public void DeeperSceneryLayersSlideSlowerWhileTheSkyStaysAndTheNearLayersKeepPace()
    {
        // Speed in units per second of each layer while the camera moves 10 units in 1 s.
        (float distance, float speed) Slide(int layer)
        {
            // Parallax gives a distance and a time, and their quotient is the layer's speed: 10
            // units in 2 s would be 5 a second.
            var (d, t) = BgItemCutCake.Parallax(layer, 10f, 1f);
            return (d, d / t);
        }
        Assert.Equal(0f, Slide(0).distance); // the sky
        foreach (int near in new[] { 1, 2, 7 }) Assert.Equal((10f, 10f), Slide(near));
        // The middle layers end where the camera does, each later than the one in front of it.
        for (int layer = 3; layer <= 6; layer++)
        {
            // All the middle layers cover the same 10 units, so a lower speed means a longer
            // slide. Layer 3 has no slower neighbour to compare with, since layer 2 is one of the
            // near layers.
            Assert.Equal(10f, Slide(layer).distance);
            Assert.InRange(Slide(layer).speed, 0.1f, 9.9f);
            if (layer > 3) Assert.True(Slide(layer).speed > Slide(layer - 1).speed, $"layer {layer} is not faster than layer {layer - 1}");
        }
    }

    [Fact]
    public void TheCameraArrivingStopsTheLayersPartWayAndOnlyThisScenesTweens()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var keeper = k.Runtime.Build(() => new GameObject("Persistent"));
        EngineObject.DontDestroyOnLoad(keeper);
        // The tween lasts 50 s so that it is still running when the camera arrives, and it can
        // only be inactive then if the scene's clean-up killed it too.
        var persistentTween = keeper.transform.DOMoveX(100, 50f);
        var layers = EngineObject.FindObjectsOfType<BgItemCutCake>();
        var start = layers.ToDictionary(l => l, l => l.transform.position.Y);
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.CutCake, 30f));
        k.Step();
        // The bool test leaves out layers that were destroyed on the way.
        foreach (var l in layers.Where(l => l))
        {
            float moved = start[l] - l.transform.position.Y;
            // A layer whose slide takes t seconds has covered 1/t of it when the camera stops
            // after 1 s: half for t = 2. Min caps this at the full distance for layers that finish
            // in time.
            var (d, t) = BgItemCutCake.Parallax(l.layer, 12f, 1f);
            // The camera took 1 s for its 12 units; each layer got 1 s of its own slide.
            Assert.True(MathF.Abs(moved - d * MathF.Min(1f, 1f / t)) < 0.35f, $"layer {l.layer} moved {moved}");
            Assert.Equal(1, l.numberHide);
        }
        Assert.True(persistentTween.IsActive());
        Assert.Equal(1f, layers.First(l => l.layer == 0).transform.localScale.X, 3); // built at half size, doubled when it starts
    }

    [Fact]
    public void AnArcPassesItsHeightHalfWayAndEndsOnTime()
    {
        // Halfway from 0 to 4 the arc is at its full height of 5, and at both ends it is back at
        // 0.
        Assert.Equal(5f, Projectile.ArcAt(2, 0, 4, 5), 4);
        Assert.Equal(0f, Projectile.ArcAt(0, 0, 4, 5), 4);
        Assert.Equal(0f, Projectile.ArcAt(4, 0, 4, 5), 4);
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var go = k.M.SlicesInUse()[0].gameObject;
        var p = go.GetComponent<Projectile>()!;
        var from = new GameObject("from").transform;
        var to = new GameObject("to").transform;
        from.position = new Vector3(0, 50, 0);
        to.position = new Vector3(4, 50, 0);
        p.speed = 5f;
        p.StartMoveToPlate(to, from, 1);
        // 330 is -30 degrees, as the engine reports angles from 0 to 360.
        Assert.Equal(330f, go.transform.localEulerAngles.Z, 3);
        float peak = 0;
        int frames = 0;
        while (!p.isMoveFinish && frames < 200)
        {
            // The projectile is stepped by hand and not by the runtime, so the frame count depends
            // on nothing else in the scene. Covering 4 units at speed 5 takes 0.8 s, or 48 frames.
            p.Step(1f / 60f);
            peak = MathF.Max(peak, go.transform.position.Y - 50);
            frames++;
        }
        Assert.InRange(frames, 48, 49); // 0.8 s at 60 frames a second (the last step may be a rounding crumb)
        Assert.Equal(5f, peak, 1);
        Assert.True(Vector3.Distance(to.position, go.transform.position) < 1e-4f);
    }

    [Fact]
    public void AnArcThatArrivesScoresTheCream()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var slices = k.M.SlicesInUse();
        var to = new GameObject("to").transform;
        to.position = new Vector3(1, 50, 0);
        var from = new GameObject("from").transform;
        from.position = new Vector3(0, 50, 0);
        // Slice 0 gets its cream shown, slice 1 keeps its cream hidden and slice 2 has none, which
        // covers the three scoring cases in one total: 1 - 1 + 0 = 0.
        slices[0].cream!.SetActive(true);
        foreach (var s in slices)
        {
            var p = s.GetComponent<Projectile>()!;
            p.StartMoveToPlate(to, from, 0);
            for (int i = 0; i < 100 && !p.isMoveFinish; i++) p.Step(0.05f);
        }
        // +1 for the creamed slice, -1 for the bare one, nothing for the slice without cream.
        Assert.Equal(0, k.Gm.scoreSpreadCream);
        Assert.Null(slices[2].cream);
    }

    [Fact]
    public void LandingBumpsReturnToTheStoredCameraSize()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        // The list and the count on the plate are filled in by hand because the landing events
        // below carry only an index.
        k.M.listSlices = k.M.SlicesInUse().Select(s => s.gameObject).ToList();
        k.M.numberSlicesOnPlate = 3;
        DOTween.Kill(k.Cam); // the intro's zoom
        k.M.sizeCameraBase = 2.5f;
        k.Cam.orthographicSize = 2.5f;
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnSliceMovedToPlate, 0);
        // Three frames leave the first bump unfinished, so the next landing comes while the camera
        // is off its base size. Returning to the size of that moment would leave it at something
        // other than 2.5.
        k.Step(3);
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnSliceMovedToPlate, 1);
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnSliceMovedToPlate, 1); // a second landing of the same slice is ignored
        k.Seconds(0.6f);
        Assert.Equal(2.5f, k.Cam.orthographicSize, 4);
        // Three events were posted but only two different slices landed.
        Assert.Equal(2, k.M.plateCake!.sliceCakes.Count);
    }
}
