/*
 * Runs the downloader against a loopback HTTP server and checks what ends up in the data folder,
 * in PlayerPrefs and in the log. TestZip builds the archives in memory, Launch starts a runtime
 * with a downloader pointed at the server, and Settle waits for its worker and lets the outcome
 * reach the main thread. The update first asks for a version and goes on to the archive if that is
 * newer than the stored one, so most tests script both answers before Launch. The two tests about
 * links on disk call Install directly, without server or runtime.
 */
using System.IO.Compression;
using System.Text;
using CakeGame.Engine;
using com.vesko.utils.crosspromotion;

namespace CakeGame.Tests.Services;

/// <summary>Archives made in memory for the downloader.</summary>
internal static class TestZip
{
    public const string Catalogue = """{"English":{"items":[{"name":"Foxy Farm","anim":"FoxyFarm","downloadAndroid":"com.maker.foxy"}]}}""";

    /// <summary>
    /// UnixMode is null for ordinary entries, which leaves the attributes as the library sets them.
    /// Level matters where a test needs the bytes stored uncompressed.
    /// </summary>
    public sealed record Entry(string Name, byte[] Bytes, int? UnixMode = null, CompressionLevel Level = CompressionLevel.Optimal);

    public static Entry Text(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));

    public static byte[] Build(params Entry[] entries)
    {
        using var ms = new MemoryStream();
        // The zip's directory is written when the ZipArchive is disposed, so this block has to
        // close before ToArray. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var e in entries)
            {
                var entry = zip.CreateEntry(e.Name, e.Level);
                // The upper 16 bits of the external attributes carry the Unix file mode, including
                // the file type. That is how an entry can claim to be a symbolic link.
                if (e.UnixMode is { } mode) entry.ExternalAttributes = mode << 16;
                // Closed at the end of each turn of the loop, because in Create mode an entry must
                // be finished before the next one is opened.
                using var s = entry.Open();
                s.Write(e.Bytes);
            }
        }
        return ms.ToArray();
    }

    /// <summary>A good archive: the catalogue plus <paramref name="more"/>.</summary>
    public static byte[] Good(params Entry[] more) => Build([Text("CrossPromotion/moregames.json", Catalogue), .. more]);
}

public class CrossPromotionDownloadTests
{
    private const string VersionPath = DownloadZipResource.VersionPath;
    private const string ArchivePath = DownloadZipResource.ResourcePath;

    // Generous timeouts unless a test is about them: a busy machine must not turn an answer into silence.
    private static (GameTestRuntime t, DownloadZipResource d) Launch(LoopbackHttpServer server, string? dataPath = null,
        double archiveTimeout = 30, double versionTimeout = 30)
    {
        var t = ServiceKit.New(remote: new RemoteConfigSetup { DataPath = dataPath });
        // Addresses and timeouts are set between AddComponent and the first Step. That step starts
        // the update, so values set later would miss it.
        var d = new GameObject("DownloadZipResource").AddComponent<DownloadZipResource>();
        d.linkVersion = server.Url(VersionPath).ToString();
        d.linkResource = server.Url(ArchivePath).ToString();
        d.versionTimeout = TimeSpan.FromSeconds(versionTimeout);
        d.archiveTimeout = TimeSpan.FromSeconds(archiveTimeout);
        t.Step();
        return (t, d);
    }

    /// <summary>Steps until the update's worker is done and its outcome reached the main thread.</summary>
    private static void Settle(GameTestRuntime t, DownloadZipResource d)
    {
        // The worker touches only the network and its own folders: waiting without stepping is safe,
        // and a busy machine (the whole suite at once) gets time enough.
        if (d.Running is { } task) Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the update never ended");
        // If nothing is running the wait is skipped, but the steps are still taken so that pending
        // log lines and stored values are in place before the asserts.
        t.Step();
        t.Step();
    }

    private static string Live(GameTestRuntime t) => Path.Combine(t.DataPath, DownloadZipResource.LiveFolder);

    /// <summary>
    /// Both the saved archive and the unpacking folder must be gone after success and failure
    /// alike. Path.Exists also notices a plain file under the folder's name.
    /// </summary>
    private static void AssertNoLeftovers(GameTestRuntime t)
    {
        Assert.False(File.Exists(Path.Combine(t.DataPath, DownloadZipResource.ZipFileName)));
        Assert.False(Path.Exists(Path.Combine(t.DataPath, DownloadZipResource.TempFolder)));
    }

