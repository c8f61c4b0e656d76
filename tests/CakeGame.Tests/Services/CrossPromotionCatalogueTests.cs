/*
 * Feeds hand-written JSON to the catalogue reader and hand-made catalogues to the weight manager,
 * then compares the results. The parsing tests go through Read, which supplies fixed store links
 * and, where wanted, a list that collects the reader's log lines. The weight tests first make a
 * GameTestRuntime, then a manager, then call Init, because the manager picks up its stored weights
 * from PlayerPrefs when it is created. What survives from one manager to the next does so through
 * those PlayerPrefs keys. The last test covers the click log, which must read from any text
 * without throwing.
 */
using CakeGame.Engine;
using com.vesko.utils.crosspromotion;

namespace CakeGame.Tests.Services;

public class CrossPromotionCatalogueTests
{
    /// <summary>
    /// The first address gets "?id=" and the package name appended; the second is used whole, as
    /// the maker's page.
    /// </summary>
    private static readonly MoreGame.Links Links = new("https://store.example/details", "https://store.example/dev?id=Maker");

    /// <summary>
    /// Without a list the lines go to a throwaway one, so a test that ignores logging needs no
    /// extra argument.
    /// </summary>
    private static MoreGame? Read(string json, List<string>? log = null) => MoreGame.Read(json, Links, (log ?? new()).Add);

    /// <summary>
    /// Joins raw entries unchecked, so a row may pass something that is not an object, such as a
    /// bare JSON string.
    /// </summary>
    private static string Items(params string[] items) => "{\"English\":{\"items\":[" + string.Join(",", items) + "]}}";

