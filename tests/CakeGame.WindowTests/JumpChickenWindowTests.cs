using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// Jump Chicken in the real window with OS mouse events: from the hub's mini-game house and its picker into
/// the game, taps timed to land on sliding pieces, a held press for the hover, a double jump at the candy,
/// pieces left to knock the chicken off until the hearts are gone, then the end panel and Home. The saved
/// progress given to the game has the game unlocked and coins for its fee. Progress is read from the log.
/// </summary>
public sealed partial class JumpChickenWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void JumpChickenIsPlayedToItsEndAtTheNormalFrameRate() => Play(0);

    [WindowFact]
    public void JumpChickenIsPlayedToItsEndWhenEveryFrameIsSlow() => Play(45);

    private const string Progress = """
        { "format": "CakeGame.Prefs", "version": 1, "count": 2,
          "values": { "keyCoin": { "int": 500 }, "keyUnlockMinigameChickenJump": { "int": 1 } } }
        """;

    // Reference-picture points: the house, the picker's arrow and play button, a free spot for taps.
    private static readonly (float x, float y) Spot = (420, 820);
    private static readonly (float x, float y) EndHome = (860, 913), AskYes = (1148, 753), GiftOk = (958, 753);

    [GeneratedRegex(@"JumpChicken: piece (\d+) from the \w+ at speed ([0-9.]+)")]
    private static partial Regex PieceLine();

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
            road.ToMiniGame("JumpChicken", turnsBack: 1);
            road.Wait("the first piece", "JumpChicken: piece 2 ", TimeSpan.FromSeconds(20));

            // Hop onto each piece as it comes (tapped just before it reaches the chicken) until the candy comes.
            int seen = 0;
            road.Until("the candy", "JumpChicken: candy sent", TimeSpan.FromSeconds(60), () => seen = HopOnNextPiece(game, mouse, seen));
            // The candy passes the middle about 2 s after it is sent, above a single jump: a double jump meets it.
            SleepUntil(LoggedAt(game.Lines.First(l => l.Contains("JumpChicken: candy sent", StringComparison.Ordinal))) + TimeSpan.FromSeconds(1.45));
            // The second tap follows the first jump as the game saw it (a slow frame can take a tap late).
            int jumps = game.Count("JumpChicken: jump");
            mouse.Tap(Spot.x, Spot.y);
            var firstJump = DateTime.UtcNow + TimeSpan.FromSeconds(1);
            while (game.Count("JumpChicken: jump") == jumps && DateTime.UtcNow < firstJump) Thread.Sleep(20);
            Thread.Sleep(120);
            mouse.Tap(Spot.x, Spot.y);
            Thread.Sleep(1000);
            road.Note(game.Logged("JumpChicken: candy taken") ? "took the candy" : "missed the candy");

            // Knocked off, back on the stack with a slow landing: a held press hovers before the next piece.
            road.Until("a knock", "JumpChicken: knocked off", TimeSpan.FromSeconds(20), () => Thread.Sleep(100));
            int slow = game.Count("JumpChicken: slow landing");
            road.Until("the slow landing", "JumpChicken: slow landing", slow + 1, TimeSpan.FromSeconds(10), () => Thread.Sleep(100));
            Thread.Sleep(400);
            mouse.Tap(Spot.x, Spot.y, holdMs: 800);
            road.Until("the hover", "JumpChicken: hover", TimeSpan.FromSeconds(3), () => Thread.Sleep(100));

            // No more jumps: the pieces knock the chicken off until the hearts run out and the end panel shows.
            road.Until("the run's end", "JumpChicken: run over", TimeSpan.FromSeconds(90), () => Thread.Sleep(200));
            Thread.Sleep(9000); // the lose picture, then the end panel slides in
            // The level gift's notice (when a gift level was reached) is closed, then Home and yes.
            road.Until("home", "Scene 'MainMenu' loaded", 2, TimeSpan.FromSeconds(40), () =>
            {
                mouse.Tap(GiftOk.x, GiftOk.y);
                Thread.Sleep(1500);
                mouse.Tap(EndHome.x, EndHome.y);
                Thread.Sleep(1500);
                mouse.Screenshot(Path.Combine(Path.GetTempPath(), $"cakegame-jump-ask-{frameDelayMs}.png"));
                mouse.Tap(AskYes.x, AskYes.y);
                Thread.Sleep(4000);
            });
            Assert.True(game.Count("JumpChicken: scored landing") >= 3, "fewer than three scored landings");
            Assert.True(game.Logged("JumpChicken: second jump"), "no second jump");
            road.Note($"scored {game.Count("JumpChicken: scored landing")}, knocked off {game.Count("JumpChicken: knocked off")}: {road.Summary}");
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

    // Waits for the next piece's line and taps so the chicken is up as the piece reaches it: a piece from an
    // edge 15 away at speed s covers share s of what is left each second, so its side meets the chicken
    // ln(30 / 17) / s seconds after it is added. Stops waiting when the candy comes.
    private static int HopOnNextPiece(GameUnderTest game, OsMouse mouse, int seen)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(8) && !game.Logged("JumpChicken: candy sent"))
        {
            var lines = game.Lines.Where(l => PieceLine().IsMatch(l)).ToList();
            if (lines.Count > seen)
            {
                var m = PieceLine().Match(lines[^1]);
                float speed = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                SleepUntil(LoggedAt(lines[^1]) + TimeSpan.FromSeconds(Math.Log(30.0 / 17.0) / speed - 0.3));
                mouse.Tap(Spot.x, Spot.y);
                return lines.Count;
            }
            Thread.Sleep(20);
        }
        return seen;
    }

    // A log line starts with the local time of day it was written ("04:00:17.611").
    private static DateTime LoggedAt(string line) =>
        DateTime.Today + TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);

    private static void SleepUntil(DateTime when)
    {
        var wait = when - DateTime.Now;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
