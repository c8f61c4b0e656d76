/*
 * Checks CustomTextUI, which writes the translation of its term into a text widget 0.25 s of game
 * time after it starts and after each language change. NewRuntime must come first: it sets up the
 * runtime, the small language table and the language manager that the labels rely on. AddText then
 * builds a label on a FakeText, whose TextSink records what the component writes. The tests run
 * frames past the delay and compare the recorded value, font and direction.
 */
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame.Tests.Language;

public class CustomTextUITests
{
    /// <summary>
    /// Columns are separated by tabs, and the raw string drops the common indentation. The column
    /// order matters: ClickSetLanguage(true) steps from English to the next column, French.
    /// </summary>
    private const string Table = """
        term	English	French	Arabic
        hello	Hello	Bonjour	مرحبا
        """;

    // A stand-in for the UI text widget: what was written, and the font and direction asked for.
    private sealed class FakeText
    {
        public string value = "";
        /// <summary>
        /// "unset" tells a font that was never asked for from null, which the component passes on
        /// to keep the scene's font.
        /// </summary>
        public string? font = "unset";
        public bool? rightToLeft;
        /// <summary>
        /// The four delegates read the text, write it, set the font and set the direction, all on
        /// this object's fields.
        /// </summary>
        public TextSink Sink => new(() => value, s => value = s, f => font = f, r => rightToLeft = r);
    }

    /// <summary>
    /// Term, case options and sink are set inside Build, before the component starts. The initial
    /// value stands for the text typed in the scene, which a label without a term keeps.
    /// </summary>
    private static (CustomTextUI ui, FakeText text) AddText(string term, string initial, bool lower = false, bool upper = false)
    {
        var fake = new FakeText { value = initial };
        var ui = GameRuntimeBuild(() =>
        {
            var c = new GameObject("Label").AddComponent<CustomTextUI>();
            c.keyTermLanguage = term;
            c.convert_UtoL = lower;
            c.convert_LtoU = upper;
            c.text = fake.Sink;
            return c;
        });
        return (ui, fake);
    }

    /// <summary>
    /// Builds in whichever runtime is current, so a test must have called NewRuntime before it.
    /// </summary>
    private static T GameRuntimeBuild<T>(Func<T> build) => GameRuntime.Current.Build(build);

    /// <summary>
    /// The culture is fixed so that the machine's own language cannot affect the result. The table
    /// is in place before the manager chooses a language. The caller disposes the runtime.
    /// </summary>
    private static GameTestRuntime NewRuntime(string language)
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        var t = new GameTestRuntime();
        LanguageTexts.UseTable(LanguageTable.Parse(Table));
        new GameObject("Language").AddComponent<MyLanguageManager>().SetLanguage(language);
        return t;
    }

    [Fact]
    public void TranslatesAQuarterSecondAfterItStartsAndAfterEachChange()
    {
        using var t = NewRuntime("English");
        var (_, text) = AddText("hello", "(scene text)");
        // 10 frames are 0.167 s, short of the 0.25 s delay; 6 more make 0.267 s, just past it.
        t.Run(10); // 1/6 s
        Assert.Equal("(scene text)", text.value);
        t.Run(6);
        Assert.Equal("Hello", text.value);
        Assert.Null(text.font);           // a Latin language keeps the scene's font
        Assert.False(text.rightToLeft);

        MyLanguageManager.instance!.ClickSetLanguage(true);
        // One frame after the change the old text must still be there, because the delay runs
        // again for each change.
        t.Step();
        Assert.Equal("Hello", text.value);
        t.Run(16);
        Assert.Equal("Bonjour", text.value);
    }

    [Fact]
    public void APausedGameKeepsTheOldTextUntilTimeRunsAgain()
    {
        using var t = NewRuntime("English");
        var (_, text) = AddText("hello", "");
        t.Run(20);
        Time.timeScale = 0f;
        MyLanguageManager.instance!.ClickSetLanguage(true);
        // 120 frames would be two seconds, but at a time scale of 0 no game time passes, so the
        // pending change has to wait.
        t.Run(120);
        Assert.Equal("Hello", text.value);
        Time.timeScale = 1f;
        t.Run(20);
        Assert.Equal("Bonjour", text.value);
    }

    [Fact]
    public void RightToLeftLanguagesGetTheFixTheFontAndTheDirection()
    {
        using var t = NewRuntime("Arabic");
        var (_, text) = AddText("hello", "");
        t.Run(20);
        // The table's word as joined presentation forms in reverse order, last letter first, the
        // way a renderer that draws from left to right needs it.
        Assert.Equal("\uFE8E\uFE92\uFEA3\uFEAE\uFEE3", text.value);
        Assert.True(text.rightToLeft);
        Assert.Equal(LanguageFonts.GetFontFile("Arabic"), text.font);
    }

    [Theory]
    [InlineData("hello", false, true, "HELLO")]
    [InlineData("hello", true, false, "hello")]
    [InlineData("hello", true, true, "HELLO")]      // both set: upper case wins
    [InlineData("", true, false, "fixed text")]     // no term: the scene's text, only its case changes
    [InlineData("", false, false, "Fixed Text")]
    public void CaseConversion(string term, bool lower, bool upper, string expected)
    {
        using var t = NewRuntime("English");
        var (_, text) = AddText(term, "Fixed Text", lower, upper);
        t.Run(20);
        Assert.Equal(expected, text.value);
        if (term.Length == 0) Assert.Equal("unset", text.font); // a fixed text's font is left alone
    }

    [Fact]
    public void TheTextWidgetIsFoundThroughTheHookAndListenersGoWithTheText()
    {
        using var t = NewRuntime("English");
        var fake = new FakeText { value = "x" };
        // The hook is static and outlives this test, so the finally block clears it; left set, it
        // would supply a widget to labels in later tests.
        CustomTextUI.FindText = go => go.name == "Hooked" ? fake.Sink : null;
        try
        {
            var ui = GameRuntime.Current.Build(() =>
            {
                // No sink is assigned here, so the component has to get one from the hook, which
                // answers only for an object with this name.
                var c = new GameObject("Hooked").AddComponent<CustomTextUI>();
                c.keyTermLanguage = "hello";
                return c;
            });
            t.Run(20);
            Assert.Equal("Hello", fake.value);
            var events = SceneManager.GetActiveScene().Events;
            // The label is the one listener for this event while it lives. The count must drop to
            // 0 after the destroy, or a later language change would call into a dead label.
            Assert.Equal(1, events.ListenerCount(121));
            EngineObject.Destroy(ui.gameObject);
            t.Step();
            Assert.Equal(0, events.ListenerCount(121));
            MyLanguageManager.instance!.ClickSetLanguage(true); // nobody left to hear it; nothing breaks
            t.Run(20);
        }
        finally { CustomTextUI.FindText = null; }
    }
}
