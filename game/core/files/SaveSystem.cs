using System.Text;
using SkiaSharp;

namespace CakeGame;

/// <summary>
/// The file store in the data folder: screenshots with their thumbnails, saved-cake snapshots,
/// drawings, GIF recordings and small texts. Every operation makes sure its folders exist.
///
/// Safety: every path written, read or deleted must lie inside the data folder. A name handed in
/// is one plain file name (no folder parts, no "..", no NUL or control characters, not rooted);
/// a path handed in (from a listing) must resolve inside the data folder. Anything else is
/// refused with a log line and nothing is touched.
///
/// A picture handed in is never changed: thumbnails and half-size snapshots are new bitmaps, so
/// the caller can still share or show the full picture after saving it. Files are written to a new
/// temporary file first and then renamed into place, so a failed write never leaves half a picture
/// for the library to list, and a link planted in the data folder is refused, never followed. Failures are logged and reported by the return value, not thrown.
/// </summary>
public static class SaveSystem
{
    /// <summary>The name of the GIF recordings folder (also the gallery album the recorder copies into).</summary>
    public const string GifFolderName = "CakeGifs";

    /// <summary>Size of the thumbnail pool: the most cells the library grid shows at once.</summary>
    public const int maxItemInOSAView = 12;

    /// <summary>The JPEG quality of screenshots and thumbnails.</summary>
    public const int JpegQuality = 75;

    public static string DataFolder => GameRuntime.Current.DataPath;
    public static string SAVE_FOLDER => Path.Combine(DataFolder, "Saves");
    public static string SAVE_FOLDER_DRAW => Path.Combine(DataFolder, "Draw");
    public static string SAVE_FOLDER_Screnshot => Path.Combine(DataFolder, "Screnshots");
    public static string SAVE_FOLDER_Screnshot_Thumbs => Path.Combine(DataFolder, "Screnshots_Thumbs");
    public static string SAVE_FOLDER_Screnshot_SaveCake => Path.Combine(DataFolder, "Screnshots_SaveCake");
    public static string SAVE_FOLDER_GIF => Path.Combine(DataFolder, GifFolderName);

    private static string[] AllFolders =>
        [SAVE_FOLDER, SAVE_FOLDER_DRAW, SAVE_FOLDER_Screnshot, SAVE_FOLDER_Screnshot_Thumbs, SAVE_FOLDER_Screnshot_SaveCake, SAVE_FOLDER_GIF];

    // The last pictures read back for the library (its full view and its latest cell).
    [ThreadStatic] private static byte[]? t_bytesScrenshot;
    [ThreadStatic] private static byte[]? t_bytesScrenshotThumb;

    /// <summary>The bytes of the last full screenshot read with <see cref="ReadScrenshot"/>.</summary>
    public static byte[]? bytesScrenshot => t_bytesScrenshot;
    /// <summary>The bytes of the last thumbnail read with <see cref="ReadScrenshotThumb"/>.</summary>
    public static byte[]? bytesScrenshotThumb => t_bytesScrenshotThumb;

    // ------------------------------------------------------------------ folders

