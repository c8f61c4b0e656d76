/*
 * Checks the punch animation ButtonAnim plays on a press, and its clickAble flag, which is false
 * while a punch runs and keeps a second one from starting. A test builds a button on a canvas,
 * steps once so the component starts, then presses it through Input.Sink or by calling
 * OnPointerDown itself. The results are read from clickAble, the transform's scale and DOTween's
 * list of running tweens.
 */
using CakeGame.Engine;
using CakeGame.Tests.Core;

namespace CakeGame.Tests.Helpers;

public class ButtonAnimTests
{
    /// <summary>
    /// Builds a 200 x 100 button in the middle of a canvas, where a tap at (960, 540) hits it. The
    /// Image is added with the Button to give it a graphic, and the transition is None so that the
    /// punch is the only effect on a press.
    /// </summary>
    private static (ButtonAnim anim, Button button) BuildButton(CoreTestRuntime t) =>
        t.Runtime.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Yes");
            go.transform.SetParent(canvas.transform, false);
            var rt = RectTransform.Of(go);
            rt.sizeDelta = new Vector2(200, 100);
            go.AddComponent<Image>();
            var button = go.AddComponent<Button>();
            button.transition = Selectable.Transition.None;
            var anim = go.AddComponent<ButtonAnim>();
            return (anim, button);
        });

    /// <summary>
    /// Press and release each get their own frame, so one tap takes two frames, about 0.033 s at 60
    /// frames a second. The timings in the test below count on this.
    /// </summary>
    private static void Tap(CoreTestRuntime t, Vector2 at)
    {
        Input.Sink.PointerDown(0, at);
        t.Step();
        Input.Sink.PointerUp(0, at);
        t.Step();
    }

    [Fact]
    public void TwoPressesWithinThePunchPunchOnce()
    {
        using var t = new CoreTestRuntime();
        var (anim, button) = BuildButton(t);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        t.Step();
        var centre = new Vector2(960, 540);
        Assert.Equal(new Vector2(0.2f, 0.2f), anim.scale);

        Tap(t, centre);
        Assert.False(anim.clickAble);
        Assert.NotEqual(Vector3.One, anim.transform.localScale); // punching
        // Two frames of tap and 0.1 s put the second press about 0.13 s after the first, well
        // inside the 0.4 s punch.
        t.Runtime.RunSeconds(0.1f);
        Tap(t, centre);                                          // within 0.4 s of the first
        Assert.Equal(2, clicks);                                 // the clicks themselves still go through

        // About 0.47 s after the first press: one punch has ended; a second one would still run.
        t.Runtime.RunSeconds(0.3f);
        Assert.False(DOTween.IsTweening(anim.transform));
        Assert.True(anim.clickAble);
        Assert.Equal(Vector3.One, anim.transform.localScale);    // back where it began

        Tap(t, centre);
        Assert.False(anim.clickAble);                            // a later press punches again
        Assert.True(DOTween.IsTweening(anim.transform));
    }

    [Fact]
    public void APunchKilledEarlyLeavesTheButtonPressable()
    {
        using var t = new CoreTestRuntime();
        var (anim, _) = BuildButton(t);
        t.Step();
        anim.OnPointerDown(new PointerEventData());
        Assert.False(anim.clickAble);
        // Killing the tween means it never completes, so the flag must also be given back on a
        // kill; otherwise the button would ignore presses from then on.
        anim.transform.DOKill();
        Assert.True(anim.clickAble);
    }

    [Fact]
    public void APressBeforeItStartedDoesNothing()
    {
        using var t = new CoreTestRuntime();
        var (anim, _) = BuildButton(t);
        // No frame has been stepped since the build, so the component has not started and the
        // press must be ignored.
        anim.OnPointerDown(new PointerEventData());
        Assert.False(DOTween.IsTweening(anim.transform));
    }
}
