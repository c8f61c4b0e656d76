using CakeGame.Engine;

namespace CakeGame.Tests.Decoration;

/// <summary>The photo booth without graphics: backdrops, effects, the entry's order and counters, the zoom bar, resizing.</summary>
public class PhotoBoothTests
{
    /// <summary>A store that refuses or fails every write, as a full disk does.</summary>
    internal sealed class FailingStore : IBoothPictureStore
    {
        public int Screenshots, SaveCakes;
        public SaveSystem.PictureWrite? Screenshot(string name) { Screenshots++; return (_, _, _) => "no space left on the device"; }
        public SaveSystem.PictureWrite? SaveCake(string name) { SaveCakes++; return (_, _, _) => throw new IOException("no space left on the device"); }
        public bool ScreenshotTaken(int n) => false;
        public bool SaveCakeTaken(int n) => false;
    }

    internal static TakeScreenShot Booth => EngineObject.FindObjectOfType<TakeScreenShot>()!;

    /// <summary>To the table, one stamp placed, Finish pressed.</summary>
    internal static void ToFinish(DecorKit k)
    {
        k.ToTable();
        var list = k.OpenCategory(TypeToggleStamp.Animal);
        k.Tap(list.items[0].transform);
        k.Seconds(0.5f);
        k.Tap(k.Menu.btFinishDesign!.transform);
        Assert.True(k.Menu.panelScrenshot!.activeInHierarchy);
    }

    /// <summary>Steps frames until <paramref name="done"/>, giving the worker real time (it encodes at its own pace).</summary>
    internal static bool Worker(DecorKit k, Func<bool> done, int maxMs = 60000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > maxMs) return false;
            k.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>The entry button pressed and the cake stored.</summary>
    internal static void Enter(DecorKit k)
    {
        k.Tap(Booth.btShowTakeScrenshot!.transform);
        Assert.True(k.Until(() => Booth.isCakeStored, 10f), "the cake was never stored");
        Assert.True(Worker(k, () => Booth.pendingWrites == 0), "the snapshot was never written");
        Assert.True(k.Until(() => !GameObject.Find("CanvasSavingCake"), 2f), "the saving overlay stayed");
    }

