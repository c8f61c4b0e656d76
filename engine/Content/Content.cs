using System.Text;

namespace CakeGame.Engine;

/// <summary>
/// Content by exact path, relative to <see cref="GameRuntime.ContentRoot"/> and without extension:
/// <c>Content.Load&lt;Sprite&gt;("UI/Boot/Cake")</c> reads "assets/UI/Boot/Cake.svg" (or ".png").
///
/// - Sprites: SVG is rasterised once (scale <see cref="SvgScale"/>), kept in memory and in a disk cache
///   under the data folder keyed by a hash of the file's bytes and the scale; PNG/JPEG are decoded.
///   Pivot is the centre and 100 pixels per unit unless the SVG root carries
///   <c>data-pivot="x y"</c> (normalised, y up) or <c>data-ppu="n"</c>. The sprite's name is the file name.
/// - <see cref="LoadAll{T}"/> of sprites: every .svg/.png directly in the folder, ordered by file name
///   with ordinal comparison ("a10" before "a2", upper case before lower case).
/// - Text (.txt, .json, .csv, .bytes), fonts (.ttf, .otf), templates (<see cref="Prefab.At"/>), and any
///   type a subsystem registers with <see cref="RegisterLoader{T}"/> (audio clips).
///
/// A missing sprite gives one log line and a magenta/white checker placeholder; other missing assets
/// give one log line and null (fonts fall back to the default font). Paths that are rooted or climb
/// out of the content folder ("../") are refused with a log line.
/// </summary>
public static class Content
{
    public static readonly string[] SpriteExtensions = { ".svg", ".png", ".jpg", ".jpeg" };
    public static readonly string[] TextExtensions = { ".txt", ".json", ".csv", ".bytes", ".xml" };
    public static readonly string[] FontExtensions = { ".ttf", ".otf" };

    /// <summary>SVG units per texture pixel of rasterised sprites (1 = drawn for the 1920x1080 reference).</summary>
    public static float SvgScale { get; set; } = 1f;

    /// <summary>Adds a loader for another asset type: it receives the full path WITHOUT extension
    /// (inside the content folder, already checked) and returns the asset or null when absent.
    /// Results are cached per path. The loader belongs to the current runtime.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => GameRuntime.Current.AddLoader(loader);

    public static bool HasLoader<T>() => GameRuntime.Current.HasLoader(typeof(T));

    private static ContentCache Cache => GameRuntime.Current.GetSystem<ContentCache>();

