/*
 * Covers what Gamemanager does as it wakes: it loads wallet, stock, equipment and settings from
 * PlayerPrefs, writes defaults for absent keys and fits the layout to the screen. The order
 * matters in each test: create the runtime, store the preferences, then call Boot, because the
 * manager reads them while waking. The tests then compare both its fields and the stored keys. The
 * first manager stays the instance across scene loads, and a later one removes itself.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Core;

public class GamemanagerStartupTests
{
    private static readonly string[] StockKeys =
    {
        MyConstant.keyNumberEggs, MyConstant.keyNumberButter, MyConstant.keyNumberOil, MyConstant.keyNumberWheatflour,
        MyConstant.keyNumberSugar, MyConstant.keyNumberVanilla, MyConstant.keyNumberMilk, MyConstant.keyNumberCornstarch,
        MyConstant.keyNumberBakingpowder,
    };

    [Fact]
    public void FirstLaunchFromAnEmptyStoreWritesTheDefaults()
    {
        using var t = new CoreTestRuntime();
        var heard = new List<object?>();
        // Registered before Boot, because the event is posted while the manager wakes; the single
        // entry at the end shows it is posted once.
        t.Runtime.ActiveScene.Events.RegisterListener(EventID.OnSetTypeCake, heard.Add);

        var gm = t.Boot();

        Assert.Same(gm, Gamemanager.instance);
        Assert.Equal((20, 2), (gm.coins, gm.diamond));
        // The diamond key is given as its literal stored text, which has no final d. Changing that
        // text would lose the diamonds players have saved.
        Assert.Equal((20, 2), (PlayerPrefs.GetInt(MyConstant.keyCoin), PlayerPrefs.GetInt("keyDiamon")));
        foreach (var k in StockKeys) Assert.Equal(1, PlayerPrefs.GetInt(k));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 },
            Enum.GetValues<BakingMaterial>().Select(gm.GetNumberBakingMaterial));
        Assert.Equal((TypeItemHouse.Bakery0, TypeItemHouse.Minigame0), (gm.typeBakeryHouse, gm.typeMinigameHouse));
        Assert.Equal((TypeItemTool.EggWhisk0, TypeItemTool.Oven0), (gm.typeEggWhisk, gm.typeOven));
        Assert.Empty(gm.plateDatasObj.plateDatas);
        // The fallback text tells a stored empty string from a missing key.
        Assert.Equal("", PlayerPrefs.GetString(MyConstant.keyPlateDatas, "absent"));
        Assert.Equal(0, gm.numberGiftWeek);
        foreach (var k in new[] { MyConstant.keyBakeryHouseIndexNow, MyConstant.keyMinigameHouseIndexNow, MyConstant.keyNumberGiftWeek })
            Assert.True(PlayerPrefs.HasKey(k) && PlayerPrefs.GetInt(k, -1) == 0, k);
        // The settings hold their defaults before the settings menu was ever opened: sound is on.
        Assert.Equal((1, 1, 0), (PlayerPrefs.GetInt(MyConstant.keySound, -1), PlayerPrefs.GetInt(MyConstant.keyTutorial, -1), PlayerPrefs.GetInt(MyConstant.keyWeather, -1)));
        Assert.Equal(Weather.Pink, gm.weather);
        foreach (var type in Enum.GetValues<TypeTopper>())
            Assert.Equal("{\"listUnlock\":[1,1,1,1,1,0,0],\"listPrice\":[0,1,2,3,4,5,6]}", PlayerPrefs.GetString(InfoTypeTopper.KeyOf(type)));
        Assert.Equal(TypeCake.CakeShort, gm.typeCake);
        Assert.Same(gm.cake, Assert.Single(heard));
    }

    [Fact]
    public void LaterLaunchOverwritesNoPresentKeyEvenZeroOrEmpty()
    {
        using var t = new CoreTestRuntime();
        // The values differ from the first-launch defaults wherever a default is written, so a key
        // that is overwritten shows up.
        var ints = new Dictionary<string, int>
        {
            [MyConstant.keyCoin] = 0, [MyConstant.keyDiamond] = 0,
            [MyConstant.keyBakeryHouseIndexNow] = 2, [MyConstant.keyMinigameHouseIndexNow] = 1, [MyConstant.keyNumberGiftWeek] = 3,
            [MyConstant.keyUseBakery0] = 0, [MyConstant.keyUseMinigame0] = 0,
            [MyConstant.keySound] = 0, [MyConstant.keyTutorial] = 0, [MyConstant.keyWeather] = 2,
        };
        foreach (var k in StockKeys) ints[k] = 0;
        var texts = new Dictionary<string, string> { [MyConstant.keyPlateDatas] = "" };
        // Two unlock flags and no prices do not match the seven toppers Boot reports, so the text
        // would change if the manager completed or rewrote it.
        foreach (var type in Enum.GetValues<TypeTopper>()) texts[InfoTypeTopper.KeyOf(type)] = "{\"listUnlock\":[0,1],\"listPrice\":[]}";
        foreach (var (k, v) in ints) PlayerPrefs.SetInt(k, v);
        foreach (var (k, v) in texts) PlayerPrefs.SetString(k, v);

        var gm = t.Boot();

        foreach (var (k, v) in ints) Assert.True(PlayerPrefs.GetInt(k, -99) == v, $"{k} changed");
        foreach (var (k, v) in texts) Assert.True(PlayerPrefs.GetString(k) == v, $"{k} changed");
        Assert.Equal((0, 0, 3, Weather.Viollet), (gm.coins, gm.diamond, gm.numberGiftWeek, gm.weather));
        Assert.All(Enum.GetValues<BakingMaterial>(), m => Assert.Equal(0, gm.GetNumberBakingMaterial(m)));
        // No use key holds 1: the fields keep the values they start with.
        Assert.Equal((TypeItemHouse.Bakery0, (TypeItemHouse)0), (gm.typeBakeryHouse, gm.typeMinigameHouse));
    }

    /// <summary>
    /// The popup shrinks only on screens wider than 16:9, by 16:9 divided by the screen's ratio:
    /// 2960 by 1440 is about 2.056, and 1.778 / 2.056 gives 0.8649. Narrower screens keep scale 1.
    /// The tablet layout starts below a ratio of 1.4, so 2048 by 1536 at 1.33 has it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, false)]
    [InlineData(2048, 1536, 1f, true)]
    [InlineData(2960, 1440, 0.8648649f, false)]
    [InlineData(1024, 768, 1f, true)]
    [InlineData(1400, 1000, 1f, false)] // exactly 1.4 is not narrow
    [InlineData(1000, 1000, 1f, true)]
    public void ScreenSizeSetsPopupScaleAndTabletLayout(int width, int height, float scale, bool ipad)
    {
        using var t = new CoreTestRuntime(screenWidth: width, screenHeight: height);
        var gm = t.Boot();
        Assert.Equal(scale, gm.scalePopup, 6);
        Assert.Equal(ipad, gm.isIpadSize);
    }

    /// <summary>
    /// Each of the four kinds is settled by itself: with Oven20 and Oven60 both at 1 the oven is
    /// Oven60, and a kind with no use key at 1 gets its item numbered 0. The order in which the
    /// keys are stored plays no part.
    /// </summary>
    [Theory]
    [InlineData(new[] { "keyUseBakery1", "keyUseBakery3" }, TypeItemHouse.Bakery3, TypeItemHouse.Minigame0, TypeItemTool.EggWhisk0, TypeItemTool.Oven0)]
    [InlineData(new[] { "keyUseMinigame2", "keyUseEggWhisk40" }, TypeItemHouse.Bakery0, TypeItemHouse.Minigame2, TypeItemTool.EggWhisk40, TypeItemTool.Oven0)]
    [InlineData(new[] { "keyUseOven20", "keyUseOven60", "keyUseEggWhisk20", "keyUseEggWhisk60" }, TypeItemHouse.Bakery0, TypeItemHouse.Minigame0, TypeItemTool.EggWhisk60, TypeItemTool.Oven60)]
    [InlineData(new[] { "keyUseOven40", "keyUseMinigame3", "keyUseBakery2" }, TypeItemHouse.Bakery2, TypeItemHouse.Minigame3, TypeItemTool.EggWhisk0, TypeItemTool.Oven40)]
    public void UseKeysAtOneChooseTheEquipmentTheHigherWins(string[] keysAtOne, TypeItemHouse bakery, TypeItemHouse minigame, TypeItemTool whisk, TypeItemTool oven)
    {
        using var t = new CoreTestRuntime();
        foreach (var k in keysAtOne) PlayerPrefs.SetInt(k, 1);
        var gm = t.Boot();
        Assert.Equal((bakery, minigame, whisk, oven), (gm.typeBakeryHouse, gm.typeMinigameHouse, gm.typeEggWhisk, gm.typeOven));
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstKeepsItsState()
    {
        using var t = new CoreTestRuntime();
        SceneManager.Register("CoreTests.Startup.Next", _ => { });
        var first = t.Boot();
        first.UpdateCoin(5);
        first.scoreCatchCake = 4;
        int posts = 0;
        t.Runtime.ActiveScene.Events.RegisterListener(EventID.OnSetTypeCake, _ => posts++);

        // The odd starting sum would show in the coins if the second manager ran its startup; the
        // first must stay at 20 + 5 = 25.
        var second = t.Boot(configure: g => g.numberCoinBegin = 999);
        t.Step();

        Assert.Same(first, Gamemanager.instance);
        // The variable still holds the object, so this relies on the engine's own comparison,
        // which counts a destroyed object as null; Assert.Null would look at the reference alone.
        Assert.True(second == null);
        Assert.Equal((25, 4, 0), (first.coins, first.scoreCatchCake, posts));

        t.Runtime.LoadSceneNow("CoreTests.Startup.Next");
        // The first manager outlives the scene it was built in, so its state carries on into the
        // next one.
        Assert.True(first != null);
        Assert.Same(first, Gamemanager.instance);
    }

    [Fact]
    public void StoredNumbersThatDoNotParseReadAsAbsentWithALogLine()
    {
        using var t = new CoreTestRuntime();
        PlayerPrefs.SetString(MyConstant.keyCoin, "lots");
        PlayerPrefs.SetString(MyConstant.keyNumberEggs, "3 eggs");
        PlayerPrefs.SetString(MyConstant.keyWeather, "blue");

        var gm = t.Boot();

        // Text that merely starts with a number is not read as that number: "3 eggs" gives the
        // default stock of 1, not 3.
        Assert.Equal((20, 1, Weather.Pink), (gm.coins, gm.numberEggs, gm.weather));
        // The default also replaces the unreadable text in the store, so the next launch finds a
        // proper number.
        Assert.Equal(20, PlayerPrefs.GetInt(MyConstant.keyCoin));
        Assert.True(t.Logged(LogLevel.Warning, "'keyCoin' holds no whole number"));
        Assert.True(t.Logged(LogLevel.Warning, "'keyNumberEggs' holds no whole number"));
    }

    [Fact]
    public void AStoredThemeOutsideTheThemesFallsBackToPink()
    {
        using var t = new CoreTestRuntime();
        // Unlike the text above, 9 is a proper number and passes the parsing; it is refused
        // because no theme has it.
        PlayerPrefs.SetInt(MyConstant.keyWeather, 9);
        var gm = t.Boot();
        Assert.Equal(Weather.Pink, gm.weather);
        Assert.True(t.Logged(LogLevel.Warning, "theme 9"));
    }

    [Fact]
    public void ResetValueScoreClearsTheSixStepScores()
    {
        using var t = new CoreTestRuntime();
        var gm = t.Boot();
        (gm.scoreChooseBaking, gm.scoreGrilledCake, gm.scoreCutCake, gm.scoreCatchCake, gm.scoreSpreadCream, gm.scoreKillCrockroach) = (1, 2, 3, 4, 5, 6);
        gm.ReSetValueScore();
        Assert.Equal((0, 0, 0, 0, 0, 0), (gm.scoreChooseBaking, gm.scoreGrilledCake, gm.scoreCutCake, gm.scoreCatchCake, gm.scoreSpreadCream, gm.scoreKillCrockroach));
    }
}
