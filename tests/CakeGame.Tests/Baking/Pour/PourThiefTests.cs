/*
 * Plays the egg theft from the draw at the scene's start to the eggs' return, checking phases,
 * animations, sounds and the diamond paid. Steal pours up to the milk and taps it; thiefPhase then
 * moves through Sneaking, Grabbing, Running, EggJumping, Hunting, RightEggFound, Returning and
 * Done, and the tests wait on those phases with Until. Picks have to be queued before Build, the
 * diamond egg first and the right egg second. A firstPlay of 0 makes the mouse certain, so such
 * tests script no percent draw.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Pour;

/// <summary>The mouse that steals the eggs at the milk's tap, and the hunt for the right egg.</summary>
public class PourThiefTests
{
    [Theory]
    [InlineData(null, 99, true)]   // the first cake ever: always
    [InlineData(0, 99, true)]
    [InlineData(1, 40, true)]      // later cakes: a draw below 41
    [InlineData(1, 41, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 99, false)]
    public void TheThiefIsDecidedWhenTheSceneStarts(int? firstPlay, int draw, bool comes)
    {
        // The draw is queued before Build because the first frame uses it. The first-cake rows
        // queue 99, which a later cake refuses, so there the stored value alone brings the mouse.
        using var k = new PourKit(firstPlay);
        k.Dice.Percents.Enqueue(draw);
        k.Build();
        k.Step();
        Assert.Equal(comes, k.M.showMouseAble);
    }

    [Fact]
    public void AHuntOfFewerThanTwoEggsKeepsTheMouseAway()
    {
        // A hunt needs a diamond egg and a different right egg, and one egg cannot be both. So the
        // mouse stays away even on the first cake, where it is otherwise certain.
        using var k = new PourKit(firstPlay: 0).Build(huntEggs: 1);
        k.Step();
        Assert.False(k.M.showMouseAble);
        Assert.True(k.T.HasLine(LogLevel.Error, "The egg hunt needs at least two eggs"));
    }

    /// <summary>Pours up to the milk and taps it: the theft starts.</summary>
    private static void Steal(PourKit k)
    {
        k.PourUntil(BakingMaterial.Milk);
        // Held in a local because CurrentItem moves on after the tap. The milk may be current
        // before it is armed, hence the wait for clickAble.
        var milk = k.M.CurrentItem!;
        k.Until(() => milk.clickAble);
        k.Tap(milk);
    }

    /// <summary>
    /// Waits built on the length in the skeleton data follow the rig when it changes; an unknown
    /// animation name throws here instead of giving a wait of zero.
    /// </summary>
    private static float Length(SkeletonAnimation a, string name) => a.skeletonData!.FindAnimation(name)!.Duration;

    [Fact]
    public void TheChainRunsOnceWithAHurryTap()
    {
        using var k = new PourKit(firstPlay: 0).Build();
        Steal(k);
        var m = k.M;
        var eggs = k.Item(BakingMaterial.Eggs);
        Assert.Equal(ThiefPhase.Sneaking, m.thiefPhase);
        Assert.True(m.mouseAnim.gameObject.activeSelf);
        Assert.Equal("mattrung", m.EggsAnim.AnimationState!.GetCurrent(0)!.Name);
        Assert.Equal(1f, m.EggsAnim.timeScale); // the stolen eggs move although their turn has not come
        Assert.Equal(1, k.PlayedCount("mouseThief1"));

        k.Tap(eggs); // hurry: the mouse grabs at once
        Assert.Equal(ThiefPhase.Grabbing, m.thiefPhase);
        Assert.Equal("trom2", m.mouseAnim.AnimationState!.GetCurrent(0)!.Name);
        Assert.True(eggs.shakeAble, "a hurry tap does not shake the eggs");
        // Five frames and the two of the next tap make about 0.12 s at 60 frames a second. Had
        // that tap restarted trom2, its track time would be two frames at most, 0.033 s, and miss
        // the 0.05 asked for below.
        k.Step(5);
        k.Tap(eggs); // a second hurry does nothing
        Assert.Equal("trom2", m.mouseAnim.AnimationState!.GetCurrent(0)!.Name);
        Assert.True(m.mouseAnim.AnimationState!.GetCurrent(0)!.TrackTime > 0.05f, "trom2 was not restarted");

        // Read before the run starts, because the run moves the camera; below it is compared with
        // the pose the manager stored to return to.
        var startPos = m.camera.transform.position;
        var startSize = m.camera.orthographicSize;
        k.Until(() => m.thiefPhase == ThiefPhase.Running, 3f, "the run");
        Assert.Equal(1, k.PlayedCount("mouseRun"));
        k.Tap(eggs); // during the run: nothing
        Assert.Equal(ThiefPhase.Running, m.thiefPhase);
        k.Seconds(m.timeMoveCamera + 0.05f);
        Assert.Equal(m.posCameraViewEggs, m.camera.transform.position);
        Assert.Equal(m.sizeCameraZoomEggs, m.camera.orthographicSize, 3);
        Assert.Equal((startPos, startSize), (m.posCameraBegin, m.sizeCameraBegin));

        k.Until(() => m.thiefPhase == ThiefPhase.EggJumping, 3f, "the jump");
        Assert.True(m.eggs.activeSelf);
        Assert.False(m.mouseAnim.gameObject.activeSelf);
        k.Until(() => m.thiefPhase == ThiefPhase.Hunting, 3f, "the hunt");
        Assert.Equal(0, k.PlayedCount("mouseThief2")); // hurried: the sneaking link never ended
        Assert.Equal(1, k.PlayedCount("eggJump"));
        k.Seconds(0.55f);
        Assert.False(m.egg1!.gameObject.activeSelf);
    }

    [Fact]
    public void TheEggsOfTheHuntAnswerOnceRottenDiamondAndRight()
    {
        using var k = new PourKit(firstPlay: 0);
        k.Dice.Picks.Enqueue(2); // the diamond egg
        k.Dice.Picks.Enqueue(0); // the right egg: the first after it, so egg 4 (index 3)
        k.Build();
        Steal(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Hunting, 8f, "the hunt");
        var eggs = k.Eggs;
        Assert.Equal(new[] { TypeEggThief.Roten, TypeEggThief.Roten, TypeEggThief.Diamond, TypeEggThief.Normal },
            eggs.Select(e => e.typeEggThief).ToArray());
        int diamonds = k.Gm.diamond;

        k.Tap(eggs[0]);
        Assert.True(eggs[0].IsOpened);
        Assert.Equal(diamonds, k.Gm.diamond);
        // The label says -1 although the diamond count has just been seen unchanged: a rotten egg
        // costs no diamond.
        Assert.Contains(EngineObject.FindObjectsOfType<TextScoreEffect>(), l => l.score == -1);
        k.Seconds(Length(eggs[0].anim, "trungung") + 0.55f);
        Assert.Equal(0.6f, eggs[0].transform.localScale.X, 3); // stepped aside

        k.Tap(eggs[2]);
        k.Tap(eggs[2]); // an opened egg again: nothing
        Assert.Equal(diamonds + 1, k.Gm.diamond);
        Assert.Equal(diamonds + 1, PlayerPrefs.GetInt(MyConstant.keyDiamond));
        Assert.Equal(1, k.PlayedCount("clickEggDiamond"));
        k.Seconds(Length(eggs[2].anim, "trungkimcuong") + 0.05f);
        Assert.Equal("trungkimcuong_idle", eggs[2].anim.AnimationState!.GetCurrent(0)!.Name);

        k.Tap(eggs[3]);
        Assert.Equal(ThiefPhase.RightEggFound, k.M.thiefPhase);
        Assert.Equal(1, k.PlayedCount("chooseRighEgg"));
        k.Tap(eggs[1]); // after the right egg an unopened egg still answers, until the camera has gone back
        Assert.True(eggs[1].IsOpened);
        // Five taps went to eggs 0, 2, 2, 3 and 1, and the repeat is silent, which leaves 4. Clip
        // names are matched whole, so the diamond egg counts here for its own clickEgg, not for
        // clickEggDiamond.
        Assert.Equal(4, k.PlayedCount("clickEgg"));

        k.Seconds(Length(eggs[3].anim, "trungthuong") + EggThief.BackDelay + 0.05f);
        Assert.Equal(ThiefPhase.Returning, k.M.thiefPhase);
        Assert.Equal("trungbayve", k.M.EggsAnim.AnimationState!.GetCurrent(0)!.Name);
        k.Seconds(k.M.timeMoveCamera);
        Assert.Equal(k.M.posCameraBegin, k.M.camera.transform.position);
        Assert.Equal(diamonds + 1, k.Gm.diamond);
    }

    [Fact]
    public void EggsTappedWhileOneStillJumpsOutStayShutUntilTheHuntOpens()
    {
        using var k = new PourKit(firstPlay: 0);
        k.Dice.Picks.Enqueue(2); // the diamond egg
        k.Dice.Picks.Enqueue(0); // the right egg: egg 4
        k.Build();
        Steal(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.EggJumping, 8f, "the jump");
        // Four taps of two frames each take 8 frames, about 0.13 s. The jump has to last at least
        // that long for the later taps to fall inside it.
        foreach (var egg in k.Eggs) k.Tap(egg);
        Assert.All(k.Eggs, e => Assert.False(e.IsOpened));
        k.Until(() => k.M.thiefPhase == ThiefPhase.Hunting, 8f, "the hunt");
        k.Tap(k.Eggs[3]);
        Assert.True(k.Eggs[3].IsOpened);
        Assert.Equal(ThiefPhase.RightEggFound, k.M.thiefPhase);
    }

    /// <summary>
    /// When the diamond egg is tapped, relative to the right egg. Each case must pay exactly one
    /// diamond, because finding the right egg does not yet close the other eggs.
    /// </summary>
    public enum DiamondTap { BeforeTheRightEgg, AfterTheRightEgg, DoubleTapAfterTheRightEgg, WhileTheCameraGoesBack }

    [Theory]
    [InlineData(DiamondTap.BeforeTheRightEgg)]
    [InlineData(DiamondTap.AfterTheRightEgg)]
    [InlineData(DiamondTap.DoubleTapAfterTheRightEgg)]
    [InlineData(DiamondTap.WhileTheCameraGoesBack)]
    public void TheDiamondEggPaysOnceWhenItIsOpenedBeforeTheCameraIsBack(DiamondTap when)
    {
        using var k = new PourKit(firstPlay: 0);
        k.Dice.Picks.Enqueue(1); // the diamond egg
        k.Dice.Picks.Enqueue(0); // the right egg: the one after it
        k.Build();
        Steal(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Hunting, 8f, "the hunt");
        var (diamond, right) = (k.Eggs[1], k.Eggs[2]);
        Assert.Equal((TypeEggThief.Diamond, TypeEggThief.Normal), (diamond.typeEggThief, right.typeEggThief));
        int before = k.Gm.diamond;

        if (when == DiamondTap.BeforeTheRightEgg) { k.Tap(diamond); k.Tap(diamond); }
        k.Tap(right);
        k.Tap(right); // the right egg twice: it still answers once
        if (when == DiamondTap.AfterTheRightEgg) k.Tap(diamond);
        if (when == DiamondTap.DoubleTapAfterTheRightEgg)
        {
            // Two presses with no frame between them, then two more a frame apart.
            IInputSink sink = k.T.Runtime.GetSystem<InputSystem>();
            // These presses go straight to the sink, since Tap steps two frames and would part
            // them. The point 0.95 above the egg's origin is the one Tap uses.
            var s = k.M.camera.WorldToScreenPoint(diamond.transform.position + new Vector3(0, 0.95f, 0));
            var at = new Vector2(s.X, s.Y);
            for (int i = 0; i < 2; i++) { sink.PointerDown(0, at); sink.PointerUp(0, at); }
            k.Step(2);
            k.Tap(diamond);
            k.Tap(diamond);
        }
        if (when == DiamondTap.WhileTheCameraGoesBack)
        {
            // Tap projects the egg through the camera's pose at that moment, so it can still hit
            // while the view is moving.
            k.Until(() => k.M.thiefPhase == ThiefPhase.Returning, 4f, "the camera going back");
            k.Tap(diamond);
            k.Tap(diamond);
        }

        Assert.True(diamond.IsOpened);
        Assert.Equal(before + 1, k.Gm.diamond);
        Assert.Equal(before + 1, PlayerPrefs.GetInt(MyConstant.keyDiamond));
        Assert.Equal(1, k.PlayedCount("clickEggDiamond"));
        Assert.Equal(1, k.PlayedCount("chooseRighEgg"));
        Assert.Single(EngineObject.FindObjectsOfType<TextScoreEffect>(), l => l.score == 1);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Done, 6f, "the eggs' return");
        Assert.Equal(k.M.posCameraBegin, k.M.camera.transform.position);
        Assert.Equal(before + 1, k.Gm.diamond);
    }

    /// <summary>
    /// ScriptedRandom caps a pick at one below the draw's limit, so the 5 in the second row asks
    /// for the last choice that a hunt of two eggs allows. The rows put the diamond on the first
    /// egg once and on the last egg otherwise, where a right egg counted on from it would run past
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(2, 1, 5)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 3, 2)]
    public void TheRightEggIsNeverTheDiamondOne(int count, int diamond, int pick)
    {
        using var k = new PourKit(firstPlay: 0);
        k.Dice.Picks.Enqueue(diamond);
        k.Dice.Picks.Enqueue(pick);
        k.Build(huntEggs: count);
        Steal(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Hunting, 8f, "the hunt");
        var types = k.Eggs.Select(e => e.typeEggThief).ToArray();
        Assert.Equal(TypeEggThief.Diamond, types[diamond]);
        Assert.Single(types, TypeEggThief.Normal);
        Assert.Single(types, TypeEggThief.Diamond);
    }

    /// <summary>Runs the hunt to its end by opening the right egg.</summary>
    private static void FindTheRightEgg(PourKit k)
    {
        k.Until(() => k.M.thiefPhase == ThiefPhase.Hunting, 8f, "the hunt");
        // Chosen by type, so callers need not script the picks. It returns right after the tap; a
        // caller that needs the eggs back on the table must wait for Done.
        k.Tap(k.Eggs.First(e => e.typeEggThief == TypeEggThief.Normal));
    }

    [Fact]
    public void EggsBackBeforeTheirTurnWaitForIt()
    {
        using var k = new PourKit(firstPlay: 0).Build();
        Steal(k);
        var eggs = k.Item(BakingMaterial.Eggs);
        FindTheRightEgg(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Done, 6f, "the eggs' return");
        // The turn moved on at the milk's tap although that tap also started the theft, so the
        // baking powder is current by now.
        Assert.Equal(BakingMaterial.Bakingpowder, k.M.CurrentItem!.typeBakingMaterial);
        Assert.False(eggs.clickAble, "back on the table, but not their turn yet");
        k.Tap(eggs);
        Assert.False(eggs.IsPoured);

        var powder = k.M.CurrentItem!;
        k.Tap(powder);
        // The turn passes halfway through a pour, so half of PourLength and three spare frames are
        // enough to make the eggs current.
        k.Seconds(powder.PourLength / 2 + 0.05f);
        Assert.True(k.M.IsTurnOf(BakingMaterial.Eggs));
        Assert.True(eggs.clickAble);
        k.Tap(eggs);
        Assert.True(eggs.IsPoured);
        k.Until(() => SceneManager.GetActiveScene().name == MyConstant.sceneMixBakingMaterial, 5f, "the mixing scene");
    }

    [Fact]
    public void EggsWhoseTurnCameDuringTheHuntAreArmedWhenBack()
    {
        using var k = new PourKit(firstPlay: 0).Build();
        Steal(k);
        var eggs = k.Item(BakingMaterial.Eggs);
        var powder = k.Item(BakingMaterial.Bakingpowder);
        k.Until(() => powder.clickAble, 5f, "the baking powder armed");
        k.Tap(powder); // poured while the camera is away (as a test may do)
        k.Seconds(powder.PourLength / 2 + 0.05f);
        // Turn and arming are separate: the eggs are current here but stay unarmed while they are
        // away. Their return must then arm them, or the last ingredient could never be poured.
        Assert.True(k.M.IsTurnOf(BakingMaterial.Eggs));
        Assert.False(eggs.clickAble, "the mouse still has them");
        FindTheRightEgg(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Done, 6f, "the eggs' return");
        Assert.True(eggs.clickAble);
    }

    [Fact]
    public void OnANarrowScreenTheCameraReturnsToItsFittedPlace()
    {
        using var k = new PourKit(firstPlay: 0, width: 1024, height: 768).Build();
        // The camera is fitted on the first frame, so the pose is read after it. At 1024 by 768
        // the aspect is 1.33, which gives y 1 and size 7.2; a return to the wide-screen y 0 would
        // fail below.
        k.Step();
        var fitted = (k.M.camera.transform.position, k.M.camera.orthographicSize);
        Assert.Equal(new Vector3(0, 1, -10), fitted.position);
        Steal(k);
        FindTheRightEgg(k);
        k.Until(() => k.M.thiefPhase == ThiefPhase.Done, 6f, "the eggs' return");
        k.Seconds(0.1f);
        Assert.Equal(fitted.position, k.M.camera.transform.position);
        Assert.Equal(fitted.orthographicSize, k.M.camera.orthographicSize, 3);
    }

    [Fact]
    public void AStalledMouseStillLeadsToTheHunt()
    {
        using var k = new PourKit(firstPlay: 0).Build();
        Steal(k);
        // At a time scale of 0 the animation never reaches its end, so a phase that waited for
        // that alone would hang. The 8 s limit demands another way onward.
        k.M.mouseAnim.timeScale = 0f; // its rig never completes a link
        k.Until(() => k.M.thiefPhase == ThiefPhase.Hunting, 8f, "the hunt");
    }
}
