using System.Diagnostics;
using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The whole baking road in the real game window, played only with OS mouse events as a child would: taps
/// on the hub and the shelves, circles in the bowls (steady ones and fast scribbles), a slow drag and quick
/// flicks for the batter and the moulds, a flick or a slow drag on the oven's lid, a flick up from the knob,
/// flicks across the flying cake; then the tally, the stamp catalogue (a stamp tapped on, one dragged out of
/// the list onto the cake), Finish, the photo booth (the cake stored, the zoom bar dragged, a screenshot saved)
/// a GIF recorded and kept, another recorded and deleted, and Home back to the hub. No skip button is used. Progress is read from the game's log; the test
/// prints how far the road went and fails when it stops short of the hub. Once at the frame rate the
/// machine gives, once with every frame slowed (as on a loaded laptop without a GPU).
/// </summary>
public sealed class WindowRoadTests(ITestOutputHelper output)
{
    [WindowFact]
    public void ACakeIsBakedFromTheHubToThePlateAtTheNormalFrameRate() => Play(frameDelayMs: 0, slowLid: false);

    [WindowFact]
    public void ACakeIsBakedFromTheHubToThePlateWhenEveryFrameIsSlow() => Play(frameDelayMs: 45, slowLid: true);

    private void Play(int frameDelayMs, bool slowLid)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs);
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the hub", "Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90));
            var mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            road.Mouse = mouse;
            road.Note($"window {mouse.Geometry.width}x{mouse.Geometry.height} at {mouse.Geometry.x},{mouse.Geometry.y}");
            Thread.Sleep(1500); // the curtain opens
            road.PlayHub();
            road.PlayChoose();
            road.PlayPour();
            road.PlayMix();
            road.PlayOven(slowLid);
            road.PlayCut();
            road.Note("reached the plate: " + road.Summary);
            road.PlayDecoration();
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

internal sealed class RoadStalled(string message) : Exception(message);