    private static bool Logged(GameTestRuntime t, string part) => t.Messages.Any(m => m.text.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// With nothing stored the local version counts as 1. Blanks around the number are ignored;
    /// 99999999999 does not fit an int and is treated like text that is no number.
    /// </summary>
    [Theory]
    [InlineData("2", true)]
    [InlineData(" 2\n", true)]
    [InlineData("1", false)] // equal to the first-run version
    [InlineData("0", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData("99999999999", false)]
    public void OnlyANewerVersionDownloadsAndIsStored(string served, bool updates)
    {
        using var server = new LoopbackHttpServer();
        server.Answer(VersionPath, new ScriptedAnswer { Body = Encoding.UTF8.GetBytes(served) });
        // A good archive is on offer in all rows, so a missing download can be due to the version
        // alone.
        server.Answer(ArchivePath, new ScriptedAnswer { Body = TestZip.Good() });
        var (t, d) = Launch(server);
        using (t)
        {
            Settle(t, d);
            // The archive must not even be requested when the version is not newer.
            Assert.Equal(updates ? 1 : 0, server.HitsOf(ArchivePath));
            // The default of 1 covers the rows where nothing gets stored.
            Assert.Equal(updates ? 2 : 1, PlayerPrefs.GetInt(DownloadZipResource.VersionKey, 1));
            Assert.Equal(updates, File.Exists(Path.Combine(Live(t), "CrossPromotion", "moregames.json")));
            if (updates) Assert.True(Logged(t, "Downloaded resource to: " + Live(t)));
            // Just these two rows have a readable number to report. The unreadable ones are asked
            // merely to log no error.
            if (served is "1" or "0")
                Assert.True(Logged(t, $"No updated version for cross promotion. Locale version: 1 Remote version: {served}"));
            Assert.DoesNotContain(t.Messages, m => m.level == LogLevel.Error);
            AssertNoLeftovers(t);
        }
    }

    [Fact]
    public void AVersionThatCannotBeReadEndsQuietly()
    {
        using var server = new LoopbackHttpServer();
        // The second body would trim to 2, a newer version, so its size of 71 bytes is the sole
        // reason to refuse it. The third would also be new enough if it came in time.
        var cases = new[]
        {
            new ScriptedAnswer { Status = 404 },
            new ScriptedAnswer { Body = Encoding.ASCII.GetBytes(new string(' ', 70) + "2") }, // over 64 bytes
            new ScriptedAnswer { Delay = TimeSpan.FromSeconds(60), Body = "2"u8.ToArray() }, // silent far past the 2 s timeout
        };
        foreach (var answer in cases)
        {
            // Replaces the previous case's answer on the same server. The archive hits add up over
            // the cases, so the 0 below also covers the earlier ones.
            server.Answer(VersionPath, answer);
            var (t, d) = Launch(server, versionTimeout: 2);
            using (t)
            {
                Settle(t, d);
                Assert.Equal(0, server.HitsOf(ArchivePath));
                // Not even the "No updated version" line may appear, since no remote version is
                // known.
                Assert.DoesNotContain(t.Messages, m => m.text.Contains("cross promotion", StringComparison.OrdinalIgnoreCase) || m.level == LogLevel.Error);
            }
        }
        // Nothing listening at all.
        var (dead, dd) = Launch(server, versionTimeout: 2);
        using (dead)
        {
            // Launch has already stepped with the working address, so the refusing one is put in
            // afterwards and the update asked for by hand.
            dd.linkVersion = LoopbackHttpServer.RefusingUrl(VersionPath).ToString();
            dd.DownloadZipFile();
            Settle(dead, dd);
            Assert.DoesNotContain(dead.Messages, m => m.level == LogLevel.Error);
        }
    }

    /// <summary>
    /// Built once and shared by the list of names and the test rows, as some of these archives are
    /// large.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ScriptedAnswer>> s_badArchives = new(BuildBadArchives);

    /// <summary>
    /// Rows carry names alone; the test looks the answer up by name, which keeps megabytes of bytes
    /// out of the test data.
    /// </summary>
    public static TheoryData<string> BadArchives() => new(s_badArchives.Value.Keys);

    private static Dictionary<string, ScriptedAnswer> BuildBadArchives()
    {
        var good = TestZip.Good(TestZip.Text("CrossPromotion/FoxyFarm/foxyfarm.atlas.txt", "body 0 0 4 4"));
        // A stored entry whose bytes were changed after the checksum was taken.
        var stored = TestZip.Build(TestZip.Text("CrossPromotion/moregames.json", TestZip.Catalogue) with { Level = CompressionLevel.NoCompression });
        // ASCII decoding yields one character per byte, so the index in the text is also the
        // offset in the array. The name can be found because the entry is stored uncompressed.
        int at = Encoding.ASCII.GetString(stored).IndexOf("Foxy Farm", StringComparison.Ordinal);
        // "Goxy Farm" is still valid JSON of the same length, so the checksum is what gives the
        // change away.
        stored[at] = (byte)'G';
        // "truncated" is a full answer holding half a zip, while "closes mid-body" breaks off the
        // transfer of a good one. "unreadable catalogue" is valid JSON without an English section.
        // "bomb" is one entry of 9 MiB that packs very small; "over the total" has nine smaller
        // ones that unpack to 67,500,000 bytes together.
        return new()
        {
            { "server error", new ScriptedAnswer { Status = 500 } },
            { "truncated", new ScriptedAnswer { Body = good[..(good.Length / 2)] } },
            { "not a zip", new ScriptedAnswer { Body = "<html>hello</html>"u8.ToArray() } },
            { "bad checksum", new ScriptedAnswer { Body = stored } },
            { "no catalogue", new ScriptedAnswer { Body = TestZip.Build(TestZip.Text("CrossPromotion/a.txt", "x")) } },
            { "unreadable catalogue", new ScriptedAnswer { Body = TestZip.Build(TestZip.Text("CrossPromotion/moregames.json", "{\"items\":[]}")) } },
            { "10,000 entries", new ScriptedAnswer { Body = TestZip.Build([.. Enumerable.Range(0, 10_000).Select(i => TestZip.Text($"CrossPromotion/f{i}.txt", ""))]) } },
            { "bomb", new ScriptedAnswer { Body = TestZip.Good(new TestZip.Entry("CrossPromotion/big.png", new byte[9 * 1024 * 1024])) } },
            { "over the total", new ScriptedAnswer { Body = TestZip.Good([.. Enumerable.Range(0, 9).Select(i => new TestZip.Entry($"CrossPromotion/p{i}.png", new byte[7_500_000]))]) } },
            { "over 20 MiB", new ScriptedAnswer { Body = new byte[DownloadZipResource.MaxArchiveBytes + 1] } },
            // Far past the 2 s timeout: a starved thread pool on a busy machine must not let the body win.
            { "stalls after its headers", new ScriptedAnswer { Body = good, DelayBeforeBody = TimeSpan.FromSeconds(60) } },
            { "closes mid-body", new ScriptedAnswer { Body = good, CloseAfterBodyBytes = good.Length / 2 } },
        };
    }

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void ABadArchiveLeavesTheLiveFolderAndVersionAsTheyWere(string what)
    {
        var archive = s_badArchives.Value[what];
        using var server = new LoopbackHttpServer();
        // 3 is newer than the default of 1, so the update gets as far as the archive.
        server.Answer(VersionPath, new ScriptedAnswer { Body = "3"u8.ToArray() });
        server.Answer(ArchivePath, archive);
        // The folder is chosen here instead of by the runtime because two launches have to share
        // it.
        var data = GameTestRuntime.NewDataPath();
        var catalogue = Path.Combine(data, DownloadZipResource.LiveFolder, "CrossPromotion", "moregames.json");
        Directory.CreateDirectory(Path.GetDirectoryName(catalogue)!);
        File.WriteAllText(catalogue, "old");
        var (t, d) = Launch(server, data, archiveTimeout: 2);
        using (t)
        {
            Settle(t, d);
            Assert.True(t.HasLine(LogLevel.Error, "More games: the material was not updated"), what);
            Assert.Equal("old", File.ReadAllText(catalogue));
            // The old file must also be alone: no part of the failed archive may lie beside it.
            Assert.Equal(["moregames.json"], Directory.GetFiles(Path.GetDirectoryName(catalogue)!).Select(Path.GetFileName));
            // The version is stored after a successful install. Stored any earlier, it would make
            // the next launch think it is up to date and never retry.
            Assert.False(PlayerPrefs.HasKey(DownloadZipResource.VersionKey));
            AssertNoLeftovers(t);
        }
        // The next launch tries again.
        server.Answer(ArchivePath, new ScriptedAnswer { Body = TestZip.Good() });
        // Same data folder, good archive, and the usual long timeout instead of 2 seconds. The old
        // text must now give way to the new catalogue.
        var (again, d2) = Launch(server, data);
        using (again)
        {
            Settle(again, d2);
            Assert.Equal(3, PlayerPrefs.GetInt(DownloadZipResource.VersionKey, 1));
            Assert.Equal(TestZip.Catalogue, File.ReadAllText(catalogue));
        }
    }

    [Fact]
    public void HostileEntriesAreSkippedAndNothingLandsOutsideTheLiveFolder()
    {
        var data = GameTestRuntime.NewDataPath();
        // Sits beside the data folder, so a file written through a link shows up here and not
        // among the installed ones.
        var outside = Path.Combine(Path.GetDirectoryName(data)!, "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        var live = Path.Combine(data, DownloadZipResource.LiveFolder);
        Directory.CreateDirectory(Path.Combine(live, "CrossPromotion"));
        // A file the archive does not contain; it must survive, as installing merges into the live
        // folder instead of emptying it.
        File.WriteAllText(Path.Combine(live, "CrossPromotion", "keep.txt"), "kept");
        // A link already in the live folder must be replaced, never written through.
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "victim");
        File.CreateSymbolicLink(Path.Combine(live, "CrossPromotion", "moregames.json"), victim);
        // An entry below "Linked" would land in the outside folder if this link were followed.
        Directory.CreateSymbolicLink(Path.Combine(live, "Linked"), outside);

        // Good and bad entries are mixed because a bad one must be skipped without failing the
        // install. The backslash name is a good one: its separators are read as folders. 0xA1FF is
        // the mode of a symbolic link with full permissions, and the last entry, ending in a
        // slash, is a bare folder.
        var archive = TestZip.Good(
            TestZip.Text("../escape.txt", "x"),
            TestZip.Text("CrossPromotion/../../escape2.txt", "x"),
            TestZip.Text("/tmp/absolute-" + Guid.NewGuid().ToString("N"), "x"),
            TestZip.Text("C:/drive.txt", "x"),
            TestZip.Text("CrossPromotion\\FoxyFarm\\foxyfarm.atlas.txt", "body 0 0 4 4"),
            TestZip.Text("CrossPromotion/bad\u0001name.txt", "x"),
            TestZip.Text("Linked/through-link.txt", "x"),
            new TestZip.Entry("CrossPromotion/link.png", Encoding.UTF8.GetBytes("/etc/passwd"), UnixMode: 0xA1FF),
            TestZip.Text("CrossPromotion/FoxyFarm/", ""));
        var messages = new List<string>();
        // Install does all its work before returning, so the results can be checked straight away.
        DownloadZipResource.Install(data, archive, messages.Add);

        Assert.Equal("victim", File.ReadAllText(victim));
        // Also shows that through-link.txt did not get past the linked folder.
        Assert.Equal(["victim.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
        Assert.Equal(TestZip.Catalogue, File.ReadAllText(Path.Combine(live, "CrossPromotion", "moregames.json")));
        // A null LinkTarget means an ordinary file now stands where the link was.
        Assert.Null(new FileInfo(Path.Combine(live, "CrossPromotion", "moregames.json")).LinkTarget);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(live, "CrossPromotion", "keep.txt")));
        Assert.Equal("body 0 0 4 4", File.ReadAllText(Path.Combine(live, "CrossPromotion", "FoxyFarm", "foxyfarm.atlas.txt")));
        Assert.False(File.Exists(Path.Combine(live, "CrossPromotion", "link.png")));
        // The climbing names are looked for in the data folder and, for the first, in its parent
        // too, since where it would land depends on the folder it is resolved from.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data)!, "escape.txt")));
        Assert.False(File.Exists(Path.Combine(data, "escape2.txt")));
        Assert.False(File.Exists(Path.Combine(data, "escape.txt")));
        // Each reason must be logged at least once; the two climbing entries share the first.
        foreach (var why in new[] { "climbs out", "rooted path", "drive letter", "control character", "not a plain file", "passes a link" })
            Assert.Contains(messages, m => m.Contains(why, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, DownloadZipResource.ZipFileName)));
        Assert.False(Path.Exists(Path.Combine(data, DownloadZipResource.TempFolder)));
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void ALinkInPlaceOfTheLiveFolderIsRefused()
    {
        var data = GameTestRuntime.NewDataPath();
        var outside = Path.Combine(Path.GetDirectoryName(data)!, "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        // The parent folder has to exist before a link can be made in it.
        Directory.CreateDirectory(data);
        Directory.CreateSymbolicLink(Path.Combine(data, DownloadZipResource.LiveFolder), outside);
        // Unlike a bad entry, a linked live folder ends the whole install with an exception.
        Assert.Throws<IOException>(() => DownloadZipResource.Install(data, TestZip.Good(), _ => { }));
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        // Not recursive: the folder was just shown to be empty.
        Directory.Delete(outside);
    }

    [Fact]
    public void EmptyLinksAreAnError()
    {
        using var server = new LoopbackHttpServer();
        var (t, d) = Launch(server);
        using (t)
        {
            // One empty address is enough, as linkVersion keeps its value. The error is expected
            // straight from the call, with no step in between.
            d.linkResource = "";
            d.DownloadZipFile();
            Assert.True(t.HasLine(LogLevel.Error, "Please include the resource and version link address"));
        }
    }
}
