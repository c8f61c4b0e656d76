using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The Cut Cake blade in the real window with OS mouse events, the scene started directly: after the
/// tutorial the ants relay flying items; quick flicks cut them, a slow drag across their path cuts nothing.
/// Once at the machine's frame rate and once with every frame slowed.
/// </summary>
public sealed class WindowCutCakeTests(ITestOutputHelper output)
{
    [WindowFact]
    public void QuickFlicksCutFlyingItemsAndSlowDragsDoNot() => Play(0);

    [WindowFact]
    public void QuickFlicksCutFlyingItemsWhenEveryFrameIsSlow() => Play(45);

    // The band the items fly through between the ants (reference pixels, top-left origin).
    private const float Left = 260, Right = 1660;
    private static readonly float[] Rows = { 470, 520, 580, 420 };

    private void Play(int frameDelayMs)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs, "CutCake");
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the game", "Scene 'CutCake' loaded", TimeSpan.FromSeconds(60));
            road.Mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            var mouse = road.Mouse;
            road.Wait("items flying", "Cut Cake: items start flying", TimeSpan.FromSeconds(30));
            Thread.Sleep(2500);

            // Quick flicks back and forth through the band until three items are cut.
            int round = 0;
            road.Until("three cuts", "Cut Cake: cut ", 3, TimeSpan.FromSeconds(60), () =>
            {
                float y = Rows[round++ % Rows.Length];
                if (round % 2 == 0) mouse.Swipe(Left, y, Right, y - 60, stepPx: 70, pauseMs: 6);
                else mouse.Swipe(Right, y - 40, Left, y + 30, stepPx: 70, pauseMs: 6);
                Thread.Sleep(250);
            });

            // A slow drag along the path, a finger's small steps: the blade follows but does not cut.
            int before = game.Count("Cut Cake: cut ");
            bool playing = !game.Logged("OnGameOver");
            mouse.Stroke(new[] { (Left, Rows[1]), (Right, Rows[1]) }, stepPx: 6, pauseMs: 30);
            int afterSlow = game.Count("Cut Cake: cut ");
            road.Note($"a slow drag cut {afterSlow - before} (playing: {playing})");
            Assert.Equal(before, afterSlow);
            mouse.Screenshot(Path.Combine(Path.GetTempPath(), $"cakegame-window-cutcake-{frameDelayMs}ms.png"));
            Assert.False(game.HasExited, "the game ended");
            road.Note("done: " + road.Summary);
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
