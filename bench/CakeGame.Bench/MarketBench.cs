using System.Diagnostics;
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame.Bench;

/// <summary>
/// The market's Sell page with 60 saved cakes, a third of them on sale: the frame that opens the market
/// for the first time (where the list is built), then steady frames with the clocks running.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene market
/// </summary>
public static class MarketBench
{
    public const string Name = "market";
    public const int Cakes = 60;

    public static (double[] ms, long[] bytes) Run(int frames, int width, int height, List<string> notes)
    {
        using var play = new ScenePlay(MyConstant.sceneMainMenu, width, height);
        play.Arrive(settleSeconds: 1f);
        var gm = Gamemanager.instance;
        var types = new[] { TypeCake.CakeShort, TypeCake.CakeRotund, TypeCake.Cake3Floor, TypeCake.CakeWedding };
        int[] slices = { 3, 4, 9, 4 };
        for (int i = 0; i < Cakes; i++)
        {
            int t = i % 4;
            var d = new PlateData
            {
                ID = i, typeCake = (int)types[t], price = 80 + i, levelComplete = i % 4, star = 1 + i % 4,
                typeSell = i % 3 == 0 ? (int)TypeSell.Selling : (int)TypeSell.New, timeSecondSell = 100_000,
                timeSellSave = TimeStampText.Now(), nameFilePlate = "plate", nameFileFoot = "stand_1", nameFileVip = "stand_2",
                showFootVip = i % 5 == 0 ? 1 : 0,
            };
            for (int s = 0; s < slices[t]; s++)
                d.sliceCakeDatas.Add(new SliceCakeData { typeSlice = s, isCut = s % 2, isShowCream = 1, indexBandage = s, stateAfterGrill = i % 4 });
            gm.plateDatasObj.plateDatas.Add(d);
        }
        var hub = EngineObject.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("no hub");

        play.Finish();
        long t0 = Stopwatch.GetTimestamp();
        hub.ShowMarketOnSellTab();
        play.Step(); // the market starts and builds its list
        play.Finish();
        double open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < 120; i++) play.Step(); // the slide in and the first clock ticks
        var (ms, bytes) = play.Measure(frames);

        // The list alone, built again as the next hub visit builds it (its pictures already loaded).
        var list = EngineObject.FindObjectOfType<ScrollCakeSell>() ?? throw new InvalidOperationException("no sale list");
        foreach (var item in list.itemSells) EngineObject.Destroy(item.gameObject);
        play.Step();
        play.Finish();
        long t1 = Stopwatch.GetTimestamp();
        list.AddItems();
        double build = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        notes.Add(string.Create(CultureInfo.InvariantCulture,
            $"market: first open with {Cakes} saved cakes (start, list, first pictures): {open:F2} ms; the list of {Cakes} built again: {build:F2} ms"));
        return (ms, bytes);
    }
}
