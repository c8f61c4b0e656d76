using System.Globalization;
using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The drawing mode in the real window with OS mouse events, from the cut scene (started directly): the draw
/// tab, a slow scribble in small steps and a quick long flick with the ink (both must come out as continuous
/// lines), a recent colour and the pencil, the eraser, undo and redo, then Done puts the drawing on the cake.
/// Once at the machine's frame rate and once with every frame slowed.
/// </summary>
public sealed class WindowDrawTests(ITestOutputHelper output)
{
    [WindowFact]
    public void AScribbleWithARealMouseBecomesADrawingOnTheCake() => Play(0);

    [WindowFact]
    public void AScribbleBecomesADrawingWhenEveryFrameIsSlow() => Play(45);

    // Places in the 1920x1080 reference picture (top-left origin).
    private const float DrawTabX = 720, TabY = 110;
    private const float FrameX0 = 470, FrameY0 = 210, FrameX1 = 1450, FrameY1 = 910;
    private const float InkX = 1770, InkY = 290, PencilX = 1770, PencilY = 450, EraserX = 1756, EraserY = 610;

    private void Play(int frameDelayMs)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs, "CutAndCatchCake");
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the cut scene", "Scene 'CutAndCatchCake' loaded", TimeSpan.FromSeconds(60));
            road.Mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            road.PlayCut();
            road.ToTheTable();
            var mouse = road.Mouse;
            road.Until("the drawing mode", "Drawing: open", TimeSpan.FromSeconds(15), () =>
            {
                mouse.Tap(DrawTabX, TabY);
                Thread.Sleep(900);
            });
            // A slow scribble, a finger's small steps.
            Stroke(road, game, "a slow scribble", new[] { (600f, 400f), (750f, 300f), (900f, 450f), (1050f, 300f), (1200f, 420f) }, 6, 25, "Ink");
            // A quick long flick: few, far-apart samples.
            Stroke(road, game, "a quick flick", new[] { (520f, 800f), (1400f, 650f) }, 70, 6, "Ink");
            mouse.Tap(120, 840);   // a recent colour (blue)
            Thread.Sleep(500);
            mouse.Tap(PencilX, PencilY);
            Thread.Sleep(900);
            Stroke(road, game, "a pencil stroke", new[] { (560f, 600f), (900f, 700f), (1300f, 560f) }, 10, 20, "Pencil");
            mouse.Tap(EraserX, EraserY);
            Thread.Sleep(900);
            Stroke(road, game, "an eraser stroke", new[] { (900f, 250f), (900f, 880f) }, 12, 15, "Eraser");
            road.Until("undo", "Drawing: undo", TimeSpan.FromSeconds(10), () => { mouse.Tap(880, 90); Thread.Sleep(600); });
            road.Until("redo", "Drawing: redo", TimeSpan.FromSeconds(10), () => { mouse.Tap(1040, 90); Thread.Sleep(600); });
            road.Until("the drawing on the cake", "drawing is on the cake", TimeSpan.FromSeconds(10), () => { mouse.Tap(1800, 960); Thread.Sleep(800); });
            mouse.Screenshot(Path.Combine(Path.GetTempPath(), $"cakegame-window-draw-{frameDelayMs}ms.png"));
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

    /// <summary>One stroke with the mouse held down; the game's line for it must show a continuous path.</summary>
    private void Stroke(Road road, GameUnderTest game, string step, (float x, float y)[] points, int stepPx, int pauseMs, string brush)
    {
        int before = game.Count($"Drawing: {brush} stroke");
        road.Until(step, $"Drawing: {brush} stroke", before + 1, TimeSpan.FromSeconds(20), () =>
        {
            road.Mouse.Stroke(points, stepPx, pauseMs);
            Thread.Sleep(500);
        });
        var line = game.Lines.Last(l => l.Contains($"Drawing: {brush} stroke", StringComparison.Ordinal));
        road.Note(line);
        var words = line[line.IndexOf("stroke of", StringComparison.Ordinal)..].Split(' ');
        float length = float.Parse(words[5], CultureInfo.InvariantCulture);
        int gaps = int.Parse(words[7], CultureInfo.InvariantCulture);
        Assert.True(length > 300, $"{step}: the stroke should run the whole way: {line}");
        if (brush != "Eraser") Assert.True(gaps == 0, $"{step}: a stroke drawn with a real mouse must come out continuous: {line}");
    }
}
