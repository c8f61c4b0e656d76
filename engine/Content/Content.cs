using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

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
        return Cache.GetOrLoad(t, path, () =>
        {
            if (!TryResolve(path, out var full)) return null;
            var asset = loader(full);
            if (asset is null) Cache.WarnOnce("missing:" + path, $"Missing {t.Name} '{path}'");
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
        if (cache.Sprites.TryGetValue(path, out var s)) return s;
        Sprite? sprite = null;
        if (TryResolve(path, out var full))
        {
            var file = FindFile(full, SpriteExtensions);
            if (file is not null) sprite = cache.SpriteFromFile(file, Path.GetFileName(path));
            else cache.WarnOnce("missing:" + path, $"Missing sprite '{path}' (no .svg or .png): showing a placeholder");
        }
        sprite ??= cache.Placeholder(path);
        cache.Sprites[path] = sprite;
        return sprite;
    }

    /// <summary>The texture of the sprite at a path (a placeholder checker when missing).</summary>
    public static Texture LoadTexture(string path) => LoadSprite(path).texture;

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
        return Cache.GetOrLoad(typeof(TextAsset), path, () =>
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
        var f = Cache.GetOrLoad(typeof(Font), path, () =>
        {
            if (!TryResolve(path, out var full)) return null;
            var file = FindFile(full, FontExtensions);
            if (file is null) { Cache.WarnOnce("missing:" + path, $"Missing font '{path}': using the default font"); return null; }
            return Font.FromBytes(File.ReadAllBytes(file), Path.GetFileName(path), file);
        }) as Font;
        return f ?? Font.Default;
    }

    public static Prefab LoadTemplate(string path) => Prefab.At(path);

    // ------------------------------------------------------------------ SVG metadata
    private static readonly Regex s_rootTag = new("<svg\\b[^>]*>", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    private static readonly Regex s_pivot = new("data-pivot\\s*=\\s*\"\\s*([-0-9.eE]+)[\\s,]+([-0-9.eE]+)\\s*\"", RegexOptions.Compiled);
    private static readonly Regex s_ppu = new("data-ppu\\s*=\\s*\"\\s*([0-9.eE]+)\\s*\"", RegexOptions.Compiled);

    internal static (Vector2 pivot, float ppu) ReadSvgMeta(string svgText)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100f;
        var root = s_rootTag.Match(svgText);
        if (!root.Success) return (pivot, ppu);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var pm = s_pivot.Match(root.Value);
        if (pm.Success && float.TryParse(pm.Groups[1].Value, inv, out var px) && float.TryParse(pm.Groups[2].Value, inv, out var py))
            pivot = new Vector2(px, py);
        var um = s_ppu.Match(root.Value);
        if (um.Success && float.TryParse(um.Groups[1].Value, inv, out var u) && u > 0) ppu = u;
        return (pivot, ppu);
    }

    internal static string SvgCacheKey(byte[] fileBytes, float scale)
    {
        var scaleBytes = Encoding.ASCII.GetBytes(scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        var all = new byte[fileBytes.Length + scaleBytes.Length + 1];
        fileBytes.CopyTo(all, 0);
        all[fileBytes.Length] = 0;
        scaleBytes.CopyTo(all, fileBytes.Length + 1);
        return Convert.ToHexString(SHA256.HashData(all)).ToLowerInvariant();
    }

    internal static byte[] PackPixels(ReadOnlySpan<Color> pixels, int w, int h)
    {
        using var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            bw.Write(CacheMagic);
            bw.Write(w);
            bw.Write(h);
        }
        using (var z = new DeflateStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels));
        return ms.ToArray();
    }

    internal static Color[]? UnpackPixels(byte[] data, out int w, out int h)
    {
        w = h = 0;
        try
        {
            using var ms = new MemoryStream(data);
            using var br = new BinaryReader(ms, Encoding.ASCII, leaveOpen: true);
            if (br.ReadInt32() != CacheMagic) return null;
            w = br.ReadInt32();
            h = br.ReadInt32();
            if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return null;
            var pixels = new Color[w * h];
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
            using var z = new DeflateStream(ms, CompressionMode.Decompress);
            int read = 0;
            while (read < bytes.Length)
            {
                int n = z.Read(bytes[read..]);
                if (n == 0) return null;
                read += n;
            }
            return pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException) { return null; }
    }

    private const int CacheMagic = 0x31565343; // "CSV1"
}

/// <summary>The per-runtime memory side of <see cref="Content"/>.</summary>
internal sealed class ContentCache : RuntimeSystem
{
    public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Sprite[]> Folders = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object?> _assets = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Texture? _checker;

    /// <summary>SVG files rasterised by this runtime (the disk cache makes repeat runs skip it).</summary>
    public int SvgRasterizations;
    public int SvgDiskHits;

    public object? GetOrLoad(Type t, string path, Func<object?> load)
    {
        if (_assets.TryGetValue((t, path), out var a)) return a;
        a = load();
        _assets[(t, path)] = a;
        return a;
    }

    public void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Runtime.Log.Write(LogLevel.Warning, message);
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

    public Sprite? SpriteFromFile(string file, string name)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) return FromSvg(bytes, name, file);
            var tex = Texture.FromImage(bytes, name);
            if (tex is null) { WarnOnce("bad:" + file, $"Sprite file '{file}' is not a readable image: showing a placeholder"); return null; }
            return Sprite.Create(tex, new Vector2(0.5f, 0.5f), 100f, name);
        }
        catch (IOException e)
        {
            WarnOnce("bad:" + file, $"Sprite file '{file}' could not be read: {e.Message}");
            return null;
        }
    }

    private Sprite? FromSvg(byte[] bytes, string name, string file)
    {
        float scale = Content.SvgScale > 0 ? Content.SvgScale : 1f;
        var text = Encoding.UTF8.GetString(bytes);
        var (pivot, ppu) = Content.ReadSvgMeta(text);
        var cacheDir = Path.Combine(Runtime.DataPath, "cache", "svg");
        var cacheFile = Path.Combine(cacheDir, Content.SvgCacheKey(bytes, scale) + ".px");
        Color[]? pixels = null;
        int w = 0, h = 0;
        if (File.Exists(cacheFile))
        {
            try { pixels = Content.UnpackPixels(File.ReadAllBytes(cacheFile), out w, out h); }
            catch (IOException) { pixels = null; }
            if (pixels is null) Runtime.Log.Write(LogLevel.Warning, $"SVG cache entry for '{name}' is damaged; rasterising again");
            else SvgDiskHits++;
        }
        if (pixels is null)
        {
            pixels = ImageCodec.RasterizeSvg(text, scale, out w, out h);
            if (pixels is null) { WarnOnce("bad:" + file, $"SVG '{file}' could not be rasterised: showing a placeholder"); return null; }
            SvgRasterizations++;
            try
            {
                if (Runtime.DataWritable) SafeFile.Write(Runtime.DataPath, cacheFile, Content.PackPixels(pixels, w, h));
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

    protected internal override void Shutdown()
    {
        foreach (var s in Sprites.Values) s.texture.ReleaseGpu();
        Sprites.Clear();
        Folders.Clear();
        _assets.Clear();
    }
}
