using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Rendering;

/// <summary>Text measured from the parsed font gives the font library's own widths to the bit, so a wrap or a best
/// fit breaks and sizes every label exactly as before.</summary>
public class FontMeasureTests
{
    // Every text of the game in its four languages, and lines that lean on kerning, missing glyphs and surrogates.
    private static IEnumerable<string> Lines()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "Localization", "Texts.tsv"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var row in File.ReadLines(Path.Combine(dir!.FullName, "assets", "Localization", "Texts.tsv")).Skip(2))
            foreach (var cell in row.Split('\t').Skip(1))
                foreach (var line in cell.Replace("\\n", "\n").Split('\n'))
                    if (line.Length > 0) yield return line;
        yield return "AVATAR To Wa Ty LT";
        yield return "  leading and trailing  ";
        yield return "a\u4E00b\uFFFEc";      // characters the font lacks: drawn as spaces
        yield return "x\U0001F382y\uD83Dz";  // a character past the first plane, a lone surrogate
        yield return "1234567890 +5 x3 99%";
    }

    public static TheoryData<float> Sizes() => new() { 1f, 7f, 11.429443f, 26.666668f, 40f, 64.00195f, 96f, 143.5f };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryLineMeasuresAsTheFontLibraryMeasuresIt(float size)
    {
        var font = Font.Default;
        if (font is null) return; // no font on this machine: nothing is measured
        var library = font.System.GetFont(size);
        int checkedLines = 0;
        foreach (var line in Lines())
        {
            // The library cannot read a lone surrogate; it is measured here as a missing character.
            float expected = library.MeasureString(line.Replace('\uD83D', '\uFFFE')).X;
            Assert.True(expected == font.Measure(line, size).X, $"'{line}' at {size}: {font.Measure(line, size).X}, the library {expected}");
            checkedLines++;
        }
        Assert.True(checkedLines > 300);
        Assert.Equal(library.LineHeight, font.LineHeight(size));
        Assert.Equal(library.LineHeight * 3, font.Measure("a\nb\nc", size).Y);
    }

    [Fact]
    public void KerningIsPartOfTheWidth()
    {
        // Without kerning "AV" would be as wide as its letters apart; the library narrows it.
        var font = Font.Default;
        if (font is null) return;
        float apart = font.Measure("A", 96).X + font.Measure("V", 96).X;
        Assert.True(font.Measure("AV", 96).X < apart);
        Assert.Equal(font.System.GetFont(96).MeasureString("AV").X, font.Measure("AV", 96).X);
    }
}
