/*
 * Pins down the engine's logging through its three outlets: the MessageLogged listener, the log
 * file and the environment variable that sets the starting level. Most tests start a TestRuntime,
 * log through its logger or through the static Debug calls, then compare what a listener heard or
 * what log.txt holds. The last test builds a bare Logger instead, since the variable has to be set
 * before the constructor runs. Culture and environment variables outlive a test, so the tests that
 * change them put them back in a finally block.
 */
using System.Globalization;
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Diagnostics;

public class LogDetailTests
{
    private static string FileText(TestRuntime t)
    {
        // The runtime is still running while its log is read, so the file is opened with ReadWrite
        // sharing; a stricter share would fail against a writer that has it open.
        using var s = new FileStream(Path.Combine(t.DataPath, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Theory]
    // listener, detail written, -> the holes formatted, heard, in the file
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, true, true, true, true)]
    public void APerEventLineIsBuiltOnlyWhenSomeoneReadsItAndFaultsAreAlwaysWritten(
        bool listener, bool detailOn, bool formatted, bool heard, bool inFile)
    {
        using var t = new TestRuntime();
        var log = t.Runtime.Log;
        var lines = new List<(LogLevel level, string text)>();
        if (listener) log.MessageLogged += (l, m) => lines.Add((l, m));
        log.MinimumLevel = detailOn ? LogLevel.Detail : LogLevel.Debug;   // whatever the environment says

        int evaluated = 0;
        // Counts how often a hole is evaluated, which shows whether the interpolated string was
        // built at all, not just whether it was written.
        int Hole() { evaluated++; return 7; }
        Debug.LogDetail($"Egg {Hole()} laid at {Hole():0.0}");
        Debug.LogDetail("Hop");
        Debug.LogWarning($"Fault {Hole()}");

        // The detail line has two holes and the warning one: 2 + 1 = 3 when the detail line is
        // built, and only the warning's 1 when nobody reads it.
        Assert.Equal(formatted ? 3 : 1, evaluated);
        Assert.Equal(heard, lines.Contains((LogLevel.Detail, "Egg 7 laid at 7.0")));
        Assert.Equal(heard, lines.Contains((LogLevel.Detail, "Hop")));
        var file = FileText(t);
        Assert.Equal(inFile, file.Contains("[detail] Egg 7 laid at 7.0", StringComparison.Ordinal));
        Assert.Equal(inFile, file.Contains("[detail] Hop", StringComparison.Ordinal));
        Assert.Contains("[warn] Fault 7", file, StringComparison.Ordinal);
    }

    [Fact]
    public void EachLineInTheFileIsItsTimeItsTagAndItsTextWholeHoweverLongOrShort()
    {
        // Lines are built in a kept buffer: a long one grows it, a short one after it keeps nothing of it.
        using var t = new TestRuntime();
        var log = t.Runtime.Log;
        var lines = new[] { (LogLevel.Info, new string('x', 3000)), (LogLevel.Warning, "short"), (LogLevel.Info, ""), (LogLevel.Error, "é ünïcode") };
        foreach (var (level, text) in lines) log.Write(level, text);
        // TakeLast skips whatever the runtime logged before these lines. The entry with empty text
        // survives RemoveEmptyEntries because its time and tag are still there.
        var written = FileText(t).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).TakeLast(lines.Length).ToArray();
        string[] tags = ["[info] ", "[warn] ", "[info] ", "[error] "];
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.Matches(@"^\d\d.\d\d.\d\d\.\d\d\d ", written[i]);
            // The time takes 12 characters and a space follows, so the tag starts at index 13.
            Assert.Equal(tags[i] + lines[i].Item2, written[i][13..]);
        }
    }

    [Fact]
    public void ADetailLineIsFormattedTheSameOnEveryMachine()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a line formatted with the current culture would read
        // "1,50" and fail.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var t = new TestRuntime();
            string? heard = null;
            t.Runtime.Log.MessageLogged += (_, m) => heard = m;
            float x = 1.5f;
            string? none = null;
            Debug.LogDetail($"at ({x:0.00}, {-x}) {1234.5,8:0.0}|{none}|{'c'}");
            // 1234.5 is six characters, padded to eight; with the literal space before it that
            // makes three spaces. The null hole leaves nothing between the bars.
            Assert.Equal("at (1.50, -1.5)   1234.5||c", heard);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(null, LogLevel.Debug)]
    [InlineData("off", LogLevel.Debug)]
    [InlineData("on", LogLevel.Detail)]
    [InlineData("ON", LogLevel.Detail)]
    [InlineData("1", LogLevel.Detail)]
    public void TheEnvironmentTurnsPerEventLinesOn(string? value, LogLevel minimum)
    {
        var before = Environment.GetEnvironmentVariable(Logger.DetailVariable);
        Environment.SetEnvironmentVariable(Logger.DetailVariable, value);
        try
        {
            using var log = new Logger(null, console: false);
            Assert.Equal(minimum, log.MinimumLevel);
            Assert.Equal(minimum == LogLevel.Detail, log.Wants(LogLevel.Detail));
            Assert.True(log.Wants(LogLevel.Debug));
        }
        finally { Environment.SetEnvironmentVariable(Logger.DetailVariable, before); }
    }
}
