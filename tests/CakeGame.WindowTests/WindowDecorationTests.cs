using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The decoration gestures in the real window, started at the cut so a run stays short: after the catch,
/// a stamp tapped on and one dragged on, then the edit toolbar held (zoom, turn), mirror, front/back, a
/// Ctrl-drag pinch, delete, the wheel zoom of the camera, a plate tapped and one dragged onto the plate,
/// Finish and Home. Once at the machine's frame rate, once with every frame slowed.
/// </summary>
public sealed class WindowDecorationTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheStampToolbarThePinchTheWheelAndThePlatesWorkWithTheMouse() => Play(frameDelayMs: 0);

    [WindowFact]
    public void TheDecorationGesturesWorkWhenEveryFrameIsSlow() => Play(frameDelayMs: 45);

    private void Play(int frameDelayMs)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs, "CutAndCatchCake");
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the cut", "Scene 'CutAndCatchCake' loaded", TimeSpan.FromSeconds(90));
            road.Mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            Thread.Sleep(1500);
            road.PlayCut();
            road.PlayDecoration(editing: true);
            road.Note("back at the hub: " + road.Summary);
        }
        catch (RoadStalled stalled)
        {
            Assert.Fail(stalled.Message);
        }
        finally
        {
            road.KeepLog();
        }
    }
}