    /// <summary>
    /// A missing, mistyped or ill-formed name, anim or package drops the entry. A bad startWeight
    /// costs just the weight: "12" and "-3" are read from text, while "7x", 2.5 and true give 0.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a"}""", true, 0)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a","startWeight":7}""", true, 7)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a","startWeight":"12"}""", true, 12)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a","startWeight":"-3"}""", true, -3)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a","startWeight":"7x"}""", true, 0)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a","startWeight":2.5}""", true, 0)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a","startWeight":true}""", true, 0)]
    [InlineData("""{"anim":"A1","downloadAndroid":"com.m.a"}""", false, 0)]
    [InlineData("""{"name":"A","downloadAndroid":"com.m.a"}""", false, 0)]
    [InlineData("""{"name":"A","anim":"A1"}""", false, 0)]
    [InlineData("""{"name":"A","anim":"../up","downloadAndroid":"com.m.a"}""", false, 0)]
    [InlineData("""{"name":"A","anim":"a b","downloadAndroid":"com.m.a"}""", false, 0)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":"com.m.a&x=1"}""", false, 0)]
    [InlineData("""{"name":"A","anim":"A1","downloadAndroid":""}""", false, 0)]
    [InlineData("""{"name":5,"anim":"A1","downloadAndroid":"com.m.a"}""", false, 0)]
    [InlineData("\"just text\"", false, 0)]
    public void EntriesAreKeptOrDroppedWithALine(string entry, bool kept, int weight)
    {
        // The reader must still return a catalogue when its one entry is dropped, hence the "!" on
        // the result.
        var log = new List<string>();
        var game = Read(Items(entry), log)!;
        Assert.Equal(kept ? 1 : 0, game.ItemPromotionalWalls.Count);
        if (kept) Assert.Equal(weight, game.ItemPromotionalWalls[0].StartWeight);
        // Silence is expected for a kept entry whose weight was read or not given. For "7x" the
        // weight is 0 although startWeight is present, so clean is false and a line must have been
        // logged. A new row with a plain startWeight of 0 would not fit this formula.
        bool clean = kept && (weight != 0 || !entry.Contains("startWeight"));
        Assert.Equal(clean, log.Count == 0);
    }

    /// <summary>
    /// A null count stands for no catalogue at all, 0 for a catalogue with an empty list. The first
    /// row has items but no English section around them, which is not enough.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[]}""", null)]
    [InlineData("not json", null)]
    [InlineData("[]", null)]
    [InlineData("""{"English":{}}""", 0)]
    [InlineData("""{"English":{"items":"x"}}""", 0)]
    [InlineData("""{"English":{"items":[]}}""", 0)]
    public void WithoutEnglishThereIsNoCatalogueAndWithoutItemsNoEntries(string json, int? entries)
    {
        Assert.Equal(entries, Read(json)?.ItemPromotionalWalls.Count);
    }

    [Fact]
    public void LinksPointAtTheStoreOrTheMakersPageAndAreEscaped()
    {
        // An entry called Icon leads to the maker's page and its own package name is not used; the
        // other one gets a details link.
        var game = Read(Items("""{"name":"Icon","anim":"Icon","downloadAndroid":"com.m.icon"}""",
            """{"name":"Foxy","anim":"Foxy","downloadAndroid":"com.m.foxy_1"}"""))!;
        Assert.Equal("https://store.example/dev?id=Maker", game.ItemPromotionalWalls[0].DownloadLink);
        Assert.Equal("https://store.example/details?id=com.m.foxy_1", game.ItemPromotionalWalls[1].DownloadLink);
        // No store address set: nothing to open.
        var bare = MoreGame.Read(Items("""{"name":"Foxy","anim":"Foxy","downloadAndroid":"com.m.foxy"}"""), log: _ => { })!;
        Assert.Equal("", bare.ItemPromotionalWalls[0].DownloadLink);
    }

    [Fact]
    public void ConfigMembersFallBackToTheirDefaultsOneByOne()
    {
        var log = new List<string>();
        // Text "3" and the number -2 are accepted. "x" and 1.5 are not whole numbers and the fifth
        // member is absent, so those three take -30, 30 and -30.
        var game = Read("""{"English":{"items":[]},"config":{"numberOfShownItems":"3","showWeightToReduce":-2,"clickWeightToReduce":"x","consecutiveShowTimeToMassReduce":1.5}}""", log)!;
        var c = game.CrossPromotionConfig!;
        Assert.Equal((3, -2, -30, 30, -30),
            (c.NumberOfShownItems, c.ShowWeightToReduce, c.ClickWeightToReduce, c.ConsecutiveShowTimeToMassReduce, c.ConsecutiveShowWeightToReduce));
        // Matches the three members that fell back to a default.
        Assert.Equal(3, log.Count);
        // With no config section the property stays null instead of holding a set of defaults.
        Assert.Null(Read(Items())!.CrossPromotionConfig);
    }

    // ------------------------------------------------------------------ weights

    private static MoreGame Catalogue(params (string name, int start)[] apps) => new()
    {
        ItemPromotionalWalls = apps.Select(a => new ItemPromotionalWall { Name = a.name, Anim = a.name, StartWeight = a.start }).ToList(),
    };

    /// <summary>
    /// Adding the component is enough to load the stored weights, so PlayerPrefs must be prepared
    /// before this call and the runtime must exist already.
    /// </summary>
    private static CrossPromotionWeightManager NewManager() =>
        new GameObject("CrossPromotionWeightManager").AddComponent<CrossPromotionWeightManager>();

    [Fact]
    public void SeedingHappensOnTheFirstRunAndAgainAfterNewerMaterial()
    {
        using var t = new GameTestRuntime();
        var m = NewManager();
        // First run: the start weights are copied, then both the seeded flag and the version they
        // were seeded for are stored as 1. The ShowGame below lifts A from 5 to 6, which tells a
        // kept weight from a reseeded one.
        m.Init(Catalogue(("A", 5), ("B", 0)));
        Assert.Equal((5, 0), (m.GetWeight("A"), m.GetWeight("B")));
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("CROSS_PROMOTION_INIT"), PlayerPrefs.GetInt("CROSS_PROMOTION_VERSION")));
        m.ShowGame("A");
        // A later read with another catalogue keeps the weights; apps not in the list weigh 0.
        m.Init(Catalogue(("A", 50), ("C", 9)));
        Assert.Equal((6, 0), (m.GetWeight("A"), m.GetWeight("C")));
        // A new hub load reads the stored list again.
        EngineObject.Destroy(m.gameObject);
        // The step lets the destruction take effect before a second manager is made.
        t.Step();
        var again = NewManager();
        // Asked before Init, so the 6 can come from nowhere but the stored list.
        Assert.Equal(6, again.GetWeight("A"));
        // Material version 2 was unpacked: seeded afresh.
        PlayerPrefs.SetInt("crossPromotionVersion", 2);
        // Two keys are compared here: crossPromotionVersion is that of the unpacked material,
        // CROSS_PROMOTION_VERSION that of the last seeding. 2 against 1 seeds again, and the
        // second key then becomes 2.
        again.Init(Catalogue(("A", 50), ("C", 9)));
        Assert.Equal((50, 9, 2), (again.GetWeight("A"), again.GetWeight("C"), PlayerPrefs.GetInt("CROSS_PROMOTION_VERSION")));
        // Pins the stored text exactly, with member names and order, since later runs read it
        // back. B is gone and A's count of shows is back at 0.
        Assert.Equal("""[{"GameName":"A","Weight":50,"ConsecutiveShownTime":0},{"GameName":"C","Weight":9,"ConsecutiveShownTime":0}]""",
            PlayerPrefs.GetString("CROSS_PROMOTION_WEIGHT"));
    }

    /// <summary>
    /// Settings are subtracted, so the default of -30 adds 30. In the last row the shows give -2,
    /// then -4 with the count at 2, past the limit of 1: another -10 makes -14 and resets the
    /// count. The third show ends at -16 with count 1.
    /// </summary>
    [Theory]
    [InlineData(1, null, 1, 1)]
    [InlineData(30, null, 30, 30)]
    [InlineData(31, null, 61, 0)] // the 31st show adds the extra 30 and restarts the count
    [InlineData(62, null, 122, 0)]
    [InlineData(3, """{"showWeightToReduce":2,"consecutiveShowTimeToMassReduce":1,"consecutiveShowWeightToReduce":10}""", -16, 1)]
    public void ShowsRaiseTheWeightAsConfigured(int shows, string? config, int weight, int count)
    {
        using var t = new GameTestRuntime();
        var m = NewManager();
        var game = Catalogue(("A", 0));
        // The settings pass through the real reader, which needs an English section, even an empty
        // one, to return a catalogue.
        if (config is not null)
            game.CrossPromotionConfig = MoreGame.Read("{\"English\":{},\"config\":" + config + "}", log: _ => { })!.CrossPromotionConfig;
        m.Init(game);
        for (int i = 0; i < shows; i++) m.ShowGame("A");
        Assert.Equal((weight, count), (m.GetWeight("A"), m.Weights[0].ConsecutiveShownTime));
    }

    [Fact]
    public void ClicksRaiseByThirtyAndUnknownAppsChangeNothing()
    {
        using var t = new GameTestRuntime();
        var m = NewManager();
        m.Init(Catalogue(("A", 2)));
        // 2 + 30 = 32. The two calls for an unknown name must neither touch A nor add a record,
        // which the single remaining weight shows.
        m.ClickGame("A");
        m.ClickGame("Nobody");
        m.ShowGame("Nobody");
        Assert.Equal(32, m.GetWeight("A"));
        Assert.Single(m.Weights);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, an object where a list belongs, and a list
    /// whose members are null or have no name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"GameName\":\"A\"}")]
    [InlineData("[null,{\"GameName\":null}]")]
    public void UnreadableStoredWeightsStartEmptyAndAreReplacedAtTheNextWrite(string stored)
    {
        using var t = new GameTestRuntime();
        PlayerPrefs.SetString("CROSS_PROMOTION_WEIGHT", stored);
        // Marks the seeding as done, so the state is that of a later run with a damaged list.
        PlayerPrefs.SetInt("CROSS_PROMOTION_INIT", 1);
        var m = NewManager();
        Assert.Empty(m.Weights);
        // Setting a weight list writes it to PlayerPrefs at once, over the damaged text.
        m.SetCrossPromotionWeight([new CrossPromotionWeight { GameName = "A", Weight = 1 }]);
        Assert.StartsWith("[{\"GameName\":\"A\"", PlayerPrefs.GetString("CROSS_PROMOTION_WEIGHT"));
    }

    /// <summary>
    /// A null member inside appLogs is skipped, so the last row counts one record out of two.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("garbage", 0)]
    [InlineData("""{"appLogs":null}""", 0)]
    [InlineData("""{"appLogs":[{"appName":"A","clickCount":2,"installed":false},null]}""", 1)]
    public void TheClickLogReadsOrStartsEmpty(string? text, int records)
    {
        var log = ActivityLog.FromJson(text);
        Assert.Equal(records, log.appLogs.Count);
        // Writing the log and reading it again must keep the number of records, also when there
        // are none.
        Assert.Equal(log.appLogs.Count, ActivityLog.FromJson(log.ToJson()).appLogs.Count);
    }
}
