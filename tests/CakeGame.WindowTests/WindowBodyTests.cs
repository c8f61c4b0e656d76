using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The body tools in the real window with OS mouse events, from the cut scene (started directly, the short
/// cake): the slices are flicked and caught, then on the table a pattern is tapped on, another dragged from
/// the list onto the cake in small steps, the colour tool is opened, the saturation-value square dragged
/// across slowly (the floor follows), the hue bar flicked, and a quick colour tapped. Once at the machine's
/// frame rate and once with every frame slowed.
/// </summary>
public sealed class WindowBodyTests(ITestOutputHelper output)
{
    [WindowFact]
    public void PatternsAndColoursGoOnTheCakeWithARealMouse() => Play(0);

    [WindowFact]
    public void PatternsAndColoursGoOnTheCakeWhenEveryFrameIsSlow() => Play(45);

    // Places in the 1920x1080 reference picture (top-left origin).
    private const float BodyTabX = 270, ColorTabX = 420, TabY = 110;
    private const float ListX = 175;
    private static float ItemY(int i) => 256 + 138 * i;
    /// <summary>The short floor's centre; a dragged picture rides 50 px above the finger.</summary>
    private const float FloorX = 896, FloorY = 720, Lift = 50;
    private const float FieldX0 = 80, FieldY0 = 345, FieldX1 = 410, FieldY1 = 675;
    private const float HueX = 490, HueY0 = 345, HueY1 = 675;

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
            road.Until("the pattern list", "Body patterns: the CakeShort list is open", TimeSpan.FromSeconds(15), () =>
            {
                mouse.Tap(BodyTabX, TabY);
                Thread.Sleep(800);
            });
            road.Until("a pattern tapped on", "Body patterns: 'body_short_dots' on the short floor", TimeSpan.FromSeconds(15), () =>
            {
                mouse.Tap(ListX, ItemY(1));
                Thread.Sleep(700);
            });
            // A press on the hearts, out of the list to the right, then down onto the cake, a finger's small steps.
            road.Until("a pattern dragged on", "Body patterns: 'body_short_hearts' on the short floor", TimeSpan.FromSeconds(30), () =>
            {
                mouse.Stroke(new[] { (ListX, ItemY(3)), (500f, ItemY(3)), (FloorX, FloorY + Lift) }, stepPx: 12, pauseMs: 25, holdMs: 120);
                Thread.Sleep(800);
            });
            road.Until("the colour tool", "Body colours: the Short floor is selected", TimeSpan.FromSeconds(15), () =>
            {
                mouse.Tap(ColorTabX, TabY);
                Thread.Sleep(800);
            });
            // A slow drag across the square: the floor takes colour after colour while the finger moves.
            road.Until("the floor following the square", "Colour picker 'body': let go", TimeSpan.FromSeconds(30), () =>
            {
                mouse.Stroke(new[] { (FieldX0, FieldY0), (FieldX1, FieldY0 + 60), (FieldX1 - 40, FieldY1 - 120), (FieldX0 + 150, FieldY0 + 100) }, stepPx: 8, pauseMs: 30);
                Thread.Sleep(600);
            });
            var followed = game.Lines.Last(l => l.Contains("Colour picker 'body': let go", StringComparison.Ordinal));
            int n = int.Parse(followed[(followed.IndexOf(" after ", StringComparison.Ordinal) + 7)..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            road.Note($"the floor took {n} colours during the slow drag");
            Assert.True(n >= 5, $"a slow drag across the square should colour the floor again and again, it took {n}: {followed}");
            // A quick flick along the rainbow, then a quick colour.
            int releases = game.Count("Colour picker 'body': let go");
            road.Until("a flick on the hue bar", "Colour picker 'body': let go", releases + 1, TimeSpan.FromSeconds(20), () =>
            {
                mouse.Swipe(HueX, HueY1 - 20, HueX, HueY0 + 40, stepPx: 40, pauseMs: 8);
                Thread.Sleep(600);
            });
            mouse.Tap(300, 860);
            Thread.Sleep(800);
            mouse.Screenshot(Path.Combine(Path.GetTempPath(), $"cakegame-window-body-{frameDelayMs}ms.png"));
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
