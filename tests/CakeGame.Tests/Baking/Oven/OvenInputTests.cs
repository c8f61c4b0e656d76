using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Oven;

/// <summary>The lid's drag and flick, the camera after it, the knob and the switch.</summary>
public class OvenInputTests
{
    private static Vector2 Mid(OvenKit k, float y) => new(k.Runtime.Screen.width / 2f, y);

    public enum LidOutcome { Stays, Gentle, Slam }

    [Theory]
    // a slow drag from above the lid down to its shut point: the gentle close
    [InlineData(true, 900f, 400f, 40, 0, LidOutcome.Gentle)]
    // a quick flick down: the slam
    [InlineData(true, 950f, 850f, 3, 0, LidOutcome.Slam)]
    // the same flick after holding for 0.6 s: nothing
    [InlineData(true, 950f, 850f, 3, 36, LidOutcome.Stays)]
    // a quick flick up: only a log line
    [InlineData(true, 850f, 950f, 3, 0, LidOutcome.Stays)]
    // a jitter down: no slam
    [InlineData(true, 950f, 940f, 2, 0, LidOutcome.Stays)]
    // before the moulds are in, neither drag nor flick does anything
    [InlineData(false, 900f, 400f, 40, 0, LidOutcome.Stays)]
    [InlineData(false, 950f, 850f, 3, 0, LidOutcome.Stays)]
    public void TheLidShutsGentlyWhenDraggedAndSlamsOnAQuickFlick(bool mouldsIn, float fromY, float toY, int frames, int hold, LidOutcome outcome)
    {
        using var k = new OvenKit();
        k.Moulds.cakeMoldIsInOven = mouldsIn;
        float openY = k.P.Lid.transform.position.Y;
        k.Stroke(Mid(k, fromY), Mid(k, toY), frames, hold);
        k.Step(5);
        Assert.Equal(outcome == LidOutcome.Gentle ? 1 : 0, k.Count(EventID.OnPlayDongNapNhe));
        Assert.Equal(outcome == LidOutcome.Slam ? 1 : 0, k.Count(EventID.OnPlayDongNapManh));
        Assert.Equal(outcome != LidOutcome.Stays, k.P.Lid.isCloseOven);
        Assert.Equal(outcome != LidOutcome.Stays ? 1 : 0, k.Count(EventID.OnClosedOven));
        if (outcome == LidOutcome.Stays && fromY > toY && mouldsIn) Assert.True(k.P.Lid.transform.position.Y > k.LidShutY + 0.2f);
        if (outcome == LidOutcome.Stays && !mouldsIn) Assert.Equal(openY, k.P.Lid.transform.position.Y, 4);
        if (outcome != LidOutcome.Stays) Assert.Equal(k.LidShutY, k.P.Lid.transform.position.Y, 3);
        if (fromY < toY) Assert.True(k.Logged("up swipe OPEN"));
    }

    [Fact]
    public void DraggingFollowsTheFingerBetweenTheOpenAndShutPoints()
    {
        using var k = new OvenKit();
        k.Moulds.cakeMoldIsInOven = true;
        var at = k.ScreenOf(new Vector3(0, k.LidShutY + 1.5f, 0));
        k.Down(at + new Vector2(0, 300));
        k.Step();
        k.Move(at);
        k.Step();
        Assert.Equal(k.LidShutY + 1.5f, k.P.Lid.transform.position.Y, 2);
        Assert.False(k.P.Lid.isCloseOven);
        k.Move(k.ScreenOf(new Vector3(0, k.LidShutY + 0.15f, 0))); // within 0.2 of the shut point
        k.Step();
        Assert.True(k.P.Lid.isCloseOven);
        Assert.Equal(k.LidShutY, k.P.Lid.transform.position.Y, 4);
        k.Up(at);
        k.Step();
        Assert.Equal(1, k.Count(EventID.OnPlayDongNapNhe));
        Assert.Equal(0, k.Count(EventID.OnPlayDongNapManh));
    }

