/*
 * Checks how pictures and links leave the game: the file name a shared picture gets, the message
 * stored beside it, which content and links are refused, and what reaches the desktop. Tests of
 * the manager run a SocialShare_Manager inside a GameTestRuntime, with its pictures root moved
 * under the runtime's data folder and its opener replaced by a recorder, then read back the share
 * folder, the recorder and the log. The other tests call ShareFileNames, DesktopOpener and
 * UserFolders directly, handing in process start, environment and tool lookups as delegates so
 * that no program is launched.
 */
using System.Diagnostics;
using System.Text;
using CakeGame.Engine;

namespace CakeGame.Tests.Services;

public class ShareTests
{
    /// <summary>
    /// The eight signature bytes of a PNG and three filler bytes. This is no decodable picture, yet
    /// SharePng has to accept it, so a change that decodes the whole image would break these tests.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    /// <summary>
    /// While unavailable it returns false and records nothing, so an empty list alone does not tell
    /// whether the opener was asked.
    /// </summary>
    private sealed class RecordingOpener(bool available) : IDesktopOpener
    {
        public readonly List<string> Folders = new(), Urls = new();
        public bool IsAvailable => available;
        public bool OpenFolder(string path) { if (available) Folders.Add(path); return available; }
        public bool OpenUrl(string url) { if (available) Urls.Add(url); return available; }
    }

    /// <summary>
    /// Sets the folder and the opener before the first Step, so that the manager's first frame
    /// already sees them. The folder lies under the runtime's data path, which keeps pictures from
    /// different runtimes apart only as far as their data paths differ.
    /// </summary>
    private static (SocialShare_Manager share, RecordingOpener opener) NewManager(GameTestRuntime t, bool desktop = true)
    {
        var share = new GameObject("Share").AddComponent<SocialShare_Manager>();
        var opener = new RecordingOpener(desktop);
        share.picturesRoot = Path.Combine(t.DataPath, "Pictures");
        share.opener = opener;
        t.Step();
        return (share, opener);
    }

