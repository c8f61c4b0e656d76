/*
 * Covers UI behaviour that depends on time or measurement: tweens on real and game time, canvas
 * group fading and blocking, text wrapping and best fit, and a skeleton drawn through UI images.
 * Each test builds its objects under a fresh UiRig, steps more frames than its tween needs unless
 * it wants a halfway state, and then reads the result. Time.timeScale is static state that two of
 * the tests set to 0, to tell unscaled motion from scaled.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class UiTweenAndTextTests
{
    [Fact]
    public void PopupTweensRunOnRealTimeWhileTheGameIsPaused()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var popup = CakeGame.Engine.UI.CreateObject("Popup", canvas.transform);
        var bg = CakeGame.Engine.UI.CreateBackdrop(popup.transform);
        var panel = CakeGame.Engine.UI.CreateImage(popup.transform, "content", (Sprite?)null, new Vector2(800, 600));
        var label = CakeGame.Engine.UI.CreateText(panel.transform, "text", "Hello");
        // Starting from zero makes the later check for scale 1 meaningful, as it can only pass if
        // the tween ran.
        panel.transform.localScale = Vector3.Zero;
        Time.timeScale = 0;

        bg.DOFade(0.8f, 0.5f).SetEase(Ease.OutCubic).SetUpdate(true);
        panel.transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        panel.rectTransform.DOAnchorPos(new Vector2(0, 100), 0.5f).SetUpdate(true);
        var scaled = panel.rectTransform.DOSizeDelta(new Vector2(100, 100), 0.5f); // game time: frozen
        // 40 frames at 1/60 s are about 0.67 s, enough for the longest tween of 0.5 s to finish.
        rig.Step(40);
        // Alpha is stored as a byte: 0.8 * 255 = 204.
        Assert.Equal(204, bg.color.A); // 0.8
        Assert.Equal(1f, panel.transform.localScale.X, 3);
        Assert.Equal(new Vector2(0, 100), panel.rectTransform.anchoredPosition);
        // The size tween has no SetUpdate(true), so with the time scale at 0 it must not have
        // moved from the starting size.
        Assert.Equal(new Vector2(800, 600), panel.rectTransform.sizeDelta);

        // Hide: every image and text below fades out; the object then goes.
        Time.timeScale = 1;
        popup.gameObject.DOFadeAll(0f, 0.5f).SetUpdate(true).OnComplete(() => EngineObject.Destroy(popup.gameObject));
        rig.Step(40);
        Assert.Equal(0, label.color.A);
        // A destroyed object converts to false even though the C# reference still exists, which is
        // also why the label's colour can be read after the destruction.
        Assert.False(popup.gameObject);
    }

    [Fact]
    public void CanvasGroupFadesMultiplyIntoWhatIsDrawnAndHit()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = UiRig.Box(canvas.transform, "panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var child = UiRig.Box(panel.transform, "child", Vector2.Zero, new Vector2(100, 100));
        group.DOFade(0.25f, 0.2f);
        rig.Step(20);
        // The child has no group of its own, so its 0.25 comes entirely from the parent's.
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(child.gameObject), 3);
        // Clicks are stopped by this flag on the parent group; the tap lands at the screen centre,
        // right on the child's button.
        group.interactable = false;
        int clicks = 0;
        child.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        rig.Tap(new Vector2(960, 540));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TextWrapsWithinItsWidthAndBestFitShrinksToTheRect()
    {
        using var rig = new UiRig();
        if (Font.Default is null) return; // no font on this machine: layout falls back to estimates, nothing to measure
        var canvas = rig.Canvas();
        var t = CakeGame.Engine.UI.CreateText(canvas.transform, "msg", "Are you sure you want to go home now?", 60, size: new Vector2(400, 300));
        var font = t.font!;
        Assert.True(t.lineCount >= 2);
        // The extra 0.01 absorbs rounding in the measured width.
        foreach (var line in t.wrappedText.Split('\n')) Assert.True(font.Measure(line, 60).X <= 400.01f, line);

        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 120;
        t.rectTransform.sizeDelta = new Vector2(400, 100);
        // Read straight after the rect changes, with no frame stepped, so the fitted size has to
        // be brought up to date on reading.
        int fitted = t.cachedFontSize;
        Assert.InRange(fitted, 10, 59);
        Assert.True(font.Measure(t.wrappedText, fitted).Y <= 100.01f);
        // One size more would not fit.
        var bigger = t.Wrap(t.text, fitted + 1, 400);
        var m = font.Measure(bigger, fitted + 1);
        Assert.True(m.Y > 100 || m.X > 400);

        // A single long word is broken rather than overflowing.
        t.resizeTextForBestFit = false;
        // Forty letters without a space offer no word break. With best fit off, the text is back
        // at size 60, which is why the lines are measured at 60.
        t.text = new string('W', 40);
        foreach (var line in t.wrappedText.Split('\n')) Assert.True(font.Measure(line, 60).X <= 400.01f);
    }

    [Fact]
    public void UiRigBuildsImageSlotsAtTheirBonesInReferencePixels()
    {
        using var rig = new UiRig();
        var canvas = CakeGame.Engine.UI.TopCanvas;
        Assert.Same(canvas, CakeGame.Engine.UI.TopCanvas);
        Assert.Equal(CakeGame.Engine.UI.TopSortingOrder, canvas.sortingOrder);
        var go = CakeGame.Engine.UI.CreateObject("curtain", canvas.transform).gameObject;
        go.SetActive(false);
        var sg = go.AddComponent<SkeletonGraphic>();
        // The rig's content root defaults to its own new temp folder, so neither sprite path has a
        // file behind it and the placeholder route is taken.
        sg.skeletonData = SkeletonData.Parse("""
        { "bones": [ { "name": "root" }, { "name": "left", "parent": "root", "x": -300, "y": 40 } ],
          "slots": [ { "name": "back", "bone": "root", "attachment": "UI/back" }, { "name": "cloth", "bone": "left", "attachment": "UI/cloth" } ],
          "animations": { "open": { "bones": { "left": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": -500, "y": 0 } ] } } } } }
        """, "curtain");
        // Lets the animation advance while the time scale is 0 below.
        sg.unscaledTime = true;
        go.SetActive(true);
        Assert.Equal(2, sg.slotViews.Count);
        var cloth = sg.slotViews[1].image;
        Assert.Equal(960 - 300, cloth.transform.position.X, 2); // overlay canvas at 1920x1080: pixels
        sg.AnimationState!.SetAnimation(0, "open", false);
        Time.timeScale = 0;
        rig.Step(30);
        // 30 frames are half of the one-second move, so the bone has gone -250 of its -500. The
        // key values add to the bone's own x of -300, giving 410.
        Assert.Equal(960 - 300 - 250, cloth.transform.position.X, 0);
        sg.DOFade(0f, 0.1f).SetUpdate(true);
        rig.Step(10);
        Assert.Equal(0, cloth.color.A);
        // Missing sprites show placeholders and say so, once.
        Assert.Contains(rig.Log, l => l.Contains("UI/cloth"));
    }
}