    /// <summary>Creates each of the six folders that does not exist yet.</summary>
    public static void Init()
    {
        if (!GameRuntime.Current.DataWritable) return; // saving is off: the runtime said so once
        foreach (var folder in AllFolders)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (IsFileError(e)) { Debug.LogError($"Files: cannot create {folder}: {e.Message}"); }
        }
    }

    // ------------------------------------------------------------------ names and paths

    /// <summary>
    /// The full path of <paramref name="name"/> + <paramref name="extension"/> in <paramref name="folder"/>,
    /// or null (logged) when the name is not one plain file name or the result would leave the data folder.
    /// </summary>
    public static string? PathFor(string folder, string? name, string extension)
    {
        if (!IsPlainFileName(name, out var why))
        {
            Debug.LogWarning($"Files: refused the name '{Printable(name)}' ({why})");
            return null;
        }
        var path = Path.Combine(folder, name + extension);
        return CheckInside(path);
    }

    /// <summary>True when <paramref name="name"/> can only name a file directly in a folder.</summary>
    public static bool IsPlainFileName(string? name, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(name)) { why = "empty"; return false; }
        if (name.Length > 200) { why = "too long"; return false; }
        foreach (var c in name)
        {
            if (c == '/' || c == '\\') { why = "folder separator"; return false; }
            if (char.IsControl(c)) { why = "control character"; return false; }
        }
        if (name is "." or ".." || name.Trim() is "." or "..") { why = "relative folder"; return false; }
        if (Path.IsPathRooted(name) || name.Contains(':')) { why = "rooted"; return false; }
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) { why = "invalid character"; return false; }
        return true;
    }

    /// <summary>The normalised <paramref name="path"/> when it lies inside the data folder, else null (logged).</summary>
    public static string? CheckInside(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            Debug.LogWarning($"Files: refused the path '{Printable(path)}' (empty or NUL)");
            return null;
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (DataPaths.IsInside(DataFolder, full)) return full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            // falls through to the refusal below
        }
        Debug.LogWarning($"Files: refused the path '{Printable(path)}' (outside the data folder)");
        return null;
    }

    /// <summary>The normalised folder when it is the data folder or lies inside it, else null (logged).</summary>
    private static string? CheckFolder(string? folder)
    {
        if (!string.IsNullOrEmpty(folder) && !folder.Contains('\0'))
        {
            try
            {
                var full = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
                var data = Path.GetFullPath(DataFolder).TrimEnd(Path.DirectorySeparatorChar);
                if (full == data || DataPaths.IsInside(data, full)) return full;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                // refused below
            }
        }
        Debug.LogWarning($"Files: refused the folder '{Printable(folder)}' (outside the data folder)");
        return null;
    }

    private static string Printable(string? s) =>
        s is null ? "null" : new string(s.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    // ------------------------------------------------------------------ writing

    /// <summary>Writes bytes to a checked path: a new temporary file first, then renamed over the target.</summary>
    private static bool WriteBytes(string path, byte[] bytes)
    {
        if (!GameRuntime.Current.DataWritable)
        {
            Debug.LogWarning($"Files: saving is off; {path} not written");
            return false;
        }
        try
        {
            SafeFile.Write(DataFolder, path, bytes);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError($"Files: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes <paramref name="text"/> to Saves/name.txt.</summary>
    public static bool Save(string text, string name)
    {
        var path = PathFor(SAVE_FOLDER, name, ".txt");
        return path is not null && WriteBytes(path, Encoding.UTF8.GetBytes(text ?? ""));
    }

    /// <summary>The text of Saves/name.txt, or null when it does not exist (or the name is refused).</summary>
    public static string? Load(string name)
    {
        var path = PathFor(SAVE_FOLDER, name, ".txt");
        if (path is null || !File.Exists(path)) return null;
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError($"Files: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Deletes the file at <paramref name="path"/> when it exists inside the data folder.</summary>
    public static bool DeleteFile(string path)
    {
        var full = CheckInside(path);
        if (full is null) return false;
        try
        {
            if (!File.Exists(full)) return false;
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError($"Files: cannot delete {full}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes already encoded GIF bytes to the GIF folder as name.gif; returns the path, or null.</summary>
    public static string? SaveGif(byte[] encodedGif, string name)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_GIF, name, ".gif");
        if (path is null || encodedGif is null || encodedGif.Length == 0) return null;
        return WriteBytes(path, encodedGif) ? path : null;
    }

    /// <summary>
    /// Writes the screenshot as Screnshots/name.jpg and a new 30 % thumbnail (each side truncated)
    /// as Screnshots_Thumbs/name.jpg. <paramref name="snap"/> itself is left as it was.
    /// </summary>
    public static bool SaveScrenshot(SKBitmap snap, string name)
    {
        Init();
        var full = PathFor(SAVE_FOLDER_Screnshot, name, ".jpg");
        var thumb = PathFor(SAVE_FOLDER_Screnshot_Thumbs, name, ".jpg");
        if (full is null || thumb is null || !IsUsable(snap)) return false;
        var (w, h) = ThumbnailSize(snap.Width, snap.Height);
        using var small = Resize(snap, w, h);
        if (small is null) return false;
        var bigBytes = EncodeJpeg(snap);
        var smallBytes = EncodeJpeg(small);
        if (bigBytes is null || smallBytes is null) return false;
        // The library pairs a thumbnail with its picture: write the picture first, then the thumbnail.
        return WriteBytes(full, bigBytes) && WriteBytes(thumb, smallBytes);
    }

    /// <summary>
    /// Writes the saved-cake snapshot at half its size (each side truncated) as
    /// Screnshots_SaveCake/name.png, transparency kept. <paramref name="snap"/> itself is left as it was.
    /// </summary>
    public static bool SaveScrenshot_SaveCake(SKBitmap snap, string name)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_Screnshot_SaveCake, name, ".png");
        if (path is null || !IsUsable(snap)) return false;
        var (w, h) = SaveCakeSize(snap.Width, snap.Height);
        using var half = Resize(snap, w, h);
        var bytes = half is null ? null : EncodePng(half);
        return bytes is not null && WriteBytes(path, bytes);
    }

    /// <summary>Writes a drawing as Draw/name.png and logs the path; returns the path, or null.</summary>
    public static string? SaveDrawTextureToPNG(SKBitmap snap, string name)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_DRAW, name, ".png");
        if (path is null || !IsUsable(snap)) return null;
        var bytes = EncodePng(snap);
        if (bytes is null || !WriteBytes(path, bytes)) return null;
        Debug.Log(path);
        return path;
    }

    /// <summary>Writes already encoded PNG bytes of a saved-cake snapshot (for callers that encoded it themselves).</summary>
    public static bool SaveScrenshot_SaveCakeBytes(byte[] png, string name)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_Screnshot_SaveCake, name, ".png");
        return path is not null && png is { Length: > 0 } && WriteBytes(path, png);
    }

    // ------------------------------------------------------------------ writing off the main thread

    /// <summary>
    /// A picture write checked on the main thread and safe to run on a worker: it encodes and writes
    /// the pixels (premultiplied, top row first) and returns null when done, else what went wrong. It
    /// touches no game state and logs nothing; the caller reports on the main thread.
    /// </summary>
    public delegate string? PictureWrite(Color[] topDownPixels, int width, int height);

    /// <summary>The screenshot write of <see cref="SaveScrenshot(SKBitmap, string)"/> (JPEG and its 30 % thumbnail,
    /// the picture first); null (logged) when the name is refused.</summary>
    public static PictureWrite? PrepareScrenshot(string name)
    {
        Init();
        var full = PathFor(SAVE_FOLDER_Screnshot, name, ".jpg");
        var thumb = PathFor(SAVE_FOLDER_Screnshot_Thumbs, name, ".jpg");
        if (full is null || thumb is null) return null;
        var root = DataFolder;
        bool writable = GameRuntime.Current.DataWritable;
        return (px, w, h) =>
        {
            if (!writable) return "saving is off";
            var (tw, th) = ThumbnailSize(w, h);
            var small = ImageCodec.Scale(px, w, h, tw, th);
            var bigBytes = ImageCodec.EncodeJpeg(px, w, h, JpegQuality);
            var smallBytes = ImageCodec.EncodeJpeg(small, tw, th, JpegQuality);
            return WriteFromWorker(root, full, bigBytes) ?? WriteFromWorker(root, thumb, smallBytes);
        };
    }

    /// <summary>The snapshot write of <see cref="SaveScrenshot_SaveCake(SKBitmap, string)"/> (half size, PNG);
    /// null (logged) when the name is refused.</summary>
    public static PictureWrite? PrepareScrenshot_SaveCake(string name)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_Screnshot_SaveCake, name, ".png");
        if (path is null) return null;
        var root = DataFolder;
        bool writable = GameRuntime.Current.DataWritable;
        return (px, w, h) =>
        {
            if (!writable) return "saving is off";
            var (hw, hh) = SaveCakeSize(w, h);
            var half = ImageCodec.Scale(px, w, h, hw, hh);
            return WriteFromWorker(root, path, ImageCodec.EncodePng(half, hw, hh));
        };
    }

    private static string? WriteFromWorker(string root, string path, byte[] bytes)
    {
        try
        {
            SafeFile.Write(root, path, bytes);
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return $"cannot write {path}: {e.Message}";
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>The bytes of a file inside the data folder; null for an empty path, a missing file or a refused path.</summary>
    public static byte[]? ReadFile(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var full = CheckInside(path);
        if (full is null || !File.Exists(full)) return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError($"Files: cannot read {full}: {e.Message}");
            return null;
        }
    }

    /// <summary>The encoded bytes of the saved-cake snapshot with this index, or null when it does not exist.</summary>
    public static byte[]? ReadScrenshot_SaveCake(int index)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_Screnshot_SaveCake, index.ToString(System.Globalization.CultureInfo.InvariantCulture), ".png");
        return path is null ? null : ReadFile(path);
    }

    /// <summary>Reads a full screenshot (library view); kept in <see cref="bytesScrenshot"/>.</summary>
    public static byte[]? ReadScrenshot(string? path)
    {
        Init();
        var bytes = ReadFile(path);
        if (bytes is not null) t_bytesScrenshot = bytes;
        return bytes;
    }

    /// <summary>Reads a thumbnail (library cell); kept in <see cref="bytesScrenshotThumb"/>.</summary>
    public static byte[]? ReadScrenshotThumb(string? path)
    {
        Init();
        var bytes = ReadFile(path);
        if (bytes is not null) t_bytesScrenshotThumb = bytes;
        return bytes;
    }

    /// <summary>The encoded bytes of Draw/name.png, or null when missing.</summary>
    public static byte[]? ReadDraw(string name)
    {
        Init();
        var path = PathFor(SAVE_FOLDER_DRAW, name, ".png");
        return path is null ? null : ReadFile(path);
    }

    /// <summary>The pooled texture slot a library cell uses: the index wrapped into 0..11 (negative indices too).</summary>
    public static int PoolIndex(int cellIndex) => ((cellIndex % maxItemInOSAView) + maxItemInOSAView) % maxItemInOSAView;

    /// <summary>Decodes PNG or JPEG bytes; null (logged) for bytes that are not a picture.</summary>
    public static SKBitmap? Decode(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        // SKBitmap.Decode throws for bytes no codec recognises (a truncated or foreign file).
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        var bmp = codec is null ? null : SKBitmap.Decode(codec);
        if (bmp is null) Debug.LogWarning("Files: a stored picture could not be decoded");
        return bmp;
    }

    // ------------------------------------------------------------------ listing

    /// <summary>
    /// The files directly in <paramref name="folder"/> (inside the data folder), newest first. The
    /// order is the last write time, then the number the name starts with, then the name: files
    /// here are written once, and Linux file systems do not always report a creation time, so
    /// the write time is the creation time we can rely on. Temporary files (and ".part" files of
    /// older versions) are left out.
    /// </summary>
    public static List<string> ListFilesNewestFirst(string folder, string? extension = null)
    {
        var result = new List<string>();
        var root = CheckFolder(folder);
        if (root is null || !Directory.Exists(root)) return result;
        try
        {
            var files = new DirectoryInfo(root).EnumerateFiles()
                .Where(f => !SafeFile.IsTempName(f.Name) && !f.Name.EndsWith(".part", StringComparison.Ordinal))
                .Where(f => extension is null || string.Equals(f.Extension, extension, StringComparison.OrdinalIgnoreCase))
                .Select(f => (f.FullName, f.Name, time: f.LastWriteTimeUtc))
                .ToList();
            files.Sort(static (a, b) =>
            {
                int c = b.time.CompareTo(a.time);
                if (c != 0) return c;
                c = LeadingNumber(b.Name).CompareTo(LeadingNumber(a.Name));
                return c != 0 ? c : string.CompareOrdinal(b.Name, a.Name);
            });
            result.AddRange(files.Select(f => f.FullName));
        }
        catch (Exception e) when (IsFileError(e))
        {
            Debug.LogError($"Files: cannot list {folder}: {e.Message}");
        }
        return result;
    }

    /// <summary>
    /// The screenshots with their thumbnails, newest first, paired by file name (a picture whose
    /// thumbnail is missing, or the reverse, is left out rather than paired with another one).
    /// </summary>
    public static List<(string full, string thumb)> ListScrenshots()
    {
        Init();
        var thumbs = ListFilesNewestFirst(SAVE_FOLDER_Screnshot_Thumbs, ".jpg")
            .ToDictionary(p => Path.GetFileName(p), StringComparer.Ordinal);
        var pairs = new List<(string, string)>();
        foreach (var full in ListFilesNewestFirst(SAVE_FOLDER_Screnshot, ".jpg"))
            if (thumbs.TryGetValue(Path.GetFileName(full), out var thumb)) pairs.Add((full, thumb));
        return pairs;
    }

    /// <summary>True when a screenshot or a thumbnail numbered <paramref name="n"/> ("n_grade_stars.jpg") is on disk.</summary>
    public static bool ScrenshotNumberTaken(int n)
    {
        var prefix = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";
        foreach (var folder in new[] { SAVE_FOLDER_Screnshot, SAVE_FOLDER_Screnshot_Thumbs })
        {
            try
            {
                if (Directory.Exists(folder) && Directory.EnumerateFiles(folder, prefix + "*").Any()) return true;
            }
            catch (Exception e) when (IsFileError(e)) { Debug.LogWarning($"Files: cannot look into {folder}: {e.Message}"); }
        }
        return false;
    }

    /// <summary>True when the saved-cake snapshot <paramref name="n"/>.png is on disk.</summary>
    public static bool SaveCakeNumberTaken(int n)
    {
        var path = PathFor(SAVE_FOLDER_Screnshot_SaveCake, n.ToString(System.Globalization.CultureInfo.InvariantCulture), ".png");
        return path is not null && File.Exists(path);
    }

    private static long LeadingNumber(string name)
    {
        long n = 0;
        int digits = 0;
        foreach (var c in name)
        {
            if (c < '0' || c > '9' || digits == 18) break;
            n = n * 10 + (c - '0');
            digits++;
        }
        return digits == 0 ? -1 : n;
    }

    // ------------------------------------------------------------------ pictures

    /// <summary>The thumbnail size: 30 % of each side, truncated, at least one pixel.</summary>
    public static (int width, int height) ThumbnailSize(int width, int height) =>
        (Math.Max(1, (int)(width * 3L / 10)), Math.Max(1, (int)(height * 3L / 10)));

    /// <summary>The saved-cake snapshot size: half of each side, truncated, at least one pixel.</summary>
    public static (int width, int height) SaveCakeSize(int width, int height) =>
        (Math.Max(1, width / 2), Math.Max(1, height / 2));

    private static bool IsUsable(SKBitmap? snap)
    {
        if (snap is not null && snap.Width > 0 && snap.Height > 0 && snap.Handle != IntPtr.Zero) return true;
        Debug.LogWarning("Files: no picture to save");
        return false;
    }

    /// <summary>A new bitmap of <paramref name="width"/> × <paramref name="height"/> with smooth (mipmapped linear) sampling; the source is untouched.</summary>
    public static SKBitmap? Resize(SKBitmap source, int width, int height)
    {
        if (!IsUsable(source) || width <= 0 || height <= 0) return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, source.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var result = source.Resize(info, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        if (result is null) Debug.LogError($"Files: could not scale a {source.Width}x{source.Height} picture to {width}x{height}");
        return result;
    }

    public static byte[]? EncodeJpeg(SKBitmap bmp, int quality = JpegQuality) => Encode(bmp, SKEncodedImageFormat.Jpeg, quality);

    public static byte[]? EncodePng(SKBitmap bmp) => Encode(bmp, SKEncodedImageFormat.Png, 100);

    private static byte[]? Encode(SKBitmap bmp, SKEncodedImageFormat format, int quality)
    {
        using var data = bmp.Encode(format, quality);
        if (data is null)
        {
            Debug.LogError($"Files: could not encode a {bmp.Width}x{bmp.Height} picture as {format}");
            return null;
        }
        return data.ToArray();
    }

    // ------------------------------------------------------------------ textures and sprites
    // The engine's textures go through the same checks and files as the bitmaps above.

    /// <summary>A bitmap of the texture's pixels (null for a missing or empty texture).</summary>
    public static SKBitmap? ToBitmap(Texture? texture) =>
        texture is null || !texture || texture.width <= 0 || texture.height <= 0 ? null : Decode(texture.EncodeToPNG());

    public static bool SaveScrenshot(Texture snap, string name) { using var b = ToBitmap(snap); return b is not null && SaveScrenshot(b, name); }

    public static bool SaveScrenshot_SaveCake(Texture snap, string name) { using var b = ToBitmap(snap); return b is not null && SaveScrenshot_SaveCake(b, name); }

    public static string? SaveDrawTextureToPNG(Texture snap, string name) { using var b = ToBitmap(snap); return b is null ? null : SaveDrawTextureToPNG(b, name); }

    /// <summary>The saved-cake snapshot with this index as a new centred sprite; null when it does not exist.</summary>
    public static Sprite? LoadSpriteScrenshot_SaveCake(int index) => SpriteOf(TextureOf(ReadScrenshot_SaveCake(index), "SaveCake" + index));

    /// <summary>A full screenshot in the one shared screenshot texture (an earlier sprite shows the new picture).</summary>
    public static Sprite? LoadSpriteScrenshot(string? path) => SpriteOf(SaveSystemTextures.Current.LoadShared(ReadScrenshot(path)));

    /// <summary>A thumbnail in pool texture index mod 12, so at most 12 cells show at once without sharing one.</summary>
    public static Sprite? LoadSpriteScrenshotThumb(string? path, int index) =>
        SpriteOf(SaveSystemTextures.Current.LoadPooled(PoolIndex(index), ReadScrenshotThumb(path)));

    public static Texture? LoadTextureDraw(string name) => TextureOf(ReadDraw(name), name);

    public static Sprite? LoadSpriteDraw(string name) => SpriteOf(LoadTextureDraw(name));

    /// <summary>Resizes the texture in place.</summary>
    public static void scale(Texture tex, int width, int height, FilterMode mode = FilterMode.Trilinear) => tex.Resize(width, height, mode);

    /// <summary>A resized copy; the source is left as it was.</summary>
    public static Texture scaled(Texture src, int width, int height, FilterMode mode = FilterMode.Trilinear)
    {
        var copy = src.Clone();
        copy.Resize(width, height, mode);
        return copy;
    }

    /// <summary>A resized copy sampled bilinearly.</summary>
    public static Texture ScaleTexture(Texture source, int width, int height) => scaled(source, width, height, FilterMode.Bilinear);

    private static Texture? TextureOf(byte[]? bytes, string name) => bytes is null ? null : Texture.FromImage(bytes, name);

    private static Sprite? SpriteOf(Texture? t) => t is null ? null : Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, t.name);
}

