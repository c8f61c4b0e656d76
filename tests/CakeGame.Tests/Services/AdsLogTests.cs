/*
 * Checks that log.txt stops taking ordinary lines once the services have started but still takes
 * warnings and errors, and that the message for a missing video has its own text in four
 * languages.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Services;

public class AdsLogTests
{
    [Fact]
    public void OnceTheBridgeStartedOrdinaryLinesStayOutOfTheFileButWarningsAndErrorsGoIn()
    {
        using var t = ServiceKit.New();
        Debug.Log("before the bridge");
        ServiceKit.StartAndSettle(t);
        Assert.False(Debug.logEnabled);

        Debug.Log("an ordinary line");
        Debug.LogWarning("a warning line");
        Debug.LogError("an error line");
        t.Runtime.Log.Write(LogLevel.Info, "an engine line");
        // The log is disposed first, so the file is read only after writing to it has ended.
        t.Runtime.Log.Dispose();

        var file = File.ReadAllText(Path.Combine(t.DataPath, "log.txt"));
        Assert.Contains("before the bridge", file);
        Assert.DoesNotContain("an ordinary line", file);
        Assert.Contains("a warning line", file);
        Assert.Contains("an error line", file);
        Assert.DoesNotContain("an engine line", file);
        // Tests still hear every line.
        Assert.True(t.HasLine(LogLevel.Info, "an ordinary line"));
    }

    [Fact]
    public void TheNoVideoTermIsTranslatedIntoEveryLanguage()
    {
        var table = LanguageTable.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "Texts.tsv"));
        Assert.Empty(table.Problems);
        var texts = table.Languages.Select(l => table.Get("videos_not_on_this_computer", l)).ToList();
        Assert.Equal(4, texts.Count);
        Assert.All(texts, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        // Four distinct texts rule out one language holding a copy of another's, which the blank
        // check above would let through.
        Assert.Equal(4, texts.Distinct().Count());
    }
}
