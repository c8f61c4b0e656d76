using System.Diagnostics;
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame.Bench;

/// <summary>
/// The market's Sell page with 60 saved cakes, a third of them on sale: the frame that opens the market
/// for the first time (where the list is built), then steady frames with the clocks running, and the
/// steady frame taken apart (drawn alone, stepped alone). With --capture DIR the page is saved as PNGs
/// at the top, middle and bottom of its list and with the Buy page in front, to look at or compare; with
/// --data DIR a data folder holding the 60 cakes is written for the game in its window.
///   dotnet run -c Release --project bench/CakeGame.Bench -- scenes --scene market [--window 1280x720] [--capture DIR] [--data DIR]
/// </summary>
public static class MarketBench
{
    public const string Name = "market";
    public const int Cakes = 60;

    public static (double[] ms, long[] bytes, Overdraw fill) Run(int frames, int width, int height, Microsoft.Xna.Framework.Point? window, List<string> notes, string? captureDir = null, string? dataDir = null)
    {
        using var play = new ScenePlay(MyConstant.sceneMainMenu, width, height, window);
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
        if (dataDir is not null) SaveDataFolder(play, dataDir, notes);
        var hub = EngineObject.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("no hub");

        play.Finish();
        long t0 = Stopwatch.GetTimestamp();
        hub.ShowMarketOnSellTab();
        play.Step(); // the market starts and builds its list
        play.Finish();
        double open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < 120; i++) play.Step(); // the slide in and the first clock ticks
        var (ms, bytes) = play.Measure(frames);
        var fill = Overdraw.Of(play);
        var (draw, step, drawCalls) = Parts(play, frames);

        // The list alone, built again as the next hub visit builds it (its pictures already loaded).
        var list = EngineObject.FindObjectOfType<ScrollCakeSell>() ?? throw new InvalidOperationException("no sale list");
        foreach (var item in list.itemSells) EngineObject.Destroy(item.gameObject);
        play.Step();
        play.Finish();
        long t1 = Stopwatch.GetTimestamp();
        list.AddItems();
        double build = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        if (captureDir is not null) Capture(play, list, captureDir, notes);
        notes.Add(string.Create(CultureInfo.InvariantCulture,
            $"market: first open with {Cakes} saved cakes (start, list, first pictures): {open:F2} ms; the list of {Cakes} built again: {build:F2} ms; the steady frame drawn alone (no step, GPU finished) median {draw:F2} ms in {drawCalls} draw calls, stepped alone (no drawing) {step:F2} ms"));
        return (ms, bytes, fill);
    }

    /// <summary>
    /// The cakes stored and the play's data folder copied to <paramref name="dir"/>: the game started with it
    /// (CAKEGAME_DATA_DIR) has the 60 cakes, the hub's tutorials done.
    /// </summary>
    private static void SaveDataFolder(ScenePlay play, string dir, List<string> notes)
    {
        PlayerPrefs.SetInt(MyConstant.keyNumberTutorial, 5);
        PlayerPrefs.SetInt(MyConstant.keyTutorialSellCakeFinish, 1);
        Gamemanager.instance.plateDatasObj.Save();
        foreach (var file in Directory.GetFiles(play.DataPath, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(play.DataPath, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        notes.Add($"market: a data folder with {Cakes} saved cakes written to {dir}");
    }

    /// <summary>The Sell page at the top, the middle and the bottom of its list, as PNGs to look at or compare.</summary>
    private static void Capture(ScenePlay play, ScrollCakeSell list, string dir, List<string> notes)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, at) in new[] { ("top", 1f), ("middle", 0.5f), ("bottom", 0f) })
        {
            list.scroll!.verticalNormalizedPosition = at;
            list.scroll.velocity = Microsoft.Xna.Framework.Vector2.Zero;
            for (int i = 0; i < 60; i++) play.Step(); // the selling cakes' rise
            play.Finish();
            var path = Path.Combine(dir, $"market-{name}.png");
            play.SavePng(path);
            notes.Add("market: captured " + path);
        }
        // The Buy page in front, the Sell page with its cakes behind it.
        EngineObject.FindObjectOfType<MenuMarket>()!.ClickBtTabBuy();
        for (int i = 0; i < 60; i++) play.Step();
        play.Finish();
        var buy = Path.Combine(dir, "market-buy.png");
        play.SavePng(buy);
        notes.Add("market: captured " + buy);
    }

    /// <summary>The frame taken apart: drawn again without a step (GPU finished), and stepped without drawing.</summary>
    private static (double draw, double step, int drawCalls) Parts(ScenePlay play, int frames)
    {
        var ms = new double[Math.Max(1, frames / 2)];
        play.Finish();
        for (int i = 0; i < ms.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            play.DrawFrame();
            play.Finish();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(ms);
        double draw = SceneBench.Percentile(ms, 0.5);
        int calls = play.Runtime.GetSystem<RenderSystem>().DrawCalls;
        for (int i = 0; i < ms.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            play.Runtime.Step(ScenePlay.Dt);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(ms);
        return (draw, SceneBench.Percentile(ms, 0.5), calls);
    }
}