/// <summary>The road's steps, each played in rounds until its milestone shows in the log.</summary>
internal sealed class Road(GameUnderTest game, ITestOutputHelper output, int frameDelayMs)
{
    private readonly List<string> _reached = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string _shots = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"cakegame-window-road-{frameDelayMs}ms")).FullName;

    public OsMouse Mouse { get; set; } = null!;

    public string Summary => $"{string.Join(" > ", _reached)} ({_clock.Elapsed.TotalSeconds:0} s, frame delay {frameDelayMs} ms)";

    public void Note(string text)
    {
        var line = $"[{_clock.Elapsed.TotalSeconds,6:0.0} s] {text}";
        output.WriteLine(line);
        Console.WriteLine("window road: " + line);
    }

    /// <summary>Waits for a log line without playing.</summary>
    public void Wait(string step, string line, TimeSpan limit) => Until(step, line, limit, () => Thread.Sleep(100));

    /// <summary>Plays rounds of <paramref name="round"/> until the log shows <paramref name="line"/>.</summary>
    public void Until(string step, string line, TimeSpan limit, Action round) => Until(step, line, 1, limit, round);

    /// <summary>Plays rounds until the log shows <paramref name="line"/> <paramref name="times"/> times.</summary>
    public void Until(string step, string line, int times, TimeSpan limit, Action round)
    {
        var until = _clock.Elapsed + limit;
        while (game.Count(line) < times)
        {
            if (game.HasExited) Stall(step, "the game exited");
            if (_clock.Elapsed > until) Stall(step, $"no \"{line}\" in the log within {limit.TotalSeconds:0} s");
            round();
        }
        _reached.Add(step);
        Note("reached " + step);
        Mouse?.Screenshot(Path.Combine(_shots, $"{_reached.Count:00}.png"));
    }

    private void Stall(string step, string why)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"cakegame-window-stall-{frameDelayMs}ms-{DateTime.UtcNow:HHmmss}.png");
        bool took = Mouse is not null && Mouse.Screenshot(shot);
        throw new RoadStalled(
            $"The road stalled at {step}: {why}.\nReached: {(_reached.Count == 0 ? "nothing" : string.Join(" > ", _reached))} " +
            $"after {_clock.Elapsed.TotalSeconds:0} s (frame delay {frameDelayMs} ms).\n" +
            (took ? "Screenshot: " + shot + "\n" : "") +
            $"Screenshots of the steps reached and the whole log: {_shots}\n" +
            "Last log lines:\n" + string.Join("\n", game.LastLines(30)));
    }

    /// <summary>The game's whole log beside the step screenshots.</summary>
    public void KeepLog() => File.WriteAllLines(Path.Combine(_shots, "game.log"), game.Lines);

    private static void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    // ---------------------------------------------------------------- the hub

    public void PlayHub()
    {
        // The bakery's first tap shows its bubble, the second opens the cake choice; the start button is at
        // the panel's lower right. The short cake stands in the middle for a new baker.
        Until("the ingredient shelf", "Scene 'ChooseBakingMaterial' loaded", TimeSpan.FromSeconds(60), () =>
        {
            Mouse.Tap(270, 640);
            Sleep(1.0);
            Mouse.Tap(270, 640);
            Sleep(1.2);
            Mouse.Tap(1545, 885);
            WaitFor("Scene 'ChooseBakingMaterial' loaded", 6);
        });
    }

    private void WaitFor(string line, double seconds)
    {
        var until = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (!game.Logged(line) && _clock.Elapsed < until && !game.HasExited) Thread.Sleep(100);
    }

    // ---------------------------------------------------------------- choosing and pouring

    private static readonly (float x, float y)[] Shelf =
    {
        (128, 278), (323, 285), (518, 278), (128, 480), (323, 480), (518, 480), (128, 683), (323, 683), (518, 690),
    };

    public void PlayChoose()
    {
        // Every ingredient on the shelf is tapped, again and again as the shelf lights up in waves.
        Until("the pouring", "Scene 'PourIntoBowl' loaded", TimeSpan.FromSeconds(90), () =>
        {
            foreach (var (x, y) in Shelf)
            {
                Mouse.Tap(x, y);
                Sleep(0.15);
            }
            Sleep(0.6);
        });
    }

    // The row's places for seven to nine ingredients.
    private static readonly float[] Row = { 160, 360, 560, 760, 960, 1160, 1360, 1550, 1760 };

    public void PlayPour()
    {
        // The ingredients stand in a row; the one the hand shows is tapped in turn, and so are the eggs of the
        // egg hunt when the mouse has hidden one.
        Until("the mixing", "Scene 'MixBakingMaterial' loaded", TimeSpan.FromSeconds(120), () =>
        {
            foreach (var x in Row)
            {
                Mouse.Tap(x, 420);
                Sleep(0.25);
            }
        });
    }

    // ---------------------------------------------------------------- mixing

    public void PlayMix()
    {
        int round = 0;
        // Three small bowls in turn, then the big one; steady circles of several sizes and now and then a fast scribble.
        Until("the moulds in the oven", "OnCompleteMoveCakeMoldToOven", TimeSpan.FromSeconds(240), () =>
        {
            round++;
            if (!game.Logged("showNextBowl: 4")) Stir(960, 540, new[] { 80f, 160f, 250f, 280f, 120f }, round);
            else if (!game.Logged("showNextBowl: 5")) Stir(960, 503, new[] { 100f, 200f, 300f, 340f, 150f }, round);
            else
            {
                // The batter goes into the mould with a slow drag to the right, the mould into the oven with a flick up.
                Sleep(1.0);
                Mouse.Swipe(660, 540, 1260, 540, stepPx: 12, pauseMs: 30);
                Sleep(2.5);
                Mouse.Swipe(960, 790, 960, 290, stepPx: 28, pauseMs: 10);
                Sleep(1.5);
            }
        });
    }

    private void Stir(float cx, float cy, float[] radii, int round)
    {
        foreach (var r in radii)
        {
            if (round % 3 == 0) Mouse.Circle(cx, cy, r, 2, stepPx: 30, pauseMs: 8); // a fast scribble
            else Mouse.Circle(cx, cy, r, 1, stepPx: 20, pauseMs: 18);
        }
    }

    // ---------------------------------------------------------------- the oven

    public void PlayOven(bool slowLid)
    {
        Sleep(1.5); // the lid lifts open
        Until("the lid shut", "The lid is", TimeSpan.FromSeconds(40), () =>
        {
            // Pressed on the lid: a quick flick down slams it; a slow drag down to the oven closes it gently.
            if (slowLid) Mouse.Swipe(960, 250, 960, 700, stepPx: 10, pauseMs: 25);
            else Mouse.Swipe(960, 170, 960, 290, stepPx: 30, pauseMs: 10);
            Sleep(1.2);
        });
        Sleep(1.0); // the camera pulls back to the whole oven
        Until("the oven lit", "The oven is lit", TimeSpan.FromSeconds(40), () =>
        {
            Mouse.Swipe(720, 608, 720, 400, stepPx: 30, pauseMs: 10); // a flick up from the knob
            Sleep(2.0);
        });
        Until("the cake baked", "The cake is done", TimeSpan.FromSeconds(90), () => Sleep(0.2));
        Until("the cut", "Scene 'CutAndCatchCake' loaded", TimeSpan.FromSeconds(40), () =>
        {
            if (!game.Logged("OnClickTurnOffOven")) Mouse.Tap(720, 705); // the switch
            Sleep(1.0);
        });
    }

    // ---------------------------------------------------------------- cutting and catching

    public void PlayCut()
    {
        int round = 0;
        Until("the slices on the plate", "Cut and catch: Finish", TimeSpan.FromSeconds(150), () =>
        {
            // Quick flicks across the flying cake, at a few heights.
            float y = 400 + 60 * (round++ % 3);
            Mouse.Swipe(500, y, 1400, y, stepPx: 30, pauseMs: 10);
            Sleep(0.3);
        });
    }

    // ---------------------------------------------------------------- decorating

    // The category toggles down the left edge and the first places of the open list.
    private const int Categories = 6;
    private static float CategoryY(int i) => 255 + 79 * i;
    private static readonly float[] ListY = { 306, 542, 778, 1014 }; // the list starts below the tab row
    // Where a dragged stamp is let go: on the short cake's top.
    private const float CakeX = 896, CakeY = 650;

    // The edit toolbar's buttons at the right edge (two columns) and a spot of empty table beside the cake.
    private const float ToolRight = 1830, ToolLeft = 1705;
    private const float TableX = 1320, TableY = 430;

    /// <summary>The dropped stamp is selected: the toolbar's hold buttons, mirror, front/back, a Ctrl-drag pinch, delete, then the wheel.</summary>
    private void PlayEditToolbar()
    {
        Until("the edit toolbar", "the edit toolbar opens", TimeSpan.FromSeconds(10), () => Sleep(0.2));
        Sleep(0.6); // the buttons fly out
        Until("zoom held", "ZoomIn held", TimeSpan.FromSeconds(20), () => { Mouse.Hold(ToolRight, 365, 700); Sleep(0.4); });
        Until("turn held", "RotateLeft held", TimeSpan.FromSeconds(20), () => { Mouse.Hold(ToolLeft, 490, 700); Sleep(0.4); });
        Until("mirrored", "Decoration: mirrored", TimeSpan.FromSeconds(20), () => { Mouse.Tap(ToolRight, 615); Sleep(0.4); });
        Until("front and back", "Decoration: to the", TimeSpan.FromSeconds(20), () => { Mouse.Tap(ToolLeft, 615); Sleep(0.4); });
        Until("pinched with Ctrl", "Decoration: pinched to scale", TimeSpan.FromSeconds(30), () =>
        {
            Mouse.CtrlStroke(new[] { (TableX, TableY), (TableX + 180f, TableY) }, stepPx: 12, pauseMs: 25);
            Sleep(0.5);
        });
        Until("deleted", "deleted", TimeSpan.FromSeconds(20), () => { Mouse.Tap(ToolLeft, 240); Sleep(0.5); });
        Until("the wheel zooms", "Camera: the wheel zooms", TimeSpan.FromSeconds(20), () => { Mouse.Wheel(TableX, TableY, 2); Sleep(0.4); });
        Mouse.Wheel(TableX, TableY, -3);
    }

    // The plate list down the left edge (tab at the top), and where a dragged plate is let go: on the plate.
    private const float PlateTabX = 570, PlateListX = 164;
    private static readonly float[] PlateListY = { 279, 443, 607, 771 };
    // The buy question in the middle: No, the video button, Yes along its bottom.
    private const float BuyVideoX = 960, BuyYesX = 1210, BuyButtonsY = 830;
    private const float PlateX = 896, PlateY = 845;

    private void PlayPlates()
    {
        Until("the plate tab", "Plates: the plate tab is open", TimeSpan.FromSeconds(20), () => { Mouse.Tap(PlateTabX, 110); Sleep(0.8); });
        Until("a plate tapped", "Plates: 'plate_pink'", TimeSpan.FromSeconds(20), () => { Mouse.Tap(PlateListX, PlateListY[1]); Sleep(0.6); });
        Until("a plate dragged on", "Plates: 'plate_mint'", TimeSpan.FromSeconds(30), () =>
        {
            Mouse.Stroke(new[] { (PlateListX, PlateListY[2]), (500f, PlateListY[2]), (PlateX, PlateY) }, stepPx: 20, pauseMs: 25);
            Sleep(0.8);
        });
        // A locked plate: its price, the video button saying why not, then Yes.
        Until("the buy question", "Buy: 'plate_yellow'", TimeSpan.FromSeconds(20), () => { Mouse.Tap(PlateListX, PlateListY[3]); Sleep(0.8); });
        Until("no video here", "videos cannot be watched", TimeSpan.FromSeconds(20), () => { Mouse.Tap(BuyVideoX, BuyButtonsY); Sleep(0.5); });
        Until("the plate bought", "Buy: 'plate_yellow' unlocked", TimeSpan.FromSeconds(20), () => { Mouse.Tap(BuyYesX, BuyButtonsY); Sleep(0.8); });
    }

    /// <summary>The tally, stamps by tap and by drag, with <paramref name="editing"/> the edit toolbar and the plates, then Finish and Home.</summary>
    /// <summary>From the hub through the mini-game house's picker into <paramref name="scene"/>, the picker
    /// turned back <paramref name="turnsBack"/> games from the one it opens on.</summary>
    public void ToMiniGame(string scene, int turnsBack = 0)
    {
        Until("the game", $"Scene '{scene}' loaded", TimeSpan.FromSeconds(40), () =>
        {
            Mouse.Tap(1647, 660); // the mini-game house, then its bubble
            Sleep(1.2);
            Mouse.Tap(1647, 660);
            Sleep(1.5);
            for (int i = 0; i < turnsBack; i++)
            {
                Mouse.Tap(549, 620);
                Sleep(1.2);
            }
            Mouse.Tap(1548, 887); // play
            Sleep(4.0);
        });
    }

    /// <summary>From the plate through the tally's Continue to the decoration table with its tools shown.</summary>
    public void ToTheTable()
    {
        // The tally counts up under a dimmed popup that takes taps; Continue shows when it is done.
        Until("the tally", "Tally: total", TimeSpan.FromSeconds(30), () => Sleep(0.2));
        Until("the table", "Decoration: the tools are shown", TimeSpan.FromSeconds(30), () =>
        {
            if (!game.Logged("Decoration: Continue")) Mouse.Tap(960, 950);
            Sleep(1.0);
        });
    }

    public void PlayDecoration(bool editing = false)
    {
        ToTheTable();
        Until("the stamp tab", "Stamps: the stamp tab is open", TimeSpan.FromSeconds(20), () =>
        {
            Mouse.Tap(120, 110);
            Sleep(1.0);
        });
        // A category whose first stamp takes to the cake: the categories are opened in turn and their first icon tapped.
        int category = 0;
        Until("a stamp tapped on", "placed by a tap", TimeSpan.FromSeconds(40), () =>
        {
            int i = category++ % Categories;
            Mouse.Tap(120, CategoryY(i));
            Sleep(0.8);
            Mouse.Tap(350, ListY[0]);
            Sleep(0.6);
        });
        // The same list: a press on an icon, first to the right (a vertical drag scrolls the list), then down
        // to the cake's top, in small steps as a finger goes.
        int round = 0;
        Until("a stamp dragged on", "placed by a drop", TimeSpan.FromSeconds(60), () =>
        {
            float y = ListY[round++ % 2];
            Mouse.Stroke(new[] { (350f, y), (600f, y), (CakeX, CakeY) }, stepPx: 20, pauseMs: 25);
            Sleep(0.8);
        });
        if (editing)
        {
            PlayEditToolbar();
            PlayPlates();
        }
        Until("the design finished", "Decoration: Finish", TimeSpan.FromSeconds(20), () =>
        {
            Mouse.Tap(1770, 940);
            Sleep(1.0);
        });
        PlayBooth();
        Until("the home button", "Decoration: Home shown", TimeSpan.FromSeconds(20), () => Sleep(0.2));
        Until("the hub again", "Scene 'MainMenu' loaded", game.Count("Scene 'MainMenu' loaded") + 1, TimeSpan.FromSeconds(40), () =>
        {
            if (!game.Logged("Decoration: Home pressed")) Mouse.Tap(1800, 120);
            Sleep(1.0);
        });
    }

    /// <summary>The photo booth: the entry button stores the cake, a slow drag of the zoom bar's handle, a
    /// screenshot taken and saved.</summary>
    private void PlayBooth()
    {
        Until("the cake stored", "Booth: cake stored", TimeSpan.FromSeconds(20), () =>
        {
            Mouse.Tap(1700, 540);
            Sleep(1.5);
        });
        Sleep(0.8); // the saving overlay goes
        Until("the zoom bar dragged", "Booth: zoom bar let go", TimeSpan.FromSeconds(20), () =>
        {
            Mouse.Stroke(new[] { (110f, 763f), (110f, 650f), (110f, 430f) }, stepPx: 12, pauseMs: 30);
            Sleep(0.5);
        });
        Until("a screenshot taken", "Booth: screenshot taken", TimeSpan.FromSeconds(20), () =>
        {
            Mouse.Tap(1770, 320);
            Sleep(3.0);
        });
        Until("the screenshot saved", "Booth: Screenshot ", TimeSpan.FromSeconds(20), () =>
        {
            Mouse.Tap(700, 960);
            Sleep(1.5);
        });
        // A GIF recorded and kept, another recorded and thrown away.
        foreach (var (keep, x) in new[] { ("GIF: kept", 760f), ("GIF: deleted", 1160f) })
        {
            Until("a recording", "GIF: recording started", keep == "GIF: kept" ? 1 : 2, TimeSpan.FromSeconds(20), () =>
            {
                Mouse.Tap(1590, 320);
                Sleep(2.5);
            });
            Until("the GIF saved", "GIF: copied to the album", keep == "GIF: kept" ? 1 : 2, TimeSpan.FromSeconds(40), () =>
            {
                Mouse.Tap(960, 930);
                Sleep(2.5);
            });
            Until(keep, keep, TimeSpan.FromSeconds(20), () =>
            {
                Mouse.Tap(x, 960);
                Sleep(1.5);
            });
        }
    }
}