    [Fact]
    public void BackdropsCycleAndClampAndEffectsFollowOneIndexWhateverTheStartOrder()
    {
        using var k = new DecorKit();
        k.Step(2);
        var booth = Booth;
        var effects = booth.effectManager!;
        int tables = booth.checkTables.Count;
        Assert.True(tables >= 5);
        var posted = new List<int>();
        SceneManager.GetActiveScene().Events.RegisterListener(EventID.OnChangeBG, p => posted.Add((int)p!));
        booth.indexBG = tables - 2;
        booth.ClickChangeBG();
        booth.ClickChangeBG();
        Assert.Equal(new[] { tables - 1, 0 }, posted);
        Assert.True(booth.checkTables[0].activeSelf);
        Assert.Single(booth.checkTables, t => t.activeSelf);
        // A backdrop index beyond the tables (fewer tables than the forced first-cake one) shows the last table.
        booth.indexBG = 7;
        booth.checkTables.RemoveRange(3, tables - 3);
        booth.ChangeBG();
        Assert.Equal(2, booth.indexBG);
        Assert.Equal(2, posted[^1]);

        // One index: the booth reads the manager's; a change moves it by one, wrapping.
        effects.Reseed(new Random(3));
        int first = effects.index;
        Assert.Equal(first, booth.indexEffect);
        booth.ClickChangeEffect();
        Assert.Equal((first + 1) % effects.Effects.Count, booth.indexEffect);
        Assert.Single(effects.Effects, e => e.activeSelf);
        Assert.True(effects.Effects[booth.indexEffect].activeSelf);
        // Off: everything hidden, changes ignored; on again: the same effect back.
        int before = booth.indexEffect;
        booth.ClickOnOffEffect();
        Assert.False(booth.isOnEffect);
        Assert.False(effects.isOnEffect);
        Assert.All(effects.Effects, e => Assert.False(e.activeSelf));
        booth.ClickChangeEffect();
        Assert.Equal(before, booth.indexEffect);
        booth.ClickOnOffEffect();
        Assert.True(effects.Effects[before].activeSelf);
        Assert.Equal(booth.spriteOnEffect, booth.imageIconOnOffEffect!.sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBoothsStartChangeLandsTheSameWhicheverStartsFirst(bool managerFirst)
    {
        using var k = new DecorKit();
        k.Runtime.Build(() =>
        {
            var root = new GameObject("MoreEffects");
            var kids = Enumerable.Range(0, 4).Select(i => new GameObject("e" + i)).ToList();
            foreach (var kid in kids) kid.transform.SetParent(root.transform, false);
            EffectManager? manager = null;
            if (managerFirst) manager = root.AddComponent<EffectManager>();
            var booth = new GameObject("SecondBooth").AddComponent<TakeScreenShot>();
            if (!managerFirst) manager = root.AddComponent<EffectManager>();
            manager!.Effects.AddRange(kids);
            manager.Reseed(new Random(5));
            booth.effectManager = manager;
            return booth;
        });
        var m = EngineObject.FindObjectsOfType<EffectManager>().Single(e => e.gameObject.name == "MoreEffects");
        int drawn = new Random(5).Next(4);
        k.Step(2);
        // Both booths' start changes reach it once each, in whatever order the starts ran.
        Assert.Equal((drawn + 2) % 4, m.index);
        Assert.True(m.Effects[m.index].activeSelf);
    }

    [Fact]
    public void EnteringStoresOneRecordOnceSwitchesTheEffectsBackOnAndOnlyThenShowsHome()
    {
        using var k = new DecorKit();
        ToFinish(k);
        var booth = Booth;
        Assert.False(booth.isOnEffect); // Finish switched them off
        var prefs = k.Runtime.Prefs;
        int records = k.Gm.plateDatasObj.plateDatas.Count;
        k.Seconds(4.2f);
        Assert.False(k.Menu.btHome!.gameObject.activeSelf); // the cake is not stored yet
        int mark = k.Analytics.Count;

        // A two-finger press does nothing; the first real press counts, a second one does not.
        k.Input.PointerDown(1, new Vector2(900, 600));
        k.Step();
        k.Tap(booth.btShowTakeScrenshot!.transform);
        k.Input.PointerUp(1, new Vector2(900, 600));
        k.Step(2);
        Assert.False(booth.screnshotUI!.activeSelf);
        k.Tap(booth.btShowTakeScrenshot!.transform);
        booth.ClickShowScrenshot();
        Assert.True(booth.screnshotUI.activeSelf);
        Assert.False(booth.btShowTakeScrenshot.interactable);
        Assert.False(booth.canvas!.activeSelf); // hidden while the snapshot is taken
        Assert.True(GameObject.Find("CanvasSavingCake"));
        Assert.True(k.Until(() => booth.isCakeStored, 5f));
        Assert.True(k.Until(() => k.Menu.btHome.gameObject.activeSelf, 1f));
        k.Seconds(1.2f);
        Assert.False(GameObject.Find("CanvasSavingCake"));
        Assert.False(booth.btShowTakeScrenshot);

        Assert.Equal(records + 1, k.Gm.plateDatasObj.plateDatas.Count);
        Assert.Equal(1, prefs.GetInt(MyConstant.keyNumberScrenshotSaveCake, 0));
        Assert.Equal(1, k.Gm.plateDatasObj.plateDatas[^1].indexSaveScrenshot);
        Assert.True(booth.isOnEffect);
        Assert.True(booth.canvas.activeSelf);
        Assert.Equal(new[] { "cake_CakeShort_deco_btn_On_Effect" }, k.Analytics.Skip(mark));
        // Finish had sent the switch off before.
        Assert.Contains("cake_CakeShort_deco_btn_Off_Effect", k.Analytics.Take(mark));
        // The snapshot is written on a worker as 1.png; without graphics there is no picture, logged, and the record is kept all the same.
        Assert.True(Worker(k, () => booth.pendingWrites == 0));
        var snapshot = Path.Combine(k.Cut.DataPath, "Screnshots_SaveCake", "1.png");
        Assert.True(File.Exists(snapshot) || k.Cut.Logs.Any(l => l.level == LogLevel.Warning && l.text.Contains("stored without")));
        // The stored list on disk holds the record (the store was saved).
        k.Runtime.Prefs.WaitForWrites();
        var stored = File.ReadAllText(Path.Combine(k.Cut.DataPath, "prefs.json"));
        Assert.Contains(MyConstant.keyNumberScrenshotSaveCake, stored);
    }

    [Fact]
    public void TheZoomBarRunsFromFiveToTwoAndAHalf()
    {
        using var k = new DecorKit();
        k.Step(2);
        var booth = Booth;
        var cam = booth.camera!;
        foreach (var (value, size) in new[] { (0f, 5f), (0.4f, 4f), (1f, 2.5f) })
        {
            booth.scrollbarZoom!.value = value;
            booth.ScrollbarCallback(value);
            Assert.Equal(size, cam.orthographicSize, 3);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 4.9f)]
    [InlineData(1280, 720, 4.9f)]
    [InlineData(1440, 1080, 5.7f)] // 4:3: capped
    [InlineData(1280, 800, 5.444f)]
    public void TheWidestViewFollowsTheScreensShape(int w, int h, float size) =>
        Assert.Equal(size, BoothHooks.WidestSize(w / (float)h), 2);

    [Fact]
    public void AFailedWriteKeepsTheRaisedCounterStoresTheRecordSaysSoAndTheBoothGoesOn()
    {
        using var k = new DecorKit();
        ToFinish(k);
        var booth = Booth;
        var store = new FailingStore();
        booth.store = store;
        // A screenshot to save even without graphics.
        booth.textureScreen = new Texture(8, 8);
        Enter(k);
        Assert.Equal(1, k.Runtime.Prefs.GetInt(MyConstant.keyNumberScrenshotSaveCake, 0));
        Assert.Equal(1, k.Gm.plateDatasObj.plateDatas[^1].indexSaveScrenshot);
        booth.ClickSave();
        Assert.True(Worker(k, () => booth.pendingWrites == 0));
        Assert.Equal(1, store.Screenshots);
        Assert.Equal(1, k.Runtime.Prefs.GetInt(MyConstant.keyNumberScrenshot, 0));
        var notice = LanguageTexts.GetValue(PhotoBooth.TermSaveFailed);
        Assert.Contains(k.Cut.Logs, l => l.text.Contains(notice));
        Assert.Contains(k.Cut.Logs, l => l.level == LogLevel.Error && l.text.Contains("no space left"));
        // The next save takes the next number: numbers are never reused.
        booth.ClickSave();
        Assert.True(Worker(k, () => booth.pendingWrites == 0));
        Assert.Equal(2, k.Runtime.Prefs.GetInt(MyConstant.keyNumberScrenshot, 0));
        Assert.True(k.Menu.btHome!.gameObject.activeSelf || k.Until(() => k.Menu.btHome.gameObject.activeSelf, 5f));
    }

    [Fact]
    public void ScreenshotNamesJoinTheCounterGradeAndStars()
    {
        Assert.Equal("7_3_4", TakeScreenShot.ScreenshotName(7, LevelComplete.Perfect, 4));
        Assert.Equal("8_3_4", TakeScreenShot.ScreenshotName(8, LevelComplete.Perfect, 4));
        Assert.Equal("5_2_3", TakeScreenShot.ScreenshotName(5, LevelComplete.Great, 3));
    }

    // ------------------------------------------------------------------ ResizeTexture
    private static Texture Ramp(int w, int h)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x * 255 / Math.Max(1, w - 1), y * 255 / Math.Max(1, h - 1), 100, 255));
        return t;
    }

    [Theory]
    [InlineData(10, 10, 0.5f, 5, 5)]
    [InlineData(5, 3, 0.5f, 2, 2)]     // 2.5 -> 2 and 1.5 -> 2: halves to even
    [InlineData(7, 7, 0.5f, 4, 4)]     // 3.5 -> 4
    [InlineData(1, 1, 0.3f, 1, 1)]     // never below one pixel
    [InlineData(4, 2, 2f, 8, 4)]
    [InlineData(1920, 1080, 0.5f, 960, 540)]
    public void ResizeTextureSizesRoundHalvesToEven(int w, int h, float scale, int ew, int eh)
    {
        foreach (var mode in Enum.GetValues<TakeScreenShot.ImageFilterMode>())
        {
            var r = TakeScreenShot.ResizeTexture(new Texture(w, h), mode, scale);
            Assert.Equal((ew, eh), (r.width, r.height));
        }
    }

    [Theory]
    [InlineData(TakeScreenShot.ImageFilterMode.Nearest)]
    [InlineData(TakeScreenShot.ImageFilterMode.Biliner)]
    [InlineData(TakeScreenShot.ImageFilterMode.Average)]
    public void AHalvingSamplesTheCentreOfEachCellNotItsCorner(TakeScreenShot.ImageFilterMode mode)
    {
        // Left half black, right half white, 4 wide: the two target pixels must be black and white,
        // and a mirror of the source gives the mirror of the result (no drift towards one corner).
        var src = new Texture(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) src.SetPixel(x, y, x < 2 ? new Color(0, 0, 0, 255) : new Color(255, 255, 255, 255));
        var r = TakeScreenShot.ResizeTexture(src, mode, 0.5f);
        Assert.Equal((2, 1), (r.width, r.height));
        var left = r.GetPixel(0, 0);
        var right = r.GetPixel(1, 0);
        Assert.True(left.R < 128 && right.R > 127, $"{mode}: {left} {right}");
        Assert.Equal(255, left.R + right.R); // symmetric about the middle
    }

    [Fact]
    public void AverageTakesTheMeanOfTheCoveredPixelsAndUpscalesKeepEdges()
    {
        var src = new Texture(2, 2);
        src.SetPixel(0, 0, new Color(0, 0, 0, 255));
        src.SetPixel(1, 0, new Color(100, 0, 0, 255));
        src.SetPixel(0, 1, new Color(200, 0, 0, 255));
        src.SetPixel(1, 1, new Color(100, 0, 0, 255));
        var avg = TakeScreenShot.ResizeTexture(src, TakeScreenShot.ImageFilterMode.Average, 0.5f);
        Assert.Equal(100, avg.GetPixel(0, 0).R);
        var ramp = Ramp(8, 8);
        var up = TakeScreenShot.ResizeTexture(ramp, TakeScreenShot.ImageFilterMode.Biliner, 2f);
        Assert.Equal(ramp.GetPixel(0, 0), up.GetPixel(0, 0));
        Assert.Equal(ramp.GetPixel(7, 7), up.GetPixel(15, 15));
        var near = TakeScreenShot.ResizeTexture(ramp, TakeScreenShot.ImageFilterMode.Nearest, 2f);
        Assert.Equal(ramp.GetPixel(3, 5), near.GetPixel(7, 11));
    }
}
