/*
 * Runs the language manager inside a headless game runtime and checks which language it starts
 * with, how cycling through the list wraps, what it stores and announces, and how translated texts
 * come out. Most tests go through StartedWith, which puts the table and the stored language in
 * place and then steps once so that the manager starts with them. The relaunch, scene-copy and
 * content-table tests add managers themselves because they need another setup. The manager, the
 * preferences and the scenes are reached through static members, so a runtime has to exist before
 * a helper touches them.
 */
using System.Globalization;
using CakeGame.Engine;
using CakeGame.Tests.Services;

namespace CakeGame.Tests.Language;

public class MyLanguageManagerTests
{
    private const int OnChangeLanguage = 121;

    /// <summary>
    /// Tab-separated: the header row names the term column and then the languages, and their order
    /// gives the indexes the tests expect, English 0, French 1, Arabic 2. The raw string drops the
    /// indentation of its closing quotes, so a row starts directly with its term.
    /// </summary>
    private const string ThreeLanguages = """
        term	English	French	Arabic
        hello	Hello	Bonjour	مرحبا
        sold_count	Sold: @N@	Vendus : @N@	المباعة: @N@
        """;

    private static MyLanguageManager AddManager(string name = "Language") =>
        new GameObject(name).AddComponent<MyLanguageManager>();

