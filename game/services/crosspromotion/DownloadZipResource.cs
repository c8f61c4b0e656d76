using System.Globalization;
using System.Text;
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>
/// Refreshes the more-games material once per process: asks the server for its version and, when it
/// is newer than ours, downloads the archive and installs it (see <see cref="Install"/>). The network
/// and the disk are only touched on a worker; the new version is stored on the main thread.
/// </summary>
public sealed class DownloadZipResource : Component
{
    public const string ServerVariable = "CAKEGAME_CROSS_PROMOTION_SERVER";
    public const string DefaultServer = "http://127.0.0.1:9000";
    /// <summary>The server setting's value that switches the refresh off.</summary>
    public const string Off = "off";
    public const string VersionPath = "/cross-promotion-anim-test/crossPromotionVersion.txt";
    public const string ResourcePath = "/cross-promotion-anim-test/CrossPromotion.zip";
    public const string VersionKey = "crossPromotionVersion";
    public const string ZipFileName = "moreGames.zip";
    public const string LiveFolder = "CrossPromotionAnim";
    public const string TempFolder = "CrossPromotionAnim.tmp";

    public static readonly TimeSpan VersionTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan ArchiveTimeout = TimeSpan.FromSeconds(60);
    public const long MaxVersionBytes = 64;
    public const long MaxArchiveBytes = 20L * 1024 * 1024;

    public string linkVersion = Server() + VersionPath;
    public string linkResource = Server() + ResourcePath;
    public int currentVersion;
    /// <summary>How long each exchange may take; tests shorten them.</summary>
    internal TimeSpan versionTimeout = VersionTimeout, archiveTimeout = ArchiveTimeout;

    public static DownloadZipResource? instance
    {
        get => ServiceState.Current.downloader is { } d && d ? d : null;
        private set => ServiceState.Current.downloader = value;
    }

    /// <summary>The update in flight (tests wait on it); null before it starts or when none runs.</summary>
    internal Task? Running { get; private set; }

    private static string Server()
    {
        var s = Environment.GetEnvironmentVariable(ServerVariable);
        return (string.IsNullOrWhiteSpace(s) ? DefaultServer : s.Trim()).TrimEnd('/');
    }

    private static bool IsOff => string.Equals(Server(), Off, StringComparison.OrdinalIgnoreCase);

    protected override void Awake()
    {
        if (instance is null) instance = this;
        else if (instance != this) { Destroy(gameObject); return; }
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        currentVersion = PlayerPrefs.GetInt(VersionKey, 1);
        DownloadZipFile();
    }

    /// <summary>Starts the update; returns at once.</summary>
    public void DownloadZipFile()
    {
        if (IsOff && linkVersion == Server() + VersionPath && linkResource == Server() + ResourcePath)
        {
            Debug.Log("More games: the material refresh is switched off");
            return;
        }
        if (string.IsNullOrEmpty(linkResource) || string.IsNullOrEmpty(linkVersion))
        {
            Debug.LogError("Please include the resource and version link address");
            return;
        }
        if (!Uri.TryCreate(linkVersion, UriKind.Absolute, out var version) || !Uri.TryCreate(linkResource, UriKind.Absolute, out var resource))
        {
            Debug.LogError("More games: the resource or version link is not an address");
            return;
        }
        if (!Reachability.Current.IsNetworkAvailable) return;
        var runtime = GameRuntime.Current;
        if (!runtime.DataWritable) return; // nowhere to keep the material
        var data = runtime.DataPath;
        int current = currentVersion;
        var timeouts = (versionTimeout, archiveTimeout);
        void Post(Action a) => runtime.MainThread.Enqueue(a);
        void Log(string line) => Post(() => Debug.Log(line));
        Running = Task.Run(() => Refresh(version, resource, timeouts, data, current, Post, Log));
    }

    private static async Task Refresh(Uri versionLink, Uri resourceLink, (TimeSpan version, TimeSpan archive) timeouts, string data, int current, Action<Action> post, Action<string> log)
    {
        // A missing, unreadable or silent version file means no update, quietly.
        int remote;
        try
        {
            var answer = await new BoundedHttpReader(timeouts.version, MaxVersionBytes).GetAsync(versionLink).ConfigureAwait(false);
            if (!answer.IsSuccess || !int.TryParse(Encoding.UTF8.GetString(answer.Body), NumberStyles.Integer, CultureInfo.InvariantCulture, out remote))
                return;
        }
        catch (HttpReadException) { return; }

        if (remote <= current)
        {
            log($"No updated version for cross promotion. Locale version: {current} Remote version: {remote}");
            return;
        }
        log("Downloading promotion resource file..." + resourceLink);
        try
        {
            var answer = await new BoundedHttpReader(timeouts.archive, MaxArchiveBytes).GetAsync(resourceLink).ConfigureAwait(false);
            if (!answer.IsSuccess) throw new InvalidDataException($"the server answered {(int)answer.Status}");
            Install(data, answer.Body, log);
            post(() =>
            {
                PlayerPrefs.SetInt(VersionKey, remote);
                PlayerPrefs.Save();
                Debug.Log("Downloaded resource to: " + Path.Combine(data, LiveFolder));
            });
        }
        catch (Exception e) when (e is HttpReadException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            post(() => Debug.LogError("More games: the material was not updated: " + e.Message));
        }
    }

    /// <summary>
    /// Keeps the archive as "moreGames.zip", unpacks it into a temporary folder, checks that its
    /// catalogue reads, and only then moves its files over those of the same names in the live
    /// folder (others stay). Archive and temporary folder are gone afterwards, whatever happened.
    /// Throws when the archive is refused; the live folder is then untouched.
    /// </summary>
    public static void Install(string data, byte[] archive, Action<string> log)
    {
        var zip = Path.Combine(data, ZipFileName);
        var temp = Path.Combine(data, TempFolder);
        var live = Path.Combine(data, LiveFolder);
        try
        {
            if (!DataPaths.IsInside(data, live) || !DataPaths.IsInside(data, temp))
                throw new IOException($"'{LiveFolder}' or '{TempFolder}' is a link");
            SafeFile.Write(data, zip, archive);
            CrossPromotionArchive.UnpackTo(zip, temp, log);
            var catalogue = Path.Combine(temp, CrossPromotionArchive.CatalogueEntry);
            if (!File.Exists(catalogue)) throw new InvalidDataException($"the archive has no '{CrossPromotionArchive.CatalogueEntry}'");
            if (MoreGame.Read(File.ReadAllText(catalogue), log: _ => { }) is null)
                throw new InvalidDataException($"'{CrossPromotionArchive.CatalogueEntry}' is not a catalogue");
            CrossPromotionArchive.ReplaceInto(temp, live, log);
        }
        finally
        {
            try { File.Delete(zip); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log("More games: could not remove the archive: " + e.Message); }
            try { CrossPromotionArchive.DeleteFolder(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log("More games: could not remove the temporary folder: " + e.Message); }
        }
    }
}
