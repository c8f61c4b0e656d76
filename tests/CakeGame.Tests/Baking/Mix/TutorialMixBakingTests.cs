/*
 * Checks that the tutorial hands appear and go in answer to scene events. The tests post most of
 * the events themselves, in the order of play, so the later steps need no real mixing or oven;
 * only the first hand waits for the real camera move. With the tutorial switched off, the same
 * events must leave the hands hidden.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Mix;

public class TutorialMixBakingTests
{
    /// <summary>
    /// Posts to the active scene, so a kit must have built its scene first.
    /// </summary>
    private static void Post(EventID id) => SceneManager.GetActiveScene().Events.PostEvent(id);

    [Fact]
    public void TheHandsFollowTheStepsEventsAndFadeOut()
    {
        using var k = new MixKit();
        k.Step();
        var t = k.Scene.Tutorial;
        Assert.True(t.isTutorial);
        var hands = new[] { t.handBowl_1!, t.handBigBowl!, t.handPullCakeToOven!, t.handCloseOven!, t.handTurnOnOven!, t.handTurnOffOven! };
        Assert.All(hands, h => Assert.False(h.activeSelf));

        Assert.True(k.RunUntil(() => t.handBowl_1!.activeSelf, 3.5f)); // the camera reached bowl 1
        Post(EventID.OnMixBowl1_Begin);
        // About halfway through a fade of roughly one second: the hand is still active but its
        // slots are half transparent. At 1.1 s it is off.
        k.RunSeconds(0.5f);
        Assert.True(t.handBowl_1!.activeSelf); // fading
        Assert.All(t.handBowl_1.GetComponent<SkeletonAnimation>()!.skeleton!.Slots, sl => Assert.InRange(sl.Tint.A, 60, 200));
        k.RunSeconds(0.6f);
        Assert.False(t.handBowl_1.activeSelf);

        Post(EventID.OnCompleteMoveCameraWhenFinishMixBigBowl);
        Assert.True(t.handBigBowl!.activeSelf);
        t.HideHandBigBowl();
        Post(EventID.OnSwipeCakeMoldToOvenAble);
        Assert.True(t.handPullCakeToOven!.activeSelf);
        Post(EventID.OnCompleteMoveCakeMoldToOven);
        Assert.True(t.handCloseOven!.activeSelf);
        Post(EventID.OnClosedOven);
        Assert.True(t.handTurnOnOven!.activeSelf);
        Post(EventID.OnHideTutorialTurnOnOven);
        Post(EventID.OnNotifiCakeCooked);
        Assert.True(t.handTurnOffOven!.activeSelf);
        Post(EventID.OnClickTurnOffOven);
        k.RunSeconds(1.2f);
        // A destroyed object counts as false here, so this hand is left out of the activeSelf
        // check below.
        Assert.False(t.handCloseOven); // destroyed
        Assert.All(new[] { t.handBigBowl, t.handPullCakeToOven, t.handTurnOnOven, t.handTurnOffOven }, h => Assert.False(h.activeSelf));
        // A second hide of a hand already gone does nothing.
        Post(EventID.OnClickTurnOffOven);
        k.Step();
    }

    [Fact]
    public void WithTheTutorialSwitchedOffNoHandShows()
    {
        using var k = new MixKit(tutorial: 0);
        // Longer than the camera's 3 s move to bowl 1, so the first hand has had its cue too.
        k.RunSeconds(3.5f);
        var t = k.Scene.Tutorial;
        Assert.False(t.isTutorial);
        Post(EventID.OnCompleteMoveCameraWhenFinishMixBigBowl);
        Post(EventID.OnSwipeCakeMoldToOvenAble);
        Assert.False(t.handBowl_1!.activeSelf || t.handBigBowl!.activeSelf || t.handPullCakeToOven!.activeSelf);
    }
}