    // ------------------------------------------------------------------ generic entry
    /// <summary>The asset of type T at a path, or null (sprites: a placeholder) with one log line.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var t = typeof(T);
        if (t == typeof(Sprite)) return (T)(object)LoadSprite(path);
        if (t == typeof(Texture)) return LoadTexture(path) as T;
        if (t == typeof(TextAsset)) return LoadText(path) as T;
        if (t == typeof(Font)) return LoadFont(path) as T;
        if (t == typeof(Prefab)) return (T)(object)Prefab.At(path);
        var loader = GameRuntime.Current.LoaderOf(t);
        if (loader is null)
        {
            Cache.WarnOnce($"noloader:{t.Name}", $"No content loader for {t.Name} (asked for '{path}')");
            return null;
        }
        return Cache.GetOrLoad(t, path, loader, static (path, loader) =>
        {
            if (!TryResolve(path, out var full)) return null;
            var asset = loader(full);
            if (asset is null) Cache.WarnOnce("missing:" + path, $"Missing {typeof(T).Name} '{path}'");
            return asset;
        }) as T;
    }

    /// <summary>Every asset of a folder; only sprites are supported (ordered by file name, ordinal).</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        if (typeof(T) != typeof(Sprite))
        {
            Debug.LogWarning($"LoadAll<{typeof(T).Name}> is not supported ('{folder}')");
            return Array.Empty<T>();
        }
        return (T[])(object)LoadAllSprites(folder);
    }

    public static bool Exists(string path, params string[] extensions)
    {
        if (!TryResolve(path, out var full, log: false)) return false;
        foreach (var ext in extensions.Length == 0 ? SpriteExtensions.Concat(TextExtensions).Concat(FontExtensions).ToArray() : extensions)
            if (File.Exists(full + ext)) return true;
        return false;
    }

    // ------------------------------------------------------------------ paths
    /// <summary>Full path without extension of a content path; false (and a log line) when it is refused.</summary>
    public static bool TryResolve(string? path, out string fullPath, bool log = true)
    {
        fullPath = "";
        var root = GameRuntime.Current.ContentRoot;
        if (string.IsNullOrWhiteSpace(path))
        {
            if (log) Debug.LogWarning("Empty content path refused");
            return false;
        }
        var normal = path.Replace('\\', '/');
        bool climbs = normal.Split('/').Any(s => s == "..");
        if (climbs || Path.IsPathRooted(normal) || normal.StartsWith('/') || normal.Contains(':'))
        {
            if (log) Debug.LogError($"Content path '{path}' refused: it must stay inside the content folder");
            return false;
        }
        var full = Path.GetFullPath(Path.Combine(root, normal));
        if (!DataPaths.IsInside(root, full))
        {
            if (log) Debug.LogError($"Content path '{path}' refused: it must stay inside the content folder");
            return false;
        }
        fullPath = full;
        return true;
    }

    private static string? FindFile(string fullNoExt, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var f = fullNoExt + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    // ------------------------------------------------------------------ sprites
    public static Sprite LoadSprite(string path)
    {
        var cache = Cache;
        if (cache.Sprites.TryGetValue(path, out var s)) { cache.Used(s); return s; }
        Sprite? sprite = null;
        if (TryResolve(path, out var full))
        {
            var file = FindFile(full, SpriteExtensions);
            if (file is not null) sprite = cache.SpriteFromFile(file, path.Replace('\\', '/'), Path.GetFileName(path));
            else cache.WarnOnce("missing:" + path, $"Missing sprite '{path}' (no .svg or .png): showing a placeholder");
        }
        sprite ??= cache.Placeholder(path);
        cache.Sprites[path] = sprite;
        cache.Used(sprite);
        return sprite;
    }

    /// <summary>The texture of the sprite at a path, a picture of its own (a placeholder checker when missing).</summary>
    public static Texture LoadTexture(string path) => Cache.TextureOf(path, LoadSprite(path));

    private static Sprite[] LoadAllSprites(string folder)
    {
        var cache = Cache;
        var key = folder.TrimEnd('/', '\\');
        if (cache.Folders.TryGetValue(key, out var cached)) return (Sprite[])cached.Clone();
        var result = Array.Empty<Sprite>();
        if (key.Length == 0 ? TryResolveRoot(out var dir) : TryResolve(key, out dir))
        {
            if (!Directory.Exists(dir)) cache.WarnOnce("missingdir:" + key, $"Missing sprite folder '{folder}'");
            else
            {
                var names = new SortedDictionary<string, string>(StringComparer.Ordinal);
                foreach (var f in Directory.EnumerateFiles(dir))
                {
                    var ext = Path.GetExtension(f).ToLowerInvariant();
                    int rank = Array.IndexOf(SpriteExtensions, ext);
                    if (rank < 0) continue;
                    var n = Path.GetFileNameWithoutExtension(f);
                    // One sprite per name; SVG wins over a PNG of the same name.
                    if (!names.TryGetValue(n, out var existing) || Array.IndexOf(SpriteExtensions, Path.GetExtension(existing).ToLowerInvariant()) > rank)
                        names[n] = f;
                }
                result = names.Keys.Select(n => LoadSprite(key.Length == 0 ? n : key + "/" + n)).ToArray();
            }
        }
        cache.Folders[key] = result;
        return (Sprite[])result.Clone();
    }

    private static bool TryResolveRoot(out string dir) { dir = Path.GetFullPath(GameRuntime.Current.ContentRoot); return true; }

    // ------------------------------------------------------------------ text, fonts, templates
    public static TextAsset? LoadText(string path)
    {
        return Cache.GetOrLoad(typeof(TextAsset), path, static path =>
        {
            if (!TryResolve(path, out var full)) return null;
            var file = FindFile(full, TextExtensions);
            if (file is null) { Cache.WarnOnce("missing:" + path, $"Missing text '{path}'"); return null; }
            try { return new TextAsset(File.ReadAllBytes(file), Path.GetFileName(path)); }
            catch (IOException e) { Debug.LogError($"Text '{path}' could not be read: {e.Message}"); return null; }
        }) as TextAsset;
    }

    /// <summary>The font at a content path ("Fonts/Title"); null/empty or missing gives the default font.</summary>
    public static Font? LoadFont(string? path)
    {
        if (string.IsNullOrEmpty(path)) return Font.Default;
        var f = Cache.GetOrLoad(typeof(Font), path, static path =>
        {
            if (!TryResolve(path, out var full)) return null;
            var file = FindFile(full, FontExtensions);
            if (file is null) { Cache.WarnOnce("missing:" + path, $"Missing font '{path}': using the default font"); return null; }
            return Font.FromBytes(File.ReadAllBytes(file), Path.GetFileName(path), file);
        }) as Font;
        return f ?? Font.Default;
    }

    public static Prefab LoadTemplate(string path) => Prefab.At(path);

    /// <summary>Chooses the texture pages a runtime reads for its screen (the window's drawable size): the
    /// set drawn at two thirds of the reference resolution when the screen is at most 1280x720 on both
    /// sides, else the reference set. Call before anything is loaded; the choice holds for the run.</summary>
    public static void ChoosePagesFor(GameRuntime runtime, int width, int height) => runtime.GetSystem<ContentCache>().ChoosePagesFor(width, height);

    /// <summary>Starts reading the content a scene will use (the texture pages of these folders, and of
    /// what the scene used before in this run) on a worker, so its activation only builds objects. Call
    /// before <see cref="SceneManager.LoadSceneAsync"/>; the activation waits for what is not read yet.</summary>
    public static void PrepareScene(string scene, params string[] folders) => Cache.Prepare(scene, folders);

    /// <summary>As <see cref="PrepareScene(string, string[])"/>, and the pages of <paramref name="onceRunning"/>
    /// that the scene's objects use are read on a worker once it is built and started (its Start calls
    /// done), not with the rest: what it may show soon but not at once stays out of its curtain's peak,
    /// and what it never uses is not read at all.</summary>
    public static void PrepareScene(string scene, string[] folders, string[] onceRunning)
    {
        Cache.Prepare(scene, folders);
        Cache.ReadOnceRunning(scene, onceRunning);
    }

    /// <summary>Reads the texture pages of a folder's sprites on a worker and uploads them over the next
    /// frames; until a page is there, its sprites draw nothing. For pictures that come into view moving (a
    /// list sliding in), so showing them never stalls a frame. Call before loading the sprites.</summary>
    public static void StreamFolder(string folder) => Cache.Stream(folder);

    /// <summary>Reads the texture pages of these sprites on a worker, as <see cref="StreamFolder"/> does, and keeps
    /// them through the scene's letting go of pages it has not drawn: for pictures a screen is about to show
    /// (a gift's icon), so their first frame reads nothing. Sprites not drawn from a page are passed over.</summary>
    public static void StreamPagesOf(params ReadOnlySpan<Sprite?> sprites) => Cache.Stream(sprites);

    /// <summary>The folders a scene has loaded sprites from in this run (to check what it declares).</summary>
    public static IReadOnlyCollection<string> FoldersUsedBy(string scene) => Cache.FoldersUsedBy(scene);

    internal static string SvgCacheKey(byte[] fileBytes, float scale)
    {
        var scaleBytes = Encoding.ASCII.GetBytes(scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        var all = new byte[fileBytes.Length + scaleBytes.Length + 1];
        fileBytes.CopyTo(all, 0);
        all[fileBytes.Length] = 0;
        scaleBytes.CopyTo(all, fileBytes.Length + 1);
        return TexturePages.HashOf(all);
    }
}

/// <summary>The per-runtime memory side of <see cref="Content"/>.</summary>
internal sealed partial class ContentCache : RuntimeSystem
{
    public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Sprite[]> Folders = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _assets = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Texture? _checker;

    /// <summary>SVG files rasterised by this runtime (the disk cache makes repeat runs skip it).</summary>
    public int SvgRasterizations;
    public int SvgDiskHits;

    /// <summary>Reads a file whole; tests put faults here (permission errors cannot be made as root).</summary>
    internal Func<string, byte[]> ReadBytes = File.ReadAllBytes;

    /// <summary>The asset cached under a type and path, else what <paramref name="load"/> makes of the path (kept, null too).
    /// The loaders are static, so asking for a cached asset in play makes nothing.</summary>
    public object? GetOrLoad(Type t, string path, Func<string, object?> load) => GetOrLoad(t, path, load, static (path, load) => load(path));

    /// <summary>As <see cref="GetOrLoad(Type, string, Func{string, object?})"/>, with what the loader needs besides the path.</summary>
    public object? GetOrLoad<TState>(Type t, string path, TState state, Func<string, TState, object?> load)
    {
        if (_assets.TryGetValue((t, path), out var a)) return a;
        a = load(path, state);
        _assets[(t, path)] = a;
        return a;
    }

    public void WarnOnce(string key, string message)
    {
        if (!_warned.Add(key)) return;
        if (key.StartsWith("missing", StringComparison.Ordinal) && ContentFolderIsAbsent()) return;
        Runtime.Log.Write(LogLevel.Warning, message);
    }

    private int _absentChecked; // 0 unknown, 1 present, 2 missing or empty
    private int _absentMisses;
    private const int MissesListedWithoutContent = 3;

    /// <summary>A missing or empty content folder is said once; after it only the first few missing
    /// assets are listed, not one line for every picture of every scene.</summary>
    private bool ContentFolderIsAbsent()
    {
        if (_absentChecked == 0)
        {
            var root = Runtime.ContentRoot;
            bool exists = Directory.Exists(root);
            bool empty = exists && !Directory.EnumerateFileSystemEntries(root).Any();
            _absentChecked = exists && !empty ? 1 : 2;
            if (_absentChecked == 2)
                Runtime.Log.Write(LogLevel.Error, $"Content folder '{root}' is {(exists ? "empty" : "missing")}: pictures show placeholders and sounds and texts are missing (set {Runtime.App.ContentDirVariable} or run from the build output)");
        }
        if (_absentChecked == 1) return false;
        return ++_absentMisses > MissesListedWithoutContent;
    }

    public Sprite Placeholder(string path)
    {
        if (_checker is null)
        {
            const int n = 64, cell = 8;
            var px = new Color[n * n];
            // Bottom-left cell magenta (y counts from the bottom here).
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                    px[(n - 1 - y) * n + x] = ((x / cell) + (y / cell)) % 2 == 0 ? new Color(255, 0, 255, 255) : Color.White;
            _checker = new Texture(n, n, px, "Missing") { filterMode = FilterMode.Point };
        }
        return Sprite.Create(_checker, new Vector2(0.5f, 0.5f), 100f, "Missing:" + path);
    }

    public Sprite? SpriteFromFile(string file, string contentPath, string name)
    {
        try
        {
            bool svg = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
            if (svg && FromPage(file, contentPath, name) is { } paged) return paged;
            var bytes = ReadBytes(file);
            if (svg) return FromSvg(bytes, name, file);
            var tex = Texture.FromImage(bytes, name);
            if (tex is null) { WarnOnce("bad:" + file, $"Sprite file '{file}' is not a readable image: showing a placeholder"); return null; }
            return Sprite.Create(tex, new Vector2(0.5f, 0.5f), 100f, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce("bad:" + file, $"Sprite file '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The texture of a sprite as a picture of its own: a paged sprite is copied out of its page
    /// (whoever asks for a texture by path reads or edits it, and must not see the neighbours).</summary>
    public Texture TextureOf(string path, Sprite sprite)
    {
        var t = sprite.texture;
        if (!sprite.IsTrimmed && sprite.texelRect == sprite.rect && sprite.rect.width == t.width && sprite.rect.height == t.height) return t;
        return (Texture)GetOrLoad(typeof(Texture), path, sprite, static (_, sprite) => Texture.FromSprite(sprite))!;
    }

    private Sprite? FromSvg(byte[] bytes, string name, string file)
    {
        float scale = Content.SvgScale > 0 ? Content.SvgScale : 1f;
        var text = Encoding.UTF8.GetString(bytes);
        var (pivot, ppu) = TexturePages.ReadSvgMeta(text);
        var cacheFile = Path.Combine(Runtime.DataPath, "cache", "svg", Content.SvgCacheKey(bytes, scale) + ".px");
        int w = 0, h = 0;
        Color[]? pixels = File.Exists(cacheFile) ? FromDiskCache(cacheFile, text, scale, name, out w, out h) : null;
        if (pixels is null)
        {
            pixels = ImageCodec.RasterizeSvg(text, scale, out w, out h);
            if (pixels is null) { WarnOnce("bad:" + file, $"SVG '{file}' could not be rasterised: showing a placeholder"); return null; }
            SvgRasterizations++;
            try
            {
                if (Runtime.DataWritable) SafeFile.Write(Runtime.DataPath, cacheFile, TexturePages.PackPixels(pixels, w, h));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Write(LogLevel.Warning, $"SVG cache not written: {e.Message}");
            }
        }
        var tex = new Texture(w, h, pixels, name);
        // The art is drawn for the reference screen: keep one SVG unit = 1/ppu world units at any scale.
        return Sprite.Create(tex, pivot, ppu * scale, name);
    }

    /// <summary>A cache entry is only a shortcut: whatever keeps it from being read or trusted (no
    /// permission, a damaged file, a size its SVG does not give) means drawing the SVG again.</summary>
    private Color[]? FromDiskCache(string cacheFile, string svgText, float scale, string name, out int w, out int h)
    {
        w = h = 0;
        string? fault;
        Color[]? pixels = null;
        try
        {
            var data = ReadBytes(cacheFile);
            fault = ImageCodec.MeasureSvg(svgText, scale, out int ew, out int eh) ? null : "its SVG cannot be drawn";
            if (fault is null) pixels = TexturePages.UnpackPixels(data, ew, eh, out w, out h, out fault);
        }
        catch (Exception e) { fault = e.Message; }
        if (pixels is not null) { SvgDiskHits++; return pixels; }
        WarnOnce("cache:" + cacheFile, $"SVG cache entry for '{name}' cannot be used ({fault}); rasterising again");
        return null;
    }

    protected internal override void Shutdown()
    {
        CancelPreparation();
        foreach (var s in Sprites.Values) s.texture.ReleaseGpu();
        Sprites.Clear();
        Folders.Clear();
        _assets.Clear();
        _pages.Clear();
    }
}