    /// <summary>
    /// The order matters: culture, table and stored name are set before the manager exists, and the
    /// single step then lets it start with them. A null language leaves the preference unwritten.
    /// </summary>
    private static MyLanguageManager StartedWith(GameTestRuntime t, string table, string? language)
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture; // no system language to match
        LanguageTexts.UseTable(LanguageTable.Parse(table));
        if (language is not null) PlayerPrefs.SetString(LanguageTexts.PrefKeyLanguage, language);
        var m = AddManager();
        t.Step();
        return m;
    }

    [Theory]
    // three languages with the third current: next wraps to the first, previous goes to the second
    [InlineData("Arabic", true, "English", 0)]
    [InlineData("Arabic", false, "French", 1)]
    [InlineData("English", false, "Arabic", 2)]
    [InlineData("English", true, "French", 1)]
    // a stored language the table lost: index -1, next gives the first, previous the last
    [InlineData("Klingon", true, "English", 0)]
    [InlineData("Klingon", false, "Arabic", 2)]
    public void CyclingWrapsAndAnnounces(string stored, bool isNext, string expected, int expectedIndex)
    {
        using var t = new GameTestRuntime();
        // With three languages, next from Arabic goes 2 to 3 and wraps to 0, and previous from
        // English goes 0 to -1 and wraps to 2. From -1, a plain wrap would take previous to -2,
        // which is French at 1; the expected answer is Arabic at 2, so "not in the list" is a case
        // of its own.
        var m = StartedWith(t, ThreeLanguages, stored);
        int posts = 0;
        // Registered after the start, so posts counts only what the click announces.
        SceneManager.GetActiveScene().Events.RegisterListener(OnChangeLanguage, p => { Assert.Null(p); posts++; });

        if (stored == "Klingon")
        {
            // the stored name is not offered: the first language is used and the index says "not in the list"
            Assert.Equal("English", m.GetLanguage());
            // Set by hand so the click runs from -1 whatever index the start left behind.
            m.indexLanguage = -1;
        }
        m.ClickSetLanguage(isNext);

        Assert.Equal(expected, m.GetLanguage());
        Assert.Equal(expectedIndex, m.indexLanguage);
        Assert.Equal(1, posts);
        Assert.Equal(expected, PlayerPrefs.GetString(LanguageTexts.PrefKeyLanguage));
        // Cycling must leave the lists alone: languages in header order without the term column,
        // terms in row order without the header.
        Assert.Equal(new[] { "English", "French", "Arabic" }, m.listLanguage);
        Assert.Equal(new[] { "hello", "sold_count" }, m.terms);
    }

    [Fact]
    public void TheLanguageIsKeptAcrossLaunches()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cakegame-tests", "relaunch-" + Guid.NewGuid().ToString("N"));
        var options = new RuntimeOptions { DataPath = dir, LogToConsole = false, LogToFile = false, ThrowOnComponentError = true };
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            // The braces dispose the first runtime before prefs.json is looked for and before the
            // second runtime opens the same folder, as a real relaunch would.
            using (var first = GameTestRuntime.NewRuntime(options))
            {
                var m = AddManager();
                first.Step(1f / 60f);
                Assert.Equal("English", m.GetLanguage()); // first launch, no match for the system language
                m.ClickSetLanguage(true);
                Assert.Equal("French", m.GetLanguage());
                Assert.Equal("French", PlayerPrefs.GetString(LanguageTexts.PrefKeyLanguage));
            }
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            // Disposed at the end of the try block, so the folder is no longer in use by this
            // runtime when finally deletes it.
            using var second = GameTestRuntime.NewRuntime(options);
            var again = AddManager();
            second.Step(1f / 60f);
            Assert.Equal("French", again.GetLanguage());
            Assert.Equal(1, again.indexLanguage);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheFirstManagerStaysAndLaterCopiesGo()
    {
        using var t = new GameTestRuntime();
        // Scene registration is static, so fresh names keep these two scenes apart from those of
        // other tests.
        string boot = "lang-boot-" + Guid.NewGuid(), next = "lang-next-" + Guid.NewGuid();
        SceneManager.Register(boot, _ => AddManager("Boot"));
        SceneManager.Register(next, _ =>
        {
            AddManager("Copy");
            var shared = new GameObject("Shared");
            shared.AddComponent<MyLanguageManager>();
            shared.AddComponent<CustomTextUI>();
        });
        t.Runtime.LoadSceneNow(boot);
        t.Step();
        var first = MyLanguageManager.instance;
        Assert.NotNull(first);

        SceneManager.LoadScene(next);
        // Gives the scene change and the removal of the copies time to finish before anything is
        // counted.
        t.Run(3);

        Assert.Same(first, MyLanguageManager.instance);
        // Inactive objects are included, so a copy that was merely switched off would still fail
        // the test.
        Assert.Single(GameObject.FindObjectsOfType<MyLanguageManager>(includeInactive: true));
        Assert.Null(GameObject.Find("Copy"));                    // alone on its object: the object went
        Assert.NotNull(GameObject.Find("Shared")?.GetComponent<CustomTextUI>()); // sharing: only the copy went
    }

    [Fact]
    public void StartSendsTheLanguageEvent()
    {
        using var t = ServiceKit.New();
        // The services are settled first, so that the SDK is ready to record the event sent when
        // the manager starts.
        ServiceKit.StartAndSettle(t);
        StartedWith(t, ThreeLanguages, "Arabic");
        Assert.Contains(ServiceKit.Sdk(t).Recent, e => e.Name == "language_Arabic");
    }

    [Theory]
    [InlineData("English", "Sold: 3")]
    [InlineData("French", "Vendus : 3")]
    public void PlaceholdersAreReplacedAfterTranslation(string language, string expected)
    {
        using var t = new GameTestRuntime();
        var m = StartedWith(t, ThreeLanguages, language);
        Assert.Equal(expected, LanguageTexts.ReplacePlaceholder(m.GetValue("sold_count"), "@N@", "3"));
        Assert.Equal(expected, LanguageTexts.ReplacePlaceholder(m.GetValue("sold_count"), "N", "3"));
    }

    [Fact]
    public void RightToLeftLanguagesAreFixedAndKeepTheirPlaceholder()
    {
        using var t = new GameTestRuntime();
        var m = StartedWith(t, ThreeLanguages, "Arabic");
        Assert.True(m.IsRightToLeft());
        Assert.Equal("\uFE8E\uFE92\uFEA3\uFEAE\uFEE3", m.GetValue("hello"));
        // GetValue returns text already joined and turned round, so the number goes in afterwards
        // and must still find its placeholder whole. Turned along with the letters, 12 would read
        // 21.
        var shown = LanguageTexts.ReplacePlaceholder(m.GetValue("sold_count"), "N", "12");
        Assert.StartsWith("12 :", shown); // the number is read last, at the left end, the right way round
        if (LanguageFonts.FindSystemFont() is { } font) Assert.Equal(font, m.GetFontFile());
    }

    [Fact]
    public void MissingTermsShowTheirNameAndAreLoggedOnce()
    {
        using var t = new GameTestRuntime();
        var m = StartedWith(t, ThreeLanguages, "French");
        Assert.Equal("no_such_term", m.GetValue("no_such_term"));
        // The repeat is deliberate: two lookups of the same missing term must leave one message in
        // the log.
        Assert.Equal("no_such_term", m.GetValue("no_such_term"));
        Assert.Equal("", m.GetValue(""));
        Assert.Equal(1, t.Messages.Count(x => x.text.Contains("'no_such_term'")));
    }

    [Fact]
    public void AnUnknownLanguageIsRefused()
    {
        using var t = new GameTestRuntime();
        var m = StartedWith(t, ThreeLanguages, "French");
        m.SetLanguage("Klingon");
        Assert.Equal("French", m.GetLanguage());
        Assert.Equal(1, m.indexLanguage);
        Assert.True(t.HasLine(LogLevel.Warning, "Texts: there is no language 'Klingon'"));
    }

    [Fact]
    public void TheGameTableIsReadFromTheContent()
    {
        using var t = new GameTestRuntime();
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // UseTable is not called here, so the texts come from the game's own table. With the
        // invariant culture and no stored choice, the English text is expected first.
        var m = AddManager();
        t.Step();
        Assert.Equal("See you again soon!", m.GetValue("see_you_again"));
        m.SetLanguage("Spanish");
        Assert.Equal("¡Hasta pronto!", m.GetValue("see_you_again"));
        Assert.Equal("¿Quieres comprar esto por 500 COIN?",
            LanguageTexts.ReplacePlaceholder(m.GetValue("do_you_want_buy_item"), "PRICE", "500 COIN"));
    }
}
