/*
 * Checks what surrounds the cutting: the time-scale claims, the tutorial hands that use them, and
 * the choice and display of backdrops. Hints and backdrops are driven by events on the active
 * scene, so the tests either play on until the scene posts them or post them by hand, then look at
 * which objects are active. A hint slows time through a claim that has to be released when it
 * hides, which is why Time.timeScale is checked along with the hands.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

public class HintsAndBackdropTests
{
    [Fact]
    public void TimeScaleClaimsGiveBackWhatWasThereBefore()
    {
        using var k = new CutKit(TypeCake.CakeShort, build: false);
        var c = SceneTimeScale.Current;
        c.Claim(SceneTimeScale.SwitchToPlate, 3f);
        c.Claim(SceneTimeScale.Hint, 0.5f);
        Assert.Equal(0.5f, Time.timeScale);
        c.Release(SceneTimeScale.Hint);
        Assert.Equal(3f, Time.timeScale);
        c.Release(SceneTimeScale.Hint); // nobody holds it: nothing changes
        Assert.Equal(3f, Time.timeScale);
        // The older claim is released first this time. The hint's 0.5 must stay in force, and the
        // scale returns to 1 only when no claim is left.
        c.Claim(SceneTimeScale.Hint, 0.5f);
        c.Release(SceneTimeScale.SwitchToPlate);
        Assert.Equal(0.5f, Time.timeScale);
        c.Release(SceneTimeScale.Hint);
        Assert.Equal(1f, Time.timeScale);
        // The scale is the scene's own: leaving the scene puts it back to 1.
        c.Claim(SceneTimeScale.Intro, 1.5f);
        SceneManager.Register("Elsewhere", _ => { });
        k.Runtime.LoadSceneNow("Elsewhere");
        Assert.Equal(1f, Time.timeScale);
        // Current is read again here because c belongs to the scene that was left.
        Assert.Equal(1f, SceneTimeScale.Current.Effective);
    }

    [Fact]
    public void TheCutHintHalvesTheSpeedUntilTheFirstCutThenTheBasketHintShowsUntilTheBasketMoves()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var t = EngineObject.FindObjectOfType<TutorialCutAndCatch>()!;
        Assert.False(t.handCutCake!.activeSelf || t.handBaket!.activeSelf || t.handSliceCake!.activeSelf);
        Assert.True(k.Until(() => k.M.isSlowSpeed, 60f));
        Assert.True(t.handCutCake.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        // Posted by hand in place of a real cut. It must both release the hint's claim, taking the
        // scale from 0.5 to 1, and swap the cutting hand for the basket hand.
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnShowTutorialCatchCake);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.handCutCake.activeSelf);
        Assert.True(t.handBaket!.activeSelf);
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnHideTutorialCatchCake);
        Assert.False(t.handBaket.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheCreamHintIsUpFromTheZoomToTheSecondLandingAndNeverOutlivesTheHandOver()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var t = EngineObject.FindObjectOfType<TutorialCutAndCatch>()!;
        // No input is given, so the scene runs through the cut and the catch by itself, which
        // needs the long limit.
        Assert.True(k.Until(() => t.handSliceCake!.activeSelf, 120f));
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Empty(k.M.plateCake!.sliceCakes);
        Assert.True(k.Until(() => !t.handSliceCake!.activeSelf, 30f));
        Assert.Equal(2, k.M.plateCake.sliceCakes.Count);
        Assert.Equal(1f, Time.timeScale);
        // A hint shown again late is taken back by the hand-over.
        t.OnShowTutorialCutSliceCake();
        // The late hint claims the slow speed again after its normal end, so without a release at
        // the hand-over the scale would stay at 0.5.
        Assert.True(k.Until(() => k.M.state == StateCutAndCatch.Finish, 30f));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.handSliceCake!.activeSelf);
    }

    [Fact]
    public void TheCutHandStartsPartWayThroughItsGesture()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var t = EngineObject.FindObjectOfType<TutorialCutAndCatch>()!;
        t.OnShowtutorialCutCake();
        var anim = t.handCutCake!.GetComponent<SkeletonAnimation>()!;
        Assert.True(anim.valid);
        Assert.Equal(9f * Time.deltaTime * 1f, anim.AnimationState!.GetCurrent(0)!.TrackTime, 3);
    }

    /// <summary>
    /// Normally the index moves on by one and wraps, so 0 gives 1 and 4 gives 0. On the first cake
    /// it becomes 4 whatever the start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 4, 0)]
    [InlineData(1, 2, 4)]
    [InlineData(1, 0, 4)]
    public void TheFirstBackdropIsTheNextOneOrTheFirstCakeOne(int firstCake, int start, int expected)
    {
        using var k = new CutKit(TypeCake.CakeShort, configure: _ => { });
        // The decoration screen stores 1 on a player's very first cake, so a later cake holds 2.
        k.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayMakeCake, firstCake == 1 ? 1 : 2);
        k.Step();
        var booth = EngineObject.FindObjectOfType<TakeScreenShot>()!;
        booth.indexBG = start;
        // Starts at -1, which no row expects, so an event that is never posted fails the test.
        int posted = -1;
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnChangeBG, p => posted = (int)p!);
        booth.ChangeBGFirtTime();
        Assert.Equal(expected, booth.indexBG);
        Assert.Equal(expected, posted);
        for (int i = 0; i < booth.checkTables.Count; i++) Assert.Equal(i == expected, booth.checkTables[i].activeSelf);
        Assert.Equal("cake_CakeShort_deco_btn_changeBG", k.Analytics.Last());
    }

    [Fact]
    public void TheBackgroundsTemplateShowsTheWallOfTheChosenBackdrop()
    {
        using var k = new CutKit(TypeCake.CakeShort);
        k.Step();
        var bgs = k.Runtime.Build(() => EngineObject.Instantiate(Prefab.At(CutAndCatchCakeManager.TemplateBackgrounds)));
        k.Step();
        var manager = bgs.GetComponent<Background_Manager>()!;
        // Kept so that the old wall can be checked after the change: its bool value turns false
        // once it is destroyed.
        var first = manager.bg;
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeBG, 3);
        k.Step();
        Assert.Equal(3, manager.indexBG);
        Assert.False(first);
        Assert.Same(bgs.transform, manager.bg!.transform.parent);
        // An index beyond the last backdrop falls back to 0.
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnChangeBG, 99);
        Assert.Equal(0, manager.indexBG);
    }
}
