using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace CakeGame.WindowTests;

/// <summary>
/// The market's Sell page in the real window with OS mouse events: a player with seven saved cakes opens
/// the market, drags the cake list up (the press starting on a cake) to reach the last cake, selects it,
/// presses Sell and keeps the market open until the cake is sold and paid. Once at the machine's frame
/// rate, once with every frame slowed.
/// </summary>
public sealed class MarketWindowTests(ITestOutputHelper output)
{
    private const int Cakes = 7, Price = 50, StartCoins = 20;
    /// <summary>The last cake's own (short) sell time, so the test waits seconds, not minutes.</summary>
    private const int SellSeconds = 4;

    [WindowFact]
    public void TheLastCakeIsReachedByDraggingTheListAndSoldAtTheNormalFrameRate() => Play(0);

    [WindowFact]
    public void TheLastCakeIsReachedByDraggingTheListAndSoldWhenEveryFrameIsSlow() => Play(45);

    private void Play(int frameDelayMs)
    {
        if (Tools.Missing() is { } missing)
            Assert.Fail($"The window test needs {missing}: install them (apt-get install xvfb xdotool), as .ci/run does.");
        using var display = new PrivateDisplay();
        using var game = new GameUnderTest(display.Name, frameDelayMs, prepareData: SeedPlayer);
        var road = new Road(game, output, frameDelayMs);
        try
        {
            road.Wait("the hub", "Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90));
            var mouse = OsMouse.Attach(display.Name, game.Pid, TimeSpan.FromSeconds(20));
            road.Mouse = mouse;
            Thread.Sleep(1500); // the curtain opens

            // The market house: a tap shows its bubble, a second opens the market; then its Sell tab.
            road.Until("the market", "Market: cake", TimeSpan.FromSeconds(40), () =>
            {
                mouse.Tap(1190, 640);
                Thread.Sleep(1000);
                mouse.Tap(1190, 640);
                Thread.Sleep(1200);
                mouse.Tap(680, 200);
                Thread.Sleep(600);
                mouse.Tap(352, 560); // the first cake, to see the page answers
                Thread.Sleep(600);
            });

            // Up the list: a slow drag that starts on a cake, in small steps, then a quick flick.
            road.Until("the last cake", $"Market: cake {Cakes - 1} selected", TimeSpan.FromSeconds(40), () =>
            {
                mouse.Swipe(500, 860, 500, 420, stepPx: 6, pauseMs: 12);
                Thread.Sleep(300);
                mouse.Swipe(650, 840, 650, 440, stepPx: 40, pauseMs: 5);
                Thread.Sleep(1500);
                mouse.Tap(352, 772);
                Thread.Sleep(600);
            });
            road.Until("the cake on sale", $"Market: cake {Cakes - 1} put on sale", TimeSpan.FromSeconds(20), () =>
            {
                mouse.Tap(1435, 900);
                Thread.Sleep(800);
            });
            road.Wait("the sale", "sell cake success: PlateCakeUI" + (Cakes - 1), TimeSpan.FromSeconds(SellSeconds + 20));
            Thread.Sleep(4000); // the hub's next look announces it
            mouse.Screenshot(Path.Combine(Path.GetTempPath(), $"cakegame-market-sold-{frameDelayMs}ms.png"));

            // What a launch after this moment would read: the cake sold, paid once.
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
            var values = prefs.RootElement.GetProperty("values");
            Assert.Equal(StartCoins + Price, values.GetProperty("keyCoin").GetProperty("int").GetInt32());
            Assert.Equal(1, values.GetProperty("keyTotalCakeSell").GetProperty("int").GetInt32());
            using var records = JsonDocument.Parse(values.GetProperty("keyPlateDatas").GetProperty("string").GetString()!);
            var sells = records.RootElement.GetProperty("plateDatas").EnumerateArray().Select(r => r.GetProperty("typeSell").GetInt32()).ToList();
            Assert.Equal(Enumerable.Repeat(0, Cakes - 1).Append(2), sells);
            road.Note("sold and paid once: " + road.Summary);

            // The Buy page: the announcement's Yes, the Buy tab, then eggs tapped twice (select, buy) and the Buy button.
            road.Until("eggs bought twice", "Market: Ingredient Eggs Bought", 2, TimeSpan.FromSeconds(30), () =>
            {
                mouse.Tap(1150, 755);
                Thread.Sleep(800);
                mouse.Tap(360, 200);
                Thread.Sleep(600);
                mouse.Tap(516, 450);
                Thread.Sleep(400);
                mouse.Tap(516, 450);
                Thread.Sleep(400);
                mouse.Tap(1535, 900);
                Thread.Sleep(800);
            });
            Thread.Sleep(500);
            using var after = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "prefs.json")));
            var later = after.RootElement.GetProperty("values");
            Assert.Equal(7, later.GetProperty("keyNumberEggs").GetProperty("int").GetInt32());
            Assert.Equal(StartCoins + Price - 2 * 32, later.GetProperty("keyCoin").GetProperty("int").GetInt32());
            road.Note("eggs bought: " + road.Summary);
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

    /// <summary>A player past the first run with seven short cakes saved, none on sale.</summary>
    private static void SeedPlayer(string dataDir)
    {
        var cakes = new StringBuilder("{\"plateDatas\":[");
        for (int i = 0; i < Cakes; i++)
        {
            if (i > 0) cakes.Append(',');
            int seconds = i == Cakes - 1 ? SellSeconds : 80;
            cakes.Append(CultureInfo.InvariantCulture, $"{{\"ID\":{i},\"typeCake\":0,\"levelComplete\":1,\"price\":{Price},\"star\":2,\"typeSell\":0,");
            cakes.Append(CultureInfo.InvariantCulture, $"\"timeSecondSell\":{seconds},\"nameFilePlate\":\"plate\",\"nameFileFoot\":\"stand_1\",\"nameFileVip\":\"stand_2\",");
            cakes.Append("\"sliceCakeDatas\":[{\"typeSlice\":0,\"isCut\":1},{\"typeSlice\":1,\"isCut\":1},{\"typeSlice\":2,\"isCut\":0,\"indexBandage\":1}]}");
        }
        cakes.Append("]}");
        var values = new Dictionary<string, object>
        {
            ["keyCoin"] = StartCoins, ["keyNumberTutorial"] = 5, ["keySound"] = 0, ["keyTutorial"] = 0,
            ["keyPlateDatas"] = cakes.ToString(),
        };
        // Enough of everything, so no short ingredient moves before the eggs.
        foreach (var m in new[] { "Eggs", "Butter", "Oil", "Wheatflour", "Sugar", "Vanilla", "Milk", "Cornstarch", "Bakingpowder" })
            values["keyNumber" + m] = 5;
        using var file = File.Create(Path.Combine(dataDir, "prefs.json"));
        using var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("format", "CakeGame.Prefs");
        w.WriteNumber("version", 1);
        w.WriteNumber("count", values.Count);
        w.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            w.WriteStartObject(key);
            if (value is int n) w.WriteNumber("int", n);
            else w.WriteString("string", (string)value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
