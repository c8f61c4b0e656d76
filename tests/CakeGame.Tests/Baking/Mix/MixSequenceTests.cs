/*
 * Checks the order and timing of the mixing step: camera to bowl 1, three small bowls, the big
 * bowl, the pouring view, the oven. Each test builds a MixKit, moves its simulated clock and looks
 * at MixManager, the scene objects, the log and the events posted. Most skip the stirring by
 * calling ShowNextBowl directly, which ToPouringView wraps up. Pouring runs at double speed
 * through the static Time.timeScale, so waits given in game time take half as long on the kit's
 * real clock.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Mix;

public class MixSequenceTests
{
    /// <summary>
    /// Listens on the scene active at the time of the call, so the kit must have built its scene
    /// first. The returned list keeps growing as events come in, one entry per post, which lets a
    /// test check both that an event came and that it came once.
    /// </summary>
    private static List<EventID> Record(params EventID[] ids)
    {
        var seen = new List<EventID>();
        foreach (var id in ids) SceneManager.GetActiveScene().Events.RegisterListener(id, _ => seen.Add(id));
        return seen;
    }

    /// <summary>Brings the kit to the pouring view: every bowl handed over, swipes read.</summary>
    private static void ToPouringView(MixKit k)
    {
        // The camera needs 3 s to reach bowl 1. Three calls then take indexBowlNow from 1 to 4,
        // the big bowl. The fourth call waits until the small bowls are poured in, and swipes are
        // read only once the camera has reached the pouring view.
        k.RunSeconds(3.2f);
        for (int i = 0; i < 3; i++) k.M.ShowNextBowl();
        Assert.True(k.RunUntil(() => k.Scene.Bowls[3].mixBigBowlAble, 8f));
        k.M.ShowNextBowl();
        Assert.True(k.RunUntil(() => k.M.swipeAble, 5f));
    }

    [Fact]
    public void TheManagerStartsAtBowl1AndTheCameraReachesItAfterThreeSeconds()
    {
        using var k = new MixKit(TypeCake.CakeWedding);
        // Registered before the first step, so not even an event posted too early could be missed.
        var seen = Record(EventID.OnCompleteMoveCameraToBowl1);
        k.Step();
        Assert.Equal(1, k.M.indexBowlNow);
        Assert.Equal(new[] { "cake_CakeWedding_mixer_3" }, k.Analytics);
        // The two runs lie on either side of the 3 s mark: nothing by about 2.9 s, exactly one
        // event by about 3.05 s.
        k.RunSeconds(2.9f);
        Assert.Empty(seen);
        k.RunSeconds(0.15f);
        Assert.Single(seen);
        Assert.Equal(2f, k.Scene.Camera.orthographicSize, 3);
        var cam = k.Scene.Camera.transform.position;
        Assert.Equal(new Vector3(MixBakingMaterialScene.MixingPlace.X, MixBakingMaterialScene.MixingPlace.Y, -10f), cam);
    }

    [Fact]
    public void TheThreeBowlsPourIntoTheBigOneWhichThenTakesTouches()
    {
        using var k = new MixKit(sound: true);
        var seen = Record(EventID.OnFinishAnimBotBayVaoBat, EventID.OnCompleteMoveCameraWhenFinishMixBigBowl);
        var audio = k.Runtime.GetSystem<AudioSystem>();
        k.RunSeconds(3.2f);
        k.M.ShowNextBowl();
        k.M.ShowNextBowl();
        // Both bars must be off: either one still active makes the whole expression true.
        Assert.False(k.M.barBowl1!.activeSelf || k.M.barBowl2!.activeSelf);
        k.M.ShowNextBowl(); // 4: the camera goes to the big bowl
        var big = k.Scene.Bowls[3];
        Assert.True(big.transform.position.Z > 900f); // hidden until poured
        // The bowls jump to their pouring place 2 s after the third call. At 1.95 s bowl 1 is not
        // there yet, and 0.1 s later it is.
        k.RunSeconds(1.95f);
        Assert.NotEqual(MixBakingMaterialScene.PouredBowlsPlace, k.M.bowl1!.transform.position);
        // Cleared just before the pour starts, so that the drop sounds counted below come from the
        // pour alone.
        audio.ClearPlayed();
        k.RunSeconds(0.1f);
        Assert.Equal(MixBakingMaterialScene.PouredBowlsPlace, k.M.bowl1.transform.position);
        Assert.True(k.Logged(LogLevel.Error, "play botbayvaobat 1"));
        // Taken at most about 0.05 s after the pour began, which is why each drop sound below gets
        // a window 0.1 s wide, for example 0.45 to 0.55.
        double t0 = k.Runtime.Time.timeAsDouble;
        Assert.Equal(3.5f, k.Scene.Camera.orthographicSize, 2);
        // Moving the camera to the big bowl does not open it for touches; that comes with the end
        // of the pouring animation.
        Assert.False(big.mixBigBowlAble);

        Assert.True(k.RunUntil(() => seen.Contains(EventID.OnFinishAnimBotBayVaoBat), 4f));
        Assert.True(big.mixBigBowlAble);
        Assert.Equal(-1.1f, big.transform.localPosition.Z, 3);
        Assert.False(k.M.effectBowlBigWhenPushBaking!.gameObject.activeSelf);
        var drops = audio.Played.Where(p => p.clip.StartsWith("dropBakingIntoMold", StringComparison.Ordinal)).Select(p => p.time - t0).ToList();
        Assert.Equal(3, drops.Count);
        Assert.InRange(drops[0], 0.45, 0.55);
        Assert.InRange(drops[1], 1.25, 1.35);
        Assert.InRange(drops[2], 2.0, 2.1);
        // Once the pour ends the camera closes in from size 3.5 to 3, and 2.1 s is enough for it
        // to arrive.
        k.RunSeconds(2.1f);
        Assert.Equal(3f, k.Scene.Camera.orthographicSize, 2);
        Assert.Equal(-5.5f, k.Scene.Camera.transform.position.Y, 2);

        // The big bowl stirs like the others; full, it opens the pouring view.
        Assert.True(k.StirUntilFull(big));
        // No ShowNextBowl here: filling the big bowl by stirring must by itself move the index
        // from 4 to 5 and the camera to the pouring view.
        Assert.True(k.RunUntil(() => seen.Contains(EventID.OnCompleteMoveCameraWhenFinishMixBigBowl), 5f));
        Assert.Equal(5, k.M.indexBowlNow);
        Assert.True(k.M.swipeAble);
        Assert.False(k.M.toolMixBakingUI!.activeSelf);
        Assert.Equal(5.5f, k.Scene.Camera.orthographicSize, 2);
        var b = k.M.bowlBig!.transform.position;
        Assert.Equal(MixBakingMaterialScene.BigBowlPouring.X, b.X, 3);
    }

    [Theory]
    [InlineData(false, 5.5f, 8f)]
    [InlineData(true, 6.25f, 10.5f)]
    public void PouringAndOvenViewsByScreenShape(bool ipad, float pouring, float oven)
    {
        Assert.Equal(pouring, MixManager.PouringViewSize(ipad));
        Assert.Equal(oven, MixManager.OvenViewSize(ipad));
        // 2048 by 1536 is a 4:3 screen. The scene is left unbuilt so that CheckIpadSize can set
        // isIpadSize before BuildScene runs.
        using var k = ipad ? new MixKit(screenWidth: 2048, screenHeight: 1536, build: false) : new MixKit(build: false);
        k.Game.CheckIpadSize();
        Assert.Equal(ipad, k.Game.isIpadSize);
        k.BuildScene();
        k.Step();
        ToPouringView(k);
        Assert.Equal(pouring, k.Scene.Camera.orthographicSize, 2);
        k.SwipeRight();
        // The 4 s of game time are over after 2 s here. The remaining 0.3 s and the 2.1 s below
        // run at normal speed and cover the camera's way to the oven.
        k.RunSeconds(2.3f); // 4 s of game time at double speed
        k.RunSeconds(2.1f);
        Assert.Equal(oven, k.Scene.Camera.orthographicSize, 2);
        Assert.Equal(new Vector2(MixBakingMaterialScene.OvenFrontPlace.X, -1f), new Vector2(k.Scene.Camera.transform.position.X, k.Scene.Camera.transform.position.Y));
    }

    /// <summary>
    /// A swipe may lean a little: (300, -100), with a cross part a third of its main part, is still
    /// Right, while (300, 300) with equal parts is None. The jitter (30, 5) is only about 30 long,
    /// under the 60 passed in, and the rows that give a direction are all at least 300 long.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, SwipeDirection.Up)]
    [InlineData(40f, 300f, SwipeDirection.Up)]
    [InlineData(0f, -300f, SwipeDirection.Down)]
    [InlineData(-300f, 50f, SwipeDirection.Left)]
    [InlineData(300f, -100f, SwipeDirection.Right)]
    [InlineData(300f, 300f, SwipeDirection.None)]   // diagonal: in neither band
    [InlineData(-250f, -250f, SwipeDirection.None)]
    [InlineData(0f, 0f, SwipeDirection.None)]       // a tap
    [InlineData(30f, 5f, SwipeDirection.None)]      // a jitter
    public void SwipesAreClassifiedByTheHalfBands(float x, float y, SwipeDirection expected)
    {
        Assert.Equal(expected, MixManager.ClassifySwipe(new Vector2(x, y), 60f));
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, new[] { 2 })]
    [InlineData(TypeCake.CakeRotund, new[] { 2 })]
    [InlineData(TypeCake.Cake3Floor, new[] { 1, 2, 3 })]
    [InlineData(TypeCake.CakeWedding, new[] { 2, 3 })]
    public void TheMouldsOfEachCakeType(TypeCake type, int[] moulds)
    {
        using var k = new MixKit(type);
        k.Step();
        // Compares order as well as content: the list must hold the moulds by rising number.
        Assert.Equal(moulds.Select(n => "CakeMold" + n), k.M.listCakeMolds.Select(m => m.name));
        var all = new[] { k.M.cakeMold1!, k.M.cakeMold2!, k.M.cakeMold3! };
        // All three mould objects exist for every type here; those the type does not use are
        // merely switched off. Mould n sits at index n - 1.
        for (int i = 0; i < 3; i++) Assert.Equal(moulds.Contains(i + 1), all[i].activeSelf);
    }

    [Theory]
    [InlineData(TypeCake.CakeShort, 1)]
    [InlineData(TypeCake.CakeRotund, 1)]
    [InlineData(TypeCake.Cake3Floor, 3)]
    [InlineData(TypeCake.CakeWedding, 2)]
    public void EachRightSwipePoursOneMouldAtDoubleSpeedUntilTheTypeHasAll(TypeCake type, int pours)
    {
        using var k = new MixKit(type, sound: true);
        var audio = k.Runtime.GetSystem<AudioSystem>();
        k.Step();
        ToPouringView(k);
        Assert.Equal(1f, Time.timeScale);
        var batter = k.M.bakingBowlBig!.transform;
        var table = MixManager.PoursOf(type);
        Assert.Equal(pours, table.Count);
        for (int i = 0; i < pours; i++)
        {
            // Read anew before each pour because the table's Scale is a factor on the current
            // size, not on the starting size.
            var scale = batter.localScale;
            audio.ClearPlayed();
            k.SwipeRight();
            Assert.Equal(2f, Time.timeScale);
            Assert.Equal(i + 1, k.M.swipeNumber);
            Assert.Contains(audio.Played, p => p.clip == "throwBakingToMold");
            Assert.Contains(audio.Played, p => p.clip == "swipeBakingToMold");
            // Mould numbers in the table start at 1, the arrays at 0: mould 2 uses Blobs[1] and
            // Moulds[1]. The blob hangs under its mould, so it moves along with it.
            var blob = k.Scene.Blobs[table[i].Mould - 1];
            Assert.Same(k.Scene.Moulds[table[i].Mould - 1].transform, blob.transform.parent);
            // ScaleTime is in game seconds and the game runs at speed 2, so half of it is enough;
            // 0.05 s is slack for the last frame.
            k.RunSeconds(table[i].ScaleTime / 2f + 0.05f);
            Assert.Equal(scale.X * table[i].Scale, batter.localScale.X, 3);
            Assert.Equal(table[i].Fade, k.M.bakingBowlBig.GetComponent<MeshRenderer>()!.material.GetFloat("_SpriteFade"), 2);
            // Waiting for the landing before the next swipe keeps the pours apart, so each landing
            // count can be checked on its own.
            Assert.True(k.RunUntil(() => blob.isContact, 3f), $"blob {i + 1} never landed");
            Assert.Equal(1, k.Scene.Moulds[table[i].Mould - 1].landings);
            Assert.True(k.Scene.Moulds[table[i].Mould - 1].animPushBaking!.gameObject.activeSelf);
        }
        // The factors multiply, so the batter reaches zero only if the last pour of the type
        // scales it to nothing.
        Assert.Equal(0f, batter.localScale.X, 3);
        // A swipe after the last pour moves no batter, only plays the swipe sounds.
        audio.ClearPlayed();
        k.SwipeRight();
        Assert.Contains(audio.Played, p => p.clip == "throwBakingToMold");
        // At most one, not exactly one, since moulds the type does not use have no landing at all.
        Assert.All(k.Scene.Moulds, m => Assert.True(m.landings <= 1));
        Assert.DoesNotContain(k.Log, l => l.level == LogLevel.Warning && l.text.Contains("did not touch"));

        // Registered after the last pour but before the moulds can be ready, as that event comes
        // only after normal speed has returned and the camera has moved.
        var seen = Record(EventID.OnSwipeCakeMoldToOvenAble);
        Assert.True(k.RunUntil(() => Time.timeScale == 1f, 3f));
        Assert.True(k.RunUntil(() => seen.Count == 1, 3f));
        Assert.True(k.M.swipeCakeMoldToOvenAble);
    }

    [Fact]
    public void TheFinishFollowsFourSecondsOfGameTimeAfterTheLastPour()
    {
        using var k = new MixKit(TypeCake.CakeShort);
        k.Step();
        ToPouringView(k);
        k.SwipeRight(); // poured on the frame of the release
        double poured = k.Runtime.Time.timeAsDouble, pouredReal = k.Runtime.Time.unscaledTimeAsDouble;
        Assert.True(k.RunUntil(() => Time.timeScale == 1f, 3f));
        // Measured on both clocks: 4 s of game time at speed 2 are 2 s of unscaled time. The small
        // upper margins allow for the end falling on a whole frame.
        Assert.InRange(k.Runtime.Time.timeAsDouble - poured, 4.0, 4.04);
        Assert.InRange(k.Runtime.Time.unscaledTimeAsDouble - pouredReal, 2.0, 2.02); // at double speed
    }

    /// <summary>
    /// The press comes while swipeAble is still false and the release after it has turned true. The
    /// finger travels 600 px to the right, plainly a right swipe by length and direction, so only
    /// the early press can be the reason that it is ignored.
    /// </summary>
    [Fact]
    public void ASwipeWhosePressCameBeforeSwipesWereReadDoesNothing()
    {
        using var k = new MixKit();
        k.RunSeconds(3.2f);
        for (int i = 0; i < 3; i++) k.M.ShowNextBowl();
        Assert.True(k.RunUntil(() => k.Scene.Bowls[3].mixBigBowlAble, 8f));
        k.M.ShowNextBowl();
        k.Down(k.Middle - new Vector2(300, 0));
        k.Step();
        Assert.True(k.RunUntil(() => k.M.swipeAble, 5f));
        k.Move(k.Middle + new Vector2(300, 0));
        k.Step();
        k.Up(k.Middle + new Vector2(300, 0));
        k.Step();
        Assert.Equal(0, k.M.swipeNumber);
        Assert.Equal(1f, Time.timeScale);
        // A jitter is no swipe either; a real one then pours.
        k.Swipe(k.Middle, k.Middle + new Vector2(20, 2));
        Assert.Equal(0, k.M.swipeNumber);
        k.SwipeRight();
        Assert.Equal(1, k.M.swipeNumber);
    }

    [Fact]
    public void AnUpSwipeSendsTheMouldsOnceAndOnlyWhenTheyWaitBeforeTheOven()
    {
        using var k = new MixKit(TypeCake.CakeWedding);
        var seen = Record(EventID.OnCompleteMoveCakeMoldToOven);
        k.Step();
        ToPouringView(k);
        // Too early: the swipe is recognised, as the log line shows, but no mould is waiting
        // before the oven, so nothing moves.
        k.SwipeUp();
        Assert.False(k.M.cakeMoldIsInOven);
        Assert.True(k.Logged(LogLevel.Info, "up swipe"));
        // CakeWedding has two pours, so two right swipes finish the pouring and let the moulds
        // move before the oven.
        k.SwipeRight();
        k.SwipeRight();
        Assert.True(k.RunUntil(() => k.M.swipeCakeMoldToOvenAble, 6f));
        // Index 1 is CakeMold2, the first mould that CakeWedding uses.
        var mould = k.Scene.Moulds[1];
        Assert.Equal(new Vector3(-5f, -4.2f, 0), mould.transform.position);
        k.SwipeUp();
        Assert.True(k.M.cakeMoldIsInOven);
        // The flag drops as soon as the moulds are sent, which is what makes the second up swipe
        // below do nothing.
        Assert.False(k.M.swipeCakeMoldToOvenAble);
        Assert.Single(seen); // at once, before the camera arrives
        // Sending the mould swaps its look: the first child goes off and the second comes on.
        Assert.False(mould.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(mould.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(1.38f, mould.transform.GetChild(1).localScale.X, 3);
        k.SwipeUp();
        Assert.Single(seen);
        // The step stops cleanly here: the moulds settle in the oven and nothing else moves on.
        k.RunSeconds(4f);
        Assert.Equal(mould.posInOven!.position, mould.transform.position);
        Assert.Equal(new Vector2(MixBakingMaterialScene.OvenFrontPlace.X, MixBakingMaterialScene.OvenFrontPlace.Y),
            new Vector2(k.Scene.Camera.transform.position.X, k.Scene.Camera.transform.position.Y));
        Assert.Equal(new[] { "CakeMold2", "CakeMold3" }, k.M.listCakeMolds.Select(m => m.name));
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(k.Log, l => l.level == LogLevel.Warning);
    }

    /// <summary>
    /// With no mould and no pour for this type, a right swipe must not switch to double speed. The
    /// 6 s wait is longer than the 4 s finish that follows a last pour, so a finish started by
    /// mistake would show.
    /// </summary>
    [Fact]
    public void ATypeWithoutMouldsPoursNothing()
    {
        using var k = new MixKit(TypeCake.CommingSoon);
        k.Step();
        Assert.Empty(k.M.listCakeMolds);
        ToPouringView(k);
        k.SwipeRight();
        k.SwipeRight();
        Assert.Equal(1f, Time.timeScale);
        k.RunSeconds(6f);
        Assert.False(k.M.swipeCakeMoldToOvenAble);
    }

    /// <summary>
    /// Time.timeScale is static and outlives the scene. Leaving during a pour skips the finish that
    /// would set it back to 1, so leaving must reset it as well.
    /// </summary>
    [Fact]
    public void LeavingMidPourGivesTheNextSceneNormalSpeed()
    {
        using var k = new MixKit(TypeCake.Cake3Floor);
        SceneManager.Register("MixTestEmpty", _ => new GameObject("Nothing"));
        k.Step();
        ToPouringView(k);
        k.SwipeRight();
        Assert.Equal(2f, Time.timeScale);
        k.Runtime.LoadSceneNow("MixTestEmpty");
        k.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheSceneLoadsByItsName()
    {
        using var k = new MixKit(build: false);
        k.Runtime.LoadSceneNow("MixBakingMaterial");
        k.Step();
        var m = GameObject.Find("MixManager")!.GetComponent<MixManager>()!;
        Assert.Equal(1, m.indexBowlNow);
        // One Twist_Quo for each of the four bowls: three small ones and the big one.
        Assert.Equal(4, EngineObject.FindObjectsOfType<Twist_Quo>().Count);
    }

    [Fact]
    public void TheCockroachNearTheOvenStaysNineSeconds()
    {
        using var k = new MixKit();
        var seen = Record(EventID.OnHideCockroachNearOven);
        k.Step();
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnShowCockroachNearOven);
        Assert.True(k.Scene.Cockroach.activeSelf);
        // 8.9 s is just inside the nine seconds and 9.05 s just past them, so the hiding is pinned
        // to a narrow gap.
        k.RunSeconds(8.9f);
        Assert.True(k.Scene.Cockroach.activeSelf);
        k.RunSeconds(0.15f);
        Assert.False(k.Scene.Cockroach.activeSelf);
        Assert.Single(seen);
    }
}
