using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The one entry to sharing. The desktop has no share sheet, so ours puts what is shared where the
/// player can pass it on: pictures go as files into "CakeGame/Shared" in the user's pictures folder,
/// with the message in a .txt of the same name beside them, and that folder is opened in the file
/// manager when the desktop has one; a link is written to the log and opened in the browser.
/// Every call returns at once and reports nothing back; problems only reach the log.
/// </summary>
public sealed class SocialShare_Manager : Component
{
    /// <summary>The app store's page of an app; the app's identifier goes into its "id" query key.</summary>
    public string storePageAddress = "https://play.google.com/store/apps/details";
    /// <summary>The link to this game's store page, set when the manager starts.</summary>
    public string m_shareURL = "";
    /// <summary>Replaces the user's pictures folder (tests, portable installs).</summary>
    public string? picturesRoot;
    /// <summary>Replaces the desktop's opener (tests).</summary>
    public IDesktopOpener? opener;

    public static SocialShare_Manager? instance
    {
        get => ServiceState.Current.share is { } s && s ? s : null;
        private set => ServiceState.Current.share = value;
    }

    /// <summary>Where shared pictures are put.</summary>
    public string ShareFolder => Path.Combine(picturesRoot ?? UserFolders.Pictures, "CakeGame", "Shared");

    private IDesktopOpener Opener => opener ?? DesktopOpener.Default;

    protected override void Awake()
    {
        if (instance is null) instance = this;
        else Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        m_shareURL = storePageAddress + "?id=" + Uri.EscapeDataString(Application.identifier);
    }

    /// <summary>Shares a link: logged, and opened in the browser when it is an http or https link.</summary>
    public void ShareURL(string url)
    {
        Debug.Log("Share link: " + OneLine(url));
        if (!DesktopOpener.IsWebLink(url))
        {
            // Handing any other scheme to the desktop could start arbitrary programs.
            Debug.LogWarning("Share: only http and https links are opened");
            return;
        }
        if (!Opener.OpenUrl(url)) Debug.Log("Share: no desktop opener; the link is in the log");
    }

    /// <summary>Shares the image file at <paramref name="path"/> (PNG, JPEG or GIF) with a message.</summary>
    public void ShareImage(string path, string mess)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(path) || path.Contains('\0') || !File.Exists(path))
            {
                Debug.LogWarning($"Share: no image file at '{path}'");
                return;
            }
            var ext = ImageExtension(ReadHead(path));
            if (ext is null)
            {
                Debug.LogWarning($"Share: '{path}' is not a PNG, JPEG or GIF picture; nothing shared");
                return;
            }
            var folder = PrepareFolder();
            var dest = ShareFileNames.FreePath(folder, ShareFileNames.Stem(Path.GetFileName(path)), ext);
            File.Copy(path, dest, overwrite: false);
            Finish(folder, dest, mess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("Share: could not share the picture: " + e.Message);
        }
    }

    /// <summary>Shares PNG bytes (a picture in memory) as an image file named <paramref name="name"/>, with a message.</summary>
    public void SharePng(byte[] png, string name, string text)
    {
        if (png is null || ImageExtension(png) != ".png")
        {
            Debug.LogWarning($"Share: '{name}' is not PNG data; nothing shared");
            return;
        }
        try
        {
            var folder = PrepareFolder();
            var dest = ShareFileNames.FreePath(folder, ShareFileNames.Stem(name), ".png");
            using (var fs = new FileStream(dest, FileMode.CreateNew, FileAccess.Write)) fs.Write(png);
            Finish(folder, dest, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Share: could not share the picture: " + e.Message);
        }
    }

    // A link is the caller's text; keep it from breaking the log into made-up lines.
    private static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }

    private string PrepareFolder()
    {
        var folder = ShareFolder;
        Directory.CreateDirectory(folder);
        return folder;
    }

    private void Finish(string folder, string dest, string? message)
    {
        if (!string.IsNullOrEmpty(message))
        {
            using var fs = new FileStream(Path.ChangeExtension(dest, ".txt"), FileMode.CreateNew, FileAccess.Write);
            using var w = new StreamWriter(fs);
            w.Write(message);
        }
        Debug.Log("Shared picture: " + dest);
        if (!Opener.OpenFolder(folder)) Debug.Log("Share: no desktop opener; the picture is in " + folder);
    }

    private static byte[] ReadHead(string path)
    {
        using var fs = File.OpenRead(path);
        var head = new byte[8];
        int n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return head[..n];
    }

    /// <summary>The extension that fits the data's signature, or null for anything else.</summary>
    internal static string? ImageExtension(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) return ".png";
        if (head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return ".jpg";
        if (head.StartsWith("GIF8"u8)) return ".gif";
        return null;
    }
}
