/*
 * Checks the parsing and lookup of the tab-separated language table, and the completeness of the
 * game's own table. Parser tests feed small texts to LanguageTable.Parse and look at Languages,
 * Terms, Get and the problems reported. The tests on real content go through GameTable, which
 * loads the file from the runtime's content folder. Get falls back to English for a gap, so a
 * missing translation shows in Problems and not in the returned text.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Language;

public class LanguageTableTests
{
    // Every term the game's screens ask for, and the names the pickers' scenes use.
    public static readonly string[] GameTerms =
    [
        "see_you_again", "are_you_sure_quit_game", "are_you_sure_go_home", "notifiQuitMakeCake",
        "not_enough_coin_or_diamond", "not_enough_ingredients", "purchase_successful", "congratulations_unlock_minigame",
        "congratilations_gif_level", "you_have_sold_cake", "do_you_want_buy_item", "do_you_want_unlock_cake",
        "do_you_want_unlock_minigame", "confirm_purchase", "buy", "use", "price", "for_sale", "sold",
        "shortie_cake", "chubby_cake", "3_tier_cake", "wedding_cake", "comingSoon",
        "pink", "rain", "viollet", "yellow",
        "eggs", "egg_description", "butter", "butter_description", "oil", "oil_description", "flour", "flour_description",
        "sugar", "sugar_description", "vanila_extract", "vanila_description", "milk", "milk_description",
        "corn_starch", "corn_starch_description", "baking_powder", "baking_powder_description",
        "hand_mixer_title", "hand_mixer", "oven_fish", "grumpy_oven_fish",
        "bakery_level", "bakery_level_description", "game_center_title", "game_center_description",
        "game_catch_egg", "game_chicken_finding", "game_smash_cockroach", "game_cut_cake", "game_chicken_jump",
        "topper_animal", "topper_chess", "topper_fantasy", "topper_flower", "topper_food", "topper_number",
        "topper_other", "topper_scifi", "topper_sport", "topper_vehicle",
    ];

    // The placeholder each message must keep in every language.
    [Theory]
    [InlineData("not_enough_coin_or_diamond", "@Type_Coin@")]
    [InlineData("congratilations_gif_level", "@GIF_LEVEL@")]
    [InlineData("you_have_sold_cake", "@NUMBER_SOLD_CAKE@")]
    [InlineData("do_you_want_buy_item", "@PRICE@")]
    [InlineData("do_you_want_unlock_cake", "@PRICE@")]
    [InlineData("do_you_want_unlock_minigame", "@PRICE@")]
    [InlineData("confirm_purchase", "@PRICE@")]
    [InlineData("hand_mixer", "@PECENT_HAND_MIX@")]
    [InlineData("grumpy_oven_fish", "@PECENT_OVEN_FISH@")]
    [InlineData("bakery_level", "@BAKERY_LEVEL@")]
    [InlineData("bakery_level_description", "@PECENT_BAKERY@")]
    [InlineData("game_center_title", "@LEVEL_GAME_CENTER@")]
    [InlineData("game_center_description", "@NUMBER_COIN@")]
    public void PlaceholdersAreKeptInEveryLanguage(string term, string placeholder)
    {
        // The log is dropped here because TheGameTableIsCompleteInEveryLanguage already requires
        // it to be empty.
        var table = GameTable(out _);
        foreach (var lang in table.Languages)
            Assert.Contains(placeholder, table.Get(term, lang));
    }

    [Fact]
    public void TheGameTableIsCompleteInEveryLanguage()
    {
        var table = GameTable(out var log);
        // Checked before the texts, as a cell that is empty or lost its placeholder would come
        // back from Get in English and look complete.
        Assert.Empty(table.Problems);
        Assert.Empty(log);
        Assert.Equal(LanguageTable.FallbackLanguage, table.Languages[0]);
        Assert.True(table.Languages.Count >= 4, "English and at least three more languages");
        // At least one right-to-left language must be there, which also makes sure that the script
        // check in the loop has something to test.
        Assert.Contains(table.Languages, LanguageFonts.IsRightToLeft);
        // Collects the absent terms first, so that one failure names them all.
        var missing = GameTerms.Where(t => !table.HasTerm(t)).ToArray();
        Assert.True(missing.Length == 0, "missing terms: " + string.Join(", ", missing));
        foreach (var term in table.Terms)
        foreach (var lang in table.Languages)
        {
            var text = table.Get(term, lang)!;
            Assert.False(string.IsNullOrWhiteSpace(text), $"{term} / {lang}");
            // a right-to-left column must really be written in its script (not English pasted in)
            if (LanguageFonts.IsRightToLeft(lang)) Assert.True(RightToLeftText.HasRightToLeftLetters(text), $"{term} / {lang}: {text}");
        }
    }

    [Fact]
    public void GapsFallBackToEnglishWithOneLinePerTerm()
    {
        // Tabs separate the cells, and each row from gap on carries one flaw: an empty cell, a
        // short row, a placeholder lost or added, no English, a repeated term, no term. The
        // comment and the blank line must be skipped without a report.
        const string tsv = """
            # a comment
            term	English	French	Arabic

            full	Hello	Bonjour	مرحبا
            gap	Cake		كعكة
            short	Coin
            lost	Buy for @PRICE@?	Acheter ?	شراء @PRICE@
            extra	Sold	Vendu @PRICE@	مباع
            noenglish		Seul	وحيد
            full	again	encore	مرة
            	orphan
            """;
        var log = new List<string>();
        var t = LanguageTable.Parse(tsv, log.Add);

        Assert.Equal(new[] { "English", "French", "Arabic" }, t.Languages);
        // Terms keep the order of the file. The second full row and the row without a term add
        // nothing, while noenglish stays, since its other columns are usable.
        Assert.Equal(new[] { "full", "gap", "short", "lost", "extra", "noenglish" }, t.Terms);
        Assert.Equal("Bonjour", t.Get("full", "French"));                  // first row of a repeated term wins
        Assert.Equal("Cake", t.Get("gap", "French"));                      // empty cell
        Assert.Equal("كعكة", t.Get("gap", "Arabic"));
        Assert.Equal("Coin", t.Get("short", "Arabic"));                    // short row
        Assert.Equal("Buy for @PRICE@?", t.Get("lost", "French"));         // placeholder lost
        Assert.Equal("شراء @PRICE@", t.Get("lost", "Arabic"));
        Assert.Equal("Sold", t.Get("extra", "French"));                    // placeholder English lacks
        Assert.Equal("Seul", t.Get("noenglish", "French"));
        Assert.Equal("noenglish", t.Get("noenglish", "English"));          // nothing to fall back to: the name
        Assert.Equal("Hello", t.Get("full", "Klingon"));                   // unknown language: English
        Assert.Null(t.Get("nope", "English"));

        // The callback and Problems must hold the same lines in the same order.
        Assert.Equal(log, t.Problems);
        Assert.Single(log, l => l.Contains("'gap'") && l.Contains("French"));
        // Two languages are missing in this row, yet it gives a single line that names both.
        Assert.Single(log, l => l.Contains("'short'") && l.Contains("French, Arabic"));
        Assert.Single(log, l => l.Contains("'lost'") && l.Contains("French"));
        Assert.Single(log, l => l.Contains("'extra'"));
        Assert.Single(log, l => l.Contains("'noenglish'"));
        Assert.Single(log, l => l.Contains("'full'") && l.Contains("twice"));
        Assert.Single(log, l => l.Contains("without a term"));
        // The seven lines are those matched above, so nothing else in the sample, such as the
        // comment or the right cells, may be reported.
        Assert.Equal(7, log.Count);
    }

    [Fact]
    public void EscapesAndByteOrderMark()
    {
        // The file holds a backslash and an n as two characters, which the parser turns into a
        // line break. A byte order mark left in place would become part of the first header cell,
        // and a carriage return left in place would end up in the last cell of its row.
        var t = LanguageTable.Parse("\uFEFFterm\tEnglish\r\ntwo_lines\tOne\\nTwo\r\n");
        Assert.Equal("One\nTwo", t.Get("two_lines", "English"));
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void AMissingFileGivesAnEmptyTableAndOneLine()
    {
        var log = new List<string>();
        // The new GUID in the folder name ensures that the path does not exist. The load must not
        // throw: it gives a table with English as its only language and no terms, and logs one
        // line.
        var t = LanguageTable.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "Texts.tsv"), log.Add);
        Assert.Equal(new[] { "English" }, t.Languages);
        Assert.Empty(t.Terms);
        Assert.Single(log);
    }

    /// <summary>
    /// Starts a runtime only to learn its content folder, then loads the game's table from there;
    /// the runtime is disposed on return, and the table is used without it. The log receives the
    /// lines the load reported, for callers that want to check them.
    /// </summary>
    internal static LanguageTable GameTable(out List<string> log)
    {
        using var rt = new GameTestRuntime();
        var path = Path.Combine(rt.Runtime.ContentRoot, LanguageTable.ContentPath + LanguageTable.FileExtension);
        // Stops here with the path as its message, because Load would turn a missing file into an
        // empty table and the loops over its terms would then check nothing.
        Assert.True(File.Exists(path), path);
        var lines = new List<string>();
        var table = LanguageTable.Load(path, lines.Add);
        log = lines;
        return table;
    }
}