/// <summary>The library's reused textures: one for the full screenshot and a pool of 12 thumbnails, per runtime.</summary>
public sealed class SaveSystemTextures : RuntimeSystem
{
    public static SaveSystemTextures Current => GameRuntime.Current.GetSystem<SaveSystemTextures>();

    private Texture? _shared;
    private readonly Texture?[] _pool = new Texture?[SaveSystem.maxItemInOSAView];

    public Texture? LoadShared(byte[]? bytes)
    {
        if (bytes is null) return null;
        _shared ??= new Texture(1, 1) { name = "Screnshot" };
        return _shared.LoadImage(bytes) ? _shared : null;
    }

    /// <summary>Pool texture <paramref name="slot"/> (0 to 11) filled with pixels decoded elsewhere (top row first).</summary>
    public Texture LoadPooledPixels(int slot, Color[] topDown, int width, int height)
    {
        var t = _pool[slot] ??= new Texture(1, 1) { name = "ScrenshotThumb" + slot };
        t.Reinitialize(width, height);
        var rows = new Color[topDown.Length];
        for (int y = 0; y < height; y++) Array.Copy(topDown, (height - 1 - y) * width, rows, y * width, width);
        t.SetPixels(rows);
        t.Apply();
        return t;
    }

    public Texture? LoadPooled(int slot, byte[]? bytes)
    {
        if (bytes is null) return null;
        var t = _pool[slot] ??= new Texture(1, 1) { name = "ScrenshotThumb" + slot };
        return t.LoadImage(bytes) ? t : null;
    }
}
