/*
 * Plants symbolic links in a runtime's data folder and checks that text saves and analytics events
 * do not pass through them. Each test starts a GameTestRuntime, makes a real folder beside the
 * data folder with Outside, links to it, writes, and then looks for changes on the far side. That
 * folder is not removed with the runtime, so each test deletes it in its finally block.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Files;

/// <summary>Links planted in the data folder lead no write out of it.</summary>
public class LinkedFolderTests
{
    private static string Outside(GameTestRuntime t)
    {
        // Built from the data folder's own name, a fresh GUID, so tests running side by side do
        // not share it.
        var outside = Path.Combine(Path.GetDirectoryName(t.DataPath)!, Path.GetFileName(t.DataPath) + "-outside");
        Directory.CreateDirectory(outside);
        return outside;
    }

    [Fact]
    public void ALinkedSavesFolderIsRefusedWithALogLine()
    {
        using var t = new GameTestRuntime();
        var outside = Outside(t);
        try
        {
            // The link takes the place of the Saves folder, so SaveSystem.Init, which would create
            // that folder, must not run before this.
            Directory.CreateSymbolicLink(SaveSystem.SAVE_FOLDER, outside);

            Assert.False(SaveSystem.Save("a cake", "note"));
            Assert.Null(SaveSystem.Load("note"));

            Assert.Empty(Directory.GetFileSystemEntries(outside));
            Assert.True(t.HasLine(LogLevel.Warning, $"Refused '{Path.Combine(SaveSystem.SAVE_FOLDER, "note.txt")}'"));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Theory]
    [InlineData("note.txt.part", true)] // where the temporary file used to go: never opened now
    [InlineData("note.txt", false)]     // the target itself: refused
    public void ALinkPlantedAtAFileNameIsNeverWrittenThrough(string planted, bool saved)
    {
        using var t = new GameTestRuntime();
        var outside = Outside(t);
        try
        {
            var precious = Path.Combine(outside, "precious.txt");
            File.WriteAllText(precious, "precious");
            // Here the real Saves folder has to exist first, because the link goes inside it.
            SaveSystem.Init();
            File.CreateSymbolicLink(Path.Combine(SaveSystem.SAVE_FOLDER, planted), precious);

            Assert.Equal(saved, SaveSystem.Save("a cake", "note"));

            Assert.Equal("precious", File.ReadAllText(precious));
            if (saved) Assert.Equal("a cake", SaveSystem.Load("note"));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Fact]
    public void ALinkedAnalyticsFolderGetsNoEvents()
    {
        using var t = new GameTestRuntime();
        var outside = Outside(t);
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(t.DataPath, "analytics"), outside);
            var file = new AnalyticsEventFile(Path.Combine(t.DataPath, "analytics", "events.jsonl"), 4096);

            file.Append(new SentEvent("cake_CakeShort_start", [], DateTimeOffset.UnixEpoch));
            file.Append(new SentEvent("cake_CakeShort_start", [], DateTimeOffset.UnixEpoch));

            Assert.Empty(Directory.GetFileSystemEntries(outside));
            // Two events were appended but one line is expected: the refusal is reported once, not
            // per event.
            Assert.Equal(1, t.Messages.Count(m => m.text.Contains("analytics file not written") && m.text.Contains("symbolic link")));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }
}
