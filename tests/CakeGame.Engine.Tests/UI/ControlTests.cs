/*
 * Drives buttons, toggles and a slider with simulated fingers and checks what their listeners
 * receive. Except for the event-logging test, which needs a GameRuntime of its own, the tests
 * build a UiRig with a canvas and place controls around the screen centre. Input goes in as whole
 * gestures, as single pointer phases through rig.Events, or through the input sink followed by
 * frames. Listeners count or record into locals, so the assertions can check how often and in
 * which order they ran.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Centre of the 1920x1080 screen, where a control lands when its position is left alone.
    /// </summary>
    private static readonly Vector2 C = new(960, 540);

    [Theory]
    // moves of the finger between press and release -> clicked?
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    [InlineData(30f, false)]
    public void APressAndReleaseOnTheSameButtonClicksUnlessItBecameADrag(float travel, bool clicked)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        int clicks = 0;
        CakeGame.Engine.UI.CreateButton(canvas.transform, "b", null, new Vector2(300, 300), onClick: () => clicks++);
        // The finger goes out by travel and lifts at half of it. Even 30 stays within the button,
        // which reaches 150 to each side, so only the distance travelled can cancel the click.
        rig.Gesture(3, C, C + new Vector2(travel, 0), C + new Vector2(travel / 2, 0));
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void ReleasingElsewhereOrOnAnotherControlDoesNotClick()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        int a = 0, b = 0;
        var ba = CakeGame.Engine.UI.CreateButton(canvas.transform, "a", null, new Vector2(100, 100), onClick: () => a++);
        var bb = CakeGame.Engine.UI.CreateButton(canvas.transform, "b", null, new Vector2(100, 100), onClick: () => b++);
        bb.rectTransform.anchoredPosition = new Vector2(300, 0);
        // Travelling 300 would otherwise count as a drag and suppress the click by itself,
        // whatever lay under the release.
        rig.Events.pixelDragThreshold = 1000; // only the target matters here
        rig.Gesture(1, C, C + new Vector2(300, 0));
        Assert.Equal((0, 0), (a, b));
        // Press and release now hit the same button, so only its disabled state can hold the click
        // back.
        ba.interactable = false;
        rig.Tap(C);
        Assert.Equal(0, a);
    }

    [Fact]
    public void InputEventsBetweenFramesReachButtonsThroughTheFrame()
    {
        using var rig = new UiRig(1280, 720);
        var canvas = rig.Canvas();
        int clicks = 0;
        CakeGame.Engine.UI.CreateButton(canvas.transform, "b", null, new Vector2(300, 300), onClick: () => clicks++);
        var p = new Vector2(640, 360);
        // Both events arrive before any frame runs. Code that only sampled whether the finger is
        // down once per frame would miss the tap.
        CakeGame.Engine.Input.Sink.PointerDown(0, p);
        CakeGame.Engine.Input.Sink.PointerUp(0, p); // faster than a frame
        rig.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringAClickTakeEffectSafely()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var button = CakeGame.Engine.UI.CreateButton(canvas.transform, "b", null, new Vector2(300, 300));
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        Action late = () => calls.Add("late");
        // Declared before it is assigned so that the lambda can name itself; it reads the variable
        // when it runs, and by then it is set.
        Action once = null!;
        once = () => { calls.Add("once"); button.onClick.RemoveListener(once); };
        button.onClick.AddListener(() => { calls.Add("first"); button.onClick.RemoveListener(second); button.onClick.AddListener(late); });
        button.onClick.AddListener(second);
        button.onClick.AddListener(once);

        rig.Tap(C);
        Assert.Equal(new[] { "first", "once" }, calls); // removed before its turn: not called; added: next time
        calls.Clear();
        rig.Tap(C);
        // The first listener again removes second, which is already gone, and that must do no
        // harm. It also adds late once more, too late for this round.
        Assert.Equal(new[] { "first", "late" }, calls);

        button.onClick.RemoveAllListeners();
        calls.Clear();
        rig.Tap(C);
        Assert.Empty(calls);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var data = Path.Combine(Path.GetTempPath(), "cakegame-tests", Guid.NewGuid().ToString("N"));
        // The runtime must exist before Invoke, because the caught exception is expected in its
        // log.
        using var rt = new GameRuntime(new RuntimeOptions { DataPath = data, LogToConsole = false, LogToFile = false });
        var log = new List<string>();
        rt.Log.MessageLogged += (_, m) => log.Add(m);
        var ev = new UnityEvent<int>();
        int got = 0;
        // The throwing listener is added first, so got can only become 7 if Invoke carries on
        // after the exception.
        ev.AddListener(_ => throw new InvalidOperationException("boom"));
        ev.AddListener(v => got = v);
        ev.Invoke(7);
        Assert.Equal(7, got);
        Assert.Contains(log, l => l.Contains("boom"));
    }

    [Fact]
    public void ColourTintFollowsPointerStateWithoutTouchingTheGraphicColour()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var button = CakeGame.Engine.UI.CreateButton(canvas.transform, "b", null, new Vector2(300, 300), color: new Color(255, 200, 0));
        // The edited colour block has to be assigned back to the button. With no fade the tint is
        // complete at once, so no frame is needed before the checks.
        var cb = button.colors; cb.fadeDuration = 0; cb.pressedColor = new Color(128, 128, 128); button.colors = cb;
        var img = (Image)button.targetGraphic!;
        rig.Events.ProcessPointer(2, TouchPhase.Began, C);
        Assert.Equal(Selectable.SelectionState.Pressed, button.currentSelectionState);
        // The tint multiplies each channel: 200 * 128 / 255 is 100.4, drawn as 100, while the
        // image's own colour stays as it was.
        Assert.Equal(new Color(128, 100, 0), img.drawColor);
        Assert.Equal(new Color(255, 200, 0), img.color);
        rig.Events.ProcessPointer(2, TouchPhase.Ended, C);
        Assert.Equal(new Color(255, 200, 0), img.drawColor);

        button.transition = Selectable.Transition.Scale;
        rig.Events.ProcessPointer(2, TouchPhase.Began, C);
        Assert.Equal(0.9f, button.transform.localScale.X, 3);
        rig.Events.ProcessPointer(2, TouchPhase.Ended, C);
        Assert.Equal(1f, button.transform.localScale.X, 3);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndSliderSnapsToWholeNumbers()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var img = UiRig.Box(canvas.transform, "t" + i, new Vector2(i * 200, 0), new Vector2(100, 100));
            toggles[i] = img.gameObject.AddComponent<Toggle>();
            toggles[i].group = group;
            // A fresh copy for each pass; the listeners would otherwise share i and all report 3.
            int k = i;
            toggles[i].onValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
        }
        toggles[0].isOn = true;
        rig.Tap(C + new Vector2(200, 0));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        // The toggle that loses its place reports before the one that takes it.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, changes);
        rig.Tap(C + new Vector2(200, 0)); // the last one on stays on
        Assert.True(toggles[1].isOn);

        var track = CakeGame.Engine.UI.CreateObject("slider", canvas.transform, new Vector2(1000, 40));
        track.anchoredPosition = new Vector2(0, -300);
        track.gameObject.AddComponent<Image>(); // the track takes the taps
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = CakeGame.Engine.UI.CreateObject("fill", track.transform);
        var handle = CakeGame.Engine.UI.CreateObject("handle", track.transform, new Vector2(40, 40));
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The track starts at x = 460, so 340 along is 3.4 on a scale of 10 and snaps to 3. Fill
        // and handle show the snapped 0.3, not the 0.34 under the finger.
        rig.Tap(new Vector2(960 - 500 + 340, 540 - 300)); // 34 % along
        Assert.Equal(3, slider.value);
        Assert.Equal(0.3f, fill.anchorMax.X, 3);
        Assert.Equal(0.3f, handle.anchorMin.X, 3);
        // A value set from code is clamped too, and listeners receive the clamped 10 rather than
        // 42.
        slider.value = 42;
        Assert.Equal(10, slider.value);
        Assert.Equal(new[] { 3f, 10f }, values);
    }
}
