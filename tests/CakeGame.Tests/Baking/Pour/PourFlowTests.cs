/*
 * Follows the pouring step from the intro to the change to the mixing scene, using a PourKit that
 * advances game time and taps ingredients. The manager's index points at the ingredient whose turn
 * it is, and starts at -1. A right tap starts that ingredient's pour and the next one is armed
 * halfway through, while a wrong tap only makes a sound and a shake. The ends of the vanilla and
 * milk pours bring bowls two and three, and the eggs close the step. Times are mostly taken from
 * the rigs' own lengths, with small margins on either side of the moment being checked.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Pour;

/// <summary>The pouring itself: intro, tap order, wrong and right taps, the bowls and the end.</summary>
public class PourFlowTests
{
    /// <summary>
    /// Read from the rig, so the waits still fit if the animation's length changes. It needs a kit
    /// that has already been built.
    /// </summary>
    private static float IntroLength(PourKit k) => k.M.animIntro.skeletonData!.FindAnimation("intro4")!.Duration;

    [Fact]
    public void TheIntroEndsThenTheFirstIngredientIsArmedAndBowlOneComes()
    {
        using var k = new PourKit().Build();
        k.Step();
        // The pool is in tap order, so its first entry is the first ingredient to be armed.
        var first = k.M.bakingMaterialItemPourBowlsPool[0];
        Assert.False(first.gameObject.activeSelf); // hidden behind the intro
        Assert.Contains(k.T.Analytics, e => e == "cake_CakeShort_pourIntoBowl_2");
        Assert.Equal(1, k.PlayedCount("introl"));

        k.Seconds(IntroLength(k) + 0.05f);
        Assert.True(k.M.finishIntro);
        Assert.All(k.M.bakingMaterialItemPourBowlsPool, i => Assert.True(i.gameObject.activeSelf));
        Assert.Equal(-10, k.M.EggsAnim.sortingOrder);
        // The intro is over but no ingredient has its turn yet, so the index is still -1.
        Assert.Equal(-1, k.M.indexBakingMaterialTap);

        k.Seconds(0.6f); // the intro goes and the table's draw orders are set
        Assert.False(k.M.animIntro.gameObject.activeSelf);
        Assert.Equal(1, k.M.EggsAnim.sortingOrder);
        Assert.Equal(0, k.M.SugarAnim.sortingOrder);

        // The waits add up to 0.05 + 0.6 + 1.0 = 1.65 s after the intro, just past the moment of
        // arming.
        k.Seconds(1.0f); // 1.5 s after the intro's end
        Assert.Equal(0, k.M.indexBakingMaterialTap);
        Assert.True(first.clickAble);
        Assert.True(first.transform.GetChild(0).gameObject.activeSelf, "the tutorial's tap hint shows on the first ingredient");
        Assert.All(k.M.bakingMaterialItemPourBowlsPool.Skip(1), i => Assert.False(i.clickAble));
        // Bowl one is given a little over a second to reach its place and full size.
        k.Seconds(1.05f);
        Assert.Equal(k.M.p1, k.M.bowl1.transform.position);
        Assert.Equal(k.M.scaleShowBowl, k.M.bowl1.transform.localScale);
        Assert.Equal(Vector3.Zero, k.M.bowl2.transform.localScale); // not yet
    }

    [Fact]
    public void WithTheTutorialOffNoTapHintShows()
    {
        using var k = new PourKit(tutorial: 0).Build();
        k.ToFirstArmed();
        Assert.False(k.M.CurrentItem!.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void AWrongTapPlaysTheCantSoundEveryTimeButShakesOnceAtATime()
    {
        using var k = new PourKit().Build();
        k.ToFirstArmed();
        // The first entry has the turn, so the second one is a wrong tap.
        var other = k.M.bakingMaterialItemPourBowlsPool[1];
        k.Tap(other);
        Assert.False(other.shakeAble); // shaking
        k.Step(10);
        Assert.NotEqual(0f, other.transform.localEulerAngles.Z);
        // This lands while the first shake is still running: the sound must play again, but no
        // second shake may start on top.
        k.Tap(other);
        Assert.Equal(2, k.PlayedCount("clickCanNotItem"));
        Assert.Equal(0, k.M.indexBakingMaterialTap);
        Assert.False(other.IsPoured);
        k.Seconds(1.1f);
        Assert.True(other.shakeAble);
        // The shake has to give back the starting scale exactly, or repeated wrong taps would
        // slowly change the item's size.
        Assert.Equal(other.scaleBegin, other.transform.localScale);
    }

    [Fact]
    public void TapsAreIgnoredWhileTheGameIsNotPlaying()
    {
        using var k = new PourKit().Build();
        k.ToFirstArmed();
        k.Gm.stateGame = StateGame.Pause;
        // One right tap and one wrong tap, so that both outcomes are shown to be blocked during
        // the pause.
        k.Tap(k.M.CurrentItem!);
        k.Tap(k.M.bakingMaterialItemPourBowlsPool[3]);
        Assert.False(k.M.CurrentItem!.IsPoured);
        Assert.Equal(0, k.PlayedCount("clickCanNotItem"));
    }

    [Fact]
    public void ARightTapStartsItsOwnPourAndArmsTheNextHalfwayThrough()
    {
        using var k = new PourKit().Build();
        k.ToFirstArmed();
        var butter = k.M.CurrentItem!;
        Assert.Equal(BakingMaterial.Butter, butter.typeBakingMaterial);
        float length = butter.PourLength;
        k.Tap(butter);

        // Only the depth changes at the tap. The item is moved sideways later, as the last check
        // shows.
        Assert.Equal(-10000f, butter.transform.position.Z);
        Assert.False(butter.clickAble);
        Assert.True(butter.pourBowlObj.activeSelf);
        // The bowl's rig and the item's own rig must play the same animation, so that the two
        // halves of the pour match.
        Assert.Equal("dovaobat", butter.pourBowlObj.GetComponentInChildren<SkeletonAnimation>(true)!.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal("dovaobat", butter.anim.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal("animation", k.M.animEffectClickRightBaking.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal(1, k.PlayedCount("butter"));

        // The two waits stand on either side of the halfway point. For a 2 s pour the index is
        // still 0 at 0.9 s and must be 1 at 1.05 s.
        k.Seconds(length / 2 - 0.1f);
        Assert.Equal(0, k.M.indexBakingMaterialTap);
        k.Seconds(0.15f);
        Assert.Equal(1, k.M.indexBakingMaterialTap);
        Assert.True(k.M.CurrentItem!.clickAble);
        Assert.True(butter.transform.position.X > 5000, "moved far away after half a second");
    }

    [Fact]
    public void EachBowlComesAtTheEndOfTheVanillaAndTheMilkPour()
    {
        using var k = new PourKit().Build(); // no thief: a later cake and a draw of 99
        k.PourUntil(BakingMaterial.Vanilla);
        var vanilla = k.M.CurrentItem!;
        k.Until(() => vanilla.clickAble);
        k.Tap(vanilla);
        // Shortly before the pour ends the second bowl must still have no size, which shows that
        // it waits for the end and not for the halfway point that arms the next item.
        k.Seconds(vanilla.PourLength - 0.15f);
        Assert.Equal(Vector3.Zero, k.M.bowl2.transform.localScale);
        k.Seconds(0.15f);
        Assert.True(vanilla.IsPourFinished);
        k.Seconds(1.05f);
        Assert.Equal(k.M.p2, k.M.bowl2.transform.position);

        k.PourUntil(BakingMaterial.Milk);
        var milk = k.M.CurrentItem!;
        k.Until(() => milk.clickAble);
        k.Tap(milk);
        Assert.False(k.M.isShowMouseThief);
        k.Seconds(milk.PourLength + 1.1f);
        Assert.Equal(k.M.p3, k.M.bowl3.transform.position);
        // The milk's pour must be at draw order 3 once it is over, the same value the flour
        // settles to.
        Assert.Equal(3, milk.pourBowlObj.GetComponentInChildren<SkeletonAnimation>(true)!.sortingOrder);
    }

    [Fact]
    public void TheFlourPoursOnTopThenSettlesIntoItsBowl()
    {
        using var k = new PourKit().Build();
        k.PourUntil(BakingMaterial.Wheatflour);
        var flour = k.M.CurrentItem!;
        k.Until(() => flour.clickAble);
        k.Tap(flour);
        var pour = flour.pourBowlObj.GetComponentInChildren<SkeletonAnimation>(true)!;
        // While it pours, the flour is drawn at order 6, and it drops to 3 after about four
        // seconds.
        Assert.Equal(6, pour.sortingOrder);
        k.Seconds(4.05f);
        Assert.Equal(3, pour.sortingOrder);
    }

    [Fact]
    public void APourWhoseRigNeverReportsItsEndStillBringsTheNextBowl()
    {
        using var k = new PourKit().Build();
        k.PourUntil(BakingMaterial.Vanilla);
        var vanilla = k.M.CurrentItem!;
        k.Until(() => vanilla.clickAble);
        k.Tap(vanilla);
        vanilla.anim.timeScale = 0f; // the rig stalls and never completes its pour
        // With the rig stopped, only elapsed time can end the pour. The wait is the normal length
        // plus the grace period, and a small margin for the frame it falls on.
        k.Seconds(vanilla.PourLength + BakingMaterialItemPourBowl.PourEndGrace + 0.05f);
        Assert.True(vanilla.IsPourFinished);
        k.Seconds(1.05f);
        Assert.Equal(k.M.p2, k.M.bowl2.transform.position);
    }

    [Fact]
    public void AllNineInOrderEndInTheMixingScene()
    {
        using var k = new PourKit().Build();
        var pool = k.M.bakingMaterialItemPourBowlsPool;
        k.PourUntil(BakingMaterial.Eggs);
        var eggs = k.M.CurrentItem!;
        // PourUntil stops when the eggs' turn comes, so the test still waits until they accept a
        // tap.
        k.Until(() => eggs.clickAble);
        Assert.All(pool.Take(8), i => Assert.True(i.IsPoured));
        k.Tap(eggs);
        k.Tap(eggs); // a second tap on the pouring eggs does nothing more
        k.Until(() => SceneManager.GetActiveScene().name == MyConstant.sceneMixBakingMaterial, 5f, "the mixing scene");
        // One line, even after two taps, shows that the ending runs only once.
        Assert.Equal(1, k.T.CountLines("finish into bowls"));
        Assert.Equal(1, k.PlayedCount("egg"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void PersistentTweensOutliveTheScene()
    {
        using var k = new PourKit().Build();
        var panel = k.T.Runtime.Build(() => new GameObject("LoadingPanel"));
        // This keeps the panel alive through the scene change, so its tween still has a target
        // afterwards.
        EngineObject.DontDestroyOnLoad(panel);
        // Thirty seconds is far longer than the test plays, so the tween can't simply have
        // finished by the last check.
        var tween = panel.transform.DOScale(3f, 30f);
        k.ToFirstArmed();
        k.Tap(k.M.CurrentItem!); // a shake and a pour running too
        k.Tap(k.M.bakingMaterialItemPourBowlsPool[4]);
        // Skipping leaves the scene while its own tweens are still running. Clearing those must
        // not also stop the tween on the panel that lives on.
        k.M.ClickSkip();
        k.Step(2);
        Assert.Equal(MyConstant.sceneMixBakingMaterial, SceneManager.GetActiveScene().name);
        Assert.True(tween.IsActive());
    }
}