    [Theory]
    // held past the slam window after stepping over the shut point: the gentle close while still held
    [InlineData(new[] { 2.0f, 1.0f, 0.4f, -0.3f }, 8, LidOutcome.Gentle)]
    // let go at once after stepping over it: a quick flick down, the slam
    [InlineData(new[] { 2.0f, 1.0f, 0.4f, -0.3f }, 0, LidOutcome.Slam)]
    // a drag that begins below the shut point never passed it
    [InlineData(new[] { -0.5f, -1.5f, -2.5f }, 8, LidOutcome.Stays)]
    public void OnSlowFramesADragThatStepsOverTheShutPointStillShutsTheLid(float[] worldYs, int holdFrames, LidOutcome outcome)
    {
        const float slow = 1f / 16f;
        using var k = new OvenKit();
        k.Moulds.cakeMoldIsInOven = true;
        float shut = k.LidShutY; // the heights are given from the shut point
        k.Down(k.ScreenOf(new Vector3(0, shut + worldYs[0], 0)));
        k.Step(1, slow);
        foreach (var y in worldYs.Skip(1))
        {
            k.Move(k.ScreenOf(new Vector3(0, shut + y, 0)));
            k.Step(1, slow);
        }
        k.Step(holdFrames, slow);
        k.Up(k.ScreenOf(new Vector3(0, shut + worldYs[^1], 0)));
        k.Step(3, slow);
        Assert.Equal(outcome == LidOutcome.Gentle ? 1 : 0, k.Count(EventID.OnPlayDongNapNhe));
        Assert.Equal(outcome == LidOutcome.Slam ? 1 : 0, k.Count(EventID.OnPlayDongNapManh));
        Assert.Equal(outcome != LidOutcome.Stays, k.P.Lid.isCloseOven);
        if (outcome != LidOutcome.Stays) Assert.Equal(shut, k.P.Lid.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(0f)]     // on the middle of the lid
    [InlineData(-0.4f)]  // on its lower part
    [InlineData(-0.8f)]  // on its rim
    public void ASlowDragThatStartsOnTheDrawnLidMovesItAtOnceAndShutsIt(float fromMiddle)
    {
        using var k = new OvenKit(scene: true);
        k.SendMouldsIn();
        k.RunSeconds(1.5f);
        var lid = k.P.Lid;
        Assert.Equal(k.LidOpenY, lid.transform.position.Y, 3);
        var drawn = new Vector3(k.DrawnLid.center, 0);
        Assert.Equal(drawn.Y, lid.transform.position.Y, 1); // the lid object sits on its picture

        // A child's slow drag: 12 px steps of the finger, from a point on the drawn lid straight down.
        var start = k.ScreenOf(drawn + new Vector3(0, fromMiddle, 0));
        k.Down(start);
        k.Step();
        float before = lid.transform.position.Y;
        int moves = 0;
        for (int i = 1; i <= 4; i++) { k.Move(start - new Vector2(0, 12 * i)); k.Step(); moves++; }
        Assert.True(lid.transform.position.Y < before - 0.05f, $"the lid did not follow the finger ({before} -> {lid.transform.position.Y})");
        while (!lid.isCloseOven && moves < 200) { k.Move(start - new Vector2(0, 12 * ++moves)); k.Step(); }
        k.Up(start - new Vector2(0, 12 * moves));
        k.Step();
        Assert.True(lid.isCloseOven);
        Assert.Equal(1, k.Count(EventID.OnPlayDongNapNhe));
        Assert.Equal(0, k.Count(EventID.OnPlayDongNapManh));
        Assert.Equal(k.LidShutY, lid.transform.position.Y, 3);
        // Shut, the lid is drawn on the oven's top opening.
        var rim = k.P.Oven.transform.TransformPoint(new Vector3(OvenRig.TopOpening / OvenRig.PixelsPerUnit, 0)).Y;
        Assert.InRange(k.DrawnLid.center.Y - rim, 0f, 1f);
    }

    [Fact]
    public void APressThatStartsOnAButtonMovesNeitherLidNorKnob()
    {
        using var k = new OvenKit();
        k.Moulds.cakeMoldIsInOven = true;
        var restart = RectTransformCentre(k, k.P.Menu.btRestart!.gameObject);
        k.P.Menu.btRestart.onClick.RemoveAllListeners(); // keep the scene
        k.Stroke(restart, restart - new Vector2(0, 400), frames: 3);
        k.Step(3);
        Assert.False(k.P.Lid.isCloseOven);

        k.Slam();
        k.RunSeconds(0.5f);
        // A button over the knob: the press is the button's, the knob stays unarmed.
        var knob = k.ScreenOfRig(OvenRig.KnobPoint);
        var cover = UI.CreateButton(k.P.Canvas.transform, "Cover", null, new Vector2(200, 200));
        var rt = RectTransform.Of(cover.gameObject);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = knob * (1080f / k.Runtime.Screen.height);
        k.Step(2);
        k.Stroke(knob, knob + new Vector2(0, 200), frames: 4);
        Assert.False(k.P.Tail.isTouchOn);
        Assert.False(k.P.Tail.turnOnOven);
        cover.gameObject.SetActive(false); // the same stroke without the button winds it
        k.Step();
        k.Stroke(knob, knob + new Vector2(0, 200), frames: 4);
        Assert.True(k.P.Tail.turnOnOven);
    }

    private static Vector2 RectTransformCentre(OvenKit k, GameObject go)
    {
        var c = new Vector3[4];
        RectTransform.Of(go).GetWorldCorners(c);
        return k.ScreenOf((c[0] + c[2]) / 2); // the scene canvas lies in the camera's world
    }

    [Theory]
    [InlineData(2340, 1080, false, 7.5f)]
    [InlineData(1920, 1080, false, 8.5f)]
    [InlineData(2160, 1080, false, 7.5f)] // exactly twice as wide
    [InlineData(2159, 1080, false, 8.5f)]
    [InlineData(1440, 1080, true, 10.5f)]
    [InlineData(2340, 1080, true, 10.5f)]
    public void TheShutLidPullsTheCameraBackByScreenShape(int w, int h, bool ipad, float size)
    {
        Assert.Equal(size, OvenLid.CameraSizeFor(ipad, w, h));
        using var k = new OvenKit(screenWidth: w, screenHeight: h, ipad: ipad);
        k.Slam();
        Assert.Equal(1, k.Count(EventID.OnClosedOven)); // at once, not at the end of the zoom
        Assert.NotEqual(size, k.Camera.orthographicSize);
        k.RunSeconds(1.1f);
        Assert.Equal(size, k.Camera.orthographicSize, 3);
    }

    public enum KnobTouch { None, OnKnobFirst, Jitter, LidOpen, PassOver }

    [Theory]
    [InlineData(KnobTouch.None, false)]       // an upward swipe that never touched the knob
    [InlineData(KnobTouch.OnKnobFirst, true)] // a tap on the knob arms it; an upward swipe anywhere then winds it
    [InlineData(KnobTouch.Jitter, false)]     // a press on the knob that only trembles
    [InlineData(KnobTouch.LidOpen, false)]    // the lid is not shut yet
    [InlineData(KnobTouch.PassOver, true)]    // a swipe that runs up over the knob
    public void TheKnobWindsOnlyOnceTouchedAndLightsOnRelease(KnobTouch how, bool lit)
    {
        using var k = new OvenKit();
        if (how != KnobTouch.LidOpen) k.Slam();
        k.RunSeconds(0.8f);
        var knob = k.ScreenOfRig(OvenRig.KnobPoint);
        var elsewhere = k.ScreenOf(new Vector3(3f, -2f, 0));
        switch (how)
        {
            case KnobTouch.None:
            case KnobTouch.LidOpen:
                k.Stroke(elsewhere, elsewhere + new Vector2(0, 200), 5);
                if (how == KnobTouch.LidOpen) k.Stroke(knob, knob + new Vector2(0, 200), 5);
                break;
            case KnobTouch.OnKnobFirst:
                k.Tap(knob);
                Assert.True(k.P.Tail.isTouchOn);
                k.Stroke(elsewhere, elsewhere + new Vector2(0, 200), 5);
                break;
            case KnobTouch.Jitter:
                k.Stroke(knob, knob + new Vector2(3, 12), 4);
                Assert.True(k.P.Tail.isTouchOn); // armed, not wound
                break;
            case KnobTouch.PassOver:
                k.Stroke(knob - new Vector2(0, 150), knob + new Vector2(0, 150), 8);
                break;
        }
        k.Step();
        Assert.Equal(lit, k.P.Tail.turnOnOven);
        Assert.Equal(lit ? 1 : 0, k.Count(EventID.OnTurnOnOven));
        Assert.Equal(lit ? 1 : 0, k.Count(EventID.OnHideTutorialTurnOnOven));
    }

    [Fact]
    public void TheOvenLightsWhenTheFingerLiftsNotBefore()
    {
        using var k = new OvenKit();
        k.Slam();
        var knob = k.ScreenOfRig(OvenRig.KnobPoint);
        k.Down(knob);
        k.Step();
        for (int i = 1; i <= 5; i++) { k.Move(knob + new Vector2(0, 40 * i)); k.Step(); }
        Assert.True(k.P.Tail.turnOnOven);
        Assert.Equal(0, k.Count(EventID.OnTurnOnOven));
        k.Up(knob + new Vector2(0, 200));
        k.Step();
        Assert.Equal(1, k.Count(EventID.OnTurnOnOven));
        k.WindKnob(); // a second winding changes nothing
        Assert.Equal(1, k.Count(EventID.OnTurnOnOven));
    }

    [Fact]
    public void FlicksCrowdedIntoOneFrameSlamTheLidAndWindTheKnob()
    {
        using var k = new OvenKit();
        k.Moulds.cakeMoldIsInOven = true;
        var top = Mid(k, k.Runtime.Screen.height * 0.85f);
        k.Flick(top, top - new Vector2(0, 80));
        Assert.Equal(1, k.Count(EventID.OnPlayDongNapManh));
        Assert.True(k.P.Lid.isCloseOven);
        k.RunSeconds(0.8f);
        var knob = k.ScreenOfRig(OvenRig.KnobPoint);
        k.Flick(knob, knob + new Vector2(0, 160));
        Assert.True(k.P.Tail.turnOnOven);
        Assert.Equal(1, k.Count(EventID.OnTurnOnOven));
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.OnFire, 5f), "the oven never caught fire");
    }

    [Fact]
    public void TheSwitchTurnsTheOvenOffOnlyOnceCookedAndHushesTheEffects()
    {
        using var k = new OvenKit(oven: TypeItemTool.Oven40, sound: true);
        k.Light();
        k.RunSeconds(2f);
        k.TapSwitch();
        Assert.Equal(0, k.Count(EventID.OnClickTurnOffOven));
        Assert.Equal(1.8f, Time.timeScale);
        Assert.True(k.RunUntil(() => k.O.ovenState == OvenState.BaoChin1, 30f));
        k.Sound!.PlayAudioClip(k.Sound.baoChin1);
        k.Step();
        k.TapSwitch();
        Assert.Equal(1, k.Count(EventID.OnClickTurnOffOven));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(k.Sound.audioSource.isPlaying);
    }
}
