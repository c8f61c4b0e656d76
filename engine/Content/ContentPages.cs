using System.Diagnostics;

namespace CakeGame.Engine;

/// <summary>
/// The texture pages side of the content cache: sprites served from the pages the build made, pages
/// read for the next scene on a worker while the loading curtain is closed, and pages let go of when no
/// loaded scene uses them.
/// </summary>
internal sealed partial class ContentCache
{
    private PageTable? _table;
    private bool _tableRead;
    private readonly Dictionary<string, Texture?> _pages = new(StringComparer.Ordinal); // null: unusable
    private readonly Dictionary<string, string> _pageGroups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _fresh = new(StringComparer.Ordinal); // content path: page matches its SVG
    // Who uses a page: loaded scenes, and a preparation until its scene is built.
    private readonly Dictionary<Texture, HashSet<object>> _users = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _pinned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, HashSet<string>> _sceneGroups = new(StringComparer.Ordinal);
    private readonly List<Scene> _leaving = new();
    private bool _pastFirstScene;

    /// <summary>Page files read and decoded, and pages let go of (tests and the start-up figures read them).</summary>
    public int PageReads, PagesReleased;
    /// <summary>Staging buffers the preparations so far have made (tests check they are few and reused).</summary>
    public int StagingBuffersMade;

    // The share of the reference resolution of the page set read (1: the reference set), chosen by the
    // window's size before the table is first read, and kept for the run.
    private float _share = 1f;

    /// <summary>Set (to anything but "0") to draw every page from its plain pixels instead of its compressed blocks.</summary>
    public const string PlainPagesVariable = "CAKEGAME_PLAIN_PAGES";

    // Pages go up as the S3TC blocks the build made, where the table has them: unless switched off, or
    // the device is known to take none (else the texture finds that out at its upload).
    private bool? _blocksOn;

    private bool BlocksOn
    {
        get
        {
            if (_blocksOn is { } on) return on;
            var off = PlainPagesAsked(Environment.GetEnvironmentVariable(PlainPagesVariable));
            if (off) Runtime.Log.Write(LogLevel.Info, $"Texture pages: drawn from plain pixels ({PlainPagesVariable} is set)");
            bool device = !GraphicsServices.IsAvailable || Texture.SupportsBlocks(GraphicsServices.Shared.Device);
            return (_blocksOn = !off && device).Value;
        }
    }

    internal static bool PlainPagesAsked(string? value) => value is { Length: > 0 } && value != "0";

    /// <summary>Switches compressed pages off (or on again) for pages installed from now on (tests).</summary>
    internal void UseBlocks(bool on) => _blocksOn = on;

    // Pages whose blocks file could not be read: they go up as pixels (any thread adds).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _brokenBlocks = new(StringComparer.Ordinal);

    /// <summary>True when this page goes up as blocks (any thread, once <see cref="BlocksOn"/> is known).</summary>
    private bool WantsBlocks(string name, PageInfo info) =>
        _blocksOn == true && info.Format != PageFormat.Rgba && info.Width % TexturePages.BlockSide == 0 && info.Height % TexturePages.BlockSide == 0
        && !_brokenBlocks.ContainsKey(name);

    private string PagesFolder => _share < 1 ? Path.Combine(TexturePages.FolderOf(Runtime.ContentRoot), TexturePages.SmallSetFolderName) : TexturePages.FolderOf(Runtime.ContentRoot);

    /// <summary>True when sprites come from the set for small windows (tests, the start-up figures).</summary>
    internal bool UsesSmallSet => _share < 1;

    /// <summary>Reads the set of pages made for a screen of this size: the small set when the screen is at
    /// most its size on both sides, else the reference set. Only before the first page is read; a later
    /// call (a window made larger) keeps the set for the run, with one log line.</summary>
    internal void ChoosePagesFor(int width, int height)
    {
        float share = TexturePages.SmallSetFits(width, height) ? TexturePages.SmallShare : 1f;
        if (share == _share) return;
        if (_tableRead)
        {
            Runtime.Log.Write(LogLevel.Info, $"Texture pages: a {width}x{height} screen would read the {(share < 1 ? "small" : "reference")} set; the pages keep the set chosen at start for this run");
            return;
        }
        _share = share;
    }

    /// <summary>The build's page table, read once; null (and one log line) when there is none to trust. A
    /// small set that cannot be used gives way to the reference set.</summary>
    internal PageTable? Table
    {
        get
        {
            if (_tableRead) return _table;
            _tableRead = true;
            var table = ReadTable(out var fault);
            if (table is null && _share < 1)
            {
                Runtime.Log.Write(LogLevel.Warning, $"{fault}: the reference set is read instead");
                _share = 1f;
                table = ReadTable(out fault);
            }
            if (table is null)
            {
                if (fault is not null) Runtime.Log.Write(fault.StartsWith("No texture pages", StringComparison.Ordinal) ? LogLevel.Info : LogLevel.Warning, fault + ": sprites are rasterised as they load");
                return null;
            }
            foreach (var (name, info) in table.Pages) _pageGroups[name] = info.Group;
            _ = BlocksOn;
            if (_share < 1) Runtime.Log.Write(LogLevel.Info, $"Texture pages: the set for screens of at most {TexturePages.SmallScreenWidth}x{TexturePages.SmallScreenHeight}");
            return _table = table;
        }
    }

