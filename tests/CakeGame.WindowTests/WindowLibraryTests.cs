using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The hub's picture library in the real window with OS mouse events: thirty pictures and a GIF in the
/// data folder; the library house opened, the grid flicked up and dragged slowly, a picture opened, its
/// zoom slider dragged, the picture deleted, the GIF tab opened, a GIF opened and deleted, the library
/// closed. Once at the machine's frame rate and once with every frame slowed.
/// </summary>
public sealed class WindowLibraryTests(ITestOutputHelper output)
{
    [WindowFact]
    public void TheLibraryGridScrollsOpensAndDeletesWithARealMouse() => Play(0);

    [WindowFact]
    public void TheLibraryGridScrollsOpensAndDeletesWhenEveryFrameIsSlow() => Play(45);

    // Made with ImageMagick: a 96x54 picture, its 28x16 thumbnail and a two-frame GIF.
    private const string Shot = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAYEBQYFBAYGBQYHBwYIChAKCgkJChQODwwQFxQYGBcUFhYaHSUfGhsjHBYWICwgIyYnKSopGR8tMC0oMCUoKSj/2wBDAQcHBwoIChMKChMoGhYaKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCj/wAARCAA2AGADASIAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAMH/8QAFhABAQEAAAAAAAAAAAAAAAAAABES/8QAFwEBAQEBAAAAAAAAAAAAAAAAAAUEAf/EABgRAQADAQAAAAAAAAAAAAAAAAAREhMB/9oADAMBAAIRAxEAPwDbqVLRpyixurSpaNFDdWlS0aKG6tKlo0UN1aVLRoobq0qWjRQ3SpU6Vroj7qUqdKUN1KVOlKG6lKnSlDdSlTpShupSp0pQ3S0aS0aa6JG6ujSWjRQ3V0aS0aKG6ujSWjRQ3V0aS0aKG6ujSWjRQ3SpQaITJ6UoEE9KUCCelKBBPSlAgnpSgQT1/9k=";
    private const string Thumb = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAYEBQYFBAYGBQYHBwYIChAKCgkJChQODwwQFxQYGBcUFhYaHSUfGhsjHBYWICwgIyYnKSopGR8tMC0oMCUoKSj/2wBDAQcHBwoIChMKChMoGhYaKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCj/wAARCAAQABwDASIAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAUH/8QAFhAAAwAAAAAAAAAAAAAAAAAAABNh/8QAFgEBAQEAAAAAAAAAAAAAAAAAAAME/8QAFxEBAAMAAAAAAAAAAAAAAAAAABQVYf/aAAwDAQACEQMRAD8A2l1DqTXUOpsiJ3GqTqHUmuodRELjX//Z";
    private const string Clip = "R0lGODlhIAASAPAAAP/AywAAACH5BAAKAAAAIf8LTkVUU0NBUEUyLjADAQAAACwAAAAAIAASAAACFoSPqcvtD6OctNqLs968+w+G4kiWUwEAIfkEAAoAAAAsAAAAACAAEgCAh87rAAAAAhaEj6nL7Q+jnLTai7PevPsPhuJIllMBADs=";
    private const int Pictures = 30;

    // Places in the 1920x1080 reference picture (top-left origin).
    private const float LibraryX = 730, HouseY = 640;
    private const float FirstCellX = 570, FirstCellY = 435, GridBottomY = 860, GridTopY = 330;

    private void Play(int frameDelayMs)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs);
        Directory.CreateDirectory(Path.Combine(game.DataDir, "Screnshots"));
        Directory.CreateDirectory(Path.Combine(game.DataDir, "Screnshots_Thumbs"));
        Directory.CreateDirectory(Path.Combine(game.DataDir, "CakeGifs"));
        for (int i = 1; i <= Pictures; i++)
        {
            File.WriteAllBytes(Path.Combine(game.DataDir, "Screnshots", $"{i}_{i % 4}_{i % 6}.jpg"), Convert.FromBase64String(Shot));
            File.WriteAllBytes(Path.Combine(game.DataDir, "Screnshots_Thumbs", $"{i}_{i % 4}_{i % 6}.jpg"), Convert.FromBase64String(Thumb));
        }
        File.WriteAllBytes(Path.Combine(game.DataDir, "CakeGifs", "1.gif"), Convert.FromBase64String(Clip));
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the hub", "Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90));
            var mouse = road.Mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            Thread.Sleep(1500); // the curtain opens
            // The house's first tap shows its bubble, the second opens the library.
            road.Until("the library", $"Library: {Pictures} screenshots", TimeSpan.FromSeconds(30), () =>
            {
                mouse.Tap(LibraryX, HouseY);
                Thread.Sleep(1000);
            });
            Thread.Sleep(1500);
            // A quick flick up, then a slow drag up: the newest pictures leave the top row.
            mouse.Stroke(new[] { (FirstCellX + 300, GridBottomY), (FirstCellX + 300, GridTopY) }, stepPx: 90, pauseMs: 8);
            Thread.Sleep(1500);
            mouse.Stroke(new[] { (FirstCellX + 300, GridBottomY - 40), (FirstCellX + 300, GridBottomY - 260) }, stepPx: 10, pauseMs: 30, holdMs: 150);
            Thread.Sleep(1500);
            road.Until("a picture opened", "Library: opened", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Tap(FirstCellX, FirstCellY);
                Thread.Sleep(1200);
            });
            if (game.Logged($"Library: opened {Pictures}_") || game.Logged($"Library: opened {Pictures - 1}_"))
                Assert.Fail("the grid did not scroll: the top row is still the newest pictures");
            road.Until("the zoom dragged", "Library: zoom", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Stroke(new[] { (190f, 970f), (450f, 970f) }, stepPx: 12, pauseMs: 30);
                Thread.Sleep(600);
            });
            road.Until("the picture deleted", "Library: deleted", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Tap(1520, 960);
                Thread.Sleep(1000);
            });
            road.Until("the GIF tab", "Library: 1 GIFs", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Tap(230, 480);
                Thread.Sleep(1000);
            });
            road.Until("a GIF opened", "Library: GIF opened 1.gif", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Tap(FirstCellX, FirstCellY);
                Thread.Sleep(1200);
            });
            road.Until("the GIF deleted", "GIF: deleted", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Tap(960, 970);
                Thread.Sleep(1000);
            });
            Assert.False(File.Exists(Path.Combine(game.DataDir, "CakeGifs", "1.gif")));
            Assert.Equal(Pictures - 1, Directory.GetFiles(Path.Combine(game.DataDir, "Screnshots")).Length);
            mouse.Tap(1740, 120); // the library's close button: back to the street
            Thread.Sleep(1000);
            road.Note("the library played: " + road.Summary);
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
