/*
 * Checks how HandTutorial.Hide fades a hand out, once on a hand that is showing and once on one
 * that was never active. Each test builds its own runtime, calls Hide and steps past the
 * one-second fade in frames of 0.05 s.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Baking.Choose;

/// <summary>The fading hand the later steps use.</summary>
public class HandTutorialTests
{
    [Fact]
    public void HideFreezesTheHandFadesEverySlotOverASecondAndHidesIt()
    {
        using var t = new CoreTestRuntime();
        var hand = t.Runtime.Build(() =>
        {
            var go = new GameObject("Hand");
            var anim = go.AddComponent<SkeletonAnimation>();
            anim.dataPath = ChooseBakingMaterialScene.HandRig;
            anim.startingAnimation = "tap";
            anim.startingLoop = true;
            return go.AddComponent<HandTutorial>();
        });
        t.Run(2, 0.05f);
        Assert.NotNull(hand.anim);
        hand.Hide();
        Assert.Equal(0f, hand.anim!.timeScale);
        t.Runtime.RunSeconds(0.5f, 0.05f);
        Assert.InRange(hand.a, 0.05f, 0.95f);
        // The slots hold the opacity as a byte, so the float is scaled the same way: 0.5 gives
        // 127.5, rounded to 128.
        byte alpha = (byte)MathF.Round(hand.a * 255f);
        Assert.All(hand.anim.skeleton!.Slots, s => Assert.Equal(alpha, s.Tint.A));
        Assert.True(hand.gameObject.activeSelf);
        // With the half second before, this makes 1.1 s, just past the fade.
        t.Runtime.RunSeconds(0.6f, 0.05f);
        Assert.False(hand.gameObject.activeSelf);
        Assert.Equal(0f, hand.a);
        Assert.All(hand.anim.skeleton.Slots, s => Assert.Equal(0, s.Tint.A));
        // Shown again it stays clear: the opacity is not restored.
        hand.gameObject.SetActive(true);
        t.Run(2, 0.05f);
        Assert.Equal(0f, hand.a);
    }

    [Fact]
    public void HidingAHandThatNeverShowedLeavesItHidden()
    {
        using var t = new CoreTestRuntime();
        var hand = t.Runtime.Build(() =>
        {
            var go = new GameObject("Hand");
            // Switched off before the component is added, so the hand is never active before Hide.
            go.SetActive(false);
            return go.AddComponent<HandTutorial>();
        });
        hand.Hide();
        t.Runtime.RunSeconds(1.2f, 0.05f);
        Assert.False(hand.gameObject.activeSelf);
    }
}