    /// <summary>The chosen set's table, or null with what is wrong (null too when there is no content to say it of).</summary>
    private PageTable? ReadTable(out string? fault)
    {
        fault = null;
        var path = Path.Combine(PagesFolder, TexturePages.TableFileName);
        if (!File.Exists(path))
        {
            if (Directory.Exists(Runtime.ContentRoot) && Directory.EnumerateFileSystemEntries(Runtime.ContentRoot).Any())
                fault = $"No texture pages in '{PagesFolder}'{(_share < 1 ? "" : " (building the game makes the pages)")}";
            return null;
        }
        PageTable? table;
        try { table = TexturePages.ReadTable(ReadBytes(path)); }
        catch (Exception e) { fault = $"Texture page table '{path}' cannot be read ({e.Message})"; return null; }
        float scale = Content.SvgScale > 0 ? Content.SvgScale : 1f;
        if (table is null || table.Scale != scale || table.Share != _share)
        {
            fault = $"Texture page table '{path}' is damaged or made for another scale";
            return null;
        }
        return table;
    }

    private Sprite? FromPage(string file, string contentPath, string name)
    {
        var table = Table;
        if (table is null) return null;
        if (!table.Sprites.TryGetValue(contentPath, out var r))
        {
            WarnOnce("page:" + contentPath, $"Sprite '{contentPath}' is on no texture page (new since the build?): rasterising it");
            return null;
        }
        if (!IsFresh(file, contentPath, r.Hash))
        {
            WarnOnce("page:" + contentPath, $"Sprite '{contentPath}' changed since its texture page was built: rasterising it");
            return null;
        }
        var page = Page(r.Page);
        if (page is null) return null;
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.X + r.Width > page.width || r.Y + r.Height > page.height)
        {
            WarnOnce("page:" + contentPath, $"Sprite '{contentPath}' lies outside its texture page: rasterising it");
            return null;
        }
        // The table counts rows from the page's top, sprites from the bottom.
        var rect = new Rect(r.X, page.height - r.Y - r.Height, r.Width, r.Height);
        var pivot = new Vector2(r.PivotX, r.PivotY);
        if (table.Share < 1) return AtShare(table, r, page, rect, pivot, file, contentPath, name);
        if (!r.Trimmed)
        {
            var whole = Sprite.Create(page, rect, pivot, r.Ppu * table.Scale, name);
            whole.isOpaque = r.Opaque;
            if (r.StoreScale < 1) whole.fullPicture = () => FullPicture(file);
            return whole;
        }
        if (r.Left < 0 || r.Top < 0 || r.Left + r.Width > r.FullWidth || r.Top + r.Height > r.FullHeight)
        {
            WarnOnce("page:" + contentPath, $"Sprite '{contentPath}' has a cut that does not fit its size: rasterising it");
            return null;
        }
        int bottom = r.FullHeight - r.Top - r.Height;
        var full = new Rect(rect.x - r.Left, rect.y - bottom, r.FullWidth, r.FullHeight);
        var trimmed = Sprite.CreateTrimmed(page, full, rect, pivot, r.Ppu * table.Scale, name);
        if (r.StoreScale < 1) trimmed.fullPicture = () => FullPicture(file);
        return trimmed;
    }

    /// <summary>A sprite of a set drawn at a share of the reference resolution: its picture on the page (its
    /// size there rounded up to whole pixels when drawn) is mapped onto its reference size, so its size, pivot
    /// and bounds are those of the reference set; its hit tests and its picture by path are those of the art
    /// at full resolution.</summary>
    private Sprite? AtShare(PageTable table, PageRegion r, Texture page, Rect stored, Vector2 pivot, string file, string contentPath, string name)
    {
        if (r.Left < 0 || r.Top < 0 || r.Left + r.Width > r.FullWidth || r.Top + r.Height > r.FullHeight)
        {
            WarnOnce("page:" + contentPath, $"Sprite '{contentPath}' has a cut that does not fit its size: rasterising it");
            return null;
        }
        var texel = new Rect(stored.x - r.Left, stored.y - (r.FullHeight - r.Top - r.Height), r.FullWidth, r.FullHeight);
        float kx = (float)r.FullWidth / r.SeenWidth, ky = (float)r.FullHeight / r.SeenHeight;
        var seen = new Rect(texel.x / kx, texel.y / ky, r.SeenWidth, r.SeenHeight);
        var sprite = Sprite.CreateAtShare(page, seen, texel, r.Trimmed ? stored : texel, pivot, r.Ppu * table.Scale, name);
        if (!sprite.IsTrimmed) sprite.isOpaque = r.Opaque;
        // Stored whole in the reference set: its pixels there are the picture readers have always had.
        sprite.fullPicture = r.StoreScale < 1 ? () => FullPicture(file) : () => ReferencePicture(contentPath, r.Hash) ?? FullPicture(file);
        return sprite;
    }

    private PageTable? _referenceTable;
    private bool _referenceTableRead;

    /// <summary>A sprite's picture as the reference set holds it (top row first, its cut margins
    /// transparent), read from that set's page; null when that set cannot give it.</summary>
    private (Color[] pixels, int width, int height)? ReferencePicture(string contentPath, string hash)
    {
        if (!_referenceTableRead)
        {
            _referenceTableRead = true;
            try
            {
                var t = TexturePages.ReadTable(ReadBytes(Path.Combine(TexturePages.FolderOf(Runtime.ContentRoot), TexturePages.TableFileName)));
                if (t is not null && t.Share == 1 && t.Scale == _table?.Scale) _referenceTable = t;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (_referenceTable is not { } table || !table.Sprites.TryGetValue(contentPath, out var r) || r.Hash != hash
            || !table.Pages.TryGetValue(r.Page, out var info)) return null;
        if (r.Left < 0 || r.Top < 0 || r.Left + r.Width > r.FullWidth || r.Top + r.Height > r.FullHeight
            || r.X < 0 || r.Y < 0 || r.X + r.Width > info.Width || r.Y + r.Height > info.Height) return null;
        Color[]? page;
        try { page = TexturePages.UnpackPixels(ReadBytes(Path.Combine(TexturePages.FolderOf(Runtime.ContentRoot), r.Page)), info.Width, info.Height, out _, out _, out _); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (page is null) return null;
        var picture = new Color[r.FullWidth * r.FullHeight];
        for (int row = 0; row < r.Height; row++)
            Array.Copy(page, (r.Y + row) * info.Width + r.X, picture, (r.Top + row) * r.FullWidth + r.Left, r.Width);
        return (picture, r.FullWidth, r.FullHeight);
    }

    /// <summary>A sprite stored smaller than it is drawn, drawn again from its SVG at full resolution
    /// (its hit tests and its picture by path are those of the art itself); null when that fails.</summary>
    private (Color[] pixels, int width, int height)? FullPicture(string file)
    {
        try
        {
            var px = ImageCodec.RasterizeSvg(System.Text.Encoding.UTF8.GetString(ReadBytes(file)), Content.SvgScale > 0 ? Content.SvgScale : 1f, out int w, out int h);
            if (px is not null) return (px, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        WarnOnce("full:" + file, $"SVG '{file}' could not be drawn at full size: its stored picture answers hit tests");
        return null;
    }

    /// <summary>True when the SVG is still the one its page region was drawn from (any thread).</summary>
    private bool IsFresh(string file, string contentPath, string hash)
    {
        lock (_fresh)
            if (_fresh.TryGetValue(contentPath, out var known)) return known;
        bool fresh = TexturePages.HashOf(ReadBytes(file)) == hash;
        lock (_fresh) _fresh[contentPath] = fresh;
        return fresh;
    }

    /// <summary>The page's texture. Its pixels are read when it is first drawn or read (a scene may hold
    /// sprites it never shows, like the skies of other themes), unless a preparation read them already;
    /// the file is only checked here, so a page that cannot be used sends its sprites to the SVG.</summary>
    private Texture? Page(string name)
    {
        if (_pages.TryGetValue(name, out var t)) return t;
        PageInfo? info = null;
        string? fault;
        if (_table is null || !_table.Pages.TryGetValue(name, out info)) fault = "it is not in the page table";
        else
        {
            try { TexturePages.ReadHeader(ReadBytes(Path.Combine(PagesFolder, name)), info.Width, info.Height, out fault); }
            catch (Exception e) { fault = e.Message; }
        }
        return Install(name, info, null, fault);
    }

    /// <summary>A page's pixels from disk, checked against the table's size before anything is allocated (any thread).</summary>
    private Color[]? ReadPage(string name, out PageInfo? info, out string? fault)
    {
        info = null;
        if (_table is null || !_table.Pages.TryGetValue(name, out info)) { fault = "it is not in the page table"; return null; }
        try
        {
            var data = ReadBytes(Path.Combine(PagesFolder, name));
            return TexturePages.UnpackPixels(data, info.Width, info.Height, out _, out _, out fault);
        }
        catch (Exception e) { fault = e.Message; return null; }
    }

    /// <summary>A page's compressed blocks from its blocks file, as colours' worth of bytes (any thread);
    /// null when they cannot be read, and the page goes up as pixels from then on.</summary>
    private Color[]? ReadBlocks(string name, PageInfo info, Color[]? into, out string? fault)
    {
        fault = null;
        var format = info.Format;
        int units = TexturePages.BlockBytes(format, info.Width, info.Height) / 4;
        try
        {
            var data = ReadBytes(Path.Combine(PagesFolder, TexturePages.BlocksFileOf(name)));
            var buffer = into ?? new Color[units];
            if (buffer.Length >= units && TexturePages.UnpackBlocksInto(data, info.Width, info.Height, format,
                    System.Runtime.InteropServices.MemoryMarshal.AsBytes(buffer.AsSpan(0, units)), out fault)) return buffer;
            fault ??= "the buffer is too short";
        }
        catch (Exception e) when (e is not OperationCanceledException) { fault = e.Message; }
        _brokenBlocks.TryAdd(name, fault ?? "unreadable");
        return null;
    }

    /// <summary>What a page goes up from, read ahead (any thread): its blocks when it draws from them, else
    /// (or when they cannot be read) its pixels; into a staging buffer when there are some.</summary>
    private Color[]? ReadUpload(string name, StagingBuffers? staging, CancellationToken token, out PageInfo? info, out string? fault, out bool blocks)
    {
        blocks = false;
        if (_table is null || !_table.Pages.TryGetValue(name, out info)) { info = null; fault = "it is not in the page table"; return null; }
        if (WantsBlocks(name, info))
        {
            var buffer = staging?.Rent(TexturePages.BlockBytes(info.Format, info.Width, info.Height) / 4, token);
            var read = ReadBlocks(name, info, buffer, out _);
            if (read is not null) { blocks = true; fault = null; return read; }
            if (buffer is not null) staging!.Return(buffer);
        }
        return staging is not null ? ReadPageInto(name, staging, token, out info, out fault) : ReadPage(name, out info, out fault);
    }

    private Texture? Install(string name, PageInfo? info, Color[]? pixels, string? fault)
    {
        if (_pages.TryGetValue(name, out var existing)) return existing;
        if (fault is not null || info is null)
        {
            WarnOnce("pagefile:" + name, $"Texture page '{name}' cannot be used ({fault}): its sprites are rasterised");
            _pages[name] = null;
            return null;
        }
        var tex = new Texture(info.Width, info.Height, pixels, name, () =>
        {
            PageReads++;
            return ReadPage(name, out _, out _);
        });
        if (WantsBlocks(name, info))
            // Read where it is uploaded (the graphics thread), which says so itself when they cannot be read.
            tex.DrawFromBlocks(info.Format == PageFormat.Bc1 ? Microsoft.Xna.Framework.Graphics.SurfaceFormat.Dxt1 : Microsoft.Xna.Framework.Graphics.SurfaceFormat.Dxt5,
                () =>
                {
                    PageReads++;
                    return ReadBlocks(name, info, null, out _);
                });
        if (pixels is not null) PageReads++;
        _pages[name] = tex;
        return tex;
    }

    // ------------------------------------------------------------------ who uses what
    /// <summary>Counts the active scene as a user of the sprite's page.</summary>
    internal void Used(Sprite sprite)
    {
        var tex = sprite.texture;
        if (!_pageGroups.TryGetValue(tex.name, out var group) || !ReferenceEquals(_pages.GetValueOrDefault(tex.name), tex)) return;
        var scene = Runtime.ActiveScene;
        if (!_users.TryGetValue(tex, out var users)) _users[tex] = users = new HashSet<object>(ReferenceEqualityComparer.Instance);
        users.Add(scene);
        // The first scene builds the persistent managers: what it loads stays for the run.
        if (!_pastFirstScene) _pinned.Add(tex);
        if (!_sceneGroups.TryGetValue(scene.name, out var groups)) _sceneGroups[scene.name] = groups = new(StringComparer.Ordinal);
        groups.Add(group);
    }

    internal IReadOnlyCollection<string> FoldersUsedBy(string scene) =>
        _sceneGroups.TryGetValue(scene, out var g) ? g.Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>Scenes currently counted as users of a page (tests).</summary>
    internal int UsersOf(Texture page) => _users.TryGetValue(page, out var u) ? u.Count : 0;

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        foreach (var (page, users) in _users)
        {
            if (!users.Contains(scene)) continue;
            _pastFirstScene = true;
            if (!page.IsOnGpu) continue;
            if (!_sceneDrawn.TryGetValue(scene.name, out var drawn)) _sceneDrawn[scene.name] = drawn = new(StringComparer.Ordinal);
            drawn.Add(page.name);
        }
        _leaving.Add(scene);
    }

    // Pages each scene had on the GPU when it ended: a later visit prepares exactly these.
    private readonly Dictionary<string, HashSet<string>> _sceneDrawn = new(StringComparer.Ordinal);
    private long _trimAt;
    /// <summary>Seconds after a scene change when pages read but never drawn give up their pixels: long
    /// enough for what a scene shows a little later (a tool, a hint), which else is read again mid-play.</summary>
    private const double TrimDelaySeconds = 10;

    protected internal override void EarlyUpdate()
    {
        if (_preparing is { Installed: false } p) InstallPrepared(p);
        // A frame after the change: the new scene has been built and has claimed what it shares with the old one.
        // Not in the frame right after a build behind the curtain: that build already made its frame long.
        if (_leaving.Count > 0 && _preparing is null or { Installed: true } && !Runtime.SceneBuiltLastFrame) ReleaseUnused();
        // What was read ahead for a scene woken in slices waits for its last Start call, whose loads claim it.
        else if (_claimsPending && !Runtime.SceneStillWaking) ReleaseUnused();
        if (_trimAt != 0 && Stopwatch.GetTimestamp() >= _trimAt) TrimUndrawn();
        UploadSlices();
        LetGoOfStaging();
    }

    /// <summary>A scene may hold sprites it does not show (the skies of other themes), and a first visit
    /// prepares whole folders: pages not drawn a few seconds into a scene are let go of (read again if
    /// ever shown).</summary>
    internal void TrimUndrawn()
    {
        _trimAt = 0;
        if (!GraphicsServices.IsAvailable) return; // nothing is ever drawn without a GPU
        if (_preparing is not null) return; // the next scene's pages are not drawn yet either; its change trims later
        int released = PagesReleased;
        foreach (var page in _pages.Values)
            if (page is { Drawn: false } && (page.IsOnGpu || page.HoldsPixels) && !_pinned.Contains(page)) Release(page);
        if (PagesReleased > released) CollectLetGo();
    }

    private void Release(Texture page)
    {
        page.Release();
        Silhouettes.Release(page);
        OverlayMasks.Release(page);
        _uploads.Remove(page);
        PagesReleased++;
    }

    /// <summary>Pages are large arrays, which only a full collection returns, and large GPU textures, which
    /// a software GL keeps in the C heap; after a change both are handed back, so the process does not go
    /// on holding two scenes' worth.</summary>
    private static void CollectLetGo()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        NativeHeap.Trim();
    }

    private bool _claimsPending;

    /// <summary>Lets go of what no loaded scene uses. The old scene's content goes at once; while the new
    /// scene is still being woken and started in slices, what was read ahead for it stays (its Awake and
    /// Start calls have not loaded it yet) and is sorted out again after its last Start call.</summary>
    private void ReleaseUnused()
    {
        bool waking = Runtime.SceneStillWaking, sortingOut = _claimsPending;
        if (!waking && _preparing is { Installed: true } done && Runtime.ActiveScene.name == done.Scene) _preparing = null;
        _claimsPending = waking && _preparing is not null;
        _trimAt = Stopwatch.GetTimestamp() + (long)(TrimDelaySeconds * Stopwatch.Frequency);
        int released = PagesReleased;
        foreach (var (page, users) in _users)
        {
            foreach (var s in _leaving) users.Remove(s);
            users.RemoveWhere(u => u is Preparation prep && !ReferenceEquals(prep, _preparing));
            if (users.Count == 0 && !_pinned.Contains(page) && (page.IsOnGpu || page.HoldsPixels)) Release(page);
        }
        foreach (var page in _pages.Values)
            if (page is not null) page.Drawn = false;
        _leaving.Clear();
        if (!waking) StreamClaimed(Runtime.ActiveScene);
        // Pages read ahead went up from staging and hold no arrays: sorting them out needs no collection,
        // which would lengthen a frame of the scene's rehearsal; the staging buffers wait for the next one.
        if (sortingOut) return;
        if (PagesReleased > released || _stagingLetGo) CollectLetGo();
        _stagingLetGo = false;
    }

    // ------------------------------------------------------------------ preparing the next scene
    private sealed class Preparation(string scene)
    {
        public readonly string Scene = scene;
        public readonly CancellationTokenSource Cancel = new();
        /// <summary>Pages the worker has read, waiting to be installed on the main thread.</summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<(string name, PageInfo? info, Color[]? pixels, string? fault, bool blocks)> Read = new();
        public readonly SemaphoreSlim Arrived = new(0);
        /// <summary>Where pages are decoded while they are uploaded on this thread; null where uploads
        /// happen elsewhere (at first draw), and each page then keeps an array of its own.</summary>
        public StagingBuffers? Staging;
        public Task Work = Task.CompletedTask;
        public bool Installed;
        /// <summary>Set while the reading waits for the old scene's curtain to close (<see cref="CurtainClosed"/>).</summary>
        public Action? Begin;
    }

    /// <summary>Pages a preparation holds decoded at once while they upload (each buffer the size of its
    /// largest page): the readers decode the next while this thread uploads the one before.</summary>
    internal const int StagingSlots = 4;
    /// <summary>Pixels all staging buffers together may hold (fewer buffers when the pages are large), but
    /// never fewer buffers than readers. Two buffers of a large plain page (4 to 4.5 MB each) rather than
    /// four: the buffers are garbage until the change's collection, on top of both scenes' pages.</summary>
    private const long StagingPixels = 2_500_000;
    private const int Readers = 2;

    private Preparation? _preparing;
    private bool _stagingLetGo; // a preparation's staging buffers are garbage now

    /// <summary>True while a preparation's staging buffers are let go of but not collected yet (tests).</summary>
    internal bool StagingAwaitingCollection => _stagingLetGo;
    private readonly List<Texture> _uploads = new();

    /// <summary>Reads the pages of a scene's folders (or, for a scene seen before in this run, the pages it
    /// drew) on a worker; they are installed on the main thread and uploaded a slice per frame.</summary>
    internal void Prepare(string scene, IEnumerable<string> folders)
    {
        var table = Table;
        if (table is null) return;
        CancelPreparation();
        var wanted = folders.Select(f => f.Replace('\\', '/').Trim('/')).ToList();
        if (_sceneGroups.TryGetValue(scene, out var seen)) wanted.AddRange(seen);
        // A folder wants the groups inside it, and the group it lies in.
        bool Wanted(string group) => wanted.Any(f => f == group || group.StartsWith(f + "/", StringComparison.Ordinal)
            || (group.Length > 0 && f.StartsWith(group + "/", StringComparison.Ordinal)));

        // A scene seen before in this run: exactly the pages it drew; else what its folders hold.
        var drawn = _sceneDrawn.GetValueOrDefault(scene);
        bool uploadsHere = GraphicsServices.IsAvailable && GraphicsServices.Shared.IsOnGraphicsThread;
        var prep = new Preparation(scene);
        var toRead = new List<string>();
        foreach (var (name, info) in table.Pages)
        {
            if (drawn is not null ? !drawn.Contains(name) : !Wanted(info.Group)) continue;
            if (_pages.TryGetValue(name, out var loaded))
            {
                if (loaded is null) continue;
                // Already here: keep it from being let go of at the change, and read it if it has no pixels anywhere.
                UsersOf(loaded, prep);
                if (!loaded.HoldsPixels && !loaded.IsOnGpu) toRead.Add(name);
                // Read already but never sent up (something asked for its pixels): it goes up in the
                // preparation's slices, not inside the scene's first draw.
                else if (uploadsHere && loaded.HoldsPixels && !loaded.IsOnGpu && !_uploads.Contains(loaded)) _uploads.Add(loaded);
            }
            else toRead.Add(name);
        }
        LetGoOfUndrawn(prep, toRead);
        if (drawn is null) toRead = WithinBudget(toRead, table);
        // Largest first: the readers meet the largest page at once, the one their buffers are made for.
        toRead.Sort((a, b) => StagedSizeOf(table, b).CompareTo(StagedSizeOf(table, a)));
        if (uploadsHere && toRead.Count > 0)
        {
            long largest = StagedSizeOf(table, toRead[0]);
            int slots = (int)Math.Clamp(StagingPixels / Math.Max(1, largest), Readers, StagingSlots);
            prep.Staging = new StagingBuffers(slots, (int)largest);
        }
        var checks = table.Sprites.Where(s => Wanted(TexturePages.GroupOf(s.Key)))
            .Select(s => (path: s.Key, file: Path.Combine(Runtime.ContentRoot, s.Key + ".svg"), hash: s.Value.Hash)).ToList();
        _preparing = prep;
        var token = prep.Cancel.Token;
        // The old scene is shown while the curtain closes. When it holds pages of its own that the next
        // one does not want, the next one's are read once the curtain has closed and those are let go
        // of, so the change never holds both scenes' pictures: it waits behind the curtain instead.
        if (uploadsHere && toRead.Count > 0 && OwnPagesBytes(Runtime.ActiveScene, prep, table) >= DeferBytes)
        {
            prep.Begin = () => Read(prep, toRead, checks, token);
            return;
        }
        Read(prep, toRead, checks, token);
    }

    /// <summary>GPU bytes of pages the old scene holds that a preparation should wait for the curtain to
    /// let go of first: below this the wait behind the curtain is not worth it.</summary>
    private const long DeferBytes = 4 << 20;

    /// <summary>Bytes on the GPU of the pages only <paramref name="scene"/> uses and the preparation does not want.</summary>
    private long OwnPagesBytes(Scene scene, Preparation prep, PageTable table)
    {
        long bytes = 0;
        foreach (var (page, users) in _users)
            if (OnlyItsOwn(page, users, scene, prep)) bytes += StagedSizeOf(table, page.name) * 4;
        return bytes;
    }

    /// <summary>On the GPU for <paramref name="scene"/> alone, and not wanted by the preparation. Pages whose
    /// pixels something read are left to the change: the old scene's code still runs behind the curtain.</summary>
    private bool OnlyItsOwn(Texture page, HashSet<object> users, Scene scene, Preparation prep) =>
        page is { IsOnGpu: true, HoldsPixels: false } && !_pinned.Contains(page) && users.Contains(scene) && !users.Contains(prep)
        && users.All(u => ReferenceEquals(u, scene) || u is Preparation);

    /// <summary>The loader's curtain covers the screen and the old scene is no longer drawn: a preparation
    /// that waited for it lets go of the old scene's own pages and starts reading. True when it did.</summary>
    internal bool CurtainClosed(string scene)
    {
        if (_preparing is not { Begin: { } begin } prep || prep.Scene != scene) return false;
        prep.Begin = null;
        int released = PagesReleased;
        var old = Runtime.ActiveScene;
        foreach (var (page, users) in _users)
            if (OnlyItsOwn(page, users, old, prep)) Release(page);
        if (PagesReleased > released) CollectLetGo();
        begin();
        return true;
    }

    private void Read(Preparation prep, List<string> toRead, List<(string path, string file, string hash)> checks, CancellationToken token)
    {
        prep.Work = Task.Run(() =>
        {
            try
            {
                // Two readers: inflating is the slow part, and the main thread uploads meanwhile.
                Parallel.ForEach(toRead, new ParallelOptions { MaxDegreeOfParallelism = Readers, CancellationToken = token }, name =>
                {
                    var px = ReadUpload(name, prep.Staging, token, out var info, out var fault, out var blocks);
                    prep.Read.Enqueue((name, info, px, fault, blocks));
                    prep.Arrived.Release();
                });
                foreach (var c in checks)
                {
                    if (token.IsCancellationRequested) return;
                    try { IsFresh(c.file, c.path, c.hash); }
                    catch (Exception) { } // the main thread meets the same fault on the sprite and says so
                }
            }
            catch (OperationCanceledException) { }
            finally { prep.Arrived.Release(); }
        }, token);
    }

    /// <summary>The scene about to end has not drawn these pages since it began (they were read ahead for
    /// it), and the next one does not want them: they go before the next one's are read, so the change
    /// does not hold both.</summary>
    private void LetGoOfUndrawn(Preparation prep, List<string> toRead)
    {
        if (!GraphicsServices.IsAvailable) return; // nothing is ever drawn without a GPU
        int released = PagesReleased;
        foreach (var (name, page) in _pages)
        {
            // On the GPU and not drawn: read ahead for nothing. Pixels held on this side were read by something.
            if (page is not { Drawn: false, Streaming: false, IsOnGpu: true, HoldsPixels: false } || _pinned.Contains(page)) continue;
            if (_users.TryGetValue(page, out var users) && users.Contains(prep) || toRead.Contains(name)) continue;
            Release(page);
        }
        if (PagesReleased > released) CollectLetGo();
    }

    /// <summary>Colours a page takes in a staging buffer: its blocks' bytes over four, or its pixels.</summary>
    private long StagedSizeOf(PageTable table, string page) =>
        !table.Pages.TryGetValue(page, out var i) ? 0 : WantsBlocks(page, i) ? TexturePages.BlockBytes(i.Format, i.Width, i.Height) / 4 : (long)i.Width * i.Height;

    /// <summary>A page's pixels decoded into a staging buffer (waiting for one to come back when all are
    /// out); null with the reason when it cannot be read, the buffer then handed back at once.</summary>
    private Color[]? ReadPageInto(string name, StagingBuffers staging, CancellationToken token, out PageInfo? info, out string? fault)
    {
        info = null;
        if (_table is null || !_table.Pages.TryGetValue(name, out info)) { fault = "it is not in the page table"; return null; }
        byte[] data;
        try { data = ReadBytes(Path.Combine(PagesFolder, name)); }
        catch (Exception e) when (e is not OperationCanceledException) { fault = e.Message; return null; }
        var buffer = staging.Rent(info.Width * info.Height, token);
        if (TexturePages.UnpackPixelsInto(data, info.Width, info.Height, buffer, out fault)) return buffer;
        staging.Return(buffer);
        return null;
    }

    /// <summary>Pixels a first visit reads ahead at most: its folders may hold far more than it shows (a
    /// sky per theme), and what is left is read when first drawn. Measured over the road: 24 M kept the
    /// peak 40 MB lower but left the cut scene's parallax to its first frame (136 to 245 ms).</summary>
    private const long PrepareBudgetPixels = 32_000_000;

    private static List<string> WithinBudget(List<string> pages, PageTable table)
    {
        var kept = new List<string>();
        long pixels = 0;
        foreach (var name in pages)
        {
            var info = table.Pages[name];
            long n = (long)info.Width * info.Height;
            if (pixels + n > PrepareBudgetPixels) continue;
            pixels += n;
            kept.Add(name);
        }
        return kept;
    }

    private void UsersOf(Texture page, object user)
    {
        if (!_users.TryGetValue(page, out var users)) _users[page] = users = new HashSet<object>(ReferenceEqualityComparer.Instance);
        users.Add(user);
    }

    /// <summary>Installs what the worker has read so far (its uploads go on in slices); once the worker is
    /// done and all is installed, the preparation is.</summary>
    private void InstallPrepared(Preparation prep)
    {
        if (prep.Installed || prep.Cancel.IsCancellationRequested || prep.Begin is not null) return;
        bool finished = prep.Work.IsCompleted; // read before draining: what it read before finishing is in the queue
        while (prep.Read.TryDequeue(out var read))
        {
            var (name, info, pixels, fault, blocks) = read;
            var tex = _pages.GetValueOrDefault(name);
            if (tex is null) tex = _pages.ContainsKey(name) ? null : Install(name, info, null, pixels is null ? fault ?? "unreadable" : null);
            bool taken = false;
            if (tex is not null && pixels is not null)
            {
                if (!blocks) LeaveBrokenBlocks(tex);
                taken = prep.Staging is { } staging ? tex.OfferStaged(pixels, staging.Return, blocks) : blocks ? tex.OfferBlocks(pixels) : tex.OfferPixels(pixels);
                if (taken) PageReads++;
            }
            if (!taken && pixels is not null) prep.Staging?.Return(pixels);
            if (tex is null) continue;
            UsersOf(tex, prep);
            if (taken || (tex.HoldsPixels && !tex.IsOnGpu && !_uploads.Contains(tex))) _uploads.Add(tex);
        }
        if (!finished) return;
        prep.Installed = true;
        prep.Staging?.Close(); // the buffers still out are let go of as their uploads end
        _stagingLetGo |= prep.Staging is { Made: > 0 };
        StagingBuffersMade += prep.Staging?.Made ?? 0;
        if (prep.Work.IsFaulted)
            Runtime.Log.Write(LogLevel.Warning, $"Preparing '{prep.Scene}' failed ({prep.Work.Exception?.InnerException?.Message}); its content loads as it is asked for");
    }

    /// <summary>True while the scene's preparation is still reading or uploading; the loader then holds the
    /// activation a little (the curtain is closed) and uploads in larger slices meanwhile.</summary>
    internal bool StillPreparing(string scene)
    {
        if (_preparing is not { } prep || prep.Scene != scene) return false;
        bool busy = !prep.Installed || _uploads.Count > 0;
        _holding = busy && GraphicsServices.IsAvailable && GraphicsServices.Shared.IsOnGraphicsThread;
        return _holding;
    }

    private bool _holding;

    /// <summary>Called just before a background load activates its scene: whatever the worker has not
    /// finished is waited for here, behind the curtain, so the scene's build finds its pages.</summary>
    internal void FinishPreparation(string scene)
    {
        CurtainClosed(scene); // a load that did not wait for the curtain: the old scene goes now
        var prep = _preparing;
        if (prep is null || prep.Installed || prep.Scene != scene) return;
        long giveUp = Stopwatch.GetTimestamp() + 10 * Stopwatch.Frequency;
        while (true)
        {
            InstallPrepared(prep);
            if (prep.Installed) return;
            if (Stopwatch.GetTimestamp() > giveUp)
            {
                Runtime.Log.Write(LogLevel.Warning, $"Preparing '{scene}' took over 10 s; its content loads as it is asked for");
                CancelPreparation();
                return;
            }
            // The worker may be waiting for a staging buffer: upload what is here so it gets one back.
            if (prep.Staging is not null) UploadAll();
            prep.Arrived.Wait(50);
        }
    }

    private void UploadAll()
    {
        if (!GraphicsServices.IsAvailable || !GraphicsServices.Shared.IsOnGraphicsThread) return;
        var device = GraphicsServices.Shared.Device;
        while (_uploads.Count > 0)
        {
            int rows = int.MaxValue;
            var page = _uploads[0];
            if (page.IsDestroyed || page.UploadRows(device, ref rows)) _uploads.RemoveAt(0);
        }
    }

    private void CancelPreparation()
    {
        if (_preparing is not { } p) return;
        if (!p.Installed) p.Cancel.Cancel();
        _preparing = null;
    }

    // Folders whose pages a scene reads once it runs, those its objects use (scene name -> folders).
    private readonly Dictionary<string, string[]> _onceRunning = new(StringComparer.Ordinal);

    internal void ReadOnceRunning(string scene, string[] folders)
    {
        if (folders.Length == 0) _onceRunning.Remove(scene);
        else _onceRunning[scene] = folders.Select(f => f.Replace('\\', '/').Trim('/')).ToArray();
    }

    /// <summary>Streams the pages of the scene's once-running folders that its objects use and that have
    /// no pixels anywhere yet.</summary>
    private void StreamClaimed(Scene scene)
    {
        if (!_onceRunning.Remove(scene.name, out var folders)) return;
        var reads = new List<(string name, Texture page)>();
        foreach (var (page, users) in _users)
        {
            if (!users.Contains(scene) || !_pageGroups.TryGetValue(page.name, out var group)) continue;
            if (!folders.Any(f => group == f || group.StartsWith(f + "/", StringComparison.Ordinal))) continue;
            if (StreamsIn(page)) reads.Add((page.name, page));
        }
        StreamPages(reads);
    }

    /// <summary>Marks the page as streaming in when it has no pixels anywhere and is not on its way already.</summary>
    private static bool StreamsIn(Texture page)
    {
        if (page.IsOnGpu || page.HoldsPixels || page.Streaming || page.IsDestroyed) return false;
        page.Streaming = true;
        return true;
    }

    // ------------------------------------------------------------------ pages streamed in while shown
    /// <summary>Reads the pages of a folder's sprites on a worker and uploads them a slice per frame; until
    /// a page is all there its sprites are not drawn, so something that slides in (a list of pictures)
    /// never stalls a frame reading them. Pages already read or on the GPU are left as they are.</summary>
    internal void Stream(string folder)
    {
        var table = Table;
        if (table is null) return;
        var f = folder.Replace('\\', '/').Trim('/');
        var reads = new List<(string name, Texture page)>();
        foreach (var (name, info) in table.Pages)
        {
            if (info.Group != f && !info.Group.StartsWith(f + "/", StringComparison.Ordinal)) continue;
            if (Page(name) is { } page && StreamsIn(page)) reads.Add((name, page));
        }
        StreamPages(reads);
    }

    /// <summary>Reads on a worker, as <see cref="Stream(string)"/> does for a folder, the pages these sprites are
    /// drawn from, and counts those pages as drawn in this scene: a page asked for ahead of being shown is not
    /// let go of with the pages the scene never drew (which would read it again, here, when it shows).</summary>
    internal void Stream(ReadOnlySpan<Sprite?> sprites)
    {
        List<(string name, Texture page)>? reads = null;
        foreach (var sprite in sprites)
        {
            if (sprite?.texture is not { } page || !ReferenceEquals(_pages.GetValueOrDefault(page.name), page)) continue;
            page.Drawn = true;
            if (StreamsIn(page)) (reads ??= new()).Add((page.name, page));
        }
        if (reads is not null) StreamPages(reads);
    }

    private void StreamPages(List<(string name, Texture page)> reads)
    {
        if (reads.Count == 0) return;
        var queue = Runtime.MainThread;
        Task.Run(() =>
        {
            foreach (var (name, page) in reads)
            {
                var px = ReadUpload(name, null, default, out _, out _, out var blocks);
                queue.Enqueue(() => StreamRead(page, px, blocks));
            }
        });
    }

    private void StreamRead(Texture page, Color[]? pixels, bool blocks)
    {
        if (!page.Streaming || page.IsDestroyed) return;
        if (pixels is not null && !blocks) LeaveBrokenBlocks(page);
        if (pixels is not null && (blocks ? page.OfferBlocks(pixels) : page.OfferPixels(pixels))) PageReads++;
        // Uploaded in slices where frames are drawn on this thread; else (or when the page could not be
        // read: drawing it reads it again and says what is wrong) it draws as any page does.
        if (pixels is not null && page.HoldsPixels && GraphicsServices.IsAvailable && GraphicsServices.Shared.IsOnGraphicsThread)
        {
            if (!_uploads.Contains(page)) _uploads.Add(page);
        }
        else page.Streaming = false;
    }

    /// <summary>A page read ahead as pixels though it was to go up as blocks: its blocks file could not be
    /// read (said once), so it goes up as pixels.</summary>
    private void LeaveBrokenBlocks(Texture page)
    {
        if (!page.DrawsFromBlocks) return;
        page.DrawFromPixels();
        if (_brokenBlocks.TryGetValue(page.name, out var fault))
            WarnOnce("blocks:" + page.name, $"Texture page '{page.name}': its compressed blocks cannot be used ({fault}); it goes up as plain pixels");
    }

    /// <summary>Milliseconds of a frame spent uploading prepared pages; more while a scene waits for them
    /// behind the closed curtain, where only the curtain's animation needs the frame.</summary>
    private const double UploadBudgetMs = 8, HoldingUploadBudgetMs = 24;
    private const int RowsPerSlice = 64;

    private void UploadSlices()
    {
        if (_uploads.Count == 0 || !GraphicsServices.IsAvailable) return;
        var gfx = GraphicsServices.Shared;
        if (!gfx.IsOnGraphicsThread) return; // the headless host draws on its own thread; pages upload at first draw there
        // A scene drawn ahead part by part fills its frames; what streams in goes up after it.
        if (Runtime.IsRehearsingScene && !_holding) return;
        long start = Stopwatch.GetTimestamp();
        double budget = _holding ? HoldingUploadBudgetMs : UploadBudgetMs;
        _holding = false;
        while (_uploads.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budget)
        {
            int rows = RowsPerSlice;
            var page = _uploads[0];
            if (page.IsDestroyed || page.UploadRows(gfx.Device, ref rows)) _uploads.RemoveAt(0);
        }
    }

    /// <summary>Once a preparation's last page is up, its staging buffers (two of a large plain page, 8 to
    /// 9 MB) are garbage: they are collected then, behind the closed curtain, not after the scene's build,
    /// whose own allocations would else come on top of them.</summary>
    private void LetGoOfStaging()
    {
        if (!_stagingLetGo || _uploads.Count > 0 || _preparing is not { Installed: true }) return;
        _stagingLetGo = false;
        CollectLetGo();
    }
}
