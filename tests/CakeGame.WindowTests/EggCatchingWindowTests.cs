using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// Egg Catching in the real window with OS mouse events: from the hub's mini-game house and its picker into
/// the game, then the basket is dragged (a press on it, slow drags and quick moves in turn) to where each
/// good egg will come down, worked out from its lay line in the log, until eggs are caught; then the eggs
/// are left to fall until the hearts are gone, the end panel shows, and Home is taken.
/// </summary>
public sealed partial class EggCatchingWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void EggsAreCaughtWithTheDraggedBasketAtTheNormalFrameRate() => Play(0);

    [WindowFact]
    public void EggsAreCaughtWithTheDraggedBasketWhenEveryFrameIsSlow() => Play(45);

    private const string Progress = """
        { "format": "CakeGame.Prefs", "version": 1, "count": 2,
          "values": { "keyCoin": { "int": 500 }, "keyUnlockMinigameCatchEgg": { "int": 1 } } }
        """;

    private static readonly (float x, float y) EndHome = (860, 913), AskYes = (1148, 753), GiftOk = (958, 753);

    // The scene's numbers: the camera's half height 7 over 540 reference pixels, the basket's height and
    // its catch box, the eggs' pull (gravity 9.81 x 0.45) and the drag's reach.
    private const float PxPerUnit = 540f / 7f, BasketY = -4.3f, CatchY = -3.95f, Pull = 9.81f * 0.45f, Reach = 11f;

    [GeneratedRegex(@"^(\S+) .*EggCatching: \w+ laid a (\w+) at \((-?[0-9.]+), (-?[0-9.]+)\) going \((-?[0-9.]+), (-?[0-9.]+)\)")]
    private static partial Regex LayLine();

    [GeneratedRegex(@"EggCatching: basket dropped at x (-?[0-9.]+)")]
    private static partial Regex DropLine();

    private static float RefX(float x) => 960f + x * PxPerUnit;
    private static float RefY(float y) => 540f - y * PxPerUnit;

    private void Play(int frameDelayMs)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs, prepareData: dir => File.WriteAllText(Path.Combine(dir, "prefs.json"), Progress));
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the hub", "Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90));
            var mouse = road.Mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            Thread.Sleep(1500);
            road.ToMiniGame("EggCatchingMiniGame");
            road.Wait("the first lay", "laid a ", TimeSpan.FromSeconds(20));

            float basket = 0f;
            int strokes = 0;
            // The basket stays under the egg it went for until that egg is down: the next drag starts after.
            var heldUntil = DateTime.MinValue;
            var limit = DateTime.Now.AddSeconds(60);
            // Each good egg is met by a drag that starts with a press on the basket. The drags themselves are the
            // test (the basket lands where the mouse let go); how many eggs that saves is the game's luck, since
            // three hens throw at once and the hearts of a slow run can go in a few seconds.
            var misses = new List<string>();
            while (strokes < 4 || GoodCatches(game) < 1)
            {
                if (DateTime.Now > limit || game.Logged("EggCatching: run over"))
                {
                    if (strokes >= 3 && GoodCatches(game) >= 1) break;
                    Assert.Fail($"caught {GoodCatches(game)} good eggs in {strokes} drags before the end: {road.Summary}\n" + string.Join("\n", game.LastLines(30)));
                }
                if (DateTime.Now < heldUntil) { Thread.Sleep(20); continue; }
                var next = game.Lines.Where(l => LayLine().IsMatch(l)).Select(Landing)
                    .Where(e => e.good && e.at > DateTime.Now.AddSeconds(0.35)).OrderBy(e => e.at).FirstOrDefault();
                if (next.at == default) { Thread.Sleep(50); continue; }
                heldUntil = next.at.AddSeconds(0.15);
                float to = Math.Clamp(next.x, -Reach, Reach);
                // Slow drags and quick moves in turn, each starting with a press on the basket.
                bool slow = strokes++ % 2 == 0;
                int drops = game.Count("EggCatching: basket dropped at");
                mouse.Stroke(new[] { (RefX(basket), RefY(BasketY)), (RefX(to), RefY(BasketY)) }, slow ? 6 : 60, slow ? 12 : 4, holdMs: 80);
                var dropWait = DateTime.Now.AddSeconds(2);
                while (game.Count("EggCatching: basket dropped at") == drops && DateTime.Now < dropWait) Thread.Sleep(20);
                var drop = game.Lines.LastOrDefault(l => DropLine().IsMatch(l));
                if (drop is null) { misses.Add($"drag {strokes} to {to:0.00}: no drop"); continue; }
                basket = float.Parse(DropLine().Match(drop).Groups[1].Value, CultureInfo.InvariantCulture);
                // The basket lies under the mouse, or short of it on the same side where a wall stops it.
                bool stoppedByWall = Math.Sign(basket) == Math.Sign(to) && Math.Abs(basket) < Math.Abs(to);
                if (Math.Abs(basket - to) > 0.6f && !stoppedByWall) misses.Add($"drag {strokes} to {to:0.00} dropped at {basket:0.00}");
            }
            road.Note($"caught {GoodCatches(game)} good eggs in {strokes} drags");
            Assert.True(misses.Count == 0, "the basket did not follow the mouse: " + string.Join("; ", misses));
            Assert.True(game.Count("EggCatching: basket drag from") >= strokes, "a press on the basket did not start a drag");

            // Then left alone: the good eggs fall until the hearts are gone.
            road.Until("the run's end", "EggCatching: run over", TimeSpan.FromSeconds(60), () => Thread.Sleep(200));
            Thread.Sleep(9000); // the lose picture, then the end panel slides in
            road.Until("home", "Scene 'MainMenu' loaded", 2, TimeSpan.FromSeconds(40), () =>
            {
                mouse.Tap(GiftOk.x, GiftOk.y);
                Thread.Sleep(1500);
                mouse.Tap(EndHome.x, EndHome.y);
                Thread.Sleep(1500);
                mouse.Tap(AskYes.x, AskYes.y);
                Thread.Sleep(4000);
            });
            road.Note($"caught {game.Count("EggCatching: caught a")}, dragged {game.Count("EggCatching: basket drag from")} times: {road.Summary}");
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

    private static int GoodCatches(GameUnderTest game) => game.Lines.Count(l => GoodCatch().IsMatch(l));

    [GeneratedRegex(@"EggCatching: caught a Egg(Normal|Gold|Diamond)")]
    private static partial Regex GoodCatch();

    // Where and when an egg reaches the catch box's height: thrown from (x, y) at (vx, vy) under the pull.
    private static (bool good, float x, DateTime at) Landing(string line)
    {
        var m = LayLine().Match(line);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        float x0 = F(3), y0 = F(4), vx = F(5), vy = F(6);
        float t = (vy + MathF.Sqrt(vy * vy + 2f * Pull * (y0 - CatchY))) / Pull;
        var laid = DateTime.Today + TimeSpan.ParseExact(m.Groups[1].Value, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
        return (m.Groups[2].Value != "EggRotten", x0 + vx * t, laid.AddSeconds(t));
    }
}
