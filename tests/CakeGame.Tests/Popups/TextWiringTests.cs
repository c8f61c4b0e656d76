/*
 * Checks that labels carrying a CustomTextUI take their wording, letter case, font and alignment
 * from the current language. Each test builds its labels with Label on a fresh PopupRig and runs
 * 0.3 seconds so the first text arrives. It then switches language through r.Language and runs the
 * clock again before asserting. That second wait is needed because labels refresh on game time
 * some moments after the switch, not inside the call.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Popups;

public class TextWiringTests
{
    private static (CustomTextUI custom, Text text) Label(PopupRig r, string term, string initial, bool upper = false, bool lower = false,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        return r.T.Runtime.Build(() =>
        {
            var t = UI.CreateText(r.Canvas.transform, "Label " + term, initial, 40, alignment: alignment);
            var c = t.gameObject.AddComponent<CustomTextUI>();
            c.keyTermLanguage = term;
            c.convert_LtoU = upper;
            c.convert_UtoL = lower;
            return (c, t);
        });
    }

    [Fact]
    public void EveryTextFollowsALanguageChangeWithItsCaseConversion()
    {
        using var r = new PopupRig();
        var (_, plain) = Label(r, "buy", "?");
        var (_, upper) = Label(r, "sold", "?", upper: true);
        // With both flags set the upper-case conversion wins, hence the expected "PRICE".
        var (_, both) = Label(r, "price", "?", upper: true, lower: true);
        // An empty term looks nothing up: the label keeps its initial wording in each language and
        // only the case conversion applies.
        var (_, fixedLower) = Label(r, "", "Fixed TEXT", lower: true);
        r.RunSeconds(0.3f);
        Assert.Equal(("Buy", "SOLD", "PRICE", "fixed text"), (plain.text, upper.text, both.text, fixedLower.text));

        r.Language.SetLanguage("English");
        r.Language.ClickSetLanguage(true); // English -> French
        Assert.Equal("Buy", plain.text); // a quarter second later, not at once
        r.RunSeconds(0.3f);
        Assert.Equal("French", r.Language.GetLanguage());
        Assert.Equal("Acheter", plain.text);
        Assert.Equal(LanguageTexts.GetValue("sold").ToUpperInvariant(), upper.text);
        Assert.Equal("fixed text", fixedLower.text);
    }

    [Fact]
    public void ArabicGetsTheLanguageFontAndMirroredAlignmentAndLatinGetsTheSceneFontBack()
    {
        using var r = new PopupRig();
        var (_, left) = Label(r, "buy", "?", alignment: TextAnchor.UpperLeft);
        var (_, centre) = Label(r, "buy", "?", alignment: TextAnchor.MiddleCenter);
        var sceneFont = left.font;
        r.RunSeconds(0.3f);

        r.Language.SetLanguage("Arabic");
        // ClickSetLanguage(true) moves one entry forward from indexLanguage, so the index is
        // parked just before Arabic for the click to land on it.
        r.Language.indexLanguage = r.Language.listLanguage.IndexOf("Arabic") - 1;
        r.Language.ClickSetLanguage(true);
        r.RunSeconds(0.3f);
        Assert.Equal(LanguageTexts.GetValue("buy"), left.text);
        Assert.Equal(TextAnchor.UpperRight, left.alignment);
        // Only a sided alignment is mirrored; a centred label has no side to swap.
        Assert.Equal(TextAnchor.MiddleCenter, centre.alignment);
        var file = LanguageFonts.GetFontFile("Arabic");
        // The font is compared only when a font file for Arabic is found, so the test also passes
        // on a machine without one.
        if (file is not null) Assert.Equal(file, left.font!.filePath);

        r.Language.ClickSetLanguage(true); // wraps round to English
        r.RunSeconds(0.3f);
        Assert.Equal("English", r.Language.GetLanguage());
        Assert.Equal(TextAnchor.UpperLeft, left.alignment);
        Assert.Same(sceneFont, left.font);
    }

    [Fact]
    public void APausedGameKeepsTheOldTextUntilTimeRunsAgain()
    {
        using var r = new PopupRig();
        var (_, t) = Label(r, "buy", "?");
        r.RunSeconds(0.3f);
        // With the time scale at zero, a full second of frames adds no game time, so the pending
        // refresh cannot fire even though the language was switched.
        Time.timeScale = 0;
        r.Language.ClickSetLanguage(true);
        r.RunSeconds(1f);
        Assert.Equal("Buy", t.text);
        Time.timeScale = 1;
        r.RunSeconds(0.3f);
        Assert.NotEqual("Buy", t.text);
    }
}