    /// <summary>
    /// The expected stems follow from a few rules: only the part after the last slash or backslash
    /// counts, leading dots and dashes go, a picture extension goes whatever its case, and each
    /// control or reserved character becomes one underscore. So "what?*&lt;&gt;|" ends in five
    /// underscores, and a name with nothing left, such as "..", becomes "cake".
    /// </summary>
    [Theory]
    [InlineData("../x", "x")]
    [InlineData("../../etc/passwd", "passwd")]
    [InlineData("", "cake")]
    [InlineData(null, "cake")]
    [InlineData("..", "cake")]
    [InlineData(".hidden", "hidden")]
    [InlineData("a/b\\c", "c")]
    [InlineData("nul\0byte", "nul_byte")]
    [InlineData("tab\tand\nline", "tab_and_line")]
    [InlineData("cake photo.PNG", "cake photo")]
    [InlineData("-rf", "rf")]
    [InlineData("what?*<>|", "what_____")]
    public void HostileNamesBecomeOneSafeFileInTheShareFolder(string? name, string expectedStem)
    {
        using var t = new GameTestRuntime();
        var (share, _) = NewManager(t);
        // The empty message writes no text file, which is why the folder can be expected to hold
        // exactly one file.
        share.SharePng(Png, name!, "");

        var files = Directory.GetFiles(share.ShareFolder);
        var file = Assert.Single(files);
        Assert.Equal(expectedStem + ".png", Path.GetFileName(file));
        Assert.True(DataPaths.IsInside(share.ShareFolder, file));
        Assert.Equal(Png, File.ReadAllBytes(file));
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters, so the cut must not fall inside a multi-byte
    /// character.
    /// </summary>
    [Fact]
    public void VeryLongNamesAreCutOnCharacterBoundaries()
    {
        // Each 'a' takes one byte, so the stem can fill the limit exactly.
        Assert.Equal(ShareFileNames.MaxStemBytes, Encoding.UTF8.GetByteCount(ShareFileNames.Stem(new string('a', 5000))));
        // This character takes four UTF-8 bytes and two UTF-16 units. A cut on a whole character
        // can end a few bytes short of the limit, hence "at most" below instead of an exact count.
        var emoji = ShareFileNames.Stem(string.Concat(Enumerable.Repeat("\U0001F370", 100)) + ".png");
        Assert.True(Encoding.UTF8.GetByteCount(emoji) <= ShareFileNames.MaxStemBytes);
        Assert.DoesNotContain('\uFFFD', emoji); // no pair split in half
        Assert.Equal("_x", ShareFileNames.Stem("\uD800x")); // a lone surrogate is replaced, not kept
    }

    [Fact]
    public void SameNameTwiceGivesTwoFilesEachWithItsMessage()
    {
        using var t = new GameTestRuntime();
        var (share, opener) = NewManager(t);
        share.SharePng(Png, "my cake", "Look at my cake!");
        share.SharePng(Png, "my cake", "Again!");

        var folder = share.ShareFolder;
        // In ordinal order '-' (0x2D) comes before '.' (0x2E), so the "-2" files lead. Picture and
        // message must share one stem, or a reader could not tell which text belongs to which
        // cake.
        Assert.Equal(new[] { "my cake-2.png", "my cake-2.txt", "my cake.png", "my cake.txt" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("Look at my cake!", File.ReadAllText(Path.Combine(folder, "my cake.txt")));
        Assert.Equal("Again!", File.ReadAllText(Path.Combine(folder, "my cake-2.txt")));
        // The folder is opened once per share, not once per name.
        Assert.Equal(new[] { folder, folder }, opener.Folders);
        Assert.EndsWith(Path.Combine("CakeGame", "Shared"), folder);
    }

    [Fact]
    public void ImageFileIsCopiedAndNonImagesAreRefused()
    {
        using var t = new GameTestRuntime();
        var (share, opener) = NewManager(t, desktop: false);
        var photo = Path.Combine(t.DataPath, "photo_1.jpg");
        // Begins with the JPEG marker bytes FF D8 FF; the rest is filler.
        File.WriteAllBytes(photo, [0xFF, 0xD8, 0xFF, 0xE0, 9, 9]);
        var secret = Path.Combine(t.DataPath, "prefs.json");
        File.WriteAllText(secret, "{\"keyCoin\":5}");

        share.ShareImage(photo, "");
        share.ShareImage(secret, "x");
        share.ShareImage(Path.Combine(t.DataPath, "missing.png"), "x");
        share.SharePng([1, 2, 3], "not png", "x");

        // Four shares leave one file: the three refused ones write neither a picture nor their
        // message "x". The accepted file keeps its own name and extension, and the source must
        // still exist because it is copied, not moved.
        Assert.Equal(new[] { "photo_1.jpg" }, Directory.GetFiles(share.ShareFolder).Select(Path.GetFileName));
        Assert.True(File.Exists(photo));
        Assert.Empty(opener.Folders); // no desktop: the log says where the picture went
        Assert.True(t.HasLine(LogLevel.Info, "Share: no desktop opener; the picture is in "));
        Assert.True(t.HasLine(LogLevel.Warning, $"Share: '{secret}' is not a PNG, JPEG or GIF picture"));
        Assert.True(t.HasLine(LogLevel.Warning, "Share: 'not png' is not PNG data"));
    }

    /// <summary>
    /// Only http and https links may be opened. A line break rules out even an https link, while a
    /// plain space does not.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.cakegame.desktop", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.org/\nrm", false)]
    [InlineData("", false)]
    public void LinksAreLoggedAndOnlyWebLinksOpened(string url, bool opened)
    {
        using var t = new GameTestRuntime();
        var (share, opener) = NewManager(t);
        share.ShareURL(url);
        // Refused links are logged as well, with a line break turned into a space so that one link
        // cannot spread over two log lines.
        Assert.True(t.HasLine(LogLevel.Info, "Share link: " + url.Replace('\n', ' ')));
        Assert.DoesNotContain(t.Messages, m => m.text.Contains('\n'));
        Assert.Equal(opened ? 1 : 0, opener.Urls.Count);
    }

    [Fact]
    public void StoreLinkAndSingleton()
    {
        using var t = new GameTestRuntime();
        var (share, _) = NewManager(t);
        Assert.EndsWith("?id=" + Application.identifier, share.m_shareURL);
        Assert.StartsWith("https://", share.m_shareURL);

        var later = new GameObject("Share again").AddComponent<SocialShare_Manager>();
        t.Step();
        // Compared with == because a destroyed component equals null there although the variable
        // still holds a reference; Assert.Null would look at the reference.
        Assert.True(later == null);
        Assert.Same(share, SocialShare_Manager.instance);
        Assert.True(share.gameObject.scene!.isPersistent);
    }

    [Fact]
    public void OpenerPassesOnePlainArgumentAndRefusesWhatItShouldNot()
    {
        // Collects each start request, so the arguments can be checked without running anything.
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopOpener("/usr/bin/xdg-open", hasDisplay: true, start: psi => { started.Add(psi); return true; });
        // Spaces, a semicolon and a tilde would be split or interpreted by a shell; the path has
        // to arrive unchanged as one argument.
        var folder = Path.Combine(Path.GetTempPath(), "cakegame-tests", "open me; rm -rf ~ " + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.True(opener.OpenFolder(folder));
            Assert.False(opener.OpenFolder(folder + "-missing"));
            Assert.True(opener.OpenUrl("https://example.org/?q=a&b=c"));
            Assert.False(opener.OpenUrl("mailto:x@example.org"));
        }
        finally { Directory.Delete(folder); }

        Assert.Equal(2, started.Count);
        // An empty Arguments string shows that the value travels through ArgumentList, whose
        // entries are passed on as separate arguments with no shell in between.
        Assert.All(started, p => { Assert.Equal("/usr/bin/xdg-open", p.FileName); Assert.False(p.UseShellExecute); Assert.Equal("", p.Arguments); });
        Assert.Equal(new[] { folder }, started[0].ArgumentList);
        Assert.Equal(new[] { "https://example.org/?q=a&b=c" }, started[1].ArgumentList);

        // The start delegate throws, so OpenUrl has to answer false without relying on a launch.
        var headless = new DesktopOpener("/usr/bin/xdg-open", hasDisplay: false, start: _ => throw new InvalidOperationException("must not start"));
        Assert.False(headless.IsAvailable);
        Assert.False(headless.OpenUrl("https://example.org"));
        // A missing program makes the opener unavailable even with a display.
        Assert.False(new DesktopOpener(null, true).IsAvailable);
    }

    /// <summary>
    /// Lookup order: the environment value if it is an absolute path, then the tool's answer with
    /// its line end trimmed, then Pictures under home. For example, "relative/dir" is passed over
    /// and "/srv/xdg" wins.
    /// </summary>
    [Theory]
    [InlineData("/pics", "/srv/xdg", "/pics")]
    [InlineData(null, "/srv/xdg\n", "/srv/xdg")]
    [InlineData("relative/dir", "/srv/xdg", "/srv/xdg")]
    [InlineData(null, "/home/kid", "/home/kid/Pictures")] // xdg-user-dir answers home when unset
    [InlineData(null, null, "/home/kid/Pictures")]
    [InlineData("", "", "/home/kid/Pictures")]
    public void PicturesFolderLookup(string? env, string? tool, string expected) =>
        Assert.Equal(expected, UserFolders.PicturesFolder(n => n == "XDG_PICTURES_DIR" ? env : null, () => tool, "/home/kid"));
}
